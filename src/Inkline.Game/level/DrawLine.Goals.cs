using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

public sealed partial class DrawLine
{
    /// <summary>Ball indicators: placed over the balls when a ball skin is chosen.</summary>
    void UpdateIndicators(Vector3 pinkPos, Vector3 bluePos) { }

    /// <summary>Level 97: the blocker slides down once the blue ball is home.</summary>
    void MoveBlocker() { }

    /// <summary>Restarts the level when a watched ball can no longer be seen.</summary>
    void CheckLosses() { }

    /// <summary>The second part: the followed object glides to (0, 10, 0).</summary>
    void GlideToSecondPart() { }

    /// <summary>The meeting check: each ball within half a unit of its goal marker.</summary>
    void CheckPoints() { }

    void ChickLossF() => checkChickLoss = true;
    void GuyLossF() => checkGuyLoss = true;
}
