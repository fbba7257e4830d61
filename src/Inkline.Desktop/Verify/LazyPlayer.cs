using System.Globalization;
using System.Numerics;
using Inkline.Engine;

namespace Inkline.Desktop.Verify;

/// <summary>One cheap try of the lazy player: what it is (for the report) and the input it plays.</summary>
/// <param name="kind">The family member: dot, short, long, under, beside, two short, press, press + stroke.</param>
/// <param name="button">The button it presses, if any; a press alone of the level's lesson button is exempt.</param>
public sealed record LazyInput(string kind, string text, IReadOnlyList<InputScript.Event> events, string? button = null)
{
    public bool pressOnly => kind == "press";
}

/// <summary>Where a part is played: its first frame, the area a finger can draw in, and where its balls are.</summary>
/// <param name="start">Frame the part begins (0 for the first part, the handover for the second).</param>
/// <param name="earliest">Frames after <paramref name="start"/> before the lazy player touches (the view may still be gliding).</param>
/// <param name="min">Lower-left corner of the drawable area, in world units.</param>
/// <param name="max">Upper-right corner of the drawable area.</param>
/// <param name="ballsAt">The part's balls where they are at a frame when nothing has been drawn in the part.</param>
/// <param name="buttons">The level's own buttons (the gravity button and the like).</param>
/// <param name="keepOut">Where the screen's buttons are, in world units: a touch there presses a button and draws nothing,
/// so the lazy player begins no stroke and taps nowhere there (pressing buttons is a try of its own).</param>
public sealed record LazyPart(long start, int earliest, Vector2 min, Vector2 max, Func<long, Vector2[]> ballsAt, IReadOnlyList<string> buttons,
    IReadOnlyList<(Vector2 min, Vector2 max)> keepOut)
{
    public bool Free(Vector2 p) => !keepOut.Any(r => p.X >= r.min.X - 0.1f && p.X <= r.max.X + 0.1f && p.Y >= r.min.Y - 0.1f && p.Y <= r.max.Y + 0.1f);
}

/// <summary>
/// The lazy player: a seeded family of cheap inputs a player might try before thinking. Each try is one
/// of dots, short (0.4–1.2) and long (1.5–4.5) straight strokes at random places and angles, a stroke
/// under or beside a ball, two short strokes, or one of the level's buttons pressed alone or with one
/// stroke, begun at a random moment of the part's first three seconds. Strokes are drawn at 0.13 units a
/// frame, as a quick hand does. The same seed always gives the same try.
/// </summary>
public static class LazyPlayer
{
    const float Step = 0.13f;

    /// <summary>A try's seed from the level, the part and the try's number: the same on every machine and run.</summary>
    public static int Seed(int level, int part, int index) => unchecked(level * 1_000_003 + part * 7_919 + index * 31 + 17);

    public static LazyInput Make(int seed, LazyPart part)
    {
        var rng = new Random(seed);
        bool buttons = part.buttons.Count > 0;
        // Weights: dot, short, long, under, beside, two short, press, press + stroke.
        int[] weights = buttons ? [12, 16, 16, 14, 14, 12, 8, 8] : [13, 18, 18, 16, 16, 13, 0, 0];
        int pick = rng.Next(weights.Sum()), kind = 0;
        while (pick >= weights[kind]) pick -= weights[kind++];
        long at = part.start + part.earliest + rng.Next(0, 150);
        var c = CultureInfo.InvariantCulture;
        switch (kind)
        {
            case 0:
            {
                var p = Anywhere(rng, part);
                return new("dot", string.Create(c, $"dot at ({p.X:0.00}, {p.Y:0.00}) on frame {at}"), [new InputScript.StrokeEvent(at, [p])]);
            }
            case 1 or 2:
            {
                var s = Straight(rng, part, Anywhere(rng, part), kind == 1 ? Range(rng, 0.4f, 1.2f) : Range(rng, 1.5f, 4.5f), rng.NextSingle() * MathF.PI, at);
                return new(kind == 1 ? "short" : "long", Describe(kind == 1 ? "short stroke" : "long stroke", s), [s]);
            }
            case 3 or 4:
            {
                var balls = part.ballsAt(at);
                var b = balls[rng.Next(balls.Length)];
                bool under = kind == 3;
                float side = rng.Next(2) == 0 ? -1 : 1;
                var centre = under
                    ? b + new Vector2(Range(rng, -0.4f, 0.4f), -Range(rng, 0.35f, 0.9f))
                    : b + new Vector2(side * Range(rng, 0.35f, 0.9f), Range(rng, -0.4f, 0.3f));
                float angle = (under ? 0 : MathF.PI / 2) + Range(rng, -0.35f, 0.35f);
                var s = Straight(rng, part, centre, Range(rng, 0.6f, 2.2f), angle, at);
                return new(under ? "under" : "beside", Describe(under ? "stroke under a ball" : "stroke beside a ball", s), [s]);
            }
            case 5:
            {
                var a = Straight(rng, part, Anywhere(rng, part), Range(rng, 0.4f, 1.2f), rng.NextSingle() * MathF.PI, at);
                long next = a.frame + a.points.Length + 1 + rng.Next(5, 60);
                var b = Straight(rng, part, Anywhere(rng, part), Range(rng, 0.4f, 1.2f), rng.NextSingle() * MathF.PI, next);
                return new("two short", Describe("two short strokes", a) + "; " + Describe("", b).TrimStart(), [a, b]);
            }
            case 6:
            {
                var name = part.buttons[rng.Next(part.buttons.Count)];
                return new("press", string.Create(c, $"press {name} on frame {at}"), [new InputScript.PressEvent(at, name)], name);
            }
            default:
            {
                var name = part.buttons[rng.Next(part.buttons.Count)];
                bool pressFirst = rng.Next(2) == 0;
                float length = rng.Next(2) == 0 ? Range(rng, 0.4f, 1.2f) : Range(rng, 1.5f, 4.5f);
                var s = Straight(rng, part, Anywhere(rng, part), length, rng.NextSingle() * MathF.PI, pressFirst ? at + 4 + rng.Next(0, 60) : at);
                long pressAt = pressFirst ? at : s.frame + s.points.Length + 1 + rng.Next(5, 60);
                var press = new InputScript.PressEvent(pressAt, name);
                return new("press + stroke", string.Create(c, $"press {name} on frame {pressAt}, ") + Describe("stroke", s),
                    pressFirst ? [press, s] : [s, press], name);
            }
        }
    }

    /// <summary>
    /// The tap grid of a part: a one-frame tap on rings round each ball (eight directions per ring) and at the
    /// centre of every cell of a grid over the drawable area, all on frame <paramref name="at"/>.
    /// </summary>
    public static IEnumerable<LazyInput> Taps(LazyPart part, long at, IReadOnlyList<float> rings, int columns, int rows)
    {
        var c = CultureInfo.InvariantCulture;
        foreach (var b in part.ballsAt(at))
            foreach (var r in rings)
                for (int k = 0; k < 8; k++)
                {
                    var p = Clamp(part, b + new Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4)) * r);
                    if (!part.Free(p)) continue;
                    yield return new("tap", string.Create(c, $"tap at ({p.X:0.00}, {p.Y:0.00}), {r:0.00} from a ball, on frame {at}"), [new InputScript.StrokeEvent(at, [p])]);
                }
        var size = part.max - part.min;
        for (int i = 0; i < columns; i++)
            for (int j = 0; j < rows; j++)
            {
                var p = part.min + new Vector2((i + 0.5f) / columns * size.X, (j + 0.5f) / rows * size.Y);
                if (!part.Free(p)) continue;
                yield return new("tap", string.Create(c, $"tap at ({p.X:0.00}, {p.Y:0.00}) on frame {at}"), [new InputScript.StrokeEvent(at, [p])]);
            }
    }

    static float Range(Random rng, float lo, float hi) => lo + rng.NextSingle() * (hi - lo);

    static Vector2 Anywhere(Random rng, LazyPart part)
    {
        var p = Vector2.Zero;
        for (int i = 0; i < 20; i++)
        {
            p = new(Range(rng, part.min.X, part.max.X), Range(rng, part.min.Y, part.max.Y));
            if (part.Free(p)) break;
        }
        return p;
    }

    static Vector2 Clamp(LazyPart part, Vector2 p) => Vector2.Clamp(p, part.min, part.max);

    /// <summary>A straight stroke of about <paramref name="length"/> through <paramref name="centre"/>, kept inside the drawable area.</summary>
    static InputScript.StrokeEvent Straight(Random rng, LazyPart part, Vector2 centre, float length, float angle, long at)
    {
        // Either way along the line: a player draws left to right as often as right to left.
        if (rng.Next(2) == 0) angle += MathF.PI;
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var a = Clamp(part, centre - d * length / 2);
        var b = Clamp(part, centre + d * length / 2);
        // A stroke that would begin on a button is drawn from its other end.
        if (!part.Free(a)) (a, b) = (b, a);
        int n = Math.Max(2, (int)MathF.Ceiling(Vector2.Distance(a, b) / Step) + 1);
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++) pts[i] = Vector2.Lerp(a, b, i / (float)(n - 1));
        return new InputScript.StrokeEvent(at, pts);
    }

    static string Describe(string what, InputScript.StrokeEvent s)
    {
        var a = s.points[0];
        var b = s.points[^1];
        return string.Create(CultureInfo.InvariantCulture, $"{what} ({a.X:0.00}, {a.Y:0.00})→({b.X:0.00}, {b.Y:0.00}) on frame {s.frame}");
    }
}
