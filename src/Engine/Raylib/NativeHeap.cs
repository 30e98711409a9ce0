using System.Runtime.InteropServices;
using CardClient.Engine.Logging;

namespace CardClient.Engine.Raylib;

/// <summary>
/// The C library's heap, which the OpenGL driver allocates from. A software rasterizer takes and frees
/// large blocks for every frame's work; by default the C library hands such blocks back to the system at
/// once (each its own mapping, and the top of the heap trimmed), so the next frame faults the same memory
/// in again page by page, which costs more main-thread time than the drawing itself. Kept, the freed
/// blocks are simply reused.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    /// <summary>Blocks up to 32 MiB come from the heap and stay there; the heap keeps up to 256 MiB free.
    /// Only where the C library is glibc's (elsewhere nothing changes).</summary>
    public static void KeepFreedBlocks()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            if (mallopt(MmapThreshold, 32 << 20) == 0 || mallopt(TrimThreshold, 256 << 20) == 0)
                PlatformLog.Warning("The C library refused the heap settings for software drawing.", "Window");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            PlatformLog.Warning($"The C library has no heap settings ({e.Message}).", "Window");
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
