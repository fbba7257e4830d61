/*
 * Exercises the file that keeps pictures and sounds between starts: written, read back, damaged,
 * replaced or blocked, each time in a temporary folder. Tests either call ResourceCache directly,
 * with Made as the content, or go through GameResources.Register, whose result tells by its note
 * where the items come from and by its count how many were made. Where the file can't serve,
 * MakeAll makes what is left and tries to write it. The fixture's set is the reference for
 * comparison.
 */
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests.Art;

[Collection("art")]
public sealed class ResourceCacheTests(ArtFixture art)
{
    /// <summary>
    /// Hands out the fixture's own objects, which other tests share, so a test should release or
    /// replace pixels only on items of its own set. The sequence is lazy, and each use of it walks
    /// the paths again.
    /// </summary>
    IEnumerable<(string path, object item)> Made() => art.resources.Paths.Select(p => (p, art.resources.Load<object>(p)!));

    [Fact]
    public void A_second_start_reads_the_same_pictures_and_sounds_bit_for_bit()
    {
        using var dir = new TempDir();
        Assert.True(ResourceCache.Write(ResourceCache.FileIn(dir.path), Made()));
        var read = new Resources();
        Assert.StartsWith("read from", GameResources.Register(read, dir.path).note);
        Assert.Equal(art.resources.Paths.Order(StringComparer.Ordinal), read.Paths.Order(StringComparer.Ordinal));
        int kept = 0;
        foreach (var path in art.resources.Paths)
        {
            var (a, b) = (art.resources.Load<object>(path)!, read.Load<object>(path)!);
            // Checked first, because a pair of different kinds would match no case below and pass
            // unseen. Materials and game objects match none either, so only their type is compared
            // and they don't count as kept.
            Assert.Equal(a.GetType(), b.GetType());
            switch (a, b)
            {
                case (Sprite x, Sprite y):
                    Assert.Equal((x.name, x.pixelsPerUnit, x.pivot), (y.name, y.pixelsPerUnit, y.pivot));
                    SameTexture(x.texture, y.texture);
                    kept++;
                    break;
                case (Texture2D x, Texture2D y):
                    SameTexture(x, y);
                    kept++;
                    break;
                case (AudioClip x, AudioClip y):
                    Assert.Equal((x.name, x.sampleRate), (y.name, y.sampleRate));
                    Assert.True(x.samples.AsSpan().SequenceEqual(y.samples), $"{path}: samples differ");
                    kept++;
                    break;
            }
        }
        // Without this bound the loop could pass having compared no picture or sound at all.
        Assert.True(kept > 100, $"only {kept} items came from the cache");
    }

    [Fact]
    public void Pictures_and_sounds_are_read_when_wanted_and_again_after_release_even_once_the_file_is_replaced()
    {
        using var dir = new TempDir();
        var file = ResourceCache.FileIn(dir.path);
        Assert.True(ResourceCache.Write(file, Made()));
        var read = ResourceCache.TryRead(file)!;
        var pairs = read.Select(kv => (kv.Key, mine: TextureOf(kv.Value), made: TextureOf(art.resources.Load<object>(kv.Key)!)))
            .Where(p => p.mine is not null).ToList();
        Assert.True(pairs.Count > 50);
        // This must come before any look at the pixels, since reading them is what loads them.
        Assert.All(pairs, p => Assert.True(p.mine!.pixelsReleased, p.Key + " was read before it was wanted"));
        var clips = read.Where(kv => kv.Value is AudioClip).Select(kv => (mine: (AudioClip)kv.Value, made: art.resources.Load<AudioClip>(kv.Key)!)).ToList();
        Assert.NotEmpty(clips);
        // The length has to be known while the samples are still unread.
        Assert.All(clips, c => Assert.True(c.mine.samplesReleased && c.mine.length == c.made.length, c.mine.name));
        // Another start rewrites the file (beside it, then renamed over it), with other contents.
        Assert.True(ResourceCache.Write(file, Made().Take(3)));
        foreach (var (_, mine, made) in pairs)
        {
            // The first comparison loads the pixels, the release drops them, and the second
            // comparison makes them load again, all after the file was replaced.
            SameTexture(made!, mine!);
            Assert.True(mine!.ReleasePixels());
            SameTexture(made!, mine);
        }
        foreach (var (mine, made) in clips)
        {
            Assert.True(made.samples.AsSpan().SequenceEqual(mine.samples), mine.name);
            Assert.True(mine.ReleaseSamples());
            Assert.True(made.samples.AsSpan().SequenceEqual(mine.samples), mine.name);
        }
        // What is held nowhere else, made or replaced, is never let go.
        Assert.False(new AudioClip("made", new float[4]).ReleaseSamples());
        Assert.False(new Texture2D("made", 2, 2).ReleasePixels());
        // Pixels set from outside exist only in memory, so the release must now be refused,
        // although the same texture could be released a moment ago. The new buffer needs 4 bytes a
        // pixel.
        var replaced = pairs[0].mine!;
        replaced.SetPixels(new byte[replaced.width * replaced.height * 4]);
        Assert.False(replaced.ReleasePixels());
        Assert.False(replaced.pixelsReleased);
    }

    /// <summary>
    /// Gives null for sounds, materials and game objects, which the caller uses to filter them out.
    /// </summary>
    static Texture2D? TextureOf(object item) => item switch { Sprite s => s.texture, Texture2D t => t, _ => null };

    static void SameTexture(Texture2D x, Texture2D y)
    {
        Assert.Equal((x.name, x.width, x.height), (y.name, y.width, y.height));
        Assert.True(x.pixels.AsSpan().SequenceEqual(y.pixels), $"{x.name}: pixels differ");
    }

    /// <summary>
    /// Each name picks an arm of the switch in the test below. "longer" has no arm of its own and
    /// takes the default, so a new name needs its arm or it would only repeat that case.
    /// </summary>
    public static TheoryData<string> Damages => ["cut short", "one byte of the index changed", "empty", "not ours", "longer"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_reads_as_nothing(string damage)
    {
        using var dir = new TempDir();
        var file = ResourceCache.FileIn(dir.path);
        Assert.True(ResourceCache.Write(file, Made()));
        var bytes = File.ReadAllBytes(file);
        // Byte 200 has to lie within the index for its case to hold: damage further on, in an
        // item's bytes, is noticed only when that item is read.
        byte[] spoilt = damage switch
        {
            "cut short" => bytes[..(bytes.Length / 2)],
            "one byte of the index changed" => Flip(bytes, 200),
            "empty" => [],
            "not ours" => "{\"hello\": 1}"u8.ToArray(),
            _ => [.. bytes, 0],
        };
        File.WriteAllBytes(file, spoilt);
        Assert.Null(ResourceCache.TryRead(file));
    }

    /// <summary>
    /// Flips one bit, for example 0x00 to 0x10, so the byte is sure to change, and works on a copy
    /// so that the caller's array stays as it was.
    /// </summary>
    static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        c[at] ^= 0x10;
        return c;
    }

    [Fact]
    public void An_item_whose_bytes_are_damaged_is_caught_when_read_and_made_again_and_the_file_goes()
    {
        using var dir = new TempDir();
        var file = ResourceCache.FileIn(dir.path);
        Assert.True(ResourceCache.Write(file, Made()));
        // Somewhere in the items' bytes, past the index: only reading that item can tell.
        File.WriteAllBytes(file, Flip(File.ReadAllBytes(file), (int)(new FileInfo(file).Length * 2 / 3)));
        var read = new Resources();
        Assert.StartsWith("read from", GameResources.Register(read, dir.path).note);
        Assert.True(File.Exists(file), "the index is sound: nothing is known to be damaged yet");
        // Which item was hit isn't known, so all are read. The damaged one must still equal the
        // fixture's, which it can only do by being made again.
        foreach (var path in art.resources.Paths)
            switch (art.resources.Load<object>(path), read.Load<object>(path))
            {
                case (Sprite x, Sprite y): SameTexture(x.texture, y.texture); break;
                case (Texture2D x, Texture2D y): SameTexture(x, y); break;
                case (AudioClip x, AudioClip y): Assert.True(x.samples.AsSpan().SequenceEqual(y.samples), $"{path}: samples differ"); break;
            }
        Assert.False(File.Exists(file), "the damaged file is removed, to be written anew by the next start");
        // With the file gone, this registration starts as if for the first time, and its MakeAll
        // writes a file that reads again.
        var next = GameResources.Register(new Resources(), dir.path);
        Assert.StartsWith("made when first wanted", next.note);
        Assert.StartsWith("made and kept", next.MakeAll());
        Assert.NotNull(ResourceCache.TryRead(file));
    }

    [Fact]
    public void A_damaged_file_is_made_again_and_rewritten_and_other_builds_files_and_old_leftovers_go()
    {
        using var dir = new TempDir();
        var file = ResourceCache.FileIn(dir.path);
        // Three bytes under the right name: the file is found but can't be read as a cache.
        File.WriteAllBytes(file, [1, 2, 3]);
        // It has the form of a cache file's name but another tag, so it can serve no start of this
        // build and must be removed.
        var stale = Path.Combine(dir.path, "resources-0123456789abcdef.bin");
        File.WriteAllBytes(stale, [4, 5, 6]);
        // Half-written files of starts that ended while writing: one long ago, one that may still be writing.
        var leftOver = file + ".999999.tmp";
        File.WriteAllBytes(leftOver, [7]);
        // Age is what tells the two half-written files apart: this one goes, while the other,
        // written just now, must stay.
        File.SetLastWriteTimeUtc(leftOver, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var writing = file + ".999998.tmp";
        File.WriteAllBytes(writing, [8]);
        var r = new Resources();
        var registration = GameResources.Register(r, dir.path);
        Assert.StartsWith("made when first wanted", registration.note);
        Assert.StartsWith("made and kept", registration.MakeAll());
        Assert.NotNull(ResourceCache.TryRead(file));
        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(leftOver));
        Assert.True(File.Exists(writing));
        Assert.True(art.resources.Load<Texture2D>(ResourcePaths.Logo)!.pixels.AsSpan().SequenceEqual(r.Load<Texture2D>(ResourcePaths.Logo)!.pixels));
    }

    [Fact]
    public void An_item_kept_at_another_size_than_the_catalogue_says_is_made_and_the_file_rewritten()
    {
        using var dir = new TempDir();
        var file = ResourceCache.FileIn(dir.path);
        // A valid sprite of the wrong size: 2 * 2 pixels * 4 bytes = 16 bytes. The file itself is
        // sound, so only the comparison with the catalogue can reject the item.
        var odd = new Sprite(ResourcePaths.Coin, new Texture2D(ResourcePaths.Coin, 2, 2, [.. Enumerable.Repeat((byte)255, 16)]), 256);
        // Swaps in the odd sprite under the coin's path and passes the other items through.
        Assert.True(ResourceCache.Write(file, Made().Select(x => x.path == ResourcePaths.Coin ? (x.path, (object)odd) : x)));
        var r = new Resources();
        var registration = GameResources.Register(r, dir.path);
        Assert.StartsWith("made when first wanted", registration.note);
        SameTexture(art.resources.Load<Sprite>(ResourcePaths.Coin)!.texture, r.Load<Sprite>(ResourcePaths.Coin)!.texture);
        SameTexture(art.resources.Load<Sprite>(ResourcePaths.Star)!.texture, r.Load<Sprite>(ResourcePaths.Star)!.texture);
        // The coin alone was made, and the star, though also compared just above, came from the
        // file. One bad item doesn't cost the good ones, even though the note speaks of making.
        Assert.Equal(1, registration.made);
        Assert.StartsWith("made and kept", registration.MakeAll());
        Assert.StartsWith("read from", GameResources.Register(new Resources(), dir.path).note);
    }

    [Fact]
    public void A_first_start_makes_only_what_is_wanted_then_the_rest_once_each_and_keeps_them()
    {
        using var dir = new TempDir();
        var file = ResourceCache.FileIn(dir.path);
        var r = new Resources();
        var registration = GameResources.Register(r, dir.path);
        Assert.StartsWith("made when first wanted", registration.note);
        // What a scene places and times things by is there without making anything.
        var ball = r.Load<Sprite>(ResourcePaths.PinkBall)!;
        // Size and length come from the form in the catalogue, so asking for them must leave the
        // count at 0.
        Assert.Equal(0.6f, ball.worldSize.X, 4);
        Assert.Equal(art.resources.Load<AudioClip>(ResourcePaths.MusicLevels)!.length, r.Load<AudioClip>(ResourcePaths.MusicLevels)!.length);
        Assert.Equal(0, registration.made);
        Assert.False(File.Exists(file));

        // Comparing the textures reads the ball's pixels, and that makes this one item.
        SameTexture(art.resources.Load<Sprite>(ResourcePaths.PinkBall)!.texture, ball.texture);
        Assert.Equal(1, registration.made);
        Assert.StartsWith("made and kept", registration.MakeAll());
        var kept = Made().Count(x => ResourceCache.Keeps(x.item));
        // The ball made earlier isn't made twice: 1 before plus kept - 1 now gives kept.
        Assert.Equal(kept, registration.made);
        // Kept, the made bytes are let go and read from the file when wanted again.
        foreach (var (path, item) in Made())
            switch (item, r.Load<object>(path))
            {
                case (Sprite x, Sprite y):
                    // The release is checked before the comparison, which loads the pixels again.
                    Assert.True(y.texture.pixelsReleased, path);
                    SameTexture(x.texture, y.texture);
                    break;
                case (Texture2D x, Texture2D y):
                    Assert.True(y.pixelsReleased, path);
                    SameTexture(x, y);
                    break;
                case (AudioClip x, AudioClip y):
                    Assert.True(y.samplesReleased, path);
                    Assert.True(x.samples.AsSpan().SequenceEqual(y.samples), $"{path}: samples differ");
                    break;
            }
        // The count hasn't moved, so the bytes compared above were read from the file and not made
        // a second time.
        Assert.Equal(kept, registration.made);
        var again = GameResources.Register(new Resources(), dir.path);
        Assert.StartsWith("read from", again.note);
        // When all was read there is nothing left to make, and MakeAll answers with the reading
        // note instead of writing the file again.
        Assert.StartsWith("read from", again.MakeAll());
        Assert.Equal(0, again.made);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_only_costs_the_making()
    {
        using var dir = new TempDir();
        // A plain file in the place of the parent folder makes creating the cache folder fail
        // without any change of access rights.
        var blocked = dir.File("blocked");
        File.WriteAllText(blocked, "a file where the folder would be");
        Assert.False(ResourceCache.Write(ResourceCache.FileIn(Path.Combine(blocked, "cache")), Made()));
        Assert.Null(ResourceCache.TryRead(ResourceCache.FileIn(Path.Combine(blocked, "cache"))));
        // Made and not kept, the pictures stay in memory: letting them go would mean making them again.
        var r = new Resources();
        var registration = GameResources.Register(r, Path.Combine(blocked, "cache"));
        Assert.StartsWith("made; the cache folder could not be written", registration.MakeAll());
        var logo = r.Load<Texture2D>(ResourcePaths.Logo)!;
        // Without a cache file the logo can still be released, because its pixels can be made
        // again, and the comparison after it asks for them.
        Assert.True(logo.ReleasePixels());
        SameTexture(art.resources.Load<Texture2D>(ResourcePaths.Logo)!, logo);
        // Still one for each item the cache would keep: the logo's release and second use don't
        // raise the count.
        Assert.Equal(registration.made, Made().Count(x => ResourceCache.Keeps(x.item)));
    }
}
