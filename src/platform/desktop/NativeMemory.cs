using System.Runtime;
using System.Runtime.InteropServices;
using Zolta.Engine;

namespace Zolta.Desktop;

/// <summary>
/// Keeps the process's resident memory to what it uses: after a scene has loaded, the managed heap is
/// compacted and the C heap's free pages go back to the system (glibc).
/// </summary>
static partial class NativeMemory
{
    static bool _noGlibc;

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Compacts the managed heap and trims the C heap; a few milliseconds, so only at a loading moment.</summary>
    public static void Compact()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux() || _noGlibc) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { _noGlibc = true; }
    }
}
