using Raylib_cs;

namespace Inkline.Desktop;

/// <summary>
/// Follows the window's size and position while it is an ordinary window (not fullscreen), so the
/// size the player chose is what is remembered even if the game is closed in fullscreen.
/// </summary>
internal sealed class PlacementTracker
{
    WindowPlacement? windowed;

    public void Track()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized()) return;
        var pos = Raylib.GetWindowPosition();
        windowed = new WindowPlacement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public WindowPlacement? Current() =>
        windowed is null ? null : windowed with { fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) };

    public void Restore(WindowPlacement p)
    {
        // Only where some monitor still shows the title bar: a monitor unplugged since is not a place.
        if (OnSomeMonitor(p.x + 40, p.y + 10)) Raylib.SetWindowPosition(p.x, p.y);
        Track();
        if (p.fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The first window is 540 × 960; on a screen too low for it, the same shape, smaller.</summary>
    public void FitToMonitor()
    {
        int mon = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(mon), mw = Raylib.GetMonitorWidth(mon);
        if (mh <= 0 || mw <= 0) return;
        int h = Raylib.GetScreenHeight(), w = Raylib.GetScreenWidth();
        int maxH = mh - 100;
        if (h <= maxH) return;
        h = Math.Max(WindowPlacement.MinHeight, maxH);
        w = h * 9 / 16;
        Raylib.SetWindowSize(w, h);
        var mp = Raylib.GetMonitorPosition(mon);
        Raylib.SetWindowPosition((int)mp.X + (mw - w) / 2, (int)mp.Y + (mh - h) / 2);
    }

    static bool OnSomeMonitor(int x, int y)
    {
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            if (x >= p.X && y >= p.Y && x < p.X + Raylib.GetMonitorWidth(i) && y < p.Y + Raylib.GetMonitorHeight(i)) return true;
        }
        return false;
    }
}
