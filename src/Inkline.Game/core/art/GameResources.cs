using System.Diagnostics;
using Inkline.Engine;
using Inkline.Game.Art;
using Inkline.Game.Sound;

namespace Inkline.Game;

/// <summary>
/// Makes every picture, object, material and sound of the game with the game's own code and adds it to
/// the resources under its path (<see cref="ResourcePaths"/>). Each item is made by a pure function of
/// its own, so the items are made in parallel and added in catalogue order: the output is the same on
/// every run whatever the number of cores.
/// </summary>
public static class GameResources
{
    /// <summary>One entry of the catalogue: a path and the function that makes its item.</summary>
    public readonly record struct Entry(string path, Func<object> make);

    /// <summary>How long the last <see cref="Register"/> took, for the start-up log and benchmarks.</summary>
    public static TimeSpan lastRegisterTime { get; private set; }

    /// <summary>Every resource of the game, in a fixed order.</summary>
    public static IReadOnlyList<Entry> Catalogue() => [.. ArtCatalogue.Entries(), .. SoundCatalogue.Entries()];

    public static void Register(Resources resources)
    {
        var watch = Stopwatch.StartNew();
        var entries = Catalogue();
        var made = new object[entries.Count];
        // Costly items first so the long ones do not start last.
        var order = Enumerable.Range(0, entries.Count).OrderBy(i => ArtCatalogue.CostRank(entries[i].path)).ToArray();
        Parallel.For(0, order.Length, k => made[order[k]] = entries[order[k]].make());
        for (int i = 0; i < entries.Count; i++) resources.Add(entries[i].path, made[i]);
        lastRegisterTime = watch.Elapsed;
    }
}
