using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Desktop.Verify;

/// <summary>
/// The <c>fuzz</c> command: seeded random input (strokes, taps, holds, presses on the controls on screen,
/// keys, the stick, pointers dragged far outside the window) over every level and screen, headless, on
/// the real store. It fails on any exception the game catches, on a position that is not a number, and
/// on memory that keeps growing; it reports the frames run and the memory at the start and the end.
/// </summary>
public static class FuzzCommand
{
    [CliCommand("fuzz", "fuzz [--frames N] [--seed S] [--jobs N] [--visit F] [SCENE ...]   random input over every level and screen; fails on an exception, a NaN or growing memory")]
    static int Run(CommandLine cl)
    {
        cl.TakesPositional().Allow("frames", "seed", "jobs", "visit");
        long total = cl.Long("frames", 1) ?? 100_000;
        int seed = (int)(cl.Long("seed", 0) ?? 1);
        int jobs = (int)(cl.Long("jobs", 1) ?? Math.Max(1, Environment.ProcessorCount / 2));
        int visit = (int)(cl.Long("visit", 10) ?? 1200);
        var content = GameBoot.FindContent();
        var all = new JsonSceneSource(content, new Resources(), [typeof(GameBoot).Assembly]).Names.ToList();
        var scenes = cl.positional.Count == 0 ? all : cl.positional;
        foreach (var s in scenes)
            if (!all.Contains(s)) throw new UsageException($"there is no scene named '{s}'");

        var ic = CultureInfo.InvariantCulture;
        using var self = Process.GetCurrentProcess();
        long rssStart = self.WorkingSet64;
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, jobs).Select(j => new Worker(content, scenes, seed, j, jobs)).ToList();
        long share = (total + jobs - 1) / jobs;
        // A warm-up round first: every scene once, so what is made once per process (pictures, sounds,
        // compiled code) is made before the first measure of memory.
        Parallel.ForEach(workers, w => w.Play(Math.Min(share / 4, (long)visit * ((scenes.Count + jobs - 1) / jobs)), visit));
        long heapWarm = Heap();
        self.Refresh();
        long rssWarm = self.WorkingSet64;
        Parallel.ForEach(workers, w => w.Play(share - w.frames, visit));
        long heapEnd = Heap();
        self.Refresh();
        long rssEnd = self.WorkingSet64;
        foreach (var w in workers) w.Dispose();

        long frames = workers.Sum(w => w.frames);
        var failures = workers.SelectMany(w => w.failures).ToList();
        static string Mb(long b) => (b / 1048576.0).ToString("0", CultureInfo.InvariantCulture) + " MB";
        // Memory that grows: the managed heap after a full collection, from after the warm-up to the end.
        // A little drift is the scenes' own history (log lines, ad state); a leak of a scene or a body
        // per visit shows as tens of megabytes over a long run.
        long growth = heapEnd - heapWarm;
        bool grew = growth > 32L * 1048576 && heapEnd > heapWarm * 3 / 2;
        if (grew) failures.Add($"memory grew: managed heap {Mb(heapWarm)} after the warm-up, {Mb(heapEnd)} at the end");
        foreach (var f in failures.Take(20)) Console.WriteLine(f);
        Console.WriteLine(string.Create(ic, $"fuzz: {frames} frames over {scenes.Count} scenes ({workers.Sum(w => w.visits)} visits, {workers.Sum(w => w.strokes)} strokes, {workers.Sum(w => w.presses)} presses, {workers.Sum(w => w.loads)} scene changes by the game), seed {seed}, {jobs} jobs, {clock.Elapsed.TotalSeconds:0.0} s"));
        Console.WriteLine($"memory: RSS {Mb(rssStart)} at the start, {Mb(rssWarm)} after the warm-up, {Mb(rssEnd)} at the end; managed heap {Mb(heapWarm)} after the warm-up, {Mb(heapEnd)} at the end");
        Console.WriteLine(failures.Count == 0 ? "no exception, no NaN, no growing memory" : $"{failures.Count} failures");
        return failures.Count == 0 ? 0 : 1;
    }

    static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>One runtime on its own store, playing random input over its share of the scenes.</summary>
    sealed class Worker : IDisposable
    {
        readonly Runtime runtime;
        readonly DirectoryInfo data;
        readonly List<string> scenes;
        readonly Random random;
        int next;
        int errorsSeen;
        public long frames, visits, strokes, presses, loads;
        public readonly List<string> failures = [];

        public Worker(string content, IReadOnlyList<string> all, int seed, int index, int count)
        {
            random = new Random(seed * 1_000_003 + index);
            // Each worker starts at its own place in the list and walks all of it.
            scenes = [.. all.Skip(index * all.Count / count), .. all.Take(index * all.Count / count)];
            data = Directory.CreateTempSubdirectory("inkline-fuzz-");
            // Ads are simulated as a player meets them; the network is never touched.
            runtime = GameBoot.Create(data.FullName, content, report: r => failures.Add("store: " + r), adjust: s => s with { offline = true, signIn = SignInAnswer.Accept });
        }

        public void Play(long budget, int visit)
        {
            long end = frames + budget;
            while (frames < end && failures.Count == 0)
            {
                var name = scenes[next++ % scenes.Count];
                runtime.Start(name);
                visits++;
                Visit(name, (int)Math.Min(visit, end - frames));
            }
        }

        void Visit(string started, int count)
        {
            var input = new RandomInput(random, runtime);
            string scene = started;
            for (int i = 0; i < count && failures.Count == 0; i++)
            {
                var raw = input.Next();
                runtime.Frame(raw);
                frames++;
                if (runtime.scene.name != scene) { loads++; scene = runtime.scene.name; }
                if (runtime.Errors.Count > errorsSeen)
                {
                    failures.Add($"{started} (now {scene}), frame {i + 1} of the visit: {runtime.Errors[errorsSeen]}");
                    errorsSeen = runtime.Errors.Count;
                }
                if ((i & 15) == 15 || i == count - 1) CheckNumbers(started, scene, i + 1);
            }
            strokes += input.strokes;
            presses += input.presses;
        }

        void CheckNumbers(string started, string scene, int frame)
        {
            foreach (var go in runtime.scene.Objects)
            {
                var p = go.transform.position;
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !float.IsFinite(go.transform.rotationZ))
                {
                    failures.Add($"{started} (now {scene}), frame {frame} of the visit: '{go.name}' is at {p}, rotated {go.transform.rotationZ}");
                    return;
                }
            }
        }

        public void Dispose()
        {
            (runtime.prefs as IDisposable)?.Dispose();
            try { data.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>What a restless player does, one frame at a time, in screen points.</summary>
    sealed class RandomInput(Random random, Runtime runtime)
    {
        static readonly Key[] Keys = [Key.Escape, Key.M, Key.Space, Key.Enter, Key.Left, Key.Right, Key.Up, Key.Down, Key.A, Key.D, Key.W, Key.S, Key.Backspace, Key.Alpha1];
        readonly Queue<Vector2?> pointer = new();
        Vector2? stick;
        int stickFrames;
        int idle;
        public long strokes, presses;

        public RawInput Next()
        {
            if (pointer.Count == 0 && idle-- <= 0) Plan();
            var raw = new RawInput();
            if (pointer.Count > 0 && pointer.Dequeue() is { } p)
            {
                raw.pointers.Add((0, p));
                raw.mouse = p;
            }
            if (stickFrames-- > 0) raw.joystick = stick;
            if (random.Next(40) == 0)
            {
                var k = Keys[random.Next(Keys.Length)];
                raw.keysPressed.Add(k);
                raw.keysHeld.Add(k);
            }
            return raw;
        }

        Vector2 AnyPoint() => random.Next(25) == 0
            // Now and then a pointer dragged far past the window's edge.
            ? new Vector2(random.NextSingle() * 6000 - 3000, random.NextSingle() * 8000 - 4000)
            : new Vector2(random.NextSingle() * Screen.width, random.NextSingle() * Screen.height);

        void Plan()
        {
            switch (random.Next(10))
            {
                case < 4: // a stroke: a wandering walk, sometimes tiny, sometimes long
                    strokes++;
                    var at = AnyPoint();
                    float step = random.Next(4) == 0 ? random.NextSingle() * 0.05f : random.NextSingle() * 25;
                    int n = random.Next(1, 90);
                    var dir = random.NextSingle() * MathF.Tau;
                    for (int i = 0; i < n; i++)
                    {
                        dir += (random.NextSingle() - 0.5f) * 1.2f;
                        at += new Vector2(MathF.Cos(dir), MathF.Sin(dir)) * step;
                        if (random.Next(60) == 0) at = AnyPoint();
                        pointer.Enqueue(at);
                    }
                    break;
                case 4: // a tap
                    var tap = AnyPoint();
                    for (int i = random.Next(1, 3); i > 0; i--) pointer.Enqueue(tap);
                    break;
                case 5: // a hold
                    var hold = AnyPoint();
                    for (int i = random.Next(10, 120); i > 0; i--) pointer.Enqueue(hold);
                    break;
                case 6 or 7: // a press on a control on screen, as a click on its centre
                    var controls = runtime.scene.FindObjectsOfType<Button>().Where(b => b.gameObject.activeInHierarchy && b.GetComponent<RectTransform>() is not null).ToList();
                    if (controls.Count == 0) goto default;
                    presses++;
                    var (min, max) = controls[random.Next(controls.Count)].GetComponent<RectTransform>()!.CanvasRect();
                    var c = Canvas.ToScreen((min + max) / 2);
                    pointer.Enqueue(c);
                    pointer.Enqueue(c);
                    pointer.Enqueue(null);
                    break;
                case 8: // the stick
                    stick = new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
                    stickFrames = random.Next(10, 200);
                    break;
                default:
                    idle = random.Next(1, 90);
                    break;
            }
        }
    }
}
