using System.Globalization;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The daily challenges' progress, the saved <c>DCLevel</c>: 1 to 5 name the challenge to play next, 6
/// means all five are won, and 0 (or nothing saved) means the series is not open yet. The home screen and
/// the completion screen both turn it into a scene here, so a value the game never writes cannot send
/// either of them to a scene that does not exist.
/// </summary>
public static class ChallengeFlow
{
    public const int Count = 5;
    /// <summary>The saved value once every challenge is won.</summary>
    public const int AllDone = Count + 1;

    /// <summary>The scene of challenge <paramref name="n"/>: "DC" for the first, "DC" + n for the others.</summary>
    public static string SceneOf(int n) =>
        n <= 1 ? SceneNames.DailyChallenge : SceneNames.DailyChallenge + Math.Min(n, Count).ToString(CultureInfo.InvariantCulture);

    /// <summary>The challenge a saved value names, or null when the series is done (6, or anything past it).</summary>
    /// <remarks>Nothing saved, 0 and values below it open the first challenge, as 0 and 1 always have.</remarks>
    public static string? SceneFor(int saved) => saved >= AllDone ? null : SceneOf(saved);

    /// <summary>The challenge number of a challenge scene's name ("DC" is 1, "DC4" is 4), or 0 for any other scene.</summary>
    public static int NumberOf(string sceneName)
    {
        if (sceneName == SceneNames.DailyChallenge) return 1;
        for (int n = 2; n <= Count; n++)
            if (sceneName == SceneOf(n)) return n;
        return 0;
    }

    /// <summary>Every challenge scene, first to last.</summary>
    public static IEnumerable<string> Scenes => Enumerable.Range(1, Count).Select(SceneOf);

    /// <summary>A coin total plus a pickup, held at the ends of the number range instead of wrapping round.</summary>
    public static int AddCoins(int total, int amount) =>
        (int)Math.Clamp((long)total + amount, int.MinValue, int.MaxValue);

    /// <summary>The saved progress as the home counter shows it: challenges won of five.</summary>
    public static string Counter(IPrefs prefs) =>
        (prefs.GetInt("DCLevel") - 1L).ToString(CultureInfo.InvariantCulture) + "/" + Count.ToString(CultureInfo.InvariantCulture);
}
