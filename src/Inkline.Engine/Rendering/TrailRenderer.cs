using System.Numerics;

namespace Inkline.Engine;

/// <summary>A fading ribbon behind a moving object, coloured along its age by <see cref="colorGradient"/>.</summary>
public sealed class TrailRenderer : Renderer
{
    public readonly record struct TrailPoint(Vector2 position, double born);

    readonly List<TrailPoint> history = [];

    /// <summary>Seconds a point lives.</summary>
    public float time { get; set; } = 0.5f;
    public float startWidth { get => startWidthValue; set { startWidthValue = value; ShapeChanged(); } }
    float startWidthValue = 0.5f;
    public float endWidth { get; set; }
    public Gradient colorGradient { get; set; } = new();
    public bool emitting { get; set; } = true;
    public float minVertexDistance { get; set; } = 0.05f;

    public IReadOnlyList<TrailPoint> Points => history;

    public void Clear()
    {
        if (history.Count == 0) return;
        history.Clear();
        ShapeChanged();
    }

    // The bounds follow the points and the width: a trail whose points neither came nor went keeps them.
    /// <summary>Called by the runtime at the end of each frame.</summary>
    public TrailRenderer()
    {
        advancesAtEndOfFrame = true;
        boundsTracked = true;
    }

    internal override void AdvanceAtEndOfFrame(double now, float deltaTime, Vector2 gravity) => Record(now);

    internal void Record(double now)
    {
        // The points too old to show go. They are born in time order, so those are the first few, and
        // most frames the oldest is still young enough.
        int old = 0;
        while (old < history.Count && now - history[old].born > time) old++;
        bool changed = old > 0;
        if (changed) history.RemoveRange(0, old);
        if (emitting)
        {
            var pos = new Vector2(transform.position.X, transform.position.Y);
            if (history.Count == 0 || Vector2.Distance(history[^1].position, pos) >= minVertexDistance)
            {
                history.Add(new TrailPoint(pos, now));
                changed = true;
            }
        }
        if (changed) ShapeChanged();
    }

    protected override (Vector2 min, Vector2 max)? ComputeWorldBounds()
    {
        if (history.Count == 0) return null;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in history)
        {
            min = Vector2.Min(min, p.position);
            max = Vector2.Max(max, p.position);
        }
        return (min - new Vector2(startWidth / 2), max + new Vector2(startWidth / 2));
    }
}
