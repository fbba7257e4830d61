using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Desktop.Verify;

/// <summary>How one replay of a level ended.</summary>
/// <param name="won">The level advanced to the results (or both goals were reached and nothing restarted it before the win).</param>
/// <param name="goalFrame">The frame on which the second goal was reached, counted from the level's first frame; -1 if never.</param>
/// <param name="why">Why it was not won: "restarted: pink ball lost", "no win after N frames", an exception.</param>
/// <param name="crashed">The replay stopped on an exception: nothing can be concluded from it.</param>
public sealed record ReplayResult(bool won, int stars, long goalFrame, float inkLeft, string? why, bool crashed = false);

/// <summary>Everything the verifier found out about one level.</summary>
public sealed record LevelReport(int level, string scene, IReadOnlyList<ReplayResult> solutions, ReplayResult idle, ReplayResult tap,
    int robustWins, int robustTries, string? problem)
{
    /// <summary>More than half of the jittered replays must still win.</summary>
    public bool robust => robustTries == 0 || robustWins * 2 > robustTries;
    public bool isPuzzle => !idle.won && !tap.won && !idle.crashed && !tap.crashed;
    public bool solved => solutions.Count > 0 && solutions.All(s => s.won && s.stars >= 1);
    public bool passed => problem is null && solved && isPuzzle && robust;
}

/// <summary>What a level file holds besides its objects: recorded solutions, and where a harmless tap goes.</summary>
public sealed record LevelSolutions(IReadOnlyList<InputScript> scripts, Vector2 tapPoint);

/// <summary>
/// Replays levels headless on the fixed clock, through the same input path a player's touches take: each
/// level file carries its solutions under <c>"solutions"</c>, each an input file's <c>{"events": [...]}</c>.
/// A level passes when every solution wins with at least one star, when neither twenty seconds without
/// input nor a lone tap (which releases waiting balls) wins it, and when most replays with every stroke
/// point nudged by up to 0.05 units, each starting at another moment of the game clock, still win.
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

    /// <summary>The recorded solutions of a level file; a malformed one fails with the file's name.</summary>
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
        return new LevelSolutions(scripts, tap);
    }

    /// <summary>Checks one level: its solutions, the puzzle check and the jittered replays.</summary>
    public static LevelReport Check(string contentRoot, int level, int tries = DefaultTries)
    {
        var scene = LevelScenes.SceneFor(level);
        LevelSolutions sol;
        try { sol = ReadSolutions(contentRoot, level); }
        catch (FormatException e)
        {
            var none = new ReplayResult(false, 0, -1, 0, e.Message);
            return new LevelReport(level, scene, [], none, none, 0, 0, e.Message);
        }
        var results = sol.scripts.Select(s => Replay(contentRoot, level, s)).ToList();
        var idle = Replay(contentRoot, level, null, maxFrames: IdleFrames);
        var tap = Replay(contentRoot, level, Tap(sol.tapPoint), maxFrames: IdleFrames);
        int wins = 0;
        if (sol.scripts.Count > 0)
            for (int seed = 1; seed <= tries; seed++)
                if (Replay(contentRoot, level, Jittered(sol.scripts[0], seed), clockOffset: ClockOffset(seed)).won) wins++;
        string? problem = sol.scripts.Count == 0 ? "no recorded solution" : null;
        return new LevelReport(level, scene, results, idle, tap, wins, sol.scripts.Count > 0 ? tries : 0, problem);
    }

    /// <summary>Checks levels side by side, one per core.</summary>
    public static IReadOnlyList<LevelReport> CheckAll(string contentRoot, IEnumerable<int> levels, int tries = DefaultTries, int? jobs = null)
    {
        var list = levels.ToList();
        var reports = new LevelReport[list.Count];
        // Every replay is its own runtime with its own store, so replays share nothing but the code.
        var work = list.SelectMany((lv, i) => new[] { (i, lv) }).ToList();
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = jobs ?? Environment.ProcessorCount },
            w => reports[w.i] = Check(contentRoot, w.lv, tries));
        return reports;
    }

    /// <summary>A level starts at any moment of the game clock (movers follow it); each seed picks one of the first four seconds.</summary>
    public static int ClockOffset(int seed) => new Random(seed * 7919).Next(0, 240);

    /// <summary>The lone tap of the puzzle check: one frame of touch, which finishes a stroke of a single point.</summary>
    public static InputScript Tap(Vector2 at)
    {
        var s = new InputScript();
        s.events.Add(new InputScript.StrokeEvent(10, [at]));
        return s;
    }

    /// <summary>The jittered replay of robustness try <paramref name="seed"/>.</summary>
    public static InputScript Jittered(InputScript script, int seed) => Jitter(script, seed, JitterRadius);

    /// <summary>The script with every stroke point moved by up to <paramref name="radius"/> in a seeded random direction.</summary>
    public static InputScript Jitter(InputScript script, int seed, float radius)
    {
        var rng = new Random(seed);
        var copy = new InputScript();
        foreach (var e in script.events)
        {
            if (e is InputScript.StrokeEvent s)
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
    /// Plays a level from its first frame with <paramref name="script"/> (or no input) and watches it: won
    /// when it leaves for the results, lost when it restarts itself, undecided when time runs out.
    /// </summary>
    /// <param name="clockOffset">Frames the game clock has already run when the level starts.</param>
    /// <param name="trace">Called after every frame with the frame number and the level controller, for a look inside.</param>
    public static ReplayResult Replay(string contentRoot, int level, InputScript? script, int? maxFrames = null, int clockOffset = 0,
        Action<long, DrawLine>? trace = null)
    {
        var dir = Directory.CreateTempSubdirectory("inkline-verify-");
        Runtime? runtime = null;
        try
        {
            runtime = GameBoot.Create(dir.FullName, contentRoot);
            runtime.rethrow = true;
            var name = LevelScenes.SceneFor(level);
            runtime.Start(name);
            if (clockOffset > 0)
            {
                for (int i = 0; i < clockOffset; i++) runtime.Frame(RawInput.None);
                runtime.scenes.LoadScene(name);
                runtime.Frame(RawInput.None);
            }
            return Watch(runtime, name, script, maxFrames ?? (int)((script?.length ?? 0) + SettleFrames), trace);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            return new ReplayResult(false, 0, -1, 0, $"{inner.GetType().Name}: {inner.Message}", crashed: true);
        }
        finally
        {
            (runtime?.prefs as IDisposable)?.Dispose();
            try { dir.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static ReplayResult Watch(Runtime runtime, string name, InputScript? script, int maxFrames, Action<long, DrawLine>? trace)
    {
        var level = runtime.scene;
        var dl = level.FindObjectOfType<DrawLine>() ?? throw new InvalidOperationException($"{name} has no level controller");
        long goalFrame = -1;
        int stars = dl.numberOfStars;
        float ink = dl.pencilAmount.value;
        bool pinkSeen = true, blueSeen = true, secondPart = false;
        for (long f = 1; f <= maxFrames; f++)
        {
            runtime.Frame(script?.ForFrame(f, runtime) ?? RawInput.None);
            if (runtime.scene != level)
            {
                var now = runtime.scene.name;
                if (now is SceneNames.Fireworks or SceneNames.Reward)
                    return new ReplayResult(true, stars, goalFrame < 0 ? f : goalFrame, ink, null);
                string why = now == name ? "restarted: " + RestartCause(ink, pinkSeen || secondPart, blueSeen) : "left for " + now;
                return new ReplayResult(false, stars, goalFrame, ink, why);
            }
            trace?.Invoke(f, dl);
            stars = dl.numberOfStars;
            ink = dl.pencilAmount.value;
            pinkSeen = Seen(dl.pinkBallPrefab);
            blueSeen = Seen(dl.blueBallPrefab);
            // In the second part of a two-part level only the blue ball is watched.
            secondPart = dl.twoPart && !dl.OnChick;
            if (goalFrame < 0 && dl.PinkWon && dl.BlueWon) goalFrame = f;
            // Without a results scene to go to, both goals and no restart by the time the win would run count as a win.
            if (goalFrame > 0 && f > goalFrame + WinGraceFrames && !dl.IsInvoking("RestartDelay"))
                return new ReplayResult(true, stars, goalFrame, ink, null);
        }
        string undecided = goalFrame > 0 ? "both goals reached but the level never advanced" : $"not won after {maxFrames} frames";
        return new ReplayResult(false, stars, goalFrame, ink, undecided);
    }

    static bool Seen(GameObject ball) => ball.activeInHierarchy && ball.GetComponent<Renderer>() is { isVisible: true };

    static string RestartCause(float ink, bool pinkSeen, bool blueSeen) =>
        ink <= 0 ? "out of ink" : !pinkSeen ? "pink ball lost" : !blueSeen ? "blue ball lost" : "replayed";

    /// <summary>One line of the report: number, scene, won or not, stars, frames to the win, ink left, then the checks.</summary>
    public static string Format(LevelReport r)
    {
        var c = CultureInfo.InvariantCulture;
        var first = r.solutions.FirstOrDefault();
        var sb = new System.Text.StringBuilder();
        sb.Append(string.Create(c, $"{r.level,3}  {r.scene,-12} "));
        if (r.problem is not null && first is null) return sb.Append("FAILED  ").Append(r.problem).ToString();
        sb.Append(r.solved ? "won   " : "FAILED");
        if (first is not null)
            sb.Append(string.Create(c, $"  stars {first.stars}  frames {(first.goalFrame < 0 ? "-" : first.goalFrame.ToString(c)),4}  ink {first.inkLeft,5:0.0}%"));
        if (r.solutions.Count > 1) sb.Append(string.Create(c, $"  solutions {r.solutions.Count(s => s.won)}/{r.solutions.Count}"));
        sb.Append(r.idle.won ? "  idle WINS" : r.idle.crashed ? "  idle CRASHED" : "  idle ok");
        sb.Append(r.tap.won ? "  tap WINS" : r.tap.crashed ? "  tap CRASHED" : "  tap ok");
        sb.Append(string.Create(c, $"  robust {r.robustWins}/{r.robustTries}{(r.robust ? "" : " TOO FRAGILE")}"));
        foreach (var (s, i) in r.solutions.Select((s, i) => (s, i)))
            if (!s.won) sb.Append(string.Create(c, $"  [solution {i}: {s.why}]"));
            else if (s.stars < 1) sb.Append(string.Create(c, $"  [solution {i}: no stars]"));
        if (r.problem is not null) sb.Append("  [").Append(r.problem).Append(']');
        return sb.ToString();
    }
}
