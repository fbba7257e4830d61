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

    public (Vector2 min, Vector2 max) Bounds()
    {
        if (vertices.Length == 0) return (Vector2.Zero, Vector2.Zero);
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        return (min, max);
    }
}
