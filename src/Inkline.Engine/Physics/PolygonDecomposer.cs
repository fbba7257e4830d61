using Vector2 = System.Numerics.Vector2;

namespace Inkline.Engine;

/// <summary>
/// Cuts any closed path, concave or self-crossing, into convex pieces of at most eight vertices that the
/// physics accepts. The path is first split into simple loops at each crossing, since the physics
/// package's decomposers fail or crash on crossing input; each loop is then ear-clipped and the triangles
/// merged into convex pieces (done here: the package's ear clipper was the slowest part of a stroke).
/// </summary>
public static class PolygonDecomposer
{
    public const int MaxVertices = 8;
    public const float DefaultSimplifyTolerance = 0.005f;
    const float MinArea = 0.002f;

    /// <param name="simplifyTolerance">How far the thinned path may stray from the given one.</param>
    public static List<Vector2[]> ConvexPieces(IReadOnlyList<Vector2> path, float simplifyTolerance = DefaultSimplifyTolerance)
    {
        var result = new List<Vector2[]>();
        var clean = Dedupe(path);
        if (clean.Count < 3) return result;
        if (clean.Count <= MaxVertices && IsConvex(clean) && MathF.Abs(SignedArea(clean)) >= MinArea)
        {
            result.Add(SignedArea(clean) < 0 ? [.. Enumerable.Reverse(clean)] : [.. clean]);
            return result;
        }
        // Thinning first makes the crossing search and the ear clipping work on far fewer points; the
        // loops are thinned again after the cuts, which add points of their own.
        clean = Dedupe(Simplify(clean, simplifyTolerance));
        if (clean.Count < 3) return result;
        foreach (var loop in SimpleLoops(clean))
        {
            var simple = Simplify(loop, simplifyTolerance);
            if (simple.Count < 3 || MathF.Abs(SignedArea(simple)) < MinArea) continue;
            if (SignedArea(simple) < 0) simple.Reverse();
            foreach (var piece in ConvexCover(simple))
            {
                if (piece.Count < 3 || piece.Count > MaxVertices) continue;
                if (SignedArea(piece) < MinArea || !IsConvex(piece)) continue;
                result.Add([.. piece]);
            }
        }
        return result;
    }

    /// <summary>
    /// Convex pieces of at most <see cref="MaxVertices"/> vertices that together fill a simple loop given
    /// counter-clockwise: ear clipping, then each inner edge removed where the two pieces beside it make
    /// one that is still convex and small enough.
    /// </summary>
    static List<List<Vector2>> ConvexCover(List<Vector2> loop)
    {
        var pieces = EarClip(loop).Select(t => new List<int>(t)).ToList<List<int>?>();
        // Which piece holds each directed edge; an inner edge is held both ways.
        var owner = new Dictionary<(int, int), int>();
        for (int i = 0; i < pieces.Count; i++)
            for (int k = 0; k < 3; k++) owner[(pieces[i]![k], pieces[i]![(k + 1) % 3])] = i;
        var inner = owner.Keys.Where(e => e.Item1 < e.Item2 && owner.ContainsKey((e.Item2, e.Item1))).ToList();
        foreach (var (u, v) in inner)
        {
            if (!owner.TryGetValue((u, v), out int a) || !owner.TryGetValue((v, u), out int b) || a == b) continue;
            var pa = pieces[a]!;
            var pb = pieces[b]!;
            if (pa.Count + pb.Count - 2 > MaxVertices) continue;
            var joined = Join(pa, pb, u, v);
            if (!IsConvex(loop, joined)) continue;
            pieces[a] = joined;
            pieces[b] = null;
            owner.Remove((u, v));
            owner.Remove((v, u));
            for (int k = 0; k < joined.Count; k++) owner[(joined[k], joined[(k + 1) % joined.Count])] = a;
        }
        var result = new List<List<Vector2>>();
        foreach (var piece in pieces)
            if (piece is not null) result.Add(piece.Select(i => loop[i]).ToList());
        return result;
    }

    /// <summary>The union of piece a, holding u→v, and piece b, holding v→u.</summary>
    static List<int> Join(List<int> a, List<int> b, int u, int v)
    {
        int i = a.IndexOf(v);
        int j = b.IndexOf(u);
        var joined = new List<int>(a.Count + b.Count - 2);
        // a from v round to u, then b after u up to just before v.
        for (int k = 0; k < a.Count; k++) joined.Add(a[(i + k) % a.Count]);
        for (int k = 1; k < b.Count - 1; k++) joined.Add(b[(j + k) % b.Count]);
        return joined;
    }

    static bool IsConvex(List<Vector2> p, List<int> idx)
    {
        int n = idx.Count;
        for (int k = 0; k < n; k++)
        {
            var a = p[idx[k]];
            var b = p[idx[(k + 1) % n]];
            var c = p[idx[(k + 2) % n]];
            if ((b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X) < -1e-7f) return false;
        }
        return true;
    }

    /// <summary>Triangles (as indices) of a simple counter-clockwise loop. Collinear corners are dropped
    /// without a triangle; if rounding leaves no clean ear, the most convex corner is cut so it always ends.</summary>
    static List<int[]> EarClip(List<Vector2> p)
    {
        var result = new List<int[]>();
        var ring = Enumerable.Range(0, p.Count).ToList();
        float Cross(int a, int b, int c) => (p[b].X - p[a].X) * (p[c].Y - p[b].Y) - (p[b].Y - p[a].Y) * (p[c].X - p[b].X);
        bool Inside(int a, int b, int c, int q)
        {
            var pt = p[q];
            if (pt == p[a] || pt == p[b] || pt == p[c]) return false;
            float d1 = (p[b].X - p[a].X) * (pt.Y - p[a].Y) - (p[b].Y - p[a].Y) * (pt.X - p[a].X);
            float d2 = (p[c].X - p[b].X) * (pt.Y - p[b].Y) - (p[c].Y - p[b].Y) * (pt.X - p[b].X);
            float d3 = (p[a].X - p[c].X) * (pt.Y - p[c].Y) - (p[a].Y - p[c].Y) * (pt.X - p[c].X);
            return d1 >= 0 && d2 >= 0 && d3 >= 0;
        }
        int start = 0;
        while (ring.Count > 3)
        {
            int n = ring.Count;
            int cut = -1;
            for (int k = 0; k < n && cut < 0; k++)
            {
                int i = (start + k) % n;
                int a = ring[(i + n - 1) % n], b = ring[i], c = ring[(i + 1) % n];
                float cross = Cross(a, b, c);
                if (MathF.Abs(cross) < 1e-9f) { cut = i; break; } // collinear: no triangle, no change of shape
                if (cross < 0) continue;
                bool ear = true;
                for (int m = 0; m < n && ear; m++)
                {
                    int q = ring[m];
                    if (q == a || q == b || q == c) continue;
                    if (Inside(a, b, c, q)) ear = false;
                }
                if (ear) cut = i;
            }
            if (cut < 0)
            {
                float best = float.MinValue;
                for (int i = 0; i < n; i++)
                {
                    float cross = Cross(ring[(i + n - 1) % n], ring[i], ring[(i + 1) % n]);
                    if (cross > best) { best = cross; cut = i; }
                }
            }
            int pa = ring[(cut + n - 1) % n], pb = ring[cut], pc = ring[(cut + 1) % n];
            if (Cross(pa, pb, pc) > 1e-9f) result.Add([pa, pb, pc]);
            ring.RemoveAt(cut);
            start = cut % ring.Count;
        }
        if (Cross(ring[0], ring[1], ring[2]) > 1e-9f) result.Add([ring[0], ring[1], ring[2]]);
        return result;
    }

    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Count];
            a += u.X * v.Y - v.X * u.Y;
        }
        return a / 2;
    }

    public static bool IsConvex(IReadOnlyList<Vector2> p)
    {
        int sign = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Count];
            var c = p[(i + 2) % p.Count];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (MathF.Abs(cross) < 1e-7f) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return sign != 0;
    }

    static List<Vector2> Dedupe(IReadOnlyList<Vector2> path)
    {
        var list = new List<Vector2>(path.Count);
        foreach (var p in path)
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], p) > 1e-10f) list.Add(p);
        while (list.Count > 1 && Vector2.DistanceSquared(list[0], list[^1]) <= 1e-10f) list.RemoveAt(list.Count - 1);
        return list;
    }

    /// <summary>Splits a closed path into loops that do not cross themselves, cutting at every crossing.</summary>
    internal static List<List<Vector2>> SimpleLoops(List<Vector2> closed)
    {
        var loops = new List<List<Vector2>>();
        var work = new Stack<List<Vector2>>();
        work.Push(closed);
        int guard = 0;
        while (work.Count > 0 && guard++ < 10000)
        {
            var loop = work.Pop();
            if (FindTouch(loop, out int ti, out int tj))
            {
                // The path passes through one of its own points: two loops meet there.
                var first = loop.GetRange(ti, tj - ti);
                var second = loop.GetRange(tj, loop.Count - tj).Concat(loop.GetRange(0, ti)).ToList();
                if (first.Count >= 3) work.Push(first);
                if (second.Count >= 3) work.Push(second);
                continue;
            }
            if (!FindCrossing(loop, out int i, out int j, out var x))
            {
                loops.Add(loop);
                continue;
            }
            // Edges i→i+1 and j→j+1 cross at x: the loop becomes (x, i+1..j) and (x, j+1..i).
            var a = new List<Vector2> { x };
            for (int k = i + 1; k <= j; k++) a.Add(loop[k]);
            var b = new List<Vector2> { x };
            for (int k = j + 1; k < loop.Count + i + 1; k++) b.Add(loop[k % loop.Count]);
            if (a.Count >= 3) work.Push(Dedupe(a));
            if (b.Count >= 3) work.Push(Dedupe(b));
        }
        return loops;
    }

    static bool FindTouch(List<Vector2> p, out int ti, out int tj)
    {
        const float near = 1e-5f;
        // Points in order of x: only neighbours within "near" in x can coincide.
        var order = SortedBy(p.Count, i => p[i].X);
        int best_i = -1, best_j = -1;
        for (int a = 0; a < order.Length; a++)
        {
            for (int b = a + 1; b < order.Length && p[order[b]].X - p[order[a]].X < near; b++)
            {
                int i = Math.Min(order[a], order[b]), j = Math.Max(order[a], order[b]);
                if (j - i < 2 || (i == 0 && j == p.Count - 1)) continue;
                if (Vector2.DistanceSquared(p[i], p[j]) >= near * near) continue;
                // The same pair the plain scan of i, then j, would meet first, so the cuts do not depend on the sort.
                if (best_i < 0 || i < best_i || (i == best_i && j < best_j)) { best_i = i; best_j = j; }
            }
        }
        ti = Math.Max(best_i, 0);
        tj = Math.Max(best_j, 0);
        return best_i >= 0;
    }

    static bool FindCrossing(List<Vector2> p, out int ei, out int ej, out Vector2 at)
    {
        int n = p.Count;
        var minX = new float[n];
        var maxX = new float[n];
        for (int i = 0; i < n; i++)
        {
            float a = p[i].X, b = p[(i + 1) % n].X;
            minX[i] = MathF.Min(a, b);
            maxX[i] = MathF.Max(a, b);
        }
        // Sweep over x: only edges whose x ranges overlap can cross. Among all crossings take the one the
        // plain scan would meet first (lowest i, then lowest j), so the loops do not depend on the sort.
        var order = SortedBy(n, i => minX[i]);
        ei = ej = -1;
        at = default;
        for (int a = 0; a < n; a++)
        {
            int i0 = order[a];
            for (int b = a + 1; b < n && minX[order[b]] <= maxX[i0]; b++)
            {
                int i = Math.Min(i0, order[b]), j = Math.Max(i0, order[b]);
                if (j - i < 2 || (i == 0 && j == n - 1)) continue; // neighbours, also through the closing edge
                if (ei >= 0 && (i > ei || (i == ei && j > ej))) continue;
                if (SegmentsCross(p[i], p[(i + 1) % n], p[j], p[(j + 1) % n], out var x))
                {
                    ei = i;
                    ej = j;
                    at = x;
                }
            }
        }
        if (ei >= 0) return true;
        ei = ej = 0;
        return false;
    }

    static int[] SortedBy(int n, Func<int, float> key)
    {
        var order = new int[n];
        var keys = new float[n];
        for (int i = 0; i < n; i++) { order[i] = i; keys[i] = key(i); }
        Array.Sort(keys, order);
        return order;
    }

    static bool SegmentsCross(Vector2 p, Vector2 p2, Vector2 q, Vector2 q2, out Vector2 at)
    {
        var r = p2 - p;
        var s = q2 - q;
        float denom = r.X * s.Y - r.Y * s.X;
        at = default;
        if (MathF.Abs(denom) < 1e-12f) return false;
        var qp = q - p;
        float t = (qp.X * s.Y - qp.Y * s.X) / denom;
        float u = (qp.X * r.Y - qp.Y * r.X) / denom;
        const float e = 1e-6f;
        if (t <= e || t >= 1 - e || u <= e || u >= 1 - e) return false;
        at = p + t * r;
        return true;
    }

    /// <summary>Douglas–Peucker on a closed loop, without recursion.</summary>
    static List<Vector2> Simplify(List<Vector2> loop, float tolerance)
    {
        if (loop.Count <= 4 || tolerance <= 0) return loop;
        // Anchor at the first point and the point farthest from it, then thin both halves.
        int far = 0;
        float best = -1;
        for (int i = 1; i < loop.Count; i++)
        {
            float d = Vector2.DistanceSquared(loop[0], loop[i]);
            if (d > best) { best = d; far = i; }
        }
        int n = loop.Count;
        var keep = new bool[n + 1];
        keep[0] = keep[far] = keep[n] = true;
        // The loop with its first point again at the end, so a span never wraps.
        var at = new Vector2[n + 1];
        loop.CopyTo(at);
        at[n] = loop[0];
        var spans = new Stack<(int a, int b)>();
        spans.Push((0, far));
        spans.Push((far, n));
        while (spans.Count > 0)
        {
            var (a, b) = spans.Pop();
            if (b <= a + 1) continue;
            float maxD = -1;
            int idx = -1;
            Vector2 pa = at[a], pb = at[b];
            for (int i = a + 1; i < b; i++)
            {
                float d = DistanceToSegment(at[i], pa, pb);
                if (d > maxD) { maxD = d; idx = i; }
            }
            if (maxD <= tolerance) continue;
            keep[idx] = true;
            spans.Push((a, idx));
            spans.Push((idx, b));
        }
        var result = new List<Vector2>();
        for (int i = 0; i < n; i++)
            if (keep[i]) result.Add(loop[i]);
        return result;
    }

    /// <summary>Distance from a point to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len < 1e-12f) return Vector2.Distance(p, a);
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1);
        return Vector2.Distance(p, a + t * ab);
    }
}
