using System.Numerics;

namespace Inkline.Desktop;

/// <summary>
/// Turns flat shapes into triangles with their own anti-aliasing: every outer edge gets a fringe one
/// pixel wide whose alpha falls from the shape's to zero, centred on the true edge (the technique of
/// vector renderers such as NanoVG). Edges so come out smooth whether or not the window's multisampling
/// works — it does not under Xvfb's software GL — and stay sharp at any size, because geometry is made
/// for the pixel scale it is drawn at.
/// <para>Coordinates are those of the caller (window pixels for the UI, world units for cached strokes):
/// <see cref="fringe"/> is one pixel and <see cref="tolerance"/> the largest chord error, both in them.</para>
/// </summary>
internal sealed class Tessellator
{
    readonly List<Vector2> pts = [];
    readonly List<Vector2> uvs = [];
    readonly List<Vector2> normals = [];
    readonly List<Vector2> pts2 = [];
    readonly List<Vector2> normals2 = [];

    public GeometryBuffer buffer { get; set; } = new();
    /// <summary>The width of the anti-aliasing fringe: one pixel in the caller's units.</summary>
    public float fringe { get; set; } = 1f;
    /// <summary>The largest distance between a true curve and its chords, in the caller's units.</summary>
    public float tolerance { get; set; } = 0.25f;

    /// <summary>Chords needed for an arc of <paramref name="sweep"/> radians at radius <paramref name="r"/>.</summary>
    public int ArcSegments(float r, float sweep)
    {
        if (r <= tolerance) return Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 2)));
        float step = 2 * MathF.Acos(Math.Clamp(1 - tolerance / r, -1f, 1f));
        return Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) / MathF.Max(step, 1e-3f)), 1, 512);
    }

    // ---- contours: a closed outline in the caller's space, with a texture coordinate per point ----

    /// <summary>
    /// Starts a rounded rectangle contour centred on the origin of a local space (y up) that
    /// <paramref name="toTarget"/> maps into the caller's space. A radius of half the smaller side makes
    /// capsules and circles; zero makes a box.
    /// </summary>
    public void RoundedRectContour(Vector2 half, float radius, in Matrix3x2 toTarget)
    {
        pts.Clear();
        uvs.Clear();
        half = Vector2.Max(half, Vector2.Zero);
        float r = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        // The arc detail follows the radius as it appears in the caller's space.
        int seg = r > 0 ? ArcSegmentsLocal(r, toTarget) : 0;
        ReadOnlySpan<Vector2> centres = [new(half.X - r, -half.Y + r), new(half.X - r, half.Y - r), new(-half.X + r, half.Y - r), new(-half.X + r, -half.Y + r)];
        for (int corner = 0; corner < 4; corner++)
        {
            float a0 = -MathF.PI / 2 + corner * MathF.PI / 2;
            var c = centres[corner];
            if (seg == 0)
            {
                AddLocal(Corner(half, corner), half, toTarget);
                continue;
            }
            for (int k = 0; k <= seg; k++)
            {
                float a = a0 + k * (MathF.PI / 2) / seg;
                AddLocal(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, half, toTarget);
            }
        }
    }

    static Vector2 Corner(Vector2 half, int corner) => corner switch
    {
        0 => new(half.X, -half.Y),
        1 => new(half.X, half.Y),
        2 => new(-half.X, half.Y),
        _ => new(-half.X, -half.Y),
    };

    /// <summary>A circle of radius <paramref name="r"/> about the local origin.</summary>
    public void CircleContour(float r, in Matrix3x2 toTarget)
    {
        pts.Clear();
        uvs.Clear();
        int seg = Math.Max(8, ArcSegmentsLocal(r, toTarget) * 4);
        var half = new Vector2(r);
        for (int k = 0; k < seg; k++)
        {
            float a = k * MathF.Tau / seg;
            AddLocal(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, half, toTarget);
        }
    }

    /// <summary>Quarter-arc detail for a local radius mapped through <paramref name="m"/>.</summary>
    int ArcSegmentsLocal(float r, in Matrix3x2 m) => ArcSegments(r * ScaleOf(m), MathF.PI / 2);

    static float ScaleOf(in Matrix3x2 m) =>
        MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    void AddLocal(Vector2 local, Vector2 half, in Matrix3x2 m)
    {
        var p = Vector2.Transform(local, m);
        // Where arcs meet (a capsule's ends, a circle's last point) a point may repeat: a zero-length
        // edge has no normal, and would throw its corner's offset far out.
        if (pts.Count > 0 && (Vector2.DistanceSquared(p, pts[^1]) < 1e-8f || Vector2.DistanceSquared(p, pts[0]) < 1e-8f)) return;
        pts.Add(p);
        // Texture coordinates over the shape's box, top row first as textures hold them.
        uvs.Add(new Vector2(half.X > 0 ? (local.X + half.X) / (2 * half.X) : 0.5f, half.Y > 0 ? 1 - (local.Y + half.Y) / (2 * half.Y) : 0.5f));
    }

    /// <summary>Fills the current contour (convex, or star-shaped about <paramref name="centre"/>) with a soft edge.</summary>
    public void FillContour(Vector2 centre, Vector2 centreUv, Rgba color)
    {
        if (pts.Count < 3 || color.a == 0) return;
        ComputeNormals(pts, normals);
        float inset = MathF.Min(fringe / 2, MinExtent(centre) / 2);
        int n = pts.Count;
        var cv = new Vertex(centre.X, centre.Y, centreUv.X, centreUv.Y, color);
        var clear = color with { a = 0 };
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = Offset(i, -inset, color);
            var b = Offset(j, -inset, color);
            buffer.Triangle(cv, a, b);
            buffer.Quad(a, b, Offset(j, fringe - inset, clear), Offset(i, fringe - inset, clear));
        }
    }

    /// <summary>A band of <paramref name="width"/> just inside the current contour's edge: outlines and rings.</summary>
    public void InnerBand(float width, Rgba color)
    {
        if (pts.Count < 3 || color.a == 0 || width <= 0) return;
        ComputeNormals(pts, normals);
        int n = pts.Count;
        var clear = color with { a = 0 };
        float w = MathF.Max(width, fringe);
        float h = fringe / 2;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            // outer fringe, body, inner fringe
            buffer.Quad(Offset(i, -h, color), Offset(j, -h, color), Offset(j, h, clear), Offset(i, h, clear));
            buffer.Quad(Offset(i, -w + h, color), Offset(j, -w + h, color), Offset(j, -h, color), Offset(i, -h, color));
            buffer.Quad(Offset(i, -w - h, clear), Offset(j, -w - h, clear), Offset(j, -w + h, color), Offset(i, -w + h, color));
        }
    }

    Vertex Offset(int i, float d, Rgba c)
    {
        var p = pts[i] + normals[i] * d;
        return new Vertex(p.X, p.Y, uvs[i].X, uvs[i].Y, c);
    }

    float MinExtent(Vector2 centre)
    {
        float m = float.MaxValue;
        foreach (var p in pts) m = MathF.Min(m, Vector2.Distance(p, centre));
        return m;
    }

    /// <summary>Outward unit normals at each point, lengthened at corners so offsets keep their distance.</summary>
    static void ComputeNormals(List<Vector2> p, List<Vector2> result)
    {
        result.Clear();
        int n = p.Count;
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        float side = area >= 0 ? 1 : -1;
        for (int i = 0; i < n; i++)
        {
            var prev = p[(i + n - 1) % n];
            var cur = p[i];
            var next = p[(i + 1) % n];
            var n0 = EdgeNormal(prev, cur, side);
            var n1 = EdgeNormal(cur, next, side);
            if (n0 == Vector2.Zero || n1 == Vector2.Zero) { result.Add(n0 + n1); continue; }
            var sum = n0 + n1;
            if (sum.LengthSquared() < 1e-12f) { result.Add(n1); continue; }
            var nm = Vector2.Normalize(sum);
            float cos = Vector2.Dot(nm, n1);
            result.Add(nm / MathF.Max(cos, 0.35f));
        }
    }

    static Vector2 EdgeNormal(Vector2 a, Vector2 b, float side)
    {
        var d = b - a;
        float len = d.Length();
        return len < 1e-9f ? Vector2.Zero : new Vector2(d.Y, -d.X) / len * side;
    }

    // ---- ready-made shapes in the caller's space ----

    /// <summary>An axis-aligned rounded rectangle in the caller's space (UI), with an optional inner outline.</summary>
    public void RoundedRect(Vector2 min, Vector2 max, float radius, Rgba fill, float outline = 0, Rgba outlineColor = default)
    {
        var half = (max - min) / 2;
        var m = Matrix3x2.CreateTranslation((min + max) / 2);
        RoundedRectContour(half, radius, m);
        FillContour((min + max) / 2, new Vector2(0.5f), fill);
        if (outline > 0) InnerBand(outline, outlineColor);
    }

    /// <summary>An ellipse filling the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void Ellipse(Vector2 min, Vector2 max, Rgba fill, float outline = 0, Rgba outlineColor = default)
    {
        var half = (max - min) / 2;
        float r = MathF.Max(MathF.Min(half.X, half.Y), 1e-4f);
        var m = Matrix3x2.CreateScale(half.X / r, half.Y / r) * Matrix3x2.CreateTranslation((min + max) / 2);
        CircleContour(r, m);
        FillContour((min + max) / 2, new Vector2(0.5f), fill);
        if (outline > 0) InnerBand(outline, outlineColor);
    }

    /// <summary>A ring: <paramref name="thickness"/> inside radius <paramref name="r"/>, mapped by <paramref name="m"/>.</summary>
    public void Ring(float r, float thickness, in Matrix3x2 m, Rgba color)
    {
        CircleContour(r, m);
        InnerBand(thickness * ScaleOf(m), color);
    }

    /// <summary>A textured quad (no fringe: texture edges are soft through filtering) from four corners and their UVs.</summary>
    public void TexturedQuad(ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> texCoords, Rgba tint)
    {
        Span<Vertex> v = stackalloc Vertex[4];
        for (int i = 0; i < 4; i++) v[i] = new Vertex(corners[i].X, corners[i].Y, texCoords[i].X, texCoords[i].Y, tint);
        buffer.Quad(v[0], v[1], v[2], v[3]);
    }

    // ---- ribbons ----

    /// <summary>
    /// A ribbon through <paramref name="points"/> (trails): a width and colour per point, soft edges
    /// along both sides. Joins are mitred, limited at sharp turns.
    /// </summary>
    public void Ribbon(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<Rgba> colors)
    {
        int n = points.Length;
        if (n < 2) return;
        pts2.Clear();
        normals2.Clear();
        for (int i = 0; i < n; i++)
        {
            var dPrev = i > 0 ? Dir(points[i - 1], points[i]) : Vector2.Zero;
            var dNext = i < n - 1 ? Dir(points[i], points[i + 1]) : Vector2.Zero;
            var d = dPrev + dNext;
            if (d.LengthSquared() < 1e-12f) d = dNext.LengthSquared() > 0 ? dNext : dPrev;
            if (d.LengthSquared() < 1e-12f) d = Vector2.UnitX;
            d = Vector2.Normalize(d);
            var nm = new Vector2(-d.Y, d.X);
            var segN = dNext.LengthSquared() > 0 ? new Vector2(-dNext.Y, dNext.X) : new Vector2(-dPrev.Y, dPrev.X);
            float cos = segN.LengthSquared() > 0 ? MathF.Abs(Vector2.Dot(nm, segN)) : 1;
            normals2.Add(nm / MathF.Max(cos, 0.5f));
        }
        float h = fringe / 2;
        for (int i = 0; i + 1 < n; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var na = normals2[i];
            var nb = normals2[i + 1];
            float ha = widths[i] / 2, hb = widths[i + 1] / 2;
            var ca = colors[i];
            var cb = colors[i + 1];
            float ia = MathF.Max(ha - h, 0), ib = MathF.Max(hb - h, 0);
            float oa = ia + fringe, ob = ib + fringe;
            // body
            buffer.Quad(V(a + na * ia, ca), V(b + nb * ib, cb), V(b - nb * ib, cb), V(a - na * ia, ca));
            // the two soft sides
            var ca0 = ca.WithAlpha(ha * 2 < fringe ? ha * 2 / fringe : 1);
            var cb0 = cb.WithAlpha(hb * 2 < fringe ? hb * 2 / fringe : 1);
            buffer.Quad(V(a + na * ia, ca0), V(b + nb * ib, cb0), V(b + nb * ob, cb with { a = 0 }), V(a + na * oa, ca with { a = 0 }));
            buffer.Quad(V(a - na * ia, ca0), V(b - nb * ib, cb0), V(b - nb * ob, cb with { a = 0 }), V(a - na * oa, ca with { a = 0 }));
        }
    }

    static Vector2 Dir(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float l = d.Length();
        return l < 1e-9f ? Vector2.Zero : d / l;
    }

    static Vertex V(Vector2 p, Rgba c) => new(p.X, p.Y, 0, 0, c);
}
