using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Inkline.Engine;

public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> condition { get; } = condition;
}

/// <summary>Something a routine can wait on, such as a web request.</summary>
public interface IPending
{
    bool isDone { get; }
}

public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    internal readonly Component owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal double resumeAt;
    internal bool stopped;
    public bool finished => stopped || stack.Count == 0;
}

/// <summary>Named delayed calls and resumable routines, all in game time; a scene load clears both.</summary>
public sealed class Scheduler
{
    sealed record Call(Component target, string method, double due, long order);

    readonly List<Call> calls = [];
    readonly List<Coroutine> routines = [];
    readonly Runtime runtime;
    long order;
    static readonly Dictionary<(Type, string), MethodInfo?> methodCache = [];

    internal Scheduler(Runtime runtime) => this.runtime = runtime;

    // Delays come as floats: 0.4f is 0.40000001 s, which would miss the frame at exactly 0.4 s and run a
    // frame late. Anything due within a microsecond of now is due now.
    const double Slack = 1e-6;

    public int pendingCalls => calls.Count;
    public int runningRoutines => routines.Count(r => !r.finished);

    internal void Invoke(Component target, string method, float delay)
    {
        if (FindMethod(target.GetType(), method) is null)
        {
            runtime.log.Log($"Invoke: {target.GetType().Name} has no method {method}()");
            return;
        }
        calls.Add(new Call(target, method, runtime.time.timeAsDouble + Math.Max(0, delay), order++));
    }

    internal bool IsInvoking(Component target, string method) => calls.Any(c => c.target == target && c.method == method);

    internal void Cancel(Component target, string? method) =>
        calls.RemoveAll(c => c.target == target && (method is null || c.method == method));

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        routines.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co) => co.stopped = true;

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.owner == owner) r.stopped = true;
    }

    internal void Clear()
    {
        calls.Clear();
        foreach (var r in routines) r.stopped = true;
        routines.Clear();
    }

    /// <summary>Runs the delayed calls that are due (in the order they fall due) and resumes routines.</summary>
    internal void RunDue()
    {
        // Nothing waits (most frames of most scenes).
        if (calls.Count == 0 && routines.Count == 0) return;
        double now = runtime.time.timeAsDouble + Slack;
        while (true)
        {
            Call? next = null;
            foreach (var c in calls)
                if (c.due <= now && (next is null || c.due < next.due || (c.due == next.due && c.order < next.order)))
                    next = c;
            if (next is null) break;
            calls.Remove(next);
            if (next.target.gameObject.destroyed) continue;
            // Like an engine's delayed call, it runs even if the object was switched off meanwhile. A failure
            // is caught and logged as a frame step's is, so one handler never stops the game.
            var method = FindMethod(next.target.GetType(), next.method)!;
            if (runtime.rethrow)
            {
                try { method.Invoke(next.target, null); }
                catch (TargetInvocationException e) when (e.InnerException is { } inner) { ExceptionDispatchInfo.Capture(inner).Throw(); }
            }
            else
            {
                try { method.Invoke(next.target, null); }
                catch (Exception e) { runtime.Report(next.target, next.method, e); }
            }
        }

        for (int i = 0; i < routines.Count; i++)
        {
            var co = routines[i];
            if (co.finished) continue;
            if (co.owner.gameObject.destroyed || !co.owner.gameObject.activeInHierarchy) { co.stopped = true; continue; }
            bool ready;
            try { ready = Ready(co); }
            catch (Exception e) when (!runtime.rethrow)
            {
                co.stopped = true;
                runtime.Report(co.owner, RoutineName(co), e);
                continue;
            }
            if (ready) Advance(co);
        }
        routines.RemoveAll(r => r.finished);
    }

    bool Ready(Coroutine co) => co.waitingOn switch
    {
        null => true,
        WaitForSeconds => runtime.time.timeAsDouble + Slack >= co.resumeAt,
        WaitUntil w => w.condition(),
        IPending p => p.isDone,
        _ => true,
    };

    void Advance(Coroutine co)
    {
        if (runtime.rethrow) { Step(co); return; }
        try
        {
            Step(co);
        }
        catch (Exception e)
        {
            // A routine that throws ends there, and is reported as a failed frame step is.
            co.stopped = true;
            runtime.Report(co.owner, RoutineName(co), e);
        }
    }

    static string RoutineName(Coroutine co)
    {
        // Compiler-made iterators are called <Name>d__N.
        var name = co.stack.Count > 0 ? co.stack.Peek().GetType().Name : "routine";
        int a = name.IndexOf('<'), b = name.IndexOf('>');
        return a >= 0 && b > a + 1 ? name[(a + 1)..b] : name;
    }

    void Step(Coroutine co)
    {
        co.waitingOn = null;
        while (co.stack.Count > 0 && !co.stopped)
        {
            var top = co.stack.Peek();
            if (!top.MoveNext())
            {
                co.stack.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                co.stack.Push(nested);
                continue;
            }
            if (y is WaitForSeconds w) co.resumeAt = runtime.time.timeAsDouble + w.seconds;
            co.waitingOn = y;
            if (y is WaitUntil u && u.condition()) continue;
            if (y is IPending p && p.isDone) { co.waitingOn = null; return; }
            return;
        }
    }

    internal static MethodInfo? FindMethod(Type type, string name)
    {
        lock (methodCache)
        {
            if (methodCache.TryGetValue((type, name), out var m)) return m;
            for (var t = type; t != null && m is null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            methodCache[(type, name)] = m;
            return m;
        }
    }
}
