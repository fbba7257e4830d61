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
            var p = Parse(File.ReadAllBytes(path));
            return p is not null && p.IsSane ? p : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Reads the file as the serializer writes it, field by field: the window opens after this,
    /// and the serializer's first use costs some 20 ms of compiling at start. Null unless it is one object
    /// of whole numbers (and the flag).</summary>
    static WindowPlacement? Parse(byte[] json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
        int x = 0, y = 0, width = 0, height = 0;
        bool fullscreen = false;
        bool Whole(ref Utf8JsonReader r, out int v)
        {
            v = 0;
            return r.TokenType == JsonTokenType.Number && r.TryGetInt32(out v);
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString();
            if (!reader.Read()) return null;
            switch (name)
            {
                case nameof(x) when Whole(ref reader, out var v): x = v; break;
                case nameof(y) when Whole(ref reader, out var v): y = v; break;
                case nameof(width) when Whole(ref reader, out var v): width = v; break;
                case nameof(height) when Whole(ref reader, out var v): height = v; break;
                case nameof(fullscreen) when reader.TokenType is JsonTokenType.True or JsonTokenType.False: fullscreen = reader.GetBoolean(); break;
                case nameof(x) or nameof(y) or nameof(width) or nameof(height) or nameof(fullscreen): return null;
                default: reader.Skip(); break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return null;
        return new WindowPlacement(x, y, width, height, fullscreen);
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
