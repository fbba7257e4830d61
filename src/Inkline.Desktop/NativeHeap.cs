using System.Runtime.InteropServices;

namespace Inkline.Desktop;

/// <summary>
/// The C library's heap (Linux, glibc). Making the pictures and sounds on a first start leaves some
/// forty megabytes of freed native memory that glibc keeps for later
/// use; the game would carry it for the whole session.
/// </summary>
internal static partial class NativeHeap
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Hands the heap's free pages back to the system; nothing where the C library has no such call.</summary>
    public static void GiveBack()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
