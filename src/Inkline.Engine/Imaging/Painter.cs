using System.Runtime.CompilerServices;
using System.Numerics;

namespace Inkline.Engine.Imaging;

/// <summary>
/// A CPU picture: premultiplied float RGBA pixels (rows top to bottom) that shapes are painted into with
/// anti-aliased coverage taken from their signed distance. Knows nothing of any game. Large fills are
/// split over rows in parallel; every pixel is computed on its own, so the result is the same bytes
/// whatever the thread count.
/// </summary>
public sealed class Painter
{
    readonly float[] px;
    readonly Stack<float[]> clips = new();
    float[]? clip;

    public int Width { get; }
    public int Height { get; }

    /// <summary>The first row of a bigger picture that this painter holds: painting uses the big picture's
    /// coordinates, and only rows <see cref="OriginY"/> to <see cref="OriginY"/> + <see cref="Height"/> are
    /// kept. Strips of one picture can so be painted on several threads and joined.</summary>
    public int OriginY { get; }

    public Painter(int width, int height, Color? background = null, int originY = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size");
        Width = width;
        Height = height;
        OriginY = originY;
        px = new float[width * height * 4];
        if (background is { } bg) Clear(bg);
    }

    public void Clear(Color c)
    {
        var v = Paint.Premultiply(c);
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = v.X; px[i + 1] = v.Y; px[i + 2] = v.Z; px[i + 3] = v.W;
        }
    }

    /// <summary>Paints <paramref name="shape"/> with <paramref name="paint"/> over what is there.
    /// <paramref name="feather"/> is the width of the soft edge in pixels: 1 is a crisp anti-aliased edge,
    /// larger values blur it (soft shadows, glows).</summary>
    public void Fill(Shape shape, Paint paint, float feather = 1f, float opacity = 1f) =>
        Run(shape, feather, Mode.Over, paint, opacity, px);

    /// <summary>Paints a band of <paramref name="width"/> along the shape's edge.</summary>
    public void Stroke(Shape shape, float width, Paint paint, float opacity = 1f) => Fill(shape.Outline(width), paint, 1f, opacity);

    /// <summary>A blurred, offset copy of the shape in <paramref name="color"/>: a soft drop shadow.</summary>
    public void Shadow(Shape shape, Color color, float blur, float dx = 0, float dy = 0) =>
        Fill(shape.Translate(dx, dy), color, MathF.Max(blur, 1f));

    /// <summary>Removes what lies under the shape (destination-out): holes, cut-outs.</summary>
    public void Erase(Shape shape, float feather = 1f) => Run(shape, feather, Mode.Erase, null, 1f, px);

    /// <summary>Draws a picture into the box (x, y, w, h) with bilinear filtering.</summary>
    public void DrawImage(Texture2D texture, float x, float y, float w, float h, float opacity = 1f) =>
        Fill(Shape.Rect(x, y, w, h), Paint.Image(texture, x, y, w, h), 0.01f, opacity);

    /// <summary>Limits later painting to the shape (combined with any clip already set) until <see cref="PopClip"/>.</summary>
    public void PushClip(Shape shape, float feather = 1f)
    {
        var mask = new float[Width * Height];
        var outer = clip;
        clip = null;
        Run(shape, feather, Mode.Mask, null, 1f, mask);
        if (outer is not null)
        {
            for (int k = 0; k < mask.Length; k++) mask[k] *= outer[k];
            clips.Push(outer);
        }
        clip = mask;
    }

    public void PopClip() => clip = clips.Count > 0 ? clips.Pop() : null;

    /// <summary>Straight-alpha RGBA bytes, rows top to bottom, as <see cref="Texture2D"/> holds them.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = Math.Clamp(px[i + 3], 0f, 1f);
            if (a <= 0.5f / 255f) continue;
            float inv = 1f / a;
            bytes[i] = To8(px[i] * inv);
            bytes[i + 1] = To8(px[i + 1] * inv);
            bytes[i + 2] = To8(px[i + 2] * inv);
            bytes[i + 3] = To8(a);
        }
        return bytes;
    }

    public Texture2D ToTexture(string name) => new(name, Width, Height, ToRgba());

    /// <summary>The premultiplied colour at a pixel, for tests and picking.</summary>
    public Vector4 Pixel(int x, int y)
    {
        int i = ((y - OriginY) * Width + x) * 4;
        return new(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    static byte To8(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    static float Coverage(float d, float feather)
    {
        float t = Math.Clamp(0.5f - d / feather, 0f, 1f);
        return feather > 1.5f ? t * t * (3 - 2 * t) : t;
    }

    enum Mode { Over, Erase, Mask }

    const int Tile = 8;
    // Half the diagonal of a tile, widened because a few shapes (wobbles, the ellipse estimate) change
    // their distance slightly faster than one pixel per pixel.
    const float Lipschitz = 1.3f;

    /// <summary>Visits the pixels the shape covers. The distance is taken at each 8 × 8 tile's centre
    /// first: a signed distance changes by at most about one pixel per pixel, so a tile far outside is
    /// skipped and a tile deep inside is covered whole; only tiles on the edge are measured per pixel.</summary>
    void Run(Shape shape, float feather, Mode mode, Paint? paint, float opacity, float[] target)
    {
        var b = shape.Bounds.Inflate(MathF.Max(feather, 0.01f)).Intersect(new RectF(0, OriginY, Width, OriginY + Height));
        if (b.IsEmpty) return;
        int x0 = Math.Max(0, (int)MathF.Floor(b.x0)), x1 = Math.Min(Width, (int)MathF.Ceiling(b.x1));
        int y0 = Math.Max(OriginY, (int)MathF.Floor(b.y0)), y1 = Math.Min(OriginY + Height, (int)MathF.Ceiling(b.y1));
        if (x1 <= x0 || y1 <= y0) return;
        var args = new RunArgs(shape, MathF.Max(feather, 0.01f), mode, paint, opacity, target, clip, x0, x1, y0, y1);
        // Tiles sit on a fixed 8-pixel grid of the whole picture, so that a strip painted alone (see
        // OriginY) measures exactly what the whole picture would.
        int gy0 = y0 / Tile * Tile;
        int tilesY = (y1 - gy0 + Tile - 1) / Tile;
        ForRows(0, tilesY, ty => TileRow(gy0 + ty * Tile, args), (long)(x1 - x0) * (y1 - y0) / 2);
    }

    sealed record RunArgs(Shape shape, float feather, Mode mode, Paint? paint, float opacity, float[] target, float[]? mask, int x0, int x1, int y0, int y1);

    void TileRow(int tileY, RunArgs a)
    {
        var shape = a.shape;
        float f = a.feather;
        float reach = Tile * 0.7072f * Lipschitz + f;
        float subReach = Tile * 0.5f * 0.7072f * Lipschitz + f;
        const int Half = Tile / 2;
        for (int tileX = a.x0 / Tile * Tile; tileX < a.x1; tileX += Tile)
        {
            float dc = shape.Distance(tileX + Half, tileY + Half);
            if (dc > reach) continue;
            int xa = Math.Max(tileX, a.x0), xb = Math.Min(tileX + Tile, a.x1);
            int ya = Math.Max(tileY, a.y0), yb = Math.Min(tileY + Tile, a.y1);
            if (dc < -reach)
            {
                Span(a, xa, xb, ya, yb, true);
                continue;
            }
            if (f > 2f)
            {
                Span(a, xa, xb, ya, yb, false);
                continue;
            }
            // On a crisp edge: look again at each quarter of the tile.
            for (int q = 0; q < 4; q++)
            {
                int qx = tileX + ((q & 1) == 0 ? 0 : Half), qy = tileY + ((q & 2) == 0 ? 0 : Half);
                int qx0 = Math.Max(qx, a.x0), qx1 = Math.Min(qx + Half, a.x1);
                int qy0 = Math.Max(qy, a.y0), qy1 = Math.Min(qy + Half, a.y1);
                if (qx1 <= qx0 || qy1 <= qy0) continue;
                float dq = shape.Distance(qx + Half / 2f, qy + Half / 2f);
                if (dq > subReach) continue;
                if (dq < -subReach) Span(a, qx0, qx1, qy0, qy1, true);
                else if (qx1 - qx0 != Half || qy1 - qy0 != Half || !SmoothQuad(a, qx0, qy0, dq)) Span(a, qx0, qx1, qy0, qy1, false);
            }
        }
    }

    /// <summary>
    /// Where the edge crosses a 4 × 4 quad as a nearly straight line, the distance is nearly linear over
    /// it: measure the four corner pixels, and if they agree with the centre (a plane within 0.02 px),
    /// interpolate the other twelve instead of measuring them. Corners, thin strokes and hatching fail
    /// the test and are measured pixel by pixel.
    /// </summary>
    bool SmoothQuad(RunArgs a, int x0, int y0, float centre)
    {
        var shape = a.shape;
        float d00 = shape.Distance(x0 + 0.5f, y0 + 0.5f), d10 = shape.Distance(x0 + 3.5f, y0 + 0.5f);
        float d01 = shape.Distance(x0 + 0.5f, y0 + 3.5f), d11 = shape.Distance(x0 + 3.5f, y0 + 3.5f);
        if (MathF.Abs((d00 + d10 + d01 + d11) * 0.25f - centre) > 0.02f || MathF.Abs(d00 + d11 - d10 - d01) > 0.04f) return false;
        var mask = a.mask;
        var target = a.target;
        float f = a.feather, opacity = a.opacity;
        for (int j = 0; j < 4; j++)
        {
            float v = j / 3f;
            float dl = d00 + (d01 - d00) * v, dr = d10 + (d11 - d10) * v;
            int y = y0 + j;
            float cy = y + 0.5f;
            for (int i = 0; i < 4; i++)
            {
                int x = x0 + i;
                int k = (y - OriginY) * Width + x;
                float m = mask is null ? 1f : mask[k];
                if (m <= 0f) continue;
                float c = Coverage(dl + (dr - dl) * (i / 3f), f) * m;
                if (c <= 0f) continue;
                Blend(a, target, k, x + 0.5f, cy, c, opacity);
            }
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Blend(RunArgs a, float[] target, int k, float x, float y, float c, float opacity)
    {
        switch (a.mode)
        {
            case Mode.Over:
                var s = a.paint!.Sample(x, y) * (c * opacity);
                int i = k * 4;
                float inv = 1f - s.W;
                target[i] = s.X + target[i] * inv;
                target[i + 1] = s.Y + target[i + 1] * inv;
                target[i + 2] = s.Z + target[i + 2] * inv;
                target[i + 3] = s.W + target[i + 3] * inv;
                break;
            case Mode.Erase:
                int j = k * 4;
                float keep = 1f - c;
                target[j] *= keep; target[j + 1] *= keep; target[j + 2] *= keep; target[j + 3] *= keep;
                break;
            default:
                target[k] = c;
                break;
        }
    }

    void Span(RunArgs a, int xa, int xb, int ya, int yb, bool whole)
    {
        var shape = a.shape;
        var mask = a.mask;
        var target = a.target;
        float f = a.feather, opacity = a.opacity;
        if (whole && mask is null && a.mode == Mode.Over && a.paint!.IsSolid(out var solid))
        {
            // Inside a solid fill: one colour over every pixel of the span.
            var s = solid * opacity;
            float inv = 1f - s.W;
            for (int y = ya; y < yb; y++)
            {
                int i = ((y - OriginY) * Width + xa) * 4, end = i + (xb - xa) * 4;
                for (; i < end; i += 4)
                {
                    target[i] = s.X + target[i] * inv;
                    target[i + 1] = s.Y + target[i + 1] * inv;
                    target[i + 2] = s.Z + target[i + 2] * inv;
                    target[i + 3] = s.W + target[i + 3] * inv;
                }
            }
            return;
        }
        for (int y = ya; y < yb; y++)
        {
            float cy = y + 0.5f;
            for (int x = xa; x < xb; x++)
            {
                int k = (y - OriginY) * Width + x;
                float m = mask is null ? 1f : mask[k];
                if (m <= 0f) continue;
                float c = whole ? m : Coverage(shape.Distance(x + 0.5f, cy), f) * m;
                if (c <= 0f) continue;
                Blend(a, target, k, x + 0.5f, cy, c, opacity);
            }
        }
    }

    /// <summary>When true, large fills are split over rows on the thread pool (for one big picture made
    /// alone); when many pictures are made in parallel already, leave it off.</summary>
    public bool parallelRows { get; set; }

    void ForRows(int y0, int y1, Action<int> row, long area = long.MaxValue)
    {
        if (!parallelRows || area < 96 * 1024 || y1 - y0 < 4)
        {
            for (int y = y0; y < y1; y++) row(y);
            return;
        }
        Parallel.For(y0, y1, row);
    }
}
