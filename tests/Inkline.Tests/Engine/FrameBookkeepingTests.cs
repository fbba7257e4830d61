/*
 * Compares what the engine keeps between frames with an answer found some other way. Most tests
 * build a small scene, then go through a table of changes, making one, running a frame and
 * checking the result. The other answer comes from SeenNow and FreshWorldBounds for visibility,
 * from corners worked out by hand for bounds, from a second particle system stepped by hand for
 * effects, and from expected values written in the test elsewhere. Changes add up within a test,
 * so moving or dropping a row alters what the later rows start from.
 */
using System.Numerics;
using Inkline.Engine;

namespace Inkline.Tests;

/// <summary>The engine's own work around the game's steps: visibility, input, hover, hit tests and trails, each kept
/// from frame to frame and updated only where something changed, must read as if worked out afresh.</summary>
public class FrameBookkeepingTests
{
    /// <summary>What a look at every renderer gives: active and enabled, with bounds worked out afresh meeting the main camera's view.</summary>
    static bool SeenNow(Scene scene, Renderer r) =>
        r.isActiveAndEnabled && scene.mainCamera?.ViewRect() is { } v && r.FreshWorldBounds() is { } b
        && b.min.X <= v.max.X && b.max.X >= v.min.X && b.min.Y <= v.max.Y && b.max.Y >= v.min.Y;

    // Bit for bit, so that NaN bounds equal NaN bounds.
    static bool SameBits((Vector2 min, Vector2 max)? a, (Vector2 min, Vector2 max)? b) =>
        a is null || b is null ? a is null && b is null
        : new[] { a.Value.min, a.Value.max }.SequenceEqual(new[] { b.Value.min, b.Value.max }, VectorBits.Instance);

    /// <summary>
    /// Compares the raw bits of both parts, which makes a NaN equal to the same NaN and tells 0
    /// from -0; the == operator does neither.
    /// </summary>
    sealed class VectorBits : IEqualityComparer<Vector2>
    {
        public static readonly VectorBits Instance = new();
        public bool Equals(Vector2 a, Vector2 b) =>
            BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);
        /// <summary>
        /// SequenceEqual calls Equals alone; the interface asks for this method too. Equal bits
        /// give equal hashes, so the two agree.
        /// </summary>
        public int GetHashCode(Vector2 v) => v.GetHashCode();
    }

    [Fact]
    public void Visibility_follows_every_change_as_a_look_at_every_renderer_would()
    {
        using var f = new EngineFixture();
        f.scenes.Add("A", s =>
        {
            s.CreateObject("camera").AddComponent<Camera>();
            // Box and pic hang under one parent, so that a change to the parent has to reach
            // renderers whose own transforms were not touched.
            var parent = s.CreateObject("parent");
            var boxObject = s.CreateObject("box", parent.transform);
            boxObject.AddComponent<ShapeRenderer>().size = new Vector2(1, 1);
            // A second renderer on the same object: one move of the transform must refresh the
            // bounds of both.
            boxObject.AddComponent<SpriteRenderer>().sprite = new Sprite("s", new Texture2D("t", 50, 50));
            var pic = s.CreateObject("pic", parent.transform);
            pic.transform.localPosition = new Vector3(1, 0, 0);
            pic.AddComponent<SpriteRenderer>().sprite = new Sprite("s", new Texture2D("t", 50, 50));
            var far = s.CreateObject("far");
            far.transform.position = new Vector3(20, 0, 0);
            far.AddComponent<ShapeRenderer>();
            var sparks = s.CreateObject("sparks");
            sparks.transform.position = new Vector3(0, 3, 0);
            sparks.AddComponent<ParticleSystem>();
            var line = s.CreateObject("line").AddComponent<LineRenderer>();
            line.SetPositions([new(-1, -1, 0), new(1, -1, 0)]);
            var tail = s.CreateObject("tail");
            tail.transform.position = new Vector3(0, -4, 0);
            tail.AddComponent<TrailRenderer>().time = 0.2f;
        });
        f.runtime.Start("A");
        // Visibility is worked out during a frame, so one has to run before isVisible is first
        // read.
        f.Frames(1);
        var scene = f.runtime.scene;
        var parent = scene.Find("parent")!;
        var box = scene.Find("box")!.GetComponent<ShapeRenderer>()!;
        var pic = scene.Find("pic")!.GetComponent<SpriteRenderer>()!;
        // Numbers for its rows below, with its centre at x = 20: a size of 40 spans 0 to 40, and a
        // scale of 60 spans -10 to 50, so both reach the view around x = 0. A scale of -60 covers
        // the same span, but only if the smaller corner is still taken as the minimum.
        var far = scene.Find("far")!.GetComponent<ShapeRenderer>()!;
        var cam = scene.Find("camera")!;
        // In the burst row a speed of 120 means 2 units a frame, so bounds from the frame before
        // are soon out of date. A lifetime of 0.5 s is 30 frames, and the 40 frames of a later row
        // outlast it.
        var sparks = scene.Find("sparks")!.GetComponent<ParticleSystem>()!;
        // Its rows put the points at y = -40. A width of 75 reaches 37.5 upwards, to y = -2.5.
        // With the object at y = 39 the same points, once read as local, lie at y = -1.
        var line = scene.Find("line")!.GetComponent<LineRenderer>()!;
        var tail = scene.Find("tail")!;
        // A time of 0.2 s keeps points for 12 frames, so 20 frames clear those left in view.
        // Later, at y = -30, a width of 60 reaches 30 upwards, to y = 0.
        var trail = tail.GetComponent<TrailRenderer>()!;
        // Both answers occur at the start, so a flag stuck at one value could not pass.
        Assert.True(box.isVisible && pic.isVisible && !far.isVisible);

        // Most rows either change one thing that bounds or visibility depend on or put it back.
        // Others change nothing, or write the same value again, and there the kept answer must
        // simply stay right.
        var steps = new (string what, Action change)[]
        {
            ("nothing", () => { }),
            ("parent moved out", () => parent.transform.position = new Vector3(0, 30, 0)),
            ("parent moved back", () => parent.transform.position = Vector3.Zero),
            ("child moved out alone", () => pic.transform.localPosition = new Vector3(-15, 0, 0)),
            ("out and back within a frame", () => { pic.transform.localPosition = new Vector3(1, 0, 0); box.transform.localPosition = new Vector3(9, 0, 0); box.transform.localPosition = Vector3.Zero; }),
            ("far one grown into view", () => far.size = new Vector2(40, 1)),
            ("far one shrunk again", () => far.size = Vector2.One),
            ("far one scaled into view", () => far.transform.localScale = new Vector3(60, 60, 1)),
            ("far one flipped, still reaching in", () => far.transform.localScale = new Vector3(-60, 1, 1)),
            ("far one scaled back", () => far.transform.localScale = Vector3.One),
            ("sprite taken", () => pic.sprite = null),
            ("sprite given", () => pic.sprite = new Sprite("s", new Texture2D("t", 50, 50))),
            ("pic past the right edge, its place inside", () => pic.transform.localPosition = new Vector3(2.7f, 0, 0)),
            ("pic reaching in, its place outside", () => pic.transform.localPosition = new Vector3(2.9f, 0, 0)),
            ("pic's place inside, its picture off to the right of it and out", () =>
            {
                // A pivot at -1 puts the picture's left edge one full width to the right of the
                // object's place. The place is in view and the picture is not, so a check of the
                // position alone would answer wrongly.
                pic.transform.localPosition = new Vector3(2.7f, 0, 0);
                pic.sprite = new Sprite("s", new Texture2D("t", 50, 50), pivot: new Vector2(-1f, 0.5f));
            }),
            ("pic back, turned by NaN", () =>
            {
                // The ordinary pivot comes back before the turn, so that the NaN is the one odd
                // thing in this row.
                pic.sprite = new Sprite("s", new Texture2D("t", 50, 50));
                pic.transform.localPosition = new Vector3(1, 0, 0);
                // If the turn makes the bounds NaN, SeenNow's comparisons are false and the
                // renderer counts as unseen. The two rows that follow try infinity and then a
                // plain 0, from which the kept bounds must recover.
                pic.transform.localRotationZ = float.NaN;
            }),
            ("pic turned by infinity", () => pic.transform.localRotationZ = float.PositiveInfinity),
            ("pic turned back", () => pic.transform.localRotationZ = 0),
            ("renderer switched off", () => box.enabled = false),
            ("renderer switched on", () => box.enabled = true),
            ("parent switched off", () => parent.SetActive(false)),
            ("parent switched on", () => parent.SetActive(true)),
            ("camera glides to the far one", () => cam.transform.position = new Vector3(20, 0, 0)),
            ("camera back", () => cam.transform.position = Vector3.Zero),
            ("a banner's strip below", () => cam.GetComponent<Camera>()!.bottomInset = 300),
            ("far one turned under a new parent", () => { far.transform.SetParent(parent.transform); far.transform.localRotationZ = 90; }),
            ("the same place written back, as a body at rest is", () => { parent.transform.position = parent.transform.position; pic.transform.localRotationZ = pic.transform.localRotationZ; }),
            ("the same place written back and turned", () => { far.transform.position = far.transform.position; far.transform.localRotationZ = 0; }),
            ("sparks stopped and cleared", () => { sparks.Stop(); sparks.Clear(); }),
            ("idle sparks moved out", () => sparks.transform.position = new Vector3(0, 9, 0)),
            ("idle sparks' disc grown into view", () => sparks.shapeRadius = 5),
            ("and shrunk again", () => sparks.shapeRadius = 0.2f),
            ("a fast burst out there", () => { sparks.startSpeed = 120; sparks.startLifetime = 0.5f; sparks.Emit(8); }),
            ("its particles flew on", () => { }),
            ("and died out", () => f.Frames(40)),
            ("line's points moved out", () => { line.SetPosition(0, new Vector3(-1, -40, 0)); line.SetPosition(1, new Vector3(1, -40, 0)); }),
            ("line widened into view", () => line.startWidth = 75),
            ("line narrowed", () => line.startWidth = 0.12f),
            ("line's object moved, its points held in the world", () => line.transform.position = new Vector3(0, 39, 0)),
            ("its points made local, which takes them into view", () => line.useWorldSpace = false),
            ("line's points cut to none", () => line.positionCount = 0),
            ("trail's object moved out", () => tail.transform.position = new Vector3(0, -30, 0)),
            ("its points in view expired", () => f.Frames(20)),
            ("trail kept long, then widened into view", () => { trail.time = 100; f.Frames(1); trail.startWidth = 60; }),
            ("trail narrowed and cleared after coming back", () => { trail.startWidth = 0.5f; tail.transform.position = new Vector3(0, -4, 0); f.Frames(1); trail.Clear(); trail.emitting = false; }),
            ("new object in view", () => scene.CreateObject("new").AddComponent<ShapeRenderer>()),
            ("parent destroyed", () => scene.Destroy(parent)),
            ("camera switched off", () => cam.SetActive(false)),
        };
        foreach (var (what, change) in steps)
        {
            // The frame after the change gives the engine its chance to notice; some rows have
            // already run frames of their own inside the change.
            change();
            f.Frames(1);
            // The list is fetched again for each row, which takes in the object created along the
            // way and leaves out the destroyed ones. Inactive renderers are included because they
            // must read as unseen.
            foreach (var r in scene.FindObjectsOfType<Renderer>(includeInactive: true))
            {
                Assert.True(r.isVisible == SeenNow(scene, r), $"after '{what}': {r.gameObject.name} isVisible {r.isVisible}");
                // Kept bounds must be right for unseen renderers too, since a stale box could hide
                // one that has just come into view.
                Assert.True(SameBits(r.WorldBounds(), r.FreshWorldBounds()), $"after '{what}': {r.gameObject.name} keeps old bounds");
            }
        }
    }

    /// <summary>
    /// The cases go from no turn at all, through ordinary turns, to a negative zero with a negative
    /// scale and a turn of 181 degrees, and on to one of about two full turns backwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(30f, -45f, 1.7f, 12.5f)]
    [InlineData(-0f, 90f, -2f, 181f)]
    [InlineData(7.3f, 0.1f, 0.333f, -720.25f)]
    public void A_box_bounds_are_the_corners_through_the_world_place_scale_and_turn_bit_for_bit(float rootTurn, float midTurn, float midScale, float ownTurn)
    {
        using var f = new EngineFixture();
        f.scenes.Add("A", s =>
        {
            var root = s.CreateObject("root");
            root.transform.localPosition = new Vector3(1.1f, -2.3f, 0);
            root.transform.localRotationZ = rootTurn;
            // The uneven root scale, and mid's scale with opposite signs in x and y, mirror and
            // stretch the child, so a shortcut that counts on one positive scale would fail.
            root.transform.localScale = new Vector3(1.3f, 0.7f, 1);
            var mid = s.CreateObject("mid", root.transform);
            mid.transform.localPosition = new Vector3(-0.37f, 4.1f, 2);
            mid.transform.localRotationZ = midTurn;
            mid.transform.localScale = new Vector3(midScale, -midScale, 1);
            var own = s.CreateObject("own", mid.transform);
            own.transform.localPosition = new Vector3(0.91f, 0.13f, 0);
            own.transform.localRotationZ = ownTurn;
            own.AddComponent<ShapeRenderer>().size = new Vector2(1.9f, 0.6f);
        });
        f.runtime.Start("A");
        var t = f.runtime.scene.Find("own")!.transform;
        // The corners as the transform's public values place them.
        var p = t.position;
        // The rule being checked: scale the corner by lossyScale, turn it by the world angle, then
        // add the world position. The order of the float operations matters, because another order
        // may round differently in the last bit.
        var sc = t.lossyScale;
        // The sine and cosine come from Transform.Turn, because working them out here in another
        // way could differ in the last bit.
        var (sin, cos) = Transform.Turn(t.rotationZ);
        // The limits start at the opposite extremes, so the first corner replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // These are the four corners of the 1.9 by 0.6 box around its centre: half of 1.9 is 0.95
        // and half of 0.6 is 0.3.
        foreach (var c in new Vector2[] { new(-0.95f, -0.3f), new(0.95f, -0.3f), new(0.95f, 0.3f), new(-0.95f, 0.3f) })
        {
            float x = c.X * sc.X, y = c.Y * sc.Y;
            var w = new Vector2(p.X + x * cos - y * sin, p.Y + x * sin + y * cos);
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }
        var b = t.gameObject.GetComponent<ShapeRenderer>()!.FreshWorldBounds()!.Value;
        float[] want = [min.X, min.Y, max.X, max.Y], got = [b.min.X, b.min.Y, b.max.X, b.max.Y];
        // Compared as integers, even 0 against -0 counts as a difference.
        Assert.Equal(want.Select(BitConverter.SingleToInt32Bits), got.Select(BitConverter.SingleToInt32Bits));
    }

    [Fact]
    public void Keys_and_touches_read_the_same_frame_after_frame()
    {
        using var f = new EngineFixture();
        f.scenes.Add("A", _ => { });
        f.runtime.Start("A");
        var input = f.runtime.input;
        // Per frame: keys held, keys pressed since the last frame, pointer 0 (null: up); then what the game sees.
        var frames = new (Key[] held, Key[] pressed, Vector2? at, bool space, bool spaceDown, bool enterDown, TouchPhase? phase)[]
        {
            ([Key.Space], [], new(10, 10), true, true, false, TouchPhase.Began),
            ([Key.Space], [], new(10, 10), true, false, false, TouchPhase.Stationary),
            ([Key.Space], [Key.Enter], new(20, 10), true, false, true, TouchPhase.Moved),
            ([], [], null, false, false, false, TouchPhase.Ended),
            ([], [], null, false, false, false, null),
            ([], [], null, false, false, false, null),
            ([Key.Space], [], new(5, 5), true, true, false, TouchPhase.Began),
            ([], [Key.Enter], null, false, false, true, TouchPhase.Ended),
            ([], [], null, false, false, false, null),
            ([], [], null, false, false, false, null),
            ([], [Key.Enter], null, false, false, true, null),
        };
        // Space is held for three frames but counts as down in the first alone. Enter appears just
        // among the pressed keys, as a tap between two frames would, and still counts as down for
        // one frame. A lifted pointer gives one frame of Ended and then no touch; the empty rows
        // behind it check that nothing lingers.
        foreach (var (held, pressed, at, space, spaceDown, enterDown, phase) in frames)
        {
            // Each frame gets a full picture of what is held, not a list of changes: a key or
            // pointer missing from it has been let go.
            var raw = new RawInput();
            raw.keysHeld.UnionWith(held);
            raw.keysPressed.UnionWith(pressed);
            if (at is { } p) raw.pointers.Add((0, p));
            f.runtime.Frame(raw);
            Assert.Equal(space, input.GetKey(Key.Space));
            Assert.Equal(spaceDown, input.GetKeyDown(Key.Space));
            Assert.Equal(enterDown, input.GetKeyDown(Key.Enter));
            // With no touches there is nothing to ask GetTouch for, so the count is checked first
            // and null stands for no touch.
            Assert.Equal(phase, input.touchCount == 0 ? null : input.GetTouch(0).phase);
        }
        // With nothing held the pointer still hovers, and stays where it was last seen.
        f.runtime.Frame(new RawInput { mouse = new Vector2(30, 40), typed = "a" });
        Assert.Equal((new Vector2(30, 40), "a"), (input.mousePosition, input.inputString));
        // Typed text belongs to a single frame and falls back to empty, while the position is
        // kept.
        f.runtime.Frame(new RawInput());
        Assert.Equal((new Vector2(30, 40), ""), (input.mousePosition, input.inputString));
    }

    [Fact]
    public void Hover_follows_the_pointer_and_a_switched_off_control_keeps_it_until_it_is_back()
    {
        using var f = new EngineFixture();
        f.scenes.Add("A", s =>
        {
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            // The controls are 80 wide with their centres 200 apart, so they do not overlap and a
            // point lies over one of them at most.
            foreach (var (name, x) in new[] { ("left", -100f), ("right", 100f) })
            {
                var b = s.CreateObject(name, canvas.transform);
                b.transform.localPosition = new Vector3(x, 0, 0);
                b.AddComponent<RectTransform>().sizeDelta = new Vector2(80, 60);
                b.AddComponent<Image>();
                b.AddComponent<Button>();
            }
        });
        f.runtime.Start("A");
        var scene = f.runtime.scene;
        var left = scene.Find("left")!.GetComponent<Button>()!;
        var right = scene.Find("right")!.GetComponent<Button>()!;
        // A null mouse is a frame without a hovering pointer, which must end the hover.
        void Mouse(Vector2? at) => f.runtime.Frame(new RawInput { mouse = at });
        // The offset of 100 from the screen's centre repeats the local x given to the buttons, so
        // the test counts on a canvas unit being as long as a screen unit.
        var overLeft = new Vector2(Screen.width / 2f - 100, Screen.height / 2f);
        var overRight = new Vector2(Screen.width / 2f + 100, Screen.height / 2f);

        Mouse(overLeft);
        Assert.True(left.hovered && !right.hovered);
        Mouse(overRight);
        Assert.True(!left.hovered && right.hovered);
        Mouse(null);
        Assert.False(right.hovered);
        Mouse(overLeft);
        // Left is hovered when it goes off. The next frame moves the pointer away but passes left
        // over, so its flag stays set.
        left.gameObject.SetActive(false);
        Mouse(overRight);
        Assert.True(left.hovered && right.hovered);   // switched off: left back as it was
        left.gameObject.SetActive(true);
        // Back on, left takes part in the frame again and loses its hover, as the pointer is over
        // right.
        Mouse(overRight);
        Assert.True(!left.hovered && right.hovered);
    }

    [Fact]
    public void The_topmost_control_under_the_pointer_follows_every_change_of_the_UI()
    {
        using var f = new EngineFixture();
        f.scenes.Add("A", s =>
        {
            // The Button is not what gets hit: "late" below has an Image without one and is found
            // all the same.
            GameObject Control(string name, Transform canvas, float size)
            {
                var go = s.CreateObject(name, canvas);
                go.AddComponent<RectTransform>().sizeDelta = new Vector2(size, size);
                go.AddComponent<Image>();
                go.AddComponent<Button>();
                return go;
            }
            var a = s.CreateObject("canvas A");
            a.AddComponent<Canvas>();
            // The controls share one centre, so the test point lies on all three and order alone
            // decides. Front is made after back, and the later sibling lies on top.
            Control("back", a.transform, 200);
            Control("front", a.transform, 100);
            var b = s.CreateObject("canvas B");
            // The order of -1 puts this canvas beneath canvas A, although it was made later and
            // its control is the largest.
            b.AddComponent<Canvas>().sortingOrder = -1;
            Control("other", b.transform, 300);
        });
        f.runtime.Start("A");
        var scene = f.runtime.scene;
        GameObject Find(string name) => scene.Find(name)!;
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        // Effects pile up: other stays off and back stays under its group to the end, so with
        // front away or no target the answer is null. Front is 100 wide, so 500 to the side it
        // misses the point; at 2000 wide it reaches 1000 each way and covers it again.
        var steps = new (string what, Action change, string? hit)[]
        {
            ("as made", () => { }, "front"),
            ("front put first among its siblings", () => Find("front").transform.SetSiblingIndex(0), "back"),
            ("back's picture switched off", () => Find("back").GetComponent<Image>()!.enabled = false, "front"),
            ("back's picture switched on", () => Find("back").GetComponent<Image>()!.enabled = true, "back"),
            ("canvas B sorted on top", () => Find("canvas B").GetComponent<Canvas>()!.sortingOrder = 5, "other"),
            ("other switched off", () => Find("other").SetActive(false), "back"),
            ("back under a group that lets presses through", () => Find("back").AddComponent<CanvasGroup>().blocksRaycasts = false, "front"),
            ("front moved away", () => Find("front").transform.localPosition = new Vector3(500, 0, 0), null),
            ("front grown over the point", () => Find("front").GetComponent<RectTransform>()!.sizeDelta = new Vector2(2000, 2000), "front"),
            ("front no raycast target", () => Find("front").GetComponent<Image>()!.raycastTarget = false, null),
            ("a control made on top", () =>
            {
                // Made last in canvas A, it becomes the last sibling there and so lies over front.
                var late = scene.CreateObject("late", Find("canvas A").transform);
                late.AddComponent<RectTransform>().sizeDelta = new Vector2(50, 50);
                late.AddComponent<Image>();
            }, "late"),
            ("the new control destroyed", () => scene.Destroy(Find("late")), null),
            ("front a raycast target again", () => Find("front").GetComponent<Image>()!.raycastTarget = true, "front"),
        };
        foreach (var (what, change, hit) in steps)
        {
            change();
            // The frame runs with the pointer on the point itself, so hover goes through the same
            // changes before HitTest is asked.
            f.runtime.Frame(new RawInput { mouse = centre });
            Assert.True(hit == f.runtime.ui.HitTest(centre)?.gameObject.name, $"after '{what}': {f.runtime.ui.HitTest(centre)?.gameObject.name ?? "nothing"} instead of {hit ?? "nothing"}");
        }
    }

    [Fact]
    public void A_trail_keeps_its_points_in_order_and_lets_the_old_ones_go()
    {
        using var f = new EngineFixture();
        f.scenes.Add("A", s => s.CreateObject("ball").AddComponent<TrailRenderer>().time = 0.1f);
        f.runtime.Start("A");
        var trail = f.runtime.scene.Find("ball")!.GetComponent<TrailRenderer>()!;
        for (int i = 0; i < 30; i++)
        {
            // The object moves on each frame, so there is a new place to record each time.
            trail.transform.position = new Vector3(i * 0.1f, 0, 0);
            f.Frames(1);
            var now = f.runtime.time.timeAsDouble;
            // The oldest point may be as old as the limit: six frames are 0.1 s, and the float 0.1
            // lies slightly above that, so it still counts.
            Assert.All(trail.Points, p => Assert.True(now - p.born <= trail.time));
            Assert.Equal(trail.Points.OrderBy(p => p.born).ToList(), trail.Points);
            // Points are born once a frame, and a tenth of a second holds six frames and the one just begun.
            Assert.Equal(Math.Min(i + 1, 7), trail.Points.Count);
        }
    }

    [Fact]
    public void An_effect_steps_the_same_whether_or_not_the_frame_passes_it_over_while_it_is_idle()
    {
        using var f = new EngineFixture();
        // Both effects must get identical settings. A lifetime of 0.3 s is 18 frames, and 40
        // particles a second are two every three frames.
        static void Set(ParticleSystem p)
        {
            p.startLifetime = 0.3f;
            p.rateOverTime = 40;
            p.gravityModifier = 0.5f;
        }
        f.scenes.Add("A", s => Set(s.CreateObject("fx").AddComponent<ParticleSystem>()));
        f.runtime.Start("A");
        var fx = f.runtime.scene.Find("fx")!.GetComponent<ParticleSystem>()!;
        // The same effect outside any scene, stepped by hand every frame.
        var twin = GameObject.CreateAsset("twin", go => Set(go.AddComponent<ParticleSystem>())).GetComponent<ParticleSystem>()!;
        // No scene runs the twin's life cycle, so Awake is called by hand before its first step.
        twin.Awake();
        // The two rows of 25 frames outlast the 18-frame lifetime, so the effect runs empty while
        // stopped. The burst that follows the first of them must wake it with nothing lost, and
        // the paused and cleared row tries an idle state of another kind.
        var steps = new (string what, Action<ParticleSystem> change, int frames)[]
        {
            ("playing", _ => { }, 10),
            ("paused", p => p.Pause(), 5),
            ("playing again", p => p.Play(), 5),
            ("stopped, its particles flying on and dying out", p => p.Stop(), 25),
            ("a burst while stopped", p => p.Emit(5), 25),
            ("played, then cleared while paused", p => { p.Play(); p.Pause(); p.Clear(); }, 5),
            ("played again", p => p.Play(), 5),
        };
        foreach (var (what, change, frames) in steps)
        {
            // Both get the change before the next step, so neither is a frame ahead of the other.
            change(fx);
            change(twin);
            for (int i = 0; i < frames; i++)
            {
                f.Frames(1);
                // This has to follow the frame, since the twin takes the time step which that
                // frame used.
                twin.Simulate(f.runtime.time.deltaTime, f.runtime.physics.gravity);
                // SequenceEqual compares the particles by value and in order, so an extra, missing
                // or reordered particle fails as surely as a wrong place.
                Assert.True(twin.Particles.SequenceEqual(fx.Particles) && twin.isPlaying == fx.isPlaying && twin.isPaused == fx.isPaused,
                    $"'{what}', frame {i + 1}: {fx.particleCount} particles, {twin.particleCount} stepped by hand");
            }
        }
    }
}
