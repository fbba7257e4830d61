using Inkline.Engine;
using Microsoft.Data.Sqlite;

namespace Inkline.Game;

/// <summary>How a sign-in is answered: by the player in a dialog, or (tests, the verifier) at once.</summary>
public enum SignInAnswer { Ask, Accept, Decline }

/// <summary>
/// Game services kept on this machine: the account is a player name chosen once in a small dialog
/// (declining it is a failed sign-in), and the leaderboard is every reported score with its time, in
/// the store's file (tables <c>account</c> and <c>scores</c>). Nothing leaves the machine.
/// </summary>
public sealed class LocalGameServices : IGameServices, IDisposable
{
    public const int MaxNameLength = 16;
    public const string DefaultName = "Player";

    readonly Runtime runtime;
    readonly string folder;
    readonly SignInAnswer answer;
    SqliteConnection? connection;
    bool declinedThisRun;

    public LocalGameServices(Runtime runtime, string folder, SignInAnswer answer)
    {
        this.runtime = runtime;
        this.folder = folder;
        this.answer = answer;
    }

    IWallClock clock => runtime.services.Get<IWallClock>();

    public void Activate() { }

    public void Authenticate(Action<bool> onResult)
    {
        if (PlayerName() is not null)
        {
            runtime.Post(() => onResult(true));
            return;
        }
        switch (answer)
        {
            case SignInAnswer.Accept:
                runtime.Post(() => onResult(SetPlayerName(DefaultName)));
                return;
            case SignInAnswer.Decline:
                runtime.Post(() => onResult(false));
                return;
        }
        // Asked once per run: a player who said "not now" is not asked again at every visit home.
        if (declinedThisRun && !askAgain)
        {
            runtime.Post(() => onResult(false));
            return;
        }
        askAgain = false;
        SignInDialog.Show(runtime, DefaultName, name =>
        {
            bool ok = name is not null && SetPlayerName(name);
            if (!ok) declinedThisRun = true;
            runtime.Post(() => onResult(ok));
        });
    }

    bool askAgain;

    public void AskNextTime() => askAgain = true;

    public void ShowLeaderboard(string leaderboardId) => LeaderboardPanel.Show(runtime, PlayerName() ?? DefaultName, Scores(leaderboardId));

    public void ReportScore(long score, string leaderboardId, Action<bool> onResult)
    {
        bool ok = Try("report a score", () =>
        {
            using var cmd = Db().CreateCommand();
            cmd.CommandText = "INSERT INTO scores(board, score, reported_utc) VALUES ($b, $s, $t)";
            cmd.Parameters.AddWithValue("$b", leaderboardId);
            cmd.Parameters.AddWithValue("$s", score);
            cmd.Parameters.AddWithValue("$t", new DateTimeOffset(clock.UtcNow, TimeSpan.Zero).ToUnixTimeMilliseconds());
            cmd.ExecuteNonQuery();
        });
        runtime.Post(() => onResult(ok));
    }

    /// <summary>The signed-in player's name, or null before the first sign-in.</summary>
    public string? PlayerName()
    {
        string? name = null;
        Try("read the account", () =>
        {
            using var cmd = Db().CreateCommand();
            cmd.CommandText = "SELECT name FROM account WHERE id = 1";
            if (cmd.ExecuteScalar() is string s && CleanName(s) is { Length: > 0 } clean) name = clean;
        });
        return name;
    }

    bool SetPlayerName(string name)
    {
        var clean = CleanName(name);
        if (clean.Length == 0) clean = DefaultName;
        return Try("keep the account", () =>
        {
            using var cmd = Db().CreateCommand();
            cmd.CommandText = "INSERT INTO account(id, name) VALUES (1, $n) ON CONFLICT(id) DO UPDATE SET name = excluded.name";
            cmd.Parameters.AddWithValue("$n", clean);
            cmd.ExecuteNonQuery();
        });
    }

    /// <summary>A name as shown: printable characters only, trimmed, at most <see cref="MaxNameLength"/>.</summary>
    public static string CleanName(string name)
    {
        var chars = name.Where(c => !char.IsControl(c) && !char.IsSurrogate(c) && c != '\uFFFD').ToArray();
        var s = new string(chars).Trim();
        return s.Length <= MaxNameLength ? s : s[..MaxNameLength].TrimEnd();
    }

    /// <summary>Every readable report on a leaderboard, oldest first; rows of the wrong shape are skipped.</summary>
    public IReadOnlyList<ScoreEntry> Scores(string leaderboardId)
    {
        var list = new List<ScoreEntry>();
        int skipped = 0;
        Try("read the leaderboard", () =>
        {
            using var cmd = Db().CreateCommand();
            cmd.CommandText = "SELECT score, reported_utc FROM scores WHERE board = $b ORDER BY id";
            cmd.Parameters.AddWithValue("$b", leaderboardId);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (r.GetValue(0) is long score && r.GetValue(1) is long ms && ms is >= 946684800000 and <= 7258118400000)
                    list.Add(new ScoreEntry(score, DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime));
                else skipped++;
            }
        });
        if (skipped > 0) runtime.log.Log($"Skipped {skipped} unreadable leaderboard rows");
        return list;
    }

    SqliteConnection Db()
    {
        if (connection is not null) return connection;
        var c = SqliteTables.Open(folder);
        SqliteTables.Exec(c, "CREATE TABLE IF NOT EXISTS account(id INTEGER PRIMARY KEY CHECK (id = 1), name TEXT NOT NULL)");
        SqliteTables.Exec(c, "CREATE TABLE IF NOT EXISTS scores(id INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT NOT NULL, score INTEGER NOT NULL, reported_utc INTEGER NOT NULL)");
        return connection = c;
    }

    bool Try(string what, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (SqliteException e)
        {
            runtime.log.Log($"Could not {what}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        connection?.Dispose();
        connection = null;
    }
}

/// <summary>One reported score and when it was reported.</summary>
public sealed record ScoreEntry(long score, DateTime reportedUtc);
