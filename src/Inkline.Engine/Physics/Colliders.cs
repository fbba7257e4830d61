using System.Numerics;

namespace Inkline.Engine;

/// <summary>Surface of a collider: how it grips and how it bounces.</summary>
public sealed class PhysicsMaterial2D
{
    public float friction { get; set; } = 0.4f;
    public float bounciness { get; set; }
}

/// <summary>
/// A shape on a body. A collider on an object without a <see cref="Rigidbody2D"/> makes that object a
/// static body. A trigger reports overlaps but does not push.
/// </summary>
public abstract class Collider2D : Component
{
    bool trigger;
    Vector2 offsetValue;
    float frictionValue = 0.4f;
    float bouncinessValue;
    float densityValue = 1f;

    public bool isTrigger { get => trigger; set { trigger = value; Changed(); } }
    public Vector2 offset { get => offsetValue; set { offsetValue = value; Changed(); } }
    public float friction { get => frictionValue; set { frictionValue = value; Changed(); } }
    public float bounciness { get => bouncinessValue; set { bouncinessValue = value; Changed(); } }
    public float density { get => densityValue; set { densityValue = value; Changed(); } }

    public PhysicsMaterial2D sharedMaterial
    {
        set { frictionValue = value.friction; bouncinessValue = value.bounciness; Changed(); }
    }

    public Rigidbody2D? attachedRigidbody => GetComponent<Rigidbody2D>();

    /// <summary>The convex pieces and circles this collider is made of, in the object's local units before scale.</summary>
    internal abstract IEnumerable<ShapePiece> Pieces();

    /// <summary>Tells the physics that the shape must be rebuilt before the next step.</summary>
    protected void Changed()
    {
        if (gameObject.scene is { } s) s.runtime.physics.MarkShapesDirty(gameObject);
    }

    public override void OnEnable() => Changed();
    public override void OnDisable() => Changed();
    public override void OnDestroy() => Changed();
}

internal readonly record struct ShapePiece(Vector2[]? polygon, Vector2 center, float radius);

public sealed class CircleCollider2D : Collider2D
{
    float radiusValue = 0.5f;
    public float radius { get => radiusValue; set { radiusValue = value; Changed(); } }

    internal override IEnumerable<ShapePiece> Pieces() { yield return new ShapePiece(null, offset, radius); }
}

public sealed class BoxCollider2D : Collider2D
{
    Vector2 sizeValue = Vector2.One;
    float edge;
    public Vector2 size { get => sizeValue; set { sizeValue = value; Changed(); } }
    /// <summary>Rounds the corners by this radius (the box grows by it).</summary>
    public float edgeRadius { get => edge; set { edge = value; Changed(); } }

    internal override IEnumerable<ShapePiece> Pieces()
    {
        var h = size / 2;
        var o = offset;
        yield return new ShapePiece([o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y)], o, edge);
    }
}

/// <summary>
/// One or more closed paths. Each path may be concave; it is cut into convex pieces when the body is
/// built. Extra pieces (discs and convex polygons) can be added, as strokes do for their drawn width.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    readonly List<Vector2[]> paths = [];
    readonly List<Vector2[]> convexExtras = [];
    readonly List<(Vector2 c, float r)> discExtras = [];
    List<Vector2[]>? cachedPieces;
    Lazy<Built>? building;
    float simplifyValue = PolygonDecomposer.DefaultSimplifyTolerance;

    public int pathCount
    {
        get => paths.Count;
        set
        {
            while (paths.Count > value) paths.RemoveAt(paths.Count - 1);
            while (paths.Count < value) paths.Add([]);
            Invalidate();
        }
    }

    public Vector2[] points
    {
        get => paths.Count > 0 ? paths[0] : [];
        set { if (paths.Count == 0) paths.Add(value); else paths[0] = value; Invalidate(); }
    }

    /// <summary>Scene data form: a list of closed paths.</summary>
    public List<Vector2[]> pathList
    {
        get => [.. paths];
        set { paths.Clear(); paths.AddRange(value); Invalidate(); }
    }

    public Vector2[] GetPath(int index) => paths[index];

    public void SetPath(int index, IReadOnlyList<Vector2> path)
    {
        while (paths.Count <= index) paths.Add([]);
        paths[index] = [.. path];
        Invalidate();
    }

    /// <summary>How far the paths may be thinned before they are cut into pieces; a stroke whose edge lies
    /// under its drawn width can allow more than a wall can.</summary>
    public float simplifyTolerance
    {
        get => simplifyValue;
        set { simplifyValue = value; Invalidate(); }
    }

    /// <summary>Replaces the extra solid pieces that stand beside the paths.</summary>
    public void SetExtraPieces(IEnumerable<Vector2[]> convex, IEnumerable<(Vector2 center, float radius)> discs)
    {
        Join();
        convexExtras.Clear();
        convexExtras.AddRange(convex);
        discExtras.Clear();
        discExtras.AddRange(discs);
        Changed();
    }

    /// <summary>
    /// Cuts the paths into pieces, and makes the extra pieces with <paramref name="extras"/>, on a worker
    /// thread from now on; the body waits for them when it is built (or makes them itself if the worker
    /// has not begun), and so does any later change of the paths or the extra pieces. A stroke is finished
    /// in one frame and becomes a body in the next: the cutting fits between the two instead of inside
    /// either. The work must depend on nothing but its own copies, so the pieces are the same whenever it runs.
    /// </summary>
    public void BuildInBackground(Func<(List<Vector2[]> convex, List<(Vector2 center, float radius)> discs)>? extras = null)
    {
        var snapshot = paths.Select(p => (Vector2[])p.Clone()).ToList();
        float tolerance = simplifyValue;
        var work = new Lazy<Built>(() =>
        {
            var pieces = new List<Vector2[]>();
            foreach (var p in snapshot) pieces.AddRange(PolygonDecomposer.ConvexPieces(p, tolerance));
            var (convex, discs) = extras?.Invoke() ?? ([], []);
            return new Built(pieces, convex, discs);
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        building = work;
        cachedPieces = null;
        ThreadPool.UnsafeQueueUserWorkItem(w =>
        {
            // A failure is kept by the lazy value and thrown where the pieces are taken, as if made there.
            try { _ = w.Value; } catch (Exception) { }
        }, work, preferLocal: false);
        Changed();
    }

    sealed record Built(List<Vector2[]> pieces, List<Vector2[]> convex, List<(Vector2, float)> discs);

    /// <summary>Takes what the worker made, waiting for it if need be.</summary>
    void Join()
    {
        if (building is not { } work) return;
        building = null;
        var built = work.Value;
        cachedPieces = built.pieces;
        convexExtras.Clear();
        convexExtras.AddRange(built.convex);
        discExtras.Clear();
        discExtras.AddRange(built.discs);
    }

    /// <summary>How many convex pieces and discs the body gets from this collider.</summary>
    public int pieceCount
    {
        get
        {
            Join();
            return ConvexPieces().Count + convexExtras.Count + discExtras.Count;
        }
    }

    void Invalidate()
    {
        // A background build counts as done when it was asked for: its extra pieces stay, and the paths'
        // pieces are cut again from the new ones.
        Join();
        cachedPieces = null;
        Changed();
    }

    List<Vector2[]> ConvexPieces()
    {
        Join();
        if (cachedPieces is null)
        {
            cachedPieces = [];
            foreach (var p in paths)
                cachedPieces.AddRange(PolygonDecomposer.ConvexPieces(p, simplifyValue));
        }
        return cachedPieces;
    }

    internal override IEnumerable<ShapePiece> Pieces()
    {
        Join();
        foreach (var piece in ConvexPieces())
            yield return new ShapePiece(Offset(piece), offset, 0);
        foreach (var piece in convexExtras)
            yield return new ShapePiece(Offset(piece), offset, 0);
        foreach (var (c, r) in discExtras)
            yield return new ShapePiece(null, c + offset, r);
    }

    Vector2[] Offset(Vector2[] piece) => offset == Vector2.Zero ? piece : [.. piece.Select(p => p + offset)];
}
