/*
 * Covers the intro's skip, the score and message of the ending, the first frame of a freshly
 * loaded scene, the mute setting and the frame pacer. Most tests fill the preferences, start a
 * scene in a TestGame, run a counted number of frames and read the scene's script. The mute test
 * opens two runtimes on one folder instead, and the pacer is tested by itself.
 */
using Inkline.Desktop;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

/// <summary>What a new player meets in the first minutes: the intro, the score, the mute key.</summary>
public class FirstMinutesTests
{
    [Theory]
    [InlineData("click")]
    [InlineData("Space")]
    [InlineData("Enter")]
    [InlineData("Escape")]
    public void The_intro_is_skipped_by_a_click_or_a_key(string how)
    {
        using var g = new TestGame().Start(SceneNames.Intro);
        var ev = how == "click" ? "{\"frame\": 5, \"hold\": [0, 0], \"frames\": 1}" : $"{{\"frame\": 5, \"key\": \"{how}\"}}";
        // Input arrives on frame 5 and the run stops there, so the skip must take effect within
        // that frame. The intro needs about three seconds to leave by itself, so the input is what
        // opened the home screen.
        g.Frames(5, InputScript.Parse($"{{\"events\": [{ev}]}}"));
        Assert.Equal(SceneNames.Home, g.runtime.scene.name);
    }

    /// <summary>
    /// A stored 0 shows as 2500, as on the home screen; other scores show as they are.
    /// </summary>
    [Theory]
    [InlineData(0, "2500")]
    [InlineData(875, "875")]
    public void The_ending_shows_the_score_as_the_home_screen_does(int stored, string shown)
    {
        using var g = new TestGame(prefs: p => p.SetInt("heartBreaks", stored)).Start("TheEnd");
        g.Frames(1);
        Assert.Equal(shown, g.Component<TheEnd>().score!.text);
    }

    /// <summary>
    /// One level without stars, 57 in the middle, must be enough to keep the plain message, even
    /// when the last level is won.
    /// </summary>
    [Theory]
    [InlineData("none", "The last level is solved.\nWhat a line-drawer!")]
    [InlineData("all but 57", "The last level is solved.\nWhat a line-drawer!")]
    [InlineData("all", "Every one of the 115 levels\nis solved. What a line-drawer!")]
    public void The_ending_says_every_level_is_solved_only_when_each_has_stars(string won, string text)
    {
        // Every level opens from the select, so a player can win the last one first.
        using var g = new TestGame(prefs: p =>
        {
            if (won == "none") return;
            // 1 + level % 3 gives one to three stars: level 57 would get 1, level 115 gets 2. The
            // full message therefore asks for a win in each level and not for three stars.
            for (int level = 1; level <= LevelScenes.Count; level++)
                if (!(won == "all but 57" && level == 57)) LevelStars.Record(p, level, 1 + level % 3);
        }).Start("TheEnd");
        g.Frames(1);
        Assert.Equal(text, g.Component<TheEnd>().message!.text);
    }

    [Fact]
    public void A_scene_loaded_at_the_end_of_a_frame_awaits_its_set_up_until_its_first_frame()
    {
        // The window runs that first frame before drawing, so the file's "2500" is never shown.
        using var g = new TestGame(prefs: p => p.SetInt("heartBreaks", 700)).Start(SceneNames.Levels);
        g.Frames(1);
        Assert.False(g.runtime.sceneAwaitingFirstFrame);
        g.runtime.scenes.LoadScene(SceneNames.Home);
        // The load takes effect at the end of this frame: the scene is already Home, but its
        // script has not run, so the text still comes from the scene file.
        g.Frames(1);
        Assert.Equal(SceneNames.Home, g.runtime.scene.name);
        Assert.True(g.runtime.sceneAwaitingFirstFrame);
        var score = g.Component<HomeScript>().heartBreaks;
        Assert.Equal("2500", score.text);
        g.Frames(1);
        Assert.False(g.runtime.sceneAwaitingFirstFrame);
        Assert.Equal("700", score.text);
    }

    [Fact]
    public void The_mute_key_says_what_it_did_and_is_kept_for_the_next_start()
    {
        using var dir = new TempDir();
        static Runtime Open(string path)
        {
            var r = GameBoot.Create(path);
            r.Start(SceneNames.Home);
            return r;
        }
        var first = Open(dir.path);
        SoundSwitch.Toggle(first);
        Assert.True(first.audio.muted);
        Assert.Equal("Sound off", first.toasts.message);
        // One frame is run and the store disposed before the second runtime opens the same folder,
        // so the setting has to come back from what was kept there.
        HeadlessHost.Run(first, 1, null);
        (first.prefs as IDisposable)?.Dispose();

        var second = Open(dir.path);
        SoundSwitch.Restore(second);
        Assert.True(second.audio.muted);
        SoundSwitch.Toggle(second);
        Assert.False(second.audio.muted);
        Assert.Equal("Sound on", second.toasts.message);
        (second.prefs as IDisposable)?.Dispose();
    }

    [Fact]
    public void A_frame_run_ahead_is_owed_by_the_next_draw()
    {
        var pacer = new FramePacer();
        // The first call asks for a frame even though no time has passed.
        Assert.Equal(1, pacer.Due(0));
        pacer.RanAhead();
        // The frame run ahead stands in for the one this 1/60 second would bring, so none is due.
        // The debt is paid once, and the next 1/60 brings a frame again.
        Assert.Equal(0, pacer.Due(1 / 60.0));
        Assert.Equal(1, pacer.Due(1 / 60.0));
    }
}
