using System.Numerics;
using Inkline.Engine;
using Inkline.Game.Art;

namespace Inkline.Game;

/// <summary>
/// A button lying on a floor or ledge: the first ball or falling stroke that touches its cap presses it,
/// and it opens its <see cref="door"/> for good. The cap sinks and its lamp turns from the door's amber to
/// mint, so a player sees what happened and what it was tied to. The object's position is the middle of
/// the button's foot; it builds its own collider and look from <see cref="width"/>.
/// </summary>
public sealed class SwitchButton : Component
{
    public const float Height = 0.12f;
    const float FootHeight = 0.04f;

    /// <summary>Width of the button in world units.</summary>
    public float width = 0.8f;
    /// <summary>The object with the <see cref="Door"/> this button opens.</summary>
    public GameObject? door;
    /// <summary>The cap's colour; give its door the same, so two pairs in one level can be told apart.</summary>
    public Color color = Palette.Accent;

    Transform? cap;
    ShapeRenderer? lamp;

    /// <summary>Whether the button has been pressed (it stays pressed).</summary>
    public bool pressed { get; private set; }

    public override void Awake()
    {
        // Solid only as a low rounded bump under the cap, so a slow ball rolls over it rather than
        // stopping at its side; the cap it pushes down looks pressed by the ball's weight.
        var box = SwitchParts.Box(gameObject, new Vector2(MathF.Max(width - 0.06f, 0.05f), 0.02f));
        box.edgeRadius = 0.03f;
        box.offset = new Vector2(0, 0.04f);
        if (gameObject.scene is not { } scene) return;
        Part(scene, "Button Foot", new Vector2(0, FootHeight / 2), new Vector2(width + 0.12f, FootHeight), Palette.Wall, 4);
        cap = Part(scene, "Button Cap", new Vector2(0, FootHeight + (Height - FootHeight) / 2), new Vector2(width, Height - FootHeight), color, 5).transform;
        lamp = Part(scene, "Button Lamp", new Vector2(0, FootHeight + (Height - FootHeight) / 2), new Vector2(0.1f, 0.06f), Palette.Ink, 6);
    }

    ShapeRenderer Part(Scene scene, string partName, Vector2 at, Vector2 size, Color color, int order) =>
        SwitchParts.Part(scene, transform, partName, at, size, color, order, 0.025f);

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        if (pressed || collision.rigidbody is not { bodyType: RigidbodyType2D.Dynamic }) return;
        Press();
    }

    /// <summary>Presses the button and opens its door; pressing again changes nothing.</summary>
    public void Press()
    {
        if (pressed) return;
        pressed = true;
        if (cap is not null) cap.localPosition = new Vector3(0, FootHeight + (Height - FootHeight) / 2 - 0.04f, 0);
        if (lamp is not null)
        {
            lamp.color = Palette.Mint;
            lamp.transform.localPosition = new Vector3(0, FootHeight + (Height - FootHeight) / 2 - 0.04f, 0);
        }
        door?.GetComponent<Door>()?.Open();
    }
}

/// <summary>
/// A solid bar that stays shut until a <see cref="SwitchButton"/> opens it; then it slides by
/// <see cref="slide"/> over <see cref="time"/> seconds and stays open. Amber bands on its face match the
/// buttons, and its lamp turns mint when it opens. It builds its own body and look from <see cref="size"/>.
/// </summary>
public sealed class Door : Component
{
    /// <summary>Width and height of the bar in world units (before the object's rotation).</summary>
    public Vector2 size = new(0.2f, 1.6f);
    /// <summary>How far the door moves when it opens, in world units.</summary>
    public Vector2 slide = new(0, 1.6f);
    /// <summary>Seconds the slide takes.</summary>
    public float time = 0.6f;
    /// <summary>The bands' colour, the same as its button's cap.</summary>
    public Color color = Palette.Accent;

    Vector3 shut;
    float progress = -1;
    ShapeRenderer? lamp;

    /// <summary>Whether the door has been told to open (it may still be sliding).</summary>
    public bool isOpen => progress >= 0;

    public override void Awake()
    {
        shut = transform.position;
        var body = gameObject.GetComponent<Rigidbody2D>() ?? gameObject.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        SwitchParts.Box(gameObject, size);
        if (gameObject.scene is not { } scene) return;
        Part(scene, "Door Bar", Vector2.Zero, size, Palette.Wall, 4);
        // Bands across the bar in its button's colour, so the pair reads as one thing.
        bool tall = size.Y >= size.X;
        float span = tall ? size.Y : size.X, across = tall ? size.X : size.Y;
        int bands = Math.Max(1, (int)MathF.Floor(span / 0.4f));
        for (int i = 0; i < bands; i++)
        {
            float at = -span / 2 + (i + 0.5f) * span / bands;
            var band = tall ? new Vector2(across * 0.7f, 0.1f) : new Vector2(0.1f, across * 0.7f);
            Part(scene, "Door Band", tall ? new Vector2(0, at) : new Vector2(at, 0), band, color, 5);
        }
        lamp = Part(scene, "Door Lamp", Vector2.Zero, new Vector2(MathF.Min(across * 0.55f, 0.12f)), Palette.Ink, 6);
        lamp.shape = ShapeKind.Circle;
    }

    ShapeRenderer Part(Scene scene, string partName, Vector2 at, Vector2 partSize, Color color, int order) =>
        SwitchParts.Part(scene, transform, partName, at, partSize, color, order, 0.02f);

    /// <summary>Starts the door sliding open; opening an open door changes nothing.</summary>
    public void Open()
    {
        if (progress >= 0) return;
        progress = 0;
        if (lamp is not null) lamp.color = Palette.Mint;
    }

    public override void FixedUpdate()
    {
        if (progress is < 0 or >= 1) return;
        progress = time <= 0 ? 1 : MathF.Min(1, progress + Time.fixedDeltaTime / time);
        // Eased out: quick to start, settling into place.
        float t = 1 - (1 - progress) * (1 - progress);
        transform.position = shut + new Vector3(slide * t, 0);
    }
}

/// <summary>The collider and the inked, rounded parts that a button and its door are both built from.</summary>
static class SwitchParts
{
    /// <summary>The object's box collider (added if it has none), sized and with the floor's grip.</summary>
    public static BoxCollider2D Box(GameObject owner, Vector2 size)
    {
        var box = owner.GetComponent<BoxCollider2D>() ?? owner.AddComponent<BoxCollider2D>();
        box.size = size;
        box.friction = 0.6f;
        return box;
    }

    /// <summary>A rounded, ink-outlined child part of the look, placed at <paramref name="at"/> under its owner.</summary>
    public static ShapeRenderer Part(Scene scene, Transform owner, string partName, Vector2 at, Vector2 size, Color color, int order, float outline)
    {
        var go = scene.CreateObject(partName, owner);
        go.transform.localPosition = new Vector3(at, 0);
        var s = go.AddComponent<ShapeRenderer>();
        s.shape = ShapeKind.RoundedBox;
        s.size = size;
        s.cornerRadius = MathF.Min(size.X, size.Y) / 2;
        s.color = color;
        s.outlineColor = Palette.Ink;
        s.outlineWidth = outline;
        s.sortingOrder = order;
        return s;
    }
}
