using System.Numerics;

namespace Inkline.Engine;

/// <summary>
/// Makes the surface of its object's colliders move, as a belt does: whatever touches it is dragged by
/// friction along the object's own x axis (turned with the object) at <see cref="speed"/> units per second.
/// The object itself does not move. A ball rolls on such a surface, so it travels slower than the belt; a
/// stroke lying on it slides along at the belt's speed.
/// </summary>
public sealed class SurfaceEffector2D : Component
{
    /// <summary>Units per second along the object's x axis; negative runs the other way.</summary>
    public float speed { get; set; } = 1;

    /// <summary>The direction the surface moves in, in world space.</summary>
    public Vector2 direction
    {
        get
        {
            float a = transform.rotationZ * MathF.PI / 180f;
            return new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }
}
