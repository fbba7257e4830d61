using System.Collections;
using System.Globalization;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The screen after a won daily challenge: celebration music, the way on (the next challenge, or after the
/// fifth the saved main level), and a rewarded video whose reward opens the prize wheel.
/// </summary>
public sealed class DCCelebrationScript : Component
{
    public AudioClip? celebrationClip;
    public AudioSource? audioSource;
    public GameObject? loadingLoader;
    public GameObject? failedPanel;
    /// <summary>Optional: says which challenge was won, or that the series is done.</summary>
    public Text? titleText;
    /// <summary>Optional: the proceed button's label, which names where it goes.</summary>
    public Text? proceedLabel;
    /// <summary>Optional: the coin total, shown as the challenge left it.</summary>
    public Text? coinsText;

    IRewardBasedVideo? rewardBasedVideo;
    bool shouldShowAd;

    public bool ShouldShowAd => shouldShowAd;

    PlatformSettings settings => Services.TryGet<PlatformSettings>() ?? new PlatformSettings();

    public override void Awake() => celebrationClip ??= Resources.Load<AudioClip>(ResourcePaths.MusicCelebration);

    public override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource is not null)
        {
            audioSource.loop = true;
            audioSource.clip = celebrationClip;
            audioSource.Play();
        }

        ShowWhereNext();

        var ads = Services.Get<IVideoAdService>();
        ads.Initialize(settings.videoAppId);
        rewardBasedVideo = ads.RewardBasedVideo;
        rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        RequestRewardBasedVideo();
    }

    void ShowWhereNext()
    {
        int dc = PlayerPrefs.GetInt("DCLevel");
        bool done = ChallengeFlow.SceneFor(dc) is null;
        var ic = CultureInfo.InvariantCulture;
        if (titleText is not null)
            titleText.text = done ? "ALL FIVE DONE!" : "CHALLENGE " + Math.Clamp(dc - 1, 1, ChallengeFlow.Count).ToString(ic) + " OF 5";
        if (proceedLabel is not null) proceedLabel.text = done ? "BACK TO LEVELS" : "NEXT CHALLENGE";
        if (coinsText is not null) coinsText.text = PlayerPrefs.GetInt("DCCoins").ToString(ic);
    }

    public override void OnDestroy()
    {
        if (rewardBasedVideo is null) return;
        rewardBasedVideo.OnAdLoaded -= HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening -= HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted -= HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded -= HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed -= HandleRewardBasedVideoClosed;
        rewardBasedVideo = null;
    }

    void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(new AdRequest(), settings.rewardedAdUnitId);

    /// <summary>The next challenge, or once all five are won the saved main level (level 1 for 0 and 1, the ending past the last).</summary>
    public void ProceedF()
    {
        audioSource?.Stop();
        int dc = PlayerPrefs.GetInt("DCLevel");
        if (ChallengeFlow.SceneFor(dc) is { } next) SceneManager.LoadScene(next);
        else LevelFlow.Open(SceneManager, LevelFlow.Saved(PlayerPrefs));
    }

    public void UserOptToWatchAd()
    {
        StartCoroutine(checkInternetConnection());
        shouldShowAd = true;
        loadingLoader?.SetActive(true);
    }

    public void CancelAd()
    {
        loadingLoader?.SetActive(false);
        failedPanel?.SetActive(false);
    }

    public void RetryAd()
    {
        failedPanel?.SetActive(false);
        RequestRewardBasedVideo();
    }

    /// <summary>The connectivity probe: without a connection nothing more happens and the indicator stays until cancelled.</summary>
    public IEnumerator checkInternetConnection()
    {
        var web = Services.TryGet<IWebClient>();
        if (web is null)
        {
            Debug.Log("Not Connected");
            yield break;
        }
        var request = web.Get(settings.probeUrl);
        yield return request;
        if (request.error is not null) yield break;
        if (rewardBasedVideo?.IsLoaded() == true)
        {
            rewardBasedVideo.Show();
            Debug.Log("Video Requested");
        }
        else
        {
            RequestRewardBasedVideo();
            Debug.Log("Cant load video");
        }
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args)
    {
        Debug.Log("HandleRewardBasedVideoLoaded event received");
        Debug.Log("Ad Loaded");
    }

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        Debug.Log("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);
        Debug.Log("Ad Failed To Load");
        if (shouldShowAd) failedPanel?.SetActive(true);
    }

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args)
    {
        Debug.Log("HandleRewardBasedVideoOpened event received");
        audioSource?.Stop();
        // The video is here: the indicator would otherwise still say one is being fetched once it closes.
        loadingLoader?.SetActive(false);
    }

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) =>
        Debug.Log("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoRewarded(object? sender, Reward args)
    {
        Debug.Log("HandleRewardBasedVideoRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
        SceneManager.LoadScene(SceneNames.SpinTheWheel);
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) =>
        Debug.Log("HandleRewardBasedVideoClosed event received");
}
