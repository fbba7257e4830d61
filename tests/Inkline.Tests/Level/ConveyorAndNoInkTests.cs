/*
 * Plays small levels with conveyor belts and no-ink zones and checks what they do to balls,
 * strokes and ink. Level starts GameScene3 with still balls plus the objects given, and Belt and
 * Zone write the JSON for those objects. Most tests play scripted strokes and then compare
 * positions or collider points with the geometry they set up; the last one calls Blocks on a zone
 * directly.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Game;
using static Inkline.Tests.LevelFixture;

namespace Inkline.Tests;

public class ConveyorAndNoInkTests
{
    static LevelFixture Level(string drawLine = "", params string[] objects) =>
        new LevelFixture(new Dictionary<string, string> { ["GameScene3"] = Scene(3, drawLine, [.. StillBalls, .. objects]) }).Start("GameScene3");

    /// <summary>
    /// The doubled braces come out as single JSON braces. The id is used as the name too, so
    /// g.Object can find the belt by the string given here.
    /// </summary>
    static string Belt(string id, Vector2 at, float length, float speed, float rotation = 0) =>
        $"{{\"id\": \"{id}\", \"name\": \"{id}\", \"position\": [{F(at.X)}, {F(at.Y)}], \"rotation\": {F(rotation)}, \"components\": {{\"Conveyor\": {{\"length\": {F(length)}, \"speed\": {F(speed)}}}}}}}";

    static string Zone(string id, Vector2 at, Vector2 size) =>
        $"{{\"id\": \"{id}\", \"name\": \"{id}\", \"position\": [{F(at.X)}, {F(at.Y)}], \"components\": {{\"NoInkZone\": {{\"size\": [{F(size.X)}, {F(size.Y)}]}}}}}}";

    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(2f, 180f)] // turned over, the belt's own x axis runs the other way
    public void A_belt_carries_a_resting_ball_and_a_stroke_its_way_and_stays_put_itself(float speed, float rotation)
    {
        // The expected direction in world x: speed 2 gives 1, speed -2 gives -1, and speed 2
        // turned by 180 degrees gives -1.
        float way = MathF.Sign(speed) * (rotation == 0 ? 1 : -1);
        using var g = Level("", Place("pink", new(0, -1.6f), "\"gravityScale\": 1"), Belt("belt", new(0, -2), 5, speed, rotation));
        g.Play(30, Script(Stroke(5, Line(new(-0.6f, -0.2f), new(0.6f, -0.2f), 8))));
        // Positions are taken after 30 frames, when the stroke has been lifted, so the distances
        // below cover just the 60 frames that follow.
        var ball = g.level.pinkBallPrefab.transform.position;
        var stroke = g.Strokes()[0];
        float strokeStart = stroke.transform.position.X;
        g.Play(60);
        float ballMoved = g.level.pinkBallPrefab.transform.position.X - ball.X;
        float strokeMoved = stroke.transform.position.X - strokeStart;
        // At 2 units per second the belt runs 2 units in those 60 frames. The ball is asked for
        // less of that than the stroke.
        Assert.True(ballMoved * way > 0.3f, $"the ball moved {ballMoved}");
        Assert.True(strokeMoved * way > 0.8f, $"the stroke moved {strokeMoved}: it slides, so it keeps up with the belt");
        // An exact comparison: the belt moves what lies on it but must not shift at all itself.
        Assert.Equal(new Vector3(0, -2, 0), g.Object("belt").transform.position);
        Assert.InRange(g.level.pinkBallPrefab.transform.position.Y, -1.75f, -1.5f);
    }

    [Fact]
    public void A_belt_shows_chevrons_that_travel_its_way()
    {
        using var g = Level("", Belt("belt", new(0, -2), 3, 1.5f));
        var chevrons = g.runtime.scene.Objects.Where(o => o.name == "Chevron").ToList();
        Assert.True(chevrons.Count >= 4);
        g.Play(1);
        var first = chevrons.Select(c => c.transform.localPosition.X).ToList();
        g.Play(6);
        // A tenth of a second at 1.5 units per second, give or take the one that wrapped round.
        int forward = chevrons.Select((c, i) => c.transform.localPosition.X - first[i]).Count(d => MathF.Abs(d - 0.15f) < 0.01f);
        Assert.True(forward >= chevrons.Count - 1, $"{forward} of {chevrons.Count} chevrons moved with the belt");
        // The belt is 3 long, so its own x axis runs from -1.5 to 1.5, and a chevron must wrap
        // round before it leaves that range.
        Assert.All(chevrons, c => Assert.InRange(c.transform.localPosition.X, -1.5f, 1.5f));
    }

    [Fact]
    public void A_stroke_drawn_across_a_zone_ends_at_its_edge_and_a_new_one_begins_beyond_it()
    {
        using var g = Level("", Zone("zone", new(0, 0), new(1, 1)));
        // 41 points over 4 units lie 0.1 apart and are played one per frame. The 11 from -0.5 to
        // 0.5 fall on the zone.
        var drawn = Line(new(-2, 0), new(2, 0), 41);
        g.Play(60, Script(Stroke(1, drawn)));
        var strokes = g.Strokes();
        Assert.Equal(2, strokes.Count);
        Assert.Equal(2, g.level.numOfStrokes);
        // Every point of ink stays out of the zone, grown by half the stroke's width.
        foreach (var s in strokes)
            Assert.All(s.GetComponent<PolygonCollider2D>()!.points, p => Assert.True(MathF.Abs(p.X) > 0.55f, $"a point at {p}"));
        // No ink is used over the zone: 41 frames held, 11 of them over it.
        Assert.Equal(100 - 0.35f * 30, g.level.pencilAmount.value, 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_stroke_begins_inside_a_zone_and_a_quick_finger_cannot_jump_across_a_thin_one(bool oneStroke)
    {
        // The zone covers x from -0.1 to 0.1. The finger starts in it, so ink begins at x = -1.
        // The step from -1.2 to 1.2 has both ends outside, so the zone is noticed just by testing
        // the path between them.
        using var g = Level(oneStroke ? "\"oneStroke\": true" : "", Zone("zone", new(0, 0), new(0.2f, 3)));
        // Starts inside, leaves it, then jumps the zone in one frame.
        g.Play(40, Script(Stroke(1, new(0, 1), new(0, 1), new(-1, 1), new(-1.2f, 1), new(1.2f, 1), new(1.4f, 1))));
        var strokes = g.Strokes();
        // With oneStroke the cut uses up the single stroke, so nothing is drawn beyond the zone.
        Assert.Equal(oneStroke ? 1 : 2, strokes.Count);
        var first = strokes[0].GetComponent<PolygonCollider2D>()!.points;
        // The first stroke's ink starts at -1, and the limit of -0.9 leaves room for half its
        // width. The second starts at 1.2 and has the same room down to 1.1.
        Assert.All(first, p => Assert.True(p.X < -0.9f, $"a point at {p}"));
        if (!oneStroke) Assert.All(strokes[1].GetComponent<PolygonCollider2D>()!.points, p => Assert.True(p.X > 1.1f, $"a point at {p}"));
    }

    [Fact]
    public void A_zone_moved_by_a_mover_blocks_where_it_is_now()
    {
        using var g = Level("", Zone("zone", new(0, 0), new(1, 1)));
        var zone = g.Object("zone").GetComponent<NoInkZone>()!;
        Assert.True(zone.Blocks(new(-1, 0), new(1, 0), 0.06f));
        // The zone now spans y from 1.5 to 2.5, so the path along y = 0 misses it. No frame is
        // played in between: Blocks has to use the transform as it is at the call.
        g.Object("zone").transform.position = new Vector3(0, 2, 0);
        Assert.False(zone.Blocks(new(-1, 0), new(1, 0), 0.06f));
        // Both ends are the same, which tests a single point. It lies 0.03 below the zone's edge
        // at 1.5, within the margin of 0.06.
        Assert.True(zone.Blocks(new(0, 1.47f), new(0, 1.47f), 0.06f));
        g.Object("zone").transform.rotationZ = 45;
        // Turned by 45 degrees, the corner reaches 0.5 * √2, about 0.707, from the centre.
        // Unturned, the side with its margin would end at 0.56, short of 0.66.
        Assert.True(zone.Blocks(new(0.66f, 2), new(0.66f, 2), 0.06f), "turned, its corner reaches further");
    }
}
