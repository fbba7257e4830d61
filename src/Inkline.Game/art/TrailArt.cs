/*
 * Turns a fixed table of trail styles into two things: Asset builds an object whose TrailRenderer
 * takes a row's values, and Picture paints a still of the same row. Both get their colours from
 * GradientOf, so a colour edited in the table changes trail and picture together. Picture then
 * flips that gradient and replaces its alphas, because its path is laid from the tail to the ball.
 * Nothing is kept between calls.
 */
using System.Numerics;
using Inkline.Engine;
using Inkline.Engine.Imaging;
using static Inkline.Game.Art.ArtKit;

namespace Inkline.Game.Art;

/// <summary>The nine ball trails: their colours (gradient time 0 is the ball, 1 the oldest end), how
/// long a point lives and the ribbon's widths, and a preview picture of each.</summary>
static class TrailArt
{
    /// <summary>
    /// Picture compares look by exact text ("pencil ink", "galaxy"), so rewording one changes the
    /// drawing. A style with sparkles needs at least two colours, since colors[1] fills them unless
    /// the look is "galaxy".
    /// </summary>
    public sealed record Style(string name, string look, Color[] colors, float time, float startWidth, float endWidth, bool sparkles);

    static Color H(string hex) => Color.FromHex(hex);

    public static readonly Style[] Styles =
    [
        new("ThirdTrail", "rainbow", [H("#FF5E6C"), H("#FFA928"), H("#FFE15C"), H("#7BD96A"), H("#4EA3F5"), H("#9A7BEA")], 0.55f, 0.46f, 0.06f, false),
        new("SecondTrail", "fire", [H("#FFF6C2"), H("#FFC83A"), H("#FF7A2F"), H("#E8384F")], 0.38f, 0.5f, 0.04f, false),
        new("SeventhTrail", "ice", [H("#FFFFFF"), H("#BDF3FF"), H("#5DBBFF"), H("#3E6FE0")], 0.5f, 0.44f, 0.05f, true),
        new("ForthTrail", "mint", [H("#EAFFF7"), H("#5BE3C2"), H("#1FA98C")], 0.45f, 0.44f, 0.05f, false),
        new("WinParticle", "gold sparkle", [H("#FFFFFF"), H("#FFE38A"), H("#FFC83A"), H("#E8960F")], 0.5f, 0.42f, 0.04f, true),
        new("SixthTrail", "candy", [H("#FFE0EF"), H("#FF7DB0"), H("#B26BFF")], 0.5f, 0.46f, 0.06f, false),
        new("FifthTrail", "sunset", [H("#FFE15C"), H("#FF8A5B"), H("#F2557A"), H("#7A4BC9")], 0.5f, 0.46f, 0.05f, false),
        new("EigthTrail", "galaxy", [H("#F4F0FF"), H("#9A7BEA"), H("#4A3AB8"), H("#1B1F4F")], 0.6f, 0.48f, 0.05f, true),
        new("NinthTrail", "pencil ink", [H("#2F2A3D"), H("#6B6480"), H("#B9B3C6")], 0.7f, 0.2f, 0.12f, false),
    ];

    /// <summary>The colours as a trail gradient: full at the ball, fading to clear at the end.</summary>
    public static Gradient GradientOf(Style s)
    {
        var keys = new List<Gradient.Key>();
        for (int i = 0; i < s.colors.Length; i++)
        {
            // Spaces the colours evenly over 0 to 0.92, leaving the rest for the fade to clear:
            // four colours fall at 0, 0.307, 0.613 and 0.92, with alphas 1, 0.83, 0.66 and 0.49. A
            // lone colour takes 0, as the division would be 0/0.
            float t = s.colors.Length == 1 ? 0 : i / (float)(s.colors.Length - 1) * 0.92f;
            float alpha = 1f - 0.55f * t;
            keys.Add(new(t, s.colors[i].A(alpha)));
        }
        keys.Add(new(1f, s.colors[^1].A(0f)));
        return new Gradient([.. keys]);
    }

    /// <summary>
    /// Cosmetics.DressBalls copies only the gradient from the trail it loads, so the time and
    /// widths set here do not reach a ball that way.
    /// </summary>
    public static GameObject Asset(Style s) => GameObject.CreateAsset(s.name, go =>
    {
        var trail = go.AddComponent<TrailRenderer>();
        trail.colorGradient = GradientOf(s);
        trail.time = s.time;
        trail.startWidth = s.startWidth;
        trail.endWidth = s.endWidth;
        trail.minVertexDistance = 0.04f;
    });

    /// <summary>A swoosh in the trail's colours behind a little ball.</summary>
    public static Sprite Picture(Style s, string name, int size = 256)
    {
        var p = new Painter(size, size);
        // Drawing lengths are written for a 256-pixel picture and scaled by k.
        float k = size / 256f;
        var path = new List<Vector2>();
        for (int i = 0; i <= 48; i++)
        {
            float t = i / 48f;
            float x = 26 + 168 * t;
            float y = 206 - 128 * t + 34 * MathF.Sin(t * MathF.PI * 1.6f + 0.4f);
            path.Add(new Vector2(x, y) * k);
        }
        var head = path[^1];
        // The gradient runs from the ball (0) to the tail (1); the path runs from the tail to the ball.
        var g = GradientOf(s);
        // The picture keeps the colours strong: it shows what the trail is, not how it fades.
        var reversed = new Gradient([.. g.colorKeys.Select(key => new Gradient.Key(1 - key.time, key.color.A(1f) with { a = 0.35f + 0.65f * (1 - key.time) }))]);
        // The tail keeps the trail's own taper, but at least 4 units: 0.06 / 0.46 * 56 gives about
        // 7.3 for the rainbow. Pencil ink would get 33.6 by this rule, so the next line gives it a
        // thin stroke instead.
        float w0 = MathF.Max(4, s.endWidth / s.startWidth * 56) * k, w1 = 58 * k;
        if (s.look == "pencil ink") { w0 = 5 * k; w1 = 16 * k; }
        var ribbon = Shape.Polyline(path, w0, w1);
        // Painted before the ribbon, which covers its middle and leaves a faint margin around the
        // edge.
        p.Fill(ribbon.Grow(10 * k), Paint.AlongPath(path, new Gradient([.. reversed.colorKeys.Select(key => key with { color = key.color.A(0.22f) })])), 12 * k);
        p.Fill(ribbon.Wobble(1.2f * k, 20 * k, 7), Paint.AlongPath(path, reversed));
        if (s.look == "pencil ink")
            Hatch(p, ribbon.Grow(4 * k), 9, 7 * k, 1.6f * k, 60, Palette.Ink.A(0.25f));
        if (s.sparkles)
        {
            // The seed comes from the name's length, so "SeventhTrail" (12 letters) uses 372. A
            // name of another length, or an added or reordered draw in the loop, moves the
            // sparkles.
            var dice = new Dice(s.name.Length * 31);
            for (int i = 0; i < 9; i++)
            {
                // Takes points 6 to 38 of the 49, so the sparkles are centred around the middle of
                // the swoosh, away from both ends.
                var at = path[6 + i * 4];
                float ox = dice.Range(-30, 30) * k, oy = dice.Range(-30, 30) * k, r = dice.Range(6, 13) * k;
                var sp = Sparkle(at.X + ox, at.Y + oy, r, dice.Range(-15, 15));
                p.Fill(sp.Grow(2.5f * k), Palette.Ink.A(0.35f));
                p.Fill(sp, s.look == "galaxy" ? Color.white : s.colors[1]);
            }
        }
        // The ball comes last, over the ribbon's end and any sparkle that strays near it.
        float br = 30 * k;
        p.Shadow(Shape.Circle(head.X, head.Y + 4 * k, br), Palette.Shadow, 10 * k);
        RoundBody(p, head.X, head.Y, br, Color.white, Palette.Paper, Palette.PaperShade, 3, hatch: false, rim: 5 * k);
        Shine(p, head.X, head.Y, br);
        Rim(p, head.X, head.Y, br, 3, 5 * k);
        return p.ToSprite(name, 256);
    }
}
