using System.Numerics;
using Inkline.Engine;
using Inkline.Engine.Imaging;

namespace Inkline.Game.Art;

/// <summary>The drawing habits shared by all of the game's pictures: wobbly ink outlines, pencil hatching,
/// glossy shines, and the sizes that turn pixels into world units.</summary>
static class ArtKit
{
    /// <summary>Ball pictures are 256 px for 0.6 world units (radius 0.3).</summary>
    public const float BallPixelsPerUnit = 256f / 0.6f;

    public static Sprite ToSprite(this Painter p, string name, float pixelsPerUnit, Vector2? pivot = null) =>
        new(name, p.ToTexture(name), pixelsPerUnit, pivot);

    /// <summary>A catalogue entry for a large picture made as strips of whole 8-row tiles that Register
    /// paints at the same time; the joined strips are the same pixels as one painter would make.</summary>
    public static GameResources.Entry Striped(string path, int width, int height, int strips, Action<Painter> draw, Func<byte[], object> wrap)
    {
        int step = ((height + strips - 1) / strips + 7) / 8 * 8;
        var parts = new List<Func<object>>();
        for (int y0 = 0; y0 < height; y0 += step)
        {
            int top = y0, h = Math.Min(step, height - y0);
            parts.Add(() =>
            {
                var p = new Painter(width, h, null, top);
                draw(p);
                return p.ToRgba();
            });
        }
        object Join(object[] made)
        {
            var rgba = new byte[width * height * 4];
            int at = 0;
            foreach (byte[] strip in made)
            {
                strip.CopyTo(rgba, at);
                at += strip.Length;
            }
            return wrap(rgba);
        }
        return new(path, () => Join([.. parts.Select(p => p())]), [.. parts], Join);
    }

    public static Color A(this Color c, float alpha) => c with { a = c.a * alpha };

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>An ink line along the shape's edge, slightly unsteady as if drawn by hand.</summary>
    public static void InkOutline(Painter p, Shape s, float width, int seed, Color? color = null, float wobble = -1) =>
        p.Fill(s.Outline(width).Wobble(wobble >= 0 ? wobble : width * 0.16f, 26f, seed), color ?? Palette.Ink);

    /// <summary>An ink stroke along a path (round caps), hand-drawn.</summary>
    public static void InkLine(Painter p, IReadOnlyList<Vector2> points, float width, int seed, Color? color = null, float? endWidth = null) =>
        p.Fill(Shape.Polyline(points, width, endWidth).Wobble(width * 0.12f, 22f, seed), color ?? Palette.Ink);

    /// <summary>Pencil hatching over <paramref name="region"/>: parallel wobbly strokes.</summary>
    public static void Hatch(Painter p, Shape region, int seed, float spacing = 10f, float width = 2.4f, float angle = 45f, Color? color = null, float opacity = 1f) =>
        p.Fill(Shape.Stripes(angle, spacing, width).Wobble(0.9f, 14f, seed).Intersect(region), color ?? Palette.Ink.A(0.16f), 1f, opacity);

    /// <summary>The glossy highlight at the upper left of a round body.</summary>
    public static void Shine(Painter p, float cx, float cy, float r, float strength = 0.85f)
    {
        var big = Shape.Ellipse(cx - r * 0.40f, cy - r * 0.50f, r * 0.24f, r * 0.12f).Rotate(-38, cx - r * 0.40f, cy - r * 0.50f);
        p.Fill(big, Color.white.A(strength));
        p.Fill(Shape.Circle(cx - r * 0.66f, cy - r * 0.20f, r * 0.055f), Color.white.A(strength * 0.9f));
    }

    /// <summary>A shaded round body: radial gradient lit from the upper left, hatching on the shadow
    /// side and an ink rim that stays inside radius <paramref name="r"/>.</summary>
    public static void RoundBody(Painter p, float cx, float cy, float r, Color light, Color mid, Color dark, int seed, bool hatch = true, float rim = 7f)
    {
        var disc = Shape.Circle(cx, cy, r - rim * 0.5f);
        p.Fill(disc, Paint.Radial(cx - r * 0.35f, cy - r * 0.40f, r * 1.55f,
            new Gradient(new Gradient.Key(0, light), new Gradient.Key(0.42f, mid), new Gradient.Key(1, dark))));
        if (hatch)
        {
            var crescent = disc.Subtract(Shape.Circle(cx - r * 0.26f, cy - r * 0.30f, r * 1.0f));
            Hatch(p, crescent, seed, spacing: r * 0.085f, width: r * 0.02f);
        }
    }

    /// <summary>The ink rim of a round body.</summary>
    public static void Rim(Painter p, float cx, float cy, float r, int seed, float rim = 7f) =>
        InkOutline(p, Shape.Circle(cx, cy, r - rim * 0.5f - 0.6f), rim, seed, wobble: 0.7f);

    /// <summary>Points on an ellipse arc, angles in degrees clockwise from +x (y down).</summary>
    public static List<Vector2> ArcPoints(float cx, float cy, float rx, float ry, float fromDeg, float toDeg, int steps = 24)
    {
        var pts = new List<Vector2>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            pts.Add(new(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry));
        }
        return pts;
    }

    /// <summary>A friendly face: two eyes with glints, a smile and rosy cheeks, sized by the ball radius.</summary>
    public static void Face(Painter p, float cx, float cy, float r, int seed, float eyeSpread = 0.25f, float eyeY = -0.10f, bool blush = true)
    {
        float ex = r * eyeSpread, ey = cy + r * eyeY;
        foreach (int s in new[] { -1, 1 })
        {
            p.Fill(Shape.Ellipse(cx + s * ex, ey, r * 0.075f, r * 0.11f), Palette.Ink);
            p.Fill(Shape.Circle(cx + s * ex - r * 0.02f, ey - r * 0.04f, r * 0.03f), Color.white);
            if (blush) p.Fill(Shape.Ellipse(cx + s * r * 0.46f, cy + r * 0.14f, r * 0.13f, r * 0.075f), Palette.Blush.A(0.42f), 6f);
        }
        InkLine(p, ArcPoints(cx, cy + r * 0.02f, r * 0.20f, r * 0.17f, 30, 150, 16), r * 0.055f, seed + 7);
    }

    /// <summary>A rounded five-point star (shrink the sharp star, then grow it back round).</summary>
    public static Shape RoundStar(float cx, float cy, float outer, float inner, float round, int points = 5, float rot = -90) =>
        Shape.Star(cx, cy, outer - round * 1.6f, inner - round * 0.6f, points, rot).Grow(round);

    /// <summary>A four-point sparkle.</summary>
    public static Shape Sparkle(float cx, float cy, float r, float rot = 0) =>
        Shape.Star(cx, cy, r, r * 0.28f, 4, -90 + rot).Grow(r * 0.04f);

    /// <summary>A small deterministic random source for placing decorations.</summary>
    public sealed class Dice(int seed)
    {
        SynthNoise n = new(seed);
        public float Next() => n.NextFloat();
        public float Range(float lo, float hi) => lo + (hi - lo) * n.NextFloat();
    }
}
