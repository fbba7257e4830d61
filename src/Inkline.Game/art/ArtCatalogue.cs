using Inkline.Engine;

namespace Inkline.Game.Art;

/// <summary>The list of the game's pictures, objects and materials with the function that makes each.</summary>
static class ArtCatalogue
{
    public static IEnumerable<GameResources.Entry> Entries()
    {
        static GameResources.Entry E(string path, Func<object> make) => new(path, make);

        for (int i = 1; i <= 9; i++)
        {
            int id = i;
            yield return E(ResourcePaths.BallSkins + id, () => BallArt.Skin(id));
        }
        yield return E(ResourcePaths.CurrentBalls, () => BallArt.CurrentBalls(ResourcePaths.CurrentBalls));
        yield return E(ResourcePaths.PinkBall, () => BallArt.Default(ResourcePaths.PinkBall, Palette.PinkBallLight, Palette.PinkBall, Palette.PinkBallDark, 21));
        yield return E(ResourcePaths.BlueBall, () => BallArt.Default(ResourcePaths.BlueBall, Palette.BlueBallLight, Palette.BlueBall, Palette.BlueBallDark, 22));
        foreach (var style in TrailArt.Styles)
        {
            var st = style;
            yield return E(ResourcePaths.Trails + st.name, () => TrailArt.Asset(st));
            yield return E(ResourcePaths.TrailPics + st.name, () => TrailArt.Picture(st, ResourcePaths.TrailPics + st.name));
        }
        for (int i = 1; i <= 9; i++)
        {
            int id = i;
            yield return E(ResourcePaths.Pens + id, () => PenArt.Pen(id, ResourcePaths.Pens + id));
        }
        yield return E(ResourcePaths.Pencil, () => PenArt.Pen(1, ResourcePaths.Pencil));
        yield return E(ResourcePaths.OrangeBall, () => BallArt.Default(ResourcePaths.OrangeBall, Color.FromHex("#FFD08A"), Palette.OrangeBall, Color.FromHex("#E06A12"), 23, face: false));

        for (int n = 1; n <= 10; n++)
        {
            int k = n;
            yield return E(ResourcePaths.Achievements + k + "A", () => BadgeArt.Medal(k, ResourcePaths.Achievements + k + "A"));
        }
        yield return E(ResourcePaths.Reward2, () => BadgeArt.DailyUnlocked(ResourcePaths.Reward2));
        yield return E(ResourcePaths.Reward3, () => BadgeArt.ShopUnlocked(ResourcePaths.Reward3));
        yield return E(ResourcePaths.RewardComeLevel50, () => BadgeArt.LockedGift(ResourcePaths.RewardComeLevel50, 50, Palette.Lilac, Color.FromHex("#6A4FC9"), Palette.StarGold));
        yield return E(ResourcePaths.RewardComeLevel75, () => BadgeArt.LockedGift(ResourcePaths.RewardComeLevel75, 75, Palette.BlueBall, Palette.BlueBallDark, Palette.PinkBallLight));
        yield return E(ResourcePaths.RewardComeLevel25, () => BadgeArt.LockedGift(ResourcePaths.RewardComeLevel25, 25, Palette.Mint, Color.FromHex("#1C8F79"), Palette.PinkBall));
        yield return E(ResourcePaths.RewardTrails, () => TrailArt.Picture(TrailArt.Styles[0], ResourcePaths.RewardTrails, 384));

        yield return E(ResourcePaths.ShopShirt, () => ProductArt.Shirt(ResourcePaths.ShopShirt));
        yield return E(ResourcePaths.ShopCap, () => ProductArt.Cap(ResourcePaths.ShopCap));
        yield return E(ResourcePaths.ShopHoodie, () => ProductArt.Hoodie(ResourcePaths.ShopHoodie));
        yield return E(ResourcePaths.ShopMug, () => ProductArt.Mug(ResourcePaths.ShopMug));

        yield return E(ResourcePaths.IndicatorPink, () => PropArt.Indicator(ResourcePaths.IndicatorPink,
            PropArt.IndicatorArrow(ResourcePaths.IndicatorPink, Palette.PinkBallLight, Palette.PinkBall, Palette.PinkBallDark, 130)));
        yield return E(ResourcePaths.IndicatorBlue, () => PropArt.Indicator(ResourcePaths.IndicatorBlue,
            PropArt.IndicatorArrow(ResourcePaths.IndicatorBlue, Palette.BlueBallLight, Palette.BlueBall, Palette.BlueBallDark, 131)));

        yield return LogoArt.Entry(ResourcePaths.Logo);

        yield return E(ResourcePaths.MaterialBlack, () => new Material(ResourcePaths.MaterialBlack, new Color(0, 0, 0, 1)));
        yield return E(ResourcePaths.MaterialBlue, () => new Material(ResourcePaths.MaterialBlue, new Color(0, 0, 1, 1)));
        yield return E(ResourcePaths.MaterialGreen, () => new Material(ResourcePaths.MaterialGreen, new Color(0, 1, 0, 1)));
        // Orange's red channel is stored above 1 (255/151), as saved strokes have always had it; drawing clamps it.
        yield return E(ResourcePaths.MaterialOrange, () => new Material(ResourcePaths.MaterialOrange, new Color(1.6887417f, 0.99215686f, 0, 1)));
        yield return E(ResourcePaths.MaterialPurple, () => new Material(ResourcePaths.MaterialPurple, new Color(0.5764706f, 0.2509804f, 0.84313726f, 1)));
        yield return E(ResourcePaths.MaterialRed, () => new Material(ResourcePaths.MaterialRed, new Color(1, 0, 0, 1)));
        yield return E(ResourcePaths.MaterialYellow, () => new Material(ResourcePaths.MaterialYellow, new Color(1, 0.92156863f, 0.015686275f, 1)));

        yield return E(ResourcePaths.PinkGoal, () => PropArt.Goal(ResourcePaths.PinkGoal, Palette.PinkGoal, Palette.PinkGoalGlow, 140));
        yield return E(ResourcePaths.BlueGoal, () => PropArt.Goal(ResourcePaths.BlueGoal, Palette.BlueGoal, Palette.BlueGoalGlow, 141));
        yield return E(ResourcePaths.Star, () => PropArt.Star(ResourcePaths.Star, true));
        yield return E(ResourcePaths.StarEmpty, () => PropArt.Star(ResourcePaths.StarEmpty, false));
        yield return E(ResourcePaths.Coin, () => PropArt.Coin(ResourcePaths.Coin));
        yield return E(ResourcePaths.Heart, () => PropArt.Heart(ResourcePaths.Heart));
        yield return E(ResourcePaths.Saw, () => PropArt.Saw(ResourcePaths.Saw));
        yield return E(ResourcePaths.SpikeBar, () => PropArt.SpikeBar(ResourcePaths.SpikeBar));
        yield return E(ResourcePaths.Pivot, () => PropArt.Pivot(ResourcePaths.Pivot));
        yield return E(ResourcePaths.SpringCoil, () => PropArt.SpringCoil(ResourcePaths.SpringCoil));
        yield return PropArt.WheelEntry(ResourcePaths.Wheel);
        yield return E(ResourcePaths.WheelNeedle, () => PropArt.Needle(ResourcePaths.WheelNeedle));
        yield return E(ResourcePaths.JoystickBase, () => PropArt.JoystickBase(ResourcePaths.JoystickBase));
        yield return E(ResourcePaths.JoystickKnob, () => PropArt.JoystickKnob(ResourcePaths.JoystickKnob));
        yield return E(ResourcePaths.PaperTile, () => PropArt.PaperTile(ResourcePaths.PaperTile));
        yield return E(ResourcePaths.Padlock, () => PropArt.Padlock(ResourcePaths.Padlock));
        yield return E(ResourcePaths.ParticleDot, () => PropArt.ParticleDot(ResourcePaths.ParticleDot));
        yield return E(ResourcePaths.ParticleSparkle, () => PropArt.ParticleSparkle(ResourcePaths.ParticleSparkle));
        foreach (var kind in IconArt.Kinds)
        {
            string path = "Icons/" + kind;
            yield return E(path, () => IconArt.Icon(kind, path));
        }
    }

    /// <summary>Lower ranks are made first: the largest pictures and the music take longest.</summary>
    public static int CostRank(string path) =>
        path.Equals(ResourcePaths.Logo, StringComparison.OrdinalIgnoreCase) ? 0
        : path.StartsWith("Sounds/Music", StringComparison.OrdinalIgnoreCase) ? 1
        : path.Equals(ResourcePaths.Wheel, StringComparison.OrdinalIgnoreCase) ? 2
        : 3;
}
