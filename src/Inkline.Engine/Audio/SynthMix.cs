namespace Inkline.Engine;

/// <summary>Buffer arithmetic for building sounds: mixing at an offset (optionally wrapping round a loop),
/// gain, fades, measurement and peak normalisation.</summary>
public static class SynthMix
{
    /// <summary>Adds <paramref name="src"/> × <paramref name="gain"/> into <paramref name="dst"/> from
    /// <paramref name="offset"/>. With <paramref name="wrap"/> what runs past the end continues at the start,
    /// which is how a note ringing over a loop point sounds when the loop repeats.</summary>
    public static void Add(float[] dst, float[] src, int offset, float gain = 1f, bool wrap = false)
    {
        int n = dst.Length;
        for (int i = 0; i < src.Length; i++)
        {
            int k = offset + i;
            if (wrap) k = ((k % n) + n) % n;
            else if (k < 0 || k >= n) continue;
            dst[k] += src[i] * gain;
        }
    }

    public static void Gain(float[] buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float p = 0;
        foreach (var v in buffer) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0;
        double s = 0;
        foreach (var v in buffer) s += v * (double)v;
        return (float)Math.Sqrt(s / buffer.Length);
    }

    /// <summary>Scales the buffer so its largest magnitude is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float p = Peak(buffer);
        if (p > 1e-9f) Gain(buffer, peak / p);
    }

    /// <summary>Scales to an RMS level, then limits so no sample exceeds <paramref name="ceiling"/>.</summary>
    public static void Level(float[] buffer, float rms, float ceiling)
    {
        float r = Rms(buffer);
        if (r > 1e-9f) Gain(buffer, rms / r);
        if (Peak(buffer) > ceiling) Normalize(buffer, ceiling);
    }

    public static void FadeIn(float[] buffer, int samples)
    {
        samples = Math.Min(samples, buffer.Length);
        for (int i = 0; i < samples; i++) buffer[i] *= i / (float)samples;
    }

    public static void FadeOut(float[] buffer, int samples)
    {
        samples = Math.Min(samples, buffer.Length);
        for (int i = 0; i < samples; i++) buffer[buffer.Length - 1 - i] *= i / (float)samples;
    }

    /// <summary>A gentle saturating curve (tanh) scaled by <paramref name="drive"/>, for warmth without hard clipping.</summary>
    public static void Saturate(float[] buffer, float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) / norm;
    }

    /// <summary>Removes a constant offset, which would click when a sound starts or stops.</summary>
    public static void RemoveDc(float[] buffer)
    {
        if (buffer.Length == 0) return;
        double mean = 0;
        foreach (var v in buffer) mean += v;
        mean /= buffer.Length;
        for (int i = 0; i < buffer.Length; i++) buffer[i] -= (float)mean;
    }
}
