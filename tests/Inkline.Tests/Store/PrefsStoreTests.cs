using Inkline.Engine;
using Microsoft.Data.Sqlite;

namespace Inkline.Tests;

public class PrefsStoreTests
{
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
        cmd.CommandText = "SELECT key, kind, typeof(value) FROM prefs ORDER BY key";
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read()) rows.Add($"{r.GetString(0)}:{r.GetString(1)}:{r.GetString(2)}");
        Assert.Equal(["GoToGame:string:text", "currentLevel:int:integer", "empty:string:text", "themeSongTime:float:real"], rows);
    }

    [Fact]
    public void Every_write_is_on_disk_before_the_call_returns()
    {
        using var dir = new TempDir();
        using var prefs = new SqlitePrefs(dir.path);
        prefs.SetInt("heartBreaks", 150);
        // A second reader, as after a crash, sees the write while the first store is still open.
        using var other = new SqlitePrefs(dir.path);
        Assert.Equal(150, other.GetInt("heartBreaks"));
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_a_fresh_store_starts()
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.path, "inkline.db"), "this is not a database, it is a grocery list");
        string? message = null;
        using var prefs = new SqlitePrefs(dir.path, m => message = m);
        Assert.Equal(0, prefs.GetInt("currentLevel"));
        prefs.SetInt("currentLevel", 3);
        Assert.Equal(3, prefs.GetInt("currentLevel"));
        Assert.NotNull(message);
        Assert.Single(Directory.GetFiles(dir.path, "inkline.db.unreadable-*"));
    }
}
