/*
 * Checks the PNG encoder and decoder against the format's fixed layout, against each other and
 * against the known CRC-32 check value, then the export that builds on them. The small hand-made
 * picture tests single header fields, while three generated pictures test real sizes and content.
 * The export test writes sprites, sounds and a contact sheet into a temporary folder and decodes
 * the sounds and the sheet again from disk.
 */
using System.Buffers.Binary;
using Inkline.Engine;
using Inkline.Engine.Imaging;
using Inkline.Game;

namespace Inkline.Tests.Art;

[Collection("art")]
public sealed class PngTests(ArtFixture art)
{
    [Fact]
    public void A_png_starts_with_the_signature_and_an_IHDR_of_the_right_size()
    {
        // 24 bytes whose last value is 23 * 11 = 253, so none wraps round and all differ: a
        // swapped channel, row or column would show in the round trip.
        var rgba = new byte[3 * 2 * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 11);
        var png = Png.Encode(3, 2, rgba);
        Assert.Equal(Png.Signature, png[..8]);
        // After the 8 signature bytes come the chunk's length at 8, its type at 12 and its data
        // from 16: width, height, bit depth at 24 and colour type at 25, where 6 means RGBA.
        // Numbers are big-endian.
        Assert.Equal(13, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(8)));
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(8, png[24]);
        Assert.Equal(6, png[25]);
        // The closing chunk has no data, so its type stands 8 bytes before the end, followed only
        // by its 4-byte CRC.
        Assert.Equal("IEND", System.Text.Encoding.ASCII.GetString(png, png.Length - 8, 4));
        var (w, h, back) = Png.Decode(png);
        Assert.Equal((3, 2), (w, h));
        Assert.Equal(rgba, back);
    }

    [Fact]
    public void Generated_pictures_round_trip_through_png()
    {
        foreach (var path in new[] { "Ball Skins/5", ResourcePaths.Wheel, "Pens/4" })
        {
            var t = art.resources.Load<Sprite>(path)!.texture;
            var (w, h, back) = Png.Decode(Png.Encode(t));
            Assert.Equal((t.width, t.height), (w, h));
            Assert.Equal(t.pixels, back);
        }
    }

    [Fact]
    public void Crc_matches_the_standard_check_value() =>
        Assert.Equal(0xCBF43926u, Png.Crc32("123456789"u8));

    [Fact]
    public void Export_writes_every_picture_sound_and_a_contact_sheet()
    {
        var dir = Path.Combine(Path.GetTempPath(), "inkline-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            var pngs = AssetExport.WriteSprites(Path.Combine(dir, "sprites"), art.resources);
            Assert.Equal(AssetExport.Pictures(art.resources).Count(), pngs.Count);
            // The slash of a resource path becomes an underscore in the file name, so "Ball
            // Skins/3" lands in one flat folder.
            Assert.Contains(pngs, f => Path.GetFileName(f) == "Ball Skins_3.png");
            Assert.All(pngs, f => Assert.Equal(Png.Signature, File.ReadAllBytes(f)[..8]));

            var wavs = AssetExport.WriteSounds(Path.Combine(dir, "sounds"), art.resources);
            Assert.Equal(AssetExport.Sounds(art.resources).Count(), wavs.Count);
            Assert.All(wavs, f => Assert.Equal(44100, SynthWav.Decode(File.ReadAllBytes(f)).sampleRate));

            var sheet = Path.Combine(dir, "sheet.png");
            AssetExport.WriteSpriteSheet(sheet, art.resources);
            var (w, h, _) = Png.Decode(File.ReadAllBytes(sheet));
            Assert.True(w > 1000 && h > 1000);
        }
        finally
        {
            // If the first write fails there may be no folder, and deleting a missing one would
            // throw and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
