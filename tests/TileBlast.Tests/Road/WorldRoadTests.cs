using Newtonsoft.Json.Linq;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Road;

/// <summary>
/// The game's first command plays in its built-in world: the server starts inside the game's process, and the roads
/// reach the world's events (the ticket match, the survey, the timed sale and the cash-out among them), boards, team, store, support, out-of-moves sale,
/// master match, developer console, real-name form, rename confirmation, the level's debug node, the top tip, the play
/// button's light and the play-time limit window in the window.
/// Each road runs on a data folder of a returning player, without a warning in its log.
/// </summary>
public sealed class WorldRoadTests
{
    /// <summary>A returning player's record (the shipped starting record) on <paramref name="level"/>.</summary>
    internal static void StoreReturningPlayer(string dataDir, int level)
    {
        var record = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Configs", "UserInfo.json")));
        record["server"]!["currentLevel"] = level;
        record["server"]!["heart"] = 5;
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"),
            new JObject { ["KEY_IS_FIRST_TIME"] = 0, ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None) }.ToString());
    }

    [Theory]
    [InlineData(DesktopProcess.BuiltInWorld, "world: the built-in world at http://127.0.0.1:", "(simulated players; kept in ")]
    [InlineData("--offline", "world: none (--offline): the game plays offline", null)]
    [InlineData("--gate=http://127.0.0.1:9", "world: the game server at http://127.0.0.1:9", null)]
    public void Each_world_mode_says_in_one_line_at_start_which_world_the_game_plays_in(string flag, string line, string? more)
    {
        var data = Directory.CreateTempSubdirectory("tb-world-line").FullName;
        try
        {
            var args = new List<string> { "--headless", "--frames", "5", "--data-dir", data };
            args.AddRange(flag.Split('='));
            var (code, output) = DesktopProcess.Run(args, null, TimeSpan.FromSeconds(300));
            Assert.True(code == 0, output);
            var said = output.Split('\n').Where(l => l.StartsWith("world: ", StringComparison.Ordinal)).ToList();
            Assert.True(said.Count == 1 && said[0].StartsWith(line, StringComparison.Ordinal), output);
            if (more is not null) Assert.Contains(more + Path.Combine(data, "world.db"), said[0], StringComparison.Ordinal);
        }
        finally { Directory.Delete(data, true); }
    }

    public static TheoryData<string, int, string, string[]> Roads => new()
    {
        { "world.road", 60, "--account developer", ["w01-daily-bonus.png", "w02-medal-league.png", "w03-team-tournament.png", "w04-hall-events.png", "w05-daily-collect.png", "w06-month-activity.png", "w07-team-chest.png", "w08-treasure-hunt.png", "w09-board-world.png", "w10-board-local.png", "w11-board-teams.png", "w12-board-third.png", "w13-team.png", "w13-my-team.png", "w13-members.png", "w14-console.png", "w16-crown.png", "w15-jigsaw.png", "w15-jigsaw-tablet.png"] },
        { "world-store.road", 60, "", ["s01-support.png", "s02-payment.png", "s03-delivered.png"] },
        { "world-master.road", 1250, "", ["m01-hall.png", "m02-master-match.png"] },
        { "world-sale.road", 60, "", ["o01-out-of-moves.png", "o02-failed.png", "o03-sale.png"] },
        { "world-events.road", 60, "", ["e01-hall.png", "e02-ticket-match.png", "e03-survey.png", "e04-survey-question.png", "e05-timed-sale.png", "e06-cash-out.png"] },
        { "world-account.road", 60, "--account unverified", ["a01-real-name.png", "a02-rename.png"] },
        { "world-limit.road", 60, "--account unverified --scene windows_demo", ["t01-limit.png"] },
        { "world-level.road", 60, "--account developer", ["l01-play-light.png", "l02-play-light.png", "l03-top-tip-sliding.png", "l04-top-tip.png", "l05-debug-node.png", "l06-items-ok.png"] },
    };

    [SkippableTheory]
    [MemberData(nameof(Roads))]
    public void A_road_of_the_built_in_world_plays_in_the_window_without_a_warning(string road, int level, string flags, string[] shots)
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var artefacts = Path.Combine(AppContext.BaseDirectory, "road-artifacts", Path.GetFileNameWithoutExtension(road));
        Directory.CreateDirectory(artefacts);
        foreach (var old in Directory.GetFiles(artefacts, "*.png")) File.Delete(old);
        var data = Directory.CreateTempSubdirectory("tb-road-world").FullName;
        try
        {
            StoreReturningPlayer(data, level);
            var extra = new List<string> { DesktopProcess.BuiltInWorld, "--log-level", "info" };
            if (flags.Length > 0) extra.AddRange(flags.Split(' '));
            var (code, output) = RoadProcess.Play(RoadProcess.Script(road), data, artefacts, Display.Name, [.. extra]);
            Assert.True(code == 0, output);
            Assert.Contains("world: the built-in world at http://127.0.0.1:", output, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(data, "world.db")), "no world database in the data folder");
            // A machine without a sound card says so once; nothing else may warn.
            var warnings = output.Split('\n').Where(l => l.Contains("[Warning]", StringComparison.Ordinal) && !l.Contains("no audio output", StringComparison.Ordinal)).ToList();
            Assert.True(warnings.Count == 0, string.Join("\n", warnings));
            foreach (var shot in shots)
            {
                // A "-tablet" shot is taken after the road resized the window to a tablet's shape.
                Screenshot.AssertFrame(artefacts, shot, output, shot.EndsWith("-tablet.png", StringComparison.Ordinal) ? (768, 1024) : null);
            }
        }
        finally { Directory.Delete(data, true); }
    }
}
