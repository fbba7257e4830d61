namespace Inkline.Engine;

/// <summary>
/// Oscillator shapes as functions of phase in cycles (0..1 is one period). The saw and square take the
/// phase step per sample and smooth their jumps (polyBLEP) so they do not alias into harsh whistles.
/// </summary>
public static class SynthOsc
{
    public static float Sine(double phase) => MathF.Sin((float)(Frac(phase) * Math.Tau));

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
