using Inkline.Engine;

namespace Inkline.Game.Sound;

/// <summary>The game's sound effects. Short, soft-edged and friendly; peaks stay below 0.95.</summary>
static class Effects
{
    const int Rate = Instruments.Rate;

    static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    static float[] Finish(float[] b, float peak)
    {
        SynthMix.RemoveDc(b);
        SynthMix.FadeIn(b, 24);
        SynthMix.FadeOut(b, Math.Min(b.Length / 4, 2200));
        SynthMix.Normalize(b, peak);
        return b;
    }

    /// <summary>A pencil scribbling on paper: bright filtered noise swelling with each back-and-forth
    /// stroke, with the grain of the paper ticking through it. 1.6 s, made as a loop: the strokes and the
    /// grain wrap round, and the filters are run round the loop, so it repeats without a seam.</summary>
    public static float[] PencilLoop()
    {
        int n = (int)(1.6f * Rate);
        var b = new float[n];
        var noise = new SynthNoise(101);
        const float stroke = 0.2f; // 8 strokes per loop
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float ph = t / stroke;
            float swell = MathF.Pow(MathF.Abs(MathF.Sin(MathF.PI * ph)), 0.6f);
            float drift = 0.85f + 0.15f * MathF.Sin(MathF.Tau * t / 1.6f);
            b[i] = noise.White() * (0.35f + 0.65f * swell) * drift;
        }
        // Paper grain: tiny ticks, placed with wrap-round.
        var dice = new SynthNoise(202);
        var tick = new float[90];
        for (int g = 0; g < 140; g++)
        {
            int at = (int)(dice.NextFloat() * n);
            float amp = 0.6f + 1.4f * dice.NextFloat();
            for (int k = 0; k < tick.Length; k++) tick[k] = dice.White() * amp * MathF.Exp(-k / 14f);
            SynthMix.Add(b, tick, at, 1f, wrap: true);
        }
        var bp = SynthFilter.BandPass(3400, 0.6f);
        bp.ProcessLoop(b);
        var hp = SynthFilter.HighPass(1200);
        hp.ProcessLoop(b);
        var peak = SynthFilter.Peak(5200, 1.2f, 4);
        peak.ProcessLoop(b);
        var lp = SynthFilter.LowPass(8500, 0.6f);
        lp.ProcessLoop(b);
        SynthMix.RemoveDc(b);
        // The level plays it at volume 0.2 under the music: keep it dense.
        SynthMix.Level(b, 0.26f, 0.9f);
        return b;
    }

    /// <summary>A ball reaches its goal: a bright two-note bell with a sparkle.</summary>
    public static float[] Checkpoint()
    {
        var b = Buffer(1.5f);
        SynthMix.Add(b, Instruments.Bell(SynthOsc.MidiToHz(88), 1, 1, 0.8f), 0);
        SynthMix.Add(b, Instruments.Bell(SynthOsc.MidiToHz(95), 1, 1, 0.9f), (int)(0.09f * Rate));
        SynthMix.Add(b, Instruments.Mallet(SynthOsc.MidiToHz(76), 1, 1, 0.5f), 0);
        for (int i = 0; i < 5; i++)
            SynthMix.Add(b, Instruments.Bell(SynthOsc.MidiToHz(100 + i * 2), 1, 1, 0.12f, 0.5f), (int)((0.16f + i * 0.05f) * Rate));
        var wet = new SynthReverb(0.5f, 0.4f).Process(b);
        for (int i = 0; i < b.Length; i++) b[i] += 0.35f * wet[i];
        // The goal sound usually plays on the source the pencil left at volume 0.2: make it carry.
        SynthMix.Normalize(b, 1f);
        SynthMix.Saturate(b, 1.8f);
        return Finish(b, 0.92f);
    }

    /// <summary>A coin: the classic quick rise of two notes.</summary>
    public static float[] Coin()
    {
        var b = Buffer(0.45f);
        double p = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            double hz = t < 0.075f ? SynthOsc.MidiToHz(83) : SynthOsc.MidiToHz(88);
            float env = t < 0.075f ? 1f : MathF.Exp(-(t - 0.075f) / 0.12f);
            double d = hz / Rate;
            b[i] = env * (0.5f * SynthOsc.Square(p, d) + 0.5f * SynthOsc.Sine(p));
            p += d;
        }
        var lp = SynthFilter.LowPass(6000);
        lp.ProcessInPlace(b);
        return Finish(b, 0.8f);
    }

    /// <summary>The reward scene's magic wand: a shimmer that sweeps up into a twinkling chord.</summary>
    public static float[] MagicWand()
    {
        var b = Buffer(2.4f);
        int[] scale = [72, 74, 76, 79, 81, 84, 86, 88, 91, 93, 96, 98];
        for (int i = 0; i < scale.Length; i++)
            SynthMix.Add(b, Instruments.Bell(SynthOsc.MidiToHz(scale[i]), 1, 1, 0.25f + 0.03f * i, 0.6f), (int)(i * 0.07f * Rate));
        foreach (var (m, v) in new[] { (84, 0.4f), (88, 0.35f), (91, 0.35f), (96, 0.3f) })
            SynthMix.Add(b, Instruments.Bell(SynthOsc.MidiToHz(m), 1, 1, v, 1.2f), (int)(0.9f * Rate));
        var noise = new SynthNoise(303);
        var bp = SynthFilter.BandPass(2000, 2f);
        for (int i = 0; i < (int)(1.2f * Rate); i++)
        {
            float t = i / (float)Rate;
            if (i % 64 == 0) bp = Retune(bp, 1500 + 7000 * t / 1.2f);
            b[i] += bp.Process(noise.White()) * SynthEnvelope.Hann(t, 1.2f) * 0.35f;
        }
        var wet = new SynthReverb(0.7f, 0.3f).Process(b);
        for (int i = 0; i < b.Length; i++) b[i] += 0.45f * wet[i];
        return Finish(b, 0.85f);
    }

    // A moving band-pass: a new filter keeps the old one's smoothness well enough at 64-sample steps.
    static SynthFilter Retune(SynthFilter _, float hz) => SynthFilter.BandPass(hz, 2f);

    /// <summary>A button: a soft wooden tick.</summary>
    public static float[] Click()
    {
        var b = Buffer(0.09f);
        double p = 0;
        var noise = new SynthNoise(404);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            double hz = 700 + 900 * Math.Exp(-t / 0.01);
            b[i] = SynthOsc.Sine(p) * MathF.Exp(-t / 0.018f) + noise.White() * 0.3f * MathF.Exp(-t / 0.002f);
            p += hz / Rate;
        }
        return Finish(b, 0.75f);
    }

    /// <summary>A ball bursts: a pop and a falling bloop.</summary>
    public static float[] Pop()
    {
        var b = Buffer(0.5f);
        double p = 0;
        var noise = new SynthNoise(505);
        var hp = SynthFilter.HighPass(1500);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            double hz = 160 + 650 * Math.Exp(-t / 0.05);
            b[i] = 0.8f * SynthOsc.Sine(p) * MathF.Exp(-t / 0.09f) + hp.Process(noise.White()) * MathF.Exp(-t / 0.012f);
            p += hz / Rate;
        }
        for (int i = 0; i < 3; i++)
            SynthMix.Add(b, Instruments.Bell(SynthOsc.MidiToHz(96 - i * 5), 1, 1, 0.08f, 0.4f), (int)((0.05f + i * 0.05f) * Rate));
        return Finish(b, 0.85f);
    }

    /// <summary>A level fails: a kind "oh no" of three falling notes, muted, not a buzzer.</summary>
    public static float[] Fail()
    {
        var b = Buffer(1.1f);
        var notes = new[] { (67, 0f, 0.2f), (66, 0.2f, 0.2f), (65, 0.4f, 0.6f) };
        foreach (var (m, at, len) in notes)
        {
            var s = new float[(int)((len + 0.15f) * Rate)];
            double p = 0;
            for (int i = 0; i < s.Length; i++)
            {
                float t = i / (float)Rate;
                double hz = SynthOsc.MidiToHz(m) * (1 + 0.01 * Math.Sin(Math.Tau * 6 * t) * Math.Min(1, t * 4));
                if (m == 65) hz *= 1 - 0.05 * Math.Max(0, t - 0.2);
                double d = hz / Rate;
                float env = SynthEnvelope.Adsr(t, len, 0.02f, 0.1f, 0.7f, 0.15f);
                s[i] = env * (0.6f * SynthOsc.Triangle(p) + 0.4f * SynthOsc.Saw(p, d));
                p += d;
            }
            var lp = SynthFilter.LowPass(1400, 1.2f);
            lp.ProcessInPlace(s);
            SynthMix.Add(b, s, (int)(at * Rate));
        }
        var wet = new SynthReverb(0.4f, 0.5f).Process(b);
        for (int i = 0; i < b.Length; i++) b[i] += 0.25f * wet[i];
        return Finish(b, 0.7f);
    }

    /// <summary>A star pops in: a bubbly pop and a bell, higher for each star (0, 1, 2).</summary>
    public static float[] StarPop(int index)
    {
        var b = Buffer(0.7f);
        int[] notes = [84, 88, 91];
        double p = 0;
        for (int i = 0; i < (int)(0.08f * Rate); i++)
        {
            float t = i / (float)Rate;
            double hz = 300 + 900 * (t / 0.08f);
            b[i] = 0.6f * SynthOsc.Sine(p) * MathF.Exp(-t / 0.03f);
            p += hz / Rate;
        }
        SynthMix.Add(b, Instruments.Bell(SynthOsc.MidiToHz(notes[index]), 1, 1, 0.7f, 0.8f), (int)(0.02f * Rate));
        SynthMix.Add(b, Instruments.Mallet(SynthOsc.MidiToHz(notes[index] - 12), 1, 1, 0.4f), (int)(0.02f * Rate));
        return Finish(b, 0.8f);
    }
}
