using Inkline.Engine;

namespace Inkline.Game;

/// <summary>Headless runs and tests: remembers each address instead of starting anything.</summary>
public sealed class RecordingLinkLauncher(DebugLog log) : ILinkLauncher
{
    readonly List<string> launched = [];
    public IReadOnlyList<string> Launched => launched;

    public void Launch(string url)
    {
        launched.Add(url);
        log.Log("Would open " + url);
    }
}
