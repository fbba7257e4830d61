using System.Numerics;

namespace Inkline.Engine;

/// <summary>
/// Presses on the UI: the topmost raycast target under a pointer takes a press that begins on it; a
/// control pressed and released inside itself is clicked. Draw order is canvas order, then hierarchy
/// order, so hit testing walks the same list backwards.
/// </summary>
public sealed class UISystem
{
    readonly Runtime runtime;
    readonly Dictionary<int, Selectable?> pressedBy = [];
    // The controls marked hovered: nearly always none or one, so a frame need not look at every control.
    readonly List<Selectable> hoveredControls = [];

    internal UISystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>Every active graphic in drawing order (first drawn first).</summary>
    public List<Graphic> DrawList() => [.. Drawn()];

    // The same list, kept for hit tests (every frame while the pointer is over the window) until anything
    // that decides it may have changed: the scene, an object's activity or place, an enabled switch, a
    // component added or taken off, children reordered, a canvas's sorting order.
    readonly List<Graphic> drawn = [];
    // Of those, the ones that take presses, in the same order: all a hit test looks at.
    readonly List<Graphic> drawnTargets = [];
    Scene? drawnFor;
    int drawnHierarchy, drawnEnables, drawnLayout;

    List<Graphic> Drawn()
    {
        var scene = runtime.sceneOrNull;
        if (scene is null)
        {
            drawn.Clear();
            drawnTargets.Clear();
            drawnFor = null;
            return drawn;
        }
        if (scene == drawnFor && scene.hierarchyVersion == drawnHierarchy && scene.enableCount == drawnEnables && scene.layoutVersion == drawnLayout)
            return drawn;
        drawn.Clear();
        foreach (var canvas in scene.FindObjectsOfType<Canvas>().OrderBy(c => c.sortingOrder))
            Collect(canvas.gameObject, drawn);
        drawnTargets.Clear();
        foreach (var g in drawn)
            if (g.raycastTarget) drawnTargets.Add(g);
        (drawnFor, drawnHierarchy, drawnEnables, drawnLayout) = (scene, scene.hierarchyVersion, scene.enableCount, scene.layoutVersion);
        return drawn;
    }

    static void Collect(GameObject go, List<Graphic> list)
    {
        if (!go.activeInHierarchy) return;
        foreach (var c in go.Components)
            if (c is Graphic g && g.enabled) list.Add(g);
        foreach (var child in go.transform.Children) Collect(child.gameObject, list);
    }

    /// <summary>Whether a graphic takes input: any, or only a cover's while one is up.</summary>
    bool TakesInput(Graphic g) => runtime.cover is not { } c || g.transform.IsChildOf(c.root.transform);

    /// <summary>The topmost graphic that takes presses at this screen point.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        var p = Canvas.FromScreen(screenPoint);
        Drawn();
        var list = drawnTargets;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var g = list[i];
            if (!g.raycastTarget || !TakesInput(g)) continue;
            if (g.rectTransform is { } rt && rt.Contains(p) && BlocksRaycasts(g)) return g;
        }
        return null;
    }

    static bool BlocksRaycasts(Component c)
    {
        for (var t = c.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { blocksRaycasts: false }) return false;
        return true;
    }

    static Selectable? SelectableOf(Graphic g)
    {
        for (var t = g.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Selectable>() is { } s) return s;
        return null;
    }

    internal void Process(InputState input, Vector2? mouse)
    {
        // Nothing held, pressed or hovered (most frames without the pointer over the window): nothing to do.
        if (mouse is null && hoveredControls.Count == 0 && input.AllTouches.Count == 0 && !input.anyKeyDown) return;

        if (input.GetKeyDown(Key.Escape))
        {
            // The desktop's back key: the cancel button drawn on top (a panel's close before the screen's back).
            var list = Drawn().Where(TakesInput).ToList();
            for (int i = list.Count - 1; i >= 0; i--)
                if (SelectableOf(list[i]) is Button { isCancel: true } b && b.IsInteractable())
                {
                    b.Click();
                    break;
                }
        }

        // Hover is cleared on the scene's active controls; a switched-off one keeps it until it is active
        // again, and one taken off or destroyed is no longer looked at.
        for (int i = hoveredControls.Count - 1; i >= 0; i--)
        {
            var s = hoveredControls[i];
            if (s.detached || s.gameObject.destroyed) hoveredControls.RemoveAt(i);
            else if (s.gameObject.activeInHierarchy)
            {
                s.hovered = false;
                hoveredControls.RemoveAt(i);
            }
        }
        if (mouse is { } m && HitTest(m) is { } over && SelectableOf(over) is { } hov && hov.IsInteractable())
        {
            hov.hovered = true;
            if (!hoveredControls.Contains(hov)) hoveredControls.Add(hov);
        }

        var touches = input.AllTouches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (!input.IsUIOwned(t.fingerId) && t.phase != TouchPhase.Ended) continue;
            var cp = Canvas.FromScreen(t.position);
            switch (t.phase)
            {
                case TouchPhase.Began:
                    var target = HitTest(t.position) is { } g ? SelectableOf(g) : null;
                    if (target is not null && !target.IsInteractable()) target = null;
                    pressedBy[t.fingerId] = target;
                    if (target is not null)
                    {
                        target.pressed = true;
                        target.OnPress(cp);
                    }
                    break;
                case TouchPhase.Moved:
                    if (pressedBy.GetValueOrDefault(t.fingerId) is { } dragging && !dragging.gameObject.destroyed) dragging.OnDrag(cp);
                    break;
                case TouchPhase.Ended:
                    if (pressedBy.Remove(t.fingerId, out var sel) && sel is not null && !sel.gameObject.destroyed)
                    {
                        sel.pressed = false;
                        bool inside = sel.GetComponent<RectTransform>()?.Contains(cp) ?? false;
                        sel.OnRelease(cp, inside);
                    }
                    break;
            }
        }
    }

    internal void Reset()
    {
        pressedBy.Clear();
        hoveredControls.Clear();
        // Nothing of the scene left behind may be kept alive from here.
        drawn.Clear();
        drawnTargets.Clear();
        drawnFor = null;
    }
}

/// <summary>A short message shown above everything for a few seconds.</summary>
public sealed class Toasts
{
    readonly Runtime runtime;
    internal Toasts(Runtime runtime) => this.runtime = runtime;

    public string? message { get; private set; }
    public bool atTop { get; private set; }
    double until;
    double shownAt;

    public void Show(string text, float seconds = 2f, bool top = false)
    {
        message = text;
        atTop = top;
        shownAt = runtime.time.timeAsDouble;
        until = shownAt + seconds;
        runtime.log.Log("Toast: " + text);
    }

    /// <summary>0..1 opacity now, with a short fade at both ends.</summary>
    public float alpha
    {
        get
        {
            if (message is null) return 0;
            double now = runtime.time.timeAsDouble;
            return (float)Math.Clamp(Math.Min((now - shownAt) / 0.15, (until - now) / 0.3), 0, 1);
        }
    }

    internal void Advance()
    {
        if (message is not null && runtime.time.timeAsDouble >= until) message = null;
    }
}
