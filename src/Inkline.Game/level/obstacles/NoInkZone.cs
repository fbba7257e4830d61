using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// An area where ink does not flow: hatched red on the paper. A stroke that reaches its edge ends there,
/// as if the finger had lifted, and no stroke begins inside it; moving the held finger out again starts
/// a new stroke. Balls, strokes and props pass through it freely: it stops only the pencil. It may be
/// moved or turned (by a mover); the test follows its transform.
/// </summary>
public sealed class NoInkZone : Component
{
    /// <summary>Width and height of the zone in world units.</summary>
    public Vector2 size = new(1.5f, 1);

    const float HatchSpacing = 0.22f;
    const float HatchWidth = 0.035f;
    static readonly Color Fill = Palette.Danger with { a = 0.09f };
    static readonly Color Hatch = Palette.Danger with { a = 0.5f };
    static readonly Color Edge = Palette.Danger with { a = 0.85f };

    public override void Awake() => BuildLook();

    /// <summary>
    /// Whether ink drawn from <paramref name="from"/> to <paramref name="to"/> would touch the zone, the
    /// zone grown by <paramref name="margin"/> (half the stroke's width) on every side.
    /// </summary>
    public bool Blocks(Vector2 from, Vector2 to, float margin)
    {
        var a = Local(from);
        var b = Local(to);
        var half = size / 2 + new Vector2(margin);
        // Liang–Barsky: clip the segment against the box; any part left inside means it touches.
        float t0 = 0, t1 = 1;
        var d = b - a;
        return Clip(-d.X, a.X + half.X) && Clip(d.X, half.X - a.X)
            && Clip(-d.Y, a.Y + half.Y) && Clip(d.Y, half.Y - a.Y);

        bool Clip(float p, float q)
        {
            if (p == 0) return q >= 0;
            float r = q / p;
            if (p < 0) { if (r > t1) return false; if (r > t0) t0 = r; }
            else { if (r < t0) return false; if (r < t1) t1 = r; }
            return true;
        }
    }

    Vector2 Local(Vector2 world)
    {
        var p = transform.position;
        float a = -transform.rotationZ * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        var v = world - new Vector2(p.X, p.Y);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>Whether any zone of the scene stops ink along that segment.</summary>
    public static bool AnyBlocks(Scene scene, Vector2 from, Vector2 to, float margin)
    {
        foreach (var zone in scene.FindObjectsOfType<NoInkZone>())
            if (zone.enabled && zone.Blocks(from, to, margin)) return true;
        return false;
    }

    void BuildLook()
    {
        var scene = gameObject.scene!;
        var back = Part(scene, "Zone", Vector2.Zero, 0);
        var fill = back.AddComponent<ShapeRenderer>();
        fill.shape = ShapeKind.RoundedBox;
        fill.size = size;
        fill.cornerRadius = 0.08f;
        fill.color = Fill;
        fill.outlineColor = Edge;
        fill.outlineWidth = 0.035f;
        fill.sortingOrder = 1;

        // Diagonal hatching, each line cut to the box and kept clear of its edge.
        var inner = size / 2 - new Vector2(0.07f);
        if (inner.X <= 0 || inner.Y <= 0) return;
        var dir = Vector2.Normalize(new Vector2(1, 1));
        var across = new Vector2(-dir.Y, dir.X);
        float reach = (inner.X + inner.Y) * MathF.Sqrt(0.5f);
        for (float c = -reach + HatchSpacing / 2; c < reach; c += HatchSpacing)
        {
            if (ClipLine(across * c, dir, inner) is not var (p0, p1)) continue;
            float len = Vector2.Distance(p0, p1);
            if (len < 0.06f) continue;
            var line = Part(scene, "Hatch", (p0 + p1) / 2, 45);
            var sr = line.AddComponent<ShapeRenderer>();
            sr.shape = ShapeKind.Capsule;
            sr.size = new Vector2(len, HatchWidth);
            sr.color = Hatch;
            sr.sortingOrder = 2;
        }
    }

    /// <summary>The part of the line through <paramref name="p"/> along <paramref name="d"/> inside the box of half size <paramref name="h"/>.</summary>
    static (Vector2, Vector2)? ClipLine(Vector2 p, Vector2 d, Vector2 h)
    {
        float lo = float.MinValue, hi = float.MaxValue;
        for (int axis = 0; axis < 2; axis++)
        {
            float pa = axis == 0 ? p.X : p.Y, da = axis == 0 ? d.X : d.Y, ha = axis == 0 ? h.X : h.Y;
            float t0 = (-ha - pa) / da, t1 = (ha - pa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            lo = MathF.Max(lo, t0);
            hi = MathF.Min(hi, t1);
        }
        return hi > lo ? (p + d * lo, p + d * hi) : null;
    }

    GameObject Part(Scene scene, string partName, Vector2 at, float rotation)
    {
        var go = scene.CreateObject(partName, transform);
        go.transform.localPosition = new Vector3(at, 0);
        go.transform.localRotationZ = rotation;
        return go;
    }
}
