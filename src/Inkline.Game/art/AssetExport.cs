using Inkline.Engine;
using Inkline.Engine.Imaging;
using Inkline.Game.Art;

namespace Inkline.Game;

/// <summary>
/// Writes the game's generated resources to files for inspection: every sprite and texture as a PNG,
/// every sound as a 16-bit WAV, and a contact sheet of all pictures. The command line offers these as
/// <c>sprites --out DIR</c> and <c>sounds --out DIR</c>.
/// </summary>
public static class AssetExport
{
    /// <summary>The file name for a resource path: "Ball Skins/3" becomes "Ball Skins_3".</summary>
    public static string FileName(string path) =>
        string.Concat(path.Select(c => c is '/' or '\\' ? '_' : Path.GetInvalidFileNameChars().Contains(c) ? '-' : c));

    /// <summary>Every picture of the resources, by path: sprites, textures and the sprites of objects.</summary>
    public static IEnumerable<(string path, Texture2D texture)> Pictures(Resources resources)
    {
        foreach (var path in resources.Paths.Order(StringComparer.Ordinal))
        {
            if (resources.Load<Sprite>(path) is { } s) yield return (path, s.texture);
            else if (resources.Load<Texture2D>(path) is { } t) yield return (path, t);
            else if (resources.Load<GameObject>(path)?.GetComponent<SpriteRenderer>()?.sprite is { } os) yield return (path, os.texture);
        }
    }

    public static IEnumerable<(string path, AudioClip clip)> Sounds(Resources resources)
    {
        foreach (var path in resources.Paths.Order(StringComparer.Ordinal))
            if (resources.Load<AudioClip>(path) is { } c) yield return (path, c);
    }

    static Resources Made()
    {
        var r = new Resources();
        GameResources.Register(r).MakeAll();
        return r;
    }

    /// <summary>Writes every picture as PNG into <paramref name="folder"/>; returns the files written.</summary>
    public static IReadOnlyList<string> WriteSprites(string folder) => WriteSprites(folder, Made());

    /// <summary>As <see cref="WriteSprites(string)"/>, from resources already made.</summary>
    public static IReadOnlyList<string> WriteSprites(string folder, Resources resources)
    {
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        var pictures = Pictures(resources).ToList();
        var bytes = new byte[pictures.Count][];
        Parallel.For(0, pictures.Count, i => bytes[i] = Png.Encode(pictures[i].texture));
        for (int i = 0; i < pictures.Count; i++)
        {
            var file = Path.Combine(folder, FileName(pictures[i].path) + ".png");
            File.WriteAllBytes(file, bytes[i]);
            files.Add(file);
        }
        return files;
    }

    /// <summary>Writes every sound as a 16-bit mono WAV into <paramref name="folder"/>; returns the files written.</summary>
    public static IReadOnlyList<string> WriteSounds(string folder) => WriteSounds(folder, Made());

    /// <summary>As <see cref="WriteSounds(string)"/>, from resources already made.</summary>
    public static IReadOnlyList<string> WriteSounds(string folder, Resources resources)
    {
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        foreach (var (path, clip) in Sounds(resources))
        {
            var file = Path.Combine(folder, FileName(path) + ".wav");
            SynthWav.Write(file, clip);
            files.Add(file);
        }
        return files;
    }

    /// <summary>A contact sheet: every picture scaled into a cell of a grid on paper, grouped by folder.</summary>
    public static void WriteSpriteSheet(string file) => WriteSpriteSheet(file, Made());

    /// <summary>As <see cref="WriteSpriteSheet(string)"/>, from resources already made.</summary>
    public static void WriteSpriteSheet(string file, Resources resources, int cell = 144, int columns = 10)
    {
        var pictures = Pictures(resources).ToList();
        var groups = pictures.GroupBy(p => p.path.Contains('/') ? p.path[..p.path.IndexOf('/')] : "").ToList();
        int rows = groups.Sum(g => (g.Count() + columns - 1) / columns);
        int pad = 8;
        int w = columns * cell + pad * 2, h = rows * cell + pad * 2;
        var sheet = new Painter(w, h, Palette.Paper);
        int row = 0;
        foreach (var g in groups)
        {
            int i = 0;
            foreach (var (_, tex) in g)
            {
                int cx = pad + (i % columns) * cell, cy = pad + (row + i / columns) * cell;
                sheet.Fill(Shape.Rect(cx + 3, cy + 3, cell - 6, cell - 6, 10), (i + row) % 2 == 0 ? Palette.PaperShade : Palette.PaperShade.A(0.55f));
                // Light glyphs are drawn on a dark tile so that they can be seen.
                if (MostlyWhite(tex)) sheet.Fill(Shape.Rect(cx + 8, cy + 8, cell - 16, cell - 16, 10), Palette.InkSoft);
                float scale = (cell - 20f) / Math.Max(tex.width, tex.height);
                float dw = tex.width * scale, dh = tex.height * scale;
                sheet.DrawImage(tex, cx + (cell - dw) / 2, cy + (cell - dh) / 2, dw, dh);
                i++;
            }
            row += (i + columns - 1) / columns;
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (dir is not null) Directory.CreateDirectory(dir);
        Png.Write(file, sheet.ToTexture("sheet"));
    }

    static bool MostlyWhite(Texture2D t)
    {
        long lit = 0, opaque = 0;
        var p = t.pixels;
        for (int i = 0; i < p.Length; i += 16)
        {
            if (p[i + 3] < 128) continue;
            opaque++;
            if (p[i] > 235 && p[i + 1] > 235 && p[i + 2] > 235) lit++;
        }
        return opaque > 0 && lit > opaque * 0.8;
    }
}
