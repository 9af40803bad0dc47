using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.Platform;

public sealed record WindowOptions(int Width = 540, int Height = 960, string Title = "TileBlast", bool Resizable = true, int TargetFps = 60);

/// <summary>
/// The platform under the engine: a window with a graphics device and input, or nothing at all (headless).
/// Only the backends talk to the native libraries.
/// </summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }
    IRenderDevice Device { get; }
    void Open(WindowOptions options);
    /// <summary>True when the user asked to close the window.</summary>
    bool CloseRequested { get; }
    /// <summary>True while the window is minimised or without focus (the game pauses).</summary>
    bool IsPaused { get; }
    /// <summary>Real seconds elapsed since the previous call (the first call gives one frame at the target rate).</summary>
    float NextFrameDelta();
    void PollInput(InputSnapshot into);
    void BeginFrame();
    void EndFrame();
    /// <summary>Writes the last drawn frame as a PNG; false where there is nothing to capture.</summary>
    bool SaveScreenshot(string path);
    /// <summary>Sizes the window in pixels, as the player dragging its edge would.</summary>
    void Resize(int width, int height);
}

/// <summary>No window: the same frames, nothing drawn, input only from a script (tests, CI, the robot).</summary>
public sealed class NullBackend : IBackend
{
    private readonly NullRenderDevice _device = new();
    private float _fixedDelta = 1f / 60f;

    public bool IsHeadless => true;
    public IRenderDevice Device => _device;
    public bool CloseRequested { get; set; }
    public bool IsPaused { get; set; }

    /// <summary>The pointer and keys the next frames see.</summary>
    public InputSnapshot Script { get; } = new();

    public float FixedDelta { get => _fixedDelta; set => _fixedDelta = value; }

    private int _windowWidth = 540, _windowHeight = 960;

    public void Open(WindowOptions options)
    {
        _fixedDelta = 1f / Math.Max(1, options.TargetFps);
        Resize(options.Width, options.Height);
    }

    /// <summary>The window's new size; the game's frame in it follows at once (and at every frame).</summary>
    public void Resize(int width, int height)
    {
        _windowWidth = width;
        _windowHeight = height;
        ApplyFrame();
    }

    /// <summary>The game's frame in the window (the scripted pointer is in its pixels).</summary>
    public FrameRect Frame => ScreenFrame.Fit(_windowWidth, _windowHeight);

    private void ApplyFrame()
    {
        var f = Frame;
        _device.ScreenWidth = f.Width;
        _device.ScreenHeight = f.Height;
    }

    public float NextFrameDelta() => _fixedDelta;

    public void PollInput(InputSnapshot into)
    {
        ApplyFrame();
        into.PointerPixels = Script.PointerPixels;
        into.PointerDown = Script.PointerDown;
        into.WheelDelta = Script.WheelDelta;
        into.KeysDown.Clear();
        foreach (var k in Script.KeysDown) into.KeysDown.Add(k);
        into.TypedChars.Clear();
        into.TypedChars.AddRange(Script.TypedChars);
        Script.TypedChars.Clear();
        Script.WheelDelta = 0;
    }

    public void BeginFrame() => _device.BeginFrame();
    public void EndFrame() => _device.EndFrame();
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }
}
