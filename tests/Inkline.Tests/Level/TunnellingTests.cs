using System.Numerics;
using Inkline.Engine;
using static Inkline.Tests.LevelFixture;

namespace Inkline.Tests;

/// <summary>
/// Fast things against thin ones, on the shipped level template: the balls are swept against everything
/// in every step, a drawn stroke against walls only where something fast is near. Each test fires
/// a batch of shots across the sub-step offsets and angles at which a body unswept by one step jumps
/// through (0.07 is the thinnest wall in the levels, 0.12 a stroke).
/// </summary>
public class TunnellingTests
{
    const float Thin = 0.07f;

    /// <summary>A thick floor low in the view, so a ball that gets through stays in sight: a lost ball
    /// would restart the level under the test.</summary>
    static readonly string Floor = Wall("floor", new(0, -4), new(5.6f, 1));

    static LevelFixture Level(params string[] objects) =>
        new LevelFixture(new Dictionary<string, string> { ["GameScene3"] = Scene(3, "", objects) }).Start("GameScene3");

    /// <summary>Whether <paramref name="body"/> went from one side of the line through <paramref name="across"/>
    /// (its length <paramref name="halfLength"/> each way) to the other within that length, before it turned back.</summary>
    static bool Crosses(LevelFixture g, GameObject body, Transform across, float halfLength, int frames)
    {
        var before = Local(across, body);
        for (int i = 0; i < frames; i++)
        {
            g.Play(1);
            var now = Local(across, body);
            if (MathF.Sign(before.Y) != MathF.Sign(now.Y) && MathF.Abs((before.X + now.X) / 2) < halfLength) return true;
            // Turned back: the shot is over. A ball flying on would leave the view and restart the level.
            if (MathF.Abs(now.Y) > MathF.Abs(before.Y) + 1e-4f) break;
            before = now;
        }
        return false;
    }

    static Vector2 Local(Transform frame, GameObject body)
    {
        var p = frame.InverseTransformPoint(body.transform.position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Strokes are drawn about the origin, so a stroke's transform is its middle.</summary>
    static void Throw(GameObject go, Vector2 at, float rotation, Vector2 velocity)
    {
        go.transform.position = new Vector3(at, 0);
        go.transform.rotationZ = rotation;
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.velocity = velocity;
        rb.angularVelocity = 0;
    }

    [Fact]
    public void A_fast_ball_passes_through_neither_a_thin_wall_nor_a_thin_stroke()
    {
        // The stroke floats (no gravity) left of the middle; the wall is right of it.
        using var g = Level(Place("pink", new(-1.4f, 4), "\"gravityScale\": 0"), Place("blue", new(2.2f, -3.3f), "\"gravityScale\": 0"),
            Wall("thin", new(1.4f, -1), new(2.2f, Thin)), Floor);
        g.Play(60, Script(Stroke(5, Line(new(-1.1f, 0), new(1.1f, 0), 23))));
        int loads = g.Loads.Count;
        var stroke = g.Strokes()[0];
        // Heavy, as a stroke held by others is: the ball can't simply knock it away.
        var body = stroke.GetComponent<Rigidbody2D>()!;
        body.gravityScale = 0;
        body.mass = 20;
        var ball = g.level.pinkBallPrefab;
        var wall = g.Object("thin").transform;
        var through = new List<string>();
        foreach (float speed in new[] { 20f, 40f })
            foreach (float angle in new[] { 0f, 25f })
                for (int k = 0; k < 6; k++)
                {
                    // Offsets spread over one step's travel, so some shot starts each step just short of the target.
                    float start = 1.5f + k * speed / 50 / 6;
                    Throw(stroke, new(-1.4f, -1), angle, Vector2.Zero);
                    Throw(ball, new(-1.4f + 0.1f * k, -1 + start), 0, new(0, -speed));
                    if (Crosses(g, ball, stroke.transform, 1.1f, 25)) through.Add($"stroke at {speed}/s, {angle}°, offset {k}");
                    Throw(ball, new(1.4f + 0.1f * k, -1 + start), 0, new(0, -speed));
                    if (Crosses(g, ball, wall, 1.1f, 25)) through.Add($"wall at {speed}/s, offset {k}");
                }
        Assert.True(through.Count == 0, string.Join("; ", through));
        Assert.Equal(loads, g.Loads.Count);
    }

    [Fact]
    public void A_fast_stroke_does_not_fall_through_a_thin_wall()
    {
        using var g = Level(StillBalls.Concat([Wall("thin", new(0, -2), new(5, Thin))]).ToArray());
        g.Play(40, Script(Stroke(5, Line(new(-0.8f, 0), new(0.8f, 0), 17))));
        int loads = g.Loads.Count;
        var stroke = g.Strokes()[0];
        var wall = g.Object("thin").transform;
        var through = new List<string>();
        // From a stroke dropped a few units (5/s) to one thrown hard (25/s); flat, slanted and end first.
        foreach (float speed in new[] { 5f, 10f, 15f, 25f })
            foreach (float angle in new[] { 0f, 40f, 90f })
                for (int k = 0; k < 4; k++)
                {
                    Throw(stroke, new(0, -0.6f + k * speed / 50 / 4), angle, new(0, -speed));
                    if (Crosses(g, stroke, wall, 2.5f, 40)) through.Add($"{speed}/s, {angle}°, offset {k}");
                }
        Assert.True(through.Count == 0, string.Join("; ", through));
        Assert.Equal(loads, g.Loads.Count);

        // Resting on the wall it no longer costs a sweep a step; the balls are swept always.
        // Laid on the wall and settled for a fifth of a second, before it may fall asleep.
        Throw(stroke, new(0, -2 + Thin / 2 + 0.06f), 0, Vector2.Zero);
        g.Play(12);
        var body = stroke.GetComponent<Rigidbody2D>()!.handle!.body;
        Assert.True(body.Awake && !body.IsBullet, "the resting stroke is awake and no bullet");
        Assert.True(g.runtime.physics.EnsureBody(g.Object("thin")).body.IgnoreCCD, "the wall does not ask for a sweep");
        Assert.True(g.level.pinkBallPrefab.GetComponent<Rigidbody2D>()!.handle!.body.IsBullet, "the ball is a bullet");
    }

    [Fact]
    public void A_stroke_struck_by_a_fast_ball_does_not_pass_through_a_thin_shelf_below_it()
    {
        // A short stroke floats just above a thin shelf; the ball comes down on it at speed.
        using var g = Level(Place("pink", new(0, 4), "\"gravityScale\": 0"), Place("blue", new(2.2f, -3.3f), "\"gravityScale\": 0"),
            Wall("shelf", new(0, -1), new(4, Thin)), Floor);
        g.Play(40, Script(Stroke(5, Line(new(-0.25f, 0), new(0.25f, 0), 6))));
        int loads = g.Loads.Count;
        var stroke = g.Strokes()[0];
        stroke.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        var ball = g.level.pinkBallPrefab;
        var shelf = g.Object("shelf").transform;
        var through = new List<string>();
        foreach (float gap in new[] { 0.02f, 0.05f, 0.1f, 0.2f, 0.3f })
            foreach (float dx in new[] { -0.1f, 0f, 0.1f })
                for (int k = 0; k < 2; k++)
                {
                    Throw(stroke, new(0, -1 + Thin / 2 + 0.06f + gap), 0, Vector2.Zero);
                    Throw(ball, new(dx, 0.5f + k * 0.4f), 0, new(0, -40));
                    if (Crosses(g, stroke, shelf, 2, 30)) through.Add($"gap {gap}, dx {dx}, offset {k}");
                }
        Assert.True(through.Count == 0, string.Join("; ", through));
        Assert.Equal(loads, g.Loads.Count);
    }
}
