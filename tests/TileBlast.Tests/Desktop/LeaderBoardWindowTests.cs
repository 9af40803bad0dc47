using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

/// <summary>
/// The leaderboard page in the window, against the loopback boards: every tab and both areas of the player board.
/// The screenshots are kept in the folder TILEBLAST_SHOTS names, when set.
/// </summary>
public sealed class LeaderBoardWindowTests
{
    private const string Page = "page_leaderboard/body/";

    [SkippableFact]
    public void The_player_team_and_friend_tabs_show_in_the_window()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-board-window").FullName;
        try
        {
            using var loop = LoopbackServer.Start();
            var teams = new TeamServer(loop);
            var owls = teams.AddTeam("Night Owls", "Crown", members: [(11, "Mia")]);
            teams.Enrol(owls);
            var boards = new BoardServer(loop);
            var team = new Newtonsoft.Json.Linq.JObject { ["id"] = owls, ["name"] = "Night Owls", ["badge"] = "Crown" };
            boards.Boards["user_all"] = BoardServer.Players(60, teams.UserId, ownRank: 24, rank => rank % 2 == 0 ? team : null);
            boards.Boards["user_location"] = BoardServer.Players(9, teams.UserId, ownRank: 3);
            var teamRows = BoardServer.Teams(40);
            teamRows[11]!["id"] = owls;
            teamRows[11]!["name"] = "Night Owls";
            boards.Boards["team_all"] = teamRows;
            boards.Boards["team_location"] = BoardServer.Teams(5);
            var game = TeamWindowTests.Copy(dir, loop.HttpBase);
            var data = TeamWindowTests.Player(dir, "data", 40);
            var road = Path.Combine(dir, "boards.road");
            File.WriteAllLines(road,
            [
                // The board's header shows only while the game is signed in: a loaded machine can outlast the first
                // login's time-out, and the game signs in again by itself.
                "wait-scene hall_main_scene1 60", "wait-online 120", "wait 2", "click-on tab0", $"wait-for {Page}topObj 60", "wait 3",
                $"screenshot board_players.png {Page}topObj {Page}boardTab0 {Page}boards/areaBar {Page}boards/scrollPlayerWorld",
                $"layout {Page}topObj {Page}boardTab0 {Page}boardTab1 {Page}boardTab2 {Page}boards/areaBar",
                "click-on btnLocal", "wait 2",
                $"screenshot board_players_local.png {Page}boards/scrollPlayerLocal",
                "click-on boardTab1", "wait 1", "click-on btnWorld", "wait 2",
                $"screenshot board_teams.png {Page}boards/scrollTeamWorld",
                "click-on boardTab2", "wait 2",
                $"screenshot board_friends.png {Page}friends/friendFKScroll {Page}friends/friendFKScroll/btn_login",
                "quit",
            ]);
            var (code, output) = TeamWindowTests.RoadProcess(game, road, data, dir);
            Assert.True(code == 0, output);
            foreach (var (file, part) in new[]
                     {
                         ("board_players.png", "boards/scrollPlayerWorld"), ("board_players_local.png", "boards/scrollPlayerLocal"),
                         ("board_teams.png", "boards/scrollTeamWorld"), ("board_friends.png", "friends/friendFKScroll"),
                     })
            {
                var shot = NamedShot.Load(Path.Combine(dir, file), output);
                Assert.True(shot.Shows(Page + part), file + ": " + shot.Seen(Page + part));
            }
            Assert.Equal(["top_user_all", "top_team_all"], boards.Log.Distinct());

            if (Environment.GetEnvironmentVariable("TILEBLAST_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                foreach (var png in Directory.GetFiles(dir, "board_*.png")) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
