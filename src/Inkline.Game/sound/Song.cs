using Inkline.Engine;

namespace Inkline.Game.Sound;

/// <summary>
/// A short piece of looping music: notes on beats, rendered into a circular buffer whose length is the
/// loop, so a note ringing past the end continues at the start, exactly as it does when the clip
/// loops. The reverb is run round the loop too; the clip therefore repeats without a seam.
/// </summary>
sealed class Song(float bpm, int bars, int seed, bool loop = true, float extraSeconds = 0)
{
    public enum Voice { Mallet, Bell, Pluck, Bass, Pad, Lead, Kick, Clap, Hat, Shaker, Crash }

    readonly record struct Note(Voice voice, float beat, float beats, double midi, float vel, float send);

    readonly List<Note> notes = [];
    public float SecondsPerBeat => 60f / bpm;
    public int Length => (int)MathF.Round((bars * 4 * SecondsPerBeat + extraSeconds) * Instruments.Rate);

    public void Add(Voice v, float beat, float beats, double midi, float vel, float send = 0.25f) =>
        notes.Add(new(v, beat, beats, midi, vel, send));

    public void Hit(Voice v, float beat, float vel, float send = 0.1f) => notes.Add(new(v, beat, 0.25f, 0, vel, send));

    /// <summary>Adds a melody written as "E5:1 G5:0.5 r:0.5 ..." (note or r for a rest, then beats) from <paramref name="startBeat"/>.</summary>
    public float Melody(Voice v, float startBeat, string text, float vel, float send = 0.3f, int transpose = 0)
    {
        float beat = startBeat;
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            float len = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            if (parts[0] != "r") Add(v, beat, len, NoteNumber(parts[0]) + transpose, vel, send);
            beat += len;
        }
        return beat;
    }

    /// <summary>"C4" is 60; sharps with #, flats with b.</summary>
    public static int NoteNumber(string name)
    {
        int[] steps = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        int n = steps[char.ToUpperInvariant(name[0]) - 'A'];
        int i = 1;
        if (name[i] == '#') { n++; i++; }
        else if (name[i] == 'b') { n--; i++; }
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + n;
    }

    /// <summary>Drops the silent end of a rendered note (below -80 dB) so mixing skips it.</summary>
    static float[] Trim(float[] s)
    {
        int end = s.Length;
        while (end > 1 && MathF.Abs(s[end - 1]) < 1e-4f) end--;
        return end == s.Length ? s : s[..end];
    }

    public float[] Render(float rms, float ceiling = 0.9f, float roomSize = 0.55f)
    {
        int n = Length;
        var dry = new float[n];
        var send = new float[n];
        float spb = SecondsPerBeat;
        // Drum hits are rendered once per kind and variant at full velocity and mixed at the note's velocity;
        // the other notes are rendered in order.
        var drums = new Dictionary<(Voice, int), float[]>();
        var rendered = new float[notes.Count][];
        for (int k = 0; k < notes.Count; k++)
        {
            var note = notes[k];
            if (note.voice is not (Voice.Kick or Voice.Clap or Voice.Hat or Voice.Shaker or Voice.Crash)) continue;
            var key = (note.voice, k % 3);
            if (!drums.TryGetValue(key, out var hit))
            {
                int v = key.Item2;
                hit = note.voice switch
                {
                    Voice.Kick => Instruments.Kick(1),
                    Voice.Clap => Instruments.Clap(1, seed * 31 + v),
                    Voice.Hat => Instruments.Hat(1, seed * 17 + v),
                    Voice.Shaker => Instruments.Shaker(1, seed * 13 + v),
                    _ => Instruments.Crash(1, seed * 11 + v),
                };
                drums[key] = hit;
            }
            rendered[k] = hit;
        }
        // Repeated notes (same voice, pitch, length and velocity: the chords and bass of repeated bars)
        // are rendered once and mixed again, as a sampler would play them.
        var cache = new Dictionary<(Voice, double, float, float), float[]>();
        for (int k = 0; k < notes.Count; k++)
        {
            if (rendered[k] is not null) continue;
            var note = notes[k];
            var key = (note.voice, note.midi, note.beats, note.vel);
            if (cache.TryGetValue(key, out var again))
            {
                rendered[k] = again;
                continue;
            }
            double hz = SynthOsc.MidiToHz(note.midi);
            rendered[k] = cache[key] = Trim(note.voice switch
            {
                Voice.Mallet => Instruments.Mallet(hz, note.beats, spb, note.vel),
                Voice.Bell => Instruments.Bell(hz, note.beats, spb, note.vel),
                Voice.Pluck => Instruments.Pluck(hz, note.beats, spb, note.vel, seed * 7919 + (int)note.midi * 31 + (int)(note.beats * 8)),
                Voice.Bass => Instruments.Bass(hz, note.beats, spb, note.vel),
                Voice.Pad => Instruments.Pad(hz, note.beats, spb, note.vel),
                _ => Instruments.Lead(hz, note.beats, spb, note.vel),
            });
        }
        // Every note goes to the dry bus, and by its send level to the room's bus.
        for (int k = 0; k < notes.Count; k++)
        {
            var note = notes[k];
            bool drum = note.voice is Voice.Kick or Voice.Clap or Voice.Hat or Voice.Shaker or Voice.Crash;
            float gain = drum ? note.vel : 1f;
            int at = (int)MathF.Round(note.beat * spb * Instruments.Rate);
            SynthMix.Add(dry, rendered[k], at, gain, loop);
            if (note.send > 0) SynthMix.Add(send, rendered[k], at, gain * note.send, loop);
        }
        var reverb = new SynthReverb(roomSize, 0.45f);
        var wet = loop ? reverb.ProcessLoop(send) : reverb.Process(send);
        for (int i = 0; i < n; i++) dry[i] += wet[i];
        SynthMix.RemoveDc(dry);
        SynthMix.Level(dry, rms, ceiling * 0.8f);
        SynthMix.Saturate(dry, 1.1f);
        SynthMix.Normalize(dry, MathF.Min(ceiling, SynthMix.Peak(dry)));
        return dry;
    }
}
