/*
 * Starts the home screen and a challenge from stored values that normal play would not produce:
 * progress and coins far out of range, and names of skins and trails that do not exist. The
 * screens must show such values as read, without correcting them, and keep running.
 */
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

/// <summary>Progress and coins the game never writes itself: the home screen and the challenge still start and show what they read.</summary>
public class ChallengeStoreTests
{
    /// <summary>
    /// The counter shows DCLevel minus 1, so -3 gives -4. For int.MinValue it has to be worked out
    /// in a wider type, since -2147483649 does not fit an int and would wrap to a positive number.
    /// </summary>
    [Theory]
    [InlineData(-3, -50, "-4/5", false, "DC")]
    [InlineData(7, 0, "6/5", true, null)]   // past six counts as all done: the button opens nothing
    [InlineData(int.MaxValue, int.MaxValue, "2147483646/5", true, null)]
    [InlineData(int.MinValue, int.MinValue, "-2147483649/5", false, "DC")]
    public void Out_of_range_progress_or_coins_start_the_home_screen_and_the_challenge(int dcLevel, int coins, string counter, bool shown, string? opens)
    {
        using (var g = new TestGame(prefs: p => { p.SetInt("DCLevel", dcLevel); p.SetInt("DCCoins", coins); }))
        {
            g.Start(SceneNames.Home);
            g.Frames(2);
            var home = g.Component<HomeScript>();
            Assert.Equal(counter, home.dcText.text);
            Assert.Equal(shown, home.dailyChallengesBtn.activeSelf);
            // Called directly because two of the rows expect the button to be inactive.
            home.OpenDailyChallenges();
            Assert.Equal(opens, Flow.Requested(g.runtime));
            if (opens is null) Assert.Contains(g.runtime.log.Lines, l => l.StartsWith("Toast: All five", StringComparison.Ordinal));
        }

        // A second game with the same stored values, so that nothing done on the home screen
        // affects the challenge.
        using (var g = new TestGame(prefs: p => { p.SetInt("DCLevel", dcLevel); p.SetInt("DCCoins", coins); }))
        {
            g.runtime.rethrow = false;
            g.Start("DC");
            g.Frames(120);
            // With rethrow off, a script error is looked for here, after 120 frames, rather than
            // ending the test where it happens.
            Assert.Empty(g.runtime.Errors);
            Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Component<DCScript>().numberOfCoins.text);
        }
    }

    [Fact]
    public void A_skin_or_trail_name_that_finds_nothing_leaves_the_balls_as_they_are()
    {
        using var g = new TestGame(prefs: p => { p.SetString("ballSkin", "no such skin"); p.SetString("ballTrail", "nor this"); });
        g.Start("DC");
        g.Frames(2);
        var dc = g.Component<DCScript>();
        Assert.Equal(ResourcePaths.PinkBall, dc.pinkBall.transform.Find("New Sprite")!.gameObject.GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.Contains("No ball skin named no such skin", g.runtime.log.Lines);
        Assert.Contains("No trail named nor this", g.runtime.log.Lines);
        g.Frames(60);
        // This line in the log shows that the challenge's start carried on after both lookups had
        // failed.
        Assert.Contains("Call My Func", g.runtime.log.Lines);
    }
}
