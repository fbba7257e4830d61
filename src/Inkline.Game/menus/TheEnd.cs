using System.Globalization;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The screen after the last level: instead of a next level the player gets the final score and the
/// ways back into the game.
/// </summary>
public sealed class TheEnd : Component
{
    public Text? score;
    /// <summary>Says every level is solved only when the store has stars on each of them.</summary>
    public Text? message;
    public AudioClip? music;

    public override void Awake() => music ??= Resources.Load<AudioClip>(ResourcePaths.MusicCelebration);

    public override void Start()
    {
        if (score is not null)
            score.text = HeartBreaks.Shown(PlayerPrefs.GetInt("heartBreaks"));
        if (message is not null) message.text = Message(PlayerPrefs);
        if (GetComponent<AudioSource>() is { } source && music is not null)
        {
            source.clip = music;
            source.loop = true;
            source.volume = 0.4f;
            source.Play();
        }
    }

    /// <summary>
    /// Every level is open from the level select, so the last one can be won first; the ending then says
    /// what is true rather than that all of them are solved.
    /// </summary>
    public static string Message(IPrefs prefs)
    {
        for (int level = 1; level <= LevelScenes.Count; level++)
            if (LevelStars.Best(prefs, level) == 0) return "The last level is solved.\nWhat a line-drawer!";
        return "Every one of the " + LevelScenes.Count.ToString(CultureInfo.InvariantCulture) + " levels\nis solved. What a line-drawer!";
    }

    public void OpenLevels() => SceneManager.LoadScene(SceneNames.Levels);
    public void OpenHome() => SceneManager.LoadScene(SceneNames.Home);
    /// <summary>The last level once more; winning it leads back here.</summary>
    public void ReplayLast() => SceneManager.LoadScene(LevelScenes.SceneFor(LevelScenes.Count));
}
