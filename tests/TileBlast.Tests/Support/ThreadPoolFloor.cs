using System.Runtime.CompilerServices;

namespace TileBlast.Tests.Support;

/// <summary>
/// The loopback servers of the online tests answer on the thread pool of this process, beside tests that keep pool
/// threads busy. The pool adds threads slowly once all are taken, so on a loaded machine a reply could wait past a
/// game's login time-out; a higher floor lets the pool start the threads a burst needs at once.
/// </summary>
internal static class ThreadPoolFloor
{
#pragma warning disable CA2255 // the test assembly sets up its own process
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
