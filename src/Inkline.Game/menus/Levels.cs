using System.Globalization;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The level select: four sections of level entries, any level open whatever the saved level, and a
/// message panel for what lies beyond the last level.
/// </summary>
public sealed class Levels : Component
{
    public GameObject panel = null!;
    public GameObject bigButton = null!;
    public GameObject firstSection = null!, secondSection = null!, thirdSection = null!, forthSection = null!;
    public GameObject firstPanel = null!, secondPanel = null!, thirdPanel = null!, forthPanel = null!;
    public Text yourLevel = null!;
    public int currentLevel;
    public bool shouldOpenLeaderBoard;

    PlatformSettings settings => Services.TryGet<PlatformSettings>() ?? new PlatformSettings();
    IGameServices gameServices => Services.Get<IGameServices>();

    public override void Start()
    {
        currentLevel = PlayerPrefs.GetInt("currentLevel");
        yourLevel.text = "You are at level " + currentLevel.ToString(CultureInfo.InvariantCulture);
        // The saved level's entry is ringed, so the player finds the way back to it.
        if (Find("Level " + Math.Max(1, currentLevel).ToString(CultureInfo.InvariantCulture))?.GetComponent<Image>() is { } entry)
        {
            entry.outlineColor = Palette.Ink;
            entry.outlineWidth = 5;
        }
    }

    public void FirstSection() => ShowPanel(firstPanel);
    public void SecondSection() => ShowPanel(secondPanel);
    public void ThirdSection() => ShowPanel(thirdPanel);
    public void ForthSection() => ShowPanel(forthPanel);

    void ShowPanel(GameObject levelPanel)
    {
        SetSections(false);
        levelPanel.SetActive(true);
    }

    public void GoBackToSections()
    {
        SetSections(true);
        foreach (var p in new[] { firstPanel, secondPanel, thirdPanel, forthPanel }) p.SetActive(false);
    }

    void SetSections(bool shown)
    {
        foreach (var s in new[] { firstSection, secondSection, thirdSection, forthSection }) s.SetActive(shown);
    }

    public void OpenGameLevel() => SceneManager.LoadScene(LevelScenes.First);

    public void ToOpen(int num)
    {
        if (num > LevelScenes.Count)
        {
            panel.SetActive(true);
            return;
        }
        SceneManager.LoadScene(LevelScenes.Prefix + num.ToString(CultureInfo.InvariantCulture));
    }

    public void PressLevel()
    {
        panel.SetActive(true);
        bigButton.SetActive(false);
    }

    public void Ok()
    {
        panel.SetActive(false);
        bigButton.SetActive(true);
    }

    public void GoBack()
    {
        SceneManager.LoadScene(SceneNames.Home);
        Debug.Log("Open Home");
    }

    public void OpenLeaderBoard()
    {
        GameServicesAccess.OpenLeaderboardOrSignIn(PlayerPrefs, gameServices, settings, () => shouldOpenLeaderBoard = true, SignedIn);
    }

    public void AuthenticateUser() => GameServicesAccess.SignIn(gameServices, SignedIn);

    void SignedIn(bool success)
    {
        if (success)
        {
            GameServicesAccess.Remember(PlayerPrefs, Debug);
        }
        else if (shouldOpenLeaderBoard)
        {
            shouldOpenLeaderBoard = false;
            runtime.toasts.Show("Failed To Log In", 2f);
        }
    }
}
