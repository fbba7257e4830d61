using Inkline.Engine;
using Raylib_cs;

namespace Inkline.Desktop;

/// <summary>
/// Plays on the sound device what the engine says is playing. The engine keeps the truth (voices with
/// clip, volume, loop, pause); each frame this mirrors it: a new voice starts its clip, a vanished one
/// stops, pause and volume follow, and a looping voice whose sound ended starts again. One sound is
/// loaded per clip, with aliases for overlapping plays of the same clip. Without a device (no sound
/// card, as under CI) it does nothing at all.
/// </summary>
internal sealed class AudioMirror : IDisposable
{
    sealed class ClipSounds
    {
        public Sound main;
        public bool mainBusy;
        public readonly Stack<Sound> freeAliases = new();
        public readonly List<Sound> allAliases = [];
    }

    sealed class Playing
    {
        public required AudioClip clip;
        public Sound sound;
        public bool isAlias;
        public bool paused;
        public float volume = -1;
    }

    readonly Dictionary<AudioClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, Task<byte[]>> encoding = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Playing> playing = [];
    readonly HashSet<int> seen = [];
    bool deviceOpened;
    Task<bool>? opening;

    /// <summary>Whether the device is open and sounds play (false while it is still opening).</summary>
    public bool ready { get; private set; }
    public int playingCount => playing.Count;
    /// <summary>Sounds started on the device so far.</summary>
    public int started { get; private set; }

    /// <summary>Opens the device on another thread (a sound server may take a while to answer); the mirror
    /// stays silent until it is open, then starts whatever the engine says is playing by then.</summary>
    /// <param name="open">Opens the device and says whether it is ready; raylib's by default.</param>
    public void OpenSoon(Func<bool>? open = null)
    {
        open ??= () =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        };
        opening = Task.Run(open);
    }

    /// <summary>Takes the device once its opening has finished; false until then.</summary>
    bool Opened(bool wait = false)
    {
        if (opening is null) return ready;
        if (!opening.IsCompleted && !wait) return false;
        try
        {
            ready = opening.GetAwaiter().GetResult();
            deviceOpened = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { ready = false; }
        opening = null;
        return ready;
    }

    public void Mirror(AudioSystem audio)
    {
        if (!Opened()) return;
        seen.Clear();
        float master = audio.muted ? 0 : Math.Clamp(audio.masterVolume, 0, 1);
        foreach (var v in audio.Voices)
        {
            seen.Add(v.id);
            float vol = Math.Clamp(v.volume, 0, 1) * master;
            if (!playing.TryGetValue(v.id, out var p))
            {
                p = Start(v.clip, vol);
                if (p is null) continue;
                playing[v.id] = p;
            }
            if (vol != p.volume)
            {
                Raylib.SetSoundVolume(p.sound, vol);
                p.volume = vol;
            }
            if (v.paused != p.paused)
            {
                if (v.paused) Raylib.PauseSound(p.sound);
                else Raylib.ResumeSound(p.sound);
                p.paused = v.paused;
            }
            else if (!v.paused && v.loop && !Raylib.IsSoundPlaying(p.sound))
            {
                Raylib.PlaySound(p.sound);
            }
        }
        if (playing.Count == seen.Count) return;
        foreach (var id in playing.Keys.Where(id => !seen.Contains(id)).ToList())
        {
            var p = playing[id];
            Raylib.StopSound(p.sound);
            Release(p);
            playing.Remove(id);
        }
    }

    /// <summary>Starts <paramref name="clip"/> at <paramref name="volume"/>: the device mixes on its own
    /// thread, so a volume set after the start could let a muted sound be heard for a moment.</summary>
    Playing? Start(AudioClip clip, float volume)
    {
        if (!clips.TryGetValue(clip, out var cs))
        {
            // A clip's samples may have to be made first (a first start), which takes a music clip a good
            // part of a second: they are got beside the frames, and the sound starts once they are there.
            if (!encoding.TryGetValue(clip, out var wav)) encoding[clip] = wav = Task.Run(() => SynthWav.Encode(clip));
            if (!wav.IsCompleted) return null;
            encoding.Remove(clip);
            var bytes = wav.GetAwaiter().GetResult();
            var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
            if (!Raylib.IsWaveValid(wave)) return null;
            cs = new ClipSounds { main = Raylib.LoadSoundFromWave(wave) };
            Raylib.UnloadWave(wave);
            // The device holds its own copy now; samples the catalogue can read again need not stay too.
            clip.ReleaseSamples();
            if (!Raylib.IsSoundValid(cs.main)) return null;
            clips[clip] = cs;
        }
        Sound s;
        bool alias;
        if (!cs.mainBusy)
        {
            s = cs.main;
            cs.mainBusy = true;
            alias = false;
        }
        else
        {
            // Overlapping plays of one clip share its samples through aliases.
            if (!cs.freeAliases.TryPop(out s))
            {
                s = Raylib.LoadSoundAlias(cs.main);
                cs.allAliases.Add(s);
            }
            alias = true;
        }
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
        started++;
        return new Playing { clip = clip, sound = s, isAlias = alias, volume = volume };
    }

    void Release(Playing p)
    {
        var cs = clips[p.clip];
        if (p.isAlias) cs.freeAliases.Push(p.sound);
        else cs.mainBusy = false;
    }

    public void Dispose()
    {
        // A device still opening is closed once it is open.
        Opened(wait: true);
        if (ready)
        {
            foreach (var p in playing.Values) Raylib.StopSound(p.sound);
            playing.Clear();
            foreach (var cs in clips.Values)
            {
                foreach (var a in cs.allAliases) Raylib.UnloadSoundAlias(a);
                Raylib.UnloadSound(cs.main);
            }
            clips.Clear();
        }
        if (deviceOpened) Raylib.CloseAudioDevice();
        deviceOpened = false;
        ready = false;
    }
}
