using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The reward scene after levels 5 and 25: it plays the reward sound, shows the item won and a teaser of
/// the next reward, and saves what the reward opens elsewhere (the home arrow and the trails tab after
/// level 5, the daily challenges after level 25).
/// </summary>
public sealed class RewardCollection : Component
{
    public AudioClip? magicWand;
    public AudioSource? magicSource;
    public Image itemWon = null!;
    public Image comBack = null!;
    /// <summary>Headline and line under it; the scene's own texts stand for the first reward.</summary>
    public Text? title, description;
    /// <summary>The words over the teaser of what comes next.</summary>
    public Text? nextCaption;

    public override void Awake() => magicWand ??= Resources.Load<AudioClip>(ResourcePaths.SoundMagicWand);

    public override void Start()
    {
        if (magicSource is not null)
        {
            magicSource.clip = magicWand;
            magicSource.loop = false;
            magicSource.volume = 0.5f;
            magicSource.Play();
        }

        switch (PlayerPrefs.GetInt("currentLevel"))
        {
            case 6:
                if (PlayerPrefs.GetString("firstReward") == "")
                {
                    PlayerPrefs.SetInt("showArrow", 1);
                    PlayerPrefs.SetInt("headerNumber", 1);
                    PlayerPrefs.SetString("firstReward", "no");
                }
                break;
            case 26:
                itemWon.sprite = Resources.Load<Sprite>("Rewards/2");
                comBack.sprite = Resources.Load<Sprite>("Rewards/comeLevel50");
                SetTexts("Daily challenges unlocked!", "Five quick joystick levels with coins to collect. Find them on the home screen.");
                // No reward scene follows level 50: what waits there is the level-50 medal of the level-complete screen.
                if (nextCaption is not null) nextCaption.text = "NEXT: A MEDAL AT LEVEL 50";
                // Restarts the series at the first challenge, also when it was under way.
                PlayerPrefs.SetInt("DCLevel", 1);
                break;
            case 51:
                itemWon.sprite = Resources.Load<Sprite>("Rewards/3");
                comBack.sprite = Resources.Load<Sprite>("Rewards/comeLevel75");
                SetTexts("The shop is open!", "Take a look at the Inkline shop from the home screen.");
                PlayerPrefs.SetInt("openWeb", 1);
                break;
        }
    }

    void SetTexts(string headline, string line)
    {
        if (title is not null) title.text = headline;
        if (description is not null) description.text = line;
    }

    public void ClaimReward()
    {
        if (PlayerPrefs.GetInt("currentLevel") is 6 or 26 or 51) SceneManager.LoadScene(SceneNames.Home);
    }
}
