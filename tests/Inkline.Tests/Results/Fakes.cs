using System.Text.RegularExpressions;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

/// <summary>A placement ad service whose readiness the test sets; finishing a show reports on the next frame.</summary>
public sealed class FakePlacementAds(Runtime runtime) : IPlacementAdService
{
    public bool ready;
    public readonly List<string> shown = [];
    readonly List<IPlacementListener> listeners = [];

    public void AddListener(IPlacementListener listener) => listeners.Add(listener);
    public void RemoveListener(IPlacementListener listener) => listeners.Remove(listener);
    public void Initialize(string gameId, bool testMode) { }
    public bool IsReady(string placementId) => ready;
    public void Show(string placementId) => shown.Add(placementId);

    public void Finish(ShowResult result) =>
        runtime.Post(() => { foreach (var l in listeners.ToList()) l.OnPlacementDidFinish(shown[^1], result); });
}

/// <summary>Game services that sign in or not as the test says, and remember what they were asked.</summary>
public sealed class FakeGameServices(Runtime runtime) : IGameServices
{
    public bool signInWorks;
    public int signIns;
    public readonly List<long> scores = [];
    public readonly List<string> boardsShown = [];

    public void Activate() { }
    public void Authenticate(Action<bool> onResult)
    {
        signIns++;
        runtime.Post(() => onResult(signInWorks));
    }
    public void ShowLeaderboard(string leaderboardId) => boardsShown.Add(leaderboardId);
    public void ReportScore(long score, string leaderboardId, Action<bool> onResult) => scores.Add(score);
}

public sealed class FakeUrlOpener : IUrlOpener
{
    public readonly List<string> opened = [];
    public void Open(string url) => opened.Add(url);
}

public static class Flow
{
    static readonly Regex NotInBuild = new("^Scene '(.+)' couldn't be loaded");

    /// <summary>The scene a handler asked for: the load waiting for the end of the frame, or the name
    /// of one the build does not hold yet (the engine logs it and stays).</summary>
    public static string? Requested(Runtime runtime) =>
        runtime.scenes.pendingScene
        ?? runtime.log.Lines.Select(l => NotInBuild.Match(l)).LastOrDefault(m => m.Success)?.Groups[1].Value;

    /// <summary>Where a click led: the scene now running if it changed, otherwise the one asked for.</summary>
    public static string? Opened(this TestGame g, string from) =>
        g.runtime.scene.name != from ? g.runtime.scene.name : Requested(g.runtime);

    public static T Get<T>(this TestGame g) where T : class => g.Component<T>();

    public static bool Shown(this TestGame g, string objectName) => g.Object(objectName).activeInHierarchy;

    public static string TextOf(this TestGame g, string objectName) => g.Object(objectName).GetComponent<Text>()!.text;

    /// <summary>Clicks a control by its object name, as the player would.</summary>
    public static void Press(this TestGame g, string objectName)
    {
        var script = new InputScript();
        script.events.Add(new InputScript.PressEvent(1, objectName));
        g.Frames(script.length, script);
    }
}
