/*
 * Draws white button glyphs on a 128 px canvas and returns each as a sprite. Icon makes a new
 * Painter per call, fills the shapes for the requested kind, cuts details out with Erase and ends
 * in ToSprite, so nothing is kept between calls. With a single colour, inner detail can only show
 * as a gap, which is why each Erase comes after the fills it cuts. Kinds lists the names Icon
 * answers to and must be kept in step with its switch.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Engine.Imaging;
using static Inkline.Game.Art.ArtKit;

namespace Inkline.Game.Art;

/// <summary>White glyphs, 128 px, for round buttons: tint them with a sprite renderer's or image's colour.
/// Bold round strokes (12 px) so they read at 32 px.</summary>
static class IconArt
{
    const int S = 128;
    const float W = 12;

    static Vector2 V(float x, float y) => new(x, y);

    static Shape Lines(float width, params Vector2[] pts) => Shape.Polyline(pts, width);

    /// <summary>
    /// The kind is matched exactly, case included, while name is only passed on to the sprite. A
    /// kind that matches no case, null included, gets the star rather than an error.
    /// </summary>
    public static Sprite Icon(string kind, string name)
    {
        var p = new Painter(S, S);
        var white = Color.white;
        switch (kind)
        {
            case "SoundOn":
            case "SoundOff":
                p.Fill(Speaker(), white);
                if (kind == "SoundOn")
                {
                    p.Fill(Shape.Arc(66, 64, 20, 10, -45, 90), white);
                    p.Fill(Shape.Arc(66, 64, 40, 10, -50, 100), white);
                }
                else
                {
                    p.Fill(Lines(W, V(78, 46), V(110, 82)).Union(Lines(W, V(110, 46), V(78, 82))), white);
                }
                break;
            case "MusicOn":
            case "MusicOff":
                var note = Shape.Ellipse(42, 96, 16, 12).Rotate(-20, 42, 96).Union(Shape.Ellipse(94, 84, 16, 12).Rotate(-20, 94, 84))
                    .Union(Lines(9, V(55, 92), V(55, 28))).Union(Lines(9, V(107, 80), V(107, 18))).Union(Lines(14, V(55, 30), V(107, 19)));
                p.Fill(note, white);
                if (kind == "MusicOff")
                {
                    // The erased band is 22 px wide and the slash filled into it 10, which leaves
                    // a 6 px gap on each side; without the gap the white slash would merge with
                    // the white note.
                    p.Erase(Lines(W + 10, V(18, 18), V(112, 112)));
                    p.Fill(Lines(W - 2, V(18, 18), V(112, 112)), white);
                }
                break;
            case "Pause":
                p.Fill(Shape.Rect(32, 24, 24, 80, 8).Union(Shape.Rect(72, 24, 24, 80, 8)), white);
                break;
            case "Play":
                p.Fill(Shape.Polygon([V(42, 26), V(104, 64), V(42, 102)]).Grow(7), white);
                break;
            case "Replay":
                p.Fill(Shape.Arc(64, 66, 38, W, -60, 290), white);
                p.Fill(Shape.Polygon([V(72, 6), V(104, 34), V(66, 46)]).Grow(3), white);
                break;
            case "Home":
                var house = Shape.Polygon([V(64, 14), V(116, 60), V(102, 60), V(102, 112), V(26, 112), V(26, 60), V(12, 60)]).Grow(4);
                p.Fill(house, white);
                p.Erase(Shape.Rect(54, 78, 20, 40, 6));
                break;
            case "Skins":
                var shirt = Shape.Polygon([V(44, 20), V(54, 28), V(74, 28), V(84, 20), V(116, 40), V(104, 64), V(92, 58), V(92, 110), V(36, 110), V(36, 58), V(24, 64), V(12, 40)]).Grow(4);
                p.Fill(shirt, white);
                p.Erase(RoundStar(64, 76, 18, 8, 2));
                break;
            case "Gravity":
                p.Fill(Arrow(V(40, 16), V(40, 108)), white);
                p.Fill(Arrow(V(88, 112), V(88, 20)), white);
                break;
            case "Next":
                p.Fill(Arrow(V(18, 64), V(112, 64)), white);
                break;
            case "Back":
                p.Fill(Arrow(V(110, 64), V(16, 64)), white);
                break;
            case "Lock":
                // The half circle ends at x = 64 - 26 = 38 and 64 + 26 = 90, where the legs carry
                // on down to y = 62, below the body's top at 58, so the parts join.
                p.Fill(Shape.Arc(64, 52, 26, W, 180, 180).Union(Lines(W, V(38, 52), V(38, 62))).Union(Lines(W, V(90, 52), V(90, 62))), white);
                p.Fill(Shape.Rect(22, 58, 84, 58, 12), white);
                p.Erase(Shape.Circle(64, 80, 9).Union(Shape.Rect(59, 82, 10, 20, 4)));
                break;
            case "Settings":
                var gear = Shape.Circle(64, 64, 38);
                // Copies of the top tooth are turned about the centre in 45 degree steps. The
                // tooth reaches down to y = 38 while the disc starts at 64 - 38 = 26, so they
                // overlap by 12 px.
                for (int i = 0; i < 8; i++) gear = gear.Union(Shape.Rect(54, 8, 20, 30, 5).Rotate(i * 45, 64, 64));
                p.Fill(gear, white);
                p.Erase(Shape.Circle(64, 64, 16));
                break;
            case "Video":
                p.Fill(Shape.Rect(10, 30, 84, 68, 14), white);
                p.Fill(Shape.Polygon([V(90, 64), V(118, 40), V(118, 88)]).Grow(3), white);
                p.Erase(Shape.Polygon([V(42, 48), V(66, 64), V(42, 80)]).Grow(2));
                break;
            case "Share":
                var dots = Shape.Circle(94, 28, 16).Union(Shape.Circle(34, 64, 16)).Union(Shape.Circle(94, 100, 16));
                p.Fill(dots.Union(Lines(9, V(94, 28), V(34, 64), V(94, 100))), white);
                break;
            case "Trophy":
                var cup = Shape.Polygon([V(30, 16), V(98, 16), V(92, 56), V(64, 78), V(36, 56)]).Grow(5)
                    .Union(Shape.Arc(30, 40, 18, 9, 90, 180)).Union(Shape.Arc(98, 40, 18, 9, -90, 180))
                    .Union(Shape.Rect(56, 70, 16, 26)).Union(Shape.Rect(36, 96, 56, 18, 6));
                p.Fill(cup, white);
                p.Erase(RoundStar(64, 42, 14, 6, 1.5f));
                break;
            case "Shop":
                p.Fill(Shape.Rect(18, 44, 92, 72, 12), white);
                p.Fill(Shape.Arc(64, 46, 24, 10, 180, 180), white);
                p.Erase(Shape.Heart(64, 100, 30));
                break;
            case "Close":
                p.Fill(Lines(W + 4, V(28, 28), V(100, 100)).Union(Lines(W + 4, V(100, 28), V(28, 100))), white);
                break;
            default: // Star
                p.Fill(RoundStar(64, 68, 58, 26, 6), white);
                break;
        }
        return p.ToSprite(name, 256);
    }

    static Shape Speaker() =>
        Shape.Polygon([V(12, 46), V(32, 46), V(60, 20), V(60, 108), V(32, 82), V(12, 82)]).Grow(4);

    /// <summary>
    /// Sets the head's base 30 px back from the end point and stops the shaft there. From (18, 64)
    /// to (112, 64) the base is (82, 64) and the head's rear corners are (82, 92) and (82, 36)
    /// before Grow. The points must differ, or Normalize yields NaN, and lie more than 30 px apart,
    /// or the shaft runs backwards.
    /// </summary>
    static Shape Arrow(Vector2 from, Vector2 to)
    {
        var d = Vector2.Normalize(to - from);
        var n = new Vector2(-d.Y, d.X);
        var baseP = to - d * 30;
        var head = Shape.Polygon([to, baseP + n * 28, baseP - n * 28]).Grow(4);
        return Shape.Line(from.X, from.Y, baseP.X, baseP.Y, W).Union(head);
    }

    /// <summary>
    /// "Star" has no case of its own and is drawn by the default branch; a name added here without
    /// a case would silently come out as a star too.
    /// </summary>
    public static readonly string[] Kinds =
        ["SoundOn", "SoundOff", "MusicOn", "MusicOff", "Pause", "Play", "Replay", "Home", "Skins", "Gravity", "Next", "Back", "Lock", "Settings", "Video", "Share", "Trophy", "Shop", "Close", "Star"];
}
