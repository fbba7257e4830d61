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
        if (n == 0) return;
        if (!wrap)
        {
            int from = Math.Max(0, -offset), to = Math.Min(src.Length, n - offset);
            if (to > from) AddScaled(dst.AsSpan(offset + from, to - from), src.AsSpan(from, to - from), gain);
            return;
        }
        int k = ((offset % n) + n) % n, done = 0;
        while (done < src.Length)
        {
            int run = Math.Min(src.Length - done, n - k);
            AddScaled(dst.AsSpan(k, run), src.AsSpan(done, run), gain);
            done += run;
            k = 0;
        }
    }

    /// <summary>dst += src × gain, several samples at a time.</summary>
    public static void AddScaled(Span<float> dst, ReadOnlySpan<float> src, float gain)
    {
        int i = 0, w = System.Numerics.Vector<float>.Count;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            var g = new System.Numerics.Vector<float>(gain);
            for (; i <= dst.Length - w; i += w)
                (new System.Numerics.Vector<float>(dst[i..]) + new System.Numerics.Vector<float>(src[i..]) * g).CopyTo(dst[i..]);
        }
        for (; i < dst.Length; i++) dst[i] += src[i] * gain;
    }

    public static void Gain(float[] buffer, float gain)
    {
        var span = buffer.AsSpan();
        int i = 0, w = System.Numerics.Vector<float>.Count;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            var g = new System.Numerics.Vector<float>(gain);
            for (; i <= span.Length - w; i += w) (new System.Numerics.Vector<float>(span[i..]) * g).CopyTo(span[i..]);
        }
        for (; i < span.Length; i++) span[i] *= gain;
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        int i = 0, w = System.Numerics.Vector<float>.Count;
        float p = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated && buffer.Length >= w)
        {
            var m = System.Numerics.Vector<float>.Zero;
            for (; i <= buffer.Length - w; i += w) m = System.Numerics.Vector.Max(m, System.Numerics.Vector.Abs(new System.Numerics.Vector<float>(buffer[i..])));
            for (int k = 0; k < w; k++) p = MathF.Max(p, m[k]);
        }
        for (; i < buffer.Length; i++) p = MathF.Max(p, MathF.Abs(buffer[i]));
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

    /// <summary>A gentle saturating curve scaled by <paramref name="drive"/> (a rational approximation of
    /// tanh, limited to ±1), for warmth without hard clipping.</summary>
    public static void Saturate(float[] buffer, float drive)
    {
        float norm = SoftClip(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = SoftClip(buffer[i] * drive) / norm;
    }

    static float SoftClip(float x)
    {
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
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
