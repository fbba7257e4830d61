using Inkline.Engine;

namespace Inkline.Game;

/// <summary>Shows the game's logo picture (kept as the "logo" texture) in the image on this object.</summary>
public sealed class LogoSprite : Component
{
    public override void Awake()
    {
        if (GetComponent<Image>() is { sprite: null } image && Resources.Load<Texture2D>("logo") is { } logo)
            image.sprite = new Sprite("logo", logo);
    }
}
