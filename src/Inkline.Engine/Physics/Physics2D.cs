using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkline.Engine;

/// <summary>
/// The 2D physics over Aether. Bodies are made for objects with colliders or a rigidbody, follow code
/// that moves their transforms, and write their motion back after each step. Contact and trigger events
/// are collected during the step (when the world is locked) and delivered after it, one "begin" per pair
/// of objects however many fixtures touch; trigger stays are derived from the pairs still overlapping.
/// World gravity is a global setting that outlives scene loads.
/// </summary>
public sealed partial class Physics2D
{
    readonly Runtime runtime;
    World world;
    readonly Dictionary<GameObject, PhysicsBody> bodies = [];
    readonly HashSet<GameObject> pending = [];
    readonly List<Action> deferred = [];
    readonly Dictionary<(PhysicsBody, PhysicsBody, bool), Pair> pairs = [];
    List<(Pair pair, bool begin)> events = [], delivering = [];
    readonly List<Pair> stays = [];
    /// <summary>Trigger pairs among <see cref="pairs"/>: with none, a step has no stays to look for.</summary>
    int triggerPairs;
    Vector2 gravityValue = new(0, -9.8f);
    internal bool locked;

    /// <summary>How far from the origin a body may go: far past any level (a few tens of units), short of
    /// where float precision makes a stroke's pieces degenerate. A body that passes it, or whose motion
    /// is no longer a number, is stopped there and reported once.</summary>
    public const float WorldLimit = 10_000f;

    internal static bool Usable(float v) => float.IsFinite(v) && MathF.Abs(v) <= WorldLimit;
    internal static bool Usable(Vector2 v) => Usable(v.X) && Usable(v.Y);
    internal static bool Usable(AVec v) => Usable(v.X) && Usable(v.Y);

    sealed class Pair
    {
        public required PhysicsBody a, b;
        public required bool trigger;
        public int count;
        public Collider2D? colliderA, colliderB;
        public Vector2 relativeVelocity, point;
    }

    internal Physics2D(Runtime runtime)
    {
        this.runtime = runtime;
        world = NewWorld();
    }

    public Vector2 gravity
    {
        get => gravityValue;
        set
        {
            if (!Usable(value)) { runtime.log.Log($"Physics: a gravity of {value} is not used"); return; }
            gravityValue = value;
            world.Gravity = new AVec(value.X, value.Y);
            // Sleeping bodies would otherwise ignore the new direction.
            foreach (var b in bodies.Values)
                if (b.body.BodyType != BodyType.Static && b.body.Enabled) b.body.Awake = true;
        }
    }

    public int bodyCount => bodies.Count;
    public int fixtureCount => bodies.Values.Sum(b => b.body.FixtureList.Count);

    World NewWorld() => new(new BodyPairBroadPhase()) { Gravity = new AVec(gravityValue.X, gravityValue.Y) };

    internal void Reset()
    {
        world = NewWorld();
        bodies.Clear();
        pending.Clear();
        pairs.Clear();
        triggerPairs = 0;
        events.Clear();
        deferred.Clear();
        ResetJoints();
    }

    internal void Register(GameObject go) => pending.Add(go);

    internal void MarkShapesDirty(GameObject go)
    {
        if (bodies.TryGetValue(go, out var b)) b.shapesDirty = true;
        else pending.Add(go);
    }

    internal void Forget(GameObject go)
    {
        pending.Remove(go);
        if (!bodies.Remove(go, out var b)) return;
        if (locked) { Defer(() => RemoveBody(b)); return; }
        RemoveBody(b);
    }

    void RemoveBody(PhysicsBody b)
    {
        foreach (var key in pairs.Keys.Where(k => k.Item1 == b || k.Item2 == b).ToList())
            if (pairs.Remove(key, out var pair) && pair.trigger) triggerPairs--;
        if (b.body.World == world) world.Remove(b.body);
    }

    internal void Defer(Action a) => deferred.Add(a);

    internal void OnActiveChanged(GameObject root)
    {
        foreach (var go in root.SelfAndDescendants())
            if (bodies.TryGetValue(go, out var b)) b.ApplyEnabled();
    }

    internal PhysicsBody EnsureBody(Rigidbody2D rb) => EnsureBody(rb.gameObject);

    internal PhysicsBody EnsureBody(GameObject go)
    {
        if (bodies.TryGetValue(go, out var existing))
        {
            if (existing.shapesDirty) existing.RebuildShapes();
            return existing;
        }
        pending.Remove(go);
        var rb = go.GetComponent<Rigidbody2D>();
        var p = go.transform.position;
        var body = world.CreateBody(new AVec(p.X, p.Y), go.transform.rotationZ * MathF.PI / 180f,
            Rigidbody2D.ToAether(rb?.bodyType ?? RigidbodyType2D.Static));
        var handle = new PhysicsBody(this, go, body);
        bodies[go] = handle;
        if (rb is not null)
        {
            rb.handle = handle;
            rb.ConfigureNew(handle);
        }
        handle.RebuildShapes();
        handle.ApplyGravityScale();
        handle.ApplyEnabled();
        handle.syncedVersion = go.transform.version;
        return handle;
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds, then event delivery.</summary>
    internal void Step(float dt)
    {
        if (pending.Count > 0)
        {
            foreach (var go in pending.ToList())
                if (!go.destroyed && (go.GetComponent<Collider2D>() is not null || go.GetComponent<Rigidbody2D>() is not null))
                    EnsureBody(go);
            pending.Clear();
        }
        MakePendingJoints();

        foreach (var b in bodies.Values)
        {
            if (b.shapesDirty) b.RebuildShapes();
            var t = b.owner.transform;
            b.drivenThisStep = false;
            if (t.version != b.syncedVersion && !b.stopped)
            {
                var p = t.position;
                float rot = t.rotationZ * MathF.PI / 180f;
                if (!Usable(new Vector2(p.X, p.Y)) || !float.IsFinite(rot))
                {
                    Stop(b, $"was placed at ({p.X}, {p.Y})");
                    continue;
                }
                if (b.body.BodyType == BodyType.Kinematic)
                {
                    // A kinematic body moved by code travels there during the step, so it pushes what it meets.
                    var delta = new AVec(p.X, p.Y) - b.body.Position;
                    b.body.LinearVelocity = delta * (1f / dt);
                    b.body.AngularVelocity = (rot - b.body.Rotation) / dt;
                    b.drivenThisStep = true;
                    b.body.Awake = true;
                }
                else
                {
                    b.body.SetTransform(new AVec(p.X, p.Y), rot);
                    b.body.Awake = true;
                    if (b.body.BodyType == BodyType.Static) WakeTouching(b.body);
                }
            }
            // A body ignores world gravity exactly when its scale is not 1 (see ApplyGravityScale): only those
            // look their scale up.
            if (b.body.IgnoreGravity && b.body.BodyType == BodyType.Dynamic && b.body.Enabled && b.body.Awake && b.gravityScale is var scale && scale != 1f && scale != 0f)
                b.body.LinearVelocity += new AVec(gravityValue.X, gravityValue.Y) * (scale * dt);
        }

        ApplySurfaceSpeeds();
        ChooseSweeps(dt);
        locked = true;
        try
        {
            int parts = StepParts(dt);
            for (int i = 0; i < parts; i++) world.Step(dt / parts);
        }
        finally { locked = false; }
        RunDeferred();
        SleepQuietIslands(dt);

        foreach (var b in bodies.Values)
        {
            if (b.body.BodyType == BodyType.Static || !b.body.Enabled) { b.syncedVersion = b.owner.transform.version; continue; }
            var t = b.owner.transform;
            var pos = b.body.Position;
            if (!Usable(pos) || !float.IsFinite(b.body.Rotation) || !Usable(b.body.LinearVelocity))
            {
                // Never write a broken or runaway body back into the scene: it stays where it last was.
                Stop(b, $"left the world at ({pos.X}, {pos.Y})");
                b.syncedVersion = t.version;
                continue;
            }
            t.position = new Vector3(pos.X, pos.Y, t.position.Z);
            t.rotationZ = b.body.Rotation * 180f / MathF.PI;
            b.syncedVersion = t.version;
            if (b.drivenThisStep)
            {
                b.body.LinearVelocity = AVec.Zero;
                b.body.AngularVelocity = 0;
            }
        }
        Deliver();
    }

    internal void StopBroken(PhysicsBody b)
    {
        if (locked) { Defer(() => StopBroken(b)); return; }
        Stop(b, "has a shape the physics cannot weigh");
    }

    /// <summary>Switches a body off for good: it left the world, or its numbers broke.</summary>
    void Stop(PhysicsBody b, string what)
    {
        b.stopped = true;
        b.body.LinearVelocity = AVec.Zero;
        b.body.AngularVelocity = 0;
        b.body.Enabled = false;
        runtime.log.Log($"Physics: '{b.owner.name}' {what} and was stopped");
    }

    void RunDeferred()
    {
        if (deferred.Count == 0) return;   // most steps: no copy, nothing allocated
        var list = deferred.ToList();
        deferred.Clear();
        foreach (var a in list) a();
    }

    internal bool OnFixtureCollision(Fixture sender, Fixture other, Contact contact)
    {
        if (sender != contact.FixtureA) return true; // each contact reports to both fixtures; count it once
        Count(contact.FixtureA, contact.FixtureB, +1, contact);
        return true;
    }

    internal void OnFixtureSeparation(Fixture sender, Fixture other, Contact? contact)
    {
        if (contact is not null && sender != contact.FixtureA) return;
        Count(sender, other, -1);
    }

    void Count(Fixture fa, Fixture fb, int delta, Contact? contact = null)
    {
        if (fa.Body.Tag is not PhysicsBody a || fb.Body.Tag is not PhysicsBody b || a == b) return;
        bool trigger = fa.IsSensor || fb.IsSensor;
        var ca = fa.Tag as Collider2D;
        var cb = fb.Tag as Collider2D;
        if (a.owner.instanceId > b.owner.instanceId) { (a, b) = (b, a); (ca, cb) = (cb, ca); }
        var key = (a, b, trigger);
        if (!pairs.TryGetValue(key, out var pair))
        {
            if (delta < 0) return;
            pair = new Pair { a = a, b = b, trigger = trigger };
            pairs[key] = pair;
            if (trigger) triggerPairs++;
        }
        int before = pair.count;
        pair.count = Math.Max(0, pair.count + delta);
        if (before == 0 && pair.count > 0)
        {
            pair.colliderA = ca;
            pair.colliderB = cb;
            pair.relativeVelocity = PhysicsBody.ToNumerics(b.body.LinearVelocity - a.body.LinearVelocity);
            pair.point = contact is null ? Vector2.Zero : MiddleOf(contact);
            events.Add((pair, true));
        }
        else if (before > 0 && pair.count == 0)
        {
            events.Add((pair, false));
        }
    }

    static Vector2 MiddleOf(Contact contact)
    {
        contact.GetWorldManifold(out _, out var points);
        int n = contact.Manifold.PointCount;
        if (n == 0) return Vector2.Zero;
        var sum = PhysicsBody.ToNumerics(points[0]);
        if (n > 1) sum = (sum + PhysicsBody.ToNumerics(points[1])) / 2;
        return sum;
    }

    void Deliver()
    {
        // What the handlers set off (a body disabled there ends its contacts at once) waits for the next step.
        delivering.Clear();
        (events, delivering) = (delivering, events);
        foreach (var (pair, begin) in delivering)
        {
            if (pair.a.owner.destroyed || pair.b.owner.destroyed) continue;
            if (pair.trigger)
            {
                if (pair.colliderB is { } cb) Send(pair.a.owner, c => { if (begin) c.OnTriggerEnter2D(cb); else c.OnTriggerExit2D(cb); });
                if (pair.colliderA is { } ca) Send(pair.b.owner, c => { if (begin) c.OnTriggerEnter2D(ca); else c.OnTriggerExit2D(ca); });
            }
            else
            {
                var toA = new Collision2D(pair.b.owner, pair.colliderB, pair.colliderA, -pair.relativeVelocity, pair.point);
                var toB = new Collision2D(pair.a.owner, pair.colliderA, pair.colliderB, pair.relativeVelocity, pair.point);
                Send(pair.a.owner, c => { if (begin) c.OnCollisionEnter2D(toA); else c.OnCollisionExit2D(toA); });
                Send(pair.b.owner, c => { if (begin) c.OnCollisionEnter2D(toB); else c.OnCollisionExit2D(toB); });
            }
        }
        // A pair is forgotten once it has ended, here or in a handler, and not begun again; every pair whose
        // count fell to 0 has its end among these events.
        ForgetEnded(delivering);
        ForgetEnded(events);
        delivering.Clear();

        if (triggerPairs == 0) return;
        stays.Clear();
        foreach (var pair in pairs.Values)
            if (pair.trigger && pair.count > 0) stays.Add(pair);
        foreach (var pair in stays)
        {
            if (pair.a.owner.destroyed || pair.b.owner.destroyed) continue;
            if (pair.colliderB is { } cb) Send(pair.a.owner, c => c.OnTriggerStay2D(cb));
            if (pair.colliderA is { } ca) Send(pair.b.owner, c => c.OnTriggerStay2D(ca));
        }
    }

    void ForgetEnded(List<(Pair pair, bool begin)> list)
    {
        foreach (var (pair, begin) in list)
            if (!begin && pair.count == 0 && pairs.TryGetValue((pair.a, pair.b, pair.trigger), out var held) && held == pair)
            {
                pairs.Remove((pair.a, pair.b, pair.trigger));
                if (pair.trigger) triggerPairs--;
            }
    }

    void Send(GameObject target, Action<Component> call)
    {
        if (!target.activeInHierarchy) return;
        foreach (var c in target.Components.ToList())
            if (c.enabled && !target.destroyed) runtime.Guard(c, "contact", () => call(c));
    }

    /// <summary>The first non-trigger collider that covers the point, if any.</summary>
    public Collider2D? OverlapPoint(Vector2 point, bool includeTriggers = false)
    {
        Collider2D? found = null;
        var p = new AVec(point.X, point.Y);
        var box = new AABB(p - new AVec(0.001f, 0.001f), p + new AVec(0.001f, 0.001f));
        world.QueryAABB(f =>
        {
            if ((!f.IsSensor || includeTriggers) && f.Body.Enabled && f.TestPoint(ref p))
            {
                found = f.Tag as Collider2D;
                return false;
            }
            return true;
        }, ref box);
        return found;
    }

    internal bool HasBody(GameObject go) => bodies.ContainsKey(go);

    /// <summary>The package's world, for tests that look at contacts themselves.</summary>
    internal World aetherWorld => world;
}
