using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Inkline.Engine;

/// <summary>
/// Preferences in the SQLite file inkline.db: <c>prefs(key, kind, value)</c>. Values live in memory, so a
/// write is seen by the next read at once; the writes since the last <see cref="Commit"/> are stored
/// together in one transaction with a full sync, so a crash keeps each frame's writes whole or not at
/// all. The data folder is locked for the store's life (<see cref="DataFolderLock"/>).
/// A write that cannot be stored (full disk, read-only folder, another program's lock) stays in memory
/// and is tried again at the next commit after a later write; only a file SQLite itself calls damaged or
/// not a database is kept aside, and only when the store opens.
/// </summary>
public sealed class SqlitePrefs : IPrefs, IDisposable
{
    public const string FileName = "inkline.db";
    /// <summary>How long a commit during play waits for a store another program has locked: well under
    /// the 16.7 ms of a frame, so a lock costs at most a hitch, then the writes wait in memory.</summary>
    public const int PlayWaitMs = 5;
    /// <summary>How long the last commit, as the store closes, waits for such a lock.</summary>
    public const int CloseWaitMs = 1000;
    /// <summary>How long opening waits for such a lock before the program gives up (whole seconds: the
    /// SQLite client's own retry loop counts in seconds).</summary>
    public const int StartWaitSeconds = 2;

    const int Busy = 5, Locked = 6, Corrupt = 11, Full = 13, NotADb = 26, ReadOnly = 8, Perm = 3, CantOpen = 14, IoErr = 10;

    readonly DataFolderLock folderLock;
    readonly Action<string>? report;
    readonly Dictionary<string, (string kind, object value)> cache = new(StringComparer.Ordinal);
    readonly Dictionary<string, (string kind, object value)> pending = new(StringComparer.Ordinal);
    SqliteConnection? connection;
    SqliteCommand? upsert;
    bool tableReady;
    bool retryDue;
    string? reported;

    public string path { get; }
    public string folder { get; }
    /// <summary>Writes held in memory that are not stored yet.</summary>
    public int unsaved => pending.Count;

    /// <summary>Opens (or creates) the store in <paramref name="folder"/>. Throws <see cref="StoreException"/>
    /// when the folder is another program's, the store stays locked, or its place is not a file.</summary>
    public SqlitePrefs(string folder, Action<string>? report = null)
    {
        this.report = report;
        this.folder = folder;
        path = Path.Combine(folder, FileName);
        if (File.Exists(folder)) throw new StoreException($"the data folder {folder} is a file, not a folder", StoreException.ExitBadPlace);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreException($"the data folder {folder} can't be made: {e.Message}", StoreException.ExitBadPlace);
        }
        if (Directory.Exists(path) || (File.Exists(path) && new FileInfo(path).Attributes.HasFlag(FileAttributes.Device)))
            throw new StoreException($"{path} is not a file: the saved progress can't be kept there", StoreException.ExitBadPlace);
        folderLock = DataFolderLock.Take(folder);
        try { OpenAtStart(); }
        catch { Dispose(); throw; }
    }

    void OpenAtStart()
    {
        try
        {
            Open(load: true);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is NotADb or Corrupt)
        {
            CloseConnection();
            var aside = path + ".unreadable-" + WallClock.FileStamp();
            try
            {
                File.Move(path, aside);
                // A journal left beside a damaged file belongs to it, not to the new store.
                foreach (var suffix in new[] { "-journal", "-wal", "-shm" })
                    if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                Report($"The saved progress in {path} could not be read ({e.Message}) nor kept aside ({m.Message}); the game runs without saving.");
                return;
            }
            Report($"The saved progress in {path} could not be read ({e.Message}); it was kept as {aside} and a new store was started.");
            cache.Clear();
            TryOpenFresh();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is Busy or Locked)
        {
            throw new StoreException($"the saved progress in {path} is locked by another program (waited {StartWaitSeconds} s); close it and start again", StoreException.ExitInUse);
        }
        catch (SqliteException e)
        {
            // A full disk or a read-only folder: play on with what could be read; writes wait in memory.
            CloseConnection();
            Report($"The saved progress in {path} can't be written ({e.Message}); the game keeps its changes in memory and tries again later.");
        }
    }

    void TryOpenFresh()
    {
        try { Open(load: false); }
        catch (SqliteException e)
        {
            CloseConnection();
            Report($"A new store can't be started in {path} ({e.Message}); the game keeps its changes in memory and tries again later.");
        }
    }

    void Open(bool load)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = StartWaitSeconds }.ToString());
        connection = c;
        c.Open();
        Exec(c, "PRAGMA synchronous = FULL");
        bool exists = Scalar(c, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'") is long n && n > 0;
        if (exists && load) Load(c);
        if (!exists) Exec(c, "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value NOT NULL)");
        tableReady = true;
        upsert = c.CreateCommand();
        // Delete and insert rather than an upsert: it works on a table made by hand without a key column's
        // constraint too, and replaces any bad rows of the key.
        upsert.CommandText = "DELETE FROM prefs WHERE key = $k; INSERT INTO prefs(key, kind, value) VALUES ($k, $t, $v)";
        upsert.Parameters.Add("$k", SqliteType.Text);
        upsert.Parameters.Add("$t", SqliteType.Text);
        upsert.Parameters.Add("$v", SqliteType.Blob);
    }

    /// <summary>Reads every row it can. A row that cannot be read (no key or kind, an unknown kind, a value
    /// that does not fit its kind) counts as never written and is reported once; it stays in the file
    /// until the game writes that key.</summary>
    void Load(SqliteConnection c)
    {
        var bad = new List<string>();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT key, kind, value, typeof(value) FROM prefs";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            var key = r.IsDBNull(0) ? null : r.GetValue(0) as string;
            var kind = r.IsDBNull(1) ? null : r.GetValue(1) as string;
            var type = r.GetString(3);
            object? v = (kind, type) switch
            {
                ("int", "integer") => r.GetInt64(2) is var l && l is >= int.MinValue and <= int.MaxValue ? (int)l : null,
                ("int", "real") => r.GetDouble(2) is var d && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? (int)d : null,
                ("float", "integer" or "real") => (float)r.GetDouble(2) is var f && float.IsFinite(f) ? f : null,
                ("string", "text") => r.GetString(2),
                _ => null,
            };
            if (key is not null && v is not null) cache[key] = (kind!, v);
            else bad.Add($"{(key is null ? "a row without a key" : $"'{key}'")} ({kind ?? "no kind"}, {Describe(r, type)})");
        }
        if (bad.Count > 0)
            Report($"{bad.Count} saved value{(bad.Count == 1 ? "" : "s")} in {path} could not be read and count as never set: {string.Join("; ", bad.Take(5))}{(bad.Count > 5 ? "; ..." : "")}");
    }

    static string Describe(SqliteDataReader r, string type) => type switch
    {
        "null" => "no value",
        "blob" => "a blob",
        "text" => $"\"{Clip(r.GetString(2))}\"",
        _ => Clip(Convert.ToString(r.GetValue(2), System.Globalization.CultureInfo.InvariantCulture) ?? ""),
    };

    static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public int GetInt(string key) => cache.TryGetValue(key, out var e) && e.kind == "int" ? (int)e.value : 0;
    public float GetFloat(string key) => cache.TryGetValue(key, out var e) && e.kind == "float" ? (float)e.value : 0f;
    public string GetString(string key) => cache.TryGetValue(key, out var e) && e.kind == "string" ? (string)e.value : "";

    public void SetInt(string key, int value) => Write(key, "int", value);
    public void SetFloat(string key, float value) => Write(key, "float", value);
    public void SetString(string key, string value) => Write(key, "string", value ?? "");

    void Write(string key, string kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        cache[key] = (kind, value);
        pending[key] = (kind, value);
        retryDue = true;
    }

    public SaveProblem? Commit() => Commit(PlayWaitMs);

    SaveProblem? Commit(int waitMs)
    {
        if (pending.Count == 0 || !retryDue) return null;
        retryDue = false;
        try
        {
            if (connection is null) Open(load: false);
            var db = connection!.Handle!;
            raw.sqlite3_busy_timeout(db, waitMs);
            // Straight to SQLite for the two statements that can meet another program's lock: the client
            // library would retry them for whole seconds, and a frame has milliseconds.
            Check(db, raw.sqlite3_exec(db, "BEGIN IMMEDIATE"));
            try
            {
                foreach (var (key, (kind, value)) in pending)
                {
                    upsert!.Parameters["$k"].Value = key;
                    upsert.Parameters["$t"].Value = kind;
                    var p = upsert.Parameters["$v"];
                    p.SqliteType = kind switch { "int" => SqliteType.Integer, "float" => SqliteType.Real, _ => SqliteType.Text };
                    p.Value = value is float f ? (double)f : value;
                    upsert.ExecuteNonQuery();
                }
                Check(db, raw.sqlite3_exec(db, "COMMIT"));
            }
            catch
            {
                if (raw.sqlite3_get_autocommit(db) == 0) raw.sqlite3_exec(db, "ROLLBACK");
                throw;
            }
            pending.Clear();
            if (reported is not null) { report?.Invoke($"The saved progress in {path} is being saved again."); reported = null; }
            return null;
        }
        catch (SqliteException e)
        {
            if (!tableReady) CloseConnection();
            var problem = new SaveProblem(e.SqliteErrorCode switch
            {
                Full => "the disk is full",
                Busy or Locked => "another program is using the saved progress",
                ReadOnly or Perm or CantOpen => "the data folder can't be written",
                Corrupt or NotADb => "the saved progress is damaged",
                IoErr => "the disk can't be written",
                _ => "the saved progress can't be written",
            });
            if (reported != problem.reason)
            {
                reported = problem.reason;
                report?.Invoke($"The saved progress in {path} can't be written ({e.Message}); {pending.Count} change(s) are kept in memory and tried again at the next change.");
            }
            return problem;
        }
    }

    static void Check(sqlite3 db, int rc)
    {
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc, raw.sqlite3_extended_errcode(db));
    }

    void Report(string message) => report?.Invoke(message);

    public IReadOnlyDictionary<string, object> Snapshot() =>
        cache.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToDictionary(kv => kv.Key, kv => kv.Value.value);

    void CloseConnection()
    {
        upsert?.Dispose();
        upsert = null;
        connection?.Dispose();
        connection = null;
        tableReady = false;
    }

    /// <summary>Stores what is still unsaved (waiting a little longer for a lock), then closes the store
    /// and frees the folder.</summary>
    public void Dispose()
    {
        if (pending.Count > 0)
        {
            retryDue = true;
            Commit(CloseWaitMs);
        }
        CloseConnection();
        folderLock?.Dispose();
    }
}
