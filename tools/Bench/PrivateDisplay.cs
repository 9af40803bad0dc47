using System.Diagnostics;

namespace TileBlast.Bench;

/// <summary>An X display for the window figures: $DISPLAY, else a private Xvfb for the bench's lifetime; null when neither exists.</summary>
internal static class PrivateDisplay
{
    private static Process? _xvfb;

    public static string? Find() => TileBlast.Engine.Testing.PrivateXvfb.Find(250 + Environment.ProcessId % 50, 400, out _xvfb);

    public static void Stop()
    {
        if (_xvfb is null) return;
        try { _xvfb.Kill(); _xvfb.WaitForExit(2000); } catch (InvalidOperationException) { }
        _xvfb.Dispose();
        _xvfb = null;
    }
}
