using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Desktop.Verify;

/// <summary>How one replay of a level ended.</summary>
/// <param name="won">The level advanced to the results (or both goals were reached and nothing restarted it before the win);
/// for a replay that aims at the first part of a two-part level, the pink ball reached its goal.</param>
/// <param name="goalFrame">The frame on which the aim was reached, counted from the level's first frame; -1 if never.</param>
/// <param name="why">Why it was not won: "restarted: pink ball lost", "no win after N frames", "settled", an exception.</param>
/// <param name="crashed">The replay stopped on an exception: nothing can be concluded from it.</param>
/// <param name="handoverFrame">The frame the pink ball of a two-part level reached its goal and handed over; -1 if never.</param>
/// <param name="goals">Goals reached by the end of the replay (0, 1 or 2).</param>
/// <param name="frames">Frames played.</param>
public sealed record ReplayResult(bool won, int stars, long goalFrame, float inkLeft, string? why, bool crashed = false,
    long handoverFrame = -1, int goals = 0, long frames = 0);

/// <summary>What a replay aims at: the whole level, or only the pink ball's handover in the first part of a two-part level.</summary>
public enum ReplayAim { Level, Handover }

/// <summary>
/// What a level file holds besides its objects: recorded solutions, where a harmless tap goes, and the
/// lesson the level teaches, if any (a press of one of its buttons that is allowed to win on its own).
/// </summary>
public sealed record LevelSolutions(IReadOnlyList<InputScript> scripts, Vector2 tapPoint, Lesson? lesson = null);

/// <summary>
/// <c>"lesson": {"press": "Gravity Button"}</c> (optionally with <c>"part": 2</c>): the lazy player's input
/// "press that button, nothing else" is the level's idea, so it does not count against the level.
/// </summary>
public sealed record Lesson(string press, int? part);

/// <summary>
/// Replays levels headless on the fixed clock, through the same input path a player's touches take: each
/// level file carries its solutions under <c>"solutions"</c>, each an input file's <c>{"events": [...]}</c>.
/// This is the critic's machinery (see <see cref="Critic"/> for what is checked): a replay plays a level
/// from its first frame with a script and watches it until it is won, restarts itself, settles or runs out
/// of time; the helpers below make the nudged, shifted and delayed copies of a script the critic plays.
/// </summary>
public static class LevelVerifier
{
    /// <summary>How long a level is watched without input: a puzzle must not solve itself in this time.</summary>
    public const int IdleFrames = 20 * 60;
    /// <summary>How long a replay may run past its last input before it counts as not won.</summary>
    public const int SettleFrames = 20 * 60;
    /// <summary>Frames between the second goal and the win: the win is invoked half a second later, and a little more.</summary>
    const int WinGraceFrames = 45;
    public const float JitterRadius = 0.05f;
    public const int DefaultTries = 10;
    /// <summary>A tap here touches nothing in a level: above the cosmetics button, at the screen's edge.</summary>
    public static readonly Vector2 DefaultTapPoint = new(2.65f, -3.95f);
    /// <summary>Bodies that have moved less than this since the last look are at rest.</summary>
    const float RestDistance = 0.02f;

    /// <summary>Level numbers whose scenes exist in the content folder, in order.</summary>
    public static IReadOnlyList<int> ShippedLevels(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, "scenes");
        return [.. Directory.GetFiles(dir, "*.json")
            .Select(f => LevelScenes.LevelOf(Path.GetFileNameWithoutExtension(f)))
            .Where(n => n > 0)
            .Order()];
    }

    public static string SceneFile(string contentRoot, int level) =>
        Path.Combine(contentRoot, "scenes", LevelScenes.SceneFor(level) + ".json");

    /// <summary>The recorded solutions of a level file and its lesson; a malformed one fails with the file's name.</summary>
    public static LevelSolutions ReadSolutions(string contentRoot, int level)
    {
        var file = SceneFile(contentRoot, level);
        JsonNode? doc;
        try
        {
            doc = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{file}: {e.Message}", e);
        }
        var scripts = new List<InputScript>();
        if (doc?["solutions"] is JsonArray list)
        {
            int i = 0;
            foreach (var s in list)
            {
                try { scripts.Add(InputScript.Parse(s?.ToJsonString() ?? "null")); }
                catch (FormatException e) { throw new FormatException($"{file}: solutions[{i}]: {e.Message}", e); }
                i++;
            }
        }
        var tap = DefaultTapPoint;
        if (doc?["tapPoint"] is JsonArray { Count: 2 } t) tap = new Vector2(t[0]!.GetValue<float>(), t[1]!.GetValue<float>());
        return new LevelSolutions(scripts, tap, ReadLesson(doc?["lesson"], file));
    }

    static Lesson? ReadLesson(JsonNode? node, string file)
    {
        if (node is null) return null;
        if (node is not JsonObject o || o["press"] is not JsonValue p || !p.TryGetValue<string>(out var press) || press.Length == 0)
            throw new FormatException($"{file}: lesson: expected {{\"press\": \"BUTTON NAME\"}} with an optional \"part\": 1 or 2");
        int? part = null;
        if (o["part"] is { } pn)
        {
            if (pn is not JsonValue pv || !pv.TryGetValue<int>(out var k) || k is < 1 or > 2)
                throw new FormatException($"{file}: lesson: \"part\" is 1 or 2");
            part = k;
        }
        foreach (var key in o.Select(kv => kv.Key))
            if (key is not ("press" or "part")) throw new FormatException($"{file}: lesson: unknown field '{key}'");
        return new Lesson(press, part);
    }

    /// <summary>A level starts at any moment of the game clock (movers follow it); each seed picks one of the first four seconds.</summary>
    public static int ClockOffset(int seed) => new Random(seed * 7919).Next(0, 240);

    /// <summary>The lone tap of the puzzle check: one frame of touch, which finishes a stroke of a single point.</summary>
    public static InputScript Tap(Vector2 at, long frame = 10)
    {
        var s = new InputScript();
        s.events.Add(new InputScript.StrokeEvent(frame, [at]));
        return s;
    }

    /// <summary>The jittered replay of robustness try <paramref name="seed"/>.</summary>
    public static InputScript Jittered(InputScript script, int seed) => Jitter(script, seed, JitterRadius);

    /// <summary>The script with every stroke point moved by up to <paramref name="radius"/> in a seeded random direction.</summary>
    public static InputScript Jitter(InputScript script, int seed, float radius, long fromFrame = 0)
    {
        var rng = new Random(seed);
        var copy = new InputScript();
        foreach (var e in script.events)
        {
            if (e is InputScript.StrokeEvent s && s.frame >= fromFrame)
            {
                var pts = s.points.Select(p =>
                {
                    double angle = rng.NextDouble() * Math.Tau, r = rng.NextDouble() * radius;
                    return p + new Vector2((float)(Math.Cos(angle) * r), (float)(Math.Sin(angle) * r));
                }).ToArray();
                copy.events.Add(new InputScript.StrokeEvent(s.frame, pts));
            }
            else copy.events.Add(e);
        }
        return copy;
    }

    /// <summary>
    /// The script with the first stroke from <paramref name="fromFrame"/> on started <paramref name="delay"/> frames
    /// later and moved whole by <paramref name="move"/>; later input that would now begin before that stroke
    /// ends waits until it has (one finger draws one stroke at a time).
    /// </summary>
    public static InputScript DelayFirstStroke(InputScript script, long fromFrame, int delay, Vector2 move)
    {
        var copy = new InputScript();
        long busyUntil = -1, push = 0;
        bool done = false;
        foreach (var e in script.events.OrderBy(e => e.frame))
        {
            if (e.frame < fromFrame) { copy.events.Add(e); continue; }
            if (!done && e is InputScript.StrokeEvent s)
            {
                done = true;
                var moved = new InputScript.StrokeEvent(s.frame + delay, [.. s.points.Select(p => p + move)]);
                copy.events.Add(moved);
                busyUntil = moved.frame + moved.points.Length + 1;
                continue;
            }
            if (done)
            {
                long at = e.frame + push;
                if (at < busyUntil) { push += busyUntil - at; at = busyUntil; }
                copy.events.Add(Shift(e, at - e.frame));
                busyUntil = Math.Max(busyUntil, at + Length(e) + 1);
            }
            else copy.events.Add(e);
        }
        return copy;
    }

    /// <summary>Every stroke from <paramref name="fromFrame"/> on (or only the one numbered <paramref name="only"/>, counted
    /// from there) moved whole by its own seeded vector of length <paramref name="distance"/>.</summary>
    public static InputScript ShiftStrokes(InputScript script, long fromFrame, float distance, int seed, int? only = null)
    {
        var rng = new Random(seed);
        var copy = new InputScript();
        int index = 0;
        foreach (var e in script.events)
        {
            if (e is InputScript.StrokeEvent s && s.frame >= fromFrame && (only is not { } o || o == index++))
            {
                double a = rng.NextDouble() * Math.Tau;
                var v = new Vector2((float)Math.Cos(a), (float)Math.Sin(a)) * distance;
                copy.events.Add(new InputScript.StrokeEvent(s.frame, [.. s.points.Select(p => p + v)]));
            }
            else copy.events.Add(e);
        }
        return copy;
    }

    /// <summary>All input from <paramref name="fromFrame"/> on played <paramref name="by"/> frames later (earlier when negative, never before <paramref name="fromFrame"/>).</summary>
    public static InputScript Retime(InputScript script, long fromFrame, int by)
    {
        var own = script.events.Where(e => e.frame >= fromFrame).ToList();
        if (own.Count > 0) by = (int)Math.Max(by, fromFrame - own.Min(e => e.frame));
        var copy = new InputScript();
        foreach (var e in script.events) copy.events.Add(e.frame >= fromFrame ? Shift(e, by) : e);
        return copy;
    }

    /// <summary>The events of <paramref name="script"/> that begin before <paramref name="frame"/>.</summary>
    public static InputScript Before(InputScript script, long frame)
    {
        var copy = new InputScript();
        copy.events.AddRange(script.events.Where(e => e.frame < frame));
        return copy;
    }

    /// <summary>A copy of <paramref name="script"/> with <paramref name="more"/> appended.</summary>
    public static InputScript With(InputScript script, IEnumerable<InputScript.Event> more)
    {
        var copy = new InputScript();
        copy.events.AddRange(script.events);
        copy.events.AddRange(more);
        return copy;
    }

    public static InputScript.Event Shift(InputScript.Event e, long by) => e switch
    {
        InputScript.StrokeEvent s => s with { frame = s.frame + by },
        InputScript.HoldEvent h => h with { frame = h.frame + by },
        InputScript.PressEvent p => p with { frame = p.frame + by },
        InputScript.KeyEvent k => k with { frame = k.frame + by },
        InputScript.JoystickEvent j => j with { frame = j.frame + by },
        _ => e,
    };

    static long Length(InputScript.Event e) => e switch
    {
        InputScript.StrokeEvent s => s.points.Length,
        InputScript.HoldEvent h => h.frames,
        InputScript.PressEvent => 2,
        InputScript.JoystickEvent j => j.frames,
        _ => 0,
    };

    /// <summary>
    /// Plays a level from its first frame with <paramref name="script"/> (or no input) and watches it: won
    /// when it leaves for the results (or, aiming at the handover, when the pink ball is home), lost when it
    /// restarts itself, undecided when time runs out.
    /// </summary>
    /// <param name="clockOffset">Frames the game clock has already run when the level starts.</param>
    /// <param name="settleAfter">From this frame on, the replay ends as soon as every ball and stroke has been at rest for a while: nothing more can happen.</param>
    /// <param name="trace">Called after every frame with the frame number and the level controller, for a look inside.</param>
    public static ReplayResult Replay(string contentRoot, int level, InputScript? script, int? maxFrames = null, int clockOffset = 0,
        Action<long, DrawLine>? trace = null, ReplayAim aim = ReplayAim.Level, long settleAfter = -1)
    {
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        var name = LevelScenes.SceneFor(level);
        return Play(contentRoot, name, clockOffset, runtime =>
        {
            long ready = System.Diagnostics.Stopwatch.GetTimestamp();
            var result = Watch(runtime, name, script, maxFrames ?? (int)((script?.length ?? 0) + SettleFrames), trace, aim, settleAfter);
            Interlocked.Increment(ref replays);
            Interlocked.Add(ref framesPlayed, result.frames + clockOffset);
            Interlocked.Add(ref setupTicks, ready - began);
            Interlocked.Add(ref playTicks, System.Diagnostics.Stopwatch.GetTimestamp() - ready);
            return result;
        }, why => new ReplayResult(false, 0, -1, 0, why, crashed: true));
    }

    /// <summary>
    /// Makes a runtime in a throwaway folder, starts <paramref name="scene"/> (after <paramref name="clockOffset"/>
    /// frames of the game clock) and hands it to <paramref name="watch"/>; a crash on the way becomes
    /// <paramref name="crashed"/>'s result, given the exception's type and message.
    /// </summary>
    internal static T Play<T>(string contentRoot, string scene, int clockOffset, Func<Runtime, T> watch, Func<string, T> crashed)
    {
        var dir = Directory.CreateTempSubdirectory("inkline-verify-");
        try
        {
            // Proofs never depend on ads, the network or the disk.
            var runtime = GameBoot.Create(dir.FullName, contentRoot, adjust: GameBoot.Unplugged, prefs: new ReplayPrefs());
            runtime.rethrow = true;
            runtime.Start(scene);
            if (clockOffset > 0)
            {
                for (int i = 0; i < clockOffset; i++) runtime.Frame(RawInput.None);
                runtime.scenes.LoadScene(scene);
                runtime.Frame(RawInput.None);
            }
            return watch(runtime);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            return crashed($"{inner.GetType().Name}: {inner.Message}");
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static long replays, framesPlayed, setupTicks, playTicks;

    /// <summary>Replays run by this process so far, the frames they played, and the seconds spent making runtimes and playing frames (summed over threads).</summary>
    public static (long replays, long frames, double setupSeconds, double playSeconds) Work =>
        (Interlocked.Read(ref replays), Interlocked.Read(ref framesPlayed),
         Interlocked.Read(ref setupTicks) / (double)System.Diagnostics.Stopwatch.Frequency, Interlocked.Read(ref playTicks) / (double)System.Diagnostics.Stopwatch.Frequency);

    static ReplayResult Watch(Runtime runtime, string name, InputScript? script, int maxFrames, Action<long, DrawLine>? trace,
        ReplayAim aim, long settleAfter)
    {
        var level = runtime.scene;
        var dl = level.FindObjectOfType<DrawLine>() ?? throw new InvalidOperationException($"{name} has no level controller");
        long goalFrame = -1, handover = -1;
        int stars = dl.numberOfStars;
        float ink = dl.pencilAmount.value;
        bool pinkSeen = true, blueSeen = true, secondPart = false;
        var rest = settleAfter >= 0 ? new RestWatch(level) : null;
        int Goals() => (dl.PinkWon ? 1 : 0) + (dl.BlueWon ? 1 : 0);
        for (long f = 1; f <= maxFrames; f++)
        {
            runtime.Frame(script?.ForFrame(f, runtime) ?? RawInput.None);
            if (runtime.scene != level)
            {
                var now = runtime.scene.name;
                if (now is SceneNames.Fireworks or SceneNames.Reward)
                    return new ReplayResult(true, stars, goalFrame < 0 ? f : goalFrame, ink, null, handoverFrame: handover, goals: 2, frames: f);
                string why = now == name ? "restarted: " + RestartCause(ink, pinkSeen || secondPart, blueSeen) : "left for " + now;
                return new ReplayResult(false, stars, goalFrame, ink, why, handoverFrame: handover, goals: Goals(), frames: f);
            }
            trace?.Invoke(f, dl);
            stars = dl.numberOfStars;
            ink = dl.pencilAmount.value;
            pinkSeen = Seen(dl.pinkBallPrefab);
            blueSeen = Seen(dl.blueBallPrefab);
            // In the second part of a two-part level only the blue ball is watched.
            secondPart = dl.twoPart && !dl.OnChick;
            if (handover < 0 && dl.twoPart && dl.PinkWon) handover = f;
            if (aim == ReplayAim.Handover && handover > 0)
                return new ReplayResult(true, stars, handover, ink, null, handoverFrame: handover, goals: Goals(), frames: f);
            if (goalFrame < 0 && dl.PinkWon && dl.BlueWon) goalFrame = f;
            // Without a results scene to go to, both goals and no restart by the time the win would run count as a win.
            if (goalFrame > 0 && f > goalFrame + WinGraceFrames && !dl.IsInvoking("RestartDelay"))
                return new ReplayResult(true, stars, goalFrame, ink, null, handoverFrame: handover, goals: 2, frames: f);
            if (rest is not null && f >= settleAfter && goalFrame < 0 && rest.Settled(f))
                return new ReplayResult(false, stars, goalFrame, ink, "settled", handoverFrame: handover, goals: Goals(), frames: f);
        }
        string undecided = goalFrame > 0 ? "both goals reached but the level never advanced" : $"not won after {maxFrames} frames";
        return new ReplayResult(false, stars, goalFrame, ink, undecided, handoverFrame: handover, goals: Goals(), frames: maxFrames);
    }

    /// <summary>
    /// Whether everything that can fall has stopped: every dynamic body has stayed within a small distance
    /// of where it was for a second (three where something moves by itself, such as a turning bar or a
    /// heart, which may yet reach a resting ball). Such a replay can end early: nothing more will happen.
    /// </summary>
    sealed class RestWatch(Scene scene)
    {
        readonly Dictionary<Rigidbody2D, Vector3> anchors = [];
        readonly Dictionary<Collider2D, (Vector3 at, float turn)> fixedParts = [];
        long lastMotion;
        bool movers;

        public bool Settled(long frame)
        {
            if (frame % 5 != 0) return false;
            bool moved = false;
            foreach (var body in scene.FindObjectsOfType<Rigidbody2D>())
            {
                if (body.bodyType != RigidbodyType2D.Dynamic || !body.simulated || !body.gameObject.activeInHierarchy) continue;
                var p = body.transform.position;
                if (!anchors.TryGetValue(body, out var a) || Vector3.Distance(a, p) > RestDistance)
                {
                    anchors[body] = p;
                    moved = true;
                }
            }
            // Anything solid that is not falling but changes place or angle is a mover.
            if (!movers)
                foreach (var c in scene.FindObjectsOfType<Collider2D>())
                {
                    if (c.attachedRigidbody is { bodyType: RigidbodyType2D.Dynamic }) continue;
                    var now = (c.transform.position, c.transform.rotationZ);
                    if (!fixedParts.TryGetValue(c, out var was)) fixedParts[c] = now;
                    else if (was != now) { movers = true; break; }
                }
            if (moved || lastMotion == 0) lastMotion = frame;
            return frame - lastMotion >= (movers ? 180 : 60);
        }
    }

    static bool Seen(GameObject ball) => ball.activeInHierarchy && ball.GetComponent<Renderer>() is { isVisible: true };

    static string RestartCause(float ink, bool pinkSeen, bool blueSeen) =>
        ink <= 0 ? "out of ink" : !pinkSeen ? "pink ball lost" : !blueSeen ? "blue ball lost" : "replayed";
}

/// <summary>
/// A store that lives only as long as one replay: the game reads and writes it as it would its file, but
/// nothing touches the disk, so thousands of replays side by side do not queue for it.
/// </summary>
sealed class ReplayPrefs : IPrefs
{
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public int GetInt(string key) => values.GetValueOrDefault(key) is int v ? v : 0;
    public float GetFloat(string key) => values.GetValueOrDefault(key) is float v ? v : 0f;
    public string GetString(string key) => values.GetValueOrDefault(key) as string ?? "";
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value;
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values, StringComparer.Ordinal);
}
