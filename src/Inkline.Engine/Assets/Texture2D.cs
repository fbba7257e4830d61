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
    public byte[] pixels { get; private set; }
    public int version { get; private set; }

    public Texture2D(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        this.name = name;
        this.width = width;
        this.height = height;
        pixels = rgba ?? new byte[width * height * 4];
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
    }

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != pixels.Length) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        pixels = rgba;
        version++;
    }
}
