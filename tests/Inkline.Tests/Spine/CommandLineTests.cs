/*
 * Runs the command line inside the test process through Cli.Run and checks its exit code, its
 * console text and the JSON state it dumps. Run redirects the console to string writers for one
 * call and returns what was written. The tests hand each call a temporary data folder, and read
 * the dump back with JsonNode to look objects up by name. Input scripts are small JSON files
 * written beside the dump before the call starts.
 */
using System.Text.Json.Nodes;
using Inkline.Engine;

namespace Inkline.Tests;

/// <summary>
/// Console.SetOut and SetError change the whole process, so xUnit must not run these tests beside
/// another class that uses the console. Classes that share a collection run one after another.
/// </summary>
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
        // The tuple is evaluated left to right, so the command has finished before the writers are
        // read. The finally block restores the console even when the command throws, or later
        // tests would write into these writers.
        try { return (Cli.Run(args), outW.ToString(), errW.ToString()); }
        finally { Console.SetOut(o); Console.SetError(e); }
    }

    [Fact]
    public void Headless_runs_a_level_prints_its_log_and_dumps_its_state()
    {
        using var dir = new TempDir();
        var dump = dir.File("dump.json");
        // 90 frames reach past the 61st, where a level logs "Call My Func".
        var (code, output, _) = Run("headless", "--scene", "SampleScene", "--frames", "90", "--data-dir", dir.path, "--dump", dump);
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("Android android android", lines[0]);
        Assert.Contains("Call My Func", lines);
        var state = JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal("SampleScene", (string?)state["scene"]);
        Assert.Equal(90, (int)state["frame"]!);
        // Three decimals absorb the gap between a single-precision -9.8 and the double it is
        // compared with.
        Assert.Equal(-9.8, (double)state["gravity"]![1]!, 3);
        Assert.Equal(1, (int)state["prefs"]!["didAdShowNow"]!);
        var objects = state["objects"]!.AsArray();
        var level = objects.First(o => (string?)o!["name"] == "Level Number")!;
        Assert.Equal("Level 1", (string?)level["text"]);
        var pink = objects.First(o => (string?)o!["name"] == "Pink Ball")!;
        Assert.True((bool)pink["visible"]!);
        Assert.Equal(3, pink["position"]!.AsArray().Count);
    }

    [Fact]
    public void Headless_dumps_a_shown_ad_and_the_toast_as_objects_with_their_texts()
    {
        using var dir = new TempDir();
        // Closed before the run starts, because a data folder accepts one open store at a time and
        // the command would be refused.
        using (var prefs = new SqlitePrefs(dir.path)) prefs.SetInt("powerUp", 1);
        var input = dir.File("press.json");
        // Frame 70 lies inside the two seconds, about 120 frames, for which the power-up offer
        // stays on screen.
        File.WriteAllText(input, """{"events": [{"frame": 70, "press": "Watch Button"}]}""");
        var dump = dir.File("dump.json");
        using var server = new LoopbackHttp(LoopbackHttp.Answer.Ok);
        // The run stops 30 frames after the press, so the ad is still up and counting when the
        // state is dumped.
        var (code, output, _) = Run("headless", "--scene", "GameScene14", "--frames", "100", "--input", input, "--data-dir", dir.path, "--dump", dump,
            "--ads", "simulated", "--probe-url", server.url);
        Assert.Equal(0, code);
        Assert.Contains("Simulated ads: showing a placement video", output);
        var objects = JsonNode.Parse(File.ReadAllText(dump))!["objects"]!.AsArray();
        // First throws when no object has the name, so a missing label fails the test instead of
        // reading as null.
        string? Text(string name) => (string?)objects.First(o => (string?)o!["name"] == name)!["text"];
        Assert.Equal("SIMULATED AD", Text("Simulated Ad Label Text"));
        Assert.Equal("Simulated banner ad", Text("Simulated Banner Text"));
        Assert.Matches("^[1-5]$", Text("Simulated Ad Countdown"));

        // Offline on the level-complete screen: the toast, listed like an object.
        using var other = new TempDir();
        // A second, empty data folder keeps the first run's saved values out of this one. The dump
        // path is reused, so the file now holds this run's state.
        var (code2, output2, _) = Run("headless", "--scene", "2_Fireworks", "--frames", "20", "--input", WriteInput(dir, "Free Prize Button"), "--data-dir", other.path,
            "--dump", dump, "--ads", "simulated", "--offline");
        Assert.Equal(0, code2);
        Assert.Contains("Toast: Connect to the internet", output2);
        var toast = JsonNode.Parse(File.ReadAllText(dump))!["objects"]!.AsArray().First(o => (string?)o!["name"] == "Toast")!;
        Assert.Equal(("Connect to the internet", "bottom"), ((string?)toast["text"], (string?)toast["at"]));
    }

    /// <summary>
    /// The name is pasted into the JSON unescaped, so it must hold no quote or backslash. The press
    /// comes at frame 5, and a second call with the same folder overwrites the file.
    /// </summary>
    static string WriteInput(TempDir dir, string press)
    {
        var f = dir.File("press2.json");
        File.WriteAllText(f, "{\"events\": [{\"frame\": 5, \"press\": \"" + press + "\"}]}");
        return f;
    }

    /// <summary>
    /// Each row gives a fragment of the expected error text, then the arguments, which params
    /// gathers into one array.
    /// </summary>
    [Theory]
    [InlineData("--ads is one of simulated, off, failing, not 'loud'", "headless", "--scene", "SampleScene", "--frames", "1", "--ads", "loud")]
    [InlineData("--probe-url must be an http or https address, not 'file:///etc/passwd'", "headless", "--scene", "SampleScene", "--frames", "1", "--probe-url", "file:///etc/passwd")]
    [InlineData("there is no scene named 'GameScene999'", "headless", "--scene", "GameScene999", "--frames", "5")]
    [InlineData("--frames must be a whole number", "headless", "--scene", "SampleScene", "--frames", "-3")]
    [InlineData("headless needs --scene", "headless", "--frames", "5")]
    [InlineData("unknown command 'fly'", "fly")]
    [InlineData("does not take --speed", "headless", "--scene", "SampleScene", "--frames", "1", "--speed", "9")]
    public void Bad_arguments_exit_2_with_a_clear_message(string message, params string[] args)
    {
        using var dir = new TempDir();
        // The data folder is added to every row, even the unknown command, so a row that got
        // further than expected would still work in a temporary folder.
        var (code, _, errors) = Run([.. args, "--data-dir", dir.path]);
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
    }
}
