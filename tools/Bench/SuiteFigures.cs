using System.Diagnostics;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Player;
using Timer = TileBlast.Framework.Timers.Timer;

namespace TileBlast.Bench;

/// <summary>
/// The speed figures the test suite used to assert: each is the best of a few rounds, measured next to a baseline
/// taken in the same run on the same machine (an empty headless frame, or the same work on a small input), so a
/// loaded machine shows in both numbers and the ratio stays readable.
/// </summary>
public static partial class Program
{
    private const int Rounds = 5;

    /// <summary>The best time of <see cref="Rounds"/> rounds of <paramref name="work"/>, in milliseconds.</summary>
    private static double BestMs(Action work)
    {
        var best = double.MaxValue;
        for (var r = 0; r < Rounds; r++)
        {
            var t0 = Stopwatch.GetTimestamp();
            work();
            best = Math.Min(best, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return best;
    }

    private static void SuiteFigures(string work)
    {
        Console.WriteLine("suite figures (each next to its baseline of this run)");
        var log = Log.Sink;
        Log.Sink = (_, _) => { };
        try
        {
            var emptyFrameMs = EmptyFrames();
            FrameCost("1000 running tweens", emptyFrameMs, 1.0, () =>
            {
                var value = 0f;
                for (var i = 0; i < 1000; i++)
                {
                    var t = new GameObject("o" + i).Transform;
                    switch (i % 4)
                    {
                        case 0: t.MoveLocalTo(new System.Numerics.Vector3(i, i, 0), 1000).Ease(Ease.OutBack); break;
                        case 1: t.ScaleTo(2, 1000).Loops(-1, LoopType.Yoyo); break;
                        case 2: Tween.To(() => value, v => value = v, 1, 1000).SetTarget(t); break;
                        default: Tween.Sequence().Append(t.LocalRotateTo(90, 500)).Join(t.MoveLocalYTo(3, 500)).Append(t.ScaleTo(3, 500)); break;
                    }
                }
            });
            FrameCost("1000 running timers", emptyFrameMs, 0.2, () =>
            {
                FrameworkState.Reset();
                for (var i = 0; i < 1000; i++)
                    Timer.Register(1000 + i, null, i % 2 == 0 ? _ => { } : null, isLooped: i % 3 == 0, useRealTime: i % 5 == 0);
            });
            RecordLoad(Path.Combine(work, "record"));
            Groups();
            RoundTripFigures();
            RefusalFigures(work);
        }
        finally
        {
            FrameworkState.Reset();
            EngineState.Reset();
            Log.Sink = log;
        }
    }

    /// <summary>Empty headless frames a second; the time of one is the baseline of the frame figures.</summary>
    private static double EmptyFrames()
    {
        EngineState.Reset();
        using var empty = new HeadlessWorld();
        empty.Step(100);
        const int frames = 20_000;
        var ms = BestMs(() => empty.Step(frames));
        var perSecond = frames / (ms / 1000);
        Row("empty headless frames per second", $"{perSecond:F0}", ">= 50000", perSecond >= 50_000);
        return ms / frames;
    }

    /// <summary>What <paramref name="setUp"/>'s objects add to a headless frame, over the empty frame.</summary>
    private static void FrameCost(string what, double emptyFrameMs, double targetMs, Action setUp)
    {
        EngineState.Reset();
        using var world = new HeadlessWorld();
        setUp();
        world.Step(10);
        const int frames = 300;
        var frameMs = BestMs(() => world.Step(frames)) / frames;
        var cost = Math.Max(0, frameMs - emptyFrameMs);
        Row($"{what}: ms per frame over an empty frame", $"{cost:F3} (empty {emptyFrameMs * 1000:F1} us)", $"< {targetMs} ms", cost < targetMs);
    }

    /// <summary>Loading a player record with 1000 played levels, against the record of a first start.</summary>
    private static void RecordLoad(string dataDir)
    {
        EngineState.Reset();
        using var world = new HeadlessWorld();
        FrameworkState.Reset();
        Application.PersistentDataPath = dataDir;
        PlayerPrefs.DeleteAll();
        var fresh = new UserInfoModel();
        var small = fresh.Tree!.ToString();
        var tree = (JObject)fresh.Tree!.DeepClone();
        if (tree["server"] is not JObject server) tree["server"] = server = new JObject();
        if (server["levels"] is not JObject levels) server["levels"] = levels = new JObject();
        for (var i = 1; i <= 1000; i++)
            levels[i.ToString(Inv)] = new JObject { ["star"] = 3, ["score"] = 12345.5, ["number_of_play"] = 2 };
        var large = tree.ToString();

        double Load(string text) => BestMs(() =>
        {
            PlayerPrefs.SetString(VmConst.KEY_GUEST_INFO, text);
            _ = new UserInfoModel();
        });
        var baseline = Load(small);
        var ms = Load(large);
        Row("record with 1000 levels: load", $"{Ms2(ms)} (first-start record {Ms2(baseline)})", "< 20 ms", ms < 20);
        PlayerPrefs.DeleteAll();
    }

    /// <summary>Finding every group of a full 9x9 board, against the same search on a 3x3 board.</summary>
    private static void Groups()
    {
        const int n = 5_000;
        double PerCall(string[] rows)
        {
            EngineState.Reset();
            using var world = new HeadlessWorld();
            if (!BenchBoard.Build(world, rows)) return double.NaN;
            for (var i = 0; i < 2000; i++) LevelManager.FindGroups();
            return BestMs(() => { for (var i = 0; i < n; i++) LevelManager.FindGroups(); }) * 1000 / n;
        }
        var baseline = PerCall(["RGB", "GBR", "BRG"]);
        foreach (var (name, pattern) in new[]
                 {
                     ("columns", new[] { "RGBYPORGB" }),
                     ("mixed", new[] { "RRGGBBYYP", "RGGBBYYPP", "OORRGGBBY", "ORRGGBBYY", "PPOORRGGB", "POORRGGBB", "YYPPOORRG", "YPPOORRGG", "BBYYPPOOR" }),
                 })
        {
            var us = PerCall(Enumerable.Range(0, 9).Select(i => pattern[i % pattern.Length]).ToArray());
            Row($"all groups of a full 9x9 board ({name})", double.IsNaN(us) ? "no board" : $"{us:F2} us (3x3 board {baseline:F2} us)", "< 20 us", us < 20);
        }
    }

    private static string Ms2(double ms) => ms.ToString("F2", Inv) + " ms";
}

/// <summary>A level of plain cubes from rows of colour letters (Y R B G P O), hosted on the level scene as a demo level.</summary>
internal static class BenchBoard
{
    /// <summary>The level scene the last <see cref="Build"/> made.</summary>
    public static TileBlast.LevelScene.GameLevelScene? Screen { get; private set; }

    /// <summary>Builds the board and steps until it takes taps; refills are green cubes, or with <paramref name="dropColours"/> the first that many colours alike.</summary>
    public static bool Build(HeadlessWorld world, string[] rows, int dropColours = 0)
    {
        FrameworkState.Reset();
        LevelManager.ResetState();
        FallManager.ResetState();
        var cells = new JArray();
        foreach (var row in rows)
            foreach (var ch in row)
                cells.Add(new JObject
                {
                    ["TiledObject"] = new JObject { ["Id"] = "YRBGPO".IndexOf(ch) + 1, ["Properties"] = new JArray() },
                    ["BubbleCount"] = 0,
                });
        var doc = new JObject
        {
            ["Width"] = rows[0].Length, ["Height"] = rows.Length, ["MoveCount"] = 30, ["Stars"] = new JArray(100, 200, 300),
            ["GoalList"] = new JArray(new JObject { ["Name"] = "redcubegoal", ["Count"] = 999 }),
            ["CellList"] = cells,
            ["GroupList"] = new JArray(new JObject
            {
                ["Name"] = "group1", ["UseForDrop"] = 1, ["Ratio"] = 100, ["DropPosList"] = new JArray(),
                ["Items"] = dropColours > 0
                    ? new JArray(Enumerable.Range(1, dropColours).Select(id => new JObject { ["Id"] = id, ["Ratio"] = 100 / dropColours }))
                    : new JArray(new JObject { ["Id"] = 4, ["Ratio"] = 100 }),
            }),
            ["PotionColorData"] = JValue.CreateNull(),
        };
        var level = new Level(10);
        level.Load(doc);
        TileBlast.Art.ArtKit.Install();
        Templates.RegisterAssembly(typeof(TileBlast.GameBoot).Assembly);
        TileBlast.Player.PlayerModels.Provide(TileBlast.Framework.Models.ModelManager.Instance);
        TileBlast.Framework.Views.ViewSetup.Install();
        // The level's sounds are made before its first tap, as the game's level entry makes them: a demo board's
        // entry does not, and the first rocket or bomb of the figure would otherwise wait for its sound.
        TileBlast.Framework.ResourceManager.PreloadCommonSounds(TileBlast.Board.LevelPreloadTables._gameCommonSound);
        SceneManager.Register("bench_board", 191, s => Screen = TileBlast.LevelScene.LevelSceneBuilder.Host(s, level, 10, shuffle: false));
        SceneManager.LoadScene("bench_board");
        var screen = Screen!;
        return world.StepUntil(() => screen.slots.Count > 0 && !screen.SwallowShown, 600) && LevelManager.slots.Count > 0;
    }
}
