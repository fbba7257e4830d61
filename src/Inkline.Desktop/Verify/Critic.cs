using System.Numerics;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Desktop.Verify;

/// <summary>How thoroughly the critic looks: the full critic of <c>verify</c>, or the lean one of the test suite.</summary>
/// <param name="lazyInputs">Lazy-player tries per part.</param>
/// <param name="tapRings">Distances from each ball at which the tap grid taps, eight directions each.</param>
/// <param name="tapColumns">Columns of the tap grid over the drawable area.</param>
/// <param name="tapRows">Rows of that grid.</param>
/// <param name="tries">Tries of each robustness family.</param>
/// <param name="probes">Whether to measure the precision the solution needs, for the difficulty figure.</param>
/// <param name="lazySlack">Lazy wins allowed beyond 2%: a few dozen tries are too few to tell 2% from 3%, so the lean
/// critic allows one more and leaves the exact verdict to the full one.</param>
public sealed record CriticOptions(int lazyInputs, IReadOnlyList<float> tapRings, int tapColumns, int tapRows, int tries, bool probes, int lazySlack = 0)
{
    public static readonly CriticOptions Full = new(400, [0.4f, 0.65f, 0.9f], 6, 8, LevelVerifier.DefaultTries, true);
    /// <summary>The first 40 lazy tries of the full critic, a coarser tap grid, and no precision probes.</summary>
    public static readonly CriticOptions Lean = new(40, [0.45f, 0.8f], 4, 5, LevelVerifier.DefaultTries, false, lazySlack: 1);

    /// <summary>At most 2% of the counted lazy tries may win a part (8 of 400; at least one of a few), plus the slack.</summary>
    public int allowedLazyWins(int counted) => Math.Max(1, (int)Math.Floor(counted * Critic.MaxLazyRate)) + lazySlack;
}

/// <summary>What the critic found out about one part of a level (the whole of a one-part level).</summary>
public sealed record PartReport(int part, ReplayResult idle, int taps, IReadOnlyList<string> tapWins,
    int lazy, int lazyWins, IReadOnlyList<string> lazyWinners, int lessonTries, int lessonWins, double lazyProgress,
    int delayedWins, int delayedTries, int steps, IReadOnlyList<float>? tolerances, int? window, IReadOnlyList<string> crashes)
{
    /// <summary>The smallest of the strokes' shift tolerances (1.6 for a part without strokes).</summary>
    public float? tolerance => tolerances is null ? null : tolerances.Count == 0 ? Critic.WidestShift : tolerances.Min();
    /// <summary>The lazy tries that count: all but the lesson's.</summary>
    public int counted => lazy - lessonTries;
    public double lazyRate => counted == 0 ? 0 : lazyWins / (double)counted;

    /// <summary>Placement: log2(1.6 / tolerance) summed over the part's strokes, each moved alone: 0 for a stroke that
    /// still wins moved by 1.6, 6 for one that fails moved by 0.05.</summary>
    public double? placement => tolerances?.Sum(t => Math.Log2(Critic.WidestShift / t));
    /// <summary>Timing: log2(64 / window), 0 for input that may come a second early or late, 5 for input that must come within 2 frames.</summary>
    public double? timing => window is { } w ? Math.Log2(Critic.WidestWindow / (double)w) : null;
    /// <summary>Luck: 2 when no lazy try gets anywhere, 0 when lazy tries reach half the part's goals on average.</summary>
    public double luck => 2 * (1 - Math.Min(1, 2 * lazyProgress));
    public double? difficulty => placement is { } p && timing is { } t ? steps + p + t + luck : null;
}

/// <summary>What the critic found out about one level.</summary>
public sealed record CriticReport(int level, string scene, bool twoPart, IReadOnlyList<ReplayResult> solutions, int jitterWins, int jitterTries,
    IReadOnlyList<PartReport> parts, IReadOnlyList<string> problems, Lesson? lesson, IReadOnlyCollection<string> mechanics,
    float pinkTravel, float blueTravel)
{
    /// <summary>How far a ball must get from where it starts, at its farthest, to count as moved on the way home.</summary>
    public const float Moved = 0.5f;
    /// <summary>The balls the first solution leaves where they start (none in most levels).</summary>
    public IEnumerable<string> still => new[] { ("pink", pinkTravel), ("blue", blueTravel) }.Where(b => b.Item2 < Moved).Select(b => b.Item1);
    public bool passed => problems.Count == 0;
    public ReplayResult? first => solutions.FirstOrDefault();
    /// <summary>The sum of the parts' difficulties and one for each kind of mechanic in play, one decimal; null when
    /// the precision probes were not run.</summary>
    public double? difficulty => parts.Count > 0 && parts.All(p => p.difficulty is not null)
        ? Math.Round(parts.Sum(p => p.difficulty!.Value) + mechanics.Count, 1) : null;
}

/// <summary>
/// The level critic. Per level, and per part of a two-part level (the second part starts from the state
/// the recorded first part leaves at the handover, and its checks add their input after it):
/// <list type="bullet">
/// <item>every recorded solution wins with at least one star;</item>
/// <item>idle: no further input for 20 s does not win the part;</item>
/// <item>taps: a grid of one-frame taps round each ball of the part and over the drawable area wins nothing;</item>
/// <item>lazy player: at most 2% of the seeded cheap tries of <see cref="LazyPlayer"/> win the part (the level's
/// lesson, a press of one of its buttons, is exempt);</item>
/// <item>robustness: the first solution still wins in 8 of 10 tries with every point nudged by up to 0.05 and the
/// level started at a seeded moment of the clock, and each part in 8 of 10 with its first stroke delayed by up
/// to 30 frames and moved by up to 0.1.</item>
/// </list>
/// The full critic also measures how precisely each stroke of the solution must be placed and how precisely the input
/// must be timed, and counts the kinds of mechanic in play, for the difficulty figure.
/// Every replay is its own runtime, so all of them run side by side; a try ends as soon as its part is won,
/// the level restarts itself, or everything has come to rest.
/// </summary>
public static class Critic
{
    public const double MaxLazyRate = 0.02;
    /// <summary>A three-star solution that leaves less ink than this (in %) has to be drawn with care: three stars need 70.</summary>
    public const float EconomicalInk = 85;
    /// <summary>Wins needed of the ten tries of each robustness family.</summary>
    public const int RobustWinsNeeded = 8;
    public const int MaxDelay = 30;
    public const float MaxMove = 0.1f;
    /// <summary>Precision probes: whole-stroke shifts tried, smallest first, and delays in frames.</summary>
    static readonly float[] Shifts = [0.05f, 0.1f, 0.2f, 0.4f, 0.8f, 1.6f];
    static readonly int[] Windows = [4, 8, 16, 32, 64];
    public const float WidestShift = 1.6f;
    public const int WidestWindow = 64;
    const int ProbeTries = 4, ProbeWinsNeeded = 3;
    /// <summary>How long a lazy try is watched after its last input, at most.</summary>
    const int LazyWatchFrames = 12 * 60;
    /// <summary>The drawable area round a part's view centre: the screen less the bar of buttons at the top.</summary>
    static readonly Vector2 AreaLow = new(-2.65f, -4.7f), AreaHigh = new(2.65f, 3.9f);
    /// <summary>Buttons every level has; the lazy player presses only a level's own.</summary>
    static readonly HashSet<string> CommonHandlers = ["PauseGame", "ReplayLevel", "OpenSkins", "OpenHome", "SFXF", "ThemeSongF", "RemovePowerUp", "UserOptToWatchAd", "CancelPowerUp", "RetryPowerUp"];

    /// <summary>Checks levels side by side on all cores (or <paramref name="jobs"/>).</summary>
    public static IReadOnlyList<CriticReport> CheckAll(string contentRoot, IEnumerable<int> levels, CriticOptions options, int? jobs = null)
    {
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = jobs ?? Environment.ProcessorCount };
        var work = levels.Select(l => new LevelWork(contentRoot, l, options)).ToList();
        // First what every other try depends on: the solutions (where the handover is) and the idle runs (where the balls are).
        Parallel.ForEach(work, parallel, w => w.Prepare());
        var tries = work.SelectMany(w => w.Tries()).ToList();
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(tries, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering),
            parallel, t => t());
        return [.. work.Select(w => w.Report())];
    }

    public static CriticReport Check(string contentRoot, int level, CriticOptions options, int? jobs = null) =>
        CheckAll(contentRoot, [level], options, jobs)[0];

    /// <summary>One part as the critic plays it.</summary>
    sealed class Part
    {
        public int number;
        public ReplayAim aim;
        public long start;
        /// <summary>The recorded input before the part (the first part's, for the second).</summary>
        public InputScript prefix = new();
        public InputScript solution = new();
        public int steps;
        public List<string> buttons = [];
        public ReplayResult idle = null!;
        public readonly List<Vector2[]> balls = [];
        public LazyPart area = null!;
        public List<LazyInput> taps = [], lazy = [];
        public ReplayResult[] tapResults = [], lazyResults = [], delayedResults = [];
        public float[]? tolerances;
        public int? window;
        public readonly List<string> crashes = [];
    }

    sealed class LevelWork(string content, int level, CriticOptions options)
    {
        readonly string scene = LevelScenes.SceneFor(level);
        readonly List<string> problems = [];
        LevelSolutions? file;
        bool twoPart;
        ReplayResult[] solutions = [];
        ReplayResult[] jitter = [];
        readonly List<Part> parts = [];
        List<(Vector2 min, Vector2 max)> keepOut = [];
        SortedSet<string> mechanics = [];
        Vector2 pinkStart, blueStart;
        float pinkTravel, blueTravel;

        public void Prepare()
        {
            try { file = LevelVerifier.ReadSolutions(content, level); }
            catch (FormatException e)
            {
                problems.Add(e.Message);
                return;
            }
            if (file.scripts.Count == 0)
            {
                problems.Add("no recorded solution");
                return;
            }
            var buttons = new List<string>[3];
            bool upsideDown = false;
            solutions = [.. file.scripts.Select((s, i) => LevelVerifier.Replay(content, level, s, trace: i > 0 ? null : (f, dl) =>
            {
                if (f == 1) twoPart = dl.twoPart;
                if (f == 1) buttons[1] = OwnButtons(dl);
                if (f == 1) keepOut = ButtonAreas(dl);
                if (f == 1) mechanics = Mechanics.In(dl, buttons[1]);
                var pink = dl.pinkBallPrefab.transform.position;
                var blue = dl.blueBallPrefab.transform.position;
                if (f == 1) (pinkStart, blueStart) = (new(pink.X, pink.Y), new(blue.X, blue.Y));
                pinkTravel = Math.Max(pinkTravel, Vector2.Distance(pinkStart, new(pink.X, pink.Y)));
                blueTravel = Math.Max(blueTravel, Vector2.Distance(blueStart, new(blue.X, blue.Y)));
                if (dl.twoPart && !dl.OnChick && buttons[2] is null) buttons[2] = OwnButtons(dl);
                if (dl.twoPart && !dl.OnChick && Mechanics.GravityUp(dl)) upsideDown = true;
            }))];
            if (buttons[2] is { } second) mechanics.UnionWith(second.Select(b => b.ToLowerInvariant()));
            if (upsideDown) mechanics.Add(Mechanics.UpsideDown);
            var recorded = file.scripts[0];
            long handover = solutions[0].handoverFrame;
            if (twoPart && handover < 0)
            {
                problems.Add("the first solution never hands the level over to the blue ball");
                return;
            }
            parts.Add(NewPart(1, twoPart ? ReplayAim.Handover : ReplayAim.Level, 0, new InputScript(),
                twoPart ? LevelVerifier.Before(recorded, handover + 1) : recorded, buttons[1] ?? []));
            if (twoPart) parts.Add(NewPart(2, ReplayAim.Level, handover, LevelVerifier.Before(recorded, handover + 1), recorded, buttons[2] ?? []));

            foreach (var p in parts)
            {
                bool pinkOnly = twoPart && p.number == 1, blueOnly = p.number == 2;
                p.idle = LevelVerifier.Replay(content, level, p.prefix, maxFrames: (int)p.start + LevelVerifier.IdleFrames, aim: p.aim, trace: (f, dl) =>
                {
                    var pink = dl.pinkBallPrefab.transform.position;
                    var blue = dl.blueBallPrefab.transform.position;
                    p.balls.Add(pinkOnly ? [new(pink.X, pink.Y)] : blueOnly ? [new(blue.X, blue.Y)] : [new(pink.X, pink.Y), new(blue.X, blue.Y)]);
                });
                if (p.balls.Count == 0) p.balls.Add([]);
                float centre = p.number == 2 ? 10 : 0;
                // The second part's view glides up for about two seconds: a player draws once it is there.
                int earliest = p.number == 2 ? 60 : 5;
                p.area = new LazyPart(p.start, earliest, AreaLow + new Vector2(0, centre), AreaHigh + new Vector2(0, centre),
                    f => p.balls[(int)Math.Clamp(f - 1, 0, p.balls.Count - 1)], p.buttons,
                    [.. keepOut.Select(r => (r.min + new Vector2(0, centre), r.max + new Vector2(0, centre)))]);
                p.taps = [.. LazyPlayer.Taps(p.area, p.start + earliest + 5, options.tapRings, options.tapColumns, options.tapRows)];
                p.lazy = [.. Enumerable.Range(0, options.lazyInputs).Select(i => LazyPlayer.Make(LazyPlayer.Seed(level, p.number, i), p.area))];
            }
        }

        Part NewPart(int number, ReplayAim aim, long start, InputScript prefix, InputScript solution, List<string> buttons)
        {
            var own = solution.events.Where(e => e.frame > start).ToList();
            return new Part
            {
                number = number, aim = aim, start = start, prefix = prefix, solution = solution, steps = own.Count,
                buttons = buttons,
            };
        }

        /// <summary>Every try after the preparation, each independent of the others.</summary>
        public IEnumerable<Action> Tries()
        {
            if (parts.Count == 0) yield break;
            var recorded = file!.scripts[0];
            // The probes play several tries one after another, so they go first.
            if (options.probes)
                foreach (var p in parts)
                {
                    var part = p;
                    int strokes = part.solution.events.Count(e => e.frame > part.start && e is InputScript.StrokeEvent);
                    part.tolerances = new float[strokes];
                    for (int k = 0; k < strokes; k++)
                    {
                        int stroke = k;
                        yield return () => part.tolerances[stroke] = ProbeShift(part, stroke);
                    }
                    yield return () => part.window = ProbeTiming(part);
                }
            jitter = new ReplayResult[options.tries];
            for (int s = 1; s <= options.tries; s++)
            {
                int seed = s;
                yield return () => jitter[seed - 1] = LevelVerifier.Replay(content, level, LevelVerifier.Jittered(recorded, seed),
                    clockOffset: LevelVerifier.ClockOffset(seed), settleAfter: recorded.length + 30);
            }
            foreach (var p in parts)
            {
                var part = p;
                part.delayedResults = new ReplayResult[options.tries];
                for (int s = 1; s <= options.tries; s++)
                {
                    int seed = s;
                    yield return () =>
                    {
                        var rng = new Random(seed * 104_729 + part.number);
                        int delay = rng.Next(0, MaxDelay + 1);
                        double a = rng.NextDouble() * Math.Tau, r = MaxMove * Math.Sqrt(rng.NextDouble());
                        var move = new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
                        var script = LevelVerifier.DelayFirstStroke(part.solution, part.start + 1, delay, move);
                        part.delayedResults[seed - 1] = LevelVerifier.Replay(content, level, script, aim: part.aim, settleAfter: script.length + 30);
                    };
                }
                part.tapResults = new ReplayResult[part.taps.Count];
                for (int i = 0; i < part.taps.Count; i++)
                {
                    int k = i;
                    yield return () => part.tapResults[k] = PlayLazy(part, part.taps[k], LevelVerifier.IdleFrames);
                }
                part.lazyResults = new ReplayResult[part.lazy.Count];
                for (int i = 0; i < part.lazy.Count; i++)
                {
                    int k = i;
                    yield return () => part.lazyResults[k] = PlayLazy(part, part.lazy[k], LazyWatchFrames);
                }
            }
        }

        ReplayResult PlayLazy(Part part, LazyInput input, int watch)
        {
            var script = LevelVerifier.With(part.prefix, input.events);
            return LevelVerifier.Replay(content, level, script, maxFrames: (int)script.length + watch, aim: part.aim, settleAfter: script.length + 1);
        }

        bool Wins(Part part, InputScript script) =>
            LevelVerifier.Replay(content, level, script, aim: part.aim, settleAfter: script.length + 30) is var r && r.won;

        /// <summary>The widest shift of the part's stroke <paramref name="stroke"/> alone, the others as recorded, at which
        /// 3 of 4 tries still win the part (0.025 when even 0.05 fails).</summary>
        float ProbeShift(Part part, int stroke)
        {
            float tolerance = Shifts[0] / 2;
            foreach (var shift in Shifts)
            {
                int wins = Enumerable.Range(1, ProbeTries).Count(seed =>
                    Wins(part, LevelVerifier.ShiftStrokes(part.solution, part.start + 1, shift, seed * 31 + part.number + 7 * stroke, only: stroke)));
                if (wins < ProbeWinsNeeded) break;
                tolerance = shift;
            }
            return tolerance;
        }

        /// <summary>The widest delay, early or late, by which the part's input may come and still win 3 of 4 tries (2 when even 4 frames fail).</summary>
        int ProbeTiming(Part part)
        {
            int window = Windows[0] / 2;
            foreach (var w in Windows)
            {
                int[] by = [w, -w, w / 2, -w / 2];
                int wins = by.Count(d => Wins(part, LevelVerifier.Retime(part.solution, part.start + 1, d)));
                if (wins < ProbeWinsNeeded) break;
                window = w;
            }
            return window;
        }

        public CriticReport Report()
        {
            for (int i = 0; i < solutions.Length; i++)
            {
                var s = solutions[i];
                if (!s.won) problems.Add($"solution {i} not won ({s.why})");
                else if (s.stars < 1) problems.Add($"solution {i} won without a star");
            }
            var reports = new List<PartReport>();
            int jitterWins = jitter.Count(r => r is { won: true });
            if (parts.Count > 0 && jitterWins < RobustWinsNeeded)
                problems.Add($"only {jitterWins} of {jitter.Length} jittered replays win");
            foreach (var r in jitter) if (r is { crashed: true }) problems.Add("a jittered replay crashed: " + r.why);
            foreach (var p in parts) reports.Add(Judge(p));
            return new CriticReport(level, scene, twoPart, solutions, jitterWins, parts.Count > 0 ? jitter.Length : 0, reports, problems, file?.lesson, mechanics, pinkTravel, blueTravel);
        }

        PartReport Judge(Part p)
        {
            string name = twoPart ? $"part {p.number}" : "level";
            bool Exempt(LazyInput input) => file?.lesson is { } l && input.pressOnly && input.button == l.press && (l.part is null || l.part == p.number);
            foreach (var r in p.tapResults.Concat(p.lazyResults).Concat(p.delayedResults).Append(p.idle))
                if (r.crashed && p.crashes.Count < 3) p.crashes.Add(r.why ?? "crashed");
            if (p.crashes.Count > 0) problems.Add($"{name}: a try crashed: {p.crashes[0]}");

            if (p.idle.won) problems.Add($"{name} is won with no input");
            var tapWins = p.taps.Zip(p.tapResults).Where(t => t.Second.won).Select(t => t.First.text).ToList();
            if (tapWins.Count > 0) problems.Add($"{name} is won by {tapWins.Count} of {p.taps.Count} taps, e.g. {tapWins[0]}");

            int lessonTries = 0, lessonWins = 0, lazyWins = 0;
            var winners = new List<string>();
            double progress = 0;
            for (int i = 0; i < p.lazy.Count; i++)
            {
                var r = p.lazyResults[i];
                if (Exempt(p.lazy[i]))
                {
                    lessonTries++;
                    if (r.won) lessonWins++;
                    continue;
                }
                bool bothBalls = !twoPart;
                progress += r.won ? 1 : bothBalls ? r.goals / 2.0 : 0;
                if (!r.won) continue;
                lazyWins++;
                winners.Add(p.lazy[i].text);
            }
            int counted = p.lazy.Count - lessonTries;
            progress = counted == 0 ? 0 : progress / counted;
            if (counted > 0 && lazyWins > options.allowedLazyWins(counted))
                problems.Add($"{name} is won by {lazyWins} of {counted} lazy tries ({100.0 * lazyWins / counted:0.0}%), e.g. {winners[0]}");
            int delayedWins = p.delayedResults.Count(r => r.won);
            if (p.delayedResults.Length > 0 && delayedWins < RobustWinsNeeded)
                problems.Add($"{name}: only {delayedWins} of {p.delayedResults.Length} tries with the first stroke delayed and moved win");
            return new PartReport(p.number, p.idle, p.taps.Count, tapWins, p.lazy.Count, lazyWins, [.. winners.Take(5)], lessonTries, lessonWins,
                progress, delayedWins, p.delayedResults.Length, p.steps, p.tolerances, p.window, p.crashes);
        }
    }

    /// <summary>Where the buttons on screen are, in the world units of the first part's view.</summary>
    static List<(Vector2 min, Vector2 max)> ButtonAreas(DrawLine dl)
    {
        var cam = dl.gameObject.scene!.mainCamera;
        var areas = new List<(Vector2, Vector2)>();
        if (cam is null) return areas;
        foreach (var b in dl.gameObject.scene.FindObjectsOfType<Button>())
        {
            if (!b.IsInteractable() || b.GetComponent<RectTransform>() is not { } rt) continue;
            var (min, max) = rt.CanvasRect();
            var a = cam.ScreenToWorldPoint(new Vector3(Canvas.ToScreen(min), 0));
            var c = cam.ScreenToWorldPoint(new Vector3(Canvas.ToScreen(max), 0));
            areas.Add((new Vector2(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y)), new Vector2(MathF.Max(a.X, c.X), MathF.Max(a.Y, c.Y))));
        }
        return areas;
    }

    /// <summary>The level's own buttons that are on screen: those that do more than pause, replay or leave.</summary>
    static List<string> OwnButtons(DrawLine dl) =>
        [.. dl.gameObject.scene!.FindObjectsOfType<Button>()
            .Where(b => b.IsInteractable() && b.gameObject.activeInHierarchy && b.onClick.Count > 0 && b.onClick.All(e => !CommonHandlers.Contains(e.method)))
            .Select(b => b.gameObject.name).Distinct()];
}
