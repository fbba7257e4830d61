using System.Numerics;

namespace Inkline.Engine;

/// <summary>
/// A polyline with a width and a colour ramp from start to end, drawn with rounded joins and caps.
/// Points are in world space unless <see cref="useWorldSpace"/> is false.
/// </summary>
public sealed class LineRenderer : Renderer
{
    readonly List<Vector3> points = [];

    public float startWidth { get; set; } = 0.12f;
    public float endWidth { get; set; } = 0.12f;
    public float widthMultiplier { set { startWidth = value; endWidth = value; } }
    public Color startColor { get; set; } = Color.black;
    public Color endColor { get; set; } = Color.black;
    public Material? material { get; set; }
    public bool useWorldSpace { get; set; } = true;
    /// <summary>Grows when points change, so hosts can cache what they built from the line.</summary>
    public int version { get; private set; }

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
        var verts = new List<Vector2>();
        var cols = new List<Color>();
        var tris = new List<int>();
        int n = points.Count;
        for (int i = 0; i < n; i++)
        {
            var p = Local(i);
            float t = n > 1 ? i / (float)(n - 1) : 0;
            float w = startWidth + (endWidth - startWidth) * t;
            var c = Color.Lerp(startColor, endColor, t);
            // Disc at every point: joints and caps in one rule.
            int center = verts.Count;
            verts.Add(p);
            cols.Add(c);
            for (int k = 0; k < roundSegments; k++)
            {
                float a = k * MathF.Tau / roundSegments;
                verts.Add(p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (w / 2));
                cols.Add(c);
            }
            for (int k = 0; k < roundSegments; k++)
                tris.AddRange([center, center + 1 + k, center + 1 + (k + 1) % roundSegments]);
            if (i == 0) continue;
            var q = Local(i - 1);
            float tq = (i - 1) / (float)(n - 1);
            float wq = startWidth + (endWidth - startWidth) * tq;
            var cq = Color.Lerp(startColor, endColor, tq);
            var d = p - q;
            if (d.LengthSquared() < 1e-12f) continue;
            var nrm = Vector2.Normalize(new Vector2(-d.Y, d.X));
            int b = verts.Count;
            verts.AddRange([q + nrm * wq / 2, q - nrm * wq / 2, p - nrm * w / 2, p + nrm * w / 2]);
            cols.AddRange([cq, cq, c, c]);
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        mesh.vertices = [.. verts];
        mesh.colors = [.. cols];
        mesh.triangles = [.. tris];
        mesh.MarkChanged();
    }

    Vector2 Local(int i)
    {
        var p = useWorldSpace ? transform.InverseTransformPoint(points[i]) : points[i];
        return new Vector2(p.X, p.Y);
    }

    public override (Vector2 min, Vector2 max)? WorldBounds()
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
