using System.Diagnostics;

namespace TileBlast.Bench;

/// <summary>An X display for the window figures: $DISPLAY, else a private Xvfb for the bench's lifetime; null when neither exists.</summary>
internal static class PrivateDisplay
{
    private static Process? _xvfb;

    public static string? Find()
    {
        var env = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(env)) return env;
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb is null) return null;
        for (var n = 250 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            for (var i = 0; i < 50 && !p.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) break;
                Thread.Sleep(100);
            }
            if (p.HasExited) continue;
            _xvfb = p;
            return $":{n}";
        }
        return null;
    }

    public static void Stop()
    {
        if (_xvfb is null) return;
        try { _xvfb.Kill(); _xvfb.WaitForExit(2000); } catch (InvalidOperationException) { }
        _xvfb.Dispose();
        _xvfb = null;
    }

    /// <summary>A display number is taken when its lock file names a live process.</summary>
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return false;
        try
        {
            var text = File.ReadAllText(lockFile).Trim();
            return !int.TryParse(text, out var pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }
}
