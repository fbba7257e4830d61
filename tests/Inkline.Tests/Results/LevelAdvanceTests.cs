/*
 * Checks what a win saves and where it leads, with a placement service whose readiness and result
 * the test controls. Playing starts the first level's scene and gives it another level number, so
 * any level's rules can be tested without its own scene. Win then triggers the win by name, and
 * the tests compare the scene with the saved level and stars, either straight away or after the
 * fake ad reports its end.
 */
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

public class LevelAdvanceTests
{
    /// <summary>Level 1's scene playing as level <paramref name="level"/>, with the placement service the test holds.</summary>
    static (TestGame g, DrawLine level, FakePlacementAds ads) Playing(int level, int stars = 3, int savedBefore = 0, bool placementReady = false)
    {
        // A savedBefore of 0 leaves the key unset, as for a player with no saved progress.
        var g = new TestGame(prefs: p => { if (savedBefore != 0) p.SetInt("currentLevel", savedBefore); });
        var ads = new FakePlacementAds(g.runtime) { ready = placementReady };
        // Replaced before Start, so the level registers its listener with the fake; otherwise
        // Finish would have no one to tell.
        g.runtime.services.Set<IPlacementAdService>(ads);
        g.Start(LevelScenes.First);
        g.Frames(1);
        var d = g.Component<DrawLine>();
        // Overwritten once the scene has started and run a frame, so its own setup does not
        // replace these values.
        d.currentLevel = level;
        d.numberOfStars = stars;
        return (g, d, ads);
    }

    static void Win(TestGame g, DrawLine d)
    {
        d.Invoke("Win", 0.5f);
        // Just enough frames for the half-second delay to run out and the results to open.
        g.Frames(31);
    }

    [Theory]
    [InlineData(14, 3, 0, true, "2_Fireworks", 15)]   // not a video level, even with a video ready
    [InlineData(15, 2, 0, false, "2_Fireworks", 16)]  // a video level with nothing ready goes on at once
    [InlineData(5, 1, 0, true, "Reward", 6)]          // the first reward comes without a video
    [InlineData(1, 3, 0, false, "2_Fireworks", 2)]
    [InlineData(0, 3, 0, false, "2_Fireworks", 2)]    // a scene numbered 0 counts as level 1
    [InlineData(3, 2, 40, false, "2_Fireworks", 4)]   // an earlier level won again moves the saved level back
    [InlineData(115, 3, 115, false, "2_Fireworks", 116)]
    public void A_win_saves_the_next_level_and_the_stars_and_opens_the_results(int level, int stars, int savedBefore, bool ready, string scene, int saved)
    {
        var (g, d, ads) = Playing(level, stars, savedBefore, ready);
        using var _ = g;
        // Starts from 3 stars, so a win with 1 or 2 proves that the value was written, even
        // downwards.
        g.runtime.prefs.SetInt("numberOfStars", 3);
        Win(g, d);
        Assert.Equal(scene, g.runtime.scene.name);
        Assert.Equal(saved, g.runtime.prefs.GetInt("currentLevel"));
        Assert.Equal(stars, g.runtime.prefs.GetInt("numberOfStars"));
        Assert.Empty(ads.shown);
    }

    [Theory]
    [InlineData(2, 0, 2)]
    [InlineData(1, 2, 2)]   // a worse win keeps the best
    [InlineData(3, 2, 3)]
    public void A_win_keeps_the_best_stars_of_its_level_for_the_level_select(int stars, int bestBefore, int bestAfter)
    {
        var (g, d, _) = Playing(9, stars, 0, false);
        using var _g = g;
        g.runtime.prefs.SetInt(LevelStars.Key(9), bestBefore);
        Win(g, d);
        Assert.Equal(bestAfter, g.runtime.prefs.GetInt("levelStars9"));
        // The win also moves the saved level on to 10, so this makes sure the stars are not filed
        // under the new number.
        Assert.Equal(0, g.runtime.prefs.GetInt("levelStars10"));
    }

    [Theory]
    [InlineData(15, ShowResult.Finished, "2_Fireworks", 16)]
    [InlineData(25, ShowResult.Skipped, "Reward", 26)]
    [InlineData(115, ShowResult.Failed, "2_Fireworks", 116)]
    public void A_ready_video_after_a_listed_level_plays_first_and_its_end_brings_the_advance(int level, ShowResult result, string scene, int saved)
    {
        var (g, d, ads) = Playing(level, placementReady: true);
        using var _ = g;
        Win(g, d);
        Assert.Equal(["rewardedVideo"], ads.shown);
        // A long wait without a result: the level must neither move on nor save until the ad
        // reports.
        g.Frames(120);
        Assert.Equal(LevelScenes.First, g.runtime.scene.name);
        Assert.Equal(0, g.runtime.prefs.GetInt("currentLevel"));

        ads.Finish(result);
        // Finish delivers its result on the next frame, and the scene change needs another.
        // Finished, skipped and failed all advance.
        g.Frames(2);
        Assert.Equal(scene, g.runtime.scene.name);
        Assert.Equal(saved, g.runtime.prefs.GetInt("currentLevel"));
    }
}
