/*
 * Tests the rules of a challenge scene through ChallengeFixture: who has the stick, when a ball
 * has arrived, when the challenge is won, what coins pay and what is saved. A test places balls
 * and coins, runs frames, then reads the DCScript fields, the store or the requested scene. The
 * pink ball is steered first, and its arrival hands the stick to the blue one. Placed balls float,
 * so they stay where they are put unless steered or pushed.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Game;
using static Inkline.Tests.ChallengeFixture;

namespace Inkline.Tests;

public class ChallengeTests
{
    [Fact]
    public void The_pink_balls_first_arrival_passes_the_stick_to_the_blue_ball_at_once()
    {
        using var f = new ChallengeFixture(1, null, Place("pink", -2.3f, -3), Place("blue", 1.5f, 2));
        var dc = f.dc;
        var pink = dc.pinkBall.GetComponent<Rigidbody2D>()!;
        var blue = dc.blueBall.GetComponent<Rigidbody2D>()!;
        int frames = 0;
        while (dc.onChick && frames++ < 60) f.Hold(new Vector2(1, 0), 1);
        Assert.False(dc.onChick);
        Assert.True(dc.onGuy);
        // The frame of the arrival already steered the blue ball, with the stick still held right.
        Assert.Equal(new Vector2(5, 0), blue.velocity);

        // From here the pink ball only moves as physics moves it: pushing up lifts the blue ball alone.
        float pinkY = dc.pinkBall.transform.position.Y, blueY = dc.blueBall.transform.position.Y;
        f.Hold(new Vector2(0, 1), 30);
        // At 5 units a second 30 frames lift the ball about 2.5 units, so 1.5 leaves room for the
        // physics.
        Assert.True(dc.blueBall.transform.position.Y > blueY + 1.5f);
        Assert.Equal(pinkY, dc.pinkBall.transform.position.Y, 3);
        Assert.NotEqual(new Vector2(0, 5), pink.velocity);
    }

    /// <summary>
    /// Halves are exact in a float, so the first two rows really lie on the bounds. In the third
    /// the balls are at y -2.47, just 0.03 outside, which is enough to fail although x fits.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]     // exactly on the square's corner
    [InlineData(-0.5f, -0.5f, true)]
    [InlineData(0.5f, 0.53f, false)]
    [InlineData(-0.53f, 0f, false)]
    public void A_ball_has_arrived_within_half_a_unit_of_its_marker_on_each_axis_bounds_included(float dx, float dy, bool arrived)
    {
        using var f = new ChallengeFixture(1, null, Place("pink", -1.5f + dx, -3 + dy), Place("blue", 1.5f + dx, -3 + dy));
        f.Play(2);
        Assert.Equal(arrived, f.dc.PinkWon);
        Assert.Equal(arrived, f.dc.BlueWon);
        // The stick changes hands exactly when the pink ball has arrived.
        Assert.Equal(arrived, !f.dc.onChick);
    }

    [Fact]
    public void A_blue_ball_home_first_counts_and_the_win_follows_the_pink_ball_by_0_3_seconds()
    {
        using var f = new ChallengeFixture(3, null, Place("pink", -2.3f, 1), Place("blue", 1.5f, -3));
        f.Play(30);
        Assert.True(f.dc.BlueWon);
        Assert.False(f.dc.PinkWon);
        // With just the blue ball home no scene may be requested, however long it has been there.
        Assert.Null(Flow.Requested(f.runtime));

        // Moving the pink ball straight onto its goal fixes the frame from which the delay is
        // counted.
        f.dc.pinkBall.transform.position = new Vector3(-1.5f, -3, 0);
        int frames = 0;
        while (Flow.Requested(f.runtime) is null && frames < 60) { f.Play(1); frames++; }
        Assert.Equal(SceneNames.DCCelebration, Flow.Requested(f.runtime));
        Assert.InRange(frames, 18, 19);   // 0.3 s of 60 Hz frames after the frame that saw the pink ball home
        Assert.Equal(4, f.runtime.prefs.GetInt("DCLevel"));   // the scene's own number + 1
    }

    /// <summary>
    /// A coin touched by both balls in one step pays each of them, 50 + 100 = 150. Crates and walls
    /// collect nothing and leave the coin in place. In the last row 100 more would pass
    /// int.MaxValue, so the total is held there.
    /// </summary>
    public static TheoryData<string, string[], int, int, int> Pickups => new()
    {
        // name, objects, saved coins before, total after, coins left
        { "two coins for the pink ball", [Place("pink", 0, 0), Place("blue", 2, 3), Coin("c1", 0, 0.1f), Coin("c2", 0.1f, 0)], 0, 100, 0 },
        { "a coin for the blue ball", [Place("pink", -2, 3), Place("blue", 0, 0), Coin("c1", 0, 0)], 30, 130, 0 },
        { "one coin, both balls in the same step", [Place("pink", -0.3f, 0), Place("blue", 0.3f, 0), Coin("c1", 0, 0)], 0, 150, 0 },
        { "a crate and a wall touch coins", [Place("pink", -2, 3), Place("blue", 2, 3), Crate("crate", 0, 0), Coin("c1", 0, 0.2f),
            LevelFixture.Wall("w", new Vector2(0, -2), new Vector2(2, 0.3f)), Coin("c2", 0, -2)], 0, 0, 2 },
        { "the total stops at the largest number instead of wrapping", [Place("pink", -2, 3), Place("blue", 0, 0), Coin("c1", 0, 0)], int.MaxValue - 10, int.MaxValue, 0 },
    };

    [Theory]
    [MemberData(nameof(Pickups))]
    public void Coins_pay_50_to_the_pink_ball_and_100_to_the_blue_once_each_and_the_total_is_saved(string name, string[] objects, int before, int after, int left)
    {
        // The name only labels the row in the test report.
        _ = name;
        using var f = new ChallengeFixture(1, p => p.SetInt("DCCoins", before), objects);
        // The balls rest on the coins' spots for ten frames, so a coin that paid more than once
        // would show in the total.
        f.Play(10);
        Assert.Equal(after, f.dc.coins);
        Assert.Equal(after, f.runtime.prefs.GetInt("DCCoins"));
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), f.dc.numberOfCoins.text);
        Assert.Equal(left, f.CoinsLeft);
    }

    /// <summary>
    /// The stored value reads the other way round from its name: 0 lets the goal sound play and 1
    /// mutes it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void With_sound_effects_off_the_goal_is_silent_but_a_coin_still_rings(int playSound, bool goalSound)
    {
        using var f = new ChallengeFixture(1, p => p.SetInt("playSound", playSound), Place("pink", -1.5f, -3), Place("blue", 1.5f, 2), Coin("c1", -1.5f, -3));
        var heard = new HashSet<string>();
        for (int i = 0; i < 10; i++)
        {
            f.Play(1);
            // Gathered after each frame, since a voice that has finished by the tenth frame could
            // be missed by a single look at the end.
            foreach (var v in f.runtime.audio.Voices) heard.Add(v.clip.name);
        }
        Assert.True(f.dc.PinkWon);
        Assert.Contains(ResourcePaths.SoundCoin, heard);
        Assert.Equal(goalSound, heard.Contains(ResourcePaths.SoundCheckpoint));
    }

    [Fact]
    public void The_home_buttons_leave_with_the_coins_saved_and_the_progress_unchanged()
    {
        using var f = new ChallengeFixture(2, p => p.SetInt("DCLevel", 2), Place("pink", 0, 0), Coin("c1", 0, 0));
        f.Play(5);
        f.Game.Press("Home Button");
        Assert.Equal(SceneNames.Home, Flow.Requested(f.runtime));
        Assert.Equal(50, f.runtime.prefs.GetInt("DCCoins"));
        // Leaving is not a win, so DCLevel stays 2 although the coin picked up on the way is kept.
        Assert.Equal(2, f.runtime.prefs.GetInt("DCLevel"));
    }
}
