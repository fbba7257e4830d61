using Inkline.Desktop;

namespace Inkline.Tests;

public class StrokeRehearsalTests
{
    [Fact]
    public void The_unseen_rehearsal_finishes_both_strokes_and_leaves_no_folder_behind()
    {
        // A folder of its own: windows that other tests open rehearse at the same time in the shared one.
        using var parent = new TempDir();
        var reports = new List<string>();
        // Two finished strokes show the level still has room for them where they are drawn: a rehearsal
        // whose strokes were refused would compile nothing of the finishing path.
        Assert.Equal(2, StrokeRehearsal.Run(report: reports.Add, parent: parent.path));
        Assert.Empty(reports);
        Assert.Empty(Directory.GetFileSystemEntries(parent.path));
    }
}
