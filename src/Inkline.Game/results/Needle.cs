using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// One sector's trigger area on the prize wheel. When the wheel has come to rest with this area on the
/// pointer, the sector's prize panel is shown; its claim button leads home the first time and to the
/// saved level afterwards.
/// </summary>
public sealed class Needle : Component
{
    public GameObject panel = null!;
    public Spinner _spinner = null!;

    public override void OnTriggerStay2D(Collider2D other)
    {
        if (!_spinner.isStoped) return;
        panel.SetActive(true);
        Debug.Log(other.gameObject.name);
    }

    public void ClaimF()
    {
        if (PlayerPrefs.GetString("firstTime") == "")
        {
            PlayerPrefs.SetString("firstTime", "no");
            SceneManager.LoadScene(SceneNames.Home);
        }
        else
        {
            LevelFlow.Open(SceneManager, LevelFlow.Saved(PlayerPrefs));
        }
    }
}
