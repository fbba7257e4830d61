using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The free prize of the level-complete screen: a rewarded video whose reward opens the prize wheel.
/// The video flow is built on these steps; until then the screen prepares nothing and the free-prize
/// control only notes the request.
/// </summary>
public sealed partial class Celebration
{
    public GameObject? loadingLoader, failedPanel;

    /// <summary>The placement service's listener and initialisation, first in set-up.</summary>
    void PreparePlacementAds() { }

    /// <summary>The video service's handlers and first load, after the stars are set.</summary>
    void PrepareVideoAds() { }

    /// <summary>The free-prize control.</summary>
    public void WatchAd() => Debug.Log("Free prize asked for");

    public void CancelAd()
    {
        loadingLoader?.SetActive(false);
        failedPanel?.SetActive(false);
    }

    public void RetryAd() => failedPanel?.SetActive(false);
}
