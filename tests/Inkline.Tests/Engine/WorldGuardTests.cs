/*
 * Gives the physics and the stroke drawing infinite, NaN, huge and tiny values and checks that the
 * scene keeps finite positions. The first test sets the bad values directly on two bodies in a
 * scene built in code, then reads the positions and the log. The second plays a scripted stroke
 * far outside the view on SampleScene and looks at the line while the finger is down, then at the
 * scene's objects long after it has lifted.
 */
using System.Numerics;
using Inkline.Engine;

namespace Inkline.Tests;

/// <summary>No value the physics cannot use reaches it, and nothing broken comes back into the scene.</summary>
public class WorldGuardTests
{
    static bool Finite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    [Fact]
    public void A_body_placed_or_flung_out_of_the_world_is_stopped_where_it_last_was()
    {
        using var f = new EngineFixture();
        f.scenes.Add("A", s =>
        {
            foreach (var name in new[] { "placed", "flung" })
            {
                var go = s.CreateObject(name);
                // "flung" starts 50 units below the limit, so the upward speed given later soon
                // carries it out; "placed" starts at the origin.
                go.transform.position = new Vector3(0, name == "flung" ? Physics2D.WorldLimit - 50 : 0, 0);
                go.AddComponent<Rigidbody2D>().gravityScale = 0;
                go.AddComponent<CircleCollider2D>().radius = 0.3f;
            }
        });
        f.runtime.Start("A");
        f.Frames(2);
        var placed = f.runtime.scene.Find("placed")!;
        var flung = f.runtime.scene.Find("flung")!;
        placed.transform.position = new Vector3(float.PositiveInfinity, 0, 0); // as a position of 1e39 becomes
        flung.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, 1e9f);
        // A NaN gravity has to be refused: the last assertion expects y to be -9.8 still.
        f.runtime.physics.gravity = new Vector2(0, float.NaN);
        f.Frames(60);
        Assert.True(Finite(flung.transform.position));
        Assert.InRange(flung.transform.position.Y, -1, Physics2D.WorldLimit);
        Assert.Contains("Physics: 'placed' was placed at (Infinity, 0) and was stopped", f.runtime.log.Lines);
        // Sixty frames pass, yet the report must appear once and not on each frame.
        Assert.Single(f.runtime.log.Lines, l => l.StartsWith("Physics: 'flung' left the world"));
        Assert.Equal(-9.8f, f.runtime.physics.gravity.Y);
    }

    [Fact]
    public void A_tiny_stroke_dragged_far_outside_the_window_is_held_to_the_play_area()
    {
        using var game = new TestGame().Start("SampleScene");
        var script = InputScript.Parse("""
            {"events": [
              {"frame": 20, "stroke": [[-2.5, -3], [-1.5, -3.2], [-0.5, -3.3], [0.5, -3.2], [1.5, -3], [2.5, -2.7]]},
              {"frame": 60, "stroke": [[200, 3], [200.00002, 3.00001], [200.00004, 3]]}
            ]}
            """);
        // While the finger is down the stroke is a line; it is baked into a mesh once lifted.
        game.Frames(62, script);
        var (min, max) = game.runtime.scene.mainCamera!.ViewRect();
        // After 62 frames the first stroke has long been lifted, so the one line that still has
        // points is the second stroke.
        var line = Assert.Single(game.runtime.scene.FindObjectsOfType<LineRenderer>(), l => l.positionCount > 0);
        for (int i = 0; i < line.positionCount; i++)
        {
            var p = line.WorldPoint(i);
            Assert.InRange(p.X, min.X, max.X);
            Assert.InRange(p.Y, min.Y, max.Y);
        }
        // Goes on from frame 63, where Frames(62, script) stopped, so the script's events keep
        // their timing.
        for (long f = 63; f <= 200; f++) game.runtime.Frame(script.ForFrame(f, game.runtime));
        foreach (var go in game.runtime.scene.Objects) Assert.True(Finite(go.transform.position), $"{go.name} is at {go.transform.position}");
    }
}
