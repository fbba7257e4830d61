using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The desktop's ad services: a local simulator with the operations and events of a real video ad service
/// and a real placement ad service, honest about being one. Loads take about a second of game frames;
/// every event reaches the game on the main thread at the start of a later frame, never inside the call
/// that caused it, and goes to the handlers and listeners registered when it is delivered, so a screen that
/// has ended and removed them hears nothing. A shown ad is a full-screen overlay (<see cref="AdOverlay"/>)
/// that holds the scene still.
/// <list type="bullet">
/// <item><see cref="AdMode.Simulated"/>: videos and the banner load; placements become ready by themselves.</item>
/// <item><see cref="AdMode.Off"/>: nothing ever loads; every load fails with a message; no placement is ever ready.</item>
/// <item><see cref="AdMode.Failing"/>: loads fail; placements claim to be ready but report an error when shown.</item>
/// </list>
/// </summary>
public sealed class AdSimulator : IVideoAdService, IPlacementAdService
{
    /// <summary>How long a load takes: one second of frames.</summary>
    public const int LoadFrames = 60;

    readonly Runtime runtime;
    readonly List<(long due, Action run)> timers = [];
    readonly List<IPlacementListener> listeners = [];
    readonly SimulatedVideo video;
    long tick;
    bool placementsStarted, placementReady;

    public AdSimulator(Runtime runtime, AdMode mode, string placementName)
    {
        this.runtime = runtime;
        this.mode = mode;
        this.placementName = placementName;
        video = new SimulatedVideo(this);
        runtime.AddTicker(Tick);
    }

    public AdMode mode { get; }
    public string placementName { get; }
    /// <summary>The ad on screen now, if any.</summary>
    public AdOverlay? showing { get; private set; }
    /// <summary>Every video load asked for, and those that started one (the others joined the load running).</summary>
    public int loadsRequested { get; private set; }
    public int loadsStarted { get; private set; }
    /// <summary>Every show asked of either service so far.</summary>
    public int showsRequested { get; private set; }
    public string? appId { get; private set; }
    public string? gameId { get; private set; }

    internal Runtime Runtime => runtime;

    // ---------------------------------------------------------------- clock and delivery

    void Tick()
    {
        tick++;
        for (int i = 0; i < timers.Count; i++)
        {
            if (timers[i].due > tick) continue;
            var run = timers[i].run;
            timers.RemoveAt(i--);
            run();
        }
        showing?.Tick();
    }

    internal void After(int frames, Action run) => timers.Add((tick + frames, run));

    /// <summary>An event for the game, delivered at the start of the next frame.</summary>
    internal void Deliver(Action raise) => runtime.Post(raise);

    void ToListeners(Action<IPlacementListener> call) => Deliver(() =>
    {
        foreach (var l in listeners.ToArray())
            if (listeners.Contains(l)) call(l);
    });

    void Note(string line) => runtime.log.Log("Simulated ads: " + line);

    // ---------------------------------------------------------------- video ad service

    public void Initialize(string appId) => this.appId = appId;

    public IRewardBasedVideo RewardBasedVideo => video;

    public IBannerView CreateBanner(string adUnitId, AdPosition position) => new SimulatedBanner(this, adUnitId, position, runtime.sceneOrNull);

    // ---------------------------------------------------------------- placement ad service

    public void AddListener(IPlacementListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(IPlacementListener listener) => listeners.Remove(listener);

    public void Initialize(string gameId, bool testMode)
    {
        this.gameId = gameId;
        switch (mode)
        {
            case AdMode.Simulated when !placementsStarted:
                placementsStarted = true;
                After(LoadFrames, PlacementBecomesReady);
                break;
            case AdMode.Failing:
                placementsStarted = true;
                break;
        }
    }

    void PlacementBecomesReady()
    {
        placementReady = true;
        ToListeners(l => l.OnPlacementReady(placementName));
    }

    public bool IsReady(string placementId) => placementId == placementName && mode switch
    {
        AdMode.Simulated => placementReady && showing is null,
        AdMode.Failing => placementsStarted,
        _ => false,
    };

    public void Show(string placementId)
    {
        showsRequested++;
        if (mode == AdMode.Failing)
        {
            ToListeners(l => l.OnPlacementDidError("Simulated failure: placement '" + placementId + "' could not be shown"));
            return;
        }
        if (!IsReady(placementId))
        {
            var why = showing is not null ? "an ad is already showing" : $"placement '{placementId}' is not ready";
            ToListeners(l => l.OnPlacementDidError(why));
            return;
        }
        placementReady = false;
        Present(AdOverlay.Kind.Placement, ended =>
        {
            var result = ended switch
            {
                AdOverlay.End.Watched => ShowResult.Finished,
                AdOverlay.End.Skipped => ShowResult.Skipped,
                _ => ShowResult.Failed,
            };
            ToListeners(l => l.OnPlacementDidFinish(placementId, result));
            // The service fetches the next one by itself.
            After(LoadFrames, PlacementBecomesReady);
        });
        ToListeners(l => l.OnPlacementDidStart(placementId));
    }

    // ---------------------------------------------------------------- the overlay

    bool Present(AdOverlay.Kind kind, Action<AdOverlay.End> ended)
    {
        if (showing is not null || runtime.sceneOrNull is not { } scene) return false;
        var overlay = new AdOverlay(scene, kind);
        showing = overlay;
        overlay.Ended += end =>
        {
            if (showing == overlay) showing = null;
            ended(end);
        };
        overlay.Open();
        return true;
    }

    /// <summary>The one rewarded-video object of the application.</summary>
    sealed class SimulatedVideo(AdSimulator ads) : IRewardBasedVideo
    {
        bool loading, loaded;

        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening;
        public event EventHandler<EventArgs>? OnAdStarted;
        public event EventHandler<Reward>? OnAdRewarded;
        public event EventHandler<EventArgs>? OnAdClosed;

        /// <summary>
        /// At most one load runs at a time: a load asked for while one runs is that load. A load asked for
        /// while a video waits to be shown fetches a fresh one; the waiting video stays ready meanwhile.
        /// </summary>
        public void LoadAd(AdRequest request, string adUnitId)
        {
            ads.loadsRequested++;
            if (loading) return;
            loading = true;
            ads.loadsStarted++;
            ads.After(LoadFrames, () =>
            {
                loading = false;
                if (ads.mode == AdMode.Simulated)
                {
                    loaded = true;
                    ads.Deliver(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
                }
                else
                {
                    var message = ads.mode == AdMode.Off ? "Ads are off: no ad to show" : "Simulated failure: no ad to show";
                    ads.Deliver(() => OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(message)));
                }
            });
        }

        public bool IsLoaded() => loaded;

        public void Show()
        {
            ads.showsRequested++;
            if (!loaded)
            {
                ads.Note("no video is loaded, so none is shown");
                return;
            }
            // Skipped, watched and closed, or cut short by its scene ending: each ends with closed.
            if (!ads.Present(AdOverlay.Kind.Video, _ => ads.Deliver(() => OnAdClosed?.Invoke(this, EventArgs.Empty))))
            {
                ads.Note("an ad is already showing");
                return;
            }
            loaded = false;
            ads.showing!.Completed += () => ads.Deliver(() => OnAdRewarded?.Invoke(this, new Reward("Reward", 1)));
            ads.Deliver(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
            ads.Deliver(() => OnAdStarted?.Invoke(this, EventArgs.Empty));
        }
    }
}
