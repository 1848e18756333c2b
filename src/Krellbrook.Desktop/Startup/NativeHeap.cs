using System.Runtime.InteropServices;

namespace Krellbrook.Desktop.Startup;

/// <summary>
/// Settings of the C library's heap on Linux, which the graphics driver and raylib allocate from. By
/// default each of the driver's many threads may get a heap of its own, and freed memory stays with the
/// process, so every menu and level round leaves some behind: fewer heaps, and large blocks given back
/// as soon as they are freed, keep resident memory flat.
/// </summary>
internal static partial class NativeHeap
{
    // mallopt parameters of glibc's malloc.h.
    const int TrimThreshold = -1;
    const int MmapThreshold = -3;
    const int ArenaMax = -8;

    /// <summary>Heaps at most: the main thread's and one shared by all others.</summary>
    public const int Arenas = 2;

    /// <summary>Blocks of this many bytes or more are mapped on their own and given back when freed.</summary>
    /// <remarks>At 64 KB the driver's per-frame buffers were mapped and unmapped every frame, 10 to 15 % of a frame.</remarks>
    public const int LargeBlock = 1024 * 1024;

    /// <summary>Free space at a heap's top is given back once it is more than this.</summary>
    /// <remarks>
    /// The driver's binning grows the main heap by about 3 MB each frame and frees it at the frame's end, so at 1 MB
    /// the heap is grown and given back some 30 times a frame. Keeping 8 MB saved 1 to 3 % of a frame but kept 4 to
    /// 5 MB more resident, which a level at Ultra has no room for.
    /// </remarks>
    public const int KeptAtTop = 1024 * 1024;

    /// <summary>Frames between two give-backs of the free pages inside the heaps (see <see cref="GiveBack"/>).</summary>
    /// <remarks>
    /// The driver frees its per-frame memory all over the heaps, not only at their tops, and those pages stay resident
    /// until given back: about 12 MB in a level at Ultra after 300 frames, for under 2 ms every few seconds.
    /// </remarks>
    public const int GiveBackEvery = 300;

    /// <summary>Applies the settings before the window's threads start; does nothing off glibc.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = Mallopt(ArenaMax, Arenas);
            _ = Mallopt(MmapThreshold, LargeBlock);
            _ = Mallopt(TrimThreshold, KeptAtTop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): its heap has no such settings.
        }
    }

    /// <summary>Gives the free pages inside the heaps back to the system; does nothing off glibc.</summary>
    public static void GiveBack()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it has no such call.
        }
    }

    /// <summary>
    /// The C library's heaps as "name value" lines for the report: kilobytes in use, free inside the heaps (resident
    /// where touched, until given back) and mapped on their own; empty off glibc.
    /// </summary>
    public static string Summary()
    {
        if (!OperatingSystem.IsLinux())
            return "";
        try
        {
            var info = MallInfo2();
            return FormattableString.Invariant($"heap_used_kb {(info.InUse + info.Mapped) / 1024}\nheap_free_kb {info.Free / 1024}\nheap_mapped_kb {info.Mapped / 1024}\n");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>glibc's struct mallinfo2, in its order; every field a size_t.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal readonly struct HeapInfo
    {
        public readonly nuint Arena;
        public readonly nuint FreeChunks;
        public readonly nuint FastChunks;
        public readonly nuint MappedChunks;
        public readonly nuint Mapped;
        public readonly nuint Unused;
        public readonly nuint FastFree;
        public readonly nuint InUse;
        public readonly nuint Free;
        public readonly nuint TopFree;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial HeapInfo MallInfo2();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
