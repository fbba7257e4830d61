using System.Numerics;

namespace Inkline.Engine;

/// <summary>
/// The root of a screen layout. Its children are laid out in canvas points on the portrait screen of
/// <see cref="Screen.width"/> × <see cref="Screen.height"/>: origin at the centre, y up. Hosts scale the
/// whole canvas with the window. Canvases with a higher <see cref="sortingOrder"/> draw on top.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder
    {
        get => sorting;
        set
        {
            sorting = value;
            if (gameObjectOrNull?.scene is { } s) s.layoutVersion++;
        }
    }
    int sorting;

    /// <summary>Canvas points to screen points (origin bottom left).</summary>
    public static Vector2 ToScreen(Vector2 canvasPoint) => canvasPoint + new Vector2(Screen.width / 2f, Screen.height / 2f);
    public static Vector2 FromScreen(Vector2 screenPoint) => screenPoint - new Vector2(Screen.width / 2f, Screen.height / 2f);
}

/// <summary>The size of a UI element in canvas points; its centre is its transform's position.</summary>
public sealed class RectTransform : Component
{
    public Vector2 sizeDelta { get; set; } = new(100, 40);

    /// <summary>The element's rectangle in canvas points, with the scales of its parents applied.</summary>
    /// <remarks>Asked for control after control whenever the pointer is over the window; kept until the
    /// transform (or a parent) or the size changes.</remarks>
    public (Vector2 min, Vector2 max) CanvasRect()
    {
        var size = sizeDelta;
        int moved = transform.valuesVersion;
        if (moved == keptAt && BitConverter.SingleToInt32Bits(size.X) == BitConverter.SingleToInt32Bits(keptSize.X)
            && BitConverter.SingleToInt32Bits(size.Y) == BitConverter.SingleToInt32Bits(keptSize.Y)) return kept;
        var s = transform.lossyScale;
        var half = new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)) / 2;
        var c = new Vector2(transform.position.X, transform.position.Y);
        kept = (c - half, c + half);
        keptAt = moved;
        keptSize = size;
        return kept;
    }

    int keptAt = -1;
    Vector2 keptSize;
    (Vector2 min, Vector2 max) kept;

    public bool Contains(Vector2 canvasPoint)
    {
        var (min, max) = CanvasRect();
        return canvasPoint.X >= min.X && canvasPoint.X <= max.X && canvasPoint.Y >= min.Y && canvasPoint.Y <= max.Y;
    }
}

/// <summary>Fades and locks a part of the UI with all that lies under it.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
}

/// <summary>A visible UI element. A raycast target takes the presses that begin on it.</summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;
    /// <summary>Whether it takes presses. A change is a change of what hit tests look at, as a change of the
    /// drawing order is.</summary>
    public bool raycastTarget
    {
        get => raycastTargetValue;
        set
        {
            if (value == raycastTargetValue) return;
            raycastTargetValue = value;
            if (gameObjectOrNull?.scene is { } s) s.layoutVersion++;
        }
    }
    bool raycastTargetValue = true;

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    /// <summary>Alpha after every canvas group above this element.</summary>
    public float EffectiveAlpha()
    {
        float a = color.a;
        for (var t = transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { } g) a *= g.alpha;
        return a;
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class Text : Graphic
{
    public string text { get; set; } = "";
    public float fontSize { get; set; } = 28;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool bold { get; set; }
    public Color outlineColor { get; set; } = Color.clear;

    public Text() => raycastTarget = false;
}

public enum ImageStyle { Plain, Rounded, Circle, Pill }

public sealed class Image : Graphic
{
    public Sprite? sprite { get; set; }
    public ImageStyle style { get; set; } = ImageStyle.Plain;
    public float cornerRadius { get; set; } = 18;
    /// <summary>0 to 1: how much of the image shows, filled from the left.</summary>
    public float fillAmount { get; set; } = 1f;
    public bool preserveAspect { get; set; } = true;
    public Color outlineColor { get; set; } = Color.clear;
    public float outlineWidth { get; set; }
}
