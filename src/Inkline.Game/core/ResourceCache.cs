using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// The made pictures and sounds kept in one file of the cache folder, so a second start reads them
/// instead of making them again (most of a cold start's work). The file's name carries a hash of the
/// code that makes them, so a new build never reads an old build's pictures. The file opens with an
/// index (names, sizes, and a checksum of each item's bytes) under a checksum of its own, then holds the
/// items' bytes: a start reads the index alone, and each item is read, and checked, when first wanted.
/// A file that is missing, cut short, longer, of another layout or with a damaged index reads as
/// nothing; an item found damaged when read is made again and the file removed, to be written anew
/// by the next start. A file is written beside its place under another name and then renamed, so a
/// reader never sees half a file.
/// </summary>
public static class ResourceCache
{
    // Bump when the layout below changes.
    const int Layout = 2;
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
        // The builds' ids are random: a quick 64-bit sum tells them apart as well as a cryptographic hash,
        // whose first use costs a start some 15 ms of loading the system's crypto library.
        return Checksum.Of(Encoding.UTF8.GetBytes(text)).ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The cache file for the current code in <paramref name="folder"/>.</summary>
    public static string FileIn(string folder) => Path.Combine(folder, Prefix + CodeKey + Suffix);

    /// <summary>The items kept in <paramref name="file"/>, by path, or null when the file is missing or
    /// unusable (it is then to be written again). Their bytes are read when first wanted.</summary>
    /// <param name="remake">Makes the item of a path again, for an item whose bytes are found damaged
    /// when read; without it such an item reads as blank (or silent).</param>
    public static Dictionary<string, object>? TryRead(string file, Func<string, object>? remake = null) =>
        TryReadIndex(file, remake)?.ToDictionary(kv => kv.Key, kv => kv.Value.form.Later(kv.Key, kv.Value.read), StringComparer.OrdinalIgnoreCase);

    /// <summary>An item kept in the file: its form, and what reads its pixels (a byte[]) or samples (a
    /// float[]), checked, from the file.</summary>
    public sealed record Stored(GameResources.Form form, Func<object> read);

    /// <summary>As <see cref="TryRead"/>, the index alone: each item's form and how to read its bytes.</summary>
    public static Dictionary<string, Stored>? TryReadIndex(string file, Func<string, object>? remake = null)
    {
        SafeFileHandle? handle = null;
        try
        {
            // Pictures and sounds are read through a handle of their own that outlives a rewrite or removal
            // of the file by another start.
            handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            long length = RandomAccess.GetLength(handle);
            // The index is read from the file's head, taken larger until the whole index is in it.
            for (int head = 1 << 16; ; head *= 4)
            {
                var bytes = new byte[(int)Math.Min(head, length)];
                for (int done = 0; done < bytes.Length;)
                {
                    int n = RandomAccess.Read(handle, bytes.AsSpan(done), done);
                    if (n <= 0) return Fail();
                    done += n;
                }
                try
                {
                    return ReadIndex(new Reader(new MemoryStream(bytes, writable: false)), handle, length, file, remake) ?? Fail();
                }
                catch (EndOfStreamException) when (bytes.Length < length) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or OverflowException or OutOfMemoryException)
        {
            return Fail();
        }

        Dictionary<string, Stored>? Fail()
        {
            handle?.Dispose();
            return null;
        }
    }

    readonly record struct IndexEntry(string path, Kind kind, string name, string textureName, float ppu, Vector2 pivot, int a, int b, ulong sum)
    {
        public long length => kind == Kind.Clip ? (long)b * sizeof(float) : (long)a * b * 4;

        // Items are named after their paths; one named otherwise is not one of ours.
        public GameResources.Form? form => kind switch
        {
            Kind.Sprite when name == path && textureName == path => GameResources.Form.Sprite(a, b, ppu, pivot),
            Kind.Texture when textureName == path => GameResources.Form.Texture(a, b),
            Kind.Clip when name == path => GameResources.Form.Clip(b, a),
            _ => null,
        };
    }

    static Dictionary<string, Stored>? ReadIndex(Reader reader, SafeFileHandle handle, long fileLength, string file, Func<string, object>? remake)
    {
        Span<byte> magic = stackalloc byte[8];
        reader.Bytes(magic);
        if (!magic.SequenceEqual(Magic) || reader.String() != CodeKey) return null;
        int count = reader.Int();
        if (count < 0 || count > 100_000) return null;
        var index = new List<IndexEntry>(count);
        long total = 0;
        for (int i = 0; i < count; i++)
        {
            var path = reader.String();
            var kind = (Kind)reader.Byte();
            IndexEntry e;
            switch (kind)
            {
                case Kind.Sprite or Kind.Texture:
                    string name = "";
                    float ppu = 0;
                    var pivot = Vector2.Zero;
                    if (kind == Kind.Sprite)
                    {
                        name = reader.String();
                        ppu = reader.Float();
                        pivot = new Vector2(reader.Float(), reader.Float());
                    }
                    var textureName = reader.String();
                    int width = reader.Int(), height = reader.Int();
                    if (width <= 0 || height <= 0 || (long)width * height > 64L << 20) return null;
                    e = new IndexEntry(path, kind, name, textureName, ppu, pivot, width, height, reader.ULong());
                    break;
                case Kind.Clip:
                    var clipName = reader.String();
                    int rate = reader.Int(), samples = reader.Int();
                    if (rate <= 0 || samples < 0 || samples > 64 << 20) return null;
                    e = new IndexEntry(path, kind, clipName, "", 0, Vector2.Zero, rate, samples, reader.ULong());
                    break;
                default:
                    return null;
            }
            index.Add(e);
            total += e.length;
        }
        ulong sum = reader.sum.Value;
        if (reader.RawULong() != sum) return null;
        long offset = reader.position;
        // Cut short or grown: the items' bytes must fill the rest of the file exactly.
        if (offset + total != fileLength) return null;
        var items = new Dictionary<string, Stored>(count, StringComparer.OrdinalIgnoreCase);
        var damage = new Damage(file);
        foreach (var e in index)
        {
            if (e.form is not { } form) return null;
            var at = new Place(handle, offset, e.sum, e.path, remake, damage);
            items[e.path] = new Stored(form, e.kind == Kind.Clip ? () => ReadSamples(e.b, at) : () => ReadPixels(e.a, e.b, at));
            offset += e.length;
        }
        return items;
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
                            w.Int(c.sampleCount);
                            break;
                    }
                    w.ULong(Checksum.Of(BytesOf(item)));
                }
                w.RawULong(w.sum.Value);
                foreach (var (_, item) in kept) stream.Write(BytesOf(item));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(folder, Prefix + "*" + Suffix))
                if (!string.Equals(Path.GetFileName(old), Path.GetFileName(file), StringComparison.Ordinal))
                    TryDelete(old);
            // What a start ended while writing left behind (one still writing has just begun).
            foreach (var left in Directory.EnumerateFiles(folder, Prefix + "*.tmp"))
                if (left != temp && File.GetLastWriteTimeUtc(left) < WallClock.UtcNow().AddMinutes(-10))
                    TryDelete(left);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return false;
        }
    }

    static ReadOnlySpan<byte> BytesOf(object item) => item switch
    {
        Sprite s => s.texture.pixels,
        Texture2D t => t.pixels,
        AudioClip c => MemoryMarshal.AsBytes(c.samples.AsSpan()),
        _ => [],
    };

    static void TryDelete(string f)
    {
        try { File.Delete(f); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void WriteTexture(Writer w, Texture2D t)
    {
        w.String(t.name);
        w.Int(t.width);
        w.Int(t.height);
    }

    /// <summary>Where an item's bytes lie, with what to do when they prove damaged.</summary>
    sealed record Place(SafeFileHandle file, long offset, ulong sum, string path, Func<string, object>? remake, Damage damage);

    /// <summary>The file found damaged: removed once, so that the next start writes a sound one.</summary>
    sealed class Damage(string file)
    {
        int found;

        public void Found()
        {
            if (Interlocked.Exchange(ref found, 1) == 0) TryDelete(file);
        }
    }

    static byte[] ReadPixels(int width, int height, Place at)
    {
        var pixels = new byte[width * height * 4];
        if (!ReadAt(at, pixels) && at.remake?.Invoke(at.path) is { } made)
            (made switch { Sprite s => s.texture.pixels, Texture2D t => t.pixels, _ => pixels }).AsSpan().CopyTo(pixels);
        return pixels;
    }

    static float[] ReadSamples(int length, Place at)
    {
        var samples = new float[length];
        if (!ReadAt(at, MemoryMarshal.AsBytes(samples.AsSpan())) && at.remake?.Invoke(at.path) is AudioClip made)
            made.samples.AsSpan().CopyTo(samples);
        return samples;
    }

    /// <summary>Reads an item's bytes and checks them; false (and the bytes cleared) when they cannot be read
    /// or are not what was written.</summary>
    static bool ReadAt(Place at, Span<byte> into)
    {
        try
        {
            for (int done = 0; done < into.Length;)
            {
                int n = RandomAccess.Read(at.file, into[done..], at.offset + done);
                if (n <= 0) throw new EndOfStreamException();
                done += n;
            }
            if (Checksum.Of(into) == at.sum) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        into.Clear();
        at.damage.Found();
        return false;
    }

    /// <summary>A quick 64-bit sum, over the index and over each item's bytes, to tell a damaged file from a
    /// sound one (not a defence against tampering: the file is the player's own).</summary>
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

        public static ulong Of(ReadOnlySpan<byte> data)
        {
            var c = new Checksum();
            c.Add(data);
            return c.Value;
        }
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
        public void ULong(ulong v) { Span<byte> b = stackalloc byte[8]; BitConverter.TryWriteBytes(b, v); Bytes(b); }

        public void String(string v)
        {
            var bytes = Encoding.UTF8.GetBytes(v);
            Int(bytes.Length);
            Bytes(bytes);
        }

        public void RawULong(ulong v) { Span<byte> b = stackalloc byte[8]; BitConverter.TryWriteBytes(b, v); s.Write(b); }
    }

    sealed class Reader(Stream s)
    {
        public readonly Checksum sum = new();
        public long position => s.Position;

        public void Bytes(Span<byte> into)
        {
            s.ReadExactly(into);
            sum.Add(into);
        }

        public byte Byte() { Span<byte> b = stackalloc byte[1]; Bytes(b); return b[0]; }
        public int Int() { Span<byte> b = stackalloc byte[4]; Bytes(b); return BitConverter.ToInt32(b); }
        public float Float() => BitConverter.Int32BitsToSingle(Int());
        public ulong ULong() { Span<byte> b = stackalloc byte[8]; Bytes(b); return BitConverter.ToUInt64(b); }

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
