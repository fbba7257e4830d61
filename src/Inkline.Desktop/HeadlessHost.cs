using System.Text.Json;
using System.Text.Json.Nodes;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Desktop;

/// <summary>Runs the game without a window: fixed frames, scripted input, as fast as the machine goes.</summary>
public static class HeadlessHost
{
    /// <summary>Runs <paramref name="frames"/> frames; <paramref name="script"/> supplies the input.</summary>
    /// <param name="networkBetweenFrames">Before each frame, wait for the connectivity probes in flight, so
    /// a run gives the same frames however fast the machine is (the headless command does this).</param>
    public static void Run(Runtime runtime, long frames, InputScript? script = null, bool networkBetweenFrames = false)
    {
        var probe = networkBetweenFrames ? runtime.services.TryGet<IWebClient>() as HttpWebClient : null;
        for (long f = 1; f <= frames; f++)
        {
            probe?.WaitForRunning();
            runtime.Frame(script?.ForFrame(f, runtime) ?? RawInput.None);
        }
    }

    /// <summary>The state of the running game as JSON: scene, frame, gravity, objects (a shown ad's overlay and the toast among them) and the store.</summary>
    public static JsonObject Dump(Runtime runtime)
    {
        var objects = new JsonArray();
        foreach (var go in runtime.scene.Objects)
        {
            var p = go.transform.position;
            var o = new JsonObject
            {
                ["name"] = go.name,
                ["active"] = go.activeInHierarchy,
                ["position"] = new JsonArray(Round(p.X), Round(p.Y), Round(p.Z)),
            };
            if (go.GetComponent<Text>() is { } t) o["text"] = t.text;
            if (go.GetComponent<Renderer>() is { } r) o["visible"] = r.isVisible;
            objects.Add(o);
        }
        // The toast is drawn by the engine, not held by the scene; it is listed like an object so a run can be checked from outside.
        if (runtime.toasts.message is { } toast)
            objects.Add(new JsonObject { ["name"] = "Toast", ["active"] = true, ["text"] = toast, ["at"] = runtime.toasts.atTop ? "top" : "bottom" });
        var prefs = new JsonObject();
        foreach (var (k, v) in runtime.prefs.Snapshot())
            prefs[k] = v switch { int i => JsonValue.Create(i), float f => JsonValue.Create(f), _ => JsonValue.Create(v.ToString()) };
        var g = runtime.physics.gravity;
        return new JsonObject
        {
            ["scene"] = runtime.scene.name,
            ["frame"] = runtime.time.frameCount,
            ["gravity"] = new JsonArray(Round(g.X), Round(g.Y)),
            ["objects"] = objects,
            ["prefs"] = prefs,
        };
    }

    static double Round(float v) => Math.Round(v, 4);

    public static string ToJson(JsonNode node) => node.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
}
