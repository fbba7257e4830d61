using System.Numerics;

namespace Inkline.Engine;

public enum Motion
{
    /// <summary>Grows from nothing to full size with a small overshoot.</summary>
    PopIn,
    /// <summary>Shrinks away to nothing.</summary>
    PopOut,
    /// <summary>Fades a canvas group (or graphic) from clear to opaque.</summary>
    FadeIn,
    FadeOut,
    /// <summary>Rises from below its place into it.</summary>
    SlideUp,
    /// <summary>A gentle pulse of the scale, looping.</summary>
    Pulse,
    /// <summary>Rotates continuously (360 degrees per duration).</summary>
    Spin,
}

/// <summary>A state the animator enters when its trigger fires; <see cref="events"/> call methods by name.</summary>
public sealed class AnimatorState
{
    public string trigger { get; set; } = "";
    public Motion motion { get; set; } = Motion.PopIn;
    public float duration { get; set; } = 0.4f;
    public bool loop { get; set; }
    public List<AnimationEvent> events { get; set; } = [];
}

/// <summary>Calls the named method of a component on the animated object at a time into the state.</summary>
public sealed class AnimationEvent
{
    public float time { get; set; }
    public string method { get; set; } = "";
    public string? argument { get; set; }
}

/// <summary>
/// A small animation controller with named triggers. Each state is one motion played on the object's
/// transform or canvas group, in game time, so headless runs animate exactly as the window does.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorState> states { get; set; } = [];
    /// <summary>Fired when the scene starts, if set.</summary>
    public string? entryTrigger { get; set; }

    AnimatorState? current;
    float t;
    Vector3 restScale = Vector3.One;
    Vector3 restPosition;
    int nextEvent;
    readonly List<string> fired = [];

    public string? currentState => current?.trigger;
    public IReadOnlyList<string> firedTriggers => fired;
    public bool isPlaying => current is not null && (current.loop || t < current.duration);

    public override void Awake()
    {
        restScale = transform.localScale;
        restPosition = transform.localPosition;
    }

    public override void Start()
    {
        if (!string.IsNullOrEmpty(entryTrigger)) SetTrigger(entryTrigger);
    }

    public void SetTrigger(string trigger)
    {
        fired.Add(trigger);
        var state = states.FirstOrDefault(s => s.trigger == trigger);
        if (state is null) return;
        current = state;
        t = 0;
        nextEvent = 0;
        Apply();
    }

    public override void Update()
    {
        if (current is null) return;
        float before = t;
        t += Time.deltaTime;
        // A sorted copy, since an event may change the state; only while some event is still ahead.
        if (nextEvent < current.events.Count)
            foreach (var e in current.events.OrderBy(e => e.time).Skip(nextEvent).ToList())
            {
                if (e.time > t) break;
                nextEvent++;
                new UIEvent { target = gameObject, method = e.method, argument = e.argument }.Invoke(runtime);
            }
        if (current.loop && t >= current.duration && current.duration > 0)
        {
            t %= current.duration;
            nextEvent = 0;
        }
        if (before < current.duration || current.loop) Apply();
    }

    void Apply()
    {
        var s = current!;
        float u = s.duration <= 0 ? 1 : Math.Clamp(t / s.duration, 0, 1);
        switch (s.motion)
        {
            case Motion.PopIn:
                transform.localScale = restScale * BackOut(u);
                break;
            case Motion.PopOut:
                transform.localScale = restScale * (1 - u * u);
                break;
            case Motion.FadeIn:
            case Motion.FadeOut:
                float a = s.motion == Motion.FadeIn ? u : 1 - u;
                if (GetComponent<CanvasGroup>() is { } g) g.alpha = a;
                else if (GetComponent<Graphic>() is { } gr) gr.color = gr.color.WithAlpha(a);
                break;
            case Motion.SlideUp:
                transform.localPosition = restPosition + new Vector3(0, -(1 - EaseOut(u)) * 200f, 0);
                break;
            case Motion.Pulse:
                transform.localScale = restScale * (1 + 0.06f * MathF.Sin(u * MathF.Tau));
                break;
            case Motion.Spin:
                transform.localRotationZ = -360f * u;
                break;
        }
    }

    static float EaseOut(float u) => 1 - (1 - u) * (1 - u) * (1 - u);

    static float BackOut(float u)
    {
        const float c = 1.70158f;
        float v = u - 1;
        return 1 + (c + 1) * v * v * v + c * v * v;
    }
}
