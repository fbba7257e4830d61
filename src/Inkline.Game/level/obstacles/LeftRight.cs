using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>Swings its object along x.</summary>
/// <remarks>The place follows the running game clock, which a restart does not reset: a restarted level
/// finds the object where the clock has taken it, not back at its start.</remarks>
public sealed class LeftRight : Component
{
    /// <summary>Angular rate of the swing, radians per second.</summary>
    public float speed = 1.5f;
    /// <summary>Scales the whole new position, so it is also the swing's amplitude.</summary>
    public float height = 1;
    public float addX;
    /// <summary>Added to y every frame before scaling: a steady drift.</summary>
    public float addY;

    public override void Update()
    {
        var p = transform.position;
        transform.position = new Vector3((MathF.Cos(Time.time * speed) + addX) * height, (p.Y + addY) * height, p.Z * height);
    }
}
