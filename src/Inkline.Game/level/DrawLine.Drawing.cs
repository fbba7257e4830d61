using Inkline.Engine;

namespace Inkline.Game;

public sealed partial class DrawLine
{
    /// <summary>The touch drawing step: the first touch grows a stroke, its release makes it solid.</summary>
    void SmartPhoneDrawing()
    {
        if (gamePaused) return;
    }
}
