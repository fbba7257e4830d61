using Raylib_cs;

namespace Inkline.Tests.Window;

/// <summary>A screenshot read back for pixel checks (raylib's PNG reader works without a window).</summary>
public sealed class Shot : IDisposable
{
    Raylib_cs.Image image;

    public Shot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"{path} is not a readable PNG");
    }

    public int width => image.Width;
    public int height => image.Height;

    public (int r, int g, int b) At(int x, int y)
    {
        var c = Raylib.GetImageColor(image, x, y);
        return (c.R, c.G, c.B);
    }

    /// <summary>Asserts the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public void AssertColor(int x, int y, string hex, int tolerance = 10, string what = "")
    {
        var want = Engine.Color.FromHex(hex);
        var (r, g, b) = At(x, y);
        int wr = (int)MathF.Round(want.r * 255), wg = (int)MathF.Round(want.g * 255), wb = (int)MathF.Round(want.b * 255);
        bool ok = Math.Abs(r - wr) <= tolerance && Math.Abs(g - wg) <= tolerance && Math.Abs(b - wb) <= tolerance;
        Assert.True(ok, $"{what} pixel ({x}, {y}) is ({r}, {g}, {b}), expected {hex} ({wr}, {wg}, {wb}) ±{tolerance}");
    }

    public void Dispose() => Raylib.UnloadImage(image);
}
