using Inkline.Engine;
using Inkline.Game;
using Microsoft.Data.Sqlite;

namespace Inkline.Tests;

/// <summary>A wall clock the test sets.</summary>
public sealed class FakeClock(DateTime utc) : IWallClock
{
    public DateTime UtcNow { get; set; } = utc;
}

public class NotificationTests
{
    static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    static (TestGame g, StoredNotifications n) Open(TempDir dir, FakeClock clock, string scene = SceneNames.Home, Action<IPrefs>? prefs = null)
    {
        var g = new TestGame(dataDir: dir.path, prefs: prefs);
        g.runtime.services.Set<IWallClock>(clock);
        var n = (StoredNotifications)g.runtime.services.Get<ILocalNotifications>();
        g.Start(scene);
        return (g, n);
    }

    [Fact]
    public void The_first_start_schedules_one_notification_2480_minutes_ahead_and_later_starts_none()
    {
        using var dir = new TempDir();
        var clock = new FakeClock(Noon);
        var (g, n) = Open(dir, clock);
        PendingNotification p;
        using (g)
        {
            g.Frames(2);
            p = Assert.Single(n.Pending());
            Assert.Equal(("Hey you.", "I miss you!", NotificationIcon.Heart, new Color(1, 0, 0, 1)), (p.title, p.message, p.icon, p.color));
            Assert.Equal(Noon.AddMinutes(2480), p.dueUtc);
            Assert.Equal(1, g.runtime.prefs.GetInt("NotificationSent"));
            n.Dispose();
        }
        var (g2, n2) = Open(dir, clock);
        using (g2)
        {
            g2.Frames(2);
            Assert.Equal(p.id, Assert.Single(n2.Pending()).id);
            n2.Dispose();
        }
    }

    [Fact]
    public void One_that_fell_due_while_the_game_was_closed_is_shown_once_at_the_next_start()
    {
        using var dir = new TempDir();
        var clock = new FakeClock(Noon);
        var (g, n) = Open(dir, clock, SceneNames.Levels);
        using (g)
        {
            n.Send(TimeSpan.FromMinutes(5), "Hey you.", "I miss you!", Color.white, NotificationIcon.Bell);
            g.Frames(120);
            Assert.Null(g.runtime.toasts.message);
            n.Dispose();
        }
        clock.UtcNow = Noon.AddHours(1);
        var (g2, n2) = Open(dir, clock, SceneNames.Levels);
        using (g2)
        {
            g2.Frames(1);
            Assert.Equal("Hey you. I miss you!", g2.runtime.toasts.message);
            Assert.Empty(n2.Pending());
            n2.Dispose();
        }
        var (g3, n3) = Open(dir, clock, SceneNames.Levels);
        using (g3)
        {
            g3.Frames(130);
            Assert.Null(g3.runtime.toasts.message);
            n3.Dispose();
        }
    }

    [Fact]
    public void A_notification_falling_due_while_playing_shows_within_a_second_and_cancel_all_removes_the_rest()
    {
        using var dir = new TempDir();
        var clock = new FakeClock(Noon);
        var (g, n) = Open(dir, clock, SceneNames.Levels);
        using var _ = g;
        n.Send(TimeSpan.FromSeconds(30), "Soon", "now", Color.white, NotificationIcon.Star);
        n.Send(TimeSpan.FromDays(2), "Later", "then", Color.white, NotificationIcon.Star);
        g.Frames(61);
        Assert.Null(g.runtime.toasts.message);
        clock.UtcNow = Noon.AddSeconds(31);
        g.Frames(61);
        Assert.Equal("Soon now", g.runtime.toasts.message);
        n.CancelAll();
        Assert.Empty(n.Pending());
        n.Dispose();
    }

    [Fact]
    public void Unreadable_rows_are_skipped_with_a_message_and_the_good_one_still_shows()
    {
        using var dir = new TempDir();
        var clock = new FakeClock(Noon);
        var (g, n) = Open(dir, clock, SceneNames.Levels);
        using var _ = g;
        n.Send(TimeSpan.Zero, "Good", "one", Color.white, NotificationIcon.Bell);
        using (var c = SqliteTables.Open(dir.path))
        {
            long ms = new DateTimeOffset(Noon).ToUnixTimeMilliseconds();
            string huge = new('x', 100_000);
            foreach (var values in new[]
            {
                $"(X'00FF', 'b', 'Bell', '#FFFFFF', {ms})",              // a title that is bytes
                $"('{huge}', 'b', 'Bell', '#FFFFFF', {ms})",             // a huge text
                $"('t', 'b', 'Bell', '#FFFFFF', 'soon')",                // a due time that is text
                "('t', 'b', 'Bell', '#FFFFFF', -62135596800000)",      // the year 1
                "('t', 'b', 'Bell', '#FFFFFF', 9223372036854775807)",  // the far future
                $"('t', 'b', 'Trumpet', '#FFFFFF', {ms})",               // an unknown icon
                $"('t', 'b', 'Bell', 'not a colour', {ms})",
            })
                SqliteTables.Exec(c, "INSERT INTO notifications(title, message, icon, color, due_utc) VALUES " + values);
        }
        g.Frames(1);
        Assert.Equal("Good one", g.runtime.toasts.message);
        Assert.Equal(7, g.runtime.log.Lines.Count(l => l.StartsWith("Skipped the scheduled notification", StringComparison.Ordinal)));
        g.Frames(61);
        Assert.Equal(7, g.runtime.log.Lines.Count(l => l.StartsWith("Skipped the scheduled notification", StringComparison.Ordinal)));
        n.Dispose();
    }

    [Fact]
    public void A_push_token_is_logged_without_the_token_and_a_message_with_its_sender()
    {
        using var g = new TestGame().Start(SceneNames.Levels);
        var host = g.runtime.scene.CreateObject("Push");
        var push = host.AddComponent<PushMessagingScript>();
        push.OnTokenReceived("secret-token-123");
        push.OnMessageReceived(new PushMessage("sender-7", "hi"));
        Assert.DoesNotContain(g.runtime.log.Lines, l => l.Contains("secret-token-123", StringComparison.Ordinal));
        Assert.Contains("Received a registration token", g.runtime.log.Lines);
        Assert.Contains("Received a new message from: sender-7", g.runtime.log.Lines);
    }
}
