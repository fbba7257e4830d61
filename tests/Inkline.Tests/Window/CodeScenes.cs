/*
 * Gives window tests a runtime that is already started on a scene built by a delegate. The scenes
 * are fixed at construction, and the first one listed is started at once. The store and the test's
 * screenshots share one uniquely named folder, which is deleted on disposal.
 */
using Inkline.Engine;

namespace Inkline.Tests.Window;

/// <summary>Scenes built in code for window tests.</summary>
public sealed class CodeScenes(params (string name, Action<Scene> build)[] scenes) : ISceneSource
{
    /// <summary>
    /// Two scenes with the same name make ToDictionary throw.
    /// </summary>
    readonly Dictionary<string, Action<Scene>> byName = scenes.ToDictionary(s => s.name, s => s.build);

    public bool Contains(string name) => byName.ContainsKey(name);
    public IEnumerable<string> Names => byName.Keys;
    public void Build(Scene scene, string name) => byName[name](scene);
}

/// <summary>A temporary data folder and a runtime over it, removed afterwards.</summary>
public sealed class TestWorld : IDisposable
{
    readonly SqlitePrefs prefs;

    public TestWorld(params (string name, Action<Scene> build)[] scenes)
    {
        dir = Path.Combine(Path.GetTempPath(), "inkline-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        prefs = new SqlitePrefs(dir);
        runtime = new Runtime(prefs, new Resources(), new CodeScenes(scenes)) { rethrow = true };
        // At least one scene must be passed, as the first is the starting one.
        runtime.Start(scenes[0].name);
    }

    public string dir { get; }
    public Runtime runtime { get; }
    public string PathOf(string file) => Path.Combine(dir, file);

    public void Dispose()
    {
        // INKLINE_KEEP_SHOTS=DIR keeps the screenshots to look at.
        if (Environment.GetEnvironmentVariable("INKLINE_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(dir, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
        }
        prefs.Dispose();
        // Pooled SQLite connections can hold the database file open after they are closed, which
        // can block the delete below. This clears the pools of the whole process.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
