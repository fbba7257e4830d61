using Inkline.Engine;

namespace Inkline.Game;

/// <summary>The shop screen: pages of the maker's web shop in the browser, and the way to the course screen.</summary>
public sealed class MerchScript : Component
{
    public string rather = "no";

    PlatformSettings settings => Services.TryGet<PlatformSettings>() ?? new PlatformSettings();

    /// <summary>The shop's address followed by one of its fixed paths.</summary>
    public string PageOf(string path) => settings.shopUrl.TrimEnd('/') + path;

    void OpenPage(string path) => Services.Get<IUrlOpener>().Open(PageOf(path));

    public void OpenWebsite() => OpenPage("/products");
    public void BuyShirt() => OpenPage("/product/superman-shirt");
    public void BuyCap() => OpenPage("/product/white-cap");
    public void BuyHoodie() => OpenPage("/product/white-hoodie");
    public void BuyMug() => OpenPage("/product/white-mug");

    public void OpenUdemyScene() => SceneManager.LoadScene(SceneNames.Udemy);

    public void GoBack()
    {
        rather = PlayerPrefs.GetString("MerchRather");
        if (rather != "yes")
        {
            SceneManager.LoadScene(SceneNames.Home);
            return;
        }
        LevelFlow.Open(SceneManager, LevelFlow.Saved(PlayerPrefs), fadeFromStart: true);
        PlayerPrefs.SetString("MerchRather", "no");
    }
}
