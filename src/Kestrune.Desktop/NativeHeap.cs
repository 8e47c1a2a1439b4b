using System.Runtime.InteropServices;

namespace Kestrune.Desktop;

/// <summary>The C library's heap, which keeps freed memory for later unless asked to give it back.</summary>
internal static class NativeHeap
{
    /// <summary>Gives the free memory of every malloc arena back to the system (glibc; elsewhere nothing).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    [DllImport("libc")]
    private static extern int malloc_trim(nuint pad);
}
