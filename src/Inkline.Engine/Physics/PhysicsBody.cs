using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkline.Engine;

/// <summary>The engine's side of one physics body: the object it moves and the fixtures of its colliders.</summary>
internal sealed class PhysicsBody
{
    public readonly GameObject owner;
    public readonly Body body;
    readonly Physics2D physics;
    public int syncedVersion = -1;
    public bool shapesDirty = true;
    public bool drivenThisStep;
    /// <summary>Swept against everything in every step (see Physics2D.Sweeps): set by the rigidbody's isBullet.</summary>
    public bool bullet;
    /// <summary>Switched off for good by the world's guard (see <see cref="Physics2D.WorldLimit"/>).</summary>
    public bool stopped;
    /// <summary>Sleep bookkeeping (see Physics2D.Sleep): how long the body has stayed near where its still spell
    /// began, and for how much of it slowly; its island while sleep is decided.</summary>
    public float stillTime, quietTime;
    public AVec stillCenter, quietCenter;
    public float stillRotation, quietRotation;
    public int islandIndex = -1;
    /// <summary>How far the body's shapes reach from its centre of mass: turning by an angle moves its far edge this much more.</summary>
    public float extent;

    public PhysicsBody(Physics2D physics, GameObject owner, Body body)
    {
        this.physics = physics;
        this.owner = owner;
        this.body = body;
        body.Tag = this;
    }

    public Rigidbody2D? rigidbody => owner.GetComponent<Rigidbody2D>();

    public RigidbodyType2D type => rigidbody?.bodyType ?? RigidbodyType2D.Static;

    public float gravityScale => rigidbody is { bodyType: RigidbodyType2D.Dynamic } rb ? rb.gravityScale : 0f;

    public void ApplyType()
    {
        if (physics.locked) { physics.Defer(ApplyType); return; }
        body.BodyType = Rigidbody2D.ToAether(type);
        ApplyGravityScale();
        body.Awake = true;
    }

    public void ApplyGravityScale()
    {
        // The package has no gravity scale: a scale of 1 uses world gravity, any other is added by hand.
        body.IgnoreGravity = gravityScale != 1f;
        body.Awake = true;
    }

    public void ApplyEnabled()
    {
        if (physics.locked) { physics.Defer(ApplyEnabled); return; }
        bool on = owner.activeInHierarchy && (rigidbody is not { } rb || (rb.simulated && rb.enabled)) && !owner.destroyed && !stopped;
        if (body.Enabled != on) body.Enabled = on;
    }

    public void RebuildShapes()
    {
        shapesDirty = false;
        while (body.FixtureList.Count > 0) body.Remove(body.FixtureList[0]);
        var scale = owner.transform.lossyScale;
        var s = new System.Numerics.Vector2(scale.X, scale.Y);
        // Fixtures are made massless and given their density afterwards: the package recomputes the body's
        // mass on every fixture with density, which made a stroke of a few hundred pieces cost O(n²).
        var densities = new List<(Fixture fixture, float density)>();
        foreach (var collider in owner.GetComponents<Collider2D>())
        {
            if (!collider.enabled) continue;
            foreach (var piece in collider.Pieces())
            {
                Shape shape;
                if (piece.polygon is null)
                {
                    float r = piece.radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
                    if (!(r > 0) || !Physics2D.Usable(r) || !Physics2D.Usable(piece.center * s)) continue;
                    shape = new CircleShape(r, 0) { Position = ToAether(piece.center * s) };
                }
                else
                {
                    var verts = new Vertices(piece.polygon.Select(p => ToAether(p * s)));
                    if (s.X * s.Y < 0) verts.Reverse();
                    if (verts.Count < 3 || verts.Count > PolygonDecomposer.MaxVertices || !Solid(verts)) continue;
                    shape = new PolygonShape(verts, 0);
                    if (piece.radius > 0) shape.Radius = piece.radius;
                }
                var f = body.CreateFixture(shape);
                f.Tag = collider;
                f.IsSensor = collider.isTrigger;
                f.Friction = collider.friction;
                f.Restitution = collider.bounciness;
                f.OnCollision += physics.OnFixtureCollision;
                f.OnSeparation += physics.OnFixtureSeparation;
                densities.Add((f, collider.density));
            }
        }
        foreach (var (f, density) in densities) f.Shape.Density = density;
        body.ResetMassData();
        extent = Extent();
        if (rigidbody is { mass: > 0 } rb) body.Mass = rb.mass;
        if (!float.IsFinite(body.Mass) || !float.IsFinite(body.Inertia) || !Physics2D.Usable(body.LocalCenter)) physics.StopBroken(this);
    }

    float Extent()
    {
        var identity = new nkast.Aether.Physics2D.Common.Transform(AVec.Zero, 0f);
        var c = body.LocalCenter;
        float far = 0;
        foreach (var f in body.FixtureList)
        {
            f.Shape.ComputeAABB(out var box, ref identity, 0);
            float dx = MathF.Max(MathF.Abs(box.LowerBound.X - c.X), MathF.Abs(box.UpperBound.X - c.X));
            float dy = MathF.Max(MathF.Abs(box.LowerBound.Y - c.Y), MathF.Abs(box.UpperBound.Y - c.Y));
            far = MathF.Max(far, MathF.Sqrt(dx * dx + dy * dy));
        }
        return far;
    }

    /// <summary>Whether the physics can take the polygon: every corner a usable number, and an area the
    /// package can divide by. A speck drawn far from its body's origin (a tiny stroke 200 units out) has
    /// corners that differ in the last bits only; its mass and centre would come out as NaN and spread
    /// to everything it touched.</summary>
    static bool Solid(Vertices verts)
    {
        double area = 0;
        var o = verts[0];
        for (int i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            if (!Physics2D.Usable(v)) return false;
            var a = verts[i] - o;
            var b = verts[(i + 1) % verts.Count] - o;
            area += (double)a.X * b.Y - (double)a.Y * b.X;
        }
        // The package itself computes the area about the body's origin in floats.
        double scale = 0;
        foreach (var v in verts) scale = Math.Max(scale, Math.Max(Math.Abs(v.X), Math.Abs(v.Y)));
        return Math.Abs(area) / 2 > Math.Max(1.2e-6, scale * scale * 2e-7);
    }

    public static AVec ToAether(System.Numerics.Vector2 v) => new(v.X, v.Y);
    public static System.Numerics.Vector2 ToNumerics(AVec v) => new(v.X, v.Y);
}
