/*
 * Draws a scene's interface in window coordinates: the images, texts and sliders of its canvases,
 * the toast message and the fade. PrepareText must run before the frame's drawing, as it gathers
 * the glyphs and sizes the text methods use. DrawCanvases then walks the object trees, and each
 * image or text searches its ancestors for the control and the group alpha that affect it.
 * Geometry is built in the shared scratch buffer, which is cleared before each piece and passed to
 * Gpu.Submit after it, so pieces must not be interleaved.
 */
using System.Numerics;
using Inkline.Engine;
using EColor = Inkline.Engine.Color;
using EImage = Inkline.Engine.Image;

namespace Inkline.Desktop;

internal sealed partial class SceneDrawer
{
    /// <summary>Feedback of the control a graphic belongs to: hover, press, disabled.</summary>
    readonly record struct Feedback(Selectable? control, bool own, float scale, Vector2 pivot)
    {
        /// <summary>
        /// The scale has to be 1 here: with a default value's 0, WindowRect would shrink the
        /// graphic to a point.
        /// </summary>
        public static readonly Feedback None = new(null, false, 1, Vector2.Zero);
    }

    /// <summary>
    /// The result of the latest Wrap, shared by DrawTextBlock and DrawToast; the next Wrap clears
    /// it, so it must be read before then.
    /// </summary>
    readonly List<string> lines = [];

    /// <summary>The canvases in the order the UI hit-tests them: canvas order, then hierarchy order.</summary>
    static IEnumerable<Canvas> Canvases(Scene scene) => scene.FindObjectsOfType<Canvas>().OrderBy(c => c.sortingOrder);

    /// <summary>
    /// Glyphs and atlas size for this frame's texts, before anything is drawn: rebuilding the atlas
    /// mid-frame would free a texture the batch still refers to.
    /// </summary>
    void PrepareText(Scene scene)
    {
        NeedText(fonts, scene, box, dpi, runtime.toasts.message);
        fonts.Prepare();
    }

    /// <summary>
    /// The sizes must follow the same product as in DrawText and DrawToast, here times dpi for
    /// physical pixels: font size 24 at box scale 0.5 and dpi 2 asks for 24. A pressed control's
    /// text is then drawn at 0.96 of that.
    /// </summary>
    static void NeedText(FontSet fonts, Scene scene, Letterbox box, float dpi, string? toast)
    {
        void Visit(GameObject go)
        {
            if (!go.activeInHierarchy) return;
            foreach (var c in go.Components)
                if (c is Text t && t.enabled && t.text.Length > 0)
                {
                    fonts.Need(t.text);
                    fonts.NeedSize(t.fontSize * MathF.Abs(t.transform.lossyScale.Y) * box.scale * dpi);
                }
            foreach (var child in go.transform.Children) Visit(child.gameObject);
        }
        foreach (var canvas in Canvases(scene)) Visit(canvas.gameObject);
        if (toast is not null)
        {
            fonts.Need(toast);
            fonts.NeedSize(ToastFontSize * box.scale * dpi);
        }
    }

    void DrawCanvases(Scene scene)
    {
        // Set before the walk, because the shapes below are built by tess with these settings.
        tess.fringe = Pixel;
        tess.tolerance = 0.25f * Pixel;
        foreach (var canvas in Canvases(scene)) DrawUi(canvas.gameObject);
    }

    // Mirrors UISystem.DrawList's walk, drawing sliders (controls that draw themselves) in their place.
    void DrawUi(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        foreach (var c in go.Components)
        {
            // A disabled component hides only itself; the object's other components and its
            // children are still drawn.
            if (!c.enabled) continue;
            switch (c)
            {
                case EImage img: DrawImage(img); break;
                case Text t: DrawText(t); break;
                case Slider s: DrawSlider(s); break;
            }
        }
        // Children come after the object's own graphics and so are painted over them.
        foreach (var child in go.transform.Children) DrawUi(child.gameObject);
    }

    /// <summary>
    /// Multiplies the alpha of each CanvasGroup from the component's own object up to the root: a
    /// group of 0.5 inside another of 0.5 gives 0.25, and no group gives 1.
    /// </summary>
    static float GroupAlpha(Component c)
    {
        float a = 1;
        for (var t = c.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { } g) a *= g.alpha;
        return a;
    }

    /// <summary>The button or toggle a graphic belongs to, and how it shows its state.</summary>
    static Feedback FeedbackOf(Component c)
    {
        for (var t = c.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Selectable>() is { } s)
            {
                // The nearest control ends the search. Graphics under a slider get no feedback,
                // even if a button sits further up.
                if (s is Slider) return Feedback.None;
                float scale = s.pressed && s.IsInteractable() ? 0.96f : 1f;
                var pivot = Vector2.Zero;
                if (s.GetComponent<RectTransform>() is { } rt)
                {
                    var (min, max) = rt.CanvasRect();
                    // The centre of the control, not of the graphic, so that a button's background
                    // and label shrink together.
                    pivot = (min + max) / 2;
                }
                // Only a graphic on the control's own object counts as own and takes the state
                // colour.
                return new Feedback(s, t == c.transform, scale, pivot);
            }
        return Feedback.None;
    }

    /// <summary>The colour of a control's own graphic in its state: lighter hovered, darker pressed, grey disabled.</summary>
    static EColor StateColor(EColor c, Feedback f)
    {
        if (f.control is null) return c;
        // Disabled is tested first and so wins over pressed, and pressed wins over hovered.
        if (!f.control.IsInteractable())
        {
            // The mean brightness squeezed into 0.15 to 0.95: (1, 0.5, 0) has mean 0.5 and becomes
            // 0.55.
            float grey = (c.r + c.g + c.b) / 3 * 0.8f + 0.15f;
            return new EColor(grey, grey, grey, c.a * 0.55f);
        }
        if (f.control.pressed) return new EColor(c.r * 0.82f, c.g * 0.82f, c.b * 0.82f, c.a);
        if (f.control.hovered) return EColor.Lerp(c, EColor.white with { a = c.a }, 0.14f);
        return c;
    }

    /// <summary>A canvas rectangle in window coordinates (min top-left), with the control's press scale.</summary>
    (Vector2 min, Vector2 max) WindowRect((Vector2 min, Vector2 max) r, Feedback f)
    {
        // Scaled about the pivot while still in canvas points: with the pivot at 100 and scale
        // 0.96, an edge at 50 moves to 52.
        if (f.scale != 1)
            r = (f.pivot + (r.min - f.pivot) * f.scale, f.pivot + (r.max - f.pivot) * f.scale);
        var m = box.CanvasToWindow;
        var a = Vector2.Transform(r.min, m);
        var b = Vector2.Transform(r.max, m);
        // The map flips y, so the transformed corners are sorted again to make min the top left.
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    void DrawImage(EImage img)
    {
        if (img.rectTransform is not { } rt) return;
        var f = FeedbackOf(img);
        float group = GroupAlpha(img);
        // Own graphics already got the 0.55 from StateColor; applying it again would dim them to
        // about 0.3.
        bool disabledChild = f.control is not null && !f.own && !f.control.IsInteractable();
        var color = f.own ? StateColor(img.color, f) : img.color;
        float alpha = color.a * group * (disabledChild ? 0.55f : 1f);
        // An image with a transparent fill is still drawn when its outline shows, as for a bare
        // ring.
        if (alpha <= 0.002f && (img.outlineColor.a * group <= 0.002f || img.outlineWidth <= 0)) return;
        var (min, max) = WindowRect(rt.CanvasRect(), f);
        float fill = Math.Clamp(img.fillAmount, 0, 1);
        if (fill <= 0) return;
        scratch.Clear();
        uint tex = 0;
        // The colour goes in opaque because alpha already contains its own alpha.
        var tint = Rgba.From(color with { a = 1 }, alpha);
        if (img.sprite is { } sprite)
        {
            tex = textures.Get(sprite.texture);
            if (img.preserveAspect)
            {
                float aspect = sprite.texture.width / (float)sprite.texture.height;
                var size = max - min;
                // The largest rectangle of the picture's shape that fits: a square picture in a
                // 200 × 100 slot becomes 100 × 100, centred.
                var fit = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
                var c = (min + max) / 2;
                (min, max) = (c - fit / 2, c + fit / 2);
            }
            Span<Vector2> corners = [min, new(max.X, min.Y), max, new(min.X, max.Y)];
            // In step with the corners, clockwise from the top left, so the picture's v = 0 is at
            // the top.
            Span<Vector2> uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
            tess.TexturedQuad(corners, uv, tint);
        }
        else
        {
            float s = box.scale;
            var size = max - min;
            float outline = img.outlineWidth * s;
            var outlineColor = Rgba.From(img.outlineColor, group);
            switch (img.style)
            {
                case ImageStyle.Circle:
                {
                    float d = MathF.Min(size.X, size.Y);
                    var c = (min + max) / 2;
                    tess.Ellipse(c - new Vector2(d / 2), c + new Vector2(d / 2), tint, outline, outlineColor);
                    break;
                }
                case ImageStyle.Pill:
                    tess.RoundedRect(min, max, MathF.Min(size.X, size.Y) / 2, tint, outline, outlineColor);
                    break;
                case ImageStyle.Rounded:
                    // The rectangle has already shrunk with a pressed control, so the given radius
                    // must follow; the pill gets its radius from the shrunken size.
                    tess.RoundedRect(min, max, img.cornerRadius * s * f.scale, tint, outline, outlineColor);
                    break;
                default:
                    tess.RoundedRect(min, max, 0, tint, outline, outlineColor);
                    break;
            }
        }
        // Cuts at a share of the final width, after any aspect fit: from 100 to 300 with fill
        // 0.25, the cut is at 150.
        if (fill < 1) scratch.ClipRight(0, min.X + (max.X - min.X) * fill);
        Gpu.Submit(scratch, tex);
    }

    void DrawSlider(Slider s)
    {
        if (s.GetComponent<RectTransform>() is not { } rt) return;
        float group = GroupAlpha(s);
        if (group <= 0.002f) return;
        // A slider is drawn without press scale or state colours.
        var (min, max) = WindowRect(rt.CanvasRect(), Feedback.None);
        var size = max - min;
        float radius = MathF.Min(size.X, size.Y) / 2;
        scratch.Clear();
        tess.RoundedRect(min, max, radius, Rgba.From(s.backgroundColor, group));
        float v = Math.Clamp(s.normalizedValue, 0, 1);
        float fw = size.X * v;
        var fill = Rgba.From(s.fillColor, group);
        // A fill at least as long as it is high has room for both round ends. On a 200 × 20 track,
        // 0.5 gives a bar of 100, while 0.05 gives 10 and takes the other branch.
        if (fw >= size.Y) tess.RoundedRect(min, new Vector2(min.X + fw, max.Y), radius, fill);
        else if (fw > 0)
        {
            // Shorter than its own height, the bar is the start of the track, cut off.
            int start = scratch.Count;
            // The full-length bar is clipped from start onwards, which leaves the track's vertices
            // before it whole.
            tess.RoundedRect(min, max, radius, fill);
            scratch.ClipRight(start, min.X + fw);
        }
        Gpu.Submit(scratch);
    }

    void DrawText(Text t)
    {
        if (t.text.Length == 0 || t.rectTransform is not { } rt) return;
        var f = FeedbackOf(t);
        float group = GroupAlpha(t);
        // Text on the control itself and text below it dim alike; hover and press leave the text
        // colour as it is.
        bool disabled = f.control is not null && !f.control.IsInteractable();
        float alpha = t.color.a * group * (disabled ? 0.55f : 1f);
        if (alpha <= 0.002f) return;
        var (min, max) = WindowRect(rt.CanvasRect(), f);
        float size = t.fontSize * MathF.Abs(t.transform.lossyScale.Y) * box.scale * f.scale;
        if (size < 1) return;
        var color = Rgba.From(t.color with { a = 1 }, alpha);
        // The default has alpha 0, which DrawTextBlock takes as no outline.
        var outline = t.outlineColor.a > 0 ? Rgba.From(t.outlineColor, group * (disabled ? 0.55f : 1f)) : default;
        DrawTextBlock(t.text, min, max, size, t.bold, t.alignment, color, outline);
    }

    /// <summary>Text wrapped at word breaks to the rectangle's width and placed by its alignment.</summary>
    void DrawTextBlock(string text, Vector2 min, Vector2 max, float size, bool bold, TextAnchor alignment, Rgba color, Rgba outline)
    {
        Wrap(text, max.X - min.X, size, bold);
        float lineStep = size * 1.15f;
        // The last line adds its size, not a whole step: three lines of size 20 take 20 + 2 × 23 =
        // 66.
        float blockHeight = size + (lines.Count - 1) * lineStep;
        // The alignment values run row by row through a 3 × 3 grid: 5 gives column 2 and row 1,
        // right and middle.
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch
        {
            0 => min.Y,
            1 => (min.Y + max.Y - blockHeight) / 2,
            _ => max.Y - blockHeight,
        };
        // The outline reaches an eighteenth of the text size, 2 for size 36, but at least Pixel.
        float o = MathF.Max(Pixel, size / 18f);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float w = fonts.Measure(line, size, bold).X;
            float x = col switch
            {
                0 => min.X,
                1 => (min.X + max.X - w) / 2,
                _ => max.X - w,
            };
            var pos = new Vector2(x, top + i * lineStep);
            // Whole physical pixels keep glyph edges where the atlas drew them.
            pos = new Vector2(MathF.Round(pos.X * dpi) / dpi, MathF.Round(pos.Y * dpi) / dpi);
            scratch.Clear();
            uint tex = 0;
            if (outline.a > 0)
                for (int k = 0; k < 8; k++)
                {
                    // Eight copies, 45° apart, form the outline; they are emitted before the text
                    // itself so that it lies on top.
                    float a = k * MathF.PI / 4;
                    tex = fonts.Emit(scratch, line, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, bold, outline);
                }
            tex = fonts.Emit(scratch, line, pos, size, bold, color);
            Gpu.Submit(scratch, tex);
        }
    }

    /// <summary>
    /// Line breaks in the text are kept, and an empty paragraph still yields an empty line. The 0.5
    /// of slack keeps a text that just fits from breaking through rounding.
    /// </summary>
    void Wrap(string text, float width, float size, bool bold)
    {
        lines.Clear();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            // A paragraph without spaces has nowhere to break and stays whole, however wide.
            if (fonts.Measure(para, size, bold).X <= width + 0.5f || !para.Contains(' '))
            {
                lines.Add(para);
                continue;
            }
            var words = para.Split(' ');
            var current = "";
            foreach (var word in words)
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                // The length check lets a word that is too wide alone stand on its own line,
                // without an empty line before it.
                if (current.Length > 0 && fonts.Measure(candidate, size, bold).X > width + 0.5f)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            lines.Add(current);
        }
    }

    // ---------------------------------------------------------------- toast and fade

    const float ToastFontSize = 24f;

    void DrawToast()
    {
        var toast = runtime.toasts;
        if (toast.message is not { } msg) return;
        float alpha = toast.alpha;
        if (alpha <= 0.002f) return;
        float s = box.scale;
        float size = ToastFontSize * s;
        float maxWidth = (Screen.width - 60) * s;
        // Leaves 24 points of padding on each side of the text.
        Wrap(msg, maxWidth - 48 * s, size, true);
        float textW = 0;
        foreach (var l in lines) textW = MathF.Max(textW, fonts.Measure(l, size, true).X);
        // The inner width is now that of the longest line, or the wrapping width if capped, so the
        // second Wrap, in DrawTextBlock, breaks the lines at the same places.
        float w = MathF.Min(textW + 48 * s, maxWidth);
        // One line is 24 + 30 = 54 points high, with 15 points above and below the text.
        float h = size + (lines.Count - 1) * size * 1.15f + 30 * s;
        // Screen points count upwards, so the toast's centre is 120 points below the top edge or
        // 140 above the bottom one.
        var centre = box.ToWindow(new Vector2(Screen.width / 2f, toast.atTop ? Screen.height - 120 : 140));
        var min = centre - new Vector2(w, h) / 2;
        var max = centre + new Vector2(w, h) / 2;
        scratch.Clear();
        tess.RoundedRect(min, max, MathF.Min(h / 2, 28 * s), Rgba.From(new EColor(0.13f, 0.12f, 0.17f, 0.92f), alpha));
        // The background must be submitted before DrawTextBlock, which clears scratch for its own
        // lines.
        Gpu.Submit(scratch);
        DrawTextBlock(msg, min + new Vector2(24 * s, 0), max - new Vector2(24 * s, 0), size, true, TextAnchor.MiddleCenter, Rgba.From(EColor.white, alpha), default);
    }

    void DrawFade()
    {
        var scenes = runtime.scenes;
        if (scenes.fadeAlpha <= 0) return;
        var (x, y, w, h) = box.CanvasRect;
        var c = scenes.fadeColor;
        scratch.Clear();
        var col = c with { a = c.a * Math.Clamp(scenes.fadeAlpha, 0, 1) };
        // One unit past the canvas on each side, so that no strip of the scene shows along a
        // fractional edge.
        scratch.Quad(V(x - 1, y - 1, col), V(x + w + 1, y - 1, col), V(x + w + 1, y + h + 1, col), V(x - 1, y + h + 1, col));
        Gpu.Submit(scratch);
    }
}
