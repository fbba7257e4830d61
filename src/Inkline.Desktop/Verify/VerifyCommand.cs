using System.Diagnostics;
using System.Globalization;
using Inkline.Game;

namespace Inkline.Desktop.Verify;

/// <summary>The <c>verify</c> command: proves the levels by replaying their recorded solutions.</summary>
public static class VerifyCommand
{
    [CliCommand("verify", "verify [LEVEL ...] [--tries N] [--jobs N] [--content DIR]   replay each level's recorded solutions (all levels when none is named)")]
    static int Run(CommandLine cl)
    {
        cl.Allow("tries", "jobs", "content");
        var content = cl.Get("content") is { } c ? Path.GetFullPath(c) : GameBoot.FindContent();
        int tries = (int)(cl.Long("tries", 0) ?? LevelVerifier.DefaultTries);
        int? jobs = cl.Long("jobs", 1) is { } j ? (int)j : null;
        var shipped = LevelVerifier.ShippedLevels(content);
        var levels = cl.positional.Count == 0 ? shipped : cl.positional.Select(a => ParseLevel(a, shipped)).ToList();

        var clock = Stopwatch.StartNew();
        var reports = LevelVerifier.CheckAll(content, levels, tries, jobs);
        foreach (var r in reports) Console.WriteLine(LevelVerifier.Format(r));
        int failed = reports.Count(r => !r.passed);
        var ic = CultureInfo.InvariantCulture;
        int threeStars = reports.Count(r => r.solutions.Any(s => s.won && s.stars == 3));
        int robustWins = reports.Sum(r => r.robustWins), robustTries = reports.Sum(r => r.robustTries);
        Console.WriteLine(string.Create(ic, $"three stars: {threeStars} of {reports.Count}; jittered replays won: {robustWins} of {robustTries}; {clock.Elapsed.TotalSeconds:0.0} s"));
        Console.WriteLine(string.Create(ic, $"{reports.Count - failed} passed, {failed} failed"));
        return failed == 0 ? 0 : 1;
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
