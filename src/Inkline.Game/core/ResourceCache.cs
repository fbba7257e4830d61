using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The made pictures and sounds kept in one file of the cache folder, so a second start reads them
/// instead of making them again (most of a cold start's work). The file's name carries a hash of the
/// code that makes them, so a new build never reads an old build's pictures. A file that is missing,
/// cut short, damaged or of another layout reads as nothing and is written anew; it is written beside
/// its place under another name and then renamed, so a reader never sees half a file.
/// </summary>
public static class ResourceCache
{
    // Bump when the layout below changes.
    const int Layout = 1;
    static readonly byte[] Magic = "INKRES\0\0"u8.ToArray();
    const string Prefix = "resources-";
    const string Suffix = ".bin";

    enum Kind : byte { Sprite = 1, Texture = 2, Clip = 3 }

    /// <summary>Whether an item can be kept in the file: pictures and sounds; objects and materials are
    /// cheap and made each time.</summary>
    public static bool Keeps(object item) => item is Sprite or Texture2D or AudioClip;

    /// <summary>The hash of the code that makes the items: the game's and the engine's builds, and the
    /// runtime that runs them (its maths may round differently).</summary>
    public static string CodeKey { get; } = MakeKey();

    static string MakeKey()
    {
        var text = string.Join("|",
            Layout,
            typeof(GameResources).Assembly.ManifestModule.ModuleVersionId,
            typeof(Resources).Assembly.ManifestModule.ModuleVersionId,
            RuntimeInformation.FrameworkDescription,
            RuntimeInformation.ProcessArchitecture);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..32];
    }

    /// <summary>The cache file for the current code in <paramref name="folder"/>.</summary>
    public static string FileIn(string folder) => Path.Combine(folder, Prefix + CodeKey + Suffix);

    /// <summary>The items kept in <paramref name="file"/>, by path, or null when the file is missing or
    /// unusable (it is then to be written again).</summary>
    public static Dictionary<string, object>? TryRead(string file)
    {
        SafeFileHandle? itemsFile = null;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
            // Pictures and sounds are read from the file when first wanted (most screens use few of them), through a
            // handle of their own that outlives a rewrite or removal of the file by another start.
            itemsFile = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var reader = new Reader(stream, itemsFile);
            Span<byte> magic = stackalloc byte[8];
            reader.Bytes(magic);
            if (!magic.SequenceEqual(Magic) || reader.String() != CodeKey) return null;
            int count = reader.Int();
            if (count < 0 || count > 100_000) return null;
            var items = new Dictionary<string, object>(count, StringComparer.OrdinalIgnoreCase);
            for (int i = 0; i < count; i++)
            {
                var path = reader.String();
                items[path] = (Kind)reader.Byte() switch
                {
                    Kind.Sprite => ReadSprite(reader),
                    Kind.Texture => ReadTexture(reader),
                    Kind.Clip => ReadClip(reader),
                    _ => throw new InvalidDataException("unknown item kind"),
                };
            }
            ulong sum = reader.sum.Value;
            if (reader.RawULong() != sum || stream.Position != stream.Length)
            {
                itemsFile.Dispose();
                return null;
            }
            return items;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or OverflowException or OutOfMemoryException)
        {
            itemsFile?.Dispose();
            return null;
        }
    }

    /// <summary>Writes <paramref name="items"/> (those it <see cref="Keeps"/>) to <paramref name="file"/>,
    /// replacing it whole, and removes the files of other builds beside it. False when the folder cannot
    /// be written (the game then simply makes the items again next time).</summary>
    public static bool Write(string file, IEnumerable<(string path, object item)> items)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        var temp = file + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            var kept = items.Where(x => Keeps(x.item)).ToList();
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                var w = new Writer(stream);
                w.Bytes(Magic);
                w.String(CodeKey);
                w.Int(kept.Count);
                foreach (var (path, item) in kept)
                {
                    w.String(path);
                    switch (item)
                    {
                        case Sprite s:
                            w.Byte((byte)Kind.Sprite);
                            w.String(s.name);
                            w.Float(s.pixelsPerUnit);
                            w.Float(s.pivot.X);
                            w.Float(s.pivot.Y);
                            WriteTexture(w, s.texture);
                            break;
                        case Texture2D t:
                            w.Byte((byte)Kind.Texture);
                            WriteTexture(w, t);
                            break;
                        case AudioClip c:
                            w.Byte((byte)Kind.Clip);
                            w.String(c.name);
                            w.Int(c.sampleRate);
                            w.Int(c.samples.Length);
                            w.Bytes(MemoryMarshal.AsBytes(c.samples.AsSpan()));
                            break;
                    }
                }
                w.RawULong(w.sum.Value);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(folder, Prefix + "*" + Suffix))
                if (!string.Equals(Path.GetFileName(old), Path.GetFileName(file), StringComparison.Ordinal))
                    TryDelete(old);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return false;
        }
    }

    static void TryDelete(string f)
    {
        try { File.Delete(f); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void WriteTexture(Writer w, Texture2D t)
    {
        w.String(t.name);
        w.Int(t.width);
        w.Int(t.height);
        w.Bytes(t.pixels);
    }

    static Sprite ReadSprite(Reader r)
    {
        var name = r.String();
        float ppu = r.Float();
        var pivot = new Vector2(r.Float(), r.Float());
        return new Sprite(name, ReadTexture(r), ppu, pivot);
    }

    static Texture2D ReadTexture(Reader r)
    {
        var name = r.String();
        int width = r.Int(), height = r.Int();
        if (width <= 0 || height <= 0 || (long)width * height > 64L << 20) throw new InvalidDataException("bad picture size");
        int length = width * height * 4;
        long offset = r.position;
        r.Skip(length);
        var file = r.itemsFile;
        return new Texture2D(name, width, height, () => ReadPixels(file, offset, length));
    }

    static byte[] ReadPixels(SafeFileHandle file, long offset, int length)
    {
        var pixels = new byte[length];
        ReadAt(file, offset, pixels);
        return pixels;
    }

    static void ReadAt(SafeFileHandle file, long offset, Span<byte> into)
    {
        try
        {
            for (int done = 0; done < into.Length;)
            {
                int n = RandomAccess.Read(file, into[done..], offset + done);
                if (n <= 0) throw new EndOfStreamException();
                done += n;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The file was checked whole at the start; should it fail now, a blank picture or silence keeps
            // the game going, and the next start finds the damage and makes the items again.
            into.Clear();
        }
    }

    static AudioClip ReadClip(Reader r)
    {
        var name = r.String();
        int rate = r.Int(), length = r.Int();
        if (rate <= 0 || length < 0 || length > 64 << 20) throw new InvalidDataException("bad sound size");
        long offset = r.position;
        r.Skip(length * sizeof(float));
        var file = r.itemsFile;
        return new AudioClip(name, length, rate, () =>
        {
            var samples = new float[length];
            ReadAt(file, offset, MemoryMarshal.AsBytes(samples.AsSpan()));
            return samples;
        });
    }

    /// <summary>A quick 64-bit sum over everything written, to tell a damaged file from a sound one
    /// (not a defence against tampering: the file is the player's own).</summary>
    sealed class Checksum
    {
        const ulong P1 = 0x9E3779B185EBCA87UL, P2 = 0xC2B2AE3D27D4EB4FUL;
        ulong a = 1, b = 2, c = 3, d = 4, length;

        public void Add(ReadOnlySpan<byte> data)
        {
            length += (ulong)data.Length;
            var words = MemoryMarshal.Cast<byte, ulong>(data[..(data.Length & ~31)]);
            for (int i = 0; i < words.Length; i += 4)
            {
                a = BitOperations.RotateLeft((a ^ words[i]) * P1, 31);
                b = BitOperations.RotateLeft((b ^ words[i + 1]) * P1, 31);
                c = BitOperations.RotateLeft((c ^ words[i + 2]) * P1, 31);
                d = BitOperations.RotateLeft((d ^ words[i + 3]) * P1, 31);
            }
            foreach (var x in data[(data.Length & ~31)..]) a = BitOperations.RotateLeft((a ^ x) * P2, 27);
        }

        public ulong Value => ((a * P2) ^ BitOperations.RotateLeft(b, 7) ^ BitOperations.RotateLeft(c * P1, 13) ^ BitOperations.RotateLeft(d, 19)) + length * P2;
    }

    sealed class Writer(Stream s)
    {
        public readonly Checksum sum = new();

        public void Bytes(ReadOnlySpan<byte> data)
        {
            sum.Add(data);
            s.Write(data);
        }

        public void Byte(byte v) => Bytes([v]);
        public void Int(int v) { Span<byte> b = stackalloc byte[4]; BitConverter.TryWriteBytes(b, v); Bytes(b); }
        public void Float(float v) => Int(BitConverter.SingleToInt32Bits(v));

        public void String(string v)
        {
            var bytes = Encoding.UTF8.GetBytes(v);
            Int(bytes.Length);
            Bytes(bytes);
        }

        public void RawULong(ulong v) { Span<byte> b = stackalloc byte[8]; BitConverter.TryWriteBytes(b, v); s.Write(b); }
    }

    sealed class Reader(Stream s, SafeFileHandle itemsFile)
    {
        public readonly Checksum sum = new();
        public SafeFileHandle itemsFile { get; } = itemsFile;
        public long position => s.Position;
        byte[]? scratch;

        /// <summary>Passes over <paramref name="length"/> bytes, still adding them to the sum.</summary>
        public void Skip(int length)
        {
            scratch ??= new byte[1 << 16];
            while (length > 0)
            {
                int n = Math.Min(length, scratch.Length);
                Bytes(scratch.AsSpan(0, n));
                length -= n;
            }
        }

        public void Bytes(Span<byte> into)
        {
            s.ReadExactly(into);
            sum.Add(into);
        }

        public byte Byte() { Span<byte> b = stackalloc byte[1]; Bytes(b); return b[0]; }
        public int Int() { Span<byte> b = stackalloc byte[4]; Bytes(b); return BitConverter.ToInt32(b); }
        public float Float() => BitConverter.Int32BitsToSingle(Int());

        public string String()
        {
            int n = Int();
            if (n < 0 || n > 4096) throw new InvalidDataException("bad name length");
            Span<byte> b = n <= 256 ? stackalloc byte[n] : new byte[n];
            Bytes(b);
            return Encoding.UTF8.GetString(b);
        }

        public ulong RawULong() { Span<byte> b = stackalloc byte[8]; s.ReadExactly(b); return BitConverter.ToUInt64(b); }
    }
}
