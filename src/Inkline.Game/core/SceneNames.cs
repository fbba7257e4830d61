/*
 * Gives callers of SceneManager.LoadScene one shared spelling of the scene names they switch to.
 */
namespace Inkline.Game;

/// <summary>The screens of the game by scene name.</summary>
public static class SceneNames
{
    public const string Intro = "Intro";
    public const string Home = "Home";
    public const string Levels = "Levels";
    public const string Settings = "Settings";
    public const string Skins = "Skins";
    public const string Merch = "MerchScene";
    public const string Udemy = "UdemyScene";
    public const string Fireworks = "2_Fireworks";
    public const string Reward = "Reward";
    public const string SpinTheWheel = "SpinTheWheel";
    /// <summary>
    /// ChallengeFlow.SceneOf appends 2 to 5 to this for the later challenges, so changing it also
    /// renames DC2 to DC5.
    /// </summary>
    public const string DailyChallenge = "DC";
    public const string DCCelebration = "DCCelebration";
}
