using System.Diagnostics;
using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Minigames.Aquarium;
using TileBlast.Road;
using TileBlast.Startup;

namespace TileBlast.Bench;

/// <summary>
/// The home page with six fish swimming in the tank behind it, against the same home page with the tank switched
/// off, in one run on the headless backend (the fish, the seaweed and the bubbles move; nothing is placed or lit,
/// which the window's device does on the graphics device): the median frame CPU time of each, measured in
/// alternating blocks.
/// </summary>
internal static class AquariumFigures
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private const int BlockFrames = 240, Blocks = 3;

    internal static JObject Prefs(bool open)
    {
        var record = new JObject
        {
            ["userId"] = 10_600,
            ["server"] = new JObject
            {
                ["currentLevel"] = 15,
                ["marivel"] = new JObject { ["fish"] = new JObject { ["1"] = 2, ["2"] = 1, ["3"] = 1, ["4"] = 1, ["5"] = 1 }, ["ad_times"] = 0, ["coin_times"] = 0 },
            },
            ["game"] = new JObject(),
        };
        var prefs = new JObject { ["KEY_IS_FIRST_TIME"] = 0, ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None) };
        if (!open) prefs[MarivelConfigModel.KEY] = """{"is_open":false,"start_level":10}""";
        return prefs;
    }

    /// <summary>
    /// The window's frame time of the home page with the aquarium and with it switched off (a stored configuration
    /// that closes it), in alternating runs of the game on the private display.
    /// </summary>
    public static void Window(string work, Func<string, string, string> play, Action<string, string, string, bool?> row)
    {
        var with = new List<double>();
        var without = new List<double>();
        for (var run = 0; run < 4; run++)
        {
            var open = run % 2 == 0;
            var data = Path.Combine(work, "aquarium-window-" + run.ToString(Inv));
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), Prefs(open).ToString());
            var output = play(data, "wait-scene hall_main_scene1 60\nwait 10\nquit\n");
            // The first seconds in the hall are its entry; the later ones are the page at rest with its fish.
            var frames = System.Text.RegularExpressions.Regex.Matches(output, @"stats: [\d.]+ fps, ([\d.]+) ms/frame")
                .Select(m => double.Parse(m.Groups[1].Value, Inv)).ToList();
            (open ? with : without).AddRange(frames.Skip(Math.Max(0, frames.Count - 7)));
        }
        if (with.Count == 0 || without.Count == 0)
        {
            row("home page window frame time with the aquarium / without it", "no frame times were printed", "", false);
            return;
        }
        var a = Median(with);
        var b = Median(without);
        row("home page window frame time with the aquarium (6 fish) / without it, same run (median)",
            $"{a.ToString("F2", Inv)} / {b.ToString("F2", Inv)} ms = {(a / b).ToString("F2", Inv)}x", "≤ 1.5x", a / b <= 1.5);
    }

    public static void Run(string work, Action<string, string, string, bool?> row)
    {
        var data = Path.Combine(work, "aquarium");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), Prefs(true).ToString());
        var log = Log.Sink;
        Log.Sink = (_, _) => { };
        using var world = new HeadlessWorld();
        var options = new GameOptions { DataDir = data, Seed = 2 };
        GameBoot.Prepare(options);
        TileBlast.Art.ArtKit.PaintAll();
        GameBoot.Start(options);
        Log.Enabled = false;
        MariVelRoot? Tank() => HallFacade.Instance.instanceScene?.MariVelRoot as MariVelRoot;
        if (!world.Host.StepUntil(() => RoadFacts.Settled && Tank() is { Fish.Count: 6 }, 6000))
        {
            Log.Sink = log;
            row("home page with the aquarium", "the hall or its fish never came", "", false);
            return;
        }
        var tank = Tank()!;
        world.Step(120);
        var with = new List<double>();
        var without = new List<double>();
        for (var b = 0; b < Blocks; b++)
        {
            Measure(world, with);
            tank.GameObject.SetActive(false);
            world.Step(30);
            Measure(world, without);
            tank.GameObject.SetActive(true);
            world.Step(30);
        }
        Log.Sink = log;
        var a = Median(with);
        var baseline = Median(without);
        var ratio = a / Math.Max(1e-6, baseline);
        // Headless the page itself costs next to nothing, so this ratio shows the tank's own CPU work; the 1.5x
        // budget is the window's frame time, measured on the private display.
        row("home page headless frame CPU with the aquarium (6 fish) / without it, same run (median)",
            $"{a.ToString("F2", Inv)} / {baseline.ToString("F2", Inv)} ms = {ratio.ToString("F2", Inv)}x", "≤ 1 ms for the 3D view", a - baseline <= 1);
        row("aquarium triangles handed to the device per frame", tank._3DCamera!.LastTriangles.ToString(Inv), "", null);
    }

    private static void Measure(HeadlessWorld world, List<double> into)
    {
        for (var i = 0; i < BlockFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.Host.Frame(1f / 60f);
            into.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToArray();
        return s[s.Length / 2];
    }
}
