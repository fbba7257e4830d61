using Inkline.Engine;

namespace Inkline.Game;

/// <summary>Brings in an animated menu when its scene starts.</summary>
public sealed class SampleControl : Component
{
    public Animator? gameOverMenuAnimator;

    public override void Start() => gameOverMenuAnimator?.SetTrigger("Show");
}
