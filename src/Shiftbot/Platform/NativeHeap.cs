using System.Runtime.InteropServices;

namespace Shiftbot.Desktop.Platform;

/// <summary>
/// The C heap's settings for a drawing process. Software OpenGL mallocs and frees a few hundred KB of
/// vertex and command memory every frame; glibc's defaults hand the top of the heap back to the kernel
/// on each free and take it back on the next malloc, so a dense city frame spent 2 to 5 ms in brk and
/// page faults. Keeping freed memory for reuse costs a few MB of resident memory.
/// </summary>
static partial class NativeHeap
{
    const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    const int TopPad = -2; // M_TOP_PAD
    const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    /// <summary>Freed memory below this much at the heap's top stays with the process.</summary>
    public const int KeptBytes = 64 << 20;

    /// <summary>What the heap grows by beyond each request, so growth is rare.</summary>
    public const int PadBytes = 16 << 20;

    /// <summary>
    /// Blocks under this size come from the heap rather than a mapping of their own (glibc's own
    /// threshold stops adapting once the trim threshold is set, so it is set too).
    /// </summary>
    public const int MappedFromBytes = 1 << 20;

    /// <summary>
    /// Applies the settings above; false where the C library has no such settings (not glibc), which
    /// changes nothing but speed. Call before the window opens.
    /// </summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return mallopt(TrimThreshold, KeptBytes) == 1
                & mallopt(TopPad, PadBytes) == 1
                & mallopt(MmapThreshold, MappedFromBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
