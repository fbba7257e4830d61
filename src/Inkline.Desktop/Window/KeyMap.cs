using System.Numerics;
using Inkline.Engine;
using Raylib_cs;

namespace Inkline.Desktop;

/// <summary>The engine's keys as raylib names them, and the keyboard stand-in for the on-screen stick.</summary>
internal static class KeyMap
{
    public static readonly IReadOnlyList<(Key key, KeyboardKey raylib)> All = Build();

    static List<(Key, KeyboardKey)> Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Enter, KeyboardKey.KpEnter), (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list;
    }

    static readonly Dictionary<KeyboardKey, Key> ByRaylib = All.GroupBy(p => p.raylib).ToDictionary(g => g.Key, g => g.First().key);

    public static Key? FromRaylib(KeyboardKey k) => ByRaylib.TryGetValue(k, out var key) ? key : null;

    /// <summary>
    /// Arrow keys and WASD as a stick: each axis -1, 0 or 1, diagonals scaled to the unit circle;
    /// null when none is held, as an untouched stick.
    /// </summary>
    public static Vector2? Joystick(IReadOnlySet<Key> held)
    {
        bool left = held.Contains(Key.Left) || held.Contains(Key.A);
        bool right = held.Contains(Key.Right) || held.Contains(Key.D);
        bool up = held.Contains(Key.Up) || held.Contains(Key.W);
        bool down = held.Contains(Key.Down) || held.Contains(Key.S);
        if (!(left || right || up || down)) return null;
        return StickInput.Directions(up, down, left, right);
    }
}
