using System.ComponentModel;

namespace Inkline.Game;

/// <summary>What starts the system's opener with one checked address.</summary>
public interface ILinkLauncher
{
    /// <summary>Starts the opener; throws <see cref="Win32Exception"/> when there is no opener to start.</summary>
    void Launch(string url);
}
