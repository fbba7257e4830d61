using Inkline.Engine;

namespace Inkline.Game;

/// <summary>A button with a fixed link: the scene sets the address as the argument of its click.</summary>
public sealed class LinkButton : Component
{
    public void OpenLink(string url) => Services.Get<IUrlOpener>().Open(url);
}
