namespace Inkline.Engine;

/// <summary>A small seeded random source for synthesis (xorshift): the same seed gives the same sound.</summary>
public struct SynthNoise
{
    uint state;
    float pinkB0, pinkB1, pinkB2;

    public SynthNoise(int seed)
    {
        state = (uint)seed * 2654435761u ^ 0x9e3779b9u;
        if (state == 0) state = 1;
        pinkB0 = pinkB1 = pinkB2 = 0;
    }

    /// <summary>0 up to 1.</summary>
    public float NextFloat()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777216f;
    }

    /// <summary>White noise, -1 to 1.</summary>
    public float White() => NextFloat() * 2f - 1f;

    /// <summary>Softer noise with more weight in the low end (Paul Kellet's economy pink filter).</summary>
    public float Pink()
    {
        float w = White();
        pinkB0 = 0.99765f * pinkB0 + w * 0.0990460f;
        pinkB1 = 0.96300f * pinkB1 + w * 0.2965164f;
        pinkB2 = 0.57000f * pinkB2 + w * 1.0526913f;
        return (pinkB0 + pinkB1 + pinkB2 + w * 0.1848f) * 0.25f;
    }

    public float Range(float lo, float hi) => lo + (hi - lo) * NextFloat();
}
