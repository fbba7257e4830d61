/*
 * Runs the real window host on small scenes and checks what it drew. Each test builds a TestWorld
 * with a named scene and runs a WindowHost for a fixed number of frames. Most then load the saved
 * screenshot as a Shot and compare single pixels or count dark ones, while the failure cases check
 * the exception that Run passes on. Pixel positions follow from the scene's numbers: at 540 × 960
 * the centre is (270, 480), a world unit is 96 pixels, a canvas unit is one, and y is flipped. The
 * two small components at the bottom of the scenes act in Start, so their effect begins with the
 * first frame.
 */
using Inkline.Desktop;
using Inkline.Engine;
using Xunit.Abstractions;

namespace Inkline.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowHostTests(ITestOutputHelper output)
{
    /// <summary>
    /// Runs the host to its end and returns its exit code, which callers check for 0 before they
    /// open the picture. The empty script means no input is played.
    /// </summary>
    static int RunShot(TestWorld world, string file, (int, int)? size, long frames = 3)
    {
        var host = new WindowHost(world.runtime, new WindowOptions(world.dir)
        {
            script = new Engine.InputScript(),
            frames = frames,
            screenshot = world.PathOf(file),
            size = size,
        });
        return host.Run();
    }

    [WindowFact]
    public void Draws_the_tiny_scene_at_540x960()
    {
        // Locals declared with using are disposed in reverse order, so the picture is released
        // before the world it was saved in.
        using var world = new TestWorld(("Tiny", SampleScenes.Tiny));
        Assert.Equal(0, RunShot(world, "tiny.png", (540, 960)));
        using var shot = new Shot(world.PathOf("tiny.png"));
        output.WriteLine(world.PathOf("tiny.png"));
        Assert.Equal((540, 960), (shot.width, shot.height));
        // World (1, 2) with the camera showing 10 units of height: 96 pixels a unit from the centre.
        shot.AssertColor(366, 288, SampleScenes.Pink, what: "ball centre");
        // The ball's radius is 48 pixels, so 40 from the centre is inside and 56 is outside.
        shot.AssertColor(366 + 40, 288, SampleScenes.Pink, what: "inside the ball's edge");
        shot.AssertColor(366 + 56, 288, SampleScenes.Background, what: "outside the ball");
        shot.AssertColor(20, 20, SampleScenes.Background, what: "corner");
        // Canvas (-150, -300): screen point (120, 180), window (120, 780); the image is 100 × 60.
        shot.AssertColor(120, 780, SampleScenes.Blue, what: "image centre");
        // The image reaches 50 × 30 from its centre. This point lies 4 pixels inside both edges,
        // and the next one 6 pixels beyond the right edge.
        shot.AssertColor(120 + 46, 780 + 26, SampleScenes.Blue, what: "image corner");
        shot.AssertColor(120 + 56, 780, SampleScenes.Background, what: "right of the image");
        // The title's box is centred on window pixel (270, 180), so its left is 50 and its top
        // 120.
        int dark = DarkPixels(shot, 270 - 220, 180 - 60, 440, 120);
        Assert.True(dark > 2000, $"the title shows as text: {dark} dark pixels in its box");
        // Rows 500 to 699 lie below the ball and title and above the blue image, which starts at
        // 750.
        Assert.True(DarkPixels(shot, 0, 500, 540, 200) == 0, "nothing dark where nothing is drawn");
    }

    [WindowFact]
    public void A_window_opened_while_the_game_is_still_being_made_shows_it_once_ready_and_passes_on_a_failure()
    {
        using var world = new TestWorld(("Tiny", SampleScenes.Tiny));
        // The host gets a task instead of a finished game, and the delay makes sure that Run
        // starts before the game exists.
        var slow = Task.Run(async () => { await Task.Delay(400); return world.runtime; });
        var host = new WindowHost(slow, new WindowOptions(world.dir) { script = new Engine.InputScript(), frames = 3, screenshot = world.PathOf("slow.png"), size = (540, 960) });
        Assert.Equal(0, host.Run());
        using (var shot = new Shot(world.PathOf("slow.png")))
            shot.AssertColor(366, 288, SampleScenes.Pink, what: "the scene, drawn once the game was made");
        // Waiting for the game must not use up the frames asked for: three were run, all of them
        // the game's.
        Assert.Equal(3, host.framesRun);

        // The making fails while Run is waiting. Assert.Throws wants the exact type, so Run has to
        // pass on the StoreException itself and not wrap it in an AggregateException.
        var failing = Task.Run<Runtime>(async () => { await Task.Delay(200); throw new StoreException("the folder is taken", StoreException.ExitInUse); });
        var broken = new WindowHost(failing, new WindowOptions(world.dir) { frames = 3, size = (540, 960) });
        Assert.Equal(StoreException.ExitInUse, Assert.Throws<StoreException>(() => broken.Run()).exitCode);
    }

    [WindowFact]
    public void A_window_kept_hidden_until_the_store_opens_shows_the_game_or_closes_unseen_on_a_failure()
    {
        using var world = new TestWorld(("Tiny", SampleScenes.Tiny));
        // Finishes at 300 ms, before the game's 500 ms, so there is a stretch in which the window
        // may be shown but has no game to draw yet.
        var storeOpen = Task.Delay(300);
        var slow = Task.Run(async () => { await Task.Delay(500); return world.runtime; });
        var host = new WindowHost(slow, new WindowOptions(world.dir) { script = new Engine.InputScript(), frames = 3, screenshot = world.PathOf("revealed.png"), size = (540, 960) }, revealWhen: storeOpen);
        Assert.Equal(0, host.Run());
        using (var shot = new Shot(world.PathOf("revealed.png")))
            shot.AssertColor(366, 288, SampleScenes.Pink, what: "the scene, drawn once the window was shown");

        // The store never opens: the making's failure still comes through, from a window never shown.
        var failing = Task.Run<Runtime>(async () => { await Task.Delay(100); throw new StoreException("the folder is taken", StoreException.ExitInUse); });
        // This reveal task never completes. Run therefore has to end on the failed making alone;
        // waiting for the reveal first would hang the test.
        var refused = new WindowHost(failing, new WindowOptions(world.dir) { frames = 3, size = (540, 960) }, revealWhen: new TaskCompletionSource().Task);
        Assert.Equal(StoreException.ExitInUse, Assert.Throws<StoreException>(() => refused.Run()).exitCode);
    }

    [WindowFact]
    public void Letterboxes_the_canvas_into_a_wide_window()
    {
        using var world = new TestWorld(("Tiny", SampleScenes.Tiny));
        Assert.Equal(0, RunShot(world, "wide.png", (1920, 1080)));
        using var shot = new Shot(world.PathOf("wide.png"));
        Assert.Equal((1920, 1080), (shot.width, shot.height));
        // Scale 1080 / 960 = 1.125; the canvas is 607.5 wide, from x = 656.
        float s = 1.125f;
        // X and Y turn a pixel of the 540 × 960 picture into one of the wide window, so the
        // positions of the first test can be used again: x = 366 becomes 656 + 411.75, rounded to
        // 1068.
        int X(float x) => (int)MathF.Round(656 + x * s);
        int Y(float y) => (int)MathF.Round(y * s);
        shot.AssertColor(X(366), Y(288), SampleScenes.Pink, what: "ball centre");
        // 60 becomes 67.5 pixels, beyond the ball's radius of 48 × 1.125 = 54.
        shot.AssertColor(X(366 + 60), Y(288), SampleScenes.Background, what: "outside the ball");
        shot.AssertColor(X(120), Y(780), SampleScenes.Blue, what: "image centre");
        // x = 200 is on the left bar, which ends at 656. The second sample is plain background
        // just inside the canvas at the same height.
        var (r, g, b) = shot.At(200, 540);
        var (br, bg, bb) = shot.At(X(20), 540);
        Assert.True(r + g + b < (br + bg + bb) * 0.95, $"the bars ({r}, {g}, {b}) are darker than the canvas ({br}, {bg}, {bb})");
        // Opposite corners of the window, one on each bar, must have the same colour.
        Assert.Equal(shot.At(10, 10), shot.At(1910, 1070));
        int dark = DarkPixels(shot, X(50), Y(120), (int)(440 * s), (int)(120 * s));
        // Text covers an area, so the limit grows with the square of the scale: 2000 × 1.27, about
        // 2530.
        Assert.True(dark > 2000 * s * s, $"the title shows as text: {dark} dark pixels");
    }

    [WindowFact]
    public void Draws_a_busy_level_with_every_kind_of_renderer()
    {
        using var world = new TestWorld(("Busy", SampleScenes.Busy));
        // 40 frames are two thirds of a second, which gives the trails and particles time to build
        // up before the picture is taken.
        Assert.Equal(0, RunShot(world, "busy.png", (540, 960), frames: 40));
        using var shot = new Shot(world.PathOf("busy.png"));
        // The level UI's pause button (a pill at canvas (-220, 440)) and the power-up card.
        shot.AssertColor(50, 40 - 20, "#5b6cff", what: "pause button");
        shot.AssertColor(270, 960 - 180 - 40, "#fffaf0", tolerance: 6, what: "power-up card");
        int ink = 0;
        // These rows lie between the three stars, which end near row 145, and the power-up card,
        // which starts at row 705.
        for (int y = 150; y < 680; y++)
            for (int x = 0; x < 540; x++)
            {
                var (r, g, b) = shot.At(x, y);
                // Allows a total difference of less than 24 over the three channels, so blended
                // edge pixels mostly do not count. The numbers are SampleScenes.Ink written out
                // and must follow it.
                if (Math.Abs(r - 0x2f) + Math.Abs(g - 0x2a) + Math.Abs(b - 0x40) < 24) ink++;
            }
        Assert.True(ink > 20000, $"the strokes are drawn: {ink} pixels of ink");
    }

    [WindowFact]
    public void Draws_the_toast_and_the_fade_over_everything()
    {
        using var world = new TestWorld(("Tiny", s =>
        {
            SampleScenes.Tiny(s);
            s.CreateObject("Messenger").AddComponent<Messenger>();
        }));
        Assert.Equal(0, RunShot(world, "toast.png", (540, 960), frames: 31));
        using var shot = new Shot(world.PathOf("toast.png"));
        // Half way through a fade to black over one second, 30 frames in: the canvas is half dark.
        var (r, g, b) = shot.At(20, 400);
        // The background's red is 247, so half way to black it should be about 123, give or take
        // 12.
        Assert.InRange(r, 247 / 2 - 12, 247 / 2 + 12);
        // The toast: a dark pill with white text near the bottom, under the fade too.
        var (tr, tg, tb) = shot.At(270 - 125, 960 - 140);
        Assert.True(tr + tg + tb < 120, $"the toast's pill is dark: ({tr}, {tg}, {tb})");
    }

    [WindowFact]
    public void A_picture_made_ready_early_and_repainted_before_the_first_frame_shows_its_new_pixels()
    {
        // The window prepares the scene's pictures while it opens; one repainted in the first frame must
        // not be drawn from that early copy.
        using var world = new TestWorld(("Repaint", s =>
        {
            SampleScenes.Tiny(s);
            var go = s.CreateObject("Picture");
            // 32 pixels to a unit makes it 96 window pixels square at the world's centre, so the
            // sample at (270, 480) falls in its middle.
            go.AddComponent<SpriteRenderer>().sprite = new Sprite("plain", new Texture2D("plain", 32, 32, Fill(32, 32, 0x3f, 0xa7, 0xf5)), 32);
            go.AddComponent<Repaint>();
        }));
        // A single frame, because a later one could show the new pixels even if the first had
        // drawn the old ones.
        Assert.Equal(0, RunShot(world, "repaint.png", (540, 960), frames: 1));
        using var shot = new Shot(world.PathOf("repaint.png"));
        shot.AssertColor(270, 480, SampleScenes.Pink, what: "the picture's new pixels");
    }

    /// <summary>
    /// Makes w × h opaque pixels of one colour, four bytes each, in the order red, green, blue,
    /// alpha.
    /// </summary>
    static byte[] Fill(int w, int h, byte r, byte g, byte b)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, 255);
        return px;
    }

    /// <summary>Paints its sprite's picture pink on its first frame.</summary>
    public sealed class Repaint : Engine.Component
    {
        public override void Start()
        {
            // Needs a SpriteRenderer with a sprite on the same object, which the scene adds before
            // this component.
            var t = GetComponent<SpriteRenderer>()!.sprite!.texture;
            var pink = Engine.Color.FromHex(SampleScenes.Pink);
            // Rounds before the cast, which would cut a channel a hair below its whole number down
            // by one.
            t.SetPixels(Fill(t.width, t.height, (byte)MathF.Round(pink.r * 255), (byte)MathF.Round(pink.g * 255), (byte)MathF.Round(pink.b * 255)));
        }
    }

    /// <summary>Shows a toast and starts a fade to black on its first frame.</summary>
    public sealed class Messenger : Engine.Component
    {
        public override void Start()
        {
            // Three seconds outlast the 31 frames of the run, so the toast is still up in the
            // screenshot.
            runtime.toasts.Show("Saved ✓ — all good", 3f);
            // The fade leads back to the scene already showing. The picture is taken half way,
            // before the fade is over.
            SceneManager.FadeTo("Tiny", Engine.Color.black, 1f);
        }
    }

    [WindowFact]
    public void Draws_shapes_sprites_fills_and_button_states()
    {
        using var world = new TestWorld(("Gallery", SampleScenes.Gallery));
        // Built by hand because RunShot has no way to pass an input script.
        var host = new WindowHost(world.runtime, new WindowOptions(world.dir)
        {
            // The first button is held down on the last frame.
            script = Engine.InputScript.Parse("""{"events": [{"frame": 2, "press": "Pressed"}]}"""),
            frames = 3,
            screenshot = world.PathOf("gallery.png"),
            size = (540, 960),
        });
        Assert.Equal(0, host.Run());
        using var shot = new Shot(world.PathOf("gallery.png"));
        // World row at y = 3: window y = 480 - 288 = 192; x = 270 + 96 × (-2.2 + 1.1 i).
        int X(int i) => (int)MathF.Round(270 + 96 * (-2.2f + 1.1f * i));
        // The square box reaches 43 pixels from its centre, so (40, 40) is inside it. The same
        // point on the rounded box lies outside, as its corner is cut by a radius of 19 pixels.
        shot.AssertColor(X(0) + 40, 192 + 40, SampleScenes.Blue, what: "the box's corner");
        shot.AssertColor(X(1) + 40, 192 + 40, SampleScenes.Background, what: "the rounded box's rounded corner");
        // The capsule is 0.45 high, about 22 pixels to each side of its centre, so 30 is below it.
        shot.AssertColor(X(2), 192 + 30, SampleScenes.Background, what: "below the capsule");
        shot.AssertColor(X(3), 192, SampleScenes.Background, what: "the ring's hole");
        // The outer radius is 43 pixels and the band about 11.5 thick, so 37 is near the middle of
        // the band.
        shot.AssertColor(X(3) + 37, 192, SampleScenes.Blue, what: "the ring");
        shot.AssertColor(X(4) + 40, 192, SampleScenes.Ink, tolerance: 20, what: "the circle's outline");
        shot.AssertColor(X(4), 192, SampleScenes.Blue, what: "the circle");
        // The checker sprite, 1 unit (96 pixels) square turned 45°: its corner points up, 68 pixels high.
        shot.AssertColor(270, 480 - 75, SampleScenes.Background, what: "above the turned sprite's corner");
        var (sr, sg, sb) = shot.At(270, 480 - 62);
        Assert.True(sr > 200, $"the turned sprite reaches up to its corner: ({sr}, {sg}, {sb})");
        // The half-filled bar: pink on its left half only.
        shot.AssertColor(270 + 100 - 50, 480 + 200, SampleScenes.Pink, what: "the bar's filled half");
        // The bar is centred on window x = 370, so 320 falls in its filled half and 420 in its
        // empty half.
        shot.AssertColor(270 + 100 + 50, 480 + 200, SampleScenes.Background, what: "the bar's empty half");
        // Buttons: pressed darker and a little smaller, disabled grey, plain as given.
        var pressed = shot.At(270 - 170, 480 + 380);
        // The buttons' centres stand at x = 100, 270 and 440, all at y = 860.
        var disabled = shot.At(270, 480 + 380);
        var plain = shot.At(270 + 170, 480 + 380);
        Assert.Equal((0x5b, 0x6c, 0xff), plain);
        // Blue is compared because the plain button has it at full strength, where darkening shows
        // most.
        Assert.True(pressed.b < plain.b - 20, $"pressed {pressed} is darker than {plain}");
        // The plain colour's red and blue differ by 164, so a gap under 30 means the colour has
        // been drained and not merely dimmed.
        Assert.True(Math.Abs(disabled.r - disabled.b) < 30, $"disabled {disabled} is grey");
        // Half of the button's width is 75, so 73 is just inside its edge. At the same distance
        // the pressed button shows background, which proves that it was drawn smaller.
        shot.AssertColor(270 + 170 - 73, 480 + 380, "#5b6cff", what: "the plain button's edge");
        shot.AssertColor(270 - 170 - 73, 480 + 380, SampleScenes.Background, what: "where the pressed button shrank from");
    }

    /// <summary>
    /// Counts pixels whose channels add up to less than 150. That takes in black text but not the
    /// Ink colour, which adds up to 153. The rectangle is not trimmed to the picture, so callers
    /// must keep it inside.
    /// </summary>
    static int DarkPixels(Shot shot, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var (r, g, b) = shot.At(x, y);
                if (r + g + b < 150) n++;
            }
        return n;
    }
}
