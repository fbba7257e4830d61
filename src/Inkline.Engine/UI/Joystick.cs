using System.Numerics;

namespace Inkline.Engine;

/// <summary>
/// The on-screen stick: a ring that a finger or the mouse drags a knob around in. Its value is the knob's
/// offset from the centre as a fraction of <see cref="radius"/>, inside the unit circle. While nothing
/// drags it, the stick stands for the host's other sticks (keys, gamepad, recorded input) through
/// <see cref="InputState.joystick"/>, and the knob shows that value too, so every input looks the same.
/// On release the value is 0 at once and the knob springs back to the centre.
/// </summary>
public sealed class Joystick : Selectable
{
    /// <summary>The knob's object, a child of the stick; it is moved in canvas points.</summary>
    public RectTransform? knob { get; set; }
    /// <summary>How far the knob travels from the centre, in canvas points: the full-value drag.</summary>
    public float radius { get; set; } = 80;
    /// <summary>How quickly the knob follows its value, per second (a spring without overshoot).</summary>
    public float follow { get; set; } = 24;

    Vector2 dragValue;
    bool dragging;

    /// <summary>Whether a finger or the mouse holds the stick now.</summary>
    public bool isDragged => dragging;

    /// <summary>Horizontal and vertical value in -1..1 each, together inside the unit circle.</summary>
    public Vector2 value => dragging ? dragValue : ClampToCircle(Input.joystick);
    public float Horizontal => value.X;
    public float Vertical => value.Y;

    static Vector2 ClampToCircle(Vector2 v) => v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;

    /// <summary>The stick's value for a pointer at <paramref name="canvasPoint"/> when its centre is at <paramref name="centre"/>.</summary>
    public static Vector2 ValueAt(Vector2 canvasPoint, Vector2 centre, float radius)
    {
        if (radius <= 0) return Vector2.Zero;
        return ClampToCircle((canvasPoint - centre) / radius);
    }

    Vector2 centre => new(transform.position.X, transform.position.Y);

    internal override void OnPress(Vector2 canvasPoint)
    {
        dragging = true;
        dragValue = ValueAt(canvasPoint, centre, radius);
    }

    internal override void OnDrag(Vector2 canvasPoint)
    {
        if (dragging) dragValue = ValueAt(canvasPoint, centre, radius);
    }

    internal override void OnRelease(Vector2 canvasPoint, bool inside)
    {
        dragging = false;
        dragValue = Vector2.Zero;
    }

    public override void OnDisable()
    {
        dragging = false;
        dragValue = Vector2.Zero;
    }

    public override void LateUpdate()
    {
        if (knob is null) return;
        var target = value * radius;
        var now = new Vector2(knob.transform.localPosition.X, knob.transform.localPosition.Y);
        var next = Vector2.Lerp(now, target, MathF.Min(1, follow * Time.deltaTime));
        if (Vector2.DistanceSquared(next, target) < 0.25f) next = target;
        knob.transform.localPosition = new Vector3(next, knob.transform.localPosition.Z);
    }
}
