/*
 * Checks the drawing geometry without a window. A line is baked to a mesh, BakedStroke reads its
 * points, widths and colours back, and StrokeMesher draws it again with fewer triangles through a
 * Tessellator that writes into a GeometryBuffer. The other tests measure what that buffer holds
 * after filling or clipping a shape, or compare texture bytes and mipmap chains with values worked
 * out by hand. The tests share the two stroke helpers at the top and no state.
 */
using System.Numerics;
using Inkline.Desktop;
using Inkline.Engine;
using Xunit.Abstractions;

namespace Inkline.Tests.Window;

public sealed class GeometryTests(ITestOutputHelper output)
{
    /// <summary>
    /// An end colour left out falls back to the start colour and then to black, so passing one
    /// colour gives an even stroke.
    /// </summary>
    static LineRenderer Line(IEnumerable<Vector3> points, float width = 0.12f, Color? start = null, Color? end = null)
    {
        var go = GameObject.CreateAsset("stroke", g => g.AddComponent<LineRenderer>());
        var line = go.GetComponent<LineRenderer>()!;
        line.startWidth = line.endWidth = width;
        line.startColor = start ?? Color.black;
        line.endColor = end ?? start ?? Color.black;
        line.SetPositions(points);
        return line;
    }

    /// <summary>
    /// Needs n of 2 or more, since the step divides by n - 1. The points run from x = -2.5 to 2.5
    /// along a slow wave with a small fast ripple on it, so simplifying has real curvature to keep.
    /// </summary>
    static List<Vector3> Wave(int n) =>
        [.. Enumerable.Range(0, n).Select(k => k / (float)(n - 1)).Select(t => new Vector3(-2.5f + 5f * t, 0.25f * MathF.Sin(t * 9) + 0.05f * MathF.Sin(t * 57), 0))];

    [Fact]
    public void A_baked_stroke_is_recognised_with_its_points_widths_and_colours()
    {
        var pts = Wave(300);
        var line = Line(pts, 0.12f, Color.red, Color.blue);
        var mesh = new Engine.Mesh();
        line.BakeMesh(mesh);
        var parsed = BakedStroke.TryParse(mesh);
        Assert.NotNull(parsed);
        Assert.Equal(300, parsed.points.Length);
        // Steps of 37 sample nine points, from 0 to 296, spread over the whole stroke.
        for (int i = 0; i < 300; i += 37)
        {
            Assert.True(Vector2.Distance(parsed.points[i], new Vector2(pts[i].X, pts[i].Y)) < 1e-4f);
            Assert.Equal(0.12f, parsed.widths[i], 3);
        }
        Assert.Equal(Color.red, parsed.colors[0]);
        Assert.Equal(Color.blue, parsed.colors[^1]);
    }

    [Fact]
    public void Repeated_points_and_single_points_still_parse()
    {
        // One mesh serves both bakes, so the second must replace what the first left, or the count
        // of 1 below would fail.
        var mesh = new Engine.Mesh();
        Line([new(0, 0, 0), new(0, 0, 0), new(1, 0, 0), new(1, 1, 0)]).BakeMesh(mesh);
        Assert.Equal(4, BakedStroke.TryParse(mesh)?.points.Length);
        Line([new(0, 0, 0)]).BakeMesh(mesh);
        Assert.Equal(1, BakedStroke.TryParse(mesh)?.points.Length);
    }

    [Fact]
    public void Other_meshes_are_not_taken_for_strokes()
    {
        var quad = new Engine.Mesh
        {
            vertices = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            colors = [Color.white, Color.white, Color.white, Color.white],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        Assert.Null(BakedStroke.TryParse(quad));
        var mesh = new Engine.Mesh();
        Line(Wave(20)).BakeMesh(mesh);
        // A shift of 0.3 is far more than the stroke's width of 0.12, so the vertex clearly leaves
        // its outline.
        mesh.vertices[5] += new Vector2(0.3f, 0); // a disc that is no longer round
        Assert.Null(BakedStroke.TryParse(mesh));
    }

    [Fact]
    public void A_dense_stroke_needs_few_triangles_once_simplified()
    {
        var pts = Wave(300);
        var mesh = new Engine.Mesh();
        Line(pts).BakeMesh(mesh);
        var parsed = BakedStroke.TryParse(mesh)!;
        var buffer = new GeometryBuffer();
        // The view is 10 units high over 960 pixels, which gives 96 pixels to a unit.
        float px = 1 / 96f; // one pixel at 540 × 960
        var tess = new Tessellator { buffer = buffer, fringe = px, tolerance = 0.25f * px };
        StrokeMesher.Build(tess, parsed.points, parsed.widths, [.. parsed.colors.Select(c => Rgba.From(c))]);
        output.WriteLine($"baked mesh: {mesh.triangles.Length / 3} triangles; redrawn stroke: {buffer.TriangleCount}");
        Assert.True(buffer.TriangleCount < mesh.triangles.Length / 3, "the redrawn stroke is lighter than the baked mesh");
        // Simplify returns the indexes of the points it keeps. At most 299 means it dropped at
        // least one of the 300, and at least 20 means the wave has not been flattened.
        var kept = StrokeMesher.Simplify([.. pts.Select(p => new Vector2(p.X, p.Y))], 0.15f * px);
        Assert.InRange(kept.Count, 20, 299);
    }

    [Fact]
    public void Simplify_keeps_corners_and_ends_and_drops_repeats_and_straight_runs()
    {
        // Index 1 repeats index 0, 2 and 3 lie on the straight run to the corner at 4, and 5 lies
        // on the run to the end at 6.
        Vector2[] pts = [new(0, 0), new(0, 0), new(1, 0), new(2, 0), new(3, 0), new(3, 1), new(3, 2)];
        var kept = StrokeMesher.Simplify(pts, 0.01f);
        Assert.Equal([0, 4, 6], kept);
    }

    [Fact]
    public void A_filled_disc_covers_its_area_with_a_soft_edge()
    {
        var buffer = new GeometryBuffer();
        var tess = new Tessellator { buffer = buffer };
        tess.Ellipse(new Vector2(30, 30), new Vector2(70, 70), Rgba.White);
        float inner = 0, fringe = 0;
        var v = buffer.Vertices;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            // Half the cross product of two sides, made positive so the winding does not matter.
            // The vertices are a plain list, three to a triangle.
            float area = MathF.Abs((v[i + 1].x - v[i].x) * (v[i + 2].y - v[i].y) - (v[i + 2].x - v[i].x) * (v[i + 1].y - v[i].y)) / 2;
            // One corner that is not fully opaque puts the whole triangle in the soft edge.
            bool solid = v[i].color.a == 255 && v[i + 1].color.a == 255 && v[i + 2].color.a == 255;
            if (solid) inner += area; else fringe += area;
        }
        // Solid to half a pixel inside the edge, fading over the pixel across it.
        Assert.InRange(inner, MathF.PI * 19.5f * 19.5f * 0.98f, MathF.PI * 19.5f * 19.5f * 1.005f);
        // A band one pixel wide round radius 20 runs from 19.5 to 20.5, and its area is π × (20.5²
        // - 19.5²) = 2π × 20, about 126.
        Assert.InRange(fringe, 2 * MathF.PI * 20 * 0.97f, 2 * MathF.PI * 20 * 1.03f);
    }

    [Fact]
    public void Clipping_keeps_the_left_part_of_triangles()
    {
        var buffer = new GeometryBuffer();
        var tess = new Tessellator { buffer = buffer };
        tess.RoundedRect(new Vector2(0, 0), new Vector2(100, 20), 0, Rgba.White);
        // The rectangle has no corner at x = 25, so a largest x of exactly 25 can only come from
        // cutting triangles at the line; dropping whole ones would give another value.
        buffer.ClipRight(0, 25);
        float maxX = 0;
        foreach (var v in buffer.Vertices) maxX = MathF.Max(maxX, v.x);
        Assert.Equal(25, maxX, 3);
    }

    [Fact]
    public void Transparent_texels_take_their_neighbours_colour()
    {
        // One opaque red texel, then two that are fully transparent. The last is two texels from
        // the red one, so the colour has to spread beyond direct neighbours while alpha stays 0.
        byte[] px = [255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0];
        var bled = TextureCache.BleedEdges(px, 3, 1);
        Assert.Equal([255, 0, 0, 255, 255, 0, 0, 0, 255, 0, 0, 0], bled);
    }

    [Theory]
    [InlineData(256, 384, 9)]
    [InlineData(1, 1, 1)]
    [InlineData(2048, 1024, 12)]
    [InlineData(5, 3, 3)]
    public void A_mipmap_chain_reaches_one_texel_as_GL_counts_its_levels(int w, int h, int levels)
    {
        // The longer side decides the count: 384 halves to 1 in eight steps, which with the full
        // size makes nine levels.
        Assert.Equal(levels, MipChain.Levels(w, h));
        Assert.Equal(MipSizes(w, h, 4), MipChain.Make(new byte[w * h * 4], w, h, 4).Length);
    }

    /// <summary>
    /// Adds up the levels independently of Make. Sides halve rounding down and stop at 1: 5 × 3
    /// with four channels gives 60 + 8 + 4 = 72 bytes.
    /// </summary>
    static int MipSizes(int w, int h, int channels)
    {
        int total = 0, levels = MipChain.Levels(w, h);
        for (int i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * channels;
        return total;
    }

    [Fact]
    public void Each_mipmap_level_averages_two_by_two_texels_of_the_one_before()
    {
        // 4 × 2, two channels: level 1 is 2 × 1, level 2 is 1 × 1.
        byte[] px =
        [
            0, 255, 100, 255, 40, 0, 40, 0,
            200, 255, 100, 255, 40, 0, 40, 0,
        ];
        // The chain holds the levels end to end, full size first: 16 bytes, then 4, then 2.
        var chain = MipChain.Make(px, 4, 2, 2);
        Assert.Equal(px, chain[..16]);
        // The left block's first channel is (0 + 100 + 200 + 100) / 4 = 100. Channels are averaged
        // separately.
        Assert.Equal([100, 255, 40, 0], chain[16..20]);
        // (100 + 40) / 2 = 70, and (255 + 0) / 2 = 127.5 rounds up to 128.
        Assert.Equal([70, 128], chain[20..]);
        // An odd side drops its last texel; a side of 1 averages along the other only.
        Assert.Equal([10, 30, 90, 20], MipChain.Make([10, 30, 90], 3, 1, 1));
    }
}
