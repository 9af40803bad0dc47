using System.Diagnostics;

namespace TileBlast.Engine.Testing;

/// <summary>
/// An X display for running real windows where there may be none: the one in $DISPLAY, else a private Xvfb on the
/// first free display number of a range. Callers own the server they get and stop it when they are done.
/// </summary>
public static class PrivateXvfb
{
    private static readonly string[] Servers = ["/usr/bin/Xvfb", "/usr/local/bin/Xvfb"];

    /// <summary>
    /// $DISPLAY when set (then <paramref name="server"/> is null); else a private Xvfb started on the first free number
    /// from <paramref name="first"/> up to, not including, <paramref name="end"/>; null when there is neither.
    /// </summary>
    public static string? Find(int first, int end, out Process? server)
    {
        server = null;
        var env = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(env)) return env;
        var xvfb = Servers.FirstOrDefault(File.Exists);
        if (xvfb is null) return null;
        for (var n = first; n < end; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "2560x1600x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            for (var i = 0; i < 50 && !p.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) break;
                Thread.Sleep(100);
            }
            if (p.HasExited) continue;
            server = p;
            return $":{n}";
        }
        return null;
    }

    /// <summary>A display number is taken when its lock file names a live process (a stale lock is the server's to clear).</summary>
    private static bool InUse(int n) => LockHeld($"/tmp/.X{n}-lock");

    /// <summary>True when the lock file exists and does not name a dead process; unreadable or garbled counts as held.</summary>
    internal static bool LockHeld(string lockFile)
    {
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
