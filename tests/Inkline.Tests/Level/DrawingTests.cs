/*
 * Plays scripted pointer input into a generated GameScene3 and checks what a stroke does to ink,
 * stars, label, points, mesh, collider, colour, sound and the bodies waiting for it. Each test
 * builds its own fixture through Level, advances it with g.Play and reads the result from g.level.
 * Splitting one stroke over several Play calls lets a test look at the live line before the finger
 * lifts and at the solid one afterwards. Script events are placed by frames counted from the
 * level's start, so a later call with the same script carries on where the earlier one stopped.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Game;
using static Inkline.Tests.LevelFixture;

namespace Inkline.Tests;

public class DrawingTests
{
    /// <summary>
    /// Expected ink when the saved colour name is not a pencil colour, so it has to agree with the
    /// level template.
    /// </summary>
    static readonly Color TemplateInk = Color.FromHex("#2f2a40");

    /// <summary>
    /// Extra objects come after StillBalls, and tests that place a ball again rely on that later
    /// entry being the one that counts.
    /// </summary>
    static LevelFixture Level(string drawLine = "", Action<IPrefs>? prefs = null, Action<Resources>? resources = null, params string[] objects) =>
        new LevelFixture(new Dictionary<string, string> { ["GameScene3"] = Scene(3, drawLine, [.. StillBalls, .. objects]) }, prefs, resources).Start("GameScene3");

    /// <summary>
    /// The rows sit on both sides of each threshold. 85 frames cost 29.75 and leave 70.25 with
    /// three stars; one more leaves 69.9 and two. 286 frames would cost 100.1, so the ink stops at
    /// 0 and the level restarts. The label is rounded, so it can still read 70% when the third star
    /// is gone.
    /// </summary>
    [Theory]
    [InlineData(85, 70.25f, 3, "70%", false)]
    [InlineData(86, 69.9f, 2, "70%", false)]
    [InlineData(200, 30.0f, 2, "30%", false)]
    [InlineData(201, 29.65f, 1, "30%", false)]
    [InlineData(285, 0.25f, 1, "0%", false)]
    [InlineData(286, 0f, 1, "0%", true)]
    public void The_ink_falls_by_0_35_per_touched_frame_and_takes_the_stars_with_it(int touched, float ink, int stars, string label, bool restart)
    {
        using var g = Level();
        // The hold starts on frame 1 and lasts exactly as many frames as are played, so the finger
        // is still down for the checks below.
        g.Play(touched, Script(new InputScript.HoldEvent(1, new Vector2(0, 0), touched)));
        var d = g.level;
        Assert.Equal(ink, d.pencilAmount.value, 0.001f);
        Assert.Equal(stars, d.numberOfStars);
        Assert.Equal(stars >= 3, d.thirdImage.gameObject.activeSelf);
        Assert.Equal(stars >= 2, d.secondImage.gameObject.activeSelf);
        // The first star has no ink threshold of its own here: it stays through 0.25 and goes when
        // the ink runs out.
        Assert.Equal(!restart, d.firstImage.gameObject.activeSelf);
        Assert.Equal("100%", d.pencilPercentage.text); // the label waits for the finger to lift
        Assert.Equal(2, d.fingerPositions.Count);     // a finger held still adds no point

        // A frame without a script has no touch, which is what ends the stroke and updates the
        // label.
        g.Play(1);
        Assert.Equal(label, d.pencilPercentage.text);
        // Thirty frames outlast the 0.4 s restart delay, which is 24 frames at 60 per second.
        g.Play(30);
        Assert.Equal(restart ? 1 : 0, g.Loads.Count(l => l.scene == "GameScene3"));
    }

    /// <summary>
    /// One touched frame turns the starts into 42.5 and 43.5. Both rows are needed: rounding halves
    /// up would give 43 and 44, and cutting the fraction off would give 42 and 43.
    /// </summary>
    [Theory]
    [InlineData(42.85f, "42%")]
    [InlineData(43.85f, "44%")]
    public void The_ink_label_rounds_halves_to_the_even_number(float start, string label)
    {
        using var g = Level(objects: $"{{\"id\": \"inkSlider\", \"components\": {{\"Slider\": {{\"value\": {F(start)}}}}}}}");
        g.Play(3, Script(Stroke(1, new Vector2(0, 0))));
        // Compared without a tolerance, because the slightest drift off the half would decide the
        // rounding by itself and the label would prove nothing.
        Assert.Equal(start - 0.35f, g.level.pencilAmount.value);
        Assert.Equal(label, g.level.pencilPercentage.text);
    }

    [Fact]
    public void A_tap_is_a_finished_solid_stroke_and_ends_a_one_stroke_level_s_drawing()
    {
        using var g = Level("\"oneStroke\": true");
        var at = new Vector2(0.3f, -1);
        // The second stroke, from frame 10, is there to be ignored: with oneStroke set, the tap
        // has already used up the level's drawing.
        g.Play(40, Script(Stroke(2, at), Stroke(10, Line(new(-1, 1), new(1, 1), 20))));
        var d = g.level;

        var line = Assert.Single(g.Strokes());
        Assert.Equal(1, d.numOfStrokes);
        Assert.Equal(100 - 0.35f, d.pencilAmount.value, 0.0001f);
        Assert.False(d.pencil.activeSelf);
        // A stroke opens with its first sample stored twice, so a tap gives two equal points and
        // the collider has to cope with a path of no length.
        var points = line.GetComponent<PolygonCollider2D>()!.points;
        Assert.Equal(2, points.Length);
        Assert.Equal(points[0], points[1]);
        Assert.True(Vector2.Distance(at, points[0]) < 1e-4f);
        // Finishing a stroke swaps the live line for a mesh, so code that looks for the
        // LineRenderer must run before the finger lifts.
        Assert.Null(line.GetComponent<LineRenderer>());
        Assert.NotEmpty(line.GetComponent<MeshFilter>()!.mesh!.triangles);
        Assert.NotNull(line.GetComponent<MeshRenderer>());
        var body = line.GetComponent<Rigidbody2D>()!;
        Assert.True(body.simulated);
        Assert.Equal(RigidbodyType2D.Dynamic, body.bodyType);
        Assert.True(line.GetComponent<PolygonCollider2D>()!.pieceCount > 0, "a dot is solid too");
        // The points are in world coordinates and the stroke's transform starts at the origin, so
        // this Y is the distance fallen, not the height of the dot, which was drawn at -1.
        Assert.True(line.transform.position.Y < -0.1f, "the dot falls");
    }

    [Fact]
    public void A_quick_circle_is_drawn_round_and_collides_where_it_is_drawn()
    {
        using var g = Level();
        // Twelve samples round a circle of radius 1.2: joined straight, the chords' middles fall 0.041 inside.
        var centre = new Vector2(0, 1.5f);
        const float r = 1.2f;
        // Thirteen points make twelve steps of 30 degrees, the last landing on the first to close
        // the circle. Neighbours are about 0.62 apart, well over the tenth below which samples are
        // dropped.
        var drawn = Enumerable.Range(0, 13).Select(i => centre + r * new Vector2(MathF.Cos(i * MathF.PI / 6), MathF.Sin(i * MathF.PI / 6))).ToArray();
        var script = Script(Stroke(1, drawn));
        // One sample is used per frame, so after 13 frames the finger rests on the last sample and
        // the live line still exists.
        g.Play(13, script);
        var d = g.level;
        var live = d.currentLine!.GetComponent<LineRenderer>()!;
        // Thirteen samples cannot give this many points unless extra ones are put in along each
        // span.
        Assert.True(d.fingerPositions.Count > 60, $"the drawn line has {d.fingerPositions.Count} points");
        // While drawing, all but the newest span already follow the circle.
        var drawnSoFar = Enumerable.Range(0, live.positionCount).Select(i => new Vector2(live.GetPosition(i).X, live.GetPosition(i).Y)).ToList();
        // The visible line must show exactly the stored points, since the collider is later built
        // from the same list.
        Assert.Equal(d.fingerPositions, drawnSoFar);

        g.Play(3, script);
        var line = d.currentLine!;
        var path = line.GetComponent<PolygonCollider2D>()!.points;
        Assert.Equal(d.fingerPositions, path);
        // Inside, the spans follow the circle closely; the two end spans, with nothing beyond them, a little less.
        float Stray(IEnumerable<Vector2> ps) => ps.Max(p => MathF.Abs(Vector2.Distance(p, centre) - r));
        // Atan2 gives angles from -pi to pi; adding a full turn and taking the remainder moves
        // them to 0 up to 2 pi, so -30 degrees becomes 330 and the range test below needs no
        // special case.
        float Angle(Vector2 p) => (MathF.Atan2(p.Y - centre.Y, p.X - centre.X) + 2 * MathF.PI) % (2 * MathF.PI);
        // Leaves out the first and last 30 degrees, the two end spans; the extra 0.01 also drops
        // the samples where those spans join the rest.
        var inner = d.fingerPositions.Where(p => Angle(p) is > MathF.PI / 6 + 0.01f and < 11 * MathF.PI / 6 - 0.01f).ToList();
        Assert.True(Stray(inner) < 0.006f, $"the line strays {Stray(inner):F3} from the circle");
        // Even this looser limit is below the 0.041 that straight chords would stray, so
        // unsmoothed end spans fail too.
        Assert.True(Stray(d.fingerPositions) < 0.03f, $"the end spans stray {Stray(d.fingerPositions):F3}");
        // The curve has to pass through the finger's samples, not merely near them.
        foreach (var sample in drawn) Assert.Contains(d.fingerPositions, p => Vector2.Distance(p, sample) < 1e-4f);
    }

    [Fact]
    public void A_stroke_keeps_points_more_than_a_tenth_apart_and_its_line_collider_and_mesh_agree()
    {
        using var g = Level();
        // 0.06 apart: roughly every other point is dropped.
        var drawn = Line(new(-2, 0), new(2, 0.5f), 60);
        var script = Script(Stroke(1, drawn));
        g.Play(40, script);
        var d = g.level;
        var live = d.currentLine!.GetComponent<LineRenderer>()!;
        // Mirrors the stroke's doubled first point; without it the counts and indexes below would
        // be off by one.
        var expected = new List<Vector2> { drawn[0], drawn[0] };
        // Forty frames have used the first 40 samples. Distance is measured from the last kept
        // point, not the last sample, so slow movement adds up until it passes 0.1.
        foreach (var p in drawn.Take(40).Skip(1))
            if (Vector2.Distance(p, expected[^1]) > 0.1f) expected.Add(p);
        // Equal counts also show that no smoothing points are put into this straight, closely
        // sampled line.
        Assert.Equal(expected.Count, d.fingerPositions.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.True(Vector2.Distance(expected[i], d.fingerPositions[i]) < 1e-4f);
            Assert.Equal(new Vector3(d.fingerPositions[i], 0), live.GetPosition(i));
        }
        Assert.True(d.pencil.activeSelf);
        var touch = drawn[39];
        // The pencil sits 0.4 right of and 0.6 above the touch, at z -1. It follows the newest
        // sample even when that sample was too close to be kept.
        Assert.True(Vector3.Distance(new Vector3(touch.X + 0.4f, touch.Y + 0.6f, -1), d.pencil.transform.position) < 1e-4f);

        // Brings the total to 65 frames, past the end of the samples, so the stroke is finished
        // and baked.
        g.Play(25, script);
        var line = d.currentLine!;
        Assert.Equal(d.fingerPositions, line.GetComponent<PolygonCollider2D>()!.points);
        // The baked mesh covers the drawn points with the drawn width, in the stroke's own (world) frame.
        var (lo, hi) = line.GetComponent<MeshFilter>()!.mesh!.Bounds();
        // 0.06 is half the drawn width. The mesh reaches that far beyond the outermost points, so
        // the ends are not cut off at the last sample.
        Assert.Equal(d.fingerPositions.Min(p => p.X) - 0.06f, lo.X, 0.002f);
        Assert.Equal(d.fingerPositions.Max(p => p.X) + 0.06f, hi.X, 0.002f);
        Assert.Equal(1, d.numOfStrokes);
    }

    /// <summary>
    /// Registers a material for each name tested, skipping those already present. Pink is included
    /// on purpose: its stroke must end up without a material although one could be loaded.
    /// </summary>
    static void AddMaterials(Resources r)
    {
        foreach (var name in new[] { "black", "Purple", "Pink" })
            if (!r.Contains(name)) r.Add(name, new Material(name, Color.white));
    }

    [Theory]
    [InlineData("", 0f, 0f, 0f, "black")]
    [InlineData("Purple", 147 / 255f, 64 / 255f, 215 / 255f, "Purple")]
    [InlineData("Pink", -1f, 0f, 0f, null)] // not a pencil colour: the template's colours and no material
    public void The_saved_pencil_colour_colours_the_stroke_and_picks_its_material(string saved, float r, float gr, float b, string? material)
    {
        using var g = Level(prefs: p => p.SetString("pencilColor", saved), resources: AddMaterials);
        var script = Script(Stroke(1, Line(new(-1, 0), new(1, 0), 10)));
        g.Play(5, script);
        var live = g.level.lineRenderer!;
        // A negative red marks the row whose saved name is unknown and which falls back to the
        // template's ink.
        var expected = r < 0 ? TemplateInk : new Color(r, gr, b, 1);
        Assert.Equal(expected, live.startColor);
        Assert.Equal(expected, live.endColor);
        g.Play(10, script);
        var renderer = g.Strokes()[0].GetComponent<MeshRenderer>()!;
        // Compares identity, so the mesh must use the loaded material itself and not an equal
        // copy. The live line shows the colour, while the material is checked on the baked mesh.
        Assert.Same(material is null ? null : g.runtime.resources.Load<Material>(material), renderer.material);
        Assert.Equal(1, g.level.numOfStrokes);
    }

    static readonly AudioClip Scratch = new("scratch", new float[44100]);

    /// <summary>
    /// The setting is inverted: a stored playSound of 0 means sound is on, and 1 turns it off.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_pencil_sound_loops_while_the_finger_is_down_unless_sound_effects_are_off(int playSound)
    {
        using var g = Level("\"pencilSound\": \"Test/Scratch\"", p => p.SetInt("playSound", playSound), r => r.Add("Test/Scratch", Scratch));
        var script = Script(Stroke(1, Line(new(-1, 0), new(1, 0), 10)));
        g.Play(5, script);
        var source = g.Object("Level").GetComponent<AudioSource>()!;
        Assert.Equal(playSound == 0, g.level.pencilPlaying);
        Assert.Equal(playSound == 0, source.isPlaying);
        if (playSound == 0)
        {
            Assert.Same(Scratch, source.clip);
            Assert.True(source.loop);
            Assert.Equal(0.2f, source.volume);
        }
        // These frames run past the last sample, so the lifted finger must stop the loop.
        g.Play(10, script);
        Assert.False(g.level.pencilPlaying);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void With_two_fingers_the_stroke_follows_the_first_and_lifting_it_hands_over_to_the_other()
    {
        using var g = Level();
        // Builds one frame of raw input. Pointers are given in screen coordinates, hence the
        // conversion from world positions.
        RawInput Fingers(params (int id, Vector2 world)[] fingers)
        {
            var raw = new RawInput();
            foreach (var (id, w) in fingers) raw.pointers.Add((id, g.ToScreen(w)));
            return raw;
        }
        var a = new Vector2(-1, 0);
        var b = new Vector2(1, 1);
        g.Play(Fingers((0, a), (1, b)));
        g.Play(Fingers((0, a + new Vector2(0.3f, 0)), (1, b)));
        g.Play(Fingers((1, b)));            // the first finger lifts: the stroke goes on from the other
        g.Play(Fingers((1, b + new Vector2(0, 0.3f))));
        var d = g.level;
        // A change of finger must not count as a lift: the stroke stays open and no stroke is
        // counted yet.
        Assert.True(d.editing);
        Assert.Equal(0, d.numOfStrokes);
        // The samples in order; the long jump between the fingers is drawn as a curve through them.
        var points = d.fingerPositions.Select(p => (Math.Round(p.X, 3), Math.Round(p.Y, 3))).ToList();
        (double, double)[] samples = [(-1.0, 0.0), (-1.0, 0.0), (-0.7, 0.0), (1.0, 1.0), (1.0, 1.3)];
        // Drops the curve's in-between points and compares the rest in order, including the
        // doubled start. Rounding to three decimals above absorbs the error of going to screen
        // coordinates and back.
        Assert.Equal(samples, points.Where(samples.Contains).ToArray());
        Assert.Equal(samples[^1], points[^1]);
        g.Play(RawInput.None);
        Assert.Equal(1, d.numOfStrokes);
    }

    /// <summary>
    /// Builds the JSON for a round body; type and gravity scale are the two values the level
    /// changes when it lets a body go.
    /// </summary>
    static string Body(string id, Vector2 at, string type, float gravityScale = 1) =>
        $"{{\"id\": \"{id}\", \"name\": \"{id}\", \"position\": [{F(at.X)}, {F(at.Y)}], \"components\": {{\"Rigidbody2D\": {{\"bodyType\": \"{type}\", \"gravityScale\": {F(gravityScale)}}}, \"CircleCollider2D\": {{\"radius\": 0.2}}}}}}";

    [Fact]
    public void Waiting_balls_and_static_bodies_let_go_when_the_first_stroke_is_finished_not_when_it_begins()
    {
        using var g = Level(
            "\"isStatic\": true, \"staticOrangeBall\": {\"ref\": \"o1\"}, \"staticOrangeBallTwo\": {\"ref\": \"o2\"}, \"staticOrangeBallTwoII\": {\"ref\": \"o3\"}," +
            " \"horizontalPink\": {\"ref\": \"h1\"}, \"verticalPink\": {\"ref\": \"v1\"}, \"horizontalPinkII\": {\"ref\": \"h2\"}, \"horizontalBlue\": {\"ref\": \"h3\"}, \"verticalBlue\": {\"ref\": \"v3\"}, \"horizontalBlueII\": {\"ref\": \"h4\"}",
            objects: [Body("o1", new(-2, 3), "Dynamic", 0), Body("o2", new(-1, 3), "Dynamic", 0), Body("o3", new(0, 3), "Dynamic", 0),
                      Body("h1", new(-2, 4), "Static"), Body("v1", new(-1, 4), "Static"), Body("h2", new(0, 4), "Static"),
                      Body("h3", new(1, 4), "Static"), Body("v3", new(2, 4), "Static"), Body("h4", new(1, 3), "Static")]);
        // The stroke starts on frame 5 with 30 samples, so it is still open at frame 30 and
        // finished well before frame 60.
        var script = Script(Stroke(5, Line(new(-1, -2), new(1, -2), 30)));
        float Scale(string id) => g.Object(id).GetComponent<Rigidbody2D>()!.gravityScale;
        RigidbodyType2D Type(string id) => g.Object(id).GetComponent<Rigidbody2D>()!.bodyType;

        g.Play(30, script);
        Assert.True(g.level.editing);
        var pinkY = g.level.pinkBallPrefab.transform.position.Y;
        Assert.Equal(0, Scale("o1"));
        Assert.Equal(RigidbodyType2D.Static, Type("h1"));

        g.Play(30, script);
        Assert.Equal(1, g.level.numOfStrokes);
        // The pink side is the current one: its ball, both its orange balls and its three bodies.
        Assert.Equal(1, g.level.pinkBallPrefab.GetComponent<Rigidbody2D>()!.gravityScale);
        Assert.True(g.level.pinkBallPrefab.transform.position.Y < pinkY - 0.1f);
        Assert.Equal((1f, 1f), (Scale("o1"), Scale("o2")));
        // The third orange ball belongs to the blue side, which is not yet in play, so it keeps
        // its zero gravity.
        Assert.Equal(0, Scale("o3"));
        Assert.All(new[] { "h1", "v1", "h2" }, id => Assert.Equal(RigidbodyType2D.Dynamic, Type(id)));
        Assert.All(new[] { "h3", "v3", "h4" }, id => Assert.Equal(RigidbodyType2D.Static, Type(id)));
        Assert.Equal(0, g.level.blueBallPrefab.GetComponent<Rigidbody2D>()!.gravityScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_static_pencil_s_stroke_stays_where_it_was_drawn_and_carries_a_ball(bool staticPencil)
    {
        using var g = Level(staticPencil ? "\"staticPencil\": true" : "", objects: Place("pink", new(0, 3), "\"gravityScale\": 1"));
        // About 30 frames draw the stroke; the other 60 let the ball settle or the stroke fall.
        g.Play(90, Script(Stroke(1, Line(new(-1.2f, -1), new(1.2f, -1), 30))));
        var line = g.Strokes()[0];
        Assert.Equal(staticPencil ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic, line.GetComponent<Rigidbody2D>()!.bodyType);
        if (staticPencil)
        {
            Assert.Equal(Vector3.Zero, line.transform.position);
            // The resting height is the stroke's middle, plus half its width, plus the ball's
            // radius: -1 + 0.06 + 0.3 = -0.64.
            Assert.Equal(-1 + 0.06f + 0.3f, g.level.pinkBallPrefab.transform.position.Y, 0.03f);
        }
        else Assert.True(line.transform.position.Y < -3, "the stroke falls");
    }
}
