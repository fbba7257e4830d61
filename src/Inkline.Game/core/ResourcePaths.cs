namespace Inkline.Game;

/// <summary>
/// Where <see cref="GameResources.Register"/> puts every picture, object, material and sound. The first
/// group are the paths the game's screens and saved choices name; the rest are the game's own, for the scenes
/// and screens to use. Lookups ignore case. Sizes are noted where a scene needs them: world sizes hold
/// at local scale 1.
/// </summary>
public static class ResourcePaths
{
    // ---- named by the screens and by saved choices -----------------------------------------------

    /// <summary>"Ball Skins/" + "1".."9" or "currentBalls": ball faces 0.6 units across (radius 0.3).</summary>
    public const string BallSkins = "Ball Skins/";
    /// <summary>The default pink and blue pair, as the skins screen previews it.</summary>
    public const string CurrentBalls = "Ball Skins/currentBalls";
    /// <summary>"Trails/" + trail name: an object carrying a <c>TrailRenderer</c> with the trail's colours.</summary>
    public const string Trails = "Trails/";
    /// <summary>"TrailPics/" + trail name: the trail's preview picture.</summary>
    public const string TrailPics = "TrailPics/";
    /// <summary>"Pens/" + "1".."9": pencil sprites with the tip at the bottom-left corner.</summary>
    public const string Pens = "Pens/";
    /// <summary>"Achievements/" + n + "A", n = 1..10: the badge for reaching level 10 × n.</summary>
    public const string Achievements = "Achievements/";
    /// <summary>Item won after level 25: the daily challenges.</summary>
    public const string Reward2 = "Rewards/2";
    /// <summary>Item won after level 50: the merchandise shop.</summary>
    public const string Reward3 = "Rewards/3";
    /// <summary>Teaser after level 25: the next reward comes at level 50.</summary>
    public const string RewardComeLevel50 = "Rewards/comeLevel50";
    /// <summary>Teaser after level 50: the next reward comes at level 75.</summary>
    public const string RewardComeLevel75 = "Rewards/comeLevel75";
    /// <summary>Objects with a small down arrow above the pink / blue ball (when a skin is chosen).</summary>
    public const string IndicatorPink = "Indicators/pink";
    public const string IndicatorBlue = "Indicators/blue";
    /// <summary>The game logo picture, a 1024 × 1024 <c>Texture2D</c> (the host sets the word beside it).</summary>
    public const string Logo = "logo";
    /// <summary>Stroke materials named after <c>pencilColor</c>, at the top of the resources.</summary>
    public const string MaterialBlack = "black";
    public const string MaterialBlue = "Blue";
    public const string MaterialGreen = "Green";
    public const string MaterialOrange = "Orange";
    public const string MaterialPurple = "Purple";
    public const string MaterialRed = "Red";
    public const string MaterialYellow = "Yellow";

    /// <summary>The nine trail names, in the order the cosmetics screen lists its choices.</summary>
    public static readonly string[] TrailNames =
        ["ThirdTrail", "SecondTrail", "SeventhTrail", "ForthTrail", "WinParticle", "SixthTrail", "FifthTrail", "EigthTrail", "NinthTrail"];

    // ---- the game's own pictures -------------------------------------------------------------------

    /// <summary>The default pink ball with its face, 0.6 units across.</summary>
    public const string PinkBall = "Sprites/PinkBall";
    /// <summary>The default blue ball with its face, 0.6 units across.</summary>
    public const string BlueBall = "Sprites/BlueBall";
    /// <summary>The extra orange ball of levels with waiting balls, 0.6 units across.</summary>
    public const string OrangeBall = "Sprites/OrangeBall";
    /// <summary>The pink ball's goal marker: a target ring 1 unit across (the goal tolerance is ±0.5).</summary>
    public const string PinkGoal = "Sprites/PinkGoal";
    /// <summary>The blue ball's goal marker, 1 unit across.</summary>
    public const string BlueGoal = "Sprites/BlueGoal";
    /// <summary>An earned star, 256 px (a UI image; 1 unit in the world).</summary>
    public const string Star = "Sprites/Star";
    /// <summary>A star not earned.</summary>
    public const string StarEmpty = "Sprites/StarEmpty";
    /// <summary>A daily-challenge coin, 0.5 units across.</summary>
    public const string Coin = "Sprites/Coin";
    /// <summary>The chasing black heart, 0.7 units across.</summary>
    public const string Heart = "Sprites/Heart";
    /// <summary>The rotating saw blade, 1 unit across (turns about its centre).</summary>
    public const string Saw = "Sprites/Saw";
    /// <summary>A rotating bar with spikes, 2 × 0.5 units (turns about its centre).</summary>
    public const string SpikeBar = "Sprites/SpikeBar";
    /// <summary>A see-saw's stand: a wedge 0.6 × 0.5 units with the hinge bolt at its apex.</summary>
    public const string Pivot = "Sprites/Pivot";
    /// <summary>A spring pad's coil, 1 × 0.5 units; the pad stretches it to its width and squeezes it.</summary>
    public const string SpringCoil = "Sprites/SpringCoil";
    /// <summary>The default pencil: shown at local scale 0.3 its tip lies at (−0.4, −0.6) from its
    /// position, which is where the level puts the finger (the pencil follows at +0.4, +0.6).</summary>
    public const string Pencil = "Sprites/Pencil";
    /// <summary>The prize wheel, 768 px; sector i (colour <see cref="Palette.WheelSectors"/>[i]) is centred
    /// at 45 × i degrees clockwise from the top.</summary>
    public const string Wheel = "Sprites/Wheel";
    /// <summary>The wheel's pointer, tip at the bottom centre (put it above the wheel's top).</summary>
    public const string WheelNeedle = "Sprites/WheelNeedle";
    /// <summary>The daily challenges' joystick base (256 px) and knob (128 px).</summary>
    public const string JoystickBase = "Sprites/JoystickBase";
    public const string JoystickKnob = "Sprites/JoystickKnob";
    /// <summary>A tileable 256 px paper texture for backgrounds.</summary>
    public const string PaperTile = "Sprites/PaperTile";
    /// <summary>A coloured padlock for locked levels and items, 128 px.</summary>
    public const string Padlock = "Sprites/Padlock";
    /// <summary>Particle pictures (white, tint them): a soft dot and a four-point sparkle, 64 px.</summary>
    public const string ParticleDot = "Sprites/ParticleDot";
    public const string ParticleSparkle = "Sprites/ParticleSparkle";
    /// <summary>The level-5 reward (trails unlocked) and its teaser (next reward at level 25).</summary>
    public const string RewardTrails = "Rewards/trails";
    public const string RewardComeLevel25 = "Rewards/comeLevel25";

    /// <summary>The shop screen's products, 384 px pictures.</summary>
    public const string ShopShirt = "Shop/Shirt";
    public const string ShopCap = "Shop/Cap";
    public const string ShopHoodie = "Shop/Hoodie";
    public const string ShopMug = "Shop/Mug";

    // ---- icons: white glyphs, 128 px, to tint and put on buttons --------------------------------------

    public const string IconSoundOn = "Icons/SoundOn";
    public const string IconSoundOff = "Icons/SoundOff";
    public const string IconMusicOn = "Icons/MusicOn";
    public const string IconMusicOff = "Icons/MusicOff";
    public const string IconPause = "Icons/Pause";
    public const string IconPlay = "Icons/Play";
    public const string IconReplay = "Icons/Replay";
    public const string IconHome = "Icons/Home";
    public const string IconSkins = "Icons/Skins";
    public const string IconGravity = "Icons/Gravity";
    public const string IconNext = "Icons/Next";
    public const string IconBack = "Icons/Back";
    public const string IconLock = "Icons/Lock";
    public const string IconSettings = "Icons/Settings";
    public const string IconVideo = "Icons/Video";
    public const string IconShare = "Icons/Share";
    public const string IconTrophy = "Icons/Trophy";
    public const string IconShop = "Icons/Shop";
    public const string IconClose = "Icons/Close";
    public const string IconStar = "Icons/Star";

    // ---- sounds (mono, 44100 Hz) ---------------------------------------------------------------------

    /// <summary>The pencil's scratch, a seamless loop (played at volume 0.2 while drawing).</summary>
    public const string SoundPencil = "Sounds/Pencil";
    /// <summary>A ball reaches its goal (<c>checkPointClip</c>).</summary>
    public const string SoundCheckpoint = "Sounds/Checkpoint";
    /// <summary>A coin is picked up (daily challenges, volume 0.4).</summary>
    public const string SoundCoin = "Sounds/Coin";
    /// <summary>The reward scene's magic wand (volume 0.5).</summary>
    public const string SoundMagicWand = "Sounds/MagicWand";
    /// <summary>Any button.</summary>
    public const string SoundClick = "Sounds/Click";
    /// <summary>A ball bursts on a saw, spike or the black heart.</summary>
    public const string SoundPop = "Sounds/Pop";
    /// <summary>A level fails and restarts.</summary>
    public const string SoundFail = "Sounds/Fail";
    /// <summary>The stars popping in on the level-complete screen, first, second, third (rising).</summary>
    public const string SoundStar1 = "Sounds/Star1";
    public const string SoundStar2 = "Sounds/Star2";
    public const string SoundStar3 = "Sounds/Star3";
    /// <summary>The levels' theme (<c>themeSongCLip</c>, looping at volume 0.4).</summary>
    public const string MusicLevels = "Sounds/MusicLevels";
    /// <summary>The home screen's music (looping at volume 0.4).</summary>
    public const string MusicHome = "Sounds/MusicHome";
    /// <summary>Level complete: the short fanfare (<c>celebrationClip</c>).</summary>
    public const string MusicFanfare = "Sounds/MusicFanfare";
    /// <summary>Level complete: the loop that follows (<c>celebrationClipII</c>).</summary>
    public const string MusicCelebration = "Sounds/MusicCelebration";
    /// <summary>The daily challenges' theme (looping at volume 0.4).</summary>
    public const string MusicDaily = "Sounds/MusicDaily";
}
