/*
 * Checks how scenes are switched, how level numbers map to scene names, and how mistakes in scene
 * data are reported. The switching tests build scenes in code and step an EngineFixture frame by
 * frame. The data tests run from the Mistakes table: MistakeNames feeds its keys to the theory,
 * Content writes an entry's files into a temporary content folder, and starting the scene "Broken"
 * there must throw a message with the expected place and problem. The second class takes some of
 * the same entries through the command line and checks its error output and exit code.
 */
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
        // Filled in by the scene's build callback, so it stays null until Start has built scene A.
        Recorder? a = null;
        // Two Recorders share one log. The second gets no tag, so its calls appear without the
        // "A." prefix and the order between the two components can be read from the log.
        f.scenes.Add("A", s => { a = s.CreateObject("a").AddComponent<Recorder>(); a.calls = log; a.tag = "A"; a.gameObject.AddComponent<Recorder>().calls = log; })
                .Add("B", s => { var b = s.CreateObject("b").AddComponent<Recorder>(); b.calls = log; b.tag = "B"; });
        f.runtime.Start("A");
        f.Frames(1);
        // Drops what the start and the first frame logged, leaving just the frame in which the
        // load happens.
        log.Clear();
        a!.Load("B");
        // Load does no more than ask for the change: the current scene stays A until the next
        // frame has run.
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
        // Scene A is the one scene registered, so the name loaded below can't be found.
        f.scenes.Add("A", s => a = s.CreateObject("a").AddComponent<Recorder>());
        f.runtime.Start("A");
        f.Frames(1);
        a!.Load("GameScene0");
        f.Frames(2);
        Assert.Equal("A", f.runtime.scene.name);
        // The message has to carry both the name asked for and the reason, as the log is where a
        // failed load shows up.
        Assert.Contains(f.runtime.log.Lines, l => l.Contains("'GameScene0'") && l.Contains("not in the build"));
        // One frame before the load and two after it make three updates: the failed load costs the
        // scene no frame, and the Recorder is still the same object.
        Assert.Equal(3, a.calls.Count(c => c == "Update"));
    }

    [Fact]
    public void The_fading_transition_covers_the_screen_loads_and_uncovers()
    {
        using var f = new EngineFixture();
        f.scenes.Add("A", s => s.CreateObject("a")).Add("B", s => s.CreateObject("b"));
        f.runtime.Start("A");
        // The third argument is a speed, not a duration: the fade covers 2.5 of the full alpha per
        // second, so covering takes 0.4 s.
        f.runtime.scenes.FadeTo("B", Color.white, 2.5f);
        f.Frames(12); // 1 s / 2.5 = 24 frames to cover
        Assert.Equal("A", f.runtime.scene.name);
        // Twelve of 24 frames is an alpha of 0.5. The margin of 0.05 leaves room for one frame
        // either way, which is 1 / 24 or about 0.042.
        Assert.InRange(f.runtime.scenes.fadeAlpha, 0.45f, 0.55f);
        f.Frames(12);
        Assert.Equal("B", f.runtime.scene.name);
        // The new scene comes in while the screen is fully covered, so the switch itself isn't
        // seen. The alpha must be exactly 1 here, not just close to it.
        Assert.Equal(1f, f.runtime.scenes.fadeAlpha);
        // Uncovering runs at the same speed as covering, so it takes another 24 frames and has to
        // end at exactly 0.
        f.Frames(24);
        Assert.Equal(0f, f.runtime.scenes.fadeAlpha);
    }

    /// <summary>
    /// Level 1 is the exception with a name of its own; the other levels are "GameScene" plus the
    /// number. The rows are checked in both directions, so SceneFor and LevelOf must stay inverses
    /// when the rule changes.
    /// </summary>
    [Theory]
    [InlineData(1, "SampleScene")]
    [InlineData(2, "GameScene2")]
    [InlineData(115, "GameScene115")]
    public void The_level_rule_names_level_scenes(int level, string scene)
    {
        Assert.Equal(scene, LevelScenes.SceneFor(level));
        Assert.Equal(level, LevelScenes.LevelOf(scene));
    }

    /// <summary>
    /// LevelOf answers 0 for "no level" instead of throwing. The rows cover a number below the
    /// range, one just above the last level (115), a leading zero that SceneFor would not write,
    /// and a name without the prefix.
    /// </summary>
    [Theory]
    [InlineData("GameScene0")]
    [InlineData("GameScene116")]
    [InlineData("GameScene07")]
    [InlineData("Home")]
    public void Names_outside_the_rule_are_no_level(string scene) => Assert.Equal(0, LevelScenes.LevelOf(scene));

    /// <summary>
    /// Scene mistakes, each a scene "Broken" among fixture files (path under content: text; null makes a
    /// link to nowhere), with where the message says the mistake is and what it says.
    /// </summary>
    static readonly Dictionary<string, (Dictionary<string, string?> files, string where, string problem)> Mistakes = new()
    {
        ["a field that is not there"] = (Scene("""{"objects": [{"id": "a", "components": {"Rigidbody2D": {"gravityScal": 0}}}]}"""), "Rigidbody2D.gravityScal", "no public field"),
        ["an unknown component"] = (Scene("""{"objects": [{"id": "a", "components": {"Wobble": {}}}]}"""), "objects[0] 'a'", "unknown component type 'Wobble'"),
        ["a reference to nobody"] = (Scene("""{"objects": [{"id": "a", "components": {"DrawLine": {"pinkBallPrefab": {"ref": "nobody"}}}}]}"""), "DrawLine.pinkBallPrefab", "no object with id 'nobody'"),
        ["a short position"] = (Scene("""{"objects": [{"id": "a", "position": [1]}]}"""), "position", "array of 2 to 3 numbers"),
        ["an animation state's value that is not there"] = (Scene("""{"objects": [{"id": "a", "components": {"Animator": {"states": [{"trigger": "go", "speed": 2}]}}}]}"""), "Animator.states[0].speed", "AnimatorState has no 'speed'"),
        ["an unknown enum name"] = (Scene("""{"objects": [{"id": "a", "components": {"Rigidbody2D": {"bodyType": "Floaty"}}}]}"""), "bodyType", "not one of"),
        ["not JSON"] = (Scene("""{"objects": [ {"id": "a",, } ]}"""), "line 1", ""),
        ["a template that includes itself"] = (Scene("""{"template": "loop", "objects": []}""", ("templates/loop.json", """{"template": "loop", "objects": []}""")),
            "templates/loop.json: template", "templates/loop.json includes itself"),
        ["two templates that include each other"] = (Scene("""{"template": "a"}""", ("templates/a.json", """{"template": "b"}"""), ("templates/b.json", """{"template": "a"}""")),
            "templates/b.json: template", "include each other in a round"),
        ["a piece that uses itself"] = (Scene("""{"objects": [{"piece": "p"}]}""", ("pieces/p.json", """{"objects": [{"id": "x", "children": [{"piece": "p"}]}]}""")),
            "pieces/p.json: objects[0] 'x' > children[0] > piece", "pieces/p.json includes itself"),
        ["an id that is a number"] = (Level("""{"id": 5, "position": [0, 0]}"""), "objects[0] > id", "an id is a string, not 5"),
        ["an id that is a number, no template"] = (Scene("""{"objects": [{"id": 5}]}"""), "objects[0] > id", "expected a string"),
        ["remove that is not true or false"] = (Level("""{"id": "pink", "remove": "yes"}"""), "objects[0] 'pink' > remove", "remove is true or false, not \"yes\""),
        ["remove with nothing to remove"] = (Scene("""{"objects": [{"id": "a", "remove": true}]}"""), "objects[0] 'a'", "nothing with the id 'a' to remove"),
        ["a number beyond a float"] = (Scene("""{"objects": [{"id": "a", "position": [1e39, 0]}]}"""), "objects[0] 'a' > position[0]", "1e39 is beyond the range of numbers"),
        ["a field beyond a float"] = (Scene("""{"objects": [{"id": "a", "components": {"Rigidbody2D": {"gravityScale": -1e39}}}]}"""), "Rigidbody2D.gravityScale", "beyond the range"),
        ["a worked-out value beyond a float"] = (Scene("""{"objects": [{"piece": "big"}]}""", ("pieces/big.json", """{"objects": [{"id": "b", "components": {"Rigidbody2D": {"gravityScale": {"times": [1e200, 1e200]}}}}]}""")),
            "pieces/big.json: objects[0] > components > Rigidbody2D > gravityScale > times", "not a finite number"),
        ["an unreadable scene"] = (new() { ["scenes/Broken.json"] = null }, "scenes/Broken.json: file", "cannot read the scene"),
        ["an unreadable template"] = (Scene("""{"template": "gone"}""", ("templates/gone.json", null)), "templates/gone.json: file", "cannot read the scene"),
        ["objects that are not a list"] = (Scene("""{"objects": {"id": "a"}}"""), "objects", "\"objects\" is a list of objects, not {\"id\":\"a\"}"),
        ["objects left out"] = (Scene("""{"camera": 1}"""), "objects", "a scene needs an \"objects\" list"),
        ["children that are not a list"] = (Scene("""{"objects": [{"id": "a", "children": {"id": "b"}}]}"""), "objects[0] 'a' > children", "children are a list"),
        ["a box of no width"] = (Scene("""{"objects": [{"id": "a", "components": {"BoxCollider2D": {"size": [0, 1]}}}]}"""), "BoxCollider2D.size", "above 0 both ways, not (0, 1)"),
        ["a box of negative height"] = (Scene("""{"objects": [{"id": "a", "components": {"BoxCollider2D": {"size": [1, -0.2]}}}]}"""), "BoxCollider2D.size", "above 0 both ways"),
        ["a wall of no size"] = (Scene("""{"objects": [{"piece": "wall", "size": [2, 0]}]}"""), "BoxCollider2D.size", "above 0 both ways"),
        ["a circle of no radius"] = (Scene("""{"objects": [{"id": "a", "components": {"CircleCollider2D": {"radius": 0}}}]}"""), "CircleCollider2D.radius", "above 0"),
        ["a polygon of two points"] = (Scene("""{"objects": [{"id": "a", "components": {"PolygonCollider2D": {"pathList": [[[0, 0], [1, 0], [1, 1]], [[0, 0], [1, 0]]]}}}]}"""), "PolygonCollider2D.pathList", "path 1 has 2"),
        ["a polygon of no points"] = (Scene("""{"objects": [{"id": "a", "components": {"PolygonCollider2D": {"points": []}}}]}"""), "PolygonCollider2D.points", "3 points or more, not 0"),
        ["a piece without what it needs"] = (Scene("""{"objects": [{"piece": "wall", "position": [0, 0]}]}"""), "objects[0]", "piece 'wall' needs 'size'"),
        ["a piece by path"] = (Scene("""{"objects": [{"piece": "../scenes/Broken"}]}"""), "objects[0] > piece", "a piece is given by its name"),
        ["a piece that is not there"] = (Scene("""{"objects": [{"piece": "tree"}]}"""), "objects[0] > piece", "no piece 'tree'"),
        ["keys for a piece of two objects"] = (Scene("""{"objects": [{"piece": "two", "position": [0, 1]}]}""", ("pieces/two.json", """{"objects": [{"id": "x"}, {"id": "y"}]}""")),
            "objects[0]", "piece 'two' has 2 objects; change them with \"patch\""),
        ["a repeat that is not a count"] = (Scene("""{"objects": [{"id": "r", "repeat": "many"}]}"""), "objects[0] 'r' > repeat", "a count (0 or more) or a list"),
        ["a step without a repeat"] = (Scene("""{"objects": [{"id": "r", "step": [0, 1]}]}"""), "objects[0] 'r' > step", "a step needs \"repeat\""),
    };

    /// <summary>
    /// Makes the file set for one mistake: the scene text goes to scenes/Broken.json, and "more"
    /// adds templates or pieces under their own paths. A path given twice keeps the later text, and
    /// a null text is passed on for Content to turn into a dead link.
    /// </summary>
    static Dictionary<string, string?> Scene(string json, params (string path, string? text)[] more)
    {
        var files = new Dictionary<string, string?> { ["scenes/Broken.json"] = json };
        foreach (var (path, text) in more) files[path] = text;
        return files;
    }

    /// <summary>
    /// Wraps one object in a scene based on the level template, for mistakes made while changing a
    /// template's objects by id. As it is the sole entry, messages place it at objects[0].
    /// </summary>
    static Dictionary<string, string?> Level(string obj) => Scene($$"""{"template": "level", "objects": [{{obj}}]}""");

    /// <summary>
    /// Hands out just the names, so a test case is shown under a readable string; the tests look
    /// the rest up in Mistakes.
    /// </summary>
    public static TheoryData<string> MistakeNames => [.. Mistakes.Keys];

    /// <summary>
    /// Lets BrokenSceneCommandTests reach an entry, since the table itself is private to this
    /// class.
    /// </summary>
    public static (Dictionary<string, string?> files, string where, string problem) MistakeFor(string name) => Mistakes[name];

    /// <summary>A content folder of the shipped template and pieces and the given files.</summary>
    public static TempDir Content(Dictionary<string, string?> files)
    {
        // Ownership passes to the caller, which has to dispose the folder; both users do so with a
        // using declaration.
        var dir = new TempDir();
        var shipped = GameBoot.FindContent();
        // The folders must exist before anything is put in them, because neither File.Copy nor
        // File.WriteAllText creates a missing directory.
        foreach (var sub in new[] { "scenes", "templates", "pieces" })
            Directory.CreateDirectory(Path.Combine(dir.path, sub));
        File.Copy(Path.Combine(shipped, "templates", "level.json"), Path.Combine(dir.path, "templates", "level.json"));
        foreach (var f in Directory.GetFiles(Path.Combine(shipped, "pieces"), "*.json"))
            File.Copy(f, Path.Combine(dir.path, "pieces", Path.GetFileName(f)));
        // The entry's own files go in after the shipped ones, so an entry may replace a shipped
        // piece or the level template by using its path.
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(dir.path, path);
            // Clears the way for a link, which can't be created over an existing file. File.Delete
            // does nothing when the file isn't there, so new paths pass through as well.
            File.Delete(full);
            // The target is not created, so the link has a directory entry but reading it fails.
            // That tests a file that is present and unreadable, which is a different case from a
            // name that doesn't exist.
            if (text is null) File.CreateSymbolicLink(full, Path.Combine(dir.path, "nowhere", "gone.json"));
            else File.WriteAllText(full, text);
        }
        return dir;
    }

    [Theory]
    [MemberData(nameof(MistakeNames))]
    public void Malformed_scene_data_names_the_file_and_the_field(string name)
    {
        var (files, where, problem) = Mistakes[name];
        using var content = Content(files);
        using var data = new TempDir();
        // Create runs outside the assertion: the mistake has to surface when the scene starts, and
        // an exception here fails the test. The finally block releases the prefs, if they are
        // disposable, before the using declarations above dispose the two temporary folders.
        var runtime = GameBoot.Create(data.path, content.path);
        try
        {
            var e = Assert.Throws<SceneDataException>(() => runtime.Start("Broken"));
            // The message must fit on one line, since the headless command is expected to print a
            // mistake as a single line.
            Assert.DoesNotContain("\n", e.Message);
            Assert.Contains(where, e.Message);
            Assert.Contains(problem, e.Message);
            // When the expected place already names a file, such as "templates/b.json: template",
            // the check above has covered it. Otherwise the mistake is in the scene itself and the
            // message must still say so.
            if (!where.Contains(".json")) Assert.Contains("Broken.json", e.Message);
        }
        finally
        {
            (runtime.prefs as IDisposable)?.Dispose();
        }
    }
}

/// <summary>The program on a broken scene: one line naming the mistake and exit 2, never a stack trace.</summary>
[Collection("console")]
public class BrokenSceneCommandTests
{
    /// <summary>
    /// A selection from the Mistakes table: inclusion cycles of templates and of a piece, a number
    /// out of range, a file that can't be read and a shape with too few points. The keys must match
    /// the table exactly, or the lookup throws.
    /// </summary>
    [Theory]
    [InlineData("a template that includes itself")]
    [InlineData("two templates that include each other")]
    [InlineData("a piece that uses itself")]
    [InlineData("a number beyond a float")]
    [InlineData("an unreadable scene")]
    [InlineData("a polygon of two points")]
    public void Headless_prints_one_line_and_exits_2(string mistake)
    {
        var (files, where, problem) = SceneLoadingTests.MistakeFor(mistake);
        using var content = SceneLoadingTests.Content(files);
        using var data = new TempDir();
        var errors = new StringWriter();
        // The console writers belong to the whole process, so they are kept here and put back in
        // the finally block even if Run throws. The "console" collection keeps its tests from
        // running at the same time and mixing their output.
        var (o, e) = (Console.Out, Console.Error);
        // Normal output goes to a writer that nobody reads; the test looks at the error stream
        // alone.
        Console.SetOut(new StringWriter());
        Console.SetError(errors);
        int code;
        // The content and data folders are both temporary, so the run reads the broken scene and
        // leaves its saved data there.
        try { code = Cli.Run(["headless", "--scene", "Broken", "--frames", "3", "--content", content.path, "--data-dir", data.path]); }
        finally { Console.SetOut(o); Console.SetError(e); }
        // Empty entries are dropped, so the line break that ends the message doesn't count as a
        // second line.
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Uses Assert.True with a message so that a failure shows the whole error output, stack
        // trace included.
        Assert.True(lines.Length == 1, $"expected one line, got: {errors}");
        Assert.StartsWith("inkline: ", lines[0]);
        Assert.Contains(where, lines[0]);
        Assert.Contains(problem, lines[0]);
        // The exit code is checked apart from the text, because scripts that call the command see
        // the code first.
        Assert.Equal(2, code);
    }
}
