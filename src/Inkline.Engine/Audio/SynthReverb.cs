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
            combIdx[c] = (combIdx[c] + 1) % buf.Length;
            sum += y;
        }
        for (int a = 0; a < 2; a++)
        {
            var buf = allPasses[a];
            float b = buf[apIdx[a]];
            buf[apIdx[a]] = sum + b * 0.5f;
            sum = b - sum;
            apIdx[a] = (apIdx[a] + 1) % buf.Length;
        }
        return sum;
    }

    /// <summary>The wet signal of a buffer.</summary>
    public float[] Process(float[] dry)
    {
        var wet = new float[dry.Length];
        for (int i = 0; i < dry.Length; i++) wet[i] = Process(dry[i]);
        return wet;
    }

    /// <summary>The wet signal of a buffer played as a loop (run twice, the second pass kept).</summary>
    public float[] ProcessLoop(float[] dry)
    {
        for (int i = 0; i < dry.Length; i++) Process(dry[i]);
        return Process(dry);
    }
}
