using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// A belt: a still, solid bar whose surface runs along its own x axis, carrying a ball or a stroke that
/// rests on it. Chevrons on its face travel the way it runs, so the direction can be read at a glance,
/// also in a still picture. The bar is made from <see cref="length"/> alone; a scene gives only that,
/// the speed and where it stands (turned belts run along their slope).
/// </summary>
public sealed class Conveyor : Component
{
    /// <summary>Length of the belt, roller to roller, in world units.</summary>
    public float length = 2;
    public float thickness = 0.28f;
    /// <summary>Units per second along the belt's x axis; negative runs the other way.</summary>
    public float speed = 1.5f;
    /// <summary>A grippy belt: what touches it is dragged along quickly.</summary>
    public float friction = 1f;

    const float ChevronSpacing = 0.36f;
    static readonly Color Belt = Palette.Wall;
    static readonly Color Roller = Palette.Steel;
    static readonly Color Hub = Palette.SteelDark;
    static readonly Color Chevron = Palette.Accent;

    readonly List<Transform> chevrons = [];
    float phase;
    float span;

    public override void Awake()
    {
        float r = thickness / 2;
        // The collider is rounded like the belt looks: a ball meets the roller's curve, not a corner.
        var box = GetComponent<BoxCollider2D>() ?? gameObject.AddComponent<BoxCollider2D>();
        box.size = new Vector2(MathF.Max(length - r, 0.05f), r);
        box.edgeRadius = r / 2;
        box.friction = friction;
        var surface = GetComponent<SurfaceEffector2D>() ?? gameObject.AddComponent<SurfaceEffector2D>();
        surface.speed = speed;
        BuildLook(r);
    }

    void BuildLook(float r)
    {
        var scene = gameObject.scene!;
        Shape(scene, "Belt", Vector2.Zero, new Vector2(length, thickness), ShapeKind.Capsule, Belt, 8);
        foreach (float x in new[] { -length / 2 + r, length / 2 - r })
        {
            Shape(scene, "Roller", new Vector2(x, 0), new Vector2(thickness * 0.78f), ShapeKind.Circle, Roller, 9);
            Shape(scene, "Hub", new Vector2(x, 0), new Vector2(thickness * 0.26f), ShapeKind.Circle, Hub, 10);
        }
        // Chevrons run between the rollers; they shrink away as they reach either end.
        span = MathF.Max(length - 2 * thickness, 0.01f);
        int count = Math.Max(1, (int)MathF.Floor(span / ChevronSpacing));
        span = count * ChevronSpacing;
        float sign = speed < 0 ? -1 : 1;
        float arm = thickness * 0.42f;
        for (int i = 0; i < count; i++)
        {
            var c = scene.CreateObject("Chevron", transform);
            c.transform.localPosition = Vector3.Zero;
            foreach (float turn in new[] { -45f, 45f })
            {
                var piece = scene.CreateObject("Chevron Arm", c.transform);
                // Arms meet at the chevron's tip, which points the way the belt runs.
                float a = turn * MathF.PI / 180f;
                var mid = new Vector2(-MathF.Cos(a), -MathF.Sin(a)) * (arm / 2);
                piece.transform.localPosition = new Vector3(mid.X * sign, mid.Y, 0);
                piece.transform.localRotationZ = sign > 0 ? turn : -turn;
                var sr = piece.AddComponent<ShapeRenderer>();
                sr.shape = ShapeKind.Capsule;
                sr.size = new Vector2(arm + 0.05f, 0.05f);
                sr.color = Chevron;
                sr.sortingOrder = 9;
            }
            chevrons.Add(c.transform);
        }
        PlaceChevrons();
    }

    GameObject Shape(Scene scene, string objectName, Vector2 at, Vector2 size, ShapeKind kind, Color color, int order)
    {
        var go = scene.CreateObject(objectName, transform);
        go.transform.localPosition = new Vector3(at, 0);
        var sr = go.AddComponent<ShapeRenderer>();
        sr.shape = kind;
        sr.size = size;
        sr.color = color;
        sr.sortingOrder = order;
        return go;
    }

    public override void Update()
    {
        phase = (phase + speed * Time.deltaTime) % span;
        if (phase < 0) phase += span;
        PlaceChevrons();
    }

    void PlaceChevrons()
    {
        float start = -span / 2;
        for (int i = 0; i < chevrons.Count; i++)
        {
            float u = (i * ChevronSpacing + phase) % span;
            // Full size in the middle, nothing at the rollers, so a chevron wraps round unseen.
            float s = Math.Clamp(MathF.Min(u, span - u) / (ChevronSpacing * 0.6f), 0, 1);
            chevrons[i].localPosition = new Vector3(start + u, 0, 0);
            chevrons[i].localScale = new Vector3(s, s, 1);
        }
    }
}
