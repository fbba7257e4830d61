using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Desktop.Verify;

/// <summary>
/// The kinds of thing a player must understand to play a level: each obstacle or mover kind in its scene,
/// the pencil's rules, the level's own buttons, and a second part played upside down. Each kind counts once
/// towards the difficulty figure, however many of it the level has.
/// </summary>
public static class Mechanics
{
    /// <summary>The kinds in the scene of <paramref name="dl"/> as it opens, sorted by name.</summary>
    /// <param name="ownButtons">The names of the level's own buttons ("Gravity Button").</param>
    public static SortedSet<string> In(DrawLine dl, IEnumerable<string> ownButtons)
    {
        var scene = dl.gameObject.scene!;
        var kinds = new SortedSet<string>(StringComparer.Ordinal);
        void Add<T>(string kind) where T : class
        {
            if (scene.FindObjectsOfType<T>().Any()) kinds.Add(kind);
        }
        foreach (var r in scene.FindObjectsOfType<RotateScript>())
            kinds.Add(r.GetComponent<CircleCollider2D>() is not null ? "saw" : "turning bar");
        Add<BlackHeart>("chasing heart");
        Add<SpinX>("mill");
        Add<SpinXOpp>("mill");
        Add<UpAndDown>("lift");
        Add<UpAndDownTwo>("lift");
        Add<LeftRight>("side-to-side mover");
        Add<Conveyor>("belt");
        Add<NoInkZone>("no-ink zone");
        Add<SwitchButton>("switch and door");
        Add<SeeSaw>("see-saw");
        Add<SpringPad>("spring pad");
        if (dl.staticPencil) kinds.Add("lines that stay");
        if (dl.oneStroke) kinds.Add("one stroke");
        foreach (var b in ownButtons) kinds.Add(b.ToLowerInvariant());
        return kinds;
    }

    public const string UpsideDown = "upside-down part";

    /// <summary>Whether world gravity points up while <paramref name="dl"/> plays.</summary>
    public static bool GravityUp(DrawLine dl) => dl.gameObject.scene?.runtime.physics.gravity.Y > 0;
}
