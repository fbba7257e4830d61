using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AetherSettings = nkast.Aether.Physics2D.Settings;

namespace Inkline.Engine;

/// <summary>
/// Sleep for islands the package leaves awake. The package sleeps an island only when its position
/// solver also reports every contact resolved. Two drawn strokes that cross while falling stay caught
/// in each other (pieces overlapping by more than a stroke's half width, pushed both ways at once), so a
/// pile holding such a pair never slept, however still it lay; and the pair trembles, a kick every few
/// steps that starts the package's count over. Here, after each step, an island sleeps when every body
/// in it has either been slow by the package's own tolerances for as long as the package waits, or has
/// stayed within a small reach of one spot for longer. Both measure where the body actually went, so a
/// body the position solver is steadily pushing out of an overlap (moving with no velocity) stays awake.
/// Waking is the package's: a new or changed contact with an awake body, a removed contact, joint or
/// body, a force, impulse or velocity, and the island walk at the start of each step, which wakes all
/// that touches an awake body (a mover, a new stroke, a ball). What the package does not see is woken
/// where it happens (gravity, a static body moved by code, a belt).
/// </summary>
public sealed partial class Physics2D
{
    // The package's tolerances (compile-time constants inside it): 0.01 units/s, 2°/s, for 0.5 s; over
    // those 0.5 s a slow body may also wander no further than they allow (5 mm, 1°).
    const float SleepLinear = 0.01f, SleepAngular = 2f * MathF.PI / 180f, TimeToSleep = 0.5f;
    const float QuietDrift = SleepLinear * TimeToSleep, QuietTurn = SleepAngular * TimeToSleep;
    // A trembling body: its farthest point stays within 1.5 cm of where it was, for a second.
    const float TremblingReach = 0.015f, TimeToSleepTrembling = 1f;

    readonly List<PhysicsBody> sleepCandidates = [];
    int[] islandParent = new int[32];
    bool[] islandReady = new bool[32];

    void SleepQuietIslands(float dt)
    {
        if (!AetherSettings.AllowSleep || dt <= 0) return;
        bool anyReady = false;
        sleepCandidates.Clear();
        foreach (var b in bodies.Values)
        {
            var body = b.body;
            b.islandIndex = -1;
            if (body.BodyType == BodyType.Static || !body.Enabled || !body.Awake) { b.stillTime = b.quietTime = 0; continue; }
            CountStill(b, dt);
            anyReady |= Ready(b);
            b.islandIndex = sleepCandidates.Count;
            sleepCandidates.Add(b);
        }
        if (!anyReady) return;

        int n = sleepCandidates.Count;
        if (islandParent.Length < n)
        {
            islandParent = new int[Math.Max(n, islandParent.Length * 2)];
            islandReady = new bool[islandParent.Length];
        }
        for (int i = 0; i < n; i++) islandParent[i] = i;
        // Islands as the package builds them: touching solid contacts and joints, cut at static bodies.
        foreach (var b in sleepCandidates)
        {
            for (var edge = b.body.ContactList; edge is not null; edge = edge.Next)
            {
                var c = edge.Contact;
                if (!c.IsTouching || !c.Enabled || c.FixtureA.IsSensor || c.FixtureB.IsSensor) continue;
                if (edge.Other.Tag is PhysicsBody other && other.islandIndex >= 0) Union(b.islandIndex, other.islandIndex);
            }
            for (var j = b.body.JointList; j is not null; j = j.Next)
                if (j.Other?.Tag is PhysicsBody other && other.islandIndex >= 0) Union(b.islandIndex, other.islandIndex);
        }
        // An island sleeps when all its bodies are ready; one that is not keeps it awake.
        Array.Fill(islandReady, true, 0, n);
        foreach (var b in sleepCandidates)
            if (!Ready(b)) islandReady[Find(b.islandIndex)] = false;
        foreach (var b in sleepCandidates)
            if (islandReady[Find(b.islandIndex)])
            {
                b.body.Awake = false;
                b.stillTime = b.quietTime = 0;
            }
    }

    /// <summary>Counts how long the body has been slow (and near where it slowed) and how long it has stayed
    /// within the trembling reach of one spot.</summary>
    static void CountStill(PhysicsBody b, float dt)
    {
        var body = b.body;
        var center = body.WorldCenter;
        float rotation = body.Rotation, w = body.AngularVelocity;
        bool slow = body.LinearVelocity.LengthSquared() <= SleepLinear * SleepLinear && w * w <= SleepAngular * SleepAngular;
        float turned = MathF.Abs(rotation - b.quietRotation);
        if (!slow) b.quietTime = 0;
        else if (b.quietTime == 0 || (center - b.quietCenter).LengthSquared() > QuietDrift * QuietDrift || turned > QuietTurn)
        {
            b.quietCenter = center;
            b.quietRotation = rotation;
            b.quietTime = dt;
        }
        else b.quietTime += dt;

        float reach = (center - b.stillCenter).Length() + b.extent * MathF.Abs(rotation - b.stillRotation);
        if (b.stillTime == 0 || reach > TremblingReach)
        {
            b.stillCenter = center;
            b.stillRotation = rotation;
            b.stillTime = dt;
        }
        else b.stillTime += dt;
    }

    static bool Ready(PhysicsBody b) =>
        b.body.SleepingAllowed && (b.quietTime >= TimeToSleep || b.stillTime >= TimeToSleepTrembling);

    int Find(int i)
    {
        while (islandParent[i] != i) i = islandParent[i] = islandParent[islandParent[i]];
        return i;
    }

    void Union(int a, int b)
    {
        a = Find(a);
        b = Find(b);
        if (a != b) islandParent[Math.Max(a, b)] = Math.Min(a, b);
    }

    /// <summary>Wakes what rests on a static body that code moved: the package updates no contact between a
    /// static body and a sleeping one, so it would hang where the surface was.</summary>
    static void WakeTouching(Body body)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            if (edge.Other.BodyType != BodyType.Static && !edge.Other.Awake && edge.Other.Enabled) edge.Other.Awake = true;
    }
}
