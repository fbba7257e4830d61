using System.Numerics;

namespace Inkline.Engine;

/// <summary>
/// Something drawn in the world. <see cref="isVisible"/> says whether its bounds met the main camera's
/// view at the end of the last frame; the runtime computes it in every host, window or not.
/// </summary>
public abstract class Renderer : Component
{
    public int sortingOrder { get; set; }
    public bool isVisible { get; internal set; }

    /// <summary>World-space bounds, or null when there is nothing to draw.</summary>
    /// <remarks>Asked for every renderer every frame (visibility, culling) while nearly all of them stand
    /// still: renderers whose bounds follow only their transform and their own shape keep them until either
    /// changes.</remarks>
    public (Vector2 min, Vector2 max)? WorldBounds()
    {
        if (ShapeVersion() is not { } shape) return ComputeWorldBounds();
        int moved = transform.valuesVersion;
        if (!boundsKept || moved != keptTransformVersion || shape != keptShapeVersion)
        {
            keptBounds = ComputeWorldBounds();
            keptTransformVersion = moved;
            keptShapeVersion = shape;
            boundsKept = true;
        }
        return keptBounds;
    }

    bool boundsKept;
    int keptTransformVersion, keptShapeVersion;
    (Vector2 min, Vector2 max)? keptBounds;

    /// <summary>Whether the world bounds meet <paramref name="view"/>, as <see cref="WorldBounds"/> would
    /// tell. A box drawn about its object (a sprite, a shape) lies, however it is turned, in a square about
    /// the object's place as wide as its farthest corner: when that square is well inside the view or
    /// well outside it, the box's corners are not needed, so a picture pulsing or moving inside the view
    /// costs the end of a frame its place and scale alone. A box that holds its own place (a centred
    /// picture) meets the view whenever that place is well inside it, so one reaching past an edge of the
    /// view is told as cheaply.</summary>
    internal bool MeetsView((Vector2 min, Vector2 max) view)
    {
        var shape = ShapeVersion();
        bool kept = boundsKept && transform.valuesVersion == keptTransformVersion && shape == keptShapeVersion;
        if (!kept && shape is { } version && Reach(version) is { } reach)
        {
            if (reach < 0) return false;
            transform.WorldPose(out float px, out float py, out float sx, out float sy, out float turn);
            // Corners turned by a NaN or infinite angle are NaN, and such bounds meet nothing.
            if (float.IsFinite(turn))
            {
                float r = reach * MathF.Max(MathF.Abs(sx), MathF.Abs(sy));
                // Far wider than the rounding in the corners' sums; NaN or infinite values fail every test.
                float margin = 1e-4f * (r + MathF.Abs(px) + MathF.Abs(py)) + 1e-5f;
                float left = px - r - margin, right = px + r + margin, bottom = py - r - margin, top = py + r + margin;
                if (left >= view.min.X && right <= view.max.X && bottom >= view.min.Y && top <= view.max.Y) return true;
                if (left > view.max.X || right < view.min.X || bottom > view.max.Y || top < view.min.Y) return false;
                if (keptHoldsPlace && px - margin >= view.min.X && px + margin <= view.max.X
                    && py - margin >= view.min.Y && py + margin <= view.max.Y) return true;
            }
        }
        return WorldBounds() is { } b && Overlaps(b, view);
    }

    // The farthest corner of the local box from the object's place, for the shape version it was worked
    // out for: -1 when nothing is drawn, null for renderers that are not a box. And whether the box holds
    // the place itself.
    float? keptReach;
    bool keptHoldsPlace;
    int reachForShape;
    bool reachKept;

    float? Reach(int shape)
    {
        if (reachKept && reachForShape == shape) return keptReach;
        bool? box = LocalBox(out var lo, out var hi);
        keptReach = box switch
        {
            true => MathF.Sqrt(MathF.Max(lo.X * lo.X, hi.X * hi.X) + MathF.Max(lo.Y * lo.Y, hi.Y * hi.Y)),
            false => -1,
            null => null,
        };
        keptHoldsPlace = box == true && lo.X <= 0 && hi.X >= 0 && lo.Y <= 0 && hi.Y >= 0;
        reachForShape = shape;
        reachKept = true;
        return keptReach;
    }

    static bool Overlaps((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X <= b.max.X && a.max.X >= b.min.X && a.min.Y <= b.max.Y && a.max.Y >= b.min.Y;

    /// <summary>For renderers drawn as <see cref="TransformedBox"/> of a box in local units: true with the
    /// box, false when nothing is drawn (no bounds); null for the others.</summary>
    private protected virtual bool? LocalBox(out Vector2 lo, out Vector2 hi)
    {
        lo = hi = default;
        return null;
    }

    protected abstract (Vector2 min, Vector2 max)? ComputeWorldBounds();

    /// <summary>The bounds worked out now, past anything kept: for checking what is kept.</summary>
    internal (Vector2 min, Vector2 max)? FreshWorldBounds() => ComputeWorldBounds();

    /// <summary>Trails and particles move on by themselves at the end of every frame; the rest need not be asked.</summary>
    internal bool advancesAtEndOfFrame { get; private protected init; }
    internal virtual void AdvanceAtEndOfFrame(double now, float deltaTime, Vector2 gravity) { }

    /// <summary>Whether the bounds change only with the transform and with the own shape, which tells the
    /// scene when it changes (<see cref="ShapeChanged"/>): such renderers are not looked at in frames where
    /// neither changed. The others are looked at every frame.</summary>
    internal bool boundsTracked { get; private protected init; }

    int ownShapeVersion;

    /// <summary>For renderers with <see cref="boundsTracked"/>: the shape changed, so the kept bounds go
    /// and the end of the frame looks again.</summary>
    private protected void ShapeChanged()
    {
        ownShapeVersion++;
        if (gameObjectOrNull is { } go) go.transform.QueueBoundsCheck();
    }

    /// <summary>A number that changes whenever the bounds would change with the transform held still, or
    /// null for renderers whose bounds are worked out every time.</summary>
    protected virtual int? ShapeVersion() => boundsTracked ? ownShapeVersion : null;

    protected (Vector2 min, Vector2 max) TransformedBox(Vector2 localMin, Vector2 localMax)
    {
        // The transform once for all four corners, in plain numbers (as its position, scale and turn would give).
        transform.WorldPose(out float px, out float py, out float sx, out float sy, out float turn);
        var (sin, cos) = Transform.Turn(turn);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Corner(localMin.X, localMin.Y);
        Corner(localMax.X, localMin.Y);
        Corner(localMax.X, localMax.Y);
        Corner(localMin.X, localMax.Y);
        return (min, max);

        void Corner(float cx, float cy)
        {
            float x = cx * sx, y = cy * sy;
            var w = new Vector2(px + x * cos - y * sin, py + x * sin + y * cos);
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }
    }
}

public sealed class SpriteRenderer : Renderer
{
    Sprite? spriteValue;
    public Sprite? sprite { get => spriteValue; set { spriteValue = value; ShapeChanged(); } }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    public SpriteRenderer() => boundsTracked = true;

    protected override (Vector2 min, Vector2 max)? ComputeWorldBounds() =>
        LocalBox(out var lo, out var hi) == true ? TransformedBox(lo, hi) : null;

    private protected override bool? LocalBox(out Vector2 lo, out Vector2 hi)
    {
        if (sprite is not { } s)
        {
            lo = hi = default;
            return false;
        }
        var size = s.worldSize;
        lo = -s.pivot * size;
        hi = lo + size;
        return true;
    }
}

public enum ShapeKind { Box, RoundedBox, Circle, Ring, Capsule }

/// <summary>A flat vector shape (walls, platforms, markers), drawn crisp at any size.</summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind shape { get; set; } = ShapeKind.Box;
    /// <summary>Width and height in local units; for circles the diameter is the smaller side.</summary>
    public Vector2 size { get => sizeValue; set { sizeValue = value; ShapeChanged(); } }
    Vector2 sizeValue = Vector2.One;
    public Color color { get; set; } = Color.white;
    public float cornerRadius { get; set; } = 0.1f;
    public Color outlineColor { get; set; } = Color.clear;
    public float outlineWidth { get; set; }
    /// <summary>Optional texture stretched over the shape.</summary>
    public Sprite? sprite { get; set; }

    public ShapeRenderer() => boundsTracked = true;

    protected override (Vector2 min, Vector2 max)? ComputeWorldBounds() => TransformedBox(-size / 2, size / 2);

    private protected override bool? LocalBox(out Vector2 lo, out Vector2 hi)
    {
        lo = -size / 2;
        hi = size / 2;
        return true;
    }
}

public sealed class MeshFilter : Component
{
    public Mesh? mesh { get; set; }
}

/// <summary>Draws its object's <see cref="MeshFilter"/> mesh tinted by the material colour.</summary>
public sealed class MeshRenderer : Renderer
{
    public Material? material { get; set; }
    public Material? sharedMaterial { get => material; set => material = value; }

    // What the kept bounds were worked out from: the mesh, its vertices and its version.
    Mesh? seenMesh;
    Vector2[]? seenVertices;
    int seenMeshVersion, shapeVersion;

    protected override int? ShapeVersion()
    {
        var mesh = GetComponent<MeshFilter>()?.mesh;
        if (mesh != seenMesh || mesh?.vertices != seenVertices || (mesh?.version ?? 0) != seenMeshVersion)
        {
            seenMesh = mesh;
            seenVertices = mesh?.vertices;
            seenMeshVersion = mesh?.version ?? 0;
            shapeVersion++;
        }
        return shapeVersion;
    }

    protected override (Vector2 min, Vector2 max)? ComputeWorldBounds()
    {
        var mesh = GetComponent<MeshFilter>()?.mesh;
        if (mesh is null || mesh.vertices.Length == 0) return null;
        var (lo, hi) = mesh.Bounds();
        return TransformedBox(lo, hi);
    }
}
