/*
 * Paints the logo from back to front: the tile and its ruled lines, the drawn curve, two balls, a
 * heart with sparkles, then the pencil and the tile's border. Entry hands Draw to Striped and
 * wraps the finished pixels in a texture. Draw works from fixed coordinates and seeds and keeps
 * nothing between calls. The curve's formula ties the parts together: the balls' heights repeat it
 * and the pencil's tip is its end point, so they must change along with it.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Engine.Imaging;
using static Inkline.Game.Art.ArtKit;

namespace Inkline.Game.Art;

/// <summary>The game's logo picture: a notebook tile on which a pencil has just drawn the line that
/// brings the pink ball and the blue ball together under a heart.</summary>
static class LogoArt
{
    /// <summary>
    /// Most coordinates in Draw are written for 1024, so changing this alone resizes the canvas but
    /// not the picture.
    /// </summary>
    public const int Size = 1024;

    /// <summary>The logo's catalogue entry: made in eight strips at once.</summary>
    public static GameResources.Entry Entry(string path) => Striped(path, Size, Size, 8, Draw, rgba => new Texture2D(path, Size, Size, rgba));

    static void Draw(Painter p)
    {
        var tile = Shape.Rect(48, 48, 928, 928, 190);
        p.Shadow(tile, Palette.Shadow.A(1.4f), 40, 0, 22);
        p.Fill(tile, Paint.Linear(0, 48, 0, 976, Color.FromHex("#FFFBF2"), Palette.Paper));
        // The rules and the margin line span the whole canvas, so the clip trims them to the tile.
        // It must be popped before the pencil, whose far end overhangs the tile.
        p.PushClip(tile);
        for (int i = 0; i < 11; i++) p.Fill(Shape.Rect(0, 150 + i * 78, Size, 4), Palette.PaperRule);
        p.Fill(Shape.Rect(190, 0, 5, Size), Color.FromHex("#FF9AA8").A(0.8f));
        p.PopClip();

        // The drawn line: a hand-drawn valley the two balls roll into.
        var line = new List<Vector2>();
        for (int i = 0; i <= 64; i++)
        {
            float t = i / 64f;
            float x = 150 + 700 * t;
            // Larger y is lower: the curve goes from 700 through 830 at its middle to 660 at its
            // end.
            float y = 700 + 150 * MathF.Sin(t * MathF.PI) - 40 * t;
            line.Add(new(x, y));
        }
        var stroke = Shape.Polyline(line, 34, 26).Wobble(3, 60, 5);
        p.Shadow(stroke, Palette.Shadow, 18, 0, 12);
        p.Fill(stroke, Palette.Ink);
        p.Fill(Shape.Polyline(line, 8, 4).Translate(0, -8).Intersect(stroke), Palette.InkSoft.A(0.6f));

        foreach (var (x, y, light, mid, dark, seed) in new[]
        {
            (366f, 0f, Palette.PinkBallLight, Palette.PinkBall, Palette.PinkBallDark, 1),
            (630f, 0f, Palette.BlueBallLight, Palette.BlueBall, Palette.BlueBallDark, 2),
        })
        {
            // Each ball rests on the drawn line.
            float r = 128;
            float t = (x - 150) / 700f;
            // The curve's height at x, less about half the stroke's thickness (15) and the radius.
            // For x = 366, t is about 0.31, the curve is at about 811 and the centre lands near
            // 668.
            float cy = 700 + 150 * MathF.Sin(t * MathF.PI) - 40 * t - 15 - r + y;
            RoundBody(p, x, cy, r, light, mid, dark, seed, rim: 20);
            Face(p, x, cy, r, seed + 10);
            Shine(p, x, cy, r);
            Rim(p, x, cy, r, seed, 20);
        }

        var heart = Shape.Heart(498, 440, 150);
        p.Shadow(heart, Palette.Shadow, 24, 0, 12);
        p.Fill(heart, Paint.Linear(0, 180, 0, 350, Color.FromHex("#FF8FB1"), Color.FromHex("#F0386B")));
        InkOutline(p, heart, 18, 7);
        p.Fill(Shape.Ellipse(452, 322, 26, 14).Rotate(-35, 452, 322), Color.white.A(0.8f));
        foreach (var (x, y, r) in new[] { (280f, 330f, 30f), (720f, 300f, 24f), (780f, 420f, 16f), (230f, 450f, 14f) })
        {
            var sp = Sparkle(x, y, r);
            p.Fill(sp.Grow(5), Palette.Ink);
            p.Fill(sp, Palette.StarGold);
        }

        // The pencil finishing the line at the right.
        var tip = new Vector2(850, 660);
        float ang = -55;
        // The pencil is modelled with its point at the origin, so it has to be turned first and
        // moved second for the point to land on tip.
        Shape L(Shape s) => s.Rotate(ang, 0, 0).Translate(tip.X, tip.Y);
        var cone = L(Shape.Polygon([new(0, 0), new(62, -26), new(62, 26)]));
        var body = L(Shape.Rect(60, -26, 130, 52, 4));
        var rubber = L(Shape.Rect(190, -26, 40, 52, 16));
        p.Shadow(cone.Union(body).Union(rubber), Palette.Shadow, 16, 6, 12);
        p.Fill(body, Palette.StarGold);
        p.Fill(L(Shape.Rect(60, 8, 130, 18)), Palette.StarGoldDark);
        p.Fill(rubber, Color.FromHex("#FF8FA8"));
        p.Fill(L(Shape.Rect(182, -28, 18, 56)), Palette.Steel);
        p.Fill(cone, Color.FromHex("#F4C88E"));
        p.Fill(L(Shape.Polygon([new(0, 0), new(24, -9), new(24, 9)])), Palette.Ink);
        foreach (var s in new[] { cone, body, rubber }) InkOutline(p, s, 12, 9);

        InkOutline(p, tile, 14, 3, Palette.Ink.A(0.85f), 2);
    }
}
