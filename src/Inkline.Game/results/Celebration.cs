using System.Globalization;
using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The level-complete screen: the stars earned, a verdict, a badge every ten levels, the rating prompt
/// after a few chosen levels, and the ways on: the next level (which adds the level's heart breaks),
/// the same level again, or the free prize. Everything it shows comes from what the level advance saved.
/// </summary>
public sealed partial class Celebration : Component
{
    public GameObject firstStar = null!, secondStar = null!, thirdStar = null!;
    public Vector3 firstStarPos, secondStarPos, thirdStarPos;
    public float speed = 3.5f;
    public float height = 1.2f;

    public Text completedText = null!;
    /// <summary>Optional: the number of the level just won, and what proceeding adds to the score.</summary>
    public Text? levelText, heartBreaksText;
    public GameObject achievment = null!;
    public Image achiementImage = null!;
    public GameObject enjoying = null!, rateQuestion = null!, ratePanel = null!;
    /// <summary>The store page for rating; the settings' link unless the scene names one.</summary>
    public string storeLink = "";
    public GameObject? sharePanel;
    public GameObject proceedBtn = null!, replayBtn = null!;
    public GameObject? freePrizeBtn;
    public GameObject? proceedPanel;

    public AudioClip? celebrationClip, celebrationClipII;
    public AudioSource? audioSource, audioSourceII;

    IGameServices gameServices => Services.Get<IGameServices>();
    string leaderboardId => (Services.TryGet<PlatformSettings>() ?? new PlatformSettings()).leaderboardId;

    /// <summary>The game's own fanfare and loop where the scene names no clips.</summary>
    public override void Awake()
    {
        celebrationClip ??= Resources.Load<AudioClip>(ResourcePaths.MusicFanfare);
        celebrationClipII ??= Resources.Load<AudioClip>(ResourcePaths.MusicCelebration);
        if (storeLink.Length == 0) storeLink = (Services.TryGet<PlatformSettings>() ?? new PlatformSettings()).storeLink;
    }

    public override void Start()
    {
        PreparePlacementAds();
        PlayerPrefs.SetInt("sceneAd", 0);
        int saved = PlayerPrefs.GetInt("currentLevel");

        firstStarPos = firstStar.transform.localPosition;
        secondStarPos = secondStar.transform.localPosition;
        thirdStarPos = thirdStar.transform.localPosition;

        ShowBadgeOrPrompt(saved);

        int stars = PlayerPrefs.GetInt("numberOfStars");
        if (levelText is not null) levelText.text = "LEVEL " + Math.Max(1, saved - 1).ToString(CultureInfo.InvariantCulture);
        if (heartBreaksText is not null) heartBreaksText.text = "+" + HeartBreaksFor(stars).ToString(CultureInfo.InvariantCulture) + " heart breaks";

        switch (stars)
        {
            case 1:
                completedText.text = "Not Bad!";
                thirdStar.SetActive(false);
                secondStar.SetActive(false);
                break;
            case 2:
                completedText.text = "Good!";
                thirdStar.SetActive(false);
                break;
        }

        PrepareVideoAds();

        // One source for both clips: the fanfare is cut short by the loop that follows it.
        audioSource = GetComponent<AudioSource>();
        audioSourceII = audioSource;
        if (audioSource is not null)
        {
            audioSource.loop = true;
            audioSource.clip = celebrationClip;
            audioSource.Play();
            audioSourceII!.loop = true;
            audioSourceII.clip = celebrationClipII;
            audioSourceII.Play();
        }

        PlayerPrefs.SetInt("didAdShowNow", 0);

        // The score before this level's heart breaks, which only Proceed adds.
        if (PlayerPrefs.GetInt("playGames") == 1) PostToLeaderBoard(PlayerPrefs.GetInt("heartBreaks"));
    }

    void ShowBadgeOrPrompt(int saved)
    {
        if (saved == 10)
        {
            achievment.SetActive(true);
        }
        else if (saved is >= 20 and <= 100 && saved % 10 == 0)
        {
            achievment.SetActive(true);
            achiementImage.sprite = Resources.Load<Sprite>("Achievements/" + (saved / 10).ToString(CultureInfo.InvariantCulture) + "A");
        }
        else if (saved == 33 || (saved is 63 or 72 && PlayerPrefs.GetInt("DidRate") == 0))
        {
            enjoying.SetActive(true);
        }
    }

    /// <summary>
    /// The stars bob together, each about its own place, by <see cref="height"/> world units every
    /// 2π / <see cref="speed"/> seconds. Hidden stars keep moving so they are in step if shown.
    /// </summary>
    public override void Update()
    {
        float s = MathF.Sin(Time.time * speed) * height;
        firstStar.transform.localPosition = firstStarPos + new Vector3(0, s, 0);
        secondStar.transform.localPosition = secondStarPos + new Vector3(0, s, 0);
        thirdStar.transform.localPosition = thirdStarPos + new Vector3(0, s, 0);
    }

    public void Proceed()
    {
        StopAudio();
        int saved = PlayerPrefs.GetInt("currentLevel");
        PlayerPrefs.AddInt("heartBreaks", HeartBreaksFor(PlayerPrefs.GetInt("numberOfStars")));
        LevelFlow.Open(SceneManager, saved);
    }

    /// <summary>Any count other than one or two stars is worth three.</summary>
    static int HeartBreaksFor(int stars) => stars switch { 1 => 50, 2 => 75, _ => 100 };

    /// <summary>The level just won, again; the saved level and the score stay as they are.</summary>
    public void Replay()
    {
        StopAudio();
        SceneManager.LoadScene(LevelScenes.SceneFor(PlayerPrefs.GetInt("currentLevel") - 1));
    }

    public void NotReally()
    {
        ratePanel.SetActive(false);
        enjoying.SetActive(false);
    }

    public void YesEnjoying()
    {
        enjoying.SetActive(false);
        rateQuestion.SetActive(true);
    }

    public void NoRate()
    {
        ratePanel.SetActive(false);
        rateQuestion.SetActive(false);
    }

    public void YesRate()
    {
        ratePanel.SetActive(false);
        rateQuestion.SetActive(false);
        PlayerPrefs.SetInt("DidRate", 1);
        Services.Get<IUrlOpener>().Open(storeLink);
    }

    public void DismissSharePanel() => sharePanel?.SetActive(false);

    /// <summary>The proceed glow at its largest; the scene's animation alternates it with <see cref="normalFlash"/>.</summary>
    public void scale()
    {
        if (proceedPanel is not null) proceedPanel.transform.localScale = new Vector3(0.8f, 0.13f, 1.2f);
    }

    public void normalFlash()
    {
        if (proceedPanel is not null) proceedPanel.transform.localScale = new Vector3(0.5f, 0.08f, 1f);
    }

    public void PostToLeaderBoard(long newScore) => gameServices.ReportScore(newScore, leaderboardId, _ => { });

    void StopAudio()
    {
        audioSource?.Stop();
        audioSourceII?.Stop();
    }
}
