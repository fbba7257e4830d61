/*
 * Runs engine tests on scenes written as delegates. A test registers builders by name, and the
 * fixture passes that same source to a runtime whose store lies in a temporary folder. The test
 * then advances frames without input and reads the order of engine callbacks from the list its
 * recorder components append to.
 */
using Inkline.Engine;

namespace Inkline.Tests;

/// <summary>Scenes built by code, for engine tests that need components of their own.</summary>
public sealed class CodeScenes : ISceneSource
{
    readonly Dictionary<string, Action<Scene>> builders = [];

    public CodeScenes Add(string name, Action<Scene> build)
    {
        // A name added twice keeps the later builder, with no error.
        builders[name] = build;
        return this;
    }

    public bool Contains(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;
    public void Build(Scene scene, string name) => builders[name](scene);
}

/// <summary>A runtime on a temp store with code-built scenes.</summary>
public sealed class EngineFixture : IDisposable
{
    readonly TempDir dir = new();
    readonly SqlitePrefs prefs;
    public CodeScenes scenes { get; } = new();
    public Runtime runtime { get; }

    public EngineFixture()
    {
        prefs = new SqlitePrefs(dir.path);
        runtime = new Runtime(prefs, new Resources(), scenes) { rethrow = true };
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) runtime.Frame(RawInput.None);
    }

    public void Dispose()
    {
        // The store closes before its folder goes: an open database file can block the deletion,
        // and TempDir swallows that failure.
        prefs.Dispose();
        dir.Dispose();
    }
}

/// <summary>Writes every call it receives to a shared list, to check order and delivery.</summary>
public sealed class Recorder : Component
{
    public List<string> calls = [];
    public string tag = "";

    /// <summary>
    /// With the tag "a" an update is logged as "a.Update", with an empty tag as "Update".
    /// </summary>
    void Note(string what) => calls.Add(tag == "" ? what : $"{tag}.{what}");

    public override void Awake() => Note("Awake");
    public override void Start() => Note("Start");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void Update() => Note("Update");
    public override void OnDestroy() => Note("OnDestroy");
    public override void OnCollisionEnter2D(Collision2D c) => Note("Hit:" + c.gameObject.name);
    public override void OnTriggerEnter2D(Collider2D other) => Note("Enter:" + other.gameObject.name);
    public override void OnTriggerStay2D(Collider2D other) => Note("Stay:" + other.gameObject.name);

    public void Later() => Note("Later@" + Time.frameCount);
    public void Load(string scene) => SceneManager.LoadScene(scene);

    public System.Collections.IEnumerator Routine(IPending? pending)
    {
        Note("R0@" + Time.frameCount);
        yield return null;
        Note("R1@" + Time.frameCount);
        yield return new WaitForSeconds(0.5f);
        Note("R2@" + Time.frameCount);
        // When pending is null nothing is yielded here, so R2 and R3 are noted in one step with
        // the same frame number.
        if (pending is not null) yield return pending;
        Note("R3@" + Time.frameCount);
    }
}
