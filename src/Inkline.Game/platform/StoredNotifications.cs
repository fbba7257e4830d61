using System.Globalization;
using Inkline.Engine;
using Microsoft.Data.Sqlite;

namespace Inkline.Game;

/// <summary>
/// Scheduled notifications kept in the store's file (table <c>notifications</c>), so one scheduled
/// today is still there after a restart. While the game runs it looks once a second for those that fell
/// due and shows each once: as a toast, and as a desktop notification where the system has one. One
/// that fell due while the game was closed is shown at the next start. A row that cannot be read (a
/// wrong type, a text longer than a notification holds, a date outside any sensible range) is skipped
/// with one message and left as it is.
/// </summary>
public sealed class StoredNotifications : ILocalNotifications, IDisposable
{
    public const int MaxText = 500;
    const int CheckEveryFrames = 60;

    readonly Runtime runtime;
    readonly string folder;
    readonly HashSet<long> reported = [];
    SqliteConnection? connection;
    int frames;
    // The soonest a stored notification can fall due, known from the last read of the table while
    // nothing has been written to it since; null when it must be read again. Only this object writes the
    // table while the game runs (the data folder is the process's own), so the once-a-second look needs
    // the file only when something is due or the table changed.
    DateTime? nothingDueBefore;

    public IDesktopNotifier? desktop { get; set; }

    public StoredNotifications(Runtime runtime, string folder)
    {
        this.runtime = runtime;
        this.folder = folder;
        runtime.frameEnded += OnFrameEnded;
    }

    IWallClock clock => runtime.services.Get<IWallClock>();

    SqliteConnection Db()
    {
        if (connection is not null) return connection;
        var c = SqliteTables.Open(folder);
        SqliteTables.Exec(c, "CREATE TABLE IF NOT EXISTS notifications(id INTEGER PRIMARY KEY AUTOINCREMENT, title TEXT NOT NULL, message TEXT NOT NULL, icon TEXT NOT NULL, color TEXT NOT NULL, due_utc INTEGER NOT NULL)");
        return connection = c;
    }

    public void CancelAll() => Try("cancel the scheduled notifications", () =>
    {
        nothingDueBefore = null;
        using var cmd = Db().CreateCommand();
        cmd.CommandText = "DELETE FROM notifications";
        cmd.ExecuteNonQuery();
    });

    public void Send(TimeSpan delay, string title, string message, Color smallIconColor, NotificationIcon smallIcon) => Try("schedule a notification", () =>
    {
        nothingDueBefore = null;
        using var cmd = Db().CreateCommand();
        cmd.CommandText = "INSERT INTO notifications(title, message, icon, color, due_utc) VALUES ($t, $m, $i, $c, $d)";
        cmd.Parameters.AddWithValue("$t", Clip(title));
        cmd.Parameters.AddWithValue("$m", Clip(message));
        cmd.Parameters.AddWithValue("$i", smallIcon.ToString());
        cmd.Parameters.AddWithValue("$c", smallIconColor.ToHex());
        cmd.Parameters.AddWithValue("$d", ToStored(clock.UtcNow + delay));
        cmd.ExecuteNonQuery();
    });

    /// <summary>The notifications still waiting, soonest first; unreadable rows are left out.</summary>
    public IReadOnlyList<PendingNotification> Pending() => Pending(out _);

    List<PendingNotification> Pending(out bool read)
    {
        var list = new List<PendingNotification>();
        bool done = false;
        Try("read the scheduled notifications", () =>
        {
            using var cmd = Db().CreateCommand();
            cmd.CommandText = "SELECT id, title, message, icon, color, due_utc FROM notifications ORDER BY id";
            using var r = cmd.ExecuteReader();
            while (r.Read())
                if (Read(r) is { } n) list.Add(n);
            done = true;
        });
        read = done;
        list.Sort((a, b) => a.dueUtc.CompareTo(b.dueUtc));
        return list;
    }

    /// <summary>Shows every notification that is due now, each once, and removes it.</summary>
    public void ShowDue()
    {
        var now = clock.UtcNow;
        var pending = Pending(out bool read);
        // Rows that cannot be read never fall due; a table that could not be read is read again next time.
        nothingDueBefore = !read ? null : pending.Count == 0 ? DateTime.MaxValue : pending[0].dueUtc > now ? pending[0].dueUtc : null;
        foreach (var n in pending)
        {
            if (n.dueUtc > now) continue;
            bool removed = false;
            Try("remove a shown notification", () =>
            {
                using var cmd = Db().CreateCommand();
                cmd.CommandText = "DELETE FROM notifications WHERE id = $id";
                cmd.Parameters.AddWithValue("$id", n.id);
                removed = cmd.ExecuteNonQuery() == 1;
            });
            // Shown only once it is gone from the table, so a failure cannot show it every second.
            if (!removed) continue;
            runtime.toasts.Show(n.title + " " + n.message, 3f, top: true);
            desktop?.Show(n.title, n.message);
        }
    }

    void OnFrameEnded()
    {
        // The first frame shows what fell due while the game was closed; then once a second.
        if (frames++ % CheckEveryFrames == 0 && !(clock.UtcNow < nothingDueBefore)) ShowDue();
    }

    PendingNotification? Read(SqliteDataReader r)
    {
        long id = r.GetFieldType(0) == typeof(long) ? r.GetInt64(0) : -1;
        try
        {
            if (r.GetValue(1) is not string title || r.GetValue(2) is not string message || r.GetValue(3) is not string icon
                || r.GetValue(4) is not string color || r.GetValue(5) is not long due)
                throw new FormatException("a value of the wrong type");
            if (title.Length > MaxText || message.Length > MaxText) throw new FormatException("a text longer than " + MaxText + " characters");
            if (!Enum.TryParse<NotificationIcon>(icon, out var ic)) throw new FormatException("an unknown icon '" + Clip(icon, 40) + "'");
            if (due < ToStored(MinDue) || due > ToStored(MaxDue)) throw new FormatException("a due time outside 2000–2200");
            return new PendingNotification(id, title, message, ic, Color.FromHex(color), FromStored(due));
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or ArgumentException or OverflowException)
        {
            if (reported.Add(id)) runtime.log.Log($"Skipped the scheduled notification {id}: {e.Message}");
            return null;
        }
    }

    static readonly DateTime MinDue = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    static readonly DateTime MaxDue = new(2200, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    static long ToStored(DateTime utc) => new DateTimeOffset(utc, TimeSpan.Zero).ToUnixTimeMilliseconds();
    static DateTime FromStored(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;
    static string Clip(string s, int max = MaxText) => s.Length <= max ? s : s[..max];

    void Try(string what, Action action)
    {
        try
        {
            action();
        }
        catch (SqliteException e)
        {
            runtime.log.Log($"Could not {what}: {e.Message}");
        }
    }

    public void Dispose()
    {
        runtime.frameEnded -= OnFrameEnded;
        connection?.Dispose();
        connection = null;
    }
}
