using System.Numerics;
using Inkline.Engine;
using Inkline.Game;
using static Inkline.Tests.LevelFixture;

namespace Inkline.Tests;

/// <summary>The button that opens a door, placed in a level scene by two objects as a level file does.</summary>
public class SwitchDoorTests
{
    static LevelFixture Start(params string[] objects) =>
        new LevelFixture(new Dictionary<string, string> { ["GameScene3"] = Scene(3, "", objects) }).Start("GameScene3");

    const string Button = "{\"id\": \"button\", \"name\": \"button\", \"position\": [-1.2, -2], \"components\": {\"SwitchButton\": {\"width\": 0.8, \"door\": {\"ref\": \"door\"}}}}";
    const string Gate = "{\"id\": \"door\", \"name\": \"door\", \"position\": [1, -1.2], \"components\": {\"Door\": {\"size\": [0.2, 1.6], \"slide\": [0, 1.7], \"time\": 0.5}}}";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ball_or_a_falling_stroke_on_the_button_slides_the_door_open_for_good_and_nothing_else_does(bool ball)
    {
        // The blue ball rolls along the floor toward the door; the pink one drops onto the button, or a stroke does.
        using var g = Start(Place("pink", ball ? new(-1.2f, -0.5f) : new(-2.4f, 3), ball ? "" : "\"gravityScale\": 0"),
            Place("blue", new(0.3f, -1.62f)),
            Wall("floor", new(-1.4f, -2.1f), new(2.8f, 0.2f)), Wall("slope", new(1.4f, -2.0f), new(2.9f, 0.2f), -5), Button, Gate);
        var button = g.Object("button").GetComponent<SwitchButton>()!;
        var door = g.Object("door");
        g.Play(10, ball ? null : Script(Stroke(5, Line(new(-1.5f, -1.2f), new(-0.9f, -1.2f), 6))));
        Assert.False(button.pressed);
        g.Play(10);
        // Whatever lands on it: pressed, the door on its way up, the lamps mint.
        g.Play(70);
        Assert.True(button.pressed);
        Assert.True(door.GetComponent<Door>()!.isOpen);
        Assert.Equal(-1.2f + 1.7f, door.transform.position.Y, 0.01f);
        Assert.Equal(1, door.transform.position.X, 0.001f);
        Assert.Equal(Color.FromHex("#37CDB0"), g.Object("Door Lamp").GetComponent<ShapeRenderer>()!.color);
        // The blue ball, held by the shut door, rolls on under it once it is up.
        g.Play(90);
        Assert.True(g.level.blueBallPrefab.transform.position.X > 1.3f, $"blue at {g.level.blueBallPrefab.transform.position.X}");
        // And it stays open after the ball has left the button.
        g.Play(60);
        Assert.Equal(-1.2f + 1.7f, door.transform.position.Y, 0.01f);
    }

    [Fact]
    public void A_door_whose_button_is_not_pressed_stays_shut_and_holds_a_ball_back()
    {
        using var g = Start(Place("pink", new(-2.4f, 3), "\"gravityScale\": 0"),
            Place("blue", new(0.3f, -1.62f)),
            Wall("floor", new(-1.4f, -2.1f), new(2.8f, 0.2f)), Wall("slope", new(1.4f, -2.0f), new(2.9f, 0.2f), -5), Button, Gate);
        g.Play(180);
        Assert.False(g.Object("button").GetComponent<SwitchButton>()!.pressed);
        Assert.Equal(new Vector3(1, -1.2f, 0), g.Object("door").transform.position);
        Assert.True(g.level.blueBallPrefab.transform.position.X < 0.7f, $"blue at {g.level.blueBallPrefab.transform.position.X}");
    }
}
