using System.Numerics;

namespace Inkline.Engine;

/// <summary>What a component learns about a contact that began: the other side, where and how fast they met.</summary>
public sealed class Collision2D
{
    internal Collision2D(GameObject other, Collider2D? collider, Collider2D? otherCollider, Vector2 relativeVelocity, Vector2 point)
    {
        this.point = point;
        gameObject = other;
        this.collider = collider;
        this.otherCollider = otherCollider;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other object.</summary>
    public GameObject gameObject { get; }
    public Transform transform => gameObject.transform;
    /// <summary>The other object's collider.</summary>
    public Collider2D? collider { get; }
    /// <summary>This object's collider.</summary>
    public Collider2D? otherCollider { get; }
    public Rigidbody2D? rigidbody => gameObject.GetComponent<Rigidbody2D>();
    public Vector2 relativeVelocity { get; }
    /// <summary>Where the two first touched, in world units (the middle of the contact when it began).</summary>
    public Vector2 point { get; }
}
