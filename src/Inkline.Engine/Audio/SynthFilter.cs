namespace Inkline.Engine;

/// <summary>
/// A biquad filter (the RBJ cookbook forms) with its own state. Run a looped sound through
/// <see cref="ProcessLoop"/> so the filter's memory carries over the loop point and the loop stays seamless.
/// </summary>
public struct SynthFilter
{
    float b0, b1, b2, a1, a2, z1, z2;

    public static SynthFilter LowPass(float cutoff, float q = 0.7071f, int sampleRate = 44100) => Make(0, cutoff, q, 0, sampleRate);
    public static SynthFilter HighPass(float cutoff, float q = 0.7071f, int sampleRate = 44100) => Make(1, cutoff, q, 0, sampleRate);
    public static SynthFilter BandPass(float centre, float q = 1f, int sampleRate = 44100) => Make(2, centre, q, 0, sampleRate);
    /// <summary>A bell boost or cut of <paramref name="gainDb"/> around <paramref name="centre"/>.</summary>
    public static SynthFilter Peak(float centre, float q, float gainDb, int sampleRate = 44100) => Make(3, centre, q, gainDb, sampleRate);

    static SynthFilter Make(int kind, float f, float q, float gainDb, int sr)
    {
        f = Math.Clamp(f, 10f, sr * 0.45f);
        double w = 2 * Math.PI * f / sr, cs = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double b0, b1, b2, a0, a1, a2;
        switch (kind)
        {
            case 0: b0 = (1 - cs) / 2; b1 = 1 - cs; b2 = b0; a0 = 1 + alpha; a1 = -2 * cs; a2 = 1 - alpha; break;
            case 1: b0 = (1 + cs) / 2; b1 = -(1 + cs); b2 = b0; a0 = 1 + alpha; a1 = -2 * cs; a2 = 1 - alpha; break;
            case 2: b0 = alpha; b1 = 0; b2 = -alpha; a0 = 1 + alpha; a1 = -2 * cs; a2 = 1 - alpha; break;
            default:
                double A = Math.Pow(10, gainDb / 40);
                b0 = 1 + alpha * A; b1 = -2 * cs; b2 = 1 - alpha * A; a0 = 1 + alpha / A; a1 = -2 * cs; a2 = 1 - alpha / A; break;
        }
        return new SynthFilter { b0 = (float)(b0 / a0), b1 = (float)(b1 / a0), b2 = (float)(b2 / a0), a1 = (float)(a1 / a0), a2 = (float)(a2 / a0) };
    }

    public float Process(float x)
    {
        float y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    public void ProcessInPlace(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }

    /// <summary>Filters a buffer that is played as a loop: a first pass settles the state on the loop's own
    /// end, so the kept second pass joins its last sample to its first without a step.</summary>
    public void ProcessLoop(float[] buffer)
    {
        var copy = (float[])buffer.Clone();
        for (int i = 0; i < copy.Length; i++) Process(copy[i]);
        ProcessInPlace(buffer);
    }
}
