using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// Turns a finished stroke into its collider. The closed polygon through the points stays solid (so a U
/// is solid across its opening), and the drawn width is added along the whole length, so that a straight
/// stroke, which encloses no area, is as solid as it looks.
/// </summary>
/// <remarks>
/// The width is a strip of convex quads along the centre line, mitred where neighbours meet at a gentle
/// bend so they share an edge (one piece per segment, no seams for a ball to catch on). At a sharp bend the
/// piece before it also carries the outer wedge of the round join, and a disc at each end gives the round
/// caps the line is drawn with: few pieces, since a body's cost grows with them. The centre line is
/// thinned first within <see cref="OutlineTolerance"/>, well under a pixel, so the solid shape is the drawn one.
/// </remarks>
public static class StrokeCollider
{
    public const float DefaultWidth = 0.12f;
    /// <summary>How far the thinned centre line may stray from the drawn one: under a pixel in a window 960 pixels tall.</summary>
    public const float OutlineTolerance = 0.008f;
    /// <summary>Bends sharper than 30° get a round joint; at gentler ones the mitre tip stays within 0.002 of the round join.</summary>
    const float MitreLimitCos = 0.866f;
    const float SamePoint = 1e-4f;

    /// <summary>Gives <paramref name="collider"/> the stroke's shape; its pieces are built once, on a worker
    /// thread, by the time the body is made in the next physics step.</summary>
    public static void Build(PolygonCollider2D collider, IReadOnlyList<Vector2> points, float width)
    {
        float half = MathF.Max(width, 0.01f) / 2;
        // The fill's edge lies along the centre line, under the drawn width: it may be thinned by up to half
        // of the half width without changing the solid outline, which drops the slivers of nearly straight strokes.
        collider.simplifyTolerance = half / 2;
        collider.SetPath(0, points);
        Vector2[] centre = [.. points];
        collider.BuildInBackground(() => WidthPieces(centre, half));
    }

    /// <summary>The convex pieces and discs that give a polyline its drawn half width.</summary>
    public static (List<Vector2[]> convex, List<(Vector2 center, float radius)> discs) WidthPieces(IReadOnlyList<Vector2> points, float half)
    {
        var convex = new List<Vector2[]>();
        var discs = new List<(Vector2, float)>();
        var c = Thin(Dedupe(points), OutlineTolerance);
        if (c.Count == 0) return (convex, discs);
        discs.Add((c[0], half));
        if (c.Count == 1) return (convex, discs);

        int m = c.Count - 1;
        var dir = new Vector2[m];
        for (int k = 0; k < m; k++) dir[k] = Vector2.Normalize(c[k + 1] - c[k]);
        static Vector2 Left(Vector2 d) => new(-d.Y, d.X);

        // Left and right corners where each segment starts and ends.
        var startL = new Vector2[m];
        var startR = new Vector2[m];
        var endL = new Vector2[m];
        var endR = new Vector2[m];
        var roundAt = new bool[m + 1];   // a disc there
        var sharp = new bool[m + 1];     // a bend too sharp to mitre: its outer wedge is added to the segment before it
        roundAt[0] = roundAt[m] = true;
        startL[0] = c[0] + Left(dir[0]) * half;
        startR[0] = c[0] - Left(dir[0]) * half;
        endL[m - 1] = c[m] + Left(dir[m - 1]) * half;
        endR[m - 1] = c[m] - Left(dir[m - 1]) * half;
        for (int j = 1; j < m; j++)
        {
            Vector2 nIn = Left(dir[j - 1]), nOut = Left(dir[j]);
            if (Vector2.Dot(dir[j - 1], dir[j]) >= MitreLimitCos)
            {
                var mitre = Vector2.Normalize(nIn + nOut);
                float len = half / Vector2.Dot(mitre, nOut);
                endL[j - 1] = startL[j] = c[j] + mitre * len;
                endR[j - 1] = startR[j] = c[j] - mitre * len;
            }
            else
            {
                endL[j - 1] = c[j] + nIn * half;
                endR[j - 1] = c[j] - nIn * half;
                startL[j] = c[j] + nOut * half;
                startR[j] = c[j] - nOut * half;
                sharp[j] = true;
            }
        }
        var pieces = new Vector2[m][];
        for (int k = 0; k < m; k++)
        {
            Vector2[] quad = [startR[k], endR[k], endL[k], startL[k]];
            if (!PolygonDecomposer.IsConvex(quad) || PolygonDecomposer.SignedArea(quad) <= 0)
            {
                // A segment too short for its mitres: a plain bar, rounded at both ends, covers the same ground.
                var n = Left(dir[k]) * half;
                quad = [c[k] - n, c[k + 1] - n, c[k + 1] + n, c[k] + n];
                roundAt[k] = roundAt[k + 1] = true;
            }
            pieces[k] = quad;
        }
        for (int j = 1; j < m; j++)
        {
            if (!sharp[j] || roundAt[j]) continue;
            if (WithWedge(pieces[j - 1], c[j], dir[j - 1], dir[j], half) is { } rounded) pieces[j - 1] = rounded;
            else roundAt[j] = true;
        }
        convex.AddRange(pieces);
        for (int j = 1; j <= m; j++)
            if (roundAt[j]) discs.Add((c[j], half));
        return (convex, discs);
    }

    /// <summary>
    /// The segment's piece [startR, endR, endL, startL] with the outer wedge of the bend at its end added as
    /// points on the round join, a chord every 45° at most (so within 0.005 of the round), or null when the
    /// piece would no longer be convex or would have more than eight corners.
    /// </summary>
    static Vector2[]? WithWedge(Vector2[] piece, Vector2 joint, Vector2 dirIn, Vector2 dirOut, float half)
    {
        float theta = MathF.Acos(Math.Clamp(Vector2.Dot(dirIn, dirOut), -1, 1));
        int steps = (int)MathF.Ceiling(theta / (MathF.PI / 4) - 1e-4f);
        bool left = dirIn.X * dirOut.Y - dirIn.Y * dirOut.X >= 0;
        var n = new Vector2(-dirIn.Y, dirIn.X);
        var from = left ? -n : n;
        var arc = new List<Vector2>(steps);
        for (int k = 1; k <= steps; k++)
        {
            float phi = (left ? 1 : -1) * theta * k / steps;
            var (sin, cos) = MathF.SinCos(phi);
            var p = joint + half * new Vector2(from.X * cos - from.Y * sin, from.X * sin + from.Y * cos);
            if (Vector2.Distance(p, piece[1]) > 1e-3f && Vector2.Distance(p, piece[2]) > 1e-3f) arc.Add(p);
        }
        // Counter-clockwise, the wedge lies between endR and endL: from endR's side for a left bend, back
        // towards endL's side for a right one.
        if (!left) arc.Reverse();
        var result = new Vector2[4 + arc.Count];
        result[0] = piece[0];
        result[1] = piece[1];
        arc.CopyTo(result, 2);
        result[^2] = piece[2];
        result[^1] = piece[3];
        if (result.Length > PolygonDecomposer.MaxVertices || !PolygonDecomposer.IsConvex(result) || PolygonDecomposer.SignedArea(result) <= 0) return null;
        return result;
    }

    static List<Vector2> Dedupe(IReadOnlyList<Vector2> points)
    {
        var list = new List<Vector2>(points.Count);
        foreach (var p in points)
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], p) > SamePoint * SamePoint) list.Add(p);
        return list;
    }

    /// <summary>Douglas–Peucker on an open polyline, without recursion (strokes can be long).</summary>
    internal static List<Vector2> Thin(List<Vector2> pts, float tolerance)
    {
        if (pts.Count <= 2) return pts;
        var keep = new bool[pts.Count];
        keep[0] = keep[^1] = true;
        var spans = new Stack<(int a, int b)>();
        spans.Push((0, pts.Count - 1));
        while (spans.Count > 0)
        {
            var (a, b) = spans.Pop();
            if (b <= a + 1) continue;
            float worst = -1;
            int at = -1;
            Vector2 pa = pts[a], pb = pts[b];
            for (int i = a + 1; i < b; i++)
            {
                float d = PolygonDecomposer.DistanceToSegment(pts[i], pa, pb);
                if (d > worst) { worst = d; at = i; }
            }
            if (worst <= tolerance) continue;
            keep[at] = true;
            spans.Push((a, at));
            spans.Push((at, b));
        }
        var result = new List<Vector2>();
        for (int i = 0; i < pts.Count; i++)
            if (keep[i]) result.Add(pts[i]);
        return result;
    }

}
