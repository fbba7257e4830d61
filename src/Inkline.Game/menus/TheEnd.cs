using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The screen after the last level: every level is won, so instead of a next level the player gets
/// the final score and the ways back into the game.
/// </summary>
public sealed class TheEnd : Component
{
    public Text? score;
    public AudioClip? music;

    public override void Awake() => music ??= Resources.Load<AudioClip>(ResourcePaths.MusicCelebration);

    public override void Start()
    {
        if (score is not null)
            score.text = HeartBreaks.Shown(PlayerPrefs.GetInt("heartBreaks"));
        if (GetComponent<AudioSource>() is { } source && music is not null)
        {
            source.clip = music;
            source.loop = true;
            source.volume = 0.4f;
            source.Play();
        }
    }

    public void OpenLevels() => SceneManager.LoadScene(SceneNames.Levels);
    public void OpenHome() => SceneManager.LoadScene(SceneNames.Home);
    /// <summary>The last level once more; winning it leads back here.</summary>
    public void ReplayLast() => SceneManager.LoadScene(LevelScenes.SceneFor(LevelScenes.Count));
}
