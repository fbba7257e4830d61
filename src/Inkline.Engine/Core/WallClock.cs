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

    /// <summary>A running stopwatch, for measuring how long work takes (the art's timing report).</summary>
    public static Stopwatch StartTimer() =>
#pragma warning disable RS0030 // measures, never decides anything in the game
        Stopwatch.StartNew();
#pragma warning restore RS0030
}
