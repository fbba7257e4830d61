/*
 * Plays the five challenges in a row by feeding recorded input to the game frame by frame. Nothing
 * but the store carries over from scene to scene: DCLevel, DCCoins and currentLevel. Each round
 * replays a run, expects the celebration screen, checks the store and presses Proceed, which must
 * land in the scene that the next round starts from.
 */
using Inkline.Desktop.Verify;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

/// <summary>The whole series as a player meets it, in one game on one store: from the home screen through all five challenges and back to the main levels.</summary>
public class ChallengeSeriesTests
{
    [Fact]
    public void From_home_each_recorded_run_wins_its_challenge_and_the_fifth_leads_back_to_the_saved_level()
    {
        using var g = new TestGame(prefs: p => { p.SetInt("DCLevel", 1); p.SetInt("currentLevel", 26); p.SetInt("DCCoins", 40); });
        g.Start(SceneNames.Home);
        g.Frames(2);
        Assert.Equal("0/5", g.TextOf("Daily Count"));
        g.Press("Daily Challenges Button");
        // Mirrors the 40 coins put in the store; each run adds the amount recorded with it.
        int coins = 40;
        for (int n = 1; n <= ChallengeFlow.Count; n++)
        {
            var scene = ChallengeFlow.SceneOf(n);
            Assert.Equal(scene, g.runtime.scene.name);
            var run = ChallengeVerifier.ReadSolutions(GameBoot.FindContent(), scene)[0];
            long frames = 0;
            // The 600 extra frames leave time for the win to change the scene, and the limit makes
            // a run that no longer wins fail at the next assertion instead of looping forever.
            while (g.runtime.scene.name == scene && frames < run.script.length + 600)
                g.runtime.Frame(run.script.ForFrame(++frames, g.runtime));
            Assert.Equal(SceneNames.DCCelebration, g.runtime.scene.name);
            coins += run.coins!.Value;
            // After the fifth round this is 6, which sends Proceed to the saved level 26.
            Assert.Equal(n + 1, g.runtime.prefs.GetInt("DCLevel"));
            Assert.Equal(coins, g.runtime.prefs.GetInt("DCCoins"));
            g.Frames(2);
            Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), g.TextOf("Coin Total"));
            g.Press("Proceed Button");
        }
        Assert.Equal("GameScene26", g.runtime.scene.name);

        g.runtime.scenes.LoadScene(SceneNames.Home);
        g.Frames(2);
        Assert.Equal("5/5", g.TextOf("Daily Count"));
        g.Press("Daily Challenges Button");
        Assert.Equal(SceneNames.Home, g.runtime.scene.name);
    }
}
