using System.Diagnostics;

namespace Inkline.Game;

/// <summary>
/// Starts the system's URL opener with the address as its single argument, never through a command
/// shell: <c>xdg-open</c> on Linux, <c>open</c> on macOS, the shell-execute of Windows (which hands the
/// address to the registered browser and runs no command line).
/// </summary>
public sealed class SystemLinkLauncher : ILinkLauncher
{
    /// <summary>The opener program on Linux and macOS; settable so a test can stand in for it.</summary>
    public string program { get; init; } = OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public ProcessStartInfo StartInfo(string url)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(url) { UseShellExecute = true };
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }

    public void Launch(string url)
    {
        using var process = Process.Start(StartInfo(url));
    }
}
