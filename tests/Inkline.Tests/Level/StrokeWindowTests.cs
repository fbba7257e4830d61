using System.Diagnostics;
using System.Globalization;
using Inkline.Engine;
using Inkline.Engine.Imaging;

namespace Inkline.Tests;

/// <summary>A test that draws with the real pointer and photographs the window: a display, xdotool and ImageMagick's import.</summary>
public sealed class PointerShotFactAttribute : FactAttribute
{
    public PointerShotFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display: run under xvfb-run (as .ci/run does) to draw in the real window";
        else if (!DesktopTools.OnPath("xdotool"))
            Skip = "xdotool is not installed: it moves the real pointer (apt-get install xdotool)";
        else if (!DesktopTools.OnPath("import"))
            Skip = "ImageMagick's import is not installed: it photographs the window (apt-get install imagemagick)";
    }
}

[Collection("console")]
public class StrokeWindowTests
{
    static string Run(string tool, params string[] args) => DesktopTools.Run(tool, args);

    static string S(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The ink of a stroke drawn with no pencil colour chosen is black; nothing else in a level is.</summary>
    static List<(int x, int y)> Ink(string png, int top, int bottom)
    {
        var (w, h, rgba) = Png.Decode(File.ReadAllBytes(png));
        var found = new List<(int, int)>();
        for (int y = Math.Max(0, top); y < Math.Min(h, bottom); y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (Math.Max(rgba[i], Math.Max(rgba[i + 1], rgba[i + 2])) < 40) found.Add((x, y));
            }
        return found;
    }

    [PointerShotFact]
    public void A_stroke_drawn_with_the_mouse_in_the_first_level_is_drawn_where_the_pointer_went_and_falls()
    {
        using var data = new TempDir();
        var psi = GameProcess.Info("play", "--scene", "SampleScene", "--data-dir", data.path);
        using var game = Process.Start(psi)!;
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, e) => { if (e.Data is { } line) errors.Enqueue(line); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var found = DesktopTools.WaitForWindow(game, TimeSpan.FromSeconds(30));
            Assert.False(game.HasExited, "the game closed before its window opened: " + string.Join(" | ", errors));
            Assert.True(found is not null, "the game's window did not show within 30 s");
            var (window, w, h) = found.Value;
            Thread.Sleep(1500); // the level is up and its first frames drawn
            // The portrait canvas is scaled into the window and centred; the camera shows 10 world units over its 960 points.
            float scale = MathF.Min(w / 540f, h / 960f);
            (float x, float y) Pixel(float worldX, float worldY) => (w / 2f + worldX * 96 * scale, h / 2f - worldY * 96 * scale);

            // Left to right across the empty upper middle of the level, one step every few frames.
            const float lineY = 3.0f;
            var (x0, y0) = Pixel(-1, lineY);
            var (x1, _) = Pixel(1, lineY);
            Run("xdotool", "mousemove", "--window", window, S(x0), S(y0));
            Thread.Sleep(100);
            Run("xdotool", "mousedown", "1");
            Thread.Sleep(150); // several frames, also on a busy machine: input is sampled once a frame
            for (int i = 1; i <= 12; i++)
            {
                Run("xdotool", "mousemove", "--window", window, S(x0 + (x1 - x0) * i / 12), S(y0));
                Thread.Sleep(80);
            }
            Thread.Sleep(100);
            // The drawn stroke is taken while the button is still held: it cannot fall before it is released,
            // however slowly the screenshot is made on a busy machine. Kept after the run, to look at when the test fails.
            var shots = Directory.CreateTempSubdirectory("inkline-stroke-window-").FullName; // one per run: suites side by side must not share pictures
            var drawn = Path.Combine(shots, "drawn.png");
            Run("import", "-window", window, "PNG32:" + drawn);
            Run("xdotool", "mouseup", "1");
            Thread.Sleep(700);
            var fallen = Path.Combine(shots, "fallen.png");
            Run("import", "-window", window, "PNG32:" + fallen);
            Assert.False(game.HasExited, "the game closed while drawing: " + string.Join(" | ", errors));

            // Below the level's labels and stars, above its bottom buttons.
            int top = (int)(h / 2f - 335 * scale), bottom = (int)(h / 2f + 380 * scale);
            var before = Ink(drawn, top, bottom);
            Assert.True(before.Count > 200, $"no stroke in the window after drawing ({before.Count} ink pixels); see {drawn}");
            Assert.InRange(before.Average(p => p.y), y0 - 12 * scale, y0 + 12 * scale);
            Assert.InRange(before.Min(p => p.x), x0 - 15 * scale, x0 + 30 * scale);
            Assert.InRange(before.Max(p => p.x), x1 - 30 * scale, x1 + 15 * scale);

            // 0.7 s later a free body has dropped well over a unit, or out of the view altogether.
            var after = Ink(fallen, top, bottom);
            Assert.True(after.Count == 0 || after.Average(p => p.y) > y0 + 60 * scale,
                $"the stroke did not fall: ink centred at {(after.Count == 0 ? 0 : after.Average(p => p.y))}, drawn at {y0}; see {fallen}");
            Assert.DoesNotContain(after, p => Math.Abs(p.y - y0) < 4 * scale && p.x > x0 + 20 * scale && p.x < x1 - 20 * scale);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
        }
    }
}
