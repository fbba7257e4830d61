using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The one palette of Inkline: a warm sheet of paper, soft ink lines, a pink ball and a blue ball, and
/// sunny accents. Every picture the game makes is drawn from these colours, and walls, the UI kit and
/// strokes should be too, so that the screens read as one hand-drawn notebook. Colours are straight
/// (not premultiplied) RGBA.
/// </summary>
public static class Palette
{
    // ---- paper and ink ---------------------------------------------------------------------------

    /// <summary>The page every screen is drawn on: warm cream paper. Camera and window clear colour.</summary>
    public static readonly Color Paper = Color.FromHex("#FFF5E4");
    /// <summary>Darker paper: fibres, the paper tile's mottling, the letterbox bars.</summary>
    public static readonly Color PaperShade = Color.FromHex("#F1E2C6");
    /// <summary>Faint notebook ruling on the paper (light blue, as in a school exercise book).</summary>
    public static readonly Color PaperRule = Color.FromHex("#CFE0F0");
    /// <summary>The ink of every outline: a soft blue-black, never pure black.</summary>
    public static readonly Color Ink = Color.FromHex("#2F2A3D");
    /// <summary>Lighter ink for secondary lines, hatching and inactive glyphs.</summary>
    public static readonly Color InkSoft = Color.FromHex("#6B6480");
    /// <summary>Pencil graphite, for sketchy guide lines and the pencil tips.</summary>
    public static readonly Color Graphite = Color.FromHex("#4D4B57");
    /// <summary>Soft shadow under objects on the paper (ink at low alpha).</summary>
    public static readonly Color Shadow = Color.FromHex("#2F2A3D38");

    // ---- the two balls and their goals -----------------------------------------------------------

    /// <summary>The pink ball (the "chick" side of the level controller).</summary>
    public static readonly Color PinkBall = Color.FromHex("#FF5E9C");
    /// <summary>Highlight of the pink ball.</summary>
    public static readonly Color PinkBallLight = Color.FromHex("#FFA3C7");
    /// <summary>Shaded side of the pink ball.</summary>
    public static readonly Color PinkBallDark = Color.FromHex("#D9397A");
    /// <summary>The blue ball (the "guy" side of the level controller).</summary>
    public static readonly Color BlueBall = Color.FromHex("#3FA7F5");
    /// <summary>Highlight of the blue ball.</summary>
    public static readonly Color BlueBallLight = Color.FromHex("#96D0FF");
    /// <summary>Shaded side of the blue ball.</summary>
    public static readonly Color BlueBallDark = Color.FromHex("#1E72C8");
    /// <summary>The pink ball's goal marker ring.</summary>
    public static readonly Color PinkGoal = Color.FromHex("#FF7DB0");
    /// <summary>The blue ball's goal marker ring.</summary>
    public static readonly Color BlueGoal = Color.FromHex("#5DBBFF");
    /// <summary>Translucent glow inside the pink goal marker; also the pink goal particles.</summary>
    public static readonly Color PinkGoalGlow = Color.FromHex("#FF7DB055");
    /// <summary>Translucent glow inside the blue goal marker; also the blue goal particles.</summary>
    public static readonly Color BlueGoalGlow = Color.FromHex("#5DBBFF55");
    /// <summary>Rosy cheeks on the ball faces.</summary>
    public static readonly Color Blush = Color.FromHex("#FF6F91");

    // ---- the level ---------------------------------------------------------------------------------

    /// <summary>Walls, floors and platforms: a soft charcoal-violet that reads as solid under the ink.</summary>
    public static readonly Color Wall = Color.FromHex("#4A4563");
    /// <summary>The lit top edge of walls and platforms (draw a thin band along their upper side).</summary>
    public static readonly Color WallHighlight = Color.FromHex("#6F6992");
    /// <summary>A see-saw's plank: warm wood, so a part that moves reads apart from the still walls.</summary>
    public static readonly Color Plank = Color.FromHex("#C98B4F");
    /// <summary>Outline of walls and platforms.</summary>
    public static readonly Color WallOutline = Ink;
    /// <summary>Movable or dynamic bodies (boxes, planks that start to fall): a warm wood tone.</summary>
    public static readonly Color Wood = Color.FromHex("#E0A868");
    /// <summary>The outline of wooden bodies.</summary>
    public static readonly Color WoodDark = Color.FromHex("#A86A36");
    /// <summary>The extra orange balls of levels with waiting balls.</summary>
    public static readonly Color OrangeBall = Color.FromHex("#FF9A3C");
    /// <summary>Danger: saws, spikes and whatever bursts a ball.</summary>
    public static readonly Color Danger = Color.FromHex("#EF5350");
    /// <summary>Steel grey of the saw blades and spikes.</summary>
    public static readonly Color Steel = Color.FromHex("#B7BDCB");
    /// <summary>Shaded steel.</summary>
    public static readonly Color SteelDark = Color.FromHex("#7F8699");
    /// <summary>The chasing black heart: a deep plum ink.</summary>
    public static readonly Color HeartDark = Color.FromHex("#3B2C4F");
    /// <summary>The default stroke colour while drawing and of finished strokes (the "black" material is
    /// pure black, as strokes have always been; the stroke template may use this softer ink instead).</summary>
    public static readonly Color Stroke = Ink;

    // ---- accents ---------------------------------------------------------------------------------

    /// <summary>The main accent: a sunny orange for highlights, arrows and the "new" badges.</summary>
    public static readonly Color Accent = Color.FromHex("#FFA928");
    /// <summary>A second accent: fresh mint, for success and "go" moments.</summary>
    public static readonly Color Mint = Color.FromHex("#37CDB0");
    /// <summary>A third accent: lilac, for the daily challenges.</summary>
    public static readonly Color Lilac = Color.FromHex("#9B7BEA");
    /// <summary>Stars earned.</summary>
    public static readonly Color StarGold = Color.FromHex("#FFC83A");
    /// <summary>Shaded side and outline tint of the stars.</summary>
    public static readonly Color StarGoldDark = Color.FromHex("#E8960F");
    /// <summary>Stars not earned (the empty star's fill).</summary>
    public static readonly Color StarEmpty = Color.FromHex("#E9DCC4");
    /// <summary>Coins of the daily challenges.</summary>
    public static readonly Color CoinGold = Color.FromHex("#F7B52C");
    /// <summary>Rim and emboss of the coins.</summary>
    public static readonly Color CoinGoldDark = Color.FromHex("#C7860A");
    /// <summary>Glint on coins and stars.</summary>
    public static readonly Color CoinShine = Color.FromHex("#FFF0A8");

    // ---- user interface ----------------------------------------------------------------------------

    /// <summary>Panels and cards (pause panel, level-complete card): white paper.</summary>
    public static readonly Color Panel = Color.FromHex("#FFFDF8");
    /// <summary>Panel outline.</summary>
    public static readonly Color PanelOutline = Ink;
    /// <summary>The soft shadow under panels and buttons (offset a few pixels down).</summary>
    public static readonly Color PanelShadow = Color.FromHex("#2F2A3D30");
    /// <summary>Full-screen dimming behind a modal panel.</summary>
    public static readonly Color Overlay = Color.FromHex("#2F2A3D8C");
    /// <summary>Primary button (play, proceed, claim): coral.</summary>
    public static readonly Color ButtonNormal = Color.FromHex("#FF7F5C");
    /// <summary>Primary button under the pointer.</summary>
    public static readonly Color ButtonHover = Color.FromHex("#FF9A7E");
    /// <summary>Primary button held down.</summary>
    public static readonly Color ButtonPressed = Color.FromHex("#E0603E");
    /// <summary>Any button that cannot be pressed.</summary>
    public static readonly Color ButtonDisabled = Color.FromHex("#CFC6B5");
    /// <summary>Secondary button (replay, back, settings rows): teal.</summary>
    public static readonly Color SecondaryNormal = Color.FromHex("#3EB8D6");
    /// <summary>Secondary button under the pointer.</summary>
    public static readonly Color SecondaryHover = Color.FromHex("#63CBE4");
    /// <summary>Secondary button held down.</summary>
    public static readonly Color SecondaryPressed = Color.FromHex("#2596B3");
    /// <summary>Round icon buttons in a level (pause, replay, skins, gravity): ink at most opacity.</summary>
    public static readonly Color IconButton = Color.FromHex("#2F2A3DD9");
    /// <summary>The selected tab or choice frame.</summary>
    public static readonly Color Selected = Accent;
    /// <summary>Text on paper and panels.</summary>
    public static readonly Color TextDark = Ink;
    /// <summary>Text on buttons and on dark backgrounds.</summary>
    public static readonly Color TextLight = Color.FromHex("#FFFFFF");
    /// <summary>Hints, captions and disabled labels.</summary>
    public static readonly Color TextMuted = Color.FromHex("#8C8499");
    /// <summary>The ink slider's track.</summary>
    public static readonly Color SliderTrack = Color.FromHex("#E6D7BB");
    /// <summary>The ink slider's fill (the ink left).</summary>
    public static readonly Color SliderFill = Ink;

    /// <summary>The prize wheel's eight sectors, in order: sector i is centred at 45 × i degrees
    /// clockwise from the top of the wheel picture.</summary>
    public static readonly Color[] WheelSectors =
    [
        Color.FromHex("#FF6B8B"), Color.FromHex("#FFB238"), Color.FromHex("#FFE15C"), Color.FromHex("#7BD96A"),
        Color.FromHex("#3FC7C0"), Color.FromHex("#4EA3F5"), Color.FromHex("#9A7BEA"), Color.FromHex("#F27BD6"),
    ];

    /// <summary>The confetti and celebration particle colours.</summary>
    public static readonly Color[] Confetti = [PinkBall, BlueBall, StarGold, Mint, Lilac, Accent];
}
