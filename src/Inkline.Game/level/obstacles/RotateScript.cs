using Inkline.Engine;

namespace Inkline.Game;

/// <summary>A rotating obstacle that bursts the first ball it touches.</summary>
public sealed class RotateScript : BurstingProp
{
    /// <summary>Degrees per second, counter-clockwise as the camera sees it.</summary>
    public float speed = 100;

    public override void Update() => transform.Rotate(speed * Time.deltaTime);

    /// <summary>For a button or an animation event of the scene: the level's own restart.</summary>
    public void ReplayLevel() => dL?.ReplayLevel();
}
