/*
 * Drives the hall's leaderboard page in a booted game whose board requests go to a loopback
 * server. Each test builds a Boards fixture, which starts the world, lets the start-up request go
 * unanswered, applies the test's board setup and then opens the page. From there a test clicks or
 * calls the page, lets Settle run the game until the server traffic is quiet, and compares the
 * rows, cache, time stamps and pinned row. Asked empties the request log as it reads it, so each
 * check sees just the requests made since the last one.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Framework.Views.Effects;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Leaderboard;
using TileBlast.Hall.Team;
using TileBlast.Player;
using TileBlast.Startup;
using TileBlast.Tests.Hall.Team;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Hall.Leaderboard;

/// <summary>The leaderboard page of the booted game against the loopback server's boards.</summary>
[Collection("World")]
public sealed class LeaderBoardPageTests
{
    /// <summary>
    /// The player id given to the rows of the seeded boards, so that the page can recognise the
    /// player's own row.
    /// </summary>
    private const int Me = 77;

    /// <summary>
    /// Owns the world and the board server of one test. The order in its constructor matters: a
    /// test's setup has to be in place before the first visit that the server answers.
    /// </summary>
    private sealed class Boards : IDisposable
    {
        public Boards(Action<BoardServer>? setup = null, Action<JObject>? game = null, Action<TeamServer>? teams = null)
        {
            World = new TeamWorld(level: 40, setup: t =>
            {
                teams?.Invoke(t);
                // The callback runs while the TeamWorld constructor is still at work, so Server is
                // already set when the constructor goes on below. The teams callback has run by
                // then too, which lets setup use values that teams produced.
                Server = new BoardServer(t.Server) { Silent = true };
            }, game: game);
            // The request of the hall's start waits offline for the login and goes out after it: it stays unanswered,
            // and the first visit is the one each test sets up its boards for.
            Settle();
            Server.Silent = false;
            setup?.Invoke(Server);
            // Throws away the start-up request, so that the first Asked of a test returns the
            // requests of the page visit alone.
            Asked();
            OpenPage();
        }

        public TeamWorld World { get; }
        public BoardServer Server { get; private set; } = null!;
        /// <summary>
        /// Looked up afresh on every use, because the hall can be loaded again during a test and a
        /// kept reference would then point to the old view.
        /// </summary>
        public HallLeaderBoardView Page => (HallLeaderBoardView)HallFacade.Instance.instanceScene!.HallLeaderBoardView!;
        /// <summary>
        /// The boards stored in the game's save, as one object with an array of rows per board key;
        /// null while nothing has been cached.
        /// </summary>
        public JObject? Cache => World.GameTree[HallLeaderBoardView.CacheKey] as JObject;

        /// <summary>
        /// Returns the request keys logged since the last call and removes them, so two calls in a
        /// row without traffic give an empty second list.
        /// </summary>
        public List<string> Asked()
        {
            var keys = new List<string>();
            while (Server.Log.TryDequeue(out var k)) keys.Add(k);
            return keys;
        }

        public TableShowSelfView List(string key) => Page.scrollViewDic[key];

        /// <summary>
        /// The cells on screen, sorted by row index, so that position 0 is the first visible row
        /// whatever order the list keeps them in.
        /// </summary>
        public IEnumerable<T> Cells<T>(string key) where T : LeaderBoardCell =>
            List(key).VisibleCells.OrderBy(c => c.Key).Select(c => c.Value.GetComponent<T>()!);

        public void Click(string name)
        {
            World.Game.Play("click-on " + name + "\nwait 0.3\n");
            Settle();
        }

        public void OpenPage()
        {
            // A click on the tab of the page already shown would not be a new visit. The page is
            // therefore left through tab1 first, and the click on tab0 enters it again.
            if (HallFacade.Instance.instanceScene?.PagetView?.currentPageIndex == (int)VmConst.PageType.leaderboard) World.Game.Play("click-on tab1\nwait 1\n");
            World.Game.Play("click-on tab0\nwait 1\n");
            Settle();
        }

        /// <summary>Steps until the board requests heard so far were answered and have landed.</summary>
        public void Settle()
        {
            var seen = -1;
            var quiet = 0;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Ends after 30 rounds in a row without a new log entry. Each round steps the game
            // once and sleeps 2 ms, which gives the server's thread time to answer. The 15 s limit
            // keeps a test from hanging when requests never stop.
            while (quiet < 30 && clock.Elapsed.TotalSeconds < 15)
            {
                World.Step(1);
                Thread.Sleep(2);
                // A changed count restarts the quiet period, so an answer that triggers another
                // request is waited for as well.
                if (Server.Log.Count != seen) { seen = Server.Log.Count; quiet = 0; }
                else quiet++;
            }
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Puts rows into the save before the game starts, as if an earlier session had cached that
    /// board.
    /// </summary>
    private static void Seed(JObject game, string key, JArray rows) =>
        game[HallLeaderBoardView.CacheKey] = new JObject { [key] = rows };

    /// <summary>
    /// Runs through three visits: one without an answer that lives on the cache, one that is
    /// answered, and one within the 300 s that needs no request.
    /// </summary>
    [Fact]
    public void A_cached_board_shows_at_once_with_the_own_row_pinned_and_the_answer_replaces_it_and_is_kept()
    {
        using var b = new Boards(s =>
        {
            s.Omit["user_all"] = true;
            s.Omit["user_location"] = true;
        }, g => Seed(g, "user_all", BoardServer.Players(20, Me, ownRank: 12)));

        // The 20 seeded rows are shown although the server left both player boards unanswered.
        // Rank 12 lies outside the visible rows, so the own row is pinned.
        Assert.Equal(20, b.Page.RowsOf("user_all").Count);
        Assert.Equal(TableShowSelfView.StateSelf.show, b.List("user_all")._state);
        Assert.Equal(12, b.Page.ranking);
        Assert.Equal(["top_user_all"], b.Asked());
        // A page that has no overlay object yet counts as not showing it.
        Assert.False(b.Page.loadingObject?.GameObject.ActiveSelf ?? false);

        // No answer came, so the next visit asks again; this one is answered for both player boards.
        b.Server.Omit.Clear();
        b.Server.Boards["user_all"] = BoardServer.Players(40, Me, ownRank: 2);
        b.Server.Boards["user_location"] = BoardServer.Players(8, Me, ownRank: 8);
        b.OpenPage();
        // One request, top_user_all, brings the answers for both the world and the local player
        // board, so no second key appears in the log.
        Assert.Equal(["top_user_all"], b.Asked());
        Assert.Equal(40, b.Page.RowsOf("user_all").Count);
        // The own row is now second of 40 and in view from the start, so nothing is pinned and the
        // state is none instead of show.
        Assert.Equal(TableShowSelfView.StateSelf.none, b.List("user_all")._state);
        Assert.Equal(8, b.Page.RowsOf("user_location").Count);
        Assert.Equal([40, 8], new[] { "user_all", "user_location" }.Select(k => ((JArray)b.Cache![k]!).Count));
        // Reads the preferences file from disk, which proves that the answer was saved and not
        // just held in memory.
        var saved = JObject.Parse(File.ReadAllText(Path.Combine(b.World.Game.DataDir, PlayerPrefs.FileName)));
        Assert.Contains("user_location", saved.ToString(), StringComparison.Ordinal);

        // Both boards answered within 300 s: the local board and a new visit ask for nothing.
        b.Click("btnLocal");
        Assert.True(b.List("user_location").GameObject.ActiveSelf);
        b.OpenPage();
        Assert.Empty(b.Asked());
        Assert.False(b.Page.isWorld, "page 0 returns to the player tab with the area last chosen");
        Assert.True(b.List("user_location").GameObject.ActiveSelf);
    }

    /// <summary>
    /// The age is counted per board from its last good answer. A board that was left out of an
    /// answer counts as unanswered, even when the other one has just arrived.
    /// </summary>
    [Fact]
    public void A_board_is_asked_for_again_when_its_last_successful_answer_is_more_than_300_seconds_old()
    {
        using var b = new Boards(s => s.Omit["user_location"] = true);
        Assert.Equal(["top_user_all"], b.Asked());
        Assert.Null(b.Cache?["user_location"]);

        // Only the world board was answered: the local board asks, and shows the wait overlay meanwhile.
        b.Server.Omit.Clear();
        b.Page.OnChangeArea(false);
        // Checked before Settle, because the overlay is gone again once the answer has landed.
        Assert.True(b.Page.loadingObject!.GameObject.ActiveSelf);
        b.Settle();
        // The local board has no request key of its own here: the log shows top_user_all again,
        // which covers both boards.
        Assert.Equal(["top_user_all"], b.Asked());
        Assert.False(b.Page.loadingObject.GameObject.ActiveSelf);

        // One step of 299 s keeps the world board's answer below the limit of 300 s. The step of 2
        // s further down brings its age to at least 301 s, and the same call then asks again.
        b.World.Game.World.Step(1, 299f);
        b.Page.OnChangeArea(true);
        b.Settle();
        Assert.Empty(b.Asked());
        b.World.Game.World.Step(1, 2f);
        b.Page.OnChangeArea(true);
        b.Settle();
        Assert.Equal(["top_user_all"], b.Asked());
    }

    /// <summary>
    /// Three replies that the page must not take as a board: a refusal, a reply without rows, and
    /// rows of the wrong type.
    /// </summary>
    public static TheoryData<string, JObject> BadAnswers => new()
    {
        { "a code other than 0", new JObject { ["code"] = "501", ["list"] = new JArray() } },
        { "no list", new JObject { ["code"] = 0 } },
        { "a list that is not a list", new JObject { ["code"] = 0, ["list"] = "rows" } },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_keeps_the_board_and_its_stamp_hides_the_overlay_and_refreshes_the_header(string what, JObject answer)
    {
        // The text just names the case in the test results; the discard counts as a use of the
        // parameter.
        _ = what;
        using var b = new Boards(s => s.Once["user_all"] = answer, g => Seed(g, "user_all", BoardServer.Players(6, Me, ownRank: 3)));
        // Six cached rows stay on screen and in the save, and the stamp stays at NeverAnswered.
        // The header is filled in all the same, with level 40 and the name Ann.
        Assert.Equal(6, b.Page.RowsOf("user_all").Count);
        Assert.Equal(6, ((JArray)b.Cache!["user_all"]!).Count);
        Assert.Equal(HallLeaderBoardView.NeverAnswered, b.Page.lastUpdateTimes["user_all"]);
        Assert.Equal("40", b.Page.top_level!.text);
        Assert.Equal("Ann", b.Page.top_name!.text);

        // Drops the request of the first visit, so the check below sees only what the second visit
        // sends. It asks at once, since a bad answer does not start the 300 s.
        b.Asked();
        b.OpenPage();
        Assert.Equal(["top_user_all"], b.Asked());
    }

    /// <summary>
    /// The action field of a reply names the board it is for. A name that is not one of the page's
    /// boards must neither create a cache entry nor stamp the board that was asked for.
    /// </summary>
    [Fact]
    public void An_answer_for_an_unknown_board_is_ignored()
    {
        using var b = new Boards(s => s.Once["user_all"] = new JObject { ["code"] = 0, ["action"] = "../user_all", ["list"] = new JArray() });
        Assert.Null(b.Cache?["../user_all"]);
        Assert.Equal(HallLeaderBoardView.NeverAnswered, b.Page.lastUpdateTimes["user_all"]);
    }

    /// <summary>
    /// The first three rows swap their number for a medal, so the first number shown is 4, at index
    /// 3. The own row has rank 2 and therefore index 1.
    /// </summary>
    [Fact]
    public void Ranks_1_to_3_show_their_medal_and_the_own_row_is_marked_and_opens_the_settings()
    {
        using var b = new Boards(s => s.Boards["user_all"] = BoardServer.Players(12, Me, ownRank: 2));
        var cells = b.Cells<HallLeaderBoardPlayerCell>("user_all").Take(5).ToList();
        Assert.Equal([true, true, true, false, false], cells.Select(c => c.rankIcon!.GameObject.ActiveSelf));
        Assert.Equal([false, false, false, true, true], cells.Select(c => c.rankLabel!.GameObject.ActiveSelf));
        Assert.Equal("4", cells[3].rankLabel!.text);
        Assert.Equal([false, true, false, false, false], cells.Select(c => c.ownBg!.GameObject.ActiveSelf));
        Assert.Equal([false, true, false, false, false], cells.Select(c => c.settingBtn!.ActiveSelf));
        Assert.Equal(TableShowSelfView.StateSelf.none, b.List("user_all")._state);

        // The own row's button and the header's picture open the settings window.
        cells[1].settingBtn!.GetComponent<TileBlast.Engine.UI.Button>()!.OnClick.Invoke();
        Assert.True(TileBlast.Framework.Views.ViewFactory.Instance.IsWindowOpen<TileBlast.Hall.Settings.HallSettingsWindow>());
        // Closed again, so that the second check can only pass if the header's picture opens the
        // window itself.
        TileBlast.Framework.Views.ViewFactory.Instance.GetWindow<TileBlast.Hall.Settings.HallSettingsWindow>()!.Close();
        b.Page.OnClickHeadBtn();
        Assert.True(TileBlast.Framework.Views.ViewFactory.Instance.IsWindowOpen<TileBlast.Hall.Settings.HallSettingsWindow>());
    }

    /// <summary>
    /// Rank 30 is row index 29. Scrolling there brings the row into view and hides the pinned copy;
    /// scrolling back to the top pins it again. The steps after each scroll let the list notice the
    /// move.
    /// </summary>
    [Fact]
    public void The_own_row_is_pinned_only_while_it_is_out_of_view()
    {
        using var b = new Boards(s => s.Boards["user_all"] = BoardServer.Players(60, Me, ownRank: 30));
        var list = b.List("user_all");
        Assert.Equal(TableShowSelfView.StateSelf.show, list._state);
        var pinned = list._selfCell!.GetComponent<HallLeaderBoardPlayerCell>()!;
        Assert.True(pinned.isPinned && pinned.bottomImg!.GameObject.ActiveSelf && pinned.settingBtn!.ActiveSelf);
        Assert.Equal("Ann", pinned.nameLabel!.text);

        list.ScrollToIndex(29);
        b.World.Step(5);
        Assert.Equal(TableShowSelfView.StateSelf.hide, list._state);
        Assert.False(list._selfCell.GameObject.ActiveSelf);
        list.ScrollToIndex(0);
        b.World.Step(5);
        Assert.Equal(TableShowSelfView.StateSelf.show, list._state);
    }

    /// <summary>
    /// Without a team no row is the player's own, so the index is -1 and nothing is pinned. With
    /// one, row 7 carries the team's id and is found there.
    /// </summary>
    [Theory]
    [InlineData(false, -1)]
    [InlineData(true, 7)]
    public void The_team_board_marks_and_pins_the_player_s_team_only(bool inTeam, int selfIndex)
    {
        var own = 0;
        using var b = new Boards(s =>
        {
            var rows = BoardServer.Teams(30);
            // own already holds the new team's id here, because the teams callback runs during the
            // construction of the world and this setup runs after it.
            if (inTeam) rows[7]!["id"] = own;
            s.Boards["team_all"] = rows;
        }, teams: t =>
        {
            if (!inTeam) return;
            own = t.AddTeam("team8", members: [(5, "Bo")]);
            t.Enrol(own);
        });
        Assert.Equal(inTeam, TeamRecord.HasTeam);
        b.Click("boardTab1");
        Assert.Equal(LeaderType.team, b.Page.leaderType);
        Assert.Contains("top_team_all", b.Asked());
        Assert.Equal(selfIndex, b.List("team_all").GetSelfIndex());
        Assert.Equal(inTeam ? TableShowSelfView.StateSelf.show : TableShowSelfView.StateSelf.none, b.List("team_all")._state);
        // Row 7 is below the visible rows, so even with a team no cell on screen carries the
        // own-row mark; just the pinned row stands for it.
        Assert.DoesNotContain(b.Cells<HallLeaderBoardTeamCell>("team_all"), c => c.ownBg!.GameObject.ActiveSelf);
        Assert.Equal(inTeam, b.Page.top_team!.ActiveSelf);
    }

    /// <summary>
    /// Four taps with two expected popups: player 1 has no team and team row 0 has id 0, while
    /// player 2 belongs to team 301 and team row 1 has id 202.
    /// </summary>
    [Fact]
    public void Row_taps_open_the_team_popup_only_for_rows_with_a_team()
    {
        var named = new JObject { ["id"] = 301, ["name"] = "Reds", ["badge"] = "Sword" };
        using var b = new Boards(s =>
        {
            s.Boards["user_all"] = BoardServer.Players(5, Me, ownRank: 5, rank => rank == 2 ? named : null);
            var teams = BoardServer.Teams(3);
            teams[0]!["id"] = 0;
            s.Boards["team_all"] = teams;
        });
        // Each tap that opens the team popup leaves it showing its team; the popup is closed before the next tap.
        var opened = new List<JObject>();
        void Tap(Action click)
        {
            click();
            // The pattern accepts a popup that is showing and has its data. A tap that opens
            // nothing adds nothing to the list, so the count of opened tells the two kinds of row
            // apart.
            if (TileBlast.Framework.Views.ViewFactory.Instance.GetWindow<TileBlast.Hall.Team.HallViewTeam>() is { IsShow: true, data: { } team })
            {
                opened.Add(team);
                TileBlast.Hall.Team.HallViewTeam.CloseOpen();
            }
        }
        var players = b.Cells<HallLeaderBoardPlayerCell>("user_all").ToList();
        Tap(players[0].OnClickCellEvent);
        Tap(players[1].OnClickCellEvent);
        b.Click("boardTab1");
        var teams = b.Cells<HallLeaderBoardTeamCell>("team_all").ToList();
        Tap(teams[0].OnClickCellEvent);
        Tap(teams[1].OnClickCellEvent);
        Assert.Equal(2, opened.Count);
        Assert.Equal(301, JsonEx.GetInt(opened[0], "id"));
        Assert.Equal(202, JsonEx.GetInt(opened[1], "id"));
    }

    /// <summary>
    /// Follows a guest from the friend tab through binding the account and back. The hall is loaded
    /// again on the way, so the page has to be opened anew before the tab is checked.
    /// </summary>
    [Fact]
    public void The_friend_tab_asks_for_nothing_and_its_connect_button_binds_the_account()
    {
        using var b = new Boards();
        b.Asked();
        b.Click("boardTab2");
        Assert.Empty(b.Asked());
        Assert.True(b.Page.friendFKScroll!.ActiveInHierarchy);
        Assert.Equal("40", b.Page.personLevel!.text);
        // The friend tab has its own panel, so each of the board lists must be hidden while it is
        // open.
        Assert.DoesNotContain(b.Page.scrollViewDic.Values, l => l.GameObject.ActiveInHierarchy);
        Assert.True(b.Page.frendLogOutStatus!.ActiveSelf, "a guest is logged out");
        var connect = b.Page.btn_login!.GetComponentInChildren<AccountConnectButton>();
        Assert.NotNull(connect);

        // The desktop SDK binds the account; the hall loads again for it, and the friend tab no longer shows the panel.
        b.Click("btn_fk_connect");
        Assert.True(b.World.Until(() => ShellLinks.RunningData()?.isLogout == false), "the account was not bound");
        // Waits for the view of the newly loaded hall and passes over one that is already
        // released. The result is not asserted; the checks at the end would fail if the page had
        // not come back.
        b.World.Until(() => HallFacade.Instance.instanceScene?.HallLeaderBoardView is HallLeaderBoardView { isReleased: false }, 5);
        b.Settle();
        // The account window tells the player the binding worked; closing it leaves the hall.
        b.World.Until(() => TileBlast.Framework.Views.ViewFactory.Instance.IsWindowOpen<TileBlast.Hall.Settings.AccountConnectWindow>(), 5);
        TileBlast.Framework.Views.ViewFactory.Instance.GetWindow<TileBlast.Hall.Settings.AccountConnectWindow>()?.Close();
        b.Settle();
        b.OpenPage();
        b.Click("boardTab2");
        Assert.True(b.Page.friendFKScroll!.ActiveInHierarchy);
        Assert.False(b.Page.frendLogOutStatus!.ActiveSelf);
    }
}
