/*
 * Checks what a build that lacks some levels does with a saved level number and with the level
 * select. One test asks LevelFlow.Playable over five made-up scenes; the other opens the level
 * select and compares its buttons with the scenes the game has.
 */
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

public class MissingLevelTests
{
    const string Empty = "{\"objects\": []}";

    [Theory]
    [InlineData(0, "SampleScene")]
    [InlineData(2, "GameScene2")]
    [InlineData(3, "GameScene5")]     // a level the build lacks: the next one it has
    [InlineData(6, "Levels")]         // none after it: the level select
    [InlineData(116, "TheEnd")]
    public void The_saved_level_opens_a_level_the_build_has(int saved, string scene)
    {
        using var g = new TestGame(new Dictionary<string, string>
        {
            ["SampleScene"] = Empty, ["GameScene2"] = Empty, ["GameScene5"] = Empty, ["Levels"] = Empty, ["TheEnd"] = Empty,
        });
        Assert.Equal(scene, LevelFlow.Playable(g.runtime.scenes, saved));
    }

    [Fact]
    public void The_level_select_greys_out_levels_the_build_lacks_and_opens_the_rest()
    {
        using var g = new TestGame().Start(SceneNames.Levels);
        g.Frames(1);
        for (int n = 1; n <= LevelScenes.Count; n++)
        {
            // The expected state is asked of the scene list itself, so the test holds whichever
            // levels are present.
            bool has = g.runtime.scenes.Exists(LevelScenes.SceneFor(n));
            Assert.Equal(has, g.Object("Level " + n).GetComponent<Button>()!.interactable);
        }
    }
}
