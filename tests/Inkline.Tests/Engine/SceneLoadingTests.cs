using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests;

public class SceneLoadingTests
{
    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        Recorder? a = null;
        f.scenes.Add("A", s => { a = s.CreateObject("a").AddComponent<Recorder>(); a.calls = log; a.tag = "A"; a.gameObject.AddComponent<Recorder>().calls = log; })
                .Add("B", s => { var b = s.CreateObject("b").AddComponent<Recorder>(); b.calls = log; b.tag = "B"; });
        f.runtime.Start("A");
        f.Frames(1);
        log.Clear();
        a!.Load("B");
        Assert.Equal("A", f.runtime.scene.name);
        f.Frames(1);
        Assert.Equal("B", f.runtime.scene.name);
        // The old scene finished its frame, was destroyed, and the new one only woke up.
        Assert.Equal(["A.Update", "Update", "A.OnDestroy", "OnDestroy", "B.Awake"], log.Where(c => !c.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_the_current_one_goes_on()
    {
        using var f = new EngineFixture();
        Recorder? a = null;
        f.scenes.Add("A", s => a = s.CreateObject("a").AddComponent<Recorder>());
        f.runtime.Start("A");
        f.Frames(1);
        a!.Load("GameScene0");
        f.Frames(2);
        Assert.Equal("A", f.runtime.scene.name);
        Assert.Contains(f.runtime.log.Lines, l => l.Contains("'GameScene0'") && l.Contains("not in the build"));
        Assert.Equal(3, a.calls.Count(c => c == "Update"));
    }

    [Fact]
    public void The_fading_transition_covers_the_screen_loads_and_uncovers()
    {
        using var f = new EngineFixture();
        f.scenes.Add("A", s => s.CreateObject("a")).Add("B", s => s.CreateObject("b"));
        f.runtime.Start("A");
        f.runtime.scenes.FadeTo("B", Color.white, 2.5f);
        f.Frames(12); // 1 s / 2.5 = 24 frames to cover
        Assert.Equal("A", f.runtime.scene.name);
        Assert.InRange(f.runtime.scenes.fadeAlpha, 0.45f, 0.55f);
        f.Frames(12);
        Assert.Equal("B", f.runtime.scene.name);
        Assert.Equal(1f, f.runtime.scenes.fadeAlpha);
        f.Frames(24);
        Assert.Equal(0f, f.runtime.scenes.fadeAlpha);
    }

    [Theory]
    [InlineData(1, "SampleScene")]
    [InlineData(2, "GameScene2")]
    [InlineData(115, "GameScene115")]
    public void The_level_rule_names_level_scenes(int level, string scene)
    {
        Assert.Equal(scene, LevelScenes.SceneFor(level));
        Assert.Equal(level, LevelScenes.LevelOf(scene));
    }

    [Theory]
    [InlineData("GameScene0")]
    [InlineData("GameScene116")]
    [InlineData("GameScene07")]
    [InlineData("Home")]
    public void Names_outside_the_rule_are_no_level(string scene) => Assert.Equal(0, LevelScenes.LevelOf(scene));

    [Theory]
    [InlineData("""{"objects": [{"id": "a", "components": {"Rigidbody2D": {"gravityScal": 0}}}]}""", "Rigidbody2D.gravityScal", "no public field")]
    [InlineData("""{"objects": [{"id": "a", "components": {"Wobble": {}}}]}""", "objects[0] 'a'", "unknown component type 'Wobble'")]
    [InlineData("""{"objects": [{"id": "a", "components": {"DrawLine": {"pinkBallPrefab": {"ref": "nobody"}}}}]}""", "DrawLine.pinkBallPrefab", "no object with id 'nobody'")]
    [InlineData("""{"objects": [{"id": "a", "position": [1]}]}""", "position", "array of 2 to 3 numbers")]
    [InlineData("""{"objects": [{"id": "a", "components": {"Rigidbody2D": {"bodyType": "Floaty"}}}]}""", "bodyType", "not one of")]
    [InlineData("""{"objects": [ {"id": "a",, } ]}""", "line 1", "")]
    public void Malformed_scene_data_names_the_file_and_the_field(string json, string where, string problem)
    {
        using var g = new TestGame(new Dictionary<string, string> { ["Broken"] = json }, withTemplate: false);
        var e = Assert.Throws<SceneDataException>(() => g.runtime.Start("Broken"));
        Assert.Contains("Broken.json", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(problem, e.Message);
    }
}
