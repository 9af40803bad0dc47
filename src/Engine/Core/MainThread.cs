using System.Collections.Concurrent;

namespace TileBlast.Engine.Core;

/// <summary>
/// The only road from another thread (sockets, HTTP, the platform SDK) into game state:
/// posted actions run on the main thread at the start of the next frame, in the order they were posted.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    public static int Pending => Queue.Count;

    internal static void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs what was posted before this call started; actions posted meanwhile wait for the next frame.</summary>
    internal static void Drain()
    {
        var count = Queue.Count;
        for (var i = 0; i < count && Queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { HookFailures.Report(e, "main-thread action"); }
        }
    }

    internal static void Clear()
    {
        while (Queue.TryDequeue(out _)) { }
    }
}
