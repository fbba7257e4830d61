using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The level controller: one per level scene. Set-up applies the saved cosmetics and sound settings,
/// sets the world gravity and prepares the ads; the frame step hands a closed ad back to the level,
/// moves the markers and spinners, watches the two balls and turns touches into strokes. Split by
/// concern: set-up and frame loop here and in DrawLine.Setup/Frame, drawing, goals, controls, advance
/// and ads in their own files.
/// </summary>
public sealed partial class DrawLine : Component
{
    // Level configuration, set per level scene.
    public int currentLevel;
    public bool twoPart;
    public bool oneStroke;
    public bool isStatic;
    public bool staticPencil;
    public int gravitySign = -1;
    public bool shouldShowBannerAd = true;

    // Scene objects of play.
    public GameObject pinkBallPrefab = null!;
    public GameObject blueBallPrefab = null!;
    public GameObject pinkParticle = null!;
    public GameObject blueParticle = null!;
    public GameObject pinkWinParticle = null!;
    public GameObject blueWinParticle = null!;
    public ParticleSystem ps = null!;
    public ParticleSystem bs = null!;
    public GameObject? pinkSpinner;
    public GameObject? blueSpinner;
    public GameObject gameObjectToFollow = null!;
    public GameObject? blocker;
    public GameObject? curvedLine;
    public GameObject? secondCurvedLine;
    public GameObject? staticOrangeBall, staticOrangeBallTwo, staticOrangeBallII, staticOrangeBallTwoII;
    public GameObject? horizontalPink, verticalPink, horizontalPinkII;
    public GameObject? horizontalBlue, verticalBlue, horizontalBlueII;
    public float xBlueWinPosition, xBlueWinPositionTwo, yBlueWinPosition, yBlueWinPositionTwo;
    public float xPinkWinPosition, xPinkWinPositionTwo, yPinkWinPosition, yPinkWinPositionTwo;

    // Drawing.
    public GameObject linePrefab = null!;
    public GameObject? currentLine;
    public LineRenderer? lineRenderer;
    public PolygonCollider2D? polygonCollider;
    public List<Vector2> fingerPositions = [];
    public GameObject pencil = null!;
    public SpriteRenderer? spriteR;
    public Slider pencilAmount = null!;
    public Text pencilPercentage = null!;
    public Image firstImage = null!, secondImage = null!, thirdImage = null!;
    public bool editing;
    public bool drew;
    public bool startedDrawing;
    public int numOfStrokes;
    public int numberOfStars = 3;
    public Rigidbody2D? rigidBody, rigidBPolygon;

    // Progress of play.
    bool onChick = true;
    public bool onGuy;
    bool pinkWon, blueWon;
    bool pinkPlayed, bluePlayed;
    bool checkChickLoss, checkGuyLoss;
    bool chickCalled, guyCalled;
    bool indicatorsPlaced;
    GameObject? pinkI, blueI;
    bool normalGravity = true;
    float startingTime = 3.0f;

    // Sound, labels and panels.
    public AudioSource audioSource = null!;
    public AudioClip? pencilSound, checkPointClip;
    public AudioSource themeSongSource = null!;
    public AudioClip? themeSongCLip;
    public AudioClip? audioClip;
    public int playSound;
    public int playThemeSong;
    public bool pencilPlaying;
    public Text levelNumber = null!;
    public Text heartBreaks = null!;
    public GameObject sfxBtn = null!;
    public Text musicBtn = null!;
    public GameObject pausePanel = null!;
    public bool gamePaused;
    public bool disableButtons;
    public GameObject powerUp = null!;
    public Text? countDownText;
    public GameObject loadingLoader = null!, failedPanel = null!;
    public GameObject? colorSwitch;
    public bool smartPhone;
    public int updateCount = 3;

    /// <summary>The pink ball's part is under way; cleared when the level moves to its second part.</summary>
    public bool OnChick => onChick;
    public bool PinkWon => pinkWon;
    public bool BlueWon => blueWon;
    public float StartingTime => startingTime;

    void callMyFunc()
    {
        ps.Pause();
        bs.Pause();
        Debug.Log("Call My Func");
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (pinkSpinner is not null && other.gameObject == pinkSpinner)
        {
            Debug.Log("Spinner was hit");
            Debug.Log("Spinner was hit");
        }
        else Debug.Log("Spinner was hit");
    }

    /// <summary>The character-controller hit step; nothing in the level moves by one, so it only logs.</summary>
    public void OnControllerColliderHit() => Debug.Log("HIT HIT HIT");

    static bool IsHandover(int level) => LevelScenes.HandoverLevels.Contains(level);
}
