/*
 * Checks the guidance a player sees, from tips and hint lines to lesson captions, and what makes
 * each appear, block drawing or go away. Some tests start shipped scenes through TestGame; the
 * others build a small scene from JSON objects with Start, so that they set the component's fields
 * themselves. Both kinds then advance frame by frame and read the scene's state between steps. In
 * the built scenes a script's frame numbers count from the level's start, so one script is handed
 * to successive Play calls and each call carries on where the last stopped.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Game;
using static Inkline.Tests.LevelFixture;

namespace Inkline.Tests;

public class TipsTests
{
    /// <summary>
    /// The dictionary key and the name given to Start must agree, or the scene built here is not
    /// the one loaded.
    /// </summary>
    static LevelFixture Start(params string[] objects) =>
        new LevelFixture(new Dictionary<string, string> { ["GameScene3"] = Scene(3, "", [.. StillBalls, .. objects]) }).Start("GameScene3");

    // A picture panel on the level's canvas with its close button, and the hint line it reveals.
    static readonly string[] PictureTip =
    [
        "{\"id\": \"tip\", \"name\": \"Tip\", \"components\": {\"AnimatePictureTip\": {\"panel\": {\"ref\": \"tipPanel\"}, \"curvedLine\": {\"ref\": \"hint\"}}}}",
        "{\"id\": \"hint\", \"name\": \"Hint\", \"active\": false}",
        "{\"id\": \"ui\", \"children\": [{\"id\": \"tipPanel\", \"name\": \"Tip Panel\", \"active\": false, \"size\": [400, 300], \"components\": {\"Image\": {}}, \"children\": [" +
        "{\"id\": \"tipClose\", \"name\": \"Tip Close\", \"position\": [0, -100], \"size\": [160, 60], \"components\": {\"Image\": {}, \"Button\": {\"onClick\": [{\"target\": \"tip\", \"method\": \"DismissTip\"}]}}}]}]}",
    ];

    [Theory]
    [InlineData("GameScene7")]
    [InlineData("GameScene10")]
    public void A_tip_darkens_the_whole_screen_down_to_its_last_row(string level)
    {
        using var g = new TestGame().Start(level);
        g.Frames(2);
        var (min, max) = g.Object("Tip Panel").GetComponent<RectTransform>()!.CanvasRect();
        // The canvas is 540 by 960 about its centre, so full cover means corners at exactly half
        // of that each way; a panel one row short fails.
        Assert.Equal((new System.Numerics.Vector2(-270, -480), new System.Numerics.Vector2(270, 480)), (min, max));
    }

    [Fact]
    public void The_prize_wheel_does_not_advertise_the_spinner_s_keyboard_re_spin()
    {
        using var g = new TestGame().Start(SceneNames.SpinTheWheel);
        g.Frames(1);
        // Inactive texts are searched too, since a caption may be hidden on the first frame and
        // shown later.
        Assert.DoesNotContain(g.runtime.scene.FindObjectsOfType<Text>(includeInactive: true), t => t.text.Contains("SPACE", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Level_one_shows_its_lesson_until_the_first_stroke_begins()
    {
        using var g = new TestGame().Start(LevelScenes.First);
        g.Frames(10);
        var ghost = g.Object("Hint Line");
        var caption = g.Object("Lesson Caption");
        Assert.True(ghost.activeInHierarchy && caption.activeInHierarchy);
        g.Frames(3, InputScript.Parse("{\"events\": [{\"frame\": 2, \"stroke\": [[-2, -3], [-1, -3]]}]}"));
        Assert.False(ghost.activeInHierarchy);
        Assert.False(caption.activeInHierarchy);
    }

    [Fact]
    public void Level_one_s_lesson_caption_lies_under_the_pause_panel()
    {
        using var g = new TestGame().Start(LevelScenes.First);
        g.Frames(10, InputScript.Parse("{\"events\": [{\"frame\": 5, \"key\": \"Escape\"}]}"));
        // The list runs from back to front, so a smaller index means drawn underneath.
        var drawn = g.runtime.ui.DrawList().Select(x => x.gameObject.name).ToList();
        Assert.Contains("Pause Panel", drawn);
        Assert.True(drawn.IndexOf("Lesson Caption") < drawn.IndexOf("Pause Panel"), "the caption is drawn over the pause panel");
    }

    [Fact]
    public void The_picture_tip_blocks_drawing_until_dismissed_and_then_shows_its_hint_line()
    {
        using var g = Start(PictureTip);
        var panel = g.Object("Tip Panel");
        // The same line is drawn three times, so only the tip's state can explain why one attempt
        // counts and the others do not.
        var script = Script(
            Stroke(2, Line(new(-1, -2), new(1, -2), 12)),   // before the panel is up
            Stroke(30, Line(new(-1, -2), new(1, -2), 12)),  // while it is up
            new InputScript.PressEvent(60, "Tip Close"),
            Stroke(70, Line(new(-1, -2), new(1, -2), 12)));
        // At 60 frames a second 0.3 s is 18 frames: frame 17 is just before the panel shows, yet
        // the level is already paused and refuses the stroke begun on frame 2.
        g.Play(17, script);
        Assert.False(panel.activeSelf);
        Assert.True(g.level.gamePaused);
        g.Play(4, script); // shown 0.3 s after the start
        Assert.True(panel.activeSelf);
        g.Play(40, script);
        // Frame 61: the first two strokes are over and have left no body and used no ink.
        Assert.Empty(g.Strokes());
        Assert.Equal(100, g.level.pencilAmount.value);
        Assert.False(g.Object("Hint").activeSelf);

        g.Play(10, script); // dismissed on frame 62
        Assert.False(panel.activeSelf);
        Assert.True(g.Object("Hint").activeSelf);
        Assert.False(g.level.gamePaused);
        g.Play(20, script);
        Assert.Single(g.Strokes());
        Assert.Equal(1, g.level.numOfStrokes);
    }

    [Fact]
    public void The_drawing_hint_circles_until_the_first_stroke_begins_whatever_the_scene_sets()
    {
        // The speed, width and height given here differ from the circle expected below, which
        // proves that they are ignored.
        using var g = Start(
            "{\"id\": \"tip\", \"name\": \"Tip\", \"components\": {\"AnimateTip\": {\"toAnimate\": {\"ref\": \"hand\"}, \"toDeactivate\": {\"ref\": \"hand\"}, \"speed\": 10, \"width\": 2, \"height\": 2}}}",
            "{\"id\": \"hand\", \"name\": \"Hand\"}");
        var hand = g.Object("Hand");
        foreach (int frame in new[] { 1, 20, 50 })
        {
            // Plays up to an absolute frame: 1, then 19 more, then 30 more.
            g.Play(frame - g.frameNumber);
            // Three radians a second: on frame 20 the angle is 1, which puts the hand near (0.50,
            // 2.17).
            float a = 3 * frame / 60f;
            var expected = new Vector3(MathF.Cos(a) * 0.35f + 0.31f, MathF.Sin(a) * 0.35f + 1.88f, -1);
            Assert.True(Vector3.Distance(expected, hand.transform.position) < 1e-4f, $"frame {frame}: {hand.transform.position}");
        }
        var script = Script(Stroke(60, Line(new(-1, -2), new(1, -2), 10)));
        g.Play(10, script);
        Assert.True(g.level.startedDrawing);
        // The stroke begins on frame 60, the last one played above; the hand is given one more
        // frame to notice.
        g.Play(1, script);
        Assert.False(hand.activeSelf);
        g.Play(30, script);
        Assert.False(hand.activeSelf);
    }

    [Fact]
    public void The_menu_control_fires_its_animator_s_show_trigger_if_it_has_one()
    {
        using var g = Start(
            "{\"id\": \"menu\", \"name\": \"Menu\", \"components\": {\"Animator\": {}}}",
            "{\"id\": \"withMenu\", \"components\": {\"SampleControl\": {\"gameOverMenuAnimator\": {\"ref\": \"menu\"}}}}",
            "{\"id\": \"withoutMenu\", \"components\": {\"SampleControl\": {}}}");
        g.Play(2);
        // Comparing the whole list also shows that the trigger fires once, not on both frames; the
        // control without an animator runs alongside and must not throw.
        Assert.Equal(["Show"], g.Object("Menu").GetComponent<Animator>()!.firedTriggers);
    }
}
