using System.Numerics;
using TileBlast.Engine.Controls;
using TileBlast.Engine.Platform;
using TileBlast.Engine.Rendering;

namespace TileBlast.Road;

/// <summary>
/// A backend around the real one whose pointer belongs to a script: everything else (window, drawing, keys,
/// delta, screenshots) is the inner backend's, the pointer position and button are the script's. The game reads
/// the script's touches through the same per-frame input as a player's.
/// </summary>
public sealed class ScriptedInputBackend(IBackend inner) : IBackend
{
    public IBackend Inner { get; } = inner;

    /// <summary>Where the script's pointer is, in window pixels (origin top-left).</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>The script's button is held.</summary>
    public bool PointerDown { get; set; }

    /// <summary>While true the pointer is the script's; false hands it back to the real mouse.</summary>
    public bool Scripted { get; set; } = true;

    /// <summary>Characters typed in the next frame (into the text field that has the focus).</summary>
    public List<char> Typed { get; } = new();

    public bool IsHeadless => Inner.IsHeadless;
    public IRenderDevice Device => Inner.Device;
    public bool CloseRequested => Inner.CloseRequested;
    public bool IsPaused => Inner.IsPaused;

    public void Open(WindowOptions options) => Inner.Open(options);
    public float NextFrameDelta() => Inner.NextFrameDelta();

    public void PollInput(InputSnapshot into)
    {
        Inner.PollInput(into);
        if (!Scripted) return;
        into.PointerPixels = Pointer;
        into.PointerDown = PointerDown;
        into.TypedChars.AddRange(Typed);
        Typed.Clear();
    }

    public void BeginFrame() => Inner.BeginFrame();
    public void EndFrame() => Inner.EndFrame();
    public bool SaveScreenshot(string path) => Inner.SaveScreenshot(path);
    public void Resize(int width, int height) => Inner.Resize(width, height);
    public void Dispose() => Inner.Dispose();
}
