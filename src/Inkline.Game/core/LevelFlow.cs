using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// Turns the saved level (the value of <c>currentLevel</c>, the level the player plays next) into the
/// scene that plays it. Every screen that starts the saved level comes through here, so the test for
/// 0 and 1 and the way past the last level live in one place.
/// </summary>
public static class LevelFlow
{
    /// <summary>The screen shown once every level is won: winning the last level saves one past it.</summary>
    public const string Ending = "TheEnd";

    /// <summary>The saved level, 0 before level 1 is won.</summary>
    public static int Saved(IPrefs prefs) => prefs.GetInt("currentLevel");

    /// <summary>Level 1 for 0 or 1, the level's scene up to the last level, the ending beyond it.</summary>
    public static string SceneFor(int saved) => saved > LevelScenes.Count ? Ending : LevelScenes.SceneFor(saved);

    /// <summary>
    /// Opens the saved level by a plain load. With <paramref name="fadeFromStart"/>, a player who has won
    /// nothing yet (saved level 0) enters level 1 through the white fade instead.
    /// </summary>
    public static void Open(SceneManager scenes, int saved, bool fadeFromStart = false)
    {
        if (fadeFromStart && saved == 0) scenes.FadeTo(LevelScenes.First, Color.white, 2.5f);
        else scenes.LoadScene(Playable(scenes, saved));
    }

    /// <summary>
    /// The scene that plays the saved level, or, should this build lack that level, the next level it
    /// has, or the level select when it has none after it: a missing level never leaves the player on a
    /// button that does nothing.
    /// </summary>
    public static string Playable(SceneManager scenes, int saved)
    {
        var scene = SceneFor(saved);
        if (scene == Ending || scenes.source is null || scenes.Exists(scene)) return scene;
        for (int n = Math.Max(saved, 1) + 1; n <= LevelScenes.Count; n++)
            if (scenes.Exists(LevelScenes.SceneFor(n))) return LevelScenes.SceneFor(n);
        return SceneNames.Levels;
    }
}
