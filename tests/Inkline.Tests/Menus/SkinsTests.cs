/*
 * Checks the cosmetics screen, where ball skins, trails and pens are chosen from nine cells on
 * each of three tabs. Choices is the table two tests walk, tying a cell to its handler, stored
 * value and preview picture. Preferences carry the state between scenes: ballSkin, ballTrail and
 * pencilSkin hold what is worn, headerNumber brings on the state after a reward, and GoToGame
 * decides where Back leads. Most tests begin with Open, which sets those keys before the scene
 * starts, and then press tabs and cells by object name.
 */
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

public class SkinsTests
{
    static TestGame Open(Action<IPrefs>? prefs = null)
    {
        var g = new TestGame(prefs: prefs).Start(SceneNames.Skins);
        g.Frames(1);
        return g;
    }

    /// <summary>
    /// Null when the screen has no picture to show, as happens on the trails tab before a trail is
    /// chosen.
    /// </summary>
    static Sprite? Preview(TestGame g) => g.Get<Skins>().selectedImage.GetComponent<Image>()!.sprite;
    /// <summary>
    /// The tests compare these sprites by reference, so they rely on a repeated load of one path
    /// giving the same object.
    /// </summary>
    static Sprite? Resource(TestGame g, string path) => g.runtime.resources.Load<Sprite>(path);

    /// <summary>Every choice: the cell on screen, the handler it calls, what it stores and what it previews.</summary>
    public static TheoryData<string, string, string, string, string, string> Choices() => new()
    {
        { "Skins Tab", "Skin 1", "FirstSkin", "ballSkin", "1", "Ball Skins/1" },
        { "Skins Tab", "Skin 2", "SecondSkin", "ballSkin", "2", "Ball Skins/2" },
        { "Skins Tab", "Skin 3", "ThirdSkin", "ballSkin", "", "Ball Skins/currentBalls" },
        { "Skins Tab", "Skin 4", "ForthSkin", "ballSkin", "4", "Ball Skins/4" },
        { "Skins Tab", "Skin 5", "FifthSkin", "ballSkin", "5", "Ball Skins/5" },
        { "Skins Tab", "Skin 6", "SixthSkin", "ballSkin", "6", "Ball Skins/6" },
        { "Skins Tab", "Skin 7", "SeventhSkin", "ballSkin", "7", "Ball Skins/7" },
        { "Skins Tab", "Skin 8", "EightSkin", "ballSkin", "8", "Ball Skins/8" },
        { "Skins Tab", "Skin 9", "NinthSkin", "ballSkin", "9", "Ball Skins/9" },
        { "Trails Tab", "Trail 1", "FirstTrail", "ballTrail", "ThirdTrail", "TrailPics/ThirdTrail" },
        { "Trails Tab", "Trail 2", "SecondTrail", "ballTrail", "SecondTrail", "TrailPics/SecondTrail" },
        { "Trails Tab", "Trail 3", "ThirdTrail", "ballTrail", "SeventhTrail", "TrailPics/SeventhTrail" },
        { "Trails Tab", "Trail 4", "ForthTrail", "ballTrail", "ForthTrail", "TrailPics/ForthTrail" },
        { "Trails Tab", "Trail 5", "FifthTrail", "ballTrail", "WinParticle", "TrailPics/WinParticle" },
        { "Trails Tab", "Trail 6", "SixthTrail", "ballTrail", "SixthTrail", "TrailPics/SixthTrail" },
        { "Trails Tab", "Trail 7", "SeventhTrail", "ballTrail", "FifthTrail", "TrailPics/FifthTrail" },
        { "Trails Tab", "Trail 8", "EightTrail", "ballTrail", "EigthTrail", "TrailPics/EigthTrail" },
        { "Trails Tab", "Trail 9", "NinthTrail", "ballTrail", "NinthTrail", "TrailPics/NinthTrail" },
        { "Pens Tab", "Pen 1", "FirstPen", "pencilSkin", "1", "Pens/1" },
        { "Pens Tab", "Pen 2", "SecondPen", "pencilSkin", "2", "Pens/2" },
        { "Pens Tab", "Pen 3", "ThirdPen", "pencilSkin", "3", "Pens/3" },
        { "Pens Tab", "Pen 4", "ForthPen", "pencilSkin", "4", "Pens/4" },
        { "Pens Tab", "Pen 5", "FifthPen", "pencilSkin", "5", "Pens/5" },
        { "Pens Tab", "Pen 6", "SixthPen", "pencilSkin", "6", "Pens/6" },
        { "Pens Tab", "Pen 7", "SeventhPen", "pencilSkin", "7", "Pens/7" },
        { "Pens Tab", "Pen 8", "EightPen", "pencilSkin", "8", "Pens/8" },
        { "Pens Tab", "Pen 9", "NinthPen", "pencilSkin", "9", "Pens/9" },
    };

    /// <summary>
    /// The table cannot be derived from the cell numbers: Trail 1 stores ThirdTrail, Trail 3 stores
    /// SeventhTrail and Trail 5 stores WinParticle. The stored name is also the picture's name, so
    /// a spelling such as EigthTrail has to match in both places. Skin 3 stores an empty value and
    /// previews currentBalls.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void Each_choice_stores_its_value_previews_it_and_is_marked_worn(string tab, string cell, string handler, string key, string value, string preview)
    {
        // A store that already holds other choices, so each write is seen to replace one.
        using var g = Open(p =>
        {
            // In the rows for Skin 5, Trail 9 and Pen 2 the chosen value is the one already held
            // here, so those show that choosing it again keeps it.
            p.SetString("ballSkin", "5");
            p.SetString("ballTrail", "NinthTrail");
            p.SetString("pencilSkin", "2");
        });
        var before = g.runtime.prefs.Snapshot();
        // The tab comes first so that the cell's panel is showing; for the skins this presses the
        // tab that is already open.
        g.Press(tab);
        Assert.Equal(handler, Assert.Single(g.Object(cell).GetComponent<Button>()!.onClick).method);
        g.Press(cell);

        var after = g.runtime.prefs.Snapshot();
        Assert.Equal(value, after[key]);
        // The three choices are independent: picking a pen, say, must leave the stored skin and
        // trail alone.
        foreach (var other in new[] { "ballSkin", "ballTrail", "pencilSkin" }.Where(k => k != key))
            Assert.Equal(before[other], after[other]);
        var sprite = Resource(g, preview);
        // Needed before the next check, because a missing picture and an empty preview would both
        // be null and count as the same.
        Assert.NotNull(sprite);
        Assert.Same(sprite, Preview(g));
        Assert.Equal(SceneNames.Skins, g.runtime.scene.name);
        Assert.Null(g.runtime.scenes.pendingScene);

        // Exactly the chosen cell of its tab wears the ring.
        string prefix = cell.Split(' ')[0];
        // Collects the numbers of the cells whose ring is active; for "Skin 4" the prefix is
        // "Skin" and the list must be just 4.
        var worn = Enumerable.Range(1, 9).Where(i => g.Object($"{prefix} {i}").transform.Find("Worn")!.gameObject.activeSelf).ToList();
        Assert.Equal([int.Parse(cell.Split(' ')[1])], worn);
    }

    [Fact]
    public void Each_cell_shows_the_picture_its_choice_previews()
    {
        using var g = Open();
        foreach (var row in Choices())
        {
            var (cell, preview) = ((string)row[1], (string)row[5]);
            // Takes the first child whose image has a sprite, skipping children without one. The
            // order of a cell's children therefore matters: another image with a sprite placed
            // ahead of the picture would be compared instead.
            var picture = g.Object(cell).transform.Children.Select(c => c.gameObject.GetComponent<Image>()).First(i => i?.sprite is not null)!;
            Assert.Same(Resource(g, preview), picture.sprite);
        }
    }

    [Fact]
    public void The_screen_opens_on_the_skins_tab_previewing_the_skin_worn_and_the_tabs_switch_panels_labels_and_preview()
    {
        using var g = Open(p =>
        {
            p.SetString("ballSkin", "7");
            p.SetString("pencilSkin", "4");
        });
        var s = g.Get<Skins>();
        // Checks a tab's whole effect at once: which panels are active, and a white label for the
        // open tab with black for the others.
        void Tab(bool skins, bool trails, bool pens)
        {
            Assert.Equal((skins, trails, pens), (s.skins.activeSelf, s.trails.activeSelf, s.pens.activeSelf));
            Assert.Equal((skins ? Color.white : Color.black, trails ? Color.white : Color.black, pens ? Color.white : Color.black),
                (s.skinsText.color, s.trailsText.color, s.pensText.color));
        }
        Tab(true, false, false);
        Assert.Same(Resource(g, "Ball SKins/7"), Preview(g));
        // The arrow belongs to the visit after a reward, so an ordinary visit must not show it.
        Assert.False(s.pointDownArrow.activeSelf);
        Assert.True(g.Object("Skin 7").transform.Find("Worn")!.gameObject.activeSelf);

        // Switching tabs alone moves the preview to the pen already stored, 4, without a cell
        // being pressed.
        g.Press("Pens Tab");
        Tab(false, false, true);
        Assert.Same(Resource(g, "Pens/4"), Preview(g));

        // No trail chosen yet: the lookup finds nothing, so no picture, and no trail cell is ringed.
        g.Press("Trails Tab");
        Tab(false, true, false);
        Assert.Null(Preview(g));
        // The image is made fully transparent as well as losing its sprite, so nothing is drawn in
        // its place.
        Assert.Equal(Color.clear, s.selectedImage.GetComponent<Image>()!.color);
        Assert.All(Enumerable.Range(1, 9), i => Assert.False(g.Object($"Trail {i}").transform.Find("Worn")!.gameObject.activeSelf));

        g.Press("Skins Tab");
        Tab(true, false, false);
        Assert.Same(Resource(g, "Ball Skins/7"), Preview(g));
    }

    [Fact]
    public void An_empty_skin_is_the_default_pair_worn_on_the_third_cell()
    {
        // No skin is stored here, and the screen still marks a cell as worn, the one that stands
        // for the default pair.
        using var g = Open();
        Assert.Same(Resource(g, "Ball Skins/currentBalls"), Preview(g));
        Assert.True(g.Object("Skin 3").transform.Find("Worn")!.gameObject.activeSelf);
    }

    [Fact]
    public void After_the_first_reward_the_trails_tab_opens_with_the_arrow_and_the_third_trail_starts_the_saved_level()
    {
        // A headerNumber of 1 is what brings on the state after a reward; the saved level, 6, is
        // where the third trail should lead.
        using var g = Open(p =>
        {
            p.SetInt("headerNumber", 1);
            p.SetInt("currentLevel", 6);
        });
        var s = g.Get<Skins>();
        Assert.True(s.shouldOpenAfter);
        Assert.True(s.pointDownArrow.activeSelf);
        Assert.True(s.trails.activeSelf);
        Assert.False(s.skins.activeSelf);
        // The key is cleared as soon as the screen is set up, so from here on the state lives in
        // shouldOpenAfter and not in the store.
        Assert.Equal(0, g.runtime.prefs.GetInt("headerNumber"));

        // Any other choice, and another tab, stay on the screen.
        g.Press("Trail 1");
        g.Press("Skins Tab");
        g.Press("Skin 2");
        Assert.Equal(SceneNames.Skins, g.runtime.scene.name);

        // The other presses have not ended the state: the third trail still stores its value and
        // then opens GameScene6 for saved level 6.
        g.Press("Trails Tab");
        g.Press("Trail 3");
        Assert.Equal("SeventhTrail", g.runtime.prefs.GetString("ballTrail"));
        Assert.Equal("GameScene6", g.Opened(SceneNames.Skins));
    }

    [Fact]
    public void The_after_reward_state_happens_once()
    {
        using var g = Open(p => p.SetInt("headerNumber", 1));
        // The first visit has used up the key, so loading the scene again in the same game must
        // give an ordinary visit, where the third trail is a choice like the others and stays on
        // the screen.
        g.runtime.scenes.LoadScene(SceneNames.Skins);
        g.Frames(2);
        var s = g.Get<Skins>();
        Assert.False(s.shouldOpenAfter);
        Assert.False(s.pointDownArrow.activeSelf);
        Assert.True(s.skins.activeSelf);
        g.Press("Trails Tab");
        g.Press("Trail 3");
        Assert.Equal(SceneNames.Skins, g.runtime.scene.name);
    }

    /// <summary>
    /// With "yes", saved 0 and 1 both open SampleScene, 40 opens GameScene40 and 116 the ending,
    /// and the value becomes "no". Without it, Back goes home even though level 40 is saved, and
    /// the value is left alone.
    /// </summary>
    [Theory]
    [InlineData("yes", 0, "SampleScene", "no")]
    [InlineData("yes", 1, "SampleScene", "no")]
    [InlineData("yes", 40, "GameScene40", "no")]
    [InlineData("yes", 116, LevelFlow.Ending, "no")]
    [InlineData("", 40, SceneNames.Home, "")]
    [InlineData("no", 40, SceneNames.Home, "no")]
    public void Back_returns_to_the_saved_level_when_opened_from_one_otherwise_home(string goToGame, int saved, string opens, string after)
    {
        using var g = Open(p =>
        {
            p.SetString("GoToGame", goToGame);
            p.SetInt("currentLevel", saved);
        });
        g.Press("Back Button");
        Assert.Equal(opens, g.Opened(SceneNames.Skins));
        Assert.Equal(after, g.runtime.prefs.GetString("GoToGame"));
    }

    [Fact]
    public void From_level_1_the_skins_button_opens_the_screen_and_back_returns_to_the_level_wearing_the_choice()
    {
        using var g = new TestGame().Start(LevelScenes.First);
        g.Frames(1);
        // This press also has to record that the screen was opened from a level, since Back below
        // returns there instead of going home.
        g.Press("Skins Button");
        Assert.Equal(SceneNames.Skins, g.runtime.scene.name);
        g.Press("Skin 8");
        g.Press("Back Button");
        Assert.Equal(LevelScenes.First, g.runtime.scene.name);
        Assert.Equal("no", g.runtime.prefs.GetString("GoToGame"));
        var level = g.Get<DrawLine>();
        // Reads the picture from the ball's child named "New Sprite", where the level puts the
        // chosen skin; renaming that child breaks this lookup.
        Assert.Same(Resource(g, "Ball Skins/8"), level.pinkBallPrefab.transform.Find("New Sprite")!.gameObject.GetComponent<SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void Escape_is_the_back_button_and_a_second_visit_from_home_goes_home()
    {
        // No level is saved, so the return asked for by "yes" leads to the first one.
        using var g = Open(p => p.SetString("GoToGame", "yes"));
        var script = new InputScript();
        script.events.Add(new InputScript.KeyEvent(1, Key.Escape));
        g.Frames(2, script);
        Assert.Equal(LevelScenes.First, g.runtime.scene.name);

        // Escape has used up the request to return, so Back on this second visit leads home.
        g.runtime.scenes.LoadScene(SceneNames.Skins);
        g.Frames(2);
        g.Press("Back Button");
        Assert.Equal(SceneNames.Home, g.runtime.scene.name);
    }
}
