namespace Inkline.Game;

/// <summary>Opens a web page in the system's browser: the one way out of the game to a link.</summary>
public interface IUrlOpener
{
    void Open(string url);
}
