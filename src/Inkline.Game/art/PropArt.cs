/*
 * Paints the level's props and the screens' interface pieces in code. Most methods stand alone:
 * each makes a painter, layers shapes from back to front and returns a sprite, whose world size is
 * the canvas size divided by the pixels per unit given to ToSprite. The prize wheel takes another
 * path: its catalogue entry passes a drawing callback to a striping helper and builds the texture
 * from the resulting pixels, and the callback calls a helper for each sector's symbol. The ball
 * indicator is built in two steps, as an arrow sprite first and then as a game object asset that
 * shows it.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Engine.Imaging;
using static Inkline.Game.Art.ArtKit;

namespace Inkline.Game.Art;

/// <summary>The level's props and the screens' pieces: goal markers, stars, coins, obstacles, the prize
/// wheel, the joystick, the paper tile, the padlock, particles and the ball indicators.</summary>
static class PropArt
{
    static Color Hx(string h) => Color.FromHex(h);

    /// <summary>A target ring in the ball's colour, 1 unit across: glow, dashed outer ring, solid inner ring.</summary>
    public static Sprite Goal(string name, Color color, Color glow, int seed)
    {
        var p = new Painter(256, 256);
        const float c = 128;
        // The glow keeps 0.7 of the opacity out to 60% of the radius, about 73 px, then fades to
        // nothing at 122, so it ends before the canvas edge at 128.
        p.Fill(Shape.Circle(c, c, 122), Paint.Radial(c, c, 122, new Gradient(new(0, glow.A(0.9f)), new(0.6f, glow.A(0.7f)), new(1, glow.A(0)))));
        for (int i = 0; i < 12; i++)
        {
            // Twelve dashes start every 30 degrees and sweep 16, which leaves gaps of 14. The
            // grown ink copy goes down first and shows as a 2.5 px border.
            var dash = Shape.Arc(c, c, 108, 9, i * 30 + 6, 16);
            p.Fill(dash.Grow(2.5f), Palette.Ink.A(0.75f));
            p.Fill(dash, color);
        }
        var ring = Shape.Circle(c, c, 72);
        // The same 14 px band is painted twice, first grown by 3 in ink and then in colour, so the
        // ring gets a dark edge on both its inner and outer side.
        p.Fill(ring.Outline(14).Grow(3), Palette.Ink);
        p.Fill(ring.Outline(14), Paint.Linear(0, 50, 0, 200, ArtKit.Mix(color, Color.white, 0.4f), color));
        p.Fill(Shape.Arc(c, c, 72, 4, 200, 60), Color.white.A(0.7f));
        var heart = Shape.Heart(c, c + 22, 36);
        p.Fill(heart, color.A(0.85f));
        InkOutline(p, heart, 4, seed);
        p.Fill(Shape.Ellipse(c - 9, c - 8, 5, 3).Rotate(-30, c - 9, c - 8), Color.white.A(0.8f));
        foreach (var (a, r) in new[] { (-40f, 8f), (140f, 6f) })
        {
            // Angles run clockwise from the right because y grows downwards. At -40 degrees and 92
            // px the sparkle lands near (198, 69), upper right; 140 degrees puts the other one
            // directly opposite.
            float ar = a * MathF.PI / 180f;
            p.Fill(Sparkle(c + MathF.Cos(ar) * 92, c + MathF.Sin(ar) * 92, r), Color.white);
        }
        return p.ToSprite(name, 256);
    }

    public static Sprite Star(string name, bool filled)
    {
        var p = new Painter(256, 256);
        // Both variants share this silhouette, so a filled star can replace an empty one without
        // shifting. The centre sits 10 px below the canvas middle because a star reaches further
        // up than down: before rounding, the top point is at y = 18 and the lower ones are near
        // 235.
        var star = RoundStar(128, 138, 120, 54, 12);
        if (filled)
        {
            p.Shadow(star, Palette.Shadow, 10, 0, 5);
            p.Fill(star, Paint.Linear(0, 20, 0, 250, new Gradient(new(0, Palette.CoinShine), new(0.45f, Palette.StarGold), new(1, Palette.StarGoldDark))));
            Hatch(p, star.Intersect(Shape.Rect(0, 168, 256, 100)), 41, 10, 2.4f, 45, Palette.StarGoldDark.A(0.45f));
            InkOutline(p, star, 9, 40);
            p.Fill(Shape.Ellipse(98, 92, 20, 10).Rotate(-35, 98, 92), Color.white.A(0.8f));
            p.Fill(Shape.Circle(76, 118, 5), Color.white.A(0.75f));
        }
        else
        {
            p.Fill(star, Palette.StarEmpty);
            Hatch(p, star, 42, 12, 2.2f, 45, Palette.InkSoft.A(0.22f));
            InkOutline(p, star, 8, 43, Palette.InkSoft.A(0.8f));
        }
        return p.ToSprite(name, 256);
    }

    public static Sprite Coin(string name)
    {
        var p = new Painter(128, 128);
        const float c = 64;
        var disc = Shape.Circle(c, c, 58);
        p.Fill(disc, Paint.Linear(0, 8, 0, 120, new Gradient(new(0, Palette.CoinShine), new(0.5f, Palette.CoinGold), new(1, Palette.CoinGoldDark))));
        p.Fill(Shape.Ring(c, c, 44, 5), Palette.CoinGoldDark.A(0.7f));
        var heart = Shape.Heart(c, c + 24, 40);
        // A dark copy 3 px lower goes under the heart and stays visible along its lower edge,
        // which makes it look raised.
        p.Fill(heart.Translate(0, 3), Palette.CoinGoldDark);
        p.Fill(heart, Paint.Linear(0, 30, 0, 90, Palette.CoinShine, Palette.CoinGold));
        InkOutline(p, disc, 6, 50);
        p.Fill(Shape.Ellipse(44, 34, 12, 6).Rotate(-35, 44, 34), Color.white.A(0.8f));
        return p.ToSprite(name, 256);
    }

    /// <summary>The chasing black heart: plum with a crack and a cheeky frown.</summary>
    public static Sprite Heart(string name)
    {
        var p = new Painter(256, 256);
        var heart = Shape.Heart(128, 236, 188).Grow(2);
        p.Fill(heart, Paint.Radial(92, 70, 230, new Gradient(new(0, Hx("#7A5C9A")), new(0.5f, Palette.HeartDark), new(1, Hx("#20172E")))));
        var crack = new List<Vector2> { new(128, 54), new(114, 84), new(138, 106), new(120, 134), new(132, 150) };
        p.Fill(Shape.Polyline(crack, 7).Wobble(1, 10, 3), Hx("#FF7AA8"));
        p.Fill(Shape.Polyline(crack, 2.5f).Translate(1, 0), Color.white.A(0.6f));
        foreach (int s in new[] { -1, 1 })
        {
            // s is -1 for the left eye and 1 for the right, so subtracting s * 4 moves both pupils
            // towards the middle: 82 becomes 86 and 174 becomes 170. The glints shift by -3 on
            // both sides, as if lit from one direction.
            float x = 128 + s * 46;
            p.Fill(Shape.Ellipse(x, 132, 20, 22), Color.white);
            p.Fill(Shape.Circle(x - s * 4, 138, 10), Palette.Ink);
            p.Fill(Shape.Circle(x - s * 4 - 3, 134, 3.5f), Color.white);
            // Brows slanting down to the middle: a grumpy chaser.
            p.Fill(Shape.Line(x - 24, 100, x + 24, 100, 9).Rotate(-s * 20, x, 100), Palette.Ink);
        }
        // From 200 to 340 degrees the arc passes 270, its top, so the middle of the mouth is at y
        // = 184 and the corners hang near 192: a frown.
        InkLine(p, ArcPoints(128, 196, 24, 12, 200, 340, 12), 7, 61, Hx("#FF7AA8"));
        InkOutline(p, heart, 9, 60);
        p.Fill(Shape.Ellipse(70, 62, 22, 11).Rotate(-40, 70, 62), Color.white.A(0.45f));
        // 256 px over 0.7 gives about 366 pixels per unit, so the whole canvas is 0.7 units wide.
        return p.ToSprite(name, 256f / 0.7f);
    }

    public static Sprite Saw(string name)
    {
        var p = new Painter(256, 256);
        const float c = 128;
        var teeth = Shape.Star(c, c, 124, 100, 16, -90).Grow(1.5f);
        p.Fill(teeth, Paint.Linear(0, 0, 256, 256, new Gradient(new(0, Hx("#EEF1F7")), new(0.5f, Palette.Steel), new(1, Palette.SteelDark))));
        InkOutline(p, teeth, 6, 70);
        // The light's centre is 30 px up and left of the disc's. The farthest disc point is about
        // 122 px from it, inside the gradient's radius of 130, so the shading runs nearly to the
        // dark end.
        p.Fill(Shape.Circle(c, c, 80), Paint.Radial(c - 30, c - 30, 130, Hx("#F4F6FA"), Palette.SteelDark));
        // Three arcs start at 10, 130 and 250 degrees and sweep 70 each, with radii of 58, 56 and
        // 54.
        for (int i = 0; i < 3; i++)
            p.Fill(Shape.Arc(c, c, 58 - i * 2, 5, i * 120 + 10, 70), Palette.SteelDark.A(0.7f));
        InkOutline(p, Shape.Circle(c, c, 80), 4, 71, Palette.Ink.A(0.7f));
        var hub = Shape.Circle(c, c, 30);
        p.Fill(hub, Paint.Radial(c - 8, c - 10, 40, Hx("#FF8A80"), Palette.Danger));
        InkOutline(p, hub, 5, 72);
        p.Fill(Shape.Circle(c, c, 8), Palette.Ink);
        p.Fill(Shape.Ellipse(c - 44, c - 46, 18, 8).Rotate(-40, c - 44, c - 46), Color.white.A(0.6f));
        return p.ToSprite(name, 256);
    }

    public static Sprite SpikeBar(string name)
    {
        var p = new Painter(512, 128);
        var spikes = new List<Shape>();
        for (int i = 0; i < 9; i++)
        {
            // Nine centres run from 40 to 472, symmetric about the middle at 256. The spike bases
            // at y = 52 and 76 lie inside the bar, which spans 40 to 88 and is painted later, so
            // the bar hides them.
            float x = 40 + i * 54;
            spikes.Add(Shape.Polygon([new(x - 18, 52), new(x, 6), new(x + 18, 52)]).Grow(1.5f));
            spikes.Add(Shape.Polygon([new(x - 18, 76), new(x, 122), new(x + 18, 76)]).Grow(1.5f));
        }
        // Joining the spikes first lets one gradient run across both rows and one outline call ink
        // them together.
        var all = Shape.UnionOf([.. spikes]);
        p.Fill(all, Paint.Linear(0, 0, 0, 128, new Gradient(new(0, Hx("#F4F6FA")), new(0.5f, Palette.Steel), new(1, Palette.SteelDark))));
        InkOutline(p, all, 5, 80);
        var bar = Shape.Rect(8, 40, 496, 48, 24);
        p.Fill(bar, Palette.StarGold);
        // The clip keeps the stripes and the gloss within the bar's rounded ends. It is popped
        // before the outline and the button, which are drawn unclipped; each push needs its pop.
        p.PushClip(bar);
        p.Fill(Shape.Stripes(40, 44, 20), Palette.Ink);
        p.Fill(Shape.Rect(0, 44, 512, 10), Color.white.A(0.35f));
        p.PopClip();
        InkOutline(p, bar, 6, 81);
        p.Fill(Shape.Circle(256, 64, 14), Palette.Danger);
        InkOutline(p, Shape.Circle(256, 64, 14), 4, 82);
        return p.ToSprite(name, 256);
    }

    /// <summary>Height of the see-saw's stand in world units; its apex is the hinge.</summary>
    public const float PivotHeight = 0.5f;

    /// <summary>A see-saw's stand: a wall-coloured wedge with a steel bolt at its apex.</summary>
    public static Sprite Pivot(string name)
    {
        var p = new Painter(192, 160);
        var wedge = Shape.Polygon([new(96, 14), new(170, 150), new(22, 150)]).Grow(6);
        p.Shadow(wedge, Palette.Shadow, 8, 0, 4);
        p.Fill(wedge, Paint.Linear(0, 10, 0, 156, Palette.WallHighlight, Palette.Wall));
        Hatch(p, wedge.Intersect(Shape.Rect(0, 96, 192, 64)), 150, 10, 2.2f, 45, Palette.Ink.A(0.25f));
        InkOutline(p, wedge, 6, 151);
        var bolt = Shape.Circle(96, 26, 17);
        p.Fill(bolt, Paint.Radial(90, 20, 24, Hx("#F4F6FA"), Palette.SteelDark));
        InkOutline(p, bolt, 4, 152);
        p.Fill(Shape.Line(88, 26, 104, 26, 4).Rotate(40, 96, 26), Palette.Ink.A(0.7f));
        // Dividing the canvas height by PivotHeight ties the picture to the world size: 160 / 0.5
        // is 320 pixels per unit, so the stand is 0.5 units tall and 0.6 wide. A new canvas height
        // must be changed here too.
        return p.ToSprite(name, 160f / PivotHeight);
    }

    /// <summary>A spring pad's coil: a steel zigzag between two end loops, drawn to be stretched.</summary>
    public static Sprite SpringCoil(string name)
    {
        var p = new Painter(256, 128);
        var pts = new List<Vector2> { new(128, 120) };
        // Even steps go to x = 28 and odd ones to 228, while y climbs from 110 to 18 in steps of
        // 18.4. The extra points at the start and end bring both ends of the wire back to the
        // centre line, x = 128.
        for (int i = 0; i < 6; i++) pts.Add(new(i % 2 == 0 ? 28 : 228, 110 - i * 18.4f));
        pts.Add(new(128, 8));
        var coil = Shape.Polyline(pts, 13);
        // The coil's border is a copy grown by 4 px and painted underneath, so the wire itself
        // keeps its full 13 px.
        p.Fill(coil.Grow(4), Palette.Ink);
        p.Fill(coil, Paint.Linear(0, 0, 256, 0, new Gradient(new(0, Palette.SteelDark), new(0.45f, Hx("#F4F6FA")), new(1, Palette.SteelDark))));
        p.Fill(Shape.Polyline(pts, 3).Translate(-2, -2), Color.white.A(0.5f));
        return p.ToSprite(name, 256);
    }

    /// <summary>The prize wheel: eight coloured sectors with a prize symbol each, a bulb rim and a hub.</summary>
    /// <summary>The wheel's catalogue entry: made in four strips at once.</summary>
    public static GameResources.Entry WheelEntry(string path) =>
        Striped(path, 768, 768, 4, DrawWheel, rgba => new Sprite(path, new Texture2D(path, 768, 768, rgba), 256));

    /// <summary>
    /// Serves as the callback that WheelEntry gives to Striped, and draws in coordinates of the
    /// full 768 px wheel. It writes no shared state and uses fixed seeds; keep it so, because
    /// strips made in separate runs join up only if each run paints the same picture.
    /// </summary>
    static void DrawWheel(Painter p)
    {
        const int S = 768;
        const float c = S / 2f, R = 372;
        p.Fill(Shape.Circle(c, c, R), Palette.Ink);
        for (int i = 0; i < 8; i++)
        {
            // Sector 0 is centred at the top and the rest follow clockwise, so sector 2 points
            // right and sector 4 down. Palette.WheelSectors must hold at least eight colours.
            float mid = -90 + 45 * i;
            // Each sector is widened by 0.4 degrees on both sides, 45.8 in place of 45, so that
            // neighbours overlap and no hairline of the ink disc shows between them.
            var sector = Shape.Sector(c, c, R - 26, mid - 22.5f - 0.4f, 45.8f);
            var col = Palette.WheelSectors[i];
            float ar = mid * MathF.PI / 180f;
            p.Fill(sector, Paint.Radial(c, c, R, new Gradient(new(0, ArtKit.Mix(col, Color.white, 0.35f)), new(1, col))));
            // Subtracting the inner circle leaves a band from radius 302 to 346, so the hatching
            // shades just the outer part of the sector.
            Hatch(p, sector.Intersect(Shape.Circle(c, c, R - 26).Subtract(Shape.Circle(c, c, R - 70))), 90 + i, 12, 2.4f, mid + 90, Palette.Ink.A(0.12f));
            // Symbols sit at 0.62 of the radius, about 231 px out: sector 0's is near (384, 153).
            // The turn of mid + 90 is 0 at the top and 180 at the bottom, so each symbol's upper
            // side faces the rim.
            float ix = c + MathF.Cos(ar) * R * 0.62f, iy = c + MathF.Sin(ar) * R * 0.62f;
            Prize(p, i, ix, iy, 48, mid + 90);
        }
        // The spokes need a loop of their own: drawn together with the sectors, they would be
        // partly covered by the next sector's fill. Their outer ends reach radius 348, under the
        // rim that begins at 345.
        for (int i = 0; i < 8; i++)
        {
            float a = -90 + 45 * i - 22.5f;
            float ar = a * MathF.PI / 180f;
            p.Fill(Shape.Line(c, c, c + MathF.Cos(ar) * (R - 24), c + MathF.Sin(ar) * (R - 24), 7), Palette.Ink);
        }
        var rim = Shape.Ring(c, c, R - 14, 26);
        p.Fill(rim, Paint.Linear(0, 0, 0, S, Palette.Accent, Hx("#E8780F")));
        for (int i = 0; i < 16; i++)
        {
            // The offset of 11.25 degrees puts two bulbs in each sector and none on a spoke: the
            // first two are at -78.75 and -56.25, on either side of the border at -67.5.
            float ar = (i * 22.5f - 90 + 11.25f) * MathF.PI / 180f;
            float bx = c + MathF.Cos(ar) * (R - 14), by = c + MathF.Sin(ar) * (R - 14);
            p.Fill(Shape.Circle(bx, by, 14), Palette.CoinShine.A(0.5f), 10);
            p.Fill(Shape.Circle(bx, by, 7), i % 2 == 0 ? Color.white : Palette.CoinShine);
        }
        InkOutline(p, Shape.Circle(c, c, R - 3), 7, 91);
        InkOutline(p, Shape.Circle(c, c, R - 27), 5, 92);
        // The hub is painted after the spokes, so it hides the point where they cross.
        var hub = Shape.Circle(c, c, 54);
        p.Shadow(hub, Palette.Shadow, 14, 0, 6);
        p.Fill(hub, Paint.Radial(c - 14, c - 18, 70, Color.white, Palette.PaperShade));
        InkOutline(p, hub, 7, 93);
        var star = RoundStar(c, c + 3, 34, 15, 4);
        p.Fill(star, Palette.StarGold);
        InkOutline(p, star, 4, 94);
    }

    /// <summary>The symbol of a wheel sector, turned so that it reads from the rim.</summary>
    static void Prize(Painter p, int kind, float x, float y, float r, float rot)
    {
        // The remainder gives each of the four symbols two sectors, and as kinds i and i + 4 are
        // half a turn apart, equal symbols face each other. The circle needs no turning, the star
        // takes the turn through its start angle, and the heart and box are rotated about (x, y).
        Shape s = (kind % 4) switch
        {
            0 => Shape.Circle(x, y, r * 0.8f),
            1 => RoundStar(x, y + r * 0.05f, r, r * 0.45f, r * 0.1f, 5, rot - 90),
            2 => Shape.Heart(0, 0, r * 1.5f).Translate(x, y + r * 0.8f).Rotate(rot, x, y),
            _ => Shape.Rect(x - r * 0.75f, y - r * 0.6f, r * 1.5f, r * 1.3f, r * 0.15f).Rotate(rot, x, y),
        };
        // Repeats the shape's selector, so a change to the order of symbols must be made in both,
        // and in the detail checks that follow.
        Color fill = (kind % 4) switch { 0 => Palette.CoinGold, 1 => Palette.StarGold, 2 => Palette.PinkBall, _ => Palette.Lilac };
        p.Fill(s, fill);
        if (kind % 4 == 0) p.Fill(Shape.Heart(0, 0, r * 0.6f).Translate(x, y + r * 0.32f).Rotate(rot, x, y), Palette.CoinGoldDark);
        if (kind % 4 == 3)
        {
            // The ribbons reuse the box's extents and its centre of rotation, so they stay aligned
            // at any angle. With r = 48 the box is 72 by 62.4 px and the upright ribbon 11.5 px
            // wide; the outline, inked later, covers the ribbon ends.
            p.Fill(Shape.Rect(x - r * 0.12f, y - r * 0.6f, r * 0.24f, r * 1.3f).Rotate(rot, x, y), Palette.StarGold);
            p.Fill(Shape.Rect(x - r * 0.75f, y - r * 0.2f, r * 1.5f, r * 0.22f).Rotate(rot, x, y), Palette.StarGold);
        }
        InkOutline(p, s, 6, kind + 95);
        // This glint is not rotated, so it stays at the symbol's upper left on the canvas in all
        // eight sectors.
        p.Fill(Shape.Circle(x - r * 0.3f, y - r * 0.3f, r * 0.12f), Color.white.A(0.7f));
    }

    public static Sprite Needle(string name)
    {
        var p = new Painter(128, 192);
        // A disc and a downward triangle merge into one pin, so shadow, gradient and outline treat
        // them as a single shape with its tip at y = 184.
        var pin = Shape.Circle(64, 62, 46).Union(Shape.Polygon([new(24, 84), new(64, 184), new(104, 84)]).Grow(3));
        p.Shadow(pin, Palette.Shadow, 10, 3, 6);
        p.Fill(pin, Paint.Linear(20, 20, 110, 180, new Gradient(new(0, Hx("#FF8A80")), new(0.5f, Palette.Danger), new(1, Hx("#B52B3A")))));
        InkOutline(p, pin, 7, 100);
        p.Fill(Shape.Circle(64, 62, 18), Color.white);
        InkOutline(p, Shape.Circle(64, 62, 18), 4, 101);
        p.Fill(Shape.Ellipse(42, 38, 12, 6).Rotate(-40, 42, 38), Color.white.A(0.7f));
        // 0.96 of the 192 px height is 184.3, which matches the canvas y of the tip; if the tip or
        // the canvas height changes, this anchor has to follow.
        return p.ToSprite(name, 256, new Vector2(0.5f, 0.96f));
    }

    public static Sprite JoystickBase(string name)
    {
        var p = new Painter(256, 256);
        var disc = Shape.Circle(128, 128, 120);
        p.Fill(disc, Paint.Radial(128, 128, 120, Color.white.A(0.25f), Color.white.A(0.5f)));
        InkOutline(p, disc, 7, 110, Palette.Ink.A(0.55f));
        p.Fill(Shape.Ring(128, 128, 80, 3), Palette.Ink.A(0.2f));
        for (int i = 0; i < 4; i++)
        {
            // One upward triangle near the top edge is turned about the disc's centre by 0, 90,
            // 180 and 270 degrees to give the four direction marks.
            var tri = Shape.Polygon([new(128, 20), new(146, 44), new(110, 44)]).Grow(2).Rotate(90 * i, 128, 128);
            p.Fill(tri, Palette.Ink.A(0.55f));
        }
        return p.ToSprite(name, 256);
    }

    public static Sprite JoystickKnob(string name)
    {
        var p = new Painter(128, 128);
        RoundBody(p, 64, 64, 60, Color.white, Palette.PinkBallLight, Palette.PinkBall, 111, hatch: false, rim: 6);
        p.Fill(Shape.Ring(64, 64, 26, 4), Color.white.A(0.6f));
        Shine(p, 64, 64, 60);
        // The rim comes last so that it lies over the ring and the shine.
        Rim(p, 64, 64, 60, 111, 6);
        return p.ToSprite(name, 256);
    }

    /// <summary>A tileable paper sheet: soft mottling and a few fibres that wrap at the edges.</summary>
    public static Sprite PaperTile(string name)
    {
        const int S = 256;
        var p = new Painter(S, S);
        p.Fill(Shape.Rect(0, 0, S, S), Paint.Custom((x, y) =>
        {
            // The last noise argument matches the number of cells across the tile, 256 / 32 = 8
            // here and 256 / 2 = 128 for the grain, so that the pattern repeats at the edges.
            // Change the divisor and that argument together.
            float n = Noise.Fbm(x / 32f, y / 32f, 7, 4, 8);
            float grain = Noise.Value(x / 2f, y / 2f, 8, 128);
            // Values of n below 0.35 push towards plain paper and higher ones towards the shade.
            // With n = 0.6 and grain = 1 the mix is 0.3 + 0.09 = 0.39; the clamp is needed because
            // the sum can fall below 0.
            return ArtKit.Mix(Palette.Paper, Palette.PaperShade, Math.Clamp((n - 0.35f) * 1.2f + (grain - 0.5f) * 0.18f, 0, 1));
        }), 0.01f);
        // The fixed seed makes the fibres repeatable. Each draw advances the sequence, so adding
        // or reordering a Range call changes the fibres that follow.
        var dice = new Dice(9);
        for (int i = 0; i < 14; i++)
        {
            float x = dice.Range(0, S), y = dice.Range(0, S), a = dice.Range(0, MathF.Tau), len = dice.Range(10, 26);
            var pts = new List<Vector2>();
            for (int k = 0; k <= 6; k++)
            {
                // The heading drifts by at most 0.4 radians per point, which bends the fibre
                // gently. A length of 24 gives steps of 4 px.
                a += dice.Range(-0.4f, 0.4f);
                pts.Add(new(x, y));
                x += MathF.Cos(a) * len / 6;
                y += MathF.Sin(a) * len / 6;
            }
            var fibre = Shape.Polyline(pts, 1.3f);
            // Nine copies, each offset by a whole tile, let a fibre that leaves one edge come back
            // in at the opposite one. One neighbour per side is enough, as a fibre is at most 26
            // px long.
            for (int ox = -1; ox <= 1; ox++)
                for (int oy = -1; oy <= 1; oy++)
                    p.Fill(fibre.Translate(ox * S, oy * S), Palette.PaperShade.A(0.9f));
        }
        return p.ToSprite(name, 100);
    }

    public static Sprite Padlock(string name)
    {
        var p = new Painter(128, 128);
        // The half ring spans the top from 180 to 360 degrees. Its 12 px band is centred at x = 36
        // and 92, so the legs at 30 to 42 and 86 to 98 continue it exactly; their lower ends run
        // behind the body, which starts at y = 58.
        var shackle = Shape.Arc(64, 56, 28, 12, 180, 180).Union(Shape.Rect(30, 54, 12, 16)).Union(Shape.Rect(86, 54, 12, 16));
        p.Fill(shackle.Grow(3.5f), Palette.Ink);
        p.Fill(shackle, Paint.Linear(30, 0, 100, 0, Hx("#F4F6FA"), Palette.SteelDark));
        var body = Shape.Rect(18, 58, 92, 62, 14);
        p.Fill(body, Paint.Linear(0, 58, 0, 120, Palette.CoinShine, Palette.CoinGoldDark));
        InkOutline(p, body, 6, 120);
        var hole = Shape.Circle(64, 82, 9).Union(Shape.Polygon([new(58, 84), new(70, 84), new(67, 104), new(61, 104)]));
        p.Fill(hole, Palette.Ink);
        p.Fill(Shape.Ellipse(36, 70, 9, 5), Color.white.A(0.7f));
        return p.ToSprite(name, 256);
    }

    public static Sprite ParticleDot(string name)
    {
        var p = new Painter(64, 64);
        p.Fill(Shape.Circle(32, 32, 30), Paint.Radial(32, 32, 30, new Gradient(new(0, Color.white), new(0.45f, Color.white.A(0.9f)), new(1, Color.white.A(0)))), 0.01f);
        // 64 / 0.15 is about 427 pixels per unit, so the canvas measures 0.15 units, the same as
        // the sparkle's.
        return p.ToSprite(name, 64 / 0.15f);
    }

    public static Sprite ParticleSparkle(string name)
    {
        var p = new Painter(64, 64);
        p.Fill(Shape.Circle(32, 32, 24), Color.white.A(0.35f), 24);
        p.Fill(Sparkle(32, 32, 30), Color.white);
        return p.ToSprite(name, 64 / 0.15f);
    }

    /// <summary>A small arrow pointing down at its ball, in the ball's colour, 0.3 units across.</summary>
    public static Sprite IndicatorArrow(string name, Color light, Color mid, Color dark, int seed)
    {
        var p = new Painter(96, 96);
        // y grows downwards, so the vertex at 78 is the tip. Growing by 6 lifts the top edge from
        // 24 to 18, which is where the gradient starts.
        var arrow = Shape.Polygon([new(16, 24), new(80, 24), new(48, 78)]).Grow(6);
        p.Shadow(arrow, Palette.Shadow, 8, 0, 4);
        p.Fill(arrow, Paint.Linear(0, 18, 0, 86, new Gradient(new(0, light), new(0.5f, mid), new(1, dark))));
        InkOutline(p, arrow, 6, seed);
        p.Fill(Shape.Ellipse(34, 30, 9, 4.5f).Rotate(-10, 34, 30), Color.white.A(0.75f));
        return p.ToSprite(name, 320);
    }

    /// <summary>
    /// The callback attaches a renderer for a sprite that must already exist. Sorting order 20
    /// places the arrow in front of renderers with a lower order in the same layer.
    /// </summary>
    public static GameObject Indicator(string name, Sprite arrow) => GameObject.CreateAsset(name, go =>
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = arrow;
        r.sortingOrder = 20;
    });
}
