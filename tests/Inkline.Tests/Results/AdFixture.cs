using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

/// <summary>A probe whose answer the test sets; each probe is done at once.</summary>
public sealed class FixedProbe(bool connected) : IWebClient
{
    public bool connected = connected;
    public int sent;

    public IWebRequest Get(string url)
    {
        sent++;
        return connected ? ProbeRequest.Connected() : ProbeRequest.Failed("");
    }
}

/// <summary>The real game on the ad simulator in a chosen mode, with a probe the test holds.</summary>
public static class AdGame
{
    public static TestGame Make(AdMode mode = AdMode.Simulated, bool online = true, Action<IPrefs>? prefs = null)
    {
        var g = new TestGame(prefs: prefs, settings: s => s with { ads = mode, offline = true });
        g.runtime.services.Set<IWebClient>(new FixedProbe(online));
        return g;
    }

    public static AdSimulator Ads(this TestGame g) => g.runtime.services.Get<AdSimulator>();
    public static FixedProbe Probe(this TestGame g) => (FixedProbe)g.runtime.services.Get<IWebClient>();

    /// <summary>Frames until the simulator's placement is ready and the first video has loaded.</summary>
    public static void UntilServicesReady(this TestGame g) => g.Frames(AdSimulator.LoadFrames + 5);

    /// <summary>Frames until an ad is on screen (at most <paramref name="max"/>).</summary>
    public static AdOverlay UntilShowing(this TestGame g, int max = 200)
    {
        for (int i = 0; i < max && g.Ads().showing is null; i++) g.Frames(1);
        return g.Ads().showing ?? throw new Xunit.Sdk.XunitException("no ad came on screen");
    }

    /// <summary>Watches the ad on screen to its end and presses its close control, as a player would.</summary>
    public static void WatchToTheEnd(this TestGame g)
    {
        var ad = g.UntilShowing();
        g.Frames(AdOverlay.LengthFrames);
        if (!ad.watchedToEnd) throw new Xunit.Sdk.XunitException("the ad did not reach its end");
        g.Press(AdOverlay.CloseName);
        g.Frames(2);
    }

    /// <summary>Skips the ad on screen as soon as that is allowed.</summary>
    public static void SkipIt(this TestGame g)
    {
        g.UntilShowing();
        g.Frames(AdOverlay.SkipAfterFrames);
        g.Press(AdOverlay.SkipName);
        g.Frames(2);
    }

    public static int Said(this TestGame g, string line) => g.runtime.log.Lines.Count(l => l == line);
}
