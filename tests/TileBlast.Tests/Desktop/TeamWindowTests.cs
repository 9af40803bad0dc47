/*
 * Runs the same game copy twice against one loopback team server: first as a player without a
 * team, who browses, searches and opens a team, then as a member reading the chat. Between the
 * runs the test enrols the player and posts the messages, so the order of the two halves matters.
 * Copy, Player and RoadProcess also serve other window tests: Copy makes a game folder tied to a
 * server, Player makes a saved player, and RoadProcess runs a script with both.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

/// <summary>
/// The team page in the window, against the loopback team server: the game is a copy of the desktop head whose
/// service settings name that server's gate. The screenshots are kept in the folder TILEBLAST_SHOTS names, when set.
/// </summary>
public sealed class TeamWindowTests
{
    private const string Page = "page_team/body/";

    [SkippableFact]
    public void A_player_without_a_team_browses_searches_and_opens_a_team_and_a_member_sees_the_chat()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-team-window").FullName;
        try
        {
            using var loop = LoopbackServer.Start();
            var teams = new TeamServer(loop);
            // Taken once, in seconds, so that the ages of the messages below are measured from the
            // same moment.
            var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            // The last member's name carries colour markup, as do a team name and a chat message
            // below, which puts player text with tags through the list and the chat.
            var owls = teams.AddTeam("Night Owls", "Crown", summary: "We play every evening. Friendly and active!", online: 4,
                members: [(11, "Mia"), (12, "Noah"), (13, "Lena"), (14, "Ben"), (15, "<color=red>Max</color>")]);
            // Joining this team needs approval and level 50, while the browsing player is at level
            // 12.
            teams.AddTeam("<color=red>Red</color> Rockets", "Sword", joinType: "review", levelLimit: 50, members: [(21, "Ava")]);
            teams.AddTeam("Brazil Blast", "brazil", members: [(31, "Leo"), (32, "Iris")]);
            teams.AddTeam("Social Club", members: [(41, "Tom")]);
            teams.Waiting.Add(101);
            var game = Copy(dir, loop.HttpBase);

            var data = Player(dir, "data", 12);
            var browse = Path.Combine(dir, "browse.road");
            // The search for "zzz" matches none of the four team names, which brings up the "no
            // result" line. The road then goes back to the first tab, since the team cell it
            // clicks next belongs to the list there.
            File.WriteAllLines(browse,
            [
                "wait-scene hall_main_scene1 60", "wait 2", "click-on tab1", "wait 3",
                $"screenshot team_list.png {Page}noTeam/page0/scroll {Page}noTeam/teamTab0 {Page}noTeam/teamTab2",
                $"layout {Page}noTeam/teamTab0 {Page}noTeam/teamTab1 {Page}noTeam/teamTab2 {Page}noTeam/page0/scroll",
                "click-on teamTab1", "wait 1", "click-on searchBox", "type zzz", "click-on btnSearch", "wait 2",
                $"screenshot team_search_none.png {Page}noTeam/page1/noResult {Page}noTeam/page1/searchBox",
                "click-on teamTab0", "wait 2", "click-on TeamJoinCell", "wait-for pupop_teaminfo_join 60", "wait 2",
                "screenshot team_detail.png pupop_teaminfo_join/Background/head pupop_teaminfo_join/Background/scroll pupop_teaminfo_join/Background/btnJoin",
                "layout pupop_teaminfo_join/Background/head pupop_teaminfo_join/Background/facts pupop_teaminfo_join/Background/scroll pupop_teaminfo_join/Background/btnJoin",
                "quit",
            ]);
            // The script quits by itself; the exit code is checked before the pictures, so a step
            // that failed is reported with the game's output.
            var (code, output) = RoadProcess(game, browse, data, dir);
            Assert.True(code == 0, output);
            var list = NamedShot.Load(Path.Combine(dir, "team_list.png"), output);
            Assert.True(list.Shows(Page + "noTeam/page0/scroll"), list.Seen(Page + "noTeam/page0/scroll"));
            var none = NamedShot.Load(Path.Combine(dir, "team_search_none.png"), output);
            Assert.True(none.Shows(Page + "noTeam/page1/noResult"), "no result line " + none.Seen(Page + "noTeam/page1/noResult"));
            // An empty result could also come from a search that was never sent, so the log must
            // hold the typed word.
            Assert.Contains(teams.Log, r => r.Key == "team_search" && (string?)r.Params["word"] == "zzz");
            var detail = NamedShot.Load(Path.Combine(dir, "team_detail.png"), output);
            Assert.True(detail.Shows("pupop_teaminfo_join/Background/btnJoin"), detail.Seen("pupop_teaminfo_join/Background/btnJoin"));
            Assert.Contains(teams.Log, r => r.Key == "team_detail");

            // A member: the team's chat with every kind of message.
            teams.Enrol(owls);
            // The five messages cover the kinds text, request_join_team and help, aged from two
            // hours (7200) down to half a minute (30). The last two kinds are posted without a
            // text.
            teams.Post(owls, 11, "Mia", "text", "Good morning team! Who is stuck on level 40?", now - 7200);
            teams.Post(owls, 77, "Ann", "text", "Me! Those chains are tough.", now - 4000);
            teams.Post(owls, 99, "Zoe", "request_join_team", at: now - 1500);
            teams.Post(owls, 15, "<color=red>Max</color>", "text", "<size=80>Try</size> the rockets first.", now - 120);
            teams.Post(owls, 12, "Noah", "help", at: now - 30);
            // A fresh folder, so nothing the first run saved is carried over; the game copy is
            // reused because the gate is the same.
            var member = Player(dir, "member", 40);
            var chat = Path.Combine(dir, "chat.road");
            File.WriteAllLines(chat,
            [
                "wait-scene hall_main_scene1 60", "wait 2", "click-on tab1", "wait 4",
                $"screenshot team_chat.png {Page}hasTeam/teamHeader {Page}hasTeam/chat/board {Page}hasTeam/chat/bottom",
                $"layout {Page}hasTeam/teamHeader {Page}hasTeam/chat/board {Page}hasTeam/chat/bottom",
                "quit",
            ]);
            (code, output) = RoadProcess(game, chat, member, dir);
            Assert.True(code == 0, output);
            var shot = NamedShot.Load(Path.Combine(dir, "team_chat.png"), output);
            Assert.True(shot.Shows(Page + "hasTeam/chat/board"), shot.Seen(Page + "hasTeam/chat/board"));
            Assert.Contains(teams.Log, r => r.Key == "chat_get_team_message");

            if (Environment.GetEnvironmentVariable("TILEBLAST_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                // The browse and chat pictures share the "team_" prefix; they are copied out
                // before the folder is deleted.
                foreach (var png in Directory.GetFiles(dir, "team_*.png")) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A copy of the desktop head whose service settings name the loopback gate.</summary>
    internal static string Copy(string dir, string gate)
    {
        var target = Path.Combine(dir, "game");
        // The source is the test's own output folder, so the desktop head and its resources have
        // to be there.
        var from = AppContext.BaseDirectory;
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            // Images are left out whatever the case of their extension, so the copied game runs
            // without loose PNG files.
            if (rel.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) continue;
            var to = Path.Combine(target, rel);
            // File.Copy does not create folders, so the subfolder is made first; an existing one
            // is no error.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Without the overwrite flag an existing file throws, so a second copy needs another
            // parent folder.
            File.Copy(file, to);
        }
        var settings = Path.Combine(target, "Resources", "Configs", "DesktopSdk.json");
        var json = JObject.Parse(File.ReadAllText(settings));
        // Only the gate is changed, and only in the copy. Settings without a "services" section
        // throw here, before a game can start with the wrong address.
        json["services"]!["gate"] = gate;
        File.WriteAllText(settings, json.ToString());
        // The path of the DLL inside the copy; starting the one in the output folder instead would
        // use the unchanged settings.
        return Path.Combine(target, Path.GetFileName(DesktopProcess.Dll));
    }

    /// <summary>A returning player's data folder, on the given level.</summary>
    internal static string Player(string dir, string name, int level)
    {
        var data = Path.Combine(dir, name);
        Directory.CreateDirectory(data);
        var record = new JObject { ["server"] = new JObject { ["currentLevel"] = level } };
        // The guest record goes in as JSON text inside JSON, and the first-time flag is 0, so the
        // roads can wait for the hall straight away.
        File.WriteAllText(Path.Combine(data, "prefs.json"), new JObject { ["KEY_IS_FIRST_TIME"] = 0, ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None) }.ToString());
        return data;
    }

    /// <summary>
    /// The fixed seed gives the runs the same random start. Scripts name their pictures without a
    /// folder and the tests load them from dir, so dir has to be the folder the game writes them
    /// to.
    /// </summary>
    internal static (int Code, string Output) RoadProcess(string dll, string script, string data, string dir) =>
        TileBlast.Tests.Road.RoadProcess.Run(dll, ["--script", script, "--data-dir", data, "--seed", "2"], dir, Display.Name);
}
