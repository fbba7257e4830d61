using System.Diagnostics;
using System.Globalization;
using Inkline.Engine;
using Inkline.Engine.Imaging;
using Microsoft.Data.Sqlite;

namespace Inkline.Tests;

[Collection("console")]
public class SkinsWindowTests
{
    static string Run(string tool, params string[] args) => DesktopTools.Run(tool, args);

    static string Stored(string dataDir, string key) =>
        GameProcess.Stored(dataDir, key) is { } v ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? "" : "(missing)";

    /// <summary>The share of pixels in a disc that pass the test.</summary>
    static float Share(string png, float cx, float cy, float r, Func<int, int, int, bool> test)
    {
        var (w, h, rgba) = Png.Decode(File.ReadAllBytes(png));
        int hits = 0, all = 0;
        for (int y = (int)(cy - r); y <= (int)(cy + r); y++)
            for (int x = (int)(cx - r); x <= (int)(cx + r); x++)
            {
                if (x < 0 || y < 0 || x >= w || y >= h || (x - cx) * (x - cx) + (y - cy) * (y - cy) > r * r) continue;
                int i = (y * w + x) * 4;
                all++;
                if (test(rgba[i], rgba[i + 1], rgba[i + 2])) hits++;
            }
        return all == 0 ? 0 : hits / (float)all;
    }

    // The watermelon skin: red flesh (blue about as low as green) inside a green rind; the default pink
    // ball has no green, and its pink holds far more blue than green.
    static bool Flesh(int r, int g, int b) => r > 180 && r - g > 80 && b - g < 35;
    static bool Rind(int r, int g, int b) => g > 110 && g > r + 30 && g > b + 20;

    /// <summary>Where level 1's pink ball waits for the first stroke, read from the level as the game builds it.</summary>
    static System.Numerics.Vector3 PinkBallStart()
    {
        using var g = new TestGame().Start(Inkline.Game.LevelScenes.First);
        g.Frames(1);
        return g.Component<Inkline.Game.DrawLine>().pinkBallPrefab.transform.position;
    }

    [PointerShotFact]
    public void A_skin_chosen_with_clicks_from_home_is_worn_by_the_ball_in_level_1()
    {
        using var data = new TempDir();
        var psi = GameProcess.Info("play", "--scene", "Home", "--data-dir", data.path, "--signin", "decline");
        using var game = Process.Start(psi)!;
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, e) => { if (e.Data is { } line) errors.Enqueue(line); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        // A folder of this run's own (several checkouts may run the suite at once), kept when the test fails.
        var shots = Directory.CreateTempSubdirectory("inkline-skins-window-").FullName;
        try
        {
            var found = DesktopTools.WaitForWindow(game, TimeSpan.FromSeconds(30));
            Assert.False(game.HasExited, "the game closed before its window opened: " + string.Join(" | ", errors));
            Assert.True(found is not null, "the game's window did not show within 30 s");
            var (window, w, h) = found.Value;
            float scale = MathF.Min(w / 540f, h / 960f);
            (float x, float y) Screen(float canvasX, float canvasY) => (w / 2f + canvasX * scale, h / 2f - canvasY * scale);
            string S(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
            void Click(float canvasX, float canvasY)
            {
                var (x, y) = Screen(canvasX, canvasY);
                // Other tests' windows may open on the same display: ours is raised so the click reaches it.
                Run("xdotool", "windowraise", window);
                Run("xdotool", "mousemove", "--window", window, S(x), S(y));
                Thread.Sleep(80);
                Run("xdotool", "mousedown", "1");
                Thread.Sleep(120);   // held longer than a frame: input is sampled once a frame
                Run("xdotool", "mouseup", "1");
                // Off every control, so no hover tint changes the colours the test looks at.
                Run("xdotool", "mousemove", "--window", window, "2", "2");
            }
            // A photograph of the window, or null when import does not finish (it can hang on a busy display).
            string? Shoot(string name)
            {
                var file = Path.Combine(shots, name + ".png");
                File.Delete(file);
                Run("xdotool", "windowraise", window);
                Run("timeout", "20", "import", "-window", window, "PNG32:" + file);
                return File.Exists(file) ? file : null;
            }
            // Clicks until the condition holds, as a player would click again on a slow machine.
            void ClickUntil(float canvasX, float canvasY, Func<bool> done, string what)
            {
                var clock = Stopwatch.StartNew();
                while (!done() && clock.Elapsed < TimeSpan.FromSeconds(30))
                {
                    Click(canvasX, canvasY);
                    Thread.Sleep(600);
                }
                Assert.True(done(), what + " within 30 s; see " + shots + "; errors: " + string.Join(" | ", errors));
            }
            bool HomeShown()
            {
                // The play button's face, beside its label.
                var (x, y) = Screen(-135, 10);
                return Shoot("home") is { } shot && Share(shot, x, y, 3 * scale, (r, g, b) => Math.Abs(r - 0xFF) < 20 && Math.Abs(g - 0x7F) < 20 && Math.Abs(b - 0x5C) < 20) > 0.8f;
            }

            Run("xdotool", "mousemove", "--window", window, "2", "2");
            var clock = Stopwatch.StartNew();
            while (!HomeShown() && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(300);
            Assert.True(HomeShown(), "the home screen did not show; see " + shots);

            // Home's SKINS button; the cosmetics screen's set-up clears its one-shot key on arrival.
            ClickUntil(110, -140, () => Stored(data.path, "headerNumber") == "0", "the cosmetics screen did not open");
            // The second skin (the watermelon), in the middle of the first row.
            ClickUntil(0, -30, () => Stored(data.path, "ballSkin") == "2", "the second skin was not chosen");
            ClickUntil(-210, 408, HomeShown, "back did not lead home");

            // Play: level 1 fades in; its pink ball waits where the level puts it (96 canvas points a unit).
            Click(0, 10);
            var start = PinkBallStart();
            var (bx, by) = Screen(start.X * 96, start.Y * 96);
            // A disc twice the ball's size: the waiting ball may bob a little about its place.
            float radius = 0.6f * 96 * scale;
            string level = "";
            float flesh = 0, rind = 0;
            clock.Restart();
            while (clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                Thread.Sleep(500);
                if (Shoot("level") is not { } shot) continue;
                level = shot;
                flesh = Share(level, bx, by, radius, Flesh);
                rind = Share(level, bx, by, radius, Rind);
                if (flesh > 0.05f && rind > 0.015f) break;
            }
            Assert.False(game.HasExited, "the game closed: " + string.Join(" | ", errors));
            Assert.True(flesh > 0.05f && rind > 0.015f, $"the pink ball does not wear the watermelon: {flesh:P0} red flesh, {rind:P0} green rind at ({bx}, {by}); see {level}");
            Directory.Delete(shots, recursive: true);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
        }
    }
}
