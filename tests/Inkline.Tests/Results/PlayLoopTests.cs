using Inkline.Game;

namespace Inkline.Tests;

/// <summary>The whole loop from an empty store, headless, through the same clicks a player makes.</summary>
public class PlayLoopTests
{
    static void WinTheLevel(TestGame g, int stars)
    {
        var level = g.Component<DrawLine>();
        level.numberOfStars = stars;
        // The goals invoke the win half a second after the second ball arrives.
        level.Invoke("Win", 0.5f);
        g.Frames(31);
    }

    [Fact]
    public void Intro_home_level_one_a_win_the_results_and_on_to_level_two()
    {
        using var g = new TestGame().Start(GameBoot.FirstScene);
        g.Frames(200);
        Assert.Equal(SceneNames.Home, g.runtime.scene.name);
        Assert.Equal("2500", g.TextOf("Heart Breaks"));

        g.Press("Play Button");
        Assert.True(g.runtime.scenes.fading);
        g.Frames(60);
        Assert.Equal(LevelScenes.First, g.runtime.scene.name);

        WinTheLevel(g, 3);
        Assert.Equal(SceneNames.Fireworks, g.runtime.scene.name);
        Assert.Equal(2, g.runtime.prefs.GetInt("currentLevel"));
        g.Frames(1);
        Assert.Equal("LEVEL 1", g.TextOf("Level Label"));

        g.Press("Proceed Button");
        Assert.Equal("GameScene2", g.runtime.scene.name);
        Assert.Equal(100, g.runtime.prefs.GetInt("heartBreaks"));

        // Winning level 2 with one star and replaying it: no heart breaks for the replay.
        WinTheLevel(g, 1);
        g.Press("Replay Button");
        Assert.Equal("GameScene2", g.runtime.scene.name);
        Assert.Equal(100, g.runtime.prefs.GetInt("heartBreaks"));
        Assert.Equal(3, g.runtime.prefs.GetInt("currentLevel"));

        g.runtime.scenes.LoadScene(SceneNames.Home);
        g.Frames(2);
        Assert.Equal("100", g.TextOf("Heart Breaks"));
        g.Press("Play Button");
        Assert.False(g.runtime.scenes.fading);
        Assert.Equal("GameScene3", g.Opened(SceneNames.Home));
    }

    [Fact]
    public void Level_five_leads_to_the_reward_and_home_with_the_arrow()
    {
        using var g = new TestGame(prefs: p => p.SetInt("currentLevel", 5)).Start(LevelScenes.First);
        g.Frames(1);
        g.Component<DrawLine>().currentLevel = 5;
        WinTheLevel(g, 2);
        Assert.Equal(SceneNames.Reward, g.runtime.scene.name);
        g.Frames(1);
        g.Press("Claim Button");
        Assert.Equal(SceneNames.Home, g.runtime.scene.name);
        g.Frames(1);
        Assert.True(g.Shown("Point Down Arrow"));
        Assert.Equal(0, g.runtime.prefs.GetInt("heartBreaks"));
    }

    [Fact]
    public void After_the_last_level_the_ending_leads_to_the_level_select_and_home()
    {
        using var g = new TestGame(prefs: p => p.SetInt("currentLevel", 115)).Start(LevelScenes.First);
        g.Frames(1);
        g.Component<DrawLine>().currentLevel = 115;
        WinTheLevel(g, 3);
        g.Frames(1);
        g.Press("Proceed Button");
        Assert.Equal(LevelFlow.Ending, g.runtime.scene.name);
        g.Frames(1);
        Assert.Equal("100", g.TextOf("Final Score"));

        g.Press("Level Select Button");
        Assert.Equal(SceneNames.Levels, g.runtime.scene.name);
        g.runtime.scenes.LoadScene(SceneNames.Home);
        g.Frames(2);
        g.Press("Play Button");
        Assert.Equal(LevelFlow.Ending, g.runtime.scene.name);
        g.Press("Home Button");
        Assert.Equal(SceneNames.Home, g.runtime.scene.name);
    }
}
