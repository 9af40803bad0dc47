/*
 * Runs the team tournament of a booted game against a loopback server, from the hall entry to the
 * granted prize. A test boots a MatchWorld with a team_star entry of some status, sets the
 * server's TeamStar answer before the rank window asks for it, and then steps the world until
 * windows, lists or coins reach the expected state. The static builders shape the JSON for the
 * entry and the standings, and OpenRank is the shared way into the rank window. Tests that follow
 * the hall queue put a probe into it and read w.Advances, which tells one advance from two.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Master;
using TileBlast.Player;
using TileBlast.Startup;
using TileBlast.Tests.Support;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Tests.Hall.Master;

/// <summary>The team tournament through the booted game and a loopback server: the automatic windows, both lists, the reveal, the claim.</summary>
[Collection("World")]
public sealed class TeamMatchTests
{
    /// <summary>
    /// Read as Unix milliseconds this falls in 2096, so the entry's end stays ahead of the clock
    /// while a test steps.
    /// </summary>
    private const long Future = 4_000_000_000_000L;

    private static JObject Entry(int status) => new() { ["sn"] = 77, ["status"] = status, ["end_time"] = Future };

    private static HallTeamMatchBtn Button => HallFacade.Instance.instanceScene!.HallHomeView!.GameObject.GetComponentInChildren<HallTeamMatchBtn>(true)!;

    /// <summary>
    /// Stars fall as the place number rises (place 1 has 499, place 9 has 491), so sorting by star
    /// or by ranking gives the same order.
    /// </summary>
    private static JObject Team(int place, JArray? prize = null) =>
        new() { ["ranking"] = place, ["star"] = 500 - place, ["team_info"] = new JObject { ["id"] = 900 + place, ["name"] = "T" + place, ["badge"] = "badge1" }, ["prize_list"] = prize ?? new JArray() };

    private static JObject Member(int id, int place) => new() { ["user_id"] = id, ["ranking"] = place, ["star"] = 40 - place, ["user_info"] = new JObject { ["name"] = "M" + place } };

    /// <summary>
    /// Nine teams hold places 1 to 9, and the prize goes both on the row at the given place and on
    /// the reply itself. Json.NET copies a token that already has a parent, so one array can be
    /// passed for both. A place above 9 would leave the prize on no row.
    /// </summary>
    private static JObject Standings(int status, int place, JArray? prize, JArray? users = null, JArray? watchers = null) => new()
    {
        ["code"] = 0, ["match_info"] = new JObject { ["status"] = status }, ["ranking"] = place,
        ["top_list"] = new JArray(Enumerable.Range(1, 9).Select(i => Team(i, i == place ? prize : null))),
        ["user_list"] = users ?? new JArray(), ["watcher_list"] = watchers ?? new JArray(), ["prize_list"] = prize ?? new JArray(),
    };

    [Theory]
    [InlineData(1, "joinShow")]
    [InlineData(2, "rankShow")]
    [InlineData(3, "endShow")]
    [InlineData(4, "")]
    public void The_hall_entry_opens_the_window_of_the_status_once_and_the_next_step_only_advances(int status, string mark)
    {
        // Booting already runs the hall's automatic step and closes what it opened, so the entry
        // carries its mark before the test sends anything.
        using var w = new MatchWorld(50, null, teamStar: Entry(status));
        Assert.True(Button.GameObject.ActiveSelf);
        var entry = HallTeamMatchBtn.Entry!;
        // Status 4 leaves none of the three marks, and the fallback turns that into the empty
        // string of its row.
        Assert.Equal(mark, new[] { "joinShow", "rankShow", "endShow" }.FirstOrDefault(entry.ContainsKey) ?? "");
        w.Probe();
        HallFacade.Instance.SendNotification(Ev.NOTICE_SHOW_WINDOW_TEAM_MATCH);
        w.Step(10);
        Assert.Null(MatchWorld.Window<HallTeamMatchStartWindow>());
        Assert.Null(MatchWorld.Window<HallTeamMatchRankWindow>());
        Assert.Equal(1, w.Advances);
    }

    [Fact]
    public void A_new_status_opens_its_window_once_and_its_close_advances_the_queue()
    {
        using var w = new MatchWorld(50, null, teamStar: Entry(1));
        // The boot marked the entry for status 1 only. Changing the status in place leaves
        // rankShow missing, so the next step has a window to open.
        HallTeamMatchBtn.Entry!["status"] = 2;
        w.Probe();
        HallFacade.Instance.SendNotification(Ev.NOTICE_SHOW_WINDOW_TEAM_MATCH);
        w.Step(10);
        Assert.NotNull(MatchWorld.Window<HallTeamMatchRankWindow>());
        // The queue waits while the window is open; the advance comes from its close.
        Assert.Equal(0, w.Advances);
        MatchWorld.Window<HallTeamMatchRankWindow>()!.OnClickReturnBtn();
        w.Step(30);
        Assert.Equal(1, w.Advances);
    }

    private static HallTeamMatchRankWindow OpenRank(MatchWorld w)
    {
        // The count is taken before the tap, so a standings request made earlier cannot end the
        // wait. Set TeamStar before calling this, as the reply is built from it.
        var asked = w.Server.Count(HallTeamMatchRankWindow.StandingsKey);
        Button.OnCLick();
        Assert.True(w.Until(() => w.Server.Count(HallTeamMatchRankWindow.StandingsKey) > asked));
        w.Settle();
        return MatchWorld.Window<HallTeamMatchRankWindow>()!;
    }

    [Theory]
    [InlineData("7th with a prize", 7, 3, "Continue")]
    [InlineData("2nd with a prize", 2, 1, "Claim")]
    public void After_the_end_the_place_and_the_prize_are_revealed(string name, int place, int badge, string label)
    {
        using var w = new MatchWorld(50, null, teamStar: Entry(3));
        w.Server.TeamStar = Standings(3, place, MatchServer.Prize(12, 1));
        var win = OpenRank(w);
        Assert.True(win.nodePkFinish!.ActiveSelf && win.btnDrawReward!.ActiveSelf, name);
        // Places 1 to 3 light their own badge, index place - 1, so 2nd lights index 1. The 7th
        // place lights index 3 and writes its number as text.
        Assert.True(win.rankNum[badge]!.ActiveSelf && win.rankNum.Count(r => r!.ActiveSelf) == 1, name);
        Assert.Equal(place > 3, win.textPkFinish!.GameObject.ActiveSelf);
        if (place > 3) Assert.Equal("7", win.textPkFinish.text);
        Assert.Equal(label, win.continueLabel!.text);
        w.Step(120);
        Assert.Equal(1f, win.rewardObj!.LocalScale.X, 2);
        Assert.Equal(1, win.nodeReward!.ChildCount);
    }

    [Fact]
    public void A_rows_coin_prize_explains_how_the_coins_are_shared_while_other_coin_strips_take_no_taps()
    {
        using var w = new MatchWorld(50, null, teamStar: Entry(2));
        w.Server.TeamStar = Standings(2, 4, MatchServer.Prize(1, 500));
        var win = OpenRank(w);
        var strip = win.scrollTeam!.VisibleCells.Values.Select(c => c.GetComponentInChildren<StripPropCoin>(true)).First(s => s is not null)!;
        Assert.True(strip.button!.TargetGraphic!.RaycastTarget);
        strip.button.OnClick.Invoke();
        w.Step(2);
        Assert.Equal(Word.GetWord(StripPropCoin.TipKey), MatchWorld.Window<HallTipWindow>()?.tip?.text);
        // Proves that the key has a text of its own; otherwise the comparison above could pass on
        // the bare key.
        Assert.NotEqual(StripPropCoin.TipKey, Word.GetWord(StripPropCoin.TipKey));

        // A coin strip anywhere else is a picture only, and with the rank window gone its handler does nothing.
        var loose = GlobalFunc.GetProp(VmConst.PROP_ID.COIN, 500)!.GetComponent<StripPropCoin>()!;
        Assert.False(loose.button!.TargetGraphic!.RaycastTarget);
        win.Close();
        w.Step(30);
        MatchWorld.Window<HallTipWindow>()?.Close();
        w.Step(30);
        loose.OnClickCoins();
        w.Step(2);
        Assert.Null(MatchWorld.Window<HallTipWindow>());
    }

    [Fact]
    public void The_member_list_shows_members_a_divider_then_the_second_group_and_pins_the_player_by_place()
    {
        using var w = new MatchWorld(50, null, teamStar: Entry(2));
        var me = JsonEx.GetInt(UserInfoModel.Current!.data, "userId");
        // The other ids are offsets from the player's own, so exactly one row can match the
        // player: the third member, index 2.
        w.Server.TeamStar = Standings(2, 4, null, new JArray(Member(me + 1, 1), Member(me + 2, 2), Member(me, 3)), new JArray(Member(me + 3, 1)));
        var win = OpenRank(w);
        Assert.True(win.scrollTeam!.GameObject.ActiveSelf && !win.scrollMember!.GameObject.ActiveSelf);
        Assert.Equal((9, 3), (win.scrollTeam.DataCount, win.scrollTeam.GetSelfIndex()));
        // Three members and one watcher make four rows in a single list. Row 3 is the first of the
        // second group, which is where the divider is expected below.
        Assert.Equal((4, 2), (win.scrollMember.DataCount, win.scrollMember.GetSelfIndex()));
        Assert.True(win.divider.Alive());
        Assert.Equal(win.scrollMember.GetRowPosition(3), ((RectTransform)win.divider!.Transform).AnchoredPosition);
        // The member tab of this copy of the window switches the lists.
        win.toggle[1]!.IsOn = true;
        w.Step(5);
        Assert.True(win.scrollMember.GameObject.ActiveSelf && !win.scrollTeam.GameObject.ActiveSelf);
        var cells = win.scrollMember.VisibleCells;
        // The watcher's place counts within its own group, so the fourth row is named M1 again.
        Assert.Equal("M1", cells[3].GetComponent<TeamMatchCell>()!.labelName!.text);
        Assert.True(cells[2].GetComponent<TeamMatchCell>()!.bgSelf!.ActiveSelf);

        // Without the player among the members nothing is pinned, and without a second group no divider stays.
        w.Server.TeamStar = Standings(2, 4, null, new JArray(Member(me + 1, 1)));
        win.Close();
        w.Step(30);
        Button.OnCLick();
        // The same window object is shown again, so the wait is on the new row count and not only
        // on the window being shown.
        Assert.True(w.Until(() => win.isShown && win.scrollMember.DataCount == 1));
        Assert.Equal(-2, win.scrollMember.GetSelfIndex());
        Assert.False(win.divider.Alive());
        // The member tab was selected before the close; opening again returns to the team list.
        Assert.True(win.scrollTeam.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_claim_grants_the_reply_and_the_queue_advances_once_after_the_coin_flight_or_at_the_close(bool coins)
    {
        using var w = new MatchWorld(50, null, teamStar: Entry(3));
        w.Server.TeamStar = Standings(3, 2, MatchServer.Prize(12, 1));
        // In the coin case the reply's prize differs from the standings' prize, so the 300 coins
        // can only come from the claim reply.
        w.Server.Prizes["team_star"] = coins ? MatchServer.Prize(1, 300) : MatchServer.Prize(12, 1);
        var before = PropHelper.GetPropCount(1);
        var win = OpenRank(w);
        w.Probe();
        win.OnDrawReward();
        Assert.True(w.Until(() => !win.isShown));
        Assert.Equal(before + (coins ? 300 : 0), PropHelper.GetPropCount(1));
        if (coins) MasterMatchTests.CoinsLandBeforeTheAdvance(w, before + 300, "team tournament");
        Assert.True(w.Until(() => w.Advances > 0));
        // The extra steps give a second, unwanted advance time to show up.
        w.Step(120);
        Assert.Equal(1, w.Advances);
    }
}
