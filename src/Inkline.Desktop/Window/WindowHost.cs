using System.Diagnostics;
using System.Runtime.InteropServices;
using Inkline.Engine;
using Raylib_cs;

[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Inkline.Tests")]

namespace Inkline.Desktop;

/// <summary>What the window host is asked to do.</summary>
public sealed record WindowOptions(string dataDir, string title = "Inkline")
{
    /// <summary>Play this script instead of the player's input, one game frame per drawn frame.</summary>
    public InputScript? script { get; init; }
    /// <summary>Stop after this many frames (with a script or a screenshot).</summary>
    public long? frames { get; init; }
    /// <summary>Save the last frame here as a PNG, then close.</summary>
    public string? screenshot { get; init; }
    /// <summary>Window size in pixels for this run (tests, screenshots); otherwise the remembered one.</summary>
    public (int w, int h)? size { get; init; }
    /// <summary>Draws per second; 0 draws as fast as the machine can (benchmarks measure the cost of a frame so).</summary>
    public int targetFps { get; init; } = 60;
    /// <summary>Called once the window is open, before anything is drawn.</summary>
    public Action? opened { get; init; }
    /// <summary>Called once the game's first frame has been drawn.</summary>
    public Action? firstFrameDrawn { get; init; }
}

/// <summary>The real window: draws the runtime's scene, feeds it the player's input, plays its sound.</summary>
public sealed partial class WindowHost
{
    public WindowHost(Runtime runtime, WindowOptions options) : this(Task.FromResult(runtime), options) { }

    /// <summary>A host that opens its window at once and shows the paper while <paramref name="booting"/>
    /// makes the runtime (the pictures and sounds take a moment on the first start).</summary>
    /// <param name="revealWhen">The window is kept hidden until this is done (or the making failed, when
    /// it closes unseen): a start refused at once shows no window.</param>
    public WindowHost(Task<Runtime> booting, WindowOptions options, Task? revealWhen = null)
    {
        this.booting = booting;
        this.options = options;
        this.revealWhen = revealWhen;
    }

    readonly Task<Runtime> booting;
    readonly Task? revealWhen;

    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitNoDisplay = 3;

    /// <summary>raylib keeps one window per process: hosts run one after another.</summary>
    static readonly Lock OneWindow = new();

    readonly FramePacer pacer = new();
    volatile bool stopRequested;

    /// <summary>The game the window shows, once it has been made.</summary>
    public Runtime runtime => booting.IsCompletedSuccessfully ? booting.Result : throw new InvalidOperationException("the game is still starting");
    public WindowOptions options { get; }

    /// <summary>Milliseconds between consecutive draws, and the part of each spent on the frame's own work.</summary>
    public FrameTimes times { get; } = new();
    long framesDrawn;
    /// <summary>Game frames run so far.</summary>
    public long framesRun { get; private set; }
    /// <summary>What the host saw of the machine: font, sound device, caches (for reports and tests).</summary>
    public string report { get; private set; } = "";

    /// <summary>Why no window can open here, or null when one can.</summary>
    public static string? NoDisplayReason()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return null;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run inside a desktop session, or under xvfb-run for a virtual one)";
    }

    /// <summary>Asks the loop to end after the frame it is in (as SIGTERM does).</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>Runs until the window closes (or the frames run out); returns the process exit code.</summary>
    public int Run()
    {
        // raylib dies with a segmentation fault in InitWindow when there is no display: no test or
        // handler could catch that, so look first.
        if (NoDisplayReason() is { } why)
        {
            Console.Error.WriteLine("inkline: " + why);
            return ExitNoDisplay;
        }
        lock (OneWindow)
        {
            try
            {
                return RunWindow();
            }
            catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
            {
                Console.Error.WriteLine($"inkline: the window library could not be loaded on this system ({RuntimeInformation.RuntimeIdentifier}): {e.Message}");
                return ExitNoDisplay;
            }
        }
    }

    bool scripted => options.script is not null || options.frames is not null || options.screenshot is not null;

    long? frameLimit => options.frames ?? (options.screenshot is not null ? 1 : null);

    int RunWindow()
    {
        // Registering for signals the first time sets up the runtime's signal handling: beside the window.
        var signals = Task.Run(() => new StopSignals(RequestStop));
        try { return RunWindow(signals); }
        finally { signals.Result.Dispose(); }
    }

    int RunWindow(Task<StopSignals> signals)
    {
        StartTrace.Mark("run window");
        var remembered = options.size is null && !scripted ? WindowPlacement.Load(options.dataDir) : null;
        StartTrace.Mark("placement read");
        var (w, h) = options.size ?? (remembered is { } r ? (r.width, r.height) : (Screen.width, Screen.height));

        // raylib's warnings say why a window could not open; once it has, the report says the rest.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The renderer is known only once a window is open. The one met last time decides how the window
        // opens; if it changed, the window opens again the right way (software GL: without multisampling,
        // which there costs a third of the frame and smooths nothing, see GlInfo). A start on the same
        // machine then opens once, where it used to open twice under software GL (0.3–0.4 s more).
        bool multisample = !GlInfo.IsSoftware(GlInfo.LastRenderer(options.dataDir));
        bool hidden = revealWhen is { IsCompleted: false } && !booting.IsCompleted;
        // The first frame's fonts and pictures are made on other threads while the window opens: as soon
        // as the game is made, and before this thread runs or draws any of it.
        _ = FontSet.SystemFonts;
        _ = Task.Run(() => BuiltinTextures.Disc); // the particle pictures are drawn, a few milliseconds of work
        // Played by the player, the game's first frame (no input can have come yet) runs there too.
        SceneDrawer.HeadStart? headStart = null;
        int framesAhead = 0;
        var ready = booting.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully) return t;
            // As the loop does, a scene loaded by that frame runs its own first frame before it is shown.
            for (bool more = !scripted; more; more = t.Result.sceneAwaitingFirstFrame && framesAhead < 2)
            {
                t.Result.Frame(RawInput.None);
                framesAhead++;
            }
            headStart = Foresee(t.Result, new Letterbox(w, h));
            return t;
        }, TaskContinuationOptions.ExecuteSynchronously).Unwrap();
        // Xvfb now and then refuses a connection made right after another window closed: try again.
        bool opened = false;
        StartTrace.Mark("window opens");
        for (int attempt = 0; attempt < 10 && !opened; attempt++)
        {
            if (attempt > 0) Thread.Sleep(100);
            opened = OpenWindow(w, h, multisample, hidden, quiet: attempt < 9);
        }
        if (!opened) return ExitNoDisplay;
        StartTrace.Mark("window open");
        var renderer = GlInfo.Renderer();
        GlInfo.RememberRenderer(options.dataDir, renderer);
        if (GlInfo.IsSoftware(renderer) == multisample)
        {
            multisample = !multisample;
            Raylib.CloseWindow();
            // Xvfb now and then refuses the connection made right after the last one closed: try again.
            bool open = false;
            for (int attempt = 0; attempt < 20 && !open; attempt++)
            {
                if (attempt > 0) Thread.Sleep(50);
                open = OpenWindow(w, h, multisample, hidden, quiet: attempt < 19);
            }
            if (!open) return ExitNoDisplay;
        }
        options.opened?.Invoke();
        // The sound device opens beside the window's first frames (a sound server can take a while to
        // answer); until it is open the game runs silent, then what it says is playing starts.
        var audio = new AudioMirror();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error); // no sound card is no error: the game runs silent
        audio.OpenSoon();
        if (hidden)
        {
            // Opening the window took longer than opening the store, as a rule: this seldom waits.
            Task.WaitAny([revealWhen!, ready], TimeSpan.FromSeconds(5));
            StartTrace.Mark("reveal");
            if (ready.IsFaulted)
            {
                audio.Dispose();
                Raylib.CloseWindow();
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ready.Exception!.GetBaseException()).Throw();
            }
        }
        // The window takes its place and size before its first frame, the splash's, is drawn.
        var placement = new PlacementTracker();
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (remembered is not null) placement.Restore(remembered);
        else if (options.size is null && !scripted) placement.FitToMonitor();
        if (hidden) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        if (!ready.IsCompleted && !ShowSplashUntil(ready))
        {
            audio.Dispose();
            Raylib.CloseWindow();
            return ExitOk;
        }
        if (ready.IsFaulted)
        {
            audio.Dispose();
            Raylib.CloseWindow();
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ready.Exception!.GetBaseException()).Throw();
        }

        StartTrace.Mark("booted");
        var drawer = new SceneDrawer(runtime, headStart);
        try
        {
            Raylib.SetTargetFPS(options.targetFps);
            SoundSwitch.Restore(runtime);
            // The first draw shows what ran ahead.
            for (; framesRun < framesAhead; framesRun++) pacer.RanAhead();
            int code = Loop(drawer, audio, placement);
            report = $"GL: {renderer ?? "unknown"}{(GlInfo.IsSoftware(renderer) ? " (software, no multisampling)" : ", 4x multisampling")}; font: {drawer.fontDescription}; sound device: {(audio.ready ? "ready" : "none, running silent")}; sounds started: {audio.started}"
                + $"; frames: {framesRun}; dropped: {pacer.dropped}; cached strokes and meshes: {drawer.cachedGeometry}; last frame: {Gpu.verticesThisFrame} vertices in {Gpu.drawCallsThisFrame} draws; textures: {drawer.textureCount} ({drawer.textureUploads} uploads)";
            if (!scripted && options.size is null) placement.Current()?.Save(options.dataDir);
            // INKLINE_FRAME_REPORT=1 tells, on leaving, what the host saw and how long frames took.
            if (Environment.GetEnvironmentVariable("INKLINE_FRAME_REPORT") is "1")
                Console.Error.WriteLine($"inkline: {report}; median frame interval {FrameTimes.Median(times.Intervals.Skip(30)):F2} ms, median work {FrameTimes.Median(times.Work.Skip(30)):F2} ms; {times.Stalls()}");
            return code;
        }
        finally
        {
            drawer.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
    }

    bool OpenWindow(int w, int h, bool multisample, bool hidden, bool quiet = false)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(quiet ? TraceLogLevel.None : TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, options.title);
        if (Raylib.IsWindowReady()) return true;
        if (quiet) return false;
        Console.Error.WriteLine($"inkline: the window could not be opened{(multisample ? "" : " a second time, without multisampling,")} (no usable OpenGL 3.3 display?)");
        return false;
    }

    int Loop(SceneDrawer drawer, AudioMirror audio, PlacementTracker placement)
    {
        var input = new InputSampler();
        var clock = Stopwatch.StartNew();
        double previous = 0;
        long? limit = frameLimit;
        while (!stopRequested && !Raylib.WindowShouldClose())
        {
            double start = clock.Elapsed.TotalSeconds;
            double interval = start - previous;
            previous = start;
            placement.Track();

            var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            input.Sample(box);
            foreach (var key in input.TakeHostKeys()) HostKey(key);
            int due = scripted ? (limit is { } l && framesRun >= l ? 0 : 1) : pacer.Due(interval);
            for (int i = 0; i < due; i++) RunFrame(input);
            // A scene loaded at the end of the last frame has not run its set-up yet: showing it now would
            // show the values its file holds (a score of "2500") for one frame. Run its first frame first.
            if (due > 0 && runtime.sceneAwaitingFirstFrame && (limit is null || framesRun < limit))
            {
                RunFrame(input);
                if (!scripted) pacer.RanAhead();
            }
            audio.Mirror(runtime.audio);

            bool finished = limit is { } n && framesRun >= n;
            Raylib.BeginDrawing();
            Rlgl.DisableBackfaceCulling(); // the world's y-up geometry reaches the window mirrored
            drawer.Draw(box, Raylib.GetWindowScaleDPI().X);
            int code = ExitOk;
            if (finished && options.screenshot is { } path) code = SaveScreenshot(path);
            double work = clock.Elapsed.TotalSeconds - start;
            Raylib.EndDrawing();
            NoteDrawn("game");
            if (framesDrawn++ == 0) options.firstFrameDrawn?.Invoke();
            times.Add(interval * 1000, work * 1000);
            if (finished) return code;
        }
        return ExitOk;
    }

    /// <summary>The paper, its rules and the two balls on their line, drawn by the window alone, until the
    /// game is ready; false when the window was closed first.</summary>
    bool ShowSplashUntil(Task ready)
    {
        // Paced here rather than by raylib, whose wait for the next frame would not end when the game is.
        Raylib.SetTargetFPS(0);
        var frame = TimeSpan.FromSeconds(1.0 / (options.targetFps > 0 ? options.targetFps : 60));
        while (!ready.IsCompleted)
        {
            if (Raylib.WindowShouldClose() || stopRequested) return false;
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Splash.Draw(new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            Raylib.EndDrawing();
            NoteDrawn("splash");
            var left = frame - Stopwatch.GetElapsedTime(start);
            if (left > TimeSpan.Zero) Task.WaitAny([ready], left);
        }
        return true;
    }

    // INKLINE_FIRST_FRAME_REPORT=1 says on stderr when the first frame of the splash and of the game are
    // on the screen, for the bench's launch-to-first-frame figure.
    readonly bool noteFirstFrames = Environment.GetEnvironmentVariable("INKLINE_FIRST_FRAME_REPORT") is "1";
    readonly HashSet<string> noted = [];

    void NoteDrawn(string what)
    {
        if ((noteFirstFrames || StartTrace.on) && noted.Add(what))
        {
            StartTrace.Mark($"first {what} frame drawn");
            if (noteFirstFrames) Console.Error.WriteLine($"inkline: first {what} frame drawn");
        }
    }

    static SceneDrawer.HeadStart? Foresee(Runtime runtime, Letterbox box)
    {
        try { return SceneDrawer.Foresee(runtime, box); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a head start: without it the first frame makes its fonts and pictures itself.
            return null;
        }
    }

    void RunFrame(InputSampler input)
    {
        long frame = framesRun + 1;
        var raw = scripted ? options.script?.ForFrame(frame, runtime) ?? RawInput.None : input.ForFrame();
        runtime.Frame(raw);
        framesRun = frame;
    }

    void HostKey(Key key)
    {
        if (key == Key.F11) Raylib.ToggleBorderlessWindowed();
        else if (key == Key.M) SoundSwitch.Toggle(runtime);
    }

    static int SaveScreenshot(string path)
    {
        // The batch still holds the last shapes: draw them before reading the frame back.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                Console.Error.WriteLine($"inkline: a screenshot is saved as PNG: give a path ending in .png, not '{path}'");
                return ExitFailed;
            }
            if (!Raylib.ExportImage(image, full))
            {
                Console.Error.WriteLine($"inkline: the screenshot could not be written to {full}");
                return ExitFailed;
            }
            return ExitOk;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>SIGTERM and SIGINT end the loop after the frame in progress, so the window closes cleanly.</summary>
    sealed class StopSignals : IDisposable
    {
        readonly List<PosixSignalRegistration> registrations = [];

        public StopSignals(Action stop)
        {
            foreach (var sig in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
            {
                try
                {
                    registrations.Add(PosixSignalRegistration.Create(sig, ctx =>
                    {
                        ctx.Cancel = true;
                        stop();
                    }));
                }
                catch (PlatformNotSupportedException) { }
            }
        }

        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
        }
    }
}

/// <summary>Frame intervals and work times of a run, in milliseconds.</summary>
public sealed class FrameTimes
{
    readonly List<double> intervals = [];
    readonly List<double> work = [];

    public IReadOnlyList<double> Intervals => intervals;
    public IReadOnlyList<double> Work => work;

    internal void Add(double intervalMs, double workMs)
    {
        if (intervals.Count >= 100_000) { intervals.RemoveRange(0, 50_000); work.RemoveRange(0, 50_000); }
        intervals.Add(intervalMs);
        work.Add(workMs);
    }

    /// <summary>The frames that came late: how many intervals passed 50 ms (three frames' time) after the
    /// first 30, and the three longest, with the second of the run each ended at. A median hides a stall.</summary>
    public string Stalls()
    {
        double at = 0;
        var late = new List<(double ms, double at)>();
        for (int i = 0; i < intervals.Count; i++)
        {
            at += intervals[i];
            if (i >= 30 && intervals[i] > 50) late.Add((intervals[i], at / 1000));
        }
        var worst = late.OrderByDescending(l => l.ms).Take(3).Select(l => $"{l.ms:F0} ms at {l.at:F1} s");
        return late.Count == 0 ? "no frame over 50 ms" : $"{late.Count} frames over 50 ms, the longest {string.Join(", ", worst)}";
    }

    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
