using System.Numerics;
using Inkline.Desktop.Verify;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests.LevelSet;

/// <summary>What the difficulty figure is made of: one stroke moved at a time, and the kinds of mechanic in play.</summary>
public sealed class DifficultyFigureTests
{
    [Fact]
    public void Moving_one_stroke_leaves_the_others_presses_and_earlier_input_as_recorded()
    {
        var script = new InputScript();
        script.events.Add(new InputScript.StrokeEvent(10, [new(0, 0), new(1, 0)]));   // before the part
        script.events.Add(new InputScript.StrokeEvent(30, [new(0, 1), new(1, 1)]));   // the part's stroke 0
        script.events.Add(new InputScript.PressEvent(40, "Gravity Button"));
        script.events.Add(new InputScript.StrokeEvent(50, [new(0, 2), new(1, 2)]));   // the part's stroke 1

        var moved = LevelVerifier.ShiftStrokes(script, 20, 0.4f, seed: 3, only: 1);

        Vector2[] Points(InputScript s, int i) => ((InputScript.StrokeEvent)s.events[i]).points;
        Assert.Equal(Points(script, 0), Points(moved, 0));
        Assert.Equal(Points(script, 1), Points(moved, 1));
        Assert.Equal(script.events[2], moved.events[2]);
        var shift = Points(moved, 3)[0] - Points(script, 3)[0];
        Assert.Equal(0.4f, shift.Length(), 3);
        Assert.True(Vector2.Distance(shift, Points(moved, 3)[1] - Points(script, 3)[1]) < 1e-5); // the stroke moves whole

        var all = LevelVerifier.ShiftStrokes(script, 20, 0.4f, seed: 3);
        Assert.NotEqual(Points(script, 1), Points(all, 1));
        Assert.NotEqual(Points(script, 3), Points(all, 3));
    }

    [Fact]
    public void The_kinds_in_play_are_read_from_the_scene_the_pencil_the_buttons_and_the_gravity_of_the_second_part_and_still_balls_are_named()
    {
        (int level, string[] kinds)[] cases =
        [
            (1, []),
            (9, ["gravity button", "lines that stay"]),
            (14, []),                                   // a second part whose gravity does not turn over
            (22, ["saw", "side-to-side mover"]),
            (24, ["turning bar"]),
            (91, ["no-ink zone", "saw", "switch and door", "upside-down part"]),
        ];
        var reports = Critic.CheckAll(GameBoot.FindContent(), cases.Select(c => c.level), new CriticOptions(1, [0.5f], 1, 1, 1, false));
        foreach (var ((level, kinds), report) in cases.Zip(reports))
            Assert.True(kinds.SequenceEqual(report.mechanics), $"level {level}: {string.Join(", ", report.mechanics)}");
        Assert.All(reports, r => Assert.Null(r.difficulty)); // no probes, no figure
        Assert.Equal(["blue"], reports[0].still);        // level 1 teaches with the blue ball already home
        Assert.Empty(reports[^1].still);
    }
}
