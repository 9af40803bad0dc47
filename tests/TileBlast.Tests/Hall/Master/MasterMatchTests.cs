/*
 * Plays the master match in a booted game against a loopback server. A MatchWorld is built from a
 * level, the match entry the server lists and, where needed, the state the game has stored;
 * together they decide whether the button shows and what the play gate does. Probe starts a fresh
 * count of how often the hall's queue advances, and Advances reads it after a window or step has
 * finished. The standings and claim tests put a reply into the server first and then open the
 * window through the button.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Hall.Gifts;
using TileBlast.Hall.Master;
using TileBlast.Hall.Team;
using TileBlast.Player;
using TileBlast.Player.Events;
using TileBlast.Startup;
using TileBlast.Tests.Support;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Tests.Hall.Master;

/// <summary>The master match through the booted game and a loopback server: the button, the play gate's windows, the standings, the claim.</summary>
[Collection("World")]
public sealed class MasterMatchTests
{
    /// <summary>
    /// An end so far ahead that the match is still running whenever the tests are run. The case
    /// with an end of 1_000 is the opposite, long past.
    /// </summary>
    private const long Future = 4_000_000_000_000L;

    /// <summary>
    /// A match as the server lists it. The sn is the same as in the stored state of the tests, so
    /// both refer to one match; ranking 0 means that the player has no place yet.
    /// </summary>
    private static JObject Entry(int status, int ranking = 0, long end = Future) =>
        new() { ["sn"] = "m-1", ["status"] = status, ["end_time"] = end, ["ranking"] = ranking, ["master_level"] = 3 };

    /// <summary>
    /// Searches the current hall scene on each use, hidden objects included, so it finds the button
    /// even while it does not show and also after the scene was loaded again.
    /// </summary>
    private static MasterMatchBtn Button => HallFacade.Instance.instanceScene!.HallHomeView!.GameObject.GetComponentInChildren<MasterMatchBtn>(true)!;

    /// <summary>
    /// A running or finished match is enough for the button to show, while an open one also needs
    /// the stored mark that the player entered. A ranking of 0 leaves the place empty instead of
    /// showing a zero.
    /// </summary>
    [Theory]
    [InlineData("running, ranked", 2, 7, false, true, "7")]
    [InlineData("running, unranked", 2, 0, false, true, "")]
    [InlineData("finished", 3, 4, false, true, "4")]
    [InlineData("open, not entered", 1, 0, false, false, "")]
    [InlineData("open, entered", 1, 0, true, true, "")]
    public void The_button_shows_while_the_player_takes_part_with_the_end_and_the_place(string name, int status, int ranking, bool entered, bool shown, string rank)
    {
        var stored = entered ? new JObject { ["sn"] = "m-1", ["isEnter"] = true, ["status"] = status } : null;
        using var w = new MatchWorld(1300, Entry(status, ranking), stored);
        Assert.True(shown == Button.GameObject.ActiveSelf, name);
        Assert.Equal(rank, Button.textRank!.text);
        if (shown) Assert.Equal(Future, Button.countDown!.endTime);
    }

    /// <summary>
    /// Both matches run at once, so the two buttons have to find room next to each other and beside
    /// everything else on the page.
    /// </summary>
    [Fact]
    public void Both_competition_buttons_sit_inside_the_screen_apart_from_every_other_home_page_button()
    {
        using var w = new MatchWorld(1301, Entry(2, 3), teamStar: new JObject { ["sn"] = 1, ["status"] = 2, ["end_time"] = Future });
        var page = (TileBlast.Hall.Home.HallHomeView)HallFacade.Instance.instanceScene!.HallHomeView!;
        var team = page.GameObject.GetComponentInChildren<HallTeamMatchBtn>(true)!;
        Assert.True(Button.GameObject.ActiveInHierarchy && team.GameObject.ActiveInHierarchy);
        w.Step(2);
        // Every button of the page and the title; a hidden one in a side column gives up its place, so only the
        // shown ones are weighed.
        var others = new List<TileBlast.Engine.Core.GameObject> { page.Transform.Find("logo")!.GameObject };
        // The page and its two side columns are searched one level deep. The columns themselves
        // are skipped below, as their area would cover the buttons they hold.
        foreach (var parent in new[] { page.Transform, page.leftLayout!, page.rightLayout! })
            for (var i = 0; i < parent.ChildCount; i++)
            {
                var o = parent.GetChild(i).GameObject;
                if (o.Transform == page.leftLayout || o.Transform == page.rightLayout || o.GetComponentsInChildren<TileBlast.Engine.UI.Button>(true).Count == 0) continue;
                // Leaves out whatever holds one of the two tested buttons, since a button would
                // overlap its own holder. They are compared with each other further down instead.
                if (o.GetComponentInChildren<MasterMatchBtn>(true) is not null || o.GetComponentInChildren<HallTeamMatchBtn>(true) is not null) continue;
                others.Add(o);
            }
        // Guards against an empty search: had the loop found hardly anything, the overlap checks
        // below would pass without testing much.
        Assert.True(others.Count > 15, string.Join(", ", others.Select(o => o.Name)));
        foreach (var ours in new[] { Button.GameObject, team.GameObject })
        {
            var r = TileBlast.Road.UiFinder.ScreenRect(ours)!.Value;
            Assert.True(r.XMin >= 0 && r.YMin >= 0 && r.XMax <= TileBlast.Engine.Rendering.Screen.Width && r.YMax <= TileBlast.Engine.Rendering.Screen.Height, ours.Name + " leaves the screen");
            // The other competition button is added to the list for each of the two, and hidden
            // objects are dropped, as they take no space.
            foreach (var o in others.Append(ours == Button.GameObject ? team.GameObject : Button.GameObject).Where(o => o.ActiveInHierarchy))
                Assert.False(TileBlast.Road.UiFinder.ScreenRect(o) is { } or && Shrunk(r).Overlaps(Shrunk(or)), $"{ours.Name} overlaps {o.Name}");
        }
    }

    /// <summary>
    /// Takes half a unit off each side, so buttons that merely touch do not count as overlapping. A
    /// width of 100 at X 10 becomes 99 at 10.5; a size below 1 ends at 0 and not below it.
    /// </summary>
    private static TileBlast.Engine.Core.Rect Shrunk(TileBlast.Engine.Core.Rect r) => new(r.X + 0.5f, r.Y + 0.5f, MathF.Max(0, r.Width - 1), MathF.Max(0, r.Height - 1));

    /// <summary>
    /// The gate either opens one window or lets the queue go on. A running match whose end has
    /// passed is treated like a finished one and shows the standings, although its status is still
    /// 2. At level 1200 the same open match that brings the invitation at 1301 opens nothing.
    /// </summary>
    [Theory]
    [InlineData("open, not entered: the invitation", 1301, 1, false, Future, "start")]
    [InlineData("no match listed: the update prompt", 1301, -99, false, Future, "update")]
    [InlineData("running with its end past: the standings", 1301, 2, false, 1_000L, "standings")]
    [InlineData("finished: the standings", 1301, 3, false, Future, "standings")]
    [InlineData("running: the queue goes on", 1301, 2, false, Future, "")]
    [InlineData("open and entered: the queue goes on", 1301, 1, true, Future, "")]
    [InlineData("a main level: the queue goes on", 1200, 1, false, Future, "")]
    public void The_return_step_runs_the_play_gate(string name, int level, int status, bool entered, long end, string opened)
    {
        var stored = entered ? new JObject { ["sn"] = "m-1", ["isEnter"] = true, ["status"] = status } : null;
        // The status -99 is a mark of this test alone: it makes the server list no match.
        using var w = new MatchWorld(level, status == -99 ? null : Entry(status, end: end), stored);
        // Has to come before the notice, so that an advance sent straight away is counted.
        w.Probe();
        HallFacade.Instance.SendNotification(Ev.NOTICE_SHOW_WINDOW_MASTER_START);
        w.Step(10);
        var got = MatchWorld.Window<MasterStartWindow>() is not null ? "start"
            : MatchWorld.Window<MasterMatchWindow>() is not null ? "standings"
            : MatchWorld.Window<ForceUpdateWindow>() is not null ? "update" : "";
        var d = MasterMatchModel.Instance.data;
        Assert.True(opened == got, $"{name}: {got} status {d.status} enter {d.isEnter} sn {d.sn} level {UserInfoModel.Current?.currentLevel} tcp {TileBlast.Protocol.TCP.IsConnected()} toast {w.Toast()}");
        // A window holds the queue until it is closed, so the count is 0 with a window and 1
        // without. Two advances would skip a step of the queue.
        Assert.Equal(opened.Length == 0 ? 1 : 0, w.Advances);
    }

    /// <summary>
    /// The queue must not hang on a lost connection, so it advances while the new login is still
    /// under way.
    /// </summary>
    [Fact]
    public void Offline_the_return_step_shows_the_toast_logs_in_again_and_the_queue_goes_on()
    {
        using var w = new MatchWorld(1301, Entry(1));
        TileBlast.Protocol.TCP.Close();
        w.Probe();
        HallFacade.Instance.SendNotification(Ev.NOTICE_SHOW_WINDOW_MASTER_START);
        w.Step(2);
        Assert.Equal(TileBlast.Framework.Localisation.Word.GetWord("Tips_wrongcnt"), w.Toast());
        Assert.Null(MatchWorld.Window<MasterStartWindow>());
        Assert.Equal(1, w.Advances);
        Assert.True(w.Until(TileBlast.Protocol.TCP.IsConnected), "the gate did not log in again");
        // Checked a second time after the login, because the new connection must not advance the
        // queue again.
        Assert.Equal(1, w.Advances);
    }

    /// <summary>The picture a background switcher of the current scenes shows.</summary>
    private static string Backdrop<T>(Func<T, TileBlast.Engine.UI.Image?> target) where T : TileBlast.Engine.Core.Component =>
        TileBlast.Engine.Core.GameObject.FindObjectsOfType<T>().Select(target).OfType<TileBlast.Engine.UI.Image>().Single().Sprite?.Name ?? "(none)";

    /// <summary>
    /// The backdrop is the visible sign of taking part: it changes from hallImage to masterHallBg
    /// once the player has entered.
    /// </summary>
    [Fact]
    public void Entering_from_the_invitation_shows_the_button_and_closing_advances_the_queue_once()
    {
        using var w = new MatchWorld(1301, Entry(1));
        Assert.False(Button.GameObject.ActiveSelf);
        Assert.Equal("hallImage", Backdrop<TileBlast.Hall.Frame.BgSpriteCtrl>(c => c.hallBg));
        w.Probe();
        HallFacade.Instance.SendNotification(Ev.NOTICE_SHOW_WINDOW_MASTER_START);
        Assert.True(w.Until(() => MatchWorld.Window<MasterStartWindow>() is not null));
        MatchWorld.Window<MasterStartWindow>()!.OnClick();
        // Gives the entry, the closing of the window and the change of the button time to finish
        // before they are checked.
        w.Step(40);
        Assert.True(MasterMatchModel.Instance.data.isEnter);
        Assert.True(Button.GameObject.ActiveSelf);
        Assert.Equal("masterHallBg", Backdrop<TileBlast.Hall.Frame.BgSpriteCtrl>(c => c.hallBg));
        Assert.Null(MatchWorld.Window<MasterStartWindow>());
        // The window leaves through the click and not through a separate close, and the two
        // together must still count as one advance.
        Assert.Equal(1, w.Advances);
    }

    /// <summary>
    /// Plays a whole stage with the road's robot, from the hall into the level and back, and then
    /// reads what the game reported.
    /// </summary>
    [Fact]
    public void A_stage_plays_its_own_level_file_and_its_win_is_reported_to_the_server()
    {
        // A seed whose board the road's robot wins: the stage is hard enough that some seeded boards are lost.
        using var w = new MatchWorld(1301, Entry(2, 5), seed: 2);
        var match = MasterMatchModel.Instance;
        Assert.Equal(3, match.GetStage());
        // Stages count from 1 and the list from 0, so stage 3 is found at index 2. Its file must
        // differ from the main level 1301, otherwise the check on the loaded level would prove
        // nothing.
        var stageFile = match.stageLevels[2];
        Assert.NotEqual(1301, stageFile);
        w.Game.Play("""
            click-on play
            wait-for btnPlay 10
            click-on btnPlay
            wait-scene game_level_scene 20
            wait 2
            """);
        Assert.True(TileBlast.LevelScene.GameLevelScene.IsMasterMatch);
        Assert.Equal(stageFile, TileBlast.Framework.ResourceManager.level.GetLevelIndex());
        Assert.Equal("masterGameBg", Backdrop<TileBlast.Hall.Frame.BgSpriteCtrl>(c => c.gameBg));
        w.Game.Play("""
            robot win
            wait-for continueBtn 30
            click-on continueBtn
            wait-scene hall_main_scene1 20
            """);
        // The report goes out over the network after the return to the hall, so it is waited for
        // and not expected at once.
        Assert.True(w.Until(() => w.Server.Count(MasterMatchModel.SubmitKey) > 0), "the stage result was never reported");
        var levels = (JObject)w.Server.Log.First(l => l.Key == MasterMatchModel.SubmitKey).Params["levels"]!;
        // The report is keyed by the stage number as text and holds the stars for it. Only the
        // stage just won may appear in it.
        Assert.Equal(["3"], levels.Properties().Select(p => p.Name));
        Assert.InRange(JsonEx.GetInt(levels, "3", "star"), 1, 3);
        // The server took it: nothing waits for the next report, the next stage is up, and the main level stays.
        Assert.True(w.Until(() => match.data.levelDatas.Count == 0));
        // The win raises the stage from 3 to 4 but leaves the player's main level at 1301: the two
        // are counted apart.
        Assert.Equal(4, match.GetStage());
        Assert.Equal(1301, UserInfoModel.Current!.currentLevel);
    }

    /// <summary>
    /// The same button leads to two windows. An entered match that has not begun, with status 1,
    /// gives the no-match window, and a running one gives the standings.
    /// </summary>
    [Fact]
    public void A_tap_opens_the_standings_or_the_no_match_window_by_status()
    {
        using var w = new MatchWorld(1301, Entry(1), new JObject { ["sn"] = "m-1", ["isEnter"] = true, ["status"] = 1 });
        Button.OnClick();
        w.Step(5);
        Assert.NotNull(MatchWorld.Window<MasterNoMatchWindow>());
        w.CloseAll();
        // Set directly in the model, so the next tap sees a running match without a new answer
        // from the server.
        MasterMatchModel.Instance.data.status = 2;
        Button.OnClick();
        w.Step(5);
        Assert.NotNull(MatchWorld.Window<MasterMatchWindow>());
        // The window asks for the standings as it shows; the request reaches the server on its own thread.
        Assert.True(w.Until(() => w.Server.Count(MasterMatchWindow.StandingsKey) > 0), "the standings were never asked for");
        Assert.Equal("m-1", (string?)w.Server.Log.Last(l => l.Key == MasterMatchWindow.StandingsKey).Params["sn"]);
    }

    /// <summary>
    /// A successful standings reply. The code is a string here and a number in other replies of
    /// this class, and the game accepts both.
    /// </summary>
    private static JObject Standings(int status, int ranking, params JObject[] rows) =>
        new() { ["code"] = "0", ["match_info"] = new JObject { ["status"] = status }, ["ranking"] = ranking, ["top_list"] = new JArray(rows) };

    /// <summary>
    /// Opens the standings by a tap and returns once the reply has arrived. The further steps let
    /// the rows be laid out, so a test can read the cells at once. The server's reply must be set
    /// before the call.
    /// </summary>
    private static MasterMatchWindow Open(MatchWorld w)
    {
        Button.OnClick();
        Assert.True(w.Until(() => MatchWorld.Window<MasterMatchWindow>()?.data is not null), "no standings");
        w.Step(5);
        return MatchWorld.Window<MasterMatchWindow>()!;
    }

    private static JObject[] Field(int self, JArray? selfPrize)
    {
        var rows = new List<JObject>();
        // Player i has 100 - i cups, so player 4 has 96. Just the own row gets the prize under
        // test, and players with an even number have a team badge.
        for (var i = 1; i <= 8; i++) rows.Add(MatchServer.Player(i, "P" + i, 100 - i, i == self ? selfPrize : MatchServer.Prize(13, 1), i % 2 == 0 ? "badge2" : null));
        return rows.ToArray();
    }

    /// <summary>
    /// First place has badge 0 of its own. The other two cases use badge 3, which shows the place
    /// as text. The label of the button depends on the prize: Claim with one and OK without.
    /// </summary>
    [Theory]
    [InlineData("5th with a prize", 5, true, 3, "5", "Claim")]
    [InlineData("2nd without a prize", 2, false, 3, "2", "OK")]
    [InlineData("1st with a prize", 1, true, 0, "", "Claim")]
    public void After_the_end_the_place_and_the_first_prize_are_revealed(string name, int place, bool prize, int badge, string other, string label)
    {
        using var w = new MatchWorld(1301, Entry(3, place));
        w.Server.Master = Standings(3, place, Field(place, prize ? MatchServer.Prize(12, 2) : new JArray()));
        var win = Open(w);
        Assert.True(win.nodeEnd!.ActiveSelf && win.btnDrawReward!.ActiveSelf && !win.nodeMatching!.ActiveSelf, name);
        Assert.True(win.rankNum[badge]!.ActiveSelf, name);
        // Counts the active badges, since a second one left on from an earlier state would lie
        // over the right one.
        Assert.Equal(1, win.rankNum.Count(r => r!.ActiveSelf));
        if (other.Length > 0) Assert.Equal(other, win.otherRank!.text);
        Assert.Equal(label, win.labelForBtn!.text);
        Assert.Equal(prize, win.effectLight!.ActiveSelf);
        Assert.Equal(prize ? 1 : 0, win.nodeReward!.ChildCount);
        // The place is shown first and gives way to the prize as the reveal runs. Without a prize
        // the place stays.
        w.Step(120);
        Assert.Equal(prize, win.reward!.GameObject.ActiveSelf);
        Assert.Equal(!prize, win.rank!.GameObject.ActiveSelf);
        // This label carries the place and not a number of cups: the player in 5th place has 95
        // cups, but 5 is expected.
        Assert.Equal(place.ToString(System.Globalization.CultureInfo.InvariantCulture), win.labelStarCountEnd!.text);
    }

    /// <summary>
    /// Rows are read by index, so Cell(3) is player 4. The own row is player 5 at index 4.
    /// </summary>
    [Fact]
    public void The_rows_show_the_medals_names_teams_and_prizes_and_only_a_team_row_opens_the_member_popup()
    {
        using var w = new MatchWorld(1301, Entry(2, 5));
        w.Server.Master = Standings(2, 5, Field(5, MatchServer.Prize(12, 1)));
        var win = Open(w);
        Assert.True(win.nodeMatching!.ActiveSelf && !win.nodeEnd!.ActiveSelf);
        var cells = win.listView!.VisibleCells;
        MasterMatchCell Cell(int i) => cells[i].GetComponent<MasterMatchCell>()!;
        Assert.True(Cell(0).imgRank!.GameObject.ActiveSelf && !Cell(0).labelRank!.GameObject.ActiveSelf);
        // The fourth row is the first with a number instead of a medal, and has its own background
        // object.
        Assert.Equal(("4", true), (Cell(3).labelRank!.text, Cell(3).ranking4!.ActiveSelf));
        Assert.Equal("96", Cell(3).cupCount!.text);
        Assert.True(Cell(4).bgSelf!.ActiveSelf && !Cell(3).bgSelf!.ActiveSelf);
        // Player 4 has a team: badge and the name group; player 3 has none: the plain name.
        Assert.True(Cell(3).teamIcon!.GameObject.ActiveSelf && Cell(3).name!.ActiveSelf && !Cell(3).personalname!.GameObject.ActiveSelf);
        Assert.True(!Cell(2).teamIcon!.GameObject.ActiveSelf && Cell(2).personalname!.GameObject.ActiveSelf);
        Assert.Equal("P3", Cell(2).personalname!.text);
        Assert.True(Cell(2).rewardNode!.GameObject.ActiveSelf);
        // Player 3 has no team, so this tap must open nothing. It comes first, because a popup
        // left open by player 4 would spoil the check.
        Cell(2).OnClickCellEvent();
        w.Step(5);
        Assert.Null(MatchWorld.Window<HallOneUserBtn>());
        Cell(3).OnClickCellEvent();
        w.Step(5);
        Assert.Equal("viewteam", MatchWorld.Window<HallOneUserBtn>()?.state);
    }

    /// <summary>
    /// The strip is chosen by prize and amount: coins show the bare number, as in 1000, and hammers
    /// show a count, as in x5.
    /// </summary>
    [Fact]
    public void Coin_and_hammer_prizes_show_their_strip_icons_in_the_rows_and_in_the_reveal()
    {
        using var w = new MatchWorld(1301, Entry(3, 2));
        (int Id, int Num, string Label)[] prizes = [(1, 1000, "1000"), (1, 400, "400"), (3, 5, "x5"), (1, 50, "50")];
        var rows = prizes.Select((p, i) => MatchServer.Player(i + 1, "P" + (i + 1), 100 - i, MatchServer.Prize(p.Id, p.Num))).ToArray();
        w.Server.Master = Standings(3, 2, rows);
        var win = Open(w);
        // The reveal of the player's own (second) place: the 400 coins.
        Assert.Equal("stripPropCoin400", Assert.Single(Children(win.nodeReward!)).Name);
        var cells = win.listView!.VisibleCells;
        for (var i = 0; i < prizes.Length; i++)
        {
            var cell = cells[i].GetComponent<MasterMatchCell>()!;
            Assert.True(cell.rewardNode!.GameObject.ActiveSelf, prizes[i].Label);
            var strip = Assert.Single(Children(cell.rewardNode)).GetComponent<StripPropBase>();
            Assert.Equal(prizes[i].Label, strip?.textCount?.text);
            // A strip with the right text could still lack its picture, so at least one image has
            // to have a sprite.
            Assert.Contains(strip!.GameObject.GetComponentsInChildren<TileBlast.Engine.UI.Image>(true), img => img.Sprite is not null);
        }
    }

    private static List<TileBlast.Engine.Core.GameObject> Children(TileBlast.Engine.Core.Transform t) =>
        Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).GameObject).ToList();

    /// <summary>
    /// The refusal names status 3 on purpose: if the game read the status before the code, the
    /// match would wrongly count as finished.
    /// </summary>
    public static TheoryData<string, JObject> OddReplies => new()
    {
        { "refused", new JObject { ["code"] = "7", ["match_info"] = new JObject { ["status"] = 3 }, ["ranking"] = 5 } },
        { "accepted without the match status or rows", new JObject { ["code"] = 0, ["ranking"] = 5 } },
    };

    [Theory]
    [MemberData(nameof(OddReplies))]
    public void A_refused_or_incomplete_standings_reply_leaves_the_state_of_the_model(string name, JObject reply)
    {
        using var w = new MatchWorld(1301, Entry(2, 5));
        w.Server.Master = reply;
        // Open waits for the window's data, so both replies have been handled by the time the
        // state is checked.
        var win = Open(w);
        Assert.True(win.nodeMatching!.ActiveSelf && !win.btnDrawReward!.ActiveSelf, name);
        // Status 2 from the start still holds, so the window shows the running view, the button
        // stays and the list is empty.
        Assert.Equal(2, MasterMatchModel.Instance.data.status);
        Assert.True(Button.GameObject.ActiveSelf, name);
        Assert.Equal(0, win.listView!.DataCount);
    }

    public static TheoryData<string, JArray, int> Claims => new()
    {
        // name, the prizes the claim pays, coins among them
        { "500 coins: the queue waits for the flight", new JArray(new JObject { ["id"] = 1, ["num"] = 500 }, new JObject { ["id"] = 12, ["num"] = 2, ["seconds"] = 900 }), 500 },
        { "two coin prizes: one flight, one advance", new JArray(new JObject { ["id"] = 1, ["num"] = 300 }, new JObject { ["id"] = 1, ["num"] = 200 }), 500 },
        { "boosters only: the close advances", MatchServer.Prize(12, 2), 0 },
    };

    /// <summary>
    /// The standings promise two of prize 12 in each case, while the claim pays what Prizes holds.
    /// The balance therefore shows that the reply to the claim counts, not the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Claims))]
    public void A_claim_grants_the_prizes_of_the_reply_and_the_queue_advances_once(string name, JArray paid, int coins)
    {
        using var w = new MatchWorld(1301, Entry(3, 5));
        w.Server.Master = Standings(3, 5, Field(5, MatchServer.Prize(12, 2)));
        w.Server.Prizes["master"] = paid;
        var coinsBefore = PropHelper.GetPropCount(1);
        var win = Open(w);
        // Counting starts just before the claim, so advances made while the window was opening do
        // not enter the result.
        w.Probe();
        win.OnDrawReward();
        Assert.True(w.Until(() => !win.isShown), name);
        Assert.Equal(MatchStandings.ReceivedStatus, MasterMatchModel.Instance.data.status);
        // The coins are booked as soon as the window has closed, while the top bar still shows the
        // old amount until they land. For 300 + 200 coins the balance rises by 500.
        Assert.Equal(coinsBefore + coins, PropHelper.GetPropCount(1));
        if (coins > 0) CoinsLandBeforeTheAdvance(w, coinsBefore + coins, name);
        // Waits well beyond the flight, so that a second advance, for instance one per coin prize,
        // would show up here.
        w.Step(240);
        Assert.Equal(1, w.Advances);
        // The same window shown again starts without the coin mark: its close advances.
        w.Probe();
        // Uses the same window object again: a mark left from the first claim would make it wait
        // for coins that never fly, and the count would stay at 0.
        Button.OnClick();
        Assert.True(w.Until(() => win.isShown));
        win.Close();
        w.Step(30);
        Assert.Equal(1, w.Advances);
    }

    /// <summary>The hall queue waits while the coins fly and goes on as the last one lands in the top bar's counter.</summary>
    internal static void CoinsLandBeforeTheAdvance(MatchWorld w, int total, string name)
    {
        var top = (TileBlast.Hall.Frame.HallTopView)HallFacade.Instance.instanceScene!.HallTopView!;
        string Shown() => top.gold!.text;
        var expected = MatchStandings.Text(total);
        // The helper must be called right after the window closes. If the flight were already
        // over, the count would no longer be 0 and the bar would already show the total.
        Assert.Equal(0, w.Advances);
        Assert.NotEqual(expected, Shown());
        Assert.True(w.Until(() => w.Advances > 0), name + ": the coin flight never advanced the queue");
        // Read in the same moment the queue advances, which ties the advance to the last coin and
        // not to some time after it.
        Assert.Equal(expected, Shown());
    }

    /// <summary>
    /// Two replies in turn: the claim that the server does not pay, and then one handed straight to
    /// the window that succeeds but is for team_star. Neither may change the coins or the status 3.
    /// </summary>
    [Fact]
    public void A_refused_or_foreign_claim_grants_nothing_and_closes()
    {
        using var w = new MatchWorld(1301, Entry(3, 5));
        w.Server.Master = Standings(3, 5, Field(5, MatchServer.Prize(1, 500)));
        var coinsBefore = PropHelper.GetPropCount(1);
        var win = Open(w);
        w.Probe();
        win.OnDrawReward();
        Assert.True(w.Until(() => !win.isShown));
        w.Step(30);
        win.ReceiveReward(new JObject { ["code"] = 0, ["type"] = "team_star", ["prize_list"] = MatchServer.Prize(1, 500) });
        Assert.Equal(coinsBefore, PropHelper.GetPropCount(1));
        Assert.Equal(3, MasterMatchModel.Instance.data.status);
        // Only a lower bound: the queue must not stay blocked after a failed claim, and the exact
        // number of advances is left open here.
        Assert.True(w.Advances >= 1);
    }
}
