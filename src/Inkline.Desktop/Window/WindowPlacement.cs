using System.Text.Json;
using System.Text.Json.Serialization;

namespace Inkline.Desktop;

/// <summary>
/// The window's size, position and fullscreen state between runs, in window.json in the data folder.
/// A file that cannot be read, or holds nonsense, is ignored: the window then opens at its first size.
/// </summary>
internal sealed record WindowPlacement(int x, int y, int width, int height, bool fullscreen = false)
{
    public const string FileName = "window.json";
    public const int MinWidth = 180, MinHeight = 320, MaxSide = 16384;

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = null };

    public bool IsSane => width >= MinWidth && height >= MinHeight && width <= MaxSide && height <= MaxSide
        && Math.Abs((long)x) < 100_000 && Math.Abs((long)y) < 100_000;

    public static WindowPlacement? Load(string dataDir)
    {
        try
        {
            var path = Path.Combine(dataDir, FileName);
            if (!File.Exists(path)) return null;
            var p = JsonSerializer.Deserialize(File.ReadAllText(path), PlacementJson.Default.WindowPlacement);
            return p is not null && p.IsSane ? p : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes the file whole or not at all (a temporary file renamed over the old one).</summary>
    public bool Save(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var path = Path.Combine(dataDir, FileName);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this, PlacementJson.Default.WindowPlacement));
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class PlacementJson : JsonSerializerContext;
