using System.Numerics;

namespace Inkline.Engine;

/// <summary>The game's logical screen: a portrait view of 540 by 960 points, origin bottom left.</summary>
public static class Screen
{
    public const int width = 540;
    public const int height = 960;
    public static float aspect => width / (float)height;
}

/// <summary>An orthographic camera showing 2 × <see cref="orthographicSize"/> world units of height.</summary>
public sealed class Camera : Component
{
    public float orthographicSize { get; set; } = 5f;
    public Color backgroundColor { get; set; } = new(0.96f, 0.94f, 0.89f);
    public bool orthographic { get; set; } = true;

    public float halfWidth => orthographicSize * Screen.aspect;

    /// <summary>
    /// Screen points kept clear at the bottom (a banner's strip). The camera then shows its usual view,
    /// top aligned, in the screen above the strip, a little smaller, and a little more of the world
    /// around it; drawing, input and visibility all follow, since all of them go through <see cref="ViewRect"/>.
    /// </summary>
    public float bottomInset
    {
        get => inset;
        set => inset = Math.Clamp(value, 0, Screen.height / 2f);
    }
    float inset;

    /// <summary>The world rectangle the camera shows over the whole screen.</summary>
    public (Vector2 min, Vector2 max) ViewRect()
    {
        var c = new Vector2(transform.position.X, transform.position.Y);
        float k = Screen.height / (Screen.height - inset);
        var h = new Vector2(halfWidth * k, orthographicSize * k);
        float top = c.Y + orthographicSize;
        return (new Vector2(c.X - h.X, top - 2 * h.Y), new Vector2(c.X + h.X, top));
    }

    /// <summary>From screen points (origin bottom left) to world units.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (min, max) = ViewRect();
        float x = min.X + screen.X / Screen.width * (max.X - min.X);
        float y = min.Y + screen.Y / Screen.height * (max.Y - min.Y);
        return new Vector3(x, y, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (min, max) = ViewRect();
        return new Vector3((world.X - min.X) / (max.X - min.X) * Screen.width,
                           (world.Y - min.Y) / (max.Y - min.Y) * Screen.height, world.Z);
    }
}
