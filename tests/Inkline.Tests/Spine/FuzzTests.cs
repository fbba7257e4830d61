namespace Inkline.Tests;

public class FuzzTests
{
    [Fact]
    public void Random_input_over_every_scene_raises_nothing_and_breaks_no_number()
    {
        // A lean run; `inkline fuzz --frames 1000000` is the long one.
        var (code, output, errors) = GameProcess.Run(["fuzz", "--frames", "12000", "--jobs", "4", "--visit", "300", "--seed", "3"], 300);
        Assert.True(code == 0, output + errors);
        Assert.Contains("fuzz: 12000 frames over", output);
        Assert.Contains("no exception, no NaN, no growing memory", output);
    }
}
