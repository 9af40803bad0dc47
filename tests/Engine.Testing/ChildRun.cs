using System.Diagnostics;

namespace TileBlast.Engine.Testing;

/// <summary>Runs a .NET program as a child process, on a given X display with software GL, and collects what it printed.</summary>
public static class ChildRun
{
    /// <summary>
    /// The exit code and everything the program printed; -1 and "timed out" first when it outlived the timeout (then it
    /// is killed). A null display keeps this process's; an empty one runs the program with no display at all.
    /// </summary>
    public static (int ExitCode, string Output) Dotnet(string dll, IEnumerable<string> args, string? display, TimeSpan timeout, string? workDir = null)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (workDir is not null) psi.WorkingDirectory = workDir;
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is "")
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        else if (display is not null) psi.Environment["DISPLAY"] = display;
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
