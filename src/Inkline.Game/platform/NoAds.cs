using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// Ad services for a machine without ads: nothing ever loads. A load reports its failure on the next
/// frame, as a real service reports on the main thread, so the game's failure paths run as they would.
/// </summary>
public sealed class NoAds(Runtime runtime) : IVideoAdService, IPlacementAdService
{
    readonly NoVideo video = new(runtime);

    public void Initialize(string appId) { }
    public IRewardBasedVideo RewardBasedVideo => video;
    public IBannerView CreateBanner(string adUnitId, AdPosition position) => new NoBanner(runtime);

    public void AddListener(IPlacementListener listener) { }
    public void RemoveListener(IPlacementListener listener) { }
    public void Initialize(string gameId, bool testMode) { }
    public bool IsReady(string placementId) => false;
    public void Show(string placementId) { }

    sealed class NoVideo(Runtime runtime) : IRewardBasedVideo
    {
        public event EventHandler<EventArgs>? OnAdLoaded { add { } remove { } }
        public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdStarted { add { } remove { } }
        public event EventHandler<Reward>? OnAdRewarded { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdClosed { add { } remove { } }

        public void LoadAd(AdRequest request, string adUnitId) =>
            runtime.Post(() => OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs("No ad to show")));

        public bool IsLoaded() => false;
        public void Show() { }
    }

    sealed class NoBanner(Runtime runtime) : IBannerView
    {
        public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
        public void LoadAd(AdRequest request) =>
            runtime.Post(() => OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs("No ad to show")));
        public void Destroy() { }
    }
}
