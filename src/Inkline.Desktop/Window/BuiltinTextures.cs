using Inkline.Engine;

namespace Inkline.Desktop;

/// <summary>
/// Small pictures the host draws particles with: a disc and a five-pointed star, white with smooth
/// (supersampled) edges, so that each particle is one textured quad — on software GL a quad costs a
/// fraction of a tessellated disc. Mipmaps keep them smooth at any size.
/// </summary>
internal static class BuiltinTextures
{
    public const int Size = 64;

    public static readonly Texture2D Disc = Make("particle disc", (x, y) => x * x + y * y <= 1);

    /// <summary>The star's tips reach the edge; its inner corners lie at 0.45 of that radius, as drawn stars do.</summary>
    public static readonly Texture2D Star = Make("particle star", InStar);

    static bool InStar(float x, float y)
    {
        // Point up; a point is inside if it lies inside the star's polygon (even-odd over its ten edges).
        Span<float> px = stackalloc float[10];
        Span<float> py = stackalloc float[10];
        for (int k = 0; k < 10; k++)
        {
            float a = MathF.PI / 2 + k * MathF.PI / 5;
            float r = k % 2 == 0 ? 1f : 0.45f;
            px[k] = r * MathF.Cos(a);
            py[k] = r * MathF.Sin(a);
        }
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
            if ((py[i] > y) != (py[j] > y) && x < (px[j] - px[i]) * (y - py[i]) / (py[j] - py[i]) + px[i]) inside = !inside;
        return inside;
    }

    static Texture2D Make(string name, Func<float, float, bool> inside)
    {
        const int ss = 4;
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        // Pixel samples mapped to -1..1 with a pixel of margin, y up.
                        float u = ((x + (sx + 0.5f) / ss) / Size * 2 - 1) * (Size / (Size - 2f));
                        float v = -(((y + (sy + 0.5f) / ss) / Size * 2 - 1) * (Size / (Size - 2f)));
                        if (inside(u, v)) hits++;
                    }
                int i = (y * Size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(hits * 255 / (ss * ss));
            }
        return new Texture2D(name, Size, Size, px);
    }
}
