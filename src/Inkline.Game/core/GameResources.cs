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
    /// <summary>One entry of the catalogue: a path and the function that makes its item. A large item may
    /// also come in <paramref name="parts"/> that can be made at the same time and are then joined by
    /// <paramref name="join"/> (the strips of the logo); <paramref name="make"/> still makes it whole.</summary>
    public readonly record struct Entry(string path, Func<object> make, Func<object>[]? parts = null, Func<object[], object>? join = null);

    /// <summary>How long the last <see cref="Register"/> took, for the start-up log and benchmarks.</summary>
    public static TimeSpan lastRegisterTime { get; private set; }

    /// <summary>Every resource of the game, in a fixed order.</summary>
    public static IReadOnlyList<Entry> Catalogue() => [.. ArtCatalogue.Entries(), .. SoundCatalogue.Entries()];

    /// <param name="cacheFolder">Where the made pictures and sounds are kept between starts: read from there
    /// when they were made by this same code, made and written there when not. Without it everything is
    /// made.</param>
    /// <returns>What was done with the cache folder, for the start-up log.</returns>
    /// <param name="makeAfter">When everything must be made (no usable file), the making, which keeps every
    /// core busy for a second, waits for this first (at most a few seconds): the window opens first.</param>
    public static string Register(Resources resources, string? cacheFolder = null, Task? makeAfter = null)
    {
        var watch = WallClock.StartTimer();
        var entries = Catalogue();
        var cacheFile = cacheFolder is null ? null : ResourceCache.FileIn(cacheFolder);
        // An item found damaged when it is first read is made again from its entry.
        var byPath = new Dictionary<string, Entry>(StringComparer.OrdinalIgnoreCase);
        foreach (var e in entries) byPath[e.path] = e;
        var cached = cacheFile is null ? null : ResourceCache.TryRead(cacheFile, path => byPath[path].make());
        var made = new object[entries.Count];
        var toMake = new List<int>();
        for (int i = 0; i < entries.Count; i++)
        {
            if (cached is not null && cached.TryGetValue(entries[i].path, out var item)) made[i] = item;
            else toMake.Add(i);
        }
        // Read from the file, what is left is objects and materials, made in a moment: threads for them
        // would cost more than they save (the more so on a loaded machine).
        if (cached is null && makeAfter is not null) Task.WaitAny([makeAfter], TimeSpan.FromSeconds(5));
        Make(entries, toMake, made, parallel: cached is null);
        bool madeKept = toMake.Any(i => ResourceCache.Keeps(made[i]));
        var note = cacheFile is null ? "no cache folder"
            : !madeKept ? "read from " + cacheFile
            : ResourceCache.Write(cacheFile, entries.Select((e, i) => (e.path, made[i]))) ? "made and kept in " + cacheFile
            : "made; the cache folder could not be written: " + cacheFile;
        for (int i = 0; i < entries.Count; i++) resources.Add(entries[i].path, made[i]);
        if (madeKept)
        {
            // The making leaves a hundred megabytes and more of working buffers, most on the large-object
            // heap; give them back to the system now rather than carry them for the whole session.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        lastRegisterTime = watch();
        return note;
    }

    /// <summary>Makes the entries numbered <paramref name="which"/> into <paramref name="made"/>.</summary>
    static void Make(IReadOnlyList<Entry> entries, List<int> which, object[] made, bool parallel = true)
    {
        if (which.Count == 0) return;
        if (!parallel)
        {
            foreach (var i in which) made[i] = entries[i].make();
            return;
        }
        // Flatten into jobs: one per entry, or one per part of an entry made in parts.
        var jobs = new List<(int entry, Func<object> run)>();
        foreach (var i in which)
        {
            var e = entries[i];
            if (e.parts is { } parts) jobs.AddRange(parts.Select(p => (i, p)));
            else jobs.Add((i, e.make));
        }
        // Costly jobs first so that the long ones do not start last.
        var order = jobs.Select((j, k) => k).OrderBy(k => ArtCatalogue.CostRank(entries[jobs[k].entry].path)).ToArray();
        var results = new object[jobs.Count];
        RunAll(order.Length, k => results[order[k]] = jobs[order[k]].run());

        foreach (var i in which)
        {
            var e = entries[i];
            made[i] = e.parts is null
                ? results[jobs.FindIndex(j => j.entry == i)]
                : e.join!([.. Enumerable.Range(0, jobs.Count).Where(k => jobs[k].entry == i).Select(k => results[k])]);
        }
    }

    /// <summary>Runs <paramref name="count"/> independent jobs on one thread per core, the caller's included.
    /// Plain threads taking the next job in turn: the jobs are few and long, so nothing is gained from the
    /// thread pool's work stealing, and its spinning and thread injection only cost time at start-up.</summary>
    static void RunAll(int count, Action<int> job)
    {
        int next = -1;
        Exception? failure = null;
        void Work()
        {
            int k;
            while ((k = Interlocked.Increment(ref next)) < count)
            {
                try { job(k); }
                catch (Exception ex) { Interlocked.CompareExchange(ref failure, ex, null); }
            }
        }
        int helpers = Math.Min(Environment.ProcessorCount, count) - 1;
        var threads = new Thread[Math.Max(0, helpers)];
        for (int t = 0; t < threads.Length; t++)
        {
            threads[t] = new Thread(Work) { IsBackground = true, Name = "resources " + t };
            threads[t].Start();
        }
        Work();
        foreach (var t in threads) t.Join();
        if (failure is not null) throw new InvalidOperationException("making a resource failed", failure);
    }
}
