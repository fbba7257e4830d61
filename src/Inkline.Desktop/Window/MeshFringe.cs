/*
 * Appends an indexed triangle mesh to a GeometryBuffer and softens its outline with quads that
 * fade to transparent. Build goes over the triangle list three times: it emits the tinted
 * triangles, counts how many triangles use each edge, then gives a quad to edges used once whose
 * outer side is open. TriangleGrid answers that last question and is built from the triangles the
 * first pass found valid. Nothing is kept between calls.
 */
using System.Numerics;

namespace Inkline.Desktop;

/// <summary>
/// Triangles of an engine <see cref="Engine.Mesh"/> (baked strokes and other meshes) with a soft
/// one-pixel fringe along the mesh's visible outline. Baked strokes are discs and quads laid over one
/// another, so most unshared edges lie inside the mesh: an edge gets a fringe only where the mesh
/// itself does not cover the outside of it.
/// </summary>
internal static class MeshFringe
{
    /// <summary>
    /// The fringe width is in the units of the mesh's vertices, as it is added to them unscaled.
    /// Zero or less gives the plain triangles only.
    /// </summary>
    public static void Build(Engine.Mesh mesh, Rgba tint, float fringe, GeometryBuffer buffer)
    {
        var v = mesh.vertices;
        var tris = mesh.triangles;
        var colors = mesh.colors;
        int triCount = tris.Length / 3;
        // A vertex past the end of the colour array counts as white, so a mesh without colours
        // takes the tint unchanged.
        Rgba ColorOf(int i) => Mul(i < colors.Length ? Rgba.From(colors[i]) : Rgba.White, tint);

        var valid = new bool[triCount];
        for (int t = 0; t < triCount; t++)
        {
            int a = tris[3 * t], b = tris[3 * t + 1], c = tris[3 * t + 2];
            // The cast turns a negative index into a huge one, so one comparison checks both ends.
            // Later passes index v unchecked and rely on this flag.
            valid[t] = (uint)a < (uint)v.Length && (uint)b < (uint)v.Length && (uint)c < (uint)v.Length;
            if (!valid[t]) continue;
            buffer.Triangle(V(v[a], ColorOf(a)), V(v[b], ColorOf(b)), V(v[c], ColorOf(c)));
        }
        if (triCount == 0 || fringe <= 0) return;

        // Edges used by one triangle only are candidates for the outline.
        var uses = new Dictionary<(int, int), int>(triCount * 3);
        for (int t = 0; t < triCount; t++)
        {
            if (!valid[t]) continue;
            for (int e = 0; e < 3; e++)
            {
                var key = Key(tris[3 * t + e], tris[3 * t + (e + 1) % 3]);
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        }

        var grid = new TriangleGrid(v, tris, valid, fringe);
        for (int t = 0; t < triCount; t++)
        {
            if (!valid[t]) continue;
            for (int e = 0; e < 3; e++)
            {
                int ia = tris[3 * t + e], ib = tris[3 * t + (e + 1) % 3], ic = tris[3 * t + (e + 2) % 3];
                if (uses[Key(ia, ib)] != 1) continue;
                Vector2 a = v[ia], b = v[ib], c = v[ic];
                var d = b - a;
                float len = d.Length();
                // An edge without length has no normal; dividing by it would put NaN into the
                // vertices.
                if (len < 1e-9f) continue;
                var n = new Vector2(-d.Y, d.X) / len;
                // Triangles may wind either way, so the third corner decides which side is inside,
                // and the normal is turned away from it.
                if (Vector2.Dot(c - a, n) > 0) n = -n;
                float probe = fringe * 0.25f;
                // An edge is dropped only when all three probes, at 20, 50 and 80 % of its length,
                // are covered; a partly covered one keeps its whole fringe. The edge's own
                // triangle is left out of the test.
                if (grid.Covered(a + d * 0.2f + n * probe, t) && grid.Covered(a + d * 0.5f + n * probe, t) && grid.Covered(a + d * 0.8f + n * probe, t))
                    continue;
                var ca = ColorOf(ia);
                var cb = ColorOf(ib);
                // The outer corners keep the edge's colour and lose only alpha, so the fringe
                // fades without shifting hue.
                buffer.Quad(V(a, ca), V(b, cb), V(b + n * fringe, cb with { a = 0 }), V(a + n * fringe, ca with { a = 0 }));
            }
        }
    }

    /// <summary>
    /// Sorting the indices makes 5 to 2 and 2 to 5 the same edge, (2, 5). Corners at one position
    /// under different indices still make different edges.
    /// </summary>
    static (int, int) Key(int a, int b) => a < b ? (a, b) : (b, a);

    static Vertex V(Vector2 p, Rgba c) => new(p.X, p.Y, 0, 0, c);

    static Rgba Mul(Rgba x, Rgba y) => new((byte)(x.r * y.r / 255), (byte)(x.g * y.g / 255), (byte)(x.b * y.b / 255), (byte)(x.a * y.a / 255));

    /// <summary>A uniform grid of triangles for "is this point inside the mesh" queries.</summary>
    sealed class TriangleGrid
    {
        readonly Vector2[] v;
        readonly int[] tris;
        readonly Dictionary<(int, int), List<int>> cells = [];
        readonly float cell;
        readonly Vector2 origin;

        public TriangleGrid(Vector2[] v, int[] tris, bool[] valid, float fringe)
        {
            this.v = v;
            this.tris = tris;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            float sizeSum = 0;
            int count = 0;
            for (int t = 0; t < valid.Length; t++)
            {
                if (!valid[t]) continue;
                var (lo, hi) = Box(t);
                min = Vector2.Min(min, lo);
                max = Vector2.Max(max, hi);
                sizeSum += MathF.Max(hi.X - lo.X, hi.Y - lo.Y);
                count++;
            }
            origin = min;
            // Twice the mean longer box side keeps a typical triangle in few cells: boxes
            // averaging 3 give cells of 6. The positive fringe as lower bound keeps the size above
            // zero even if all triangles are points.
            cell = MathF.Max(count > 0 ? sizeSum / count * 2 : 1, fringe);
            for (int t = 0; t < valid.Length; t++)
            {
                if (!valid[t]) continue;
                var (lo, hi) = Box(t);
                int x0 = CellOf(lo.X - origin.X), x1 = CellOf(hi.X - origin.X);
                int y0 = CellOf(lo.Y - origin.Y), y1 = CellOf(hi.Y - origin.Y);
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        if (!cells.TryGetValue((x, y), out var list)) cells[(x, y)] = list = [];
                        list.Add(t);
                    }
            }
        }

        /// <summary>
        /// Floor sends a point just below the origin to cell -1, where no triangle is listed,
        /// instead of cell 0.
        /// </summary>
        int CellOf(float d) => (int)MathF.Floor(d / cell);

        (Vector2 lo, Vector2 hi) Box(int t)
        {
            Vector2 a = v[tris[3 * t]], b = v[tris[3 * t + 1]], c = v[tris[3 * t + 2]];
            return (Vector2.Min(a, Vector2.Min(b, c)), Vector2.Max(a, Vector2.Max(b, c)));
        }

        /// <summary>
        /// One cell is enough to search, because the constructor lists a triangle in every cell its
        /// bounding box touches.
        /// </summary>
        public bool Covered(Vector2 p, int except)
        {
            if (!cells.TryGetValue((CellOf(p.X - origin.X), CellOf(p.Y - origin.Y)), out var list)) return false;
            foreach (var t in list)
            {
                if (t == except) continue;
                if (Inside(p, v[tris[3 * t]], v[tris[3 * t + 1]], v[tris[3 * t + 2]])) return true;
            }
            return false;
        }

        static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        {
            float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
            // Mixed signs mean the point lies outside; this holds for both windings, and a point
            // exactly on an edge counts as inside.
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            return !(neg && pos);
        }

        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    }
}
