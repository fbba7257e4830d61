using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Inkline.Desktop;
using Inkline.Engine;
using Inkline.Game;

/// <summary>
/// Medians of the costs a player feels: starting the program (headless, with the picture cache cold and
/// warm) and its peak memory, the window's launch to its first frame and its memory idling in a level, finishing a long stroke, a light frame's engine work against its physics,
/// one frame of a level crowded with strokes, how much faster than real time the headless host plays
/// a level, and memory over 1,000 scene loads; closed by a table of the figures beside their targets.
/// Run: dotnet run -c Release --project bench/Inkline.Bench [-- --quick]
/// (BENCH_DETAIL=1 also prints the crowded level's frame cost second by second.) For comparing two builds
/// or runtime settings in turn, `-- --light N` runs only the light frame N times (without and with the
/// pointer over the level), `-- --loads N` only N scene loads, each in a process of its own, and
/// `-- --physics` only the resting piles and the Box2D yardstick.
/// </summary>
static class Bench
{
    const int StrokePoints = 300;
    // Methods the runtime compiled during the process's first stroke.
    static long coldJitMethods;

    static int Main(string[] args)
    {
        if (args.Contains("--bare-window")) return WindowStart.BareWindow();
        bool quick = args.Contains("--quick");
        using var content = new BenchContent();
        // `--light N`: only the light frame, N times over, for comparing builds in turn.
        if (Array.IndexOf(args, "--light") is int li and >= 0)
        {
            int times = li + 1 < args.Length && int.TryParse(args[li + 1], CultureInfo.InvariantCulture, out int n) ? n : 5;
            for (int i = 0; i < times; i++)
            {
                foreach (bool pointer in new[] { false, true })
                {
                    var l = LightFrame(content, 3600, pointer);
                    Console.WriteLine($"light frame{(pointer ? ", pointer over the level" : "")} {l.frameUs:0.00} µs: physics {l.physicsUs:0.00}, components {l.componentsUs:0.00}, bookkeeping {l.frameUs - l.physicsUs - l.componentsUs:0.00}, {l.bytes:0} bytes allocated");
                }
            }
            return 0;
        }
        // `--loads N`: only the scene loads, N of them, for comparing runtime settings in turn.
        if (Array.IndexOf(args, "--loads") is int lo and >= 0)
        {
            int count = lo + 1 < args.Length && int.TryParse(args[lo + 1], CultureInfo.InvariantCulture, out int m) ? m : 1000;
            var r = SceneLoads(content, count);
            Console.WriteLine($"from 200 to {count} loads: managed heap {r.heapGrowthMiB:+0.0;-0.0} MiB (to {r.heapMiB:0.0}), RSS {r.rssGrowthMiB:+0.0;-0.0} MiB (to {r.rssMiB:0.0}), the collector's {Math.Round(r.committedGrowthMiB, 1):+0.0;-0.0;0.0} MiB, {r.compiledGrowth:+0;-0} methods compiled");
            return 0;
        }
        Console.WriteLine($"Inkline bench ({(quick ? "quick" : "full")}), {Environment.ProcessorCount} cores, .NET {Environment.Version}");
        Console.WriteLine();
        var table = new List<(string figure, string now, string target)>();
        // `--physics`: only the resting piles and the Box2D yardstick.
        if (args.Contains("--physics"))
        {
            PhysicsPart(content, quick, table);
            PrintTable(table);
            return 0;
        }

        // Before anything else runs here, so the processes it starts do not share the machine with it.
        var start = ProcessStart.Measure(quick ? 3 : 7);
        Console.WriteLine("Whole process `headless --scene SampleScene --frames 1`, median of runs in turn:");
        foreach (var (label, r) in new[] { ("cache cold", start.cold), ("cache warm", start.warm) })
            Console.WriteLine($"  {label}: {r.wall:0.00} s wall, {r.cpu:0.00} s CPU, peak RSS {r.rssMiB:0} MiB");
        Console.WriteLine();
        table.Add(("headless `--frames 1`, whole process", $"{start.warm.wall:0.00} s wall, {start.warm.cpu:0.00} s CPU (cache cold: {start.cold.wall:0.00} s)", "< 0.4 s wall"));
        var (window, noWindow) = WindowStart.Measure(quick ? 3 : 5);
        if (window is { } w)
        {
            Console.WriteLine("The window (`inkline --scene SampleScene`, level 1, picture cache warm) against a bare raylib window opened by this bench, median of runs in turn:");
            Console.WriteLine($"  launch to first frame: splash {w.splashS:0.00} s, game {w.gameS:0.00} s; bare window {w.bareS:0.00} s ({w.gameS / w.bareS:0.0}×)");
            Console.WriteLine($"  idle in the level after 3 s: RSS {w.idleRssMiB:0} MiB, peak {w.peakRssMiB:0} MiB");
            Console.WriteLine($"  picture cache cold (a first start): splash {w.cold.splashS:0.00} s, game {w.cold.gameS:0.00} s ({w.cold.gameS / w.bareS:0.0}×); idle 3 s after the rest was made and kept: RSS {w.cold.idleRssMiB:0} MiB, peak {w.cold.peakRssMiB:0} MiB");
        }
        else Console.WriteLine($"The window: skipped ({noWindow})");
        Console.WriteLine();
        table.Add(("window: launch to first drawn frame", window is { } a ? $"{a.splashS:0.00} s (splash), {a.gameS:0.00} s (game) = {a.gameS / a.bareS:0.0}× a bare window's {a.bareS:0.00} s (cache cold: {a.cold.gameS:0.00} s = {a.cold.gameS / a.bareS:0.0}×)" : "skipped: " + noWindow, "< 0.5 s, ≤ 1.5× a bare raylib window"));
        table.Add(("peak RSS headless `--frames 1` / window idle", $"{start.warm.rssMiB:0} MiB (cache cold: {start.cold.rssMiB:0} MiB) / " + (window is { } c ? $"{c.idleRssMiB:0} MiB (peak {c.peakRssMiB:0}; cache cold: {c.cold.idleRssMiB:0} MiB, peak {c.cold.peakRssMiB:0})" : "skipped"), "< 120 MiB / < 200 MiB"));

        Console.WriteLine($"Finishing a {StrokePoints}-point stroke, median ms: the release frame (mesh baked, collider pieces begun on a");
        Console.WriteLine("worker) and the next one, begun 1/60 s after the release as in the window (its physics step takes the pieces and");
        Console.WriteLine("makes the body);");
        Console.WriteLine("'collider' is the pieces' own cost wherever they are made; an idle frame of the same level costs 'idle'.");
        Console.WriteLine($"  {"shape",-11} {"pieces",6} {"collider",9} {"release",8} {"next",8} {"total",8} {"idle",7}");
        double? cold = null;
        foreach (var (name, points) in Shapes.All(StrokePoints))
        {
            var f = FinishStroke(content, points, quick ? 5 : 15);
            cold ??= f.cold;
            Console.WriteLine($"  {name,-11} {f.pieces,6} {f.build,9:0.000} {f.release,8:0.000} {f.next,8:0.000} {f.release + f.next,8:0.000} {f.idle,7:0.000}");
        }
        Console.WriteLine($"  (the first stroke of the process, before the warm-up runs here: {cold:0.0} ms for both frames, {coldJitMethods} methods compiled in them)");
        Console.WriteLine();
        table.Add(("first stroke of a process", $"{cold:0.0} ms", "< 3 ms, with no rehearsal needed"));

        var light = LightFrame(content, quick ? 1200 : 3600);
        double bookkeeping = light.frameUs - light.physicsUs - light.componentsUs;
        Console.WriteLine($"A light frame (SampleScene, nothing drawn, its code settled): median {light.frameUs:0.00} µs: physics {light.physicsUs:0.00} µs, the components' own steps {light.componentsUs:0.00} µs, the engine's bookkeeping {bookkeeping:0.00} µs; {light.bytes:0} bytes allocated a frame");
        var hovered = LightFrame(content, quick ? 1200 : 3600, pointer: true);
        Console.WriteLine($"  with the pointer resting over the level, as in the window: {hovered.frameUs:0.00} µs, bookkeeping {hovered.frameUs - hovered.physicsUs - hovered.componentsUs:0.00} µs; {hovered.bytes:0} bytes allocated a frame");
        Console.WriteLine();
        table.Add(("a light headless frame: engine bookkeeping against physics", $"{bookkeeping:0.00} µs against {light.physicsUs:0.00} µs (the game's own steps {light.componentsUs:0.00} µs; whole frame {light.frameUs:0.00} µs, {light.bytes:0} bytes allocated)", "bookkeeping below physics"));

        var (median, p95, fixtures) = CrowdedFrame(content, quick ? 120 : 600);
        Console.WriteLine($"One frame step (update and physics) with 20 finished strokes: median {median:0.000} ms, 95th percentile {p95:0.000} ms ({fixtures} fixtures)");
        Console.WriteLine();

        var speed = HeadlessSpeed(content, quick ? 3 : 7, quick ? 1200 : 3600);
        Console.WriteLine($"Headless host on a level with 4 strokes: median {speed.fps:0} frames per second = {speed.fps / Time.FrameRate:0}x real time");
        Console.WriteLine();
        Console.WriteLine("Level scenes loaded in turn, three frames each, in this process; memory after a full collection every 100 loads:");
        var loads = SceneLoads(content, 1000);
        Console.WriteLine($"  from 200 to 1000 loads: managed heap {loads.heapGrowthMiB:+0.0;-0.0} MiB, RSS {loads.rssGrowthMiB:+0.0;-0.0} MiB, the collector's {Math.Round(loads.committedGrowthMiB, 1):+0.0;-0.0;0.0} MiB, {loads.compiledGrowth:+0;-0} methods compiled");
        Console.WriteLine();
        table.Add(("memory over 1,000 scene loads (headless, in process)", $"managed heap {loads.heapGrowthMiB:+0.0;-0.0} MiB (to {loads.heapMiB:0} MiB), RSS {loads.rssGrowthMiB:+0.0;-0.0} MiB (to {loads.rssMiB:0} MiB; the collector's {Math.Round(loads.committedGrowthMiB, 1):+0.0;-0.0;0.0} MiB, {loads.compiledGrowth:+0;-0} methods compiled) from load 200 to 1000", "flat"));

        PhysicsPart(content, quick, table);

        PrintTable(table);
        return 0;
    }

    static void PrintTable(List<(string figure, string now, string target)> table)
    {
        Console.WriteLine("The figures beside their targets (the machine may be shared: compare within one run):");
        Console.WriteLine("| figure | now | target |");
        Console.WriteLine("|---|---|---|");
        foreach (var (figure, now, target) in table) Console.WriteLine($"| {figure} | {now} | {target} |");
    }

    /// <summary>The resting piles and the Box2D yardstick.</summary>
    static void PhysicsPart(BenchContent content, bool quick, List<(string figure, string now, string target)> table)
    {
        Console.WriteLine("A pile of drawn strokes 30 s after the last one landed: median frame, bodies still awake:");
        foreach (int n in new[] { 20, 50, 100 })
        {
            var pile = Pile(content, n, quick ? 120 : 300);
            Console.WriteLine($"  {n,3} strokes: {pile.ms:0.000} ms, {pile.awake} of {pile.bodies} bodies awake ({pile.fixtures} fixtures)");
            if (n == 50) table.Add(("frame with a pile of 50 strokes 30 s after landing", $"{pile.ms:0.00} ms, {pile.awake} of {pile.bodies} bodies awake", "< 1 ms, asleep"));
        }
        Console.WriteLine();

        var scenes = PhysicsScenes.All(quick ? 300 : 600);
        var (box2d, why) = PhysicsScenes.Box2D(scenes);
        Console.WriteLine($"A physics step, mean ms over {scenes[0].steps} steps from the drop, our engine against Box2D v3 (box2d3-wasm, one thread, 4 substeps) on the same bodies:");
        var ratios = new List<string>();
        foreach (var scene in scenes)
        {
            var ours = PhysicsScenes.Ours(scene);
            var theirs = box2d?.GetValueOrDefault(scene.name) is { ms: > 0 } run ? run : null;
            string b2 = theirs is null ? "not run" : $"{theirs.ms:0.000} ms ({theirs.awake} awake at the end), ratio {ours.ms / theirs.ms:0.00}×";
            Console.WriteLine($"  {scene.name}: ours {ours.ms:0.000} ms ({ours.awake} awake at the end); Box2D {b2}");
            if (theirs is null) continue;
            // The ratio splits into the cost of a step while both sides are awake and how soon each side's
            // heap falls asleep (a sleeping body costs next to nothing).
            int both = new[] { ours.asleepAfter, theirs.asleepAfter, scene.steps }.Where(k => k > 0).Min();
            double a = ours.MeanOfFirst(both), b = theirs.MeanOfFirst(both);
            static string Asleep(int k) => k > 0 ? $"after {k} steps" : "never";
            ratios.Add($"{ours.ms / theirs.ms:0.00}× ({scene.name}; {a / b:0.00}× while both awake, asleep: ours {Asleep(ours.asleepAfter)}, Box2D {Asleep(theirs.asleepAfter)})");
            Console.WriteLine($"    both awake (first {both} steps): ours {a:0.000} ms, Box2D {b:0.000} ms, ratio {a / b:0.00}×; all asleep: ours {Asleep(ours.asleepAfter)}, Box2D {Asleep(theirs.asleepAfter)}");
        }
        if (box2d is null) Console.WriteLine($"  Box2D skipped: {why}");
        Console.WriteLine();
        table.Add(("physics step against Box2D v3 (box2d3-wasm)", ratios.Count > 0 ? string.Join(", ", ratios) : "skipped: " + why, "≤ 2× on both"));
    }

    /// <summary>Idle frames of a plain level, split into the physics steps, the components' own frame steps
    /// (the game's code) and what is left: the engine's bookkeeping. Frames are timed with the steps untimed;
    /// the shares of physics and components are taken from batches in between that time them, less the
    /// clock's own cost.
    /// The frames run first until the runtime has stopped recompiling: it recompiles hot methods, optimised
    /// further, in the background some time after they begin to run, so a few hundred frames would time
    /// the code of a game's first second rather than the code every later frame runs. One empty input serves
    /// every frame, so what is allocated is the engine's and the game's own; with <paramref name="pointer"/>
    /// the mouse rests over the level without a button, as a window reports it every frame.</summary>
    static (double frameUs, double physicsUs, double componentsUs, double bytes) LightFrame(BenchContent content, int frames, bool pointer = false)
    {
        using var game = content.Game("SampleScene");
        var rt = game.runtime;
        var none = pointer ? new RawInput { mouse = new Vector2(Screen.width / 2f, Screen.height / 3f) } : RawInput.None;
        long begun = Stopwatch.GetTimestamp(), quietSince = begun;
        long compiled = -1;
        while (true)
        {
            for (int f = 0; f < 300; f++) rt.Frame(none);
            long now = Stopwatch.GetTimestamp();
            if (System.Runtime.JitInfo.GetCompiledMethodCount() is var c && c != compiled) { compiled = c; quietSince = now; }
            double s = (now - begun) / (double)Stopwatch.Frequency, quiet = (now - quietSince) / (double)Stopwatch.Frequency;
            if ((s > 1 && quiet > 0.5) || s > 8) break;
        }
        var total = new List<double>();
        var physics = new List<double>();
        var components = new List<double>();
        double clockUs = ClockReadUs();
        const int Batch = 120;
        var bytes = new List<double>();
        for (int b = 0; b < Math.Max(5, frames / Batch); b++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            for (int f = 0; f < Batch; f++) rt.Frame(none);
            total.Add(Ms(Stopwatch.GetTimestamp() - t0) * 1000 / Batch);
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - a0) / (double)Batch);

            // A timed stretch holds one clock read's cost, for a physics step as for a component's step.
            rt.timeComponentSteps = rt.timePhysicsSteps = true;
            long p0 = rt.physicsTicks, s0 = rt.time.physicsSteps, c0 = rt.componentStepTicks, n0 = rt.componentSteps;
            for (int f = 0; f < Batch; f++) rt.Frame(none);
            rt.timeComponentSteps = rt.timePhysicsSteps = false;
            double stepped = (rt.physicsTicks - p0) * 1e6 / WallClock.TicksPerSecond;
            physics.Add(Math.Max(0, stepped - (rt.time.physicsSteps - s0) * clockUs) / Batch);
            double measured = (rt.componentStepTicks - c0) * 1e6 / WallClock.TicksPerSecond;
            components.Add(Math.Max(0, measured - (rt.componentSteps - n0) * clockUs) / Batch);
        }
        return (Median(total), Median(physics), Median(components), Median(bytes));
    }

    /// <summary>What one read of the engine's clock costs, in µs (a timed stretch holds one of its two reads).</summary>
    static double ClockReadUs()
    {
        const int N = 200_000;
        long t0 = Stopwatch.GetTimestamp();
        long sink = 0;
        for (int i = 0; i < N; i++) sink += WallClock.Ticks();
        GC.KeepAlive(sink);
        return Ms(Stopwatch.GetTimestamp() - t0) * 1000 / N;
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static void WaitUntil(long timestamp)
    {
        while (Stopwatch.GetTimestamp() < timestamp - Stopwatch.Frequency / 500) Thread.Sleep(1);
        while (Stopwatch.GetTimestamp() < timestamp) Thread.SpinWait(20);
    }

    static double Median(List<double> xs)
    {
        xs.Sort();
        return xs.Count % 2 == 1 ? xs[xs.Count / 2] : (xs[xs.Count / 2 - 1] + xs[xs.Count / 2]) / 2;
    }

    /// <summary>Draws the stroke through the player's input path and times the frames that finish it.</summary>
    static (double release, double next, double idle, double build, int pieces, double cold) FinishStroke(BenchContent content, Vector2[] points, int runs)
    {
        var release = new List<double>();
        var next = new List<double>();
        var idle = new List<double>();
        var builds = new List<double>();
        int pieces = 0;
        double cold = 0;
        // Warm-up runs first: the engine's per-frame code is only optimised by the runtime after some use.
        for (int run = -4; run < runs; run++)
        {
            using var game = content.Game();
            var rt = game.runtime;
            var script = new InputScript();
            script.events.Add(new InputScript.StrokeEvent(2, points));
            long up = 2 + points.Length;
            for (long f = 1; f < up; f++) rt.Frame(script.ForFrame(f, rt));
            // A collection now rather than inside the timed frames: what is timed is the stroke's own work.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long jit0 = System.Runtime.JitInfo.GetCompiledMethodCount();
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(script.ForFrame(up, rt));
            long t1 = Stopwatch.GetTimestamp();
            // The next frame begins a frame's time after the release, as in the window at 60 frames a second.
            WaitUntil(t0 + (long)(Stopwatch.Frequency / Time.FrameRate));
            long t1b = Stopwatch.GetTimestamp();
            rt.Frame(script.ForFrame(up + 1, rt));
            long t2 = Stopwatch.GetTimestamp();
            rt.Frame(script.ForFrame(up + 2, rt));
            long t3 = Stopwatch.GetTimestamp();
            var line = rt.scene.Objects.Last(o => o.name.StartsWith("Line", StringComparison.Ordinal));
            pieces = line.GetComponent<PolygonCollider2D>()!.pieceCount;

            // The collider build by itself, on a fresh collider of the same points.
            var probe = rt.scene.CreateObject("probe").AddComponent<PolygonCollider2D>();
            long b0 = Stopwatch.GetTimestamp();
            StrokeCollider.Build(probe, points, StrokeCollider.DefaultWidth);
            _ = probe.pieceCount;   // waits for the pieces, wherever they were made
            long b1 = Stopwatch.GetTimestamp();
            if (run == -4 && cold == 0)
            {
                cold = Ms(t1 - t0) + Ms(t2 - t1b);
                coldJitMethods = System.Runtime.JitInfo.GetCompiledMethodCount() - jit0;
            }
            if (run < 0) continue;
            release.Add(Ms(t1 - t0));
            next.Add(Ms(t2 - t1b));
            idle.Add(Ms(t3 - t2));
            builds.Add(Ms(b1 - b0));
        }
        return (Median(release), Median(next), Median(idle), Median(builds), pieces, cold);
    }

    /// <summary>Twenty strokes dropped into a walled level; then frames are timed while they and the balls move and settle.</summary>
    static (double median, double p95, int fixtures) CrowdedFrame(BenchContent content, int frames)
    {
        using var game = content.Game();
        var rt = game.runtime;
        var script = new InputScript();
        var rnd = new Random(5);
        long frame = 2;
        for (int i = 0; i < 20; i++)
        {
            // Short curved strokes across the upper half, each a different bend, falling onto the pile.
            float y = 1.0f + (i % 4) * 0.9f, x0 = -2.2f + (i % 3) * 0.5f, bend = (float)(rnd.NextDouble() - 0.5) * 1.2f;
            var pts = Enumerable.Range(0, 24).Select(k =>
            {
                float t = k / 23f;
                return new Vector2(x0 + t * 2.6f, y + bend * MathF.Sin(t * MathF.PI));
            }).ToArray();
            script.events.Add(new InputScript.StrokeEvent(frame, pts));
            frame += pts.Length + 20;
        }
        for (long f = 1; f <= frame; f++) rt.Frame(script.ForFrame(f, rt));
        var times = new List<double>();
        bool detail = Environment.GetEnvironmentVariable("BENCH_DETAIL") is not null;
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(RawInput.None);
            times.Add(Ms(Stopwatch.GetTimestamp() - t0));
            if (detail && f % 60 == 59)
                Console.WriteLine($"    second {f / 60 + 1}: median {Median(times.Skip(f - 59).ToList()):0.000} ms, awake bodies {rt.scene.FindObjectsOfType<Rigidbody2D>().Count(b => b.IsAwake() && b.simulated)}");
        }
        if (detail)
            foreach (var b in rt.scene.FindObjectsOfType<Rigidbody2D>().Where(b => b.IsAwake() && b.simulated))
                Console.WriteLine($"    awake: {b.name} at {b.transform.position} v {b.velocity} w {b.angularVelocity:0.000}");
        int strokes = rt.scene.FindObjectsOfType<MeshFilter>().Count();
        if (strokes != 20) throw new InvalidOperationException($"expected 20 finished strokes, found {strokes}");
        var sorted = times.OrderBy(t => t).ToList();
        return (Median(times), sorted[(int)(sorted.Count * 0.95)], rt.physics.fixtureCount);
    }

    /// <summary>Short strokes drawn one after another across the walled level, falling onto each other; then
    /// 30 s of game time after the last, and frames timed on the resting pile.</summary>
    static (double ms, int awake, int bodies, int fixtures) Pile(BenchContent content, int strokes, int frames)
    {
        using var game = content.Game();
        var rt = game.runtime;
        var script = new InputScript();
        var rnd = new Random(strokes);
        long frame = 2;
        for (int i = 0; i < strokes; i++)
        {
            float x0 = -2.3f + (float)rnd.NextDouble() * 3.4f, y = 3.2f + (float)rnd.NextDouble() * 0.8f;
            float tilt = (float)(rnd.NextDouble() - 0.5) * 0.6f, bend = (float)(rnd.NextDouble() - 0.5) * 0.3f;
            var pts = Enumerable.Range(0, 10).Select(k =>
            {
                float t = k / 9f;
                return new Vector2(x0 + t * 1.1f, y + tilt * t + bend * MathF.Sin(t * MathF.PI));
            }).ToArray();
            script.events.Add(new InputScript.StrokeEvent(frame, pts));
            frame += pts.Length + 30;
        }
        frame += 30 * (int)Time.FrameRate;
        for (long f = 1; f <= frame; f++) rt.Frame(script.ForFrame(f, rt));
        var times = new List<double>();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(RawInput.None);
            times.Add(Ms(Stopwatch.GetTimestamp() - t0));
        }
        var bodies = rt.scene.FindObjectsOfType<Rigidbody2D>().Where(b => b.simulated && b.bodyType == RigidbodyType2D.Dynamic).ToList();
        return (Median(times), bodies.Count(b => b.IsAwake()), bodies.Count, rt.physics.fixtureCount);
    }

    /// <summary>The headless host playing a level with a few strokes, start to end, as the verifier does.</summary>
    static (double fps, int dummy) HeadlessSpeed(BenchContent content, int runs, int frames)
    {
        var results = new List<double>();
        for (int run = -1; run < runs; run++)
        {
            using var game = content.Game("SampleScene");
            var script = new InputScript();
            script.events.Add(new InputScript.StrokeEvent(20, Line(new(-2.4f, -1.2f), new(-0.2f, -2.0f), 20)));
            script.events.Add(new InputScript.StrokeEvent(60, Line(new(2.4f, -1.2f), new(0.2f, -2.0f), 20)));
            script.events.Add(new InputScript.StrokeEvent(100, Shapes.Arc(new(0, 3), 1.2f, 16)));
            script.events.Add(new InputScript.StrokeEvent(140, Line(new(-1, 4), new(1, 4.2f), 12)));
            long t0 = Stopwatch.GetTimestamp();
            HeadlessHost.Run(game.runtime, frames, script);
            double s = Ms(Stopwatch.GetTimestamp() - t0) / 1000;
            if (run >= 0) results.Add(frames / s);
        }
        return (Median(results), 0);
    }

    /// <summary>Loads level scenes in turn, each for a few frames, the way a player goes from level to level,
    /// and samples the process's memory every 100 loads: the managed heap after a full collection, and the
    /// resident set. What loads leave behind shows as growth from the 200th load to the last.</summary>
    static (double heapGrowthMiB, double rssGrowthMiB, double heapMiB, double rssMiB, double committedGrowthMiB, long compiledGrowth) SceneLoads(BenchContent content, int loads)
    {
        using var game = content.Game(LevelScenes.First);
        var rt = game.runtime;
        var samples = new List<(int loads, double heapMiB, double rssMiB, double committedMiB, long compiled)>();
        for (int i = 0; i <= loads; i++)
        {
            if (i % 100 == 0)
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                using var self = Process.GetCurrentProcess();
                samples.Add((i, GC.GetTotalMemory(false) / 1048576.0, self.WorkingSet64 / 1048576.0,
                    GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0, System.Runtime.JitInfo.GetCompiledMethodCount()));
                Console.WriteLine($"  {i,5} loads: managed heap {samples[^1].heapMiB,6:0.0} MiB, RSS {samples[^1].rssMiB,6:0.0} MiB (the collector holds {samples[^1].committedMiB:0.0} MiB), {rt.scene.Objects.Count} objects in '{rt.scene.name}'; {samples[^1].compiled} methods compiled so far");
            }
            if (i == loads) break;
            rt.scenes.LoadScene(LevelScenes.SceneFor(i % LevelScenes.Count + 1));
            for (int f = 0; f < 3; f++) rt.Frame(RawInput.None);
        }
        // From 200 loads (every level has been loaded once, and the runtime has settled its heap's size) to the last.
        var from = samples[Math.Min(2, samples.Count - 1)];
        return (samples[^1].heapMiB - from.heapMiB, samples[^1].rssMiB - from.rssMiB, samples[^1].heapMiB, samples[^1].rssMiB,
            samples[^1].committedMiB - from.committedMiB, samples[^1].compiled - from.compiled);
    }

    static Vector2[] Line(Vector2 a, Vector2 b, int n) => [.. Enumerable.Range(0, n).Select(i => Vector2.Lerp(a, b, i / (float)(n - 1)))];
}

/// <summary>
/// The drawn shapes the stroke costs are measured on. Points are 0.12 apart, as a quick finger leaves
/// them (nearer ones are dropped), so a 300-point stroke is 36 units long: it winds about the screen.
/// </summary>
static class Shapes
{
    const float Spacing = 0.12f;

    public static IEnumerable<(string, Vector2[])> All(int n)
    {
        // Back and forth along one line: no area at all, the case the width alone must make solid.
        yield return ("to-and-fro", Walk(n, t => new Vector2(2.4f * MathF.Sin(t * 40), -1 + 0.3f * MathF.Sin(t * 40))));
        yield return ("switchback", Walk(n, t => { float leg = t * 40 % 2; return new Vector2(leg < 1 ? -2.4f + 4.8f * leg : 2.4f - 4.8f * (leg - 1), 4 - t * 24); }));
        yield return ("wave", Walk(n, t => new Vector2(2.3f * MathF.Sin(t * 60), 4.5f - t * 10)));
        yield return ("coil", Walk(n, t => new Vector2(-2.2f + t * 5 + 0.7f * MathF.Cos(t * 90), 0.7f * MathF.Sin(t * 90))));
        yield return ("spiral", Walk(n, t => { float a = 1 + t * 60; float r = 0.042f * a; return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a)); }));
        yield return ("scribble", Scribble(n, 17));
    }

    /// <summary>Points <see cref="Spacing"/> apart along the curve f(t), t from 0 on, until there are n.</summary>
    static Vector2[] Walk(int n, Func<float, Vector2> f)
    {
        var pts = new List<Vector2> { f(0) };
        for (int i = 1; pts.Count < n && i < 2_000_000; i++)
        {
            var p = f(i * 1e-5f);
            if (Vector2.Distance(p, pts[^1]) >= Spacing) pts.Add(p);
        }
        if (pts.Count < n) throw new InvalidOperationException("curve too short");
        return [.. pts];
    }

    /// <summary>A bowl: the lower half of a circle, from left to right.</summary>
    public static Vector2[] Arc(Vector2 center, float r, int n) =>
        [.. Enumerable.Range(0, n).Select(i => { float a = MathF.PI + i * MathF.PI / (n - 1); return center + r * new Vector2(MathF.Cos(a), MathF.Sin(a)); })];

    /// <summary>A seeded random walk that keeps turning and crosses itself often, kept inside the view.</summary>
    static Vector2[] Scribble(int n, int seed)
    {
        var rnd = new Random(seed);
        var pts = new Vector2[n];
        var p = Vector2.Zero;
        float heading = 0;
        for (int i = 0; i < n; i++)
        {
            pts[i] = p;
            heading += (float)(rnd.NextDouble() - 0.5) * 1.6f;
            var next = p + Spacing * new Vector2(MathF.Cos(heading), MathF.Sin(heading));
            if (MathF.Abs(next.X) > 2.3f || MathF.Abs(next.Y) > 3.5f) { heading += MathF.PI; next = p + Spacing * new Vector2(MathF.Cos(heading), MathF.Sin(heading)); }
            p = next;
        }
        return pts;
    }
}

/// <summary>A content folder with the shipped scenes, templates and pieces plus the bench's own walled level.</summary>
sealed class BenchContent : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("inkline-bench-").FullName;
    readonly List<string> dataDirs = [];

    public BenchContent()
    {
        var shipped = GameBoot.FindContent();
        foreach (var dir in new[] { "scenes", "templates", "pieces" })
        {
            Directory.CreateDirectory(Path.Combine(root, dir));
            foreach (var f in Directory.GetFiles(Path.Combine(shipped, dir), "*.json"))
                File.Copy(f, Path.Combine(root, dir, Path.GetFileName(f)));
        }
        File.WriteAllText(Path.Combine(root, "scenes", "BenchLevel.json"), BenchLevel);
    }

    public sealed class Session(Runtime runtime) : IDisposable
    {
        public Runtime runtime { get; } = runtime;
        public void Dispose() => (runtime.prefs as IDisposable)?.Dispose();
    }

    public Session Game(string scene = "BenchLevel")
    {
        var data = Directory.CreateTempSubdirectory("inkline-bench-data-").FullName;
        dataDirs.Add(data);
        var rt = GameBoot.Create(data, root, adjust: GameBoot.Unplugged);
        rt.Start(scene);
        return new Session(rt);
    }

    public void Dispose()
    {
        foreach (var d in dataDirs.Append(root))
            try { Directory.Delete(d, true); } catch (IOException) { }
    }

    static string Wall(string id, float x, float y, float w, float h) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"id\": \"{id}\", \"name\": \"Wall\", \"position\": [{x}, {y}], \"components\": {{\"BoxCollider2D\": {{\"size\": [{w}, {h}]}}, \"ShapeRenderer\": {{\"shape\": \"Box\", \"size\": [{w}, {h}]}}}}}}");

    // Ink enough for any stroke; a floor and walls keep every stroke in view.
    static readonly string BenchLevel = """
        {"template": "level", "objects": [
          {"id": "level", "components": {"DrawLine": {"currentLevel": 3}}},
          {"id": "inkSlider", "components": {"Slider": {"maxValue": 1000000, "value": 1000000}}},
          {"id": "pinkGoal", "position": [-1.5, 20]},
          {"id": "blueGoal", "position": [1.5, 20]},
          {"id": "pink", "position": [-1.5, 4.2]},
          {"id": "blue", "position": [1.5, 4.2]},
        """ + string.Join(",\n", Wall("floor", 0, -4.6f, 5.6f, 0.4f), Wall("wallL", -2.9f, 0, 0.3f, 10), Wall("wallR", 2.9f, 0, 0.3f, 10)) + "]}";
}

/// <summary>
/// Starts the program itself, as a player's launcher does, and takes its wall and CPU time and peak
/// memory: a fresh data folder each time for a cold picture cache, and the same one again for a warm one.
/// </summary>
static class ProcessStart
{
    public readonly record struct Run(double wall, double cpu, double rssMiB);

    public static (Run cold, Run warm) Measure(int runs)
    {
        var program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "inkline.exe" : "inkline");
        var colds = new List<Run>();
        var warms = new List<Run>();
        // A headless start makes nothing and keeps nothing: the cache file it reads when warm is the one a
        // window's first start leaves, made here once by the same build.
        var primed = Directory.CreateTempSubdirectory("inkline-bench-cache-").FullName;
        try
        {
            GameResources.Register(new Resources(), primed).MakeAll();
            var cacheFile = ResourceCache.FileIn(primed);
            for (int i = 0; i < runs; i++)
            {
                var data = Directory.CreateTempSubdirectory("inkline-bench-start-").FullName;
                try
                {
                    colds.Add(Once(program, data));
                    Directory.CreateDirectory(Path.Combine(data, "cache"));
                    File.Copy(cacheFile, Path.Combine(data, "cache", Path.GetFileName(cacheFile)));
                    warms.Add(Once(program, data));
                }
                finally { Directory.Delete(data, true); }
            }
        }
        finally { Directory.Delete(primed, true); }
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return (Middle(colds), Middle(warms));
    }

    static Run Middle(List<Run> runs) => new(
        runs.Select(r => r.wall).Order().ElementAt(runs.Count / 2),
        runs.Select(r => r.cpu).Order().ElementAt(runs.Count / 2),
        runs.Select(r => r.rssMiB).Order().ElementAt(runs.Count / 2));

    static Run Once(string program, string data)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "headless", "--scene", "SampleScene", "--frames", "1", "--data-dir", data }) psi.ArgumentList.Add(a);
        double cpu0 = ChildrenCpuSeconds();
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the program did not start: " + program);
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // The high-water mark of the process's memory, read until it ends (it only grows).
        double peak = 0;
        var status = $"/proc/{p.Id}/status";
        while (!p.HasExited)
        {
            peak = Math.Max(peak, HighWaterMiB(status));
            Thread.Sleep(2);
        }
        p.WaitForExit();
        double wall = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
        if (p.ExitCode != 0) throw new InvalidOperationException($"the program failed ({p.ExitCode}): {errors.Result}");
        _ = output.Result;
        return new(wall, ChildrenCpuSeconds() - cpu0, peak);
    }

    // The CPU time of the children that have ended: the program's own, once it has been waited for.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getrusage")]
    static extern int GetRUsage(int who, long[] usage);

    static double ChildrenCpuSeconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        var u = new long[18];   // struct rusage: user and system time as (seconds, microseconds), then counters
        if (GetRUsage(-1, u) != 0) return double.NaN;   // RUSAGE_CHILDREN
        return u[0] + u[1] / 1e6 + u[2] + u[3] / 1e6;
    }

    static double HighWaterMiB(string status)
    {
        try
        {
            foreach (var line in File.ReadLines(status))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException) { }
        return 0;
    }
}

