using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>Swings its object along y about <see cref="plusY"/> (the second part's height by default).</summary>
/// <remarks>The place follows the running game clock, which a restart does not reset: a restarted level
/// finds the object where the clock has taken it, not back at its start.</remarks>
public sealed class UpAndDownTwo : Component
{
    const float speed = 1.5f;
    /// <summary>Scales the whole new position.</summary>
    public float height = 1;
    public float plusY = 10;

    public override void Update()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X * height, (MathF.Sin(Time.time * speed) + plusY) * height, p.Z * height);
    }
}
