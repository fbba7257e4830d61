using Inkline.Desktop;

namespace Inkline.Tests.Window;

/// <summary>The frame report's stalls: what a median of the frame times hides.</summary>
public sealed class FrameTimesTests
{
    static FrameTimes Of(params (int count, double ms)[] runs)
    {
        var t = new FrameTimes();
        foreach (var (count, ms) in runs)
            for (int i = 0; i < count; i++) t.Add(ms, 1);
        return t;
    }

    [Fact]
    public void Late_frames_after_the_start_are_counted_longest_first_with_when_they_came()
    {
        // A 300 ms window opening in the first 30 frames is the start, not a stall.
        var t = Of((1, 300), (59, 1000 / 60.0), (1, 60), (59, 1000 / 60.0), (1, 120), (1, 50));
        Assert.Equal("2 frames over 50 ms, the longest 120 ms at 2.4 s, 60 ms at 1.3 s", t.Stalls());
        Assert.Equal("no frame over 50 ms", Of((1, 300), (100, 1000 / 60.0)).Stalls());
    }
}
