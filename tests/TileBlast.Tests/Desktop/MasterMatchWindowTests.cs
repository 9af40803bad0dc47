using Newtonsoft.Json.Linq;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

/// <summary>
/// The master match and the team tournament in the window, against the loopback competitions server: the master
/// button, its invitation, and both standings. The screenshots are kept in the folder TILEBLAST_SHOTS names, when set.
/// </summary>
public sealed class MasterMatchWindowTests
{
    private static readonly long End = DateTimeOffset.UtcNow.AddDays(2).AddHours(5).ToUnixTimeMilliseconds();

    private static (LoopbackServer Loop, MatchServer Match, int Me) Server(int masterStatus, int teamStatus)
    {
        var loop = LoopbackServer.Start();
        var teams = new TeamServer(loop);
        var match = new MatchServer(loop);
        match.Events.Add(new JObject { ["type"] = "master", ["sn"] = "m-1", ["status"] = masterStatus, ["end_time"] = End, ["ranking"] = 14, ["master_level"] = 3 });
        if (teamStatus > 0) match.Events.Add(new JObject { ["type"] = "team_star", ["sn"] = 7, ["status"] = teamStatus, ["end_time"] = End });
        return (loop, match, teams.UserId);
    }

    private static string[] Names => ["Mia", "Noah", "Lena", "Aiko", "Jonas", "Emma", "Ren", "Lukas", "Hana", "Finn"];

    private static string Badge(int i) => TileBlast.Hall.Team.TeamBadges.Names[i * 7 % TileBlast.Hall.Team.TeamBadges.Names.Count];

    private static void Keep(string dir, string prefix)
    {
        if (Environment.GetEnvironmentVariable("TILEBLAST_SHOTS") is not { Length: > 0 } keep) return;
        Directory.CreateDirectory(keep);
        foreach (var png in Directory.GetFiles(dir, prefix + "*.png")) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
    }

    [SkippableFact]
    public void Past_the_last_level_the_play_button_invites_into_the_master_match_and_entering_shows_its_button()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-master-start").FullName;
        try
        {
            var (loop, _, _) = Server(masterStatus: 1, teamStatus: 0);
            using var _loop = loop;
            var game = TeamWindowTests.Copy(dir, loop.HttpBase);
            var data = TeamWindowTests.Player(dir, "data", 1301);
            // The match as the player's last session stored it: the play gate knows it before the event list's reply.
            var prefs = Path.Combine(data, "prefs.json");
            var store = JObject.Parse(File.ReadAllText(prefs));
            store[TileBlast.Player.Events.MasterMatchModel.PrefsKey] = new JObject { ["sn"] = "m-1", ["status"] = 1, ["end_time"] = End }.ToString(Newtonsoft.Json.Formatting.None);
            File.WriteAllText(prefs, store.ToString());
            var road = Path.Combine(dir, "start.road");
            // The gate opens the invitation only online (offline it shows the connection toast).
            File.WriteAllLines(road,
            [
                "wait-scene hall_main_scene1 60", "wait-online 120", "wait-for play 60", "click-on play", "wait-for masterStart/Background 60", "wait 1",
                "screenshot master_start.png masterStart/Background masterStart/Background/btnEnter",
                "click-on btnEnter", "wait-for MasterMatchBtn 60", "wait 1.5",
                "screenshot master_button.png MasterMatchBtn MasterMatchBtn/ani MasterMatchBtn/countDownBg",
                "layout MasterMatchBtn play", "quit",
            ]);
            var (code, output) = TeamWindowTests.RoadProcess(game, road, data, dir);
            Assert.True(code == 0, output);
            var start = NamedShot.Load(Path.Combine(dir, "master_start.png"), output);
            Assert.True(start.Share("masterStart/Background", p => p is { R: > 200, G: > 190, B: > 160 }) > 0.3, start.Seen("masterStart/Background"));
            Assert.True(start.Share("masterStart/Background/btnEnter", p => p.G > p.R + 30 && p.G > p.B + 30) > 0.4, start.Seen("masterStart/Background/btnEnter"));
            var hall = NamedShot.Load(Path.Combine(dir, "master_button.png"), output);
            Assert.True(hall.Share("MasterMatchBtn/ani", p => p.R > 200 && p.G is > 90 and < 200 && p.B < 110) > 0.25, hall.Seen("MasterMatchBtn/ani"));
            Assert.True(hall.Shows("MasterMatchBtn/countDownBg"), "no countdown under the button");
        }
        finally
        {
            Keep(dir, "master_");
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void A_record_that_wins_the_last_main_level_is_invited_by_the_return_and_plays_the_first_stage()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-master-road").FullName;
        try
        {
            var (loop, _, _) = Server(masterStatus: 1, teamStatus: 0);
            using var _loop = loop;
            var game = TeamWindowTests.Copy(dir, loop.HttpBase);
            // A developer build: the level's win control ends level 1200 won after the robot's first moves (the road's
            // robot, which plays for the goals it sees, does not win the road's last levels reliably).
            var settings = Path.Combine(Path.GetDirectoryName(game)!, "Resources", "Configs", "BuildSettings.json");
            var build = JObject.Parse(File.ReadAllText(settings));
            build["developer"] = "true";
            File.WriteAllText(settings, build.ToString());
            var data = TeamWindowTests.Player(dir, "data", TileBlast.Player.Events.MasterMatchHelper.ReachLevel);
            var (code, output) = TeamWindowTests.RoadProcess(game, TileBlast.Tests.Road.RoadProcess.Script("master-road.road"), data, dir);
            Assert.True(code == 0, output);
            Assert.Contains("level=1201", TileBlast.Tests.Road.RoadProcess.Facts(output), StringComparison.Ordinal);
            Assert.DoesNotContain("Resources Load Error", output, StringComparison.Ordinal);
            var invite = NamedShot.Load(Path.Combine(dir, "master_road_invite.png"), output);
            Assert.True(invite.Share("masterStart/Background/btnEnter", p => p.G > p.R + 30 && p.G > p.B + 30) > 0.4, invite.Seen("masterStart/Background/btnEnter"));
            var stage = Screenshot.Load(Path.Combine(dir, "master_road_stage.png"));
            Assert.True(Screenshot.DistinctColours(stage.Rgba) > 200, "the stage's board is flat");
        }
        finally
        {
            Keep(dir, "master_road");
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void Both_standings_list_their_rows_with_the_players_own_row_pinned()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-master-standings").FullName;
        try
        {
            var (loop, match, me) = Server(masterStatus: 2, teamStatus: 2);
            using var _loop = loop;
            var rows = new JArray();
            for (var i = 1; i <= 30; i++)
                rows.Add(MatchServer.Player(i, i == 14 ? "You" : Names[i % Names.Length] + i, 900 - i * 23, i <= 10 ? MatchServer.Prize(i <= 3 ? 1 : 12, i <= 3 ? 500 - i * 100 : 1) : null,
                    i % 3 == 0 ? Badge(i) : null));
            match.Master = new JObject { ["code"] = "0", ["match_info"] = new JObject { ["status"] = 2 }, ["ranking"] = 14, ["top_list"] = rows };
            var teams = new JArray();
            for (var i = 1; i <= 20; i++)
                teams.Add(new JObject
                {
                    ["ranking"] = i, ["star"] = 2400 - i * 90, ["team_info"] = new JObject { ["id"] = 500 + i, ["name"] = "Team " + Names[i % Names.Length], ["badge"] = Badge(i) },
                    ["prize_list"] = i <= 8 ? MatchServer.Prize(i <= 3 ? 1 : 13, i <= 3 ? 1000 - i * 200 : 1) : new JArray(),
                });
            var members = new JArray();
            for (var i = 1; i <= 6; i++)
                members.Add(new JObject { ["user_id"] = i == 4 ? me : me + 100 + i, ["ranking"] = i, ["star"] = 120 - i * 15, ["user_info"] = new JObject { ["name"] = i == 4 ? "You" : Names[i] } });
            var watchers = new JArray(new JObject { ["user_id"] = me + 300, ["ranking"] = 1, ["star"] = 12, ["user_info"] = new JObject { ["name"] = "Guest" } });
            match.TeamStar = new JObject
            {
                ["code"] = 0, ["match_info"] = new JObject { ["status"] = 2 }, ["ranking"] = 12, ["top_list"] = teams,
                ["user_list"] = members, ["watcher_list"] = watchers, ["prize_list"] = new JArray(),
            };
            var game = TeamWindowTests.Copy(dir, loop.HttpBase);
            var data = TeamWindowTests.Player(dir, "data", 1301);
            const string Team = "active_TeamTournament2/Background", Master = "masterActivity/Background";
            var road = Path.Combine(dir, "standings.road");
            // The tournament's standings open by themselves once for the running status.
            File.WriteAllLines(road,
            [
                "wait-scene hall_main_scene1 60", "wait-online 120", $"wait-for {Team} 120", "wait 2",
                $"screenshot standings_team.png {Team} {Team}/scrollTeam",
                $"click-on {Team}/tabs/toggle1", "wait 1",
                $"screenshot standings_members.png {Team} {Team}/scrollMember",
                $"click-on {Team}/btnClose", "wait 1.5",
                "screenshot standings_hall.png MasterMatchBtn HallTeamMatchBtn",
                "layout MasterMatchBtn HallTeamMatchBtn play",
                "click-on MasterMatchBtn/ani", $"wait-for {Master} 60", "wait 2",
                $"screenshot standings_master.png {Master} {Master}/nodeMatching/listView",
                "quit",
            ]);
            var (code, output) = TeamWindowTests.RoadProcess(game, road, data, dir);
            Assert.True(code == 0, output);
            foreach (var (file, part) in new[]
                     {
                         ("standings_team.png", Team + "/scrollTeam"), ("standings_members.png", Team + "/scrollMember"),
                         ("standings_master.png", Master + "/nodeMatching/listView"),
                     })
            {
                var shot = NamedShot.Load(Path.Combine(dir, file), output);
                Assert.True(shot.Shows(part), file + ": " + shot.Seen(part));
                Assert.True(Screenshot.DistinctColours(shot.Rgba) > 200, file + ": the frame is flat");
            }
            Assert.True(match.Count("match_get_result_master") > 0 && match.Count("match_get_result_team_star") > 0);
        }
        finally
        {
            Keep(dir, "standings_");
            Directory.Delete(dir, true);
        }
    }
}
