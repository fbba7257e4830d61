/*
 * Turns finished critic reports into text for the console, a JSON tree and PNG bytes, without
 * changing the reports. Format handles one report; Summary, Json and Plot take the whole list, and
 * both Summary and Json call Rank for the correlation. Nothing is kept between calls, but Summary
 * also reads the running counters in LevelVerifier.Work, so it belongs after the replays have
 * finished. Optional figures are handled by each output in its own way: the text drops them, the
 * JSON writes null, and the plot and Rank skip reports without a difficulty.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Inkline.Engine;
using Inkline.Engine.Imaging;

namespace Inkline.Desktop.Verify;

/// <summary>The critic's figures as text lines, as JSON for plotting, and as a plot of difficulty over level number.</summary>
public static class CriticOutput
{
    /// <summary>
    /// Passed to the number formatting here so that decimals use a point on machines whose own
    /// culture uses a comma.
    /// </summary>
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>A line for the level, a line per part, then a line per problem.</summary>
    public static string Format(CriticReport r)
    {
        var sb = new StringBuilder();
        sb.Append(string.Create(C, $"{r.level,3}  {r.scene,-12} {(r.passed ? "passed" : "FAILED")}"));
        // A report without a first run gets no stars, frames or ink at all. A negative goalFrame
        // prints as a dash, padded to the same four columns as a number.
        if (r.first is { } s)
            sb.Append(string.Create(C, $"  stars {s.stars}  frames {(s.goalFrame < 0 ? "-" : s.goalFrame.ToString(C)),4}  ink {s.inkLeft,5:0.0}%"));
        if (r.solutions.Count > 1) sb.Append(string.Create(C, $"  solutions {r.solutions.Count(x => x.won)}/{r.solutions.Count}"));
        if (r.jitterTries > 0) sb.Append(string.Create(C, $"  jittered {r.jitterWins}/{r.jitterTries}"));
        if (r.difficulty is { } d) sb.Append(string.Create(C, $"  difficulty {d:0.0}"));
        if (r.mechanics.Count > 0) sb.Append("  in play: ").Append(string.Join(", ", r.mechanics));
        // The test on first matters: without it, a report that has no first run could still list
        // entries here. Summary uses the same guard when it counts levels where both balls move.
        if (r.first is not null && r.still.Any()) sb.Append("  still: ").Append(string.Join(", ", r.still));
        foreach (var p in r.parts)
        {
            // The break comes before each part, and before each problem below, so the result has
            // no trailing newline and the caller must end the last line.
            sb.AppendLine();
            sb.Append(string.Create(C, $"       {(r.twoPart ? $"part {p.part}" : "level "),-7}"));
            sb.Append(p.idle.won ? " idle WINS" : " idle ok  ");
            sb.Append(string.Create(C, $"  taps {p.tapWins.Count}/{p.taps}"));
            // lazyRate is a fraction, so 0.125 prints as 12.5%.
            sb.Append(string.Create(C, $"  lazy {p.lazyWins}/{p.counted} {100 * p.lazyRate,4:0.0}%"));
            if (p.lessonTries > 0) sb.Append(string.Create(C, $" (lesson {p.lessonWins}/{p.lessonTries})"));
            sb.Append(string.Create(C, $"  delayed {p.delayedWins}/{p.delayedTries}"));
            sb.Append(string.Create(C, $"  steps {p.steps}"));
            // Up to three decimals with trailing zeros dropped, so 0.05 and 0.1 print as "shift
            // 0.05/0.1". A null or empty list prints nothing.
            if (p.tolerances is { Count: > 0 } ts) sb.Append("  shift ").Append(string.Join("/", ts.Select(t => t.ToString("0.###", C))));
            if (p.window is { } w) sb.Append(string.Create(C, $"  window {w}"));
            sb.Append(string.Create(C, $"  progress {p.lazyProgress:0.00}"));
            if (p.difficulty is { } pd) sb.Append(string.Create(C, $"  difficulty {pd:0.0}"));
        }
        foreach (var problem in r.problems) sb.AppendLine().Append("       ! ").Append(problem);
        return sb.ToString();
    }

    /// <summary>The closing lines: the totals, then <c>N passed, M failed</c>.</summary>
    /// <param name="others">Other scenes checked alongside (the daily challenges), and how many of them failed.</param>
    public static string Summary(IReadOnlyList<CriticReport> reports, TimeSpan took, int others = 0, int othersFailed = 0)
    {
        int failed = reports.Count(r => !r.passed);
        // A report counts once if any of its solutions won with three stars, however many did; the
        // economical count below looks at the first run alone.
        int threeStars = reports.Count(r => r.solutions.Any(s => s.won && s.stars == 3));
        int jw = reports.Sum(r => r.jitterWins), jt = reports.Sum(r => r.jitterTries);
        var parts = reports.SelectMany(r => r.parts).ToList();
        int dw = parts.Sum(p => p.delayedWins), dt = parts.Sum(p => p.delayedTries);
        int lw = parts.Sum(p => p.lazyWins), lt = parts.Sum(p => p.counted);
        int tw = parts.Sum(p => p.tapWins.Count), tt = parts.Sum(p => p.taps);
        var sb = new StringBuilder();
        // The pattern fails on a null first, so such reports are not counted. The ink limit is
        // strict: a run that leaves exactly EconomicalInk does not count.
        int economical = reports.Count(r => r.first is { won: true, stars: 3, inkLeft: < Critic.EconomicalInk });
        int bothMove = reports.Count(r => r.first is not null && !r.still.Any());
        sb.AppendLine(string.Create(C, $"three stars: {threeStars} of {reports.Count} (leaving under {Critic.EconomicalInk:0}% ink: {economical}); both balls move: {bothMove}; jittered replays won: {jw} of {jt}; delayed and moved: {dw} of {dt}"));
        sb.AppendLine(string.Create(C, $"lazy tries won: {lw} of {lt}; taps won: {tw} of {tt}; {took.TotalSeconds:0.0} s"));
        var work = LevelVerifier.Work;
        // Max(1, ...) keeps the averages finite when nothing was replayed. Seconds are scaled to
        // milliseconds per replay and microseconds per frame: 2 s of setup over 400 replays gives
        // 5.0 ms. As the times are summed over threads, they can exceed the elapsed time printed
        // above.
        sb.AppendLine(string.Create(C, $"{work.replays} replays, {work.frames / 1e6:0.00} M frames; per replay {1000 * work.setupSeconds / Math.Max(1, work.replays):0.0} ms to start and {1e6 * work.playSeconds / Math.Max(1, work.frames):0} µs a frame (summed over threads)"));
        if (Rank(reports) is { } rho) sb.AppendLine(string.Create(C, $"difficulty rank correlation with level number: {rho:0.00}"));
        // The other scenes join only these two totals, not the figures above. With 40 reports of
        // which 2 failed, and 7 others of which 1 failed, it prints "44 passed, 3 failed".
        sb.Append(string.Create(C, $"{reports.Count + others - failed - othersFailed} passed, {failed + othersFailed} failed"));
        return sb.ToString();
    }

    /// <summary>Spearman's rank correlation of difficulty with level number, when there are difficulties to rank.</summary>
    public static double? Rank(IReadOnlyList<CriticReport> reports)
    {
        var rows = reports.Where(r => r.difficulty is not null).Select(r => (x: (double)r.level, y: r.difficulty!.Value)).ToList();
        // Two points can only give 1, -1 or a tie, which says nothing about a trend, so fewer than
        // three rows give null and Summary leaves its line out.
        if (rows.Count < 3) return null;
        static double[] Ranks(IReadOnlyList<double> v)
        {
            // Sorting keeps each value's original index, so the ranks can be written back in input
            // order and rx[i] and ry[i] still describe the same level.
            var order = v.Select((x, i) => (x, i)).OrderBy(t => t.x).ToList();
            var ranks = new double[v.Count];
            for (int i = 0; i < order.Count;)
            {
                int j = i;
                while (j + 1 < order.Count && order[j + 1].x == order[i].x) j++;
                // Equal values share the mean of the positions they fill: 5, 7, 7, 9 get ranks 0,
                // 1.5, 1.5, 3. Starting from 0 rather than 1 is harmless, since the correlation
                // subtracts the mean.
                for (int k = i; k <= j; k++) ranks[order[k].i] = (i + j) / 2.0;
                i = j + 1;
            }
            return ranks;
        }
        var rx = Ranks([.. rows.Select(r => r.x)]);
        var ry = Ranks([.. rows.Select(r => r.y)]);
        double mx = rx.Average(), my = ry.Average();
        double sxy = 0, sxx = 0, syy = 0;
        for (int i = 0; i < rx.Length; i++)
        {
            sxy += (rx[i] - mx) * (ry[i] - my);
            sxx += (rx[i] - mx) * (rx[i] - mx);
            syy += (ry[i] - my) * (ry[i] - my);
        }
        // If all levels or all difficulties are equal, a sum of squares is zero and the division
        // would give NaN, so the answer is 0. Ranks 0, 1, 2 against 0, 2, 1 give 1 / sqrt(2 * 2) =
        // 0.5.
        return sxx == 0 || syy == 0 ? 0 : sxy / Math.Sqrt(sxx * syy);
    }

    public static JsonObject Json(IReadOnlyList<CriticReport> reports, TimeSpan took)
    {
        // Rounds to four decimals and turns a missing value into a JSON null, so the key stays
        // present. Values must be finite, because the serializer in ToJson rejects NaN and
        // infinity by default.
        static JsonNode? Num(double? v) => v is { } x ? JsonValue.Create(Math.Round(x, 4)) : null;
        var levels = new JsonArray();
        foreach (var r in reports)
        {
            // A JsonNode can have only one parent, so each report needs a fresh array.
            var parts = new JsonArray();
            foreach (var p in r.parts)
                parts.Add(new JsonObject
                {
                    ["part"] = p.part,
                    ["idleWins"] = p.idle.won,
                    ["taps"] = p.taps,
                    ["tapWins"] = p.tapWins.Count,
                    ["lazyTries"] = p.counted,
                    ["lazyWins"] = p.lazyWins,
                    ["lazyRate"] = Num(p.lazyRate),
                    ["lessonTries"] = p.lessonTries,
                    ["lessonWins"] = p.lessonWins,
                    ["lazyProgress"] = Num(p.lazyProgress),
                    ["delayedWins"] = p.delayedWins,
                    ["delayedTries"] = p.delayedTries,
                    ["steps"] = p.steps,
                    ["shiftTolerance"] = Num(p.tolerance),
                    ["shiftTolerances"] = p.tolerances is { } ts ? new JsonArray([.. ts.Select(t => (JsonNode?)Num(t))]) : null,
                    ["timingWindow"] = p.window,
                    ["placement"] = Num(p.placement),
                    ["timing"] = Num(p.timing),
                    ["luck"] = Num(p.luck),
                    ["difficulty"] = Num(p.difficulty),
                    ["lazyWinners"] = new JsonArray([.. p.lazyWinners.Select(w => (JsonNode)w)]),
                });
            // When first is null, stars, frames and inkLeft become null. A negative goalFrame is
            // written as it is, unlike the dash in Format, so readers of the JSON must handle it.
            levels.Add(new JsonObject
            {
                ["level"] = r.level,
                ["scene"] = r.scene,
                ["passed"] = r.passed,
                ["twoPart"] = r.twoPart,
                ["stars"] = r.first?.stars,
                ["frames"] = r.first?.goalFrame,
                ["inkLeft"] = Num(r.first?.inkLeft),
                ["jitteredWins"] = r.jitterWins,
                ["jitteredTries"] = r.jitterTries,
                ["difficulty"] = Num(r.difficulty),
                ["mechanics"] = new JsonArray([.. r.mechanics.Select(m => (JsonNode)m)]),
                ["pinkTravel"] = Num(r.pinkTravel),
                ["blueTravel"] = Num(r.blueTravel),
                ["lesson"] = r.lesson is { } l ? new JsonObject { ["press"] = l.press, ["part"] = l.part } : null,
                ["parts"] = parts,
                ["problems"] = new JsonArray([.. r.problems.Select(x => (JsonNode)x)]),
            });
        }
        return new JsonObject
        {
            ["passed"] = reports.Count(r => r.passed),
            ["failed"] = reports.Count(r => !r.passed),
            ["seconds"] = Math.Round(took.TotalSeconds, 1),
            ["rankCorrelation"] = Num(Rank(reports)),
            ["levels"] = levels,
        };
    }

    public static string ToJson(JsonNode node) => node.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    /// <summary>
    /// Difficulty over level number: a dot per level (red where the critic failed it, hollow for a two-part
    /// level), joined in order, with a grid every ten levels and every two points of difficulty.
    /// </summary>
    public static byte[] Plot(IReadOnlyList<CriticReport> reports)
    {
        const int W = 1400, H = 700, Left = 90, Right = 30, Top = 40, Bottom = 80;
        // Sorting by level makes the joining line run from left to right. With no rows left, the
        // maxima below fall back to their minimum and only the grid and axes are drawn.
        var rows = reports.Where(r => r.difficulty is not null).OrderBy(r => r.level).ToList();
        // Rounds up to a whole ten, and at least 30: level 41 gives an axis to 50. Dividing by
        // 10.0 avoids integer division, which would round down first.
        int maxLevel = Math.Max(30, (int)Math.Ceiling((rows.Count == 0 ? 1 : rows.Max(r => r.level)) / 10.0) * 10);
        // Rounds up to an even number, and at least 10, so 10.5 gives 12.
        double maxD = Math.Max(10, Math.Ceiling((rows.Count == 0 ? 0 : rows.Max(r => r.difficulty!.Value)) / 2.0) * 2);
        var paper = Color.FromHex("#FFF8EC");
        var ink = Color.FromHex("#2E2A40");
        var grid = Color.FromHex("#E3D9C6");
        var pass = Color.FromHex("#3A7BD5");
        var fail = Color.FromHex("#E0457B");
        var p = new Painter(W, H, paper);
        float X(double level) => Left + (float)(level / maxLevel) * (W - Left - Right);
        // Pixel rows grow downwards, so the height is subtracted: difficulty 0 lands on row 620
        // and maxD on row 40.
        float Y(double d) => H - Bottom - (float)(d / maxD) * (H - Top - Bottom);

        // maxLevel is a multiple of the step, so the last grid line falls exactly on the right
        // edge; the same holds for maxD and its step of two.
        for (int l = 0; l <= maxLevel; l += 10)
        {
            p.Fill(Shape.Line(X(l), Top, X(l), H - Bottom, 1.5f), grid);
            Digits.Draw(p, l.ToString(C), X(l), H - Bottom + 14, 18, ink, centred: true);
        }
        for (double d = 0; d <= maxD; d += 2)
        {
            p.Fill(Shape.Line(Left, Y(d), W - Right, Y(d), 1.5f), grid);
            Digits.Draw(p, d.ToString("0", C), Left - 16, Y(d) - 9, 18, ink, centred: false, rightAligned: true);
        }
        p.Fill(Shape.Line(Left, H - Bottom, W - Right, H - Bottom, 2.5f), ink);
        p.Fill(Shape.Line(Left, Top, Left, H - Bottom, 2.5f), ink);
        // Axis names drawn with the same strokes: "LEVEL" under the axis, "DIFFICULTY" beside it.
        Digits.Draw(p, "LEVEL", (Left + W - Right) / 2f, H - 34, 20, ink, centred: true);
        // Digits has glyphs only for the capitals these two names use, and skips other characters
        // while leaving their space empty, so a new name may need new glyphs.
        Digits.Draw(p, "DIFFICULTY", Left + 10, 10, 20, ink, centred: false);

        // A line needs two points. It is drawn before the dots so that they lie on top of it.
        if (rows.Count > 1)
            p.Fill(Shape.Polyline([.. rows.Select(r => new Vector2(X(r.level), Y(r.difficulty!.Value)))], 2.5f), pass.WithAlpha(0.55f));
        foreach (var r in rows)
        {
            var colour = r.passed ? pass : fail;
            float x = X(r.level), y = Y(r.difficulty!.Value);
            if (r.twoPart)
            {
                // The paper-coloured disc hides the joining line inside the ring, which would
                // otherwise show through the hollow dot.
                p.Fill(Shape.Circle(x, y, 7), paper);
                p.Fill(Shape.Ring(x, y, 6, 3), colour);
            }
            else p.Fill(Shape.Circle(x, y, 7), colour);
        }
        return Png.Encode(W, H, p.ToRgba());
    }
}
