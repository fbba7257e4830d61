/*
 * Checks the SQLite store behind the saved preferences: typed reads, when writes reach the file,
 * and what happens when the file is locked, damaged or in the wrong place. Values live in memory
 * first, so the tests compare two views, the getters of SqlitePrefs and the committed rows that
 * Stored reads over its own connection. Sql prepares tables the game would not write itself. Each
 * test works in its own temporary folder, since a folder accepts one open store at a time.
 */
using System.Diagnostics;
using Inkline.Engine;
using Microsoft.Data.Sqlite;

namespace Inkline.Tests;

public class PrefsStoreTests
{
    /// <summary>The committed rows, read beside the store as another program would.</summary>
    static Dictionary<string, string> Stored(string folder)
    {
        // Read-only mode makes a missing file an error instead of creating it. Without pooling the
        // file is let go on dispose, so this look leaves nothing open that could disturb the
        // store.
        using var c = new SqliteConnection($"Data Source={Path.Combine(folder, SqlitePrefs.FileName)};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // Rows without a key are left out because GetString throws on a NULL.
        cmd.CommandText = "SELECT key, kind, value FROM prefs WHERE key IS NOT NULL ORDER BY key";
        using var r = cmd.ExecuteReader();
        // Kind and value are joined into one string, so an int of 5 reads as "int:5" and one
        // comparison checks both.
        var rows = new Dictionary<string, string>();
        while (r.Read()) rows[r.GetString(0)] = $"{r.GetValue(1)}:{r.GetValue(2)}";
        return rows;
    }

    /// <summary>
    /// Runs every statement in the text. The default open mode creates the file when it is missing,
    /// so a test can build a table before the game has opened the folder.
    /// </summary>
    static void Sql(string folder, string sql)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(folder, SqlitePrefs.FileName)};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void Missing_and_mistyped_keys_read_as_the_type_default()
    {
        using var dir = new TempDir();
        using var prefs = new SqlitePrefs(dir.path);
        Assert.Equal(0, prefs.GetInt("currentLevel"));
        Assert.Equal(0f, prefs.GetFloat("themeSongTime"));
        Assert.Equal("", prefs.GetString("ballSkin"));

        prefs.SetString("ballSkin", "4");
        prefs.SetInt("heartBreaks", 75);
        // A value is not converted between kinds: the string "4" reads as 0 through GetInt, and
        // the int 75 as an empty string or 0 through the other getters.
        Assert.Equal(0, prefs.GetInt("ballSkin"));
        Assert.Equal("", prefs.GetString("heartBreaks"));
        Assert.Equal(0f, prefs.GetFloat("heartBreaks"));
        // Keys are case-sensitive.
        Assert.Equal(0, prefs.GetInt("HeartBreaks"));
    }

    [Fact]
    public void Values_survive_a_reopen_with_their_kind_in_the_table()
    {
        using var dir = new TempDir();
        // Nothing calls Commit in this block, so the values below reach the file through Dispose.
        using (var prefs = new SqlitePrefs(dir.path))
        {
            prefs.SetInt("currentLevel", 41);
            prefs.SetInt("currentLevel", 4); // a replayed earlier level lowers it
            prefs.SetFloat("themeSongTime", 12.5f);
            prefs.SetString("GoToGame", "yes");
            prefs.SetString("empty", "");
        }
        using (var reopened = new SqlitePrefs(dir.path))
        {
            Assert.Equal(4, reopened.GetInt("currentLevel"));
            Assert.Equal(12.5f, reopened.GetFloat("themeSongTime"));
            Assert.Equal("yes", reopened.GetString("GoToGame"));
            Assert.Equal("", reopened.GetString("empty"));
        }
        using var c = new SqliteConnection($"Data Source={Path.Combine(dir.path, "inkline.db")};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // typeof shows how SQLite holds each value, which proves that numbers are kept as numbers
        // and not as text.
        cmd.CommandText = "SELECT key, kind, typeof(value) FROM prefs ORDER BY key";
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read()) rows.Add($"{r.GetString(0)}:{r.GetString(1)}:{r.GetString(2)}");
        // The keys sort by byte value, so the capital G comes before the lower-case names.
        Assert.Equal(["GoToGame:string:text", "currentLevel:int:integer", "empty:string:text", "themeSongTime:float:real"], rows);
    }

    [Fact]
    public void A_frames_writes_are_read_at_once_and_stored_together_at_its_end()
    {
        using var f = new EngineFixture();
        f.scenes.Add("A", s => s.CreateObject("w").AddComponent<EventWriter>());
        f.runtime.Start("A");
        var prefs = (SqlitePrefs)f.runtime.prefs;
        f.Frames(1);
        // The whole dictionary is compared, so one frame must have stored both keys and nothing
        // else.
        Assert.Equal(new Dictionary<string, string> { ["currentLevel"] = "int:1", ["numberOfStars"] = "int:1" }, Stored(prefs.folder));
        // Four more updates bring the counter to 5, and both keys must show the same frame's
        // number.
        f.Frames(4);
        Assert.Equal("int:5", Stored(prefs.folder)["currentLevel"]);
        Assert.Equal("int:5", Stored(prefs.folder)["numberOfStars"]);
        // Outside a frame a write is read back at once, and stored at the next commit.
        prefs.SetInt("heartBreaks", 150);
        Assert.Equal(150, prefs.GetInt("heartBreaks"));
        Assert.False(Stored(prefs.folder).ContainsKey("heartBreaks"));
        // A null result means the commit met no problem. Otherwise it carries a toast text for the
        // player.
        Assert.Null(prefs.Commit());
        Assert.Equal("int:150", Stored(prefs.folder)["heartBreaks"]);
    }

    /// <summary>
    /// Writes two linked values on each update, through the static PlayerPrefs that game scripts
    /// use. The second is read back from the first, so they differ if a write is not visible until
    /// the frame ends.
    /// </summary>
    sealed class EventWriter : Component
    {
        int n;
        public override void Update()
        {
            n++;
            PlayerPrefs.SetInt("currentLevel", n);
            // The second write of the event sees the first at once.
            PlayerPrefs.SetInt("numberOfStars", PlayerPrefs.GetInt("currentLevel"));
        }
    }

    [Fact]
    public void One_store_per_data_folder_and_the_folder_is_free_again_once_closed()
    {
        using var dir = new TempDir();
        using (var first = new SqlitePrefs(dir.path))
        {
            // Exit code 4 stands for a store that someone else is holding, here the first instance
            // in the same process.
            var e = Assert.Throws<StoreException>(() => new SqlitePrefs(dir.path));
            Assert.Equal(4, e.exitCode);
            Assert.Contains("in use by another Inkline", e.Message);
            // Written after the refused attempt, to show that the first store still works and
            // saves.
            first.SetInt("currentLevel", 7);
        }
        using var again = new SqlitePrefs(dir.path);
        Assert.Equal(7, again.GetInt("currentLevel"));
    }

    [Fact]
    public void Damaged_files_are_kept_aside_but_an_empty_file_is_a_new_store()
    {
        using var dir = new TempDir();
        // Plain text has no SQLite header, so it cannot be opened as a database. The store renames
        // it, starts a new one in its place and reports this through the callback.
        File.WriteAllText(Path.Combine(dir.path, "inkline.db"), "this is not a database, it is a grocery list");
        string? message = null;
        using (var prefs = new SqlitePrefs(dir.path, m => message = m))
        {
            Assert.Equal(0, prefs.GetInt("currentLevel"));
            prefs.SetInt("currentLevel", 3);
            Assert.Equal(3, prefs.GetInt("currentLevel"));
        }
        Assert.Contains("kept as", message);
        Assert.Single(Directory.GetFiles(dir.path, "inkline.db.unreadable-*"));
        Assert.Equal("int:3", Stored(dir.path)["currentLevel"]);

        using var empty = new TempDir();
        // SQLite accepts a file of zero length as an empty database, so there is nothing to keep
        // aside or report.
        File.WriteAllBytes(Path.Combine(empty.path, "inkline.db"), []);
        // Cleared, or the message from the damaged store would still be here for the null check.
        message = null;
        using (var prefs = new SqlitePrefs(empty.path, m => message = m)) prefs.SetInt("heartBreaks", 50);
        Assert.Null(message);
        Assert.Empty(Directory.GetFiles(empty.path, "*.unreadable-*"));
        Assert.Equal("int:50", Stored(empty.path)["heartBreaks"]);
    }

    [Fact]
    public void A_store_locked_by_another_program_is_waited_for_briefly_and_never_moved_aside()
    {
        using var dir = new TempDir();
        using (var p = new SqlitePrefs(dir.path)) p.SetInt("currentLevel", 40);

        // Another program holds the store: at start the game gives up after its short wait, keeping the file.
        using (var holder = new SqliteConnection($"Data Source={Path.Combine(dir.path, "inkline.db")};Pooling=False"))
        {
            holder.Open();
            // The transaction belongs to the connection and outlives the command, so the lock
            // holds until holder is disposed, which rolls it back.
            using (var tx = holder.CreateCommand()) { tx.CommandText = "BEGIN EXCLUSIVE"; tx.ExecuteNonQuery(); }
            var e = Assert.Throws<StoreException>(() => new SqlitePrefs(dir.path));
            Assert.Equal(4, e.exitCode);
            Assert.Contains("locked by another program", e.Message);
        }
        // A locked file is not a damaged one. Moving it aside would cost the player all saved
        // progress.
        Assert.Empty(Directory.GetFiles(dir.path, "*.unreadable-*"));

        // During play a locked store costs a few milliseconds, not seconds; the values wait in memory.
        var lines = new List<string>();
        // Opened between the two locks, so it has loaded the saved 40 before the file is locked
        // again.
        using var prefs = new SqlitePrefs(dir.path, lines.Add);
        Assert.Equal(40, prefs.GetInt("currentLevel"));
        using (var holder = new SqliteConnection($"Data Source={Path.Combine(dir.path, "inkline.db")};Pooling=False"))
        {
            holder.Open();
            using (var tx = holder.CreateCommand()) { tx.CommandText = "BEGIN EXCLUSIVE"; tx.ExecuteNonQuery(); }
            // The setter changes memory and succeeds under the lock. The failure shows up in
            // Commit.
            prefs.SetInt("currentLevel", 41);
            var clock = Stopwatch.StartNew();
            var problem = prefs.Commit();
            // Generous bound: the wait is 5 ms, and without it the client library waits 30 s.
            Assert.InRange(clock.ElapsedMilliseconds, 0, 900);
            Assert.Equal("Progress can't be saved: another program is using the saved progress", problem?.toast);
            Assert.Equal(41, prefs.GetInt("currentLevel"));
            Assert.Null(prefs.Commit()); // nothing new written: no retry, and no second report
        }
        // Checked once the lock is gone, because Stored needs to read the file too. Two commits
        // ran under the lock, but one problem gives one line.
        Assert.Single(lines);
        // Releasing the lock does not store the waiting 41 by itself, so the file still holds the
        // old value.
        Assert.Equal("int:40", Stored(dir.path)["currentLevel"]);
        prefs.SetInt("numberOfStars", 2); // the next write retries and stores both
        Assert.Null(prefs.Commit());
        Assert.Equal("int:41", Stored(dir.path)["currentLevel"]);
        Assert.Equal("int:2", Stored(dir.path)["numberOfStars"]);
        Assert.Empty(Directory.GetFiles(dir.path, "*.unreadable-*"));
    }

    [Fact]
    public void Rows_that_cannot_be_read_count_as_never_set_and_are_reported_once()
    {
        using var dir = new TempDir();
        // A store edited by hand, without the constraints the game's own table has.
        Sql(dir.path, """
            CREATE TABLE prefs(key, kind, value);
            INSERT INTO prefs VALUES ('heartBreaks', 'int', 350), ('ballSkin', 'string', '4'), ('themeSongTime', 'float', 2.5);
            INSERT INTO prefs VALUES (NULL, 'int', 3), ('DCLevel', NULL, 2), ('DCCoins', 'number', 9);
            INSERT INTO prefs VALUES ('currentLevel', 'int', 99999999999), ('numberOfStars', 'int', 1e300), ('playSound', 'int', 'off');
            INSERT INTO prefs VALUES ('pencilSkin', 'string', NULL), ('ballTrail', 'string', x'00ff'), ('volume', 'float', 1e300);
            """);
        var lines = new List<string>();
        using var prefs = new SqlitePrefs(dir.path, lines.Add);
        Assert.Equal(350, prefs.GetInt("heartBreaks"));
        Assert.Equal("4", prefs.GetString("ballSkin"));
        Assert.Equal(2.5f, prefs.GetFloat("themeSongTime"));
        foreach (var key in new[] { "DCLevel", "DCCoins", "currentLevel", "numberOfStars", "playSound" }) Assert.Equal(0, prefs.GetInt(key));
        Assert.Equal("", prefs.GetString("pencilSkin"));
        Assert.Equal("", prefs.GetString("ballTrail"));
        Assert.Equal(0f, prefs.GetFloat("volume"));
        var line = Assert.Single(lines);
        // All nine bad rows share one line, including the one without a key, which no getter could
        // ask for.
        Assert.StartsWith("9 saved values", line);
        // The report quotes key, kind and raw value, so the row can be found and mended by hand.
        Assert.Contains("'currentLevel' (int, 99999999999)", line);
        // A good write over a bad row replaces it.
        prefs.SetInt("currentLevel", 5);
        Assert.Null(prefs.Commit());
        Assert.Equal("int:5", Stored(dir.path)["currentLevel"]);
    }

    /// <summary>
    /// AddInt clamps instead of wrapping round: 2147483600 + 100 is 2147483700, past the largest
    /// int 2147483647, so the result stops there. The last row stays in range and is a plain sum.
    /// </summary>
    [Theory]
    [InlineData(2147483600, 100, int.MaxValue)]
    [InlineData(int.MaxValue, 75, int.MaxValue)]
    [InlineData(-2147483600, -100, int.MinValue)]
    [InlineData(250, 50, 300)]
    public void Sums_stop_at_the_edge_of_the_32_bit_range(int start, int add, int expected)
    {
        using var dir = new TempDir();
        using var prefs = new SqlitePrefs(dir.path);
        prefs.SetInt("heartBreaks", start);
        Assert.Equal(expected, prefs.AddInt("heartBreaks", add));
        // The stored value must match the returned one, so the clamped sum is what gets saved.
        Assert.Equal(expected, prefs.GetInt("heartBreaks"));
    }

    [Fact]
    public void A_store_place_that_is_not_a_file_is_refused_in_one_line()
    {
        using var dir = new TempDir();
        // A folder sits where the database file belongs. This gives exit code 2, for a place that
        // cannot serve as a store, as opposed to 4 for one that is busy.
        Directory.CreateDirectory(Path.Combine(dir.path, "inkline.db"));
        var e = Assert.Throws<StoreException>(() => new SqlitePrefs(dir.path));
        Assert.Equal(2, e.exitCode);
        Assert.Contains("is not a file", e.Message);

        var file = dir.File("plain");
        File.WriteAllText(file, "");
        // The opposite case: the path given as the data folder is itself a file.
        e = Assert.Throws<StoreException>(() => new SqlitePrefs(file));
        Assert.Equal(2, e.exitCode);
        Assert.Contains("is a file, not a folder", e.Message);
    }
}
