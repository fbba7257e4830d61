/*
 * Two commands that export the game's pictures and sounds. Commands finds them by their attribute
 * through reflection, so they can stay private but must remain static and take a CommandLine and
 * return int, or CreateDelegate throws.
 */
using Inkline.Game;

namespace Inkline.Desktop;

/// <summary>Every picture and sound of the game written out as files, for review and measurement.</summary>
public static class AssetCommands
{
    [CliCommand("sprites", "sprites --out DIR        every picture as a PNG, and a contact sheet sprites.png")]
    static int Sprites(CommandLine cl)
    {
        // Checked before OutputFolder, so a mistyped option is refused before any folder is made.
        cl.Allow("out");
        var dir = cl.OutputFolder("out") ?? throw new UsageException($"{cl.command} needs --out");
        var files = AssetExport.WriteSprites(dir);
        var sheet = Path.Combine(dir, "sprites.png");
        AssetExport.WriteSpriteSheet(sheet);
        Console.WriteLine($"{files.Count} pictures in {dir}; contact sheet {sheet}");
        return 0;
    }

    [CliCommand("sounds", "sounds --out DIR         every sound and music clip as a 16-bit WAV")]
    static int Sounds(CommandLine cl)
    {
        cl.Allow("out");
        var dir = cl.OutputFolder("out") ?? throw new UsageException($"{cl.command} needs --out");
        var files = AssetExport.WriteSounds(dir);
        Console.WriteLine($"{files.Count} sounds in {dir}");
        return 0;
    }
}
