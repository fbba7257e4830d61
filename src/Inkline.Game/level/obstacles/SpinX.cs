using Inkline.Engine;

namespace Inkline.Game;

/// <summary>Turns its object counter-clockwise.</summary>
public sealed class SpinX : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 80;

    public override void Update() => transform.Rotate(speed * Time.deltaTime);
}
