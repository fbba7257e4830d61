/*
 * Holds a box as two corners and combines boxes by taking the smaller or larger of each edge; each
 * operation returns a new value.
 */
namespace Inkline.Engine.Imaging;

/// <summary>An axis-aligned box in pixel coordinates (x right, y down), used for shape bounds.</summary>
public readonly record struct RectF(float x0, float y0, float x1, float y1)
{
    /// <summary>
    /// Inverted extremes make this the neutral start for Union: the other box's edges win.
    /// </summary>
    public static readonly RectF Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
    /// <summary>
    /// Quartered so that Width and Height stay finite.
    /// </summary>
    public static readonly RectF Infinite = new(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 4, float.MaxValue / 4);

    public bool IsEmpty => x1 <= x0 || y1 <= y0;
    public float Width => x1 - x0;
    public float Height => y1 - y0;

    public RectF Inflate(float d) => new(x0 - d, y0 - d, x1 + d, y1 + d);
    public RectF Union(RectF o) => new(MathF.Min(x0, o.x0), MathF.Min(y0, o.y0), MathF.Max(x1, o.x1), MathF.Max(y1, o.y1));
    public RectF Intersect(RectF o) => new(MathF.Max(x0, o.x0), MathF.Max(y0, o.y0), MathF.Min(x1, o.x1), MathF.Min(y1, o.y1));
    public RectF Offset(float dx, float dy) => new(x0 + dx, y0 + dy, x1 + dx, y1 + dy);

    /// <summary>
    /// No points give Empty; a single point gives a zero-size box, for which IsEmpty is true.
    /// </summary>
    public static RectF Around(ReadOnlySpan<System.Numerics.Vector2> points)
    {
        var r = Empty;
        foreach (var p in points) r = r.Union(new RectF(p.X, p.Y, p.X, p.Y));
        return r;
    }
}
