using Inkline.Desktop;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

/// <summary>The real game, headless, on a store in a temp folder; optionally on fixture scenes.</summary>
public sealed class TestGame : IDisposable
{
    readonly TempDir? ownDir;
    readonly TempDir? content;

    public Runtime runtime { get; }
    public string dataDir { get; }

    /// <param name="scenes">Fixture scenes by name (JSON text); null plays the shipped content.</param>
    /// <param name="prefs">Store values to write before the game starts.</param>
    /// <param name="pieces">Fixture pieces by name, beside the shipped ones.</param>
    /// <param name="settings">Changes to the settings; by default ads are off and every probe fails at once, so tests never leave the machine.</param>
    /// <param name="dataDir">A data folder the test keeps (to start the game again on it); by default one of its own.</param>
    public TestGame(IDictionary<string, string>? scenes = null, Action<IPrefs>? prefs = null, bool withTemplate = true, IDictionary<string, string>? pieces = null, string? dataDir = null,
        Func<PlatformSettings, PlatformSettings>? settings = null)
    {
        if (dataDir is null) ownDir = new TempDir();
        this.dataDir = dataDir ?? ownDir!.path;
        string? root = null;
        if (scenes is not null)
        {
            content = new TempDir();
            root = content.path;
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            Directory.CreateDirectory(Path.Combine(root, "templates"));
            foreach (var (name, json) in scenes) File.WriteAllText(Path.Combine(root, "scenes", name + ".json"), json);
            if (withTemplate)
                foreach (var t in Directory.GetFiles(Path.Combine(GameBoot.FindContent(), "templates"), "*.json"))
                    File.Copy(t, Path.Combine(root, "templates", Path.GetFileName(t)));
            var pieceDir = Directory.CreateDirectory(Path.Combine(root, "pieces")).FullName;
            foreach (var f in Directory.GetFiles(Path.Combine(GameBoot.FindContent(), "pieces"), "*.json"))
                File.Copy(f, Path.Combine(pieceDir, Path.GetFileName(f)));
            foreach (var (name, json) in pieces ?? new Dictionary<string, string>()) File.WriteAllText(Path.Combine(pieceDir, name + ".json"), json);
        }
        if (prefs is not null)
        {
            using var p = new SqlitePrefs(this.dataDir);
            prefs(p);
        }
        // Tests answer the game-services sign-in themselves: no dialog over the home screen unless asked.
        var settingsFile = Path.Combine(this.dataDir, SettingsFile.FileName);
        if (!File.Exists(settingsFile)) File.WriteAllText(settingsFile, "{\"signIn\": \"decline\"}");
        runtime = GameBoot.Create(this.dataDir, root, adjust: settings ?? GameBoot.Unplugged);
        runtime.rethrow = true;
    }

    public TestGame Start(string scene)
    {
        runtime.Start(scene);
        return this;
    }

    public void Frames(long n, InputScript? script = null) => HeadlessHost.Run(runtime, n, script);

    public GameObject Object(string name) => runtime.scene.Find(name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}' in {runtime.scene.name}");

    public T Component<T>() where T : class => runtime.scene.FindObjectOfType<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} in {runtime.scene.name}");

    public void Dispose()
    {
        (runtime.prefs as IDisposable)?.Dispose();
        ownDir?.Dispose();
        content?.Dispose();
    }
}
