using System.Diagnostics;
using System.Globalization;
using TileBlast.Engine.Core;
using TileBlast.Engine.Platform;
using TileBlast.Engine.Rendering;
using TileBlast.LevelScene;
using TileBlast.Road;
using TileBlast.Startup;

namespace TileBlast.Bench;

/// <summary>
/// The real game in a window, uncapped, in a process of its own: level after level played by the robot on the game
/// clock (one 60th of a second a frame, as fast as the machine draws), twice over. It prints the process's working
/// set after every level, then the CPU time (logic and draw submission) of the first lap's frames in which the board
/// moves, for the bench to read back. With --diagnose: where the memory is, in the hall and at the end.
/// </summary>
internal static class WindowLevels
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <param name="painted">A folder of painted sprites to start with (a returning player's); null starts as a first launch.</param>
    /// <param name="laps">Laps of the levels: two for the working set's figures, one for the busy frame's CPU time alone.</param>
    public static int Run(string work, int levels, bool diagnose, string? painted = null, int laps = 2)
    {
        var log = Log.Sink;
        Log.Sink = (_, _) => { };
        Log.Enabled = false;
        var data = Path.Combine(work, "window-levels");
        Directory.CreateDirectory(data);
        if (painted is not null && Directory.Exists(painted))
        {
            Directory.CreateDirectory(Path.Combine(data, "painted"));
            foreach (var f in Directory.GetFiles(painted)) File.Copy(f, Path.Combine(data, "painted", Path.GetFileName(f)));
        }
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"KEY_IS_FIRST_TIME\": 0, \"KEY_GUEST_INFO\": \"{\\\"server\\\": {\\\"currentLevel\\\": 2}}\"}");
        GameHost host;
        try { host = new GameHost(new RaylibBackend(), new WindowOptions(540, 960, TargetFps: 0)); }
        catch (Exception e)
        {
            Console.WriteLine("window levels: no window: " + e.Message);
            return 3;
        }
        using (host)
        {
            // The working set of every frame, the start and the scene switches among them: the highest, and when.
            var peak = new FramePeak();
            host.FrameEnded += _ => peak.Sample();
            var options = new GameOptions { DataDir = data, Seed = 2 };
            GameBoot.Launch(options, playRobot: false);
            bool Until(Func<bool> condition, int frames) => host.StepUntil(condition, frames);
            if (!Until(() => RoadFacts.Settled && GameFacade.InstanceScene is null && SceneManager.ActiveScene.Name == Hall.HallMainScene.SceneName, 6000))
            {
                Console.WriteLine("window levels: the hall never opened");
                return 1;
            }
            Console.WriteLine($"window levels: hall {Mb(WorkingSet())}");
            var cpu = new List<double>();
            var quads = new List<int>();
            // The busy frame's split: the logic, the draw list (walk, renderers, batching, the clear), the device's flush.
            var logic = new List<double>();
            var flush = new List<double>();
            var list = new List<double>();
            if (diagnose) Diagnose();
            for (var n = 1; n <= laps * levels; n++)
            {
                var level = (n - 1) % levels + 1;
                // Each level meets the robot with at least the booster a new player starts with: a booster level's
                // tutorial has the player pick one up, and this player (made at level 2) never got the starting ones.
                foreach (var id in TileBlast.LevelScene.Boosters.GameBottomView.PropIds)
                    if (TileBlast.Player.PropHelper.GetPropCount(id) < 1) TileBlast.Player.PropHelper.ChangePropCountNoNotice(id, 1 - TileBlast.Player.PropHelper.GetPropCount(id));
                peak.Moment = $"entering level {level} of lap {(n - 1) / levels + 1}";
                GameBoot.EnterLevel(level);
                if (!Until(() => RoadFacts.Settled && RoadRobot.Level is { Result: null } s && !s.SwallowShown, 6000))
                {
                    Console.WriteLine($"window levels: level {level} never opened");
                    return 1;
                }
                peak.Moment = $"level {level} of lap {(n - 1) / levels + 1}";
                var robot = new RoadRobot(RobotAim.Win);
                // The slowest frame of the level: one that makes board pages again from the painted cache shows here.
                var slowest = 0.0;
                for (var f = 0; f < 60 * 400 && RoadRobot.Level is { Result: null } screen; f++)
                {
                    // A frame with the board moving (blasts, falls, effects) counts as a busy cascade's frame.
                    var busy = n <= levels && !TileBlast.Board.RegularRobotTester.ReadyForTap(screen);
                    var frameStart = Stopwatch.GetTimestamp();
                    host.Frame(1f / 60f);
                    slowest = Math.Max(slowest, Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
                    if (busy)
                    {
                        cpu.Add(host.LastFrameCpuMilliseconds);
                        quads.Add(host.Backend.Device.LastFrameQuads);
                        logic.Add(host.LastFrameLogicMilliseconds);
                        flush.Add(host.LastFrameFlushMilliseconds);
                        list.Add(host.LastFrameCpuMilliseconds - host.LastFrameLogicMilliseconds - host.LastFrameFlushMilliseconds);
                    }
                    robot.Tick();
                }
                host.Step(30);
                Console.WriteLine(string.Create(Inv, $"window level {n} ({level}): {WorkingSet() / 1048576.0:F1} MB working set, {GC.GetTotalMemory(false) / 1048576.0:F1} MB managed, slowest frame {slowest:F1} ms"));
                if (diagnose) Breakdown();
            }
            cpu.Sort();
            quads.Sort();
            // The raw baseline submits the median frame's quads: the frame the median CPU time stands for.
            if (cpu.Count > 0)
            {
                Console.WriteLine(string.Create(Inv, $"window cascade cpu: {cpu[cpu.Count / 2]:F3} ms median of {cpu.Count} frames, {cpu[cpu.Count * 9 / 10]:F3} ms 90th, {quads[quads.Count / 2]} quads median, {quads[^1]} at most"));
                logic.Sort();
                flush.Sort();
                list.Sort();
                Console.WriteLine(string.Create(Inv, $"window cascade split: logic {logic[logic.Count / 2]:F3} ms, draw list {list[list.Count / 2]:F3} ms, device flush {flush[flush.Count / 2]:F3} ms (medians)"));
            }
            Console.WriteLine($"window levels: {Texture2D.ReadBacks} textures read back from the device");
            Console.WriteLine(string.Create(Inv, $"window working set per frame: highest {peak.Highest / 1048576.0:F1} MB at frame {peak.HighestFrame} ({peak.HighestMoment}), hall highest {peak.HallHighest / 1048576.0:F1} MB, {peak.Frames} frames"));
            if (diagnose) Diagnose();
            host.Quit();
        }
        Log.Sink = log;
        return 0;
    }

    /// <summary>The atlas pages (how far each is used, whether its pixels went to the device), the collector's heap and the largest mappings.</summary>
    private static void Diagnose()
    {
        foreach (var f in TileBlast.Art.ArtKit.Families)
            if (TileBlast.Art.ArtKit.Resident(f) is { } a)
                Console.WriteLine($"  atlas {f}: {a.SpriteCount} sprites, pages " + string.Join(", ", a.Pages.Select(p => $"{p.Width}x{p.Height}")));
        Console.WriteLine($"  managed {Mb(GC.GetTotalMemory(true))} after a collection, working set {Mb(WorkingSet())}");
        Console.WriteLine($"  pages held in memory: {Mb(HeldPages())}");
        foreach (var f in TileBlast.Art.ArtKit.Families)
        {
            if (TileBlast.Art.ArtKit.Resident(f) is not { } at)
            {
                Console.WriteLine($"    {f}: not in memory");
                continue;
            }
            foreach (var page in at.Pages)
            {
                var used = at.GetSprites().Where(sp => sp.Texture == page).ToList();
                Console.WriteLine($"    {f} {page.Name}: {used.Count} sprites, rows used {used.Max(sp => sp.Rect.Y + sp.Rect.Height):F0} of {page.Height}, area {used.Sum(sp => sp.Rect.Width * sp.Rect.Height) * 100 / (page.Width * page.Height):F0} %, uploaded {!page.HoldsPixels}, rows on the device {page.RowsOnDevice}");
            }
        }
        var gi = GC.GetGCMemoryInfo();
        Console.WriteLine($"  gc heap {Mb(gi.HeapSizeBytes)}, committed {Mb(gi.TotalCommittedBytes)}, fragmented {Mb(gi.FragmentedBytes)}, server {System.Runtime.GCSettings.IsServerGC}");
        string[] gens = ["gen0", "gen1", "gen2", "large", "pinned"];
        Console.WriteLine("  gc generations after the collection: " + string.Join(", ", gi.GenerationInfo.ToArray().Select((g, i) => $"{gens[i]} {Mb(g.SizeAfterBytes)}")));
        var device = GameHost.Current?.Backend.Device;
        Console.WriteLine($"  textures on the device {Mb(device?.TextureBytes ?? 0)} (glyph pages {TileBlast.Engine.Fonts.GlyphCache.Pages.Count}), sound samples held {Mb(TileBlast.Art.Audio.SoundBank.HeldBytes)}");
        foreach (var (k, v) in ResidentBy(path => Path.GetFileName(path)).OrderByDescending(kv => kv.Value).Take(14)) Console.WriteLine($"    {k}: {Mb(v)}");
    }

    /// <summary>Where the working set is after a level: the largest kinds of mapping, the collector, the device, the pages held.</summary>
    private static void Breakdown()
    {
        var by = ResidentBy(path => path.StartsWith('/') ? "file" : path);
        var gi = GC.GetGCMemoryInfo();
        var device = GameHost.Current?.Backend.Device;
        Console.WriteLine($"   rss: " + string.Join(", ", by.OrderByDescending(kv => kv.Value).Take(6).Select(kv => $"{kv.Key} {Mb(kv.Value)}"))
            + $" | gc heap {Mb(gi.HeapSizeBytes)} committed {Mb(gi.TotalCommittedBytes)} | device {Mb(device?.TextureBytes ?? 0)} | held pages {Mb(HeldPages())}");
    }

    /// <summary>The bytes of the sprite pages held in memory.</summary>
    private static long HeldPages() => TileBlast.Art.ArtKit.Families.Select(TileBlast.Art.ArtKit.Resident).SelectMany(a => a?.Pages ?? []).Where(p => p.HoldsPixels).Sum(p => (long)p.Width * p.Height * 4);

    /// <summary>The process's resident bytes by mapping, each mapping's path (or kind) named by <paramref name="group"/>.</summary>
    private static Dictionary<string, long> ResidentBy(Func<string, string> group)
    {
        var by = new Dictionary<string, long>();
        var name = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && parts[0].Contains('-') && !parts[0].EndsWith(':')) name = parts.Length >= 6 ? group(parts[5]) : "[anon]";
            else if (parts.Length >= 2 && parts[0] == "Rss:") by[name] = by.GetValueOrDefault(name) + long.Parse(parts[1], Inv) * 1024;
        }
        return by;
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("F1", Inv) + " MB";

    /// <summary>
    /// The resident memory read at the end of every frame (from the kernel's count of the process's pages, a few
    /// microseconds): the highest reading and when it came, and the highest while the hall is the scene.
    /// </summary>
    private sealed class FramePeak
    {
        private static readonly long PageBytes = Environment.SystemPageSize;
        private readonly byte[] _buffer = new byte[128];
        public string Moment = "start";
        public long Highest, HallHighest;
        public int Frames, HighestFrame;
        public string HighestMoment = "";

        public void Sample()
        {
            Frames++;
            var bytes = Resident();
            var hall = SceneManager.ActiveScene.Name == Hall.HallMainScene.SceneName;
            if (bytes > Highest)
            {
                Highest = bytes;
                HighestFrame = Frames;
                HighestMoment = hall ? "the hall" : Moment + " (scene " + SceneManager.ActiveScene.Name + ")";
            }
            if (hall && bytes > HallHighest) HallHighest = bytes;
        }

        private long Resident()
        {
            using var f = new FileStream("/proc/self/statm", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, false);
            var n = f.Read(_buffer, 0, _buffer.Length);
            // "size resident shared ...", in pages.
            var i = 0;
            while (i < n && _buffer[i] != ' ') i++;
            long pages = 0;
            for (i++; i < n && _buffer[i] is >= (byte)'0' and <= (byte)'9'; i++) pages = pages * 10 + _buffer[i] - '0';
            return pages * PageBytes;
        }
    }

    /// <summary>The process's resident memory now.</summary>
    public static long WorkingSet()
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64;
    }
}
