using System.Diagnostics;
using System.Globalization;
using Inkline.Game;

namespace Inkline.Desktop.Verify;

/// <summary>The <c>verify</c> command: proves the levels by replaying their recorded solutions.</summary>
public static class VerifyCommand
{
    [CliCommand("verify", "verify [LEVEL | DC ...] [--tries N] [--jobs N] [--content DIR] [--trace N [--seed S]]   replay each level's and daily challenge's recorded solutions (all when none is named)")]
    static int Run(CommandLine cl)
    {
        cl.TakesPositional().Allow("tries", "jobs", "content", "trace", "seed");
        var content = cl.PathOf("content") ?? GameBoot.FindContent();
        int tries = (int)(cl.Long("tries", 0) ?? LevelVerifier.DefaultTries);
        int? jobs = cl.Long("jobs", 1) is { } j ? (int)j : null;
        var shipped = LevelVerifier.ShippedLevels(content);
        // Daily challenges go by their scene names ("DC", "DC2" ...), levels by number or scene name.
        var named = cl.positional.Where(a => !ChallengeVerifier.IsChallenge(a)).ToList();
        var challenges = cl.positional.Count == 0 ? ChallengeVerifier.Shipped(content) : cl.positional.Where(ChallengeVerifier.IsChallenge).Distinct().ToList();
        var levels = cl.positional.Count == 0 ? shipped : named.Select(a => ParseLevel(a, shipped)).ToList();
        foreach (var dc in challenges)
            if (!File.Exists(ChallengeVerifier.SceneFile(content, dc))) throw new UsageException($"challenge {dc} has no scene file ({dc}.json)");

        if (cl.Long("trace", 1) is { } every)
            return Trace(content, levels, (int)every, (int?)cl.Long("seed", 1)) | ChallengeTrace.Run(content, challenges, (int)every, (int?)cl.Long("seed", 1));

        var clock = Stopwatch.StartNew();
        var reports = LevelVerifier.CheckAll(content, levels, tries, jobs);
        foreach (var r in reports) Console.WriteLine(LevelVerifier.Format(r));
        var dcReports = ChallengeVerifier.CheckAll(content, challenges, tries, jobs);
        foreach (var r in dcReports) Console.WriteLine(ChallengeVerifier.Format(r));
        int failed = reports.Count(r => !r.passed) + dcReports.Count(r => !r.passed);
        var ic = CultureInfo.InvariantCulture;
        int threeStars = reports.Count(r => r.solutions.Any(s => s.won && s.stars == 3));
        int robustWins = reports.Sum(r => r.robustWins) + dcReports.Sum(r => r.robustWins);
        int robustTries = reports.Sum(r => r.robustTries) + dcReports.Sum(r => r.robustTries);
        Console.WriteLine(string.Create(ic, $"three stars: {threeStars} of {reports.Count}; jittered replays won: {robustWins} of {robustTries}; {clock.Elapsed.TotalSeconds:0.0} s"));
        Console.WriteLine(string.Create(ic, $"{reports.Count + dcReports.Count - failed} passed, {failed} failed"));
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Replays the first solution of each level, printing where the balls are every <paramref name="every"/> frames.</summary>
    /// <remarks>With a seed, the jittered replay of that robustness try, at its moment of the clock.</remarks>
    static int Trace(string content, IEnumerable<int> levels, int every, int? seed)
    {
        var ic = CultureInfo.InvariantCulture;
        foreach (var level in levels)
        {
            var script = LevelVerifier.ReadSolutions(content, level).scripts.FirstOrDefault();
            if (seed is { } s && script is not null) script = LevelVerifier.Jittered(script, s);
            var result = LevelVerifier.Replay(content, level, script, clockOffset: seed is { } o ? LevelVerifier.ClockOffset(o) : 0, trace: (f, dl) =>
            {
                if (f % every != 0) return;
                var p = dl.pinkBallPrefab.transform.position;
                var b = dl.blueBallPrefab.transform.position;
                Console.WriteLine(string.Create(ic, $"{level} f{f,5}  pink ({p.X,6:0.00},{p.Y,6:0.00})  blue ({b.X,6:0.00},{b.Y,6:0.00})  ink {dl.pencilAmount.value:0.0}{(dl.PinkWon ? "  pink home" : "")}{(dl.BlueWon ? "  blue home" : "")}"));
            });
            Console.WriteLine(string.Create(ic, $"{level}: {(result.won ? "won" : "not won")} {result.why}"));
        }
        return 0;
    }

    /// <summary>A level by number ("12") or by scene name ("SampleScene", "GameScene12").</summary>
    static int ParseLevel(string arg, IReadOnlyList<int> shipped)
    {
        int n = int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : LevelScenes.LevelOf(arg);
        if (n < 1 || n > LevelScenes.Count) throw new UsageException($"'{arg}' is not a level (1 to {LevelScenes.Count}, or a level scene's name)");
        if (!shipped.Contains(n)) throw new UsageException($"level {n} has no scene file ({LevelScenes.SceneFor(n)}.json)");
        return n;
    }
}
