using System.Numerics;
using System.Collections.Concurrent;
using Inkline.Desktop.Verify;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests.LevelSet;

/// <summary>
/// Every shipped level proves itself: its recorded solutions win it, it does not win itself, and a shaky
/// hand still wins it. Levels are replayed side by side, each in a runtime of its own.
/// </summary>
public sealed class LevelSolutionTests
{
    static readonly string Content = GameBoot.FindContent();
    static readonly IReadOnlyList<int> Shipped = LevelVerifier.ShippedLevels(Content);

    /// <summary>Runs <paramref name="check"/> for every shipped level at once and lists the levels it complains about.</summary>
    static void ForEveryLevel(Func<int, string?> check)
    {
        var complaints = new ConcurrentBag<(int level, string text)>();
        Parallel.ForEach(Shipped, level =>
        {
            if (check(level) is { } text) complaints.Add((level, text));
        });
        Assert.True(complaints.IsEmpty, string.Join(Environment.NewLine, complaints.OrderBy(c => c.level).Select(c => $"level {c.level}: {c.text}")));
    }

    [Fact]
    public void Every_level_is_won_by_each_of_its_recorded_solutions()
    {
        var threeStars = new ConcurrentBag<int>();
        ForEveryLevel(level =>
        {
            var scripts = LevelVerifier.ReadSolutions(Content, level).scripts;
            if (scripts.Count == 0) return "no recorded solution";
            var failures = new List<string>();
            foreach (var (script, i) in scripts.Select((s, i) => (s, i)))
            {
                var r = LevelVerifier.Replay(Content, level, script);
                if (!r.won) failures.Add($"solution {i} not won ({r.why})");
                else if (r.stars < 1) failures.Add($"solution {i} won without a star");
                else if (r.stars == 3) threeStars.Add(level);
            }
            return failures.Count == 0 ? null : string.Join("; ", failures);
        });
        // The set is meant to be kind: at least half of it can be finished with a full pencil's three stars.
        Assert.True(threeStars.Distinct().Count() * 2 >= Shipped.Count, $"only {threeStars.Distinct().Count()} of {Shipped.Count} levels are won with three stars");
    }

    /// <summary>
    /// Levels the full critic (<c>verify</c>) still finds fault with, and why; the one list of them. Take a
    /// level off when it is mended and <c>verify</c> passes it.
    /// </summary>
    static readonly Dictionary<int, string> KnownFaults = new()
    {
    };

    [Fact]
    public void Every_level_passes_the_lean_critic()
    {
        // The lean critic: the first 40 lazy tries per part (two may win), a coarser tap grid, the full robustness tries.
        var reports = Critic.CheckAll(Content, Shipped, CriticOptions.Lean);
        var failures = reports.Where(r => !r.passed && !KnownFaults.ContainsKey(r.level))
            .Select(r => $"level {r.level}: {string.Join("; ", r.problems)}").ToList();
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    /// <summary>
    /// The daily challenges prove themselves as the levels do: each recorded run wins, saves the next
    /// challenge and the coins its file names, and opens the completion screen; waiting or holding the
    /// stick one way wins nothing; replays with every push a few frames off still win. Some coin is always
    /// left off the recorded way.
    /// </summary>
    [Fact]
    public void Every_daily_challenge_is_won_by_its_recorded_solutions_and_by_nothing_lazier()
    {
        var shipped = ChallengeVerifier.Shipped(Content);
        Assert.Equal(ChallengeFlow.Scenes, shipped);
        var reports = ChallengeVerifier.CheckAll(Content, shipped);
        var failed = reports.Where(r => !r.passed || !r.hasDetour).Select(ChallengeVerifier.Format).ToList();
        Assert.True(failed.Count == 0, string.Join(Environment.NewLine, failed));
        Assert.All(reports, r => Assert.All(r.expectedCoins, c => Assert.True(c > 0, r.scene + ": a recorded run names the coins it collects")));
    }

    [Fact]
    public void The_first_thirty_levels_exist_and_keep_their_own_rules()
    {
        Assert.Equal(Enumerable.Range(1, 30), Shipped.Where(l => l <= 30));
        ForEveryLevel(level =>
        {
            using var game = new TestGame().Start(LevelScenes.SceneFor(level));
            var dl = game.Component<DrawLine>();
            if (dl.currentLevel != level) return $"its controller says it is level {dl.currentLevel}";
            // Levels that hand over at the pink goal are two-part levels, or the handover would do nothing.
            bool mustBeTwoPart = LevelScenes.HandoverLevels.Contains(level) || level is 17 or 78;
            if (mustBeTwoPart && !dl.twoPart) return "a handover level that is not in two parts";
            return OutOfView(game.runtime, dl) ?? UnderTheTopBar(dl);
        });
    }

    /// <summary>Neither ball starts under the stars or the ink bar, where it would hide them (and they it).</summary>
    static string? UnderTheTopBar(DrawLine dl)
    {
        var cam = dl.gameObject.scene!.mainCamera!;
        foreach (var hud in new Component[] { dl.firstImage, dl.secondImage, dl.thirdImage, dl.pencilAmount })
        {
            if (hud.GetComponent<RectTransform>() is not { } rt) continue;
            var (min, max) = rt.CanvasRect();
            var a = cam.ScreenToWorldPoint(new Vector3(Canvas.ToScreen(min), 0));
            var c = cam.ScreenToWorldPoint(new Vector3(Canvas.ToScreen(max), 0));
            var low = new Vector2(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y));
            var high = new Vector2(MathF.Max(a.X, c.X), MathF.Max(a.Y, c.Y));
            foreach (var ball in new[] { dl.pinkBallPrefab, dl.blueBallPrefab })
            {
                var p = ball.transform.position;
                // A ball waiting on the second screen sits under the same bar, ten units up.
                var at = new Vector2(p.X, p.Y > 5 ? p.Y - 10 : p.Y);
                float r = ball.GetComponent<CircleCollider2D>()?.radius ?? 0.3f;
                var nearest = Vector2.Clamp(at, low, high);
                if (Vector2.Distance(nearest, at) < r)
                    return $"'{ball.name}' at ({p.X:0.00}, {p.Y:0.00}) starts under the top bar ('{hud.gameObject.name}')";
            }
        }
        return null;
    }

    /// <summary>Every solid thing and goal sits inside the view of its part: one screen, or two stacked for two-part levels.</summary>
    static string? OutOfView(Runtime runtime, DrawLine dl)
    {
        const float halfWidth = 2.9f;
        float top = dl.twoPart ? 15f : 5f;
        var things = runtime.scene.Objects
            .Where(o => o.activeInHierarchy && (o.GetComponent<Collider2D>() is not null || o == dl.pinkParticle || o == dl.blueParticle))
            .ToList();
        foreach (var o in things)
        {
            if (o.GetComponent<Renderer>()?.WorldBounds() is not { } b) continue;
            if (b.min.X < -halfWidth || b.max.X > halfWidth || b.min.Y < -5f || b.max.Y > top + 0.5f)
                return $"'{o.name}' reaches ({b.min.X:0.00}, {b.min.Y:0.00})..({b.max.X:0.00}, {b.max.Y:0.00}), outside the view";
        }
        return null;
    }
}
