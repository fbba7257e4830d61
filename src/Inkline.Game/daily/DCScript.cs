using System.Globalization;
using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// A daily challenge: the player steers the pink ball to its marker with the stick, then the blue ball to
/// its own; coins on the way pay into a total kept between runs. There is no loss: a ball that is lost
/// stays lost until the player goes home. Winning saves this challenge's number + 1 and opens the
/// completion screen.
/// </summary>
public sealed class DCScript : Component
{
    /// <summary>How near a ball must come to its marker, on each axis, bounds included.</summary>
    const float GoalTolerance = 0.5f;
    /// <summary>Units per second of a fully pushed stick.</summary>
    public const float SteerSpeed = 5f;
    static readonly Vector3 SecondPartView = new(0, 10, 0);

    /// <summary>This challenge's number: 1 in "DC", n in "DC" + n.</summary>
    public int DCLevel;
    Joystick? joystick;

    public GameObject pinkBall = null!, blueBall = null!;
    /// <summary>Glides to (0, 10, 0) once the blue ball's part begins: the camera, up to the second screen.</summary>
    public GameObject? gameObjectToFollow;
    public GameObject pinkParticle = null!, blueParticle = null!;
    public GameObject pinkWinParticle = null!, blueWinParticle = null!;
    public ParticleSystem ps = null!, bs = null!;
    public AudioClip? themeSongCLip;
    public AudioSource? themeSongSource;
    public AudioClip? checkPointClip;
    /// <summary>The controller's own source, looked up when the goal sound plays.</summary>
    public AudioSource? audioSource;
    public Text numberOfCoins = null!;
    public int coins;
    /// <summary>Optional: a line that says which ball is steered now.</summary>
    public Text? turnText;

    int playSound;
    public bool onChick = true;
    public bool onGuy;
    bool pinkWon, blueWon, pinkPlayed, bluePlayed;

    public bool PinkWon => pinkWon;
    public bool BlueWon => blueWon;
    public Joystick? Stick => joystick;

    public override void Awake()
    {
        themeSongCLip ??= Resources.Load<AudioClip>(ResourcePaths.MusicDaily);
        checkPointClip ??= Resources.Load<AudioClip>(ResourcePaths.SoundCheckpoint);
    }

    public override void Start()
    {
        joystick = FindObjectOfType<Joystick>();
        if (joystick is null) Debug.Log("No joystick in this challenge");
        playSound = PlayerPrefs.GetInt("playSound");

        coins = PlayerPrefs.GetInt("DCCoins");
        ShowCoins();
        if (turnText is not null) turnText.text = "Steer the pink ball to its ring";

        if (PlayerPrefs.GetInt("PlayThemeSong") == 0 && themeSongSource is not null)
        {
            themeSongSource.clip = themeSongCLip;
            themeSongSource.volume = 0.4f;
            themeSongSource.loop = true;
            themeSongSource.Play();
        }

        Cosmetics.DressBalls(PlayerPrefs, Resources, Debug, keepFaceOnMiss: true, pinkBall, blueBall);

        ps.Play();
        bs.Play();
        Invoke(nameof(callMyFunc), 1);
    }

    public void callMyFunc()
    {
        ps.Pause();
        bs.Pause();
        Debug.Log("Call My Func");
    }

    public override void Update()
    {
        CheckGoals();

        var steered = onChick ? pinkBall : blueBall;
        if (joystick is not null && steered.GetComponent<Rigidbody2D>() is { } body)
            body.velocity = new Vector2(SteerSpeed * joystick.Horizontal, SteerSpeed * joystick.Vertical);

        if (!onChick && gameObjectToFollow is not null)
        {
            var t = gameObjectToFollow.transform;
            t.position += (SecondPartView - t.position) * MathF.Min(1, 1.5f * Time.deltaTime);
        }
    }

    /// <summary>Whether a ball lies in the square of half-width 0.5 around its marker, bounds included.</summary>
    public static bool Arrived(Vector3 ball, Vector3 marker) =>
        marker.X - GoalTolerance <= ball.X && ball.X <= marker.X + GoalTolerance
        && marker.Y - GoalTolerance <= ball.Y && ball.Y <= marker.Y + GoalTolerance;

    void CheckGoals()
    {
        var blue = blueBall.transform.position;
        if (Arrived(blue, blueParticle.transform.position))
        {
            blueWinParticle.transform.position = blue;
            if (!bluePlayed)
            {
                bs.loop = false;
                bs.Play();
                blueWon = true;
                if (pinkWon) Invoke(nameof(Win), 0.3f);
                PlayGoalSound();
                bluePlayed = true;
            }
        }

        var pink = pinkBall.transform.position;
        if (Arrived(pink, pinkParticle.transform.position))
        {
            pinkWinParticle.transform.position = pink;
            if (!pinkPlayed)
            {
                ps.loop = false;
                ps.Play();
                pinkWon = true;
                if (blueWon) Invoke(nameof(Win), 0.3f);
                PlayGoalSound();
                pinkPlayed = true;
                onChick = false;
                onGuy = true;
                if (turnText is not null) turnText.text = "Now the blue ball";
            }
        }
    }

    void PlayGoalSound()
    {
        if (playSound != 0) return;
        audioSource = GetComponent<AudioSource>();
        audioSource?.PlayOneShot(checkPointClip);
    }

    void ShowCoins() => numberOfCoins.text = coins.ToString(CultureInfo.InvariantCulture);

    public void Win()
    {
        PlayerPrefs.SetInt("DCLevel", DCLevel + 1);
        SceneManager.LoadScene(SceneNames.DCCelebration);
    }

    public void GoHome() => SceneManager.LoadScene(SceneNames.Home);
    public void OpenHome() => SceneManager.LoadScene(SceneNames.Home);
}
