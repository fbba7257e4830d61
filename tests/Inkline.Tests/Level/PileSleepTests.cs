using System.Numerics;
using Inkline.Engine;
using static Inkline.Tests.LevelFixture;

namespace Inkline.Tests;

/// <summary>Drawn strokes piled in a box: the pile falls asleep once it lies still, and wakes for what lands on it.</summary>
public class PileSleepTests
{
    const int PileStrokes = 14;

    /// <summary>Short bent strokes drawn one after another high in a walled box, each falling onto the last
    /// (some cross on the way down and stay caught in each other, which kept such piles awake).</summary>
    static LevelFixture Pile(out long frame)
    {
        var g = new LevelFixture(new Dictionary<string, string>
        {
            ["GameScene3"] = Scene(3, "",
                Place("pink", new(0, 4.3f), "\"gravityScale\": 0"), Place("blue", new(2.3f, 4.3f), "\"gravityScale\": 0"),
                "{\"id\": \"inkSlider\", \"components\": {\"Slider\": {\"maxValue\": 1000000, \"value\": 1000000}}}",
                Wall("floor", new(0, -4.2f), new(4.6f, 0.4f)), Wall("wallL", new(-2.1f, -1), new(0.3f, 7)), Wall("wallR", new(2.1f, -1), new(0.3f, 7))),
        }).Start("GameScene3");
        var rnd = new Random(3);
        var script = new InputScript();
        frame = 5;
        for (int i = 0; i < PileStrokes; i++)
        {
            float x0 = -1.7f + (float)rnd.NextDouble() * 2.2f, y = 2.4f + (float)rnd.NextDouble() * 0.8f;
            float tilt = (float)(rnd.NextDouble() - 0.5) * 0.6f, bend = (float)(rnd.NextDouble() - 0.5) * 0.3f;
            script.events.Add(Stroke(frame, [.. Enumerable.Range(0, 10).Select(k =>
            {
                float t = k / 9f;
                return new Vector2(x0 + t * 1.1f, y + tilt * t + bend * MathF.Sin(t * MathF.PI));
            })]));
            frame += 40;
        }
        g.Play(frame, script);
        return g;
    }

    static List<Rigidbody2D> Bodies(LevelFixture g) => [.. g.Strokes().Select(s => s.GetComponent<Rigidbody2D>()!)];

    /// <summary>Plays until every stroke sleeps, at most <paramref name="frames"/>; whether they all did.</summary>
    static bool SleepsWithin(LevelFixture g, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            g.Play(1);
            if (Bodies(g).All(b => !b.IsAwake())) return true;
        }
        return false;
    }

    /// <summary>Plays and tells whether any stroke of the pile woke meanwhile.</summary>
    static bool WakesWithin(LevelFixture g, int frames)
    {
        bool woke = false;
        for (int f = 0; f < frames; f++)
        {
            g.Play(1);
            woke |= Bodies(g).Take(PileStrokes).Any(b => b.IsAwake());
        }
        return woke;
    }

    [Fact]
    public void A_resting_pile_falls_asleep_and_wakes_when_a_ball_or_a_new_stroke_lands_on_it()
    {
        using var g = Pile(out long frame);
        Assert.Equal(PileStrokes, g.Strokes().Count);
        Assert.True(SleepsWithin(g, 20 * 60), "the pile never fell asleep in 20 s");
        var rest = g.Strokes().Select(s => s.transform.position).ToList();

        // Asleep, it stays exactly where it lay.
        g.Play(120);
        Assert.Equal(rest, g.Strokes().Select(s => s.transform.position).ToList());

        // The ball dropped from above wakes the pile, which then goes back to sleep with the ball on it.
        var ball = g.level.pinkBallPrefab.GetComponent<Rigidbody2D>()!;
        ball.gravityScale = 1;
        Assert.True(WakesWithin(g, 90), "the ball landed on a sleeping pile without waking it");
        Assert.True(SleepsWithin(g, 20 * 60), "the pile did not fall asleep again under the ball");
        Assert.InRange(ball.transform.position.Y, -4f, 4f);

        // A new stroke drawn above the pile falls onto it and wakes it.
        frame = g.frameNumber + 5;
        var stroke = Script(Stroke(frame, Line(new(-0.8f, 3.2f), new(0.8f, 3.2f), 12)));
        bool woke = false;
        for (int f = 0; f < 150; f++)
        {
            g.Play(1, stroke);
            woke |= Bodies(g).Take(PileStrokes).Any(b => b.IsAwake());
        }
        Assert.Equal(PileStrokes + 1, g.Strokes().Count);
        Assert.True(woke, "a new stroke landed on a sleeping pile without waking it");
        Assert.True(SleepsWithin(g, 20 * 60), "the pile did not fall asleep again under the new stroke");
    }
}
