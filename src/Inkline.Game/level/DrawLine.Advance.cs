using Inkline.Engine;

namespace Inkline.Game;

public sealed partial class DrawLine
{
    /// <summary>The advance after an automatic video.</summary>
    void RealAutoProceed() { }
}
