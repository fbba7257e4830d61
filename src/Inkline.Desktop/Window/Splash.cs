using System.Numerics;
using Raylib_cs;

namespace Inkline.Desktop;

/// <summary>
/// What the window shows while the game is still being made: the notebook paper with its rules and
/// margin, and the logo's motif, the two balls resting together in a drawn valley. Drawn with raylib
/// alone, so it needs nothing the game makes.
/// </summary>
internal static class Splash
{
    static readonly Color Paper = new(255, 245, 228, 255);
    static readonly Color Desk = new(230, 218, 200, 255);
    static readonly Color Rule = new(207, 224, 240, 255);
    static readonly Color Margin = new(255, 154, 168, 200);
    static readonly Color Ink = new(47, 42, 61, 255);
    static readonly Color Pink = new(255, 94, 156, 255);
    static readonly Color PinkDark = new(217, 57, 122, 255);
    static readonly Color Blue = new(63, 167, 245, 255);
    static readonly Color BlueDark = new(30, 114, 200, 255);

    public static void Draw(Letterbox box)
    {
        Vector2 W(float x, float y) => box.ToWindow(new Vector2(x + Engine.Screen.width / 2f, y + Engine.Screen.height / 2f));
        float s = box.scale;
        Raylib.ClearBackground(Desk);
        var (cx, cy, cw, ch) = box.CanvasRect;
        Raylib.DrawRectangleV(new Vector2(cx, cy), new Vector2(cw, ch), Paper);
        for (float y = -456; y <= 456; y += 48)
            Raylib.DrawLineEx(W(-270, y), W(270, y), MathF.Max(1, 2 * s), Rule);
        Raylib.DrawLineEx(W(-222, 480), W(-222, -480), MathF.Max(1, 2 * s), Margin);

        // The valley the pencil drew, and the two balls in it.
        Vector2 Valley(float t) => new(-150 + 300 * t, 40 - 70 * MathF.Sin(t * MathF.PI));
        const int n = 32;
        for (int i = 0; i < n; i++)
            Raylib.DrawLineEx(W(Valley(i / (float)n).X, Valley(i / (float)n).Y), W(Valley((i + 1) / (float)n).X, Valley((i + 1) / (float)n).Y), 12 * s, Ink);
        for (int i = 0; i <= n; i++) Raylib.DrawCircleV(W(Valley(i / (float)n).X, Valley(i / (float)n).Y), 6 * s, Ink);
        Ball(W(-36, 6), 34 * s, Pink, PinkDark);
        Ball(W(36, 6), 34 * s, Blue, BlueDark);
    }

    static void Ball(Vector2 at, float r, Color face, Color edge)
    {
        Raylib.DrawCircleV(at, r + MathF.Max(1, r * 0.08f), edge);
        Raylib.DrawCircleV(at, r, face);
        Raylib.DrawCircleV(at + new Vector2(-r * 0.35f, -r * 0.38f), r * 0.22f, new Color(255, 255, 255, 150));
    }
}
