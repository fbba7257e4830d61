/*
 * Takes a screenshot of the first level through the command line and checks the colours where the
 * two balls should be. The expected places come from a second, windowless game stepped for the
 * same 45 frames, so the test relies on both runs moving the balls alike.
 */
using Inkline.Engine.Imaging;

namespace Inkline.Tests;

[Collection("console")]
public class LevelWindowTests
{
    /// <summary>Mean colour of a small patch around a pixel.</summary>
    static (double r, double g, double b) Patch(int w, byte[] rgba, int cx, int cy)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = cy - 4; y <= cy + 4; y++)
            for (int x = cx - 4; x <= cx + 4; x++)
            {
                // Four bytes per pixel, row by row: at width 540, pixel (10, 2) starts at byte (2
                // * 540 + 10) * 4 = 4360. The centre must lie at least 4 pixels inside the image.
                int i = (y * w + x) * 4;
                r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2];
                n++;
            }
        return (r / n, g / n, b / n);
    }

    [DisplayFact]
    public void The_first_level_draws_its_two_balls_where_they_rest()
    {
        using var dir = new TempDir();
        var file = dir.File("level.png");
        int code = Cli.Run(["screenshot", "--scene", "SampleScene", "--frames", "45", "--out", file, "--data-dir", dir.path, "--size", "540x960"]);
        Assert.Equal(0, code);
        var (w, h, rgba) = Png.Decode(File.ReadAllBytes(file));
        Assert.Equal((540, 960), (w, h));

        // Same world-to-pixel mapping as the camera: 10 units of height over 960 pixels.
        using var g = new TestGame().Start("SampleScene");
        g.Frames(45);
        var cam = g.runtime.scene.mainCamera!;
        (int x, int y) Pixel(string name)
        {
            var p = cam.WorldToScreenPoint(g.Object(name).transform.position);
            // Screen height grows upwards while image rows grow downwards, hence the subtraction:
            // a height of 240 becomes row 720.
            return ((int)MathF.Round(p.X / 540f * w), (int)MathF.Round(h - p.Y / 960f * h));
        }
        var (px, py) = Pixel("Pink Ball");
        var (bx, by) = Pixel("Blue Ball");
        var pink = Patch(w, rgba, px, py);
        var blue = Patch(w, rgba, bx, by);
        // The checks compare channels with wide margins, so shading does not matter.
        Assert.True(pink.r > 180 && pink.r > pink.g + 60 && pink.b > pink.g, $"pink ball at ({px}, {py}) looks like {pink}");
        Assert.True(blue.b > 180 && blue.b > blue.r + 60, $"blue ball at ({bx}, {by}) looks like {blue}");
    }
}
