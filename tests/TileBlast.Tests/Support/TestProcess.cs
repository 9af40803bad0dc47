using System.Runtime.CompilerServices;

namespace TileBlast.Tests.Support;

/// <summary>What the test process sets up once, before any test, so that no test leans on an earlier one.</summary>
internal static class TestProcess
{
#pragma warning disable CA2255 // the test assembly sets up its own process
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void SetUp()
    {
        // The loopback servers of the online tests answer on the thread pool of this process, beside tests that keep
        // pool threads busy. The pool adds threads slowly once all are taken, so on a loaded machine a reply could
        // wait past a game's login time-out; a higher floor lets the pool start the threads a burst needs at once.
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
        // The templates the game declares by attribute, as its start registers them: the engine keeps them over its
        // resets, so a test that builds the hall or a window would otherwise find them only after one that booted.
        TileBlast.Engine.Core.Templates.RegisterAssembly(typeof(TileBlast.Hall.HallMainScene).Assembly);
    }
}
