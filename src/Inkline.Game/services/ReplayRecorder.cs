using System.Globalization;
using System.Numerics;
using System.Text;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// Keeps the input of the scene it sits in, from the scene's first frame, in the input-file form
/// (pointer positions as world points through the camera of their frame, keys, the stick), so that a
/// recording saved at any moment replays from the scene's start to the same result:
/// <c>inkline headless --scene NAME --input FILE</c>. Recordings go to "recordings" in the data folder.
/// </summary>
public sealed class ReplayRecorder : Component
{
    public const string Folder = "recordings";

    readonly List<string> events = [];
    long frame;
    long strokeStart = -1;
    readonly List<Vector2> strokePoints = [];
    Vector2? stick;
    long stickStart;
    int stickFrames;

    /// <summary>The frame recording was switched on, or -1 while it is off.</summary>
    public long startFrame { get; private set; } = -1;
    public bool recording => startFrame >= 0;

    public override void Awake() => runtime.frameBegun += OnFrame;

    public override void OnDestroy() => runtime.frameBegun -= OnFrame;

    void OnFrame(RawInput raw)
    {
        // The frame about to run, counted from the scene's first as 1 (the clock has not moved yet).
        frame = (long)Math.Round(Time.timeSinceLevelLoad * Inkline.Engine.Time.FrameRate) + 1;
        // No pointer, key or stick now, and nothing of them kept from before (most frames): nothing to record.
        if (raw.pointers.Count == 0 && strokeStart < 0 && raw.keysPressed.Count == 0 && raw.joystick is null && stick is null)
        {
            stickFrames = 0;
            return;
        }
        // The left button's pointer, by index: this runs before every frame, mostly with no pointer at all.
        var pointers = raw.pointers;
        int at = 0;
        while (at < pointers.Count && pointers[at].id != 0) at++;
        bool held = at < pointers.Count;
        if (held && mainCamera is { } cam)
        {
            var down = pointers[at];
            if (strokeStart < 0) strokeStart = frame;
            var w = cam.ScreenToWorldPoint(new Vector3(down.position, 0));
            strokePoints.Add(new Vector2(w.X, w.Y));
        }
        else EndStroke();

        if (raw.keysPressed.Count > 0)
            foreach (var k in raw.keysPressed.Order()) events.Add($"{{\"frame\": {frame}, \"key\": \"{k}\"}}");

        if (raw.joystick != stick || raw.joystick is null)
        {
            EndStick();
            if (raw.joystick is { } j && j != Vector2.Zero) { stick = j; stickStart = frame; stickFrames = 1; }
            else stick = null;
        }
        else stickFrames++;
    }

    void EndStroke()
    {
        if (strokeStart < 0) return;
        var pts = string.Join(", ", strokePoints.Select(p => $"[{F(p.X)}, {F(p.Y)}]"));
        events.Add($"{{\"frame\": {strokeStart}, \"stroke\": [{pts}]}}");
        strokeStart = -1;
        strokePoints.Clear();
    }

    void EndStick()
    {
        if (stick is { } s && stickFrames > 0) events.Add($"{{\"frame\": {stickStart}, \"joystick\": [{F(s.X)}, {F(s.Y)}], \"frames\": {stickFrames}}}");
        stickFrames = 0;
    }

    // Round-trip precision: a replay must draw the very same stroke.
    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    public void Begin()
    {
        if (!recording) startFrame = frame + 1;
    }

    /// <summary>Writes everything from the scene's start up to now and stops; returns the file, or null when nothing was recording or it could not be written.</summary>
    public string? Save()
    {
        if (!recording) return null;
        var text = ToJson();
        startFrame = -1;
        try
        {
            var dir = Path.Combine(Services.Get<DataFolders>().data, Folder);
            Directory.CreateDirectory(dir);
            var stamp = Services.Get<IWallClock>().UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(dir, $"{gameObject.scene!.name}-{stamp}.json");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"{gameObject.scene!.name}-{stamp}-{n}.json");
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, text);
            File.Move(tmp, path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("Could not save the recording: " + e.Message);
            return null;
        }
    }

    /// <summary>The recording so far in the input-file form, with the scene's name and the frame recording began.</summary>
    public string ToJson()
    {
        var all = new List<string>(events);
        if (strokeStart >= 0)
        {
            var pts = string.Join(", ", strokePoints.Select(p => $"[{F(p.X)}, {F(p.Y)}]"));
            all.Add($"{{\"frame\": {strokeStart}, \"stroke\": [{pts}]}}");
        }
        if (stick is { } s && stickFrames > 0) all.Add($"{{\"frame\": {stickStart}, \"joystick\": [{F(s.X)}, {F(s.Y)}], \"frames\": {stickFrames}}}");
        var sb = new StringBuilder();
        sb.Append("{\n  \"scene\": \"").Append(gameObject.scene!.name).Append("\",\n  \"startFrame\": ").Append(Math.Max(startFrame, 1))
          .Append(",\n  \"frames\": ").Append(frame).Append(",\n  \"events\": [");
        for (int i = 0; i < all.Count; i++) sb.Append(i == 0 ? "\n    " : ",\n    ").Append(all[i]);
        sb.Append(all.Count > 0 ? "\n  ]\n}\n" : "]\n}\n");
        return sb.ToString();
    }

    /// <summary>The recordings kept so far, newest first.</summary>
    public static IReadOnlyList<string> List(string dataFolder)
    {
        var dir = Path.Combine(dataFolder, Folder);
        if (!Directory.Exists(dir)) return [];
        try
        {
            return Directory.GetFiles(dir, "*.json").Select(Path.GetFileName).OfType<string>().OrderByDescending(f => f, StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
