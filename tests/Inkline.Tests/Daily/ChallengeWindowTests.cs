using System.Diagnostics;
using System.Globalization;
using Inkline.Engine.Imaging;

namespace Inkline.Tests;

/// <summary>The first challenge in the real window, steered with the real keyboard and mouse.</summary>
[Collection("console")]
public class ChallengeWindowTests
{
    static string Run(string tool, params string[] args) => DesktopTools.Run(tool, args);
    static string S(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The centre of the pink ball's own colour between two rows of the picture (the stick's pink knob lies below them), or null.</summary>
    static (float x, float y)? Pink(string png, int top, int bottom)
    {
        var (w, h, rgba) = Png.Decode(File.ReadAllBytes(png));
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = Math.Max(0, top); y < Math.Min(h, bottom); y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                int r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
                if (r > 225 && g is > 60 and < 125 && b is > 125 and < 190) { sx += x; sy += y; n++; }
            }
        return n < 40 ? null : ((float)(sx / n), (float)(sy / n));
    }

    [PointerShotFact]
    public void The_arrow_keys_and_a_drag_on_the_stick_both_steer_the_pink_ball()
    {
        using var data = new TempDir();
        var psi = GameProcess.Info("play", "--scene", "DC", "--data-dir", data.path, "--ads", "off", "--offline");
        using var game = Process.Start(psi)!;
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, e) => { if (e.Data is { } line) errors.Enqueue(line); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var shots = Directory.CreateTempSubdirectory("inkline-challenge-window-").FullName; // one per run: suites side by side must not share pictures
        try
        {
            var found = DesktopTools.WaitForWindow(game, TimeSpan.FromSeconds(30));
            Assert.False(game.HasExited, "the game closed before its window opened: " + string.Join(" | ", errors));
            Assert.True(found is not null, "the game's window did not show within 30 s");
            var (window, w, h) = found.Value;
            Thread.Sleep(1500); // the challenge is up and the pink ball has settled on the floor
            float scale = MathF.Min(w / 540f, h / 960f), unit = 96 * scale;
            // Between the top bar and the floor of the first screen (the stick's knob is pink too, and lies below).
            int top = (int)(h / 2f - 380 * scale), bottom = (int)(h / 2f + 235 * scale);

            string Shot(string name)
            {
                var file = Path.Combine(shots, name + ".png");
                Run("import", "-window", window, "PNG32:" + file);
                return file;
            }

            var start = Shot("start");
            var before = Pink(start, top, bottom);
            Assert.True(before is not null, $"no pink ball in the window; see {start}");

            // Right arrow held for most of a second: the ball rolls right along the floor to the wall in the middle.
            Run("xdotool", "windowfocus", "--sync", window);
            Run("xdotool", "keydown", "Right");
            Thread.Sleep(600);
            Run("xdotool", "keyup", "Right");
            Thread.Sleep(300);
            var keyed = Shot("after-keys");
            var afterKeys = Pink(keyed, top, bottom);
            Assert.True(afterKeys is not null, $"the pink ball is gone after the arrow key; see {keyed}");
            Assert.True(afterKeys.Value.x > before.Value.x + unit, $"the right arrow moved the ball from x {before.Value.x:0} to {afterKeys.Value.x:0} px (a unit is {unit:0} px); see {start} and {keyed}");
            Assert.InRange(afterKeys.Value.y, before.Value.y - unit / 2, before.Value.y + unit / 2);

            // The mouse drags the stick's knob up from its centre: the ball rises.
            float cx = w / 2f, cy = h / 2f + 350 * scale;
            Run("xdotool", "mousemove", "--window", window, S(cx), S(cy));
            Thread.Sleep(100);
            Run("xdotool", "mousedown", "1");
            Thread.Sleep(150);
            for (int i = 1; i <= 5; i++)
            {
                Run("xdotool", "mousemove", "--window", window, S(cx), S(cy - 20 * i * scale));
                Thread.Sleep(60);
            }
            Thread.Sleep(350);
            var dragged = Shot("after-drag");
            Run("xdotool", "mouseup", "1");
            var afterDrag = Pink(dragged, top, bottom);
            Assert.True(afterDrag is not null, $"the pink ball is gone after the drag; see {dragged}");
            Assert.True(afterDrag.Value.y < afterKeys.Value.y - unit, $"dragging the stick up moved the ball from y {afterKeys.Value.y:0} to {afterDrag.Value.y:0} px; see {dragged}");
            Assert.False(game.HasExited, "the game closed while steering: " + string.Join(" | ", errors));
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
        }
    }
}
