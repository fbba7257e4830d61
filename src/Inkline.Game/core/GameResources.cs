using System.Numerics;
using Inkline.Engine;
using Inkline.Game.Art;
using Inkline.Game.Sound;

namespace Inkline.Game;

/// <summary>
/// Registers every picture, object, material and sound of the game under its path
/// (<see cref="ResourcePaths"/>). Objects and materials are made at once; pictures and sounds are
/// registered by their <see cref="Form"/> alone (what a scene places, sizes and times them by) and made,
/// or read from the cache file, only when their pixels or samples are first wanted: a run that draws and
/// plays nothing makes nothing. <see cref="Registration.MakeAll"/> makes the rest, all at once, and keeps
/// them in the cache folder for the next start. Each item is made by a pure function of its own, so the
/// output is the same whatever made it, when, and on how many cores.
/// </summary>
public static class GameResources
{
    /// <summary>One entry of the catalogue: a path and the function that makes its item. A large item may
    /// also come in <paramref name="parts"/> that can be made at the same time and are then joined by
    /// <paramref name="join"/> (the strips of the logo); <paramref name="make"/> still makes it whole.
    /// Pictures and sounds carry their <paramref name="form"/>, which their making must match.</summary>
    public readonly record struct Entry(string path, Func<object> make, Func<object>[]? parts = null, Func<object[], object>? join = null, Form? form = null);

    public enum Kind : byte { Sprite = 1, Texture = 2, Clip = 3 }

    /// <summary>What is known of a picture or sound before it is made: a picture's size in pixels (and a
    /// sprite's scale and pivot), a clip's length. Its name is its path.</summary>
    public readonly record struct Form(Kind kind, int width, int height, float pixelsPerUnit, Vector2 pivot)
    {
        public static Form Sprite(int width, int height, float pixelsPerUnit, Vector2? pivot = null) =>
            new(Kind.Sprite, width, height, pixelsPerUnit, pivot ?? new Vector2(0.5f, 0.5f));

        public static Form Texture(int width, int height) => new(Kind.Texture, width, height, 0, Vector2.Zero);

        /// <summary>A clip of <paramref name="samples"/> samples at <paramref name="rate"/> a second.</summary>
        public static Form Clip(int samples, int rate) => new(Kind.Clip, samples, rate, 0, Vector2.Zero);

        public override string ToString() => kind switch
        {
            Kind.Sprite => $"a sprite {width}×{height} at {pixelsPerUnit} px a unit, pivot {pivot}",
            Kind.Texture => $"a texture {width}×{height}",
            _ => $"a clip of {width} samples at {height} Hz",
        };

        public int samples => kind == Kind.Clip ? width : 0;
        public int rate => kind == Kind.Clip ? height : 0;

        /// <summary>The form of a made picture or sound named <paramref name="path"/>, or null for anything
        /// else (or one named otherwise).</summary>
        public static Form? Of(object item, string path) => item switch
        {
            Engine.Sprite s when s.name == path && s.texture.name == path => Sprite(s.texture.width, s.texture.height, s.pixelsPerUnit, s.pivot),
            Texture2D t when t.name == path => Texture(t.width, t.height),
            AudioClip c when c.name == path => Clip(c.sampleCount, c.sampleRate),
            _ => null,
        };

        /// <summary>An item of this form named <paramref name="path"/> whose pixels (a byte[]) or samples (a
        /// float[]) are got from <paramref name="read"/> when first wanted.</summary>
        public object Later(string path, Func<object> read) => kind switch
        {
            Kind.Sprite => new Engine.Sprite(path, new Texture2D(path, width, height, () => (byte[])read()), pixelsPerUnit, pivot),
            Kind.Texture => new Texture2D(path, width, height, () => (byte[])read()),
            _ => new AudioClip(path, width, height, () => (float[])read()),
        };
    }

    /// <summary>A sprite of <paramref name="form"/> named <paramref name="path"/> that <paramref name="make"/>
    /// paints when its pixels are first wanted, and again whenever they are wanted after being let go
    /// (small pictures not worth keeping in the cache file).</summary>
    public static Sprite SpriteLater(string path, Form form, Func<Sprite> make) =>
        (Sprite)form.Later(path, () =>
        {
            var made = make();
            return Form.Of(made, path) == form ? made.texture.pixels
                : throw new InvalidOperationException($"'{path}' was made as {Form.Of(made, path)?.ToString() ?? "another picture"}, not as {form}");
        });

    /// <summary>How long the last <see cref="Register"/> and <see cref="Registration.MakeAll"/> took, for
    /// the start-up log and benchmarks.</summary>
    public static TimeSpan lastRegisterTime { get; private set; }

    /// <summary>Every resource of the game, in a fixed order.</summary>
    public static IReadOnlyList<Entry> Catalogue() => [.. ArtCatalogue.Entries(), .. SoundCatalogue.Entries()];

    /// <param name="cacheFolder">Where the made pictures and sounds are kept between starts: read from there
    /// when they were made by this same code; <see cref="Registration.MakeAll"/> writes them there. Without
    /// it they are made when wanted and kept in memory.</param>
    public static Registration Register(Resources resources, string? cacheFolder = null)
    {
        var watch = WallClock.StartTimer();
        var entries = Catalogue();
        var cacheFile = cacheFolder is null ? null : ResourceCache.FileIn(cacheFolder);
        var byPath = new Dictionary<string, Entry>(StringComparer.OrdinalIgnoreCase);
        foreach (var e in entries) byPath[e.path] = e;
        // An item found damaged when it is read is made again from its entry.
        var stored = cacheFile is null ? null : ResourceCache.TryReadIndex(cacheFile, path => byPath[path].make());
        var kept = new List<Kept>();
        bool whole = stored is not null;
        foreach (var e in entries)
        {
            if (e.form is not { } form)
            {
                resources.Add(e.path, e.make());
                continue;
            }
            var k = new Kept(e, form);
            if (stored is not null && stored.TryGetValue(e.path, out var s) && s.form == form) k.InFile(s.read);
            else whole = false;
            kept.Add(k);
            resources.Add(e.path, k.item);
        }
        lastRegisterTime = watch();
        var note = cacheFile is null ? "no cache folder"
            : whole ? "read from " + cacheFile
            : "made when first wanted, to be kept in " + cacheFile;
        return new Registration(kept, whole ? null : cacheFile, note);
    }

    /// <summary>The pictures and sounds of one <see cref="Register"/>.</summary>
    public sealed class Registration
    {
        readonly List<Kept> kept;
        string? cacheFile;

        internal Registration(List<Kept> kept, string? cacheFile, string note)
        {
            this.kept = kept;
            this.cacheFile = cacheFile;
            this.note = note;
        }

        /// <summary>What was done with the cache folder, for the start-up log.</summary>
        public string note { get; private set; }

        /// <summary>How many pictures and sounds have been made (not read) so far.</summary>
        public int made => kept.Count(k => k.wasMade);

        /// <summary>Makes every picture and sound not made or read yet, the costly ones first, on up to
        /// <paramref name="threads"/> threads (the caller's included); then, when the cache file was not read
        /// whole, writes them all to it and lets go of their bytes, which are read from the file again when
        /// wanted. Returns what was done, as <see cref="note"/>.</summary>
        public string MakeAll(int threads = 0)
        {
            var watch = WallClock.StartTimer();
            var order = kept.Where(k => !k.atHand).OrderBy(k => ArtCatalogue.CostRank(k.entry.path)).ToList();
            RunAll(order.Count, i => order[i].Touch(), threads <= 0 ? Environment.ProcessorCount : threads);
            if (cacheFile is { } file)
            {
                if (ResourceCache.Write(file, kept.Select(k => (k.entry.path, k.item))))
                {
                    var stored = ResourceCache.TryReadIndex(file, path => kept.First(k => k.entry.path == path).entry.make());
                    foreach (var k in kept)
                        if (stored?.TryGetValue(k.entry.path, out var s) == true && s.form == k.form) k.InFile(s.read);
                    note = "made and kept in " + file;
                }
                else note = "made; the cache folder could not be written: " + file;
                cacheFile = null;
                // The making leaves a hundred megabytes and more of working buffers, most on the large-object
                // heap; give them back to the system now rather than carry them for the whole session.
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }
            lastRegisterTime += watch();
            return note;
        }
    }

    /// <summary>A picture or sound of the catalogue: registered by its form, its bytes got when wanted from
    /// the cache file, or else made (once) and held until they are in the file.</summary>
    internal sealed class Kept
    {
        public readonly Entry entry;
        public readonly Form form;
        public readonly object item;
        readonly Lock gate = new();
        object? madeBytes;
        volatile Func<object>? fromFile;

        public Kept(Entry entry, Form form)
        {
            this.entry = entry;
            this.form = form;
            item = form.Later(entry.path, Bytes);
        }

        public bool wasMade { get; private set; }

        /// <summary>Whether the bytes can be had without making them.</summary>
        public bool atHand => fromFile is not null || madeBytes is not null;

        /// <summary>From now on the bytes are read by <paramref name="read"/>; what was made is let go, in
        /// the item too (it reads them again when wanted).</summary>
        public void InFile(Func<object> read)
        {
            fromFile = read;
            lock (gate) madeBytes = null;
            switch (item)
            {
                case Sprite s: s.texture.ReleasePixels(); break;
                case Texture2D t: t.ReleasePixels(); break;
                case AudioClip c: c.ReleaseSamples(); break;
            }
        }

        /// <summary>Has the item's bytes got, through the item itself, so that it holds them as if wanted.</summary>
        public void Touch()
        {
            switch (item)
            {
                case Sprite s: _ = s.texture.pixels; break;
                case Texture2D t: _ = t.pixels; break;
                case AudioClip c: _ = c.samples; break;
            }
        }

        object Bytes()
        {
            if (fromFile is { } read) return read();
            lock (gate)
            {
                if (madeBytes is { } b) return b;
                var made = Make();
                if (Form.Of(made, entry.path) != form)
                    throw new InvalidOperationException($"'{entry.path}' was made as {Form.Of(made, entry.path)?.ToString() ?? made.GetType().Name}, not as the catalogue says ({form})");
                wasMade = true;
                return madeBytes = made switch
                {
                    Sprite s => s.texture.pixels,
                    Texture2D t => t.pixels,
                    _ => ((AudioClip)made).samples,
                };
            }
        }

        object Make()
        {
            if (entry.parts is not { } parts) return entry.make();
            var results = new object[parts.Length];
            RunAll(parts.Length, k => results[k] = parts[k](), Environment.ProcessorCount);
            return entry.join!(results);
        }
    }

    /// <summary>Runs <paramref name="count"/> independent jobs on up to <paramref name="threads"/> threads, the
    /// caller's included. Plain threads taking the next job in turn: the jobs are few and long, so nothing is
    /// gained from the thread pool's work stealing, and its spinning and thread injection only cost time.</summary>
    static void RunAll(int count, Action<int> job, int threads)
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
        int helpers = Math.Min(threads, count) - 1;
        var started = new Thread[Math.Max(0, helpers)];
        for (int t = 0; t < started.Length; t++)
        {
            started[t] = new Thread(Work) { IsBackground = true, Name = "resources " + t };
            started[t].Start();
        }
        Work();
        foreach (var t in started) t.Join();
        if (failure is not null) throw new InvalidOperationException("making a resource failed", failure);
    }
}
