/*
 * Builds the catalogue of the game's art: each entry pairs a resource path with a function that
 * makes the resource, and for pictures also the form they will have. Walking Entries runs none of
 * those functions, so listing the art paints nothing; the cost comes when an entry's function is
 * called. CostRank is separate from the list and looks only at a path, ignoring case: the logo
 * gets 0, paths under Sounds/Music 1, the wheel 2 and everything else 3. The class keeps no state
 * of its own, so a change to a painter's output size must be matched by hand in its entry here.
 */
using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game.Art;

/// <summary>The list of the game's pictures, objects and materials with the function that makes each,
/// and each picture's size, scale and pivot, known before it is made (a test holds the pictures to them).</summary>
static class ArtCatalogue
{
    /// <summary>
    /// An iterator: the body runs step by step as the caller enumerates, and a second enumeration
    /// builds new entries with new functions.
    /// </summary>
    public static IEnumerable<GameResources.Entry> Entries()
    {
        // For things with no picture size to announce, such as trail assets, indicators and
        // materials; the entry's form is left unset.
        static GameResources.Entry E(string path, Func<object> make) => new(path, make);
        // The size in units follows from the numbers given: 384 pixels at 256 pixels per unit is
        // 1.5 units. These values are only declared here and don't reach the painter, which must
        // produce the same size by itself.
        static GameResources.Entry P(string path, int width, int height, float pixelsPerUnit, Func<object> make, Vector2? pivot = null) =>
            new(path, make, form: GameResources.Form.Sprite(width, height, pixelsPerUnit, pivot));
        const float Ball = ArtKit.BallPixelsPerUnit;

        for (int i = 1; i <= 9; i++)
        {
            // The function runs after the loop has moved on, and a for loop has one variable for
            // all its passes. Without this copy, every skin made after the listing would see i as
            // 10.
            int id = i;
            yield return P(ResourcePaths.BallSkins + id, 256, 256, Ball, () => BallArt.Skin(id));
        }
        // Twice as wide as a single skin at the same scale, so it stands as high as one ball and
        // as wide as two.
        yield return P(ResourcePaths.CurrentBalls, 512, 256, Ball, () => BallArt.CurrentBalls(ResourcePaths.CurrentBalls));
        yield return P(ResourcePaths.PinkBall, 256, 256, Ball, () => BallArt.Default(ResourcePaths.PinkBall, Palette.PinkBallLight, Palette.PinkBall, Palette.PinkBallDark, 21));
        yield return P(ResourcePaths.BlueBall, 256, 256, Ball, () => BallArt.Default(ResourcePaths.BlueBall, Palette.BlueBallLight, Palette.BlueBall, Palette.BlueBallDark, 22));
        foreach (var style in TrailArt.Styles)
        {
            var st = style;
            yield return E(ResourcePaths.Trails + st.name, () => TrailArt.Asset(st));
            // No size is passed to the painter here, so its default has to agree with the 256
            // declared.
            yield return P(ResourcePaths.TrailPics + st.name, 256, 256, 256, () => TrailArt.Picture(st, ResourcePaths.TrailPics + st.name));
        }
        for (int i = 1; i <= 9; i++)
        {
            // Copied for the same reason as the skin number: the pen's function reads it later.
            int id = i;
            yield return P(ResourcePaths.Pens + id, PenArt.W, PenArt.H, PenArt.PixelsPerUnit, () => PenArt.Pen(id, ResourcePaths.Pens + id));
        }
        // Painted as pen 1 under a path of its own, so a change to pen 1 changes this picture too.
        yield return P(ResourcePaths.Pencil, PenArt.W, PenArt.H, PenArt.PixelsPerUnit, () => PenArt.Pen(1, ResourcePaths.Pencil));
        yield return P(ResourcePaths.OrangeBall, 256, 256, Ball, () => BallArt.Default(ResourcePaths.OrangeBall, Color.FromHex("#FFD08A"), Palette.OrangeBall, Color.FromHex("#E06A12"), 23, face: false));

        for (int n = 1; n <= 10; n++)
        {
            int k = n;
            // The number sits between the prefix and a closing A: k = 3 gives the prefix followed
            // by 3A.
            yield return P(ResourcePaths.Achievements + k + "A", 256, 256, 256, () => BadgeArt.Medal(k, ResourcePaths.Achievements + k + "A"));
        }
        yield return P(ResourcePaths.Reward2, 384, 384, 256, () => BadgeArt.DailyUnlocked(ResourcePaths.Reward2));
        yield return P(ResourcePaths.Reward3, 384, 384, 256, () => BadgeArt.ShopUnlocked(ResourcePaths.Reward3));
        // The level stands both in the path and in the painter's argument; keep the two in step in
        // these three entries.
        yield return P(ResourcePaths.RewardComeLevel50, 384, 384, 256, () => BadgeArt.LockedGift(ResourcePaths.RewardComeLevel50, 50, Palette.Lilac, Color.FromHex("#6A4FC9"), Palette.StarGold));
        yield return P(ResourcePaths.RewardComeLevel75, 384, 384, 256, () => BadgeArt.LockedGift(ResourcePaths.RewardComeLevel75, 75, Palette.BlueBall, Palette.BlueBallDark, Palette.PinkBallLight));
        yield return P(ResourcePaths.RewardComeLevel25, 384, 384, 256, () => BadgeArt.LockedGift(ResourcePaths.RewardComeLevel25, 25, Palette.Mint, Color.FromHex("#1C8F79"), Palette.PinkBall));
        // Uses whichever trail style comes first, so reordering TrailArt.Styles changes this
        // reward's picture. The 384 passed on matches the declared size.
        yield return P(ResourcePaths.RewardTrails, 384, 384, 256, () => TrailArt.Picture(TrailArt.Styles[0], ResourcePaths.RewardTrails, 384));

        yield return P(ResourcePaths.ShopShirt, 384, 384, 256, () => ProductArt.Shirt(ResourcePaths.ShopShirt));
        yield return P(ResourcePaths.ShopCap, 384, 384, 256, () => ProductArt.Cap(ResourcePaths.ShopCap));
        yield return P(ResourcePaths.ShopHoodie, 384, 384, 256, () => ProductArt.Hoodie(ResourcePaths.ShopHoodie));
        yield return P(ResourcePaths.ShopMug, 384, 384, 256, () => ProductArt.Mug(ResourcePaths.ShopMug));

        // The indicators' arrows are small and not kept: painted when first drawn.
        var arrow = GameResources.Form.Sprite(96, 96, 320);
        // Two functions are nested: the outer one makes the indicator, and the inner one is handed
        // to SpriteLater to paint its arrow. The arrow's form, 96 pixels at 320 per unit or 0.3
        // units, is given up front because the indicator exists before its arrow is painted.
        yield return E(ResourcePaths.IndicatorPink, () => PropArt.Indicator(ResourcePaths.IndicatorPink, GameResources.SpriteLater(ResourcePaths.IndicatorPink, arrow,
            () => PropArt.IndicatorArrow(ResourcePaths.IndicatorPink, Palette.PinkBallLight, Palette.PinkBall, Palette.PinkBallDark, 130))));
        yield return E(ResourcePaths.IndicatorBlue, () => PropArt.Indicator(ResourcePaths.IndicatorBlue, GameResources.SpriteLater(ResourcePaths.IndicatorBlue, arrow,
            () => PropArt.IndicatorArrow(ResourcePaths.IndicatorBlue, Palette.BlueBallLight, Palette.BlueBall, Palette.BlueBallDark, 131))));

        // LogoArt supplies the path and function; the with expression copies that entry and sets
        // only its form, here a texture without scale or pivot.
        yield return LogoArt.Entry(ResourcePaths.Logo) with { form = GameResources.Form.Texture(LogoArt.Size, LogoArt.Size) };

        yield return E(ResourcePaths.MaterialBlack, () => new Material(ResourcePaths.MaterialBlack, new Color(0, 0, 0, 1)));
        yield return E(ResourcePaths.MaterialBlue, () => new Material(ResourcePaths.MaterialBlue, new Color(0, 0, 1, 1)));
        yield return E(ResourcePaths.MaterialGreen, () => new Material(ResourcePaths.MaterialGreen, new Color(0, 1, 0, 1)));
        // Orange's red channel is stored above 1 (255/151), as saved strokes have always had it; drawing clamps it.
        yield return E(ResourcePaths.MaterialOrange, () => new Material(ResourcePaths.MaterialOrange, new Color(1.6887417f, 0.99215686f, 0, 1)));
        yield return E(ResourcePaths.MaterialPurple, () => new Material(ResourcePaths.MaterialPurple, new Color(0.5764706f, 0.2509804f, 0.84313726f, 1)));
        yield return E(ResourcePaths.MaterialRed, () => new Material(ResourcePaths.MaterialRed, new Color(1, 0, 0, 1)));
        yield return E(ResourcePaths.MaterialYellow, () => new Material(ResourcePaths.MaterialYellow, new Color(1, 0.92156863f, 0.015686275f, 1)));

        yield return P(ResourcePaths.PinkGoal, 256, 256, 256, () => PropArt.Goal(ResourcePaths.PinkGoal, Palette.PinkGoal, Palette.PinkGoalGlow, 140));
        yield return P(ResourcePaths.BlueGoal, 256, 256, 256, () => PropArt.Goal(ResourcePaths.BlueGoal, Palette.BlueGoal, Palette.BlueGoalGlow, 141));
        yield return P(ResourcePaths.Star, 256, 256, 256, () => PropArt.Star(ResourcePaths.Star, true));
        yield return P(ResourcePaths.StarEmpty, 256, 256, 256, () => PropArt.Star(ResourcePaths.StarEmpty, false));
        yield return P(ResourcePaths.Coin, 128, 128, 256, () => PropArt.Coin(ResourcePaths.Coin));
        // Dividing by 0.7 makes the 256-pixel picture 0.7 units wide: about 365.7 pixels per unit.
        yield return P(ResourcePaths.Heart, 256, 256, 256f / 0.7f, () => PropArt.Heart(ResourcePaths.Heart));
        yield return P(ResourcePaths.Saw, 256, 256, 256, () => PropArt.Saw(ResourcePaths.Saw));
        yield return P(ResourcePaths.SpikeBar, 512, 128, 256, () => PropArt.SpikeBar(ResourcePaths.SpikeBar));
        // The scale is derived from the height, so the 160 pixels span exactly PropArt.PivotHeight
        // units; change both 160s together.
        yield return P(ResourcePaths.Pivot, 192, 160, 160f / PropArt.PivotHeight, () => PropArt.Pivot(ResourcePaths.Pivot));
        yield return P(ResourcePaths.SpringCoil, 256, 128, 256, () => PropArt.SpringCoil(ResourcePaths.SpringCoil));
        yield return PropArt.WheelEntry(ResourcePaths.Wheel) with { form = GameResources.Form.Sprite(768, 768, 256) };
        // The one picture here with its own pivot: centred across the width and at 0.96 of the
        // height, about 184 of 192 pixels, near one end.
        yield return P(ResourcePaths.WheelNeedle, 128, 192, 256, () => PropArt.Needle(ResourcePaths.WheelNeedle), new Vector2(0.5f, 0.96f));
        yield return P(ResourcePaths.JoystickBase, 256, 256, 256, () => PropArt.JoystickBase(ResourcePaths.JoystickBase));
        yield return P(ResourcePaths.JoystickKnob, 128, 128, 256, () => PropArt.JoystickKnob(ResourcePaths.JoystickKnob));
        yield return P(ResourcePaths.PaperTile, 256, 256, 100, () => PropArt.PaperTile(ResourcePaths.PaperTile));
        yield return P(ResourcePaths.Padlock, 128, 128, 256, () => PropArt.Padlock(ResourcePaths.Padlock));
        // 64 pixels over 0.15 gives a picture 0.15 units across.
        yield return P(ResourcePaths.ParticleDot, 64, 64, 64 / 0.15f, () => PropArt.ParticleDot(ResourcePaths.ParticleDot));
        yield return P(ResourcePaths.ParticleSparkle, 64, 64, 64 / 0.15f, () => PropArt.ParticleSparkle(ResourcePaths.ParticleSparkle));
        foreach (var kind in IconArt.Kinds)
        {
            // Serves as both the entry's path and the painter's argument. It and kind are new in
            // each pass, so the function can capture them without a copy.
            string path = "Icons/" + kind;
            yield return P(path, 128, 128, 256, () => IconArt.Icon(kind, path));
        }
    }

    /// <summary>Lower ranks are made first: the largest pictures and the music take longest.</summary>
    public static int CostRank(string path) =>
        path.Equals(ResourcePaths.Logo, StringComparison.OrdinalIgnoreCase) ? 0
        : path.StartsWith("Sounds/Music", StringComparison.OrdinalIgnoreCase) ? 1
        : path.Equals(ResourcePaths.Wheel, StringComparison.OrdinalIgnoreCase) ? 2
        : 3;
}
