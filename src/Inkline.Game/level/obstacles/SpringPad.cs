using System.Numerics;
using Inkline.Engine;
using Inkline.Game.Art;

namespace Inkline.Game;

/// <summary>
/// A spring under a plate: whatever lands on the plate is thrown off it along the pad's up direction at
/// <see cref="power"/> units per second, keeping its speed along the plate. The object's position is the
/// middle of the pad's foot; it builds its own collider and look from <see cref="width"/>, and the coil
/// squeezes and springs back on every launch so the player sees what threw the ball.
/// </summary>
public sealed class SpringPad : Component
{
    public const float Height = 0.5f;
    const float FootHeight = 0.1f, PlateHeight = 0.12f, SquashTime = 0.3f;

    /// <summary>Width of the pad in world units.</summary>
    public float width = 1;
    /// <summary>Launch speed in world units per second.</summary>
    public float power = 9;

    Transform? plate, coil;
    float squash;
    int launches;

    /// <summary>How many bodies this pad has thrown.</summary>
    public int launchCount => launches;

    public override void Awake()
    {
        var box = gameObject.GetComponent<BoxCollider2D>() ?? gameObject.AddComponent<BoxCollider2D>();
        box.size = new Vector2(width, Height);
        box.offset = new Vector2(0, Height / 2);
        box.friction = 0.6f;
        if (gameObject.scene is not { } scene) return;
        Part(scene, "Spring Foot", FootHeight / 2, new Vector2(width, FootHeight), Palette.Wall, 4);
        coil = scene.CreateObject("Spring Coil", transform).transform;
        var r = coil.gameObject.AddComponent<SpriteRenderer>();
        r.sprite = Resources.Load<Sprite>(ResourcePaths.SpringCoil);
        r.sortingOrder = 3;
        plate = Part(scene, "Spring Plate", Height - PlateHeight / 2, new Vector2(width, PlateHeight), Palette.Accent, 5);
        Pose(0);
    }

    Transform Part(Scene scene, string partName, float y, Vector2 size, Color color, int order)
    {
        var go = scene.CreateObject(partName, transform);
        go.transform.localPosition = new Vector3(0, y, 0);
        var s = go.AddComponent<ShapeRenderer>();
        s.shape = ShapeKind.RoundedBox;
        s.size = size;
        s.cornerRadius = size.Y / 2;
        s.color = color;
        s.outlineColor = Palette.Ink;
        s.outlineWidth = 0.025f;
        s.sortingOrder = order;
        return go.transform;
    }

    /// <summary>Lays the plate and the coil out for a squeeze from 0 (at rest) to 1 (fully pressed).</summary>
    void Pose(float amount)
    {
        if (plate is null || coil is null) return;
        float drop = amount * 0.16f;
        plate.localPosition = new Vector3(0, Height - PlateHeight / 2 - drop, 0);
        float span = Height - FootHeight - PlateHeight - drop;
        var sprite = coil.gameObject.GetComponent<SpriteRenderer>()?.sprite;
        var art = sprite?.worldSize ?? new Vector2(1, 0.5f);
        coil.localPosition = new Vector3(0, FootHeight + span / 2, 0);
        coil.localScale = new Vector3(width * 0.8f / art.X, span / art.Y, 1);
    }

    public override void Update()
    {
        if (squash <= 0) return;
        squash = MathF.Max(0, squash - Time.deltaTime);
        // Pressed at once, then springs back: the squeeze eases out over the last part.
        float t = squash / SquashTime;
        Pose(t * t);
    }

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.rigidbody is not { bodyType: RigidbodyType2D.Dynamic } body) return;
        var (sin, cos) = MathF.SinCos(transform.rotationZ * MathF.PI / 180f);
        var up = new Vector2(-sin, cos);
        // Only what comes down on the plate is thrown; a ball or a stroke brushing the pad's side is not.
        // Judged by where they touched: a stroke's own position says nothing about where it lies.
        var p = transform.position;
        var offset = collision.point - new Vector2(p.X, p.Y);
        if (Vector2.Dot(offset, up) < Height * 0.75f) return;
        var v = body.velocity;
        body.velocity = v - Vector2.Dot(v, up) * up + up * power;
        launches++;
        squash = SquashTime;
        Pose(1);
    }
}
