/*
 * Turns the command line into a list of levels and a list of daily challenges, then either traces
 * their replays or judges them. Judging runs the critic over the levels and the challenge verifier
 * over the challenges, prints both sets of reports and a summary, and writes the JSON and plot
 * files if asked. Tracing returns before any of that, so it gives no verdicts and writes neither
 * file. Bad names raise a UsageException before the first replay starts.
 */
using System.Diagnostics;
using System.Globalization;
using Inkline.Game;

namespace Inkline.Desktop.Verify;

/// <summary>The <c>verify</c> command: the level critic over the shipped levels, or the ones named.</summary>
public static class VerifyCommand
{
    [CliCommand("verify", "verify [LEVEL|SCENE|DC ...] [--lean] [--lazy N] [--tries N] [--jobs N] [--json FILE] [--plot FILE.png] [--content DIR] [--trace N [--seed S]]   the level critic: replay each level's solutions and try to win it without its idea; daily challenges by their solutions (all when none is named)")]
    static int Run(CommandLine cl)
    {
        cl.TakesPositional().Allow("tries", "jobs", "content", "trace", "seed", "json", "plot", "lazy", "lean");
        var content = cl.PathOf("content") ?? GameBoot.FindContent();
        var options = cl.Has("lean") ? CriticOptions.Lean : CriticOptions.Full;
        // These overrides come after the preset is picked, so --lean --tries 5 keeps the lean
        // settings but with 5 tries. The same number of tries later goes to the daily challenges.
        if (cl.Long("tries", 1) is { } tries) options = options with { tries = (int)tries };
        if (cl.Long("lazy", 0) is { } lazy) options = options with { lazyInputs = (int)lazy };
        int? jobs = cl.Long("jobs", 1) is { } j ? (int)j : null;
        var shipped = LevelVerifier.ShippedLevels(content);
        // Daily challenges go by their scene names ("DC", "DC2" ...), levels by number or scene name.
        var named = cl.positional.Where(a => !ChallengeVerifier.IsChallenge(a)).ToList();
        // With nothing named, both lists take everything shipped. Naming anything narrows both:
        // "verify DC2" leaves the level list empty, and "verify 12" leaves the challenge list
        // empty.
        var challenges = cl.positional.Count == 0 ? ChallengeVerifier.Shipped(content) : cl.positional.Where(ChallengeVerifier.IsChallenge).Distinct().ToList();
        var levels = cl.positional.Count == 0 ? shipped : named.Select(a => ParseLevel(a, shipped)).ToList();
        foreach (var dc in challenges)
            if (!File.Exists(ChallengeVerifier.SceneFile(content, dc))) throw new UsageException($"challenge {dc} has no scene file ({dc}.json)");
        var json = cl.OutputFile("json");
        var plot = cl.OutputFile("plot");

        // The single | runs both traces whatever the first returns, and merges their exit codes;
        // || would not compile on ints.
        if (cl.Long("trace", 1) is { } every)
            return Trace(content, levels, (int)every, (int?)cl.Long("seed", 1)) | ChallengeTrace.Run(content, challenges, (int)every, (int?)cl.Long("seed", 1));

        var clock = Stopwatch.StartNew();
        var reports = Critic.CheckAll(content, levels, options, jobs);
        var dcReports = ChallengeVerifier.CheckAll(content, challenges, options.tries, jobs);
        clock.Stop();
        foreach (var r in reports) Console.WriteLine(CriticOutput.Format(r));
        foreach (var r in dcReports) Console.WriteLine(ChallengeVerifier.Format(r));
        if (dcReports.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"daily challenges: {dcReports.Count(r => r.passed)} of {dcReports.Count} passed; jittered replays won: {dcReports.Sum(r => r.robustWins)} of {dcReports.Sum(r => r.robustTries)}"));
        Console.WriteLine(CriticOutput.Summary(reports, clock.Elapsed, dcReports.Count, dcReports.Count(r => !r.passed)));
        if (json is not null)
        {
            // Only the level reports go into the file, but the elapsed time also covers the
            // challenges, since one clock spans both checks.
            File.WriteAllText(json, CriticOutput.ToJson(CriticOutput.Json(reports, clock.Elapsed)));
            Console.WriteLine("figures written to " + json);
        }
        if (plot is not null)
        {
            // This only warns, on standard error to keep the report output apart; the plot file is
            // still written.
            if (!options.probes) Console.Error.WriteLine("--plot: the lean critic measures no difficulty; the plot has no points");
            File.WriteAllBytes(plot, CriticOutput.Plot(reports));
            Console.WriteLine("difficulty plotted in " + plot);
        }
        // All is true for an empty list, so a run of challenges alone is decided by the
        // challenges, and the other way round.
        return reports.All(r => r.passed) && dcReports.All(r => r.passed) ? 0 : 1;
    }

    /// <summary>Replays the first solution of each level, printing where the balls are every <paramref name="every"/> frames.</summary>
    /// <remarks>With a seed, the jittered replay of that robustness try, at its moment of the clock.</remarks>
    static int Trace(string content, IEnumerable<int> levels, int every, int? seed)
    {
        var ic = CultureInfo.InvariantCulture;
        foreach (var level in levels)
        {
            var script = LevelVerifier.ReadSolutions(content, level).scripts.FirstOrDefault();
            // The seed sets both the jitter and the clock offset below, so both are needed to
            // reproduce one robustness try. A level without solutions keeps a null script, which
            // is replayed as it is.
            if (seed is { } s && script is not null) script = LevelVerifier.Jittered(script, s);
            var result = LevelVerifier.Replay(content, level, script, clockOffset: seed is { } o ? LevelVerifier.ClockOffset(o) : 0, trace: (f, dl) =>
            {
                // With 30, frames 30, 60, 90 and so on are printed; zero would throw here.
                if (f % every != 0) return;
                var p = dl.pinkBallPrefab.transform.position;
                var b = dl.blueBallPrefab.transform.position;
                Console.WriteLine(string.Create(ic, $"{level} f{f,5}  pink ({p.X,6:0.00},{p.Y,6:0.00})  blue ({b.X,6:0.00},{b.Y,6:0.00})  ink {dl.pencilAmount.value:0.0}{(dl.PinkWon ? "  pink home" : "")}{(dl.BlueWon ? "  blue home" : "")}"));
            });
            Console.WriteLine(string.Create(ic, $"{level}: {(result.won ? "won" : "not won")} {result.why}"));
        }
        // A replay that is not won still gives 0, because tracing shows what happens and does not
        // judge it.
        return 0;
    }

    /// <summary>A level by number ("12") or by scene name ("SampleScene", "GameScene12").</summary>
    static int ParseLevel(string arg, IReadOnlyList<int> shipped)
    {
        // NumberStyles.None takes digits only, so "12" and "012" both give 12, while "+12" or "-3"
        // is looked up as a scene name.
        int n = int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : LevelScenes.LevelOf(arg);
        if (n < 1 || n > LevelScenes.Count) throw new UsageException($"'{arg}' is not a level (1 to {LevelScenes.Count}, or a level scene's name)");
        if (!shipped.Contains(n)) throw new UsageException($"level {n} has no scene file ({LevelScenes.SceneFor(n)}.json)");
        return n;
    }
}
