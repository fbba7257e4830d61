using System.Diagnostics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>Opens a web page in the system's browser.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>
/// The system's URL handler. Only absolute http(s) addresses are passed on, and as a single argument to
/// the handler, never through a command shell.
/// </summary>
public sealed class SystemUrlOpener(DebugLog log) : IUrlOpener
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Log("Not opening a page that is not an http(s) address: " + url);
            return;
        }
        try
        {
            var psi = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            if (psi.FileName == "xdg-open") psi.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Log("Could not open " + uri.AbsoluteUri + ": " + e.Message);
        }
    }
}
