using System.Diagnostics;

namespace Inkline.Desktop;

/// <summary>INKLINE_START_TRACE=1 prints, on stderr, the moments of a start (milliseconds since the
/// process began), to see what stands between the launch and the first frame.</summary>
internal static class StartTrace
{
    public static readonly bool on = Environment.GetEnvironmentVariable("INKLINE_START_TRACE") is "1";
    static readonly DateTime started = on ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    public static void Mark(string what)
    {
        if (on) Console.Error.WriteLine($"inkline: start {(DateTime.UtcNow - started).TotalMilliseconds,7:F1} ms, CPU {Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds,6:F0} ms [{Environment.CurrentManagedThreadId}] {what}");
    }
}
