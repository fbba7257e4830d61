using Inkline.Engine;

namespace Inkline.Desktop;

/// <summary>What the window host is asked to do.</summary>
public sealed record WindowOptions(string dataDir, string title = "Inkline")
{
    /// <summary>Play this script instead of the player's input, one game frame per drawn frame.</summary>
    public InputScript? script { get; init; }
    /// <summary>Stop after this many frames (with a script or a screenshot).</summary>
    public long? frames { get; init; }
    /// <summary>Save the last frame here as a PNG, then close.</summary>
    public string? screenshot { get; init; }
    /// <summary>Window size in pixels for this run (tests, screenshots); otherwise the remembered one.</summary>
    public (int w, int h)? size { get; init; }
}

/// <summary>The real window: draws the runtime's scene, feeds it the player's input, plays its sound.</summary>
public sealed partial class WindowHost(Runtime runtime, WindowOptions options)
{
    public Runtime runtime { get; } = runtime;
    public WindowOptions options { get; } = options;

    /// <summary>Runs until the window closes (or the frames run out); returns the process exit code.</summary>
    public int Run()
    {
        Console.Error.WriteLine("The window is not built yet.");
        return 1;
    }
}
