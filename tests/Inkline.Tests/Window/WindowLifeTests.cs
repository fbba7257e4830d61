/*
 * Exercises the game window from start to exit, in two ways. `RunFor` hosts the window inside the
 * test process and stops it by timer, while `Game` prepares a separate `dotnet` process whose exit
 * code and error output can be checked. What the window leaves behind is read back with
 * `WindowPlacement.Load` from the data directory, so each test works in its own directory. Tests
 * tied to one platform's signals, display variables or sound system return early elsewhere and
 * then count as passed.
 */
using System.Diagnostics;
using System.Globalization;
using Inkline.Desktop;

namespace Inkline.Tests.Window;

/// <summary>The window's life: no display, remembered placement, SIGTERM.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowLifeTests
{
    /// <summary>
    /// Both output streams are redirected, so a caller has to keep reading them: a child that fills
    /// an unread pipe blocks on its next write. The caller's arguments go first, so the command
    /// word such as `play` precedes the shared options.
    /// </summary>
    static ProcessStartInfo Game(string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(Cli).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        // The intro probes the network; tests never leave the machine.
        psi.ArgumentList.Add("--offline");
        return psi;
    }

    [Fact]
    public async Task Without_a_display_the_program_says_so_and_exits_with_3()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return; // a display is always there
        var dir = Directory.CreateTempSubdirectory("inkline-nodisplay").FullName;
        var psi = Game(dir, "play");
        // The child inherits this process's environment, so both variables must go or it could
        // still find the X11 or Wayland display the tests run under.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var err = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync(new CancellationTokenSource(60_000).Token);
        Assert.Equal(WindowHost.ExitNoDisplay, p.ExitCode);
        Assert.Contains("DISPLAY", err);
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void The_window_remembers_its_size_and_place_and_ignores_a_corrupt_file()
    {
        using var world = new TestWorld(("Tiny", SampleScenes.Tiny));
        var file = world.PathOf(WindowPlacement.FileName);
        File.WriteAllText(file, "{ not json");
        RunFor(world, TimeSpan.FromSeconds(1.5));
        // In the shape check below, 540 × 16 and 960 × 9 are both 8640, a difference of 0; the
        // slack of 16 allows the width to be one pixel off through rounding.
        var first = WindowPlacement.Load(world.dir);
        Assert.NotNull(first);
        // A first window is 540 × 960, made smaller in the same shape where the screen is lower.
        Assert.True(first.height <= 960 && Math.Abs(first.width * 16 - first.height * 9) <= 16, $"first window {first}");

        // 600 × 700 is not 9:16, so a window that fell back to its default shape would fail the
        // comparison.
        new WindowPlacement(40, 30, 600, 700).Save(world.dir);
        RunFor(world, TimeSpan.FromSeconds(1.5));
        var second = WindowPlacement.Load(world.dir);
        Assert.Equal(new WindowPlacement(40, 30, 600, 700), second);
    }

    /// <summary>
    /// `Run` blocks, so the timer is set beforehand and calls `RequestStop` once from a pool
    /// thread; the infinite period prevents repeats.
    /// </summary>
    static void RunFor(TestWorld world, TimeSpan time)
    {
        var host = new WindowHost(world.runtime, new WindowOptions(world.dir));
        using var timer = new Timer(_ => host.RequestStop(), null, time, Timeout.InfiniteTimeSpan);
        Assert.Equal(0, host.Run());
    }

    [WindowFact]
    public void SIGTERM_closes_the_window_cleanly()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("inkline-sigterm").FullName;
        using var p = Process.Start(Game(dir, "play", "--scene", "SampleScene"))!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            // The window saves its placement when it closes: wait until it is up, then signal.
            Thread.Sleep(4000);
            Assert.False(p.HasExited, "the game is running");
            // `Process.Kill` would send SIGKILL, which a program cannot handle, so the `kill`
            // command delivers SIGTERM.
            using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(p.WaitForExit(20_000), "the game ends after SIGTERM");
            Assert.Equal(0, p.ExitCode);
            Assert.NotNull(WindowPlacement.Load(dir));
        }
        finally
        {
            // A failed assertion can leave the game running; it is ended before its data directory
            // is deleted.
            if (!p.HasExited) p.Kill();
            Directory.Delete(dir, true);
        }
    }

    [WindowFact]
    public async Task The_sound_device_opened_beside_the_first_frames_plays_what_the_game_started()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A sound card that takes everything and plays it nowhere (ALSA's null device), where this machine may have none.
        var dir = Directory.CreateTempSubdirectory("inkline-sound").FullName;
        var conf = Path.Combine(dir, "asound.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var psi = Game(dir, "screenshot", "--scene", "SampleScene", "--frames", "60", "--out", Path.Combine(dir, "level.png"));
        psi.Environment["ALSA_CONFIG_PATH"] = conf;
        psi.Environment["INKLINE_FRAME_REPORT"] = "1";
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, so neither pipe can fill and stall the child until the
        // 60-second limit.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync(new CancellationTokenSource(60_000).Token);
        var report = await err;
        Assert.True(p.ExitCode == 0, report);
        Assert.Contains("sound device: ready", report);
        // "sounds started: 3" captures 3 and passes; a count of 0 matches the pattern but fails
        // the check.
        var started = System.Text.RegularExpressions.Regex.Match(report, @"sounds started: (\d+)");
        Assert.True(started.Success && int.Parse(started.Groups[1].Value, CultureInfo.InvariantCulture) > 0, $"the level's music plays: {report}");
        Directory.Delete(dir, true);
    }
}
