/*
 * Draws a pen picture chosen by id and returns it as a sprite. Pen makes the Painter and calls one
 * drawing method per design; these model the pen lying along a straight axis and use L to place
 * shapes, and P to place single points, on the slanted picture. Body, Ferrule, Gloss and Across3
 * are shared parts that assume this axis. Painting runs from back to front, so the order of calls
 * in each method decides which part hides a joint. The id doubles as the seed for the outlines,
 * with small offsets to vary it between parts.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Engine.Imaging;
using static Inkline.Game.Art.ArtKit;

namespace Inkline.Game.Art;

/// <summary>
/// The nine pens and the default pencil. Each is drawn along its own axis (u from the tip, v across)
/// and laid diagonally in a 256 × 384 picture with the tip at the bottom-left corner. At 96 pixels per
/// unit and the level's local scale 0.3 the picture is 0.8 × 1.2 units and, with the centre pivot, its
/// tip lands 0.4 left of and 0.6 below the object: exactly under the finger, which the pencil follows
/// at (+0.4, +0.6).
/// </summary>
static class PenArt
{
    public const int W = 256, H = 384;
    public const float PixelsPerUnit = 96f;
    /// <summary>
    /// Static fields are initialised in textual order, and Axis, AngleDeg and Across each build on
    /// the ones before, so they must stay below Tip in this order.
    /// </summary>
    static readonly Vector2 Tip = new(5, 379);
    /// <summary>
    /// Points from the tip through the picture's centre. The direction is about (0.55, -0.84), so
    /// AngleDeg is about -56.7; the factor 2 drops out when normalised.
    /// </summary>
    static readonly Vector2 Axis = Vector2.Normalize(new Vector2(W / 2f - Tip.X, H / 2f - Tip.Y) * 2);
    static readonly float AngleDeg = MathF.Atan2(Axis.Y, Axis.X) * 180f / MathF.PI;
    /// <summary>
    /// Axis turned by a quarter, about (0.84, 0.55): positive v is the lower right side of the pen
    /// and negative v the upper left.
    /// </summary>
    static readonly Vector2 Across = new(-Axis.Y, Axis.X);

    /// <summary>Image point of axis coordinates (u along the pen from the tip, v across it).</summary>
    static Vector2 P(float u, float v) => Tip + Axis * u + Across * v;

    /// <summary>A shape drawn in axis coordinates, placed on the picture.</summary>
    static Shape L(Shape s) => s.Rotate(AngleDeg, 0, 0).Translate(Tip.X, Tip.Y);

    /// <summary>
    /// Takes the corners as a flat list of u, v pairs in axis coordinates; the caller still has to
    /// pass the result through L. An odd number of values throws when the last pair is read.
    /// </summary>
    static Shape Poly(params float[] uv)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < uv.Length; i += 2) pts.Add(new(uv[i], uv[i + 1]));
        return Shape.Polygon(pts);
    }

    /// <summary>A paint that shades across the pen: light on one side, dark on the other.</summary>
    static Paint Across3(float u, float half, Color light, Color mid, Color dark)
    {
        // Paints use picture coordinates and are not turned by L, so both ends go through P. The
        // light colour falls at -half, the upper left side. Since the shade changes only across
        // the pen, u merely says where the gradient line is anchored. With half = 25 the middle
        // colour sits at v = -2.5.
        var a = P(u, -half);
        var b = P(u, half);
        return Paint.Linear(a.X, a.Y, b.X, b.Y, new Gradient(new(0, light), new(0.45f, mid), new(1, dark)));
    }

    static Color Hx(string h) => Color.FromHex(h);

    /// <summary>
    /// Ids 2 to 9 have their own design; 1 and any other number fall through to the yellow pencil,
    /// so an unknown id still gives a usable sprite.
    /// </summary>
    public static Sprite Pen(int id, string name)
    {
        var p = new Painter(W, H);
        switch (id)
        {
            case 2: Pencil(p, Hx("#9ED3FF"), Hx("#4EA3F5"), Hx("#2A6FC0"), Hx("#2A6FC0"), Hx("#FF8FA8"), id); break;
            case 3: Crayon(p, id); break;
            case 4: FountainPen(p, id); break;
            case 5: Quill(p, id); break;
            case 6: Brush(p, id); break;
            case 7: Marker(p, id); break;
            case 8: CandyPencil(p, id); break;
            case 9: MagicPencil(p, id); break;
            default: Pencil(p, Hx("#FFE48A"), Hx("#FFC93C"), Hx("#E39A12"), Palette.Graphite, Hx("#FF8FA8"), id); break;
        }
        return p.ToSprite(name, PixelsPerUnit);
    }

    /// <summary>
    /// Half the thickness of a standard barrel. Some details, such as the pencil's scallops and the
    /// crayon's zigzags, use spacings worked out for 25 and do not follow a change here.
    /// </summary>
    const float Half = 25;

    /// <summary>
    /// Fills and outlines a barrel from u0 to u1, centred on the axis. Decorations on the barrel
    /// must be drawn after this call or the fill hides them.
    /// </summary>
    static void Body(Painter p, float u0, float u1, Paint paint, int seed, float half = Half, float round = 3)
    {
        var body = L(Shape.Rect(u0, -half, u1 - u0, half * 2, round));
        p.Fill(body, paint);
        InkOutline(p, body, 5, seed);
    }

    static void Pencil(Painter p, Color light, Color mid, Color dark, Color lead, Color eraser, int seed)
    {
        // The offset is applied after L, so it is in picture pixels and the shadow falls down and
        // to the right whatever the pen's angle.
        p.Shadow(L(Shape.Rect(20, -Half, 380, Half * 2, 10)).Translate(4, 8), Palette.Shadow, 12);
        // Wood cone with a scalloped edge, the lead at its point.
        var cone = L(Poly(2, -2, 92, -Half, 92, Half, 2, 2));
        p.Fill(cone, Across3(50, 20, Hx("#FFE7C2"), Hx("#F4C88E"), Hx("#D9A062")));
        // At u = 30 the cone is about 9.2 wide on each side of the axis, so the lead's 8.5 stays
        // just inside it. The cone's outline comes after both and frames them together.
        var lead1 = L(Poly(0, 0, 30, -8.5f, 30, 8.5f));
        p.Fill(lead1, lead);
        InkOutline(p, cone, 5, seed);
        // Body with three facets.
        Body(p, 90, 330, Across3(200, Half, light, mid, dark), seed);
        p.Fill(L(Shape.Rect(90, -Half + 15, 240, 3)), dark.A(0.45f));
        p.Fill(L(Shape.Rect(90, Half - 17, 240, 3)), dark.A(0.45f));
        for (int i = 0; i < 3; i++)
        {
            // Three bumps of 16.6, a third of the 50 px barrel, centred at v = -16.7, -0.1 and
            // 16.5. The intersection keeps only the half towards the tip, and drawing them after
            // the body lets them cover its straight inked edge.
            var scallop = L(Shape.Circle(92, -Half + 8.3f + i * 16.6f, 8.6f)).Intersect(L(Shape.Rect(82, -Half, 10, Half * 2)));
            p.Fill(scallop, mid);
        }
        // Ferrule and eraser.
        Ferrule(p, 328, 362, seed);
        var rubber = L(Shape.Rect(360, -Half + 1, 36, Half * 2 - 2, 14));
        p.Fill(rubber, Across3(378, Half, Hx("#FFC2CF"), eraser, Hx("#E0607E")));
        InkOutline(p, rubber, 5, seed + 1);
        Gloss(p, 100, 320);
    }

    static void Ferrule(Painter p, float u0, float u1, int seed)
    {
        var f = L(Shape.Rect(u0, -Half - 2, u1 - u0, Half * 2 + 4, 3));
        p.Fill(f, Across3((u0 + u1) / 2, Half, Hx("#F4F6FA"), Hx("#C3C9D6"), Hx("#8A92A6")));
        // Crimp lines stop short of the far edge: 328 to 362 gives lines at 336, 345 and 354,
        // while the shorter 338 to 356 gets only the one at 346.
        for (float u = u0 + 8; u < u1 - 4; u += 9) p.Fill(L(Shape.Line(u, -Half + 1, u, Half - 1, 2.5f)), Palette.Ink.A(0.35f));
        InkOutline(p, f, 5, seed + 2);
    }

    /// <summary>
    /// The streak lies at v = -18, on the side that Across3 makes light, and has to come after the
    /// fills it shines on.
    /// </summary>
    static void Gloss(Painter p, float u0, float u1) =>
        p.Fill(L(Shape.Line(u0, -Half + 7, u1, -Half + 7, 4)), Color.white.A(0.55f));

    static void Crayon(Painter p, int seed)
    {
        Color wax = Hx("#F2504E"), waxDark = Hx("#B8282F"), waxLight = Hx("#FF8C7E");
        p.Shadow(L(Shape.Rect(20, -Half, 370, Half * 2, 10)).Translate(4, 8), Palette.Shadow, 12);
        var tip = L(Poly(4, -10, 70, -Half + 2, 70, Half - 2, 4, 10).Grow(4));
        p.Fill(tip, Across3(40, 20, waxLight, wax, waxDark));
        InkOutline(p, tip, 5, seed);
        Body(p, 66, 390, Across3(220, Half, waxLight, wax, waxDark), seed, Half, 10);
        var label = L(Shape.Rect(110, -Half, 220, Half * 2));
        p.Fill(label, Across3(220, Half, Hx("#FFF8EC"), Hx("#FFE9C7"), Hx("#E9C99A")));
        for (int i = 0; i < 2; i++)
        {
            var zig = new List<Vector2>();
            // The two zigzags span u = 118 to 126 and 314 to 322, inside the label's 110 to 330.
            // Eleven points 5 apart cover v from -25 to 25, the full width.
            for (int k = 0; k <= 10; k++) zig.Add(new(118 + i * 196 + (k % 2) * 8, -Half + k * 5));
            p.Fill(L(Shape.Polyline(zig, 4)), wax);
        }
        p.Fill(L(Shape.Ellipse(220, 0, 50, 12)), wax.A(0.85f));
        // Turning the star back by the pen's angle about its own centre cancels the turn in L, so
        // it stands upright in the picture.
        p.Fill(L(Shape.Star(220, 0, 9, 4).Rotate(-AngleDeg, 220, 0)), Color.white);
        InkOutline(p, label, 4, seed + 3);
        Gloss(p, 76, 380);
    }

    static void FountainPen(Painter p, int seed)
    {
        p.Shadow(L(Shape.Rect(20, -Half, 380, Half * 2, 20)).Translate(4, 8), Palette.Shadow, 12);
        var nib = L(Poly(0, 0, 70, -17, 84, -14, 84, 14, 70, 17).Grow(2));
        p.Fill(nib, Across3(50, 16, Hx("#FFF1B0"), Hx("#FFCB45"), Hx("#D48B0B")));
        InkOutline(p, nib, 4.5f, seed);
        p.Fill(L(Shape.Line(8, 0, 52, 0, 3)), Palette.Ink);
        p.Fill(L(Shape.Circle(54, 0, 5)), Palette.Ink);
        var grip = L(Shape.Rect(80, -19, 60, 38, 8));
        p.Fill(grip, Across3(110, 19, Hx("#6A6D85"), Hx("#3B3E55"), Hx("#23253A")));
        InkOutline(p, grip, 5, seed + 1);
        Body(p, 136, 396, Across3(260, Half, Hx("#6F86D6"), Hx("#34489A"), Hx("#1F2C66")), seed, Half, 22);
        p.Fill(L(Shape.Rect(150, -Half, 12, Half * 2)), Hx("#FFCB45"));
        p.Fill(L(Shape.Rect(370, -Half + 2, 8, Half * 2 - 4)), Hx("#FFCB45"));
        // The clip spans v = -33 to -23 and so straddles the barrel's edge at -25, which makes it
        // stick out from the side.
        var clip = L(Shape.Rect(230, -Half - 8, 130, 10, 5));
        p.Fill(clip, Hx("#FFCB45"));
        InkOutline(p, clip, 4, seed + 2);
        Gloss(p, 170, 380);
    }

    static void Quill(Painter p, int seed)
    {
        // Built here but filled last, so that the shaft lies on top of the feather and its barbs.
        var shaft = L(Shape.Polyline([new(0, 0), new(120, 0), new(395, 4)], 5, 9));
        p.Fill(L(Poly(0, 0, 34, -6, 34, 6)), Palette.Ink);
        var vane = new List<Vector2>();
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f;
            vane.Add(new(90 + 300 * t, -MathF.Sin(t * MathF.PI) * 54 * (1 - 0.3f * t) - 6));
        }
        // The first loop follows the upper edge away from the tip; this one returns along the
        // lower edge, counting down so that the polygon closes without crossing itself. Halfway,
        // at u = 240, the edges are at about v = -52 and 43, before Wobble.
        for (int i = 40; i >= 0; i--)
        {
            float t = i / 40f;
            vane.Add(new(90 + 300 * t, MathF.Sin(MathF.Pow(t, 0.8f) * MathF.PI) * 40 + 4));
        }
        var feather = L(Shape.Polygon(vane).Wobble(3, 14, seed));
        p.Shadow(feather.Translate(4, 8), Palette.Shadow, 12);
        var a = P(100, 0);
        var b = P(390, 0);
        p.Fill(feather, Paint.Linear(a.X, a.Y, b.X, b.Y, new Gradient(new(0, Hx("#FFFFFF")), new(0.6f, Hx("#BDF0E6")), new(1, Hx("#37CDB0")))));
        // Barbs run in pairs from u = 120 to 362, getting shorter towards the end; intersecting
        // with the feather trims what would stick out past its edge.
        for (int i = 0; i < 12; i++)
        {
            float u = 120 + i * 22;
            p.Fill(L(Shape.Line(u, 0, u + 26, -40 + i * 1.5f, 2.2f)).Intersect(feather), Palette.Ink.A(0.28f));
            p.Fill(L(Shape.Line(u, 0, u + 22, 32 - i * 1.2f, 2.2f)).Intersect(feather), Palette.Ink.A(0.28f));
        }
        InkOutline(p, feather, 4.5f, seed);
        p.Fill(shaft, Hx("#FFF8EC"));
        InkOutline(p, shaft, 3, seed + 1);
    }

    static void Brush(Painter p, int seed)
    {
        p.Shadow(L(Shape.Rect(20, -Half, 380, Half * 2, 10)).Translate(4, 8), Palette.Shadow, 12);
        var handle = L(Shape.Polygon([new(150, -18), new(396, -10), new(396, 10), new(150, 18)]).Grow(4));
        p.Fill(handle, Across3(270, 18, Hx("#FF9C8A"), Hx("#E8514B"), Hx("#A92F34")));
        InkOutline(p, handle, 5, seed);
        p.Fill(L(Shape.Circle(392, 0, 13)), Hx("#E8514B"));
        InkOutline(p, L(Shape.Circle(392, 0, 13)), 4, seed + 4);
        var bristles = L(Shape.Polygon([new(0, 0), new(40, -20), new(96, -24), new(96, 24), new(40, 20)]).Grow(3).Wobble(2, 10, seed));
        p.Fill(bristles, Across3(50, 22, Hx("#FFE9C7"), Hx("#E8C18A"), Hx("#B98A4F")));
        var paint = L(Shape.Polygon([new(0, 0), new(30, -17), new(52, -20), new(60, 0), new(50, 20), new(30, 17)]).Grow(3).Wobble(2.5f, 9, seed + 1));
        p.Fill(paint, Across3(30, 18, Hx("#FFB3D1"), Palette.PinkBall, Palette.PinkBallDark));
        InkOutline(p, bristles, 4.5f, seed + 2);
        // Drawn after the handle and the bristles because it covers both joints: it spans u = 94
        // to 154, while the bristles end near 96 and the handle starts near 150.
        var f = L(Shape.Rect(94, -Half, 60, Half * 2, 5));
        p.Fill(f, Across3(124, Half, Hx("#F4F6FA"), Hx("#C3C9D6"), Hx("#8A92A6")));
        InkOutline(p, f, 5, seed + 3);
        Gloss(p, 160, 380);
    }

    /// <summary>
    /// The felt, cone, barrel and cap are painted in order from the tip, each starting a few pixels
    /// before the previous one ends, so no gap shows at the joints. The cap is 2 px wider on each
    /// side than the barrel it sits on.
    /// </summary>
    static void Marker(Painter p, int seed)
    {
        Color cap = Hx("#37CDB0"), capDark = Hx("#1C8F79"), capLight = Hx("#8BF0DA");
        p.Shadow(L(Shape.Rect(20, -Half, 380, Half * 2, 14)).Translate(4, 8), Palette.Shadow, 12);
        var felt = L(Poly(0, -6, 34, -12, 34, 12, 4, 8).Grow(3));
        p.Fill(felt, capDark);
        InkOutline(p, felt, 4, seed);
        var cone = L(Poly(30, -14, 72, -Half, 72, Half, 30, 14).Grow(2));
        p.Fill(cone, Across3(50, 20, Hx("#FFFFFF"), Hx("#E6E8EE"), Hx("#AEB3C2")));
        InkOutline(p, cone, 4.5f, seed + 1);
        Body(p, 70, 300, Across3(200, Half, Hx("#FFFFFF"), Hx("#EEF0F5"), Hx("#B7BCCB")), seed, Half, 6);
        p.Fill(L(Shape.Rect(150, -Half + 4, 90, Half * 2 - 8, 4)), cap.A(0.9f));
        Body(p, 296, 396, Across3(340, Half + 2, capLight, cap, capDark), seed + 5, Half + 2, 14);
        var clip = L(Shape.Rect(312, -Half - 9, 80, 11, 5));
        p.Fill(clip, capDark);
        InkOutline(p, clip, 4, seed + 6);
        Gloss(p, 80, 386);
    }

    static void CandyPencil(Painter p, int seed)
    {
        p.Shadow(L(Shape.Rect(20, -Half, 380, Half * 2, 10)).Translate(4, 8), Palette.Shadow, 12);
        var cone = L(Poly(2, -2, 92, -Half, 92, Half, 2, 2));
        p.Fill(cone, Across3(50, 20, Hx("#FFE7C2"), Hx("#F4C88E"), Hx("#D9A062")));
        p.Fill(L(Poly(0, 0, 30, -8.5f, 30, 8.5f)), Hx("#E8384F"));
        InkOutline(p, cone, 5, seed);
        var body = L(Shape.Rect(90, -Half, 240, Half * 2, 3));
        p.Fill(body, Across3(200, Half, Color.white, Hx("#FFF4F4"), Hx("#E6CFCF")));
        // The stripes need a clip between the barrel's fill and its outline, so this barrel is
        // drawn step by step instead of through Body. The clip must be popped before the outline
        // and the ferrule, which reach past the barrel's edge.
        p.PushClip(body);
        p.Fill(L(Shape.Stripes(-35, 34, 15)), Across3(200, Half, Hx("#FF8C8C"), Hx("#EF3E4A"), Hx("#B3202E")));
        p.PopClip();
        InkOutline(p, body, 5, seed + 1);
        Ferrule(p, 328, 362, seed);
        var rubber = L(Shape.Rect(360, -Half + 1, 36, Half * 2 - 2, 14));
        p.Fill(rubber, Across3(378, Half, Hx("#C8FFEF"), Palette.Mint, Hx("#1C8F79")));
        InkOutline(p, rubber, 5, seed + 2);
        Gloss(p, 100, 320);
    }

    static void MagicPencil(Painter p, int seed)
    {
        p.Shadow(L(Shape.Rect(20, -Half, 330, Half * 2, 10)).Translate(4, 8), Palette.Shadow, 12);
        var cone = L(Poly(2, -2, 92, -Half, 92, Half, 2, 2));
        p.Fill(cone, Across3(50, 20, Hx("#FFE7C2"), Hx("#F4C88E"), Hx("#D9A062")));
        var lead = L(Poly(0, 0, 30, -8.5f, 30, 8.5f));
        // The gradient runs along the lead, from lilac at the point to pink at u = 30, with both
        // ends turned into picture coordinates by P.
        var la = P(0, 0);
        var lb = P(30, 0);
        p.Fill(lead, Paint.Linear(la.X, la.Y, lb.X, lb.Y, Palette.Lilac, Palette.PinkBall));
        InkOutline(p, cone, 5, seed);
        var body = L(Shape.Rect(90, -Half, 250, Half * 2, 3));
        Color[] bands = [Hx("#FF5E6C"), Hx("#FFA928"), Hx("#FFE15C"), Hx("#7BD96A"), Hx("#4EA3F5"), Hx("#9A7BEA")];
        // Six bands of 50 / 6 = 8.33 px fill the barrel's width; the extra 0.6 makes neighbours
        // overlap so that no seam shows between them.
        for (int i = 0; i < bands.Length; i++)
            p.Fill(L(Shape.Rect(90, -Half + i * (Half * 2 / bands.Length), 250, Half * 2 / bands.Length + 0.6f)), bands[i]);
        // A translucent layer over the bands: white on the light side, clear near the middle, ink
        // on the dark side, so all six colours get the same rounding.
        p.Fill(body, Across3(200, Half, Color.white.A(0.35f), Color.clear, Palette.Ink.A(0.25f)));
        InkOutline(p, body, 5, seed + 1);
        Ferrule(p, 338, 356, seed);
        // The star is built directly in picture coordinates, so its centre comes from P, about
        // (209, 68), and the pen's angle is passed to RoundStar instead of going through L.
        var c = P(372, 0);
        var star = RoundStar(c.X, c.Y, 32, 14, 3, 5, AngleDeg);
        p.Fill(star, Paint.Radial(c.X - 8, c.Y - 10, 40, Palette.CoinShine, Palette.StarGold));
        InkOutline(p, star, 5, seed + 2);
        foreach (var (u, v, r) in new[] { (300f, -44f, 9f), (250f, 46f, 7f), (390f, -40f, 6f) })
        {
            var q = P(u, v);
            p.Fill(Sparkle(q.X, q.Y, r), Palette.StarGold);
        }
        Gloss(p, 100, 330);
    }
}
