using System.Numerics;

namespace Inkline.Engine;

/// <summary>
/// Pins its object's body to a point, about which it may turn freely or within limits: a see-saw's plank
/// on its pivot, a swinging gate. Pinned to the world unless <see cref="connectedBody"/> is set. The body
/// must be dynamic to turn; the joint is made at the first physics step after the object is enabled, from
/// where both bodies stand then, so its angle counts from the rotation the object was placed with.
/// </summary>
public sealed class HingeJoint2D : Component
{
    /// <summary>The other body of the hinge; none pins this one to the world.</summary>
    public Rigidbody2D? connectedBody;
    /// <summary>The hinge point on this object, in its local units (its centre by default).</summary>
    public Vector2 anchor;
    public bool useLimits;
    /// <summary>How far the body may turn each way from where it started, in degrees (counter-clockwise positive).</summary>
    public float lowerAngle, upperAngle;
    public bool useMotor;
    /// <summary>The motor's speed in degrees per second and the most torque it may use to hold it.</summary>
    public float motorSpeed, maxMotorTorque;

    internal nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint? joint;

    /// <summary>How far the body has turned about the hinge since the joint was made, in degrees.</summary>
    public float jointAngle => joint is null ? 0 : joint.JointAngle * 180f / MathF.PI;

    /// <summary>The hinge point in world units, where the joint holds it.</summary>
    public Vector2 worldAnchor
    {
        get
        {
            if (joint is not null) return PhysicsBody.ToNumerics(joint.WorldAnchorB);
            var p = transform.TransformPoint(new Vector3(anchor, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    Physics2D? physics => gameObject.scene?.runtime.physics;

    public override void Awake() => physics?.AddJoint(this);
    public override void OnEnable() => physics?.AddJoint(this);
    public override void OnDisable() => physics?.RemoveJoint(this);
    public override void OnDestroy() => physics?.RemoveJoint(this);
}
