/*
 * Tests that a finished stroke's collider fills what was drawn: the line's width plus the area
 * enclosed when its path is closed. The geometric tests build colliders on objects outside any
 * level and compare their convex pieces and discs with independent measures, distance to the line
 * and winding number. The level tests draw strokes by script and let balls fall on them, with
 * gravity switched on only after the stroke has settled. Shapes supplies the sample paths, and
 * Half is the line's half width throughout; Build takes the full width and WidthPieces the half.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Game;
using static Inkline.Tests.LevelFixture;

namespace Inkline.Tests;

public class StrokeColliderTests
{
    const float Half = 0.06f;
    /// <summary>How far the solid shape may stand out of the drawn one: the thinning and a mitre tip.</summary>
    const float Slack = StrokeCollider.OutlineTolerance + 0.003f;

    /// <summary>Points at least 0.1 apart, as the drawing step keeps them.</summary>
    static Vector2[] Walk(int n, Func<float, Vector2> f)
    {
        // The first point is entered twice and both count toward n, so these paths begin with a
        // segment of zero length that the helpers must cope with.
        var pts = new List<Vector2> { f(0), f(0) };
        // The cap stops a curve that never gets 0.1 away from its last kept point; the path then
        // has fewer than n points.
        for (int i = 1; pts.Count < n && i < 1_000_000; i++)
        {
            var p = f(i * 1e-4f);
            if (Vector2.Distance(p, pts[^1]) > 0.1f) pts.Add(p);
        }
        return [.. pts];
    }

    /// <summary>
    /// A property, not a field: a static field initialiser placed here would run before the one of
    /// Shapes and find it null.
    /// </summary>
    public static TheoryData<string> ShapeNames => [.. Shapes.Keys];

    /// <summary>
    /// The cases include degenerate ones. The tap is one point given twice, and "to and fro"
    /// retraces a single straight line because both coordinates follow the same sine, so neither
    /// encloses any area. The zigzag has uneven spacing and sharp turns, and the loops cross
    /// themselves.
    /// </summary>
    static readonly Dictionary<string, Vector2[]> Shapes = new()
    {
        ["tap"] = [new(0.5f, 0.5f), new(0.5f, 0.5f)],
        ["straight"] = Walk(30, t => new Vector2(-1.5f + t, 0.3f * t)),
        ["to and fro"] = Walk(60, t => new Vector2(1.4f * MathF.Sin(t * 2), 0.1f * MathF.Sin(t * 2))),
        ["zigzag"] = [new(-2, 0), new(-2, 0), new(-1.5f, 1), new(-1, 0), new(-0.5f, 1.2f), new(0, 0.1f), new(0.3f, 1.1f), new(0.35f, 0.2f), new(1.2f, 0.25f), new(0.5f, 0.4f)],
        ["U"] = Walk(50, t => 1.4f * new Vector2(MathF.Cos(MathF.PI + t), MathF.Sin(MathF.PI + t))),
        ["loops"] = Walk(120, t => new Vector2(-2 + t * 0.6f + 0.5f * MathF.Cos(t * 3), 0.5f * MathF.Sin(t * 3))),
        ["spiral"] = Walk(150, t => 0.12f * (1 + t * 2) * new Vector2(MathF.Cos(1 + t * 2), MathF.Sin(1 + t * 2))),
        ["scribble"] = Walk(200, t => new Vector2(1.6f * MathF.Sin(t * 1.3f) + 0.5f * MathF.Sin(t * 5.1f), 1.4f * MathF.Cos(t * 1.7f) + 0.4f * MathF.Sin(t * 4.3f))),
    };

    /// <summary>
    /// Cuts the closed path only. The pieces that give the line its width are not included, so
    /// callers add those from WidthPieces.
    /// </summary>
    static List<Vector2[]> Polygons(PolygonCollider2D c) => [.. PolygonDecomposer.ConvexPieces(c.points, c.simplifyTolerance)];

    /// <summary>
    /// Holds for counter-clockwise polygons only: p must lie left of every edge or on it. For the
    /// edge (0, 0) to (1, 0) and p = (0.5, -0.1) the cross product is -0.1, so p is outside.
    /// </summary>
    static bool InConvex(Vector2[] poly, Vector2 p)
    {
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < -1e-6f) return false;
        }
        return true;
    }

    static float DistanceToPolyline(Vector2[] pts, Vector2 p)
    {
        float best = Vector2.Distance(pts[0], p);
        for (int i = 1; i < pts.Length; i++)
        {
            var ab = pts[i] - pts[i - 1];
            float len = ab.LengthSquared();
            // A doubled point gives a segment of no length, where the division would fail, so its
            // start is used. Clamping keeps the nearest point on the segment: for (0, 0) to (1, 0)
            // and p = (2, 1), t is cut from 2 to 1.
            float t = len < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - pts[i - 1], ab) / len, 0, 1);
            best = MathF.Min(best, Vector2.Distance(pts[i - 1] + t * ab, p));
        }
        return best;
    }

    /// <summary>Winding number of the closed path around p: what the closed polygon fills is where it is not 0.</summary>
    static int Winding(Vector2[] path, Vector2 p)
    {
        int w = 0;
        for (int i = 0; i < path.Length; i++)
        {
            var a = path[i];
            var b = path[(i + 1) % path.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (p.X - a.X) * (b.Y - a.Y);
            // Each edge includes its lower end and not its upper one, so a corner level with p is
            // not counted twice and level edges count for nothing. In the counter-clockwise unit
            // square, p = (0.5, 0.5) counts only the right edge, going up, which gives 1.
            if (a.Y <= p.Y && b.Y > p.Y && cross > 0) w++;
            else if (a.Y > p.Y && b.Y <= p.Y && cross < 0) w--;
        }
        return w;
    }

    /// <summary>
    /// The R format writes floats so that they read back unchanged, so equal texts mean equal
    /// coordinates, and comparing the lists checks the order too.
    /// </summary>
    static List<string> PiecesOf(PolygonCollider2D c) =>
        [.. c.Pieces().Select(p => p.polygon is { } poly ? string.Join(" ", poly.Select(v => $"{v.X:R},{v.Y:R}")) : $"disc {p.center.X:R},{p.center.Y:R} {p.radius:R}")];

    [Fact]
    public void Pieces_cut_on_the_worker_are_those_cut_at_once_and_a_later_path_replaces_them()
    {
        var pts = Shapes["scribble"];
        // This collider is put together step by step on the calling thread, to give the result
        // that Build must match. The tolerance of Half / 2 is part of that match.
        var atOnce = GameObject.CreateAsset("at once", _ => { }).AddComponent<PolygonCollider2D>();
        atOnce.simplifyTolerance = Half / 2;
        atOnce.SetPath(0, pts);
        var (convex, discs) = StrokeCollider.WidthPieces(pts, Half);
        atOnce.SetExtraPieces(convex, discs);
        var worker = GameObject.CreateAsset("worker", _ => { }).AddComponent<PolygonCollider2D>();
        StrokeCollider.Build(worker, pts, 2 * Half);
        Assert.Equal(PiecesOf(atOnce), PiecesOf(worker));

        // Paths set while the worker may still be cutting the old ones: the body gets the new ones only.
        var late = GameObject.CreateAsset("late", _ => { }).AddComponent<PolygonCollider2D>();
        StrokeCollider.Build(late, pts, 2 * Half);
        Vector2[] square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        late.SetPath(0, square);
        // Empty lists, so that no width pieces of the scribble may remain beside the square.
        late.SetExtraPieces([], []);
        // The square is already convex, so it must come back as one uncut piece with its corners
        // in the same order.
        Assert.Equal([string.Join(" ", square.Select(v => $"{v.X:R},{v.Y:R}"))], PiecesOf(late));
    }

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void A_finished_stroke_is_solid_exactly_where_it_is_drawn(string shape)
    {
        var pts = Shapes[shape];
        var collider = GameObject.CreateAsset("stroke", _ => { }).AddComponent<PolygonCollider2D>();
        StrokeCollider.Build(collider, pts, 2 * Half);
        var (convex, discs) = StrokeCollider.WidthPieces(pts, Half);
        var polygons = Polygons(collider).Concat(convex).ToList();
        // The collider's own count must equal the pieces gathered here, or the checks below would
        // judge a different shape from the one it holds.
        Assert.Equal(polygons.Count + discs.Count, collider.pieceCount);
        Assert.All(polygons, p =>
        {
            Assert.InRange(p.Length, 3, PolygonDecomposer.MaxVertices);
            // A positive area means counter-clockwise, which InConvex relies on as well.
            Assert.True(PolygonDecomposer.IsConvex(p) && PolygonDecomposer.SignedArea(p) > 0, $"{shape}: a piece the physics would refuse");
        });
        bool Solid(Vector2 p) => polygons.Any(poly => InConvex(poly, p)) || discs.Any(d => Vector2.Distance(d.center, p) <= d.radius + 1e-5f);

        // Everywhere under the drawn line, along each segment and round each point, is solid...
        var inside = Half - Slack;
        for (int i = 0; i < pts.Length; i++)
        {
            for (int k = 0; k < 16; k++)
            {
                var round = pts[i] + inside * new Vector2(MathF.Cos(k * MathF.Tau / 16), MathF.Sin(k * MathF.Tau / 16));
                Assert.True(Solid(round), $"{shape}: a gap at {round} round point {i}");
            }
            // The first point ends no segment, and a doubled point has no direction: normalizing a
            // zero vector gives NaN.
            if (i == 0 || pts[i] == pts[i - 1]) continue;
            var d = Vector2.Normalize(pts[i] - pts[i - 1]);
            var n = new Vector2(-d.Y, d.X);
            // Steps of 0.125 are exact in floating point, so t reaches 1 and the segment's end is
            // tested as well.
            for (float t = 0; t <= 1; t += 0.125f)
                foreach (float s in new[] { -inside, 0, inside })
                {
                    var p = Vector2.Lerp(pts[i - 1], pts[i], t) + s * n;
                    Assert.True(Solid(p), $"{shape}: a gap at {p} on segment {i}");
                }
        }

        // ...so is all that the closed polygon encloses, and nothing else is.
        var lo = pts.Aggregate(Vector2.Min) - new Vector2(0.3f);
        // The margin of 0.3 leaves room for samples outside the shape; without it the box round a
        // tap would have no size.
        var hi = pts.Aggregate(Vector2.Max) + new Vector2(0.3f);
        // A fixed seed repeats the same samples on each run, so a failure can be reproduced.
        var rnd = new Random(1);
        for (int k = 0; k < 4000; k++)
        {
            var p = lo + (hi - lo) * new Vector2((float)rnd.NextDouble(), (float)rnd.NextDouble());
            // Points whose distance lies between Half - Slack and Half + Slack are left unjudged
            // outside the closed polygon, since thinning the outline may move its edge that far.
            // Enclosed points nearer to the line than that are covered by the loops above.
            float away = DistanceToPolyline(pts, p);
            if (Winding(pts, p) != 0 && away > inside) Assert.True(Solid(p), $"{shape}: not solid at {p}, inside the closed polygon");
            else if (Winding(pts, p) == 0 && away > Half + Slack) Assert.False(Solid(p), $"{shape}: solid at {p}, away from the drawn line");
        }
    }

    static LevelFixture Level(params string[] objects) =>
        new LevelFixture(new Dictionary<string, string> { ["GameScene3"] = Scene(3, "", objects) }).Start("GameScene3");

    [Fact]
    public void A_straight_stroke_across_a_gap_holds_a_ball()
    {
        // Two ledges with a gap; the ball is dropped onto the stroke once it lies across them.
        using var g = Level(Place("pink", new(0, 3.5f), "\"gravityScale\": 0"), Place("blue", new(2.2f, -4.2f), "\"gravityScale\": 0"),
            Wall("ledgeL", new(-1.6f, -1), new(1.2f, 0.3f)), Wall("ledgeR", new(1.6f, -1), new(1.2f, 0.3f)));
        g.Play(120, Script(Stroke(5, Line(new(-1.6f, -0.6f), new(1.6f, -0.6f), 30))));
        // Gravity comes on only now, so the ball cannot reach the stroke before it has settled on
        // the ledges.
        g.level.pinkBallPrefab.GetComponent<Rigidbody2D>()!.gravityScale = 1;
        g.Play(150);
        // The stroke's points keep the coordinates they were drawn with, so its object's position
        // tells how far it has moved since. Drawn at -0.6, its centre line is now at position.Y -
        // 0.6.
        var line = g.Strokes()[0];
        var ball = g.level.pinkBallPrefab.transform.position;
        // The stroke rests on the ledges (top at -0.85) and the ball on the stroke.
        Assert.Equal(-0.85f + Half, line.transform.position.Y - 0.6f, 0.03f);
        // From the ledge top up: the stroke's full width of 0.12 and the ball's radius of 0.3 give
        // -0.43.
        Assert.Equal(-0.85f + 2 * Half + 0.3f, ball.Y, 0.04f);
    }

    [Fact]
    public void A_U_stroke_is_solid_across_its_opening_and_a_ball_rests_on_it()
    {
        using var g = Level(Place("pink", new(0, 2.5f), "\"gravityScale\": 0"), Place("blue", new(2.2f, -4.2f), "\"gravityScale\": 0"),
            Wall("floor", new(0, -4), new(5, 0.3f)));
        // A half circle of radius 1 from the left rim to the right, points 0.101 apart.
        var u = Enumerable.Range(0, 32).Select(i => new Vector2(MathF.Cos(MathF.PI + i * MathF.PI / 31), -2.4f + MathF.Sin(MathF.PI + i * MathF.PI / 31))).ToArray();
        g.Play(100, Script(Stroke(5, u)));
        g.level.pinkBallPrefab.GetComponent<Rigidbody2D>()!.gravityScale = 1;
        g.Play(150);
        var line = g.Strokes()[0];
        var ball = g.level.pinkBallPrefab.transform.position;
        // The bowl sits on the floor (top at -3.85); the ball lies on the straight line joining its rims.
        var rim = line.transform.TransformPoint(new Vector3(u[^1], 0)).Y;
        Assert.True(line.transform.position.Y < 0, "the stroke fell onto the floor");
        // The bowl drops about 0.39 onto the floor, so its rims end near -2.79 and the ball near
        // -2.49. In a hollow bowl the ball would sink to about -3.43, far beyond the tolerance.
        Assert.Equal(rim + 0.3f, ball.Y, 0.08f);
        Assert.InRange(ball.X, -1f, 1f);
    }

    [Fact]
    public void A_fast_ball_does_not_pass_through_a_drawn_stroke()
    {
        using var g = Level(Place("pink", new(0, 4), "\"gravityScale\": 0"), Place("blue", new(2.2f, -4.2f), "\"gravityScale\": 0"),
            Wall("floor", new(0, -4.4f), new(5, 0.3f)));
        g.Play(100, Script(Stroke(5, Line(new(-1.5f, -3.9f), new(1.5f, -3.9f), 25))));
        var line = g.Strokes()[0];
        // The centre line was drawn at -3.9 and has sunk by the object's displacement; half the
        // width above it is the top, about -4.13 once it lies on the floor.
        var lineTop = line.transform.position.Y - 3.9f + Half;
        var ball = g.level.pinkBallPrefab.GetComponent<Rigidbody2D>()!;
        ball.gravityScale = 1;
        // At 40 units a second the ball covers about 0.67 units a frame, over five times the
        // stroke's thickness of 0.12, so checking only its position at each frame could miss the
        // stroke.
        ball.velocity = new Vector2(0, -40);
        var lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            g.Play(1);
            // Tracked frame by frame, because a ball that dipped into the stroke and was pushed
            // back would look right at the end.
            lowest = MathF.Min(lowest, g.level.pinkBallPrefab.transform.position.Y);
        }
        // A ball resting on the stroke has its centre 0.3 above the top, so 0.2 allows it to sink
        // in by less than 0.1.
        Assert.True(lowest > lineTop + 0.2f, $"the ball reached {lowest}, the stroke's top is at {lineTop}");
    }
}
