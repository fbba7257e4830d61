/*
 * Runs the command line in this process with one wrong argument or input file at a time and checks
 * what it says and returns. Cases is a table from a readable name to a function that prepares the
 * temporary folder and gives the arguments, together with the words expected in the message. The
 * theory receives just the name, looks up the case, and passes its arguments to Run, which catches
 * the error output. A new case needs only a new row in the table.
 */
namespace Inkline.Tests;

/// <summary>Every bad argument and input file: one line naming the problem, exit 2, nothing run.</summary>
[Collection("console")]
public class BadInputTests
{
    /// <summary>
    /// Console output belongs to the whole process, so tests that replace it share the "console"
    /// collection, within which xUnit runs one test at a time.
    /// </summary>
    static (int code, string errors) Run(string[] args)
    {
        var outW = new StringWriter();
        var errW = new StringWriter();
        var (o, e) = (Console.Out, Console.Error);
        Console.SetOut(outW);
        Console.SetError(errW);
        // The error text is read before the finally block puts the old writers back, and they come
        // back even if Cli.Run throws.
        try { return (Cli.Run(args), errW.ToString()); }
        finally { Console.SetOut(o); Console.SetError(e); }
    }

    static string[] Headless(TempDir d, params string[] more) => ["headless", "--scene", "SampleScene", "--frames", "5", .. more];
    /// <summary>
    /// Keeps the store inside the temporary folder, so a case whose arguments are wrongly accepted
    /// does not touch a player's data.
    /// </summary>
    static string[] WithData(TempDir d, params string[] more) => [.. Headless(d, more), "--data-dir", d.File("data")];
    /// <summary>
    /// Everything but the file's content is valid here, so the complaint can only be about the
    /// JSON.
    /// </summary>
    static string[] WithInput(TempDir d, string json)
    {
        File.WriteAllText(d.File("input.json"), json);
        return WithData(d, "--input", d.File("input.json"));
    }
    /// <summary>
    /// Makes an ordinary file and returns its path, for cases that put a file where a folder is
    /// needed or try to go below one.
    /// </summary>
    static string Plain(TempDir d)
    {
        File.WriteAllText(d.File("plain"), "x");
        return d.File("plain");
    }

    /// <summary>
    /// The arguments are functions because they need the folder of the running test, and some must
    /// create things in it first. "{dir}" in the expected words is filled in with that folder
    /// later. The values sit just outside what is allowed: frame 0 where counting starts at 1, or
    /// 1e39, beyond the largest float of about 3.4e38. Key "5" must be refused as a name and not
    /// taken for a key's number.
    /// </summary>
    static readonly Dictionary<string, (Func<TempDir, string[]> args, string says)> Cases = new()
    {
        ["data-dir empty"] = (d => Headless(d, "--data-dir", ""), "--data-dir needs a path"),
        ["data-dir a file"] = (d => Headless(d, "--data-dir", Plain(d)), "is a file, not a folder"),
        ["data-dir under a file"] = (d => Headless(d, "--data-dir", Path.Combine(Plain(d), "sub")), "can't be made"),
        ["store place a folder"] = (d => { Directory.CreateDirectory(Path.Combine(d.path, "data", "inkline.db")); return WithData(d); }, "inkline.db is not a file"),
        ["dump a folder"] = (d => WithData(d, "--dump", d.path), "--dump " + "{dir}" + " is a folder"),
        ["dump in a missing folder"] = (d => WithData(d, "--dump", d.File("no/such/d.json")), "the folder {dir}/no/such does not exist"),
        ["dump under a file"] = (d => WithData(d, "--dump", Path.Combine(Plain(d), "d.json")), "--dump"),
        ["input empty"] = (d => WithData(d, "--input", ""), "--input needs a path"),
        ["input missing"] = (d => WithData(d, "--input", d.File("none.json")), "--input: there is no file {dir}/none.json"),
        ["input a folder"] = (d => WithData(d, "--input", d.path), "--input {dir} is a folder"),
        ["frames takes the next option"] = (d => ["headless", "--frames", "--scene", "SampleScene"], "--frames needs a value"),
        ["frames not a number"] = (d => ["headless", "--scene", "SampleScene", "--frames", "ten"], "--frames must be a whole number"),
        ["a stray word"] = (d => WithData(d, "again"), "headless does not take 'again'"),
        ["sounds out a file"] = (d => ["sounds", "--out", Plain(d)], "--out {dir}/plain is a file, not a folder"),
        ["sprites out under a file"] = (d => ["sprites", "--out", Path.Combine(Plain(d), "x")], "--out {dir}/plain/x can't be written"),
        ["screenshot out a folder"] = (d => ["screenshot", "--scene", "Home", "--frames", "1", "--out", d.path], "--out {dir} is a folder"),
        ["verify not a level"] = (d => ["verify", "999"], "'999' is not a level"),
        ["frame as text"] = (d => WithInput(d, """{"events": [{"frame": "10", "stroke": [[0, 0]]}]}"""), "events[0]: \"frame\" must be a whole number"),
        ["frame null"] = (d => WithInput(d, """{"events": [{"frame": null, "press": "Play"}]}"""), "events[0]: \"frame\" must be a whole number"),
        ["frame zero"] = (d => WithInput(d, """{"events": [{"frame": 0, "press": "Play"}]}"""), "events[0]: \"frame\" must be a whole number of 1 or more"),
        ["frames as text"] = (d => WithInput(d, """{"events": [{"frame": 1, "hold": [0, 0], "frames": "5"}]}"""), "events[0]: \"frames\" must be a positive whole number"),
        ["a misspelt field"] = (d => WithInput(d, """{"events": [{"frame": 1, "stroke": [[0, 0]], "frmaes": 3}]}"""), "events[0]: a stroke event has no field \"frmaes\""),
        ["two kinds in one event"] = (d => WithInput(d, """{"events": [{"frame": 1, "stroke": [[0, 0]], "hold": [0, 0]}]}"""), "one event is one of stroke or hold"),
        ["no kind"] = (d => WithInput(d, """{"events": [{"frame": 1}]}"""), "expected one of stroke"),
        ["point out of float range"] = (d => WithInput(d, """{"events": [{"frame": 1, "stroke": [[1e39, 0]]}]}"""), "events[0]: a point is [x, y]"),
        ["point far away"] = (d => WithInput(d, """{"events": [{"frame": 1, "stroke": [[0, 250000]]}]}"""), "events[0]: a point lies within 1000"),
        ["point of three numbers"] = (d => WithInput(d, """{"events": [{"frame": 1, "hold": [0, 1, 2], "frames": 3}]}"""), "events[0]: a point is [x, y]"),
        ["key as a number"] = (d => WithInput(d, """{"events": [{"frame": 1, "key": "5"}]}"""), "events[0]: unknown key '5'"),
        ["press not a name"] = (d => WithInput(d, """{"events": [{"frame": 1, "press": 3}]}"""), "events[0]: \"press\" must be a name"),
        ["events not a list"] = (d => WithInput(d, """{"events": 4}"""), "an input file is {\"events\": [...]}"),
        ["an unknown top field"] = (d => WithInput(d, """{"events": [], "speed": 2}"""), "unknown field \"speed\""),
        ["not JSON"] = (d => WithInput(d, "stroke at 10"), "input.json: not valid JSON"),
    };

    /// <summary>
    /// Only the names go to xUnit: strings can be listed and shown as separate tests, which the
    /// functions in the table could not.
    /// </summary>
    public static TheoryData<string> Names => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void One_line_naming_the_problem_and_exit_2(string name)
    {
        using var dir = new TempDir();
        var (args, says) = Cases[name];
        // args(dir) is worked out before Run starts, so files and folders are in place and the
        // console is still the normal one while they are made.
        var (code, errors) = Run(args(dir));
        // Blank lines and carriage returns are dropped, so the count is of lines with text on any
        // platform.
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Uses a condition with a message so that a failure prints the whole output, a stack trace
        // included, and not just a count.
        Assert.True(lines.Length == 1, $"expected one line, got: {errors}");
        Assert.StartsWith("inkline: ", lines[0]);
        // Matches a part of the line, leaving the rest of the wording free to change; the folder
        // is put in because the messages name full paths.
        Assert.Contains(says.Replace("{dir}", dir.path), lines[0]);
        Assert.Equal(2, code);
    }
}
