/*
 * Checks the shop and course screens through their buttons: which page a press opens, where Back
 * and Escape lead, and what is left in the preferences. Open starts a scene on the given
 * preferences and runs one frame, and Opened reads the links caught by the recording launcher. The
 * last test goes wider and walks through all the scenes the game's source names, looking for
 * buttons without a working handler.
 */
using System.Reflection;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

public class ShopAndCourseTests
{
    static TestGame Open(string scene, Action<IPrefs>? prefs = null)
    {
        var g = new TestGame(prefs: prefs).Start(scene);
        g.Frames(1);
        return g;
    }

    static IReadOnlyList<string> Opened(TestGame g) =>
        ((RecordingLinkLauncher)((UrlOpener)g.runtime.services.Get<IUrlOpener>()).launcher).Launched;

    [Theory]
    [InlineData("All Products", "OpenWebsite", "/products")]
    [InlineData("Shirt", "BuyShirt", "/product/superman-shirt")]
    [InlineData("Cap", "BuyCap", "/product/white-cap")]
    [InlineData("Hoodie", "BuyHoodie", "/product/white-hoodie")]
    [InlineData("Mug", "BuyMug", "/product/white-mug")]
    public void Each_product_button_opens_its_shop_page_and_stays_on_the_screen(string button, string handler, string path)
    {
        using var g = Open(SceneNames.Merch);
        // Assert.Single fails on none or several, so the button must have exactly this one
        // handler.
        Assert.Equal(handler, Assert.Single(g.Object(button).GetComponent<Button>()!.onClick).method);
        // Taken before the press to show that opening a page writes no preference, such as the one
        // that steers Back.
        var before = g.runtime.prefs.Snapshot();
        g.Press(button);
        Assert.Equal([g.runtime.services.Get<PlatformSettings>().shopUrl.TrimEnd('/') + path], Opened(g));
        Assert.Equal(SceneNames.Merch, g.runtime.scene.name);
        Assert.Null(g.runtime.scenes.pendingScene);
        Assert.Equal(before, g.runtime.prefs.Snapshot());
    }

    /// <summary>
    /// A stored "yes" sends Back to the saved level and is used up, becoming "no". Other values
    /// lead from the shop to home and from the course to the shop, and stay as they are. Saved 0
    /// opens SampleScene with a fade, while 12 opens GameScene12 without one.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Merch, "MerchRather", "", 0, SceneNames.Home, false, "")]
    [InlineData(SceneNames.Merch, "MerchRather", "no", 40, SceneNames.Home, false, "no")]
    [InlineData(SceneNames.Merch, "MerchRather", "yes", 0, "SampleScene", true, "no")]
    [InlineData(SceneNames.Merch, "MerchRather", "yes", 12, "GameScene12", false, "no")]
    [InlineData(SceneNames.Udemy, "UdemyRather", "", 0, SceneNames.Merch, false, "")]
    [InlineData(SceneNames.Udemy, "UdemyRather", "yes", 0, "SampleScene", true, "no")]
    [InlineData(SceneNames.Udemy, "UdemyRather", "yes", 12, "GameScene12", false, "no")]
    public void Back_goes_home_or_to_the_shop_unless_asked_to_return_to_the_saved_level(string scene, string key, string stored, int saved, string opens, bool fades, string after)
    {
        using var g = Open(scene, p =>
        {
            p.SetString(key, stored);
            p.SetInt("currentLevel", saved);
        });
        g.Press("Back Button");
        // The fade is checked right after the press; the 40 frames that follow give a faded change
        // time to finish before the scene is read.
        Assert.Equal(fades, g.runtime.scenes.fading);
        g.Frames(40);
        Assert.Equal(opens, g.runtime.scene.name);
        Assert.Equal(after, g.runtime.prefs.GetString(key));
    }

    [Fact]
    public void From_home_the_shop_leads_to_the_course_and_escape_walks_back()
    {
        using var g = Open(SceneNames.Home);
        g.Press("Shop Button");
        Assert.Equal(SceneNames.Merch, g.runtime.scene.name);
        g.Press("Course Button");
        Assert.Equal(SceneNames.Udemy, g.runtime.scene.name);
        // Each round feeds one Escape: the first goes from course to shop, the second from shop to
        // home.
        foreach (var back in new[] { SceneNames.Merch, SceneNames.Home })
        {
            var script = new InputScript();
            script.events.Add(new InputScript.KeyEvent(1, Key.Escape));
            g.Frames(2, script);
            Assert.Equal(back, g.runtime.scene.name);
        }
    }

    [Fact]
    public void The_course_screens_link_buttons_open_their_pages()
    {
        using var g = Open(SceneNames.Udemy);
        var links = new[] { "C# Link", "Raylib Link", "Physics Link" };
        foreach (var b in links) g.Press(b);
        Assert.Equal(3, Opened(g).Count);
        // Just the form of the addresses is checked, so a link may be changed without touching
        // this test.
        Assert.All(Opened(g), url => Assert.True(UrlOpener.IsWebAddress(url, out _), url));
        Assert.Equal(SceneNames.Udemy, g.runtime.scene.name);
    }

    /// <summary>Every button of every scene, levels included, calls a handler its target has, so no control leads nowhere.</summary>
    [Fact]
    public void Every_button_of_every_screen_is_bound_to_a_handler()
    {
        using var g = new TestGame();
        // Problems are collected instead of asserted one by one, so a single run names them all.
        var missing = new List<string>();
        foreach (var name in g.runtime.scenes.source!.Names)
        {
            g.runtime.Start(name);
            foreach (var button in g.runtime.scene.FindObjectsOfType<Button>(includeInactive: true))
            {
                if (button.onClick.Count == 0) missing.Add($"{name}: '{button.name}' does nothing");
                foreach (var e in button.onClick)
                {
                    // A handler counts when some component of the target has a public instance
                    // method of that name with at most one parameter. A null target makes the
                    // whole expression null, which the comparison with true turns into "not
                    // found".
                    bool found = e.target?.Components.Any(c => c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
                        .Any(m => m.Name == e.method && m.GetParameters().Length <= 1)) == true;
                    if (!found) missing.Add($"{name}: '{button.name}' calls {e.method}, which its target lacks");
                }
            }
        }
        Assert.Empty(missing);
    }
}
