/*
 * Checks the registered resources against what the game asks for: each path resolves to its kind,
 * lookups ignore case, and sizes, pivots, colours and transparency are as the scenes need them.
 * Most tests only read the shared set of ArtFixture and look at single pixels through Alpha and
 * MaxAlpha. One makes the catalogue's pictures and sounds anew and compares them with that set,
 * which ties the declared forms to what is really made.
 */
using System.Numerics;
using System.Reflection;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests.Art;

[Collection("art")]
public sealed class ResourceCatalogueTests(ArtFixture art)
{
    /// <summary>
    /// Written out here and not taken from ResourcePaths, so that a changed name there is noticed.
    /// The odd spellings are part of the paths and must stay.
    /// </summary>
    static readonly string[] TrailNames =
        ["SecondTrail", "ThirdTrail", "ForthTrail", "FifthTrail", "SixthTrail", "SeventhTrail", "EigthTrail", "NinthTrail", "WinParticle"];

    /// <summary>Every path the screens and saved choices name, with the kind of item it must hold.</summary>
    public static TheoryData<string, string> SpecifiedPaths()
    {
        // The second value picks the case in the test below, and a kind without a case is treated
        // as a material.
        var data = new TheoryData<string, string>();
        for (int i = 1; i <= 9; i++) data.Add("Ball Skins/" + i, "sprite");
        data.Add("Ball Skins/currentBalls", "sprite");
        foreach (var t in TrailNames)
        {
            data.Add("Trails/" + t, "trail");
            data.Add("TrailPics/" + t, "sprite");
        }
        for (int i = 1; i <= 9; i++) data.Add("Pens/" + i, "sprite");
        for (int n = 1; n <= 10; n++) data.Add("Achievements/" + n + "A", "sprite");
        foreach (var r in new[] { "Rewards/2", "Rewards/3", "Rewards/comeLevel50", "Rewards/comeLevel75" }) data.Add(r, "sprite");
        data.Add("Indicators/pink", "indicator");
        data.Add("Indicators/blue", "indicator");
        data.Add("logo", "texture");
        foreach (var m in new[] { "black", "Blue", "Green", "Orange", "Purple", "Red", "Yellow" }) data.Add(m, "material");
        return data;
    }

    [Theory]
    [MemberData(nameof(SpecifiedPaths))]
    public void Every_specified_path_resolves_to_its_kind(string path, string kind)
    {
        var r = art.resources;
        switch (kind)
        {
            case "sprite":
                var s = r.Load<Sprite>(path);
                Assert.NotNull(s);
                Assert.True(s.texture.pixels.Any(b => b != 0), $"{path} is blank");
                break;
            case "trail":
                // A missing object and a missing component both end as null, so the one assert
                // below covers both.
                var trail = r.Load<GameObject>(path)?.GetComponent<TrailRenderer>();
                Assert.NotNull(trail);
                Assert.True(trail.colorGradient.colorKeys.Count >= 2);
                Assert.True(trail.time > 0 && trail.startWidth > 0);
                // The end of the gradient must be fully transparent, so that a trail fades out and
                // isn't cut off.
                Assert.Equal(0f, trail.colorGradient.Evaluate(1f).a, 3);
                break;
            case "indicator":
                var sr = r.Load<GameObject>(path)?.GetComponent<SpriteRenderer>();
                Assert.NotNull(sr?.sprite);
                Assert.InRange(sr.sprite.worldSize.X, 0.15f, 0.4f);
                break;
            case "texture":
                var t = r.Load<Texture2D>(path);
                Assert.NotNull(t);
                Assert.Equal((1024, 1024), (t.width, t.height));
                break;
            default:
                Assert.NotNull(r.Load<Material>(path));
                break;
        }
    }

    [Fact]
    public void Every_ResourcePaths_constant_resolves()
    {
        // IsLiteral takes constants and leaves out static readonly fields such as arrays. Values
        // ending in a slash are prefixes to be joined with a name and are no resources themselves.
        var constants = typeof(ResourcePaths).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (f.Name, value: (string)f.GetRawConstantValue()!))
            .Where(c => !c.value.EndsWith('/'))
            .ToList();
        // Guards the reflection: had the filter found nothing, the list of missing paths would be
        // empty too and the test would pass.
        Assert.True(constants.Count > 50);
        var missing = constants.Where(c => !art.resources.Contains(c.value)).Select(c => $"{c.Name} = {c.value}").ToList();
        Assert.Empty(missing);
        foreach (var name in ResourcePaths.TrailNames)
        {
            Assert.True(art.resources.Contains(ResourcePaths.Trails + name));
            Assert.True(art.resources.Contains(ResourcePaths.TrailPics + name));
        }
    }

    [Theory]
    [InlineData("Ball SKins/3", "Ball Skins/3")]
    [InlineData("Ball SKins/currentBalls", "Ball Skins/currentBalls")]
    [InlineData("ball skins/9", "Ball Skins/9")]
    [InlineData("TRAILS/secondtrail", "Trails/SecondTrail")]
    [InlineData("trailpics/EIGTHTRAIL", "TrailPics/EigthTrail")]
    [InlineData("LOGO", "logo")]
    [InlineData("BLACK", "black")]
    public void Lookups_ignore_case(string asked, string registered)
    {
        var found = art.resources.Load<object>(asked);
        Assert.NotNull(found);
        // It must be the same object and not an equal one: another spelling may not lead to a
        // second copy.
        Assert.Same(art.resources.Load<object>(registered), found);
    }

    [Fact]
    public void A_path_that_names_nothing_yields_nothing()
    {
        // A prefix without a name, and the number after the last ball skin.
        Assert.Null(art.resources.Load<Sprite>("TrailPics/"));
        Assert.Null(art.resources.Load<Sprite>("Ball Skins/10"));
    }

    [Fact]
    public void Ball_pictures_are_six_tenths_of_a_unit_across()
    {
        foreach (var path in Enumerable.Range(1, 9).Select(i => "Ball Skins/" + i).Concat([ResourcePaths.PinkBall, ResourcePaths.BlueBall]))
        {
            var s = art.resources.Load<Sprite>(path)!;
            Assert.Equal(256, s.texture.width);
            // 256 pixels over 0.6 units is about 426.7 pixels per unit.
            Assert.Equal(0.6f, s.worldSize.X, 3);
            Assert.Equal(new Vector2(0.5f, 0.5f), s.pivot);
            // Round: the corners are clear, the centre is solid.
            Assert.Equal(0, Alpha(s.texture, 2, 2));
            Assert.Equal(255, Alpha(s.texture, 60, 128));
        }
    }

    [Fact]
    public void Pens_put_their_tip_under_the_finger_at_the_levels_scale()
    {
        // The level shows pens at local scale 0.3 and keeps the pencil at the finger + (0.4, 0.6).
        for (int i = 1; i <= 9; i++)
        {
            var s = art.resources.Load<Sprite>("Pens/" + i)!;
            var size = s.worldSize * 0.3f;
            // Half of 0.8 by 1.2 is (0.4, 0.6), just the offset from the finger. With the pivot in
            // the middle, the picture's bottom-left corner therefore falls on the finger. A change
            // of size, pivot or offset alone would move the tip away from it.
            Assert.Equal(0.8f, size.X, 3);
            Assert.Equal(1.2f, size.Y, 3);
            Assert.Equal(new Vector2(0.5f, 0.5f), s.pivot);
            // The bottom-left corner holds the tip; the other corners are empty.
            var t = s.texture;
            // Row 0 is the top of the picture, so the bottom corner starts at height - 24.
            Assert.True(MaxAlpha(t, 0, t.height - 24, 24, 24) > 128, $"Pens/{i} has no tip at the bottom-left");
            Assert.Equal(0, MaxAlpha(t, t.width - 24, t.height - 24, 24, 24));
            Assert.Equal(0, MaxAlpha(t, 0, 0, 24, 24));
        }
    }

    [Fact]
    public void Materials_have_the_pencil_colours_of_part_2_2()
    {
        // The red of Orange is above 1, so a Color must carry such values without cutting them to
        // 1.
        var expected = new Dictionary<string, Color>
        {
            ["black"] = new(0, 0, 0, 1),
            ["Blue"] = new(0, 0, 1, 1),
            ["Green"] = new(0, 1, 0, 1),
            ["Orange"] = new(1.6887417f, 0.99215686f, 0, 1),
            ["Purple"] = new(0.5764706f, 0.2509804f, 0.84313726f, 1),
            ["Red"] = new(1, 0, 0, 1),
            ["Yellow"] = new(1, 0.92156863f, 0.015686275f, 1),
        };
        foreach (var (name, color) in expected)
        {
            var m = art.resources.Load<Material>(name)!;
            Assert.Equal(color, m.color);
            Assert.Equal(name, m.name);
        }
    }

    [Fact]
    public void The_wheel_has_eight_distinct_sector_colours()
    {
        Assert.Equal(8, Palette.WheelSectors.Length);
        Assert.Equal(8, Palette.WheelSectors.Distinct().Count());
        Assert.Equal(768, art.resources.Load<Sprite>(ResourcePaths.Wheel)!.texture.width);
    }

    [Fact]
    public void Icons_are_white_glyphs()
    {
        foreach (var path in art.resources.Paths.Where(p => p.StartsWith("Icons/", StringComparison.Ordinal)))
        {
            var t = art.resources.Load<Sprite>(path)!.texture;
            // Pixels are 4 bytes, red, green, blue and alpha. Only nearly solid ones are held to
            // white, which leaves the soft edges out.
            for (int i = 0; i < t.pixels.Length; i += 4)
                if (t.pixels[i + 3] > 200) Assert.True(t.pixels[i] > 240 && t.pixels[i + 1] > 240 && t.pixels[i + 2] > 240, path);
        }
    }

    [Fact]
    public void Every_picture_and_sound_is_registered_as_it_is_made_and_made_when_wanted_it_is_the_same_bit_for_bit()
    {
        // Entries with a form are sprites, textures or sounds. Bytes below relies on that:
        // whatever isn't a picture is cast to AudioClip.
        var entries = GameResources.Catalogue().Where(e => e.form is not null).ToList();
        Assert.True(entries.Count > 100);
        // Several threads add to it at once, which a plain List doesn't allow. Collecting the
        // failures also reports all wrong entries in one run.
        var wrong = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Made whole by the entry itself, against what the registration made (in parts, where it has them).
        Parallel.ForEach(entries, e =>
        {
            var made = e.make();
            var form = GameResources.Form.Of(made, e.path);
            // The form is compared first, so the bytes are only looked at when size and kind
            // already agree.
            if (form != e.form) wrong.Add($"{e.path}: made as {form?.ToString() ?? made.GetType().Name}, the catalogue says {e.form}");
            else if (!Bytes(made).SequenceEqual(Bytes(art.resources.Load<object>(e.path)!))) wrong.Add($"{e.path}: other bytes");
        });
        Assert.Empty(wrong);

        // Sounds are compared as raw bytes and not as floats, so even 0 and -0 would count as
        // different.
        static byte[] Bytes(object item) => item switch
        {
            Sprite s => s.texture.pixels,
            Texture2D t => t.pixels,
            _ => System.Runtime.InteropServices.MemoryMarshal.AsBytes(((AudioClip)item).samples.AsSpan()).ToArray(),
        };
    }

    [Fact]
    public void Registering_is_quick_enough_for_start_up()
    {
        // The aim is well under 300 ms on an idle machine; this bound only catches a gross regression
        // on a busy test machine.
        Assert.True(art.registerTime < TimeSpan.FromSeconds(10), $"Register took {art.registerTime.TotalMilliseconds:F0} ms");
    }

    /// <summary>
    /// Rows lie one after another from the top, 4 bytes a pixel with alpha last. In a texture 256
    /// wide, (60, 128) is at (128 * 256 + 60) * 4 + 3 = 131,315.
    /// </summary>
    static int Alpha(Texture2D t, int x, int y) => t.pixels[(y * t.width + x) * 4 + 3];

    /// <summary>
    /// Gives the highest alpha in a rectangle, so 0 means that all of it is clear. The rectangle
    /// must lie within the texture: an x beyond the width would read on in the next row instead of
    /// failing.
    /// </summary>
    static int MaxAlpha(Texture2D t, int x0, int y0, int w, int h)
    {
        int m = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                m = Math.Max(m, Alpha(t, x, y));
        return m;
    }
}
