/*
 * Checks the home screen: what it shows from saved preferences, which scene each button asks for,
 * its music, and its sign-in. Most tests go through Open, which fills the preferences, installs
 * fake game services, starts the scene and runs one frame for the set-up. They then call the
 * handlers on HomeScript or press buttons, and read either Flow.Requested, the scene asked for, or
 * the scene that is there after more frames.
 */
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

public class HomeTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it.
    /// </summary>
    static (TestGame g, HomeScript home, FakeGameServices services) Open(Action<IPrefs>? prefs = null, bool signInWorks = false)
    {
        var g = new TestGame(prefs: prefs);
        var services = new FakeGameServices(g.runtime) { signInWorks = signInWorks };
        // The fake goes in before the scene starts, because the home screen signs in by itself as
        // soon as it runs.
        g.runtime.services.Set<IGameServices>(services);
        g.Start(SceneNames.Home);
        g.Frames(1);
        return (g, g.Component<HomeScript>(), services);
    }

    /// <summary>
    /// The counter shows the saved number less one, the challenges done: 3 gives 2/5 and 6 gives
    /// 5/5. A saved 0 gives -1/5 and hides the button.
    /// </summary>
    [Theory]
    [InlineData(0, "-1/5", false, "DC")]   // hidden, but its handler would still open the first
    [InlineData(1, "0/5", true, "DC")]
    [InlineData(3, "2/5", true, "DC3")]
    [InlineData(6, "5/5", true, null)]   // all five done: the button stays and opens nothing
    public void The_daily_challenge_counter_and_button_follow_the_saved_challenge(int dcLevel, string counter, bool shown, string? opens)
    {
        var (g, home, _) = Open(p => p.SetInt("DCLevel", dcLevel));
        // A deconstructed tuple cannot be declared with using, so a second variable takes over the
        // disposal.
        using var _g = g;
        Assert.Equal(counter, home.dcText.text);
        Assert.Equal(shown, home.dailyChallengesBtn.activeSelf);
        // The handler is called directly, so it can be tested even in the case where the button is
        // hidden.
        home.OpenDailyChallenges();
        Assert.Equal(opens, Flow.Requested(g.runtime));
    }

    [Theory]
    [InlineData(0, "2500")]
    [InlineData(650, "650")]
    public void The_score_shows_2500_until_the_first_heart_breaks(int stored, string shown)
    {
        var (g, home, _) = Open(p => p.SetInt("heartBreaks", stored));
        using var _g = g;
        Assert.Equal(shown, home.heartBreaks.text);
    }

    [Fact]
    public void From_an_empty_store_play_fades_into_level_1()
    {
        var (g, home, _) = Open();
        using var _g = g;
        g.Press("Play Button");
        Assert.True(g.runtime.scenes.fading);
        Assert.Equal(Color.white, g.runtime.scenes.fadeColor);
        Assert.Equal(SceneNames.Home, g.runtime.scene.name);
        // Covering the screen takes 0.4 s, 24 frames at 60 a second, so after 30 the level has
        // replaced the home screen.
        g.Frames(30);   // 1 / 2.5 of a second to cover the screen
        Assert.Equal(LevelScenes.First, g.runtime.scene.name);
        Assert.Equal(0, home.currentLevel);
    }

    /// <summary>
    /// Level 1 has a scene name without a number, and 116, one past the last level, leads to the
    /// ending. Unlike play from an empty store, a saved 1 opens level 1 without a fade.
    /// </summary>
    [Theory]
    [InlineData(2, "GameScene2")]
    [InlineData(40, "GameScene40")]
    [InlineData(1, "SampleScene")]
    [InlineData(116, "TheEnd")]
    public void Play_opens_the_saved_level_without_a_fade(int saved, string scene)
    {
        var (g, home, _) = Open(p => p.SetInt("currentLevel", saved));
        using var _g = g;
        home.OpenGameLevel();
        Assert.False(g.runtime.scenes.fading);
        Assert.Equal(scene, Flow.Requested(g.runtime));
    }

    [Fact]
    public void The_arrow_shows_once_and_the_shop_key_passes_straight_on()
    {
        // The shop replaces the home screen at the end of its first frame, so the home screen is held before it.
        using var g = new TestGame(prefs: p => { p.SetInt("showArrow", 1); p.SetInt("openWeb", 1); });
        g.runtime.services.Set<IGameServices>(new FakeGameServices(g.runtime));
        g.Start(SceneNames.Home);
        var home = g.Component<HomeScript>();
        // Both keys are set back to 0 in this frame. Were openWeb to stay at 1, the home screen
        // would send the player to the shop on each visit.
        g.Frames(1);
        Assert.True(home.pointDownArrow.activeSelf);
        Assert.Equal(0, g.runtime.prefs.GetInt("showArrow"));
        Assert.Equal(0, g.runtime.prefs.GetInt("openWeb"));
        Assert.Equal(SceneNames.Merch, g.Opened(SceneNames.Home));
        Assert.Equal("2500", home.heartBreaks.text);   // the rest of the set-up still ran

        g.runtime.scenes.LoadScene(SceneNames.Home);
        // The first frame ends with the scene change, the second runs the new home screen's
        // set-up.
        g.Frames(2);
        var again = g.Component<HomeScript>();
        Assert.False(again.pointDownArrow.activeSelf);
        Assert.Equal(SceneNames.Home, g.runtime.scene.name);
    }

    [Fact]
    public void Every_screen_opens_by_name_and_stops_the_music_first()
    {
        foreach (var (handler, scene) in new[] { ("OpenLevels", "Levels"), ("OpenSettings", "Settings"), ("OpenSkins", "Skins"), ("OpenMerchStore", "MerchScene") })
        {
            // Each handler gets a game of its own, so a scene requested by one cannot pass for the
            // request of the next.
            var (g, home, _) = Open();
            using var _g = g;
            // The source needs a clip that is playing, or the check that the handler stopped it
            // would prove nothing.
            home.homeAudioSource!.clip = new AudioClip("theme", new float[44100]);
            home.homeAudioSource.Play();
            // The handlers are looked up by name, so renaming one makes GetMethod return null and
            // the test fail.
            typeof(HomeScript).GetMethod(handler)!.Invoke(home, null);
            Assert.False(home.homeAudioSource.isPlaying);
            Assert.Equal(scene, Flow.Requested(g.runtime));
        }
    }

    [Fact]
    public void The_stories_notice_stops_the_music_and_its_dismissal_starts_it_again_from_the_top()
    {
        var (g, home, _) = Open(start => { });
        using var _g = g;
        var source = home.homeAudioSource!;
        source.clip = new AudioClip("theme", new float[44100 * 10]);
        source.Play();
        // Sixty frames let the ten-second clip play for one second, so a time of 0 at the end
        // means a restart and not a resumed song.
        g.Frames(60);
        home.OpenVLStories();
        Assert.True(home.comingSoon.activeSelf);
        Assert.False(source.isPlaying);
        home.DismissComingSoon();
        Assert.False(home.comingSoon.activeSelf);
        Assert.True(source.isPlaying);
        Assert.Equal(0, source.time);
    }

    /// <summary>
    /// The same failure is treated in two ways: the sign-in at the start stays silent, while one
    /// the player asked for shows a message. The count going from 1 to 2 shows that the button
    /// tried again.
    /// </summary>
    [Fact]
    public void Signed_out_the_home_screen_signs_in_by_itself_and_says_nothing_when_that_fails()
    {
        var (g, home, services) = Open();
        using var _g = g;
        g.Frames(2);
        Assert.Equal(1, services.signIns);
        Assert.Null(g.runtime.toasts.message);

        home.OpenLeaderBoard();
        g.Frames(2);
        Assert.Equal(2, services.signIns);
        Assert.Equal("Failed to login", g.runtime.toasts.message);
        Assert.Empty(services.boardsShown);
    }

    [Fact]
    public void A_sign_in_from_the_leaderboard_button_says_so_and_the_next_press_opens_the_board()
    {
        var (g, home, services) = Open(signInWorks: true);
        using var _g = g;
        // No button has been pressed yet: the sign-in the home screen starts by itself is what
        // sets playGames and shows the message. The first press then opens the board at once.
        g.Frames(2);
        Assert.Equal(1, g.runtime.prefs.GetInt("playGames"));
        Assert.Equal("Logged In", g.runtime.toasts.message);
        Assert.Contains("Logged in to goofle play games services", g.runtime.log.Lines);
        home.OpenLeaderBoard();
        Assert.Equal(["leaderboard_heart_breaks"], services.boardsShown);

        // With playGames already saved as 1, the home screen makes no sign-in of its own.
        var (signedIn, _, services2) = Open(p => p.SetInt("playGames", 1));
        using var _s = signedIn;
        Assert.Equal(0, services2.signIns);
    }

    [Fact]
    public void The_logo_picture_takes_the_place_of_its_drawn_stand_in()
    {
        using var g = new TestGame();
        var logo = new Texture2D("logo", 8, 8);
        // The picture is added before the scene starts, so the set-up can find it. White means the
        // image is shown without a tint.
        g.runtime.resources.Add("logo", logo);
        g.Start(SceneNames.Home);
        g.Frames(1);
        var image = g.Object("Logo").GetComponent<Image>()!;
        Assert.Same(logo, image.sprite?.texture);
        Assert.Equal(Color.white, image.color);
        Assert.False(g.Shown("homeLogoPink") || g.Shown("homeLogoBlue"));
    }
}
