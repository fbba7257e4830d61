/*
 * Times the intro in frames at 60 a second: the logo's alpha is near 0 after 1, half after 75 of
 * the 150 that make 2.5 s, full after 155, and the home screen is there after 185.
 */
using Inkline.Game;

namespace Inkline.Tests;

public class IntroTests
{
    [Fact]
    public void The_logo_fades_in_over_two_and_a_half_seconds_and_home_follows_half_a_second_later()
    {
        using var g = new TestGame().Start(SceneNames.Intro);
        var logo = g.Component<Intro>().logo;
        g.Frames(1);
        Assert.InRange(logo.color.a, 0, 0.01f);
        g.Frames(74);
        Assert.Equal(0.5f, logo.color.a, 1);
        g.Frames(80);
        Assert.Equal(1, logo.color.a);
        Assert.Equal(SceneNames.Intro, g.runtime.scene.name);
        g.Frames(30);   // about three seconds in
        Assert.Equal(SceneNames.Home, g.runtime.scene.name);
    }
}
