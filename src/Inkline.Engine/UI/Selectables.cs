using System.Numerics;

namespace Inkline.Engine;

/// <summary>A UI control that takes presses: buttons, toggles, sliders.</summary>
public abstract class Selectable : Component
{
    public bool interactable { get; set; } = true;
    /// <summary>The pointer is over it (desktop hover).</summary>
    public bool hovered { get; internal set; }
    /// <summary>A press that began on it is still held.</summary>
    public bool pressed { get; internal set; }

    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { interactable: false }) return false;
        return true;
    }

    internal virtual void OnPress(Vector2 canvasPoint) { }
    internal virtual void OnDrag(Vector2 canvasPoint) { }
    internal virtual void OnRelease(Vector2 canvasPoint, bool inside) { }
}

public sealed class Button : Selectable
{
    public List<UIEvent> onClick { get; set; } = [];
    /// <summary>The screen's way back: Escape clicks the topmost such button that can be clicked.</summary>
    public bool isCancel { get; set; }
    public event Action? clicked;

    /// <summary>Presses the button as a click would.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        clicked?.Invoke();
        foreach (var e in onClick.ToList()) e.Invoke(runtime);
    }

    internal override void OnRelease(Vector2 canvasPoint, bool inside)
    {
        if (inside) Click();
    }
}

public sealed class Toggle : Selectable
{
    public bool isOn { get; set; }
    public List<UIEvent> onValueChanged { get; set; } = [];

    internal override void OnRelease(Vector2 canvasPoint, bool inside)
    {
        if (!inside || !IsInteractable()) return;
        isOn = !isOn;
        foreach (var e in onValueChanged.ToList()) e.Invoke(runtime, isOn);
    }
}

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown as a filled bar.</summary>
public sealed class Slider : Selectable
{
    float v;
    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    public float value { get => v; set => v = Math.Clamp(value, minValue, maxValue); }
    public Color fillColor { get; set; } = new(0.3f, 0.6f, 0.9f);
    public Color backgroundColor { get; set; } = new(0.85f, 0.85f, 0.85f);
    public List<UIEvent> onValueChanged { get; set; } = [];
    public float normalizedValue => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0;

    public Slider() => interactable = false;

    internal override void OnPress(Vector2 canvasPoint) => OnDrag(canvasPoint);

    internal override void OnDrag(Vector2 canvasPoint)
    {
        if (!IsInteractable() || GetComponent<RectTransform>() is not { } rt) return;
        var (min, max) = rt.CanvasRect();
        float t = max.X > min.X ? Math.Clamp((canvasPoint.X - min.X) / (max.X - min.X), 0, 1) : 0;
        value = minValue + t * (maxValue - minValue);
        foreach (var e in onValueChanged.ToList()) e.Invoke(runtime, value);
    }
}
