using System.Numerics;

namespace Inkline.Engine;

/// <summary>A texture shown in the world: its size in world units is its pixel size over <see cref="pixelsPerUnit"/>.</summary>
public sealed class Sprite
{
    public string name { get; set; }
    public Texture2D texture { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Pivot as a fraction of the size, (0.5, 0.5) is the centre.</summary>
    public Vector2 pivot { get; }

    public Sprite(string name, Texture2D texture, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        this.name = name;
        this.texture = texture;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public Vector2 worldSize => new(texture.width / pixelsPerUnit, texture.height / pixelsPerUnit);
}
