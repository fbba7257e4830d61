using nkast.Aether.Physics2D.Dynamics;

namespace Inkline.Engine;

/// <summary>
/// A step in which a body may move far into another is taken in parts. Nothing sweeps one unswept body
/// against another (only bullets, the balls, are swept against bodies that move), so a stroke falling at
/// 8 units a second moved 0.16 a step and could sink past the middle of a 0.12-wide piece it met. Caught
/// so, two strokes were pushed both ways at once: they stayed in each other, trembling, and a heap holding
/// such a pair never came to rest (nor did a heap of boxes and balls dropped onto each other, until their
/// overlaps had been pushed out over many seconds). In parts, no unswept body moves further towards
/// another than <see cref="PartReach"/> at a time. A fast body alone, or swept, or meeting only walls
/// (which sweep it), keeps whole steps.
/// </summary>
public sealed partial class Physics2D
{
    /// <summary>How far an unswept body may move towards another in one part of a step: less than a stroke
    /// piece's width (0.12), so no piece passes the middle of the one it meets.</summary>
    internal const float PartReach = 0.1f;
    /// <summary>A step is taken in at most this many parts; faster bodies move further in each.</summary>
    internal const int MaxStepParts = 4;

    int StepParts(float dt)
    {
        // Two bodies close in on each other by at most the sum of their fastest points' speeds, so only a
        // body at least half as fast as that reach allows has its contacts (boxes that meet) looked at.
        float farthest = 0;
        foreach (var b in bodies.Values)
        {
            var body = b.body;
            if (!Unswept(body) || !body.Awake || 2 * Speed(body, b.extent) * dt <= PartReach) continue;
            for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            {
                var other = edge.Other;
                if (!Unswept(other) || edge.Contact.FixtureA.IsSensor || edge.Contact.FixtureB.IsSensor) continue;
                // A bound on how far a point of one moves towards the other.
                float reach = (body.LinearVelocity - other.LinearVelocity).Length()
                    + MathF.Abs(body.AngularVelocity) * b.extent + MathF.Abs(other.AngularVelocity) * ExtentOf(other);
                farthest = MathF.Max(farthest, reach * dt);
            }
        }
        return farthest > PartReach ? Math.Min(MaxStepParts, (int)MathF.Ceiling(farthest / PartReach)) : 1;
    }

    /// <summary>How fast a body's farthest point may move: its centre's speed and its turn at its reach.</summary>
    static float Speed(Body body, float extent) => body.LinearVelocity.Length() + MathF.Abs(body.AngularVelocity) * extent;

    static bool Unswept(Body body) => body.BodyType == BodyType.Dynamic && !body.IsBullet && body.Enabled;

    static float ExtentOf(Body body) => body.Tag is PhysicsBody b ? b.extent : 0f;
}
