using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>Swings its object between y = -1 and y = 1, whatever height it was placed at.</summary>
/// <remarks>The place follows the running game clock, which a restart does not reset: a restarted level
/// finds the object where the clock has taken it, not back at its start.</remarks>
public sealed class UpAndDown : Component
{
    const float speed = 1.5f;

    public override void Update()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, MathF.Sin(Time.time * speed), p.Z);
    }
}
