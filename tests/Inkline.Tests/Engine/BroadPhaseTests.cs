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
    static List<string> Simulate(World world)
    {
        var rnd = new Random(11);
        world.Gravity = new AVec(0, -9.81f);
        world.CreateRectangle(12, 0.4f, 1, new AVec(0, -5));
        world.CreateRectangle(0.4f, 12, 1, new AVec(-5, 0));
        world.CreateRectangle(0.4f, 12, 1, new AVec(5, 0));
        var bodies = new List<Body>();
        void AddStroke(float x, float y)
        {
            var b = world.CreateBody(new AVec(x, y), (float)rnd.NextDouble(), BodyType.Dynamic);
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
            if (step is 60 or 120) AddStroke(step == 60 ? -2 : 2, 4);
            if (step == 200) bodies[3].Enabled = false;
            world.Step(1 / 50f);
            trace.Add(string.Join(";", bodies.Select(b => $"{b.Position.X:R},{b.Position.Y:R},{b.Rotation:R}")) + $" contacts {world.ContactCount}");
        }
        return trace;
    }

    [Fact]
    public void A_crowded_world_moves_exactly_as_with_the_packages_own_pair_finding()
    {
        var theirs = Simulate(new World(new DynamicTreeBroadPhase()));
        var ours = Simulate(new World(new BodyPairBroadPhase()));
        for (int i = 0; i < theirs.Count; i++)
            Assert.True(theirs[i] == ours[i], $"step {i + 1} differs:\n{theirs[i]}\n{ours[i]}");
        // The heap did touch: the comparison is not of bodies falling past each other.
        Assert.Contains(theirs, t => int.Parse(t[(t.LastIndexOf(' ') + 1)..]) > 50);
    }
}
