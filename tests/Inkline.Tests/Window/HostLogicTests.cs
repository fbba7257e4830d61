/*
 * Checks the desktop host's logic by calling it directly and comparing with values worked out by
 * hand. It covers when the texture cache lets go of pixels, how canvas, world and mouse points map
 * to the window, how many game frames a stretch of time is worth, and how keys become a stick
 * direction. It also covers the saved window placement and the WAV bytes of a clip. The tests are
 * independent, but within the pacing tests the order of calls matters, because the pacer carries
 * left-over time from one call to the next.
 */
using System.Numerics;
using Inkline.Desktop;
using Inkline.Engine;

namespace Inkline.Tests.Window;

/// <summary>The parts of the window host that need no window: mapping, pacing, keys, files, sound bytes.</summary>
public sealed class HostLogicTests
{
    [Fact]
    public void A_picture_made_ready_for_a_screen_but_never_drawn_lets_go_of_its_pixels()
    {
        // Counts how often the pixels are asked for. It is raised and read atomically because the
        // cache may ask from another thread.
        int reads = 0;
        // The texture gets a function instead of an array, so its pixels can be produced again
        // after they are released.
        var picture = new Texture2D("p", 4, 4, () => { Interlocked.Increment(ref reads); return new byte[4 * 4 * 4]; });
        var cache = new TextureCache();
        cache.Foresee([picture]);
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref reads) == 1, 5000));
        Thread.Sleep(100); // a 4×4 picture is ready long before this
        // The screen changed without drawing it: its pixels can be read again, so they are not held.
        cache.Retain(new HashSet<Texture2D>());
        // The wait allows for a release that does not happen at once. The count must still be 1
        // afterwards: letting go must not read the pixels again.
        Assert.True(SpinWait.SpinUntil(() => picture.pixelsReleased, 5000), "the pixels stay held");
        Assert.Equal(1, reads);
    }

    // Leaving a screen frees its small pictures (cheap to make again) but keeps the costly ones last
    // drawn, within the budget: going back home must not make the megapixel logo again each time.
    [Theory]
    [InlineData("small", new[] { 128 * 128, 256 * 256 }, new long[] { 5, 6 }, "--")]
    [InlineData("logo", new[] { 1024 * 1024, 256 * 256 }, new long[] { 5, 6 }, "k-")]
    [InlineData("over budget, the last drawn kept", new[] { 1024 * 1024, 1024 * 1024, 1024 * 1024 }, new long[] { 3, 9, 7 }, "-kk")]
    [InlineData("one alone over budget", new[] { 1024 * 1024, 2048 * 2048 }, new long[] { 3, 9 }, "k-")]
    [InlineData("at the threshold", new[] { 512 * 512, 512 * 511 }, new long[] { 1, 2 }, "k-")]
    public void Leaving_a_screen_keeps_only_the_costly_pictures_that_fit(string _, int[] texels, long[] lastUsed, string expected)
    {
        // Kept takes pairs of texel count and last use and answers with one flag for each picture,
        // in the order given. Of three 1024² pictures the two used last stay, so the budget holds
        // two but not three. A 2048² picture does not fit even as the latest, and it does not push
        // out the older one that does. 512 × 512 just counts as costly; one row less does not.
        var kept = TextureCache.Kept([.. texels.Zip(lastUsed)]);
        Assert.Equal(expected, string.Concat(kept.Select(k => k ? 'k' : '-')));
    }

    [Fact]
    public void The_canvas_fills_a_portrait_window_exactly()
    {
        // At this size a canvas unit is a window pixel, so only the flip shows: screen y runs up
        // from the bottom and window y runs down from the top, which sends (0, 0) to (0, 960).
        var box = new Letterbox(540, 960);
        Assert.Equal(1, box.scale);
        Assert.Equal(Vector2.Zero, box.offset);
        Assert.Equal(new Vector2(0, 960), box.ToWindow(Vector2.Zero));
        Assert.Equal(new Vector2(540, 0), box.ToWindow(new Vector2(540, 960)));
    }

    [Fact]
    public void A_wide_window_gets_bars_left_and_right_and_maps_the_mouse_back()
    {
        // The smaller of 1920 / 540 and 1080 / 960 wins, 1.125, so the canvas is 607.5 wide. Half
        // of what is left is 656.25, and the offset is the whole pixel 656.
        var box = new Letterbox(1920, 1080);
        Assert.Equal(1.125f, box.scale);
        Assert.Equal(new Vector2(656, 0), box.offset);
        var p = new Vector2(123, 456);
        var back = box.ToScreen(box.ToWindow(p));
        Assert.True(Vector2.Distance(p, back) < 1e-3f);
        // The mouse on the left bar lies left of the screen.
        Assert.True(box.ToScreen(new Vector2(100, 500)).X < 0);
        // Canvas point (0, 0) is the screen's centre.
        Assert.Equal(new Vector2(656 + 270 * 1.125f, 540), Vector2.Transform(Vector2.Zero, box.CanvasToWindow));
    }

    [Fact]
    public void The_world_maps_through_the_camera_view()
    {
        var box = new Letterbox(540, 960);
        // The view is given by its lower left and upper right corners. It is 5.625 × 10 units, so
        // both axes come to 96 pixels a unit: 540 / 5.625 and 960 / 10.
        var view = (new Vector2(-2.8125f, -5), new Vector2(2.8125f, 5));
        var m = box.WorldToWindow(view);
        var centre = Vector2.Transform(Vector2.Zero, m);
        Assert.Equal(270, centre.X, 3);
        Assert.Equal(480, centre.Y, 3);
        Assert.Equal(96, Vector2.Transform(new Vector2(1, 0), m).X - 270, 3);
        Assert.True(Vector2.Transform(new Vector2(0, 1), m).Y < 480, "world y up is window y down");
    }

    [Fact]
    public void The_pacer_runs_a_frame_per_sixtieth_and_caps_catching_up()
    {
        // One pacer takes all these calls in turn, so each expected count depends on the time left
        // by the calls before it.
        var pacer = new FramePacer();
        Assert.Equal(1, pacer.Due(0)); // the first draw shows the first frame
        Assert.Equal(1, pacer.Due(1 / 60.0 + 0.0003)); // jitter around a whole frame counts as one
        Assert.Equal(1, pacer.Due(1 / 60.0 - 0.0003));
        // Each call adds 60 / 144 = 0.42 of a frame: 0.42, 0.83, then 1.25, so the third call runs
        // one and leaves a quarter.
        Assert.Equal(0, pacer.Due(1 / 144.0)); // a fast display draws some frames twice
        Assert.Equal(0, pacer.Due(1 / 144.0));
        Assert.Equal(1, pacer.Due(1 / 144.0));
        Assert.Equal(2, pacer.Due(2 / 60.0));
        Assert.Equal(5, pacer.Due(1.0)); // a stall: five frames, the rest dropped
        Assert.True(pacer.dropped >= 50);
        // The backlog of the stall is gone; had it been kept, this call would run several frames
        // again.
        Assert.Equal(1, pacer.Due(1 / 60.0));
    }

    [Fact]
    public void Over_a_second_of_steady_drawing_the_pacer_runs_sixty_frames()
    {
        // Covers displays slower than, equal to and faster than the game. At 30 Hz each draw has
        // to run two frames, at 144 Hz many run none.
        foreach (double hz in new[] { 60.0, 75.0, 144.0, 30.0 })
        {
            var pacer = new FramePacer();
            int frames = 0;
            // Takes the first frame, which is due at once, out of the count.
            pacer.Due(0);
            for (int i = 0; i < (int)hz; i++) frames += pacer.Due(1 / hz);
            Assert.InRange(frames, 59, 61);
        }
    }

    [Fact]
    public void Arrows_and_wasd_make_the_stick()
    {
        // No key held gives null, while opposite keys held together give a zero vector, so callers
        // can tell the two apart.
        Assert.Null(KeyMap.Joystick(new HashSet<Key>()));
        Assert.Equal(new Vector2(1, 0), KeyMap.Joystick(new HashSet<Key> { Key.Right }));
        Assert.Equal(new Vector2(0, -1), KeyMap.Joystick(new HashSet<Key> { Key.S }));
        // Up and left would make (-1, 1), of length 1.41; the stick is scaled back to length 1 so
        // diagonals are no stronger.
        var diag = KeyMap.Joystick(new HashSet<Key> { Key.Up, Key.A })!.Value;
        Assert.Equal(1, diag.Length(), 4);
        Assert.True(diag.X < 0 && diag.Y > 0);
        Assert.Equal(Vector2.Zero, KeyMap.Joystick(new HashSet<Key> { Key.Left, Key.Right }));
    }

    [Fact]
    public void Every_engine_key_has_a_raylib_key()
    {
        // Walks the enum itself, so a key added to the engine without a raylib partner fails here.
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
            Assert.Contains(KeyMap.All, p => p.key == key);
        Assert.Equal(Key.M, KeyMap.FromRaylib(Raylib_cs.KeyboardKey.M));
        Assert.Equal(Key.Alpha7, KeyMap.FromRaylib(Raylib_cs.KeyboardKey.Seven));
        Assert.Equal(Key.F11, KeyMap.FromRaylib(Raylib_cs.KeyboardKey.F11));
    }

    [Fact]
    public void The_window_placement_file_round_trips_and_nonsense_is_ignored()
    {
        var dir = Directory.CreateTempSubdirectory("inkline-placement").FullName;
        try
        {
            // A folder with no placement file gives null, not an exception.
            Assert.Null(WindowPlacement.Load(dir));
            var p = new WindowPlacement(10, 20, 700, 900, fullscreen: true);
            Assert.True(p.Save(dir));
            // Relies on placements comparing by value, since Load returns another instance than
            // the one saved.
            Assert.Equal(p, WindowPlacement.Load(dir));
            // Fields it does not know, as a later version may write, are passed over.
            File.WriteAllText(Path.Combine(dir, WindowPlacement.FileName), "{\"monitor\": {\"name\": \"A\"}, \"width\": 700, \"height\": 900, \"x\": 10, \"y\": 20, \"fullscreen\": true}");
            Assert.Equal(p, WindowPlacement.Load(dir));
            // In turn: empty, cut off, not an object, fields missing, a size too small, text for a
            // number, a fraction, a number for a boolean, a second object after the first, and
            // JSON null. Each must give null and not throw.
            foreach (var bad in new[] { "", "{", "[]", "{\"x\": 1}", "{\"x\":0,\"y\":0,\"width\":5,\"height\":5}", "{\"x\":0,\"y\":0,\"width\":\"wide\",\"height\":800}",
                "{\"x\":0.5,\"y\":0,\"width\":600,\"height\":800}", "{\"x\":0,\"y\":0,\"width\":600,\"height\":800,\"fullscreen\":1}",
                "{\"x\":0,\"y\":0,\"width\":600,\"height\":800} {}", "null" })
            {
                File.WriteAllText(Path.Combine(dir, WindowPlacement.FileName), bad);
                Assert.Null(WindowPlacement.Load(dir));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_clip_becomes_a_16_bit_mono_wav()
    {
        // Four samples pick out silence, rounding, full negative scale and a value beyond the
        // range.
        var clip = new AudioClip("beep", [0f, 0.5f, -1f, 2f], 22050);
        var wav = SynthWav.Encode(clip);
        // A 44-byte header, then two bytes for each of the four samples.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // In a WAV header of this layout the sample rate stands at byte 24 and the bits per sample
        // at byte 34.
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(0, BitConverter.ToInt16(wav, 44));
        // Samples are scaled by 32767: 0.5 gives 16383.5, rounded to 16384, and -1 gives -32767,
        // not -32768.
        Assert.Equal(16384, BitConverter.ToInt16(wav, 46));
        Assert.Equal(-32767, BitConverter.ToInt16(wav, 48));
        Assert.Equal(32767, BitConverter.ToInt16(wav, 50)); // clipped
    }
}
