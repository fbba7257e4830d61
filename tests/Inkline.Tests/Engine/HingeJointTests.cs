using System.Numerics;
using Inkline.Engine;

namespace Inkline.Tests;

public class HingeJointTests
{
    static GameObject Plank(Scene s, Vector2 at, float halfLength = 1.2f)
    {
        var go = s.CreateObject("plank");
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<BoxCollider2D>().size = new Vector2(halfLength * 2, 0.16f);
        return go;
    }

    static GameObject Ball(Scene s, Vector2 at)
    {
        var go = s.CreateObject("ball");
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().radius = 0.3f;
        return go;
    }

    [Theory]
    [InlineData(0.9f, false)]  // a weight on the right tips the plank clockwise, as far as it falls
    [InlineData(-0.9f, false)] // and on the left counter-clockwise
    [InlineData(0.9f, true)]   // with limits it stops at them
    public void A_plank_pinned_at_its_centre_turns_under_a_weight_and_its_pivot_stays_put(float ballX, bool limits)
    {
        using var f = new EngineFixture();
        HingeJoint2D? hinge = null;
        f.scenes.Add("A", s =>
        {
            var plank = Plank(s, new Vector2(0, 1));
            hinge = plank.AddComponent<HingeJoint2D>();
            hinge.useLimits = limits;
            hinge.lowerAngle = -20;
            hinge.upperAngle = 20;
            Ball(s, new Vector2(ballX, 1.6f));
        });
        f.runtime.Start("A");
        f.Frames(limits ? 120 : 40);
        var plank = f.runtime.scene.Find("plank")!;
        float angle = hinge!.jointAngle;
        // The rotation the transform shows is the hinge's own angle: the joint counts from the placed rotation.
        Assert.Equal(plank.transform.rotationZ, angle, 0.01f);
        Assert.True(MathF.Sign(angle) == -MathF.Sign(ballX) && MathF.Abs(angle) > 10, $"turned {angle}°");
        if (limits) Assert.InRange(MathF.Abs(angle), 18f, 22.5f); // the solver allows a couple of degrees of slop at a limit
        Assert.True(Vector2.Distance(new Vector2(plank.transform.position.X, plank.transform.position.Y), new Vector2(0, 1)) < 0.01f,
            $"the pivot moved to {plank.transform.position}");
        Assert.True(Vector2.Distance(hinge.worldAnchor, new Vector2(0, 1)) < 0.01f);
    }

    [Fact]
    public void A_hinge_off_centre_swings_its_body_about_the_anchor_and_a_connected_body_carries_it()
    {
        using var f = new EngineFixture();
        f.scenes.Add("A", s =>
        {
            // A bar hinged at its left end to the world swings down; a second bar hinged to the first's right end follows it.
            var first = Plank(s, new Vector2(1, 2), 1);
            first.AddComponent<HingeJoint2D>().anchor = new Vector2(-1, 0);
            var second = Plank(s, new Vector2(3, 2), 1);
            second.name = "second";
            var h = second.AddComponent<HingeJoint2D>();
            h.anchor = new Vector2(-1, 0);
            h.connectedBody = first.GetComponent<Rigidbody2D>();
        });
        f.runtime.Start("A");
        f.Frames(30);
        var a = f.runtime.scene.Find("plank")!.transform;
        var b = f.runtime.scene.Find("second")!.transform;
        // Each bar's anchor stays where it is held: the first at the world point, the second on the first's end.
        var leftEnd = a.TransformPoint(new Vector3(-1, 0, 0));
        var firstEnd = a.TransformPoint(new Vector3(1, 0, 0));
        var secondStart = b.TransformPoint(new Vector3(-1, 0, 0));
        Assert.True(Vector2.Distance(new(leftEnd.X, leftEnd.Y), new(0, 2)) < 0.02f, $"left end at {leftEnd}");
        Assert.True(Vector2.Distance(new(firstEnd.X, firstEnd.Y), new(secondStart.X, secondStart.Y)) < 0.03f, $"{firstEnd} vs {secondStart}");
        Assert.True(a.position.Y < 1.9f, "the first bar swung down");
    }

    [Fact]
    public void A_removed_hinge_lets_go_and_a_reloaded_scene_makes_its_own_joint()
    {
        using var f = new EngineFixture();
        f.scenes.Add("A", s =>
        {
            Plank(s, new Vector2(0, 1)).AddComponent<HingeJoint2D>();
        });
        f.runtime.Start("A");
        f.Frames(30);
        Assert.InRange(f.runtime.scene.Find("plank")!.transform.position.Y, 0.99f, 1.01f);
        var plank = f.runtime.scene.Find("plank")!;
        f.runtime.scene.Destroy(plank.GetComponent<HingeJoint2D>()!);
        f.Frames(30);
        Assert.True(f.runtime.scene.Find("plank")!.transform.position.Y < 0.5f, "a plank let go falls");
        f.runtime.scenes.LoadScene("A");
        f.Frames(30);
        Assert.InRange(f.runtime.scene.Find("plank")!.transform.position.Y, 0.99f, 1.01f);
    }
}
