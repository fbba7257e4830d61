using System.Diagnostics;
using System.Globalization;
using Inkline.Engine;

namespace Inkline.Desktop.Verify;

/// <summary>
/// The <c>kill-test</c> command: starts the game's runtime in child processes that store events as fast
/// as they can, kills each (SIGKILL) at a random moment, and checks what the store kept: that it opens,
/// that every event is whole (all of its keys or none), and that nothing the child saw committed is lost.
/// </summary>
public static class KillTest
{
    [CliCommand("kill-test", "kill-test [--runs N] [--jobs N] [--seed S]   kill a storing game at random moments and check the store stays whole")]
    static int Run(CommandLine cl)
    {
        cl.Allow("runs", "jobs", "seed", "child", "data-dir");
        if (cl.PathOf("child") is { } childDir) return Child(childDir);
        int runs = (int)(cl.Long("runs", 1) ?? 300);
        int jobs = (int)(cl.Long("jobs", 1) ?? Math.Max(1, Environment.ProcessorCount / 2));
        int seed = (int)(cl.Long("seed", 0) ?? 1);
        var root = Directory.CreateTempSubdirectory("inkline-kill-");
        var clock = Stopwatch.StartNew();
        var failures = new List<string>();
        long events = 0;
        try
        {
            Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
            {
                var (stored, problem) = Once(Path.Combine(root.FullName, i.ToString(CultureInfo.InvariantCulture)), new Random(seed * 7919 + i));
                lock (failures)
                {
                    events += stored;
                    if (problem is not null) { failures.Add($"run {i}: {problem}"); Console.WriteLine($"run {i}: {problem}"); }
                }
            });
        }
        finally
        {
            try { root.Delete(recursive: true); } catch (IOException) { }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{runs} runs killed at random moments, {events} events stored in all; {runs - failures.Count} whole, {failures.Count} torn or lost; {clock.Elapsed.TotalSeconds:0.0} s"));
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>One child: started, killed after a random time, then its store checked.</summary>
    static (long stored, string? problem) Once(string dataDir, Random random)
    {
        var psi = Commands.Self("kill-test", "--child", dataDir);
        using var child = Process.Start(psi)!;
        _ = child.StandardError.ReadToEndAsync();
        long lastCommitted = 0;
        var firstLine = new TaskCompletionSource();
        var reader = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (long.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) Interlocked.Exchange(ref lastCommitted, n);
                firstLine.TrySetResult();
            }
            firstLine.TrySetResult();
        });
        if (!firstLine.Task.Wait(TimeSpan.FromSeconds(60))) return (0, "the child did not start storing within 60 s");
        // Anywhere in the next 300 ms: hundreds of commits, so the kill lands inside one as often as between.
        Thread.Sleep(random.Next(0, 300));
        SpinFor(random.NextDouble() * 1.0);
        long seen = Interlocked.Read(ref lastCommitted);
        try { child.Kill(); } catch (InvalidOperationException) { }
        child.WaitForExit();
        reader.Wait(TimeSpan.FromSeconds(10));
        if (child.ExitCode == 0) return (0, "the child ended on its own before the kill");

        var reports = new List<string>();
        try
        {
            using var prefs = new SqlitePrefs(dataDir, reports.Add);
            if (reports.Count > 0) return (0, "the store did not open cleanly: " + string.Join("; ", reports));
            long n = prefs.GetInt("currentLevel");
            if (n < seen) return (n, $"events up to {seen} were committed but only {n} are stored");
            return (n, Whole(prefs, (int)n));
        }
        catch (Exception e) when (e is StoreException or IOException)
        {
            return (0, "the store can't be opened after the kill: " + e.Message);
        }
    }

    static void SpinFor(double ms)
    {
        var t = Stopwatch.StartNew();
        while (t.Elapsed.TotalMilliseconds < ms) Thread.SpinWait(50);
    }

    /// <summary>The keys of event <paramref name="n"/>, as <see cref="EventWriter"/> writes them.</summary>
    static string? Whole(IPrefs p, int n)
    {
        var want = new Dictionary<string, object>
        {
            ["numberOfStars"] = n % 3 + 1,
            ["heartBreaks"] = n * 75,
            ["showArrow"] = n % 2,
            ["headerNumber"] = n % 2,
            ["firstReward"] = n == 0 ? "" : "no" + n,
            ["themeSongTime"] = n / 4f,
        };
        foreach (var (key, value) in want)
        {
            object got = value switch { int => p.GetInt(key), float => p.GetFloat(key), _ => p.GetString(key) };
            if (!got.Equals(value)) return $"event {n} is torn: {key} is {got}, not {value}";
        }
        return null;
    }

    /// <summary>The child: the engine's own runtime and store, one event of several keys every frame.</summary>
    static int Child(string dataDir)
    {
        var scenes = new OneScene();
        var runtime = new Runtime(new SqlitePrefs(dataDir, Console.Error.WriteLine), new Resources(), scenes);
        runtime.Start(OneScene.Name);
        var writer = runtime.scene.FindObjectOfType<EventWriter>()!;
        for (int frame = 0; frame < 1_000_000; frame++)
        {
            runtime.Frame(RawInput.None);
            // Printed once the frame (and its commit) is done: the parent may count it as stored.
            Console.Out.WriteLine(writer.n.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
        return 0;
    }

    sealed class OneScene : ISceneSource
    {
        public const string Name = "Store";
        public bool Contains(string name) => name == Name;
        public IEnumerable<string> Names => [Name];
        public void Build(Scene scene, string name) => scene.CreateObject("writer").AddComponent<EventWriter>();
    }

    /// <summary>One event per frame over six keys of the game (a win's level and stars, a proceed's sum,
    /// the first reward's hand-offs), each derived from the event's number so a torn one shows.</summary>
    sealed class EventWriter : Component
    {
        public int n;

        public override void Start() => n = PlayerPrefs.GetInt("currentLevel");

        public override void Update()
        {
            n++;
            PlayerPrefs.SetInt("currentLevel", n);
            PlayerPrefs.SetInt("numberOfStars", n % 3 + 1);
            PlayerPrefs.AddInt("heartBreaks", 75);
            PlayerPrefs.SetInt("showArrow", n % 2);
            PlayerPrefs.SetInt("headerNumber", n % 2);
            PlayerPrefs.SetString("firstReward", "no" + n);
            PlayerPrefs.SetFloat("themeSongTime", n / 4f);
        }
    }
}
