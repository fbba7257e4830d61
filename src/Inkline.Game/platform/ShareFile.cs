namespace Inkline.Game;

/// <summary>
/// The picture the share button leaves for the player: "share img.png" in the cache folder. A player on
/// a desktop has no share sheet, so the file is the hand-off; it is replaced whole or not at all.
/// </summary>
public static class ShareFile
{
    public const string FileName = "share img.png";
    static int written;

    /// <summary>
    /// Writes the bytes to <paramref name="folder"/>/share img.png: first under a temporary name beside it,
    /// flushed to the disk, then renamed over any earlier file, so a reader never finds half a picture and
    /// a failed write leaves the earlier one. Returns the file's path; throws the file system's errors.
    /// </summary>
    public static string Write(string folder, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        var target = Path.Combine(folder, FileName);
        var temp = Path.Combine(folder, $".{FileName}.{Environment.ProcessId}.{Interlocked.Increment(ref written)}.tmp");
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        return target;
    }
}
