using System.Runtime.InteropServices;

namespace Velmora.Desktop;

/// <summary>
/// The C allocator's settings for this program. The software renderer keeps every texture in the C heap, and glibc
/// by default raises its threshold for mapping a block of its own each time such a block is freed: later textures
/// then come from the heap, whose freed space stays with the process. A fixed threshold hands every large block
/// back to the system when it is freed, and fewer arenas keep the worker threads' freed space shared.
/// </summary>
static class NativeHeap
{
    const int MmapThreshold = -3, ArenaMax = -8;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int parameter, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    /// <summary>First thing in the program, before other threads allocate.</summary>
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MmapThreshold, 128 * 1024);
            MallOpt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // another C library: its own defaults
        }
    }

    /// <summary>Hands the heap's freed pages back to the system.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}
