using System.Numerics;
using Inkline.Engine;
using Raylib_cs;

namespace Inkline.Desktop;

/// <summary>
/// The player's input as the engine takes it, in screen points: the left mouse button is pointer 0,
/// real touch points follow with ids from 1, the mouse position is always given (hover), keys held and
/// pressed, and arrows or WASD, or else the first gamepad, as the stick. Sampled once per draw; when a draw runs several game
/// frames, presses go to the first of them, and presses seen in a draw that runs none wait for the next.
/// </summary>
internal sealed class InputSampler
{
    readonly HashSet<Key> pendingPressed = [];
    readonly List<Key> hostPressed = [];
    readonly System.Text.StringBuilder typed = new();
    readonly HashSet<Key> held = [];
    readonly List<(int id, Vector2 position)> pointers = [];
    Vector2 mouse;
    Vector2? stick;

    public void Sample(Letterbox box)
    {
        pointers.Clear();
        var m = Raylib.GetMousePosition();
        mouse = box.ToScreen(m);
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (left) pointers.Add((0, mouse));
        int id = 1;
        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var t = Raylib.GetTouchPosition(i);
            // raylib reports the held mouse button as a touch at the mouse position too.
            if (left && Vector2.DistanceSquared(t, m) < 0.25f) continue;
            pointers.Add((id++, box.ToScreen(t)));
        }

        held.Clear();
        foreach (var (key, rk) in KeyMap.All)
            if (Raylib.IsKeyDown(rk)) held.Add(key);
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c >= 0x20 && c != 0x7F && c <= 0x10FFFF && !(c is >= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        // The queue keeps presses released within the same frame, which key states lose.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            if (KeyMap.FromRaylib(k) is { } key)
            {
                pendingPressed.Add(key);
                if (key is Key.F11 or Key.M) hostPressed.Add(key);
            }

        stick = StickInput.Combine(KeyMap.Joystick(held), Gamepad());
    }

    /// <summary>
    /// The window's own keys (fullscreen, mute) pressed since the last call, from the same queue as the
    /// game's keys, so a tap released within one frame is never missed.
    /// </summary>
    public IReadOnlyList<Key> TakeHostKeys()
    {
        if (hostPressed.Count == 0) return [];
        var keys = hostPressed.ToArray();
        hostPressed.Clear();
        return keys;
    }

    static Vector2? Gamepad()
    {
        if (!Raylib.IsGamepadAvailable(0)) return null;
        var axes = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        return StickInput.Gamepad(axes,
            Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp), Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown),
            Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft), Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight));
    }

    /// <summary>The input of the next game frame of this draw.</summary>
    public RawInput ForFrame()
    {
        var raw = new RawInput { mouse = mouse, joystick = stick, typed = typed.ToString() };
        typed.Clear();
        raw.pointers.AddRange(pointers);
        foreach (var k in held) raw.keysHeld.Add(k);
        foreach (var k in pendingPressed) raw.keysPressed.Add(k);
        pendingPressed.Clear();
        return raw;
    }
}
