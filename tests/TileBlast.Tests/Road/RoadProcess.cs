using System.Text.RegularExpressions;

namespace TileBlast.Tests.Road;

/// <summary>Plays a road script in the desktop head as a child process, in a folder of its own (where its screenshots go).</summary>
internal static partial class RoadProcess
{
    public static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "Road", name);

    public static (int Code, string Output) Play(string script, string dataDir, string workDir, string? display, params string[] extra) =>
        Run(Support.DesktopProcess.Dll, new[] { "--script", script, "--data-dir", dataDir, "--seed", "2" }.Concat(extra), workDir, display);

    /// <summary>As <see cref="Play"/>, with the device in another time zone (an IANA name, given to the game as TZ).</summary>
    public static (int Code, string Output) PlayInZone(string zone, string script, string dataDir, string workDir, params string[] extra) =>
        TileBlast.Engine.Testing.ChildRun.Dotnet(Support.DesktopProcess.Dll,
            Support.DesktopProcess.Offline(new[] { "--script", script, "--data-dir", dataDir, "--seed", "2" }.Concat(extra)), null,
            TimeSpan.FromSeconds(900), workDir, environment: new Dictionary<string, string> { ["TZ"] = zone });

    /// <summary>
    /// Runs a program of the test output with dotnet; the exit code and everything it printed. The limit only stops a
    /// run that hangs: a road names the line that waited too long by itself, and a loaded machine may take minutes.
    /// </summary>
    public static (int Code, string Output) Run(string dll, IEnumerable<string> args, string? workDir = null, string? display = null, int seconds = 900) =>
        TileBlast.Engine.Testing.ChildRun.Dotnet(dll, dll == Support.DesktopProcess.Dll ? Support.DesktopProcess.Offline(args) : args, display, TimeSpan.FromSeconds(seconds), workDir);

    /// <summary>The saved facts the run printed when it quit ("level=1 coins=200 lives=10").</summary>
    public static string Facts(string output) => FactsLine().Match(output) is { Success: true } m ? m.Groups[1].Value : "(no facts line)\n" + output;

    /// <summary>The command lines the run logged, by script line number.</summary>
    public static IReadOnlyList<int> LoggedLines(string output) =>
        CommandLine().Matches(output).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    [GeneratedRegex(@"road: \[ *\d+ ms\] facts (.+)")]
    private static partial Regex FactsLine();

    [GeneratedRegex(@"road: \[ *\d+ ms\] +(\d+) ")]
    private static partial Regex CommandLine();
}
