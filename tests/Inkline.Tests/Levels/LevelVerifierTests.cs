using Inkline.Desktop.Verify;
using Inkline.Game;

namespace Inkline.Tests.LevelSet;

/// <summary>The verifier's verdicts on small fixture levels whose outcome is known.</summary>
public sealed class LevelVerifierTests : IDisposable
{
    readonly TempDir content = new();

    public LevelVerifierTests()
    {
        Directory.CreateDirectory(Path.Combine(content.path, "scenes"));
        Directory.CreateDirectory(Path.Combine(content.path, "templates"));
        File.Copy(Path.Combine(GameBoot.FindContent(), "templates", "level.json"), Path.Combine(content.path, "templates", "level.json"));
        Directory.CreateDirectory(Path.Combine(content.path, "pieces"));
        foreach (var f in Directory.GetFiles(Path.Combine(GameBoot.FindContent(), "pieces"), "*.json"))
            File.Copy(f, Path.Combine(content.path, "pieces", Path.GetFileName(f)));
    }

    public void Dispose() => content.Dispose();

    /// <summary>Level 1 of the fixture: the balls over their goals or not, a floor or not, and the given solutions.</summary>
    void Level(bool ballsAtGoals, bool floor, string solutions = "[]")
    {
        string goals = ballsAtGoals ? "-1.0, -3.6" : "1.5, 2.0";
        string floorObject = floor
            ? """, { "id": "floor", "name": "Wall", "position": [0, -4.1], "components": { "BoxCollider2D": { "size": [5.4, 0.3] } } }"""
            : "";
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
            }
            """);
    }

    [Fact]
    public void A_level_whose_balls_rest_in_their_goals_is_won_and_fails_the_puzzle_check()
    {
        Level(ballsAtGoals: true, floor: true, solutions: """[{ "events": [] }]""");
        var report = LevelVerifier.Check(content.path, 1, tries: 2);
        Assert.True(report.solutions.Single().won, report.solutions.Single().why);
        Assert.Equal(3, report.solutions.Single().stars);
        Assert.True(report.idle.won);
        Assert.False(report.isPuzzle);
        Assert.False(report.passed);
    }

    [Fact]
    public void A_ball_that_falls_out_of_view_is_a_restart_not_a_win()
    {
        Level(ballsAtGoals: false, floor: false);
        var r = LevelVerifier.Replay(content.path, 1, null, maxFrames: 600);
        Assert.False(r.won);
        Assert.StartsWith("restarted: ", r.why);
        Assert.Contains("ball lost", r.why);
    }

    [Fact]
    public void A_solution_that_never_reaches_the_goal_is_reported_with_its_ink_and_stars()
    {
        // Two seconds of a finger held still: 120 frames of ink, two stars, and nothing gained.
        Level(ballsAtGoals: false, floor: true, solutions: """[{ "events": [{ "frame": 5, "hold": [0, 0], "frames": 120 }] }]""");
        var report = LevelVerifier.Check(content.path, 1, tries: 2);
        var s = report.solutions.Single();
        Assert.False(s.won);
        Assert.Equal(2, s.stars);
        Assert.Equal(100 - 120 * 0.35f, s.inkLeft, 2);
        Assert.Equal(0, report.robustWins);
        Assert.False(report.passed);
        Assert.Contains("FAILED", LevelVerifier.Format(report));
    }

    [Theory]
    [InlineData("""[{ "events": [{ "frame": 0, "stroke": [[0, 0]] }] }]""", "frame")]
    [InlineData("""[{ "events": [{ "frame": 3, "stroke": [[0, "x"]] }] }]""", "point")]
    [InlineData("""[{ "moves": [] }]""", "events")]
    public void A_malformed_solution_fails_the_level_with_the_file_named(string solutions, string expected)
    {
        Level(ballsAtGoals: true, floor: true, solutions: solutions);
        var report = LevelVerifier.Check(content.path, 1, tries: 1);
        Assert.False(report.passed);
        Assert.Contains(LevelScenes.First + ".json", report.problem);
        Assert.Contains(expected, report.problem);
    }

    [Fact]
    public void Jittered_replays_start_at_other_moments_of_the_clock_and_keep_every_point_near_its_place()
    {
        var script = Inkline.Engine.InputScript.Parse("""{ "events": [{ "frame": 4, "stroke": [[0, 0], [1, 0], [2, 0]] }, { "frame": 30, "press": "Gravity Button" }] }""");
        var offsets = Enumerable.Range(1, LevelVerifier.DefaultTries).Select(LevelVerifier.ClockOffset).ToList();
        Assert.True(offsets.Distinct().Count() > 5, "the tries should not all start at the same moment");
        Assert.All(offsets, o => Assert.InRange(o, 0, 239));
        foreach (var seed in new[] { 1, 2, 3 })
        {
            var moved = LevelVerifier.Jittered(script, seed);
            var before = (Inkline.Engine.InputScript.StrokeEvent)script.events[0];
            var after = (Inkline.Engine.InputScript.StrokeEvent)moved.events[0];
            Assert.Equal(before.frame, after.frame);
            Assert.All(before.points.Zip(after.points), p => Assert.InRange(System.Numerics.Vector2.Distance(p.First, p.Second), 0, LevelVerifier.JitterRadius + 1e-5f));
            Assert.Same(script.events[1], moved.events[1]);
        }
    }
}
