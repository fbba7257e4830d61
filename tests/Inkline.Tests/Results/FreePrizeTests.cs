/*
 * Plays the free prize offer on the results screen frame by frame and checks which scene, panel or
 * button group each ending leads to. Results builds the game with a saved level and a fake
 * sign-in, and the ad mode and network flag passed to it select the branch under test. Most tests
 * wait for the services, press the button by its object name, then let the simulated ad finish, be
 * skipped or fail. Because an opened scene is only visible by name, repeated loads are counted
 * through log lines written by a sceneLoaded hook.
 */
using Inkline.Engine;
using Inkline.Game;
using Xunit;

namespace Inkline.Tests;

public sealed class FreePrizeTests
{
    /// <summary>
    /// Saves the level and stars and registers the fake game services before Start, so the results
    /// scene comes up with all of them already in place.
    /// </summary>
    static TestGame Results(AdMode mode = AdMode.Simulated, bool online = true)
    {
        var g = AdGame.Make(mode, online, p =>
        {
            p.SetInt("currentLevel", 3);
            p.SetInt("numberOfStars", 3);
        });
        g.runtime.services.Set<IGameServices>(new FakeGameServices(g.runtime));
        return g.Start(SceneNames.Fireworks);
    }

    static int WheelLoads(TestGame g) => g.runtime.log.Lines.Count(l => l == "Loading SpinTheWheel");

    /// <summary>
    /// Writes the line that WheelLoads counts, one for each time the wheel's scene loads. Call it
    /// before pressing anything that could open the wheel, or that load goes uncounted.
    /// </summary>
    static void CountWheelLoads(TestGame g) =>
        g.runtime.scenes.sceneLoaded += name => { if (name == SceneNames.SpinTheWheel) g.runtime.log.Log("Loading SpinTheWheel"); };

    [Fact]
    public void Free_prize_with_a_ready_placement_watched_to_the_end_ends_on_the_wheel_once()
    {
        using var g = Results();
        CountWheelLoads(g);
        g.UntilServicesReady();
        g.Press("Free Prize Button");
        Assert.False(g.Shown("Proceed Button Group") || g.Shown("Replay Button Group"));
        Assert.True(g.Shown("Loading"));
        Assert.Equal(AdOverlay.Kind.Placement, g.UntilShowing().kind);
        Assert.False(g.Component<Celebration>().audioSource!.isPlaying); // the placement's start stops the music
        g.WatchToTheEnd();
        Assert.Equal(SceneNames.SpinTheWheel, g.runtime.scene.name);
        // A second load would leave the same scene name, so the name alone cannot reveal it. These
        // extra frames give a late duplicate time to happen before the count is checked.
        g.Frames(30);
        Assert.Equal(1, WheelLoads(g));
    }

    [Fact]
    public void A_finished_placement_then_a_rewarded_close_on_the_video_service_opens_the_wheel_only_once()
    {
        using var g = Results();
        g.Frames(2);
        var c = g.Component<Celebration>();
        // The handlers are called directly with no frame in between, so the wheel's load is still
        // pending when the other service reports its reward and close.
        c.WatchAd();
        c.OnPlacementDidFinish("rewardedVideo", ShowResult.Finished);
        Assert.Equal(SceneNames.SpinTheWheel, g.runtime.scenes.pendingScene);
        int before = g.runtime.log.Lines.Count;
        c.HandleRewardBasedVideoRewarded(null, new Reward("Reward", 1));
        c.HandleRewardBasedVideoClosed(null, EventArgs.Empty);
        // The close was heard (its two lines) but asked for no second load.
        Assert.Equal(["HandleRewardBasedVideoRewarded event received for 1 Reward", "Ad Rewarded", "HandleRewardBasedVideoClosed event received", "Ad Closed"], g.runtime.log.Lines.Skip(before));
    }

    [Fact]
    public void A_rewarded_video_service_video_opens_the_wheel_when_it_closes_not_when_the_reward_arrives()
    {
        using var g = Results();
        var placements = new FakePlacementAds(g.runtime) { ready = false }; // the video service's path
        g.runtime.services.Set<IPlacementAdService>(placements);
        g.UntilServicesReady();
        g.Press("Free Prize Button");
        Assert.Equal(AdOverlay.Kind.Video, g.UntilShowing().kind);
        // Outlasts the video by three frames, so the reward is in while the overlay still waits
        // for its close button. The scene must not move until that press.
        g.Frames(AdOverlay.LengthFrames + 3);
        Assert.Equal(1, g.Said("Ad Rewarded"));
        Assert.Equal(SceneNames.Fireworks, g.runtime.scene.name);
        Assert.Null(g.runtime.scenes.pendingScene);
        g.Press(AdOverlay.CloseName);
        g.Frames(2);
        Assert.Equal(SceneNames.SpinTheWheel, g.runtime.scene.name);
        Assert.Equal(1, g.Said("Ad Opened"));
        Assert.Equal(1, g.Said("Ad Started"));
    }

    [Fact]
    public void A_skipped_placement_leaves_the_player_on_the_screen_and_the_buttons_return_11_seconds_after_the_request()
    {
        using var g = Results();
        g.UntilServicesReady();
        g.Press("Free Prize Button");
        float asked = g.runtime.time.time;
        g.SkipIt();
        Assert.Equal(SceneNames.Fireworks, g.runtime.scene.name);
        Assert.True(g.Shown("Loading"));
        while (g.runtime.time.time - asked < 10.9f)
        {
            // Checked on every frame up to 10.9 seconds, so buttons that come back early at any
            // moment fail the test. The ten frames after the loop then carry the clock past 11.
            Assert.False(g.Shown("Proceed Button Group"));
            g.Frames(1);
        }
        g.Frames(10);
        Assert.True(g.Shown("Proceed Button Group") && g.Shown("Replay Button Group"));
    }

    [Fact]
    public void Without_a_network_the_toast_shows_the_loader_goes_and_the_buttons_return_after_1_second()
    {
        using var g = Results(online: false);
        g.Frames(5);
        g.Press("Free Prize Button");
        Assert.Equal("Connect to the internet", g.runtime.toasts.message);
        Assert.False(g.runtime.toasts.atTop);
        Assert.False(g.Shown("Loading"));
        Assert.False(g.Shown("Proceed Button Group"));
        g.Frames(62);
        Assert.True(g.Shown("Proceed Button Group") && g.Shown("Replay Button Group"));
        Assert.Equal(0, g.Ads().showsRequested);
    }

    [Fact]
    public void RetryAd_loads_a_video_but_shows_nothing_by_itself()
    {
        using var g = Results(AdMode.Failing);
        g.UntilServicesReady();
        g.Press("Free Prize Button");
        g.Frames(2);
        Assert.True(g.Shown("Failed Panel")); // the placement's error
        // Counted after the first request has failed, so the single extra load below belongs to
        // the retry alone.
        int asked = g.Ads().loadsRequested;
        g.Press("Retry Button");
        Assert.False(g.Shown("Failed Panel"));
        Assert.Equal(asked + 1, g.Ads().loadsRequested);
        // Waits longer than a simulated load takes, so finding no video and no panel is the
        // outcome and not a load still under way.
        g.Frames(AdSimulator.LoadFrames + 5);
        Assert.Null(g.Ads().showing);
        Assert.False(g.Shown("Failed Panel")); // the failed load was not wanted: no panel
    }

    [Fact]
    public void With_ads_off_the_free_prize_ends_in_the_failure_panel_not_an_endless_spinner()
    {
        using var g = Results(AdMode.Off);
        g.UntilServicesReady();
        g.Press("Free Prize Button");
        g.Frames(AdSimulator.LoadFrames + 5);
        Assert.True(g.Shown("Failed Panel"));
        // Cancel has to clear the loader as well as the panel; a loader left behind would keep the
        // player waiting.
        g.Press("Cancel Button");
        Assert.False(g.Shown("Failed Panel") || g.Shown("Loading"));
    }
}
