/*
 * Turns straight-alpha RGBA rows into PNG bytes and back. Encode filters each row against its
 * neighbours, compresses the rows as one zlib stream and wraps it in chunks that carry a CRC.
 * Decode checks and walks the chunks, joins the IDAT data, inflates it and undoes the filters row
 * by row. Both directions share Paeth and Crc32, so a change to either alters what is written and
 * what can be read.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Inkline.Engine.Imaging;

/// <summary>
/// A small PNG writer and reader for 8-bit RGBA pictures (the reader also takes RGB), using the
/// framework's zlib stream: enough to save textures, the share image and contact sheets, and to read
/// them back in tests.
/// </summary>
public static class Png
{
    public static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(Texture2D texture) => Encode(texture.width, texture.height, texture.pixels);

    /// <summary>Straight-alpha RGBA rows, top to bottom, to a PNG file's bytes.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        int stride = width * 4;
        var raw = new byte[(stride + 1) * height];
        // Starts as zeros, which is what PNG prescribes as the row above the first.
        var prev = new byte[stride];
        var line = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var cur = new ReadOnlySpan<byte>(rgba, y * stride, stride);
            // Each row takes the filter with the smallest sum of absolute residuals, the usual heuristic.
            long bestScore = long.MaxValue;
            byte bestType = 0;
            for (byte type = 0; type <= 4; type++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // The left (a), upper (b) and upper-left (c) bytes of the same channel, hence
                    // four bytes back; outside the picture they count as 0.
                    int a = i >= 4 ? cur[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
                    int pred = type switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                    byte r = (byte)(cur[i] - pred);
                    line[i] = r;
                    // Scores the residual as a signed byte: a value of 10 predicted as 12 wraps to
                    // 254 and costs 2, not 254.
                    score += r < 128 ? r : 256 - r;
                }
                // The strict comparison lets the lowest filter type win a tie.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    line.CopyTo(best, 0);
                }
            }
            int o = y * (stride + 1);
            raw[o] = bestType;
            best.CopyTo(raw, o + 1);
            // Prediction works on unfiltered bytes, so the row itself is kept here, not its
            // residuals.
            cur.CopyTo(prev);
        }

        using var ms = new MemoryStream();
        ms.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set and no
        // interlacing.
        WriteChunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // The zlib stream must be disposed before ToArray, since that writes its last block
            // and checksum; leaveOpen keeps the buffer readable afterwards.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
            WriteChunk(ms, "IDAT", z.ToArray());
        }
        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    public static void Write(string path, Texture2D texture) => File.WriteAllBytes(path, Encode(texture));

    /// <summary>Reads an 8-bit RGBA or RGB, non-interlaced PNG into straight-alpha RGBA rows.</summary>
    public static (int width, int height, byte[] rgba) Decode(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            // The CRC covers the type and the data but not the length, so it starts at pos + 4 and
            // spans len + 4 bytes.
            if (crc != Crc32(png.AsSpan(pos + 4, len + 4))) throw new InvalidDataException($"bad CRC in chunk {type}");
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                colorType = data[9];
                if (data[8] != 8 || (colorType != 6 && colorType != 2) || data[12] != 0)
                    throw new NotSupportedException("only 8-bit RGB/RGBA non-interlaced PNG files are read");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Twelve bytes surround the data: length, type and CRC, four each. Chunks of other
            // types are passed over once their CRC matches.
            pos += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : 3;
        int stride = width * bpp;
        idat.Position = 0;
        using var zs = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new byte[(stride + 1) * height];
        // Throws EndOfStreamException if the data inflates to fewer bytes than the header's size
        // calls for.
        zs.ReadExactly(raw);
        var img = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte f = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // Neighbours come from the already restored bytes in img, so rows must run top to
                // bottom and bytes left to right.
                int a = i >= bpp ? img[y * stride + i - bpp] : 0;
                int b = y > 0 ? img[(y - 1) * stride + i] : 0;
                int c = i >= bpp && y > 0 ? img[(y - 1) * stride + i - bpp] : 0;
                int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, 4 => Paeth(a, b, c), _ => throw new InvalidDataException("bad filter") };
                // The cast wraps modulo 256 and so reverses the encoder's subtraction: 254 + 12 =
                // 266 becomes 10.
                img[y * stride + i] = (byte)(raw[y * (stride + 1) + 1 + i] + pred);
            }
        }
        if (bpp == 4) return (width, height, img);
        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < img.Length; i += 3, j += 4)
        {
            rgba[j] = img[i]; rgba[j + 1] = img[i + 1]; rgba[j + 2] = img[i + 2]; rgba[j + 3] = 255;
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b, as PNG requires. For
    /// a = 10, b = 20, c = 15 the estimate is 15, so c is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Writes length, type, data and CRC in that order, with big-endian numbers; the length counts
    /// the data only.
    /// </summary>
    static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(data);
        var crcInput = new byte[4 + data.Length];
        head[4..].CopyTo(crcInput);
        data.CopyTo(crcInput, 4);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(crcInput));
        s.Write(crc);
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Entry n is the remainder of the single byte n after eight shifts, lowest bit first, so Crc32
    /// can take a whole byte per step.
    /// </summary>
    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// The register starts with all bits set and is inverted at the end, so empty input gives 0.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xffffffffu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xff] ^ (c >> 8);
        return c ^ 0xffffffffu;
    }
}
