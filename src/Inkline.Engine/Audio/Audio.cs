/*
 * Keeps what is playing as a list of voices whose times move on with each Advance, which wraps
 * looping voices and drops finished ones. An AudioSource starts voices in its runtime's
 * AudioSystem and tracks just the one made by Play. One-shots live in the list alone, tied to the
 * source by the voice's own reference.
 */
namespace Inkline.Engine;

/// <summary>One sound playing: the engine's own record, so play state is the same with or without a device.</summary>
public sealed class Voice
{
    static int nextId;
    internal Voice(AudioSource? source, AudioClip clip, float volume, bool loop)
    {
        id = Interlocked.Increment(ref nextId);
        this.source = source;
        this.clip = clip;
        this.volume = volume;
        this.loop = loop;
    }

    public int id { get; }
    public AudioSource? source { get; }
    public AudioClip clip { get; }
    public float volume { get; internal set; }
    public bool loop { get; internal set; }
    public bool paused { get; internal set; }
    /// <summary>Seconds played.</summary>
    public float time { get; internal set; }
}

/// <summary>Everything playing, advanced on the fixed clock. Hosts mirror it on a real device.</summary>
public sealed class AudioSystem
{
    readonly List<Voice> voices = [];

    public IReadOnlyList<Voice> Voices => voices;
    /// <summary>Mutes every sound without changing what plays (the desktop mute key).</summary>
    public bool muted { get; set; }
    public float masterVolume { get; set; } = 1f;

    internal Voice Start(AudioSource? source, AudioClip clip, float volume, bool loop)
    {
        var v = new Voice(source, clip, volume, loop);
        voices.Add(v);
        return v;
    }

    internal void Remove(Voice v) => voices.Remove(v);

    internal void Advance(float dt)
    {
        // Counting down keeps the indices still to visit valid when RemoveAt shifts later voices.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.paused) continue;
            v.time += dt;
            if (v.time >= v.clip.length)
            {
                // The remainder carries over: a 2 s loop at 1.75 s advanced by 0.5 s goes on from
                // 0.25 s. A zero-length clip is removed even when looping, as its remainder would
                // be NaN.
                if (v.loop && v.clip.length > 0) v.time %= v.clip.length;
                else voices.RemoveAt(i);
            }
        }
    }

    internal void StopAll() => voices.Clear();
}

/// <summary>Plays a clip: once or looping, at a volume, with pause and stop.</summary>
public sealed class AudioSource : Component
{
    Voice? voice;
    float vol = 1f;
    bool loopValue;

    public AudioClip? clip { get; set; }
    public bool playOnAwake { get; set; }
    public float volume
    {
        get => vol;
        set { vol = Math.Clamp(value, 0, 1); if (voice is not null) voice.volume = vol; }
    }
    public bool loop
    {
        get => loopValue;
        set { loopValue = value; if (voice is not null) voice.loop = value; }
    }

    AudioSystem system => runtime.audio;

    /// <summary>
    /// Advance drops a finished voice without telling the source, so a held reference alone does
    /// not prove it still plays.
    /// </summary>
    public bool isPlaying => voice is not null && !voice.paused && system.Voices.Contains(voice);
    public float time => voice?.time ?? 0;

    public override void Start()
    {
        if (playOnAwake && clip is not null) Play();
    }

    public void Play()
    {
        // Ending the tracked voice first stops a second Play from overlapping it, and happens even
        // when the clip is null.
        Stop();
        if (clip is null) return;
        voice = system.Start(this, clip, vol, loopValue);
    }

    public void Pause()
    {
        if (voice is not null) voice.paused = true;
    }

    public void UnPause()
    {
        if (voice is not null) voice.paused = false;
    }

    public void Stop()
    {
        if (voice is null) return;
        system.Remove(voice);
        voice = null;
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        // The voice is not stored, so Pause, Stop and later volume changes miss it; its volume is
        // fixed here, 0.5 scaled by 0.5 giving 0.25.
        system.Start(this, oneShot, vol * volumeScale, false);
    }

    public override void OnDestroy()
    {
        if (gameObject.scene is null) return;
        // Matching by source also catches one-shots. The copy is needed because Voices is the very
        // list being removed from.
        foreach (var v in system.Voices.Where(v => v.source == this).ToList()) system.Remove(v);
        voice = null;
    }

    public override void OnDisable() => Stop();
}
