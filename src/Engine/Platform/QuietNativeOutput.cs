using System.Runtime.InteropServices;
using Raylib_cs;

namespace TileBlast.Engine.Platform;

/// <summary>
/// Silences what native libraries print on the process's standard error (and raylib's warnings) for the span of a
/// call the engine reports on itself. On systems other than Linux it changes nothing.
/// </summary>
internal static partial class QuietNativeOutput
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    // Raylib's log level is one for the process: a quiet span on a worker (the audio output opening while the window
    // opens) must not be cut short by another thread asking for the warnings again.
    private static readonly Lock Gate = new();
    private static int _open;

    /// <summary>Raylib prints its warnings from now on, or once the quiet spans open on other threads have ended.</summary>
    public static void PrintWarnings()
    {
        lock (Gate) if (_open == 0) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    public static IDisposable Begin()
    {
        lock (Gate)
        {
            _open++;
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        }
        var saved = -1;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var sink = Open("/dev/null", WriteOnly);
                if (sink >= 0)
                {
                    saved = Dup(StandardError);
                    if (saved >= 0) Dup2(sink, StandardError);
                    Close(sink);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                saved = -1;
            }
        }
        return new Restore(saved);
    }

    private sealed class Restore(int saved) : IDisposable
    {
        public void Dispose()
        {
            if (saved >= 0)
            {
                Dup2(saved, StandardError);
                Close(saved);
            }
            lock (Gate) if (--_open == 0) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
