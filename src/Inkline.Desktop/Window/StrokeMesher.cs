using System.Numerics;

namespace Inkline.Desktop;

/// <summary>
/// A thick polyline with round joins and caps, as triangles: a quad per segment, mitred into the next
/// at gentle turns, and at sharper ones only the wedge the two quads leave open on the outer side (not
/// a whole disc, which would triple the pixels drawn), with a one-pixel soft fringe along every outer
/// edge. Points closer to the chord than
/// a fraction of a pixel are dropped first, so a slowly drawn stroke of hundreds of points costs what
/// its shape needs.
/// </summary>
internal static class StrokeMesher
{
    [ThreadStatic] static List<int>? keptCache;
    [ThreadStatic] static Stack<(int, int)>? stackCache;

    /// <param name="points">The polyline, in the tessellator's space.</param>
    /// <param name="widthAt">Full width at a fraction 0..1 along the points.</param>
    /// <param name="colorAt">Colour at a fraction 0..1 along the points.</param>
    public static void Build(Tessellator tess, ReadOnlySpan<Vector2> points, Func<float, float> widthAt, Func<float, Rgba> colorAt)
    {
        int n = points.Length;
        var w = new float[n];
        var c = new Rgba[n];
        for (int i = 0; i < n; i++)
        {
            float t = n > 1 ? i / (float)(n - 1) : 0;
            w[i] = widthAt(t);
            c[i] = colorAt(t);
        }
        Build(tess, points, w, c);
    }

    /// <summary>The stroke through <paramref name="points"/> with a full width and a colour at each point.</summary>
    public static void Build(Tessellator tess, ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<Rgba> colors)
    {
        int n = points.Length;
        if (n == 0) return;
        var kept = Simplify(points, tess.tolerance);
        var buf = tess.buffer;
        float h = tess.fringe / 2;

        if (kept.Count == 1)
        {
            DiscWithFringe(tess, points[kept[0]], widths[kept[0]] / 2, colors[kept[0]]);
            return;
        }

        int m = kept.Count;
        Span<Vector2> p = m <= 512 ? stackalloc Vector2[m] : new Vector2[m];
        Span<float> hw = m <= 512 ? stackalloc float[m] : new float[m];
        var col = new Rgba[m];
        for (int i = 0; i < m; i++)
        {
            p[i] = points[kept[i]];
            hw[i] = MathF.Max(widths[kept[i]] / 2, 0);
            col[i] = colors[kept[i]];
        }

        // Gentle turns are mitred: both segments share the corner's offsets, with no wedge to fill.
        // Sharper ones keep square segment ends and get a round wedge on their outer side.
        const float MitreCos = 0.95f; // cos of half the largest mitred turn (about 36°)
        var dirs = new Vector2[m - 1];
        for (int i = 0; i + 1 < m; i++) dirs[i] = Vector2.Normalize(p[i + 1] - p[i]);
        var mitre = new Vector2?[m];
        for (int i = 1; i + 1 < m; i++)
        {
            var n0 = new Vector2(-dirs[i - 1].Y, dirs[i - 1].X);
            var n1 = new Vector2(-dirs[i].Y, dirs[i].X);
            var sum = n0 + n1;
            if (sum.LengthSquared() < 1e-12f) continue;
            var nm = Vector2.Normalize(sum);
            float cos = Vector2.Dot(nm, n1);
            if (cos >= MitreCos) mitre[i] = nm / cos;
        }

        for (int i = 0; i + 1 < m; i++)
        {
            var nl = new Vector2(-dirs[i].Y, dirs[i].X);
            var sa = mitre[i] ?? nl;
            var sb = mitre[i + 1] ?? nl;
            var a = p[i];
            var b = p[i + 1];
            float ia = MathF.Max(hw[i] - h, 0), ib = MathF.Max(hw[i + 1] - h, 0);
            float oa = hw[i] + h, ob = hw[i + 1] + h;
            Rgba ca = col[i], cb = col[i + 1];
            Rgba za = ca with { a = 0 }, zb = cb with { a = 0 };
            buf.Quad(V(a + sa * ia, ca), V(b + sb * ib, cb), V(b - sb * ib, cb), V(a - sa * ia, ca));
            buf.Quad(V(a + sa * ia, ca), V(b + sb * ib, cb), V(b + sb * ob, zb), V(a + sa * oa, za));
            buf.Quad(V(a - sa * ia, ca), V(b - sb * ib, cb), V(b - sb * ob, zb), V(a - sa * oa, za));
        }

        // Round caps: half discs facing away from the stroke.
        var d0 = dirs[0];
        Arc(tess, p[0], hw[0], col[0], MathF.Atan2(d0.X, -d0.Y), MathF.PI);
        var dl = dirs[m - 2];
        Arc(tess, p[m - 1], hw[m - 1], col[m - 1], MathF.Atan2(-dl.X, dl.Y), MathF.PI);

        // Round joins: the wedge on the outer side of each sharper turn.
        for (int i = 1; i + 1 < m; i++)
        {
            if (mitre[i] is not null) continue;
            var dPrev = dirs[i - 1];
            var dNext = dirs[i];
            float turn = MathF.Atan2(dPrev.X * dNext.Y - dPrev.Y * dNext.X, Vector2.Dot(dPrev, dNext));
            if (MathF.Abs(turn) * (hw[i] + h) < tess.tolerance * 0.5f) continue;
            // A left turn opens on the right side, a right turn on the left.
            var startN = turn > 0 ? new Vector2(dPrev.Y, -dPrev.X) : new Vector2(-dPrev.Y, dPrev.X);
            Arc(tess, p[i], hw[i], col[i], MathF.Atan2(startN.Y, startN.X), turn);
        }
    }

    /// <summary>A pie slice of radius <paramref name="r"/> from angle <paramref name="start"/> over <paramref name="sweep"/>, soft along its arc.</summary>
    static void Arc(Tessellator tess, Vector2 c, float r, Rgba color, float start, float sweep)
    {
        var buf = tess.buffer;
        float h = tess.fringe / 2;
        float ri = MathF.Max(r - h, 0), ro = r + h;
        int seg = tess.ArcSegments(ro, sweep);
        var cv = V(c, color);
        var clear = color with { a = 0 };
        var prevDir = new Vector2(MathF.Cos(start), MathF.Sin(start));
        for (int k = 1; k <= seg; k++)
        {
            float a = start + sweep * k / seg;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            buf.Triangle(cv, V(c + prevDir * ri, color), V(c + dir * ri, color));
            buf.Quad(V(c + prevDir * ri, color), V(c + dir * ri, color), V(c + dir * ro, clear), V(c + prevDir * ro, clear));
            prevDir = dir;
        }
    }

    static void DiscWithFringe(Tessellator tess, Vector2 c, float r, Rgba color) => Arc(tess, c, r, color, 0, MathF.Tau);

    static Vertex V(Vector2 p, Rgba c) => new(p.X, p.Y, 0, 0, c);

    /// <summary>
    /// The indices of the points to keep: no two equal neighbours, and nothing that lies within
    /// <paramref name="tolerance"/> of the line through its kept neighbours (Ramer–Douglas–Peucker).
    /// </summary>
    public static List<int> Simplify(ReadOnlySpan<Vector2> points, float tolerance)
    {
        var kept = keptCache ??= [];
        kept.Clear();
        int n = points.Length;
        if (n == 0) return kept;
        // Drop repeats first: RDP needs distinct ends.
        var distinct = new List<int>(n) { 0 };
        float eps2 = MathF.Max(tolerance * tolerance * 0.01f, 1e-12f);
        for (int i = 1; i < n; i++)
            if (Vector2.DistanceSquared(points[i], points[distinct[^1]]) > eps2) distinct.Add(i);
        if (distinct.Count <= 2)
        {
            kept.AddRange(distinct);
            return kept;
        }
        var keep = new bool[distinct.Count];
        keep[0] = keep[^1] = true;
        var stack = stackCache ??= new Stack<(int, int)>();
        stack.Clear();
        stack.Push((0, distinct.Count - 1));
        float tol2 = tolerance * tolerance;
        while (stack.Count > 0)
        {
            var (lo, hi) = stack.Pop();
            if (hi - lo < 2) continue;
            var a = points[distinct[lo]];
            var b = points[distinct[hi]];
            float best = -1;
            int bestK = -1;
            for (int k = lo + 1; k < hi; k++)
            {
                float d2 = SegmentDistanceSquared(points[distinct[k]], a, b);
                if (d2 > best) { best = d2; bestK = k; }
            }
            if (best > tol2)
            {
                keep[bestK] = true;
                stack.Push((lo, bestK));
                stack.Push((bestK, hi));
            }
        }
        for (int i = 0; i < distinct.Count; i++)
            if (keep[i]) kept.Add(distinct[i]);
        return kept;
    }

    static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}
