/*
 * Compares the simulated banner's strip with the camera's view, the buttons and the walls. The
 * first two tests measure the view and its bottom inset before and after the services are ready,
 * with a banner and in the modes that show none. The last goes through the levels LevelVerifier
 * lists, testing buttons in canvas units and walls in world units, with the strip converted
 * through the camera. It gathers faults in a list so that one run reports them together.
 */
using System.Numerics;
using Inkline.Desktop.Verify;
using Inkline.Engine;
using Inkline.Game;
using Xunit;

namespace Inkline.Tests;

/// <summary>The banner's strip at the bottom of a level never covers a control or a wall.</summary>
public sealed class BannerLayoutTests
{
    /// <summary>
    /// The lower and upper corners in canvas units, half the size to either side of the centre.
    /// </summary>
    static readonly (Vector2 min, Vector2 max) Strip = (SimulatedBanner.Centre - SimulatedBanner.Size / 2, SimulatedBanner.Centre + SimulatedBanner.Size / 2);

    /// <summary>
    /// The comparisons are strict, so touching edges do not overlap: spans 0 to 10 and 10 to 20
    /// fail on 10 &gt; 10.
    /// </summary>
    static bool Overlaps((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && a.max.X > b.min.X && a.min.Y < b.max.Y && a.max.Y > b.min.Y;

    [Fact]
    public void The_camera_keeps_the_strip_clear_from_the_first_frame_so_the_view_never_jumps_and_gives_the_screen_back_when_the_banner_goes()
    {
        using var g = AdGame.Make().Start(LevelScenes.First);
        var cam = g.runtime.scene.mainCamera!;
        g.Frames(1); // the window draws a level only after its first frame has run
        var first = cam.ViewRect();
        // The banner does not exist yet, though the view measured above must already leave room
        // for it.
        Assert.Null(g.runtime.scene.Find(SimulatedBanner.ObjectName));
        g.UntilServicesReady();
        Assert.True(g.Shown(SimulatedBanner.ObjectName));
        // The strip appearing a second in does not move what the player is drawing on.
        Assert.Equal(first, cam.ViewRect());

        // Calling OnDestroy directly runs the component's clean-up while the scene and camera stay
        // loaded, so the view without the reserved strip can be measured.
        g.runtime.scene.FindObjectOfType<DrawLine>()!.OnDestroy();
        var full = cam.ViewRect();
        // Reserving the strip extends the view downwards only, so the top edge stays put.
        Assert.Equal(full.max.Y, first.max.Y, 4);
        // With the strip kept clear, the full view's bottom edge lay just above it.
        float edge = (full.min.Y - first.min.Y) / (first.max.Y - first.min.Y) * Screen.height;
        // The gap between the two bottom edges, as a share of the reserved view, gives the strip's
        // height on screen. If the views spanned 0 to 10 and 1 to 10 on a screen 1000 high, the
        // edge would lie at 100.
        Assert.Equal(SimulatedBanner.Size.Y, edge, 2);
        // Equal proportions show that the picture is scaled and not stretched.
        Assert.Equal((first.max.X - first.min.X) / (first.max.Y - first.min.Y), (full.max.X - full.min.X) / (full.max.Y - full.min.Y), 4);
    }

    [Theory]
    [InlineData(AdMode.Off)]
    [InlineData(AdMode.Failing)]
    public void Without_a_banner_to_show_the_level_keeps_the_whole_screen(AdMode mode)
    {
        using var g = AdGame.Make(mode).Start(LevelScenes.First);
        var cam = g.runtime.scene.mainCamera!;
        g.Frames(1);
        // Checked before and after the services are ready, because a late change of inset would
        // make the view jump.
        Assert.Equal(0, cam.bottomInset);
        g.UntilServicesReady();
        Assert.Null(g.runtime.scene.Find(SimulatedBanner.ObjectName));
        Assert.Equal(0, cam.bottomInset);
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
            // A missing banner is a fault in itself, or the overlap checks would pass for a level
            // that never showed one.
            if (!g.Shown(SimulatedBanner.ObjectName)) faults.Add($"level {level}: no banner");
            // Inactive buttons count too, since a panel may be opened while the banner is up.
            foreach (var b in scene.FindObjectsOfType<Selectable>(includeInactive: true))
                if (b.GetComponent<RectTransform>() is { } rt && Overlaps(rt.CanvasRect(), Strip))
                    faults.Add($"level {level}: {b.gameObject.name}");

            var cam = scene.mainCamera!;
            bool twoPart = g.Component<DrawLine>().twoPart;
            foreach (float viewY in twoPart ? new[] { 0f, 10f } : [0f])
            {
                // The camera has to move before the strip is converted, because the strip stays
                // fixed on screen while its place in the world follows the camera.
                cam.transform.position = new Vector3(0, viewY, cam.transform.position.Z);
                Vector2 World(Vector2 canvas) { var w = cam.ScreenToWorldPoint(new Vector3(Canvas.ToScreen(canvas), 0)); return new(w.X, w.Y); }
                var world = (World(Strip.min), World(Strip.max));
                foreach (var c in scene.FindObjectsOfType<Collider2D>())
                {
                    // Triggers block nothing and dynamic bodies move, so neither counts as a wall.
                    // A collider without a Rigidbody2D does not match the pattern and is checked.
                    if (c.isTrigger || c.GetComponent<Rigidbody2D>() is { bodyType: RigidbodyType2D.Dynamic }) continue;
                    if (c.GetComponent<Renderer>()?.WorldBounds() is { } bounds && Overlaps(bounds, world))
                        faults.Add($"level {level}: wall '{c.gameObject.name}' under the banner (view at y = {viewY})");
                }
            }
        }
        Assert.Empty(faults);
    }
}
