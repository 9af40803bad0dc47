using TileBlast.Engine.Content;
using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;
using TileBlast.Engine.Platform;

namespace TileBlast.Engine.Testing;

/// <summary>
/// A fresh engine without a window for tests and robot play: every process-wide registry reset, a null backend,
/// frames stepped on a fixed delta. Dispose it to put the engine back.
/// An exception thrown by a hook while the world lives (an update, a routine, a tween or UI callback, a queued
/// action, a renderer) is recorded; disposing the world then fails, naming them, unless the test said it expects
/// them.
/// </summary>
public sealed class HeadlessWorld : IDisposable
{
    public GameHost Host { get; }
    public NullBackend Backend { get; }

    private readonly List<(string Context, Exception Error)> _hookFailures = new();
    private bool _expectFailures;

    public HeadlessWorld(int width = 540, int height = 960) : this(null, width, height) { }

    /// <summary>A world whose host runs on a wrapper of the null backend (scripted input, say).</summary>
    public HeadlessWorld(Func<NullBackend, IBackend>? wrap, int width = 540, int height = 960)
    {
        EngineState.Reset();
        Backend = new NullBackend();
        Host = new GameHost(wrap is null ? Backend : wrap(Backend), new WindowOptions(width, height));
        HookFailures.Failed += Record;
    }

    /// <summary>The hook failures recorded so far.</summary>
    public IReadOnlyList<(string Context, Exception Error)> HookFailureList
    {
        get { lock (_hookFailures) return _hookFailures.ToArray(); }
    }

    /// <summary>The test provokes failing hooks on purpose: disposing does not fail on them.</summary>
    public void ExpectHookFailures() => _expectFailures = true;

    private void Record(string context, Exception e)
    {
        lock (_hookFailures) _hookFailures.Add((context, e));
    }

    // The frames hand their saves to the store's writer thread; a step returns once they are on disk, so what a
    // test reads there is what the frames saved.
    public void Step(int frames = 1, float delta = 1f / 60f)
    {
        Host.Step(frames, delta);
        PlayerPrefs.WaitForWrites();
    }

    /// <summary>Runs the Start hooks of the components made since the last frame, as the next frame runs them first, without the frame.</summary>
    public void RunStarts() => Runtime.RunStarts();

    public bool StepUntil(Func<bool> condition, int maxFrames = 6000) =>
        Host.StepUntil(() => { PlayerPrefs.WaitForWrites(); return condition(); }, maxFrames);

    /// <summary>Moves the pointer to a pixel (origin top-left) and presses or releases it for the next frames.</summary>
    public void Pointer(float x, float y, bool down)
    {
        Backend.Script.PointerPixels = new System.Numerics.Vector2(x, y);
        Backend.Script.PointerDown = down;
    }

    /// <summary>A press and release at a pixel, one frame each.</summary>
    public void Tap(float x, float y)
    {
        Pointer(x, y, true);
        Step();
        Pointer(x, y, false);
        Step();
    }

    public void Key(KeyCode key, bool down)
    {
        if (down) Backend.Script.KeysDown.Add(key); else Backend.Script.KeysDown.Remove(key);
    }

    /// <summary>A key press and release, one frame each.</summary>
    public void PressKey(KeyCode key)
    {
        Key(key, true);
        Step();
        Key(key, false);
        Step();
    }

    public void Dispose()
    {
        HookFailures.Failed -= Record;
        try { Host.Dispose(); }
        finally { EngineState.Reset(); }
        var failures = HookFailureList;
        if (failures.Count > 0 && !_expectFailures)
            throw new HookFailureException(failures);
    }
}

/// <summary>Hooks threw while a test world lived.</summary>
public sealed class HookFailureException : Exception
{
    public HookFailureException(IReadOnlyList<(string Context, Exception Error)> failures)
        : base($"{failures.Count} hook failure(s): " + string.Join(" | ", failures.Take(5).Select(f => f.Context + ": " + f.Error.GetType().Name + ": " + f.Error.Message)), failures[0].Error)
    {
    }
}
