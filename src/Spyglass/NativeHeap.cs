using System.Runtime.InteropServices;

namespace Spyglass;

/// <summary>
/// How the C heap (raylib, software GL, the sound device) hands memory back on Linux. glibc raises its
/// threshold for serving a large block from its own mapping each time such a block is freed, after which
/// freed textures and decode buffers stay in the process for good; a fixed threshold returns them. A few
/// allocation arenas are enough for a game whose GL threads allocate little.
/// </summary>
public static partial class NativeHeap
{
    private const int MmapThreshold = -3, ArenaMax = -8;

    /// <summary>Applies the settings; elsewhere than glibc (or when it refuses) nothing changes.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Mallopt(MmapThreshold, 128 * 1024);
            Mallopt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // musl and other C libraries: their own defaults stand.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}
