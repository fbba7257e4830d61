using System.Globalization;
using System.Numerics;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

/// <summary>
/// Small level scenes on the shipped template, played headless with scripted input. The template's view
/// is 5.625 × 10 units around the origin; its balls start at (∓1.5, 2) and its goals at (∓1.5, -3).
/// </summary>
public sealed class LevelFixture : IDisposable
{
    readonly TestGame game;
    long frame;

    public Runtime runtime => game.runtime;
    public DrawLine level => runtime.scene.FindObjectOfType<DrawLine>() ?? throw new Xunit.Sdk.XunitException("no level controller");

    /// <param name="scenes">Level scenes by name; each is a list of template patches and objects (see <see cref="Scene"/>).</param>
    public LevelFixture(IDictionary<string, string> scenes, Action<IPrefs>? prefs = null, Action<Resources>? resources = null)
    {
        game = new TestGame(scenes, prefs);
        resources?.Invoke(runtime.resources);
        runtime.scenes.sceneLoaded += name => loads.Add((name, frame));
    }

    readonly List<(string scene, long frame)> loads = [];

    /// <summary>Every scene load since the start, with the frame it happened on.</summary>
    public IReadOnlyList<(string scene, long frame)> Loads => loads;

    public LevelFixture Start(string scene)
    {
        runtime.Start(scene);
        return this;
    }

    /// <summary>A level scene: the level number, extra DrawLine values, and further objects or patches as JSON.</summary>
    public static string Scene(int currentLevel, string drawLine = "", params string[] objects)
    {
        var parts = new List<string> { $"{{\"id\": \"level\", \"components\": {{\"DrawLine\": {{\"currentLevel\": {currentLevel}{(drawLine == "" ? "" : ", " + drawLine)}}}}}}}" };
        parts.AddRange(objects);
        return "{\"template\": \"level\", \"objects\": [" + string.Join(",\n", parts) + "]}";
    }

    public static string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>Moves a template object and, for a ball, sets its body (for example a gravity scale of 0).</summary>
    public static string Place(string id, Vector2 at, string rigidbody = "") =>
        $"{{\"id\": \"{id}\", \"position\": [{F(at.X)}, {F(at.Y)}]" + (rigidbody == "" ? "" : $", \"components\": {{\"Rigidbody2D\": {{{rigidbody}}}}}") + "}";

    /// <summary>A static wall of the given size.</summary>
    public static string Wall(string id, Vector2 at, Vector2 size, float rotation = 0) =>
        $"{{\"id\": \"{id}\", \"name\": \"{id}\", \"position\": [{F(at.X)}, {F(at.Y)}], \"rotation\": {F(rotation)}, \"components\": {{\"BoxCollider2D\": {{\"size\": [{F(size.X)}, {F(size.Y)}]}}}}}}";

    /// <summary>Both balls floating where they are, so only what a test does moves them.</summary>
    public static readonly string[] StillBalls = [Place("pink", new(-1.5f, 2), "\"gravityScale\": 0"), Place("blue", new(1.5f, 2), "\"gravityScale\": 0")];

    /// <summary>Plays <paramref name="frames"/> more frames; script frames count from the start of the level.</summary>
    public void Play(long frames, InputScript? script = null)
    {
        for (long i = 0; i < frames; i++)
        {
            frame++;
            runtime.Frame(script?.ForFrame(frame, runtime) ?? RawInput.None);
        }
    }

    /// <summary>Plays single frames with the given raw input.</summary>
    public void Play(RawInput raw)
    {
        frame++;
        runtime.Frame(raw);
    }

    public long frameNumber => frame;

    public static InputScript Script(params InputScript.Event[] events)
    {
        var s = new InputScript();
        s.events.AddRange(events);
        return s;
    }

    public static InputScript.StrokeEvent Stroke(long frame, params Vector2[] points) => new(frame, points);

    /// <summary>Evenly spaced points from a to b, including both.</summary>
    public static Vector2[] Line(Vector2 a, Vector2 b, int count) =>
        [.. Enumerable.Range(0, count).Select(i => Vector2.Lerp(a, b, i / (float)(count - 1)))];

    /// <summary>The finished and unfinished strokes of the level.</summary>
    public List<GameObject> Strokes() => [.. runtime.scene.Objects.Where(o => o.name.StartsWith("Line", StringComparison.Ordinal) && o.scene == runtime.scene)];

    public GameObject Object(string name) => game.Object(name);

    /// <summary>A screen point (origin bottom left) for a world point, through the level's camera.</summary>
    public Vector2 ToScreen(Vector2 world)
    {
        var p = runtime.scene.mainCamera!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    public void Dispose() => game.Dispose();
}
