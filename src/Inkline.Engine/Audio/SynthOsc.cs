namespace Inkline.Engine;

/// <summary>
/// Oscillator shapes as functions of phase in cycles (0..1 is one period). The saw and square take the
/// phase step per sample and smooth their jumps (polyBLEP) so they do not alias into harsh whistles.
/// </summary>
public static class SynthOsc
{
    const int TableSize = 4096;
    static readonly float[] SineTable = MakeSineTable();

    static float[] MakeSineTable()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(MathF.Tau * i / TableSize);
        return t;
    }

    /// <summary>A sine from a table with linear interpolation (error below 3e-7): cheap enough for
    /// thousands of voices at start-up.</summary>
    public static float Sine(double phase)
    {
        double f = Frac(phase) * TableSize;
        int i = (int)f;
        float k = (float)(f - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * k;
    }

    public static float Triangle(double phase)
    {
        float p = (float)Frac(phase);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    public static float Saw(double phase, double step)
    {
        double p = Frac(phase);
        return (float)(2 * p - 1 - PolyBlep(p, step));
    }

    public static float Square(double phase, double step, double duty = 0.5)
    {
        double p = Frac(phase);
        double v = p < duty ? 1 : -1;
        v += PolyBlep(p, step);
        v -= PolyBlep(Frac(p + 1 - duty), step);
        return (float)v;
    }

    /// <summary>
    /// Adds a sine of <paramref name="hz"/> that starts at <paramref name="amplitude"/> and falls
    /// exponentially with time constant <paramref name="tau"/> seconds, from sample <paramref name="start"/>
    /// until it is 80 dB down or the buffer ends. A two-pole resonator makes it: two multiplies a sample,
    /// the cheap way to ring many bell and mallet partials.
    /// </summary>
    public static void AddDampedSine(float[] dst, double hz, float amplitude, float tau, int start = 0, int sampleRate = 44100)
    {
        double w = Math.Tau * hz / sampleRate;
        double r = Math.Exp(-1.0 / (tau * sampleRate));
        double c = 2 * r * Math.Cos(w), r2 = r * r;
        // y[n] = A r^n sin(w n): seed the recursion with its first two values.
        double y1 = 0, y0 = amplitude * r * Math.Sin(w);
        int end = (int)Math.Min(dst.Length, start + (long)Math.Ceiling(tau * sampleRate * 9.3));
        for (int i = start + 1; i < end; i++)
        {
            dst[i] += (float)y0;
            double y = c * y0 - r2 * y1;
            y1 = y0;
            y0 = y;
        }
    }

    /// <summary>Midi note number to frequency in hertz (69 is A4 at 440 Hz).</summary>
    public static double MidiToHz(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    static double Frac(double x) => x - Math.Floor(x);

    static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
