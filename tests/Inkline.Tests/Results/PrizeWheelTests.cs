/*
 * Checks the prize wheel scene: how far and how long the wheel turns, how the space key takes it
 * over, and where the claim button leads. Open starts a fresh game in that scene with chosen
 * prefs, and the tests step it by frames while reading the Spinner's rotation and its isStoped
 * flag. A prize counts as shown when the panel held by a Needle is active, so the tests look at
 * panels only through the needles. Claiming needs a wheel at rest, which is why 400 frames are run
 * before the button is pressed.
 */
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

public class PrizeWheelTests
{
    static TestGame Open(Action<IPrefs>? prefs = null) => new TestGame(prefs: prefs).Start(SceneNames.SpinTheWheel);

    /// <summary>
    /// Inactive objects are searched too, so a needle that is switched off still has its panel
    /// counted.
    /// </summary>
    static GameObject[] Panels(TestGame g) =>
        [.. g.runtime.scene.FindObjectsOfType<Needle>(includeInactive: true).Select(n => n.panel)];

    /// <summary>
    /// Fills keysHeld and not keysPressed, so each frame given this input sees the key as held
    /// down.
    /// </summary>
    static RawInput Space()
    {
        var raw = new RawInput();
        raw.keysHeld.Add(Key.Space);
        return raw;
    }

    [Fact]
    public void The_first_spin_turns_eight_times_and_a_third_in_291_steps_then_shows_one_prize()
    {
        using var g = Open();
        var spinner = g.Component<Spinner>();
        float start = spinner.transform.localRotationZ;
        // Minus one means not seen yet. The loop ends at the first stop, or after 600 frames if
        // the wheel never stops, and then the step count below fails.
        long firstTurn = -1, stoppedAt = -1;
        int shownWhileTurning = 0;
        for (int f = 0; f < 600 && stoppedAt < 0; f++)
        {
            float before = spinner.transform.localRotationZ;
            g.Frames(1);
            // Time is taken in physics steps and not in frames, since the wheel turns by steps and
            // the two need not run one to one.
            if (firstTurn < 0 && spinner.transform.localRotationZ != before) firstTurn = g.runtime.time.physicsSteps;
            if (spinner.isStoped) stoppedAt = g.runtime.time.physicsSteps;
            else shownWhileTurning += Panels(g).Count(p => p.activeSelf);
        }
        // 291 turning steps; the one after the last turn finds the wheel still.
        Assert.Equal(291, stoppedAt - firstTurn);
        // 2880 + 115.5 = 2995.5 degrees, allowed to be half a degree off. The rotation is read as
        // a running total: wrapped at 360 it could not show eight turns.
        Assert.Equal(8 * 360 + 115.5f, spinner.transform.localRotationZ - start, 0.5f);
        Assert.Equal(0, shownWhileTurning);

        // The panel appears after the stop, not with it, so a few more frames run before exactly
        // one active panel is expected.
        g.Frames(5);
        var shown = Assert.Single(Panels(g), p => p.activeSelf);
        Assert.Equal("Prize 4 Panel", shown.name);
        Assert.Equal("NEW LOOK", g.TextOf("prize3Title"));
    }

    [Fact]
    public void Holding_space_turns_one_degree_a_step_and_letting_go_starts_a_new_spin()
    {
        using var g = Open();
        var spinner = g.Component<Spinner>();
        // Long enough for the opening spin of 291 steps to end, so the turning seen below comes
        // from the key alone.
        g.Frames(400);
        Assert.True(spinner.isStoped);
        for (int f = 0; f < 30; f++)
        {
            float before = spinner.transform.localRotationZ;
            long steps = g.runtime.time.physicsSteps;
            g.runtime.Frame(Space());
            // Steps and degrees must agree to three decimals: a frame with two steps turns the
            // wheel 2 degrees, a frame with none leaves it where it was.
            Assert.Equal(g.runtime.time.physicsSteps - steps, spinner.transform.localRotationZ - before, 3);
            Assert.False(spinner.isStoped);
        }
        // The slow-down of the new spin is not a fixed number, so only its range is checked, and
        // the waits below have to cover the slowest case.
        Assert.InRange(spinner.reducer, 0.01f, 0.5f);
        g.Frames(240);
        Assert.True(spinner.Round1);
        g.Frames(60 * 60);   // the slowest slow-down, 0.01 a step, still ends within 40 seconds
        Assert.True(spinner.isStoped);
    }

    [Fact]
    public void The_first_claim_goes_home_and_later_ones_to_the_saved_level()
    {
        // No firstTime is saved here, and that alone sends the claim home: level 2 is saved but
        // not opened.
        using (var first = Open(p => p.SetInt("currentLevel", 2)))
        {
            first.Frames(1);
            Assert.Equal(1, first.runtime.prefs.GetInt("showArrow"));
            Assert.Equal(0, first.runtime.prefs.GetInt("headerNumber"));
            first.Frames(400);
            first.Press("Claim Button");
            Assert.Equal(SceneNames.Home, first.runtime.scene.name);
            Assert.Equal("no", first.runtime.prefs.GetString("firstTime"));
        }

        // Three saved levels: 2 opens its own scene, 0 falls back to the first level, and 116, one
        // past the last, opens the ending.
        foreach (var (saved, scene) in new[] { (2, "GameScene2"), (0, LevelScenes.First), (116, LevelFlow.Ending) })
        {
            // headerNumber starts at 1 so that a write of 0 would be noticed; a missing value also
            // reads as 0 and would hide it.
            using var later = Open(p => { p.SetString("firstTime", "no"); p.SetInt("currentLevel", saved); p.SetInt("headerNumber", 1); });
            later.Frames(400);
            Assert.Equal(0, later.runtime.prefs.GetInt("showArrow"));
            Assert.Equal(1, later.runtime.prefs.GetInt("headerNumber"));
            later.Press("Claim Button");
            Assert.Equal(scene, later.runtime.scene.name);
        }
    }
}
