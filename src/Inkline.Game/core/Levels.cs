namespace Inkline.Game;

/// <summary>The level scene rule: level 1 is "SampleScene", level N is "GameScene" + N, 115 levels.</summary>
public static class LevelScenes
{
    public const int Count = 115;
    public const string First = "SampleScene";
    public const string Prefix = "GameScene";

    /// <summary>The scene of a level from 1 to <see cref="Count"/>.</summary>
    public static string SceneFor(int level) =>
        level is >= 2 and <= Count ? Prefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture) : First;

    /// <summary>The level number of a level scene's name, or 0 for a scene that is not a level.</summary>
    public static int LevelOf(string sceneName)
    {
        if (sceneName == First) return 1;
        if (sceneName.StartsWith(Prefix, StringComparison.Ordinal)
            && int.TryParse(sceneName.AsSpan(Prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            && n is >= 2 and <= Count && sceneName == Prefix + n)
            return n;
        return 0;
    }

    /// <summary>The 22 levels whose second part gives the pink ball gravity scale 0 and the blue ball 1.</summary>
    public static readonly IReadOnlySet<int> HandoverLevels = new HashSet<int>
        { 11, 13, 14, 47, 49, 54, 66, 72, 73, 76, 77, 78, 79, 80, 81, 83, 85, 91, 92, 93, 94, 105 };
}
