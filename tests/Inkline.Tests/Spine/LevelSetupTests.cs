/*
 * Starts levels in a TestGame without a window, steps them frame by frame and checks what DrawLine
 * has set up from the saved preferences and the scene's own data. Preferences are filled in
 * through a callback before the start, and a test can replace a scene by passing its JSON under
 * the scene's name. Timed effects are checked by counting frames, 60 to the second. A second class
 * drives the pause panel with scripted Escape keys.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Desktop;
using Inkline.Game;

namespace Inkline.Tests;

public class LevelSetupTests
{
    /// <summary>
    /// Builds a one-object level scene. Both fragments are spliced in after an existing entry, so
    /// each must begin with a comma: Level(12, ", \"gravitySign\": 1") puts currentLevel 12 and
    /// gravitySign 1 side by side in DrawLine, while extra adds further entries to the objects
    /// array.
    /// </summary>
    static string Level(int n, string drawLine = "", string extra = "") =>
        "{\"template\": \"level\", \"objects\": [{\"id\": \"level\", \"components\": {\"DrawLine\": {\"currentLevel\": " + n + drawLine + "}}}" + extra + "]}";

    static Sprite TestSprite(string name) => new(name, new Texture2D(name, 4, 4));

    [Fact]
    public void A_fresh_install_starts_a_level_with_the_defaults()
    {
        using var g = new TestGame().Start("SampleScene");
        // Read before the first frame, so the later comparison shows that setup left the ball's
        // own sprite in place when no skin is saved.
        var sceneSprite = g.Object("Pink Ball").transform.Find("New Sprite")!.gameObject.GetComponent<SpriteRenderer>()!.sprite;
        g.Frames(1);
        var d = g.Component<DrawLine>();
        Assert.Equal("SFX: ON", g.Object("SFX Button Label").GetComponent<Text>()!.text);
        Assert.Equal("MUSIC: ON", d.musicBtn.text);
        Assert.Equal("2500", d.heartBreaks.text);
        Assert.Equal("Level 1", d.levelNumber.text); // level 1 keeps its scene text
        Assert.Equal(new Vector2(0, -9.8f), g.runtime.physics.gravity);
        Assert.Equal(0.4f, d.themeSongSource.volume);
        Assert.True(d.themeSongSource.loop);
        Assert.Same(d.themeSongCLip, d.themeSongSource.clip);
        // Playing is expected exactly when a clip is present, so the test holds with or without
        // the music.
        Assert.Equal(d.themeSongCLip is not null, d.themeSongSource.isPlaying);
        Assert.Same(sceneSprite, d.pinkBallPrefab.transform.Find("New Sprite")!.gameObject.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Equal(1, g.runtime.prefs.GetInt("didAdShowNow"));
        Assert.Equal("Android android android", g.runtime.log.Lines[0]);

        // The goal effects play for a second, then pause.
        Assert.True(d.ps.isPlaying && d.bs.isPlaying);
        // Frames 2 to 60. The message is due on frame 61, a full second after the first, so one
        // frame less must not show it.
        g.Frames(59);
        Assert.DoesNotContain("Call My Func", g.runtime.log.Lines);
        g.Frames(1);
        Assert.Contains("Call My Func", g.runtime.log.Lines);
        Assert.True(d.ps.isPaused && d.bs.isPaused);
    }

    [Fact]
    public void Saved_cosmetics_and_sound_settings_dress_the_level()
    {
        using var g = new TestGame(prefs: p =>
        {
            // A stored 1 means off for both sound switches. A missing key reads as 0, which is why
            // a fresh install starts with sound and music on.
            p.SetInt("playSound", 1);
            p.SetInt("PlayThemeSong", 1);
            p.SetInt("heartBreaks", 75);
            p.SetString("pencilSkin", "3");
            p.SetString("ballSkin", "4");
            p.SetString("ballTrail", "SecondTrail");
        });
        var pen = TestSprite("pen 3");
        var skin = TestSprite("skin 4");
        var trailColours = Gradient.Of(Color.red, Color.blue);
        // The saved string is the last part of a resource path: "3" leads to "Pens/3" and
        // "SecondTrail" to "Trails/SecondTrail". The assets are added before the level starts so
        // that its setup can find them.
        g.runtime.resources.Add("Pens/3", pen);
        g.runtime.resources.Add("Ball Skins/4", skin);
        g.runtime.resources.Add("Trails/SecondTrail", GameObject.CreateAsset("SecondTrail", o => o.AddComponent<TrailRenderer>().colorGradient = trailColours));
        g.Start("GameScene2");
        g.Frames(1);
        var d = g.Component<DrawLine>();
        Assert.Equal("SFX: OFF", g.Object("SFX Button Label").GetComponent<Text>()!.text);
        Assert.Equal("MUSIC: OFF", d.musicBtn.text);
        Assert.False(d.themeSongSource.isPlaying);
        Assert.Equal("75", d.heartBreaks.text);
        Assert.Equal("Level 2", d.levelNumber.text);
        Assert.Same(pen, d.pencil.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Equal(new Vector3(0.3f, 0.3f, 1), d.pencil.transform.localScale);
        foreach (var ball in new[] { d.pinkBallPrefab, d.blueBallPrefab })
        {
            Assert.Same(skin, ball.transform.Find("New Sprite")!.gameObject.GetComponent<SpriteRenderer>()!.sprite);
            var tr = ball.GetComponent<TrailRenderer>()!;
            // The colours are compared at both ends, so it does not matter whether the ball shares
            // the gradient or has its own copy.
            Assert.Equal(Color.red, tr.colorGradient.Evaluate(0));
            Assert.Equal(Color.blue, tr.colorGradient.Evaluate(1));
        }
    }

    [Fact]
    public void Paths_that_find_nothing_leave_the_pencil_and_balls_bare_and_set_up_goes_on()
    {
        using var g = new TestGame(prefs: p =>
        {
            p.SetString("pencilSkin", "77");
            p.SetString("ballSkin", "nope");
            p.SetString("ballTrail", "NoSuchTrail");
        }).Start("GameScene2");
        // 61 frames are just enough for "Call My Func", whose line in the log shows that setup
        // carried on past the failed lookups.
        g.Frames(61);
        var d = g.Component<DrawLine>();
        // A failed lookup clears the sprite and does not fall back to the one in the scene.
        Assert.Null(d.pencil.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Null(d.blueBallPrefab.transform.Find("New Sprite")!.gameObject.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Contains("Call My Func", g.runtime.log.Lines);
    }

    /// <summary>
    /// The sign multiplies 9.8, so 1 pulls upwards and -1 gives the usual downward pull.
    /// </summary>
    [Theory]
    [InlineData(1, 9.8f)]
    [InlineData(-1, -9.8f)]
    public void The_gravity_sign_sets_the_world_gravity(int sign, float expected)
    {
        using var g = new TestGame(new Dictionary<string, string> { ["GameScene12"] = Level(12, $", \"gravitySign\": {sign}") }).Start("GameScene12");
        g.Frames(1);
        Assert.Equal(new Vector2(0, expected), g.runtime.physics.gravity);
        Assert.Equal("Level 12", g.Component<DrawLine>().levelNumber.text);
    }

    [Fact]
    public void Level_14_floats_its_blue_ball_until_the_handover_while_the_pink_one_falls()
    {
        // The level rule on its own, away from how the shipped level 14 is laid out.
        using var g = new TestGame(new Dictionary<string, string> { ["GameScene14"] = Level(14, ", \"twoPart\": true", ", {\"id\": \"blue\", \"position\": [1.5, 12]}") }).Start("GameScene14");
        var d = g.runtime.scene.FindObjectOfType<DrawLine>()!;
        // Both positions are taken before any frame has run, so they are the places the scene gave
        // the balls.
        var blueStart = d.blueBallPrefab.transform.position;
        var pinkStart = d.pinkBallPrefab.transform.position;
        g.Frames(30);
        Assert.Equal(0f, d.blueBallPrefab.GetComponent<Rigidbody2D>()!.gravityScale);
        Assert.Equal(blueStart, d.blueBallPrefab.transform.position);
        // Half a second of free fall at 9.8 covers about 1.2 units, far beyond the 0.1 asked for.
        Assert.True(d.pinkBallPrefab.transform.position.Y < pinkStart.Y - 0.1f);
    }

    [Fact]
    public void Level_15_leaves_the_blue_ball_as_the_scene_set_it()
    {
        // No twoPart here, in contrast to the level 14 scene, and the blue ball keeps a gravity
        // scale of 1.
        using var g = new TestGame(new Dictionary<string, string> { ["GameScene15"] = Level(15) }).Start("GameScene15");
        g.Frames(1);
        Assert.Equal(1f, g.Component<DrawLine>().blueBallPrefab.GetComponent<Rigidbody2D>()!.gravityScale);
    }

    [Fact]
    public void A_pending_power_up_offer_counts_down_and_disappears_after_two_seconds()
    {
        using var g = new TestGame(prefs: p => p.SetInt("powerUp", 1)).Start("GameScene14");
        g.Frames(1);
        var d = g.Component<DrawLine>();
        Assert.True(d.powerUp.activeSelf);
        // Showing the offer uses up the saved flag, so the next level start does not offer it
        // again.
        Assert.Equal(0, g.runtime.prefs.GetInt("powerUp"));
        Assert.Equal("3", d.countDownText!.text);
        // The count reads 3 on frame 1 and 2 on frame 61, and the panel is gone by frame 121.
        g.Frames(60);
        Assert.Equal("2", d.countDownText.text);
        g.Frames(60);
        Assert.False(d.powerUp.activeSelf);
    }

    [Fact]
    public void Leaving_the_level_runs_its_destroy_step()
    {
        using var g = new TestGame().Start("SampleScene");
        g.Frames(1);
        g.runtime.scenes.LoadScene("GameScene2");
        // The frame after LoadScene completes the switch: by its end the old level has logged its
        // destroy step and the new scene is current.
        g.Frames(1);
        Assert.Contains("DID DESTROY", g.runtime.log.Lines);
        Assert.Equal("GameScene2", g.runtime.scene.name);
    }
}

/// <summary>
/// Checks that one Escape opens the pause panel and the next closes it, with gamePaused following
/// the panel.
/// </summary>
public class LevelEscapeKeyTests
{
    [Fact]
    public void Escape_pauses_a_level_and_resumes_it()
    {
        using var g = new TestGame().Start("SampleScene");
        var d = g.Component<DrawLine>();
        var script = InputScript.Parse("""{"events": [{"frame": 5, "key": "Escape"}, {"frame": 20, "key": "Escape"}]}""");
        // Ten frames reach the Escape at frame 5 but not the one at 20, so the level is left
        // paused.
        g.Frames(10, script);
        Assert.True(d.pausePanel.activeSelf);
        Assert.True(d.gamePaused);
        HeadlessHost.Run(g.runtime, 15, new InputScript()); // frames 11-25 of a fresh script: no key
        Assert.True(d.pausePanel.activeSelf);
        var again = InputScript.Parse("""{"events": [{"frame": 1, "key": "Escape"}]}""");
        // Script frames count from the start of each run, so frame 1 fires here although the game
        // has already played 25.
        g.Frames(2, again);
        Assert.False(d.pausePanel.activeSelf);
        Assert.False(d.gamePaused);
    }
}
