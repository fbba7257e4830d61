/*
 * Checks what the reward screen shows, saves and leads to for different saved levels. The saved
 * level is the one after the level just won, so 6, 26 and 51 stand for wins of levels 5, 25 and
 * 50. Open stores that number and registers the sprites before the scene starts, and one frame
 * then lets RewardCollection do its work. The tests read the prefs and sprites it left and call
 * ClaimReward directly instead of pressing the button.
 */
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

public class RewardTests
{
    /// <summary>
    /// The caller's prefs are applied after currentLevel, so they can add to it or replace it.
    /// </summary>
    static TestGame Open(int saved, Action<IPrefs>? prefs = null)
    {
        var g = new TestGame(prefs: p => { p.SetInt("currentLevel", saved); prefs?.Invoke(p); });
        foreach (var path in new[] { "Rewards/2", "Rewards/3", "Rewards/comeLevel50", "Rewards/comeLevel75" })
            g.runtime.resources.Add(path, new Sprite(path, new Texture2D(path, 4, 4)));
        // Comes after the sprites are registered, since RewardCollection looks them up by path
        // once its scene runs.
        g.Start(SceneNames.Reward);
        return g;
    }

    [Fact]
    public void The_first_reward_points_home_and_the_cosmetics_at_the_trails_once()
    {
        using var g = Open(6);
        var clip = new AudioClip("wand", new float[22050]);
        var reward = g.Component<RewardCollection>();
        // Given before the first frame, because that frame plays the sound; set later, the clip
        // would not be among the voices.
        reward.magicWand = clip;
        // The pictures the scene came with. After level 5 they must stay, whereas levels 25 and 50
        // swap in others.
        var authored = (reward.itemWon.sprite, reward.comBack.sprite);
        g.Frames(1);
        var p = g.runtime.prefs;
        Assert.Equal((1, 1, "no"), (p.GetInt("showArrow"), p.GetInt("headerNumber"), p.GetString("firstReward")));
        Assert.Equal(authored, (reward.itemWon.sprite, reward.comBack.sprite));
        var voice = Assert.Single(g.runtime.audio.Voices);
        Assert.Same(clip, voice.clip);
        Assert.Equal(0.5f, voice.volume);
        Assert.False(voice.loop);

        reward.ClaimReward();
        // No frame has run since the claim, so this checks the scene asked for, not the one
        // loaded.
        Assert.Equal(SceneNames.Home, Flow.Requested(g.runtime));

        // Won again later: the same screen, nothing written.
        using var again = Open(6, q => q.SetString("firstReward", "no"));
        // With firstReward already "no" the two flags stay unset and read as 0, so the arrow home
        // is raised only once.
        again.Frames(1);
        Assert.Equal(0, again.runtime.prefs.GetInt("showArrow"));
        Assert.Equal(0, again.runtime.prefs.GetInt("headerNumber"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(6)]
    public void After_level_25_the_daily_challenges_open_from_the_first(int dcBefore)
    {
        using var g = Open(26, p => p.SetInt("DCLevel", dcBefore));
        g.Frames(1);
        var reward = g.Component<RewardCollection>();
        // Whatever was saved before, 0, 4 or 6, the number ends at 1: earlier progress in the
        // daily challenges is overwritten.
        Assert.Equal(1, g.runtime.prefs.GetInt("DCLevel"));
        Assert.Same(g.runtime.resources.Load<Sprite>("Rewards/2"), reward.itemWon.sprite);
        Assert.Same(g.runtime.resources.Load<Sprite>("Rewards/comeLevel50"), reward.comBack.sprite);
        // Nothing is granted after level 50 but its medal, and the teaser says so.
        Assert.Equal("NEXT: A MEDAL AT LEVEL 50", reward.nextCaption!.text);
        // The arrow belongs to the level 5 reward and must not come back with this one.
        Assert.Equal(0, g.runtime.prefs.GetInt("showArrow"));
        reward.ClaimReward();
        Assert.Equal(SceneNames.Home, Flow.Requested(g.runtime));
    }

    [Fact]
    public void The_case_for_level_50_opens_the_shop_at_the_next_home_visit()
    {
        using var g = Open(51);
        g.Frames(1);
        var reward = g.Component<RewardCollection>();
        // Only the flag is set on this screen; the claim still asks for Home.
        Assert.Equal(1, g.runtime.prefs.GetInt("openWeb"));
        Assert.Same(g.runtime.resources.Load<Sprite>("Rewards/3"), reward.itemWon.sprite);
        Assert.Same(g.runtime.resources.Load<Sprite>("Rewards/comeLevel75"), reward.comBack.sprite);
        reward.ClaimReward();
        Assert.Equal(SceneNames.Home, Flow.Requested(g.runtime));
    }

    [Fact]
    public void Any_other_saved_level_writes_nothing_and_the_claim_stays()
    {
        using var g = Open(12);
        g.Frames(1);
        g.Component<RewardCollection>().ClaimReward();
        // A requested scene change needs a frame to happen, so without this one the scene check
        // would pass whatever the claim did.
        g.Frames(1);
        Assert.Equal(SceneNames.Reward, g.runtime.scene.name);
        // The store holds only the key Open wrote, so any extra write by the screen fails here,
        // whatever its name or value.
        Assert.Equal(["currentLevel"], g.runtime.prefs.Snapshot().Keys);
    }
}
