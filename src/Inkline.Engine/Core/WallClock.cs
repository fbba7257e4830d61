using System.Diagnostics;
using System.Globalization;

namespace Inkline.Engine;

/// <summary>
/// The only real-time reads the engine and the game may make: the simulation runs on the fixed clock
/// (<see cref="Time"/>) and seeded randoms, so a replay is the same on every run. The banned-API list
/// (BannedSymbols.txt) keeps every other wall-clock and unseeded-random call out; each use here says why
/// it does not touch the simulation.
/// </summary>
public static class WallClock
{
    /// <summary>A sortable UTC stamp for a file name: the name a damaged store is kept aside under.</summary>
    public static string FileStamp() =>
#pragma warning disable RS0030 // names a file, never seen by the simulation
        DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030

    /// <summary>The real date and time, for what the platform does outside the game's own clock
    /// (notifications, the dates of leaderboard entries): the game reads it only through IWallClock.</summary>
    public static DateTime UtcNow() =>
#pragma warning disable RS0030 // the platform's clock, handed to the game as a service
        DateTime.UtcNow;
#pragma warning restore RS0030

    /// <summary>A high-resolution timestamp for adding up the time of work that decides nothing (the
    /// physics steps' share of a frame, for the benchmark); <see cref="TicksPerSecond"/> of them a second.</summary>
    public static long Ticks() =>
#pragma warning disable RS0030 // measures, never decides anything in the game
        Stopwatch.GetTimestamp();
#pragma warning restore RS0030

#pragma warning disable RS0030 // the unit of Ticks
    public static readonly long TicksPerSecond = Stopwatch.Frequency;
#pragma warning restore RS0030

    /// <summary>Starts timing work that decides nothing (how long making the art took); call the result
    /// for the time since.</summary>
    public static Func<TimeSpan> StartTimer()
    {
#pragma warning disable RS0030 // measures, never decides anything in the game
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed;
#pragma warning restore RS0030
    }
}
