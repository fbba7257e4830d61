using System.Numerics;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Desktop;

/// <summary>
/// Plays the first level with two strokes, unseen, on a background thread while the window shows the
/// intro. The first stroke a player finishes would otherwise pay for compiling everything a stroke touches
/// (tens of milliseconds, some dropped frames just as it should drop); afterwards it costs one or two.
/// The rehearsal has its own store in a temporary folder, removed when it ends, so nothing of it reaches
/// the player's data; a failure is only reported, never shown.
/// </summary>
public static class StrokeRehearsal
{
    public static Thread Start(string? contentRoot = null, Action<string>? report = null)
    {
        var thread = new Thread(() => _ = Run(contentRoot, report))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "stroke rehearsal",
        };
        thread.Start();
        return thread;
    }

    /// <summary>Plays the rehearsal here and now; the number of strokes it finished (two, unless the level changed under it).</summary>
    /// <param name="parent">Where its passing store folder goes: the system's temporary folder unless given.</param>
    public static int Run(string? contentRoot = null, Action<string>? report = null, string? parent = null)
    {
        var dir = parent is null ? Directory.CreateTempSubdirectory("inkline-rehearsal-").FullName : Directory.CreateDirectory(Path.Combine(parent, "rehearsal")).FullName;
        try
        {
            var runtime = GameBoot.Create(dir, contentRoot, report, GameBoot.Unplugged);
            try
            {
                runtime.Start(LevelScenes.First);
                var script = new InputScript();
                // A coil that crosses itself and lands on the level's slanted bar, then a straight bar that
                // falls free: every step of finishing a stroke and of its first contacts runs.
                script.events.Add(new InputScript.StrokeEvent(10, Coil(new Vector2(-1.5f, 2.9f), 60)));
                script.events.Add(new InputScript.StrokeEvent(80, [new(-1, -0.5f), new(0, -0.6f), new(1, -0.5f)]));
                HeadlessHost.Run(runtime, 160, script);
                return runtime.scene.FindObjectOfType<DrawLine>()?.numOfStrokes ?? 0;
            }
            finally
            {
                (runtime.prefs as IDisposable)?.Dispose();
            }
        }
        catch (Exception e)
        {
            report?.Invoke($"stroke rehearsal failed: {e.GetType().Name}: {e.Message}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static Vector2[] Coil(Vector2 from, int n) =>
        [.. Enumerable.Range(0, n).Select(i => from + new Vector2(i * 0.025f + 0.3f * MathF.Cos(i * 0.4f), 0.3f * MathF.Sin(i * 0.4f)))];
}
