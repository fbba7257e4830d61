using System.Numerics;
using System.Runtime.InteropServices;

namespace Inkline.Desktop;

/// <summary>One corner of a triangle: position, texture coordinate and a straight-alpha colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct Vertex(float x, float y, float u, float v, Rgba color)
{
    public float x = x, y = y, u = u, v = v;
    public Rgba color = color;
}

/// <summary>An 8-bit straight-alpha colour, as the GPU takes it.</summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly record struct Rgba(byte r, byte g, byte b, byte a)
{
    public static readonly Rgba White = new(255, 255, 255, 255);

    public static Rgba From(Engine.Color c, float alpha = 1f) =>
        new(To8(c.r), To8(c.g), To8(c.b), To8(c.a * alpha));

    public Rgba WithAlpha(float factor) => this with { a = (byte)Math.Clamp((int)(a * factor + 0.5f), 0, 255) };

    static byte To8(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

/// <summary>
/// A growing list of triangles (three vertices each) in some coordinate space. Hosts fill one, then
/// either send it to the GPU at once or keep it uploaded while its source does not change.
/// </summary>
internal sealed class GeometryBuffer
{
    Vertex[] items = new Vertex[1024];

    public int Count { get; private set; }
    public ReadOnlySpan<Vertex> Vertices => items.AsSpan(0, Count);
    public int TriangleCount => Count / 3;

    public void Clear() => Count = 0;

    public void Add(in Vertex v)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = v;
    }

    public void Triangle(in Vertex a, in Vertex b, in Vertex c)
    {
        if (Count + 3 > items.Length) Array.Resize(ref items, Math.Max(items.Length * 2, Count + 3));
        items[Count] = a;
        items[Count + 1] = b;
        items[Count + 2] = c;
        Count += 3;
    }

    /// <summary>Two triangles over the quad a-b-c-d (in order around it).</summary>
    public void Quad(in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// Keeps only the part of the triangles from <paramref name="start"/> on that lies left of x =
    /// <paramref name="maxX"/> (fill amounts), interpolating texture coordinates and colours at the cut.
    /// </summary>
    public void ClipRight(int start, float maxX)
    {
        int end = Count;
        var tris = items.AsSpan(start, end - start).ToArray();
        Count = start;
        Span<Vertex> inPoly = stackalloc Vertex[3];
        Span<Vertex> outPoly = stackalloc Vertex[4];
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            inPoly[0] = tris[t]; inPoly[1] = tris[t + 1]; inPoly[2] = tris[t + 2];
            if (inPoly[0].x <= maxX && inPoly[1].x <= maxX && inPoly[2].x <= maxX)
            {
                Triangle(inPoly[0], inPoly[1], inPoly[2]);
                continue;
            }
            int n = 0;
            for (int i = 0; i < 3; i++)
            {
                var a = inPoly[i];
                var b = inPoly[(i + 1) % 3];
                bool ain = a.x <= maxX, bin = b.x <= maxX;
                if (ain) outPoly[n++] = a;
                if (ain != bin) outPoly[n++] = Lerp(a, b, (maxX - a.x) / (b.x - a.x));
            }
            for (int i = 1; i + 1 < n; i++) Triangle(outPoly[0], outPoly[i], outPoly[i + 1]);
        }
    }

    static Vertex Lerp(in Vertex a, in Vertex b, float t)
    {
        static byte L(byte x, byte y, float t) => (byte)Math.Clamp((int)(x + (y - x) * t + 0.5f), 0, 255);
        return new Vertex(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.u + (b.u - a.u) * t, a.v + (b.v - a.v) * t,
            new Rgba(L(a.color.r, b.color.r, t), L(a.color.g, b.color.g, t), L(a.color.b, b.color.b, t), L(a.color.a, b.color.a, t)));
    }
}
