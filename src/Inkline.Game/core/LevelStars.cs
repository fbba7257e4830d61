using System.Globalization;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The best stars won on each level (<c>levelStars1</c> … <c>levelStars115</c>), for the level select.
/// Only a win writes them; a store from before they existed simply has none.
/// </summary>
public static class LevelStars
{
    public static string Key(int level) => "levelStars" + level.ToString(CultureInfo.InvariantCulture);

    public static int Best(IPrefs prefs, int level) => Math.Clamp(prefs.GetInt(Key(level)), 0, 3);

    public static void Record(IPrefs prefs, int level, int stars)
    {
        if (level is < 1 or > LevelScenes.Count) return;
        stars = Math.Clamp(stars, 0, 3);
        if (stars > Best(prefs, level)) prefs.SetInt(Key(level), stars);
    }
}
