namespace Inkline.Desktop;

/// <summary>
/// Real time to whole game frames: elapsed time accumulates and each 1/60 s of it is one frame. A slow
/// machine catches up by running several frames before the next draw, at most <see cref="maxCatchUp"/>
/// (the rest is dropped, so a stall does not turn into a burst of fast play). Intervals within half a
/// millisecond of a whole number of frames count as exactly that, so that a display at 60 Hz, whose
/// intervals jitter around 16.7 ms, runs one frame per draw rather than now none, now two.
/// </summary>
internal sealed class FramePacer
{
    public const double FrameSeconds = 1.0 / Engine.Time.FrameRate;
    const double Snap = 0.0005;

    double accumulated = FrameSeconds; // the first draw shows the first frame

    public int maxCatchUp { get; init; } = 5;
    /// <summary>Frames skipped because the machine fell too far behind.</summary>
    public long dropped { get; private set; }

    /// <summary>The host ran one frame more than was due (a new scene's first frame): the next draws owe it.</summary>
    public void RanAhead() => accumulated -= FrameSeconds;

    /// <summary>How many frames to run for a draw that comes <paramref name="elapsedSeconds"/> after the last.</summary>
    public int Due(double elapsedSeconds)
    {
        if (!double.IsFinite(elapsedSeconds) || elapsedSeconds < 0) elapsedSeconds = 0;
        double k = Math.Round(elapsedSeconds / FrameSeconds);
        if (k >= 1 && Math.Abs(elapsedSeconds - k * FrameSeconds) < Snap) elapsedSeconds = k * FrameSeconds;
        accumulated += elapsedSeconds;
        if (accumulated < 0) return 0;
        int due = (int)Math.Floor(accumulated / FrameSeconds + 1e-9);
        if (due > maxCatchUp)
        {
            dropped += due - maxCatchUp;
            accumulated = 0;
            return maxCatchUp;
        }
        accumulated = Math.Max(0, accumulated - due * FrameSeconds);
        return due;
    }
}
