using System.Numerics;
using Inkline.Engine;
using Inkline.Engine.Imaging;

namespace Inkline.Game.Art;

/// <summary>
/// Hand-written digits drawn as ink strokes, so badges and tags can carry numbers without a font file.
/// Glyphs live in a 10 × 14 box; <see cref="Draw"/> scales and centres a string of digits.
/// </summary>
static class InkFont
{
    static readonly Dictionary<char, List<Vector2>[]> Glyphs = Build();

    static Dictionary<char, List<Vector2>[]> Build()
    {
        static List<Vector2> P(params float[] xy)
        {
            var l = new List<Vector2>();
            for (int i = 0; i < xy.Length; i += 2) l.Add(new(xy[i], xy[i + 1]));
            return l;
        }
        static List<Vector2> Arc(float cx, float cy, float rx, float ry, float a0, float a1) => ArtKit.ArcPoints(cx, cy, rx, ry, a0, a1, 28);
        static List<Vector2> Cat(List<Vector2> a, List<Vector2> b) => [.. a, .. b];
        return new()
        {
            ['0'] = [Arc(5, 7, 4.3f, 6.4f, -90, 275)],
            ['1'] = [P(2.2f, 3.4f, 5.8f, 0.6f, 5.8f, 13.4f)],
            ['2'] = [Cat(Arc(5, 4.5f, 4f, 3.9f, 195, 378), P(1.0f, 13.4f, 9.4f, 13.4f))],
            ['3'] = [Arc(4.8f, 3.7f, 3.8f, 3.2f, 205, 450), Arc(4.8f, 10.1f, 4.4f, 3.4f, 270, 520)],
            ['4'] = [P(7.2f, 13.4f, 7.2f, 0.6f, 0.8f, 9.6f, 9.6f, 9.6f)],
            ['5'] = [Cat(P(8.8f, 0.6f, 2.4f, 0.6f), Arc(5f, 9.2f, 4.3f, 4.3f, 226, 510))],
            ['6'] = [Cat(P(8.4f, 1.0f, 5.6f, 0.7f, 2.8f, 2.9f, 1.3f, 6.8f), Arc(5.1f, 9.8f, 3.9f, 3.6f, 190, 540))],
            ['7'] = [P(0.8f, 0.6f, 9.4f, 0.6f, 4.2f, 13.4f)],
            ['8'] = [Arc(5, 3.7f, 3.5f, 3.1f, 0, 360), Arc(5, 10.1f, 4.2f, 3.3f, 0, 360)],
            ['9'] = [Cat(Arc(5, 4.4f, 3.9f, 3.8f, 10, 372), P(8.7f, 8.6f, 6.8f, 12.4f, 3.2f, 13.4f, 1.6f, 12.6f))],
        };
    }

    /// <summary>Width of a string in glyph units (a glyph is 10 wide, digits 2 apart; "1" is narrower).</summary>
    static float Advance(char c) => c == '1' ? 8f : 12f;

    /// <summary>Draws <paramref name="text"/> (digits only) centred on (cx, cy), <paramref name="height"/> px tall.</summary>
    public static void Draw(Painter p, string text, float cx, float cy, float height, Color color, int seed, float weight = 0.16f, Color? outline = null)
    {
        float s = height / 14f;
        float total = 0;
        foreach (var c in text) total += Advance(c);
        total -= 2;
        float x = cx - total * s / 2;
        float y = cy - height / 2;
        var strokes = new List<Shape>();
        foreach (var c in text)
        {
            if (Glyphs.TryGetValue(c, out var g))
            {
                float ox = c == '1' ? -1.5f : 0;
                foreach (var line in g)
                {
                    var pts = line.Select(v => new Vector2(x + (v.X + ox) * s, y + v.Y * s)).ToList();
                    strokes.Add(Shape.Polyline(pts, height * weight));
                }
            }
            x += Advance(c) * s;
        }
        if (strokes.Count == 0) return;
        var all = Shape.UnionOf([.. strokes]).Wobble(height * 0.012f, height * 0.3f, seed);
        if (outline is { } o) p.Fill(all.Grow(height * 0.07f), o);
        p.Fill(all, color);
    }
}
