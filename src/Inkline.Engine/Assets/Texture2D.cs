namespace Inkline.Engine;

/// <summary>
/// A picture held as straight-alpha RGBA bytes, rows top to bottom. Hosts upload it once and keep the
/// upload keyed by the instance; <see cref="version"/> changes when the pixels are replaced.
/// </summary>
public sealed class Texture2D
{
    public string name { get; set; }
    public int width { get; }
    public int height { get; }
    public int version { get; private set; }

    byte[]? data;
    // Where pixels kept elsewhere (a file) are read from again, after ReleasePixels or on first use.
    Func<byte[]>? source;
    readonly Lock gate = new();

    public byte[] pixels
    {
        get
        {
            var p = data;
            if (p is not null) return p;
            lock (gate) return data ??= Read();
        }
    }

    /// <summary>A picture whose pixels are read by <paramref name="read"/> when first wanted, and again
    /// whenever they are wanted after <see cref="ReleasePixels"/>.</summary>
    public Texture2D(string name, int width, int height, Func<byte[]> read) : this(name, width, height, Array.Empty<byte>(), checkSize: false)
    {
        data = null;
        source = read;
    }

    Texture2D(string name, int width, int height, byte[] rgba, bool checkSize)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        this.name = name;
        this.width = width;
        this.height = height;
        data = rgba;
        if (checkSize && rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
    }

    byte[] Read()
    {
        var p = source!();
        if (p.Length != width * height * 4) throw new InvalidDataException($"the pixels of '{name}' read back at the wrong size");
        return p;
    }

    /// <summary>True when the pixels are not held in memory now (they are read again when wanted).</summary>
    public bool pixelsReleased => data is null;

    /// <summary>Lets go of the pixels when they can be read again, as a host does once they are on the
    /// graphics card; false (and nothing changes) for pixels held nowhere else.</summary>
    public bool ReleasePixels()
    {
        lock (gate)
        {
            if (source is null) return false;
            data = null;
            return true;
        }
    }

    public Texture2D(string name, int width, int height, byte[]? rgba = null)
        : this(name, width, height, rgba ?? new byte[Math.Max(0, width) * Math.Max(0, height) * 4], checkSize: true) { }

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        lock (gate)
        {
            data = rgba;
            // Replaced pixels are held nowhere else.
            source = null;
        }
        version++;
    }
}
