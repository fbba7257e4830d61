using System.Diagnostics;

namespace Inkline.Tests;

/// <summary>The desktop programs the real-window tests drive (xdotool, ImageMagick's import).</summary>
public static class DesktopTools
{
    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>
    /// Runs the tool to its end and returns what it printed, trimmed. A tool that hangs (import waiting
    /// on a window that went away) is killed after <see cref="Limit"/> and counts as having printed nothing.
    /// </summary>
    public static string Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            return "";
        }
        return output.Result.Trim();
    }

    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The game's own window, found by its process among any others on the display, with its size; the
    /// window is found before it is fully mapped on a busy machine, so both are asked for until they come.
    /// Null when the game exits or nothing shows within the time.
    /// </summary>
    public static (string window, int width, int height)? WaitForWindow(Process game, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within && !game.HasExited)
        {
            var window = Run("xdotool", "search", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0];
            if (window != "")
            {
                var geometry = Run("xdotool", "getwindowgeometry", "--shell", window).Split('\n')
                    .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
                // On software GL the game closes its first window and opens another without multisampling:
                // a window is the game's for good once it is still the one shown a moment later.
                if (geometry.TryGetValue("WIDTH", out var w) && geometry.TryGetValue("HEIGHT", out var h)
                    && int.TryParse(w, out int width) && int.TryParse(h, out int height) && width > 0 && height > 0)
                {
                    Thread.Sleep(500);
                    var again = Run("xdotool", "search", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n');
                    if (again.Contains(window)) return (window, width, height);
                    continue;
                }
            }
            Thread.Sleep(200);
        }
        return null;
    }
}
