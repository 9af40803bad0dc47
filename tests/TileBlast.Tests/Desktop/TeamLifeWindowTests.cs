/*
 * Plays two roads in the window, each with its own loopback server and game copy. In the first a
 * founder fills in the team form and pays for the team, and the request the server logged is
 * compared with what was clicked and typed. In the second a member of a prepared team visits the
 * chat, the member list and the team chest. The server's team, messages and event are set up
 * before the game starts, and the screenshots and log are checked after it has quit.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

/// <summary>
/// Team life in the window, against the loopback team server: founding a team, the own team's members, a lives
/// request in the chat and the team chest's ranking. The screenshots are kept in the folder TILEBLAST_SHOTS names.
/// </summary>
public sealed class TeamLifeWindowTests
{
    /// <summary>
    /// Common start of the object paths; a lookup in a screenshot has to use the same full path
    /// that the script's screenshot step listed.
    /// </summary>
    private const string Page = "page_team/body/";

    /// <summary>
    /// Writes the saved state of a returning player with a level and a purse. The founder's record
    /// reads {"server":{"currentLevel":120,"items":{"1":300}}}, where item 1 holds the coins.
    /// </summary>
    private static string Player(string dir, string name, int level, int coins)
    {
        var data = Path.Combine(dir, name);
        Directory.CreateDirectory(data);
        var record = new JObject { ["server"] = new JObject { ["currentLevel"] = level, ["items"] = new JObject { ["1"] = coins } } };
        // The record is stored as a string holding JSON, not as a nested object, so it is
        // serialised on its own first.
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            new JObject { ["KEY_IS_FIRST_TIME"] = 0, ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None) }.ToString());
        return data;
    }

    [SkippableFact]
    public void A_player_founds_a_team_and_a_member_sees_the_members_a_lives_request_and_the_team_chest()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-team-life").FullName;
        try
        {
            using var loop = LoopbackServer.Start();
            var teams = new TeamServer(loop);
            teams.AddTeam("Social Club", members: [(41, "Tom")]);
            var game = TeamWindowTests.Copy(dir, loop.HttpBase);

            var create = Path.Combine(dir, "create.road");
            // The form is filled before the create button is pressed: the name is typed once its
            // field has been clicked, the level button is pressed twice and the type arrow once.
            // Those clicks must come out as a level limit of 100 and the join type "review" in the
            // request checked below.
            File.WriteAllLines(create,
            [
                "wait-scene hall_main_scene1 60", "wait 2", "click-on tab1", "wait 3", "click-on teamTab2", "wait 1",
                "click-on teamName", "type Night Riders", "click-on btnLevelPlus", "click-on btnLevelPlus", "click-on btnTypeRight", "wait 1",
                $"screenshot team_create.png {Page}noTeam/page2/card {Page}noTeam/page2/card/canCreateBtn",
                $"layout {Page}noTeam/page2/card/Badge {Page}noTeam/page2/card/teamName {Page}noTeam/page2/card/typeRow {Page}noTeam/page2/card/levelRow {Page}noTeam/page2/card/canCreateBtn",
                "click-on canCreateBtn", "wait 4", "expect coins 200",
                $"screenshot team_created.png {Page}hasTeam/teamHeader",
                "quit",
            ]);
            // The founder starts with 300 coins and the script expects 200 after the founding, so
            // a team costs 100; a wrong balance shows up in the run's result.
            var (code, output) = TeamWindowTests.RoadProcess(game, create, Player(dir, "founder", 120, 300), dir);
            Assert.True(code == 0, output);
            var made = NamedShot.Load(Path.Combine(dir, "team_create.png"), output);
            Assert.True(made.Shows(Page + "noTeam/page2/card/canCreateBtn"), made.Seen(Page + "noTeam/page2/card/canCreateBtn"));
            // First throws when no such request was logged, so this also proves that the button
            // reached the server.
            var sent = teams.Log.First(r => r.Key == "team_create").Params;
            Assert.Equal(("Night Riders", "review", 100), ((string?)sent["name"], (string?)sent["join_type"], (int?)sent["level_limit"]));
            Assert.True(NamedShot.Load(Path.Combine(dir, "team_created.png"), output).Shows(Page + "hasTeam/teamHeader"));

            // A member of a busy team.
            var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            // Another server, because here the player already belongs to a team. It is stopped
            // right after the run, while the log read at the end is held by owlsServer.
            var second = LoopbackServer.Start();
            var owlsServer = new TeamServer(second);
            var club = owlsServer.AddTeam("Night Owls", "Crown", summary: "We play every evening.", online: 4,
                members: [(11, "Mia"), (12, "Noah"), (13, "Lena"), (14, "Ben"), (15, "Max")]);
            owlsServer.Enrol(club);
            owlsServer.FillTo(club, 14);
            // Chat times are in seconds and count back from now: one hour, ten minutes, five
            // minutes and one minute, oldest first.
            owlsServer.Post(club, 11, "Mia", "text", "Good morning team!", now - 3600);
            owlsServer.Post(club, 12, "Noah", "help", at: now - 600, helps: 3);
            owlsServer.Post(club, 77, "Ann", "help", at: now - 300, helps: 1);
            owlsServer.Post(club, 99, "Zoe", "request_join_team", at: now - 60);
            // The stars add up to the event's star_total: 42 + 35 + 20 + 12 + 8 + 15 = 132, short
            // of the target of 200. Change both together, or the ranking and the total disagree.
            foreach (var (id, stars) in new[] { (11, 42), (12, 35), (13, 20), (14, 12), (15, 8), (77, 15) }) owlsServer.ChestStars[id] = stars;
            // Unlike the chat times, end_time is in milliseconds; 2 * 86,400,000 puts the end two
            // days ahead.
            owlsServer.ServeEvents(new JObject
            {
                ["type"] = "team_chest", ["sn"] = owlsServer.ChestSn, ["status"] = 1, ["reward"] = false,
                ["end_time"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 2 * 86_400_000L, ["star_total"] = 132, ["prop_target"] = 200,
            });
            using (second)
            {
                // A folder of its own is needed: Copy writes to "game" below the folder it is
                // given and does not overwrite, and this copy must name the second server's gate.
                var game2 = TeamWindowTests.Copy(Path.Combine(dir, "second"), second.HttpBase);
                var road = Path.Combine(dir, "member.road");
                // The chat is photographed first, because the next click replaces it with the
                // member list. The chest is reached from another hall tab, so the road leaves the
                // team page last.
                File.WriteAllLines(road,
                [
                    "wait-scene hall_main_scene1 60", "wait 2", "click-on tab1", "wait 4",
                    $"screenshot team_lives.png {Page}hasTeam/chat/board {Page}hasTeam/chat/bottom/askLives",
                    "click-on myTeamTab1", "wait 2",
                    $"screenshot team_members.png {Page}hasTeam/members {Page}hasTeam/myTeamTab1",
                    $"layout {Page}hasTeam/teamHeader {Page}hasTeam/myTeamTab0 {Page}hasTeam/myTeamTab1 {Page}hasTeam/members",
                    "click-on tab2", "wait 2", "click-on normalNode", "wait-for activity_teamchest2 60", "wait 2",
                    "screenshot team_chest.png activity_teamchest2/Background/listView activity_teamchest2/Background/head",
                    "layout activity_teamchest2/Background/head activity_teamchest2/Background/listView activity_teamchest2/Background/nodeMatching",
                    "quit",
                ]);
                (code, output) = TeamWindowTests.RoadProcess(game2, road, Player(dir, "member", 40, 50), dir);
            }
            // From here code and output are those of the member's run; the founder's were checked
            // before being replaced.
            Assert.True(code == 0, output);
            var lives = NamedShot.Load(Path.Combine(dir, "team_lives.png"), output);
            Assert.True(lives.Shows(Page + "hasTeam/chat/board"), lives.Seen(Page + "hasTeam/chat/board"));
            var members = NamedShot.Load(Path.Combine(dir, "team_members.png"), output);
            Assert.True(members.Shows(Page + "hasTeam/members"), members.Seen(Page + "hasTeam/members"));
            var chest = NamedShot.Load(Path.Combine(dir, "team_chest.png"), output);
            Assert.True(chest.Shows("activity_teamchest2/Background/listView"), chest.Seen("activity_teamchest2/Background/listView"));
            // The picture proves that the list is on screen, the log that the game asked the
            // server for the chest's details.
            Assert.Contains(owlsServer.Log, r => r.Key == "event_team_chest_detail");

            if (Environment.GetEnvironmentVariable("TILEBLAST_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                // The five screenshots of both roads start with "team_", so one pattern collects
                // them.
                foreach (var png in Directory.GetFiles(dir, "team_*.png")) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
