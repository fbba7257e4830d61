using Inkline.Desktop;

namespace Inkline.Tests;

public class StrokeRehearsalTests
{
    [Fact]
    public void The_unseen_rehearsal_finishes_both_strokes_and_leaves_no_folder_behind()
    {
        var before = Directory.GetDirectories(Path.GetTempPath(), "inkline-rehearsal-*").ToHashSet();
        var reports = new List<string>();
        // Two finished strokes show the level still has room for them where they are drawn: a rehearsal
        // whose strokes were refused would compile nothing of the finishing path.
        Assert.Equal(2, StrokeRehearsal.Run(report: reports.Add));
        Assert.Empty(reports);
        Assert.Empty(Directory.GetDirectories(Path.GetTempPath(), "inkline-rehearsal-*").Except(before));
    }
}
