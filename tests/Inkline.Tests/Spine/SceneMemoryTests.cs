using System.Runtime.CompilerServices;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

public class SceneMemoryTests
{
    /// <summary>
    /// A scene left behind must become garbage: nothing the runtime, the game's services or the catalogue
    /// keep (handlers, per-scene caches, lists of objects) may still reach its objects after the next loads.
    /// The scenes played cover a level with a stroke drawn, the menus and the daily challenge.
    /// </summary>
    [Fact]
    public void Scenes_left_behind_are_collected()
    {
        using var g = new TestGame().Start("Home");
        var left = new List<WeakReference>();
        string[] route = ["SampleScene", "Levels", "GameScene2", "Home", "DC", "GameScene14", "Skins", "SampleScene", "Home"];
        foreach (var name in route)
        {
            Track(g.runtime, left);
            g.runtime.scenes.LoadScene(name);
            g.Frames(1);
            Assert.Equal(name, g.runtime.scene.name);
            if (LevelScenes.LevelOf(name) > 0)
            {
                var script = new InputScript();
                script.events.Add(new InputScript.StrokeEvent(5, [new(-1, 1), new(0, 0.9f), new(1, 0.8f)]));
                g.Frames(60, script);
            }
            else g.Frames(30);
        }
        g.Frames(2);
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        var alive = left.Where(w => w.IsAlive).Select(w => w.Target switch
        {
            Scene s => "scene " + s.name,
            GameObject o => $"object '{o.name}' of {o.scene?.name}",
            _ => "?",
        }).Distinct().Take(10).ToList();
        Assert.True(alive.Count == 0, "still reachable: " + string.Join(", ", alive));
    }

    // Not inlined, so no local of the test method keeps the scene alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Track(Runtime rt, List<WeakReference> into)
    {
        into.Add(new WeakReference(rt.scene));
        foreach (var o in rt.scene.Objects) into.Add(new WeakReference(o));
    }
}
