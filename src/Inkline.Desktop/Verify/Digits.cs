using System.Numerics;
using Inkline.Engine;
using Inkline.Engine.Imaging;

namespace Inkline.Desktop.Verify;

/// <summary>
/// Just enough lettering for the critic's plot, drawn as strokes with the engine's rasteriser: digits, a
/// point, a minus and the capitals of its axis names. Glyphs live in a box one unit wide and 1.6 high, y down.
/// </summary>
static class Digits
{
    static readonly Dictionary<char, float[][]> Glyphs = new()
    {
        ['0'] = [[0, 0, 1, 0, 1, 1.6f, 0, 1.6f, 0, 0]],
        ['1'] = [[0.2f, 0.3f, 0.55f, 0, 0.55f, 1.6f], [0.15f, 1.6f, 0.95f, 1.6f]],
        ['2'] = [[0, 0, 1, 0, 1, 0.8f, 0, 0.8f, 0, 1.6f, 1, 1.6f]],
        ['3'] = [[0, 0, 1, 0, 1, 1.6f, 0, 1.6f], [0.2f, 0.8f, 1, 0.8f]],
        ['4'] = [[0, 0, 0, 0.8f, 1, 0.8f], [1, 0, 1, 1.6f]],
        ['5'] = [[1, 0, 0, 0, 0, 0.8f, 1, 0.8f, 1, 1.6f, 0, 1.6f]],
        ['6'] = [[1, 0, 0, 0, 0, 1.6f, 1, 1.6f, 1, 0.8f, 0, 0.8f]],
        ['7'] = [[0, 0, 1, 0, 0.4f, 1.6f]],
        ['8'] = [[0, 0, 1, 0, 1, 1.6f, 0, 1.6f, 0, 0], [0, 0.8f, 1, 0.8f]],
        ['9'] = [[1, 0.8f, 0, 0.8f, 0, 0, 1, 0, 1, 1.6f, 0, 1.6f]],
        ['.'] = [[0.45f, 1.5f, 0.55f, 1.5f]],
        ['-'] = [[0.15f, 0.8f, 0.85f, 0.8f]],
        ['L'] = [[0, 0, 0, 1.6f, 1, 1.6f]],
        ['E'] = [[1, 0, 0, 0, 0, 1.6f, 1, 1.6f], [0, 0.8f, 0.75f, 0.8f]],
        ['V'] = [[0, 0, 0.5f, 1.6f, 1, 0]],
        ['D'] = [[0, 0, 0.6f, 0, 1, 0.4f, 1, 1.2f, 0.6f, 1.6f, 0, 1.6f, 0, 0]],
        ['I'] = [[0.5f, 0, 0.5f, 1.6f], [0.15f, 0, 0.85f, 0], [0.15f, 1.6f, 0.85f, 1.6f]],
        ['F'] = [[1, 0, 0, 0, 0, 1.6f], [0, 0.8f, 0.75f, 0.8f]],
        ['C'] = [[1, 0, 0, 0, 0, 1.6f, 1, 1.6f]],
        ['U'] = [[0, 0, 0, 1.6f, 1, 1.6f, 1, 0]],
        ['T'] = [[0, 0, 1, 0], [0.5f, 0, 0.5f, 1.6f]],
        ['Y'] = [[0, 0, 0.5f, 0.8f, 1, 0], [0.5f, 0.8f, 0.5f, 1.6f]],
    };

    /// <summary>Draws <paramref name="text"/> with its top at <paramref name="y"/>, <paramref name="height"/> pixels tall.</summary>
    public static void Draw(Painter p, string text, float x, float y, float height, Color colour, bool centred, bool rightAligned = false)
    {
        float unit = height / 1.6f, advance = unit * 1.5f;
        float width = text.Length * advance - unit * 0.5f;
        float left = centred ? x - width / 2 : rightAligned ? x - width : x;
        for (int i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(text[i], out var strokes)) continue;
            float gx = left + i * advance;
            foreach (var s in strokes)
            {
                var pts = new List<Vector2>();
                for (int k = 0; k + 1 < s.Length; k += 2) pts.Add(new Vector2(gx + s[k] * unit, y + s[k + 1] * unit));
                p.Fill(Shape.Polyline(pts, MathF.Max(1.5f, height / 9)), colour);
            }
        }
    }
}
