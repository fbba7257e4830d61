using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Desktop.Verify;

/// <summary>How one replay of a daily challenge ended.</summary>
/// <param name="won">The challenge left for the completion screen.</param>
/// <param name="coins">Coins collected in this run.</param>
/// <param name="savedLevel">The <c>DCLevel</c> in the store at the end.</param>
/// <param name="coinsLeft">Coins still in the scene when it was left (or at the end).</param>
public sealed record ChallengeRun(bool won, long frames, int coins, int savedLevel, string? why, bool crashed = false, int coinsLeft = 0);

/// <summary>A recorded solution of a challenge, and the coins it is meant to collect (when the file says).</summary>
public sealed record ChallengeSolution(InputScript script, int? coins);

/// <summary>Everything the verifier found out about one challenge.</summary>
public sealed record ChallengeReport(string scene, int number, IReadOnlyList<ChallengeRun> solutions, IReadOnlyList<int?> expectedCoins,
    ChallengeRun idle, IReadOnlyList<(Vector2 direction, ChallengeRun run)> held, int robustWins, int robustTries, string? problem)
{
    public bool robust => robustTries == 0 || robustWins * 2 > robustTries;
    /// <summary>Neither waiting nor holding the stick one way wins it.</summary>
    public bool isPuzzle => !idle.won && !idle.crashed && held.All(h => !h.run.won && !h.run.crashed);
    public bool solved => solutions.Count > 0 && solutions.Select((s, i) => s.won && s.savedLevel == number + 1
        && (expectedCoins[i] is not { } c || c == s.coins)).All(ok => ok);
    /// <summary>Some coin is left off the recorded way: collecting every coin takes a detour.</summary>
    public bool hasDetour => solutions.Count > 0 && solutions.All(s => s.coinsLeft > 0);
    public bool passed => problem is null && solved && isPuzzle && robust;
}

/// <summary>
/// The daily challenges' proofs, as the levels have theirs: every recorded solution (joystick events) wins
/// and saves the next challenge, collecting the coins the file says; twenty seconds without input do not
/// win, nor does the stick held one way (eight directions); and most replays with each push of the stick
/// starting and ending a few frames off, at another moment of the game clock, still win.
/// </summary>
public static class ChallengeVerifier
{
    /// <summary>How many frames each push of the stick may start or end early or late in a jittered replay.</summary>
    public const int JitterFrames = 3;

    public static bool IsChallenge(string scene) => ChallengeFlow.NumberOf(scene) > 0;

    /// <summary>Challenge scenes that exist in the content folder, first to last.</summary>
    public static IReadOnlyList<string> Shipped(string contentRoot) =>
        [.. ChallengeFlow.Scenes.Where(s => File.Exists(SceneFile(contentRoot, s)))];

    public static string SceneFile(string contentRoot, string scene) => Path.Combine(contentRoot, "scenes", scene + ".json");

    public static IReadOnlyList<ChallengeSolution> ReadSolutions(string contentRoot, string scene)
    {
        var file = SceneFile(contentRoot, scene);
        JsonNode? doc;
        try
        {
            doc = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{file}: {e.Message}", e);
        }
        var list = new List<ChallengeSolution>();
        if (doc?["solutions"] is JsonArray sols)
        {
            int i = 0;
            foreach (var s in sols)
            {
                try
                {
                    // Beside its events a recorded run may say how many coins it collects; the rest is an input file.
                    int? coins = null;
                    var events = s?.DeepClone();
                    if (events is JsonObject o && o.Remove("coins", out var cv))
                        coins = cv is JsonValue v && v.TryGetValue(out int c) ? c : throw new FormatException("\"coins\" is a whole number");
                    list.Add(new ChallengeSolution(InputScript.Parse(events?.ToJsonString() ?? "null"), coins));
                }
                catch (FormatException e) { throw new FormatException($"{file}: solutions[{i}]: {e.Message}", e); }
                i++;
            }
        }
        return list;
    }

    public static ChallengeReport Check(string contentRoot, string scene, int tries = LevelVerifier.DefaultTries)
    {
        int number = ChallengeFlow.NumberOf(scene);
        var none = new ChallengeRun(false, 0, 0, 0, null);
        IReadOnlyList<ChallengeSolution> sols;
        try { sols = ReadSolutions(contentRoot, scene); }
        catch (FormatException e) { return new ChallengeReport(scene, number, [], [], none, [], 0, 0, e.Message); }

        var runs = sols.Select(s => Replay(contentRoot, scene, s.script)).ToList();
        var idle = Replay(contentRoot, scene, null, maxFrames: LevelVerifier.IdleFrames);
        var held = Directions.Select(d => (d, Replay(contentRoot, scene, Held(d), maxFrames: LevelVerifier.IdleFrames))).ToList();
        int wins = 0;
        if (sols.Count > 0)
            for (int seed = 1; seed <= tries; seed++)
                if (Replay(contentRoot, scene, Jittered(sols[0].script, seed), clockOffset: LevelVerifier.ClockOffset(seed)).won) wins++;
        string? problem = sols.Count == 0 ? "no recorded solution" : null;
        return new ChallengeReport(scene, number, runs, [.. sols.Select(s => s.coins)], idle, held, wins, sols.Count > 0 ? tries : 0, problem);
    }

    public static IReadOnlyList<ChallengeReport> CheckAll(string contentRoot, IEnumerable<string> scenes, int tries = LevelVerifier.DefaultTries, int? jobs = null)
    {
        var list = scenes.ToList();
        var reports = new ChallengeReport[list.Count];
        Parallel.For(0, list.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs ?? Environment.ProcessorCount },
            i => reports[i] = Check(contentRoot, list[i], tries));
        return reports;
    }

    /// <summary>The eight ways a lazy player can hold the stick.</summary>
    public static readonly IReadOnlyList<Vector2> Directions =
        [.. Enumerable.Range(0, 8).Select(i => new Vector2(MathF.Round(MathF.Cos(i * MathF.PI / 4), 4), MathF.Round(MathF.Sin(i * MathF.PI / 4), 4)))];

    /// <summary>The stick held one way from the first frame to the end.</summary>
    public static InputScript Held(Vector2 direction)
    {
        var s = new InputScript();
        s.events.Add(new InputScript.JoystickEvent(1, direction, LevelVerifier.IdleFrames));
        return s;
    }

    /// <summary>The script with each push of the stick starting and ending up to <see cref="JitterFrames"/> frames off, seeded.</summary>
    public static InputScript Jittered(InputScript script, int seed)
    {
        var rng = new Random(seed * 31 + 7);
        var copy = new InputScript();
        foreach (var e in script.events)
        {
            if (e is InputScript.JoystickEvent j)
            {
                long start = Math.Max(1, j.frame + rng.Next(-JitterFrames, JitterFrames + 1));
                long end = Math.Max(start + 1, j.frame + j.frames + rng.Next(-JitterFrames, JitterFrames + 1));
                copy.events.Add(new InputScript.JoystickEvent(start, j.value, (int)(end - start)));
            }
            else copy.events.Add(e);
        }
        return copy;
    }

    /// <summary>Plays a challenge from its first frame with <paramref name="script"/> (or no input): won when it leaves for the completion screen.</summary>
    public static ChallengeRun Replay(string contentRoot, string scene, InputScript? script, int? maxFrames = null, int clockOffset = 0,
        Action<long, DCScript>? trace = null)
    {
        return LevelVerifier.Play(contentRoot, scene, clockOffset, runtime =>
        {
            var dc = runtime.scene.FindObjectOfType<DCScript>() ?? throw new InvalidOperationException($"{scene} has no challenge controller");
            var challenge = runtime.scene;
            int before = runtime.prefs.GetInt("DCCoins");
            int frames = maxFrames ?? (int)((script?.length ?? 0) + LevelVerifier.SettleFrames);
            int left = CoinsIn(challenge);
            for (long f = 1; f <= frames; f++)
            {
                runtime.Frame(script?.ForFrame(f, runtime) ?? RawInput.None);
                int coins = runtime.prefs.GetInt("DCCoins") - before;
                if (runtime.scene != challenge)
                {
                    bool won = runtime.scene.name == SceneNames.DCCelebration;
                    return new ChallengeRun(won, f, coins, runtime.prefs.GetInt("DCLevel"), won ? null : "left for " + runtime.scene.name, coinsLeft: left);
                }
                left = CoinsIn(challenge);
                trace?.Invoke(f, dc);
            }
            return new ChallengeRun(false, frames, runtime.prefs.GetInt("DCCoins") - before, runtime.prefs.GetInt("DCLevel"),
                dc.PinkWon ? "pink home, blue not after " + frames + " frames" : "not won after " + frames + " frames", coinsLeft: left);
        }, why => new ChallengeRun(false, 0, 0, 0, why, crashed: true));
    }

    static int CoinsIn(Scene scene) => scene.FindObjectsOfType<DollarCoin>().Count();

    public static string Format(ChallengeReport r)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        sb.Append(string.Create(c, $"DC{r.number}  {r.scene,-12} "));
        var first = r.solutions.FirstOrDefault();
        if (r.problem is not null && first is null) return sb.Append("FAILED  ").Append(r.problem).ToString();
        sb.Append(r.solved ? "won   " : "FAILED");
        if (first is not null) sb.Append(string.Create(c, $"  frames {first.frames,4}  coins {first.coins,4}  left {first.coinsLeft}"));
        if (r.solutions.Count > 1) sb.Append(string.Create(c, $"  solutions {r.solutions.Count(s => s.won)}/{r.solutions.Count}"));
        sb.Append(r.idle.won ? "  idle WINS" : r.idle.crashed ? "  idle CRASHED" : "  idle ok");
        var lazy = r.held.Where(h => h.run.won || h.run.crashed).ToList();
        sb.Append(lazy.Count == 0 ? "  held ok" : "  held WINS " + string.Join(",", lazy.Select(h => string.Create(c, $"({h.direction.X:0.#},{h.direction.Y:0.#})"))));
        sb.Append(string.Create(c, $"  robust {r.robustWins}/{r.robustTries}{(r.robust ? "" : " TOO FRAGILE")}"));
        if (!r.hasDetour) sb.Append("  (every coin on the way)");
        foreach (var (s, i) in r.solutions.Select((s, i) => (s, i)))
        {
            if (!s.won) sb.Append(string.Create(c, $"  [solution {i}: {s.why}]"));
            else if (s.savedLevel != r.number + 1) sb.Append(string.Create(c, $"  [solution {i}: saved DCLevel {s.savedLevel}]"));
            else if (r.expectedCoins[i] is { } want && want != s.coins) sb.Append(string.Create(c, $"  [solution {i}: {s.coins} coins, the file says {want}]"));
        }
        if (r.problem is not null) sb.Append("  [").Append(r.problem).Append(']');
        return sb.ToString();
    }
}
