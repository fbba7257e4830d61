namespace Inkline.Game;

/// <summary>
/// The settings whose values are ours to choose: ad identifiers, the leaderboard, the links. Kept in one
/// place so that a build for another store changes only this.
/// </summary>
public sealed record PlatformSettings
{
    public string videoAppId { get; init; } = "ink-app-pub-4821093375510264~7309142886";
    public string rewardedAdUnitId { get; init; } = "ink-app-pub-4821093375510264/5124388710";
    public string bannerAdUnitId { get; init; } = "ink-app-pub-4821093375510264/9087710352";
    public string adGameId { get; init; } = "3518826";
    public string leaderboardId { get; init; } = "leaderboard_heart_breaks";
}
