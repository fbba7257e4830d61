using Inkline.Engine;

namespace Inkline.Game;

public sealed partial class DrawLine
{
    /// <summary>The levels after which a video is shown by itself before the level-complete screen.</summary>
    public static readonly IReadOnlySet<int> AutoAdLevels = new HashSet<int>
        { 15, 20, 25, 29, 34, 41, 46, 52, 57, 63, 69, 73, 79, 84, 89, 94, 97, 100, 103, 105, 108, 110, 112, 113, 115 };

    /// <summary>Invoked half a second after the second goal. Where a ready video plays first, its end
    /// brings the advance through the frame step's closed-ad step.</summary>
    void Win()
    {
        if (AutoAdLevels.Contains(currentLevel))
        {
            autoAd = true;
            shouldShowAd = true;
            if (placementAds.IsReady(rewarded_video_ad))
            {
                placementAds.Show(rewarded_video_ad);
                return;
            }
        }
        RealAutoProceed();
    }

    /// <summary>The advance: saves the next level and the stars, then leaves for the results.</summary>
    public void RealAutoProceed() => Advance();

    /// <summary>The same advance, for the automatic video that found nothing to show.</summary>
    public void AutoProceed() => Advance();

    void Advance()
    {
        shouldShowAd = false;
        autoAd = false;
        // Written as it stands, so winning an earlier level again moves the saved level back to it.
        PlayerPrefs.SetInt("currentLevel", currentLevel == 0 ? 2 : currentLevel + 1);
        PlayerPrefs.SetInt("numberOfStars", numberOfStars);
        LevelStars.Record(PlayerPrefs, currentLevel == 0 ? 1 : currentLevel, numberOfStars);
        SceneManager.LoadScene(currentLevel is 5 or 25 ? SceneNames.Reward : SceneNames.Fireworks);
    }
}
