using Inkline.Engine;

namespace Inkline.Game;

/// <summary>The real date and time, for what happens outside the game's own clock (notifications,
/// the dates of leaderboard entries). Game rules never read it.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
}

/// <summary>The system's clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => WallClock.UtcNow();
}
