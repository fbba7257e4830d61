/*
 * Follows the star pictures of the level-complete scene through their pop-in by reading their
 * scale after 6, 26, 56 and 96 frames at 60 a second.
 */
using Inkline.Engine;

namespace Inkline.Tests;

public class StarPopTests
{
    [Fact]
    public void The_level_complete_stars_pop_in_one_after_another_and_settle_at_their_size()
    {
        using var g = new TestGame().Start("2_Fireworks");
        float Scale(string star) => g.Object(star).transform.Find("Star Picture")!.localScale.X;
        string[] stars = ["First Star", "Second Star", "Third Star"];
        // The middle star settles larger than its neighbours, so each star is compared with its
        // own size, to three decimals.
        var rest = new[] { 7.75f, 9.375f, 7.75f };

        g.Frames(6);
        Assert.All(stars, s => Assert.Equal(0, Scale(s)));
        g.Frames(20); // 0.43 s: the first is on its way, the others still wait
        Assert.True(Scale(stars[0]) > 0);
        Assert.Equal(0, Scale(stars[1]));
        Assert.Equal(0, Scale(stars[2]));
        g.Frames(30); // 0.93 s
        Assert.True(Scale(stars[1]) > 0);
        Assert.True(Scale(stars[2]) > 0);
        g.Frames(40);
        for (int i = 0; i < 3; i++) Assert.Equal(rest[i], Scale(stars[i]), 3);
    }
}
