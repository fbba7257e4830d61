namespace Inkline.Engine;

/// <summary>
/// A small room: four parallel damped comb filters and two all-passes (Schroeder, Freeverb's tunings).
/// For loops, <see cref="ProcessLoop"/> lets the tail of the end ring into the start, as in a real loop.
/// </summary>
public sealed class SynthReverb
{
    static readonly int[] CombLengths = [1116, 1188, 1277, 1356];
    static readonly int[] AllPassLengths = [556, 441];
    readonly float[][] combs;
    readonly float[][] allPasses;
    readonly int[] combIdx = new int[4], apIdx = new int[2];
    readonly float[] damp = new float[4];
    readonly float feedback, damping;

    /// <param name="roomSize">0..1, longer tails when larger.</param>
    /// <param name="damping">0..1, duller tails when larger.</param>
    public SynthReverb(float roomSize = 0.6f, float damping = 0.4f, int sampleRate = 44100)
    {
        float scale = sampleRate / 44100f;
        combs = [.. CombLengths.Select(l => new float[(int)(l * scale)])];
        allPasses = [.. AllPassLengths.Select(l => new float[(int)(l * scale)])];
        feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0, 1);
        this.damping = Math.Clamp(damping, 0, 1);
    }

    public float Process(float x)
    {
        float input = x * 0.2f, sum = 0;
        for (int c = 0; c < 4; c++)
        {
            var buf = combs[c];
            float y = buf[combIdx[c]];
            damp[c] = y * (1 - damping) + damp[c] * damping;
            buf[combIdx[c]] = input + damp[c] * feedback;
            if (++combIdx[c] == buf.Length) combIdx[c] = 0;
            sum += y;
        }
        for (int a = 0; a < 2; a++)
        {
            var buf = allPasses[a];
            float b = buf[apIdx[a]];
            buf[apIdx[a]] = sum + b * 0.5f;
            sum = b - sum;
            if (++apIdx[a] == buf.Length) apIdx[a] = 0;
        }
        return sum;
    }

    /// <summary>The wet signal of a buffer, processed line by line (each delay line runs over the whole
    /// buffer in a tight loop; the same result as <see cref="Process(float)"/> sample by sample).</summary>
    public float[] Process(float[] dry)
    {
        int n = dry.Length;
        var sum = new float[n];
        for (int c = 0; c < 4; c++)
        {
            var buf = combs[c];
            int idx = combIdx[c], len = buf.Length;
            float d = damp[c], fb = feedback, dmp = damping, keep = 1 - damping;
            for (int i = 0; i < n; i++)
            {
                float y = buf[idx];
                d = y * keep + d * dmp;
                buf[idx] = dry[i] * 0.2f + d * fb;
                if (++idx == len) idx = 0;
                sum[i] += y;
            }
            combIdx[c] = idx;
            damp[c] = d;
        }
        for (int a = 0; a < 2; a++)
        {
            var buf = allPasses[a];
            int idx = apIdx[a], len = buf.Length;
            for (int i = 0; i < n; i++)
            {
                float b = buf[idx];
                float x = sum[i];
                buf[idx] = x + b * 0.5f;
                sum[i] = b - x;
                if (++idx == len) idx = 0;
            }
            apIdx[a] = idx;
        }
        return sum;
    }

    /// <summary>The wet signal of a buffer played as a loop: the room is first filled by the loop's last
    /// seconds (longer than the tail rings), so the start hears the end's tail as a repeat would.</summary>
    public float[] ProcessLoop(float[] dry, float warmSeconds = 2.5f, int sampleRate = 44100)
    {
        int warm = Math.Min(dry.Length, (int)(warmSeconds * sampleRate));
        Process(dry[^warm..]);
        return Process(dry);
    }
}
