using System.Runtime.InteropServices;

namespace Ridevale.Desktop.Window;

/// <summary>
/// glibc hands freed heap back to the system eagerly; under a software GL driver that re-maps its
/// buffers every frame, this made frames two to three times slower. High trim and mmap thresholds stop it.
/// </summary>
public static partial class HeapTuning
{
    private const int M_TRIM_THRESHOLD = -1;
    private const int M_MMAP_THRESHOLD = -3;
    private const int threshold = 256 * 1024 * 1024;
    // glibc caps the mmap threshold at 32 MB on 64-bit machines and refuses more.
    private const int mmapThreshold = 32 * 1024 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>
    /// Hands the heap's free pages back once, after a step that needed much scratch (a software driver
    /// compiling its shaders): the high trim threshold would otherwise keep them for the whole session.
    /// </summary>
    public static void ReturnFreed()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing is held back.
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallocInfo
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallocInfo MallInfo2();

    /// <summary>Bytes the C heap has handed out and not had back, over every arena; null off glibc (or before 2.33).</summary>
    public static long? InUseBytes()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            var info = MallInfo2();
            return (long)(info.uordblks + info.hblkhd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True when the thresholds were raised; false off glibc (nothing to do there).</summary>
    public static bool Apply()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return Mallopt(M_TRIM_THRESHOLD, threshold) == 1 & Mallopt(M_MMAP_THRESHOLD, mmapThreshold) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // musl and other C libraries have no mallopt
        }
    }
}
