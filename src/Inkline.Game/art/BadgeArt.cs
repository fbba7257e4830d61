/*
 * Paints the medal, unlock and gift pictures in code and returns each as a sprite at 256 pixels
 * per world unit, so the 256 px medal is 1 unit wide and the 384 px pictures are 1.5. Each public
 * method fills its own Painter from back to front and keeps nothing between calls. Later fills
 * cover earlier ones, so the order of the statements is the depth order and moving one changes
 * what is hidden. Seeds are fixed numbers, in places shifted by the medal number, level or side,
 * so that separate ink lines wobble differently.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Engine.Imaging;
using static Inkline.Game.Art.ArtKit;

namespace Inkline.Game.Art;

/// <summary>Medals for the level milestones and the reward scene's pictures.</summary>
static class BadgeArt
{
    static Color Hx(string h) => Color.FromHex(h);

    /// <summary>The medal for reaching level 10 × <paramref name="n"/>: bronze, silver, gold, then a rainbow
    /// medal for level 100, on a ribbon, with the number written on it.</summary>
    public static Sprite Medal(int n, string name)
    {
        // n has to be at least 1: n = 0 would make the ribbon index (n - 1) % 5 equal to -1 and
        // throw. Any n above 9 falls through to the rainbow metal.
        var p = new Painter(256, 256);
        (Color light, Color mid, Color dark) metal = n switch
        {
            <= 3 => (Hx("#FFD9B0"), Hx("#E39A5E"), Hx("#A8602C")),
            <= 6 => (Hx("#FFFFFF"), Hx("#CBD2DF"), Hx("#8A93A8")),
            <= 9 => (Hx("#FFF3B0"), Hx("#FFC83A"), Hx("#D98A0B")),
            _ => (Hx("#FFFFFF"), Hx("#FF9CD0"), Hx("#7B6BEA")),
        };
        Color[] ribbons = [Palette.PinkBall, Palette.BlueBall, Palette.Mint, Palette.Lilac, Palette.Accent];
        // The two tails take neighbouring entries and wrap round: n = 5 gives index 4 (Accent) on
        // the left and 5 % 5 = 0 (PinkBall) on the right.
        Color ribbon = ribbons[(n - 1) % ribbons.Length], ribbon2 = ribbons[n % ribbons.Length];
        foreach (int s in new[] { -1, 1 })
        {
            // Multiplying the x offsets by s mirrors the tail about x = 128. The tails start at y
            // = 120 to 140, behind the scalloped disc painted later, so their upper ends stay
            // hidden.
            var tail = Shape.Polygon([new(128 + s * 8, 120), new(128 + s * 62, 140), new(128 + s * 82, 250), new(128 + s * 60, 232), new(128 + s * 40, 252), new(128 + s * 20, 140)]).Grow(2);
            p.Fill(tail, s < 0 ? ribbon : ribbon2);
            p.Fill(Shape.Stripes(s * 20 + 90, 22, 5).Intersect(tail), Color.white.A(0.3f));
            InkOutline(p, tail, 5, 200 + n + s);
        }
        var scallop = Shape.Star(128, 106, 100, 90, 18).Grow(4);
        p.Shadow(scallop, Palette.Shadow, 10, 0, 6);
        p.Fill(scallop, Paint.Linear(40, 10, 220, 210, new Gradient(new(0, metal.light), new(0.45f, metal.mid), new(1, metal.dark))));
        // Tints only the level 100 medal. Six sectors 60 degrees apart share five colours, so the
        // sixth repeats the first. They come before the inner disc, which covers their middle and
        // leaves the colours showing in the outer band.
        if (n == 10)
        {
            for (int i = 0; i < 6; i++)
                p.Fill(Shape.Sector(128, 106, 104, -90 + i * 60, 30).Intersect(scallop), ribbons[i % ribbons.Length].A(0.35f));
        }
        InkOutline(p, scallop, 6, 210 + n);
        var inner = Shape.Circle(128, 106, 68);
        p.Fill(inner, Paint.Linear(0, 40, 0, 176, ArtKit.Mix(metal.light, Color.white, 0.5f), metal.mid));
        p.Fill(Shape.Ring(128, 106, 60, 3), metal.dark.A(0.6f));
        InkOutline(p, inner, 4.5f, 220 + n, Palette.Ink.A(0.8f));
        // The medal for n = 10 carries three digits, "100", so its text drops from size 60 to 50
        // to fit the inner disc of radius 68.
        InkFont.Draw(p, (n * 10).ToString(), 128, 110, n == 10 ? 50 : 60, Palette.Ink, 230 + n, 0.17f, Color.white.A(0.85f));
        foreach (int s in new[] { -1, 1 })
            p.Fill(Sparkle(128 + s * 40, 62 + (s > 0 ? 2 : 6), 8), Color.white);
        p.Fill(Shape.Ellipse(78, 52, 18, 8).Rotate(-40, 78, 52), Color.white.A(0.7f));
        return p.ToSprite(name, 256);
    }

    /// <summary>
    /// Side in pixels of the square canvas used by the three unlock and gift pictures; its centre
    /// is at 192, which their coordinates assume as plain numbers.
    /// </summary>
    const int R = 384;

    /// <summary>
    /// Scatters up to count pieces around the border. A spot less than 140 px from the centre is
    /// skipped, not drawn again, so fewer pieces appear than asked for. Colour and shape follow i,
    /// skipped spots included, and the order of the dice draws decides the layout, so an extra draw
    /// moves all later pieces.
    /// </summary>
    static void Confetti(Painter p, int seed, int count = 16)
    {
        var dice = new Dice(seed);
        for (int i = 0; i < count; i++)
        {
            // Positions keep 20 px from the edges, from 20 to 364, so that a piece is not cut off
            // by the canvas.
            float x = dice.Range(20, R - 20), y = dice.Range(20, R - 20);
            float dx = x - R / 2f, dy = y - R / 2f;
            if (dx * dx + dy * dy < 140 * 140) continue;
            var col = Palette.Confetti[i % Palette.Confetti.Length];
            if (i % 3 == 0) p.Fill(Sparkle(x, y, dice.Range(8, 14)), col);
            else p.Fill(Shape.Rect(x - 6, y - 3, 12, 6, 2).Rotate(dice.Range(0, 180), x, y), col);
        }
    }

    /// <summary>Daily challenges unlocked: a calendar page with a gold star stamped on it.</summary>
    public static Sprite DailyUnlocked(string name)
    {
        var p = new Painter(R, R);
        Confetti(p, 300, 22);
        var page = Shape.Rect(72, 84, 240, 230, 26);
        p.Shadow(page, Palette.Shadow, 16, 0, 10);
        p.Fill(page, Palette.Panel);
        // The header rectangle is larger than the page at the top and sides; the clip trims it to
        // the page's rounded corners. PopClip must come before the outline and the rings, which
        // reach outside the page.
        p.PushClip(page);
        p.Fill(Shape.Rect(60, 70, 264, 64), Paint.Linear(0, 84, 0, 134, Hx("#FF8FA0"), Palette.Danger));
        p.PopClip();
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 5; c++)
                p.Fill(Shape.Rect(96 + c * 40, 158 + r * 44, 26, 26, 7), Palette.PaperShade);
        InkOutline(p, page, 7, 301);
        p.Fill(Shape.Line(72, 134, 312, 134, 5), Palette.Ink);
        // The binder rings run from y = 62 to 106 and so straddle the page's top edge at y = 84,
        // which is why they are drawn after the page is outlined.
        foreach (float x in new[] { 128f, 256f })
        {
            var ring = Shape.Rect(x - 9, 62, 18, 44, 9);
            p.Fill(ring, Palette.Steel);
            InkOutline(p, ring, 5, 302 + (int)x);
        }
        // A rotation of -100 instead of the default -90 tilts the star by 10 degrees, like a
        // hand-pressed stamp.
        var star = RoundStar(206, 218, 86, 38, 9, 5, -100);
        p.Shadow(star, Palette.Shadow, 10, 0, 5);
        p.Fill(star, Paint.Linear(0, 130, 0, 300, Palette.CoinShine, Palette.StarGoldDark));
        InkOutline(p, star, 7, 305);
        p.Fill(Shape.Ellipse(186, 176, 14, 7).Rotate(-40, 186, 176), Color.white.A(0.8f));
        return p.ToSprite(name, 256);
    }

    /// <summary>The shop unlocked: a T-shirt printed with the two balls and a heart.</summary>
    public static Sprite ShopUnlocked(string name)
    {
        var p = new Painter(R, R);
        Confetti(p, 310, 22);
        var shirt = Shape.Polygon([new(134, 70), new(160, 84), new(224, 84), new(250, 70), new(322, 110), new(296, 172), new(266, 158), new(266, 320), new(118, 320), new(118, 158), new(88, 172), new(62, 110)]).Grow(8);
        p.Shadow(shirt, Palette.Shadow, 16, 0, 10);
        p.Fill(shirt, Paint.Linear(0, 60, 0, 330, Hx("#8ED8FF"), Palette.BlueBall));
        Hatch(p, shirt.Intersect(Shape.Rect(0, 250, R, 100)), 311, 12, 2.6f, 45, Palette.Ink.A(0.15f));
        // The neck opening is cut to the shirt, so the ellipse's top does not stick out above the
        // collar.
        p.Fill(Shape.Ellipse(192, 84, 34, 16).Intersect(shirt), Palette.BlueBallDark);
        InkOutline(p, shirt, 7, 312);
        // The second ball uses white and pale blue tones because the plain blue ball would vanish
        // against the blue shirt. RoundBody leaves the edge bare, so Rim has to follow it.
        foreach (var (x, light, mid, dark) in new[] { (164f, Palette.PinkBallLight, Palette.PinkBall, Palette.PinkBallDark), (220f, Palette.BlueBallLight, Hx("#FFFFFF"), Palette.BlueBallLight) })
        {
            RoundBody(p, x, 216, 26, light, mid, dark, 313, hatch: false, rim: 4);
            Rim(p, x, 216, 26, 314, 4);
        }
        // The balls span x = 138 to 190 and 194 to 246, so the heart at x = 192 overlaps both and
        // must be drawn after them.
        var heart = Shape.Heart(192, 196, 22);
        p.Fill(heart, Palette.Danger);
        InkOutline(p, heart, 3.5f, 315);
        var tag = Shape.Rect(262, 232, 70, 44, 10).Rotate(18, 297, 254);
        p.Fill(tag, Palette.StarGold);
        InkOutline(p, tag, 5, 316);
        p.Fill(Shape.Circle(276, 240, 6), Palette.Ink);
        return p.ToSprite(name, 256);
    }

    /// <summary>A locked present with a tag naming the level at which it opens.</summary>
    public static Sprite LockedGift(string name, int level, Color box, Color boxDark, Color band)
    {
        var p = new Painter(R, R);
        var body = Shape.Rect(86, 170, 212, 150, 14);
        var lid = Shape.Rect(72, 128, 240, 54, 14);
        // One shadow for the joined outline of box and lid; separate shadows would darken twice
        // where the two overlap.
        p.Shadow(body.Union(lid), Palette.Shadow, 16, 0, 10);
        p.Fill(body, Paint.Linear(0, 170, 0, 320, box, boxDark));
        Hatch(p, body.Intersect(Shape.Rect(0, 260, R, 80)), 320 + level, 12, 2.6f, 45, Palette.Ink.A(0.15f));
        InkOutline(p, body, 7, 321 + level);
        p.Fill(lid, Paint.Linear(0, 128, 0, 182, ArtKit.Mix(box, Color.white, 0.3f), box));
        InkOutline(p, lid, 7, 322 + level);
        // The band runs from the lid's top at y = 128 to the box's bottom at 128 + 192 = 320, so
        // it has to follow both.
        var vband = Shape.Rect(174, 128, 36, 192);
        p.Fill(vband, band);
        InkOutline(p, vband, 5, 323 + level);
        foreach (int s in new[] { -1, 1 })
        {
            // Subtracting a smaller ellipse, turned by the same angle about the same point, opens
            // the bow loop so that what lies behind shows through.
            var loop = Shape.Ellipse(192 + s * 42, 108, 44, 26).Rotate(s * -20, 192 + s * 42, 108).Subtract(Shape.Ellipse(192 + s * 42, 108, 20, 9).Rotate(s * -20, 192 + s * 42, 108));
            p.Fill(loop, band);
            InkOutline(p, loop, 5, 324 + level + s);
        }
        var knot = Shape.Circle(192, 114, 18);
        p.Fill(knot, band);
        InkOutline(p, knot, 5, 326 + level);
        // The padlock in front.
        var shackle = Shape.Arc(192, 236, 30, 12, 180, 180);
        // A copy grown by 3.5 px underneath gives the shackle its ink edge. The lock body, painted
        // next from y = 232 down, hides the shackle's lower ends.
        p.Fill(shackle.Grow(3.5f), Palette.Ink);
        p.Fill(shackle, Palette.Steel);
        var lockBody = Shape.Rect(150, 232, 84, 66, 14);
        p.Fill(lockBody, Paint.Linear(0, 232, 0, 298, Palette.CoinShine, Palette.CoinGoldDark));
        InkOutline(p, lockBody, 6, 327 + level);
        p.Fill(Shape.Circle(192, 258, 8).Union(Shape.Rect(187, 260, 10, 22, 4)), Palette.Ink);
        // The tag with the level number.
        var tag = Shape.Circle(304, 92, 54);
        // The string starts at (270, 130), about 51 px from the tag's centre and so inside its
        // radius of 54; painting it first lets the tag cover that end.
        p.Fill(Shape.Line(270, 130, 234, 148, 4), Palette.Ink);
        p.Shadow(tag, Palette.Shadow, 10, 0, 5);
        p.Fill(tag, Palette.Panel);
        InkOutline(p, tag, 6, 328 + level);
        InkFont.Draw(p, level.ToString(), 304, 94, 46, Palette.Ink, 329 + level, 0.17f);
        foreach (var (x, y, r) in new[] { (50f, 70f, 12f), (340f, 330f, 10f), (44f, 300f, 8f) })
            p.Fill(Sparkle(x, y, r), Palette.StarGold);
        return p.ToSprite(name, 256);
    }
}
