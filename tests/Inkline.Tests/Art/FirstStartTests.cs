/*
 * Runs the game as a separate process on an empty data folder and judges it from outside, by its
 * exit code, its trace on the error stream and the cache file it leaves. The headless start must
 * make nothing and write nothing. The start in a window must write the whole cache while it runs,
 * and a second, headless start on the same folder must then read from it.
 */
using System.Diagnostics;
using Inkline.Game;

namespace Inkline.Tests.Art;

/// <summary>The program's first start in a new data folder, as a process: what it makes and keeps.</summary>
public sealed class FirstStartTests
{
    [Fact]
    public void A_first_headless_start_makes_no_picture_or_sound_and_writes_no_cache()
    {
        using var data = new TempDir();
        var psi = GameProcess.Info("headless", "--scene", "SampleScene", "--frames", "120", "--data-dir", data.path, "--signin", "decline", "--ads", "off", "--offline");
        psi.Environment["INKLINE_START_TRACE"] = "1";
        var (code, _, errors) = GameProcess.Run(psi);
        Assert.True(code == 0, errors);
        Assert.Contains("resources registered: made when first wanted", errors);
        Assert.Contains("frames run; pictures and sounds made: 0", errors);
        // Directory.GetFiles throws when the folder is missing, so a missing cache folder is
        // turned into an empty list, which passes as well.
        Assert.Empty(Directory.Exists(Path.Combine(data.path, "cache")) ? Directory.GetFiles(Path.Combine(data.path, "cache"), "resources-*") : []);
    }

    [DisplayFact]
    public void A_first_start_in_the_window_keeps_every_picture_and_sound_for_the_next_start()
    {
        using var data = new TempDir();
        var file = ResourceCache.FileIn(Path.Combine(data.path, "cache"));
        var psi = GameProcess.Info("play", "--scene", "SampleScene", "--data-dir", data.path, "--signin", "decline", "--offline");
        using (var game = Process.Start(psi)!)
        {
            // Both redirected streams are read and thrown away: a pipe that nobody empties fills
            // up, and the game would then block on its next write.
            game.OutputDataReceived += (_, _) => { };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            try
            {
                // Made behind the first frames, on a busy test machine within seconds.
                var clock = Stopwatch.StartNew();
                while (!File.Exists(file) && !game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(100);
                // An early exit is reported before the missing file, so a crash isn't mistaken for
                // slowness.
                Assert.False(game.HasExited, "the game ended on its own");
                Assert.True(File.Exists(file), "no cache file within 60 s of the start");
            }
            finally
            {
                // A failed assert comes through here too, so no game is left running. Waiting for
                // its end matters because the same folder is read, started on again and deleted
                // afterwards.
                if (!game.HasExited) game.Kill();
                game.WaitForExit();
            }
        }
        var stored = ResourceCache.TryReadIndex(file);
        Assert.NotNull(stored);
        // Entries with a form are the ones the cache keeps, so the index must list exactly that
        // many.
        Assert.Equal(GameResources.Catalogue().Count(e => e.form is not null), stored.Count);
        var psi2 = GameProcess.Info("headless", "--scene", "SampleScene", "--frames", "1", "--data-dir", data.path, "--signin", "decline", "--ads", "off", "--offline");
        psi2.Environment["INKLINE_START_TRACE"] = "1";
        var (code, _, errors) = GameProcess.Run(psi2);
        Assert.True(code == 0, errors);
        Assert.Contains("resources registered: read from", errors);
    }
}
