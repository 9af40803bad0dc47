/*
 * Times the frames of a long leaderboard while it scrolls, without needing a server to supply the
 * players. Run writes a preferences file whose cached player record already holds the whole board,
 * boots the game on that folder, opens the page and moves the list's content by hand, one step a
 * frame. The file has to exist before the boot. The readings leave through the row callback, and
 * the log sink, silenced for the run, is put back on both ways out.
 */
using System.Diagnostics;
using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Hall.Leaderboard;
using TileBlast.Road;
using TileBlast.Startup;

namespace TileBlast.Bench;

/// <summary>
/// A board of 1,000 players in the hall's leaderboard page, drawn from the player record's cache on the headless
/// backend and scrolled from top to bottom and back (its own row, at 500, pinned): the CPU time of those frames (logic and draw list) against the
/// 60 frames per second budget, and how many row views the list made.
/// </summary>
internal static class LeaderBoardFigures
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// The row labels spell out 1,000, and the player's own id below needs at least 500 rows, so a
    /// new value affects those too.
    /// </summary>
    public const int Rows = 1000;

    public static void Run(string work, Action<string, string, string, bool?> row)
    {
        var data = Path.Combine(work, "leaderboard");
        Directory.CreateDirectory(data);
        var list = new JArray();
        for (var rank = 1; rank <= Rows; rank++)
            list.Add(new JObject
            {
                ["user_id"] = 10_000 + rank, ["nickname"] = "player" + rank.ToString(Inv), ["level"] = 2000 - rank, ["ranking"] = rank,
                ["cups"] = rank % 4, ["avatar_index"] = rank % 6, ["avatar_frame_index"] = rank % 4,
            });
        // Id 10,500 is the one the loop gave to rank 500, which puts the player's own row in the
        // middle of the board.
        var record = new JObject
        {
            ["userId"] = 10_500,
            ["server"] = new JObject { ["currentLevel"] = 40 },
            ["game"] = new JObject { ["leaderboards"] = new JObject { ["user_all"] = list } },
        };
        // The record is stored as a string of JSON inside the JSON file, so it is serialised
        // separately first.
        var prefs = new JObject { ["KEY_IS_FIRST_TIME"] = 0, ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None) };
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs.ToString());
        var log = Log.Sink;
        Log.Sink = (_, _) => { };
        using var world = new HeadlessWorld();
        var options = new GameOptions { DataDir = data, Seed = 2 };
        GameBoot.Prepare(options);
        TileBlast.Art.ArtKit.PaintAll();
        GameBoot.Start(options);
        Log.Enabled = false;
        if (!world.Host.StepUntil(() => RoadFacts.Settled && HallFacade.Instance.instanceScene?.HallLeaderBoardView is HallLeaderBoardView, 6000))
        {
            Log.Sink = log;
            row("leaderboard of 1,000 rows scrolled", "the hall never opened", "", false);
            return;
        }
        var scene = HallFacade.Instance.instanceScene!;
        scene.PagetView?.PageTo(0);
        world.Step(120);
        var page = (HallLeaderBoardView)scene.HallLeaderBoardView!;
        // The same user_all name keys the list in the cached record above.
        var board = page.scrollViewDic[ViewType.user_all];
        var content = board.Scroll!.Content!;
        var end = board.ContentLength;
        var times = new List<double>();
        // Top to bottom and back, 25 rows a second.
        const float speed = 25 * 130f / 60f;
        // The step is 25 × 130 / 60, about 54.2 units a frame. The second pass mirrors the first:
        // it starts at the end and stops less than one step from the top, so the offset stays
        // between 0 and the end.
        for (var pass = 0; pass < 2; pass++)
            for (var y = 0f; y <= end; y += speed)
            {
                var offset = pass == 0 ? y : end - y;
                content.AnchoredPosition = content.AnchoredPosition with { Y = offset };
                var start = Stopwatch.GetTimestamp();
                // The fixed step advances game time by a sixtieth of a second however long the
                // frame took, so the scroll is the same on a slow machine. The offset is set
                // before the clock starts, leaving only the frame itself in the reading.
                world.Host.Frame(1f / 60f);
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        Log.Sink = log;
        times.Sort();
        // With 4,800 readings this is element 4,560 of the sorted list. Only this value is judged
        // against the budget; the worst frame is just shown.
        var p95 = times[(int)(times.Count * 0.95)];
        var worst = times[^1];
        row("leaderboard of 1,000 rows scrolled: frame CPU (95th pct / worst)", $"{p95.ToString("F2", Inv)} / {worst.ToString("F2", Inv)} ms",
            "≤ 16.7 ms (60 fps)", p95 <= 1000 / 60.0);
        // A list that made a view for every row would report 1,000 here, so the limit of 8 checks
        // that views are reused while scrolling.
        row("leaderboard of 1,000 rows: row views made", board.CellCount.ToString(Inv), "the rows in view + 2", board.CellCount <= 8);
    }
}
