using System.Numerics;

namespace Inkline.Engine;

/// <summary>
/// One running game: the clock, the scene and every engine facility. Hosts own the loop and call
/// <see cref="Frame"/> once per 1/60 s of game time. A frame runs, in order: input; the fade; pending
/// set-up steps; UI presses; the physics steps due (each: fixed steps, the step, contact events); frame
/// steps; due delayed calls and routines; late steps; trails, particles, audio and visibility; removal
/// of destroyed objects; a requested scene load; and last, the commit of the frame's store writes, so the
/// writes of one event are stored together (a scene load commits the old scene's writes first).
/// </summary>
public sealed class Runtime
{
    Scene? current;
    readonly List<string> errors = [];
    // Filled from any thread; emptied by the main thread at the start of each frame.
    readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();
    readonly List<Action> tickers = [];
    readonly Func<Vector2, bool> beginsOnUI;

    public Runtime(IPrefs prefs, Resources? resources = null, ISceneSource? scenes = null)
    {
        this.prefs = prefs;
        this.resources = resources ?? new Resources();
        time = new Time();
        log = new DebugLog();
        input = new InputState();
        audio = new AudioSystem();
        services = new Services();
        scheduler = new Scheduler(this);
        physics = new Physics2D(this);
        this.scenes = new SceneManager(this) { source = scenes };
        ui = new UISystem(this);
        toasts = new Toasts(this);
        beginsOnUI = p => ui.HitTest(p) is not null;
    }

    public Time time { get; }
    public DebugLog log { get; }
    public IPrefs prefs { get; }
    public Resources resources { get; }
    public InputState input { get; }
    public AudioSystem audio { get; }
    public Services services { get; }
    public Scheduler scheduler { get; }
    public Physics2D physics { get; }
    public SceneManager scenes { get; }
    public UISystem ui { get; }
    public Toasts toasts { get; }
    /// <summary>When set, the time spent in physics steps is added up in <see cref="physicsTicks"/>, in
    /// <see cref="WallClock.Ticks"/>: for weighing the engine's own work in a frame against the physics.
    /// Off, it costs nothing (two clock reads a step otherwise).</summary>
    public bool timePhysicsSteps { get; set; }
    public long physicsTicks { get; private set; }
    /// <summary>When set, the time spent inside components' own frame steps is added up in
    /// <see cref="componentStepTicks"/> (and their number in <see cref="componentSteps"/>): for telling the
    /// engine's bookkeeping from the game's code. Off, it costs nothing.</summary>
    public bool timeComponentSteps { get; set; }
    public long componentStepTicks { get; private set; }
    public long componentSteps { get; private set; }

    public Scene scene => current ?? throw new InvalidOperationException("no scene is running");
    public Scene? sceneOrNull => current;
    /// <summary>Exceptions caught in game code, so one faulty handler never stops the game.</summary>
    public IReadOnlyList<string> Errors => errors;
    /// <summary>Tests set this to see game-code exceptions thrown instead of logged.</summary>
    public bool rethrow { get; set; }

    /// <summary>Starts the first scene at once. Throws for a name that is not in the build.</summary>
    public void Start(string sceneName)
    {
        if (!scenes.Exists(sceneName)) throw new ArgumentException($"there is no scene named '{sceneName}'");
        ReplaceScene(sceneName);
    }

    /// <summary>
    /// True from a scene's load until its first frame begins: its set-up steps have not run, so what it
    /// shows is still what its file says. A host that draws should run a frame first.
    /// </summary>
    public bool sceneAwaitingFirstFrame { get; private set; }

    /// <summary>
    /// A full-screen layer of a platform service (a video ad) above the scene. While one is up the scene
    /// stands still, as an app does behind a full-screen ad: no fade, physics, frame steps, delayed calls
    /// or routines, and its game clock does not run; only the cover's own controls take input. A scene
    /// load drops it.
    /// </summary>
    public ISceneCover? cover { get; set; }

    /// <summary>Platform layers with time of their own (an ad service's loads and countdowns) are ticked
    /// once at the start of every frame, after posted events, also while a cover holds the scene still.</summary>
    public void AddTicker(Action tick) => tickers.Add(tick);

    public void Frame(RawInput raw)
    {
        sceneAwaitingFirstFrame = false;
        if (cover is { } c)
        {
            CoveredFrame(raw, c);
            return;
        }
        frameBegun?.Invoke(raw);
        time.BeginFrame();
        input.Begin(raw, beginsOnUI);
        RunPosted();
        RunTickers();
        scenes.AdvanceFade(time.deltaTime);
        var s = scene;
        s.StartPending();
        ui.Process(input, raw.mouse);

        int steps = time.PhysicsStepsThisFrame();
        for (int i = 0; i < steps; i++)
        {
            s.StartPending();
            s.ForEachActive(FrameStep.FixedUpdate);
            if (timePhysicsSteps)
            {
                long t0 = WallClock.Ticks();
                physics.Step(time.fixedDeltaTime);
                physicsTicks += WallClock.Ticks() - t0;
            }
            else physics.Step(time.fixedDeltaTime);
        }

        s.StartPending();
        s.ForEachActive(FrameStep.Update);
        scheduler.RunDue();
        s.ForEachActive(FrameStep.LateUpdate);

        EndOfFrame(s);
        s.FlushDestroyed();
        frameEnded?.Invoke();
        scenes.ApplyPending();
        CommitPrefs();
    }

    bool saveProblemShown;

    /// <summary>Stores the writes made so far as one transaction. Hosts call it before they quit; frames
    /// and scene loads call it themselves. A store that cannot be written is told to the player once per
    /// run; the writes stay in memory and are tried again at the next write.</summary>
    public void CommitPrefs()
    {
        if (prefs.Commit() is not { } problem) return;
        if (saveProblemShown) return;
        saveProblemShown = true;
        toasts.Show(problem.toast, 3f);
    }

    /// <summary>The raw input of each frame as it begins, before anything acts on it (for recording it).</summary>
    public event Action<RawInput>? frameBegun;

    /// <summary>Runs after every frame's steps, before a pending scene load: for platform services that
    /// look at the world outside the game now and then (notifications falling due).</summary>
    public event Action? frameEnded;

    void CoveredFrame(RawInput raw, ISceneCover c)
    {
        // Every touch belongs to the cover: none reaches the scene's code.
        input.Begin(raw, _ => true);
        RunPosted();
        RunTickers();
        if (cover == c) ui.Process(input, raw.mouse);
        scene.FlushDestroyed();
        scenes.ApplyPending();
        CommitPrefs();
    }

    void RunTickers()
    {
        // Tickers added by a ticker start in the next frame; none is ever taken off.
        for (int i = 0, n = tickers.Count; i < n; i++)
        {
            var t = tickers[i];
            try { t(); }
            catch (Exception e) when (!rethrow)
            {
                errors.Add(e.ToString());
                log.Log($"Error in a service: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    void EndOfFrame(Scene s)
    {
        s.AdvanceRenderers(time.timeAsDouble, time.deltaTime, physics.gravity);
        s.UpdateVisibility(s.mainCamera?.ViewRect());
        audio.Advance(time.deltaTime);
        toasts.Advance();
    }

    internal void ReplaceScene(string name)
    {
        CommitPrefs();

        cover = null;
        current?.Unload();
        scheduler.Clear();
        physics.Reset();
        audio.StopAll();
        ui.Reset();
        input.Reset();
        var next = new Scene(this, name);
        current = next;
        time.MarkSceneStart();
        scenes.source!.Build(next, name);
        next.AwakePending();
        sceneAwaitingFirstFrame = true;
        // The scene's first frame then runs every Start before any other step.
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame: how
    /// platform services deliver their events, never from inside the call that caused them.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    void RunPosted()
    {
        while (posted.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) when (!rethrow)
            {
                errors.Add(e.ToString());
                log.Log($"Error in a service event: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    internal void Guard(Component c, string what, Action action)
    {
        if (rethrow) { action(); return; }
        try
        {
            action();
        }
        catch (Exception e)
        {
            Report(c, what, e);
        }
    }

    /// <summary>A frame step of one component, without a delegate made for it.</summary>
    internal void Guard(Component c, FrameStep step)
    {
        if (timeComponentSteps)
        {
            long t0 = WallClock.Ticks();
            GuardedStep(c, step);
            componentStepTicks += WallClock.Ticks() - t0;
            componentSteps++;
            return;
        }
        GuardedStep(c, step);
    }

    void GuardedStep(Component c, FrameStep step)
    {
        if (rethrow) { FrameSteps.Run(c, step); return; }
        try
        {
            FrameSteps.Run(c, step);
        }
        catch (Exception e)
        {
            Report(c, step.ToString(), e);
        }
    }

    internal void Report(Component c, string what, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        var line = $"Error in {c.GetType().Name}.{what} on '{c.gameObject.name}': {inner.GetType().Name}: {inner.Message}";
        errors.Add(line + Environment.NewLine + inner.StackTrace);
        log.Log(line);
    }
}

/// <summary>A full-screen layer above the scene: its objects are the only ones that take input while it is up.</summary>
public interface ISceneCover
{
    /// <summary>The cover's objects in the scene: drawn above everything and the only ones that take presses.</summary>
    GameObject root { get; }
}
