/*
 * Paints the ball faces and returns them as sprites at BallPixelsPerUnit, so a 256 px picture
 * spans 0.6 world units. Skin picks one of the private painting methods by id, gives it a fresh
 * canvas and a seed, and wraps the result; Default and CurrentBalls build the plain balls
 * directly. The painting methods share the canvas constants S, C and R and depend on order: body
 * first, then markings, then the ink rim last, over whatever reaches the edge. PushClip and
 * PopClip must stay paired around markings that would run past the disc. Random placement comes
 * from a Dice seeded per ball, so adding or moving a draw shifts those after it.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Engine.Imaging;
using static Inkline.Game.Art.ArtKit;

namespace Inkline.Game.Art;

/// <summary>The balls: the default pink, blue and orange balls and the nine collectable skins, each a
/// 256 px face that turns with its ball.</summary>
static class BallArt
{
    const int S = 256;
    /// <summary>
    /// The centre and radius of the ball on the canvas. A radius of 124 around 128 leaves 4 px free
    /// on each side.
    /// </summary>
    const float C = 128, R = 124;

    static Painter New() => new(S, S);

    /// <summary>
    /// The seed steers the hatching, the smile and the rim together. The face goes on before the
    /// shine, so the gloss lies over it, and Rim closes the picture because RoundBody draws no
    /// outline.
    /// </summary>
    public static Sprite Default(string name, Color light, Color mid, Color dark, int seed, bool face = true)
    {
        var p = New();
        RoundBody(p, C, C, R, light, mid, dark, seed);
        if (face) Face(p, C, C, R, seed);
        Shine(p, C, C, R);
        Rim(p, C, C, R, seed);
        return p.ToSprite(name, BallPixelsPerUnit);
    }

    /// <summary>The default pair side by side with a small heart between them (the skins preview).</summary>
    public static Sprite CurrentBalls(string name)
    {
        var p = new Painter(512, 256);
        // A radius of 104 instead of R leaves room for the ground shadow: the ball's lowest point
        // is 132 + 104 = 236, exactly the height at which the shadow ellipse is centred.
        float r = 104;
        foreach (var (x, light, mid, dark, seed) in new[]
        {
            (128f, Palette.PinkBallLight, Palette.PinkBall, Palette.PinkBallDark, 11),
            (384f, Palette.BlueBallLight, Palette.BlueBall, Palette.BlueBallDark, 12),
        })
        {
            p.Shadow(Shape.Ellipse(x, 236, r * 0.8f, 12), Palette.Shadow, 14);
            RoundBody(p, x, 132, r, light, mid, dark, seed);
            Face(p, x, 132, r, seed);
            Shine(p, x, 132, r);
            Rim(p, x, 132, r, seed);
        }
        // The balls end at x = 232 and begin again at 280, leaving a gap of 48 px. The heart is
        // wider than that, so it is painted after both balls to lie on top of them.
        var heart = Shape.Heart(256, 120, 52);
        p.Fill(heart, Paint.Linear(256, 60, 256, 120, Color.FromHex("#FF7A9E"), Color.FromHex("#F2386C")));
        InkOutline(p, heart, 6, 5);
        p.Fill(Shape.Ellipse(242, 78, 8, 5).Rotate(-30, 242, 78), Color.white.A(0.8f));
        return p.ToSprite(name, BallPixelsPerUnit);
    }

    /// <summary>
    /// Paints the skin with the given id and names it by its resource path, such as "Ball Skins/3".
    /// The seed 100 + id gives each skin its own wobble. Ids 1 to 8 have their own case; 9 and any
    /// other value get the Cool face, without an error.
    /// </summary>
    public static Sprite Skin(int id)
    {
        string name = "Ball Skins/" + id;
        var p = New();
        int seed = 100 + id;
        switch (id)
        {
            case 1: Smiley(p, seed); break;
            case 2: Watermelon(p, seed); break;
            case 3: Planet(p, seed); break;
            case 4: Eyeball(p, seed); break;
            case 5: Football(p, seed); break;
            case 6: Donut(p, seed); break;
            case 7: Moon(p, seed); break;
            case 8: Tennis(p, seed); break;
            default: Cool(p, seed); break;
        }
        return p.ToSprite(name, BallPixelsPerUnit);
    }

    /// <summary>
    /// Body tones for Smiley, from lit side to shadow side.
    /// </summary>
    static readonly Color Yellow = Color.FromHex("#FFD43B"), YellowLight = Color.FromHex("#FFF2A0"), YellowDark = Color.FromHex("#F0A01A");

    /// <summary>
    /// Both eye glints are shifted 3 px to the left instead of being mirrored with s, so the light
    /// seems to come from one side.
    /// </summary>
    static void Smiley(Painter p, int seed)
    {
        RoundBody(p, C, C, R, YellowLight, Yellow, YellowDark, seed);
        foreach (int s in new[] { -1, 1 })
        {
            p.Fill(Shape.Ellipse(C + s * 36, 98, 11, 19), Palette.Ink);
            p.Fill(Shape.Circle(C + s * 36 - 3, 90, 4.5f), Color.white);
            p.Fill(Shape.Ellipse(C + s * 68, 146, 17, 10), Palette.Blush.A(0.45f), 6);
        }
        // Angles run clockwise with y down, so 12 to 168 degrees passes through the bottom of the
        // ellipse. The polygon closes with a straight line between the ends, giving an open grin.
        // The tongue is cut to this shape, and the outline follows to cover the seam.
        var mouth = Shape.Polygon(ArcPoints(C, 126, 56, 52, 12, 168, 30)).Intersect(Shape.Rect(0, 130, S, S));
        p.Fill(mouth, Color.FromHex("#7A2E3A"));
        p.Fill(Shape.Ellipse(C, 172, 24, 12).Intersect(mouth), Color.FromHex("#FF7A8A"));
        InkOutline(p, mouth, 6, seed);
        Shine(p, C, C, R);
        Rim(p, C, C, R, seed);
    }

    /// <summary>
    /// Builds the cut fruit from shrinking discs, each leaving a ring of the one below: green rind
    /// outside 0.82 R (about 102 px), pale green to 0.77 R, near white to 0.73 R, then red flesh.
    /// RoundBody is not used, so disc repeats its radius of R - 3.5 and the hatching is added by
    /// hand.
    /// </summary>
    static void Watermelon(Painter p, int seed)
    {
        var disc = Shape.Circle(C, C, R - 3.5f);
        p.Fill(disc, Paint.Radial(C - 30, C - 30, R * 1.4f, Color.FromHex("#3DBB5E"), Color.FromHex("#1F7A3C")));
        p.PushClip(disc);
        // The dark stripes are removed inside 0.8 R, slightly less than the 0.82 R disc painted
        // next, so that disc hides their inner ends and no gap shows.
        p.Fill(Shape.Stripes(0, 22, 7).Wobble(3, 18, seed).Subtract(Shape.Circle(C, C, R * 0.8f)), Color.FromHex("#176231").A(0.7f));
        p.PopClip();
        p.Fill(Shape.Circle(C, C, R * 0.82f), Color.FromHex("#B9EE8F"));
        p.Fill(Shape.Circle(C, C, R * 0.77f), Color.FromHex("#F7FFE8"));
        var flesh = Shape.Circle(C, C, R * 0.73f).Wobble(1.5f, 20, seed);
        p.Fill(flesh, Paint.Radial(C - 20, C - 24, R * 0.9f, Color.FromHex("#FF8C99"), Color.FromHex("#F23F5B")));
        var dice = new Dice(seed);
        for (int i = 0; i < 9; i++)
        {
            // Nine seeds stand 40 degrees apart, give or take 8. Every third one (i = 0, 3, 6)
            // sits on an inner circle of about 27 px, the other six at 62 px.
            float a = i * 40 + dice.Range(-8, 8), rr = i % 3 == 0 ? R * 0.22f : R * 0.5f;
            float ar = a * MathF.PI / 180f;
            float x = C + MathF.Cos(ar) * rr, y = C + MathF.Sin(ar) * rr;
            // The ellipse is taller than wide, so turning it by a + 90 lays its long axis along
            // the radius: at a = 0 it lies flat, pointing to the centre.
            var seedShape = Shape.Ellipse(x, y, 6.5f, 11).Rotate(a + 90, x, y);
            p.Fill(seedShape, Palette.Ink);
            p.Fill(Shape.Circle(x - 1.5f, y - 3, 2), Color.white.A(0.7f));
        }
        // Nearly the same crescent as RoundBody's own hatching (0.26 R is about 32, 0.30 R about
        // 37), but applied here after the markings so that the shadow falls across them too.
        Hatch(p, disc.Subtract(Shape.Circle(C - 32, C - 36, R)), seed, 10, 2.4f);
        Shine(p, C, C, R, 0.6f);
        Rim(p, C, C, R, seed);
    }

    static void Planet(Painter p, int seed)
    {
        var disc = Shape.Circle(C, C, R - 3.5f);
        RoundBody(p, C, C, R, Color.FromHex("#B9A9FF"), Color.FromHex("#7E68EE"), Color.FromHex("#4431B0"), seed, hatch: false);
        p.PushClip(disc);
        // The bands are 340 px long, wider than the canvas, so that after the turn by -18 degrees
        // they still cross the whole disc; the clip trims the rest.
        p.Fill(Shape.Rect(-40, 70, 340, 26).Wobble(4, 30, seed).Rotate(-18, C, C), Color.FromHex("#A996FF").A(0.9f));
        p.Fill(Shape.Rect(-40, 150, 340, 18).Wobble(3, 30, seed + 1).Rotate(-18, C, C), Color.FromHex("#5B47CF").A(0.8f));
        p.Fill(Shape.Rect(-40, 185, 340, 12).Wobble(3, 30, seed + 2).Rotate(-18, C, C), Color.FromHex("#FFB3D9").A(0.7f));
        foreach (var (x, y, r) in new[] { (92f, 170f, 10f), (170f, 80f, 7f), (185f, 180f, 13f) })
        {
            p.Fill(Shape.Circle(x, y, r), Color.FromHex("#3A2A9A").A(0.35f));
            p.Fill(Shape.Circle(x - r * 0.2f, y - r * 0.2f, r * 0.7f), Color.FromHex("#9C89FF").A(0.5f));
        }
        Hatch(p, disc.Subtract(Shape.Circle(C - 32, C - 36, R)), seed, 10, 2.4f);
        // The ring's half-width of 1.05 R, about 130 px, exceeds the disc's 120.5. It is painted
        // before PopClip, so its ends are cut at the ball's edge and the picture stays round.
        var ring = Shape.Ellipse(C, C, R * 1.05f, R * 0.26f).Outline(12).Rotate(-18, C, C);
        p.Fill(ring.Grow(3.5f), Palette.Ink);
        p.Fill(ring, Paint.Linear(0, 0, S, 0, Color.FromHex("#FFE08A"), Color.FromHex("#FFB347")));
        // The shift of 2.5 px is applied before the turn, so the thin highlight moves across the
        // tilted ring and not straight up the canvas.
        p.Fill(Shape.Ellipse(C, C, R * 1.05f, R * 0.26f).Outline(2.5f).Translate(0, -2.5f).Rotate(-18, C, C), Color.white.A(0.6f));
        p.PopClip();
        foreach (var (x, y, r) in new[] { (70f, 62f, 8f), (196f, 208f, 6f) })
            p.Fill(Sparkle(x, y, r), Color.white.A(0.9f));
        Shine(p, C, C, R, 0.7f);
        Rim(p, C, C, R, seed);
    }

    /// <summary>
    /// A pale body with veins creeping in from the edge, then iris, spokes, pupil and glints
    /// stacked over them. Shine is not called; the two white glints do its work.
    /// </summary>
    static void Eyeball(Painter p, int seed)
    {
        var disc = Shape.Circle(C, C, R - 3.5f);
        RoundBody(p, C, C, R, Color.white, Color.FromHex("#F7F3FA"), Color.FromHex("#CFC3DD"), seed);
        var dice = new Dice(seed);
        p.PushClip(disc);
        for (int i = 0; i < 7; i++)
        {
            // Seven veins at steps of 51 degrees go nearly once round (360 / 7 is about 51.4),
            // with up to 10 degrees of jitter.
            float a = (i * 51 + dice.Range(-10, 10)) * MathF.PI / 180f;
            var pts = new List<Vector2>();
            float rr = R;
            // Each vein has six points. It starts at R, outside the clip disc, so no blunt end
            // shows, and walks inward 9 to 14 px a step while its angle drifts. The last point
            // lies 45 to 70 px further in, where the iris may cover it.
            for (int k = 0; k < 6; k++)
            {
                pts.Add(new(C + MathF.Cos(a) * rr, C + MathF.Sin(a) * rr));
                rr -= dice.Range(9, 14);
                a += dice.Range(-0.12f, 0.12f);
            }
            p.Fill(Shape.Polyline(pts, 3.2f, 0.8f).Wobble(1.2f, 8, seed + i), Color.FromHex("#F05C74").A(0.75f));
        }
        p.PopClip();
        // The iris sits slightly right of and above the centre, so the eye looks aside. All its
        // parts use ix and iy and move together.
        float ix = C + 10, iy = C - 6;
        p.Fill(Shape.Circle(ix, iy, 54), Paint.Radial(ix - 14, iy - 16, 66, Color.FromHex("#8FE0C0"), Color.FromHex("#1E9E8A")));
        for (int i = 0; i < 18; i++)
        {
            float a = i * 20 * MathF.PI / 180f;
            // The spokes run from 28 to 48 px, between the pupil's radius of 25 and the iris edge
            // at 54.
            p.Fill(Shape.Line(ix + MathF.Cos(a) * 28, iy + MathF.Sin(a) * 28, ix + MathF.Cos(a) * 48, iy + MathF.Sin(a) * 48, 2.5f), Color.FromHex("#15705F").A(0.45f));
        }
        InkOutline(p, Shape.Circle(ix, iy, 54), 5, seed);
        p.Fill(Shape.Circle(ix, iy, 25), Palette.Ink);
        p.Fill(Shape.Circle(ix - 14, iy - 16, 10), Color.white);
        p.Fill(Shape.Circle(ix + 12, iy + 12, 4.5f), Color.white.A(0.85f));
        Rim(p, C, C, R, seed);
    }

    /// <summary>
    /// Seams are painted inside the loop while the dark patches are only collected, so that the
    /// patches, filled afterwards, cover the seam ends. The whole pattern is centred 4 px below the
    /// ball's centre.
    /// </summary>
    static void Football(Painter p, int seed)
    {
        var disc = Shape.Circle(C, C, R - 3.5f);
        RoundBody(p, C, C, R, Color.white, Color.FromHex("#F4F4F8"), Color.FromHex("#C4C6D4"), seed, hatch: false);
        p.PushClip(disc);
        var centre = Shape.RegularPolygon(C, C + 4, 34, 5).Grow(3);
        var patches = new List<Shape> { centre };
        for (int k = 0; k < 5; k++)
        {
            // The five outer patches stand at -54 + 72k degrees, 112 px out, so the clip cuts them
            // at the ball's edge. For k = 0 the centre is near (194, 41). The extra 180 in the
            // rotation turns each patch to face the middle.
            float a = (-90 + 36 + 72 * k) * MathF.PI / 180f;
            float x = C + MathF.Cos(a) * 112, y = C + 4 + MathF.Sin(a) * 112;
            patches.Add(Shape.RegularPolygon(x, y, 34, 5, -90 + 36 + 72 * k + 180).Grow(3));
            float va = (-90 + 72 * k + 36) * MathF.PI / 180f;
            float vx = C + MathF.Cos(va) * 30, vy = C + 4 + MathF.Sin(va) * 30;
            // These seams join the central patch to an outer one: they share its angle and stop at
            // 80 px, close to where that patch begins (112 - 34 = 78).
            float ux = C + MathF.Cos(va) * 80, uy = C + 4 + MathF.Sin(va) * 80;
            p.Fill(Shape.Line(vx, vy, ux, uy, 4).Wobble(0.8f, 12, seed + k), Palette.Ink.A(0.8f));
            float ba = (-90 + 72 * k) * MathF.PI / 180f;
            float bx = C + MathF.Cos(ba) * 38, by = C + 4 + MathF.Sin(ba) * 38;
            // These seams run midway between two outer patches. Their end at 128 px lies beyond
            // the disc's 120.5, so the clip finishes them at the edge.
            float cx2 = C + MathF.Cos(ba) * 128, cy2 = C + 4 + MathF.Sin(ba) * 128;
            p.Fill(Shape.Line(bx, by, cx2, cy2, 4).Wobble(0.8f, 12, seed + 10 + k), Palette.Ink.A(0.8f));
        }
        foreach (var patch in patches)
            p.Fill(patch.Wobble(1.2f, 18, seed), Paint.Radial(C - 40, C - 40, 220, Color.FromHex("#4B4663"), Palette.Ink));
        p.PopClip();
        Hatch(p, disc.Subtract(Shape.Circle(C - 32, C - 36, R)), seed, 10, 2.4f);
        Shine(p, C, C, R);
        Rim(p, C, C, R, seed);
    }

    /// <summary>
    /// The hole needs its order kept: dough, icing and sprinkles, then the brown inner wall, and
    /// only then Erase. A fill over the middle after Erase would close the hole again.
    /// </summary>
    static void Donut(Painter p, int seed)
    {
        RoundBody(p, C, C, R, Color.FromHex("#F8D29E"), Color.FromHex("#E7A25A"), Color.FromHex("#B06A2A"), seed, hatch: false);
        var hole = Shape.Circle(C, C, 30);
        var icing = Shape.Circle(C, C, 100).Wobble(7, 30, seed).Subtract(Shape.Circle(C, C, 40).Wobble(3, 16, seed + 1));
        // A darker copy moved down 4 px shows below the icing as its thickness.
        p.Fill(icing.Translate(0, 4), Color.FromHex("#C9567F").A(0.5f));
        p.Fill(icing, Paint.Radial(C - 30, C - 34, 150, Color.FromHex("#FFC2DD"), Color.FromHex("#FF6FAE")));
        InkOutline(p, icing, 4.5f, seed);
        var dice = new Dice(seed);
        Color[] sprinkles = [Color.white, Color.FromHex("#FFE15C"), Palette.BlueBall, Palette.Mint, Palette.Lilac, Palette.Accent];
        var placed = new List<Vector2>();
        // Tries random spots and rejects any within 24 px of an earlier one, until 20 are placed.
        // The limit of 400 tries ends the loop even if the space runs out, in which case there are
        // fewer sprinkles. Distances of 54 to 86 px keep them between the icing's edges near 40
        // and 100.
        for (int i = 0; placed.Count < 20 && i < 400; i++)
        {
            float a = dice.Range(0, MathF.Tau), rr = dice.Range(54, 86);
            var c = new Vector2(C + MathF.Cos(a) * rr, C + MathF.Sin(a) * rr);
            if (placed.Any(q => Vector2.Distance(q, c) < 24)) continue;
            placed.Add(c);
            float ang = dice.Range(0, 180);
            var sp = Shape.Line(c.X - 8, c.Y, c.X + 8, c.Y, 6).Rotate(ang, c.X, c.Y);
            p.Fill(sp.Grow(1.5f), Palette.Ink.A(0.6f));
            // The count already includes this sprinkle, so the first takes colour index 1 and
            // white first appears on the sixth.
            p.Fill(sp, sprinkles[placed.Count % sprinkles.Length]);
        }
        Shine(p, C, C, R, 0.75f);
        p.Fill(Shape.Circle(C, C, 36), Paint.Radial(C + 6, C + 8, 40, Color.FromHex("#E7A25A"), Color.FromHex("#9A5A22")));
        // Cutting 30 px out of the 36 px disc just painted leaves a 6 px band, which reads as the
        // inside wall of the hole.
        p.Erase(hole);
        InkOutline(p, hole, 6, seed + 3);
        Rim(p, C, C, R, seed);
    }

    static void Moon(Painter p, int seed)
    {
        var disc = Shape.Circle(C, C, R - 3.5f);
        RoundBody(p, C, C, R, Color.white, Color.FromHex("#E4DFF5"), Color.FromHex("#A79ED0"), seed);
        foreach (var (x, y, r) in new[] { (70f, 80f, 16f), (186f, 72f, 11f), (196f, 170f, 20f), (84f, 186f, 12f), (140f, 208f, 9f) })
        {
            p.Fill(Shape.Circle(x, y, r), Color.FromHex("#C8BFE6"));
            // The darker floor is 0.8 of the crater's size and moved to the lower right, so a
            // lighter crescent stays at the upper left; the outline covers its slight overhang.
            p.Fill(Shape.Circle(x + r * 0.18f, y + r * 0.2f, r * 0.8f), Color.FromHex("#B8AEDC"));
            InkOutline(p, Shape.Circle(x, y, r), 3, seed + (int)x, Palette.Ink.A(0.55f));
        }
        foreach (int s in new[] { -1, 1 })
        {
            // An arc from 15 to 165 degrees sags downward, so each eye reads as closed and asleep.
            InkLine(p, ArcPoints(C + s * 34, 118, 16, 12, 15, 165, 14), 6.5f, seed + s);
            p.Fill(Shape.Ellipse(C + s * 62, 146, 16, 9), Palette.Blush.A(0.4f), 6);
        }
        InkLine(p, ArcPoints(C, 146, 14, 10, 20, 160, 12), 6, seed + 5);
        Shine(p, C, C, R, 0.8f);
        Rim(p, C, C, R, seed);
    }

    static void Tennis(Painter p, int seed)
    {
        var disc = Shape.Circle(C, C, R - 3.5f);
        RoundBody(p, C, C, R, Color.FromHex("#F4FF9C"), Color.FromHex("#D5EE3E"), Color.FromHex("#93B515"), seed, hatch: false);
        // Mottles the felt: noise up to 0.5 leaves the body untouched, and above that the opacity
        // grows, so a value of 0.7 gives (0.7 - 0.5) * 0.9 = 0.18.
        p.Fill(disc, Paint.Custom((x, y) => Color.FromHex("#6E8A00").A(MathF.Max(0, Noise.Fbm(x / 5, y / 5, seed, 3) - 0.5f) * 0.9f)));
        p.PushClip(disc);
        foreach (int s in new[] { -1, 1 })
        {
            // Each seam is a circle centred outside the canvas, 168 px to the side. Only its near
            // arc crosses the ball, 168 - 124 = 44 px from the middle at its closest; the clip
            // removes what passes the edge.
            var seam = Shape.Circle(C + s * 168, C, 124).Outline(11);
            p.Fill(seam.Translate(0, 3), Color.FromHex("#7A9A00").A(0.5f));
            p.Fill(seam.Wobble(0.8f, 16, seed + s), Color.FromHex("#FFFFF4"));
        }
        p.PopClip();
        Hatch(p, disc.Subtract(Shape.Circle(C - 32, C - 36, R)), seed, 10, 2.4f);
        Shine(p, C, C, R, 0.6f);
        Rim(p, C, C, R, seed);
    }

    static void Cool(Painter p, int seed)
    {
        RoundBody(p, C, C, R, Color.FromHex("#FFE98A"), Color.FromHex("#FFC431"), Color.FromHex("#EA8C12"), seed);
        foreach (int s in new[] { -1, 1 })
        {
            float x = C + s * 42;
            // The offsets are not mirrored with s, so both lenses have the same shape and their
            // glints fall on the same side.
            var lens = Shape.Polygon([new(x - 34, 92), new(x + 34, 92), new(x + 28, 128), new(x - 26, 128)]).Grow(6);
            p.Fill(lens, Paint.Linear(0, 86, 0, 134, Color.FromHex("#4B4663"), Palette.Ink));
            p.Fill(Shape.Line(x - 22, 102, x - 8, 102, 5).Rotate(-20, x - 15, 102), Color.white.A(0.65f));
            p.Fill(Shape.Circle(x + 14, 118, 3), Color.white.A(0.5f));
        }
        // The lenses, grown by 6, leave a gap of only about 4 px in the middle (126 to 130); the
        // bridge is painted over them to join the two.
        p.Fill(Shape.Line(C - 14, 96, C + 14, 96, 8), Palette.Ink);
        p.Fill(Shape.Line(14, 98, 40, 94, 7), Palette.Ink);
        p.Fill(Shape.Line(S - 14, 98, S - 40, 94, 7), Palette.Ink);
        // The arc stops at 120 degrees, not at the mirror angle of 155, and is centred 10 px to
        // the right, which makes a lopsided smirk. The single cheek sits at its raised end.
        InkLine(p, ArcPoints(C + 10, 148, 40, 22, 25, 120, 16), 8, seed + 3);
        p.Fill(Shape.Ellipse(C + 64, 162, 15, 9), Palette.Blush.A(0.4f), 6);
        Shine(p, C, C, R, 0.75f);
        Rim(p, C, C, R, seed);
    }
}
