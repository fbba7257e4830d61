using System.Globalization;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// A coin of a daily challenge: 50 to the total when the pink ball touches it, 100 for the blue ball. Each
/// ball is paid at most once, so a coin both balls touch in one physics step pays both, 150 in all. Anything
/// else that touches it leaves it in place.
/// </summary>
public sealed class DollarCoin : Component
{
    public const int PinkAmount = 50, BlueAmount = 100;

    public DCScript? dL;
    public GameObject? pinkBall, blueBall;
    public Text? dcText;
    public AudioClip? coinSongClip;
    /// <summary>Where the pickup sound plays: a source that outlives the coin. Found at start when the scene names
    /// none: the object "Coin Sound", else the controller's own source.</summary>
    public AudioSource? coinSource;

    bool pinkWon, blueWon;

    public override void Awake() => coinSongClip ??= Resources.Load<AudioClip>(ResourcePaths.SoundCoin);

    public override void Start()
    {
        dL = FindObjectOfType<DCScript>();
        if (dL is null)
        {
            Debug.Log("A coin without a challenge");
            return;
        }
        pinkBall = dL.pinkBall;
        blueBall = dL.blueBall;
        dcText = dL.numberOfCoins;
        coinSource ??= Find("Coin Sound")?.GetComponent<AudioSource>() ?? dL.GetComponent<AudioSource>();
    }

    public override void OnTriggerEnter2D(Collider2D other) => Touched(other.gameObject);
    public override void OnCollisionEnter2D(Collision2D collision) => Touched(collision.gameObject);

    void Touched(GameObject other)
    {
        if (dL is null) return;
        int amount;
        bool paid;
        if (other == pinkBall) { amount = PinkAmount; paid = pinkWon; }
        else if (other == blueBall) { amount = BlueAmount; paid = blueWon; }
        else return;

        if (!paid)
        {
            dL.coins = ChallengeFlow.AddCoins(dL.coins, amount);
            if (dcText is not null) dcText.text = dL.coins.ToString(CultureInfo.InvariantCulture);
            PlayerPrefs.SetInt("DCCoins", dL.coins);
            // The pickup sound plays whatever the sound-effects setting.
            coinSource?.PlayOneShot(coinSongClip, 0.4f);
            if (other == pinkBall) pinkWon = true;
            else blueWon = true;
        }
        Destroy(gameObject);
    }
}
