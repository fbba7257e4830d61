/*
 * Turns the command line into one run of the game and an exit code. Main hands over to Run, which
 * parses the arguments, starts the warm-up and picks Play, Headless, Screenshot or a command found
 * through Commands. Headless and Screenshot call Boot directly, while Play calls it on a task
 * beside the window, with a store it has opened itself. Wrong options surface as a UsageException,
 * which Run prints as one line. The static firstFrame links Run, which passes its task on, to
 * Play, whose window completes it.
 */
using Inkline.Desktop;
using Inkline.Engine;
using Inkline.Game;

/// <summary>The program's commands: play in the window (the default), run headless, take a screenshot.</summary>
public static class Cli
{
    /// <summary>
    /// Run prints one more line after this text for each entry of Commands.Usages, so commands
    /// registered that way need no line here.
    /// </summary>
    const string Usage = """
        Inkline — draw lines, roll the balls home.

        usage:
          inkline [--scene NAME] [--data-dir DIR] [--signin ask|accept|decline] [AD OPTIONS]   play in a window
          inkline headless --scene NAME --frames N [--input FILE] [--data-dir DIR] [--dump FILE] [--content DIR] [AD OPTIONS]
          inkline screenshot --scene NAME --frames N --out FILE.png [--input FILE] [--data-dir DIR] [--size WxH] [--content DIR] [AD OPTIONS]

        Ad options (they override settings.json):
          --ads simulated|off|failing   the ad simulator's mode (default: simulated)
          --probe-url URL               the page the connectivity probe fetches
          --offline                     every connectivity probe fails at once
          --log                         print the debug log (play and screenshot; headless always does)

        --content DIR runs the scenes of another content folder (a draft of levels, say).

        Keys: F11 fullscreen, M mute, Escape back. The left mouse button draws.
        """;

    static readonly HashSet<string> Flags = ["help", "lean", "offline", "log"];

    /// <summary>The options every command that runs the game takes: its ads, its probe and the debug log.</summary>
    public static readonly string[] RunOptions = ["ads", "probe-url", "offline", "log"];

    public static int Main(string[] args) => Run(args);

    // Done once the window has drawn the game's first frame, or when it will not.
    static readonly TaskCompletionSource firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Exit codes: 0 for help, otherwise what the command returns; 2 for wrong options, bad scene
    /// data or a missing folder; 1 for a failed read or write; a StoreException brings its own.
    /// </summary>
    public static int Run(string[] args)
    {
        try
        {
            StartTrace.Mark("main");
            // The hook is set only when tracing is on; otherwise GameBoot.Trace keeps the value it
            // has.
            if (StartTrace.on) GameBoot.Trace = StartTrace.Mark;
            var cl = CommandLine.Parse(args, Flags);
            // Only play passes this task on, because only Play completes it: in a headless or
            // screenshot run, whatever waits for the first frame would wait to the end.
            if (cl.command is "play") GameBoot.KeepAllAfter(firstFrame.Task, then: NativeHeap.GiveBack, report: m => Console.Error.WriteLine("inkline: " + m));
            // This must name the same cache folder that Boot later gives to GameBoot.Create, which
            // is why both ask CacheDir.
            GameBoot.Warm(CacheDir(cl));
            StartTrace.Mark("warm queued");
            if (cl.Has("help") || cl.command is "help")
            {
                Console.WriteLine(Usage);
                foreach (var u in Commands.Usages) Console.WriteLine("  inkline " + u);
                return 0;
            }
            // The built-in names are matched first, so a registered command called "play" would
            // not be reached. The handler below knows the last case by its opening words "unknown
            // command" and adds the --help hint, so the message and that test have to change
            // together.
            return cl.command switch
            {
                "play" => Play(cl),
                "headless" => Headless(cl),
                "screenshot" => Screenshot(cl),
                _ when Commands.Find(cl.command) is { } run => run(cl),
                _ => throw new UsageException($"unknown command '{cl.command}' (commands: play, headless, screenshot, {string.Join(", ", Commands.Names)})"),
            };
        }
        catch (UsageException e)
        {
            // One line: what is wrong, naming the argument or file.
            Console.Error.WriteLine("inkline: " + e.Message + (e.Message.StartsWith("unknown command", StringComparison.Ordinal) ? "; try 'inkline --help'" : ""));
            return 2;
        }
        catch (Exception e) when (e is SceneDataException or FormatException or DirectoryNotFoundException)
        {
            // DirectoryNotFoundException is itself an IOException, so this handler has to stand
            // before the general one below; after it, a missing folder would return 1 instead of
            // 2.
            Console.Error.WriteLine("inkline: " + e.Message);
            return 2;
        }
        catch (StoreException e)
        {
            Console.Error.WriteLine("inkline: " + e.Message);
            return e.exitCode;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that could not be written after all (the disk filled during the run).
            Console.Error.WriteLine("inkline: " + e.Message);
            return 1;
        }
    }

    public static string DataDir(CommandLine cl) => cl.PathOf("data-dir") ?? GameBoot.DefaultDataDir();

    /// <summary>The cache folder: inside the data folder given with --data-dir, else the system's.</summary>
    public static string CacheDir(CommandLine cl) => cl.PathOf("data-dir") is { } d ? Path.Combine(d, "cache") : GameBoot.DefaultCacheDir();

    /// <summary>The ad options of the command line laid over the settings files.</summary>
    public static Func<PlatformSettings, PlatformSettings> AdSettings(CommandLine cl)
    {
        // Null stands for "not given" and lets the settings' own value through. The checks run
        // now, not inside the returned function, so a bad option throws before any game exists.
        AdMode? mode = null;
        if (cl.Get("ads") is { } m)
            mode = PlatformSettings.TryParseMode(m, out var parsed) ? parsed
                : throw new UsageException($"--ads is one of simulated, off, failing, not '{m}'");
        var probe = cl.Get("probe-url");
        if (probe is not null && !PlatformSettings.IsWebAddress(probe))
            throw new UsageException($"--probe-url must be an http or https address, not '{probe}'");
        bool offline = cl.Has("offline");
        // The switch can only turn offline on: with offline true in the settings and no --offline
        // given, the result stays true.
        return s => s with { ads = mode ?? s.ads, probeUrl = probe ?? s.probeUrl, offline = offline || s.offline };
    }

    /// <summary>
    /// Makes the game and starts its scene. A caller that passes its own prefs must dispose them if
    /// this throws, as Play does.
    /// </summary>
    public static Runtime Boot(CommandLine cl, string? scene, IPrefs? prefs = null)
    {
        var ads = AdSettings(cl);
        var content = cl.PathOf("content");
        if (content is not null && !Directory.Exists(Path.Combine(content, "scenes")))
            throw new UsageException($"--content {content} is not a content folder (it has no scenes folder)");
        // Sign-in is applied first and the ad options second; they set different fields, so
        // neither undoes the other.
        var runtime = GameBoot.Create(DataDir(cl), content, report: Console.Error.WriteLine, adjust: s => ads(Adjust(cl, s)), cacheDir: CacheDir(cl), prefs: prefs);
        // Without a named scene the game's first scene is used, and where the content folder lacks
        // it, the first level, so a folder of levels alone can still start.
        var name = scene ?? (runtime.scenes.Exists(GameBoot.FirstScene) ? GameBoot.FirstScene : LevelScenes.First);
        if (!runtime.scenes.Exists(name))
            throw new UsageException($"there is no scene named '{name}' (scenes: {string.Join(", ", runtime.scenes.source!.Names)})");
        StartTrace.Mark("scene starts");
        runtime.Start(name);
        StartTrace.Mark("scene started");
        return runtime;
    }

    /// <summary>The command line's switches over the settings files.</summary>
    public static PlatformSettings Adjust(CommandLine cl, PlatformSettings s)
    {
        // Without --signin the settings come back unchanged.
        if (cl.Get("signin") is { } answer)
            s = s with
            {
                signIn = answer switch
                {
                    "ask" => SignInAnswer.Ask,
                    "accept" => SignInAnswer.Accept,
                    "decline" => SignInAnswer.Decline,
                    _ => throw new UsageException($"--signin is ask, accept or decline, not '{answer}'"),
                },
            };
        return s;
    }

    /// <summary>
    /// Null means no --input was given: Headless then feeds no input, while Screenshot puts an
    /// empty script in its place.
    /// </summary>
    public static InputScript? Script(CommandLine cl) => cl.InputFile("input") is { } f ? InputScript.Load(f) : null;

    static int Play(CommandLine cl)
    {
        cl.Allow(["scene", "data-dir", "signin", .. RunOptions]);
        // Boot makes this check too, but only on the background task, when the window host is
        // already running.
        if (cl.Get("scene") is { } wanted && !File.Exists(Path.Combine(GameBoot.FindContent(), "scenes", wanted + ".json")))
            throw new UsageException($"there is no scene named '{wanted}'");
        // Bad options are reported before any window opens; the rest is checked again as the game is made.
        StartTrace.Mark("play");
        // The result is thrown away; the call is made for the UsageException a bad --signin, --ads
        // or --probe-url raises.
        Adjust(cl, AdSettings(cl)(new PlatformSettings()));
        StartTrace.Mark("options checked");
        // Disposed only after the window's Run has returned, so it outlives the game that sends
        // through it.
        using var notifier = new DBusNotifier(Console.Error.WriteLine);
        // The window opens at once, while the game is made beside it. It stays hidden until the store is
        // open, so a start refused at once (the data folder in use) shows no window at all; then it shows
        // the paper until the game is ready.
        var storeOpen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var booting = Task.Run(() =>
        {
            StartTrace.Mark("boot begins");
            // If opening the store throws, storeOpen is never completed and the exception stays in
            // the booting task.
            var prefs = new SqlitePrefs(DataDir(cl), Console.Error.WriteLine);
            storeOpen.SetResult();
            Runtime runtime;
            try { runtime = Boot(cl, cl.Get("scene"), prefs); }
            catch
            {
                // The store was opened here and not by Boot, so a failed boot has to close it here
                // before the exception goes on.
                prefs.Dispose();
                throw;
            }
            StartTrace.Mark("boot done");
            if (cl.Has("log")) runtime.log.LineWritten += Console.WriteLine;
            GameBoot.UseSystemBrowser(runtime);
            if (runtime.services.TryGet<ILocalNotifications>() is StoredNotifications stored) stored.desktop = notifier;
            return runtime;
        });
        StartTrace.Mark("host made");
        // TrySetResult makes a repeated call harmless, where SetResult would throw.
        return new WindowHost(booting, new WindowOptions(DataDir(cl)) { firstFrameDrawn = () => firstFrame.TrySetResult() }, revealWhen: storeOpen.Task).Run();
    }

    static int Headless(CommandLine cl)
    {
        cl.Allow(["scene", "frames", "input", "data-dir", "dump", "content", "signin", .. RunOptions]);
        var scene = cl.Require("scene");
        long frames = cl.Long("frames", 0) ?? throw new UsageException("headless needs --frames");
        // The script and the dump path are settled before Boot, so a mistake in either shows
        // before any frame is run.
        var script = Script(cl);
        var dumpFile = cl.OutputFile("dump");
        var runtime = Boot(cl, scene);
        runtime.log.LineWritten += Console.WriteLine;
        HeadlessHost.Run(runtime, frames, script, networkBetweenFrames: true);
        runtime.CommitPrefs();
        StartTrace.Mark($"frames run; pictures and sounds made: {GameBoot.resourcesMade}");
        if (dumpFile is not null) File.WriteAllText(dumpFile, HeadlessHost.ToJson(HeadlessHost.Dump(runtime)));
        return 0;
    }

    static int Screenshot(CommandLine cl)
    {
        cl.Allow(["scene", "frames", "out", "input", "data-dir", "size", "content", "signin", .. RunOptions]);
        var scene = cl.Require("scene");
        long frames = cl.Long("frames", 1) ?? throw new UsageException("screenshot needs --frames");
        var output = cl.OutputFile("out") ?? throw new UsageException("screenshot needs --out");
        // An empty script, not null, when there is no --input.
        var script = Script(cl) ?? new InputScript();
        (int, int)? size = null;
        if (cl.Get("size") is { } s)
        {
            // "1280x720" gives 1280 and 720. "1280X720" stays in one part and is refused, as is
            // "99x200", whose width is below 100.
            var parts = s.Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 100 || h < 100)
                throw new UsageException($"--size is WIDTHxHEIGHT, at least 100x100, not '{s}'");
            size = (w, h);
        }
        var runtime = Boot(cl, scene);
        if (cl.Has("log")) runtime.log.LineWritten += Console.WriteLine;
        return new WindowHost(runtime, new WindowOptions(DataDir(cl)) { script = script, frames = frames, screenshot = output, size = size }).Run();
    }
}
