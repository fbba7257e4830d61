using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Inkline.Desktop;

/// <summary>
/// The system's sans-serif font, regular and bold, rasterised by raylib at one base size with mipmaps
/// and trilinear filtering, so that text drawn at any pixel size is smooth. The base size follows the
/// largest pixel size in use (it grows with the window), and the glyph set grows with the code points
/// the game's texts need: Latin-1 and typographic marks to start with, then whatever a scene shows.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Code points every font gets: Latin-1 and the marks the game's texts use. A mark missing
    /// here costs a rebuild of both atlases on the window's thread when a screen first shows it.</summary>
    public const string Extra = "×…★•–—’“”‘€™←→↑↓↻☺✓✗♥▼●⌂";

    /// <summary>The code points of a new font set, before any text asks for more.</summary>
    public static readonly IReadOnlySet<int> Starting = MakeStarting();

    static SortedSet<int> MakeStarting()
    {
        var set = new SortedSet<int>();
        for (int c = 32; c <= 126; c++) set.Add(c);
        for (int c = 160; c <= 255; c++) set.Add(c);
        foreach (var r in Extra.EnumerateRunes()) set.Add(r.Value);
        return set;
    }

    readonly string? regularPath;
    readonly string? boldPath;
    readonly SortedSet<int> codepoints = new(Starting);
    readonly HashSet<string> checkedTexts = new(ReferenceEqualityComparer.Instance);
    Font regular, bold;
    bool loaded;
    bool dirty = true;

    public int baseSize { get; private set; }
    public string description => $"{regularPath ?? "raylib's built-in font"}{(boldPath is not null && boldPath != regularPath ? " + " + boldPath : "")}";

    public FontSet(string? regularPath, string? boldPath)
    {
        this.regularPath = regularPath;
        this.boldPath = boldPath ?? regularPath;
        baseSize = 64;
    }

    /// <summary>Makes sure the glyphs of <paramref name="text"/> are in the atlas (rebuilt before the next draw).</summary>
    public void Need(string text)
    {
        if (regularPath is null) return;
        // Labels keep the same string from frame to frame: each is looked through once.
        if (!checkedTexts.Add(text)) return;
        if (checkedTexts.Count > 4096) checkedTexts.Clear();
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 32 && codepoints.Add(r.Value)) dirty = true;
    }

    /// <summary>Makes the atlas large enough for text drawn at <paramref name="pixelSize"/>.</summary>
    public void NeedSize(float pixelSize)
    {
        // Steps of 32 pixels up to 256: text is drawn from a larger atlas downwards, never blown up much.
        int want = Math.Clamp((int)MathF.Ceiling(pixelSize / 32f) * 32, 64, 256);
        if (want > baseSize) { baseSize = want; dirty = true; }
    }

    public void Prepare()
    {
        if (!dirty && loaded) return;
        dirty = false;
        Unload();
        int[] cps = [.. codepoints];
        var early = foreseen is { } f && f.size == baseSize && f.codepoints.AsSpan().SequenceEqual(cps) ? f : null;
        if (early is null) Discard();
        foreseen = null;
        regular = Load(regularPath, early?.regular, cps);
        bold = boldPath == regularPath ? regular : Load(boldPath, early?.bold, cps);
        regularGlyphs = new GlyphTable(regular);
        boldGlyphs = new GlyphTable(bold);
        loaded = true;
    }

    /// <summary>Atlases being made on other threads for the glyphs and size needed so far.</summary>
    sealed record Foreseen(int size, int[] codepoints, Task<Atlas?> regular, Task<Atlas?>? bold);

    Foreseen? foreseen;

    /// <summary>Starts making, on other threads, the atlases that <see cref="Prepare"/> would make now, so
    /// that it only has to upload them (the window's first frame); wanted otherwise by then, they are
    /// simply made again.</summary>
    public void Foresee()
    {
        if (regularPath is null) return;
        int size = baseSize;
        int[] cps = [.. codepoints];
        Task<Atlas?> Make(string path) => Task.Run(() => Atlas.Make(path, size, cps));
        var r = Make(regularPath);
        foreseen = new Foreseen(size, cps, r, boldPath == regularPath ? null : Make(boldPath!));
    }

    void Discard()
    {
        if (foreseen is not { } f) return;
        foreach (var t in new[] { f.regular, f.bold })
            t?.ContinueWith(done => done.Result?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        foreseen = null;
    }

    Font Load(string? path, Task<Atlas?>? early, int[] cps)
    {
        if (path is null || !File.Exists(path)) return Raylib.GetFontDefault();
        Atlas? made = null;
        try { made = early?.Result; }
        catch (AggregateException) { } // made again below
        using var atlas = made ?? Atlas.Make(path, baseSize, cps);
        if (atlas?.Upload() is not { } f || f.Texture.Id == 0 || f.GlyphCount == 0) return Raylib.GetFontDefault();
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    /// <summary>
    /// A font rasterised as raylib's LoadFontEx does, with the atlas's mipmaps made here
    /// (<see cref="MipChain"/>), and not yet uploaded: this part needs no window and runs on any thread.
    /// </summary>
    sealed unsafe class Atlas : IDisposable
    {
        const int Padding = 4; // raylib's own padding around each glyph in the atlas

        GlyphInfo* glyphs;
        Rectangle* recs;
        readonly int size, count, width, height;
        readonly PixelFormat format;
        readonly byte[] chain;

        Atlas(GlyphInfo* glyphs, Rectangle* recs, int size, int count, Image image)
        {
            this.glyphs = glyphs;
            this.recs = recs;
            this.size = size;
            this.count = count;
            (width, height, format) = (image.Width, image.Height, image.Format);
            int channels = Raylib.GetPixelDataSize(1, 1, format);
            chain = MipChain.Make(new ReadOnlySpan<byte>(image.Data, width * height * channels), width, height, channels);
        }

        /// <summary>Null when the file cannot be read or holds no font raylib reads.</summary>
        public static Atlas? Make(string path, int size, int[] cps)
        {
            byte[] file;
            try { file = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* c = cps)
                glyphs = Raylib.LoadFontData(data, file.Length, size, c, cps.Length, FontType.Default);
            if (glyphs is null) return null;
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, Padding, 0);
            try { return new Atlas(glyphs, recs, size, cps.Length, image); }
            finally { Raylib.UnloadImage(image); }
        }

        /// <summary>The font on the graphics card (the window's thread); its glyph tables pass to it.</summary>
        public Font Upload()
        {
            Texture2D texture;
            fixed (byte* p = chain)
                texture = Raylib.LoadTextureFromImage(new Image { Data = p, Width = width, Height = height, Mipmaps = MipChain.Levels(width, height), Format = format });
            var font = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
            glyphs = null;
            recs = null;
            return font;
        }

        public void Dispose()
        {
            if (glyphs is not null) Raylib.UnloadFontData(glyphs, count);
            if (recs is not null) Raylib.MemFree(recs);
            glyphs = null;
            recs = null;
        }
    }

    /// <summary>Width and height of one line of text at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(string text, float size, bool isBold)
    {
        var g = Glyphs(isBold);
        float scale = size / g.baseSize, w = 0;
        foreach (var r in text.EnumerateRunes()) w += g.Get(r.Value).advance * scale;
        return new Vector2(w, size);
    }

    /// <summary>Lays out one line from <paramref name="topLeft"/> as textured quads into <paramref name="buffer"/>; returns the atlas texture.</summary>
    public uint Emit(GeometryBuffer buffer, string text, Vector2 topLeft, float size, bool isBold, Rgba color)
    {
        var g = Glyphs(isBold);
        float scale = size / g.baseSize;
        float x = topLeft.X;
        foreach (var r in text.EnumerateRunes())
        {
            var gl = g.Get(r.Value);
            if (r.Value != ' ' && r.Value != '\t' && gl.src.Z > 0)
            {
                // As raylib's DrawTextEx places a glyph, with the atlas padding around it.
                float pad = g.padding;
                var min = new Vector2(x + (gl.offset.X - pad) * scale, topLeft.Y + (gl.offset.Y - pad) * scale);
                var max = min + new Vector2(gl.src.Z + 2 * pad, gl.src.W + 2 * pad) * scale;
                float u0 = (gl.src.X - pad) / g.atlasW, v0 = (gl.src.Y - pad) / g.atlasH;
                float u1 = (gl.src.X + gl.src.Z + pad) / g.atlasW, v1 = (gl.src.Y + gl.src.W + pad) / g.atlasH;
                buffer.Quad(new Vertex(min.X, min.Y, u0, v0, color), new Vertex(max.X, min.Y, u1, v0, color),
                    new Vertex(max.X, max.Y, u1, v1, color), new Vertex(min.X, max.Y, u0, v1, color));
            }
            x += gl.advance * scale;
        }
        return g.texture;
    }

    GlyphTable Glyphs(bool isBold)
    {
        Prepare();
        return isBold ? boldGlyphs! : regularGlyphs!;
    }

    GlyphTable? regularGlyphs, boldGlyphs;

    /// <summary>A font's glyphs read out of raylib once: atlas rectangles, offsets and advances.</summary>
    sealed unsafe class GlyphTable
    {
        public readonly record struct Glyph(Vector4 src, Vector2 offset, float advance);

        readonly Dictionary<int, Glyph> glyphs = [];
        readonly Glyph fallback;
        public readonly int baseSize, padding;
        public readonly float atlasW, atlasH;
        public readonly uint texture;

        public GlyphTable(Font f)
        {
            baseSize = Math.Max(f.BaseSize, 1);
            padding = f.GlyphPadding;
            atlasW = Math.Max(f.Texture.Width, 1);
            atlasH = Math.Max(f.Texture.Height, 1);
            texture = f.Texture.Id;
            for (int i = 0; i < f.GlyphCount; i++)
            {
                var info = f.Glyphs[i];
                var rec = f.Recs[i];
                float adv = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
                glyphs[info.Value] = new Glyph(new Vector4(rec.X, rec.Y, rec.Width, rec.Height), new Vector2(info.OffsetX, info.OffsetY), adv);
            }
            fallback = glyphs.TryGetValue('?', out var q) ? q : glyphs.Values.FirstOrDefault();
        }

        public Glyph Get(int codepoint) => glyphs.TryGetValue(codepoint, out var g) ? g : fallback;
    }

    void Unload()
    {
        if (!loaded) return;
        var def = Raylib.GetFontDefault().Texture.Id;
        if (regular.Texture.Id != 0 && regular.Texture.Id != def) Raylib.UnloadFont(regular);
        if (bold.Texture.Id != 0 && bold.Texture.Id != def && bold.Texture.Id != regular.Texture.Id) Raylib.UnloadFont(bold);
        loaded = false;
    }

    public void Dispose()
    {
        Discard();
        Unload();
    }

    static readonly Lazy<Task<(string? regular, string? bold)>> systemFonts = new(() => Task.Run(FindSystemFonts));

    /// <summary><see cref="FindSystemFonts"/>, asked once a process and on another thread from the first
    /// call: asking fontconfig starts two processes, which need not hold up the window.</summary>
    public static Task<(string? regular, string? bold)> SystemFonts => systemFonts.Value;

    /// <summary>The system's sans-serif font files: fontconfig, then the usual Windows and macOS folders.</summary>
    public static (string? regular, string? bold) FindSystemFonts()
    {
        var regular = FcMatch("sans-serif");
        var bold = FcMatch("sans-serif:bold");
        if (regular is not null) return (regular, bold ?? regular);
        string[][] candidates =
        [
            [@"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeuib.ttf"],
            [@"C:\Windows\Fonts\arial.ttf", @"C:\Windows\Fonts\arialbd.ttf"],
            ["/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"],
            ["/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf"],
            ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"],
        ];
        foreach (var pair in candidates)
            if (File.Exists(pair[0])) return (pair[0], File.Exists(pair[1]) ? pair[1] : pair[0]);
        return (null, null);
    }

    static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                StandardOutputEncoding = Encoding.UTF8,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            // raylib reads TrueType and OpenType outlines; fontconfig may answer with other formats.
            return p.ExitCode == 0 && File.Exists(output) && (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? output
                : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this system
        }
    }
}
