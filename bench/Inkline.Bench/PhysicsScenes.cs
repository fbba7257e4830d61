using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Inkline.Engine;
using Inkline.Game;

/// <summary>
/// Physics scenes stepped by our engine and, where Node and the npm package are present, by Box2D v3's
/// WebAssembly build (bench/box2d/compare.mjs), from one description so both step the same bodies:
/// 200 circles and boxes dropped into a walled box, and 50 stroke-like sticks (the collider pieces a
/// finished stroke gets). The figure is the ratio of the mean step times over the same number of steps.
/// </summary>
static class PhysicsScenes
{
    public sealed record Piece(float[]? points, float cx, float cy, float r);
    public sealed record Body(bool dynamic, float x, float y, List<Piece> pieces);
    public sealed record SceneData(string name, float[] gravity, float friction, float dt, int steps, List<Body> bodies);

    public static List<SceneData> All(int steps)
    {
        var rnd = new Random(7);
        var mixed = Walled("200 circles and boxes", steps);
        for (int i = 0; i < 200; i++)
        {
            float x = -4.5f + (i % 20) * 0.47f, y = -3.5f + (i / 20) * 0.6f;
            float s = 0.15f + (float)rnd.NextDouble() * 0.1f;
            mixed.bodies.Add(new Body(true, x, y, [i % 2 == 0 ? new Piece(null, 0, 0, s) : Box(0, 0, s, s)]));
        }
        var sticks = Walled("50 stroke-like sticks", steps);
        for (int i = 0; i < 50; i++)
        {
            float bend = (float)(rnd.NextDouble() - 0.5) * 0.6f;
            var centre = Enumerable.Range(0, 14).Select(k => { float t = k / 13f; return new Vector2(-0.8f + 1.6f * t, bend * MathF.Sin(t * MathF.PI)); }).ToList();
            var (convex, discs) = StrokeCollider.WidthPieces(centre, StrokeCollider.DefaultWidth / 2);
            var pieces = convex.Select(p => new Piece([.. p.SelectMany(v => new[] { v.X, v.Y })], 0, 0, 0))
                .Concat(discs.Select(d => new Piece(null, d.center.X, d.center.Y, d.radius))).ToList();
            sticks.bodies.Add(new Body(true, -3.6f + (i % 5) * 1.8f, -3.2f + (i / 5) * 0.7f, pieces));
        }
        return [mixed, sticks];
    }

    static SceneData Walled(string name, int steps) => new(name, [0, -9.81f], 0.6f, 1 / 50f, steps,
        [new Body(false, 0, -5, [Box(0, 0, 6, 0.2f)]), new Body(false, -5.2f, 2, [Box(0, 0, 0.2f, 7)]), new Body(false, 5.2f, 2, [Box(0, 0, 0.2f, 7)])]);

    static Piece Box(float cx, float cy, float hx, float hy) => new([cx - hx, cy - hy, cx + hx, cy - hy, cx + hx, cy + hy, cx - hx, cy + hy], 0, 0, 0);

    /// <summary>A side's run of a scene: mean step (ms) over all the steps from the drop, the bodies awake at
    /// the end, the steps until every body was asleep (-1: never) and each step's time (ms).</summary>
    public sealed record Run(double ms, int awake, int asleepAfter, double[] stepMs)
    {
        /// <summary>Mean step over the first <paramref name="steps"/> steps.</summary>
        public double MeanOfFirst(int steps) => stepMs.Take(steps).Average();
    }

    /// <summary>Our engine's run of a scene over all the steps from the drop to rest (as the Box2D script
    /// times them), through the game's own components.</summary>
    public static Run Ours(SceneData data)
    {
        var runtime = new Runtime(new NoPrefs(), new Resources(), new OneScene(data)) { rethrow = true, timePhysicsSteps = true };
        runtime.Start(data.name);
        long start = runtime.physicsTicks;
        var bodies = runtime.scene.FindObjectsOfType<Rigidbody2D>().ToList();
        var stepMs = new List<double>();
        int asleepAfter = -1;
        while (stepMs.Count < data.steps)
        {
            // Physics runs at 50 steps a second inside 60 frames a second: a frame holds one step or none.
            long p0 = runtime.physicsTicks;
            runtime.Frame(RawInput.None);
            if (runtime.physicsTicks == p0) continue;
            stepMs.Add((runtime.physicsTicks - p0) * 1000.0 / WallClock.TicksPerSecond);
            if (asleepAfter < 0 && !bodies.Any(b => b.IsAwake())) asleepAfter = stepMs.Count;
        }
        int awake = bodies.Count(b => b.IsAwake());
        return new((runtime.physicsTicks - start) * 1000.0 / WallClock.TicksPerSecond / stepMs.Count, awake, asleepAfter, [.. stepMs]);
    }

    /// <summary>The same scenes in Box2D v3, or why they could not be run.</summary>
    public static (Dictionary<string, Run>? runs, string why) Box2D(List<SceneData> scenes)
    {
        var dir = Path.Combine(BenchPaths.RepoRoot(), "bench", "box2d");
        if (!File.Exists(Path.Combine(dir, "node_modules", "box2d3-wasm", "package.json")))
            return (null, "box2d3-wasm is not installed: `npm install --prefix bench/box2d` (needs Node 18 or later)");
        var file = Path.Combine(Path.GetTempPath(), $"inkline-bench-scenes-{Environment.ProcessId}.json");
        File.WriteAllText(file, JsonSerializer.Serialize(scenes));
        try
        {
            var psi = new ProcessStartInfo("node") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
            psi.ArgumentList.Add("compare.mjs");
            psi.ArgumentList.Add(file);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            if (p.ExitCode != 0) return (null, "the Box2D script failed: " + errors.Result.Trim().Split('\n')[0]);
            return (JsonSerializer.Deserialize<Dictionary<string, Run>>(output.Result.Trim()), "");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (null, "`node` is not on PATH (Node 18 or later; then `npm install --prefix bench/box2d`)");
        }
        finally { File.Delete(file); }
    }

    sealed class OneScene(SceneData data) : ISceneSource
    {
        public bool Contains(string name) => name == data.name;
        public IEnumerable<string> Names => [data.name];

        public void Build(Scene scene, string name)
        {
            foreach (var b in data.bodies)
            {
                var go = scene.CreateObject("body");
                go.transform.position = new Vector3(b.x, b.y, 0);
                var convex = b.pieces.Where(p => p.points is not null)
                    .Select(p => Enumerable.Range(0, p.points!.Length / 2).Select(k => new Vector2(p.points[2 * k], p.points[2 * k + 1])).ToArray()).ToList();
                var discs = b.pieces.Where(p => p.points is null).Select(p => (new Vector2(p.cx, p.cy), p.r)).ToList();
                var collider = go.AddComponent<PolygonCollider2D>();
                collider.friction = data.friction;
                collider.SetExtraPieces(convex, discs);
                if (b.dynamic) go.AddComponent<Rigidbody2D>();
            }
        }
    }

    sealed class NoPrefs : IPrefs
    {
        public int GetInt(string key) => 0;
        public float GetFloat(string key) => 0;
        public string GetString(string key) => "";
        public void SetInt(string key, int value) { }
        public void SetFloat(string key, float value) { }
        public void SetString(string key, string value) { }
        public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>();
    }
}

static class BenchPaths
{
    /// <summary>The folder holding Inkline.slnx, above the bench's own.</summary>
    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Inkline.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
