/*
 * Checks that keys, a gamepad's stick, its d-pad and a drag on the on-screen stick steer alike.
 * KeyMap.Joystick and StickInput turn raw input into a nullable vector, which the first test feeds
 * through RawInput.joystick into the running "DC" scene, reading the result from DCScript's Stick
 * and from the ball's velocity. The on-screen stick is driven by pointer 0 instead, with a press
 * first and moved positions in later frames. The remaining tests cover release, the dead zone and
 * which source wins.
 */
using System.Numerics;
using Inkline.Desktop;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

public class JoystickTests
{
    /// <summary>
    /// The pad's y points down while the expected value's y points up, so the pad's (0, -1) must
    /// become (0, 1). The diagonal pad values are longer than 1, for instance (-0.8, 0.8) at about
    /// 1.13, and must come back at length 1, as (-0.707, -0.707). Each drag is long enough for full
    /// deflection; the shortest is 70 points.
    /// </summary>
    public static TheoryData<string, Key[], Vector2, bool[], Vector2, Vector2> Directions => new()
    {
        // name, keys held, gamepad left stick as raylib gives it (y down), d-pad (up, down, left, right), drag from the stick's centre in canvas points, value
        { "right", [Key.Right], new(1, 0), [false, false, false, true], new(120, 0), new(1, 0) },
        { "up", [Key.W], new(0, -1), [true, false, false, false], new(0, 70), new(0, 1) },
        { "down-left", [Key.Down, Key.A], new(-0.8f, 0.8f), [false, true, true, false], new(-150, -150), Vector2.Normalize(new(-1, -1)) },
        { "up-right", [Key.Up, Key.D], new(0.75f, -0.75f), [true, false, false, true], new(60, 60), Vector2.Normalize(new(1, 1)) },
    };

    /// <summary>The keys, a gamepad's stick, its d-pad and a drag on the on-screen stick give the challenge the same value, and the ball the same speed.</summary>
    [Theory]
    [MemberData(nameof(Directions))]
    public void Keys_gamepad_and_the_dragged_stick_steer_alike(string name, Key[] keys, Vector2 padStick, bool[] dpad, Vector2 drag, Vector2 expected)
    {
        // The name just labels the case in the test report; the discard counts as a use of the
        // parameter.
        _ = name;
        var fromKeys = KeyMap.Joystick(keys.ToHashSet());
        var fromStick = StickInput.Gamepad(padStick, false, false, false, false);
        var fromDpad = StickInput.Gamepad(Vector2.Zero, dpad[0], dpad[1], dpad[2], dpad[3]);
        foreach (var v in new[] { fromKeys, fromStick, fromDpad })
        {
            Assert.NotNull(v);
            Assert.Equal(expected.X, v!.Value.X, 3);
            Assert.Equal(expected.Y, v.Value.Y, 3);
        }

        using var g = new TestGame().Start("DC");
        g.Frames(2);
        var dc = g.Component<DCScript>();
        var body = dc.pinkBall.GetComponent<Rigidbody2D>()!;
        foreach (var v in new[] { fromKeys, fromStick, fromDpad })
        {
            // The stick and the velocity are read after a single frame, so the input has to reach
            // the body within the frame that carries it.
            g.runtime.Frame(new RawInput { joystick = v });
            Assert.Equal(expected.X, dc.Stick!.Horizontal, 3);
            Assert.Equal(expected.Y, dc.Stick.Vertical, 3);
            Assert.Equal(expected.X * DCScript.SteerSpeed, body.velocity.X, 3);
            Assert.Equal(expected.Y * DCScript.SteerSpeed, body.velocity.Y, 3);
        }

        // The same push with the mouse: down on the stick's centre, then dragged.
        var centre = Canvas.ToScreen(new Vector2(dc.Stick!.transform.position.X, dc.Stick.transform.position.Y));
        // The press needs a frame of its own: the next frame reuses id 0, so its position counts
        // as a move of the pointer that already holds the stick.
        var press = new RawInput();
        press.pointers.Add((0, centre));
        g.runtime.Frame(press);
        Assert.True(dc.Stick.isDragged);
        var moved = new RawInput();
        moved.pointers.Add((0, centre + drag));
        g.runtime.Frame(moved);
        Assert.Equal(expected.X, dc.Stick.Horizontal, 3);
        Assert.Equal(expected.Y, dc.Stick.Vertical, 3);
        Assert.Equal(expected.X * DCScript.SteerSpeed, body.velocity.X, 3);
        Assert.Equal(expected.Y * DCScript.SteerSpeed, body.velocity.Y, 3);
        // No stroke is drawn by a press on the stick: the UI owns it.
        Assert.Equal(0, g.runtime.input.touchCount);
    }

    [Fact]
    public void A_released_stick_is_centred_at_once_and_its_knob_springs_back()
    {
        using var g = new TestGame().Start("DC");
        g.Frames(2);
        var stick = g.Component<DCScript>().Stick!;
        var centre = Canvas.ToScreen(new Vector2(stick.transform.position.X, stick.transform.position.Y));
        // One pointer over four frames: pressed on the centre, moved 30 to the right, moved 300,
        // then held there for one more frame.
        foreach (var at in new[] { centre, centre + new Vector2(30, 0), centre + new Vector2(300, 0), centre + new Vector2(300, 0) })
        {
            var raw = new RawInput();
            raw.pointers.Add((0, at));
            g.runtime.Frame(raw);
        }
        // Dragged far beyond the ring, the knob stops at its edge.
        Assert.Equal(new Vector2(1, 0), stick.value);
        // The range accepts a knob still on its way outwards, from half the radius on, but none
        // beyond the radius.
        Assert.InRange(stick.knob!.transform.localPosition.X, stick.radius * 0.5f, stick.radius);

        // A frame without pointers is the release. The value must be zero within that frame, while
        // the knob has 20 more frames to get home.
        g.runtime.Frame(RawInput.None);
        Assert.Equal(Vector2.Zero, stick.value);
        Assert.False(stick.isDragged);
        g.Frames(20);
        Assert.Equal(Vector3.Zero, stick.knob.transform.localPosition);
    }

    /// <summary>
    /// The lengths are about 0.14, 0.19 and 0.2, so a stick at 0.2 must still count as resting. The
    /// result is null and not a zero vector, because null lets Combine fall through to another
    /// source.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f)]
    [InlineData(-0.19f, 0f)]
    [InlineData(0f, 0.2f)]
    public void A_gamepad_stick_resting_inside_the_dead_zone_steers_nothing(float x, float y) =>
        Assert.Null(StickInput.Gamepad(new Vector2(x, y), false, false, false, false));

    [Fact]
    public void Past_the_dead_zone_a_gamepad_stick_grows_from_zero_and_the_keys_win_over_it()
    {
        // A raw 0.3 would fall outside this range, so the value has to be rescaled past the dead
        // zone: taking off 0.2 and stretching the rest gives 0.1 / 0.8 = 0.125.
        var slight = StickInput.Gamepad(new Vector2(0.3f, 0), false, false, false, false)!.Value;
        Assert.InRange(slight.X, 0.1f, 0.15f);
        var keys = KeyMap.Joystick(new HashSet<Key> { Key.Left });
        // The two sources push in opposite directions, so adding them would give zero; the keys'
        // value must come through whole.
        Assert.Equal(new Vector2(-1, 0), StickInput.Combine(keys, new Vector2(1, 0)));
        Assert.Equal(new Vector2(1, 0), StickInput.Combine(null, new Vector2(1, 0)));
        // Comparisons with NaN are false, so a plain "shorter than the dead zone" test would let
        // this value through to the steering.
        Assert.Null(StickInput.Gamepad(new Vector2(float.NaN, 0), false, false, false, false));
    }
}
