/*
 * Exercises the see-saw and the spring pad in a headless level, checking how they move and what
 * they do to balls and drawn strokes. A test passes Start the JSON objects built by Prop, Place
 * and Wall, plays a number of frames, then reads tilt, launch count or transforms from the running
 * scene. Prop writes the id as the object's name too, which is how Object finds the mechanism
 * again. Starting values such as the stand's place or the plate's rest height have to be read
 * before the frames that could change them. A ball that has no part in a test is parked with a
 * gravity scale of 0.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Game;
using static Inkline.Tests.LevelFixture;

namespace Inkline.Tests;

/// <summary>The see-saw and the spring pad, each placed in a level scene by one object as a level file does.</summary>
public class MechanismTests
{
    /// <summary>
    /// The caller owns the returned fixture and disposes it, hence the using in the tests.
    /// </summary>
    static LevelFixture Start(params string[] objects) =>
        new LevelFixture(new Dictionary<string, string> { ["GameScene3"] = Scene(3, "", objects) }).Start("GameScene3");

    /// <summary>
    /// The fields are the inside of a JSON object, without its braces. Numbers go through F, so
    /// positions and angles are rounded to four decimals.
    /// </summary>
    static string Prop(string id, Vector2 at, string component, string fields, float rotation = 0) =>
        $"{{\"id\": \"{id}\", \"name\": \"{id}\", \"position\": [{F(at.X)}, {F(at.Y)}], \"rotation\": {F(rotation)}, \"components\": {{\"{component}\": {{{fields}}}}}}}";

    [Theory]
    [InlineData(0.9f)]
    [InlineData(-0.9f)]
    public void A_ball_on_one_end_tips_the_see_saw_that_way_as_far_as_its_limit_and_the_stand_stays(float x)
    {
        // The plank reaches 1.2 to either side, so a ball dropped at 0.9 or -0.9 lands near an
        // end, while the blue one floats far above.
        using var g = Start(Place("pink", new(x, 0.8f)), Place("blue", new(2.4f, 4), "\"gravityScale\": 0"),
            Prop("seesaw", new(0, 0), "SeeSaw", "\"length\": 2.4, \"maxTilt\": 25"));
        var saw = g.Object("seesaw").GetComponent<SeeSaw>()!;
        var stand = g.Object("seesaw Stand");
        var standAt = stand.transform.position;
        g.Play(90);
        // A positive tilt is counter-clockwise, so a ball on the right (x = 0.9) must give a
        // negative one. The band from 20 to 28 encloses the limit of 25.
        Assert.True(MathF.Sign(saw.tilt) == -MathF.Sign(x) && MathF.Abs(saw.tilt) is > 20 and < 28, $"tilted {saw.tilt}°");
        Assert.Equal(saw.tilt, g.Object("seesaw").transform.rotationZ, 0.01f);
        Assert.True(new Vector2(g.Object("seesaw").transform.position.X, g.Object("seesaw").transform.position.Y).Length() < 0.01f);
        // The stand is an object of its own, so it must keep its exact position and stay upright
        // while the plank turns.
        Assert.Equal(standAt, stand.transform.position);
        Assert.Equal(0, stand.transform.rotationZ);
        Assert.NotNull(stand.GetComponent<SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void A_see_saw_placed_tipped_starts_there_and_tips_the_other_way_as_far_as_the_same_limit()
    {
        // The limit counts from level, not from the placed angle: starting at 20 with a limit of
        // 20, the plank must swing on to about -20. A limit counted from the start would stop it
        // at 0.
        using var g = Start(StillBalls[0], Place("blue", new(0.9f, 0.6f)), Prop("seesaw", new(0, 0), "SeeSaw", "\"length\": 2.4, \"maxTilt\": 20", rotation: 20));
        var saw = g.Object("seesaw").GetComponent<SeeSaw>()!;
        g.Play(1);
        Assert.Equal(20, saw.tilt, 0.5f);
        g.Play(120);
        Assert.InRange(saw.tilt, -22.5f, -18);
    }

    [Fact]
    public void A_see_saw_hinged_off_its_middle_tips_toward_its_longer_arm_about_the_stand()
    {
        using var g = Start(StillBalls[0], StillBalls[1], Prop("seesaw", new(0, -1), "SeeSaw", "\"length\": 3, \"pivot\": -0.6, \"maxTilt\": 20"));
        // The pivot is an offset along the plank from its middle, so the stand belongs at 0 - 0.6
        // = -0.6.
        var stand = g.Object("seesaw Stand").transform.position;
        Assert.Equal(-0.6f, stand.X, 0.001f);
        g.Play(120);
        // The right arm is 2.1 long, the left 0.9: the plank falls to the right and turns about the hinge.
        Assert.InRange(g.Object("seesaw").GetComponent<SeeSaw>()!.tilt, -22.5f, -18);
        // The plank's own position moves as it turns off its middle, so the fixed point to check
        // is the hinge.
        Assert.True(Vector2.Distance(g.Object("seesaw").GetComponent<HingeJoint2D>()!.worldAnchor, new Vector2(-0.6f, -1)) < 0.01f);
    }

    [Fact]
    public void A_stroke_drawn_on_one_end_tips_the_see_saw_and_a_level_without_weight_leaves_it_level()
    {
        using var g = Start(StillBalls[0], StillBalls[1], Prop("seesaw", new(0, -1), "SeeSaw", "\"length\": 2.4"));
        var saw = g.Object("seesaw").GetComponent<SeeSaw>()!;
        // Both balls float, so nothing loads the plank during this first second and it must stay
        // balanced.
        g.Play(60);
        Assert.InRange(saw.tilt, -0.5f, 0.5f);
        // A blob drawn above the left end falls onto it: its weight turns the plank counter-clockwise.
        var blob = new[] { new Vector2(-1.1f, -0.5f), new(-0.7f, -0.5f), new(-0.7f, -0.2f), new(-1.1f, -0.2f), new(-1.1f, -0.45f) };
        // Script frames count from the start of the level: this call plays frames 61 to 210, so
        // the stroke at 70 comes ten frames in.
        g.Play(150, Script(Stroke(70, blob)));
        Assert.True(saw.tilt > 10, $"tilted {saw.tilt}°");
    }

    [Fact]
    public void A_ball_that_lands_on_the_spring_pad_is_thrown_higher_than_it_fell_from_and_the_spring_squeezes()
    {
        using var g = Start(Place("pink", new(-1, 0)), Place("blue", new(2.4f, 4), "\"gravityScale\": 0"),
            Prop("pad", new(-1, -2), "SpringPad", "\"width\": 1, \"power\": 10"));
        var pad = g.Object("pad").GetComponent<SpringPad>()!;
        var plate = g.Object("Spring Plate").transform;
        // Local height, so the comparisons below do not depend on where the pad stands.
        float rest = plate.localPosition.Y;
        float top = float.MinValue, lowestPlate = rest;
        for (int i = 0; i < 100; i++)
        {
            g.Play(1);
            top = MathF.Max(top, g.level.pinkBallPrefab.transform.position.Y);
            // Sampled only once a throw has happened, so a plate that moved earlier cannot satisfy
            // the check below.
            if (pad.launchCount > 0) lowestPlate = MathF.Min(lowestPlate, plate.localPosition.Y);
        }
        Assert.True(pad.launchCount >= 1);
        // v²/2g = 100 / 19.6 ≈ 5.1 units above the plate (at -1.5 + 0.3).
        Assert.True(top > 2.5f, $"rose to {top}");
        Assert.True(lowestPlate < rest - 0.1f, "the plate went down when it threw");
        g.Play(30);
        // After a second throw the plate may be down again, so its height is judged only if there
        // was just one.
        Assert.True(Math.Abs(plate.localPosition.Y - rest) < 0.001f || pad.launchCount > 1, "and came back");
    }

    [Fact]
    public void A_turned_pad_throws_along_its_own_up_and_a_ball_brushing_its_side_is_not_thrown()
    {
        // A pad turned 90° counter-clockwise faces left: a ball dropped on its plate side flies off to the left.
        using var g = Start(Place("pink", new(-0.8f, 0.6f)), Place("blue", new(0.6f, -1.7f), "\"velocity\": [4, 0]"),
            Wall("floor", new(1, -2.1f), new(4, 0.2f)),
            Prop("pad", new(0, 0), "SpringPad", "\"width\": 1.2, \"power\": 8", rotation: 90),
            Prop("pad2", new(2.2f, -2), "SpringPad", "\"width\": 1.2, \"power\": 8"));
        var left = g.Object("pad").GetComponent<SpringPad>()!;
        var floor = g.Object("pad2").GetComponent<SpringPad>()!;
        // The floor's top is at -2.1 + 0.1 = -2, so the blue ball, of radius 0.3, starts on it at
        // -1.7 and rolls right at 4 units a second.
        g.Play(30);
        Assert.Equal(1, left.launchCount);
        Assert.True(g.level.pinkBallPrefab.GetComponent<Rigidbody2D>()!.velocity.X < -5);
        // The blue ball rolls into the other pad's side, below its plate.
        g.Play(30);
        Assert.Equal(0, floor.launchCount);
    }

    [Fact]
    public void A_stroke_is_thrown_when_it_lands_on_the_plate_wherever_the_pad_is_and_not_when_it_slides_into_the_side()
    {
        // A stroke's object sits where drawing began, not where the stroke lies: the pad must judge by the touch.
        using var g = Start(Place("pink", new(2.3f, 3.4f), "\"gravityScale\": 0"), Wall("shelf", new(2.3f, 3), new(0.6f, 0.1f)),
            Place("blue", new(2.3f, 1), "\"gravityScale\": 0"),
            Prop("high", new(-1, 1), "SpringPad", "\"width\": 1.2, \"power\": 8"),
            Prop("low", new(1, -2), "SpringPad", "\"width\": 1, \"power\": 8"),
            Wall("floor", new(0, -2.1f), new(5.4f, 0.2f)), Wall("ramp", new(-0.4f, -1.4f), new(2, 0.1f), rotation: -40));
        var high = g.Object("high").GetComponent<SpringPad>()!;
        var low = g.Object("low").GetComponent<SpringPad>()!;
        // These frames use up 1 to 20, so the first stroke, at frame 21, begins with the next
        // call.
        g.Play(20);
        // The first stroke lies level above the high pad and falls flat onto its plate. The second
        // lands on the ramp, which slopes down to the right, and slides toward the low pad's side.
        g.Play(150, Script(Stroke(21, Line(new(-1.3f, 2), new(-0.7f, 2), 6)), Stroke(40, Line(new(-1.1f, -0.5f), new(-0.7f, -0.8f), 5))));
        string where = string.Join("; ", g.Strokes().Select(o => o.transform.position.ToString()));
        Assert.True(high.launchCount >= 1 && low.launchCount == 0, $"high {high.launchCount}, low {low.launchCount}: {where}");
    }
}
