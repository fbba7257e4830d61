using Inkline.Engine;

namespace Inkline.Game;

/// <summary>The course screen: a page about making a game like this one; its own controller only goes back.</summary>
public sealed class UdemyScript : Component
{
    public string rather = "no";

    public void GoBack()
    {
        rather = PlayerPrefs.GetString("UdemyRather");
        if (rather != "yes")
        {
            SceneManager.LoadScene(SceneNames.Merch);
            return;
        }
        LevelFlow.Open(SceneManager, LevelFlow.Saved(PlayerPrefs), fadeFromStart: true);
        PlayerPrefs.SetString("UdemyRather", "no");
    }

    /// <summary>Does nothing; the screen binds no button to it, so no control leads nowhere.</summary>
    public void MakeIt() { }
}
