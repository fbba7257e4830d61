/*
 * Builds a note or drum hit by summing damped sines, rendering a plucked string, or running
 * oscillators and seeded noise through an envelope and often a filter. Song.Render picks the
 * method by voice, and Effects borrows Bell and Mallet. Oscillator phases count cycles, so a loop
 * adds hz / Rate per sample. Song.Render asks for drums at velocity 1, reuses the array and scales
 * it while mixing, so vel must stay a plain factor in the drum methods. The class keeps no state
 * between calls.
 */
using Inkline.Engine;

namespace Inkline.Game.Sound;

/// <summary>The game's instruments: each renders one note (or hit) as mono samples at 44100 Hz, including
/// its natural tail. Velocities are 0..1.</summary>
static class Instruments
{
    public const int Rate = 44100;

    /// <summary>
    /// Length is truncated to whole samples but is at least 1, so a zero or negative duration still
    /// gives a usable array.
    /// </summary>
    static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>Marimba-like mallet: a warm fundamental with a quick bright overtone.</summary>
    public static float[] Mallet(double hz, float beats, float spb, float vel)
    {
        // Higher notes die away sooner. 440 Hz gives about 0.453 s and so a buffer of about 2.04
        // s; the clamp holds below 150 Hz (0.55) and above 1260 Hz (0.18). The length comes from
        // pitch alone: beats and spb do not change it.
        float tau = Math.Clamp(0.5f - (float)(hz - 300) / 3000f, 0.18f, 0.55f);
        var b = Buffer(tau * 4.5f);
        SynthOsc.AddDampedSine(b, hz, vel, tau);
        SynthOsc.AddDampedSine(b, hz * 4, vel * 0.28f, tau * 0.22f);
        SynthOsc.AddDampedSine(b, hz * 9.8, vel * 0.06f, 0.03f);
        SoftAttack(b, 0.002f);
        // The buffer stops at a fixed multiple of tau, not at silence, so the last quarter is
        // faded to avoid a click.
        SynthMix.FadeOut(b, b.Length / 4);
        return b;
    }

    /// <summary>Glockenspiel-like bell: inharmonic partials that ring and fade.</summary>
    public static float[] Bell(double hz, float beats, float spb, float vel, float ring = 1f)
    {
        // ring stretches the buffer and the partials' decays together: 0.5 gives 0.8 s and halves
        // each decay. As with Mallet, beats and spb have no effect.
        var b = Buffer(1.6f * ring);
        double[] ratio = [1, 2.756, 5.404, 8.933];
        float[] amp = [1, 0.38f, 0.16f, 0.07f];
        float[] tau = [0.55f, 0.25f, 0.12f, 0.07f];
        // The amplitudes add up to 1.61, and the factor 0.6 brings that to 0.966, so the partials
        // together stay within vel.
        for (int j = 0; j < 4; j++) SynthOsc.AddDampedSine(b, hz * ratio[j], vel * amp[j] * 0.6f, tau[j] * ring);
        SoftAttack(b, 0.0015f);
        SynthMix.FadeOut(b, b.Length / 5);
        return b;
    }

    /// <summary>
    /// Scales the start by a straight ramp from 0, in place, to remove the click of a sudden onset.
    /// 0.002 s covers 88 samples; a ramp under one sample gives n = 0 and the loop does nothing.
    /// </summary>
    static void SoftAttack(float[] b, float seconds)
    {
        int n = Math.Min(b.Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) b[i] *= i / (float)n;
    }

    /// <summary>A plucked nylon string (ukulele): Karplus–Strong, muted at the end of the note.</summary>
    public static float[] Pluck(double hz, float beats, float spb, float vel, int seed, float brightness = 0.55f)
    {
        float len = beats * spb;
        // The extra 0.12 s is room for the mute below. Half a beat at 104 bpm lasts 0.288 s, so
        // 0.408 s is rendered.
        float total = len + 0.12f;
        var b = SynthPluck.Render(hz, total, 1.6f, brightness, seed);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Full level until the note ends, then a straight fall: 0.06 s past len gives 0.5, and
            // from 0.12 s on the floor of 0 stops the gain from turning negative.
            float mute = t < len ? 1 : MathF.Max(0, 1 - (t - len) / 0.12f);
            b[i] *= vel * 0.8f * mute;
        }
        // Nylon, not steel: take the edge off the pluck's noise burst.
        var lp = SynthFilter.LowPass(4200, 0.6f);
        lp.ProcessInPlace(b);
        return b;
    }

    /// <summary>A round bass: sine with a touch of triangle, short attack, gentle release.</summary>
    public static float[] Bass(double hz, float beats, float spb, float vel)
    {
        float len = beats * spb * 0.92f;
        // The 0.08 s added to the buffer outlasts the 0.07 s release, so the envelope can finish
        // inside the array. Pad (0.6 against 0.55) and Lead (0.12 against 0.1) keep the same rule;
        // lengthen both numbers together.
        var b = Buffer(len + 0.08f);
        double p = 0, d = hz / Rate;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float env = SynthEnvelope.Adsr(t, len, 0.006f, 0.18f, 0.65f, 0.07f);
            b[i] = vel * env * (0.85f * SynthOsc.Sine(p) + 0.25f * SynthOsc.Triangle(p) + 0.12f * SynthOsc.Sine(p * 2));
            p += d;
        }
        return b;
    }

    /// <summary>A soft pad: two slightly detuned triangles with a slow swell.</summary>
    public static float[] Pad(double hz, float beats, float spb, float vel)
    {
        float len = beats * spb;
        var b = Buffer(len + 0.6f);
        // The pitches lie 0.3% above and below hz, so they beat at 0.006 * hz, or 2.4 times a
        // second at 400 Hz. Starting p2 at 0.3 keeps the two from beginning in step.
        double p1 = 0, p2 = 0.3, d1 = hz * 1.003 / Rate, d2 = hz * 0.997 / Rate;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float env = SynthEnvelope.Adsr(t, len, 0.35f, 0.4f, 0.8f, 0.55f);
            b[i] = vel * env * 0.5f * (SynthOsc.Triangle(p1) + SynthOsc.Triangle(p2));
            p1 += d1; p2 += d2;
        }
        var lp = SynthFilter.LowPass(1800);
        lp.ProcessInPlace(b);
        return b;
    }

    /// <summary>A soft square lead with a little vibrato, for the adventure theme.</summary>
    public static float[] Lead(double hz, float beats, float spb, float vel)
    {
        float len = beats * spb * 0.9f;
        var b = Buffer(len + 0.12f);
        double p = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Vibrato waits 0.15 s, so short notes stay plain, then swings the pitch by 0.4% at
            // 5.5 Hz. It changes the phase step and not the phase, so the wave has no jump where
            // it sets in.
            float vib = t > 0.15f ? 1 + 0.004f * MathF.Sin(MathF.Tau * 5.5f * t) : 1;
            double d = hz * vib / Rate;
            float env = SynthEnvelope.Adsr(t, len, 0.01f, 0.12f, 0.6f, 0.1f);
            b[i] = vel * env * 0.45f * (SynthOsc.Square(p, d, 0.3) * 0.6f + SynthOsc.Triangle(p) * 0.6f);
            p += d;
        }
        var lp = SynthFilter.LowPass(2600, 0.8f);
        lp.ProcessInPlace(b);
        return b;
    }

    /// <summary>
    /// A sine whose pitch drops from 138 Hz towards 48 Hz, passing about 81 Hz after 0.03 s. The
    /// first 2 ms ramp up from 0 to soften the onset.
    /// </summary>
    public static float[] Kick(float vel)
    {
        var b = Buffer(0.35f);
        double p = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            double hz = 48 + 90 * Math.Exp(-t / 0.03);
            b[i] = vel * SynthOsc.Sine(p) * MathF.Exp(-t / 0.12f) * (t < 0.002f ? t / 0.002f : 1);
            p += hz / Rate;
        }
        return b;
    }

    /// <summary>
    /// The cosine has a 10 ms period and swings between 0.2 and 1, peaking at 0, 10 and 20 ms. At
    /// 30 ms it is back at 1, so the switch to the plain tail makes no step.
    /// </summary>
    public static float[] Clap(float vel, int seed)
    {
        var b = Buffer(0.25f);
        var n = new SynthNoise(seed);
        var bp = SynthFilter.BandPass(1700, 0.9f);
        double p = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Three quick bursts then a tail, as hands clap.
            float env = (t < 0.03f ? 0.6f + 0.4f * MathF.Cos(t * 2 * MathF.PI / 0.01f) : 1) * MathF.Exp(-t / 0.07f);
            // Beneath the noise, a 190 Hz sine at a quarter level gives the clap some body.
            b[i] = vel * (bp.Process(n.White()) * 1.6f * env + 0.25f * SynthOsc.Sine(p) * MathF.Exp(-t / 0.04f));
            p += 190.0 / Rate;
        }
        return b;
    }

    /// <summary>
    /// The buffer is six decays long, 0.18 s by default, by which time the level is down to about
    /// 0.25%.
    /// </summary>
    public static float[] Hat(float vel, int seed, float decay = 0.03f)
    {
        var b = Buffer(decay * 6);
        var n = new SynthNoise(seed);
        var hp = SynthFilter.HighPass(7000, 0.8f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            b[i] = vel * hp.Process(n.White()) * MathF.Exp(-t / decay);
        }
        return b;
    }

    public static float[] Shaker(float vel, int seed)
    {
        var b = Buffer(0.12f);
        var n = new SynthNoise(seed);
        var bp = SynthFilter.BandPass(6500, 1.2f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // A 12 ms rise, then a decay timed from the end of that rise, so both halves meet at
            // 1.
            float env = t < 0.012f ? t / 0.012f : MathF.Exp(-(t - 0.012f) / 0.035f);
            b[i] = vel * bp.Process(n.White()) * env * 1.4f;
        }
        return b;
    }

    /// <summary>A soft crash for the fanfare: filtered noise with a long fade.</summary>
    public static float[] Crash(float vel, int seed)
    {
        // Four decay times of 0.45 s, which leaves under 2% of the level at the end.
        var b = Buffer(1.8f);
        var n = new SynthNoise(seed);
        var hp = SynthFilter.HighPass(4000, 0.7f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            b[i] = vel * hp.Process(n.White()) * MathF.Exp(-t / 0.45f) * 0.7f;
        }
        return b;
    }
}
