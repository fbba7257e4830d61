using System.Numerics;

namespace Inkline.Engine;

/// <summary>
/// A polyline with a width and a colour ramp from start to end, drawn with rounded joins and caps.
/// Points are in world space unless <see cref="useWorldSpace"/> is false.
/// </summary>
public sealed class LineRenderer : Renderer
{
    readonly List<Vector3> points = [];

    public float startWidth { get => startWidthValue; set { startWidthValue = value; ShapeChanged(); } }
    public float endWidth { get => endWidthValue; set { endWidthValue = value; ShapeChanged(); } }
    float startWidthValue = 0.12f, endWidthValue = 0.12f;
    public float widthMultiplier { set { startWidth = value; endWidth = value; } }
    public Color startColor { get; set; } = Color.black;
    public Color endColor { get; set; } = Color.black;
    public Material? material { get; set; }
    public bool useWorldSpace { get => worldSpace; set { worldSpace = value; ShapeChanged(); } }
    bool worldSpace = true;
    /// <summary>Grows when points change, so hosts can cache what they built from the line.</summary>
    public int version
    {
        get => pointsVersion;
        private set
        {
            pointsVersion = value;
            ShapeChanged();
        }
    }
    int pointsVersion;

    // The bounds follow the points, the widths, the space and (for local points) the transform: a line
    // that none of them changed keeps them.
    public LineRenderer() => boundsTracked = true;

    public int positionCount
    {
        get => points.Count;
        set
        {
            while (points.Count > value) points.RemoveAt(points.Count - 1);
            while (points.Count < value) points.Add(points.Count > 0 ? points[^1] : Vector3.Zero);
            version++;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        points[index] = position;
        version++;
    }

    public Vector3 GetPosition(int index) => points[index];

    public void SetPositions(IEnumerable<Vector3> positions)
    {
        points.Clear();
        points.AddRange(positions);
        version++;
    }

    /// <summary>Scene data form: the points as [x, y] pairs.</summary>
    public List<Vector2> positions
    {
        get => [.. points.Select(p => new Vector2(p.X, p.Y))];
        set => SetPositions(value.Select(p => new Vector3(p, 0)));
    }

    public IReadOnlyList<Vector3> Points => points;

    public Vector3 WorldPoint(int i) => useWorldSpace ? points[i] : transform.TransformPoint(points[i]);

    /// <summary>
    /// Fills <paramref name="mesh"/> with the line's outline as triangles in the object's local space:
    /// a quad per segment and a fan at each joint and end, so a baked line looks like the live one.
    /// </summary>
    public void BakeMesh(Mesh mesh, int roundSegments = 8)
    {
        int n = points.Count;
        var local = new Vector2[n];
        if (useWorldSpace)
        {
            // One inverse of the object's transform for all points, not one per point.
            var t = transform;
            var s = t.lossyScale;
            var o = t.position;
            var (sin, cos) = MathF.SinCos(-t.rotationZ * MathF.PI / 180f);
            for (int i = 0; i < n; i++)
            {
                float dx = points[i].X - o.X, dy = points[i].Y - o.Y;
                float x = dx * cos - dy * sin, y = dx * sin + dy * cos;
                local[i] = new Vector2(s.X == 0 ? 0 : x / s.X, s.Y == 0 ? 0 : y / s.Y);
            }
        }
        else
            for (int i = 0; i < n; i++) local[i] = new Vector2(points[i].X, points[i].Y);
        var round = new Vector2[roundSegments];
        for (int k = 0; k < roundSegments; k++)
        {
            float a = k * MathF.Tau / roundSegments;
            round[k] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        var verts = new List<Vector2>(n * (roundSegments + 5));
        var cols = new List<Color>(verts.Capacity);
        var tris = new List<int>(n * (roundSegments * 3 + 6));
        for (int i = 0; i < n; i++)
        {
            var p = local[i];
            float t = n > 1 ? i / (float)(n - 1) : 0;
            float w = startWidth + (endWidth - startWidth) * t;
            var c = Color.Lerp(startColor, endColor, t);
            // Disc at every point: joints and caps in one rule.
            int center = verts.Count;
            verts.Add(p);
            cols.Add(c);
            for (int k = 0; k < roundSegments; k++)
            {
                verts.Add(p + round[k] * (w / 2));
                cols.Add(c);
            }
            for (int k = 0; k < roundSegments; k++)
            {
                tris.Add(center);
                tris.Add(center + 1 + k);
                tris.Add(center + 1 + (k + 1) % roundSegments);
            }
            if (i == 0) continue;
            var q = local[i - 1];
            float tq = (i - 1) / (float)(n - 1);
            float wq = startWidth + (endWidth - startWidth) * tq;
            var cq = Color.Lerp(startColor, endColor, tq);
            var d = p - q;
            if (d.LengthSquared() < 1e-12f) continue;
            var nrm = Vector2.Normalize(new Vector2(-d.Y, d.X));
            int b = verts.Count;
            verts.Add(q + nrm * wq / 2);
            verts.Add(q - nrm * wq / 2);
            verts.Add(p - nrm * w / 2);
            verts.Add(p + nrm * w / 2);
            cols.Add(cq);
            cols.Add(cq);
            cols.Add(c);
            cols.Add(c);
            tris.Add(b);
            tris.Add(b + 1);
            tris.Add(b + 2);
            tris.Add(b);
            tris.Add(b + 2);
            tris.Add(b + 3);
        }
        mesh.vertices = [.. verts];
        mesh.colors = [.. cols];
        mesh.triangles = [.. tris];
        mesh.MarkChanged();
    }

    protected override (Vector2 min, Vector2 max)? ComputeWorldBounds()
    {
        if (points.Count == 0) return null;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < points.Count; i++)
        {
            var w = WorldPoint(i);
            min = Vector2.Min(min, new Vector2(w.X, w.Y));
            max = Vector2.Max(max, new Vector2(w.X, w.Y));
        }
        float h = MathF.Max(startWidth, endWidth) / 2;
        return (min - new Vector2(h), max + new Vector2(h));
    }
}
