/*
 * Runs the level-complete scene from chosen saved values and checks what Celebration shows, stores
 * and opens. Open writes the prefs and registers the fake services before it starts the scene,
 * because the set-up in the first frame reads them. The tests then call the button handlers
 * directly and look at the prefs, the requested scene and what the fakes recorded. The saved
 * currentLevel is already the next level, so the level just won is one less.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

public class CelebrationTests
{
    /// <summary>
    /// Holds the pieces a test needs and owns the game, so disposing the screen disposes the game.
    /// </summary>
    sealed record Screen(TestGame g, Celebration c, FakeGameServices services, FakeUrlOpener browser) : IDisposable
    {
        public void Dispose() => g.Dispose();
    }

    /// <summary>The level-complete screen as the advance leaves it: the saved level and stars written first.</summary>
    static Screen Open(int saved, int stars = 3, Action<IPrefs>? prefs = null, bool start = true)
    {
        // The caller's prefs are applied last, so a test can add to or replace the two values
        // written first.
        var g = new TestGame(prefs: p =>
        {
            p.SetInt("currentLevel", saved);
            p.SetInt("numberOfStars", stars);
            prefs?.Invoke(p);
        });
        var services = new FakeGameServices(g.runtime);
        var browser = new FakeUrlOpener();
        g.runtime.services.Set<IGameServices>(services);
        g.runtime.services.Set<IUrlOpener>(browser);
        // Each milestone gets a sprite of its own, so tests can tell badges apart by reference.
        // There is none for 1, because level 10 keeps the scene's own picture.
        for (int n = 2; n <= 10; n++)
            g.runtime.resources.Add($"Achievements/{n}A", new Sprite($"badge {n}", new Texture2D($"badge {n}", 4, 4)));
        g.Start(SceneNames.Fireworks);
        // Without this frame the set-up has not run, which lets a test fill in fields that the
        // set-up reads.
        if (start) g.Frames(1);
        return new Screen(g, g.Component<Celebration>(), services, browser);
    }

    /// <summary>
    /// A null verdict stands for "Perfect!". Star counts of 0 and 7, outside 1 to 3, are treated as
    /// three stars.
    /// </summary>
    [Theory]
    [InlineData(1, "Not Bad!", 1, 50)]
    [InlineData(2, "Good!", 2, 75)]
    [InlineData(3, null, 3, 100)]
    [InlineData(0, null, 3, 100)]  // never written: three stars
    [InlineData(7, null, 3, 100)]
    public void The_stars_saved_give_the_verdict_the_stars_shown_and_the_heart_breaks_on_proceed(int stars, string? verdict, int shown, int added)
    {
        // Starting from 400 shows that the award is added and does not replace the total: one star
        // gives 450, two 475 and three 500.
        using var s = Open(2, stars, p => p.SetInt("heartBreaks", 400));
        var c = s.c;
        Assert.Equal(verdict ?? "Perfect!", c.completedText.text);
        Assert.Equal(shown, new[] { c.firstStar, c.secondStar, c.thirdStar }.Count(o => o.activeSelf));
        Assert.True(c.firstStar.activeSelf);

        c.Proceed();
        Assert.Equal(400 + added, s.g.runtime.prefs.GetInt("heartBreaks"));
        Assert.Equal("GameScene2", Flow.Requested(s.g.runtime));
        // Proceed opens the level that was already saved and must not advance it a second time.
        Assert.Equal(2, s.g.runtime.prefs.GetInt("currentLevel"));
    }

    /// <summary>
    /// The badge number is the saved level divided by ten, so 70 shows 7A. 110 is past the limit
    /// and 25 is no multiple of ten, so neither shows a badge.
    /// </summary>
    [Theory]
    [InlineData(10, true, null)]          // the badge keeps the picture it has in the scene
    [InlineData(20, true, "Achievements/2A")]
    [InlineData(70, true, "Achievements/7A")]
    [InlineData(100, true, "Achievements/10A")]
    [InlineData(110, false, null)]
    [InlineData(25, false, null)]
    public void A_badge_marks_every_tenth_level_up_to_one_hundred(int saved, bool badge, string? sprite)
    {
        using var s = Open(saved);
        Assert.Equal(badge, s.c.achievment.activeSelf);
        Assert.False(s.c.enjoying.activeSelf);
        // The second argument of Range is a count, so this covers 2 to 10, the sprites that Open
        // registered.
        var milestones = Enumerable.Range(2, 9).Select(n => s.g.runtime.resources.Load<Sprite>($"Achievements/{n}A"));
        if (sprite is null) Assert.DoesNotContain(s.c.achiementImage.sprite, milestones);
        else Assert.Same(s.g.runtime.resources.Load<Sprite>(sprite), s.c.achiementImage.sprite);
    }

    /// <summary>
    /// At 33 the prompt comes even with DidRate at 1, while at 63 and 72 it comes only as long as
    /// DidRate is 0.
    /// </summary>
    [Theory]
    [InlineData(33, 0, true)]
    [InlineData(33, 1, true)]   // asked here whatever the player did before
    [InlineData(63, 0, true)]
    [InlineData(63, 1, false)]
    [InlineData(72, 0, true)]
    [InlineData(72, 1, false)]
    [InlineData(34, 0, false)]
    public void The_rating_prompt_comes_after_three_levels(int saved, int didRate, bool asked)
    {
        using var s = Open(saved, prefs: p => p.SetInt("DidRate", didRate));
        // activeInHierarchy also needs the parents to be active, so a prompt inside a closed panel
        // would not count as asked.
        Assert.Equal(asked, s.c.enjoying.activeInHierarchy);
        Assert.False(s.c.achievment.activeSelf);
    }

    [Fact]
    public void Only_accepting_both_steps_of_the_prompt_rates_the_game()
    {
        using var s = Open(63);
        var c = s.c;
        c.YesEnjoying();
        Assert.False(c.enjoying.activeSelf);
        Assert.True(c.rateQuestion.activeInHierarchy);
        c.NoRate();
        Assert.False(c.ratePanel.activeSelf);
        // Refusing at the second step leaves DidRate at 0, so the prompt can come again at a later
        // level such as 72.
        Assert.Equal(0, s.g.runtime.prefs.GetInt("DidRate"));
        Assert.Empty(s.browser.opened);

        // The first screen's panel is closed by now, so the accepting path needs a fresh one.
        using var again = Open(72);
        again.c.YesEnjoying();
        again.c.YesRate();
        Assert.False(again.c.ratePanel.activeSelf || again.c.rateQuestion.activeSelf);
        Assert.Equal(1, again.g.runtime.prefs.GetInt("DidRate"));
        // YesRate opens the store link once and sets DidRate, which is what silences the prompt at
        // 63 and 72.
        Assert.Equal([again.c.storeLink], again.browser.opened);

        using var declined = Open(33);
        declined.c.NotReally();
        Assert.False(declined.c.ratePanel.activeSelf || declined.c.enjoying.activeSelf);
    }

    [Fact]
    public void Signed_in_the_score_before_this_level_is_posted_once_at_set_up()
    {
        // The score goes out during the first frame, before Proceed adds this level's 100, so 500
        // is posted and not 600.
        using var s = Open(5, 3, p => { p.SetInt("playGames", 1); p.SetInt("heartBreaks", 500); });
        Assert.Equal([500L], s.services.scores);
        s.c.Proceed();
        Assert.Equal(600, s.g.runtime.prefs.GetInt("heartBreaks"));
        // Still a single entry: Proceed stores the new total without posting it.
        Assert.Equal([500L], s.services.scores);

        // Here playGames is never written, which counts as signed out, and nothing is posted.
        using var signedOut = Open(5, 3, p => p.SetInt("heartBreaks", 500));
        Assert.Empty(signedOut.services.scores);
    }

    [Fact]
    public void Set_up_rearms_the_level_banner_and_plays_the_second_clip_in_a_loop()
    {
        // Both flags start at 1, so the zeros below can only come from the set-up. The first frame
        // is held back until the clips are in place.
        using var s = Open(9, prefs: p => { p.SetInt("didAdShowNow", 1); p.SetInt("sceneAd", 1); }, start: false);
        var fanfare = new AudioClip("fanfare", new float[44100]);
        var loop = new AudioClip("loop", new float[44100]);
        s.c.celebrationClip = fanfare;
        s.c.celebrationClipII = loop;
        s.g.Frames(1);
        Assert.Equal(0, s.g.runtime.prefs.GetInt("didAdShowNow"));
        Assert.Equal(0, s.g.runtime.prefs.GetInt("sceneAd"));
        // Assert.Single also rules out the first clip still sounding beside the loop.
        var voice = Assert.Single(s.g.runtime.audio.Voices);
        Assert.Same(loop, voice.clip);
        Assert.True(voice.loop);

        // Leaving through Replay has to silence the loop, which would not end by itself.
        s.c.Replay();
        Assert.Empty(s.g.runtime.audio.Voices);
    }

    /// <summary>
    /// Replay goes to the saved level minus one: 116 gives level 115, and 2 gives level 1, whose
    /// scene is named SampleScene.
    /// </summary>
    [Theory]
    [InlineData(2, "SampleScene")]
    [InlineData(3, "GameScene2")]
    [InlineData(116, "GameScene115")]
    public void Replay_opens_the_level_just_won_and_changes_no_saved_value(int saved, string scene)
    {
        using var s = Open(saved, 2, p => p.SetInt("heartBreaks", 300));
        s.c.Replay();
        Assert.Equal(scene, Flow.Requested(s.g.runtime));
        Assert.Equal(saved, s.g.runtime.prefs.GetInt("currentLevel"));
        Assert.Equal(300, s.g.runtime.prefs.GetInt("heartBreaks"));
    }

    [Fact]
    public void Proceeding_after_the_last_level_opens_the_ending_with_the_heart_breaks_added()
    {
        // 116 is one past the last level, so there is no level scene left for Proceed to open. One
        // star adds 50 to a total that was never written, hence 50 below.
        using var s = Open(116, 1);
        s.c.Proceed();
        // Proceed only requests the scene; these frames let the load happen before its name and
        // text are read.
        s.g.Frames(2);
        Assert.Equal(LevelFlow.Ending, s.g.runtime.scene.name);
        Assert.Equal(50, s.g.runtime.prefs.GetInt("heartBreaks"));
        Assert.Equal("50", s.g.TextOf("Final Score"));
    }

    [Fact]
    public void The_stars_bob_together_about_their_own_places()
    {
        using var s = Open(4);
        var stars = new[] { s.c.firstStar, s.c.secondStar, s.c.thirdStar };
        // The resting places come from the component, so the offsets below measure the bobbing
        // alone.
        var home = new[] { s.c.firstStarPos, s.c.secondStarPos, s.c.thirdStarPos };
        float low = float.MaxValue, high = float.MinValue;
        for (int f = 0; f < 120; f++)   // two seconds: more than one period of 2π / 3.5
        {
            s.g.Frames(1);
            var offsets = stars.Select((st, i) => st.transform.position - home[i]).ToArray();
            foreach (var o in offsets)
            {
                // The motion is vertical only, and the three stars share one phase, so their
                // offsets match in every frame.
                Assert.Equal(0, o.X, 4);
                Assert.Equal(offsets[0].Y, o.Y, 4);
            }
            low = MathF.Min(low, offsets[0].Y);
            high = MathF.Max(high, offsets[0].Y);
        }
        // Frames sample the wave and can miss its exact peak, so the range reaches a little below
        // the height of 1.2 and leaves only rounding room above it.
        Assert.InRange(high, 1.15f, 1.2001f);
        Assert.InRange(low, -1.2001f, -1.15f);
        // Their places make a row: one height for the outer two, the middle one a little raised.
        Assert.Equal(home[0].Y, home[2].Y, 3);
        // The row runs from left to right in the order first, second, third.
        Assert.True(home[0].X < home[1].X && home[1].X < home[2].X);
    }
}
