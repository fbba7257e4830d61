using System.Numerics;

namespace Inkline.Engine;

/// <summary>Triangles in the owning object's local space, with a colour per vertex.</summary>
public sealed class Mesh
{
    public Vector2[] vertices { get; set; } = [];
    public Color[] colors { get; set; } = [];
    public int[] triangles { get; set; } = [];
    public int version { get; private set; }

    public void MarkChanged() => version++;

    (Vector2[] of, int version, Vector2 min, Vector2 max)? bounds;

    /// <summary>The box round the vertices, kept until the vertices are replaced or marked changed
    /// (renderers ask every frame, and a stroke has thousands).</summary>
    public (Vector2 min, Vector2 max) Bounds()
    {
        if (bounds is { } b && b.of == vertices && b.version == version) return (b.min, b.max);
        if (vertices.Length == 0) return (Vector2.Zero, Vector2.Zero);
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        bounds = (vertices, version, min, max);
        return (min, max);
    }
}
