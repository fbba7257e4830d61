/*
 * Tests the screen shown after a won challenge, first with scripted video and web services and
 * then with the ad simulator. Open puts the scripted services in place, starts the scene and hands
 * all three objects to the test. The test then plays the ad network's part by calling Load, Fail,
 * Open, Reward or Close, which only post their events, so frames must run before the result can be
 * checked. Saved values such as DCLevel, currentLevel and DCCoins decide what the screen shows and
 * where Proceed leads.
 */
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

public class ChallengeCompletionTests
{
    /// <summary>A video service the test drives: loads wait until the test answers them, on the next frame.</summary>
    sealed class ScriptedVideo(Runtime runtime) : IVideoAdService, IRewardBasedVideo
    {
        /// <summary>
        /// Set by Load and not cleared by Show, so a test has one video ready for as long as it
        /// runs.
        /// </summary>
        public bool loaded;
        public int loads, shows;

        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening;
        public event EventHandler<EventArgs>? OnAdStarted;
        public event EventHandler<Reward>? OnAdRewarded;
        public event EventHandler<EventArgs>? OnAdClosed;

        public void Initialize(string appId) { }
        public IRewardBasedVideo RewardBasedVideo => this;
        /// <summary>
        /// Banners come from NoAds, which leaves the video as the one part of the service under the
        /// test's control.
        /// </summary>
        public IBannerView CreateBanner(string adUnitId, AdPosition position) => new NoAds(runtime).CreateBanner(adUnitId, position);
        /// <summary>
        /// Counts the request and answers nothing; without a later Load or Fail from the test it
        /// stays pending.
        /// </summary>
        public void LoadAd(AdRequest request, string adUnitId) => loads++;
        public bool IsLoaded() => loaded;
        public void Show() => shows++;

        /// <summary>
        /// Sums the subscribers of the six events, an event without any being null and counting 0.
        /// A total of 0 therefore proves that nothing is still attached.
        /// </summary>
        public int handlers => (OnAdLoaded?.GetInvocationList().Length ?? 0) + (OnAdFailedToLoad?.GetInvocationList().Length ?? 0)
            + (OnAdOpening?.GetInvocationList().Length ?? 0) + (OnAdStarted?.GetInvocationList().Length ?? 0)
            + (OnAdRewarded?.GetInvocationList().Length ?? 0) + (OnAdClosed?.GetInvocationList().Length ?? 0);

        public void Fail(string message) => runtime.Post(() => OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(message)));
        /// <summary>
        /// The flag changes inside the posted action and ahead of the event, so IsLoaded stays
        /// false until that frame and is already true for a handler that asks.
        /// </summary>
        public void Load() => runtime.Post(() => { loaded = true; OnAdLoaded?.Invoke(this, EventArgs.Empty); });
        public void Open() => runtime.Post(() => { OnAdOpening?.Invoke(this, EventArgs.Empty); OnAdStarted?.Invoke(this, EventArgs.Empty); });
        public void Reward() => runtime.Post(() => OnAdRewarded?.Invoke(this, new Reward("coins", 10)));
        public void Close() => runtime.Post(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>Every fetch finishes a frame after it starts, with or without an error.</summary>
    sealed class ScriptedWeb(Runtime runtime, string? error) : IWebClient
    {
        public int fetches;
        sealed class Request : IWebRequest
        {
            public bool isDone { get; set; }
            public string? error { get; set; }
        }
        public IWebRequest Get(string url)
        {
            fetches++;
            var r = new Request();
            // The error is stored before isDone is set, so code that waits for isDone finds the
            // outcome in place.
            runtime.Post(() => { r.error = error; r.isDone = true; });
            return r;
        }
    }

    static (TestGame g, ScriptedVideo video, ScriptedWeb web) Open(string? webError = null, Action<IPrefs>? prefs = null)
    {
        var g = new TestGame(prefs: prefs ?? (p => p.SetInt("DCLevel", 2)));
        var video = new ScriptedVideo(g.runtime);
        var web = new ScriptedWeb(g.runtime, webError);
        // Both services must be replaced before Start, because the screen requests its first video
        // during set-up and would otherwise ask a different service.
        g.runtime.services.Set<IVideoAdService>(video);
        g.runtime.services.Set<IWebClient>(web);
        g.Start(SceneNames.DCCelebration);
        g.Frames(1);
        return (g, video, web);
    }

    /// <summary>
    /// DCLevel holds the number of the next challenge, so 2 to 5 open that challenge's scene. From
    /// 6 on the five are won and currentLevel picks the scene instead, as in 6 with 40 giving
    /// GameScene40.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "DC2")]
    [InlineData(3, 40, "DC3")]
    [InlineData(5, 40, "DC5")]
    [InlineData(6, 40, "GameScene40")]
    [InlineData(6, 0, "SampleScene")]    // saved levels 0 and 1 are level 1's own scene
    [InlineData(6, 1, "SampleScene")]
    [InlineData(6, 116, "TheEnd")]       // every level won
    [InlineData(9, 12, "GameScene12")]   // past six the series counts as done
    [InlineData(0, 12, "DC")]            // a store the game never wrote: the first challenge
    [InlineData(-4, 12, "DC")]
    public void Proceed_opens_the_next_challenge_or_after_the_fifth_the_saved_level(int dcLevel, int currentLevel, string opens)
    {
        var (g, _, _) = Open(prefs: p => { p.SetInt("DCLevel", dcLevel); p.SetInt("currentLevel", currentLevel); });
        // The deconstructed tuple cannot be declared with using, so this second variable makes
        // sure the game is disposed when the test ends.
        using var _g = g;
        g.Press("Proceed Button");
        Assert.Equal(opens, g.Opened(SceneNames.DCCelebration));
    }

    [Fact]
    public void The_screen_says_which_challenge_was_won_and_shows_the_coin_total()
    {
        var (g, _, _) = Open(prefs: p => { p.SetInt("DCLevel", 4); p.SetInt("DCCoins", 350); });
        using var _g = g;
        // The win has already moved DCLevel on, so a stored 4 means challenge 3 was the one just
        // won.
        Assert.Equal("CHALLENGE 3 OF 5", g.TextOf("Challenge Label"));
        Assert.Equal("350", g.TextOf("Coin Total"));
        Assert.Equal("NEXT CHALLENGE", g.TextOf("proceedLabel"));
        Assert.Contains(g.runtime.audio.Voices, v => v.clip.name == ResourcePaths.MusicCelebration && v.loop);
    }

    [Fact]
    public void Without_a_connection_the_waiting_indicator_stays_until_cancelled_and_nothing_else_happens()
    {
        var (g, video, web) = Open(webError: "");   // an empty error text still means not connected
        using var _g = g;
        g.Press("Watch A Video Button");
        g.Frames(30);
        // Thirty frames are far more than the one the fetch needs, so a count of 1 shows that a
        // failed check is not repeated by itself.
        Assert.Equal(1, web.fetches);
        Assert.True(g.Shown("Loading"));
        Assert.False(g.Shown("Failed Panel"));
        Assert.Equal(1, video.loads);   // only the request made at set-up
        Assert.Equal(0, video.shows);
        g.Press("Loading Cancel Button");
        Assert.False(g.Shown("Loading"));
        Assert.Equal(SceneNames.DCCelebration, g.runtime.scene.name);
    }

    [Fact]
    public void A_loaded_video_is_shown_and_its_reward_opens_the_prize_wheel()
    {
        var (g, video, _) = Open();
        using var _g = g;
        video.Load();
        g.Frames(1);
        g.Press("Watch A Video Button");
        // The connection check answers a frame after it starts, so the video cannot be expected in
        // the same instant as the press.
        g.Frames(2);
        Assert.Equal(1, video.shows);
        Assert.Contains("Video Requested", g.runtime.log.Lines);
        video.Open();
        g.Frames(1);
        // The opening event silences the celebration music, before any reward has arrived.
        Assert.DoesNotContain(g.runtime.audio.Voices, v => v.clip.name == ResourcePaths.MusicCelebration);
        video.Reward();
        g.Frames(2);
        Assert.Equal(SceneNames.SpinTheWheel, g.runtime.scene.name);
    }

    [Fact]
    public void Asking_before_a_video_is_ready_requests_another_and_a_failure_then_shows_the_panel()
    {
        var (g, video, _) = Open();
        using var _g = g;
        video.Fail("no fill");   // before the player asked: only written to the log
        g.Frames(1);
        Assert.False(g.Shown("Failed Panel"));
        Assert.Contains("HandleRewardBasedVideoFailedToLoad event received with message: no fill", g.runtime.log.Lines);

        g.Press("Watch A Video Button");
        g.Frames(2);
        // One load from set-up and one from the press; the early failure did not ask for another.
        Assert.Equal(2, video.loads);
        Assert.Contains("Cant load video", g.runtime.log.Lines);
        // The same failure as before, but now the player is waiting for a video, and that is what
        // brings up the panel.
        video.Fail("no fill");
        g.Frames(1);
        Assert.True(g.Shown("Failed Panel"));

        g.Press("Retry Button");
        Assert.False(g.Shown("Failed Panel"));
        // Retry makes the third request, after those of set-up and the press.
        Assert.Equal(3, video.loads);
    }

    [Fact]
    public void After_the_screen_has_gone_no_video_event_reaches_it()
    {
        var (g, video, _) = Open(prefs: p => p.SetInt("DCLevel", 1));
        using var _g = g;
        // One handler on each of the six events makes six; a higher number would mean that the
        // screen subscribed twice.
        Assert.Equal(6, video.handlers);
        g.Press("Proceed Button");
        Assert.Equal("DC", g.runtime.scene.name);
        Assert.Equal(0, video.handlers);
        // A reward would lead to the prize wheel if the old screen still listened, so staying in
        // DC shows that it was detached.
        video.Reward();
        g.Frames(2);
        Assert.Equal("DC", g.runtime.scene.name);
    }
}

/// <summary>The completion screen's video on the desktop's ad simulator, watched or skipped as a player would.</summary>
public class ChallengeCompletionSimulatorTests
{
    [Fact]
    public void A_simulated_video_watched_to_the_end_opens_the_prize_wheel()
    {
        using var g = AdGame.Make(prefs: p => p.SetInt("DCLevel", 3));
        g.Start(SceneNames.DCCelebration);
        // The simulated services need time to start, so the test waits for them before it asks for
        // a video.
        g.UntilServicesReady();
        g.Press("Watch A Video Button");
        g.WatchToTheEnd();
        Assert.Equal(1, g.Said("Video Requested"));
        Assert.Equal(SceneNames.SpinTheWheel, g.runtime.scene.name);
    }

    [Fact]
    public void A_skipped_video_leaves_the_screen_as_it_was_but_for_the_music()
    {
        using var g = AdGame.Make(prefs: p => p.SetInt("DCLevel", 3));
        g.Start(SceneNames.DCCelebration);
        g.UntilServicesReady();
        g.Press("Watch A Video Button");
        g.SkipIt();
        Assert.Equal(SceneNames.DCCelebration, g.runtime.scene.name);
        // Opening the video stopped the music and skipping it does not start it again.
        Assert.DoesNotContain(g.runtime.audio.Voices, v => v.clip.name == ResourcePaths.MusicCelebration);
        Assert.False(g.Shown("Loading"));
        Assert.False(g.Shown("Failed Panel"));
        g.Press("Proceed Button");
        // The skip left the stored DCLevel at 3, so Proceed still opens the third challenge.
        Assert.Equal("DC3", g.runtime.scene.name);
    }
}
