using System.Numerics;
using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// Panels that a platform service lays over whatever screen is showing (the sign-in dialog, the
/// leaderboard), built in the look of the game's own screens: a dimmed page, a rounded card with a
/// soft shadow, ink text and pill buttons with a darker base.
/// </summary>
internal static class Overlay
{
    public const int SortingOrder = 500;

    // The darker bases under the pill faces, as on the home screen's buttons.
    public static readonly Color MintBase = Color.FromHex("#27A58D");
    public static readonly Color BlueFace = Color.FromHex("#3EB8D6");
    public static readonly Color BlueBase = Color.FromHex("#2596B3");

    /// <summary>A canvas above every other, dimming the screen and taking every press made on it.</summary>
    public static GameObject Open(Scene scene, string name)
    {
        var root = scene.CreateObject(name);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var dim = Box(root.transform, "Dim", Vector2.Zero, new Vector2(Screen.width, Screen.height), Palette.Ink.WithAlpha(0.55f));
        dim.raycastTarget = true;
        return root;
    }

    public static Image Card(Transform parent, Vector2 size)
    {
        Box(parent, "Card Shadow", new Vector2(0, -10), size, Palette.Shadow, ImageStyle.Rounded, 30);
        return Box(parent, "Card", Vector2.Zero, size, Palette.Panel, ImageStyle.Rounded, 30);
    }

    public static Image Box(Transform parent, string name, Vector2 position, Vector2 size, Color color, ImageStyle style = ImageStyle.Plain, float radius = 18)
    {
        var go = Child(parent, name, position, size);
        var image = go.AddComponent<Image>();
        image.color = color;
        image.style = style;
        image.cornerRadius = radius;
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Child(parent, name, position, size);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.bold = bold;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A pill button; <paramref name="cancel"/> makes it the one Escape presses.</summary>
    public static Button PillButton(Transform parent, string name, string label, Vector2 position, Vector2 size, Color face, Color baseColor, Action onClick, bool cancel = false)
    {
        Box(parent, name + " Base", position + new Vector2(0, -6), size, baseColor, ImageStyle.Pill);
        var go = Child(parent, name, position, size);
        var image = go.AddComponent<Image>();
        image.color = face;
        image.style = ImageStyle.Pill;
        var button = go.AddComponent<Button>();
        button.isCancel = cancel;
        button.clicked += onClick;
        Label(go.transform, name + " Label", label, Vector2.Zero, size, 30, Color.white, bold: true);
        return button;
    }

    static GameObject Child(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = parent.gameObject.scene!.CreateObject(name, parent);
        go.transform.localPosition = new Vector3(position, 0);
        go.AddComponent<RectTransform>().sizeDelta = size;
        return go;
    }
}
