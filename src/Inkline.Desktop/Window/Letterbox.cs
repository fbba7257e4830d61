using System.Numerics;
using Inkline.Engine;

namespace Inkline.Desktop;

/// <summary>
/// Where the portrait canvas of <see cref="Screen.width"/> × <see cref="Screen.height"/> points sits in
/// a window: the largest uniform scale that fits, centred, bars outside. Window coordinates are raylib's
/// (origin top left, y down); screen points the engine's (origin bottom left, y up).
/// </summary>
internal readonly record struct Letterbox
{
    public Letterbox(float windowWidth, float windowHeight)
    {
        this.windowWidth = MathF.Max(windowWidth, 1);
        this.windowHeight = MathF.Max(windowHeight, 1);
        scale = MathF.Min(this.windowWidth / Screen.width, this.windowHeight / Screen.height);
        // Whole-pixel offsets keep the canvas edges on pixel boundaries.
        offset = new Vector2(MathF.Round((this.windowWidth - Screen.width * scale) / 2), MathF.Round((this.windowHeight - Screen.height * scale) / 2));
    }

    public float windowWidth { get; }
    public float windowHeight { get; }
    /// <summary>Window units per screen point.</summary>
    public float scale { get; }
    /// <summary>The window position of the canvas's top-left corner.</summary>
    public Vector2 offset { get; }

    public Vector2 ToWindow(Vector2 screenPoint) => new(offset.X + screenPoint.X * scale, offset.Y + (Screen.height - screenPoint.Y) * scale);

    public Vector2 ToScreen(Vector2 windowPoint) => new((windowPoint.X - offset.X) / scale, Screen.height - (windowPoint.Y - offset.Y) / scale);

    /// <summary>The canvas in window coordinates: x, y, width, height.</summary>
    public (float x, float y, float w, float h) CanvasRect => (offset.X, offset.Y, Screen.width * scale, Screen.height * scale);

    /// <summary>The map from canvas points (origin centre, y up) to the window.</summary>
    public Matrix3x2 CanvasToWindow =>
        new(scale, 0, 0, -scale, offset.X + Screen.width / 2f * scale, offset.Y + Screen.height / 2f * scale);

    /// <summary>The map from world units to the window through a camera showing <paramref name="view"/>.</summary>
    public Matrix3x2 WorldToWindow((Vector2 min, Vector2 max) view)
    {
        float kx = Screen.width * scale / MathF.Max(view.max.X - view.min.X, 1e-6f);
        float ky = Screen.height * scale / MathF.Max(view.max.Y - view.min.Y, 1e-6f);
        return new Matrix3x2(kx, 0, 0, -ky, offset.X - view.min.X * kx, offset.Y + view.max.Y * ky);
    }
}
