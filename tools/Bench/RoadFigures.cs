/*
 * Compares the full set of packaged level files with a set cut down to the hand-made ones, by
 * install time, load time and memory. Run times installs and loads in its own process, inside one
 * headless world. For memory it copies the application folder, deletes the other level files from
 * the copy and starts Bench.dll from both folders. Those children run MemoryChild and print one
 * "memory" line, which Memory parses. Figures leave through the row callback, whose last argument
 * is pass or fail, or null for a plain report.
 */
using System.Diagnostics;
using System.Globalization;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Downloads;
using TileBlast.LevelScene;
using TileBlast.Platform;
using TileBlast.Road;
using TileBlast.Startup;
using EngineResources = TileBlast.Engine.Content.Resources;

namespace TileBlast.Bench;

/// <summary>
/// The level road's figures: the level package built from every packaged level file (its size and the time the
/// game takes to install it: unpack, check every level, swap in) beside a package of the hand-made levels alone,
/// and the load of late levels (read, decrypt, parse, check) beside the load of level 1.
/// </summary>
public static class RoadFigures
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void Run(string work, Action<string, string, string, bool?> row)
    {
        var packaged = Path.Combine(AppContext.BaseDirectory, "Resources", "Skin1", "LevelJiaMi");
        var all = Directory.GetFiles(packaged, "*.txt").Order(StringComparer.Ordinal).ToList();
        // A name that is not a plain number stays in the baseline, as do numbers up to 45:
        // "45.txt" is kept, "46.txt" is not.
        var handMade = all.Where(f => !int.TryParse(Path.GetFileNameWithoutExtension(f), NumberStyles.None, Inv, out var n) || n <= 45).ToList();
        using var world = new HeadlessWorld();
        EngineResources.AddRoot(Path.Combine(AppContext.BaseDirectory, "Resources"));
        BuildSettings.Reset();
        var (bytes, install) = Package(work, "road", all);
        var (baseBytes, baseInstall) = Package(work, "hand", handMade);
        row($"level package: {all.Count} level files, zipped (baseline: {handMade.Count})", $"{bytes / 1024.0 / 1024:F2} MB ({baseBytes / 1024.0:F0} KB)", "report", null);
        row("level package install: unpack, check every level, swap in (baseline)", $"{install:F0} ms ({baseInstall:F0} ms)", "report", null);
        foreach (var level in new[] { 600, 1200 })
        {
            // Level 1 is timed again beside each late level, so the pair shares the same machine
            // conditions. The verdict looks at the late level alone.
            var late = Load(level);
            var first = Load(1);
            row($"level {level} load from its packaged file, median of 9 (level 1)", $"{late:F2} ms ({first:F2} ms)", "under 200 ms", late < 200);
        }
        // The game beside a copy of it that ships only the hand-made levels: nothing reads the road's files until one is played.
        var handOnly = Path.Combine(work, "hand-only");
        // The whole output folder is needed, because the child runs the copy's own Bench.dll and
        // has the copy as its base directory.
        CopyTree(AppContext.BaseDirectory, handOnly);
        foreach (var f in Directory.GetFiles(Path.Combine(handOnly, "Resources", "Skin1", "LevelJiaMi"), "*.txt"))
            if (!handMade.Any(h => Path.GetFileName(h) == Path.GetFileName(f))) File.Delete(f);
        var road = new List<(double Heap, double Set)>();
        var hand = new List<(double Heap, double Set)>();
        // The two folders take turns, so a slow drift in the machine's load falls on both sets of
        // readings.
        for (var i = 0; i < 3; i++)
        {
            road.Add(Memory(AppContext.BaseDirectory));
            hand.Add(Memory(handOnly));
        }
        // The middle of three sorted values: 40, 90 and 42 give 42. Heap and working set are
        // sorted separately, so the two medians may come from different runs.
        var (heap, set) = (road.Select(r => r.Heap).Order().ElementAt(1), road.Select(r => r.Set).Order().ElementAt(1));
        var (baseHeap, baseSet) = (hand.Select(r => r.Heap).Order().ElementAt(1), hand.Select(r => r.Set).Order().ElementAt(1));
        // Both figures must hold: with a baseline heap of 40 MB, up to 42 MB passes, provided the
        // working set is also within its 5 %.
        row($"headless game after entering levels 1-{MemoryLevels}, managed heap / working set, median of 3 (baseline: {handMade.Count} level files shipped)",
            $"{heap:F1} / {set:F0} MB ({baseHeap:F1} / {baseSet:F0} MB)", "within 5 %", heap <= baseHeap * 1.05 && set <= baseSet * 1.05);
    }

    /// <summary>
    /// Sets the child's loop and the parent's label. Numbered files above 45 are deleted from the
    /// baseline copy, so a larger value would ask that child for levels its folder does not ship.
    /// </summary>
    public const int MemoryLevels = 20;

    private static void CopyTree(string from, string to)
    {
        // The list is complete before copying starts, so files written during the copy are not
        // picked up. Empty folders are not recreated.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    /// <summary>A child process of the bench in the given folder: its managed heap and working set in MB after the levels.</summary>
    private static (double Heap, double Set) Memory(string folder)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(folder, "Bench.dll"));
        info.ArgumentList.Add("--road-memory");
        using var p = Process.Start(info) ?? throw new InvalidOperationException("cannot start the bench");
        p.ErrorDataReceived += (_, _) => { };
        // Error output is drained in the background; otherwise a child filling that pipe would
        // block while this process waits on standard output.
        p.BeginErrorReadLine();
        // Reading to the end comes before WaitForExit, since a child with a full output pipe would
        // never exit.
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // A child that gave up with code 1 printed no such line, so its failure surfaces here as
        // an exception.
        var line = text.Split('\n').FirstOrDefault(l => l.StartsWith("memory ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException("the memory child printed no figure: " + text);
        // "memory 41.25 180.3" splits into the word, the heap and the working set. The order and
        // the invariant culture must match what MemoryChild writes.
        var f = line.Split(' ');
        return (double.Parse(f[1], Inv), double.Parse(f[2], Inv));
    }

    /// <summary>
    /// The child of <see cref="Memory"/>: the real game headless, from its start through entering the first levels, then
    /// its managed heap and working set after full collections.
    /// </summary>
    public static int MemoryChild()
    {
        Log.Sink = (_, _) => { };
        // A new folder per child means no run starts from the saved data of another.
        var data = Directory.CreateTempSubdirectory("tb-road-memory").FullName;
        try
        {
            using var world = new HeadlessWorld();
            var options = new GameOptions { DataDir = data, Seed = 1 };
            GameBoot.Prepare(options);
            GameBoot.Start(options);
            Log.Enabled = false;
            if (!world.StepUntil(() => ConsentPanel.IsShowing, 600)) return 1;
            ConsentPanel.Accept();
            if (!world.StepUntil(() => RoadFacts.Settled && GameFacade.InstanceScene is not null, 3000)) return 1;
            for (var level = 1; level <= MemoryLevels; level++)
            {
                // The old scene is remembered because it may still be in place just after
                // EnterLevel; without the comparison the wait could end on it.
                var previous = GameFacade.InstanceScene;
                GameBoot.EnterLevel(level);
                if (!world.StepUntil(() => RoadFacts.Settled && GameFacade.InstanceScene is { } s && s != previous, 3000)) return 1;
                world.Step(30);
            }
            // Objects with finalizers are released by a collection after their finalizer has run,
            // hence the repeated rounds.
            for (var i = 0; i < 3; i++)
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
                GC.WaitForPendingFinalizers();
            }
            var heap = GC.GetTotalMemory(true) / 1024.0 / 1024;
            using var me = Process.GetCurrentProcess();
            me.Refresh();
            Console.WriteLine(string.Create(Inv, $"memory {heap:F2} {me.WorkingSet64 / 1024.0 / 1024:F1}"));
            return 0;
        }
        finally
        {
            // Runs on the early returns too, and after the world is disposed, as that is declared
            // inside the try block. A folder that cannot be deleted for an IOException does not
            // spoil the figure.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>The zip's size and the median time of three installs into a fresh level-data folder.</summary>
    private static (long Bytes, double Ms) Package(string work, string name, List<string> files)
    {
        var source = Path.Combine(work, name + "-src");
        Directory.CreateDirectory(source);
        foreach (var f in files) File.Copy(f, Path.Combine(source, Path.GetFileName(f)), true);
        var zip = Path.Combine(work, name + ".zip");
        Util_Zip.CreateZip(zip, source);
        var bytes = new FileInfo(zip).Length;
        var times = new List<double>();
        // Rounds get their own archive copy and target folder, and the clock starts after the
        // copying, so just the install is timed.
        for (var i = 0; i < 3; i++)
        {
            var target = Path.Combine(work, $"{name}-data{i}", Util_DownloadZip.LevelDataFolder);
            Directory.CreateDirectory(target);
            var archive = Path.Combine(work, $"{name}-{i}.zip");
            File.Copy(zip, archive, true);
            var watch = Stopwatch.StartNew();
            Util_DownloadZip.InstallPackage(archive, target);
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return (bytes, times[1]);
    }

    /// <summary>
    /// Clears the loaded level before starting the clock, then returns the fifth of nine sorted
    /// times, so a slow first round does not move the result. A level that fails to load throws
    /// instead of giving a figure.
    /// </summary>
    private static double Load(int level)
    {
        var times = new List<double>();
        for (var i = 0; i < 9; i++)
        {
            ResourceManager.ResetLevel();
            var watch = Stopwatch.StartNew();
            if (!ResourceManager.LoadLevel(level)) throw new InvalidOperationException($"level {level} does not load");
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[4];
    }
}
