/*
 * Checks the ads a level uses: the power-up video offered on two-part levels, the automatic video
 * after a win and the banner. Tests start a level scene with a chosen ad mode, then press the
 * offer's buttons or call DrawLine directly, and let the simulated ad be watched, skipped or
 * failed. Results are read from DrawLine's flags, gravity, the saved preferences, the log and the
 * ad simulator's counters. How long a test waits before pressing matters, since it decides whether
 * the placement has loaded or the video service takes over.
 */
using System.Numerics;
using Inkline.Desktop;
using Inkline.Engine;
using Inkline.Game;
using Xunit;

namespace Inkline.Tests;

public sealed class LevelAdsTests
{
    const string TwoPart = "GameScene14"; // level 14: a handover level, the blue ball floats until the pink ball's part is done

    /// <summary>A two-part level started again after its pink part was done: the offer is up for 2 s.</summary>
    static TestGame Restarted(AdMode mode = AdMode.Simulated, bool online = true) =>
        AdGame.Make(mode, online, p => p.SetInt("powerUp", 1)).Start(TwoPart);

    /// <summary>
    /// The null check is waived, so a ball without a body fails with a null reference where the
    /// test first touches the result.
    /// </summary>
    static Rigidbody2D Body(GameObject go) => go.GetComponent<Rigidbody2D>()!;

    [Fact]
    public void The_power_up_end_to_end_on_a_two_part_level_with_a_real_probe_hands_the_level_to_the_blue_ball()
    {
        // Declared before the game because using declarations are disposed in reverse order: the
        // game goes first, and the server its probe calls outlives it.
        using var server = new LoopbackHttp(LoopbackHttp.Answer.Ok);
        using var g = new TestGame(prefs: p => p.SetInt("powerUp", 1), settings: s => s with { ads = AdMode.Simulated, probeUrl = server.url, offline = false });
        // A generous limit: on a machine busy with the whole suite the answer may take a while.
        g.runtime.services.Set<IWebClient>(new HttpWebClient(offline: false, TimeSpan.FromSeconds(60)));
        g.Start(TwoPart);
        g.Frames(5);
        var d = g.Component<DrawLine>();
        Assert.True(g.Shown("Power Up"));

        var script = new InputScript();
        script.events.Add(new InputScript.PressEvent(1, "Watch Button"));
        // Runs the host directly instead of through Press, so that networkBetweenFrames can be
        // turned on for the real request. The server must have counted exactly one request by the
        // end of these four frames.
        HeadlessHost.Run(g.runtime, 4, script, networkBetweenFrames: true);
        Assert.Equal(1, server.requestCount);
        var ad = g.UntilShowing();
        Assert.Equal(AdOverlay.Kind.Video, ad.kind); // the placement was not ready yet: the video service's video, once loaded

        g.WatchToTheEnd();
        // These flags mark the second part: OnChick is off, onGuy is on and pink counts as won,
        // although the pink ball never reached its goal. The gravity scales below swap with them,
        // 0 for pink and 1 for blue.
        Assert.False(d.OnChick);
        Assert.True(d.onGuy && d.PinkWon);
        Assert.False(g.Shown("Power Up") || g.Shown("Loading") || g.Shown("Failed Panel"));
        Assert.Equal(0f, Body(d.pinkBallPrefab).gravityScale);
        Assert.Equal(1f, Body(d.blueBallPrefab).gravityScale);

        // The level now waits for the blue ball only.
        Body(d.blueBallPrefab).simulated = false;
        // With its body out of the simulation, the ball stays where it is put, on its goal, and no
        // line has to be drawn. Forty frames leave room for the win and the scene change, and
        // level 14 won saves 15.
        d.blueBallPrefab.transform.position = d.blueParticle.transform.position;
        g.Frames(40);
        Assert.Equal(SceneNames.Fireworks, g.runtime.scene.name);
        Assert.Equal(15, g.runtime.prefs.GetInt("currentLevel"));
    }

    [Theory]
    [InlineData(76, true, -9.8f)]   // a handover level whose gravity is turned and set back down
    [InlineData(47, true, 9.8f)]    // a handover level: the balls' gravity scales swap and the world's turns over
    [InlineData(12, false, -9.8f)]  // not a handover level: only the part changes
    public void The_power_up_grant_follows_the_level(int level, bool handover, float gravityAfter)
    {
        using var g = AdGame.Make().Start(LevelScenes.First);
        g.Frames(2);
        var d = g.Component<DrawLine>();
        // Only the number changes while the first level's scene keeps running, so the grant has to
        // choose its behaviour by currentLevel. The scales start at 1 for pink and 0 for blue to
        // make a swap visible: level 47 ends at (0, 1), level 12 stays at (1, 0).
        d.currentLevel = level;
        Body(d.pinkBallPrefab).gravityScale = 1;
        Body(d.blueBallPrefab).gravityScale = 0;
        d.OnPlacementDidFinish("rewardedVideo", ShowResult.Finished);
        Assert.True(d.OnChick); // handlers only set flags; the next frame grants
        g.Frames(1);
        Assert.False(d.OnChick);
        Assert.Equal(gravityAfter, g.runtime.physics.gravity.Y, 3);
        Assert.Equal(handover ? (0f, 1f) : (1f, 0f), (Body(d.pinkBallPrefab).gravityScale, Body(d.blueBallPrefab).gravityScale));
    }

    [Fact]
    public void Without_a_network_the_failure_panel_shows_at_once_and_neither_service_is_asked()
    {
        using var g = Restarted(online: false);
        g.Frames(5);
        // The level may have started loads of its own by now. Comparing with this count shows that
        // the press added none.
        int loads = g.Ads().loadsStarted;
        g.Press("Watch Button");
        g.Frames(2);
        Assert.True(g.Shown("Failed Panel"));
        Assert.False(g.Shown("Power Up") || g.Shown("Loading"));
        Assert.Equal(1, g.Said("Not Connected"));
        Assert.Equal(0, g.Ads().showsRequested);
        Assert.Equal(loads, g.Ads().loadsStarted);

        // Cancel removes the panel; the offer stays gone.
        g.Press("Cancel Button");
        Assert.False(g.Shown("Failed Panel") || g.Shown("Power Up"));
        Assert.Equal(1, g.Said("SHOULD CANCEL"));
    }

    [Theory]
    [InlineData(true, true, AdOverlay.Kind.Placement)]   // placement ready, watched: the power-up
    [InlineData(true, false, AdOverlay.Kind.Placement)]  // placement ready, skipped: nothing, and the offer goes
    [InlineData(false, true, AdOverlay.Kind.Video)]      // placement not ready: the video service's video once loaded
    [InlineData(false, false, AdOverlay.Kind.Video)]     // closed without its reward: nothing
    public void A_power_up_video_grants_the_power_up_only_when_watched_to_the_end(bool placementReady, bool watch, AdOverlay.Kind kind)
    {
        using var g = Restarted();
        // The wait alone picks the service: after LoadFrames + 5 frames the placement has loaded
        // and is used, while after 5 it has not and the press falls to the video service.
        g.Frames(placementReady ? AdSimulator.LoadFrames + 5 : 5);
        var d = g.Component<DrawLine>();
        g.Press("Watch Button");
        Assert.Equal(kind, g.UntilShowing().kind);
        if (watch) g.WatchToTheEnd();
        else g.SkipIt();
        // OnChick stays true while the pink part is still to be played, so it must be false after
        // a watched video and still true after a skipped one.
        Assert.Equal(!watch, d.OnChick);
        Assert.False(g.Shown("Power Up") || g.Shown("Loading") || g.Shown("Failed Panel"));
        // A grant switches the part inside the running level, so the scene stays the same whether
        // or not the power-up was given.
        Assert.Equal(TwoPart, g.runtime.scene.name);
    }

    [Theory]
    [InlineData("GameScene14", -9.8f)] // its second part keeps gravity down
    [InlineData("GameScene47", 9.8f)]  // a handover turned upside down
    [InlineData("GameScene76", -9.8f)] // turned, then put back down
    public void The_power_up_leaves_the_gravity_the_pink_goal_would_have(string scene, float gravityY)
    {
        using var g = AdGame.Make(AdMode.Simulated, true, p => p.SetInt("powerUp", 1)).Start(scene);
        g.Frames(5);
        var d = g.Component<DrawLine>();
        g.Press("Watch Button");
        g.UntilShowing();
        g.WatchToTheEnd();
        Assert.False(d.OnChick);
        Assert.Equal(new Vector2(0, gravityY), g.runtime.physics.gravity);
        // Taken after the grant, so the movement measured is blue's own fall under the new
        // gravity. With 9.8 the ball rises and both signs are 1; with -9.8 it drops and both are
        // -1.
        float blueY = d.blueBallPrefab.transform.position.Y;
        g.Frames(30);
        Assert.Equal(MathF.Sign(gravityY), MathF.Sign(d.blueBallPrefab.transform.position.Y - blueY)); // blue falls the level's way
    }

    [Fact]
    public void While_the_video_shows_the_level_stands_still_takes_no_input_and_its_music_rests()
    {
        using var g = Restarted();
        g.Frames(5);
        var d = g.Component<DrawLine>();
        g.Press("Watch Button");
        g.UntilShowing();
        // Frame count and ball position are recorded once the video is up, as the values that must
        // not change beneath it.
        long frame = g.runtime.time.frameCount;
        var pink = d.pinkBallPrefab.transform.position;
        Assert.False(d.themeSongSource.isPlaying);

        var script = new InputScript();
        script.events.Add(new InputScript.StrokeEvent(1, [new Vector2(-2, 0), new Vector2(-1, -0.5f), new Vector2(0, -1), new Vector2(1, -1)]));
        script.events.Add(new InputScript.KeyEvent(8, Key.Escape)); // before the skip is allowed: nothing
        // Twelve host frames are enough to deliver both events, the stroke on 1 and the key on 8.
        // The game's own frameCount must not advance during them, which is how the test tells a
        // halted level from one that merely ignores input.
        g.Frames(12, script);
        Assert.Equal(frame, g.runtime.time.frameCount);
        Assert.Equal(pink, d.pinkBallPrefab.transform.position);
        Assert.Equal(0, d.numOfStrokes);
        Assert.False(g.Shown("Pause Panel"));
        Assert.NotNull(g.Ads().showing);

        g.WatchToTheEnd();
        Assert.True(d.themeSongSource.isPlaying);
        // The count moves again only after the video has gone, so the halt ends with the overlay.
        Assert.True(g.runtime.time.frameCount > frame);
    }

    [Fact]
    public void Level_15_won_with_a_ready_placement_shows_the_video_then_advances_without_a_power_up()
    {
        using var g = AdGame.Make().Start("GameScene15");
        g.UntilServicesReady();
        var d = g.Component<DrawLine>();
        // Schedules the win by method name instead of playing the level, so the test starts at the
        // moment that triggers the automatic video.
        d.Invoke("Win", 0.5f);
        Assert.Equal(AdOverlay.Kind.Placement, g.UntilShowing().kind);
        // The level must still be the running scene here: the advance waits for the video to end,
        // and only then is 16 saved.
        Assert.Equal("GameScene15", g.runtime.scene.name);
        g.WatchToTheEnd();
        g.Frames(2);
        Assert.Equal(SceneNames.Fireworks, g.runtime.scene.name);
        Assert.Equal(16, g.runtime.prefs.GetInt("currentLevel"));
    }

    [Fact]
    public void An_automatic_video_that_errors_still_advances_so_the_win_is_saved()
    {
        using var g = AdGame.Make(AdMode.Failing).Start("GameScene15");
        g.UntilServicesReady();
        g.Component<DrawLine>().Invoke("Win", 0.5f);
        // Covers the half-second delay, the failed show and the scene change. If the error did not
        // lead to the advance, the saved level would never reach 16 and the player would lose the
        // win.
        g.Frames(40);
        Assert.Equal(SceneNames.Fireworks, g.runtime.scene.name);
        Assert.Equal(16, g.runtime.prefs.GetInt("currentLevel"));
    }

    [Fact]
    public void AutoWatchAd_alternates_the_services_and_the_key_even_when_nothing_can_be_shown()
    {
        using (var g = AdGame.Make().Start(LevelScenes.First))
        {
            g.UntilServicesReady();
            // The first call shows the placement and leaves AdNetwork at 1; the second, after the
            // reload, shows the video service's video and sets it back to 0. The key lives in the
            // preferences, which is why the turn survives a change of scene.
            g.Component<DrawLine>().AutoWatchAd();
            Assert.Equal(AdOverlay.Kind.Placement, g.UntilShowing().kind);
            Assert.Equal(1, g.runtime.prefs.GetInt("AdNetwork"));
            // Skipping is enough to move on to the results, since an automatic video carries no
            // reward that has to be earned.
            g.SkipIt();
            g.Frames(2);
            Assert.Equal(SceneNames.Fireworks, g.runtime.scene.name);

            g.runtime.scenes.LoadScene(LevelScenes.First);
            g.Frames(1);
            g.UntilServicesReady();
            // The component is looked up again because loading the scene replaced the DrawLine
            // used before.
            g.Component<DrawLine>().AutoWatchAd();
            Assert.Equal(AdOverlay.Kind.Video, g.UntilShowing().kind);
            Assert.Equal(0, g.runtime.prefs.GetInt("AdNetwork"));
            g.SkipIt();
            g.Frames(2);
            Assert.Equal(SceneNames.Fireworks, g.runtime.scene.name);
        }

        using (var g = AdGame.Make(AdMode.Off).Start(LevelScenes.First))
        {
            // With ads off the key must still go 1, 0, 1 and each call must reach the results
            // within one frame, with no show ever requested. A turn that depended on a successful
            // show would stay stuck on one service.
            foreach (int expected in new[] { 1, 0, 1 })
            {
                g.UntilServicesReady();
                g.Component<DrawLine>().AutoWatchAd();
                Assert.Equal(expected, g.runtime.prefs.GetInt("AdNetwork"));
                g.Frames(1);
                Assert.Equal(SceneNames.Fireworks, g.runtime.scene.name);
                g.runtime.scenes.LoadScene(LevelScenes.First);
                g.Frames(1);
            }
            Assert.Equal(0, g.Ads().showsRequested);
        }
    }

    [Fact]
    public void A_banner_is_requested_once_between_two_visits_of_the_results_and_only_by_levels_that_want_one()
    {
        using var g = AdGame.Make().Start(LevelScenes.First);
        g.UntilServicesReady();
        Assert.True(g.Component<DrawLine>().RequestedBanner);
        Assert.True(g.Shown(SimulatedBanner.ObjectName));
        // This saved flag is what holds back the next banner: 1 means one was requested since the
        // last results screen, and 0 lets the next level ask.
        Assert.Equal(1, g.runtime.prefs.GetInt("didAdShowNow"));

        // Replaying goes from level to level without visiting the results, so the flag is still 1
        // and the new DrawLine must not request a banner.
        g.Component<DrawLine>().ReplayLevel();
        g.Frames(30);
        g.UntilServicesReady();
        Assert.False(g.Component<DrawLine>().RequestedBanner);
        Assert.Null(g.runtime.scene.Find(SimulatedBanner.ObjectName));

        // The results screen re-arms it.
        g.runtime.scenes.LoadScene(SceneNames.Fireworks);
        g.Frames(2);
        Assert.Equal(0, g.runtime.prefs.GetInt("didAdShowNow"));
        g.runtime.scenes.LoadScene("GameScene2");
        g.Frames(2);
        Assert.True(g.Component<DrawLine>().RequestedBanner);
    }

    [Fact]
    public void A_level_whose_banner_is_off_requests_none_and_leaves_the_next_level_to_request_it()
    {
        using var g = AdGame.Make().Start("GameScene2");
        // Switched off right after Start, before the frames in which the level would make its
        // request.
        g.Component<DrawLine>().shouldShowBannerAd = false;
        g.UntilServicesReady();
        Assert.False(g.Component<DrawLine>().RequestedBanner);
        // The flag must stay 0 when nothing was requested; a level that set it anyway would use up
        // the banner meant for GameScene3.
        Assert.Equal(0, g.runtime.prefs.GetInt("didAdShowNow"));
        g.runtime.scenes.LoadScene("GameScene3");
        g.Frames(2);
        Assert.True(g.Component<DrawLine>().RequestedBanner);
    }

    [Fact]
    public void RetryPowerUp_loads_a_video_but_shows_nothing_and_the_panel_stays()
    {
        using var g = Restarted(online: false);
        g.Frames(5);
        g.Press("Watch Button");
        g.Frames(2);
        // Counted after the offline attempt has ended, so the one extra load is the retry's. The
        // wait that follows outlasts that load, and still no video may open and the panel must
        // remain.
        int asked = g.Ads().loadsRequested;
        g.Press("Retry Button");
        Assert.Equal(asked + 1, g.Ads().loadsRequested);
        g.Frames(AdSimulator.LoadFrames + 5);
        Assert.Null(g.Ads().showing);
        Assert.True(g.Shown("Failed Panel"));
        Assert.Equal(1, g.Said("Retry Power Up"));
    }

    [Fact]
    public void A_failing_service_fails_the_banner_with_two_log_lines_and_a_power_up_request_with_the_panel()
    {
        using var g = Restarted(AdMode.Failing);
        g.Frames(5);
        g.Press("Watch Button");
        g.Frames(3);
        Assert.True(g.Shown("Failed Panel"));
        Assert.Null(g.Ads().showing);
        g.UntilServicesReady();
        // A copy of the log, so the position found by IndexOf can also be used to check that the
        // second line follows directly.
        var lines = g.runtime.log.Lines.ToList();
        int i = lines.IndexOf("HandleFailedToReceiveAd event received with message: Simulated failure: no banner to show");
        Assert.True(i >= 0);
        Assert.Equal("FAILED TO LOAD BANNER AD", lines[i + 1]);
        Assert.Null(g.runtime.scene.Find(SimulatedBanner.ObjectName));
    }

    [Theory]
    [InlineData("GameScene2", "HandleRewardBasedVideoFailedToLoad event received with message: Ads are off: no ad to show")]
    [InlineData(SceneNames.Fireworks, "Ad Failed To Load")]
    public void An_event_that_arrives_after_its_screen_has_ended_reaches_no_handler(string scene, string handlerLine)
    {
        using var g = AdGame.Make(AdMode.Off, prefs: p => p.SetInt("currentLevel", 3)).Start(scene);
        // Leaves the screen while its ad load is still pending. Home then runs for twice the load
        // time, so the failure arrives with the screen gone; a handler still subscribed would log
        // its line or raise an error.
        g.Frames(10);
        g.runtime.scenes.LoadScene(SceneNames.Home);
        g.Frames(AdSimulator.LoadFrames * 2);
        Assert.Equal(0, g.Said(handlerLine));
        Assert.Empty(g.runtime.Errors);

        // The same screen left running hears it.
        g.runtime.scenes.LoadScene(scene);
        g.Frames(AdSimulator.LoadFrames + 5);
        Assert.True(g.Said(handlerLine) >= 1);
    }

    [Fact]
    public void An_ad_cut_short_by_its_scene_ending_lets_the_next_scene_run()
    {
        using var g = Restarted();
        g.Frames(5);
        g.Press("Watch Button");
        g.UntilShowing();
        // The scene changes in the middle of the video, without a skip or a close. Whoever put up
        // the overlay has to take it down, or the cover would hold the next scene still.
        g.runtime.scenes.LoadScene(SceneNames.Home);
        g.Frames(3);
        Assert.Equal(SceneNames.Home, g.runtime.scene.name);
        Assert.Null(g.runtime.cover);
        long frame = g.runtime.time.frameCount;
        g.Frames(10);
        Assert.Null(g.Ads().showing);
        // Ten host frames must give exactly ten game frames, which shows that the clock is no
        // longer halted by the ad.
        Assert.Equal(frame + 10, g.runtime.time.frameCount);
    }
}
