using System.Text.Json.Nodes;

namespace Inkline.Tests;

[Collection("console")]
public class CommandLineTests
{
    static (int code, string output, string errors) Run(params string[] args)
    {
        var outW = new StringWriter();
        var errW = new StringWriter();
        var (o, e) = (Console.Out, Console.Error);
        Console.SetOut(outW);
        Console.SetError(errW);
        try { return (Cli.Run(args), outW.ToString(), errW.ToString()); }
        finally { Console.SetOut(o); Console.SetError(e); }
    }

    [Fact]
    public void Headless_runs_a_level_prints_its_log_and_dumps_its_state()
    {
        using var dir = new TempDir();
        var dump = dir.File("dump.json");
        var (code, output, _) = Run("headless", "--scene", "SampleScene", "--frames", "90", "--data-dir", dir.path, "--dump", dump);
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("Android android android", lines[0]);
        Assert.Contains("Call My Func", lines);
        var state = JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal("SampleScene", (string?)state["scene"]);
        Assert.Equal(90, (int)state["frame"]!);
        Assert.Equal(-9.8, (double)state["gravity"]![1]!, 3);
        Assert.Equal(1, (int)state["prefs"]!["didAdShowNow"]!);
        var objects = state["objects"]!.AsArray();
        var level = objects.First(o => (string?)o!["name"] == "Level Number")!;
        Assert.Equal("Level 1", (string?)level["text"]);
        var pink = objects.First(o => (string?)o!["name"] == "Pink Ball")!;
        Assert.True((bool)pink["visible"]!);
        Assert.Equal(3, pink["position"]!.AsArray().Count);
    }

    [Theory]
    [InlineData("there is no scene named 'GameScene999'", "headless", "--scene", "GameScene999", "--frames", "5")]
    [InlineData("--frames must be a whole number", "headless", "--scene", "SampleScene", "--frames", "-3")]
    [InlineData("headless needs --scene", "headless", "--frames", "5")]
    [InlineData("unknown command 'fly'", "fly")]
    [InlineData("does not take --speed", "headless", "--scene", "SampleScene", "--frames", "1", "--speed", "9")]
    public void Bad_arguments_exit_2_with_a_clear_message(string message, params string[] args)
    {
        using var dir = new TempDir();
        var (code, _, errors) = Run([.. args, "--data-dir", dir.path]);
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
    }
}
