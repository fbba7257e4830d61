/*
 * Drives whole journeys through the game without a window: start-up to level two, a reward level,
 * and the ending after the last level. Each test starts a TestGame at one scene, then alternates
 * button presses with RunUntilLeft, which feeds frames until the scene name changes.
 * PlayBySolution puts a recorded solution through the same loop. Saved prefs carry progress from
 * scene to scene, so the checks in one test depend on the order of its steps.
 */
using Inkline.Desktop.Verify;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

/// <summary>The whole loop from an empty store, headless, through the same clicks and strokes a player makes.</summary>
public class PlayLoopTests
{
    /// <summary>Runs frames until the scene changes (or the time runs out); returns the new scene's name.</summary>
    static string RunUntilLeft(TestGame g, int maxFrames, InputScript? script = null)
    {
        // The name is taken before any frame runs. If the scene never changes, the old name comes
        // back, so a timeout shows up as a failed comparison in the caller and not as a hang.
        var from = g.runtime.scene.name;
        // Script frames count from 1 at this call, not from the start of the game, so a script
        // fits only when the call is made at the scene's first frame.
        for (long f = 1; f <= maxFrames && g.runtime.scene.name == from; f++)
            g.runtime.Frame(script?.ForFrame(f, g.runtime) ?? RawInput.None);
        return g.runtime.scene.name;
    }

    /// <summary>Plays the level now starting by the first solution its file records, from its first frame on.</summary>
    static string PlayBySolution(TestGame g, int level)
    {
        // Guards the frame count: a solution played in the wrong scene would only fail later, as a
        // level that is never won.
        Assert.Equal(LevelScenes.SceneFor(level), g.runtime.scene.name);
        var solution = LevelVerifier.ReadSolutions(GameBoot.FindContent(), level).scripts[0];
        // The solution's own length covers the input; SettleFrames adds time for the level to play
        // out and change scene after the last stroke.
        return RunUntilLeft(g, (int)solution.length + LevelVerifier.SettleFrames, solution);
    }

    [Fact]
    public void Intro_home_level_one_drawn_the_results_and_on_to_level_two()
    {
        using var g = new TestGame().Start(GameBoot.FirstScene);
        Assert.Equal(SceneNames.Home, RunUntilLeft(g, 400));
        g.Frames(1);
        // With nothing saved the home screen shows 2500, yet that number is not a starting
        // balance: after level 1 the store holds only what the win paid.
        Assert.Equal("2500", g.TextOf("Heart Breaks"));

        g.Press("Play Button");
        Assert.True(g.runtime.scenes.fading);
        Assert.Equal(LevelScenes.First, RunUntilLeft(g, 120));

        Assert.Equal(SceneNames.Fireworks, PlayBySolution(g, 1));
        Assert.Equal(2, g.runtime.prefs.GetInt("currentLevel"));
        // The star count is read, not fixed, because the payment checked after Proceed depends on
        // it.
        int stars = g.runtime.prefs.GetInt("numberOfStars");
        Assert.InRange(stars, 1, 3);
        g.Frames(1);
        Assert.Equal("LEVEL 1", g.TextOf("Level Label"));

        g.Press("Proceed Button");
        Assert.Equal("GameScene2", g.runtime.scene.name);
        // Heart breaks paid by stars: 1 gives 50, 2 gives 75, 3 gives 100. The range check above
        // leaves 3 as the only value for the last arm.
        int first = stars switch { 1 => 50, 2 => 75, _ => 100 };
        Assert.Equal(first, g.runtime.prefs.GetInt("heartBreaks"));

        // Level 2 won and replayed from the results: the replay adds no heart breaks.
        Assert.Equal(SceneNames.Fireworks, PlayBySolution(g, 2));
        g.Frames(1);
        g.Press("Replay Button");
        Assert.Equal("GameScene2", g.runtime.scene.name);
        Assert.Equal(first, g.runtime.prefs.GetInt("heartBreaks"));
        Assert.Equal(3, g.runtime.prefs.GetInt("currentLevel"));

        // Going home again reads the saved sum: with three stars in level 1 the label shows 100,
        // level 2 having added nothing through Replay.
        g.runtime.scenes.LoadScene(SceneNames.Home);
        g.Frames(2);
        Assert.Equal(first.ToString(), g.TextOf("Heart Breaks"));
        g.Press("Play Button");
        // The first Play press, from an empty store, faded into level 1; with level 3 saved the
        // press starts no fade.
        Assert.False(g.runtime.scenes.fading);
        Assert.Equal("GameScene3", g.Opened(SceneNames.Home));
    }

    [Fact]
    public void Level_five_won_leads_to_the_reward_and_home_with_the_arrow()
    {
        using var g = new TestGame(prefs: p => p.SetInt("currentLevel", 5)).Start(LevelScenes.SceneFor(5));
        Assert.Equal(SceneNames.Reward, PlayBySolution(g, 5));
        Assert.Equal(6, g.runtime.prefs.GetInt("currentLevel"));
        g.Frames(1);
        g.Press("Claim Button");
        Assert.Equal(SceneNames.Home, g.runtime.scene.name);
        g.Frames(1);
        Assert.True(g.Shown("Point Down Arrow"));
        // Claim pays no heart breaks, unlike Proceed on the results screen.
        Assert.Equal(0, g.runtime.prefs.GetInt("heartBreaks"));
    }

    [Fact]
    public void After_the_last_level_the_ending_leads_to_the_level_select_and_home()
    {
        // Level 1's scene standing in for the last level, won by the goals' own delayed call.
        using var g = new TestGame(prefs: p => p.SetInt("currentLevel", 115)).Start(LevelScenes.First);
        g.Frames(1);
        var level = g.Component<DrawLine>();
        // Set on the live component after its first frame, so the win that follows counts as level
        // 115 although the scene is level 1's.
        level.currentLevel = 115;
        // Win is called by name after a delay of half a second, which has to pass within the 60
        // frames given below.
        level.Invoke("Win", 0.5f);
        Assert.Equal(SceneNames.Fireworks, RunUntilLeft(g, 60));
        g.Frames(1);
        g.Press("Proceed Button");
        Assert.Equal(LevelFlow.Ending, g.runtime.scene.name);
        g.Frames(1);
        Assert.Equal("100", g.TextOf("Final Score"));

        g.Press("Level Select Button");
        Assert.Equal(SceneNames.Levels, g.runtime.scene.name);
        g.runtime.scenes.LoadScene(SceneNames.Home);
        g.Frames(2);
        // Play reads the saved level, and past level 115 it leads back to the ending instead of to
        // a level scene.
        g.Press("Play Button");
        Assert.Equal(LevelFlow.Ending, g.runtime.scene.name);
        g.Press("Home Button");
        Assert.Equal(SceneNames.Home, g.runtime.scene.name);
    }
}
