using System.Numerics;

namespace Inkline.Engine.Imaging;

/// <summary>What fills a shape at a pixel: a colour, a gradient or a picture. Samples are premultiplied RGBA.</summary>
public abstract class Paint
{
    public abstract Vector4 Sample(float x, float y);

    /// <summary>The one colour of a solid paint (premultiplied), so painters can skip sampling.</summary>
    public virtual bool IsSolid(out Vector4 color)
    {
        color = default;
        return false;
    }

    public static implicit operator Paint(Color c) => new SolidPaint(c);

    public static Paint Solid(Color c) => new SolidPaint(c);

    /// <summary>Colours along the line from (x0, y0) at 0 to (x1, y1) at 1, clamped beyond.</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, Gradient gradient) =>
        new LinearPaint(new(x0, y0), new(x1, y1), gradient);

    public static Paint Linear(float x0, float y0, float x1, float y1, Color from, Color to) =>
        Linear(x0, y0, x1, y1, Gradient.Of(from, to));

    /// <summary>Colours by distance from (cx, cy): 0 at the centre, 1 at radius <paramref name="r"/>.</summary>
    public static Paint Radial(float cx, float cy, float r, Gradient gradient) => new RadialPaint(new(cx, cy), r, gradient);

    public static Paint Radial(float cx, float cy, float r, Color inner, Color outer) =>
        Radial(cx, cy, r, Gradient.Of(inner, outer));

    /// <summary>A picture drawn into the box (x, y, w, h) with bilinear filtering; optionally repeated.</summary>
    public static Paint Image(Texture2D texture, float x, float y, float w, float h, bool repeat = false) =>
        new ImagePaint(texture, x, y, w, h, repeat);

    /// <summary>Colours by how far along the path the nearest point lies: 0 at its first point, 1 at its
    /// last (a brush stroke or trail coloured from tail to head).</summary>
    public static Paint AlongPath(IReadOnlyList<Vector2> points, Gradient gradient) => new PathPaint([.. points], gradient);

    /// <summary>Any function of the pixel centre, returning a straight-alpha colour.</summary>
    public static Paint Custom(Func<float, float, Color> f) => new CustomPaint(f);

    internal static Vector4 Premultiply(Color c) => new(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
}

sealed class SolidPaint(Color c) : Paint
{
    readonly Vector4 v = Premultiply(c);

    public override bool IsSolid(out Vector4 color)
    {
        color = v;
        return true;
    }

    public override Vector4 Sample(float x, float y) => v;
}

/// <summary>A gradient sampled once into a table, so painting does not walk the keys per pixel.</summary>
sealed class Ramp
{
    const int Size = 1024;
    readonly Vector4[] table = new Vector4[Size + 1];

    public Ramp(Gradient g)
    {
        for (int i = 0; i <= Size; i++) table[i] = Paint.Premultiply(g.Evaluate(i / (float)Size));
    }


    public Vector4 At(float t)
    {
        float u = Math.Clamp(t, 0f, 1f) * Size;
        int i = (int)u;
        if (i >= Size) return table[Size];
        return Vector4.Lerp(table[i], table[i + 1], u - i);
    }
}

sealed class LinearPaint(Vector2 a, Vector2 b, Gradient g) : Paint
{
    readonly Vector2 d = (b - a) / MathF.Max((b - a).LengthSquared(), 1e-9f);
    readonly Ramp ramp = new(g);
    public override Vector4 Sample(float x, float y) => ramp.At((x - a.X) * d.X + (y - a.Y) * d.Y);
}

sealed class RadialPaint(Vector2 c, float r, Gradient g) : Paint
{
    readonly Ramp ramp = new(g);
    readonly float inv = 1f / r;


    public override Vector4 Sample(float x, float y)
    {
        float dx = x - c.X, dy = y - c.Y;
        return ramp.At(MathF.Sqrt(dx * dx + dy * dy) * inv);
    }
}

sealed class CustomPaint(Func<float, float, Color> f) : Paint
{
    public override Vector4 Sample(float x, float y) => Premultiply(f(x, y));
}

sealed class ImagePaint(Texture2D t, float x, float y, float w, float h, bool repeat) : Paint
{
    public override Vector4 Sample(float px, float py)
    {
        float u = (px - x) / w * t.width - 0.5f, v = (py - y) / h * t.height - 0.5f;
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        return Vector4.Lerp(
            Vector4.Lerp(Texel(x0, y0), Texel(x0 + 1, y0), fx),
            Vector4.Lerp(Texel(x0, y0 + 1), Texel(x0 + 1, y0 + 1), fx), fy);
    }

    Vector4 Texel(int i, int j)
    {
        if (repeat)
        {
            i = ((i % t.width) + t.width) % t.width;
            j = ((j % t.height) + t.height) % t.height;
        }
        else
        {
            i = Math.Clamp(i, 0, t.width - 1);
            j = Math.Clamp(j, 0, t.height - 1);
        }
        int k = (j * t.width + i) * 4;
        var p = t.pixels;
        float a = p[k + 3] / 255f;
        return new(p[k] / 255f * a, p[k + 1] / 255f * a, p[k + 2] / 255f * a, a);
    }
}

sealed class PathPaint : Paint
{
    readonly Vector2[] pts;
    readonly float[] cumulative;
    readonly Ramp ramp;
    readonly SegmentGrid grid;

    public PathPaint(Vector2[] points, Gradient gradient)
    {
        ramp = new Ramp(gradient);
        pts = points.Length == 1 ? [points[0], points[0]] : points;
        cumulative = new float[pts.Length];
        for (int i = 1; i < pts.Length; i++) cumulative[i] = cumulative[i - 1] + Vector2.Distance(pts[i - 1], pts[i]);
        grid = new SegmentGrid(pts, _ => (0, 0), 64);
    }

    public override Vector4 Sample(float x, float y)
    {
        var p = new Vector2(x, y);
        float best = float.MaxValue, along = 0;
        foreach (int i in grid.Candidates(x, y))
        {
            float d = Shape.SegmentDistance(p, pts[i - 1], pts[i], out float t);
            if (d < best)
            {
                best = d;
                along = cumulative[i - 1] + (cumulative[i] - cumulative[i - 1]) * t;
            }
        }
        return ramp.At(cumulative[^1] > 0 ? along / cumulative[^1] : 0);
    }
}
