using System.Runtime.CompilerServices;
using TileBlast.Engine.Content;
using TileBlast.Engine.Controls;
using TileBlast.Engine.Platform;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.Core;

/// <summary>
/// Drives frames on a backend: input, the logic of <see cref="Runtime.Tick"/>, then drawing. Tests step it with a
/// fixed delta; the desktop head runs it until the window closes or the game quits.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly InputSnapshot _input = new();
    private bool _paused;
    private bool _quitSent;
    private bool _framed;

    public IBackend Backend { get; }
    public static GameHost? Current { get; private set; }

    /// <summary>Raised after each drawn frame (the desktop head prints statistics from it).</summary>
    public event Action<GameHost>? FrameEnded;

    /// <summary>
    /// Raised when the host is disposed: what the game writes on its own (analytics lines, say) ends with it, so no
    /// write outlives its game.
    /// </summary>
    public event Action? Ending;

    /// <summary>Time the last frame's logic and draw submission took, without the wait for the display.</summary>
    public double LastFrameCpuMilliseconds { get; private set; }
    /// <summary>The part of <see cref="LastFrameCpuMilliseconds"/> spent in the frame's logic, before drawing.</summary>
    public double LastFrameLogicMilliseconds { get; private set; }
    /// <summary>The part spent handing the recorded frame to the device (the vertex upload and the draw calls).</summary>
    public double LastFrameFlushMilliseconds { get; private set; }

    public GameHost(IBackend backend, WindowOptions? options = null)
    {
        Backend = backend;
        MainThread.BindToCurrentThread();
        backend.Open(options ?? new WindowOptions());
        Graphics.Device = backend.Device;
        Application.IsPlaying = true;
        Current = this;
    }

    /// <summary>Runs one frame with the backend's delta, or with the given one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Frame(float? delta = null)
    {
        if (!_framed)
        {
            _framed = true;
            StartMarks.Mark("first frame begun");
        }
        var dt = delta ?? Backend.NextFrameDelta();
        Backend.PollInput(_input);
        Input.Apply(_input, Backend.Device.ScreenHeight);
        var paused = Backend.IsPaused;
        if (paused != _paused)
        {
            _paused = paused;
            Application.IsFocused = !paused;
            Runtime.BroadcastFocus(!paused);
            Runtime.BroadcastPause(paused);
        }
        var cpuStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Runtime.Tick(dt);
        LastFrameLogicMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(cpuStart).TotalMilliseconds;
        Backend.BeginFrame();
        RenderPipeline.Render(Backend.Device);
        var flushStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Backend.Device.Flush();
        LastFrameCpuMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(cpuStart).TotalMilliseconds;
        LastFrameFlushMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(flushStart).TotalMilliseconds;
        Backend.EndFrame();
        Texture2D.EndFrame();
        FrameEnded?.Invoke(this);
    }

    /// <summary>Runs frames with a fixed delta (default: one frame at 60 per second).</summary>
    public void Step(int frames = 1, float delta = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Frame(delta);
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000, float delta = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(delta);
        }
        return condition();
    }

    /// <summary>Runs until the window closes, the game quits or <paramref name="maxFrames"/> frames have run.</summary>
    public int Run(int maxFrames = -1, string? screenshotPath = null)
    {
        var frames = 0;
        while (!Backend.CloseRequested && !Application.IsQuitRequested && (maxFrames < 0 || frames < maxFrames))
        {
            var last = maxFrames > 0 && frames == maxFrames - 1;
            Frame();
            frames++;
            if (last && screenshotPath is not null && !Backend.IsHeadless)
            {
                if (!Backend.SaveScreenshot(screenshotPath)) Log.Error("screenshot failed: " + screenshotPath);
            }
        }
        Quit();
        return frames;
    }

    /// <summary>Tells every component the game is ending and writes the preference store.</summary>
    public void Quit()
    {
        if (_quitSent) return;
        _quitSent = true;
        Runtime.BroadcastQuit();
        try { PlayerPrefs.Save(); }
        catch (Exception e) { Log.Exception(e, "saving preferences at quit"); }
    }

    public void Dispose()
    {
        try { Ending?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "ending the game"); }
        Ending = null;
        // The writes handed to the preference store's writer and to the background appender land before the game
        // lets its data folder go.
        PlayerPrefs.WaitForWrites();
        Backend.Dispose();
        if (Current == this) Current = null;
        Graphics.Device = NullRenderDevice.Instance;
        Application.IsPlaying = false;
    }
}
