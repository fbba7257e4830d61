/*
 * Runs one seeded physics scene with the package's DynamicTreeBroadPhase and again with
 * BodyPairBroadPhase, and compares the two runs. Simulate fills the world it is given, steps it
 * 400 times and returns one line of text per step. The first test demands equal lines; the second
 * uses the afterStep callback to look into the contact list after each step and to add up the
 * contacts of both runs.
 */
using Inkline.Engine;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkline.Tests;

/// <summary>The world's own pair finding must change the cost of a step, never its outcome.</summary>
public class BroadPhaseTests
{
    /// <summary>Walls, a heap of balls and boxes, and bodies of many overlapping pieces (as strokes are),
    /// some of them added while the others move; every body's place after each step, as text.</summary>
    static List<string> Simulate(World world, Action<World>? afterStep = null)
    {
        // The fixed seed gives both runs the same numbers in the same order, so the two worlds
        // differ in their pair finding alone.
        var rnd = new Random(11);
        world.Gravity = new AVec(0, -9.81f);
        world.CreateRectangle(12, 0.4f, 1, new AVec(0, -5));
        world.CreateRectangle(0.4f, 12, 1, new AVec(-5, 0));
        world.CreateRectangle(0.4f, 12, 1, new AVec(5, 0));
        var bodies = new List<Body>();
        void AddStroke(float x, float y)
        {
            var b = world.CreateBody(new AVec(x, y), (float)rnd.NextDouble(), BodyType.Dynamic);
            // The 40 pieces go a little over twice round a circle of radius 0.6, whose centre
            // drifts 0.03 to the right per piece, up to 1.17 at the last one. Neighbours overlap
            // within one body.
            for (int k = 0; k < 40; k++)
            {
                float a = k * 0.35f;
                b.CreateRectangle(0.3f, 0.12f, 1, new AVec(0.6f * MathF.Cos(a) + k * 0.03f, 0.6f * MathF.Sin(a)));
            }
            bodies.Add(b);
        }
        for (int i = 0; i < 30; i++)
        {
            var b = world.CreateBody(new AVec((float)rnd.NextDouble() * 8 - 4, (float)rnd.NextDouble() * 6), 0, BodyType.Dynamic);
            if (i % 2 == 0) b.CreateCircle(0.2f + (float)rnd.NextDouble() * 0.2f, 1);
            else b.CreateRectangle(0.5f, 0.3f, 1, AVec.Zero);
            bodies.Add(b);
        }
        AddStroke(0, 2);
        var trace = new List<string>();
        for (int step = 0; step < 400; step++)
        {
            // Bodies arrive at steps 60 and 120 and one box leaves at step 200, so pairs must be
            // found and dropped while the heap is in motion.
            if (step is 60 or 120) AddStroke(step == 60 ? -2 : 2, 4);
            if (step == 200) bodies[3].Enabled = false;
            world.Step(1 / 50f);
            afterStep?.Invoke(world);
            // The R format round-trips a float, so a difference in its last bit shows up in the
            // text. The contact count must stay last, since the test below parses what follows the
            // final space.
            trace.Add(string.Join(";", bodies.Select(b => $"{b.Position.X:R},{b.Position.Y:R},{b.Rotation:R}")) + $" contacts {world.ContactCount}");
        }
        return trace;
    }

    [Fact]
    public void A_crowded_world_moves_exactly_as_with_the_packages_own_pair_finding()
    {
        var theirs = Simulate(new World(new DynamicTreeBroadPhase()));
        // The contact count is part of each compared line, so this margin has to give as many
        // contacts as the package's tree, not just the same movement.
        var ours = Simulate(new World(new BodyPairBroadPhase(margin: 0.1f)));
        for (int i = 0; i < theirs.Count; i++)
            Assert.True(theirs[i] == ours[i], $"step {i + 1} differs:\n{theirs[i]}\n{ours[i]}");
        // The heap did touch: the comparison is not of bodies falling past each other.
        Assert.Contains(theirs, t => int.Parse(t[(t.LastIndexOf(' ') + 1)..]) > 50);
    }

    [Fact]
    public void With_the_narrower_margin_every_pair_of_pieces_whose_boxes_meet_has_a_contact_and_far_fewer_do_not()
    {
        long theirs = 0, ours = 0;
        Simulate(new World(new DynamicTreeBroadPhase()), w => theirs += w.ContactCount);
        int step = 0;
        Simulate(new World(new BodyPairBroadPhase()), w =>
        {
            step++;
            ours += w.ContactCount;
            var made = new HashSet<(Fixture, Fixture)>();
            // The list is a ring with a head that is no contact: the walk starts behind the head
            // and ends on reaching it again.
            for (var c = w.ContactManager.ContactList.Next; c != w.ContactManager.ContactList; c = c.Next)
            {
                made.Add((c.FixtureA, c.FixtureB));
                // A contact may hold its two fixtures either way round, so both orders go into the
                // set.
                made.Add((c.FixtureB, c.FixtureA));
            }
            var fixtures = w.BodyList.Where(b => b.Enabled).SelectMany(b => b.FixtureList).ToList();
            for (int i = 0; i < fixtures.Count; i++)
                for (int j = i + 1; j < fixtures.Count; j++)
                {
                    Fixture a = fixtures[i], b = fixtures[j];
                    // Pieces of one body, and pairs with no dynamic body such as wall against
                    // wall, get no contact and are left out.
                    if (a.Body == b.Body || (a.Body.BodyType != BodyType.Dynamic && b.Body.BodyType != BodyType.Dynamic)) continue;
                    a.Body.GetTransform(out var xfA);
                    b.Body.GetTransform(out var xfB);
                    // These boxes come from the current transform without any margin, so an
                    // overlap here is the least that the pair finding must have caught.
                    a.Shape.ComputeAABB(out var boxA, ref xfA, 0);
                    b.Shape.ComputeAABB(out var boxB, ref xfB, 0);
                    if (AABB.TestOverlap(ref boxA, ref boxB))
                        Assert.True(made.Contains((a, b)), $"step {step}: two pieces whose boxes overlap have no contact");
                }
        });
        Assert.True(ours < theirs * 0.7, $"contacts over the run: ours {ours}, the package's {theirs}");
    }
}
