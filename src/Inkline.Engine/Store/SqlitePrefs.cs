using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Inkline.Engine;

/// <summary>
/// Preferences in the SQLite file inkline.db: <c>prefs(key, kind, value)</c>. Each write is its own
/// committed transaction with a full sync, so a crash or power cut loses nothing already set. Values are
/// also kept in memory, so the many reads of a frame cost no query.
/// </summary>
public sealed class SqlitePrefs : IPrefs, IDisposable
{
    public const string FileName = "inkline.db";

    readonly SqliteConnection connection;
    readonly SqliteCommand upsert;
    readonly Dictionary<string, (string kind, object value)> cache = new(StringComparer.Ordinal);

    public string path { get; }

    /// <summary>Opens (or creates) the store in <paramref name="folder"/>. A file that is not a readable
    /// store is kept aside under a dated name and a fresh store is started, so the game still opens.</summary>
    public SqlitePrefs(string folder, Action<string>? report = null)
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, FileName);
        try
        {
            connection = Open(path);
        }
        catch (SqliteException e)
        {
            var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            File.Move(path, aside);
            report?.Invoke($"The saved progress in {path} could not be read ({e.Message}); it was kept as {aside} and a new store was started.");
            connection = Open(path);
        }
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        upsert.Parameters.Add("$k", SqliteType.Text);
        upsert.Parameters.Add("$t", SqliteType.Text);
        upsert.Parameters.Add("$v", SqliteType.Blob);
    }

    SqliteConnection Open(string file)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        try
        {
            Exec(c, "PRAGMA synchronous = FULL");
            Exec(c, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value NOT NULL)");
            cache.Clear();
            using var read = c.CreateCommand();
            read.CommandText = "SELECT key, kind, value FROM prefs";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                var kind = r.GetString(1);
                object? v = kind switch
                {
                    "int" => r.IsDBNull(2) ? 0 : (int)r.GetInt64(2),
                    "float" => r.IsDBNull(2) ? 0f : (float)r.GetDouble(2),
                    "string" => r.IsDBNull(2) ? "" : r.GetString(2),
                    _ => null, // an unknown kind reads as a default, like a mistyped key
                };
                if (v is not null) cache[r.GetString(0)] = (kind, v);
            }
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public int GetInt(string key) => cache.TryGetValue(key, out var e) && e.kind == "int" ? (int)e.value : 0;
    public float GetFloat(string key) => cache.TryGetValue(key, out var e) && e.kind == "float" ? (float)e.value : 0f;
    public string GetString(string key) => cache.TryGetValue(key, out var e) && e.kind == "string" ? (string)e.value : "";

    public void SetInt(string key, int value) => Write(key, "int", value, (long)value);
    public void SetFloat(string key, float value) => Write(key, "float", value, (double)value);
    public void SetString(string key, string value) => Write(key, "string", value ?? "", value ?? "");

    void Write(string key, string kind, object value, object stored)
    {
        ArgumentNullException.ThrowIfNull(key);
        upsert.Parameters["$k"].Value = key;
        upsert.Parameters["$t"].Value = kind;
        var p = upsert.Parameters["$v"];
        p.SqliteType = kind switch { "int" => SqliteType.Integer, "float" => SqliteType.Real, _ => SqliteType.Text };
        p.Value = stored;
        upsert.ExecuteNonQuery(); // autocommit: durable when this returns
        cache[key] = (kind, value);
    }

    public IReadOnlyDictionary<string, object> Snapshot() =>
        cache.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToDictionary(kv => kv.Key, kv => kv.Value.value);

    public void Dispose()
    {
        upsert.Dispose();
        connection.Dispose();
    }
}
