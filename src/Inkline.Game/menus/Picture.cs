using Inkline.Engine;

namespace Inkline.Game;

/// <summary>
/// Shows the game's picture at <see cref="path"/> on this object's image or sprite renderer. Screens are
/// laid out with drawn stand-ins (shapes, a label) that give way to the picture when the resources hold
/// it, so a screen reads well either way. A texture (the logo) is shown whole.
/// </summary>
public sealed class Picture : Component
{
    public string path = "";
    /// <summary>The colour the picture is drawn in: white keeps its own colours, a colour tints a glyph.</summary>
    public Color tint = Color.white;
    /// <summary>Objects that stand in for the picture and are hidden once it is shown.</summary>
    public List<GameObject> standIns = [];

    public bool shown { get; private set; }

    public override void Awake()
    {
        var sprite = Resources.Load<Sprite>(path) ?? (Resources.Load<Texture2D>(path) is { } texture ? new Sprite(path, texture) : null);
        if (sprite is null) return;
        if (GetComponent<Image>() is { } image)
        {
            image.sprite = sprite;
            image.color = tint;
            image.outlineWidth = 0;
        }
        if (GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.sprite = sprite;
            renderer.color = tint;
        }
        foreach (var s in standIns) s.SetActive(false);
        shown = true;
    }
}
