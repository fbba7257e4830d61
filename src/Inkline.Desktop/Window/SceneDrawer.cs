using System.Numerics;
using Inkline.Engine;
using Raylib_cs;
using EColor = Inkline.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Inkline.Desktop;

/// <summary>
/// Draws what the runtime holds straight into the window, through the letterbox's scale and offset:
/// background, the world through the main camera, every canvas, the toast and the fade. Geometry is
/// made at the window's real resolution with its own one-pixel soft edges; what does not change from
/// frame to frame (finished strokes, meshes, textures) is kept on the GPU.
/// </summary>
internal sealed partial class SceneDrawer : IDisposable
{
    /// <summary>Geometry made from one renderer, kept while its source is unchanged.</summary>
    sealed class Cached : IDisposable
    {
        public readonly GeometryBuffer buffer = new();
        public object? source;
        public int version = int.MinValue;
        public EColor c0, c1;
        public float w0, w1;
        public float unitsPerPixel;
        public long lastUsed;

        public void Dispose() => buffer.Clear();
    }

    readonly Runtime runtime;
    readonly Tessellator tess = new();
    readonly GeometryBuffer scratch = new();
    readonly TextureCache textures;
    readonly FontSet fonts;
    readonly Dictionary<Component, Cached> cache = new(ReferenceEqualityComparer.Instance);
    readonly List<(Renderer r, int order, float z)> renderers = [];
    readonly List<Vector2> points = [];
    readonly List<float> widths = [];
    readonly List<Rgba> colors = [];

    Letterbox box;
    float dpi = 1;
    Scene? lastScene;
    long draws;

    public SceneDrawer(Runtime runtime, HeadStart? headStart = null)
    {
        this.runtime = runtime;
        if (headStart is { } h) (fonts, textures) = (h.fonts, h.textures);
        else
        {
            var (regular, bold) = FontSet.SystemFonts.Result;
            fonts = new FontSet(regular, bold);
            textures = new TextureCache();
        }
        tess.buffer = scratch;
    }

    /// <summary>The fonts and pictures of a drawer, with the work for its first frame already begun.</summary>
    public sealed record HeadStart(FontSet fonts, TextureCache textures);

    /// <summary>
    /// Begins, on other threads, the costly part of drawing the runtime's scene for the first time in a
    /// window of <paramref name="box"/>'s size: the atlases for its texts, and its pictures read, with
    /// their edges and mipmaps made. Called before the window's thread draws anything of the runtime (it
    /// reads the scene), typically while the window is still opening.
    /// </summary>
    public static HeadStart Foresee(Runtime runtime, Letterbox box)
    {
        var (regular, bold) = FontSet.SystemFonts.Result;
        var start = new HeadStart(new FontSet(regular, bold), new TextureCache());
        if (runtime.sceneOrNull is { } scene)
        {
            NeedAllText(start.fonts, scene);
            // The window's scale is known only once it is open; 1 is right for most screens, and a
            // larger one only means the atlases are made again at the first frame.
            NeedText(start.fonts, scene, box, 1, runtime.toasts.message);
            start.textures.Foresee(TexturesOf(scene));
        }
        start.fonts.Foresee();
        return start;
    }

    public string fontDescription => fonts.description;
    public int cachedGeometry => cache.Count;
    public int textureCount => textures.Count;
    public long textureUploads => textures.uploads;

    /// <summary>One physical pixel in window units.</summary>
    float Pixel => 1f / dpi;

    public void Draw(Letterbox letterbox, float dpiScale)
    {
        box = letterbox;
        dpi = MathF.Max(dpiScale, 0.25f);
        draws++;
        Gpu.BeginFrame();
        textures.BeginFrame(draws);
        var scene = runtime.sceneOrNull;
        bool sceneChanged = scene != lastScene;
        lastScene = scene;

        var cam = scene?.mainCamera;
        var bg = cam?.backgroundColor ?? new Camera().backgroundColor;
        // The canvas is the clear colour; bars, where the window's shape leaves any, are drawn after it.
        Raylib.ClearBackground(ToRl(bg));
        var (cx, cy, cw, ch) = box.CanvasRect;
        int sx = (int)MathF.Round(cx), sy = (int)MathF.Round(cy);
        int sw = (int)MathF.Round(cx + cw) - sx, sh = (int)MathF.Round(cy + ch) - sy;
        Raylib.BeginScissorMode(sx, sy, sw, sh);

        if (scene is not null)
        {
            if (sceneChanged) OnSceneChanged(scene);
            PrepareText(scene);
            if (cam is not null) DrawWorld(scene, cam);
            DrawCanvases(scene);
        }
        DrawToast();
        DrawFade();
        Gpu.Flush();
        Raylib.EndScissorMode();
        DrawBars(sx, sy, sw, sh, bg);
        Gpu.Flush();

        if (sceneChanged && scene is not null) textures.Retain(TexturesOf(scene));
        Sweep();
    }

    /// <summary>
    /// The letterbox bars as more of the same paper, a shade darker, with the ruled lines running on at
    /// the canvas's spacing and a soft shadow where the page meets them, so a wide window looks like a
    /// sheet lying on a desk rather than a picture in grey.
    /// </summary>
    void DrawBars(int x, int y, int w, int h, EColor bg)
    {
        float ww = box.windowWidth, wh = box.windowHeight;
        if (x <= 0 && y <= 0 && x + w >= ww && y + h >= wh) return;
        var bar = BarColor(bg);
        var rule = Mix(bar, RuleColor, 0.55f);
        scratch.Clear();
        void Rect(float x0, float y0, float x1, float y1, EColor c)
        {
            if (x1 <= x0 || y1 <= y0) return;
            scratch.Quad(V(x0, y0, c), V(x1, y0, c), V(x1, y1, c), V(x0, y1, c));
        }
        void Bars(Action<float, float, float, float> each)
        {
            each(0, 0, x, wh);
            each(x + w, 0, ww, wh);
            each(x, 0, x + w, y);
            each(x, y + h, x + w, wh);
        }
        Bars((x0, y0, x1, y1) => Rect(x0, y0, x1, y1, bar));

        // Rules every RuleSpacing canvas points, first one RuleOffset above the canvas bottom.
        float step = RuleSpacing * box.scale, thick = MathF.Max(1, RuleThickness * box.scale);
        if (step >= 3)
        {
            float first = box.offset.Y + (Screen.height - RuleOffset) * box.scale;
            float start = first - MathF.Ceiling(first / step) * step;
            for (float ry = start; ry < wh; ry += step)
                Bars((x0, y0, x1, y1) =>
                {
                    float a = MathF.Max(ry - thick / 2, y0), b = MathF.Min(ry + thick / 2, y1);
                    Rect(x0, a, x1, b, rule);
                });
        }

        var dark = new EColor(0.1f, 0.08f, 0.15f, 0.16f);
        var clear = dark.WithAlpha(0);
        float s = MathF.Max(4, 10 * box.scale);
        if (x > 0) scratch.Quad(V(x - s, y, clear), V(x, y, dark), V(x, y + h, dark), V(x - s, y + h, clear));
        if (x + w < ww) scratch.Quad(V(x + w, y, dark), V(x + w + s, y, clear), V(x + w + s, y + h, clear), V(x + w, y + h, dark));
        if (y > 0) scratch.Quad(V(x, y - s, clear), V(x + w, y - s, clear), V(x + w, y, dark), V(x, y, dark));
        if (y + h < wh) scratch.Quad(V(x, y + h, dark), V(x + w, y + h, dark), V(x + w, y + h + s, clear), V(x, y + h + s, clear));
        Gpu.Submit(scratch);
    }

    // The paper's own ruling (the scenes' "Paper" objects): a line every 48 points from 24 points up.
    const float RuleSpacing = 48, RuleOffset = 24, RuleThickness = 2;
    static readonly EColor RuleColor = EColor.FromHex("#CFE0F0");

    /// <summary>The bars' paper: the background a shade darker, so the canvas edge still reads as the edge.</summary>
    static EColor BarColor(EColor bg) => new(bg.r * 0.9f, bg.g * 0.89f, bg.b * 0.88f, 1);

    static EColor Mix(EColor a, EColor b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1);

    void OnSceneChanged(Scene scene)
    {
        // What the new screen shows now is read and made ready on other threads, side by side, rather
        // than one picture after another on this one while the first frame of the screen waits.
        textures.Foresee(TexturesOf(scene, shownOnly: true));
        // Strokes and meshes of the scene left are gone: free their GPU copies now.
        foreach (var (c, e) in cache.ToList())
        {
            if (c.gameObject.scene == scene && !c.gameObject.destroyed) continue;
            e.Dispose();
            cache.Remove(c);
        }
        NeedAllText(fonts, scene);
    }

    // Every text of a new scene, shown or not yet, gets its glyphs in one rebuild of the atlas.
    static void NeedAllText(FontSet fonts, Scene scene)
    {
        foreach (var go in scene.Objects)
            foreach (var comp in go.Components)
                if (comp is Text t) fonts.Need(t.text);
    }

    /// <param name="shownOnly">Only the pictures of objects active now.</param>
    static HashSet<Engine.Texture2D> TexturesOf(Scene scene, bool shownOnly = false)
    {
        var set = new HashSet<Engine.Texture2D>(ReferenceEqualityComparer.Instance) { BuiltinTextures.Disc, BuiltinTextures.Star };
        void Add(Sprite? s) { if (s is not null) set.Add(s.texture); }
        foreach (var go in scene.Objects)
        {
            if (shownOnly && !go.activeInHierarchy) continue;
            foreach (var c in go.Components)
                switch (c)
                {
                    case SpriteRenderer sr: Add(sr.sprite); break;
                    case ShapeRenderer sh: Add(sh.sprite); break;
                    case ParticleSystem ps: Add(ps.sprite); break;
                    case Engine.Image im: Add(im.sprite); break;
                    case MeshRenderer mr when mr.material?.mainTexture is { } t: set.Add(t); break;
                }
        }
        return set;
    }

    void Sweep()
    {
        if (draws % 30 != 0) return;
        foreach (var (c, e) in cache.ToList())
        {
            // Kept a while when unseen: a stroke that leaves the view as the camera glides may return.
            if (!c.gameObject.destroyed && c.gameObject.scene == lastScene && draws - e.lastUsed < 600) continue;
            e.Dispose();
            cache.Remove(c);
        }
    }

    // ---------------------------------------------------------------- world

    void DrawWorld(Scene scene, Camera cam)
    {
        var view = cam.ViewRect();
        var toWindow = box.WorldToWindow(view);
        float k = toWindow.M11; // window units per world unit
        var cull = (view.min - new Vector2(0.5f), view.max + new Vector2(0.5f));

        renderers.Clear();
        int order = 0;
        foreach (var r in scene.FindObjectsOfType<Renderer>())
        {
            order++;
            if (!r.enabled) continue;
            renderers.Add((r, order, r.transform.position.Z));
        }
        // Sorting layer order, then depth (farther from the camera first), then scene order.
        renderers.Sort((a, b) =>
        {
            int c = a.r.sortingOrder.CompareTo(b.r.sortingOrder);
            if (c != 0) return c;
            c = b.z.CompareTo(a.z);
            return c != 0 ? c : a.order.CompareTo(b.order);
        });

        tess.fringe = Pixel;
        tess.tolerance = 0.25f * Pixel;
        foreach (var (r, _, _) in renderers)
        {
            if (r.WorldBounds() is not { } b || !Overlaps(b, cull)) continue;
            switch (r)
            {
                case SpriteRenderer s: DrawSprite(s, toWindow); break;
                case ShapeRenderer s: DrawShape(s, toWindow); break;
                case LineRenderer l: DrawLine(l, toWindow, k); break;
                case MeshRenderer m: DrawMesh(m, toWindow, k); break;
                case TrailRenderer t: DrawTrail(t, toWindow, k); break;
                case ParticleSystem p: DrawParticles(p, toWindow, k); break;
            }
        }
    }

    static bool Overlaps((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X <= b.max.X && a.max.X >= b.min.X && a.min.Y <= b.max.Y && a.max.Y >= b.min.Y;

    /// <summary>Local units of <paramref name="t"/> to world units, as a 2D affine map.</summary>
    static Matrix3x2 LocalToWorld(Engine.Transform t)
    {
        var s = t.lossyScale;
        var p = t.position;
        return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(t.rotationZ * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.X, p.Y);
    }

    static float MaxScale(in Matrix3x2 m) =>
        MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    void DrawSprite(SpriteRenderer s, in Matrix3x2 toWindow)
    {
        if (s.sprite is not { } sprite) return;
        uint tex = textures.Get(sprite.texture);
        var size = sprite.worldSize;
        var lo = -sprite.pivot * size;
        var hi = lo + size;
        var m = LocalToWorld(s.transform) * toWindow;
        Span<Vector2> corners = [Vector2.Transform(lo, m), Vector2.Transform(new Vector2(hi.X, lo.Y), m), Vector2.Transform(hi, m), Vector2.Transform(new Vector2(lo.X, hi.Y), m)];
        float u0 = s.flipX ? 1 : 0, u1 = 1 - u0, v0 = s.flipY ? 0 : 1, v1 = 1 - v0;
        Span<Vector2> uv = [new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1)];
        scratch.Clear();
        tess.TexturedQuad(corners, uv, Rgba.From(s.color));
        Gpu.Submit(scratch, tex);
    }

    void DrawShape(ShapeRenderer s, in Matrix3x2 toWindow)
    {
        var m = LocalToWorld(s.transform) * toWindow;
        var fill = Rgba.From(s.color);
        uint tex = s.sprite is { } sp ? textures.Get(sp.texture) : 0;
        var half = s.size / 2;
        scratch.Clear();
        var centre = Vector2.Transform(Vector2.Zero, m);
        switch (s.shape)
        {
            case ShapeKind.Ring:
            {
                float r = MathF.Min(half.X, half.Y);
                float thickness = s.outlineWidth > 0 ? s.outlineWidth : r * 0.3f;
                tess.Ring(r, MathF.Min(thickness, r), m, fill);
                break;
            }
            case ShapeKind.Circle:
                tess.CircleContour(MathF.Min(half.X, half.Y), m);
                tess.FillContour(centre, new Vector2(0.5f), fill);
                break;
            default:
                float radius = s.shape switch
                {
                    ShapeKind.RoundedBox => s.cornerRadius,
                    ShapeKind.Capsule => MathF.Min(half.X, half.Y),
                    _ => 0,
                };
                tess.RoundedRectContour(half, radius, m);
                tess.FillContour(centre, new Vector2(0.5f), fill);
                break;
        }
        if (s.shape != ShapeKind.Ring && s.outlineWidth > 0 && s.outlineColor.a > 0)
            tess.InnerBand(s.outlineWidth * MaxScale(m), Rgba.From(s.outlineColor));
        Gpu.Submit(scratch, tex);
    }

    void DrawLine(LineRenderer l, in Matrix3x2 toWindow, float k)
    {
        if (l.positionCount == 0) return;
        var lineToWorld = l.useWorldSpace ? Matrix3x2.Identity : LocalToWorld(l.transform);
        var m = lineToWorld * toWindow;
        float unitsPerPixel = Pixel / MathF.Max(MaxScale(m), 1e-6f);
        var tint = l.material?.color ?? EColor.white;
        var c0 = l.startColor * tint;
        var c1 = l.endColor * tint;
        var e = Entry(l);
        bool same = e.version == l.version && e.c0 == c0 && e.c1 == c1 && e.w0 == l.startWidth && e.w1 == l.endWidth && CloseScale(e.unitsPerPixel, unitsPerPixel);
        if (!same)
        {
            e.Dispose();
            e.buffer.Clear();
            e.version = l.version;
            (e.c0, e.c1, e.w0, e.w1, e.unitsPerPixel) = (c0, c1, l.startWidth, l.endWidth, unitsPerPixel);
            points.Clear();
            foreach (var p in l.Points) points.Add(new Vector2(p.X, p.Y));
            var lineTess = new Tessellator { buffer = e.buffer, fringe = unitsPerPixel, tolerance = 0.25f * unitsPerPixel };
            float sw = l.startWidth, ew = l.endWidth;
            StrokeMesher.Build(lineTess, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points),
                t => sw + (ew - sw) * t, t => Rgba.From(EColor.Lerp(c0, c1, t)));
        }
        DrawCached(e, m);
    }

    void DrawMesh(MeshRenderer mr, in Matrix3x2 toWindow, float k)
    {
        if (mr.GetComponent<MeshFilter>()?.mesh is not { } mesh || mesh.triangles.Length < 3) return;
        var m = LocalToWorld(mr.transform) * toWindow;
        float unitsPerPixel = Pixel / MathF.Max(MaxScale(m), 1e-6f);
        var tint = mr.material?.color ?? EColor.white;
        var e = Entry(mr);
        bool same = ReferenceEquals(e.source, mesh) && e.version == mesh.version && e.c0 == tint && CloseScale(e.unitsPerPixel, unitsPerPixel);
        if (!same)
        {
            e.Dispose();
            e.buffer.Clear();
            e.source = mesh;
            e.version = mesh.version;
            e.c0 = tint;
            e.unitsPerPixel = unitsPerPixel;
            if (BakedStroke.TryParse(mesh) is { } line)
            {
                var strokeTess = new Tessellator { buffer = e.buffer, fringe = unitsPerPixel, tolerance = 0.25f * unitsPerPixel };
                var cols = new Rgba[line.colors.Length];
                for (int i = 0; i < cols.Length; i++) cols[i] = Rgba.From(line.colors[i] * tint);
                StrokeMesher.Build(strokeTess, line.points, line.widths, cols);
            }
            else MeshFringe.Build(mesh, Rgba.From(tint), unitsPerPixel, e.buffer);
        }
        DrawCached(e, m);
    }

    /// <summary>Geometry made for one pixel size still serves within a quarter of it either way.</summary>
    static bool CloseScale(float built, float now) => built > 0 && now / built is > 0.8f and < 1.25f;

    Cached Entry(Component c)
    {
        if (!cache.TryGetValue(c, out var e)) cache[c] = e = new Cached();
        e.lastUsed = draws;
        return e;
    }

    void DrawCached(Cached e, in Matrix3x2 toWindow) => Gpu.Submit(e.buffer, 0, toWindow, true);

    void DrawTrail(TrailRenderer t, in Matrix3x2 toWindow, float k)
    {
        var history = t.Points;
        if (history.Count == 0) return;
        double now = runtime.time.timeAsDouble;
        points.Clear();
        widths.Clear();
        colors.Clear();
        float life = MathF.Max(t.time, 1e-4f);
        var map = toWindow;
        void Add(Vector2 world, double born)
        {
            float a = (float)Math.Clamp((now - born) / life, 0, 1);
            points.Add(Vector2.Transform(world, map));
            widths.Add((t.startWidth + (t.endWidth - t.startWidth) * a) * k);
            colors.Add(Rgba.From(t.colorGradient.Evaluate(a)));
        }
        foreach (var p in history) Add(p.position, p.born);
        // The ribbon reaches the object itself, not only its last recorded point.
        var head = new Vector2(t.transform.position.X, t.transform.position.Y);
        if (t.emitting && Vector2.Distance(head, history[^1].position) > 1e-4f) Add(head, now);
        if (points.Count < 2) return;
        scratch.Clear();
        tess.Ribbon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(widths),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors));
        Gpu.Submit(scratch);
    }

    void DrawParticles(ParticleSystem ps, in Matrix3x2 toWindow, float k)
    {
        if (ps.particleCount == 0) return;
        scratch.Clear();
        // Each particle is one quad of a picture: the system's sprite, or the host's disc or star.
        var picture = ps.sprite?.texture ?? (ps.stars ? BuiltinTextures.Star : BuiltinTextures.Disc);
        uint tex = textures.Get(picture);
        bool spins = ps.sprite is not null || ps.stars;
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector2> uv = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        foreach (var p in ps.Particles)
        {
            float life = p.lifetime > 0 ? Math.Clamp(p.age / p.lifetime, 0, 1) : 1;
            // Particles shrink to a third of their size as they fade.
            float r = p.size * (1 - 0.65f * life) * k / 2;
            if (r <= 0.05f * Pixel) continue;
            var c = Rgba.From(ps.ColorAt(p));
            if (c.a == 0) continue;
            var centre = Vector2.Transform(p.position, toWindow);
            // The picture's edge pixel is its margin: the quad is a little larger than the particle.
            float h = r * BuiltinTextures.Size / (BuiltinTextures.Size - 2f);
            // y points down in the window: turning counter-clockwise in the world is clockwise here.
            var (sin, cos) = spins ? MathF.SinCos(-p.rotation * MathF.PI / 180f) : (0f, 1f);
            var ax = new Vector2(cos, sin) * h;
            var ay = new Vector2(-sin, cos) * h;
            corners[0] = centre - ax + ay;
            corners[1] = centre + ax + ay;
            corners[2] = centre + ax - ay;
            corners[3] = centre - ax - ay;
            tess.TexturedQuad(corners, uv, c);
        }
        Gpu.Submit(scratch, tex);
    }

    // ---------------------------------------------------------------- helpers

    static Vertex V(float x, float y, EColor c) => new(x, y, 0, 0, Rgba.From(c));

    static RlColor ToRl(EColor c)
    {
        var r = Rgba.From(c);
        return new RlColor(r.r, r.g, r.b, r.a);
    }

    public void Dispose()
    {
        foreach (var e in cache.Values) e.Dispose();
        cache.Clear();
        textures.Dispose();
        fonts.Dispose();
        Gpu.Shutdown();
    }
}
