using System.Globalization;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The home screen, from which every other screen is reached. It shows the heart-break score and the
/// daily-challenge counter, plays the home music, acts on the one-shot keys the reward scenes leave,
/// and signs the player in to the game services until that has once worked.
/// </summary>
public sealed class HomeScript : Component
{
    public AudioClip? themeSongClip;
    public AudioSource? homeAudioSource;
    public GameObject pointDownArrow = null!;
    public int currentLevel = -1;
    public Text heartBreaks = null!;
    public GameObject dailyChallengesBtn = null!;
    public Text dcText = null!;
    public bool openDC = true;
    public GameObject comingSoon = null!;
    public bool shouldOpenLeaderboard;

    PlatformSettings settings => Services.TryGet<PlatformSettings>() ?? new PlatformSettings();
    IGameServices gameServices => Services.Get<IGameServices>();

    public override void Awake() => themeSongClip ??= Resources.Load<AudioClip>(ResourcePaths.MusicHome);

    public override void Start()
    {
        if (PlayerPrefs.GetInt("playGames") == 0) AuthenticateUser();

        int dc = PlayerPrefs.GetInt("DCLevel");
        dcText.text = ChallengeFlow.Counter(PlayerPrefs);
        // Past the last challenge every saved value means "all done", so the button never names a missing scene.
        if (ChallengeFlow.SceneFor(dc) is null) openDC = false;

        if (PlayerPrefs.GetInt("showArrow") == 1)
        {
            pointDownArrow.SetActive(true);
            PlayerPrefs.SetInt("showArrow", 0);
        }

        if (dc >= 1) dailyChallengesBtn.SetActive(true);

        // The shop replaces this screen at the end of the frame; the rest of the set-up still runs.
        if (PlayerPrefs.GetInt("openWeb") == 1)
        {
            PlayerPrefs.SetInt("openWeb", 0);
            OpenMerchStore();
        }

        int score = PlayerPrefs.GetInt("heartBreaks");
        heartBreaks.text = HeartBreaks.Shown(score);

        // The music switch of the settings screen and the levels silences the home music too.
        homeAudioSource = GetComponent<AudioSource>();
        if (homeAudioSource is not null && PlayerPrefs.GetInt("PlayThemeSong") == 0)
        {
            homeAudioSource.clip = themeSongClip;
            homeAudioSource.volume = 0.4f;
            homeAudioSource.Play();
        }

        currentLevel = PlayerPrefs.GetInt("currentLevel");
    }

    public void OpenGameLevel()
    {
        StopAudio();
        LevelFlow.Open(SceneManager, currentLevel, fadeFromStart: true);
    }

    public void OpenLevels() => Leave(SceneNames.Levels);
    public void OpenSettings() => Leave(SceneNames.Settings);
    public void OpenSkins() => Leave(SceneNames.Skins);
    public void OpenMerchStore() => Leave(SceneNames.Merch);

    public void OpenDailyChallenges()
    {
        if (!openDC)
        {
            runtime.toasts.Show("All five daily challenges are done!", 2f);
            return;
        }
        Leave(ChallengeFlow.SceneFor(PlayerPrefs.GetInt("DCLevel")) ?? SceneNames.DailyChallenge);
    }

    public void OpenVLStories()
    {
        comingSoon.SetActive(true);
        StopAudio();
    }

    /// <summary>Closes the notice; the music starts again from its beginning.</summary>
    public void DismissComingSoon()
    {
        comingSoon.SetActive(false);
        if (PlayerPrefs.GetInt("PlayThemeSong") == 0) homeAudioSource?.Play();
    }

    public void OpenLeaderBoard()
    {
        GameServicesAccess.OpenLeaderboardOrSignIn(PlayerPrefs, gameServices, settings, () => shouldOpenLeaderboard = true, SignedIn);
    }

    public void AuthenticateUser() => GameServicesAccess.SignIn(gameServices, SignedIn);

    void SignedIn(bool success)
    {
        if (success)
        {
            GameServicesAccess.Remember(PlayerPrefs, Debug);
            runtime.toasts.Show("Logged In", 3f);
        }
        else if (shouldOpenLeaderboard)
        {
            shouldOpenLeaderboard = false;
            runtime.toasts.Show("Failed to login", 2f);
        }
    }

    void Leave(string scene)
    {
        StopAudio();
        SceneManager.LoadScene(scene);
    }

    void StopAudio() => homeAudioSource?.Stop();
}
