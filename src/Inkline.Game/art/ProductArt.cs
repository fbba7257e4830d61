/*
 * Paints the shop's merchandise pictures in code, with no image files loaded here. Each public
 * method creates its own painter, builds the silhouette from shapes, and layers shadow, fills,
 * details and ink lines before it stamps the shared print and converts the canvas to a sprite.
 * Later strokes cover earlier ones, so the order of calls decides what is visible. The shared
 * state is a handful of fixed cloth colours, and literal seeds go to the hatching, outline and
 * ball helpers.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Engine.Imaging;
using static Inkline.Game.Art.ArtKit;

namespace Inkline.Game.Art;

/// <summary>The shop screen's four products, white things printed with the two balls, 384 px square.</summary>
static class ProductArt
{
    /// <summary>
    /// Canvas side in pixels; at the 256 pixels per unit passed to ToSprite a product is 1.5 units
    /// wide. Most coordinates below are literals for this size, so changing R alone crops or pads
    /// the drawings and does not scale them.
    /// </summary>
    const int R = 384;
    static Color Hx(string h) => Color.FromHex(h);
    static readonly Color Cloth = Hx("#FFFFFF");
    static readonly Color ClothShade = Hx("#E4DEEE");
    static readonly Color ClothDark = Hx("#C9C1D9");

    /// <summary>
    /// The gradient is vertical because both ends share x = 0. Callers pass canvas heights just
    /// outside the garment: the shirt uses 60 to 330 for an outline that runs from 62 to 328 once
    /// grown by 8.
    /// </summary>
    static Paint ClothPaint(float top, float bottom) => Paint.Linear(0, top, 0, bottom, Cloth, ClothShade);

    /// <summary>The print: the pink and the blue ball side by side under a small heart.</summary>
    static void Print(Painter p, float cx, float cy, float r, int seed)
    {
        // Centres lie 1.05 r either side of cx, which leaves a gap of 0.1 r: with r = 24 the balls
        // stand 2.4 px apart. The calls use seven consecutive seeds, so the shirt's 404 takes 404
        // to 410.
        RoundBody(p, cx - r * 1.05f, cy, r, Palette.PinkBallLight, Palette.PinkBall, Palette.PinkBallDark, seed, hatch: false, rim: 3.5f);
        Rim(p, cx - r * 1.05f, cy, r, seed + 5, 3.5f);
        Face(p, cx - r * 1.05f, cy, r, seed + 1);
        RoundBody(p, cx + r * 1.05f, cy, r, Palette.BlueBallLight, Palette.BlueBall, Palette.BlueBallDark, seed + 2, hatch: false, rim: 3.5f);
        Rim(p, cx + r * 1.05f, cy, r, seed + 6, 3.5f);
        Face(p, cx + r * 1.05f, cy, r, seed + 3);
        var heart = Shape.Heart(cx, cy - r * 0.9f, r * 0.75f);
        p.Fill(heart, Palette.Danger);
        InkOutline(p, heart, 3, seed + 4);
    }

    public static Sprite Shirt(string name)
    {
        var p = new Painter(R, R);
        // Points mirror about x = 192 (134 + 250 = 384), the x where the star and print are
        // centred, so move them in pairs.
        var shirt = Shape.Polygon([new(134, 70), new(160, 84), new(224, 84), new(250, 70), new(322, 110), new(296, 172), new(266, 158), new(266, 320), new(118, 320), new(118, 158), new(88, 172), new(62, 110)]).Grow(8);
        p.Shadow(shirt, Palette.Shadow, 16, 0, 10);
        p.Fill(shirt, ClothPaint(60, 330));
        Hatch(p, shirt.Intersect(Shape.Rect(0, 270, R, 80)), 401, 12, 2.4f, 45, Palette.Ink.A(0.10f));
        // Intersecting with the shirt drops the part of the neck ellipse above the collar edge.
        // The outline comes after it and covers the seam.
        p.Fill(Shape.Ellipse(192, 84, 34, 16).Intersect(shirt), ClothDark);
        InkOutline(p, shirt, 7, 402);
        // A star badge on the chest, the balls below it.
        var star = RoundStar(192, 160, 34, 16, 4);
        p.Fill(star, Paint.Linear(0, 126, 0, 194, Palette.CoinShine, Palette.StarGold));
        InkOutline(p, star, 4, 403);
        Print(p, 192, 236, 24, 404);
        return p.ToSprite(name, 256);
    }

    public static Sprite Cap(string name)
    {
        var p = new Painter(R, R);
        // The rectangle cuts the ellipse at y = 226, giving the crown a flat lower edge 12 px
        // below its widest point.
        var crown = Shape.Ellipse(192, 214, 120, 118).Intersect(Shape.Rect(0, 0, R, 226));
        var brim = Shape.Ellipse(212, 236, 150, 34).Subtract(Shape.Ellipse(190, 214, 112, 22));
        var whole = crown.Union(brim);
        p.Shadow(whole, Palette.Shadow, 16, 0, 12);
        // The brim goes first so that the crown, painted later, overlaps its inner edge.
        p.Fill(brim, Paint.Linear(0, 204, 0, 270, ClothShade, ClothDark));
        InkOutline(p, brim, 6, 411);
        p.Fill(crown, Paint.Radial(160, 140, 170, Cloth, ClothShade));
        foreach (float x in new[] { 136f, 248f })
            p.Fill(Shape.Line(192, 100, x, 224, 3).Intersect(crown), Palette.Ink.A(0.18f));
        InkOutline(p, crown, 7, 412);
        var button = Shape.Circle(192, 98, 11);
        p.Fill(button, Palette.PinkBall);
        InkOutline(p, button, 4, 413);
        Print(p, 192, 176, 22, 414);
        return p.ToSprite(name, 256);
    }

    public static Sprite Hoodie(string name)
    {
        var p = new Painter(R, R);
        var body = Shape.Polygon([new(140, 82), new(244, 82), new(310, 118), new(344, 300), new(300, 312), new(272, 190), new(272, 330), new(112, 330), new(112, 190), new(84, 312), new(40, 300), new(74, 118)]).Grow(6);
        var hood = Shape.Ellipse(192, 92, 70, 52);
        var whole = body.Union(hood);
        p.Shadow(whole, Palette.Shadow, 16, 0, 10);
        // The hood lies under the body, which hides its lower part; the opening is painted after
        // the body so that it stays visible across the neckline.
        p.Fill(hood, ClothDark);
        InkOutline(p, hood, 6, 421);
        p.Fill(body, ClothPaint(80, 340));
        var opening = Shape.Ellipse(192, 98, 44, 30);
        p.Fill(opening, Palette.InkSoft);
        InkOutline(p, opening, 5, 422);
        foreach (float x in new[] { 176f, 208f })
        {
            p.Fill(Shape.Line(x, 126, x - 2, 176, 4), Palette.Ink);
            p.Fill(Shape.Circle(x - 2, 180, 6), Palette.PinkBall);
        }
        var pocket = Shape.Polygon([new(140, 262), new(244, 262), new(262, 318), new(122, 318)]);
        p.Fill(pocket, ClothShade);
        InkOutline(p, pocket, 5, 423);
        InkOutline(p, body, 7, 424);
        // The balls span y 202 to 242, between the cord ends at 186 and the pocket's top at 262.
        Print(p, 192, 222, 20, 425);
        return p.ToSprite(name, 256);
    }

    public static Sprite Mug(string name)
    {
        var p = new Painter(R, R);
        // The handle's left side reaches x = 228, inside the body that ends at 276, so painting
        // the body later hides the join.
        var handle = Shape.Ellipse(286, 214, 58, 62).Subtract(Shape.Ellipse(286, 214, 32, 38));
        var body = Shape.Rect(86, 118, 190, 210, 26);
        var whole = body.Union(handle);
        p.Shadow(whole, Palette.Shadow, 16, 0, 12);
        p.Fill(handle, Paint.Linear(0, 150, 0, 280, Cloth, ClothDark));
        InkOutline(p, handle, 6, 431);
        p.Fill(body, Paint.Linear(86, 0, 276, 0, ClothShade, Cloth));
        Hatch(p, body.Intersect(Shape.Rect(0, 290, R, 60)), 432, 12, 2.4f, 45, Palette.Ink.A(0.10f));
        // Centred on x = 181, the middle of the body (86 + 190 / 2), not of the canvas; the print
        // uses the same x.
        var rim = Shape.Ellipse(181, 122, 95, 18);
        p.Fill(rim, ClothDark);
        p.Fill(Shape.Ellipse(181, 124, 82, 11), Hx("#8A5A3C"));
        InkOutline(p, body, 7, 433);
        InkOutline(p, rim, 5, 434);
        // Steam.
        foreach (var (x, seed) in new[] { (150f, 435), (200f, 436) })
        {
            var wisp = new List<Vector2>();
            // Thirteen points rise from y = 96 to 36 while x swings 10 px through one full sine
            // wave; at i = 3 the point is (x + 10, 81).
            for (int i = 0; i <= 12; i++) wisp.Add(new(x + 10 * MathF.Sin(i / 12f * MathF.PI * 2), 96 - i * 5));
            InkLine(p, wisp, 5, seed, Palette.InkSoft.A(0.6f));
        }
        Print(p, 181, 234, 26, 437);
        return p.ToSprite(name, 256);
    }
}
