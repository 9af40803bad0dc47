using System.Runtime.InteropServices;

namespace TileBlast.Engine.Platform;

/// <summary>
/// The C library's heap under the graphics driver and the software renderer. By default the allocator serves a
/// large block from its heap once a block as large was freed, and keeps what is freed there: a texture made and let
/// go again (board pages leave the device at a scene switch and come back as drawn) then leaves holes the process
/// never gives back. <see cref="KeepLargeBlocksApart"/> has every large block mapped on its own, handed back to the
/// system when freed; <see cref="TrimLater"/> hands back the free memory of the heap itself after a scene switch.
/// Only the GNU C library on Linux has these calls; elsewhere they are skipped.
/// </summary>
public static unsafe class NativeHeap
{
    private static readonly nint Libc = Open();
    private static readonly delegate* unmanaged<nuint, int> TrimCall = (delegate* unmanaged<nuint, int>)Export("malloc_trim");
    private static readonly delegate* unmanaged<int, int, int> OptionCall = (delegate* unmanaged<int, int, int>)Export("mallopt");
    private static readonly delegate* unmanaged<HeapInfo> InfoCall = (delegate* unmanaged<HeapInfo>)Export("mallinfo2");
    private static int _running;

    /// <summary>The allocator's option for the size from which a block is mapped on its own.</summary>
    private const int MmapThreshold = -3;

    /// <summary>
    /// Blocks of this size and more (a board page's texture and its staging copy take 1.7 MB a band of rows, a page
    /// up to 14 MB) are mapped on their own. Not lower: the driver takes and frees blocks of a few MB while it draws,
    /// and mapping each of them anew made a busy frame's draw submission about a third dearer.
    /// </summary>
    public const int LargeBlock = 4 << 20;

    /// <summary>Whether this platform's C library can hand freed memory back on request.</summary>
    public static bool CanTrim => TrimCall != null;

    /// <summary>Large blocks are mapped on their own from now on (the threshold stays put); false where the C library has no such option.</summary>
    public static bool KeepLargeBlocksApart() => OptionCall != null && OptionCall(MmapThreshold, LargeBlock) == 1;

    /// <summary>Trims now, on the calling thread; false where the C library has no trim.</summary>
    public static bool Trim()
    {
        if (TrimCall == null) return false;
        TrimCall(0);
        return true;
    }

    /// <summary>Trims on a worker thread (the allocator walks all of its free memory: a few milliseconds), once at a time.</summary>
    public static void TrimLater()
    {
        if (TrimCall == null || Interlocked.Exchange(ref _running, 1) == 1) return;
        // One work item serves every trim (one runs at a time): a frame that asks for a trim allocates nothing.
        ThreadPool.UnsafeQueueUserWorkItem(TrimItem.Instance, preferLocal: false);
    }

    private sealed class TrimItem : IThreadPoolWorkItem
    {
        public static readonly TrimItem Instance = new();

        public void Execute()
        {
            try { Trim(); }
            finally { Volatile.Write(ref _running, 0); }
        }
    }

    /// <summary>The bytes free inside the heap (held by the process, not in use); -1 where the C library cannot tell.</summary>
    public static long FreeBytes() => InfoCall == null ? -1 : (long)InfoCall().FreeBytes;

    /// <summary>What the C library reports of its heap: the fields in its order; only the free bytes are read.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct HeapInfo
    {
        public readonly nuint Arena, Chunks, FastChunks, MappedChunks, MappedBytes, MaxUsed, FastFreeBytes, UsedBytes, FreeBytes, TopFree;
    }

    private static nint Open() =>
        // The process's own C library: another one (musl) has no such exports and the calls are skipped.
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) ? libc : 0;

    private static nint Export(string name) => Libc != 0 && NativeLibrary.TryGetExport(Libc, name, out var f) ? f : 0;
}
