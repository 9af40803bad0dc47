namespace TileBlast.Engine;

/// <summary>
/// A fresh engine without a window for tests and robot play: every process-wide registry reset, a null backend,
/// frames stepped on a fixed delta. Dispose it to put the engine back.
/// </summary>
public sealed class HeadlessWorld : IDisposable
{
    public GameHost Host { get; }
    public NullBackend Backend { get; }

    public HeadlessWorld(int width = 540, int height = 960)
    {
        EngineState.Reset();
        Backend = new NullBackend();
        Host = new GameHost(Backend, new WindowOptions(width, height));
    }

    public void Step(int frames = 1, float delta = 1f / 60f) => Host.Step(frames, delta);
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000) => Host.StepUntil(condition, maxFrames);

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
        Host.Dispose();
        EngineState.Reset();
    }
}
