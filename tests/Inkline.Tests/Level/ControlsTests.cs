/*
 * Works the level's buttons through scripted presses or raw pointers and checks what they do to
 * scene loads, music, sound settings, gravity and the power-up. Start builds a level scene with
 * still balls, two test sounds and an empty Home scene, and returns the running fixture. The tests
 * then advance it with Play and read the result from g.level, g.Loads and the prefs. Frame numbers
 * in a script count from the start of the game, not from the Play call, so a later Play needs
 * later numbers.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Game;
using static Inkline.Tests.LevelFixture;

namespace Inkline.Tests;

public class ControlsTests
{
    /// <summary>
    /// The samples are zeros: the tests ask whether a source is playing and how far it has got, not
    /// what it sounds like.
    /// </summary>
    static readonly AudioClip Song = new("song", new float[44100 * 4]);
    static readonly AudioClip Scratch = new("scratch", new float[44100]);

    /// <summary>
    /// Extra drawLine fields follow the two sound fields, so a comma is added when there are some.
    /// The extra objects come after StillBalls, which lets a test place a ball again under the same
    /// id.
    /// </summary>
    static LevelFixture Start(int level, string drawLine = "", Action<IPrefs>? prefs = null, params string[] objects)
    {
        var name = LevelScenes.SceneFor(level);
        // Home is registered so that the Home button has somewhere to go. Skins is left out, and
        // the test of the Skins button relies on that.
        var scenes = new Dictionary<string, string>
        {
            [name] = Scene(level, "\"themeSongCLip\": \"Test/Song\", \"pencilSound\": \"Test/Scratch\"" + (drawLine == "" ? "" : ", " + drawLine), [.. StillBalls, .. objects]),
            ["Home"] = "{\"objects\": []}",
        };
        return new LevelFixture(scenes, prefs, r => { r.Add("Test/Song", Song); r.Add("Test/Scratch", Scratch); }).Start(name);
    }

    static InputScript.PressEvent Press(long frame, string control) => new(frame, control);

    [Theory]
    [InlineData(1, "SampleScene")]
    [InlineData(2, "GameScene2")]
    [InlineData(115, "GameScene115")]
    public void Replay_reloads_the_level_0_4_s_later_and_twice_pressed_still_once(int level, string scene)
    {
        using var g = Start(level);
        // Clicks land on the release, two frames after each press.
        g.Play(90, Script(Press(5, "Replay Button"), Press(12, "Replay Button")));
        var load = Assert.Single(g.Loads);
        Assert.Equal(scene, load.scene);
        // The press on frame 5 lands on 7, and 0.4 s is 24 frames, so the load is due on frame 31
        // or one later. The second press lands on 14, during the wait; a load of its own would
        // fall well inside the 90 frames played and fail Assert.Single.
        Assert.InRange(load.frame, 7 + 24, 7 + 25);
        Assert.Equal(level == 1 ? "Level 1" : "Level " + level, g.level.levelNumber.text);
    }

    [Fact]
    public void Pausing_blocks_drawing_and_rests_the_music_while_the_world_and_its_losses_go_on()
    {
        using var g = Start(3, objects: Place("pink", new(-1.5f, 2), "\"gravityScale\": 1"));
        var d = g.level;
        var music = d.themeSongSource;
        // The pause lands on frame 4 and the stroke starts on 10, so the whole stroke is made
        // while the level is paused. The empty stroke list and the full 100 of ink below depend on
        // that order.
        g.Play(30, Script(Press(2, "Pause Button"), Stroke(10, Line(new(-1, 0), new(1, 0), 15))));
        Assert.True(d.gamePaused);
        Assert.True(d.pausePanel.activeSelf);
        Assert.False(music.isPlaying);
        Assert.Empty(g.Strokes());
        Assert.Equal(100, d.pencilAmount.value);
        Assert.True(d.pinkBallPrefab.transform.position.Y < 1.5f, "the ball falls while paused");
        // The falling ball leaves the view and the level restarts, paused or not.
        g.Play(120);
        Assert.Single(g.Loads);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Music_set_on_the_pause_panel_takes_effect_at_the_resume(bool turnOff)
    {
        using var g = Start(3);
        var music = g.level.themeSongSource;
        // A second of music, then the pause.
        var presses = new List<InputScript.Event> { Press(60, "Pause Button") };
        // Lands on frame 68, after the pause on 62 and before the 70 frames are over.
        if (turnOff) presses.Add(Press(66, "Music Button"));
        g.Play(70, Script([.. presses]));
        Assert.False(music.isPlaying);
        Assert.Equal(turnOff ? "MUSIC: OFF" : "MUSIC: ON", g.level.musicBtn.text);
        // The stored setting is inverted: 1 means the music is off and 0 means it is on.
        Assert.Equal(turnOff ? 1 : 0, g.runtime.prefs.GetInt("PlayThemeSong"));
        g.Play(10, Script(Press(72, "Resume Button")));
        Assert.False(g.level.gamePaused);
        Assert.False(g.level.pausePanel.activeSelf);
        Assert.Equal(!turnOff, music.isPlaying);
        // The pause came after a little over a second of music, and just a few frames follow the
        // resume. A song started again from 0 would be far below 1 s here.
        if (!turnOff) Assert.True(music.time > 1f, "the music goes on from where it rested");
    }

    [Fact]
    public void Pausing_mid_stroke_silences_the_pencil_until_that_finger_lifts_and_the_stroke_then_ends()
    {
        using var g = Start(3);
        var d = g.level;
        var source = g.Object("Level").GetComponent<AudioSource>()!;
        // Finds the middle of a control on the canvas and turns it into screen coordinates, which
        // raw pointers use.
        Vector2 Control(string name)
        {
            var (min, max) = g.Object(name).GetComponent<RectTransform>()!.CanvasRect();
            return Canvas.ToScreen((min + max) / 2);
        }
        // Pointer 0 is the drawing finger and stays down throughout; pointer 1 exists just for the
        // frames in which a button is held.
        RawInput Input(Vector2 finger, string? click = null)
        {
            var raw = new RawInput();
            raw.pointers.Add((0, g.ToScreen(finger)));
            if (click is not null) raw.pointers.Add((1, Control(click)));
            return raw;
        }
        var at = new Vector2(-1, 0);
        for (int i = 0; i < 5; i++) g.Play(Input(at += new Vector2(0.15f, 0)));
        Assert.True(source.isPlaying);
        // A second finger taps pause, then resume, while the first stays down.
        foreach (var click in new[] { "Pause Button", "Resume Button" })
        {
            // Two frames with the second finger down and one without it make a tap, as a click
            // lands on the release.
            g.Play(Input(at, click));
            g.Play(Input(at, click));
            g.Play(Input(at));
        }
        Assert.False(d.gamePaused);
        // The stroke still counts as having its pencil on while the source is silent. Moving the
        // finger again, as the next loop does, must not bring the sound back.
        Assert.True(d.pencilPlaying);
        Assert.False(source.isPlaying);
        for (int i = 0; i < 5; i++) g.Play(Input(at += new Vector2(0.15f, 0)));
        Assert.False(source.isPlaying);
        Assert.True(d.editing);
        // Input without pointers lifts the drawing finger, which ends the stroke and counts it.
        g.Play(RawInput.None);
        Assert.Equal(1, d.numOfStrokes);
        Assert.False(d.pencilPlaying);
    }

    [Fact]
    public void Home_leaves_even_while_paused_and_skins_leaves_a_way_back()
    {
        using var g = Start(3);
        g.Play(10, Script(Press(2, "Skins Button")));
        // There is no cosmetics screen in this build: the level goes on, the way back is remembered.
        Assert.Equal("yes", g.runtime.prefs.GetString("GoToGame"));
        Assert.Contains(g.runtime.log.Lines, l => l.StartsWith("Scene 'Skins' couldn't be loaded", StringComparison.Ordinal));
        Assert.Empty(g.Loads);
        // Ten frames are already played, so these presses land on 14 and 20: the level is paused
        // when Home is clicked.
        g.Play(20, Script(Press(12, "Pause Button"), Press(18, "Home Button")));
        Assert.Equal("Home", Assert.Single(g.Loads).scene);
    }

    [Fact]
    public void The_sound_effects_button_flips_the_setting_and_its_label()
    {
        using var g = Start(3);
        var label = g.Object("SFX Button Label").GetComponent<Text>()!;
        g.Play(10, Script(Press(2, "Pause Button"), Press(6, "SFX Button")));
        // As with the music, 1 means off and 0 means on, both in the level's field and in the
        // stored setting.
        Assert.Equal(("SFX: OFF", 1, 1), (label.text, g.level.playSound, g.runtime.prefs.GetInt("playSound")));
        g.Play(4, Script(Press(11, "SFX Button")));
        Assert.Equal(("SFX: ON", 0, 0), (label.text, g.level.playSound, g.runtime.prefs.GetInt("playSound")));
    }

    /// <summary>
    /// In these rows exactly -9.8 turns into 9.8, and the other values, -4 included, turn into
    /// -9.8. The sideways part is dropped: (3, -9.8) becomes (0, 9.8).
    /// </summary>
    [Theory]
    [InlineData(0f, -9.8f, 9.8f)]
    [InlineData(0f, 9.8f, -9.8f)]
    [InlineData(0f, -4f, -9.8f)]
    [InlineData(3f, -9.8f, 9.8f)]
    public void The_gravity_button_flips_the_world_gravity(float x, float y, float after)
    {
        using var g = Start(3, objects: "{\"id\": \"gravityButton\", \"active\": true}");
        // Lets the level run a frame before the test sets its own gravity, ahead of the press on
        // frame 2.
        g.Play(1);
        g.runtime.physics.gravity = new Vector2(x, y);
        g.Play(5, Script(Press(2, "Gravity Button")));
        Assert.Equal(new Vector2(0, after), g.runtime.physics.gravity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_restart_in_the_second_part_offers_the_power_up_on_the_reloaded_level_for_two_seconds(bool secondPart)
    {
        // In the second part the pink ball waits on its goal; in the first it waits above it.
        using var g = Start(5, "\"twoPart\": true",
            objects: [Place("pink", secondPart ? new(-1.5f, -3) : new(-1.5f, 0), "\"gravityScale\": 0"), Place("blue", new(1.5f, 11), "\"gravityScale\": 0")]);
        // The click lands on frame 7 and the reload comes about 24 frames later, so some frames of
        // the reloaded level have run by frame 40.
        g.Play(40, Script(Press(5, "Replay Button")));
        Assert.Single(g.Loads);
        Assert.Equal(secondPart, g.level.powerUp.activeSelf);
        Assert.Equal(0, g.runtime.prefs.GetInt("powerUp"));
        // Another 120 frames are two seconds, which together with those already run outlasts the
        // offer.
        g.Play(120);
        Assert.False(g.level.powerUp.activeSelf);
    }
}
