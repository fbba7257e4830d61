using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Inkline.Engine;

/// <summary>
/// Recorded input, played through the same path as a player's: <c>{"events": [...]}</c> with
/// <list type="bullet">
/// <item><c>{"frame": F, "stroke": [[x, y], ...]}</c>: finger down on frame F at the first world point, one point per frame, lifted on the frame after the last;</item>
/// <item><c>{"frame": F, "hold": [x, y], "frames": K}</c>: a finger held still at a world point for K frames;</item>
/// <item><c>{"frame": F, "press": "ObjectName"}</c>: a click on that UI control (down on F, up on F + 2);</item>
/// <item><c>{"frame": F, "key": "Escape"}</c>: a key pressed on frame F;</item>
/// <item><c>{"frame": F, "joystick": [h, v], "frames": K}</c>: the stick held at that value for K frames.</item>
/// </list>
/// Frames count from the start of the run, the first frame being 1. World points become screen points
/// through the main camera of the frame they are played in.
/// </summary>
public sealed class InputScript
{
    public abstract record Event(long frame);
    public sealed record StrokeEvent(long frame, Vector2[] points) : Event(frame);
    public sealed record HoldEvent(long frame, Vector2 point, int frames) : Event(frame);
    public sealed record PressEvent(long frame, string objectName) : Event(frame);
    public sealed record KeyEvent(long frame, Key key) : Event(frame);
    public sealed record JoystickEvent(long frame, Vector2 value, int frames) : Event(frame);

    public List<Event> events { get; } = [];

    /// <summary>How many frames the script needs to play out fully.</summary>
    public long length => events.Count == 0 ? 0 : events.Max(e => e switch
    {
        StrokeEvent s => s.frame + s.points.Length + 1,
        HoldEvent h => h.frame + h.frames + 1,
        PressEvent p => p.frame + 3,
        JoystickEvent j => j.frame + j.frames + 1,
        _ => e.frame + 1,
    });

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            if (Directory.Exists(path)) throw new FormatException("is a folder, not an input file");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: can't be read: {e.Message}", e);
        }
        catch (FormatException e)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
        try
        {
            return Parse(text);
        }
        catch (FormatException e)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
    }

    static readonly Dictionary<string, string[]> Fields = new()
    {
        ["stroke"] = ["frame", "stroke"],
        ["hold"] = ["frame", "hold", "frames"],
        ["press"] = ["frame", "press"],
        ["key"] = ["frame", "key"],
        ["joystick"] = ["frame", "joystick", "frames"],
    };

    public static InputScript Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new FormatException($"not valid JSON: {e.Message}"); }
        using var owned = doc;
        var script = new InputScript();
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("events", out var evs) || evs.ValueKind != JsonValueKind.Array)
            throw new FormatException("an input file is {\"events\": [...]}");
        // A replay saved by the game also says which scene it was recorded in, and when recording began.
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("events" or "scene" or "startFrame" or "frames")) throw new FormatException($"unknown field \"{p.Name}\" (an input file is {{\"events\": [...]}})");
        int i = 0;
        foreach (var e in evs.EnumerateArray())
        {
            string at = $"events[{i++}]";
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{at}: an event is an object such as {{\"frame\": 10, \"stroke\": [[0, 0], [1, 0]]}}");
            if (!e.TryGetProperty("frame", out var fr) || fr.ValueKind != JsonValueKind.Number || !fr.TryGetInt64(out long frame) || frame < 1)
                throw new FormatException($"{at}: \"frame\" must be a whole number of 1 or more");
            var kinds = Fields.Keys.Where(k => e.TryGetProperty(k, out _)).ToList();
            if (kinds.Count != 1)
                throw new FormatException(kinds.Count == 0 ? $"{at}: expected one of stroke, hold, press, key, joystick" : $"{at}: one event is one of {string.Join(" or ", kinds)}, not both");
            var kind = kinds[0];
            foreach (var p in e.EnumerateObject())
                if (!Fields[kind].Contains(p.Name)) throw new FormatException($"{at}: a {kind} event has no field \"{p.Name}\"");
            var value = e.GetProperty(kind);
            int Frames() => e.TryGetProperty("frames", out var k) && k.ValueKind == JsonValueKind.Number && k.TryGetInt32(out int n) && n > 0
                ? n : throw new FormatException($"{at}: \"frames\" must be a positive whole number");
            string Text() => value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } t ? t : throw new FormatException($"{at}: \"{kind}\" must be a name");
            switch (kind)
            {
                case "stroke":
                    var pts = value.ValueKind == JsonValueKind.Array ? value.EnumerateArray().Select(p => Point(p, at)).ToArray() : throw new FormatException($"{at}: \"stroke\" is a list of [x, y] points");
                    if (pts.Length == 0) throw new FormatException($"{at}: a stroke needs at least one point");
                    script.events.Add(new StrokeEvent(frame, pts));
                    break;
                case "hold": script.events.Add(new HoldEvent(frame, Point(value, at), Frames())); break;
                case "press": script.events.Add(new PressEvent(frame, Text())); break;
                case "key":
                    var name = Text();
                    // Names only: a number would parse as any enum value.
                    script.events.Add(new KeyEvent(frame, !name.All(char.IsDigit) && Enum.TryParse<Key>(name, true, out var key) && key != Key.None
                        ? key : throw new FormatException($"{at}: unknown key '{name}'")));
                    break;
                case "joystick":
                    script.events.Add(new JoystickEvent(frame, Point(value, at), Frames()));
                    break;
            }
        }
        return script;
    }

    /// <summary>How far from the origin a scripted point may lie: well beyond any level's view, short of
    /// where float precision gives out.</summary>
    public const float MaxCoordinate = 1000f;

    static Vector2 Point(JsonElement p, string at)
    {
        if (p.ValueKind == JsonValueKind.Array && p.GetArrayLength() == 2 && p[0].ValueKind == JsonValueKind.Number && p[1].ValueKind == JsonValueKind.Number && p[0].TryGetSingle(out float x) && p[1].TryGetSingle(out float y)
            && float.IsFinite(x) && float.IsFinite(y))
        {
            if (MathF.Abs(x) > MaxCoordinate || MathF.Abs(y) > MaxCoordinate) throw new FormatException($"{at}: a point lies within {MaxCoordinate} of the origin");
            return new Vector2(x, y);
        }
        throw new FormatException($"{at}: a point is [x, y] with two numbers");
    }

    /// <summary>The raw input of frame <paramref name="frame"/> for this script in the running game.</summary>
    public RawInput ForFrame(long frame, Runtime runtime)
    {
        var raw = new RawInput();
        var cam = runtime.sceneOrNull?.mainCamera;
        Vector2 ToScreen(Vector2 world) => cam is null ? world : new Vector2(cam.WorldToScreenPoint(new Vector3(world, 0)).X, cam.WorldToScreenPoint(new Vector3(world, 0)).Y);
        foreach (var e in events)
        {
            long k = frame - e.frame;
            switch (e)
            {
                case StrokeEvent s when k >= 0 && k < s.points.Length:
                    raw.pointers.Add((0, ToScreen(s.points[k])));
                    break;
                case HoldEvent h when k >= 0 && k < h.frames:
                    raw.pointers.Add((0, ToScreen(h.point)));
                    break;
                case PressEvent p when k >= 0 && k < 2:
                    if (FindControl(runtime, p.objectName) is { } rt)
                    {
                        var (min, max) = rt.CanvasRect();
                        raw.pointers.Add((0, Canvas.ToScreen((min + max) / 2)));
                    }
                    else if (k == 0) runtime.log.Log($"Input: no active control named '{p.objectName}' to press");
                    break;
                case KeyEvent ke when k == 0:
                    raw.keysPressed.Add(ke.key);
                    raw.keysHeld.Add(ke.key);
                    break;
                case JoystickEvent j when k >= 0 && k < j.frames:
                    raw.joystick = j.value;
                    break;
            }
        }
        if (raw.pointers.Count > 0) raw.mouse = raw.pointers[0].position;
        return raw;
    }

    static RectTransform? FindControl(Runtime runtime, string name) =>
        runtime.sceneOrNull?.Objects.FirstOrDefault(o => o.name == name && o.activeInHierarchy && o.GetComponent<RectTransform>() is not null)
            ?.GetComponent<RectTransform>();

    public static string Format(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
