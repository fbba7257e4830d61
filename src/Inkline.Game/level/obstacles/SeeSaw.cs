using System.Numerics;
using Inkline.Engine;
using Inkline.Game.Art;

namespace Inkline.Game;

/// <summary>
/// A plank hinged at its centre on a stand: a ball or a stroke resting on one side tips it that way, as far
/// as <see cref="maxTilt"/>. Placed with its length alone, it builds its own body, collider, look and hinge,
/// so a level needs one object for it. The stand is a separate object at the hinge, so it does not turn.
/// </summary>
public sealed class SeeSaw : Component
{
    /// <summary>Length of the plank in world units.</summary>
    public float length = 2.4f;
    public float thickness = 0.16f;
    /// <summary>How far the plank may turn each way from level, in degrees; it may be placed tipped within them.</summary>
    public float maxTilt = 28;
    /// <summary>Grams of the plank per unit of area; a light plank tips under a ball, a heavy one barely.</summary>
    public float density = 1;
    /// <summary>Damps the plank's swing so it comes to rest instead of rocking for ever.</summary>
    public float damping = 1.2f;
    /// <summary>Where along the plank the hinge is, from its middle (positive toward its right end when level):
    /// off the middle, the longer arm is the heavier and a ball there outweighs one on the short arm.</summary>
    public float pivot;

    public override void Awake()
    {
        var body = gameObject.GetComponent<Rigidbody2D>() ?? gameObject.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Dynamic;
        body.angularDrag = damping;
        var box = gameObject.GetComponent<BoxCollider2D>() ?? gameObject.AddComponent<BoxCollider2D>();
        box.size = new Vector2(length, thickness);
        box.friction = 0.7f;
        box.density = density;
        if (gameObject.GetComponent<ShapeRenderer>() is null)
        {
            var look = gameObject.AddComponent<ShapeRenderer>();
            look.shape = ShapeKind.RoundedBox;
            look.size = new Vector2(length, thickness);
            look.cornerRadius = thickness / 2;
            look.color = Palette.Plank;
            look.outlineColor = Palette.Ink;
            look.outlineWidth = 0.025f;
            look.sortingOrder = 3;
        }
        var hinge = gameObject.GetComponent<HingeJoint2D>() ?? gameObject.AddComponent<HingeJoint2D>();
        hinge.anchor = new Vector2(pivot, 0);
        // The limits are about the level: a plank placed tipped (its rotation) starts there and may swing to the other side.
        float placed = transform.rotationZ;
        hinge.useLimits = maxTilt > 0;
        hinge.lowerAngle = -maxTilt - placed;
        hinge.upperAngle = maxTilt - placed;

        if (gameObject.scene is { } scene)
        {
            var stand = scene.CreateObject(name + " Stand");
            var p = transform.TransformPoint(new Vector3(pivot, 0, 0));
            // The wedge's apex (the bolt) sits on the hinge; the wedge stands below it and never turns.
            stand.transform.position = new Vector3(p.X, p.Y - PropArt.PivotHeight / 2 + 0.04f, p.Z);
            var r = stand.AddComponent<SpriteRenderer>();
            r.sprite = Resources.Load<Sprite>(ResourcePaths.Pivot);
            r.sortingOrder = 4;
        }
    }

    /// <summary>How far the plank is tipped from level, in degrees (counter-clockwise positive).</summary>
    public float tilt => transform.rotationZ;
}
