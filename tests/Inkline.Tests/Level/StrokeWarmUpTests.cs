using Inkline.Game;

namespace Inkline.Tests;

public class StrokeWarmUpTests
{
    [Fact]
    public void The_unseen_stroke_becomes_a_body_that_falls_onto_its_floor()
    {
        // A warm-up whose stroke never became a body would leave the finishing path cold without a sign.
        var (pieces, fell) = StrokeWarmUp.Run();
        Assert.True(pieces >= 3, $"{pieces} pieces");
        Assert.InRange(fell, 0.3f, 2f);
    }
}
