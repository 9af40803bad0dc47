namespace TileBlast.Engine.Core;

/// <summary>
/// Where every exception thrown by game code that the engine calls back ends up: component hooks, routines, tween
/// callbacks, UI and animation events, queued main-thread work, renderers. The game logs it and goes on; a test world
/// listens and fails the test that caused it.
/// </summary>
public static class HookFailures
{
    private static readonly object Gate = new();
    private static Action<string, Exception>? _listeners;

    /// <summary>Raised after the failure is logged, on the thread that ran the hook.</summary>
    public static event Action<string, Exception> Failed
    {
        add { lock (Gate) _listeners += value; }
        remove { lock (Gate) _listeners -= value; }
    }

    /// <summary>Logs a hook's exception with where it was thrown, and tells the listeners.</summary>
    public static void Report(Exception e, string context)
    {
        Log.Exception(e, context);
        Notify(e, context);
    }

    /// <summary>Tells the listeners of a failure the caller has logged itself (in a redacted form, say).</summary>
    public static void Notify(Exception e, string context)
    {
        Action<string, Exception>? listeners;
        lock (Gate) listeners = _listeners;
        listeners?.Invoke(context, e);
    }
}
