namespace Inkline.Engine;

/// <summary>Mono 32-bit float samples in -1..1 at <see cref="sampleRate"/>.</summary>
public sealed class AudioClip
{
    float[]? data;
    // Where samples kept elsewhere (a file) are read from again, after ReleaseSamples or on first use.
    readonly Func<float[]>? source;
    readonly Lock gate = new();

    public string name { get; }
    public int sampleRate { get; }
    public int sampleCount { get; }

    public float[] samples
    {
        get
        {
            var s = data;
            if (s is not null) return s;
            lock (gate)
            {
                if (data is not null) return data;
                var read = source!();
                if (read.Length != sampleCount) throw new InvalidDataException($"the samples of '{name}' read back at the wrong length");
                return data = read;
            }
        }
    }

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name;
        data = samples;
        sampleCount = samples.Length;
        this.sampleRate = sampleRate;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples read by <paramref name="read"/> when first
    /// wanted, and again whenever they are wanted after <see cref="ReleaseSamples"/>.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> read)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        this.name = name;
        this.sampleCount = sampleCount;
        this.sampleRate = sampleRate;
        source = read;
    }

    public float length => sampleCount / (float)sampleRate;

    /// <summary>True when the samples are not held in memory now (they are read again when wanted).</summary>
    public bool samplesReleased => data is null;

    /// <summary>Lets go of the samples when they can be read again, as a host does once the sound device
    /// holds its own copy; false (and nothing changes) for samples held nowhere else.</summary>
    public bool ReleaseSamples()
    {
        lock (gate)
        {
            if (source is null) return false;
            data = null;
            return true;
        }
    }
}
