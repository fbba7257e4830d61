/*
 * Builds the same scene twice, once with the objects written out and once through pieces,
 * parameters, repeats and patches, and requires both to print the same tree. SameTree puts the two
 * texts under the names Spelled and Compact and passes them in turn to Tree, which starts a game
 * for the named scene and returns what SceneTree prints. The last test works differently: it lists
 * the piece files in the content folder and runs them together in one level for a few frames.
 */
using Inkline.Desktop;
using Inkline.Engine;

namespace Inkline.Tests;

/// <summary>Pieces, parameters and repeats build exactly what the same objects spelled out build.</summary>
public class SceneFormatTests
{
    /// <summary>
    /// Makes a new game on each call and disposes it on return, so the two prints that SameTree
    /// compares share no runtime state.
    /// </summary>
    static string Tree(IDictionary<string, string> scenes, string scene, IDictionary<string, string>? pieces = null)
    {
        using var g = new TestGame(scenes, withTemplate: false, pieces: pieces);
        return SceneTree.Print(g.runtime, scene);
    }

    static void SameTree(string spelled, string compact, IDictionary<string, string>? pieces = null)
    {
        var scenes = new Dictionary<string, string> { ["Spelled"] = spelled, ["Compact"] = compact };
        Assert.Equal(Tree(scenes, "Spelled", pieces), Tree(scenes, "Compact", pieces));
    }

    [Fact]
    public void A_wall_piece_is_the_wall_spelled_out_with_its_corner_worked_out_from_its_size()
    {
        // The expected corners fit half the shorter side, held to 0.08: 0.15 / 2 gives 0.075 for
        // the first wall, while 0.3 / 2 = 0.15 is cut to 0.08 for the second. The second wall also
        // overrides friction alone, so the collider size the piece works out has to survive the
        // merge.
        SameTree("""
            {"objects": [
              {"name": "Wall", "position": [1, 2], "rotation": 30, "components": {
                "BoxCollider2D": {"size": [0.15, 0.7], "friction": 0.6},
                "ShapeRenderer": {"shape": "RoundedBox", "size": [0.15, 0.7], "cornerRadius": 0.075, "color": "#4A4563"}}},
              {"name": "Wall", "position": [0, -3], "components": {
                "BoxCollider2D": {"size": [5.6, 0.3], "friction": 0.2},
                "ShapeRenderer": {"shape": "RoundedBox", "size": [5.6, 0.3], "cornerRadius": 0.08, "color": "#4A4563"}}}
            ]}
            """, """
            {"objects": [
              {"piece": "wall", "position": [1, 2], "rotation": 30, "size": [0.15, 0.7]},
              {"piece": "wall", "position": [0, -3], "size": [5.6, 0.3], "components": {"BoxCollider2D": {"friction": 0.2}}}
            ]}
            """);
    }

    [Fact]
    public void A_repeated_piece_is_its_copies_spelled_out()
    {
        // Coordinates come in as text and land in the JSON exactly as written, with no number
        // formatting in between.
        static string Step(string x, string y) =>
            "{\"name\": \"Wall\", \"position\": [" + x + ", " + y + "], \"components\": {"
            + "\"BoxCollider2D\": {\"size\": [0.6, 0.1], \"friction\": 0.6},"
            + "\"ShapeRenderer\": {\"shape\": \"RoundedBox\", \"size\": [0.6, 0.1], \"cornerRadius\": 0.05, \"color\": \"#4A4563\"}}}";
        // Copy i stands at position + i * step, counted from 0: x goes -2, -1.4, -0.8 and y goes
        // 1, 0.6, 0.2.
        SameTree($$"""{"objects": [{{Step("-2", "1")}}, {{Step("-1.4", "0.6")}}, {{Step("-0.8", "0.2")}}]}""",
            """{"objects": [{"piece": "wall", "repeat": 3, "position": [-2, 1], "step": [0.6, -0.4], "size": [0.6, 0.1]}]}""");
    }

    [Fact]
    public void Repeats_pieces_in_pieces_patches_and_parameters_left_out()
    {
        // Repeating over the list "lines" makes one copy per entry, and the index is added to the
        // id: three entries give rule0, rule1 and rule2 at y -4.75, -4.25 and -3.75. "order"
        // defaults to null, so sortingOrder is left out altogether. In "mark", [0.01, 5] times 2
        // gives [0.02, 10].
        var pieces = new Dictionary<string, string>
        {
            ["rules"] = """
                {"params": {"colour": "#CFE0F0", "lines": {"required": true}, "order": null},
                 "objects": [
                  {"id": "paper", "name": "Paper", "children": [
                    {"id": "rule", "repeat": {"param": "lines"}, "position": [0, -4.75], "step": [0, 0.5], "components": {
                      "ShapeRenderer": {"shape": "Box", "size": [5.8, 0.02], "color": {"param": "colour"}, "sortingOrder": {"param": "order"}}}},
                    {"piece": "mark", "position": [-2.2, 0]}
                  ]},
                  {"id": "label", "name": "Label"}
                ]}
                """,
            ["mark"] = """{"objects": [{"id": "mark", "name": "Mark", "components": {"ShapeRenderer": {"size": {"times": [[0.01, 5], 2]}}}}]}""",
        };
        SameTree("""
            {"objects": [
              {"id": "paper", "name": "Paper", "children": [
                {"id": "rule0", "position": [0, -4.75], "components": {"ShapeRenderer": {"shape": "Box", "size": [5.8, 0.02], "color": "#FF0000"}}},
                {"id": "rule1", "position": [0, -4.25], "components": {"ShapeRenderer": {"shape": "Box", "size": [5.8, 0.02], "color": "#FF0000"}}},
                {"id": "rule2", "position": [0, -3.75], "components": {"ShapeRenderer": {"shape": "Box", "size": [5.8, 0.02], "color": "#FF0000"}}},
                {"id": "mark", "name": "Mark", "position": [-2.2, 0], "components": {"ShapeRenderer": {"size": [0.02, 10]}}}
              ]},
              {"id": "label", "name": "Label", "active": false}
            ]}
            """, """
            {"objects": [
              {"piece": "rules", "lines": ["a", "b", "c"], "colour": "#FF0000", "patch": [{"id": "label", "active": false}]}
            ]}
            """, pieces);
    }

    [Fact]
    public void The_shipped_pieces_load()
    {
        var dir = Path.Combine(Inkline.Game.GameBoot.FindContent(), "pieces");
        var names = Directory.GetFiles(dir, "*.json").Select(Path.GetFileNameWithoutExtension).ToList();
        // Without this an empty folder would let the test pass with no piece built.
        Assert.NotEmpty(names);
        // Every piece with its required parameters given builds in a level.
        var args = new Dictionary<string, string> { ["wall"] = "\"size\": [1, 0.2]", ["black-heart"] = "\"speed\": 0.4", ["hint-line"] = "\"points\": [[0, 0], [1, 1]]", ["tip"] = "\"title\": \"T\", \"lines\": [\"a\"]", ["conveyor"] = "\"length\": 2", ["no-ink"] = "\"size\": [1, 1]" };
        // A piece missing from args is placed with no parameters at all, so a new piece that has a
        // required one needs an entry there.
        var entries = string.Join(",\n", names.Select(n => $$"""{"piece": "{{n}}"{{(args.TryGetValue(n!, out var a) ? ", " + a : "")}}}"""));
        using var g = new TestGame(new Dictionary<string, string> { ["All"] = $$"""{"template": "level", "objects": [{{entries}}]}""" });
        g.Start("All").Frames(5);
    }
}
