using System.Numerics;

namespace Inkline.Game;

/// <summary>
/// Rounds a quickly drawn stroke: a fast finger leaves its samples far apart, and joining them straight
/// turns a circle into a polygon. Between two samples further apart than <see cref="MinGap"/> this puts
/// points on a centripetal Catmull-Rom curve through the samples (it never overshoots or loops on uneven
/// spacing), about every <see cref="Step"/>. Close samples, as a slow hand makes, are left as they are.
/// </summary>
public static class StrokeSmoothing
{
    public const float MinGap = 0.2f;
    public const float Step = 0.08f;
    public const int MaxInserted = 12;

    /// <summary>
    /// The points that go between <paramref name="p1"/> and <paramref name="p2"/> (both excluded), with
    /// <paramref name="p0"/> before and <paramref name="p3"/> after them; null ends repeat their neighbour.
    /// </summary>
    public static void Between(Vector2? p0, Vector2 p1, Vector2 p2, Vector2? p3, List<Vector2> into)
    {
        float gap = Vector2.Distance(p1, p2);
        if (gap <= MinGap) return;
        // Missing or coincident neighbours are mirrored, so the end of a stroke curves as little as it can.
        var a = p0 is { } q0 && Vector2.DistanceSquared(q0, p1) > 1e-10f ? q0 : 2 * p1 - p2;
        var d = p3 is { } q3 && Vector2.DistanceSquared(q3, p2) > 1e-10f ? q3 : 2 * p2 - p1;
        float t0 = 0;
        float t1 = t0 + MathF.Sqrt(Vector2.Distance(a, p1));
        float t2 = t1 + MathF.Sqrt(gap);
        float t3 = t2 + MathF.Sqrt(Vector2.Distance(p2, d));
        int n = Math.Min(MaxInserted, (int)MathF.Ceiling(gap / Step) - 1);
        for (int i = 1; i <= n; i++)
        {
            float t = t1 + (t2 - t1) * i / (n + 1);
            var a1 = Lerp(a, p1, t0, t1, t);
            var a2 = Lerp(p1, p2, t1, t2, t);
            var a3 = Lerp(p2, d, t2, t3, t);
            var b1 = Lerp(a1, a2, t0, t2, t);
            var b2 = Lerp(a2, a3, t1, t3, t);
            into.Add(Lerp(b1, b2, t1, t2, t));
        }
    }

    static Vector2 Lerp(Vector2 a, Vector2 b, float ta, float tb, float t) =>
        tb - ta < 1e-12f ? a : a * ((tb - t) / (tb - ta)) + b * ((t - ta) / (tb - ta));
}
