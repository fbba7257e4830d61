namespace Inkline.Engine;

/// <summary>A plucked string (Karplus–Strong): a burst of noise circulating through a damped delay line.</summary>
public static class SynthPluck
{
    /// <param name="decay">Seconds for the note to fall by about 60 dB.</param>
    /// <param name="brightness">0 mellow (thumb) to 1 bright (pick): how much of the noise burst's top end is kept.</param>
    public static float[] Render(double frequency, float seconds, float decay, float brightness, int seed, int sampleRate = 44100)
    {
        int n = (int)(seconds * sampleRate);
        var output = new float[n];
        double period = sampleRate / frequency;
        int len = Math.Max(2, (int)period);
        float frac = (float)(period - len);
        var line = new float[len + 2];
        var noise = new SynthNoise(seed);
        float lp = 0;
        for (int i = 0; i < line.Length; i++)
        {
            float w = noise.White();
            lp += (w - lp) * (0.15f + 0.85f * brightness);
            line[i] = lp;
        }
        float mean = 0;
        foreach (var v in line) mean += v;
        mean /= line.Length;
        for (int i = 0; i < line.Length; i++) line[i] -= mean;
        // Loop gain per period so that the note falls 60 dB over `decay` seconds.
        float g = (float)Math.Pow(0.001, period / (decay * sampleRate));
        int idx = 0;
        float prev = 0;
        int size = line.Length;
        for (int i = 0; i < n; i++)
        {
            int next = idx + 1 == size ? 0 : idx + 1;
            float a = line[idx], b = line[next];
            float cur = a + (b - a) * frac;
            output[i] = cur;
            float avg = 0.5f * (cur + prev);
            prev = cur;
            line[idx] = avg * g;
            if (++idx == len) idx = 0;
        }
        return output;
    }
}
