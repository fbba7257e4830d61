using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkline.Engine;

/// <summary>
/// Which pairs get continuous collision: a sweep of both bodies' motion over the step, so that a fast
/// body cannot jump through a thin one. Each swept pair costs a time-of-impact search every step. The
/// package sweeps a pair when either side asks; a bullet asks, and so does every static and kinematic
/// body unless told to ignore it. Left so, every stroke lying on a wall was swept every step it was
/// awake, though it moved by less than a millimetre. Here the balls (bullets) always ask, so a ball is
/// swept against everything it can hit. A wall or a mover asks only in a step in which something fast
/// could reach it, or fling what it strikes into it; a fast mover asks for itself. Drawn strokes never
/// ask: between two of them nothing is swept, as before.
/// </summary>
public sealed partial class Physics2D
{
    /// <summary>How far a body's farthest point may go in a step without a sweep. The thinnest walls are
    /// 0.07 across and stroke pieces 0.12; an unswept stroke went through a 0.07 wall from 0.1 a step on
    /// (5 units a second). A third of that leaves room for speed gained within the step.</summary>
    internal const float UnsweptReach = 0.03f;
    /// <summary>Added to a fast body's reach, besides its travel once more for what it strikes: contacts
    /// start a little way out, and a struck body may be flung faster than what struck it.</summary>
    const float ReachMargin = 0.1f;

    readonly List<AABB> fastReach = [];

    /// <summary>Sets, for the coming step of <paramref name="dt"/> seconds, which bodies ask for sweeps.</summary>
    void ChooseSweeps(float dt)
    {
        fastReach.Clear();
        foreach (var b in bodies.Values)
        {
            var body = b.body;
            bool dynamic = body.BodyType == BodyType.Dynamic;
            body.IsBullet = b.bullet && dynamic;
            body.IgnoreCCD = !dynamic;
            if (body.BodyType == BodyType.Static || !body.Enabled || !body.Awake) continue;
            float travel = Speed(body, b.extent) * dt;
            if (!(travel > UnsweptReach)) continue;
            if (!dynamic) body.IgnoreCCD = false;
            // Also what it has no contact with yet: contacts are found during the step and swept in it.
            float reach = b.extent + 2 * travel + ReachMargin;
            var centre = body.WorldCenter;
            fastReach.Add(new AABB(centre - new AVec(reach, reach), centre + new AVec(reach, reach)));
        }
        if (fastReach.Count == 0) return;
        // Walls and movers are few; the tree holds every stroke piece, so they are looked at one by one.
        foreach (var b in bodies.Values)
        {
            var body = b.body;
            if (body.BodyType == BodyType.Dynamic || !body.IgnoreCCD || !body.Enabled || !Bounds(body, out var box)) continue;
            for (int i = 0; i < fastReach.Count; i++)
            {
                var reach = fastReach[i];
                if (AABB.TestOverlap(ref box, ref reach)) { body.IgnoreCCD = false; break; }
            }
        }
    }

    /// <summary>The box round all of a body's pieces, as the broad phase last placed them.</summary>
    static bool Bounds(Body body, out AABB box)
    {
        box = default;
        bool any = false;
        foreach (var fixture in body.FixtureList)
            for (int i = 0; i < fixture.ProxyCount; i++)
            {
                fixture.GetAABB(out var piece, i);
                if (any) box.Combine(ref piece);
                else { box = piece; any = true; }
            }
        return any;
    }
}
