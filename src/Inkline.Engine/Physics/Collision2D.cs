using System.Numerics;

namespace Inkline.Engine;

/// <summary>What a component learns about a contact that began: the other side and how fast they met.</summary>
public sealed class Collision2D
{
    internal Collision2D(GameObject other, Collider2D? collider, Collider2D? otherCollider, Vector2 relativeVelocity)
    {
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
}
