namespace Inkline.Engine;

/// <summary>Amplitude shapes over time in seconds.</summary>
public static class SynthEnvelope
{
    /// <summary>Attack, decay to the sustain level, hold while the gate is open, then release.</summary>
    public static float Adsr(float t, float gate, float attack, float decay, float sustain, float release)
    {
        if (t < 0) return 0;
        if (t <= gate) return Level(t, attack, decay, sustain);
        float r = (t - gate) / MathF.Max(release, 1e-4f);
        return r >= 1 ? 0 : Level(gate, attack, decay, sustain) * (1 - r) * (1 - r);
    }

    static float Level(float t, float attack, float decay, float sustain) =>
        t < attack ? t / attack
        : t < attack + decay ? 1 - (1 - sustain) * ((t - attack) / decay)
        : sustain;

    /// <summary>A quick linear rise over <paramref name="attack"/>, then an exponential fall with time constant <paramref name="tau"/>.</summary>
    public static float Percussive(float t, float attack, float tau)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>A raised-cosine window over <paramref name="length"/>: 0 at both ends, 1 in the middle.</summary>
    public static float Hann(float t, float length) =>
        t <= 0 || t >= length ? 0 : 0.5f - 0.5f * MathF.Cos(MathF.Tau * t / length);
}
