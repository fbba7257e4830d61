/*
 * Takes a PNG of each chosen scene by starting this program again with its screenshot command,
 * several processes at a time. Run collects their exit codes and returns 1 if any scene failed.
 */
using System.Diagnostics;
using Inkline.Game;

namespace Inkline.Desktop;

/// <summary>Screenshots of every screen, side by side for review.</summary>
public static class Shots
{
    [CliCommand("shots", "shots --out DIR [--size WxH] [--frames N] [--scenes A,B,...] [--data-dir DIR] [--ads MODE]   every screen as a PNG (ads off unless asked for)")]
    static int Run(CommandLine cl)
    {
        cl.Allow("out", "size", "frames", "scenes", "data-dir", "ads");
        var ads = cl.Get("ads") ?? "off";
        if (!PlatformSettings.TryParseMode(ads, out _)) throw new UsageException($"--ads is one of simulated, off, failing, not '{ads}'");
        var outDir = cl.OutputFolder("out") ?? throw new UsageException("shots needs --out");
        Directory.CreateDirectory(outDir);
        long frames = cl.Long("frames", 1) ?? 90;
        // Each scene gets a subfolder of this one as its data folder, so processes running side by
        // side do not share a store.
        var dataDir = cl.PathOf("data-dir") is { } d ? d : Directory.CreateTempSubdirectory("inkline-shots-").FullName;
        var content = GameBoot.FindContent();
        var names = cl.Get("scenes") is { } list
            ? list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            : Directory.GetFiles(Path.Combine(content, "scenes"), "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order().ToArray();
        int failures = 0;
        // Each screen in a process of its own: a fresh window and a fresh store, as a player would see it.
        Parallel.ForEach(names, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, name =>
        {
            var file = Path.Combine(outDir, name + ".png");
            // Sign-in is declined and the probes fail at once, so neither a prompt nor the network
            // changes the picture.
            var psi = Commands.Self("screenshot", "--scene", name, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--out", file, "--data-dir", Path.Combine(dataDir, name), "--signin", "decline", "--ads", ads, "--offline");
            if (cl.Get("size") is { } size) { psi.ArgumentList.Add("--size"); psi.ArgumentList.Add(size); }
            using var p = Process.Start(psi)!;
            // Read alongside standard output: a child that filled one pipe while this side waited
            // on the other would block for good.
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            // The lock guards the failure count and the output lines; the names array serves
            // because all iterations share it.
            lock (names)
            {
                // An exit code of 0 is not enough; the picture must be there too.
                if (p.ExitCode == 0 && File.Exists(file)) Console.WriteLine($"{name}: {file}");
                else
                {
                    failures++;
                    Console.WriteLine($"{name}: failed ({p.ExitCode}) {err.Result.Trim()}");
                }
            }
        });
        Console.WriteLine($"{names.Length - failures} passed, {failures} failed");
        return failures == 0 ? 0 : 1;
    }
}
