using Inkline.Engine;

namespace Inkline.Game;

public sealed partial class DrawLine : IPlacementListener
{
    string store_id = "";
    string rewarded_video_ad = "rewardedVideo";
    string banner_ad = "bannerPlacement";
    IBannerView? bannerView;
    IRewardBasedVideo? rewardBasedVideo;
    bool autoAd, adIsLoaded, adOpen, shouldShowAd, adClosed, mustReward;

    PlatformSettings settings => Services.TryGet<PlatformSettings>() ?? new PlatformSettings();
    IVideoAdService videoAds => Services.Get<IVideoAdService>();
    IPlacementAdService placementAds => Services.Get<IPlacementAdService>();

    public override void Awake()
    {
        store_id = settings.adGameId;
    }

    void RequestBanner()
    {
        bannerView = videoAds.CreateBanner(settings.bannerAdUnitId, AdPosition.Bottom);
        bannerView.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        bannerView.LoadAd(new AdRequest());
    }

    void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(new AdRequest(), settings.rewardedAdUnitId);

    public void HandleOnAdFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Debug.Log("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args)
    {
        adIsLoaded = true;
        if (shouldShowAd && rewardBasedVideo is not null)
        {
            shouldShowAd = false;
            adOpen = true;
            rewardBasedVideo.Show();
        }
    }

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        Debug.Log("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);
        shouldShowAd = false;
    }

    public void HandleRewardBasedVideoRewarded(object? sender, Reward args)
    {
        if (!autoAd) mustReward = true;
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        adClosed = true;
        shouldShowAd = false;
    }

    public void OnPlacementReady(string placementId) { }

    public void OnPlacementDidStart(string placementId) => adOpen = true;

    public void OnPlacementDidError(string message)
    {
        Debug.Log("Placement error: " + message);
        shouldShowAd = false;
    }

    public void OnPlacementDidFinish(string placementId, ShowResult result)
    {
        if (result == ShowResult.Finished)
        {
            if (!autoAd) mustReward = true;
            shouldShowAd = false;
        }
        adClosed = true;
    }

    /// <summary>The banner placement name; the level shows its banner through the video service.</summary>
    public string BannerPlacement => banner_ad;
    public string RewardedPlacement => rewarded_video_ad;
}
