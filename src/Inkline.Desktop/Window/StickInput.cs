using System.Numerics;

namespace Inkline.Desktop;

/// <summary>
/// The host's sticks as one value for the on-screen stick: the arrow keys and WASD when any is held, else a
/// gamepad's d-pad, else its left stick beyond the dead zone. Every one gives the same values for the same
/// direction (full right is (1, 0), a diagonal has length 1), and null means nothing is pushed.
/// </summary>
internal static class StickInput
{
    /// <summary>How far a worn stick may rest off centre without moving anything, as a fraction of full travel.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>
    /// A gamepad: the d-pad as four keys, else the left stick as raylib reports it (y grows downwards), with a
    /// round dead zone; beyond it the value grows from 0 so that a slight push is a slow roll, not a jump.
    /// </summary>
    public static Vector2? Gamepad(Vector2 stick, bool up, bool down, bool left, bool right)
    {
        if (up || down || left || right) return Directions(up, down, left, right);
        var v = new Vector2(stick.X, -stick.Y);
        float length = v.Length();
        if (!float.IsFinite(length) || length <= DeadZone) return null;
        float scaled = MathF.Min(1, (length - DeadZone) / (1 - DeadZone));
        return v / length * scaled;
    }

    /// <summary>Four held directions as a stick: each axis -1, 0 or 1, diagonals scaled to length 1.</summary>
    public static Vector2 Directions(bool up, bool down, bool left, bool right)
    {
        var v = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
        return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
    }

    /// <summary>The keyboard wins while a key is held; a gamepad steers otherwise.</summary>
    public static Vector2? Combine(Vector2? keys, Vector2? gamepad) => keys ?? gamepad;
}
