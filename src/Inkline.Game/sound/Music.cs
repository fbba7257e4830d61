/*
 * Writes each piece as notes and drum hits on a Song, timed in beats from the start of the piece,
 * and returns the samples of Song.Render. Most pieces walk a table of eight chords, one per bar,
 * to lay down accompaniment, then add melodies as text; Fanfare places its notes directly.
 * Velocities set the balance between voices, while the first argument of Render sets the level of
 * the whole mix. Render picks a drum hit's variant from its position in the note list modulo 3, so
 * inserting or reordering notes can change how later hits sound.
 */
using static Inkline.Game.Sound.Song;

namespace Inkline.Game.Sound;

/// <summary>The game's music: five short pieces, each a seamless loop except the fanfare. Melodies keep
/// to the pentatonic notes of their key over simple progressions, so nothing grates on the hundredth
/// repeat; levels are gentle (the game plays them at volume 0.4).</summary>
static class Music
{
    static int N(string name) => NoteNumber(name);

    /// <summary>
    /// Returns the triad in root position as note numbers. Only "m" gives a minor third; any other
    /// kind, the empty string included, gives major. Chord("A3", "m") is 57, 60, 64.
    /// </summary>
    static int[] Chord(string root, string kind)
    {
        int r = N(root);
        return kind switch
        {
            "m" => [r, r + 3, r + 7],
            _ => [r, r + 4, r + 7],
        };
    }

    /// <summary>Eighth-note arpeggio of a chord over one bar: root, third, fifth, octave and back.</summary>
    static void Arpeggio(Song s, Voice v, int bar, int[] chord, float vel, float beats = 4, float start = 0)
    {
        // Eight steps fill a four-beat bar: C4 major plays 60, 64, 67, 72, 67, 64, 67, 72. With
        // beats = 2 only the first four sound, and more than four beats would start the pattern
        // again.
        int[] order = [chord[0], chord[1], chord[2], chord[0] + 12, chord[2], chord[1], chord[2], chord[0] + 12];
        for (int i = 0; i < beats * 2; i++)
            s.Add(v, bar * 4 + start + i * 0.5f, 0.5f, order[i % order.Length], vel * (i % 2 == 0 ? 1f : 0.8f), 0.35f);
    }

    /// <summary>The levels' theme: calm and sunny, for thinking (C major, 104 bpm, 8 bars).</summary>
    public static float[] Levels()
    {
        // 32 beats at 104 bpm make a loop of about 18.5 s. The bar count fixes that length, so
        // notes past beat 32 wrap round to the start.
        var s = new Song(104, 8, 1);
        (string root, string kind)[] prog = [("C4", ""), ("A3", "m"), ("F3", ""), ("G3", ""), ("C4", ""), ("E3", "m"), ("F3", ""), ("C4", "")];
        for (int bar = 0; bar < 8; bar++)
        {
            var ch = Chord(prog[bar].root, prog[bar].kind);
            // Bar 6 changes chord halfway, which the one-chord-per-bar table cannot hold: two
            // beats of F, then two of G, started at beat 2 of the bar.
            if (bar == 6)
            {
                Arpeggio(s, Voice.Pluck, bar, Chord("F3", ""), 0.32f, 2);
                Arpeggio(s, Voice.Pluck, bar, Chord("G3", ""), 0.32f, 2, 2);
            }
            else Arpeggio(s, Voice.Pluck, bar, ch, 0.32f);
            int root = prog[bar].root == "C4" ? N("C3") : ch[0] - 12;
            s.Add(Voice.Bass, bar * 4, 1.5f, root, 0.55f, 0);
            s.Add(Voice.Bass, bar * 4 + 1.5f, 0.5f, root, 0.35f, 0);
            // The bass plays the fifth on beat 2 and returns to the root on beat 3. In bar 6 both
            // become G2 (43) to follow the arpeggio's change of chord.
            s.Add(Voice.Bass, bar * 4 + 2, 1f, (bar == 6 ? N("G2") : root + 7), 0.45f, 0);
            s.Add(Voice.Bass, bar * 4 + 3, 1f, bar == 6 ? N("G2") : root, 0.4f, 0);
            // The pad holds just the third and fifth, an octave up, and leaves the root to the
            // bass.
            s.Add(Voice.Pad, bar * 4, 4, ch[1] + 12, 0.1f, 0.4f);
            s.Add(Voice.Pad, bar * 4, 4, ch[2] + 12, 0.08f, 0.4f);
            s.Hit(Voice.Kick, bar * 4, 0.35f, 0);
            // Shaker eighths, with the off-beats more than twice as loud as the beats.
            for (int e = 0; e < 8; e++) s.Hit(Voice.Shaker, bar * 4 + e * 0.5f, e % 2 == 1 ? 0.16f : 0.07f, 0.05f);
        }
        // Each string is one bar and must total 4 beats, or what follows drifts against the
        // chords. The space closing each string matters: without it two tokens would join as
        // "E5:1C5:1.5", and parsing "1C5" as a length throws.
        s.Melody(Voice.Mallet, 0,
            "E5:1 G5:1 A5:0.5 G5:0.5 E5:1 " +
            "C5:1.5 D5:0.5 E5:2 " +
            "A4:1 C5:1 F5:1 E5:0.5 D5:0.5 " +
            "D5:3 r:1 " +
            "E5:1 G5:1 C6:1 B5:0.5 A5:0.5 " +
            "G5:1.5 E5:0.5 B4:2 " +
            "A4:1 C5:1 D5:1 B4:1 " +
            "C5:3 r:1", 0.55f, 0.35f);
        return s.Render(0.11f, 0.9f, 0.6f);
    }

    /// <summary>The home screen: bright and bouncy (F major, 120 bpm, 8 bars).</summary>
    public static float[] Home()
    {
        var s = new Song(120, 8, 2);
        (string root, string kind)[] prog = [("F3", ""), ("C4", ""), ("D4", "m"), ("A#3", ""), ("F3", ""), ("C4", ""), ("A#3", ""), ("C4", "")];
        for (int bar = 0; bar < 8; bar++)
        {
            var ch = Chord(prog[bar].root, prog[bar].kind);
            for (int b = 0; b < 4; b++)
            {
                // The chord sounds off the beat, between the bass notes, which fall on it.
                foreach (var note in ch) s.Add(Voice.Pluck, bar * 4 + b + 0.5f, 0.4f, note + 12, 0.2f, 0.3f);
                // The bass alternates octaves: over F3 it plays 41, 53, 41, 53.
                s.Add(Voice.Bass, bar * 4 + b, 0.5f, ch[0] - 12 + (b % 2 == 1 ? 12 : 0), b % 2 == 0 ? 0.6f : 0.4f, 0);
                s.Hit(Voice.Kick, bar * 4 + b, b % 2 == 0 ? 0.55f : 0.3f, 0);
                if (b % 2 == 1) s.Hit(Voice.Clap, bar * 4 + b, 0.3f, 0.2f);
                s.Hit(Voice.Hat, bar * 4 + b + 0.5f, 0.12f, 0.05f);
            }
        }
        s.Melody(Voice.Bell, 0,
            "A5:0.5 C6:0.5 A5:0.5 F5:0.5 G5:1 A5:1 " +
            "G5:0.5 E5:0.5 C5:1 G5:1 r:1 " +
            "F5:0.5 A5:0.5 D6:1 C6:0.5 A5:0.5 F5:1 " +
            "D5:1 F5:1 G5:1.5 r:0.5 " +
            "A5:0.5 C6:0.5 A5:0.5 F5:0.5 G5:1 A5:1 " +
            "G5:0.5 C6:0.5 E6:1 D6:0.5 C6:0.5 G5:1 " +
            "F5:1 D5:0.5 F5:0.5 G5:1 F5:1 " +
            "E5:1 G5:1 C6:1.5 r:0.5", 0.42f, 0.35f);
        // The same tune as the bell's, an octave lower and with the same lengths. Change both
        // together.
        s.Melody(Voice.Mallet, 0,
            "A4:0.5 C5:0.5 A4:0.5 F4:0.5 G4:1 A4:1 " +
            "G4:0.5 E4:0.5 C4:1 G4:1 r:1 " +
            "F4:0.5 A4:0.5 D5:1 C5:0.5 A4:0.5 F4:1 " +
            "D4:1 F4:1 G4:1.5 r:0.5 " +
            "A4:0.5 C5:0.5 A4:0.5 F4:0.5 G4:1 A4:1 " +
            "G4:0.5 C5:0.5 E5:1 D5:0.5 C5:0.5 G4:1 " +
            "F4:1 D4:0.5 F4:0.5 G4:1 F4:1 " +
            "E4:1 G4:1 C5:1.5 r:0.5", 0.3f, 0.2f);
        return s.Render(0.12f, 0.9f, 0.5f);
    }

    /// <summary>The level-complete fanfare: a rising call and a ringing chord, about three seconds.</summary>
    public static float[] Fanfare()
    {
        // One bar of 4 beats at 132 bpm is about 1.82 s, and the extra 1.4 s leaves room for the
        // tails, about 3.2 s in all. With loop off, nothing wraps to the start.
        var s = new Song(132, 1, 3, loop: false, extraSeconds: 1.4f);
        float t = 0;
        // Lengths are in beats. The first three add up to 1, so C6 lands on beat 1, where the pad,
        // bass, kick and crash below enter; changing a length here means moving those too.
        foreach (var (n, len) in new[] { ("C5", 0.33f), ("E5", 0.33f), ("G5", 0.34f), ("C6", 2f) })
        {
            s.Add(Voice.Lead, t, len, N(n), 0.5f, 0.35f);
            s.Add(Voice.Bell, t, len, N(n) + 12, 0.45f, 0.4f);
            t += len;
        }
        foreach (var n in new[] { "C4", "E4", "G4", "C5" }) s.Add(Voice.Pad, 1, 2.2f, N(n), 0.18f, 0.4f);
        s.Add(Voice.Bass, 1, 2, N("C3"), 0.7f, 0);
        s.Hit(Voice.Kick, 1, 0.7f, 0);
        s.Hit(Voice.Crash, 1, 0.4f, 0.3f);
        // Six bell notes a quarter beat apart, from beat 1.25 to 2.5, sparkle over the held chord.
        for (int i = 0; i < 6; i++) s.Add(Voice.Bell, 1.25f + i * 0.25f, 0.25f, N(new[] { "G6", "C7", "E6", "G6", "C7", "E7" }[i]), 0.18f, 0.5f);
        var samples = s.Render(0.13f, 0.9f, 0.6f);
        // End in silence, so that a host that loops it (the scene sets loop on both clips) joins cleanly.
        Inkline.Engine.SynthMix.FadeOut(samples, (int)(0.5f * Instruments.Rate));
        // 32 samples are about 0.7 ms, enough to start from silence without dulling the attack.
        // Both fades come after Render has set the level, and they alter the array in place.
        Inkline.Engine.SynthMix.FadeIn(samples, 32);
        return samples;
    }

    /// <summary>The level-complete loop: a little party (G major, 124 bpm, 8 bars).</summary>
    public static float[] Celebration()
    {
        var s = new Song(124, 8, 4);
        (string root, string kind)[] prog = [("G3", ""), ("E3", "m"), ("C4", ""), ("D4", ""), ("G3", ""), ("E3", "m"), ("C4", ""), ("G3", "")];
        for (int bar = 0; bar < 8; bar++)
        {
            var ch = Chord(prog[bar].root, prog[bar].kind);
            if (bar == 6) ch = Chord("C4", "");
            for (int b = 0; b < 4; b++)
            {
                // The last two beats of bar 6 move to D, and the bass and plucked chords take
                // their notes from use so that they change together.
                var use = bar == 6 && b >= 2 ? Chord("D4", "") : ch;
                s.Hit(Voice.Kick, bar * 4 + b, 0.5f, 0);
                if (b % 2 == 1) s.Hit(Voice.Clap, bar * 4 + b, 0.35f, 0.25f);
                s.Hit(Voice.Hat, bar * 4 + b + 0.5f, 0.16f, 0.05f);
                // A faint hat a quarter beat after the off-beat one gives the pulse a skip.
                s.Hit(Voice.Hat, bar * 4 + b + 0.75f, 0.06f, 0.05f);
                s.Add(Voice.Bass, bar * 4 + b, 0.5f, use[0] - 12, 0.55f, 0);
                s.Add(Voice.Bass, bar * 4 + b + 0.5f, 0.5f, use[0], 0.3f, 0);
                foreach (var note in use) s.Add(Voice.Pluck, bar * 4 + b + 0.5f, 0.35f, note + 12, 0.17f, 0.3f);
            }
        }
        s.Melody(Voice.Bell, 0,
            "B5:0.5 D6:0.5 B5:0.5 G5:0.5 A5:1 B5:1 " +
            "G5:1 E5:0.5 G5:0.5 B5:2 " +
            "C6:0.5 B5:0.5 A5:0.5 G5:0.5 E5:1 G5:1 " +
            "A5:2 F#5:1 D5:1 " +
            "B5:0.5 D6:0.5 B5:0.5 G5:0.5 A5:1 B5:1 " +
            "E6:1 D6:0.5 B5:0.5 G5:2 " +
            "E5:1 G5:1 A5:1 F#5:1 " +
            "G5:3 r:1", 0.4f, 0.35f);
        // The bell's tune again, an octave down with equal lengths, so an edit to one needs the
        // same edit to the other.
        s.Melody(Voice.Mallet, 0,
            "B4:0.5 D5:0.5 B4:0.5 G4:0.5 A4:1 B4:1 " +
            "G4:1 E4:0.5 G4:0.5 B4:2 " +
            "C5:0.5 B4:0.5 A4:0.5 G4:0.5 E4:1 G4:1 " +
            "A4:2 F#4:1 D4:1 " +
            "B4:0.5 D5:0.5 B4:0.5 G4:0.5 A4:1 B4:1 " +
            "E5:1 D5:0.5 B4:0.5 G4:2 " +
            "E4:1 G4:1 A4:1 F#4:1 " +
            "G4:3 r:1", 0.3f, 0.2f);
        return s.Render(0.13f, 0.9f, 0.5f);
    }

    /// <summary>The daily challenges: a playful adventure (A minor, 112 bpm, 8 bars, ending on E to lead back).</summary>
    public static float[] Daily()
    {
        var s = new Song(112, 8, 5);
        (string root, string kind)[] prog = [("A3", "m"), ("F3", ""), ("C4", ""), ("G3", ""), ("A3", "m"), ("F3", ""), ("G3", ""), ("E3", "")];
        for (int bar = 0; bar < 8; bar++)
        {
            var ch = Chord(prog[bar].root, prog[bar].kind);
            // The arpeggio is raised an octave while the bass below still works from ch: for A
            // minor it starts at 69 and the bass at 45.
            Arpeggio(s, Voice.Pluck, bar, [ch[0] + 12, ch[1] + 12, ch[2] + 12], 0.18f);
            // Seven eighths on the low root, then the fifth above it on the last one as a push
            // into the next bar: 45, then 52 over A minor.
            for (int e = 0; e < 8; e++) s.Add(Voice.Bass, bar * 4 + e * 0.5f, 0.45f, ch[0] - 12 + (e == 7 ? 7 : 0), e % 2 == 0 ? 0.5f : 0.32f, 0);
            foreach (var kb in new[] { 0f, 1.5f, 2f }) s.Hit(Voice.Kick, bar * 4 + kb, 0.5f, 0);
            s.Hit(Voice.Clap, bar * 4 + 1, 0.3f, 0.2f);
            s.Hit(Voice.Clap, bar * 4 + 3, 0.3f, 0.2f);
            // Sixteenths, accented where h % 4 is 2, which is halfway through each beat.
            for (int h = 0; h < 16; h++) s.Hit(Voice.Hat, bar * 4 + h * 0.25f, h % 4 == 2 ? 0.13f : 0.05f, 0.03f);
        }
        // The closing G#5 belongs to the E major chord of the last bar and pulls up to A when the
        // loop comes round.
        s.Melody(Voice.Lead, 0,
            "A4:0.5 C5:0.5 E5:0.5 A5:0.5 G5:1 E5:1 " +
            "F5:0.5 E5:0.5 C5:0.5 A4:0.5 C5:2 " +
            "E5:0.5 G5:0.5 C6:0.5 B5:0.5 G5:1 E5:1 " +
            "D5:1 G5:1 B5:1 A5:0.5 G5:0.5 " +
            "A5:0.5 G5:0.5 E5:0.5 C5:0.5 D5:1 E5:1 " +
            "F5:1 A5:1 C6:1 A5:1 " +
            "B5:1 G5:0.5 A5:0.5 B5:1 D6:1 " +
            "E6:1.5 D6:0.5 B5:1 G#5:1", 0.38f, 0.3f);
        // Rests move the position without adding notes, so the bell answers only at the end of
        // every second bar. The lengths, rests included, total 32 beats.
        s.Melody(Voice.Bell, 0,
            "r:4 r:2 C6:1 E6:1 r:4 r:3 B5:1 r:4 r:2 C6:1 A5:1 r:4 r:2 E6:1 G#6:1", 0.16f, 0.5f);
        return s.Render(0.12f, 0.9f, 0.5f);
    }
}
