namespace Inkline.Desktop;

/// <summary>
/// A picture's whole mipmap chain made on the CPU, to be uploaded with it. Asking the GL driver to make
/// the levels costs far more on a software renderer: there its first use for each kind of texture builds
/// a shader on the spot (30–50 ms each under llvmpipe, three of them before the first frame).
/// </summary>
internal static class MipChain
{
    /// <summary>The number of levels down to 1 × 1, as GL counts them.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Log2(Math.Max(Math.Max(width, height), 1));

    /// <summary>Level 0 (<paramref name="pixels"/>, <paramref name="channels"/> bytes a pixel) followed by
    /// every smaller level, each the 2 × 2 box average of the one before (the edge pixel of an odd side is
    /// dropped, as halving in GL does).</summary>
    public static byte[] Make(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        int levels = Levels(width, height);
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * channels;
        var chain = new byte[total];
        pixels[..(width * height * channels)].CopyTo(chain);
        int src = 0, sw = width, sh = height;
        for (int i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dst = src + sw * sh * channels;
            Halve(chain, src, sw, sh, dst, dw, dh, channels);
            src = dst;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    static void Halve(byte[] a, int src, int sw, int sh, int dst, int dw, int dh, int channels)
    {
        // A side already 1 long stays 1: its texels are averaged along the other side only.
        int stepX = sw > 1 ? channels : 0, stepY = sh > 1 ? sw * channels : 0;
        for (int y = 0; y < dh; y++)
        {
            int row = src + (sh > 1 ? 2 * y : y) * sw * channels;
            int o = dst + y * dw * channels;
            for (int x = 0; x < dw; x++)
            {
                int p = row + (sw > 1 ? 2 * x : x) * channels;
                for (int c = 0; c < channels; c++, o++)
                    a[o] = (byte)((a[p + c] + a[p + stepX + c] + a[p + stepY + c] + a[p + stepY + stepX + c] + 2) >> 2);
            }
        }
    }
}
