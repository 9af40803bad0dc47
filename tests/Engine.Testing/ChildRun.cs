using System.Diagnostics;

namespace TileBlast.Engine.Testing;

/// <summary>Runs a .NET program as a child process, on a given X display with software GL, and collects what it printed.</summary>
public static class ChildRun
{
    /// <summary>
    /// The exit code and everything the program printed; -1 and "timed out: ..." first when it outlived the timeout
    /// (then it is killed). A null display keeps this process's; an empty one runs the program with no display at all.
    /// <paramref name="started"/> is handed the process as soon as it runs (a watcher of its memory, say);
    /// <paramref name="environment"/> sets variables of its own (a time zone in TZ, say).
    /// </summary>
    public static (int ExitCode, string Output) Dotnet(string dll, IEnumerable<string> args, string? display, TimeSpan timeout, string? workDir = null, Action<Process>? started = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (workDir is not null) psi.WorkingDirectory = workDir;
        AddProgram(psi, dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is "")
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        else if (display is not null) psi.Environment["DISPLAY"] = display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (environment is not null) foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        started?.Invoke(p);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            return (-1, $"timed out: {Path.GetFileName(dll)} {string.Join(' ', args)} was still running after {timeout.TotalSeconds:F0} s and was stopped; it printed:\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static readonly object ConfigGate = new();

    /// <summary>
    /// The program to run. A release build of a program that runs the game is self-contained: its settings name no
    /// shared runtime, whose files ship in the program's own folder instead. Copied into another program's folder
    /// (the tests') without them, it runs on the shared runtime, with its own settings and the dependency list of
    /// this process, which covers the program's.
    /// </summary>
    private static void AddProgram(ProcessStartInfo psi, string dll)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(dll))!;
        var config = Path.Combine(folder, Path.GetFileNameWithoutExtension(dll) + ".runtimeconfig.json");
        var deps = (AppContext.GetData("APP_CONTEXT_DEPS_FILES") as string)?.Split(';', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        // A copy of this process's folder (a test's copy of the game) has its own copy of the list: the program's
        // assemblies are found beside the list, so the copy's must be used.
        if (deps is not null && Path.Combine(folder, Path.GetFileName(deps)) is var beside && File.Exists(beside)) deps = beside;
        if (!File.Exists(Path.Combine(folder, "libhostpolicy.so")) && File.Exists(config) && deps is not null && SharedRuntimeConfig(config) is { } shared)
        {
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add("--runtimeconfig");
            psi.ArgumentList.Add(shared);
            psi.ArgumentList.Add("--depsfile");
            psi.ArgumentList.Add(deps);
        }
        psi.ArgumentList.Add(dll);
    }

    /// <summary>
    /// For the settings of a self-contained program, a copy that runs on the shared frameworks of the same major and
    /// minor version (any patch), beside the original; null for a program that already runs on the shared runtime.
    /// </summary>
    private static string? SharedRuntimeConfig(string config)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(config));
        if (root?["runtimeOptions"] is not System.Text.Json.Nodes.JsonObject options || options["includedFrameworks"] is not System.Text.Json.Nodes.JsonArray included) return null;
        // Every framework the program ships (the base runtime, and the web server's for a program that hosts the
        // game's server), each taken from the shared runtime at the same major and minor version.
        var frameworks = new System.Text.Json.Nodes.JsonArray();
        foreach (var framework in included.OfType<System.Text.Json.Nodes.JsonObject>())
        {
            if ((string?)framework["name"] is not { } name || !Version.TryParse((string?)framework["version"], out var version)) return null;
            frameworks.Add(new System.Text.Json.Nodes.JsonObject { ["name"] = name, ["version"] = $"{version.Major}.{version.Minor}.0" });
        }
        if (!frameworks.Any(f => (string?)f!["name"] == "Microsoft.NETCore.App")) return null;
        options.Remove("includedFrameworks");
        options["frameworks"] = frameworks;
        var path = config[..^".runtimeconfig.json".Length] + ".shared.runtimeconfig.json";
        var text = root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        lock (ConfigGate)
        {
            if (!File.Exists(path) || File.ReadAllText(path) != text)
            {
                var temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
                File.WriteAllText(temp, text);
                File.Move(temp, path, overwrite: true);
            }
        }
        return path;
    }
}
