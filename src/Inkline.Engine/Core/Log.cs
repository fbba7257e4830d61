namespace Inkline.Engine;

/// <summary>The debug log: plain lines, never shown to the player. Hosts decide where lines go.</summary>
public sealed class DebugLog
{
    readonly List<string> lines = [];
    public event Action<string>? LineWritten;
    public IReadOnlyList<string> Lines => lines;
    /// <summary>Keeps the in-memory history bounded in long sessions.</summary>
    public int keep { get; set; } = 5000;

    public void Write(object? message)
    {
        var line = message?.ToString() ?? "";
        if (lines.Count >= keep) lines.RemoveRange(0, keep / 2);
        lines.Add(line);
        LineWritten?.Invoke(line);
    }

    public void Log(object? message) => Write(message);
    public void LogError(object? message) => Write(message);
    public void LogWarning(object? message) => Write(message);
}
