using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// What the home and level-select screens share about the game services: their leaderboard buttons
/// open the leaderboard once signed in and start a sign-in otherwise; a sign-in that succeeds is
/// remembered for good. Each screen keeps its own callback, since they report failures differently.
/// </summary>
public static class GameServicesAccess
{
    /// <summary>Opens the leaderboard, or, when the player is not signed in yet, runs
    /// <paramref name="askedForIt"/> and starts a sign-in (in that order, so the callback sees it).</summary>
    public static void OpenLeaderboardOrSignIn(IPrefs prefs, IGameServices services, PlatformSettings settings, Action askedForIt, Action<bool> signedIn)
    {
        if (prefs.GetInt("playGames") == 1)
        {
            services.ShowLeaderboard(settings.leaderboardId);
            return;
        }
        askedForIt();
        services.AskNextTime();
        SignIn(services, signedIn);
    }

    public static void SignIn(IGameServices services, Action<bool> signedIn)
    {
        services.Activate();
        services.Authenticate(signedIn);
    }

    /// <summary>A sign-in succeeded: never asked for again.</summary>
    public static void Remember(IPrefs prefs, DebugLog log)
    {
        prefs.SetInt("playGames", 1);
        log.Log("Logged in to goofle play games services");
    }
}
