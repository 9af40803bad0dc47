namespace TileBlast.Tests.Support;

/// <summary>
/// An X display for window tests: the one in $DISPLAY, else a private Xvfb started for the test run.
/// Null when neither can be had (then window tests are skipped with that reason).
/// </summary>
public static class Display
{
    private static readonly Lazy<string?> Value = new(Find);

    public static string? Name => Value.Value;

    public static string SkipReason => "no X display: set DISPLAY or install Xvfb (apt-get install xvfb)";

    private static string? Find()
    {
        var name = TileBlast.Engine.Testing.PrivateXvfb.Find(90 + Environment.ProcessId % 50, 200, out var server);
        if (server is not null)
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { server.Kill(); } catch (InvalidOperationException) { } };
        return name;
    }
}

/// <summary>Runs the desktop head as a child process (raylib allows one window per process).</summary>
public static class DesktopProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "TileBlast.Desktop.dll");

    public static (int ExitCode, string Output) Run(IEnumerable<string> args, string? display, TimeSpan timeout) =>
        TileBlast.Engine.Testing.ChildRun.Dotnet(Dll, Offline(args), display, timeout);

    /// <summary>
    /// The flags with --offline added unless they name a world (--gate, --offline, --built-in-world): a window test
    /// plays with no game server unless it is about one. "--built-in-world" is the tests' own mark for the game's
    /// default, the built-in world; it is taken out.
    /// </summary>
    public static IEnumerable<string> Offline(IEnumerable<string> args)
    {
        var list = args.ToList();
        if (list.Remove(BuiltInWorld)) return list;
        if (!list.Contains("--gate") && !list.Contains("--offline")) list.Add("--offline");
        return list;
    }

    public const string BuiltInWorld = "--built-in-world";
}

/// <summary>Checks on screenshots.</summary>
public static class Screenshot
{
    public static (int W, int H, byte[] Rgba) Load(string path) => TileBlast.Engine.Content.Png.Decode(File.ReadAllBytes(path));

    /// <summary>
    /// A road's screenshot <paramref name="name"/> in <paramref name="folder"/>: it exists, is a whole frame (540x960
    /// unless <paramref name="size"/> says otherwise) and is not flat. Its pixels come back for further checks;
    /// <paramref name="output"/> goes with a missing one.
    /// </summary>
    public static byte[] AssertFrame(string folder, string name, string output, (int W, int H)? size = null)
    {
        var file = Path.Combine(folder, name);
        Assert.True(File.Exists(file), "no screenshot " + name + "\n" + output);
        var (w, h, px) = Load(file);
        Assert.Equal(size ?? (540, 960), (w, h));
        Assert.True(DistinctColours(px) > 200, name + " is flat");
        return px;
    }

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
