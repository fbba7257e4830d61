namespace Inkline.Game;

/// <summary>A request for an ad; built fresh for every load and carrying nothing.</summary>
public sealed class AdRequest
{
}

public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a watched video grants: a type text and an amount.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

public enum AdPosition { Bottom, Top }

/// <summary>The banner at the bottom of a level.</summary>
public interface IBannerView
{
    event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
    void LoadAd(AdRequest request);
    void Destroy();
}

/// <summary>The one rewarded-video object the whole application shares. Events arrive on the main thread.</summary>
public interface IRewardBasedVideo
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdStarted;
    event EventHandler<Reward>? OnAdRewarded;
    event EventHandler<EventArgs>? OnAdClosed;
    void LoadAd(AdRequest request, string adUnitId);
    bool IsLoaded();
    void Show();
}

/// <summary>The video ad service: banner and rewarded videos.</summary>
public interface IVideoAdService
{
    void Initialize(string appId);
    IRewardBasedVideo RewardBasedVideo { get; }
    IBannerView CreateBanner(string adUnitId, AdPosition position);
}
