using Inkline.Desktop;
using Xunit.Abstractions;

namespace Inkline.Tests.Window;

/// <summary>
/// Frame times under the machine's GL. Under Xvfb that is Mesa's software rasteriser, which pays per
/// triangle on the main thread; the figures are printed for the record (see the test output).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPerformanceTests(ITestOutputHelper output)
{
    static WindowHost Run(Action<Engine.Scene> build, int targetFps, long frames)
    {
        using var world = new TestWorld(("Scene", build));
        var host = new WindowHost(world.runtime, new WindowOptions(world.dir)
        {
            script = new Engine.InputScript(),
            frames = frames,
            size = (540, 960),
            targetFps = targetFps,
        });
        Assert.Equal(0, host.Run());
        return host;
    }

    static string Summary(IReadOnlyList<double> ms)
    {
        var v = ms.Skip(60).OrderBy(x => x).ToArray(); // past loading and warming up
        return $"median {FrameTimes.Median(v):F2} ms, p90 {v[v.Length * 9 / 10]:F2} ms, worst {v[^1]:F2} ms";
    }

    [WindowFact]
    public void Frames_are_paced_at_60_a_second()
    {
        var host = Run(SampleScenes.Tiny, 60, 180);
        output.WriteLine($"tiny scene at 60 fps: intervals {Summary(host.times.Intervals)}; work {Summary(host.times.Work)}");
        // At least a sixtieth of a second apart: drawing is capped (uncapped this scene takes 8–10 ms);
        // the upper bound leaves room for a machine busy with other work.
        Assert.InRange(FrameTimes.Median(host.times.Intervals.Skip(60)), 15.5, 25);
    }

    [WindowFact]
    public void The_cost_of_an_ordinary_level_is_measured()
    {
        var host = Run(SampleScenes.Ordinary, 60, 240);
        output.WriteLine($"ordinary level at 60 fps: intervals {Summary(host.times.Intervals)}; CPU part {Summary(host.times.Work)}");
        output.WriteLine(host.report);
        Assert.InRange(FrameTimes.Median(host.times.Intervals.Skip(60)), 15.5, 250);
    }

    [WindowFact]
    public void The_cost_of_a_busy_level_is_measured()
    {
        var host = Run(SampleScenes.Busy, 0, 300);
        double median = FrameTimes.Median(host.times.Intervals.Skip(60));
        output.WriteLine($"busy level, as fast as it goes: {Summary(host.times.Intervals)} ({1000 / median:F0} fps); CPU part {Summary(host.times.Work)}");
        output.WriteLine(host.report);
        Assert.InRange(median, 0.5, 250);
        Assert.Contains("cached strokes and meshes: 20", host.report);
    }
}
