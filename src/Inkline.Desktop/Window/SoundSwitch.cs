using Inkline.Engine;

namespace Inkline.Desktop;

/// <summary>
/// The window's mute key: all sound off or on at once, said in a toast and kept in the store so the
/// game starts as quiet as it was left. Separate from the game's own music and effects switches.
/// </summary>
internal static class SoundSwitch
{
    public const string Key = "muted";

    public static void Restore(Runtime runtime) => runtime.audio.muted = runtime.prefs.GetInt(Key) == 1;

    public static void Toggle(Runtime runtime)
    {
        bool muted = !runtime.audio.muted;
        runtime.audio.muted = muted;
        runtime.prefs.SetInt(Key, muted ? 1 : 0);
        runtime.toasts.Show(muted ? "Sound off" : "Sound on", 1.5f);
    }
}
