/*
 * Checks that the saved cosmetic choices reach the objects on screen. Each test writes the choice
 * into the preferences before the scene starts, runs one frame so the scene's script can dress the
 * balls and pencil, and compares what they wear with the resources loaded by path. A last test
 * compares the pictures and gradients with each other, since nine names could still lead to fewer
 * than nine looks.
 */
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

/// <summary>Every skin, trail and pen the cosmetics screen offers shows on the balls and the pencil of a real level, and the skins and trails in the daily challenge.</summary>
public class CosmeticsInLevelTests
{
    public static TheoryData<int> Choices() => [.. Enumerable.Range(1, 9)];

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_chosen_skin_trail_and_pen_dress_the_level(int n)
    {
        // Skins and pens are numbered from 1, but TrailNames is indexed from 0, so choice 1 wears
        // TrailNames[0] and choice 9 wears TrailNames[8].
        var trail = ResourcePaths.TrailNames[n - 1];
        // The preferences are filled before Start because the level reads them while it sets
        // itself up. Skin and pen are saved as the number in text form, the trail by its name.
        using var g = new TestGame(prefs: p =>
        {
            p.SetString("ballSkin", n.ToString());
            p.SetString("ballTrail", trail);
            p.SetString("pencilSkin", n.ToString());
        }).Start("GameScene2");
        g.Frames(1);
        var d = g.Component<DrawLine>();
        var resources = g.runtime.resources;

        var skin = resources.Load<Sprite>(ResourcePaths.BallSkins + n);
        var pen = resources.Load<Sprite>(ResourcePaths.Pens + n);
        var colours = resources.Load<GameObject>(ResourcePaths.Trails + trail)?.GetComponent<TrailRenderer>()?.colorGradient;
        // These checks come first so that a missing resource fails here, and not as a match
        // between two nulls below.
        Assert.NotNull(skin);
        Assert.NotNull(pen);
        Assert.NotNull(colours);

        Assert.Same(pen, d.pencil.GetComponent<SpriteRenderer>()!.sprite);
        foreach (var ball in new[] { d.pinkBallPrefab, d.blueBallPrefab })
        {
            Assert.Same(skin, ball.transform.Find("New Sprite")!.gameObject.GetComponent<SpriteRenderer>()!.sprite);
            // A copy of the trail's colours, not the resource's own gradient that every level would share.
            var worn = ball.GetComponent<TrailRenderer>()!.colorGradient;
            Assert.NotSame(colours, worn);
            // The copy is a different object, so the gradients are compared by their colour keys,
            // one by one.
            Assert.Equal(colours.colorKeys, worn.colorKeys);
        }
    }

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_chosen_skin_and_trail_dress_the_daily_challenge(int n)
    {
        var trail = ResourcePaths.TrailNames[n - 1];
        using var g = new TestGame(prefs: p =>
        {
            p.SetString("ballSkin", n.ToString());
            p.SetString("ballTrail", trail);
        }).Start(SceneNames.DailyChallenge);
        g.Frames(1);
        var dc = g.Component<DCScript>();
        var skin = g.runtime.resources.Load<Sprite>(ResourcePaths.BallSkins + n);
        var colours = g.runtime.resources.Load<GameObject>(ResourcePaths.Trails + trail)!.GetComponent<TrailRenderer>()!.colorGradient;
        // The same checks as in a level, but through the fields of DCScript; no pen is saved or
        // looked at here.
        foreach (var ball in new[] { dc.pinkBall, dc.blueBall })
        {
            Assert.Same(skin, ball.transform.Find("New Sprite")!.gameObject.GetComponent<SpriteRenderer>()!.sprite);
            Assert.Equal(colours.colorKeys, ball.GetComponent<TrailRenderer>()!.colorGradient.colorKeys);
        }
    }

    [Fact]
    public void The_nine_choices_of_each_kind_are_nine_different_pictures_and_gradients()
    {
        using var g = new TestGame().Start("SampleScene");
        var r = g.runtime.resources;
        // Pictures are compared by their pixels, so the same image stored under two numbers is
        // found.
        var skins = Enumerable.Range(1, 9).Select(n => r.Load<Sprite>(ResourcePaths.BallSkins + n)!.texture.pixels).ToList();
        var pens = Enumerable.Range(1, 9).Select(n => r.Load<Sprite>(ResourcePaths.Pens + n)!.texture.pixels).ToList();
        var trails = ResourcePaths.TrailNames
            .Select(t => string.Join(" ", r.Load<GameObject>(ResourcePaths.Trails + t)!.GetComponent<TrailRenderer>()!.colorGradient.colorKeys))
            .ToList();
        // Distinct would compare byte arrays by reference and find them all different. As Base64
        // text, equal pixels become equal strings; the trails were joined into text above for the
        // same reason.
        foreach (var (set, what) in new[] { (skins.Select(Convert.ToBase64String).ToList(), "skins"), (pens.Select(Convert.ToBase64String).ToList(), "pens"), (trails, "trails") })
            Assert.True(set.Distinct().Count() == 9, $"two of the {what} are the same");
    }
}
