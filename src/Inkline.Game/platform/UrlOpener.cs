using System.ComponentModel;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The game's link opener. Links come from settings files a player may edit and from scene data, so
/// only absolute http(s) addresses are passed on; anything else is refused with a log line and a toast,
/// and nothing starts. A system without an opener is reported the same way instead of failing.
/// </summary>
public sealed class UrlOpener(Runtime runtime, ILinkLauncher launcher) : IUrlOpener
{
    public ILinkLauncher launcher { get; set; } = launcher;

    public void Open(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            runtime.log.Log("Refused to open a link that is not a web address: " + Printable(url));
            runtime.toasts.Show("That link can't be opened", 2f);
            return;
        }
        try
        {
            launcher.Launch(uri.AbsoluteUri);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            runtime.log.Log("Could not start a browser for " + uri.AbsoluteUri + ": " + e.Message);
            runtime.toasts.Show("No browser found. The page is " + uri.AbsoluteUri, 3f);
        }
    }

    /// <summary>
    /// An absolute http or https address with a host, and no white space or control characters anywhere
    /// (the parser would quietly escape them, so the raw text is checked).
    /// </summary>
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(url)) return false;
        foreach (var c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>The text as one log line: control characters shown as escapes, long text cut.</summary>
    static string Printable(string? s)
    {
        if (s is null) return "(none)";
        var t = string.Concat(s.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
        return t.Length > 200 ? t[..200] + "…" : t;
    }
}
