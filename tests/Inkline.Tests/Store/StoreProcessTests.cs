using System.Diagnostics;

namespace Inkline.Tests;

/// <summary>The store as separate programs meet it: a second instance, a kill.</summary>
public class StoreProcessTests
{
    [Fact]
    public void A_second_program_on_a_data_folder_says_so_in_one_line_and_exits_4()
    {
        using var dir = new TempDir();
        using var first = Process.Start(GameProcess.Info("headless", "--scene", "SampleScene", "--frames", "100000000", "--data-dir", dir.path))!;
        try
        {
            // The first has the folder once it prints its level's first log line.
            var line = first.StandardOutput.ReadLine();
            Assert.NotNull(line);
            _ = first.StandardOutput.ReadToEndAsync();
            var (code, output, errors) = GameProcess.Run(["headless", "--scene", "SampleScene", "--frames", "10", "--data-dir", dir.path]);
            Assert.Equal(4, code);
            Assert.Equal("", output);
            var message = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("is in use by another Inkline", message);
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
        // The OS frees the folder with the killed program; its committed writes are there.
        var (again, _, _) = GameProcess.Run(["headless", "--scene", "SampleScene", "--frames", "1", "--data-dir", dir.path, "--dump", dir.File("d.json")]);
        Assert.Equal(0, again);
        Assert.Contains("\"didAdShowNow\": 1", File.ReadAllText(dir.File("d.json")));
    }

    [Fact]
    public void Killed_at_random_moments_the_store_keeps_every_event_whole_and_every_commit()
    {
        // A few kills here; `inkline kill-test --runs 300` does hundreds.
        var (code, output, errors) = GameProcess.Run(["kill-test", "--runs", "6", "--jobs", "3", "--seed", "5"]);
        Assert.True(code == 0, output + errors);
        Assert.Contains("6 runs killed at random moments", output);
        Assert.Contains("6 whole, 0 torn or lost", output);
    }
}
