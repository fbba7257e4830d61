/*
 * Runs small scenes through the engine and its physics world, then checks contact events, sleeping
 * and waking, gravity, body changes and visibility. Each test but the last registers a scene,
 * starts the runtime, steps a fixed number of frames (60 to a second of game time) and reads back
 * positions or a list of logged calls. Ball and Box build the usual falling body and static
 * obstacle. The last test needs no runtime and feeds outlines straight to the polygon decomposer.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Game;
using nkast.Aether.Physics2D.Collision;

namespace Inkline.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Makes a falling circle of radius 0.3 whose events go to the caller's list as entries such as
    /// "ball.Hit:floor". Many expected heights below rest on that radius.
    /// </summary>
    static GameObject Ball(Scene s, string name, Vector2 at, List<string> log)
    {
        var go = s.CreateObject(name);
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().radius = 0.3f;
        var r = go.AddComponent<Recorder>();
        r.calls = log;
        r.tag = name;
        return go;
    }

    /// <summary>
    /// Gets a collider but no Rigidbody2D, so it stays where it is put while balls land on it or
    /// pass through it.
    /// </summary>
    static GameObject Box(Scene s, string name, Vector2 at, Vector2 size, bool trigger = false)
    {
        var go = s.CreateObject(name);
        go.transform.position = new Vector3(at, 0);
        var c = go.AddComponent<BoxCollider2D>();
        c.size = size;
        c.isTrigger = trigger;
        return go;
    }

    [Fact]
    public void A_body_of_many_pieces_reports_one_contact_begin_after_the_step()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        f.scenes.Add("A", s =>
        {
            Ball(s, "ball", new Vector2(0.05f, 1), log);
            // A floor made of many small boxes on one static body, as a stroke is many pieces.
            var floor = s.CreateObject("floor");
            var poly = floor.AddComponent<PolygonCollider2D>();
            // Twelve boxes 0.2 wide run edge to edge from x = -1.2 to 1.2. The ball comes down at
            // x = 0.05, close to the seam at 0, so it can touch more than one piece.
            poly.SetExtraPieces(Enumerable.Range(0, 12).Select(i =>
            {
                float x = -1.2f + i * 0.2f;
                return new[] { new Vector2(x, -0.1f), new Vector2(x + 0.2f, -0.1f), new Vector2(x + 0.2f, 0.1f), new Vector2(x, 0.1f) };
            }), []);
        });
        f.runtime.Start("A");
        f.Frames(90);
        // Exactly one entry is allowed: a report for each touched piece would fail here, and so
        // would a repeat while the ball rests.
        Assert.Single(log, c => c == "ball.Hit:floor");
        // The floor's top is at 0.1 and the radius is 0.3, so the resting centre belongs at 0.4.
        Assert.InRange(f.runtime.scene.Find("ball")!.transform.position.Y, 0.38f, 0.42f);
    }

    [Fact]
    public void Triggers_report_entry_once_and_stay_every_step_of_overlap()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        f.scenes.Add("A", s =>
        {
            var ball = Ball(s, "ball", new Vector2(0, 0), log);
            // Without gravity the ball stays inside the zone for the whole run, so the Stay count
            // depends only on the number of physics steps.
            ball.GetComponent<Rigidbody2D>()!.gravityScale = 0;
            Box(s, "zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        });
        f.runtime.Start("A");
        // Frames and physics steps are not one to one: these 60 frames must give 48 to 50 Stay
        // calls. Changing this number means working out that range again.
        f.Frames(60);
        Assert.Single(log, c => c == "ball.Enter:zone");
        // Sensor events begin one step after the overlap starts, then every step.
        Assert.InRange(log.Count(c => c == "ball.Stay:zone"), 48, 50);
    }

    [Fact]
    public void Sticks_dropped_onto_each_other_come_to_rest_without_sinking_into_each_other()
    {
        using var f = new EngineFixture();
        // The fixed seed gives the sticks the same bends on each run, so a failure can be
        // repeated.
        var rnd = new Random(5);
        f.scenes.Add("A", s =>
        {
            Box(s, "floor", new Vector2(0, -5), new Vector2(12, 0.4f));
            Box(s, "wallL", new Vector2(-5.2f, 2), new Vector2(0.4f, 14));
            Box(s, "wallR", new Vector2(5.2f, 2), new Vector2(0.4f, 14));
            // Bent sticks of a drawn stroke's pieces, falling up to 7 units onto each other (up to 12 units a second).
            for (int i = 0; i < 25; i++)
            {
                // The bend lies between -0.3 and 0.3 and is the height of a sine arch over a stick
                // 1.6 long, sampled at 14 points.
                float bend = (float)(rnd.NextDouble() - 0.5) * 0.6f;
                var line = Enumerable.Range(0, 14).Select(k => { float t = k / 13f; return new Vector2(-0.8f + 1.6f * t, bend * MathF.Sin(t * MathF.PI)); }).ToList();
                var (convex, discs) = StrokeCollider.WidthPieces(line, StrokeCollider.DefaultWidth / 2);
                var stick = s.CreateObject("stick");
                // Lays the sticks out in five columns and five rows, counting i along a row first.
                // For i = 7 that is column 2, row 1, so the position is (0, -1.8).
                stick.transform.position = new Vector3(-3.6f + i % 5 * 1.8f, -3.2f + i / 5 * 1.4f, 0);
                stick.AddComponent<PolygonCollider2D>().SetExtraPieces(convex, discs);
                stick.AddComponent<Rigidbody2D>();
            }
        });
        f.runtime.Start("A");
        f.Frames(60 * 10);

        var world = f.runtime.physics.aetherWorld;
        // The contact list is a ring whose head is only a marker, so the walk starts after the
        // head and ends on coming back to it.
        for (var c = world.ContactManager.ContactList.Next; c != world.ContactManager.ContactList; c = c.Next)
        {
            // The world also keeps contacts for pairs that are merely near each other, and those
            // say nothing about sinking.
            if (!c.IsTouching) continue;
            c.FixtureA.Body.GetTransform(out var a);
            c.FixtureB.Body.GetTransform(out var b);
            // UseRadii is off so that the distance is taken between the bare shapes without their
            // rounded skin. It is then above zero for pieces resting normally and zero once the
            // shapes overlap.
            var input = new DistanceInput
            {
                ProxyA = new DistanceProxy(c.FixtureA.Shape, c.ChildIndexA), ProxyB = new DistanceProxy(c.FixtureB.Shape, c.ChildIndexB),
                TransformA = a, TransformB = b, UseRadii = false,
            };
            Distance.ComputeDistance(out var apart, out _, input);
            // Pieces rest on each other's rounded skin; two that sank in have their cores overlapping.
            Assert.True(apart.Distance > 0, $"two pieces lie in each other at ({apart.PointA.X:0.00}, {apart.PointA.Y:0.00})");
        }
        // Only the sticks have a Rigidbody2D, so this asks that the whole pile has fallen asleep
        // within the ten seconds.
        Assert.All(f.runtime.scene.FindObjectsOfType<Rigidbody2D>(), rb => Assert.False(rb.IsAwake()));
    }

    /// <summary>
    /// Logs bare call names without the other object. That is enough here, since the zone can only
    /// cause trigger calls and the floor only collision calls.
    /// </summary>
    sealed class PassRecorder : Component
    {
        public List<string> calls = [];
        public override void OnTriggerEnter2D(Collider2D other) => calls.Add("Enter");
        public override void OnTriggerStay2D(Collider2D other) => calls.Add("Stay");
        public override void OnTriggerExit2D(Collider2D other) => calls.Add("Exit");
        public override void OnCollisionEnter2D(Collision2D c) => calls.Add("Hit");
        public override void OnCollisionExit2D(Collision2D c) => calls.Add("Off");
    }

    [Fact]
    public void A_ball_through_a_trigger_and_back_enters_stays_and_leaves_each_time_and_hits_the_floor_each_time()
    {
        using var f = new EngineFixture();
        var calls = new List<string>();
        f.scenes.Add("A", s =>
        {
            // The ball's usual recorder gets a throwaway list, which leaves the calls list to the
            // PassRecorder alone.
            Ball(s, "ball", new Vector2(0, 3), []).AddComponent<PassRecorder>().calls = calls;
            // The zone spans 1.25 to 1.75, so the ball overlaps it while its centre is between
            // 0.95 and 2.05. At rest on the floor its centre is at 0.4, clear of the zone, which
            // is why Exit comes before Hit.
            Box(s, "zone", new Vector2(0, 1.5f), new Vector2(2, 0.5f), trigger: true);
            Box(s, "floor", Vector2.Zero, new Vector2(2, 0.2f));
        });
        f.runtime.Start("A");
        f.Frames(90);
        var body = f.runtime.scene.Find("ball")!.GetComponent<Rigidbody2D>()!;
        // At 8 units a second upward the ball climbs about 3.3 units, from 0.4 to about 3.7. That
        // takes it right out of the zone's top before it falls again, and the whole flight lasts
        // about 98 of the 150 frames.
        body.velocity = new Vector2(0, 8);
        f.Frames(150);
        // Runs of the same call, in order: two passes down through the zone, each ending on the floor.
        var runs = new List<string>();
        // Folding repeats makes the result independent of how many steps an overlap lasts: Enter,
        // Stay, Stay, Exit becomes Enter, Stay, Exit.
        foreach (var c in calls)
            if (runs.Count == 0 || runs[^1] != c) runs.Add(c);
        // The middle Enter, Stay, Exit is the way up, right after Off marks the ball leaving the
        // floor.
        Assert.Equal(["Enter", "Stay", "Exit", "Hit", "Off", "Enter", "Stay", "Exit", "Enter", "Stay", "Exit", "Hit"], runs);
    }

    [Fact]
    public void A_ball_asleep_on_a_static_floor_falls_when_code_moves_the_floor_away()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        f.scenes.Add("A", s =>
        {
            Ball(s, "ball", new Vector2(0, 0.5f), log);
            Box(s, "floor", Vector2.Zero, new Vector2(1, 0.2f));
        });
        f.runtime.Start("A");
        f.Frames(120);
        var ball = f.runtime.scene.Find("ball")!;
        // Makes sure the ball really sleeps before the floor moves; an awake ball would fall
        // anyway and prove nothing.
        Assert.False(ball.GetComponent<Rigidbody2D>()!.IsAwake());
        float y = ball.transform.position.Y;
        // A sleeping body is not simulated, so the move itself has to wake the ball. It then drops
        // about 1.2 units in half a second, past the 1 unit asked for, and the floor is far enough
        // down not to stop it sooner.
        f.runtime.scene.Find("floor")!.transform.position = new Vector3(0, -2, 0);
        f.Frames(30);
        Assert.True(ball.transform.position.Y < y - 1, $"the ball stayed at {ball.transform.position.Y}");
    }

    [Fact]
    public void Gravity_scale_zero_floats_and_a_gravity_flip_wakes_resting_bodies()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        f.scenes.Add("A", s =>
        {
            Ball(s, "resting", new Vector2(-1, 0.5f), log);
            var floater = Ball(s, "floater", new Vector2(1, 2), log);
            floater.GetComponent<Rigidbody2D>()!.gravityScale = 0;
            var half = Ball(s, "half", new Vector2(2, 2), log);
            half.GetComponent<Rigidbody2D>()!.gravityScale = 0.5f;
            // The floor covers only x from -1.5 to -0.5, under the resting ball; the other two
            // have nothing below them.
            Box(s, "floor", new Vector2(-1, 0), new Vector2(1, 0.2f));
        });
        f.runtime.Start("A");
        f.Frames(300); // long enough for the resting ball to fall asleep
        var resting = f.runtime.scene.Find("resting")!;
        Assert.False(resting.GetComponent<Rigidbody2D>()!.IsAwake());
        Assert.Equal(2f, f.runtime.scene.Find("floater")!.transform.position.Y, 4);
        // Half gravity for 1 s from rest: v = 4.9 m/s after a second of game time.
        f.runtime.scene.Find("half")!.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
        // The half-gravity ball has been falling for five seconds by now, so both its speed and
        // its place are reset before the measured second.
        f.runtime.scene.Find("half")!.transform.position = new Vector3(2, 2, 0);
        f.Frames(60);
        Assert.InRange(f.runtime.scene.Find("half")!.GetComponent<Rigidbody2D>()!.velocity.Y, -4.95f, -4.85f);

        float y = resting.transform.position.Y;
        // Setting gravity must wake the sleeping ball by itself, as nothing else touches it. Half
        // a second of upward pull lifts it about 1.2 units, well over the 0.5 asked for.
        f.runtime.physics.gravity = new Vector2(0, 9.8f);
        f.Frames(30);
        Assert.True(resting.transform.position.Y > y + 0.5f);
    }

    [Fact]
    public void Body_type_and_simulated_change_at_run_time_also_inside_contact_events()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        GameObject? ball = null;
        f.scenes.Add("A", s =>
        {
            ball = Ball(s, "ball", new Vector2(0, 1), log);
            ball.AddComponent<FreezeOnHit>();
            Box(s, "floor", Vector2.Zero, new Vector2(2, 0.2f));
            var held = s.CreateObject("held");
            held.transform.position = new Vector3(1.5f, 3, 0);
            // Switched off before the first step, this body must hang at exactly y = 3 until
            // simulated is set to true.
            held.AddComponent<Rigidbody2D>().simulated = false;
            held.AddComponent<CircleCollider2D>();
        });
        f.runtime.Start("A");
        f.Frames(60);
        var rb = ball!.GetComponent<Rigidbody2D>()!;
        // The ball turned static inside its own collision event, so the equality check on its
        // position below can be exact.
        Assert.Equal(RigidbodyType2D.Static, rb.bodyType);
        var at = ball.transform.position;
        f.Frames(30);
        Assert.Equal(at, ball.transform.position);
        var held = f.runtime.scene.Find("held")!;
        Assert.Equal(3f, held.transform.position.Y);
        held.GetComponent<Rigidbody2D>()!.simulated = true;
        f.Frames(10);
        Assert.True(held.transform.position.Y < 3f);
        // An event handler that failed while changing the body type would show up here, even if
        // the positions came out right.
        Assert.Empty(f.runtime.Errors);
    }

    sealed class FreezeOnHit : Component
    {
        public override void OnCollisionEnter2D(Collision2D collision) => GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Static;
    }

    [Fact]
    public void A_renderer_that_leaves_the_view_stops_being_visible()
    {
        using var f = new EngineFixture();
        f.scenes.Add("A", s =>
        {
            var cam = s.CreateObject("camera");
            cam.transform.position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            var ball = s.CreateObject("ball");
            ball.transform.position = new Vector3(0, -4, 0);
            ball.AddComponent<Rigidbody2D>();
            ball.AddComponent<CircleCollider2D>().radius = 0.3f;
            ball.AddComponent<ShapeRenderer>().size = new Vector2(0.6f, 0.6f);
        });
        f.runtime.Start("A");
        f.Frames(1);
        var r = f.runtime.scene.Find("ball")!.GetComponent<ShapeRenderer>()!;
        Assert.True(r.isVisible);
        f.Frames(40);
        // With a half size of 0.3, a centre below -5.3 puts the ball's top edge under y = -5,
        // which the test takes as the bottom of the view.
        Assert.True(f.runtime.scene.Find("ball")!.transform.position.Y < -5.3f);
        Assert.False(r.isVisible);
    }

    [Fact]
    public void Polygons_of_any_drawn_shape_become_convex_pieces_the_physics_accepts()
    {
        // The outlines cover an open half circle, a path that crosses itself at the origin, a line
        // that encloses no area and a square that is already convex.
        var shapes = new Dictionary<string, Vector2[]>
        {
            ["U"] = [.. Enumerable.Range(0, 60).Select(i => new Vector2(MathF.Cos(MathF.PI + i * MathF.PI / 59), MathF.Sin(MathF.PI + i * MathF.PI / 59)))],
            ["figure 8"] = [.. Enumerable.Range(0, 120).Select(i => { float t = i * MathF.Tau / 120; return new Vector2(MathF.Sin(t), MathF.Sin(t) * MathF.Cos(t)); })],
            ["straight"] = [.. Enumerable.Range(0, 30).Select(i => new Vector2(i * 0.1f, i * 0.1f))],
            ["square"] = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        };
        foreach (var (name, path) in shapes)
        {
            var pieces = PolygonDecomposer.ConvexPieces(path);
            Assert.All(pieces, p =>
            {
                // Eight vertices is the physics library's usual limit for one polygon, and fewer
                // than three enclose nothing.
                Assert.InRange(p.Length, 3, 8);
                Assert.True(PolygonDecomposer.IsConvex(p), name);
                // A positive signed area rules out flat pieces and also fixes the winding
                // direction.
                Assert.True(PolygonDecomposer.SignedArea(p) > 0, name);
            });
            // Assert.All passes on an empty list, so the number of pieces needs its own check:
            // none for the line, at least one for the others.
            if (name == "straight") Assert.Empty(pieces);
            else Assert.True(pieces.Count > 0, $"{name} gave no pieces");
        }
    }
}
