using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The game-services account: sign-in, the leaderboard screen and score reports. Callbacks arrive on
/// the main thread, never from inside the call that caused them.
/// </summary>
public interface IGameServices
{
    /// <summary>Initialises the client with a default configuration and makes it the active provider.</summary>
    void Activate();
    void Authenticate(Action<bool> onResult);
    void ShowLeaderboard(string leaderboardId);
    void ReportScore(long score, string leaderboardId, Action<bool> onResult);
    /// <summary>The player pressed a control that asks for a sign-in: ask even if they declined before.</summary>
    void AskNextTime() { }
}
