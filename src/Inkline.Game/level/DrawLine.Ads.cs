using System.Collections;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The level's side of the ads: the banner, the rewarded video kept loading, the power-up video the player
/// asks for, the automatic video, and the handlers. Handlers only set flags; the frame step's closed-ad
/// step turns them into the power-up or the advance in the next frame.
/// </summary>
public sealed partial class DrawLine : IPlacementListener
{
    string store_id = "";
    string rewarded_video_ad = "rewardedVideo";
    IBannerView? bannerView;
    IRewardBasedVideo? rewardBasedVideo;
    bool autoAd, adIsLoaded, adOpen, shouldShowAd, adClosed, mustReward;

    PlatformSettings settings => Services.TryGet<PlatformSettings>() ?? new PlatformSettings();
    IVideoAdService videoAds => Services.Get<IVideoAdService>();
    IPlacementAdService placementAds => Services.Get<IPlacementAdService>();

    public override void Awake()
    {
        store_id = settings.adGameId;
        rewarded_video_ad = settings.placementName;
    }

    // ---------------------------------------------------------------- banner and loads

    void RequestBanner()
    {
        bannerView = videoAds.CreateBanner(settings.bannerAdUnitId, AdPosition.Bottom);
        bannerView.LoadAd(new AdRequest());
        bannerView.OnAdFailedToLoad += HandleOnAdFailedToLoad;
    }

    /// <summary>A fresh, empty request every time; the service runs at most one load at once.</summary>
    void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(new AdRequest(), settings.rewardedAdUnitId);

    /// <summary>No retry: the level plays on without a banner.</summary>
    public void HandleOnAdFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        Debug.Log("HandleFailedToReceiveAd event received with message: " + args.Message);
        Debug.Log("FAILED TO LOAD BANNER AD");
    }

    // ---------------------------------------------------------------- video service events

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args)
    {
        adIsLoaded = true;
        if (shouldShowAd && rewardBasedVideo is not null)
        {
            rewardBasedVideo.Show();
            adOpen = true;
            shouldShowAd = false;
        }
        // Keep one loading or loaded for as long as the level runs.
        RequestRewardBasedVideo();
    }

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        Debug.Log("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);
        if (shouldShowAd) ShowFailure();
        shouldShowAd = false;
        RequestRewardBasedVideo();
    }

    /// <summary>Any reward counts; its type and amount are not looked at.</summary>
    public void HandleRewardBasedVideoRewarded(object? sender, Reward args)
    {
        if (!autoAd) mustReward = true;
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        shouldShowAd = false;
        adClosed = true;
        RequestRewardBasedVideo();
    }

    // ---------------------------------------------------------------- placement service callbacks

    public void OnPlacementReady(string placementId) { }

    public void OnPlacementDidStart(string placementId) => adOpen = true;

    public void OnPlacementDidError(string message)
    {
        Debug.Log("Placement error: " + message);
        // An automatic video that cannot be shown must not hold the won level back: its win is saved
        // only by the advance, so the closed-ad step advances as after any other end of the video.
        if (autoAd) adClosed = true;
        else if (shouldShowAd) ShowFailure();
        shouldShowAd = false;
    }

    public void OnPlacementDidFinish(string placementId, ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                adClosed = true;
                Debug.LogWarning("The ad did not finish due to an error.");
                break;
            case ShowResult.Skipped:
                adClosed = true;
                break;
            case ShowResult.Finished:
                mustReward = true;
                adClosed = true;
                shouldShowAd = false;
                break;
        }
    }

    /// <summary>The failure panel in place of the offer; nothing is loading any more, so the spinner goes too.</summary>
    void ShowFailure()
    {
        powerUp.SetActive(false);
        loadingLoader.SetActive(false);
        failedPanel.SetActive(true);
    }

    // ---------------------------------------------------------------- the power-up video

    /// <summary>The power-up offer's control: probe the network, then show a video.</summary>
    public void UserOptToWatchAd()
    {
        shouldShowAd = true;
        loadingLoader.SetActive(true);
        StartCoroutine(checkInternetConnection());
    }

    IEnumerator checkInternetConnection()
    {
        var request = Services.Get<IWebClient>().Get(settings.probeUrl);
        yield return request;
        if (request.error is not null)
        {
            // The request ends here: a video that loads later must not pop up over the failure panel.
            shouldShowAd = false;
            ShowFailure();
            Debug.Log("Not Connected");
        }
        else
        {
            failedPanel.SetActive(false);
            powerUp.SetActive(true);
            UserOptToWatchAdTwo();
        }
    }

    /// <summary>After a good probe: the placement if it is ready, else a video from the video service as soon as it loads.</summary>
    public void UserOptToWatchAdTwo()
    {
        shouldShowAd = true;
        if (placementAds.IsReady(rewarded_video_ad)) placementAds.Show(rewarded_video_ad);
        else RequestRewardBasedVideo();
    }

    public void CancelPowerUp()
    {
        RemovePowerUp();
        failedPanel.SetActive(false);
        Debug.Log("SHOULD CANCEL");
    }

    /// <summary>Loads a video but shows nothing by itself: the panel stays until cancelled.</summary>
    public void RetryPowerUp()
    {
        RequestRewardBasedVideo();
        Debug.Log("Retry Power Up");
    }

    /// <summary>An automatic video from the two services in turn, then the advance; no screen calls it by itself.</summary>
    public void AutoWatchAd()
    {
        shouldShowAd = true;
        autoAd = true;
        if (PlayerPrefs.GetInt("AdNetwork") == 1)
        {
            if (rewardBasedVideo is not null && rewardBasedVideo.IsLoaded()) rewardBasedVideo.Show();
            else AutoProceed();
            PlayerPrefs.SetInt("AdNetwork", 0);
        }
        else
        {
            if (placementAds.IsReady(rewarded_video_ad)) placementAds.Show(rewarded_video_ad);
            else AutoProceed();
            PlayerPrefs.SetInt("AdNetwork", 1);
        }
    }

    public string RewardedPlacement => rewarded_video_ad;
    /// <summary>Whether this level asked for a banner.</summary>
    public bool RequestedBanner => bannerView is not null;
}
