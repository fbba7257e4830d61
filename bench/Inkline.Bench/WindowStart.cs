using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

/// <summary>
/// Launch to first drawn frame of the real window, beside a bare raylib window opened the same way by this
/// bench, and the game's memory idling in a level. Runs on the display there is, or on a virtual screen of
/// its own (Xvfb) where there is none; skipped, with the reason, where neither can be had.
/// </summary>
static class WindowStart
{
    public readonly record struct Result(double bareS, double splashS, double gameS, double idleRssMiB, double peakRssMiB, Cold cold);

    /// <summary>The same start in a data folder without the picture cache (a player's first start, the
    /// window already known): its first frames, and its memory once the rest is made and kept.</summary>
    public readonly record struct Cold(double splashS, double gameS, double idleRssMiB, double peakRssMiB);

    /// <summary>The bench started as the bare window: open, draw one frame, say so, close.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "bare");
        if (!Raylib.IsWindowReady()) return 3;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.White);
        Raylib.EndDrawing();
        Console.Error.WriteLine("inkline: first game frame drawn");
        Raylib.CloseWindow();
        return 0;
    }

    public static (Result? result, string why) Measure(int runs)
    {
        Process? xvfb = null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                (xvfb, display) = StartXvfb();
                if (xvfb is null) return (null, "no display and no Xvfb (Debian: `apt-get install xvfb`)");
            }
            var dir = AppContext.BaseDirectory;
            var program = Path.Combine(dir, OperatingSystem.IsWindows() ? "inkline.exe" : "inkline");
            var bench = Path.Combine(dir, OperatingSystem.IsWindows() ? "Inkline.Bench.exe" : "Inkline.Bench");
            var data = Directory.CreateTempSubdirectory("inkline-bench-window-").FullName;
            try
            {
                // A first start makes the picture cache, behind its first frames; the figures are those of
                // later starts, as a player has them.
                var cacheFolder = Path.Combine(data, "cache");
                Launch(program, ["--scene", "SampleScene", "--data-dir", data], display, idleSeconds: 0, waitForCacheIn: cacheFolder);
                var bare = new List<double>();
                var game = new List<(double splash, double game, double rss, double peak)>();
                var cold = new List<(double splash, double game, double rss, double peak)>();
                for (int i = 0; i < runs; i++)
                {
                    var b = Launch(bench, ["--bare-window"], display, idleSeconds: 0);
                    if (b.game is double bs) bare.Add(bs);
                    var g = Launch(program, ["--scene", "SampleScene", "--data-dir", data], display, idleSeconds: 3);
                    if (g.game is double gs) game.Add((g.splash ?? gs, gs, g.rss, g.peak));
                    // The window's own files kept (it opens as on the start before), the picture cache not.
                    var fresh = Directory.CreateTempSubdirectory("inkline-bench-window-cold-").FullName;
                    try
                    {
                        foreach (var f in Directory.GetFiles(data).Where(f => Path.GetFileName(f) is "renderer.txt" or "window.json"))
                            File.Copy(f, Path.Combine(fresh, Path.GetFileName(f)));
                        var c = Launch(program, ["--scene", "SampleScene", "--data-dir", fresh], display, idleSeconds: 3, waitForCacheIn: Path.Combine(fresh, "cache"));
                        if (c.game is double cs) cold.Add((c.splash ?? cs, cs, c.rss, c.peak));
                    }
                    finally { try { Directory.Delete(fresh, true); } catch (IOException) { } }
                }
                if (bare.Count == 0 || game.Count == 0 || cold.Count == 0) return (null, "the window did not open on " + display);
                return (new Result(Median(bare), Median([.. game.Select(g => g.splash)]), Median([.. game.Select(g => g.game)]),
                    Median([.. game.Select(g => g.rss)]), Median([.. game.Select(g => g.peak)]),
                    new Cold(Median([.. cold.Select(c => c.splash)]), Median([.. cold.Select(c => c.game)]), Median([.. cold.Select(c => c.rss)]), Median([.. cold.Select(c => c.peak)]))), "");
            }
            finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        }
        finally
        {
            if (xvfb is { HasExited: false }) xvfb.Kill();
            xvfb?.Dispose();
        }
    }

    static (Process?, string?) StartXvfb()
    {
        try
        {
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            _ = p.StandardError.ReadToEndAsync();
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(10)) || line.Result is not { } n) { p.Kill(); return (null, null); }
            return (p, ":" + n.Trim());
        }
        catch (System.ComponentModel.Win32Exception) { return (null, null); }
    }

    /// <summary>Seconds from the launch to each first frame, and the resident memory after idling.</summary>
    /// <param name="waitForCacheIn">Before idling, wait (up to 60 s) until the picture cache is written there.</param>
    static (double? splash, double? game, double rss, double peak) Launch(string file, string[] args, string? display, int idleSeconds, string? waitForCacheIn = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        psi.Environment["INKLINE_FIRST_FRAME_REPORT"] = "1";
        double? splash = null, game = null;
        var gameDrawn = new ManualResetEventSlim();
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        p.ErrorDataReceived += (_, e) =>
        {
            double at = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
            if (e.Data == "inkline: first splash frame drawn") splash = at;
            if (e.Data == "inkline: first game frame drawn") { game = at; gameDrawn.Set(); }
        };
        p.BeginErrorReadLine();
        double rss = 0, peak = 0;
        bool drawn = gameDrawn.Wait(TimeSpan.FromSeconds(30));
        if (drawn && waitForCacheIn is not null)
        {
            var waited = Stopwatch.StartNew();
            while (!p.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)
                && !(Directory.Exists(waitForCacheIn) && Directory.GetFiles(waitForCacheIn, "resources-*.bin").Length > 0))
                Thread.Sleep(20);
        }
        if (drawn && idleSeconds > 0)
        {
            Thread.Sleep(idleSeconds * 1000);
            rss = StatusMiB(p.Id, "VmRSS:");
            peak = StatusMiB(p.Id, "VmHWM:");
        }
        // The bare window closes by itself; the game runs until it is stopped.
        if (!p.WaitForExit(file.EndsWith("Bench", StringComparison.Ordinal) || file.EndsWith("Bench.exe", StringComparison.Ordinal) ? 5000 : 0)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return (splash, game, rss, peak);
    }

    static double StatusMiB(int pid, string field)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return double.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException) { }
        return 0;
    }

    static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }
}
