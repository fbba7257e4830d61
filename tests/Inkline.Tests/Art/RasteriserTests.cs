/*
 * Checks the painter by reading single pixels and whole buffers: coverage of a filled circle,
 * limits set by a clip, and painting in strips. The strip test draws one scene through a local
 * function into a whole picture and into two parts of it, then compares the joined bytes. It needs
 * no stored reference picture.
 */
using Inkline.Engine;
using Inkline.Engine.Imaging;

namespace Inkline.Tests.Art;

public sealed class RasteriserTests
{
    [Fact]
    public void A_circle_is_solid_inside_clear_outside_and_soft_on_its_edge()
    {
        var p = new Painter(64, 64);
        // The right edge is at 32 + 20.5 = 52.5, the middle of pixel 52, which is therefore about
        // half covered.
        p.Fill(Shape.Circle(32, 32, 20.5f), Color.white);
        Assert.Equal(1f, p.Pixel(32, 32).W, 3);
        Assert.Equal(0f, p.Pixel(2, 2).W, 3);
        float edge = p.Pixel(52, 32).W; // that pixel's centre lies on the edge
        Assert.InRange(edge, 0.05f, 0.95f);
    }

    [Fact]
    public void Strips_paint_the_same_pixels_as_one_painter()
    {
        void Draw(Painter p)
        {
            // The star reaches from y = 5 to 95 and so crosses the seam at row 40, where a strip
            // that counted its rows or its gradient from its own top would differ.
            p.Fill(Shape.Star(50, 50, 45, 20), Paint.Radial(40, 40, 60, Color.FromHex("#ff0000"), Color.FromHex("#0000ff")));
            p.Shadow(Shape.Rect(10, 60, 70, 20, 8), Color.black.WithAlpha(0.4f), 8, 0, 4);
            p.Erase(Shape.Circle(50, 50, 10));
        }
        var whole = new Painter(100, 100);
        Draw(whole);
        var top = new Painter(100, 40);
        // The last argument is the strip's first row: it holds rows 40 to 99, yet Draw goes on
        // using the whole picture's coordinates.
        var bottom = new Painter(100, 60, null, 40);
        Draw(top);
        Draw(bottom);
        byte[] joined = [.. top.ToRgba(), .. bottom.ToRgba()];
        Assert.Equal(whole.ToRgba(), joined);
    }

    [Fact]
    public void Clips_limit_painting()
    {
        var p = new Painter(40, 40);
        p.PushClip(Shape.Rect(0, 0, 20, 40));
        p.Fill(Shape.Rect(0, 0, 40, 40), Color.white);
        p.PopClip();
        Assert.Equal(1f, p.Pixel(5, 20).W, 3);
        Assert.Equal(0f, p.Pixel(30, 20).W, 3);
    }
}
