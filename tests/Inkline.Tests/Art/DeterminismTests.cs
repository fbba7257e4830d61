/*
 * Checks that making the game's resources is repeatable: a second, fresh registration is compared
 * with the shared set of ArtFixture, first by the paths it holds, then item by item. Digest loads
 * an item from either set and hashes what it is made of, with Describe supplying the text for game
 * objects. The items are loaded one path at a time from both sets, so a failure names the path
 * that differs.
 */
using System.Security.Cryptography;
using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests.Art;

[Collection("art")]
public sealed class DeterminismTests(ArtFixture art)
{
    [Fact]
    public void Making_the_resources_again_gives_the_same_bytes()
    {
        var again = new Resources();
        GameResources.Register(again);
        // Both lists are sorted ordinally, so only the set of paths counts and not the order in
        // which Paths gives them.
        Assert.Equal(art.resources.Paths.Order(StringComparer.Ordinal), again.Paths.Order(StringComparer.Ordinal));
        foreach (var path in art.resources.Paths)
            Assert.True(Digest(art.resources, path) == Digest(again, path), $"{path} differs between two runs");
        // Each registration makes its own objects: no resource is shared between two resource sets.
        Assert.NotSame(art.resources.Load<Sprite>("Ball Skins/1"), again.Load<Sprite>("Ball Skins/1"));
    }

    static string Digest(Resources r, string path)
    {
        // A kind without an arm of its own falls to ToString, which for a class that doesn't
        // override it gives only the type name. A new kind of resource therefore needs an arm here
        // before its content is compared.
        byte[] bytes = r.Load<object>(path) switch
        {
            Sprite s => [.. s.texture.pixels, .. BitConverter.GetBytes(s.pixelsPerUnit), .. BitConverter.GetBytes(s.pivot.X), .. BitConverter.GetBytes(s.pivot.Y)],
            Texture2D t => t.pixels,
            AudioClip c => [.. c.samples.SelectMany(BitConverter.GetBytes)],
            Material m => System.Text.Encoding.UTF8.GetBytes(m.name + m.color),
            GameObject g => System.Text.Encoding.UTF8.GetBytes(Describe(g)),
            var other => System.Text.Encoding.UTF8.GetBytes(other?.ToString() ?? "null"),
        };
        return Convert.ToHexString(SHA256.HashData(bytes));
    }

    static string Describe(GameObject g)
    {
        var parts = new List<string> { g.name };
        if (g.GetComponent<TrailRenderer>() is { } t)
            parts.Add($"{t.time} {t.startWidth} {t.endWidth} " + string.Join(";", t.colorGradient.colorKeys.Select(k => $"{k.time}:{k.color.ToHex()}")));
        // The sprite's pixels go in as a hash, which keeps the joined text short.
        if (g.GetComponent<SpriteRenderer>() is { sprite: { } s }) parts.Add(Convert.ToHexString(SHA256.HashData(s.texture.pixels)));
        return string.Join("|", parts);
    }
}
