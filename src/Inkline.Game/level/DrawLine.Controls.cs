using Inkline.Engine;

namespace Inkline.Game;

public sealed partial class DrawLine
{
    /// <summary>Hides the power-up offer unless the player has asked for its video.</summary>
    void RemovePowerUp()
    {
        if (!shouldShowAd) powerUp.SetActive(false);
    }

    /// <summary>Restarts the level 0.4 s later.</summary>
    public void ReplayLevel()
    {
        if (disableButtons) return;
        Invoke(nameof(RestartDelay), 0.4f);
    }

    void RestartDelay()
    {
        if (!onChick) PlayerPrefs.SetInt("powerUp", 1);
        SceneManager.LoadScene(currentLevel == 1 ? LevelScenes.First : LevelScenes.SceneFor(currentLevel));
    }
}
