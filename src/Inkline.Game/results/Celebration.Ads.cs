using System.Collections;
using System.Globalization;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The free prize of the level-complete screen: a rewarded video whose reward opens the prize wheel, at
/// most once per visit. The exit buttons step aside while a video is asked for and come back after 11 s
/// whatever happens (after 1 s when there is no network).
/// </summary>
public sealed partial class Celebration : IPlacementListener
{
    public GameObject? loadingLoader, failedPanel;

    bool shouldShowAd, userWantsReward, shouldReward, loaded;
    string store_id = "", rewarded_video_ad = "rewardedVideo";
    IRewardBasedVideo? rewardBasedVideo;

    PlatformSettings adSettings => Services.TryGet<PlatformSettings>() ?? new PlatformSettings();
    IPlacementAdService placementAds => Services.Get<IPlacementAdService>();

    /// <summary>The placement service's listener and initialisation, first in set-up.</summary>
    void PreparePlacementAds()
    {
        store_id = adSettings.adGameId;
        rewarded_video_ad = adSettings.placementName;
        placementAds.AddListener(this);
        placementAds.Initialize(store_id, false);
    }

    /// <summary>The video service's handlers and first load, after the stars are set.</summary>
    void PrepareVideoAds()
    {
        var videoAds = Services.Get<IVideoAdService>();
        videoAds.Initialize(adSettings.videoAppId);
        rewardBasedVideo = videoAds.RewardBasedVideo;
        rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        RequestRewardBasedVideo();
    }

    /// <summary>None of the handlers may run once the screen has gone.</summary>
    public override void OnDestroy()
    {
        if (rewardBasedVideo is not null)
        {
            rewardBasedVideo.OnAdLoaded -= HandleRewardBasedVideoLoaded;
            rewardBasedVideo.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
            rewardBasedVideo.OnAdOpening -= HandleRewardBasedVideoOpened;
            rewardBasedVideo.OnAdStarted -= HandleRewardBasedVideoStarted;
            rewardBasedVideo.OnAdRewarded -= HandleRewardBasedVideoRewarded;
            rewardBasedVideo.OnAdClosed -= HandleRewardBasedVideoClosed;
            rewardBasedVideo = null;
        }
        Services.TryGet<IPlacementAdService>()?.RemoveListener(this);
    }

    void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(new AdRequest(), adSettings.rewardedAdUnitId);

    // ---------------------------------------------------------------- the free prize

    /// <summary>The free-prize control.</summary>
    public void WatchAd()
    {
        userWantsReward = true;
        UserOptToWatchAd();
    }

    void UserOptToWatchAd()
    {
        shouldShowAd = true;
        userWantsReward = true;
        loadingLoader?.SetActive(true);
        StartCoroutine(checkInternetConnection());
        proceedBtn.SetActive(false);
        replayBtn.SetActive(false);
        Invoke(nameof(BringBack), 11);
    }

    IEnumerator checkInternetConnection()
    {
        var request = Services.Get<IWebClient>().Get(adSettings.probeUrl);
        yield return request;
        if (request.error is not null)
        {
            // The request ends here: a video that becomes ready later must not start by itself.
            shouldShowAd = false;
            runtime.toasts.Show("Connect to the internet", 2, top: false);
            loadingLoader?.SetActive(false);
            Invoke(nameof(BringBack), 1);
        }
        else if (placementAds.IsReady(rewarded_video_ad))
        {
            placementAds.Show(rewarded_video_ad);
        }
        else if (shouldShowAd && rewardBasedVideo is not null)
        {
            // The services' events decide while a video is still wanted; but a video that loaded before the
            // request has had its event, and one that failed then will not try again by itself, so show the
            // one waiting or ask for one: the request then ends in a video or in the failure panel.
            if (rewardBasedVideo.IsLoaded())
            {
                rewardBasedVideo.Show();
                shouldShowAd = false;
            }
            else RequestRewardBasedVideo();
        }
    }

    /// <summary>The exit buttons again, whatever has happened meanwhile.</summary>
    void BringBack()
    {
        proceedBtn.SetActive(true);
        replayBtn.SetActive(true);
    }

    public void CancelAd()
    {
        loadingLoader?.SetActive(false);
        failedPanel?.SetActive(false);
    }

    /// <summary>Loads a video but does not ask for it to be shown.</summary>
    public void RetryAd()
    {
        failedPanel?.SetActive(false);
        RequestRewardBasedVideo();
    }

    // ---------------------------------------------------------------- placement service callbacks

    public void OnPlacementReady(string placementId)
    {
        if (shouldShowAd && userWantsReward)
        {
            placementAds.Show(rewarded_video_ad);
            shouldShowAd = false;
        }
    }

    public void OnPlacementDidStart(string placementId) => StopAudio();

    public void OnPlacementDidError(string message)
    {
        if (shouldShowAd) failedPanel?.SetActive(true);
        shouldShowAd = false;
    }

    public void OnPlacementDidFinish(string placementId, ShowResult result)
    {
        switch (result)
        {
            // A skipped or failed video ends the request: the placement's next readiness must not start
            // another one the player did not ask for.
            case ShowResult.Failed:
                Debug.LogWarning("The ad did not finish due to an error.");
                shouldShowAd = false;
                break;
            case ShowResult.Skipped:
                shouldShowAd = false;
                break;
            case ShowResult.Finished:
                loaded = true;
                if (userWantsReward)
                {
                    SceneManager.LoadScene(SceneNames.SpinTheWheel);
                    userWantsReward = false;
                }
                shouldShowAd = false;
                break;
        }
    }

    // ---------------------------------------------------------------- video service events

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args)
    {
        if (shouldShowAd && rewardBasedVideo is not null)
        {
            rewardBasedVideo.Show();
            shouldShowAd = false;
        }
    }

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        Debug.Log("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);
        Debug.Log("Ad Failed To Load");
        if (shouldShowAd) failedPanel?.SetActive(true);
        shouldShowAd = false;
    }

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args)
    {
        Debug.Log("HandleRewardBasedVideoOpened event received");
        Debug.Log("Ad Opened");
        StopAudio();
    }

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args)
    {
        Debug.Log("HandleRewardBasedVideoStarted event received");
        Debug.Log("Ad Started");
    }

    public void HandleRewardBasedVideoRewarded(object? sender, Reward args)
    {
        Debug.Log("HandleRewardBasedVideoRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
        Debug.Log("Ad Rewarded");
        shouldShowAd = false;
        shouldReward = true;
    }

    /// <summary>The wheel opens on the close that follows a reward, once.</summary>
    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        Debug.Log("HandleRewardBasedVideoClosed event received");
        Debug.Log("Ad Closed");
        if (shouldReward && !loaded)
        {
            loaded = true;
            SceneManager.LoadScene(SceneNames.SpinTheWheel);
        }
        shouldShowAd = false;
    }
}
