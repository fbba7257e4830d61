using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The loudness of everything the game plays, set on the settings screen. It is stored as the percent
/// taken off full volume (key <c>masterVolumeCut</c>), so a store that never held it, like every store
/// before the setting existed, plays at full volume, as missing sound settings mean "on" everywhere.
/// </summary>
public static class MasterVolume
{
    public const string Key = "masterVolumeCut";

    /// <summary>The volume, 0 to 1.</summary>
    public static float Read(IPrefs prefs) => 1f - Math.Clamp(prefs.GetInt(Key), 0, 100) / 100f;

    /// <summary>Stores the volume in whole percents and gives it to the audio system at once.</summary>
    public static float Write(IPrefs prefs, AudioSystem audio, float volume)
    {
        int percent = (int)MathF.Round(Math.Clamp(volume, 0, 1) * 100);
        prefs.SetInt(Key, 100 - percent);
        audio.masterVolume = percent / 100f;
        return audio.masterVolume;
    }
}
