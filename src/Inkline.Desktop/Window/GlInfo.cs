using System.Runtime.InteropServices;

namespace Inkline.Desktop;

/// <summary>
/// The OpenGL renderer of the current context, read from the system's GL library (Linux). Mesa's
/// software rasterisers (llvmpipe, softpipe) report the multisampled window buffer they are asked for,
/// yet under Xvfb the edges come out unsmoothed while the frame costs 5 ms more (measured at 540 × 960:
/// 13.4 ms against 8.0 ms for a nearly empty frame). There the host asks for no multisampling: its own
/// geometry carries its anti-aliasing.
/// </summary>
internal static partial class GlInfo
{
    const uint GL_RENDERER = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    /// <summary>The renderer's name, or null where it cannot be read.</summary>
    public static string? Renderer()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var p = GetString(GL_RENDERER);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    const string RendererFile = "renderer.txt";

    /// <summary>The renderer the last window in this data folder had, or null.</summary>
    public static string? LastRenderer(string? dataDir)
    {
        if (dataDir is null) return null;
        try { return File.ReadAllText(Path.Combine(dataDir, RendererFile)).Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Keeps the renderer for the next start; only a hint, so a folder that cannot be written is no error.</summary>
    public static void RememberRenderer(string? dataDir, string? renderer)
    {
        if (dataDir is null || renderer is null || LastRenderer(dataDir) == renderer) return;
        try { File.WriteAllText(Path.Combine(dataDir, RendererFile), renderer); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase));
}
