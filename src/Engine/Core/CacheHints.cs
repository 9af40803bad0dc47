using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace TileBlast.Engine.Core;

/// <summary>
/// Asks the processor to fetch objects into its cache ahead of a pass that reads them. A frame starts with little of
/// the scene in the cache (the graphics driver's threads share these cores and work through their own memory between
/// frames), and a pass over many small objects would wait for each one's memory in turn; fetched first in one tight
/// loop, the loads overlap. The lines are hints only: a prefetch reads no value and cannot fault, so lines past a
/// small object's end, or an object the collector has moved since, cost nothing but a wasted fetch.
/// </summary>
internal static class CacheHints
{
    /// <summary>Fetches the first <paramref name="lines"/> cache lines (64 bytes each) of an object.</summary>
    public static unsafe void Fetch(object o, int lines)
    {
        if (!Sse.IsSupported) return;
        var at = (byte*)Unsafe.As<object, nint>(ref o);
        for (var k = 0; k < lines; k++) Sse.Prefetch0(at + k * 64);
    }
}
