using System.Globalization;

namespace Inkline.Game;

/// <summary>How the heart-break count is shown: a player with none yet sees the starting 2500.</summary>
public static class HeartBreaks
{
    public static string Shown(int stored) => stored == 0 ? "2500" : stored.ToString(CultureInfo.InvariantCulture);
}
