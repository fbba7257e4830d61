using Inkline.Engine;

namespace Inkline.Game;

/// <summary>Makes a runtime with the game's scenes, resources, store and platform services.</summary>
public static class GameBoot
{
    /// <summary>The scene the program opens with.</summary>
    public const string FirstScene = SceneNames.Intro;

    /// <param name="adjust">Changes to the settings after the files are read (the command line's switches).</param>
    /// <param name="cacheDir">Where made files such as the share image go; inside the data folder when not given.</param>
    /// <param name="prefs">A store of the caller's instead of the data folder's file (replays that keep nothing).</param>
    public static Runtime Create(string dataDir, string? contentRoot = null, Action<string>? report = null, Func<PlatformSettings, PlatformSettings>? adjust = null, string? cacheDir = null,
        IPrefs? prefs = null)
    {
        Trace?.Invoke("create");
        prefs ??= new SqlitePrefs(dataDir, report);
        Trace?.Invoke("store open");
        StrokeWarmUp.Start();
        var resources = new Resources(SharedResources());
        Trace?.Invoke("resources ready");
        var root = contentRoot ?? FindContent();
        var scenes = new JsonSceneSource(root, resources, [typeof(GameBoot).Assembly]);
        var runtime = new Runtime(prefs, resources, scenes);
        // Fixture content (tests) carries scenes only; the game's own settings still apply to it.
        var settingsRoot = File.Exists(Path.Combine(root, SettingsFile.FileName)) ? root : FindContent();
        var settings = SettingsFile.Load(settingsRoot, dataDir, report ?? runtime.log.Log);
        if (adjust is not null) settings = adjust(settings);
        runtime.services.Set(settings);
        var ads = new AdSimulator(runtime, settings.ads, settings.placementName);
        runtime.services.Set(ads);
        runtime.services.Set<IVideoAdService>(ads);
        runtime.services.Set<IPlacementAdService>(ads);
        runtime.services.Set<IWallClock>(new SystemWallClock());
        runtime.services.Set<IGameServices>(new LocalGameServices(runtime, dataDir, settings.signIn));
        runtime.services.Set<ILocalNotifications>(new StoredNotifications(runtime, dataDir));
        runtime.services.Set<IPushMessaging>(new NoPushMessaging());
        // Links are only recorded until a window host asks for the real browser (UseSystemBrowser).
        runtime.services.Set<IUrlOpener>(new UrlOpener(runtime, new RecordingLinkLauncher(runtime.log)));
        runtime.services.Set(new DataFolders(dataDir, cacheDir ?? Path.Combine(dataDir, "cache")));
        runtime.audio.masterVolume = MasterVolume.Read(prefs);
        runtime.services.Set<IWebClient>(new HttpWebClient(settings.offline));
        Trace?.Invoke("created");
        return runtime;
    }

    /// <summary>For tools and tests that must not depend on ads or the network: ads off, every probe failing at once.</summary>
    public static PlatformSettings Unplugged(PlatformSettings s) => s with { ads = AdMode.Off, offline = true };

    // Pictures and sounds never change, so one process registers them once and every runtime reads
    // them; a runtime's own additions go to its own layer. They are made (or read from the cache folder)
    // only when first wanted.
    static readonly Lazy<(Resources resources, GameResources.Registration registration)> shared = new(() =>
    {
        Trace?.Invoke("resources begin");
        var r = new Resources();
        var registration = GameResources.Register(r, resourceCacheFolder);
        Trace?.Invoke("resources registered: " + registration.note);
        return (r, registration);
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    static volatile string? resourceCacheFolder;

    /// <summary>How many pictures and sounds this process has made so far (not read from the cache).</summary>
    public static int resourcesMade => shared.IsValueCreated ? shared.Value.registration.made : 0;

    /// <summary>Once <paramref name="signal"/> is done (the window's first frame drawn), the pictures and
    /// sounds not made or read yet are made on a background thread, on half the cores, and kept in the
    /// cache folder, so later starts read them and later screens find them made.</summary>
    /// <param name="then">Run on that thread once they are kept (the host gives back memory the making used).</param>
    /// <param name="report">Told why they could not all be made: the game plays on, and a screen that wants
    /// such an item tries again.</param>
    public static void KeepAllAfter(Task signal, Action? then = null, Action<string>? report = null) =>
        signal.ContinueWith(_ => new Thread(() =>
        {
            Trace?.Invoke("making the rest");
            try
            {
                var note = shared.Value.registration.MakeAll(Math.Max(1, Environment.ProcessorCount / 2));
                Trace?.Invoke("resources " + note);
            }
            catch (InvalidOperationException e)
            {
                report?.Invoke("the pictures and sounds could not all be made: " + (e.InnerException ?? e).Message);
            }
            then?.Invoke();
        }) { IsBackground = true, Name = "resources", Priority = ThreadPriority.BelowNormal }.Start(), TaskScheduler.Default);

    /// <summary>Told the moments of a start (the program's start trace).</summary>
    public static Action<string>? Trace;

    /// <summary>Keeps the made pictures and sounds in <paramref name="cacheFolder"/> between starts (the
    /// program; tests and tools that pass nothing make them in memory). Only heeded before they are first
    /// needed.</summary>
    public static void UseResourceCache(string? cacheFolder)
    {
        if (!shared.IsValueCreated) resourceCacheFolder = cacheFolder;
    }

    static Resources SharedResources() => shared.Value.resources;

    /// <summary>Links open in the system's browser from now on (the window; never headless or in tests).</summary>
    public static void UseSystemBrowser(Runtime runtime)
    {
        if (runtime.services.TryGet<IUrlOpener>() is UrlOpener opener) opener.launcher = new SystemLinkLauncher();
    }

    /// <summary>Registers the resources in the background (reading the cache file's index), so they are ready when the first scene needs them.</summary>
    public static void Warm(string? cacheFolder = null)
    {
        UseResourceCache(cacheFolder);
        ThreadPool.QueueUserWorkItem(_ => _ = shared.Value);
    }

    /// <summary>The content folder beside the program, or the repository's when run from a checkout.</summary>
    public static string FindContent()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(Path.Combine(beside, "scenes"))) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "scenes"))) return c;
        }
        throw new DirectoryNotFoundException("the game's content folder was not found beside the program");
    }

    /// <summary>Where the player's data lives on this system.</summary>
    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Inkline");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Inkline");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "inkline");
    }

    /// <summary>Where the game's made files (the share image) go on this system.</summary>
    public static string DefaultCacheDir()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Inkline", "Cache");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Caches", "Inkline");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".cache") : xdg, "inkline");
    }
}

/// <summary>The folders the game writes to: the store's, and the cache for files such as the share image.</summary>
public sealed record DataFolders(string data, string cache);
