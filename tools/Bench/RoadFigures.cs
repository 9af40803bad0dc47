using System.Diagnostics;
using System.Globalization;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Downloads;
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
            var late = Load(level);
            var first = Load(1);
            row($"level {level} load from its packaged file, median of 9 (level 1)", $"{late:F2} ms ({first:F2} ms)", "under 200 ms", late < 200);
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
