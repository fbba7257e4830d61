using Microsoft.Data.Sqlite;

namespace Inkline.Engine;

/// <summary>
/// A connection to the store's file for tables beside the preferences (the leaderboard, pending
/// notifications): one file holds everything the game keeps. It waits only briefly for a lock another
/// connection holds, since its callers run between frames.
/// </summary>
public static class SqliteTables
{
    public const int BusyMilliseconds = 200;

    public static SqliteConnection Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, SqlitePrefs.FileName),
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        c.Open();
        Exec(c, $"PRAGMA busy_timeout = {BusyMilliseconds}");
        Exec(c, "PRAGMA synchronous = FULL");
        return c;
    }

    public static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
