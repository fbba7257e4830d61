/*
 * Runs the screenshot command once per requested level in child processes, then pastes the
 * resulting pictures into one PNG grid. Run checks the arguments and owns a temporary directory,
 * Shoot fills it and returns decoded pixels keyed by level, and Compose lays them out in the order
 * the levels were asked for. A level that fails travels through as null, so the sheet is still
 * written.
 */
using System.Diagnostics;
using System.Globalization;
using Inkline.Engine;
using Inkline.Engine.Imaging;
using Inkline.Game;

namespace Inkline.Desktop.Verify;

/// <summary>
/// The <c>contact-sheet</c> command: the first frame of every level, drawn by the real window (under Xvfb
/// where there is no display), laid out in one PNG so the whole set can be seen at once.
/// </summary>
public static class ContactSheet
{
    /// <summary>
    /// In pixels; these set both the window size asked of each child process and the grid cell it
    /// is pasted into, so the two stay in step.
    /// </summary>
    const int TileWidth = 270, TileHeight = 480, Gap = 8;

    [CliCommand("contact-sheet", "contact-sheet --out FILE.png [LEVEL ...] [--columns N] [--frames N]   the first frame of every level in one picture")]
    static int Run(CommandLine cl)
    {
        cl.TakesPositional().Allow("out", "columns", "frames");
        var output = cl.OutputFile("out") ?? throw new UsageException("contact-sheet needs --out");
        int columns = (int)(cl.Long("columns", 1) ?? 6);
        long frames = cl.Long("frames", 1) ?? 1;
        var content = GameBoot.FindContent();
        var shipped = LevelVerifier.ShippedLevels(content);
        // The spread runs the query at once, so a bad argument throws before the temporary
        // directory exists. NumberStyles.None refuses signs and spaces.
        var levels = cl.positional.Count == 0 ? shipped : [.. cl.positional.Select(a => int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && shipped.Contains(n) ? n : throw new UsageException($"'{a}' is not a shipped level's number"))];

        var work = Directory.CreateTempSubdirectory("inkline-sheet-");
        try
        {
            var shots = Shoot(levels, frames, work.FullName);
            var missing = levels.Where(l => shots[l] is null).ToList();
            foreach (var l in missing) Console.Error.WriteLine($"level {l}: no screenshot");
            File.WriteAllBytes(output, Compose(levels.Select(l => shots[l]).ToList(), columns));
            Console.WriteLine($"{output}: {levels.Count - missing.Count} levels, {columns} to a row");
            // Any missing level makes the exit code 1, even though the sheet was written.
            return missing.Count == 0 ? 0 : 1;
        }
        finally
        {
            try { work.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Each level in a window of its own, in a process of its own, on a fresh store.</summary>
    static Dictionary<int, (int width, int height, byte[] rgba)?> Shoot(IReadOnlyList<int> levels, long frames, string dir)
    {
        var shots = new Dictionary<int, (int width, int height, byte[] rgba)?>();
        // Halving a single processor gives 0, which MaxDegreeOfParallelism rejects, hence the
        // floor of 1.
        Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, level =>
        {
            var file = Path.Combine(dir, level.ToString(CultureInfo.InvariantCulture) + ".png");
            var psi = Commands.Self("screenshot", "--scene", LevelScenes.SceneFor(level), "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--out", file, "--size", $"{TileWidth}x{TileHeight}", "--data-dir", Path.Combine(dir, "data" + level.ToString(CultureInfo.InvariantCulture)), "--ads", "off", "--offline");
            using var p = Process.Start(psi)!;
            // Started before standard output is drained: a child that filled the error pipe while
            // nobody read it would block, and both processes would wait forever.
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            (int, int, byte[])? shot = null;
            if (p.ExitCode == 0 && File.Exists(file)) shot = Png.Decode(File.ReadAllBytes(file));
            else Console.Error.WriteLine($"level {level}: screenshot failed ({p.ExitCode}) {err.Result.Trim()}");
            // Dictionary does not allow concurrent writes. Failures are stored as null too,
            // because Run indexes by every level and would throw on an absent key.
            lock (shots) shots[level] = shot;
        });
        return shots;
    }

    /// <summary>The tiles in rows on a paper-coloured sheet; a missing tile stays blank.</summary>
    static byte[] Compose(IReadOnlyList<(int width, int height, byte[] rgba)?> tiles, int columns)
    {
        // Division rounded up: 7 tiles in 6 columns give (7 + 5) / 6 = 2 rows. No tiles still give
        // one blank row.
        int rows = Math.Max(1, (tiles.Count + columns - 1) / columns);
        // There is a gap on both outer edges as well as between tiles, so 6 columns are 6 * 270 +
        // 7 * 8 = 1676 wide.
        int width = columns * TileWidth + (columns + 1) * Gap, height = rows * TileHeight + (rows + 1) * Gap;
        var sheet = new byte[width * height * 4];
        var bg = Palette.PaperShade;
        for (int i = 0; i < sheet.Length; i += 4)
        {
            sheet[i] = (byte)(bg.r * 255); sheet[i + 1] = (byte)(bg.g * 255); sheet[i + 2] = (byte)(bg.b * 255); sheet[i + 3] = 255;
        }
        for (int t = 0; t < tiles.Count; t++)
        {
            if (tiles[t] is not { } tile) continue;
            // Column is the remainder, row the quotient: with 6 columns, t = 7 lands at column 1,
            // row 1, so x0 = 286 and y0 = 496.
            int x0 = Gap + t % columns * (TileWidth + Gap), y0 = Gap + t / columns * (TileHeight + Gap);
            for (int y = 0; y < TileHeight; y++)
            {
                // Tiles are shot at the tile size; a host that adds letterbox bars is sampled to fit.
                int sy = y * tile.height / TileHeight;
                for (int x = 0; x < TileWidth; x++)
                {
                    int sx = x * tile.width / TileWidth;
                    // Both buffers are row by row at 4 bytes a pixel; the copy replaces the
                    // background, alpha included, without blending.
                    Buffer.BlockCopy(tile.rgba, (sy * tile.width + sx) * 4, sheet, ((y0 + y) * width + x0 + x) * 4, 4);
                }
            }
        }
        return Png.Encode(width, height, sheet);
    }
}
