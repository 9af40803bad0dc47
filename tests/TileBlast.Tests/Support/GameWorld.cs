using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework.Notices;

namespace TileBlast.Tests.Support;

/// <summary>
/// A fresh game world for a test: the headless engine reset, the notice bus emptied. Tests that use it belong to
/// the "World" collection, which never runs in parallel.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public HeadlessWorld Engine { get; } = new();

    public GameWorld()
    {
        EventManager.Instance.Clear();
        TileBlast.Hall.Return.HallReturnSteps.Reset();
    }

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>The test makes hooks throw on purpose (see <see cref="HeadlessWorld.ExpectHookFailures"/>).</summary>
    public void ExpectHookFailures() => Engine.ExpectHookFailures();

    /// <summary>Log lines written while the world lives.</summary>
    public List<(LogLevel Level, string Text)> LogLines { get; } = new();

    /// <summary>Captures the log instead of printing it.</summary>
    public GameWorld CaptureLog()
    {
        Log.Sink = (l, t) => { lock (LogLines) LogLines.Add((l, t)); };
        return this;
    }

    public void Dispose()
    {
        Log.Sink = Log.DefaultSink;
        EventManager.Instance.Clear();
        TileBlast.Hall.Return.HallReturnSteps.Reset();
        Engine.Dispose();
    }
}
