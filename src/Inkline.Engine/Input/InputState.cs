using System.Numerics;

namespace Inkline.Engine;

public enum Key
{
    None, Escape, Space, Enter, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase, Vector2 deltaPosition);

/// <summary>What the host saw this frame: pointers held down (id 0 is the left mouse button), keys, the mouse.</summary>
public sealed class RawInput
{
    public List<(int id, Vector2 position)> pointers { get; } = [];
    /// <summary>Mouse position in screen points even when no button is held (hover).</summary>
    public Vector2? mouse { get; set; }
    public HashSet<Key> keysHeld { get; } = [];
    /// <summary>Keys pressed since the last frame, even if already released.</summary>
    public HashSet<Key> keysPressed { get; } = [];
    /// <summary>A virtual stick value in -1..1 from the keyboard or a script; null when untouched.</summary>
    public Vector2? joystick { get; set; }
    /// <summary>Characters typed since the last frame, as the keyboard layout makes them.</summary>
    public string typed { get; set; } = "";

    public static RawInput None => new();
}

/// <summary>
/// The frame's input as game code sees it, in screen points (origin bottom left). Touches and mouse
/// presses that began on a UI control belong to the UI and do not appear here.
/// </summary>
public sealed class InputState
{
    readonly Dictionary<int, Vector2> lastDown = [];
    readonly Dictionary<int, Vector2> now = [];
    readonly HashSet<int> uiOwned = [];
    readonly List<Touch> touches = [];
    readonly List<Touch> allTouches = [];
    HashSet<Key> held = [];
    HashSet<Key> prevHeld = [];
    HashSet<Key> pressedNow = [];

    public Vector2 mousePosition { get; private set; }
    public int touchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public IReadOnlyList<Touch> Touches => touches;
    /// <summary>Every touch, UI-owned ones included, for the UI itself.</summary>
    internal List<Touch> AllTouches => allTouches;
    public Vector2 joystick { get; private set; }
    public bool joystickActive { get; private set; }

    public bool GetMouseButton(int button) => button == 0 && touches.Any(t => t.fingerId == 0 && t.phase != TouchPhase.Ended);
    public bool GetMouseButtonDown(int button) => button == 0 && touches.Any(t => t.fingerId == 0 && t.phase == TouchPhase.Began);
    public bool GetMouseButtonUp(int button) => button == 0 && touches.Any(t => t.fingerId == 0 && t.phase == TouchPhase.Ended);
    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => pressedNow.Contains(key);
    public bool anyKeyDown => pressedNow.Count > 0;
    /// <summary>Characters typed this frame (for a name field).</summary>
    public string inputString { get; private set; } = "";

    internal void Begin(RawInput raw, Func<Vector2, bool> beginsOnUI)
    {
        // Nothing held or pressed now nor last frame (most frames): no touch and no key changes, and the
        // walk below would leave every set and list as empty as it found them.
        if (raw.pointers.Count == 0 && raw.keysHeld.Count == 0 && raw.keysPressed.Count == 0
            && lastDown.Count == 0 && allTouches.Count == 0 && held.Count == 0 && prevHeld.Count == 0 && pressedNow.Count == 0)
        {
            mousePosition = raw.mouse is { } at ? OnScreen(at) : mousePosition;
            inputString = raw.typed;
            joystickActive = raw.joystick.HasValue;
            joystick = raw.joystick is { } stick ? Vector2.Clamp(stick, -Vector2.One, Vector2.One) : Vector2.Zero;
            return;
        }
        allTouches.Clear();
        now.Clear();
        foreach (var (id, pos) in raw.pointers) now[id] = OnScreen(pos);
        foreach (var (id, pos) in now)
        {
            if (lastDown.TryGetValue(id, out var before))
                allTouches.Add(new Touch(id, pos, pos == before ? TouchPhase.Stationary : TouchPhase.Moved, pos - before));
            else
            {
                allTouches.Add(new Touch(id, pos, TouchPhase.Began, Vector2.Zero));
                if (beginsOnUI(pos)) uiOwned.Add(id);
                else uiOwned.Remove(id);
            }
        }
        foreach (var (id, pos) in lastDown)
            if (!now.ContainsKey(id)) allTouches.Add(new Touch(id, pos, TouchPhase.Ended, Vector2.Zero));

        touches.Clear();
        foreach (var t in allTouches)
            if (!uiOwned.Contains(t.fingerId)) touches.Add(t);
        foreach (var t in allTouches)
            if (t.phase == TouchPhase.Ended) uiOwned.Remove(t.fingerId);

        lastDown.Clear();
        foreach (var kv in now) lastDown[kv.Key] = kv.Value;

        mousePosition = now.TryGetValue(0, out var m) ? m : raw.mouse is { } hover ? OnScreen(hover) : mousePosition;
        inputString = raw.typed;

        // The sets are kept from frame to frame: last frame's held keys become the ones held before.
        (prevHeld, held) = (held, prevHeld);
        held.Clear();
        held.UnionWith(raw.keysHeld);
        pressedNow.Clear();
        pressedNow.UnionWith(raw.keysPressed);
        foreach (var k in held)
            if (!prevHeld.Contains(k)) pressedNow.Add(k);

        joystickActive = raw.joystick.HasValue;
        joystick = raw.joystick is { } j ? Vector2.Clamp(j, -Vector2.One, Vector2.One) : Vector2.Zero;
    }

    /// <summary>
    /// A pointer held near the screen: a window keeps reporting the mouse while a held button drags it
    /// past the window's edge (or a script names any point). Up to a screen beyond the edge is kept, so a
    /// dragged control still sees the drag's direction; drawing holds its own points to the view.
    /// </summary>
    static Vector2 OnScreen(Vector2 p) => new(
        float.IsFinite(p.X) ? Math.Clamp(p.X, -Screen.width, 2 * Screen.width) : Screen.width / 2f,
        float.IsFinite(p.Y) ? Math.Clamp(p.Y, -Screen.height, 2 * Screen.height) : Screen.height / 2f);

    /// <summary>Whether the pointer of that id is owned by the UI.</summary>
    internal bool IsUIOwned(int id) => uiOwned.Contains(id);

    internal void Reset()
    {
        // A scene load forgets held pointers' ownership but keeps them held, as a finger stays down.
        uiOwned.Clear();
        foreach (var id in lastDown.Keys) uiOwned.Add(id);
    }
}
