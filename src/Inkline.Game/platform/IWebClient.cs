using Inkline.Engine;

namespace Inkline.Game;

/// <summary>A fetch in flight: a routine waits on it, then reads whether it failed.</summary>
public interface IWebRequest : IPending
{
    /// <summary>The failure once done (possibly an empty text), or null when the fetch worked.</summary>
    string? error { get; }
}

/// <summary>The HTTP client the connectivity probe uses.</summary>
public interface IWebClient
{
    IWebRequest Get(string url);
}
