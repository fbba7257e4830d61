using System.Diagnostics;
using System.Text.Json.Nodes;
using Inkline.Game;

namespace Inkline.Tests;

/// <summary>Runs where a tiny file system can be mounted for the test alone: Linux with user namespaces.</summary>
public sealed class TinyDiskFactAttribute : FactAttribute
{
    static readonly Lazy<string?> why = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "a tiny file system is mounted with Linux user namespaces";
        if (!DesktopTools.OnPath("unshare")) return "unshare (util-linux) is not installed";
        var psi = new ProcessStartInfo("unshare", ["-rm", "sh", "-c", "d=$(mktemp -d) && mount -t tmpfs -o size=64k tmpfs $d && umount $d && rmdir $d"]) { RedirectStandardError = true, RedirectStandardOutput = true };
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? null : $"this machine does not let a test mount a tmpfs in a user namespace ({err.Trim()})";
    });

    public TinyDiskFactAttribute()
    {
        if (why.Value is { } reason) Skip = reason;
    }
}

public class FullDiskTests
{
    [TinyDiskFact]
    public void A_full_disk_keeps_the_game_and_its_store_and_saves_again_once_there_is_room()
    {
        using var dir = new TempDir();
        var mount = Directory.CreateDirectory(dir.File("disk")).FullName;
        var solution = JsonNode.Parse(File.ReadAllText(Path.Combine(GameBoot.FindContent(), "scenes", "SampleScene.json")))!["solutions"]![0]!;
        File.WriteAllText(dir.File("win.json"), solution.ToJsonString());
        string Game(string args, string dump) =>
            $"dotnet '{typeof(Cli).Assembly.Location}' headless {args} --data-dir '{mount}/data' --dump '{dir.File(dump)}' 2>&1 | grep -v '^Win$'; echo \"exit $?\"";
        var script = string.Join("\n",
            $"mount -t tmpfs -o size=256k tmpfs '{mount}' || exit 9",
            "echo '== start'", Game("--scene SampleScene --frames 5", "a.json"),
            // Fill the disk to its last block, then win level 1 on it.
            $"dd if=/dev/zero of='{mount}/fill' bs=4k 2>/dev/null",
            "echo '== full'", Game($"--scene SampleScene --frames 400 --input '{dir.File("win.json")}'", "b.json"),
            $"ls '{mount}/data'",
            // A fresh store on a full disk starts too.
            "echo '== new'", $"dotnet '{typeof(Cli).Assembly.Location}' headless --scene Home --frames 5 --data-dir '{mount}/new' 2>&1 | grep -c \"can't be saved\"",
            $"rm '{mount}/fill'",
            "echo '== room'", Game($"--scene SampleScene --frames 400 --input '{dir.File("win.json")}'", "c.json"),
            "echo '== after'", Game("--scene Home --frames 1", "d.json"));
        var (code, output, errors) = GameProcess.Run(new ProcessStartInfo("unshare", ["-rm", "sh", "-c", script]) { RedirectStandardOutput = true, RedirectStandardError = true }, 300);
        Assert.True(code == 0, output + errors);
        var parts = output.Split("== ").Skip(1).ToDictionary(p => p[..p.IndexOf('\n')], p => p[(p.IndexOf('\n') + 1)..]);

        Assert.Contains("exit 0", parts["start"]);
        // Won on a full disk: the game goes on, says so once, and keeps the win in memory.
        Assert.Contains("exit 0", parts["full"]);
        Assert.Single(parts["full"].Split('\n'), l => l == "Toast: Progress can't be saved: the disk is full");
        Assert.Contains("can't be written (SQLite Error 13", parts["full"]);
        Assert.Equal(2, (int)JsonNode.Parse(File.ReadAllText(dir.File("b.json")))!["prefs"]!["currentLevel"]!);
        // The good store was not moved aside.
        Assert.Equal(["inkline.db", "inkline.lock"], parts["full"].Split('\n').Where(l => l.StartsWith("inkline")).Order());
        Assert.Equal("1", parts["new"].Trim());
        // With room again the same win is stored, and read back by the next start.
        Assert.DoesNotContain("can't be saved", parts["room"]);
        Assert.Equal(2, (int)JsonNode.Parse(File.ReadAllText(dir.File("d.json")))!["prefs"]!["currentLevel"]!);
    }
}
