using System.Numerics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Inkline.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>
/// A physics body for its object. Type, gravity scale and the simulated flag can change at any time;
/// the body is made lazily and follows the object's transform when code moves it.
/// </summary>
public sealed class Rigidbody2D : Component
{
    RigidbodyType2D type = RigidbodyType2D.Dynamic;
    float gravity = 1f;
    bool simulatedValue = true;
    bool bulletValue;
    bool freezeRotationValue;
    float linearDampingValue;
    float angularDampingValue = 0.05f;
    float massValue;
    Vector2 pendingVelocity;
    float pendingAngular;

    internal PhysicsBody? handle;

    public RigidbodyType2D bodyType
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            if (handle is not null) handle.ApplyType();
        }
    }

    public bool isKinematic
    {
        get => type == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>How strongly world gravity pulls this body; 0 leaves it floating.</summary>
    public float gravityScale
    {
        get => gravity;
        set
        {
            gravity = value;
            handle?.ApplyGravityScale();
        }
    }

    /// <summary>Whether the body takes part in the simulation at all.</summary>
    public bool simulated
    {
        get => simulatedValue;
        set
        {
            simulatedValue = value;
            handle?.ApplyEnabled();
        }
    }

    /// <summary>Continuous collision against everything in every step, so a fast ball passes through neither
    /// a thin stroke nor a thin wall. Other bodies are swept only against walls and movers, and only where
    /// something fast is near.</summary>
    public bool isBullet
    {
        get => bulletValue;
        set { bulletValue = value; if (handle is not null) { handle.bullet = value; handle.body.IsBullet = value; } }
    }

    public bool freezeRotation
    {
        get => freezeRotationValue;
        set { freezeRotationValue = value; if (handle is not null) handle.body.FixedRotation = value; }
    }

    public float drag
    {
        get => linearDampingValue;
        set { linearDampingValue = value; if (handle is not null) handle.body.LinearDamping = value; }
    }

    public float angularDrag
    {
        get => angularDampingValue;
        set { angularDampingValue = value; if (handle is not null) handle.body.AngularDamping = value; }
    }

    /// <summary>0 means the mass follows from the colliders' areas and density.</summary>
    public float mass
    {
        get => handle is null ? massValue : handle.body.Mass;
        set { massValue = value; if (handle is not null && value > 0) handle.body.Mass = value; }
    }

    public Vector2 velocity
    {
        get => handle is null ? pendingVelocity : PhysicsBody.ToNumerics(handle.body.LinearVelocity);
        set
        {
            pendingVelocity = value;
            if (handle is not null) { handle.body.LinearVelocity = PhysicsBody.ToAether(value); if (value != Vector2.Zero) handle.body.Awake = true; }
        }
    }

    public float angularVelocity
    {
        get => handle is null ? pendingAngular : handle.body.AngularVelocity * 180f / MathF.PI;
        set
        {
            pendingAngular = value;
            if (handle is not null) { handle.body.AngularVelocity = value * MathF.PI / 180f; handle.body.Awake = true; }
        }
    }

    public Vector2 position => new(transform.position.X, transform.position.Y);
    public float rotation => transform.rotationZ;
    public bool IsAwake() => handle?.body.Awake ?? true;
    public void WakeUp() { if (handle is not null) handle.body.Awake = true; }
    public void Sleep() { if (handle is not null) handle.body.Awake = false; }

    public void AddForce(Vector2 force)
    {
        Physics2D.EnsureBody(this).body.ApplyForce(PhysicsBody.ToAether(force));
    }

    public void AddImpulse(Vector2 impulse) =>
        Physics2D.EnsureBody(this).body.ApplyLinearImpulse(PhysicsBody.ToAether(impulse));

    /// <summary>Moves a kinematic body to the point over the next physics step, pushing what it meets.</summary>
    public void MovePosition(Vector2 target) => transform.position = new Vector3(target, transform.position.Z);

    public void MoveRotation(float degrees) => transform.rotationZ = degrees;

    internal void ConfigureNew(PhysicsBody handle)
    {
        var body = handle.body;
        handle.bullet = bulletValue;
        body.IsBullet = bulletValue;
        body.FixedRotation = freezeRotationValue;
        body.LinearDamping = linearDampingValue;
        body.AngularDamping = angularDampingValue;
        body.LinearVelocity = PhysicsBody.ToAether(pendingVelocity);
        body.AngularVelocity = pendingAngular * MathF.PI / 180f;
        if (massValue > 0) body.Mass = massValue;
    }

    internal static AetherBodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => AetherBodyType.Kinematic,
        RigidbodyType2D.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };

    public override void OnEnable() => handle?.ApplyEnabled();
    public override void OnDisable() => handle?.ApplyEnabled();
    public override void OnDestroy() => gameObject.scene?.runtime.physics.Forget(gameObject);
}
