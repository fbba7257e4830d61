using System.Numerics;
using Inkline.Desktop.Verify;
using Inkline.Engine;
using Inkline.Game;
using Xunit;

namespace Inkline.Tests;

/// <summary>The banner's strip at the bottom of a level never covers a control or a wall.</summary>
public sealed class BannerLayoutTests
{
    static readonly (Vector2 min, Vector2 max) Strip = (SimulatedBanner.Centre - SimulatedBanner.Size / 2, SimulatedBanner.Centre + SimulatedBanner.Size / 2);

    static bool Overlaps((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && a.max.X > b.min.X && a.min.Y < b.max.Y && a.max.Y > b.min.Y;

    [Fact]
    public void The_camera_keeps_the_strip_clear_while_the_banner_shows_and_gives_the_screen_back_when_it_goes()
    {
        using var g = AdGame.Make().Start(LevelScenes.First);
        var cam = g.runtime.scene.mainCamera!;
        var before = cam.ViewRect();
        g.UntilServicesReady();
        var after = cam.ViewRect();
        Assert.Equal(before.max.Y, after.max.Y, 4);
        // The usual bottom edge now lies just above the strip.
        var edge = cam.WorldToScreenPoint(new Vector3(0, before.min.Y, 0));
        Assert.Equal(SimulatedBanner.Size.Y, edge.Y, 2);
        Assert.Equal((after.max.X - after.min.X) / (after.max.Y - after.min.Y), (before.max.X - before.min.X) / (before.max.Y - before.min.Y), 4);
        g.runtime.scene.FindObjectOfType<DrawLine>()!.OnDestroy();
        Assert.Equal(before, cam.ViewRect());
    }

    [Fact]
    public void In_every_shipped_level_the_banner_lies_clear_of_every_button_and_of_the_walls_in_both_views()
    {
        var faults = new List<string>();
        foreach (int level in LevelVerifier.ShippedLevels(GameBoot.FindContent()))
        {
            using var g = AdGame.Make().Start(LevelScenes.SceneFor(level));
            g.UntilServicesReady();
            var scene = g.runtime.scene;
            if (!g.Shown(SimulatedBanner.ObjectName)) faults.Add($"level {level}: no banner");
            foreach (var b in scene.FindObjectsOfType<Selectable>(includeInactive: true))
                if (b.GetComponent<RectTransform>() is { } rt && Overlaps(rt.CanvasRect(), Strip))
                    faults.Add($"level {level}: {b.gameObject.name}");

            var cam = scene.mainCamera!;
            bool twoPart = g.Component<DrawLine>().twoPart;
            foreach (float viewY in twoPart ? new[] { 0f, 10f } : [0f])
            {
                cam.transform.position = new Vector3(0, viewY, cam.transform.position.Z);
                Vector2 World(Vector2 canvas) { var w = cam.ScreenToWorldPoint(new Vector3(Canvas.ToScreen(canvas), 0)); return new(w.X, w.Y); }
                var world = (World(Strip.min), World(Strip.max));
                foreach (var c in scene.FindObjectsOfType<Collider2D>())
                {
                    if (c.isTrigger || c.GetComponent<Rigidbody2D>() is { bodyType: RigidbodyType2D.Dynamic }) continue;
                    if (c.GetComponent<Renderer>()?.WorldBounds() is { } bounds && Overlaps(bounds, world))
                        faults.Add($"level {level}: wall '{c.gameObject.name}' under the banner (view at y = {viewY})");
                }
            }
        }
        Assert.Empty(faults);
    }
}
