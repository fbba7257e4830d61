/*
 * Checks what the level does when a ball reaches its goal or leaves the view: the win, the
 * handover of a two-part level, the camera glide, the restart and its message, and the extras
 * around them. Tests place the balls straight on or off their markers through Start, so nearly all
 * need no drawing. Outcomes are read from g.level, from the log and from g.Loads, whose frame
 * numbers carry the timing checks. Times turn into frames at 60 per second, so the 0.4 s restart
 * delay is 24 frames.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Game;
using static Inkline.Tests.LevelFixture;

namespace Inkline.Tests;

public class GoalsTests
{
    // The template's goal markers.
    static readonly Vector2 PinkGoal = new(-1.5f, -3), BlueGoal = new(1.5f, -3);
    /// <summary>
    /// Keeps a ball where it is placed until the level itself gives it gravity, as the handover can
    /// do.
    /// </summary>
    const string Float = "\"gravityScale\": 0";
    /// <summary>A ball held exactly where it is placed, whatever the gravity does.</summary>
    const string Held = "\"bodyType\": \"Kinematic\"";

    /// <summary>
    /// The scene name is derived from the level number, so tests can pick levels that have rules of
    /// their own.
    /// </summary>
    static LevelFixture Start(int level, string drawLine, Action<IPrefs>? prefs, Action<Resources>? resources, params string[] objects)
    {
        var name = LevelScenes.SceneFor(level);
        return new LevelFixture(new Dictionary<string, string> { [name] = Scene(level, drawLine, objects) }, prefs, resources).Start(name);
    }

    static LevelFixture Start(int level, string drawLine, params string[] objects) => Start(level, drawLine, null, null, objects);

    /// <summary>A reload due on <paramref name="frame"/>; the scheduler takes delays as floats, and 0.4 s
    /// lands one frame late.</summary>
    static void AssertDueAround(long frame, long actual) => Assert.InRange(actual, frame, frame + 1);

    /// <summary>
    /// Counts wins by the log lines that report the fireworks scene, so a win scheduled twice would
    /// show up as 2.
    /// </summary>
    static int WinRuns(LevelFixture g) => g.runtime.log.Lines.Count(l => l.StartsWith("Scene '2_Fireworks'", StringComparison.Ordinal));

    /// <summary>
    /// The offsets test a square, bounds included: (-0.5, 0.5) is about 0.71 from the marker and
    /// still home, while 0.51 along a single axis is not.
    /// </summary>
    [Theory]
    [InlineData("pink", 0.5f, 0f, true)]
    [InlineData("pink", 0.51f, 0f, false)]
    [InlineData("pink", -0.5f, 0.5f, true)]
    [InlineData("blue", 0f, -0.5f, true)]
    [InlineData("blue", 0f, -0.51f, false)]
    [InlineData("blue", -0.51f, 0.2f, false)]
    public void A_ball_is_home_within_half_a_unit_of_its_marker_on_each_axis_bounds_included(string ball, float dx, float dy, bool home)
    {
        var goal = ball == "pink" ? PinkGoal : BlueGoal;
        using var g = Start(3, "", [.. StillBalls, Place(ball, goal + new Vector2(dx, dy), Float)]);
        g.Play(2);
        Assert.Equal(home, ball == "pink" ? g.level.PinkWon : g.level.BlueWon);
        // One ball at home for two frames accounts for both lines; the other ball stays away from
        // its marker.
        Assert.Equal(home ? 2 : 0, g.runtime.log.Lines.Count(l => l == "Win"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Win_is_scheduled_once_on_the_second_goal_whether_both_come_together_or_one_after_the_other(bool together)
    {
        // Blue either starts on its marker or drops onto a ledge there a little later.
        using var g = Start(3, "",
            Place("pink", PinkGoal, Float),
            together ? Place("blue", BlueGoal, Float) : Place("blue", BlueGoal + new Vector2(0, 2)),
            Wall("ledge", BlueGoal - new Vector2(0, 0.6f), new(1, 0.3f)));
        g.Play(1);
        Assert.True(g.level.PinkWon);
        Assert.Equal(together, g.level.BlueWon);
        // Long enough for the fall and for the scheduled win to run; a second win would have time
        // to show as well.
        g.Play(100);
        Assert.True(g.level.BlueWon);
        Assert.Equal(1, WinRuns(g));
        // Winning level 3 stores 4 as the current level.
        Assert.Equal(4, g.runtime.prefs.GetInt("currentLevel"));
    }

    /// <summary>
    /// Pink starts Kinematic with gravity scale 1 and blue with 0, so those values in a row mean
    /// the handover left them alone. Level 17 makes pink Static but moves no gravity, level 78 does
    /// both and turns gravity upward, and level 2 changes neither ball. Level 11 turns gravity too,
    /// but its last row shows that nothing happens without twoPart.
    /// </summary>
    [Theory]
    [InlineData(11, true, -1, 9.8f, RigidbodyType2D.Kinematic, 0f, 1f)]
    [InlineData(14, true, -1, -9.8f, RigidbodyType2D.Kinematic, 0f, 1f)]
    [InlineData(76, true, -1, -9.8f, RigidbodyType2D.Kinematic, 0f, 1f)]
    [InlineData(76, true, 1, -9.8f, RigidbodyType2D.Kinematic, 0f, 1f)]
    [InlineData(17, true, -1, -9.8f, RigidbodyType2D.Static, 1f, 0f)]
    [InlineData(78, true, -1, 9.8f, RigidbodyType2D.Static, 0f, 1f)]
    [InlineData(2, true, -1, -9.8f, RigidbodyType2D.Kinematic, 1f, 0f)]
    [InlineData(11, false, -1, -9.8f, RigidbodyType2D.Kinematic, 1f, 0f)]
    public void The_pink_goal_of_a_two_part_level_hands_over_with_the_level_s_own_changes(int level, bool twoPart, int gravitySign, float gravityAfter, RigidbodyType2D pinkType, float pinkScale, float blueScale)
    {
        using var g = Start(level, $"\"twoPart\": {(twoPart ? "true" : "false")}, \"gravitySign\": {gravitySign}",
            Place("pink", PinkGoal, Held + ", \"gravityScale\": 1"), Place("blue", new(1.5f, 2), Float));
        g.Play(2);
        var d = g.level;
        Assert.Equal(new Vector2(0, gravityAfter), g.runtime.physics.gravity);
        Assert.Equal(pinkType, d.pinkBallPrefab.GetComponent<Rigidbody2D>()!.bodyType);
        Assert.Equal(pinkScale, d.pinkBallPrefab.GetComponent<Rigidbody2D>()!.gravityScale);
        Assert.Equal(blueScale, d.blueBallPrefab.GetComponent<Rigidbody2D>()!.gravityScale);
        // The two flags are opposites here: OnChick holds while pink is the ball in play, onGuy
        // once blue has taken over.
        Assert.Equal(twoPart, d.onGuy);
        Assert.Equal(!twoPart, d.OnChick);
    }

    [Fact]
    public void The_second_part_glides_the_camera_to_the_upper_screen()
    {
        // Blue waits at height 12, outside the first view, whose upper edge is at 5, but inside
        // the one centred on 10.
        using var g = Start(2, "\"twoPart\": true", Place("pink", PinkGoal, Held), Place("blue", new(1.5f, 12), Float));
        var camera = g.runtime.scene.mainCamera!.transform;
        g.Play(1); // the handover; the glide begins on the next frame
        Assert.Equal(new Vector3(0, 0, -10), camera.position);
        g.Play(1);
        // One glide step covers 1.7/60 of the way, about 0.028, which puts the camera near (0,
        // 0.28, -9.72).
        var expected = Vector3.Lerp(new Vector3(0, 0, -10), new Vector3(0, 10, 0), 1.7f / 60);
        Assert.True(Vector3.Distance(expected, camera.position) < 1e-4f, $"{camera.position}");
        // With that share of the remaining gap covered per frame, 241 steps shrink 14.14 units to
        // about 0.014. The glide approaches its target without quite landing on it, hence the
        // tolerance.
        g.Play(240);
        Assert.True(Vector3.Distance(new Vector3(0, 10, 0), camera.position) < 0.02f, $"{camera.position}");
        // The blue ball, one screen up, is now in view and watched.
        Assert.True(g.level.blueBallPrefab.GetComponent<ShapeRenderer>()!.isVisible);
        // Blue was out of view at the start and while the camera moved, and that must not count as
        // a loss.
        Assert.Empty(g.Loads);
    }

    [Fact]
    public void A_one_part_level_does_not_move_the_camera()
    {
        using var g = Start(3, "", StillBalls);
        g.Play(60);
        Assert.Equal(new Vector3(0, 0, -10), g.runtime.scene.mainCamera!.transform.position);
    }

    /// <summary>
    /// Pink is watched from frame 1, armed 42 frames later on 43, found missing on 44 and reloaded
    /// 24 frames after that, on 68. Blue arms after 54 frames instead, which gives 55, 56 and 80.
    /// </summary>
    [Theory]
    // Frame of the reload: arming after 0.7 s (pink) or 0.9 s (blue) from the first watching frame, then 0.4 s.
    [InlineData("pink", false, 68)]
    [InlineData("blue", false, 80)]
    [InlineData("blue", true, -1)] // the first part of a two-part level watches only the pink ball
    public void A_ball_out_of_view_restarts_the_level_once_its_test_is_armed(string lost, bool twoPart, int reloadFrame)
    {
        var name = LevelScenes.SceneFor(5);
        // Height 8 is three units above the view's upper edge, so the ball is lost from the start
        // and the arming delay alone sets the time.
        using var g = Start(5, twoPart ? "\"twoPart\": true" : "", [.. StillBalls, Place(lost, new(0, 8), Float)]);
        g.Play(200);
        if (reloadFrame < 0) Assert.Empty(g.Loads);
        else
        {
            // Looks at the first load alone, because the reloaded level loses the same ball again
            // and 200 frames leave room for more restarts.
            Assert.Equal(name, g.Loads[0].scene);
            AssertDueAround(reloadFrame, g.Loads[0].frame);
        }
        Assert.Equal(0, g.runtime.prefs.GetInt("powerUp"));
        Assert.False(g.level.powerUp.activeSelf);
    }

    [Fact]
    public void A_ball_that_falls_out_of_view_bursts_at_the_edge_and_says_try_again_without_moving_the_restart()
    {
        using var g = Start(5, "", StillBalls);
        // Both balls' tests are armed by frame 55, so a loss after this point is noticed at once.
        g.Play(60);
        var feedback = g.runtime.scene.FindObjectOfType<LossFeedback>()!;
        Assert.False(feedback.message!.gameObject.activeSelf);
        g.level.pinkBallPrefab.transform.position = new Vector3(-1.5f, -30, 0);
        g.Play(2);
        Assert.True(feedback.message.gameObject.activeSelf);
        Assert.Equal("Try again", feedback.message.text);
        Assert.True(feedback.burst!.isPlaying);
        // Where the ball was last seen, held inside the view: at its bottom edge.
        Assert.Equal(new Vector2(-1.5f, -5 + 0.35f), new Vector2(feedback.burst.transform.position.X, feedback.burst.transform.position.Y));
        Assert.Equal(Palette.PinkBall, feedback.burst.startColor);
        g.Play(30);
        // The ball was moved after frame 60, so the loss counts from frame 61. The message and
        // burst must not add to the 24 frames.
        AssertDueAround(61 + 24, g.Loads.Single().frame);
    }

    [Fact]
    public void A_ball_burst_by_a_hazard_gets_no_second_puff_and_empty_ink_says_so()
    {
        using (var g = Start(5, "", StillBalls))
        {
            g.Play(60);
            var feedback = g.runtime.scene.FindObjectOfType<LossFeedback>()!;
            // Switching the ball off stands in for a hazard destroying it: the message still
            // appears, but the out-of-view burst must not.
            g.level.blueBallPrefab.SetActive(false);
            g.Play(2);
            Assert.Equal("Try again", feedback.message!.text);
            Assert.False(feedback.burst!.isPlaying);
        }
        using (var g = Start(5, "", StillBalls))
        {
            g.Play(2);
            // Less than the 0.35 one touched frame costs, so the first frame of the hold empties
            // the ink.
            g.level.pencilAmount.value = 0.2f;
            g.Play(1, Script(new InputScript.HoldEvent(3, new Vector2(0, 0), 3)));
            // An equal script built anew continues the same hold, since its frames count from the
            // level's start: frame 3 was played above, and 4 and 5 follow.
            g.Play(2, Script(new InputScript.HoldEvent(3, new Vector2(0, 0), 3)));
            Assert.Equal("Out of ink", g.runtime.scene.FindObjectOfType<LossFeedback>()!.message!.text);
        }
    }

    [Fact]
    public void After_the_handover_the_pink_ball_is_free_to_go_and_the_blue_ball_is_watched_from_0_9_s_later()
    {
        // The blue ball waits one screen up, where the camera goes.
        using var g = Start(5, "\"twoPart\": true", Place("pink", PinkGoal, Held), Place("blue", new(1.5f, 11), Float));
        g.Play(5);
        Assert.False(g.level.OnChick);
        // Pink is gone for 150 frames, far beyond its 0.7 s arming time, so a test still watching
        // it would restart the level.
        g.level.pinkBallPrefab.SetActive(false);
        g.Play(150);
        Assert.Empty(g.Loads);

        // The blue ball leaves the view: its test, armed since frame 56, finds it gone on frame 157 (the
        // frame after the one that last drew it) and the level restarts 0.4 s later...
        g.level.blueBallPrefab.transform.position = new Vector3(0, -30, 0);
        g.Play(30);
        AssertDueAround(157 + 24, g.Loads.Single().frame);
        // ...and, the pink ball's part being over, the reloaded level offers to skip it.
        Assert.True(g.level.powerUp.activeSelf);
        // The skip offer is visible although the stored flag is back at 0, so the flag has been
        // cleared by the time the offer is checked.
        Assert.Equal(0, g.runtime.prefs.GetInt("powerUp"));
    }

    [Fact]
    public void The_blue_ball_s_test_arms_0_9_s_after_the_switch_not_at_the_level_start()
    {
        using var g = Start(5, "\"twoPart\": true", Place("pink", PinkGoal, Held), Place("blue", new(0, -30), Float));
        // A run of 120 frames includes the first reload near frame 81 but stops before the
        // reloaded level could restart again, which Single depends on.
        g.Play(120);
        // Switch on frame 1; watched from frame 2, armed at frame 56, restart requested on frame 57.
        AssertDueAround(57 + 24, g.Loads.Single().frame);
    }

    /// <summary>
    /// Registers bare sprite objects under the paths the level loads its indicators from; existing
    /// entries are left alone.
    /// </summary>
    static void Indicators(Resources r)
    {
        foreach (var path in new[] { "Indicators/pink", "Indicators/blue" })
            if (!r.Contains(path)) r.Add(path, GameObject.CreateAsset(path, o => o.AddComponent<SpriteRenderer>()));
    }

    [Theory]
    [InlineData("3", 2)]
    [InlineData("", 0)]
    public void With_a_ball_skin_two_indicators_follow_half_a_unit_above_their_balls(string skin, int count)
    {
        // Pink is given normal gravity and falls, while blue floats, so one indicator has to
        // follow movement and the other stay put.
        using var g = Start(3, "", p => p.SetString("ballSkin", skin), Indicators, Place("pink", new(-1, 3)), Place("blue", new(1, 3), Float));
        g.Play(1);
        var made = g.runtime.scene.Objects.Where(o => o.name.EndsWith("(Clone)", StringComparison.Ordinal) && o.name.StartsWith("Indicators", StringComparison.Ordinal)).ToList();
        Assert.Equal(count, made.Count);
        g.Play(30);
        // Zip pairs by scene order and so relies on pink's indicator being made before blue's.
        // Without a skin the list is empty and the loop checks nothing.
        foreach (var (indicator, ball) in made.Zip(new[] { g.level.pinkBallPrefab, g.level.blueBallPrefab }))
            Assert.Equal(ball.transform.position + new Vector3(0, 0.5f, 0), indicator.transform.position);
        // Pink started at 3, so this shows that the match above was made on a ball that had moved.
        if (count > 0) Assert.True(g.level.pinkBallPrefab.transform.position.Y < 2.5f, "the indicator followed a falling ball");
    }

    /// <summary>
    /// Level 96 gets the same objects and the same blue goal, so a blocker that moved there would
    /// show the rule is not tied to level 97.
    /// </summary>
    [Theory]
    [InlineData(97, true)]
    [InlineData(96, false)]
    public void On_level_97_the_blocker_slides_down_after_the_blue_goal(int level, bool slides)
    {
        using var g = Start(level, "\"blocker\": {\"ref\": \"blocker\"}",
            Place("pink", new(-1.5f, 2), Float), Place("blue", BlueGoal, Held), Wall("blocker", new(0.5f, 3), new(1, 0.2f)));
        var blocker = g.Object("blocker").transform;
        g.Play(2); // blue home on frame 1; the blocker moves from frame 2
        // The first step covers 1.2/60, or 0.02, of the way from 3 to -0.42: 3 - 3.42 * 0.02 =
        // 2.9316.
        float first = 3 + (-0.42f - 3) * (1.2f / 60);
        Assert.Equal(slides ? first : 3, blocker.position.Y, 0.0001f);
        // Ten seconds let the slide come within the looser 0.01 of its end height.
        g.Play(600);
        Assert.Equal(slides ? -0.42f : 3, blocker.position.Y, 0.01f);
        Assert.Equal(0.5f, blocker.position.X);
    }

    static readonly AudioClip Chime = new("chime", new float[22050]);

    [Fact]
    public void The_blue_goal_plays_its_effects_once_swaps_the_hint_lines_and_chimes()
    {
        // The second hint starts inactive, so finding it active later proves the swap. Blue sits
        // 0.2 off its marker, which lets the particle check tell the ball's position from the
        // marker's.
        using var g = Start(3, "\"curvedLine\": {\"ref\": \"hint1\"}, \"secondCurvedLine\": {\"ref\": \"hint2\"}, \"checkPointClip\": \"Test/Chime\"", null, r => r.Add("Test/Chime", Chime),
            Place("pink", new(-1.5f, 2), Float), Place("blue", BlueGoal + new Vector2(0.2f, 0), Float),
            "{\"id\": \"hint1\", \"name\": \"hint1\"}", "{\"id\": \"hint2\", \"name\": \"hint2\", \"active\": false}");
        g.Play(2);
        var d = g.level;
        Assert.Null(g.runtime.scene.Find("hint1"));
        Assert.True(g.Object("hint2").activeSelf);
        Assert.False(d.bs.loop);
        Assert.True(d.bs.isPlaying);
        Assert.Equal(d.blueBallPrefab.transform.position, d.blueWinParticle.transform.position);
        var source = g.Object("Level").GetComponent<AudioSource>()!;
        Assert.Same(Chime, source.clip);
        Assert.True(source.isPlaying);
        // The chime must sound once; the drawing sound is the one that loops, so a loop setting
        // left on would be wrong here.
        Assert.False(source.loop);
    }
}
