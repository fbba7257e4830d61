/*
 * Checks how the critic judges a level, how single replays end, and how varied input for the
 * robustness and lazy tries is made. Each test case gets its own temporary content folder with the
 * game's level template and pieces. Level, FloatingOverGoals or the test itself then writes level
 * 1 there as JSON, and Critic.Check or LevelVerifier.Replay plays it from that folder, so the file
 * has to be written first. The last three tests play no level: they work on parsed input scripts
 * and a hand-made LazyPart.
 */
using Inkline.Desktop.Verify;
using Inkline.Game;

namespace Inkline.Tests.LevelSet;

/// <summary>The verifier's verdicts on small fixture levels whose outcome is known.</summary>
public sealed class LevelVerifierTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so fixtures that share one file
    /// name cannot overwrite each other.
    /// </summary>
    readonly TempDir content = new();

    /// <summary>
    /// The template and the pieces are copied from the game's own content, so a change to them also
    /// changes these fixtures and may move the numbers expected below.
    /// </summary>
    public LevelVerifierTests()
    {
        // File.WriteAllText creates no directories; without this one the fixture writers would
        // throw.
        Directory.CreateDirectory(Path.Combine(content.path, "scenes"));
        Directory.CreateDirectory(Path.Combine(content.path, "templates"));
        File.Copy(Path.Combine(GameBoot.FindContent(), "templates", "level.json"), Path.Combine(content.path, "templates", "level.json"));
        Directory.CreateDirectory(Path.Combine(content.path, "pieces"));
        foreach (var f in Directory.GetFiles(Path.Combine(GameBoot.FindContent(), "pieces"), "*.json"))
            File.Copy(f, Path.Combine(content.path, "pieces", Path.GetFileName(f)));
    }

    public void Dispose() => content.Dispose();

    /// <summary>A critic quick enough for fixtures: a handful of lazy tries, a few taps, two tries of each robustness family.</summary>
    static readonly CriticOptions Quick = new(8, [0.5f], 2, 2, 2, false);

    /// <summary>Level 1 of the fixture: the balls over their goals or not, a floor or not, and the given solutions.</summary>
    void Level(bool ballsAtGoals, bool floor, string solutions = "[]", string extra = "")
    {
        // Just the pink goal varies; the blue ball rests in its goal either way. At (1.5, 2.0) the
        // pink goal is far above the ball at (-1.0, -3.6), so gravity alone cannot win the level.
        string goals = ballsAtGoals ? "-1.0, -3.6" : "1.5, 2.0";
        // The text opens with its own comma because it is pasted straight after the last object,
        // and an empty string leaves the list valid. The extra argument follows the solutions and
        // must bring its comma for the same reason.
        string floorObject = floor
            ? """, { "id": "floor", "name": "Wall", "position": [0, -4.1], "components": { "BoxCollider2D": { "size": [5.4, 0.3] } } }"""
            : "";
        // With two dollar signs on a raw string, single braces are plain JSON and double braces
        // insert a value.
        File.WriteAllText(Path.Combine(content.path, "scenes", LevelScenes.First + ".json"), $$"""
            {
              "template": "level",
              "objects": [
                { "id": "level", "components": { "DrawLine": { "currentLevel": 1 } } },
                { "id": "pink", "position": [-1.0, -3.6] },
                { "id": "blue", "position": [1.0, -3.6] },
                { "id": "pinkGoal", "position": [{{goals}}] },
                { "id": "blueGoal", "position": [1.0, -3.6] }
                {{floorObject}}
              ],
              "solutions": {{solutions}}
              {{extra}}
            }
            """);
    }

    /// <summary>The pink ball floats over its goal until a stroke ends, the blue one rests in its own: any release wins.</summary>
    void FloatingOverGoals(string solutions, string extra = "", string objects = "")
    {
        // The pink ball starts one unit above its goal, y -2.6 against -3.6, and gravityScale 0
        // keeps it there. That makes the idle run lose while nearly any input wins, which is the
        // flaw the critic has to notice.
        File.WriteAllText(Path.Combine(content.path, "scenes", LevelScenes.First + ".json"), $$"""
            {
              "template": "level",
              "objects": [
                { "id": "level", "components": { "DrawLine": { "currentLevel": 1, "isStatic": true } } },
                { "id": "pink", "position": [-1.0, -2.6], "components": { "Rigidbody2D": { "gravityScale": 0 } } },
                { "id": "blue", "position": [1.0, -3.6] },
                { "id": "pinkGoal", "position": [-1.0, -3.6] },
                { "id": "blueGoal", "position": [1.0, -3.6] },
                { "id": "floor", "name": "Wall", "position": [0, -4.1], "components": { "BoxCollider2D": { "size": [5.4, 0.3] } } }
                {{objects}}
              ],
              "solutions": {{solutions}}
              {{extra}}
            }
            """);
    }

    /// <summary>
    /// An empty event list is a valid solution and wins with three stars, as nothing is drawn. The
    /// idle run does just as little and wins too, so the level fails even though its solution
    /// holds.
    /// </summary>
    [Fact]
    public void A_level_whose_balls_rest_in_their_goals_is_won_and_fails_the_idle_check()
    {
        Level(ballsAtGoals: true, floor: true, solutions: """[{ "events": [] }]""");
        var report = Critic.Check(content.path, 1, Quick);
        Assert.True(report.solutions.Single().won, report.solutions.Single().why);
        Assert.Equal(3, report.solutions.Single().stars);
        Assert.True(report.parts.Single().idle.won);
        Assert.Contains(report.problems, p => p.Contains("won with no input"));
        Assert.False(report.passed);
    }

    [Fact]
    public void A_level_any_tap_wins_is_caught_by_the_taps_and_the_lazy_player()
    {
        // The stroke is two points high above the balls, so its release is what wins and not the
        // line it leaves.
        FloatingOverGoals("""[{ "events": [{ "frame": 10, "stroke": [[0, 2], [0.2, 2]] }] }]""");
        var report = Critic.Check(content.path, 1, Quick);
        var part = report.parts.Single();
        Assert.False(part.idle.won, "floating balls wait for a stroke");
        // Wins are compared with the number of tries made, not with a fixed count, so the test
        // says that no tap and no counted lazy try lost.
        Assert.Equal(part.taps, part.tapWins.Count);
        Assert.Equal(part.counted, part.lazyWins);
        Assert.Contains(report.problems, p => p.Contains("taps"));
        Assert.Contains(report.problems, p => p.Contains("lazy tries"));
        // Two is the number of tries Quick asks of each robustness family, so neither delay nor
        // jitter may lose the win.
        Assert.Equal(2, part.delayedWins);
        Assert.Equal(2, report.jitterWins);
        Assert.Contains("FAILED", CriticOutput.Format(report));
    }

    [Fact]
    public void A_lesson_exempts_its_button_pressed_alone_and_nothing_else()
    {
        // Balls on the floor, goals under the ceiling: the gravity button drops them up into their goals.
        File.WriteAllText(Path.Combine(content.path, "scenes", LevelScenes.First + ".json"), """
            {
              "template": "level",
              "objects": [
                { "id": "level", "components": { "DrawLine": { "currentLevel": 1 } } },
                { "id": "gravityButton", "active": true },
                { "id": "pink", "position": [-1.0, -3.6] },
                { "id": "blue", "position": [1.0, -3.6] },
                { "id": "pinkGoal", "position": [-1.0, 3.5] },
                { "id": "blueGoal", "position": [1.0, 3.5] },
                { "id": "floor", "name": "Wall", "position": [0, -4.1], "components": { "BoxCollider2D": { "size": [5.4, 0.3] } } },
                { "id": "ceiling", "name": "Wall", "position": [0, 4.1], "components": { "BoxCollider2D": { "size": [5.4, 0.3] } } }
              ],
              "solutions": [{ "events": [{ "frame": 10, "press": "Gravity Button" }] }],
              "lesson": { "press": "Gravity Button" }
            }
            """);
        // More lazy tries than Quick's handful, so that both the button alone and the button with
        // a stroke turn up among them. The with expression makes a copy and leaves the shared
        // options as they are.
        var report = Critic.Check(content.path, 1, Quick with { lazyInputs = 60 });
        Assert.True(report.solutions.Single().won, report.solutions.Single().why);
        var part = report.parts.Single();
        Assert.Equal(new Lesson("Gravity Button", null), report.lesson);
        Assert.True(part.lessonTries > 0, "some lazy tries press the button alone");
        Assert.Equal(part.lessonTries, part.lessonWins);
        // A lazy try is either the lesson itself or counted against the level, so the two groups
        // must add up to the whole.
        Assert.Equal(part.lazy, part.counted + part.lessonTries);
        // The button pressed with a stroke is not the lesson: those wins count.
        Assert.True(part.lazyWins > 0);
        Assert.All(part.lazyWinners, w => Assert.StartsWith("press Gravity Button on frame", w));
        Assert.All(part.lazyWinners, w => Assert.Contains("stroke", w));
    }

    /// <summary>
    /// Each case is valid JSON once pasted after the solutions, so the failure comes from reading
    /// the lesson: a bare string in place of an object, part 3 in a level of one part, and the key
    /// tap.
    /// </summary>
    [Theory]
    [InlineData(""", "lesson": "Gravity Button" """, "lesson")]
    [InlineData(""", "lesson": { "press": "Gravity Button", "part": 3 } """, "part")]
    [InlineData(""", "lesson": { "press": "Gravity Button", "tap": true } """, "tap")]
    public void A_malformed_lesson_fails_the_level_with_the_file_named(string lesson, string expected)
    {
        Level(ballsAtGoals: true, floor: true, solutions: """[{ "events": [] }]""", extra: lesson);
        var report = Critic.Check(content.path, 1, Quick);
        Assert.False(report.passed);
        // This fixture would also fail the idle check, so the first problem has to be the
        // malformed lesson for the test to pass.
        Assert.Contains(LevelScenes.First + ".json", report.problems[0]);
        Assert.Contains(expected, report.problems[0]);
    }

    [Fact]
    public void A_ball_that_falls_out_of_view_is_a_restart_not_a_win()
    {
        Level(ballsAtGoals: false, floor: false);
        // Null means no input, so gravity alone moves the balls. The 600 frames are a cap of ten
        // seconds; the text in why tells a restart from a run that merely used them up.
        var r = LevelVerifier.Replay(content.path, 1, null, maxFrames: 600);
        Assert.False(r.won);
        Assert.StartsWith("restarted: ", r.why);
        Assert.Contains("ball lost", r.why);
    }

    [Fact]
    public void A_replay_that_comes_to_rest_ends_early_as_settled()
    {
        Level(ballsAtGoals: false, floor: true);
        var r = LevelVerifier.Replay(content.path, 1, null, maxFrames: 1200, settleAfter: 1);
        Assert.False(r.won);
        Assert.Equal("settled", r.why);
        // Sixty frames are one second, so the replay may not stop before the balls had time to
        // rest, and 400 is far enough below the cap of 1200 to show that it ended early.
        Assert.InRange(r.frames, 60, 400);
    }

    [Fact]
    public void A_solution_that_never_reaches_the_goal_is_reported_with_its_ink_and_stars()
    {
        // Two seconds of a finger held still: 120 frames of ink, two stars, and nothing gained.
        Level(ballsAtGoals: false, floor: true, solutions: """[{ "events": [{ "frame": 5, "hold": [0, 0], "frames": 120 }] }]""");
        var report = Critic.Check(content.path, 1, Quick);
        var s = report.solutions.Single();
        Assert.False(s.won);
        Assert.Equal(2, s.stars);
        // The hold costs 0.35 ink a frame: 120 * 0.35 = 42, which leaves 58 of 100. The last
        // argument compares to two decimals to allow for float rounding.
        Assert.Equal(100 - 120 * 0.35f, s.inkLeft, 2);
        Assert.Equal(0, report.jitterWins);
        Assert.False(report.passed);
        Assert.Contains("FAILED", CriticOutput.Format(report));
    }

    /// <summary>
    /// The cases are a stroke at frame 0, a point with text for a coordinate, and an entry without
    /// events. The first problem must name both the file and the element, so that a level's author
    /// can find the mistake.
    /// </summary>
    [Theory]
    [InlineData("""[{ "events": [{ "frame": 0, "stroke": [[0, 0]] }] }]""", "frame")]
    [InlineData("""[{ "events": [{ "frame": 3, "stroke": [[0, "x"]] }] }]""", "point")]
    [InlineData("""[{ "moves": [] }]""", "events")]
    public void A_malformed_solution_fails_the_level_with_the_file_named(string solutions, string expected)
    {
        Level(ballsAtGoals: true, floor: true, solutions: solutions);
        var report = Critic.Check(content.path, 1, Quick);
        Assert.False(report.passed);
        Assert.Contains(LevelScenes.First + ".json", report.problems[0]);
        Assert.Contains(expected, report.problems[0]);
    }

    [Fact]
    public void Jittered_replays_start_at_other_moments_of_the_clock_and_keep_every_point_near_its_place()
    {
        var script = Inkline.Engine.InputScript.Parse("""{ "events": [{ "frame": 4, "stroke": [[0, 0], [1, 0], [2, 0]] }, { "frame": 30, "press": "Gravity Button" }] }""");
        var offsets = Enumerable.Range(1, LevelVerifier.DefaultTries).Select(LevelVerifier.ClockOffset).ToList();
        // Some tries may share a moment, so more than five different offsets are enough. The range
        // 0 to 239 spans 240 frames, four seconds at 60 a second.
        Assert.True(offsets.Distinct().Count() > 5, "the tries should not all start at the same moment");
        Assert.All(offsets, o => Assert.InRange(o, 0, 239));
        foreach (var seed in new[] { 1, 2, 3 })
        {
            var moved = LevelVerifier.Jittered(script, seed);
            var before = (Inkline.Engine.InputScript.StrokeEvent)script.events[0];
            var after = (Inkline.Engine.InputScript.StrokeEvent)moved.events[0];
            Assert.Equal(before.frame, after.frame);
            // Jitter moves points and leaves the stroke's frame alone. The added 1e-5 absorbs
            // float rounding for a point moved by the full radius.
            Assert.All(before.points.Zip(after.points), p => Assert.InRange(System.Numerics.Vector2.Distance(p.First, p.Second), 0, LevelVerifier.JitterRadius + 1e-5f));
            // A press has no points to move, so the same event object is passed on.
            Assert.Same(script.events[1], moved.events[1]);
        }
    }

    [Fact]
    public void A_delayed_first_stroke_moves_whole_and_later_input_waits_for_it()
    {
        var script = Inkline.Engine.InputScript.Parse("""{ "events": [{ "frame": 4, "stroke": [[0, 0], [1, 0], [2, 0]] }, { "frame": 9, "stroke": [[0, 1]] }, { "frame": 40, "press": "Gravity Button" }] }""");
        var moved = LevelVerifier.DelayFirstStroke(script, 1, 10, new System.Numerics.Vector2(0.1f, 0));
        var first = (Inkline.Engine.InputScript.StrokeEvent)moved.events[0];
        // 4 + 10 = 14, and the offset is added to each point alike, so the stroke keeps its shape.
        Assert.Equal(14, first.frame);
        Assert.Equal([0.1f, 1.1f, 2.1f], first.points.Select(p => p.X));
        // The second stroke began 2 frames after the first ended; it now waits until the first has ended.
        Assert.Equal(18, moved.events[1].frame);
        // Later input moves by 9, not 10. Three points from frame 4 leave frame 8 as the earliest
        // start for the next stroke, so the one at 9 had a frame to spare; from frame 14 the
        // earliest is 18. The press keeps its distance from it: 40 + 9 = 49.
        Assert.Equal(49, moved.events[2].frame);
        // Before the part's first frame nothing moves: the second part keeps the first part's input.
        var late = LevelVerifier.DelayFirstStroke(script, 5, 10, new System.Numerics.Vector2(0.1f, 0));
        Assert.Same(script.events[0], late.events[0]);
        // Counting from frame 5, the stroke at 9 is the first one, so it takes the whole delay: 9
        // + 10 = 19.
        Assert.Equal(19, late.events[1].frame);
    }

    [Fact]
    public void The_lazy_player_is_the_same_for_a_seed_and_draws_inside_the_area_away_from_buttons()
    {
        var part = new LazyPart(0, 5, new(-2.65f, -4.7f), new(2.65f, 3.9f), _ => [new(0, 0), new(1, 1)], ["Gravity Button"],
            [(new(-1f, -4.7f), new(1f, -4f))]);
        // Three hundred tries are enough for the eight kinds listed below to turn up, and fixed
        // seeds keep the result the same on each run.
        var tries = Enumerable.Range(0, 300).Select(i => LazyPlayer.Make(LazyPlayer.Seed(7, 1, i), part)).ToList();
        Assert.Equal(tries.Select(t => t.text), Enumerable.Range(0, 300).Select(i => LazyPlayer.Make(LazyPlayer.Seed(7, 1, i), part).text));
        Assert.Equal(["beside", "dot", "long", "press", "press + stroke", "short", "two short", "under"], tries.Select(t => t.kind).Distinct().Order());
        foreach (var t in tries)
            foreach (var s in t.events.OfType<Inkline.Engine.InputScript.StrokeEvent>())
            {
                // Free is asked of the first point, where the finger goes down; the points after
                // it are held to the area's bounds.
                Assert.True(part.Free(s.points[0]), t.text);
                Assert.All(s.points, p => Assert.True(p.X >= -2.65f && p.X <= 2.65f && p.Y >= -4.7f && p.Y <= 3.9f, t.text));
                Assert.InRange(s.frame, 5, 400);
            }
    }
}
