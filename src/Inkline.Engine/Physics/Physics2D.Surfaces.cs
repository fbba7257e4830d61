using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Inkline.Engine;

public sealed partial class Physics2D
{
    /// <summary>
    /// Gives every contact of a moving surface its tangent speed before the step, so the solver's friction
    /// drags the other body along. Contacts begun during a step get theirs on the next one.
    /// </summary>
    void ApplySurfaceSpeeds()
    {
        foreach (var b in bodies.Values)
        {
            if (!b.body.Enabled || b.owner.GetComponent<SurfaceEffector2D>() is not { isActiveAndEnabled: true } surface) continue;
            var d = surface.direction * surface.speed;
            for (var edge = b.body.ContactList; edge is not null; edge = edge.Next)
            {
                var contact = edge.Contact;
                if (!contact.IsTouching || contact.FixtureA.IsSensor || contact.FixtureB.IsSensor) continue;
                contact.GetWorldManifold(out AVec normal, out FixedArray2<AVec> _);
                // The solver drives the speed of B against A along the tangent (normal.y, -normal.x), where
                // the normal points from A to B; the surface moving along d is A or B.
                float along = d.X * normal.Y - d.Y * normal.X;
                bool surfaceIsA = contact.FixtureA.Body == b.body;
                contact.TangentSpeed = surfaceIsA ? along : -along;
                // A body left asleep on the belt would never be carried.
                if (edge.Other is { BodyType: BodyType.Dynamic, Awake: false } other) other.Awake = true;
            }
        }
    }
}
