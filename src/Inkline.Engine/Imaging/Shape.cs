/*
 * Models 2D regions as a tree of signed-distance functions. The static factories on the base class
 * build primitives, and the instance methods wrap existing shapes in outline, grow, combine,
 * transform and wobble nodes. Asking the root for a distance passes the query point down the tree,
 * and each wrapper adjusts the number coming back, while the boxes are composed the same way. Long
 * polylines, large polygons and many-part unions do extra work in their constructors so that the
 * per-pixel distance query can skip far geometry. The fields set there stay fixed, so the arrays a
 * shape holds must not change after construction.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Inkline.Engine.Imaging;

/// <summary>
/// A 2D region given by its signed distance: negative inside, positive outside, in pixels (x right,
/// y down). The painter turns the distance into anti-aliased coverage, so every shape, combination and
/// outline is smooth without supersampling. Shapes are immutable and safe to share between threads.
/// </summary>
public abstract class Shape
{
    /// <summary>Signed distance from (x, y) to the edge; exact or a close under-estimate near the edge.</summary>
    public abstract float Distance(float x, float y);

    /// <summary>A box that holds every point with a negative distance.</summary>
    public abstract RectF Bounds { get; }

    // ---- primitives --------------------------------------------------------------------------

    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry);

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/>.</summary>
    public static Shape Rect(float x, float y, float w, float h, float radius = 0) => new RoundedRectShape(x, y, w, h, radius);

    /// <summary>A thick straight line with round caps (a capsule).</summary>
    public static Shape Line(float x0, float y0, float x1, float y1, float width) =>
        new PolylineShape([new(x0, y0), new(x1, y1)], width, width);

    /// <summary>A thick line through the points with round joins and caps; the width may taper from
    /// <paramref name="width"/> at the first point to <paramref name="endWidth"/> at the last.</summary>
    public static Shape Polyline(IReadOnlyList<Vector2> points, float width, float? endWidth = null) =>
        new PolylineShape([.. points], width, endWidth ?? width);

    /// <summary>A filled polygon (even-odd rule).</summary>
    public static Shape Polygon(IReadOnlyList<Vector2> points) => new PolygonShape([.. points]);

    /// <summary>
    /// Built from the circle's outline, so the band straddles r: r = 10 and width = 4 cover radii 8
    /// to 12.
    /// </summary>
    public static Shape Ring(float cx, float cy, float r, float width) => Circle(cx, cy, r).Outline(width);

    /// <summary>A circular arc with round caps, angles in degrees clockwise from +x (y down).</summary>
    public static Shape Arc(float cx, float cy, float r, float width, float startDeg, float sweepDeg) =>
        new ArcShape(cx, cy, r, width, startDeg, sweepDeg);

    /// <summary>A pie slice of a disc, angles in degrees clockwise from +x.</summary>
    public static Shape Sector(float cx, float cy, float r, float startDeg, float sweepDeg) => new SectorShape(cx, cy, r, startDeg, sweepDeg);

    /// <summary>
    /// Places the corners on a circle of radius r, so r reaches the corners and not the middles of
    /// the sides. Fewer than three sides ends in an exception, for 0 to 2 from the polygon
    /// constructor.
    /// </summary>
    public static Shape RegularPolygon(float cx, float cy, float r, int sides, float rotationDeg = -90)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            // With y down, -90 degrees points up and growing angles run clockwise: four sides give
            // -90, 0, 90 and 180, which are top, right, bottom and left.
            float a = (rotationDeg + 360f * i / sides) * MathF.PI / 180f;
            pts[i] = new(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(pts);
    }

    /// <summary>A star with <paramref name="points"/> tips; the first tip points up by default.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = -90) =>
        Polygon(StarPoints(cx, cy, outer, inner, points, rotationDeg));

    /// <summary>
    /// Returns the bare outline, two vertices per tip, so a caller can use the points for something
    /// other than a filled polygon.
    /// </summary>
    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = -90)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Half a tip's angle per vertex: five tips make ten vertices 36 degrees apart, with
            // even indices on the outer radius and odd ones on the inner.
            float a = (rotationDeg + 180f * i / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>A heart whose tip is at (cx, tipY) and whose lobes reach about 1.1 × size above it.</summary>
    public static Shape Heart(float cx, float tipY, float size) => new HeartShape(cx, tipY, size);

    /// <summary>A half-plane: the side of the directed line a→b on the right hand (y down) is inside.</summary>
    public static Shape HalfPlane(Vector2 a, Vector2 b) => new HalfPlaneShape(a, b);

    /// <summary>Endless parallel bands <paramref name="width"/> wide every <paramref name="spacing"/> pixels,
    /// running at <paramref name="angleDeg"/>: hatching when intersected with a region.</summary>
    public static Shape Stripes(float angleDeg, float spacing, float width, float phase = 0) =>
        new StripesShape(angleDeg, spacing, width, phase);

    // ---- combinations ------------------------------------------------------------------------

    /// <summary>The band of <paramref name="width"/> centred on this shape's edge.</summary>
    public Shape Outline(float width) => new OutlineShape(this, width);

    /// <summary>This shape grown (positive) or shrunk (negative) by <paramref name="amount"/> pixels.</summary>
    public Shape Grow(float amount) => new GrowShape(this, amount);

    public Shape Union(Shape other) => new CombineShape(this, other, CombineShape.Op.Union);
    public Shape Intersect(Shape other) => new CombineShape(this, other, CombineShape.Op.Intersect);
    /// <summary>
    /// Order matters here, unlike in the union and intersection: this shape stays and the other is
    /// cut out of it.
    /// </summary>
    public Shape Subtract(Shape other) => new CombineShape(this, other, CombineShape.Op.Subtract);

    public Shape Translate(float dx, float dy) => new TransformShape(this, Matrix3x2.CreateTranslation(dx, dy));

    /// <summary>Rotated by degrees clockwise (y down) about (cx, cy).</summary>
    public Shape Rotate(float degrees, float cx, float cy) =>
        new TransformShape(this, Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, new Vector2(cx, cy)));

    /// <summary>Scaled uniformly about (cx, cy).</summary>
    public Shape Scale(float factor, float cx, float cy) =>
        new TransformShape(this, Matrix3x2.CreateScale(factor, new Vector2(cx, cy)));

    /// <summary>The edge displaced by smooth noise up to <paramref name="amplitude"/> pixels with features
    /// about <paramref name="wavelength"/> pixels apart: the unsteady line of a hand-drawn outline.</summary>
    public Shape Wobble(float amplitude, float wavelength, int seed) => new WobbleShape(this, amplitude, wavelength, seed);

    /// <summary>
    /// A single shape is returned as it is, without a wrapper. Otherwise the array itself is kept
    /// and its boxes are read at once, so the caller must not alter it afterwards.
    /// </summary>
    public static Shape UnionOf(params Shape[] shapes) => shapes.Length == 1 ? shapes[0] : new ManyShape(shapes);

    /// <summary>Distance from (px, py) to the segment a–b, in plain floats (the hot path of every path shape).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float SegmentDistance(float px, float py, float ax, float ay, float bx, float by)
    {
        float pax = px - ax, pay = py - ay, bax = bx - ax, bay = by - ay;
        float len2 = bax * bax + bay * bay;
        // The fraction along a–b of the point nearest to p, clamped so that points past an end
        // measure to that end. A segment of almost no length uses 0, which avoids dividing by zero
        // and measures to a. For (0,0)–(10,0) and p = (13,4), 1.3 clamps to 1 and the distance is
        // 5.
        float h = len2 > 1e-12f ? Math.Clamp((pax * bax + pay * bay) / len2, 0f, 1f) : 0f;
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// The same projection as the float version, but it also hands back t, the clamped fraction
    /// from a to b, which a tapering polyline needs to find its width there.
    /// </summary>
    internal static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b, out float t)
    {
        var pa = p - a;
        var ba = b - a;
        float len2 = Vector2.Dot(ba, ba);
        t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f) : 0f;
        return (pa - ba * t).Length();
    }
}

sealed class CircleShape(float cx, float cy, float r) : Shape
{
    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    public override RectF Bounds => new(cx - r, cy - r, cx + r, cy + r);
}

sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
{
    public override float Distance(float x, float y)
    {
        float px = (x - cx), py = (y - cy);
        // k0 is 1 on the edge, below 1 inside and above 1 outside. Dividing k0 - 1 by its own
        // gradient length, k1 / k0, turns it into approximate pixels. For rx = 20, ry = 10 and a
        // point 30 right of the centre, k0 = 1.5, k1 = 0.075 and the result is 10.
        float k0 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        float k1 = MathF.Sqrt(px * px / (rx * rx * rx * rx) + py * py / (ry * ry * ry * ry));
        // At the centre both k0 and k1 are 0 and the quotient would be NaN; the nearest edge there
        // is the shorter radius away.
        if (k1 < 1e-9f) return -MathF.Min(rx, ry);
        return k0 * (k0 - 1f) / k1;
    }

    public override RectF Bounds => new(cx - rx, cy - ry, cx + rx, cy + ry);
}

sealed class RoundedRectShape(float x, float y, float w, float h, float radius) : Shape
{
    /// <summary>
    /// The radius is capped at half the shorter side, since a larger one would make the inner box
    /// used by the distance negative in size.
    /// </summary>
    readonly float cx = x + w / 2, cy = y + h / 2, hx = w / 2, hy = h / 2, r = MathF.Min(radius, MathF.Min(w, h) / 2);


    public override float Distance(float px, float py)
    {
        // Symmetry folds the point into one quadrant, then q measures it against the box shrunk by
        // r on each side.
        float qx = MathF.Abs(px - cx) - hx + r, qy = MathF.Abs(py - cy) - hy + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        // The first term counts outside the shrunk box, the second inside it, and subtracting r
        // rounds the corners. With a 20 × 10 box and r = 2, q = (3, 4) gives 5 - 2 = 3, and the
        // centre, q = (-8, -3), gives -3 - 2 = -5.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    public override RectF Bounds => new(cx - hx, cy - hy, cx + hx, cy + hy);
}

sealed class PolylineShape : Shape
{
    readonly Vector2[] pts;
    /// <summary>
    /// The coordinates again as flat arrays, read by the single-width path, which works in plain
    /// floats.
    /// </summary>
    readonly float[] xs, ys;
    readonly float w0, w1;
    /// <summary>
    /// Path length from the first point to each point, so the taper follows distance travelled and
    /// not the point index.
    /// </summary>
    readonly float[] cumulative;
    readonly RectF bounds;
    readonly SegmentGrid? grid;

    public PolylineShape(Vector2[] points, float width, float endWidth)
    {
        if (points.Length == 0) throw new ArgumentException("a polyline needs a point", nameof(points));
        // A lone point becomes a segment of zero length, so it draws as a round dot and the loops
        // over segments still have one to measure.
        pts = points.Length == 1 ? [points[0], points[0]] : points;
        w0 = width;
        w1 = endWidth;
        xs = [.. pts.Select(q => q.X)];
        ys = [.. pts.Select(q => q.Y)];
        cumulative = new float[pts.Length];
        for (int i = 1; i < pts.Length; i++) cumulative[i] = cumulative[i - 1] + Vector2.Distance(pts[i - 1], pts[i]);
        bounds = RectF.Around(pts).Inflate(MathF.Max(w0, w1) / 2);
        // Short lines are cheap to scan in full; longer ones ask a grid for candidate segments.
        // Segment i runs from point i - 1 to point i, so indices start at 1. The callback reads
        // the widths and path lengths, which must be filled in before this.
        if (pts.Length > 6)
            grid = new SegmentGrid(pts, i =>
            {
                // The width changes linearly along a segment, so the half widths at its two ends
                // bound all those between.
                float a = WidthAt(cumulative[i - 1]) / 2, b = WidthAt(cumulative[i]) / 2;
                return (MathF.Min(a, b), MathF.Max(a, b));
            }, MathF.Max(w0, w1) / 2 + 48);
    }

    /// <summary>
    /// A path of zero length keeps the first width instead of dividing by zero. Tapering from 10 to
    /// 2 over 40 pixels, the width 10 pixels along is 10 - 8 * 10 / 40 = 8.
    /// </summary>
    float WidthAt(float along) => cumulative[^1] > 0 ? w0 + (w1 - w0) * along / cumulative[^1] : w0;

    public override float Distance(float x, float y)
    {
        float best = float.MaxValue;
        if (w0 == w1)
        {
            // The common case, one width: the nearest segment decides.
            if (grid is null)
                for (int i = 1; i < xs.Length; i++) best = MathF.Min(best, SegmentDistance(x, y, xs[i - 1], ys[i - 1], xs[i], ys[i]));
            else
                foreach (int i in grid.Candidates(x, y)) best = MathF.Min(best, SegmentDistance(x, y, xs[i - 1], ys[i - 1], xs[i], ys[i]));
            // Half the width comes off once at the end, because an equal amount for each segment
            // can't change which is nearest.
            return best - w0 / 2;
        }
        var p = new Vector2(x, y);
        if (grid is null)
        {
            // With a taper the nearest centreline need not be the nearest edge, so each segment
            // subtracts its own half width before the minimum is taken.
            for (int i = 1; i < pts.Length; i++) best = MathF.Min(best, SegmentAt(p, i));
            return best;
        }
        foreach (int i in grid.Candidates(x, y)) best = MathF.Min(best, SegmentAt(p, i));
        return best;
    }

    float SegmentAt(Vector2 p, int i)
    {
        float d = SegmentDistance(p, pts[i - 1], pts[i], out float t);
        if (w0 == w1) return d - w0 / 2;
        return d - WidthAt(cumulative[i - 1] + (cumulative[i] - cumulative[i - 1]) * t) / 2;
    }

    public override RectF Bounds => bounds;
}

sealed class PolygonShape : Shape
{
    const float Band = 16f;
    readonly Vector2[] v;
    readonly RectF bounds;
    /// <summary>
    /// For each horizontal strip of the box, the indices i of the edges from v[i - 1] to v[i] that
    /// touch it, with edge 0 starting at the last vertex. It stays null for small polygons, which
    /// are scanned in full.
    /// </summary>
    readonly int[][]? bands;
    readonly SegmentGrid? grid;

    public PolygonShape(Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("a polygon needs three points", nameof(points));
        v = points;
        bounds = RectF.Around(points);
        if (points.Length > 8)
        {
            // Edges by horizontal band, for the inside test; the closed ring's segments in a grid, for the distance.
            int count = Math.Max(1, (int)MathF.Ceiling(bounds.Height / Band));
            var lists = Enumerable.Range(0, count).Select(_ => new List<int>()).ToArray();
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                // The clamp matters at the bottom edge: a height of 32 makes 2 bands, yet a vertex
                // at the very bottom computes band 2 and must go into band 1.
                int b0 = Math.Clamp((int)MathF.Floor((MathF.Min(v[i].Y, v[j].Y) - bounds.y0) / Band), 0, count - 1);
                int b1 = Math.Clamp((int)MathF.Floor((MathF.Max(v[i].Y, v[j].Y) - bounds.y0) / Band), 0, count - 1);
                // An edge is listed in every band it spans, so the inside test needs to look at
                // one band alone.
                for (int b = b0; b <= b1; b++) lists[b].Add(i);
            }
            bands = [.. lists.Select(l => l.ToArray())];
            // The first vertex is repeated to close the ring, so grid indices run from 1 to
            // v.Length, where the last is the closing edge. The bands number that same edge 0.
            grid = new SegmentGrid([.. v, v[0]], _ => (0, 0), 48);
        }
    }

    public override float Distance(float x, float y)
    {
        if (bands is null || grid is null) return Brute(x, y);
        var p = new Vector2(x, y);
        bool inside = false;
        // Above or below the box nothing can contain the point, so the parity test is skipped and
        // the result stays positive.
        if (y >= bounds.y0 && y <= bounds.y1)
        {
            int b = Math.Clamp((int)MathF.Floor((y - bounds.y0) / Band), 0, bands.Length - 1);
            foreach (int i in bands[b])
            {
                var vi = v[i];
                var vj = v[i == 0 ? v.Length - 1 : i - 1];
                // Even-odd rule: each edge crossed flips the answer, so a region the outline goes
                // round twice counts as outside.
                if (Crosses(p, vi, vj)) inside = !inside;
            }
        }
        float dist = float.MaxValue;
        foreach (int k in grid.Candidates(x, y))
        {
            var a = v[k - 1];
            // Index v.Length is the closing edge, which ends back at the first vertex.
            var e = v[k == v.Length ? 0 : k];
            dist = MathF.Min(dist, SegmentDistance(x, y, a.X, a.Y, e.X, e.Y));
        }
        return inside ? -dist : dist;
    }

    /// <summary>
    /// Whether a horizontal ray from p towards +x crosses the edge. The height test includes the
    /// upper end on screen and excludes the lower one, so a vertex shared by two edges isn't
    /// counted twice and a horizontal edge doesn't count. For p = (0,5) and an edge from (10,0) to
    /// (10,10) all three conditions hold, so it crosses.
    /// </summary>
    static bool Crosses(Vector2 p, Vector2 vi, Vector2 vj)
    {
        bool c1 = p.Y >= vi.Y, c2 = p.Y < vj.Y;
        var e = vj - vi;
        var w = p - vi;
        bool c3 = e.X * w.Y > e.Y * w.X;
        return (c1 && c2 && c3) || (!c1 && !c2 && !c3);
    }

    /// <summary>
    /// Finds side and distance in one pass over the edges, comparing squared lengths so that a
    /// single square root is enough.
    /// </summary>
    float Brute(float x, float y)
    {
        var p = new Vector2(x, y);
        float d2 = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var vi = v[i];
            var vj = v[j];
            if (Crosses(p, vi, vj)) inside = !inside;
            var e = vj - vi;
            var w = p - vi;
            float len2 = Vector2.Dot(e, e);
            float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(w, e) / len2, 0f, 1f) : 0f;
            var b = w - e * t;
            float bd = Vector2.Dot(b, b);
            if (bd < d2) d2 = bd;
        }
        float d = MathF.Sqrt(d2);
        return inside ? -d : d;
    }

    public override RectF Bounds => bounds;
}

sealed class ArcShape(float cx, float cy, float r, float width, float startDeg, float sweepDeg) : Shape
{
    /// <summary>
    /// A negative sweep is turned into a positive one from the other end: start 90 with sweep -60
    /// becomes start 30 with sweep 60.
    /// </summary>
    readonly float start = (sweepDeg >= 0 ? startDeg : startDeg + sweepDeg) * MathF.PI / 180f;
    readonly float sweep = MathF.Abs(sweepDeg) * MathF.PI / 180f;


    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float a = MathF.Atan2(dy, dx) - start;
        // Brings the angle past the start into one positive turn, so it compares directly with the
        // sweep. With start 350 degrees and a point at 10, -340 becomes 20.
        a %= MathF.Tau;
        if (a < 0) a += MathF.Tau;
        if (a <= sweep) return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - width / 2;
        var p = new Vector2(x, y);
        var e0 = new Vector2(cx + MathF.Cos(start) * r, cy + MathF.Sin(start) * r);
        var e1 = new Vector2(cx + MathF.Cos(start + sweep) * r, cy + MathF.Sin(start + sweep) * r);
        // Outside the sweep the nearest part is one of the two end points, and measuring to them
        // gives the round caps.
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - width / 2;
    }

    /// <summary>
    /// The box of the full ring, whatever the sweep: loose for a short arc, but it still holds it.
    /// </summary>
    public override RectF Bounds => new RectF(cx - r, cy - r, cx + r, cy + r).Inflate(width / 2);
}

sealed class HeartShape(float cx, float tipY, float size) : Shape
{
    public override float Distance(float x, float y)
    {
        // Inigo Quilez's exact heart distance, in a unit space with y up and the tip at the origin.
        float px = MathF.Abs(x - cx) / size, py = (tipY - y) / size;
        float d;
        // Mirrored to px >= 0, this line splits the half heart: beyond it the edge is a lobe, a
        // circle about (0.25, 0.75) with radius √2 / 4.
        if (py + px > 1f)
        {
            float ax = px - 0.25f, ay = py - 0.75f;
            d = MathF.Sqrt(ax * ax + ay * ay) - MathF.Sqrt(2f) / 4f;
        }
        else
        {
            float bx = px, by = py - 1f;
            // Projects the point onto the diagonal px = py, the straight side; the max keeps the
            // projection from going below the tip.
            float m = 0.5f * MathF.Max(px + py, 0f);
            float cx2 = px - m, cy2 = py - m;
            // Takes the nearer of the notch at (0, 1) and the diagonal, negative above the
            // diagonal. For (0, 0.5) the squares are 0.25 and 0.125, giving about -0.354.
            d = MathF.Sqrt(MathF.Min(bx * bx + by * by, cx2 * cx2 + cy2 * cy2)) * MathF.Sign(px - py);
        }
        return d * size;
    }

    /// <summary>
    /// The lobes reach 0.25 + 0.354 sideways and 0.75 + 0.354 up in unit space, so these factors
    /// leave a small margin.
    /// </summary>
    public override RectF Bounds => new(cx - 0.62f * size, tipY - 1.12f * size, cx + 0.62f * size, tipY + 0.01f * size);
}

sealed class HalfPlaneShape(Vector2 a, Vector2 b) : Shape
{
    /// <summary>
    /// Unit normal towards the inside; a and b must differ for it to have a direction. For a =
    /// (0,0) and b = (1,0) it is (0,1), so (0,5), below the line on screen, has distance -5.
    /// </summary>
    readonly Vector2 n = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X));


    public override float Distance(float x, float y) => -Vector2.Dot(new Vector2(x, y) - a, n);

    public override RectF Bounds => RectF.Infinite;
}

sealed class OutlineShape(Shape inner, float width) : Shape
{
    /// <summary>
    /// The absolute value makes both sides of the edge positive, so the old interior becomes
    /// outside once deeper than half the width.
    /// </summary>
    public override float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - width / 2;
    public override RectF Bounds => inner.Bounds.Inflate(width / 2);
}

sealed class GrowShape(Shape inner, float amount) : Shape
{
    public override float Distance(float x, float y) => inner.Distance(x, y) - amount;
    /// <summary>
    /// Shrinking keeps the inner box, which is larger than needed but still holds the shape.
    /// </summary>
    public override RectF Bounds => inner.Bounds.Inflate(MathF.Max(amount, 0));
}

sealed class CombineShape(Shape a, Shape b, CombineShape.Op op) : Shape
{
    public enum Op { Union, Intersect, Subtract }


    public override float Distance(float x, float y) => op switch
    {
        Op.Union => MathF.Min(a.Distance(x, y), b.Distance(x, y)),
        Op.Intersect => MathF.Max(a.Distance(x, y), b.Distance(x, y)),
        _ => MathF.Max(a.Distance(x, y), -b.Distance(x, y)),
    };

    public override RectF Bounds => op switch
    {
        Op.Union => a.Bounds.Union(b.Bounds),
        Op.Intersect => a.Bounds.Intersect(b.Bounds),
        _ => a.Bounds,
    };
}

sealed class TransformShape : Shape
{
    readonly Shape inner;
    readonly Matrix3x2 inverse;
    readonly float scale;
    readonly RectF bounds;

    public TransformShape(Shape inner, Matrix3x2 forward)
    {
        this.inner = inner;
        Matrix3x2.Invert(forward, out inverse);
        // Distances measured in the inner space must be scaled back to pixels. The determinant is
        // an area factor, hence the root: doubling gives 4 and so 2, while moves and rotations
        // give 1.
        scale = MathF.Sqrt(MathF.Abs(forward.GetDeterminant()));
        var b = inner.Bounds;
        // An unbounded or huge box stays unbounded instead of having its corners transformed.
        if (b.Width > 1e7f) bounds = RectF.Infinite;
        else
        {
            Span<Vector2> c = [new(b.x0, b.y0), new(b.x1, b.y0), new(b.x1, b.y1), new(b.x0, b.y1)];
            for (int i = 0; i < 4; i++) c[i] = Vector2.Transform(c[i], forward);
            // The upright box round the transformed corners, so a rotation can make it larger than
            // the shape needs.
            bounds = RectF.Around(c);
        }
    }


    public override float Distance(float x, float y)
    {
        // The query point goes back through the inverse instead of the shape moving forward, so
        // any inner shape works unchanged.
        var p = Vector2.Transform(new Vector2(x, y), inverse);
        return inner.Distance(p.X, p.Y) * scale;
    }

    public override RectF Bounds => bounds;
}

sealed class WobbleShape(Shape inner, float amplitude, float wavelength, int seed) : Shape
{
    public override float Distance(float x, float y) =>
        inner.Distance(x, y) + amplitude * (Noise.Value(x / wavelength, y / wavelength, seed) * 2f - 1f);

    public override RectF Bounds => inner.Bounds.Inflate(amplitude);
}

sealed class StripesShape(float angleDeg, float spacing, float width, float phase) : Shape
{
    /// <summary>
    /// Unit vector across the bands; the dot product with it says how far a point lies along the
    /// repeat direction.
    /// </summary>
    readonly float nx = -MathF.Sin(angleDeg * MathF.PI / 180f), ny = MathF.Cos(angleDeg * MathF.PI / 180f);


    public override float Distance(float x, float y)
    {
        float u = x * nx + y * ny + phase;
        // Floor wraps negative positions into the same period too: with spacing 10, u = -3 gives
        // 7. A band sits in the middle of each period, so at width 4 that point is |7 - 5| - 2 =
        // 0, right on an edge.
        float m = u - spacing * MathF.Floor(u / spacing);
        return MathF.Abs(m - spacing / 2) - width / 2;
    }

    public override RectF Bounds => RectF.Infinite;
}

sealed class SectorShape : Shape
{
    readonly float cx, cy, r, start, sweep;
    readonly Vector2 c, e0, e1;

    public SectorShape(float cx, float cy, float r, float startDeg, float sweepDeg)
    {
        this.cx = cx; this.cy = cy; this.r = r;
        start = (sweepDeg >= 0 ? startDeg : startDeg + sweepDeg) * MathF.PI / 180f;
        // A sweep beyond a full turn is capped at 360 degrees.
        sweep = MathF.Min(MathF.Abs(sweepDeg), 360f) * MathF.PI / 180f;
        c = new(cx, cy);
        e0 = c + new Vector2(MathF.Cos(start), MathF.Sin(start)) * r;
        e1 = c + new Vector2(MathF.Cos(start + sweep), MathF.Sin(start + sweep)) * r;
    }

    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathF.Atan2(dy, dx) - start;
        a %= MathF.Tau;
        if (a < 0) a += MathF.Tau;
        var p = new Vector2(x, y);
        float edges = MathF.Min(SegmentDistance(p, c, e0, out _), SegmentDistance(p, c, e1, out _));
        // Within the slice's angles, a point past the radius measures to the arc, and one inside
        // takes the nearer of the arc and the two straight sides, negated.
        if (a <= sweep) return len > r ? len - r : -MathF.Min(r - len, edges);
        return edges;
    }

    public override RectF Bounds => new(cx - r, cy - r, cx + r, cy + r);
}

/// <summary>The union of many parts: parts whose box lies farther than the nearest part found so far
/// are not measured.</summary>
sealed class ManyShape : Shape
{
    readonly Shape[] parts;
    readonly RectF[] boxes;
    readonly RectF bounds;

    public ManyShape(Shape[] parts)
    {
        this.parts = parts;
        // Boxes are read once here, since composed shapes may work theirs out anew on each call.
        boxes = [.. parts.Select(p => p.Bounds)];
        bounds = boxes.Aggregate(RectF.Empty, (a, b) => a.Union(b));
    }

    public override float Distance(float x, float y)
    {
        float best = float.MaxValue;
        for (int i = 0; i < parts.Length; i++)
        {
            var b = boxes[i];
            float bx = MathF.Max(MathF.Max(b.x0 - x, x - b.x1), 0);
            float by = MathF.Max(MathF.Max(b.y0 - y, y - b.y1), 0);
            // The distance to a part's box can't exceed the distance to the part, so a box farther
            // than the best can't improve it: with best = 3, a box 4 away is skipped as 16 > 9.
            // Once best is zero or negative nothing is skipped, because squaring would lose the
            // sign and another part may hold the point deeper.
            if (best < float.MaxValue && best > 0 && bx * bx + by * by > best * best) continue;
            float d = parts[i].Distance(x, y);
            if (d < best) best = d;
        }
        // With no parts this is still float.MaxValue, so an empty union is outside everywhere.
        return best;
    }

    public override RectF Bounds => bounds;
}
