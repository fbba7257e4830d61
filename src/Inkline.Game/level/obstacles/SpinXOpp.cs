using Inkline.Engine;

namespace Inkline.Game;

/// <summary>Turns its object clockwise.</summary>
public sealed class SpinXOpp : Component
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float speed = -80;

    public override void Update() => transform.Rotate(speed * Time.deltaTime);
}
