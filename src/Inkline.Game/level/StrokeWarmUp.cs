using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// Finishes one stroke, unseen, once per process, on a thread of its own while the first screen is made.
/// Our code is compiled ahead of time in the program, but the runtime's collections and sorts over our
/// value types (lists of points, piece stacks, key sorts) are compiled where they are first used, and each
/// first call is bound on first use: a process's first stroke paid tens of milliseconds for that in two
/// frames. This does the same work on a scene of its own (a wall, a ball and a stroke that lands on both),
/// sharing nothing with the game's runtimes, so it changes no result and needs no store.
/// </summary>
public static class StrokeWarmUp
{
    static int started;
    static readonly ManualResetEventSlim done = new();

    /// <summary>Starts it unless it has run or is running in this process.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var thread = new Thread(() =>
        {
            try { Run(); }
            catch (Exception) { }   // only ever a head start: a failure costs the first stroke its speed, nothing else
            finally { done.Set(); }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "stroke warm-up",
        };
        thread.Start();
    }

    /// <summary>Waits until it has finished (for measuring the first stroke after it).</summary>
    public static bool Wait(TimeSpan timeout) => done.Wait(timeout);

    /// <summary>Plays the scene here and now; the number of pieces the stroke's body was made of, and how
    /// far it fell. Anything that goes wrong is thrown.</summary>
    public static (int pieces, float fell) Run()
    {
        var scenes = new OneScene();
        var runtime = new Runtime(new ScratchPrefs(), new Resources(), scenes) { rethrow = true };
        runtime.Start(OneScene.Name);
        var line = runtime.scene.Find("Line")!;
        var renderer = line.GetComponent<LineRenderer>()!;
        var collider = line.GetComponent<PolygonCollider2D>()!;
        // A hook that comes back across itself, as quick strokes do, ending over the ball.
        var points = new List<Vector2>();
        for (int i = 0; i < 40; i++)
        {
            float t = i / 39f;
            points.Add(new Vector2(-1.2f + 2.4f * t, 0.6f + 0.5f * MathF.Sin(t * 9)));
        }
        renderer.positionCount = points.Count;
        for (int i = 0; i < points.Count; i++) renderer.SetPosition(i, new Vector3(points[i], 0));
        runtime.Frame(RawInput.None);
        var mesh = new Mesh();
        renderer.BakeMesh(mesh);
        line.AddComponent<MeshFilter>().mesh = mesh;
        line.AddComponent<MeshRenderer>().sortingOrder = renderer.sortingOrder;
        StrokeCollider.Build(collider, points, StrokeCollider.DefaultWidth);
        line.GetComponent<Rigidbody2D>()!.simulated = true;
        runtime.scene.Destroy(renderer);
        // Long enough for the body to be made, fall, and touch the ball and the floor.
        for (int f = 0; f < 45; f++) runtime.Frame(RawInput.None);
        return (collider.pieceCount, -line.transform.position.Y);
    }

    sealed class OneScene : ISceneSource
    {
        public const string Name = "stroke warm-up";
        public bool Contains(string name) => name == Name;
        public IEnumerable<string> Names => [Name];

        public void Build(Scene scene, string name)
        {
            var floor = scene.CreateObject("Floor");
            floor.transform.position = new Vector3(0, -0.6f, 0);
            floor.AddComponent<BoxCollider2D>().size = new Vector2(6, 0.4f);
            var ball = scene.CreateObject("Ball");
            ball.transform.position = new Vector3(0.3f, -0.2f, 0);
            ball.AddComponent<CircleCollider2D>().radius = 0.2f;
            ball.AddComponent<Rigidbody2D>();
            var line = scene.CreateObject("Line");
            var renderer = line.AddComponent<LineRenderer>();
            renderer.startWidth = renderer.endWidth = StrokeCollider.DefaultWidth;
            line.AddComponent<PolygonCollider2D>().friction = 0.6f;
            line.AddComponent<Rigidbody2D>().simulated = false;
        }
    }

    /// <summary>A store that keeps nothing: the scene reads and writes none of the game's keys.</summary>
    sealed class ScratchPrefs : IPrefs
    {
        readonly Dictionary<string, object> values = [];
        public int GetInt(string key) => values.TryGetValue(key, out var v) && v is int i ? i : 0;
        public float GetFloat(string key) => values.TryGetValue(key, out var v) && v is float f ? f : 0;
        public string GetString(string key) => values.TryGetValue(key, out var v) && v is string s ? s : "";
        public void SetInt(string key, int value) => values[key] = value;
        public void SetFloat(string key, float value) => values[key] = value;
        public void SetString(string key, string value) => values[key] = value;
        public IReadOnlyDictionary<string, object> Snapshot() => values;
    }
}
