using System.Numerics;

namespace Inkline.Engine;

/// <summary>
/// Position, rotation about z (degrees, counter-clockwise) and scale relative to the parent. World values
/// are derived on read. <see cref="version"/> counts changes so that bodies know when code moved them.
/// </summary>
public sealed class Transform
{
    Vector3 localPos;
    float localRotZ;
    Vector3 localScl = Vector3.One;
    readonly List<Transform> children = [];

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int childCount => children.Count;
    public string name => gameObject.name;

    /// <summary>Bumped whenever this transform or an ancestor is changed by code.</summary>
    public int version { get; private set; }

    /// <summary>Bumped only when a value of this transform or an ancestor becomes another: writing back the
    /// same place (as the physics does for a body at rest, every step) leaves it, and what follows from it
    /// (a renderer's bounds) is not worked out again.</summary>
    internal int valuesVersion { get; private set; }

    public Vector3 localPosition { get => localPos; set => SetLocalPosition(value); }
    public float localRotationZ { get => localRotZ; set => SetLocalRotation(value); }
    public Vector3 localScale
    {
        get => localScl;
        set
        {
            bool changed = !Same(localScl, value);
            localScl = value;
            Touch(changed);
        }
    }

    public Vector3 position
    {
        get => parent is null ? localPos : parent.TransformPoint(localPos);
        set => SetLocalPosition(parent is null ? value : parent.InverseTransformPoint(value));
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float rotationZ
    {
        get => parent is null ? localRotZ : parent.rotationZ + localRotZ;
        set => SetLocalRotation(parent is null ? value : value - parent.rotationZ);
    }

    void SetLocalPosition(Vector3 value)
    {
        bool changed = !Same(localPos, value);
        localPos = value;
        Touch(changed);
    }

    void SetLocalRotation(float value)
    {
        bool changed = BitConverter.SingleToInt32Bits(value) != BitConverter.SingleToInt32Bits(localRotZ);
        localRotZ = value;
        Touch(changed);
    }

    // Bit for bit, so that -0 and +0, or two NaNs of different bits, count as a change.
    static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public Vector3 lossyScale => parent is null ? localScl : parent.lossyScale * localScl;

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant");
        var worldPos = position;
        var worldRot = rotationZ;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        gameObject.HierarchyChanged();
        if (worldPositionStays)
        {
            position = worldPos;
            rotationZ = worldRot;
        }
        Touch();
    }

    public Transform? Find(string childName)
    {
        // "A/B" walks down the hierarchy, as lookups of nested children do.
        var parts = childName.Split('/');
        Transform? t = this;
        foreach (var part in parts)
        {
            t = t.children.FirstOrDefault(c => c.name == part);
            if (t is null) return null;
        }
        return t;
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>Whether this is <paramref name="ancestor"/> or lies anywhere below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>Moves this object among its siblings (the order children are drawn and hit in).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        var list = parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        if (gameObject.scene is { } s) s.layoutVersion++;
        Touch();
    }

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Turns about z by <paramref name="degrees"/>.</summary>
    public void Rotate(float degrees) => localRotationZ += degrees;

    public Vector3 TransformPoint(Vector3 local)
    {
        var s = lossyScale;
        var (sin, cos) = Turn(rotationZ);
        float x = local.X * s.X, y = local.Y * s.Y;
        var p = position;
        return new Vector3(p.X + x * cos - y * sin, p.Y + x * sin + y * cos, p.Z + local.Z);
    }

    /// <summary>The world place, scale and turn in one walk up the parents, in plain numbers: the same sums
    /// as <see cref="position"/>, <see cref="lossyScale"/> and <see cref="rotationZ"/> (so the same values,
    /// bit for bit), without working out the parents' values once for each or passing vectors through memory.</summary>
    internal void WorldPose(out float px, out float py, out float sx, out float sy, out float turn)
    {
        if (parent is null)
        {
            px = localPos.X;
            py = localPos.Y;
            sx = localScl.X;
            sy = localScl.Y;
            turn = localRotZ;
            return;
        }
        parent.WorldPose(out float ux, out float uy, out float usx, out float usy, out float uturn);
        var (sin, cos) = Turn(uturn);
        float x = localPos.X * usx, y = localPos.Y * usy;
        px = ux + x * cos - y * sin;
        py = uy + x * sin + y * cos;
        sx = usx * localScl.X;
        sy = usy * localScl.Y;
        turn = uturn + localRotZ;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = lossyScale;
        var p = position;
        float dx = world.X - p.X, dy = world.Y - p.Y;
        var (sin, cos) = Turn(-rotationZ);
        float x = dx * cos - dy * sin, y = dx * sin + dy * cos;
        return new Vector3(s.X == 0 ? 0 : x / s.X, s.Y == 0 ? 0 : y / s.Y, world.Z - p.Z);
    }

    /// <summary>Sine and cosine of a turn in degrees. Most objects are not turned: for exactly +0 the answer
    /// is known, and the same as the library's, bit for bit.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static (float sin, float cos) Turn(float degrees) =>
        BitConverter.SingleToInt32Bits(degrees) == 0 ? (0f, 1f) : MathF.SinCos(degrees * MathF.PI / 180f);

    internal void DetachFromParent()
    {
        parent?.children.Remove(this);
        parent = null;
        gameObject.HierarchyChanged();
    }

    void Touch(bool changed = true)
    {
        version++;
        if (changed)
        {
            valuesVersion++;
            if (hasTrackedRenderer) QueueBoundsCheck();
        }
        foreach (var c in children) c.Touch(changed);
    }

    /// <summary>The object's renderers whose bounds follow only its transform and shape, in the order they
    /// were added: such renderers are looked at again at the end of a frame only when this transform (or a
    /// parent) changed. One taken off stays here, marked as detached.</summary>
    internal Renderer[] trackedRenderers = [];
    bool hasTrackedRenderer => trackedRenderers.Length > 0;
    bool boundsQueued;

    /// <summary>Asks the scene to look at this object's renderers again at the end of the frame (once however
    /// often it changes).</summary>
    internal void QueueBoundsCheck()
    {
        if (boundsQueued || gameObject.scene is not { } s) return;
        boundsQueued = true;
        s.QueueBoundsCheck(this);
    }

    internal void BoundsChecked() => boundsQueued = false;
}
