using Inkline.Engine;

namespace Inkline.Game;

public sealed partial class DrawLine
{
    /// <summary>Pause and resume. The world keeps running while paused: only drawing stops and the music rests.</summary>
    public void PauseGame()
    {
        if (gamePaused)
        {
            // A music setting changed on the panel takes effect here.
            if (playThemeSong != 0) themeSongSource.Pause();
            else if (themeSongSource.time > 0) themeSongSource.UnPause();
            else PlayThemeSong();
            pausePanel.SetActive(false);
            gamePaused = false;
        }
        else
        {
            // The flag stays set, so the sound does not come back while the same finger stays down.
            if (pencilPlaying) audioSource.Stop();
            themeSongSource.Pause();
            pausePanel.SetActive(true);
            gamePaused = true;
        }
    }

    /// <summary>Music that set-up did not start (it was off) begins here the way set-up would have begun it.</summary>
    void PlayThemeSong()
    {
        themeSongSource.clip = themeSongCLip;
        themeSongSource.volume = 0.4f;
        themeSongSource.loop = true;
        themeSongSource.Play();
    }

    /// <summary>Hides the power-up offer unless the player has asked for its video.</summary>
    void RemovePowerUp()
    {
        if (!shouldShowAd) powerUp.SetActive(false);
    }

    /// <summary>Restarts the level 0.4 s later; losses and an empty pencil come through here too.</summary>
    public void ReplayLevel()
    {
        if (disableButtons) return;
        Invoke(nameof(RestartDelay), 0.4f);
    }

    void RestartDelay()
    {
        // A restart after the pink ball's part offers to skip it next time.
        if (!onChick) PlayerPrefs.SetInt("powerUp", 1);
        if (pencilPlaying) audioSource.Stop();
        SceneManager.LoadScene(currentLevel == 1 ? LevelScenes.First : LevelScenes.SceneFor(currentLevel));
    }

    public void OpenHome()
    {
        if (pencilPlaying) audioSource.Stop();
        SceneManager.LoadScene(SceneNames.Home);
    }

    public void OpenSkins()
    {
        if (disableButtons) return;
        if (pencilPlaying) audioSource.Stop();
        // The cosmetics screen's back button returns to this level.
        PlayerPrefs.SetString("GoToGame", "yes");
        SceneManager.LoadScene(SceneNames.Skins);
    }

    public void SFXF()
    {
        playSound = playSound == 0 ? 1 : 0;
        PlayerPrefs.SetInt("playSound", playSound);
        SetLabel(sfxBtn, playSound == 0 ? "SFX: ON" : "SFX: OFF");
    }

    /// <summary>Changes the music setting only; the music follows at the resume or the next level.</summary>
    public void ThemeSongF()
    {
        playThemeSong = playThemeSong == 0 ? 1 : 0;
        PlayerPrefs.SetInt("PlayThemeSong", playThemeSong);
        musicBtn.text = playThemeSong == 0 ? "MUSIC: ON" : "MUSIC: OFF";
    }

    public void SwitchGravity() => FlipGravity();

    /// <summary>Bound by some scenes; colours do not change.</summary>
    public void SwitchColors() { }
}
