using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkline.Engine;

/// <summary>Hinges: made at the first step after their object is enabled, when both bodies exist.</summary>
public sealed partial class Physics2D
{
    readonly HashSet<HingeJoint2D> pendingJoints = [];
    readonly HashSet<HingeJoint2D> joints = [];
    Body? ground;

    internal void AddJoint(HingeJoint2D hinge)
    {
        if (hinge.joint is null) pendingJoints.Add(hinge);
    }

    internal void RemoveJoint(HingeJoint2D hinge)
    {
        pendingJoints.Remove(hinge);
        if (!joints.Remove(hinge) || hinge.joint is not { } j) return;
        hinge.joint = null;
        if (locked) Defer(() => Drop(j));
        else Drop(j);
    }

    void Drop(Joint j)
    {
        // Removing a body removes its joints with it; only a joint still in the world is taken out.
        if (j.World == world) world.Remove(j);
    }

    void ResetJoints()
    {
        foreach (var h in joints) h.joint = null;
        // A scene load replaces the world: hinges of the old scene are gone with it, and the new scene's enable themselves.
        pendingJoints.RemoveWhere(h => h.gameObject.destroyed);
        joints.Clear();
        ground = null;
    }

    void MakePendingJoints()
    {
        if (pendingJoints.Count == 0) return;
        foreach (var hinge in pendingJoints.ToList())
        {
            var go = hinge.gameObject;
            if (go.destroyed || !hinge.isActiveAndEnabled) { pendingJoints.Remove(hinge); continue; }
            var a = hinge.connectedBody is { } other && !other.gameObject.destroyed ? EnsureBody(other).body : Ground();
            var b = EnsureBody(go).body;
            var anchor = hinge.worldAnchor;
            var joint = new RevoluteJoint(a, b, new AVec(anchor.X, anchor.Y), useWorldCoordinates: true)
            {
                LimitEnabled = hinge.useLimits,
                MotorEnabled = hinge.useMotor,
                MotorSpeed = hinge.motorSpeed * MathF.PI / 180f,
                MaxMotorTorque = hinge.maxMotorTorque,
            };
            if (hinge.useLimits)
                joint.SetLimits(MathF.Min(hinge.lowerAngle, hinge.upperAngle) * MathF.PI / 180f, MathF.Max(hinge.lowerAngle, hinge.upperAngle) * MathF.PI / 180f);
            world.Add(joint);
            b.Awake = true;
            hinge.joint = joint;
            joints.Add(hinge);
            pendingJoints.Remove(hinge);
        }
    }

    Body Ground() => ground ??= world.CreateBody(AVec.Zero, 0, BodyType.Static);
}
