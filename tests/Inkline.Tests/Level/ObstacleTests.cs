/*
 * Checks the obstacles that move by themselves or burst balls: the heart that chases a ball, the
 * rotating bar and the movers driven by the clock. Start builds a level from JSON objects; Prop
 * adds a kinematic body and a collider for obstacles that must meet the balls, while Mover places
 * a bare component whose transform is all that matters. Expected positions are worked out from the
 * number of frames played, at 60 frames a second. Bursting a ball leads to a level restart, so
 * tests watch the fixture's Loads to tell whether that has happened yet.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Game;
using static Inkline.Tests.LevelFixture;

namespace Inkline.Tests;

public class ObstacleTests
{
    const string Float = "\"gravityScale\": 0";

    /// <summary>
    /// The drawLine text is JSON fields added to the level controller after its level number; an
    /// empty string adds none.
    /// </summary>
    static LevelFixture Start(string drawLine, params string[] objects) =>
        new LevelFixture(new Dictionary<string, string> { ["GameScene3"] = Scene(3, drawLine, objects) }).Start("GameScene3");

    /// <summary>A prop with a kinematic round body, so code moves it and it still meets the balls.</summary>
    static string Prop(string id, Vector3 at, string component, string fields, string collider = "\"CircleCollider2D\": {\"radius\": 0.3}") =>
        $"{{\"id\": \"{id}\", \"name\": \"{id}\", \"position\": [{F(at.X)}, {F(at.Y)}, {F(at.Z)}], \"components\": {{\"Rigidbody2D\": {{\"bodyType\": \"Kinematic\"}}, {collider}, \"{component}\": {{{fields}}}}}}}";

    [Theory]
    [InlineData(0, "pink")]
    [InlineData(2, "blue")]
    [InlineData(1, null)] // waits for the blue ball's part, which a one-part level never starts
    public void The_heart_chases_its_ball_at_its_speed_and_at_depth_zero(int toFollow, string? chased)
    {
        // The depth of 2 shows whether the heart moved at all: a chase brings it to 0, while a
        // waiting heart keeps it.
        var start = new Vector3(0, -2, 2);
        using var g = Start("", [.. StillBalls, Prop("heart", start, "BlackHeart", $"\"speed\": 1, \"toFollow\": {toFollow}")]);
        g.Play(30);
        var heart = g.Object("heart").transform.position;
        if (chased is null)
        {
            Assert.Equal(start, heart);
            return;
        }
        var target = (chased == "pink" ? g.level.pinkBallPrefab : g.level.blueBallPrefab).transform.position;
        // 30 frames are half a second, so at speed 1 the heart covers 0.5 units. Toward the pink
        // ball at (-1.5, 2) the direction is (-1.5, 4) / 4.27, which puts it near (-0.18, -1.53).
        var expected = new Vector2(start.X, start.Y) + Vector2.Normalize(new Vector2(target.X - start.X, target.Y - start.Y)) * 0.5f;
        Assert.True(Vector2.Distance(expected, new Vector2(heart.X, heart.Y)) < 0.002f, $"{heart} instead of {expected}");
        Assert.Equal(0, heart.Z);
    }

    [Fact]
    public void A_fast_heart_lands_on_its_ball_without_overshooting_and_bursts_it_and_the_level_restarts()
    {
        using var g = Start("", [.. StillBalls, Prop("heart", new(-1.5f, 0.8f, 0), "BlackHeart", "\"ps\": {\"ref\": \"pinkWin\"}")]);
        var pink = g.level.pinkBallPrefab;
        g.Play(1);
        // The heart covers the 1.2 units from 0.8 to 2 in one frame. A step not cut short at the
        // ball would leave it above 2.
        Assert.Equal(new Vector3(-1.5f, 2, 0), g.Object("heart").transform.position);
        g.Play(2);
        Assert.False(pink.activeSelf);
        var effect = g.Object("Pink Win Particle").GetComponent<ParticleSystem>()!;
        Assert.True(effect.isPlaying);
        // The effect is a scene object named by reference in the heart's fields, and it must have
        // been moved to where the ball burst.
        Assert.Equal(new Vector3(-1.5f, 2, 0), effect.transform.position);
        Assert.True(g.level.blueBallPrefab.activeSelf);
        g.Play(80);
        // Loads does not hold the load made by Start, so the single entry is the restart.
        Assert.Single(g.Loads);
    }

    [Fact]
    public void A_rotating_obstacle_bursts_only_the_first_ball_to_touch_it()
    {
        // A still bar: the pink ball drops onto it first, the blue one later and is left alone.
        using var g = Start("",
            Place("pink", new(-0.5f, 0), ""), Place("blue", new(0.5f, 2.5f), ""),
            Prop("saw", new(0, -1, 0), "RotateScript", "\"speed\": 0", "\"BoxCollider2D\": {\"size\": [2.4, 0.2]}"));
        g.Play(62); // before the burst ball's loss restarts the level
        Assert.Empty(g.Loads);
        Assert.False(g.level.pinkBallPrefab.activeSelf);
        var blue = g.level.blueBallPrefab;
        Assert.True(blue.activeSelf);
        // The bar's top is at -1 + 0.1 = -0.9 and the ball's radius is 0.3, so a ball resting on
        // it has its centre at -0.6. Falling there from 2.5 takes about 48 frames, which fits in
        // the 62 played.
        Assert.Equal(-1 + 0.1f + 0.3f, blue.transform.position.Y, 0.03f);
    }

    [Fact]
    public void The_movers_follow_the_running_clock()
    {
        using var g = Start("", [.. StillBalls,
            Mover("lr", new(0.7f, 1.2f, 0.5f), "LeftRight", ""),
            Mover("lrScaled", new(0, 1, 1), "LeftRight", "\"addX\": 0.5, \"height\": 2"),
            Mover("lrDrift", new(0, 1, 0), "LeftRight", "\"addY\": 0.1"),
            Mover("ud", new(0.5f, 3, 0.5f), "UpAndDown", ""),
            Mover("ud2", new(0.5f, 0, 0.5f), "UpAndDownTwo", ""),
            Mover("ud2Scaled", new(0.5f, 0, 0.5f), "UpAndDownTwo", "\"height\": 2"),
            Mover("spin", new(0, 0, 0), "SpinX", ""),
            Mover("spinOpp", new(0, 0, 0), "SpinXOpp", ""),
            Mover("rotate", new(0, 0, 0), "RotateScript", "")]);
        g.Play(3);
        float t = 3 / 60f;
        // Coordinates taken from the clock are computed afresh, but the others build up frame by
        // frame: a height of 2 turns y = 1 into 8 after three frames, and an addY of 0.1 turns 1
        // into 1.3. With t = 0.05 the spins reach 4, -4 and 5 degrees.
        var expected = new Dictionary<string, (Vector3 position, float rotation)>
        {
            ["lr"] = (new(MathF.Cos(1.5f * t), 1.2f, 0.5f), 0),
            ["lrScaled"] = (new((MathF.Cos(1.5f * t) + 0.5f) * 2, 8, 8), 0),   // y and z doubled each frame
            ["lrDrift"] = (new(MathF.Cos(1.5f * t), 1.3f, 0), 0),
            ["ud"] = (new(0.5f, MathF.Sin(1.5f * t), 0.5f), 0),                  // the placed height is ignored
            ["ud2"] = (new(0.5f, MathF.Sin(1.5f * t) + 10, 0.5f), 0),
            ["ud2Scaled"] = (new(4, (MathF.Sin(1.5f * t) + 10) * 2, 4), 0),
            ["spin"] = (Vector3.Zero, 80 * t),
            ["spinOpp"] = (Vector3.Zero, -80 * t),
            ["rotate"] = (Vector3.Zero, 100 * t),
        };
        foreach (var (id, (position, rotation)) in expected)
        {
            var tr = g.Object(id).transform;
            Assert.True(Vector3.Distance(position, tr.position) < 1e-4f, $"{id}: {tr.position} instead of {position}");
            Assert.Equal(rotation, tr.rotationZ, 0.001f);
        }

        // A restart does not restart the clock: the movers go on from where it has got to.
        g.level.ReplayLevel();
        g.Play(40);
        // The expected height comes from the runtime's own clock, so it does not depend on how
        // many frames the restart takes.
        float now = g.runtime.time.time;
        Assert.Equal(MathF.Sin(1.5f * now), g.Object("ud").transform.position.Y, 0.0001f);
        Assert.True(now > 0.6f);
    }

    /// <summary>
    /// Unlike Prop it adds no body or collider, so these objects cannot touch the balls or each
    /// other.
    /// </summary>
    static string Mover(string id, Vector3 at, string component, string fields) =>
        $"{{\"id\": \"{id}\", \"name\": \"{id}\", \"position\": [{F(at.X)}, {F(at.Y)}, {F(at.Z)}], \"components\": {{\"{component}\": {{{fields}}}}}}}";
}
