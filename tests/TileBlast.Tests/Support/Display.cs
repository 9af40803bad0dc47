using System.Diagnostics;

namespace TileBlast.Tests.Support;

/// <summary>
/// An X display for window tests: the one in $DISPLAY, else a private Xvfb started for the test run.
/// Null when neither can be had (then window tests are skipped with that reason).
/// </summary>
public static class Display
{
    private static readonly Lazy<string?> Value = new(Find);
    private static Process? _xvfb;

    public static string? Name => Value.Value;

    public static string SkipReason => "no X display: set DISPLAY or install Xvfb (apt-get install xvfb)";

    /// <summary>A display number is taken when its lock file names a live process (a stale lock is the server's to clear).</summary>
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

    private static string? Find()
    {
        var env = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(env)) return env;
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb is null) return null;
        for (var n = 90 + Environment.ProcessId % 50; n < 200; n++)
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
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { _xvfb.Kill(); } catch (InvalidOperationException) { } };
            return $":{n}";
        }
        return null;
    }
}

/// <summary>Runs the desktop head as a child process (raylib allows one window per process).</summary>
public static class DesktopProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "TileBlast.Desktop.dll");

    public static (int ExitCode, string Output) Run(IEnumerable<string> args, string? display, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>Checks on screenshots.</summary>
public static class Screenshot
{
    public static (int W, int H, byte[] Rgba) Load(string path) => TileBlast.Engine.Png.Decode(File.ReadAllBytes(path));

    public static int DistinctColours(byte[] rgba)
    {
        var set = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4 * 7) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }

    public static (byte R, byte G, byte B) At(int w, byte[] rgba, int x, int y)
    {
        var i = (y * w + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }
}
