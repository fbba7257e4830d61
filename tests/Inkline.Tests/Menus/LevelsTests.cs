/*
 * Checks the level select: the stars and the ring drawn from the saved progress, the one entry for
 * each of the 115 levels, the sections with their panels, and the leaderboard and back buttons.
 * Tests start the scene with prepared preferences, run one frame for its set-up and then call
 * handlers on Levels or press buttons by name. Scene changes are read from the requested, opened
 * or current scene.
 */
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

public class LevelsTests
{
    /// <summary>
    /// A saved level of 0 writes no key at all, so Open() stands for a new player. The caller
    /// disposes the returned game.
    /// </summary>
    static (TestGame g, Levels levels, FakeGameServices services) Open(int saved = 0)
    {
        var g = new TestGame(prefs: p => { if (saved != 0) p.SetInt("currentLevel", saved); });
        var services = new FakeGameServices(g.runtime);
        g.runtime.services.Set<IGameServices>(services);
        g.Start(SceneNames.Levels);
        g.Frames(1);
        return (g, g.Component<Levels>(), services);
    }

    [Fact]
    public void Each_won_level_shows_its_best_stars_and_the_others_none()
    {
        using var g = new TestGame(prefs: p => { p.SetInt("levelStars1", 3); p.SetInt("levelStars40", 1); p.SetInt("levelStars7", 99); });
        g.Start(SceneNames.Levels);
        g.Frames(1);
        Image Star(int level, int i) => g.Object($"Level {level} Star {i}").GetComponent<Image>()!;
        Assert.Equal(Color.white, Star(1, 3).color);
        Assert.Equal(Color.white, Star(40, 1).color);
        Assert.NotEqual(Color.white, Star(40, 2).color);
        Assert.Equal(Color.white, Star(7, 3).color);   // a value out of range shows as three
        // A level without a win has no star objects at all, while a won level also has its
        // unearned stars, drawn in another colour.
        Assert.Null(g.runtime.scene.Find("Level 2 Star 1"));
    }

    /// <summary>
    /// With nothing saved the text says level 0 but the ring is on level 1, the one to play next.
    /// At 116 the levels are finished and no entry is ringed.
    /// </summary>
    [Theory]
    [InlineData(0, "You are at level 0", "Level 1")]
    [InlineData(37, "You are at level 37", "Level 37")]
    [InlineData(116, "You are at level 116", null)]
    public void The_screen_tells_the_saved_level_and_rings_its_entry(int saved, string text, string? ringed)
    {
        var (g, levels, _) = Open(saved);
        using var _g = g;
        Assert.Equal(text, levels.yourLevel.text);
        // An outline of width 5 is what marks the ring. Inactive objects are included because the
        // entries lie in panels that start out hidden.
        var outlined = g.runtime.scene.FindObjectsOfType<Image>(includeInactive: true).Where(i => i.outlineWidth == 5).Select(i => i.name);
        Assert.Equal(ringed is null ? [] : [ringed], outlined);
    }

    [Fact]
    public void Every_level_has_one_entry_that_opens_it()
    {
        var (g, _, _) = Open();
        using var _g = g;
        // The name after the six characters of "Level " must be a whole number, which leaves out
        // the stars, such as "Level 1 Star 3". ToDictionary throws when two entries have the same
        // number, and Assert.Single allows one handler on each.
        var entries = g.runtime.scene.FindObjectsOfType<Button>(includeInactive: true)
            .Where(b => b.name.StartsWith("Level ", StringComparison.Ordinal) && int.TryParse(b.name[6..], out _))
            .ToDictionary(b => int.Parse(b.name[6..]), b => Assert.Single(b.onClick));
        Assert.Equal(Enumerable.Range(1, 115), entries.Keys.Order());
        // Level 1 has a handler of its own without a number; the others share ToOpen and pass
        // their number as text.
        Assert.Equal("OpenGameLevel", entries[1].method);
        foreach (var n in Enumerable.Range(2, 114))
            Assert.Equal(("ToOpen", n.ToString()), (entries[n].method, entries[n].argument));
    }

    [Fact]
    public void Any_level_opens_whatever_the_saved_level_and_none_beyond_the_last()
    {
        var (g, levels, _) = Open(4);
        using var _g = g;
        // Going through another section and back shows that the entry still works after the panels
        // have been swapped.
        levels.ThirdSection();
        levels.GoBackToSections();
        levels.FirstSection();
        g.Frames(1);
        // Level 30 is far past the saved level 4, so progress does not lock an entry.
        g.Press("Level 30");
        Assert.Equal("GameScene30", g.Opened(SceneNames.Levels));
        // The last level opens too (it is a real scene now, so it is asked for from a screen of its own).
        var (last, l115, _) = Open(4);
        using var _l = last;
        l115.ToOpen(115);
        Assert.Equal("GameScene115", Flow.Requested(last.runtime));

        var (beyond, l2, _) = Open();
        using var _b = beyond;
        // 116 is one past the last level: the screen stays and the message panel opens. Ok closes
        // it and brings back the big button.
        l2.ToOpen(116);
        beyond.Frames(1);
        Assert.Equal(SceneNames.Levels, beyond.runtime.scene.name);
        Assert.True(l2.panel.activeSelf);
        l2.Ok();
        Assert.False(l2.panel.activeSelf);
        Assert.True(l2.bigButton.activeSelf);
    }

    [Fact]
    public void Sections_swap_with_their_panels()
    {
        var (g, levels, _) = Open();
        using var _g = g;
        GameObject[] sections = [levels.firstSection, levels.secondSection, levels.thirdSection, levels.forthSection];
        GameObject[] panels = [levels.firstPanel, levels.secondPanel, levels.thirdPanel, levels.forthPanel];
        Assert.All(sections, s => Assert.True(s.activeSelf));
        Assert.All(panels, p => Assert.False(p.activeSelf));

        levels.ThirdSection();
        // Opening one section hides the four section buttons and shows just its own panel; going
        // back reverses both.
        Assert.All(sections, s => Assert.False(s.activeSelf));
        Assert.Equal([false, false, true, false], panels.Select(p => p.activeSelf));
        levels.GoBackToSections();
        Assert.All(sections, s => Assert.True(s.activeSelf));
        Assert.All(panels, p => Assert.False(p.activeSelf));

        levels.ForthSection();
        g.Frames(1);
        g.Press("More Levels Button");
        Assert.True(levels.panel.activeSelf);
        Assert.False(levels.bigButton.activeSelf);
        g.Press("Message OK");
        Assert.False(levels.panel.activeSelf);
        // activeInHierarchy also requires the parents to be active, so this shows that the button
        // is really back on screen after the message closes.
        Assert.True(levels.bigButton.activeInHierarchy);
    }

    [Fact]
    public void The_leaderboard_button_signs_in_first_and_back_goes_home()
    {
        var (g, levels, services) = Open();
        using var _g = g;
        // With playGames unset, this press signs in and shows no board. The list of boards checked
        // further down has one entry, which comes from the second press.
        levels.OpenLeaderBoard();
        g.Frames(2);
        Assert.Equal(1, services.signIns);
        Assert.Equal("Failed To Log In", g.runtime.toasts.message);

        // Setting the key by hand stands in for a sign-in that worked, so the next press goes
        // straight to the board.
        g.runtime.prefs.SetInt("playGames", 1);
        levels.OpenLeaderBoard();
        Assert.Equal(["leaderboard_heart_breaks"], services.boardsShown);

        g.Press("Back Button");
        Assert.Equal(SceneNames.Home, g.runtime.scene.name);
        Assert.Contains("Open Home", g.runtime.log.Lines);
    }
}
