using System.Numerics;

namespace Inkline.Engine;

/// <summary>
/// A simple particle effect: particles are emitted from a disc around the object at a rate and in
/// bursts, move with their speed and gravity, and fade and shrink over their life. Simulated by the
/// runtime each frame from a seeded random, so every run looks the same.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public struct Particle
    {
        public Vector2 position, velocity;
        public float age, lifetime, size, spin, rotation;
        public Color color;
    }

    readonly List<Particle> live = [];
    Random random = new(1);
    float emitDebt;
    float playTime;
    bool burstDone;

    public bool loop { get; set; } = true;
    public float duration { get; set; } = 1f;
    public bool playOnAwake { get; set; } = true;
    public float startLifetime { get; set; } = 1f;
    public float startSpeed { get; set; } = 1.5f;
    public float startSize { get; set; } = 0.15f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white.WithAlpha(0);
    public float rateOverTime { get; set; } = 20f;
    public int burstCount { get; set; }
    public float shapeRadius { get => shapeRadiusValue; set { shapeRadiusValue = value; ShapeChanged(); } }
    float shapeRadiusValue = 0.2f;
    public float gravityModifier { get; set; }
    public int maxParticles { get; set; } = 200;
    public int seed { get; set; } = 1;
    public Sprite? sprite { get; set; }
    /// <summary>Shapes for particles without a sprite: circles, or stars for celebrations.</summary>
    public bool stars { get; set; }

    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }
    public bool isStopped => !isPlaying && !isPaused;
    public int particleCount => live.Count;
    public IReadOnlyList<Particle> Particles => live;

    public override void Awake()
    {
        random = new Random(seed);
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (!isPaused)
        {
            playTime = 0;
            burstDone = false;
        }
        isPlaying = true;
        isPaused = false;
    }

    public void Pause()
    {
        if (!isPlaying) return;
        isPlaying = false;
        isPaused = true;
    }

    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
    }

    public void Clear()
    {
        if (live.Count == 0) return;
        live.Clear();
        ShapeChanged();
    }

    public void Emit(int count)
    {
        int before = live.Count;
        for (int i = 0; i < count && live.Count < maxParticles; i++) Spawn();
        if (live.Count != before) ShapeChanged();
    }

    // The bounds follow the particles and the emitting disc: they are worked out again only when a
    // particle is born, moves or dies (an idle effect keeps them), or the disc moves or grows.
    public ParticleSystem()
    {
        advancesAtEndOfFrame = true;
        boundsTracked = true;
    }

    internal override void AdvanceAtEndOfFrame(double now, float deltaTime, Vector2 gravity) => Simulate(deltaTime, gravity);

    /// <summary>Paused, or stopped with no particles left: a step would change nothing (most effects, most frames).</summary>
    internal bool idle => isPaused || (!isPlaying && live.Count == 0);

    internal void Simulate(float dt, Vector2 gravity)
    {
        if (isPaused) return;
        int before = live.Count;
        if (isPlaying)
        {
            playTime += dt;
            if (!burstDone && burstCount > 0) { Emit(burstCount); burstDone = true; }
            emitDebt += rateOverTime * dt;
            while (emitDebt >= 1 && live.Count < maxParticles) { Spawn(); emitDebt -= 1; }
            if (emitDebt >= 1) emitDebt = 0;
            if (playTime >= duration)
            {
                if (loop) { playTime -= duration; burstDone = false; }
                else isPlaying = false;
            }
        }
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var p = live[i];
            p.age += dt;
            if (p.age >= p.lifetime) { live.RemoveAt(i); continue; }
            p.velocity += gravity * gravityModifier * dt;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            live[i] = p;
        }
        if (before > 0 || live.Count > 0) ShapeChanged();
    }

    void Spawn()
    {
        float angle = (float)random.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt((float)random.NextDouble()) * shapeRadius;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var origin = new Vector2(transform.position.X, transform.position.Y);
        float speed = startSpeed * (0.6f + 0.4f * (float)random.NextDouble());
        live.Add(new Particle
        {
            position = origin + dir * r,
            velocity = dir * speed,
            lifetime = startLifetime * (0.7f + 0.3f * (float)random.NextDouble()),
            size = startSize * (0.7f + 0.6f * (float)random.NextDouble()),
            spin = ((float)random.NextDouble() - 0.5f) * 360f,
            color = startColor,
        });
    }

    /// <summary>Colour of a particle at its age, for hosts.</summary>
    public Color ColorAt(in Particle p) => Color.Lerp(p.color, endColor, p.age / p.lifetime);

    protected override (Vector2 min, Vector2 max)? ComputeWorldBounds()
    {
        var c = new Vector2(transform.position.X, transform.position.Y);
        var min = c - new Vector2(shapeRadius);
        var max = c + new Vector2(shapeRadius);
        foreach (var p in live)
        {
            min = Vector2.Min(min, p.position);
            max = Vector2.Max(max, p.position);
        }
        return (min, max);
    }
}
