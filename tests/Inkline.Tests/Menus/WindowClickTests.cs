using System.Diagnostics;
using Inkline.Engine;
using Microsoft.Data.Sqlite;

namespace Inkline.Tests;

/// <summary>A test that clicks in the real window: it needs a display and xdotool.</summary>
public sealed class ClickFactAttribute : FactAttribute
{
    public ClickFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display: run under xvfb-run (as .ci/run does) to click in the real window";
        else if (!DesktopTools.OnPath("xdotool"))
            Skip = "xdotool is not installed: it sends the real clicks (.ci/run installs it)";
    }

}

[Collection("console")]
public class WindowClickTests
{
    static string Run(string tool, params string[] args) => DesktopTools.Run(tool, args);

    static int Saved(string dataDir, string key) => GameProcess.Stored(dataDir, key) is long v ? (int)v : 0;

    [ClickFact]
    public void Intro_home_and_level_one_by_real_clicks()
    {
        using var data = new TempDir();
        var psi = GameProcess.Info("play", "--data-dir", data.path, "--signin", "decline", "--offline");
        using var game = Process.Start(psi)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var found = DesktopTools.WaitForWindow(game, TimeSpan.FromSeconds(30));
            Assert.False(game.HasExited, "the game closed before its window opened");
            Assert.True(found is not null, "the game's window did not show within 30 s");
            var (window, w, h) = found.Value;
            var clock = Stopwatch.StartNew();
            // The portrait canvas is scaled into the window and centred; the play button sits 10 points above its middle.
            float scale = MathF.Min(w / 540f, h / 960f);
            int x = (int)MathF.Round(w / 2f), y = (int)MathF.Round(h / 2f - 10 * scale);

            // A click skips the intro to the home screen, and the next click on its play button opens
            // level 1, whose set-up is the first to write the store.
            clock.Restart();
            bool inLevel = false;
            while (!inLevel && clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                Run("xdotool", "mousemove", "--window", window, x.ToString(), y.ToString());
                Run("xdotool", "mousedown", "1");
                Thread.Sleep(120);   // held like a finger, longer than a frame
                Run("xdotool", "mouseup", "1");
                Thread.Sleep(700);
                inLevel = Saved(data.path, "didAdShowNow") == 1;
            }
            Assert.True(inLevel, "level 1 did not start within 30 seconds of clicking play");
            Assert.Equal(0, Saved(data.path, "currentLevel"));
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
        }
    }
}
