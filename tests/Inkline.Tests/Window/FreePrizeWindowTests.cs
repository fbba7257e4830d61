using System.Diagnostics;
using System.Globalization;
using Inkline.Engine;
using Inkline.Engine.Imaging;
using Microsoft.Data.Sqlite;

namespace Inkline.Tests;

[Collection("console")]
public class FreePrizeWindowTests
{
    static string Run(string tool, params string[] args) => DesktopTools.Run(tool, args);

    static string S(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    static string Saved(string dataDir, string key) => Convert.ToString(GameProcess.Stored(dataDir, key), CultureInfo.InvariantCulture) ?? "";

    /// <summary>Whether the window shows the simulated ad: its dark backdrop where the paper would be.</summary>
    static bool AdShowing(string window, string file, int x, int y)
    {
        File.Delete(file);
        Run("timeout", "20", "import", "-window", window, "PNG32:" + file);
        if (!File.Exists(file)) return false;
        var (w, _, rgba) = Png.Decode(File.ReadAllBytes(file));
        int i = (y * w + x) * 4;
        return rgba[i] < 60 && rgba[i + 1] < 60 && rgba[i + 2] < 70;
    }

    [PointerShotFact]
    public void The_free_prize_video_watched_to_the_end_with_real_clicks_opens_the_wheel()
    {
        using var server = new LoopbackHttp(LoopbackHttp.Answer.Ok);
        using var data = new TempDir();
        using (var prefs = new SqlitePrefs(data.path))
        {
            prefs.SetInt("currentLevel", 3);
            prefs.SetInt("numberOfStars", 3);
        }
        var psi = GameProcess.Info("play", "--scene", "2_Fireworks", "--data-dir", data.path, "--signin", "decline", "--ads", "simulated", "--probe-url", server.url);
        using var game = Process.Start(psi)!;
        var errors = new List<string>();
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, e) => { if (e.Data is { } d) lock (errors) errors.Add(d); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        // A folder of this run's own (other runs may photograph at the same time), kept to look at when the test fails.
        var shots = Directory.CreateTempSubdirectory("inkline-free-prize-window-").FullName;
        try
        {
            var found = DesktopTools.WaitForWindow(game, TimeSpan.FromSeconds(30));
            Assert.True(found is not null, $"the game's window did not show within 30 s (exited: {game.HasExited}): " + string.Join(" | ", errors));
            var (window, w, h) = found.Value;
            float scale = MathF.Min(w / 540f, h / 960f);
            (string x, string y) At(float cx, float cy) => (S(w / 2f + cx * scale), S(h / 2f - cy * scale));
            void Click(float cx, float cy)
            {
                var (x, y) = At(cx, cy);
                Run("xdotool", "mousemove", "--window", window, x, y);
                Run("xdotool", "mousedown", "1");
                Thread.Sleep(120);
                Run("xdotool", "mouseup", "1");
            }
            // A spot of paper on this screen, and of the ad's dark backdrop once it shows.
            int px = (int)(w / 2f - 240 * scale), py = (int)(h / 2f - 300 * scale);
            var shot = Path.Combine(shots, "window.png");

            // The placement becomes ready a second after the screen starts; the FREE PRIZE button lies at (108, -272).
            Thread.Sleep(2500);
            var clock = Stopwatch.StartNew();
            bool showing = false;
            while (!showing && clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                Click(108, -272);
                Thread.Sleep(1500);
                showing = AdShowing(window, shot, px, py);
            }
            Assert.True(showing, "no simulated ad after clicking FREE PRIZE; see " + shot + ": " + string.Join(" | ", errors));

            // Five seconds of video, then its close control where the skip was, at (0, -380).
            Thread.Sleep(6000);
            Assert.True(AdShowing(window, shot, px, py), "the ad closed by itself; see " + shot);
            clock.Restart();
            bool wheel = false;
            while (!wheel && clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                Click(0, -380);
                Thread.Sleep(800);
                // The wheel's set-up leaves the home screen's arrow for the first visit.
                wheel = Saved(data.path, "showArrow") == "1";
            }
            Assert.True(wheel, "the prize wheel did not open after closing the watched ad: " + string.Join(" | ", errors));
            Assert.False(AdShowing(window, shot, px, py), "the ad is still on screen over the wheel; see " + shot);
            try { Directory.Delete(shots, recursive: true); } catch (IOException) { }
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
        }
    }
}
