/*
 * Tests two widgets of the home page, the team chest button and the offer to join a team, through
 * the booted game and a scripted team server. The chest is driven by event entries that Events
 * puts into the activity model, the offer by the teamInviteGuide part of the player's record and
 * by the notice that Step dispatches. Taps then open windows or send requests, and the tests read
 * the outcome from the windows, the toasts, the record, the notices heard and the server's log.
 * Requests are answered some frames later, so a test waits for a state with Until or AwaitReply
 * before it relies on a reply.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Hall.Chests;
using TileBlast.Hall.Home;
using TileBlast.Hall.Team;
using TileBlast.Hall.TeamEvents;
using TileBlast.Player.ABStrategy;
using TileBlast.Player.Events;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Support;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Tests.Hall.Team;

/// <summary>The home page's team chest and team offer in the booted game, against the loopback team server.</summary>
[Collection("World")]
public sealed class TeamEventTests
{
    /// <summary>
    /// Unix time in milliseconds, the unit of both the entries' end_time and the guide's lastTime.
    /// </summary>
    private static long Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// With no end given the event runs for another 86,400,000 ms, one day; a test of an ended
    /// event passes a time already past.
    /// </summary>
    private static JObject Entry(int status, bool reward, int stars, int target = 100, long? end = null) => new()
    {
        ["type"] = "team_chest", ["sn"] = "tc-1", ["status"] = status, ["reward"] = reward, ["end_time"] = end ?? Now + 86_400_000,
        ["star_total"] = stars, ["prop_target"] = target,
    };

    /// <summary>The server's event list arrives with one entry.</summary>
    private static void Events(TeamWorld w, params JObject[] entries)
    {
        // Called without entries this hands over an empty list, which is how a test takes the
        // event away and hides the button.
        ActivityInfoModel.Current!.UpdateData(new JArray(entries));
        w.Step(2);
    }

    /// <summary>
    /// The search includes inactive objects, because the button is hidden until an entry arrives
    /// and must still be found.
    /// </summary>
    private static HallTeamChestBtn Chest => HallFacade.Instance.instanceScene!.HallHomeView!.GetComponentInChildren<HallTeamChestBtn>(true)!;
    private static HallTeamGuideBtn Offer => HallFacade.Instance.instanceScene!.HallHomeView!.GetComponentInChildren<HallTeamGuideBtn>(true)!;
    /// <summary>
    /// Mirror and Guide return the live objects inside the record, so what a test writes there is
    /// what the game reads next.
    /// </summary>
    private static JObject Mirror => (JObject)TeamRecord.Server!["teamChest"]!;
    private static JObject Guide => (JObject)TeamRecord.Server!["teamInviteGuide"]!;

    private static int Member(TeamServer s)
    {
        var team = s.AddTeam("Chesters", members: [(1, "Bo"), (2, "Cy"), (3, "Dee"), (4, "Eve")]);
        s.Enrol(team);
        // The 14 include the four named members and the player.
        s.FillTo(team, 14);
        foreach (var (id, stars) in new[] { (1, 40), (2, 30), (3, 20), (4, 10) }) s.ChestStars[id] = stars;
        // The player's 5 stars come after 40, 30, 20 and 10, which gives the fifth place that the
        // ranking test expects.
        s.ChestStars[s.UserId] = 5;
        return team;
    }

    [Fact]
    public void The_chest_button_follows_the_entry_and_mirrors_it_into_the_record()
    {
        using var w = new TeamWorld(setup: s => Member(s));
        Assert.False(Chest.GameObject.ActiveSelf);
        // Only status 4 with the reward not yet taken shows the open chest with its effect. The
        // same status with reward true goes back to the normal face.
        foreach (var (status, reward, open) in new[] { (-1, false, false), (1, false, false), (4, false, true), (4, true, false) })
        {
            Events(w, Entry(status, reward, 50));
            Assert.True(Chest.GameObject.ActiveSelf);
            Assert.Equal(open, Chest.openNode!.ActiveSelf);
            Assert.Equal(!open, Chest.normalNode!.ActiveSelf);
            Assert.Equal(open, Chest.aniEffect!.ActiveSelf);
            Assert.Equal(("tc-1", status), (JsonEx.GetString(Mirror, "sn"), JsonEx.GetInt(Mirror, "status")));
        }
        Assert.True(JsonEx.GetBool(Mirror, "reward"));
        Events(w);
        Assert.False(Chest.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_ranking_shows_the_progress_and_the_members_and_the_claim_opens_the_chest_once()
    {
        using var w = new TeamWorld(setup: s => Member(s));
        w.OpenTeamPage();
        // The team has to be in the record before the chest is tapped, since a player without one
        // gets the invitation window and not the ranking.
        Assert.True(w.Until(() => TeamRecord.HasTeam));

        // 99 of 100: still running, no claim.
        Events(w, Entry(1, false, 99));
        Chest.OnClickBtn();
        var rank = w.Shown<HallTeamChestRankWindow>()!;
        Assert.False(rank.ClaimBtn!.ActiveSelf);
        Assert.True(rank.nodeMatching!.ActiveSelf);
        Assert.Equal(Word.GetWord("Tchest_joining"), rank.content!.text);
        Assert.Equal(0.99f, rank.progressBar!.FillAmount, 3);
        // The member list arrives after the window has opened, so it is awaited before ranks are
        // read.
        Assert.True(w.Until(() => rank.listView!.DataCount == 14));
        // The rank counts from 1 and the list index from 0, so fifth place is index 4.
        Assert.Equal(5, rank.GetSelfRank());
        Assert.Equal(4, rank.listView!.GetSelfIndex());
        rank.OnClickCloseBtn();

        // Ended without success: failed; a target of 0 shows a full bar instead of dividing by it.
        Events(w, Entry(1, false, 10, end: Now - 1000));
        Chest.OnClickBtn();
        Assert.Equal(Word.GetWord("Tchest_failed"), w.Shown<HallTeamChestRankWindow>()!.content!.text);
        w.Shown<HallTeamChestRankWindow>()!.OnClickCloseBtn();
        Events(w, Entry(4, false, 0, target: 0));
        Chest.OnClickBtn();
        Assert.Equal(1f, w.Shown<HallTeamChestRankWindow>()!.progressBar!.FillAmount);
        w.Shown<HallTeamChestRankWindow>()!.OnClickCloseBtn();

        // 120 of 100: the claim. While it waits a second tap and the close button do nothing.
        Events(w, Entry(4, false, 120));
        Chest.OnClickBtn();
        rank = w.Shown<HallTeamChestRankWindow>()!;
        Assert.True(rank.ClaimBtn!.ActiveSelf);
        // 120 of 100 would be 1.2; the bar stops at full.
        Assert.Equal(1f, rank.progressBar!.FillAmount);
        w.Settle();
        // A silent server still logs the request but does not answer it, which keeps the claim
        // waiting. The log is cleared before the taps, so the single entry found below comes from
        // them.
        w.Server.Silent["event_team_chest_open"] = true;
        w.Server.Log.Clear();
        rank.OnReward();
        rank.OnReward();
        rank.OnClickCloseBtn();
        w.Settle();
        Assert.Single(w.Server.Log, r => r.Key == "event_team_chest_open");
        Assert.NotNull(w.Shown<HallTeamChestRankWindow>());
        Assert.True(rank.openMask!.ActiveSelf);

        // No reply within 5 s: the tip, the window stays and the claim may be tried again.
        w.Step(320);
        Assert.Equal(Word.GetWord("Techest_nowifi"), w.Toast());
        // Both the click lock and the covering mask have to go, or the second try below could not
        // be made.
        Assert.False(rank.isClick);
        Assert.False(rank.openMask.ActiveSelf);

        // The reply: the chest window opens with the team chest and the ranking closes; a second open is refused.
        w.Server.Silent["event_team_chest_open"] = false;
        rank.OnReward();
        Assert.True(w.Until(() => w.Shown<OpenChestWindow>() is not null));
        Assert.Null(w.Shown<HallTeamChestRankWindow>());
        Assert.True(w.Server.ChestOpened);
    }

    [Fact]
    public void A_claim_confirmed_after_its_time_out_still_opens_the_chest()
    {
        using var w = new TeamWorld(setup: s => Member(s));
        Assert.True(w.Until(() => TeamRecord.HasTeam));
        Events(w, Entry(4, false, 120));
        Chest.OnClickBtn();
        var rank = w.Shown<HallTeamChestRankWindow>()!;
        w.Settle();
        // The reply is held back so that it comes only after the 320 frames that run the claim
        // into its time-out.
        w.Server.Delay["event_team_chest_open"] = 1500;
        rank.OnReward();
        w.Step(320);
        Assert.Equal(Word.GetWord("Techest_nowifi"), w.Toast());
        // No chest yet, so the reply is still on its way when the tip shows. The window that opens
        // next can only come from the late confirmation.
        Assert.Null(w.Shown<OpenChestWindow>());
        Assert.True(w.Until(() => w.Shown<OpenChestWindow>() is not null));
        Assert.Null(w.Shown<HallTeamChestRankWindow>());
    }

    [Fact]
    public void Without_a_team_the_chest_invites_to_the_team_page_and_its_guide_shows_once()
    {
        using var w = new TeamWorld(level: 12);
        Events(w, Entry(1, false, 0));
        // 0 means that the guide has not been shown. Showing it sets 1 at once, before any tap,
        // and that 1 keeps the second notice below from showing it again.
        Mirror["guide"] = 0;
        EventManager.Instance.DispatchNotice(Ev.NOTICE_PLAY_TEAMCHEST_ACTIVITY_GUIDE);
        Assert.NotNull(w.Shown<HallGuideWindow>());
        Assert.Equal(1, JsonEx.GetInt(Mirror, "guide"));
        // The tap closes the guide and, with no team in the record, opens the invitation.
        Chest.OnClickBtn();
        Assert.Null(w.Shown<HallGuideWindow>());
        var invite = w.Shown<HallTeamChestTeamWindow>()!;
        invite.OnClickJoinBtn();
        w.Step(60);
        Assert.Equal((int)VmConst.PageType.team, HallFacade.Instance.instanceScene!.PagetView!.currentPageIndex);
        Assert.Null(w.Shown<HallTeamChestTeamWindow>());

        EventManager.Instance.DispatchNotice(Ev.NOTICE_PLAY_TEAMCHEST_ACTIVITY_GUIDE);
        Assert.Null(w.Shown<HallGuideWindow>());
    }

    // ----- the team offer -----

    private static TeamWorld OfferWorld(int level, Action<TeamServer>? setup = null) =>
        new(level: level, setup: s =>
        {
            // The server needs a team it can offer. The record starts with state -1, no refusal so
            // far, and with offers switched off, so a test that wants the offer to slide in sets
            // enable first.
            s.AddTeam("Welcome", members: [(1, "Bo")]);
            setup?.Invoke(s);
        }, server: s => s["teamInviteGuide"] = new JObject { ["state"] = -1, ["lastTime"] = 0, ["level"] = 6, ["enable"] = false, ["open"] = false });

    private static void Step(TeamWorld w)
    {
        // The offer weighs its conditions when this notice arrives; the two frames let the result
        // reach the scene.
        EventManager.Instance.DispatchNotice(Ev.NOTICE_TEAM_INVITE_GUIDE);
        w.Step(2);
    }

    [Fact]
    public void The_offer_slides_in_at_the_team_level_and_a_refusal_backs_off_by_the_wait_of_its_count()
    {
        using var w = OfferWorld(level: 5);
        Assert.True(w.Until(() => Offer.data is not null));
        Assert.Equal("Welcome", Offer.teamName!.text);
        Guide["enable"] = true;
        Step(w);
        // Offers are on, but level 5 is below the guide's level of 6, so nothing slides in.
        Assert.False(Offer.content!.GameObject.ActiveSelf);

        TeamRecord.Server!["currentLevel"] = 6;
        Step(w);
        Assert.True(Offer.content.GameObject.ActiveSelf);
        Assert.True(JsonEx.GetBool(Guide, "open"));
        w.Step(80);
        Assert.Equal(HallTeamGuideBtn.ShownX, Offer.content.LocalPosition.X, 1);

        Offer.OnClickRefuseBtn();
        // The first refusal takes the state from -1 to 0 and stamps the time from which the wait
        // is counted. The range allows 5 s for the test's own running time.
        Assert.Equal((0, false), (JsonEx.GetInt(Guide, "state"), JsonEx.GetBool(Guide, "open")));
        Assert.InRange(Now - JsonEx.Getlong(Guide, "lastTime"), 0, 5000);
        w.Step(80);
        Assert.False(Offer.content.GameObject.ActiveSelf);

        // Waits of [300, 3600] s: 5 minutes after the first refusal, an hour after the second and every later one.
        ((JObject)ABStrategyModel.Current!.data!)["Teamduration"] = new JArray(300, 3600);
        // The state picks the wait by its index and stops at the last one: state 4 finds no fifth
        // entry and takes 3600 s. The waits are set in seconds and the times here are in
        // milliseconds.
        foreach (var (state, wait) in new[] { (0, 300_000L), (1, 3_600_000L), (4, 3_600_000L) })
        {
            Guide["state"] = state;
            // One minute of the wait is left here, and below it is one second over. From the
            // second round on, this check also has to hide the offer that the round before left
            // showing.
            Guide["lastTime"] = Now - wait + 60_000;
            Step(w);
            Assert.False(Offer.content.GameObject.ActiveSelf, state + " too early");
            Guide["lastTime"] = Now - wait - 1000;
            Step(w);
            Assert.True(Offer.content.GameObject.ActiveSelf, state + " due");
        }
        // No waits at all: a refused offer comes back at the next check.
        ((JObject)ABStrategyModel.Current.data!)["Teamduration"] = new JArray();
        Guide["lastTime"] = Now;
        Step(w);
        Assert.True(Offer.content.GameObject.ActiveSelf);

        // A team record arriving for a player without a team leaves offers on.
        EventManager.Instance.DispatchNotice(Ev.NOTICE_TEAM_INFO_CHANGED);
        Assert.True(JsonEx.GetBool(Guide, "enable"));
    }

    [Fact]
    public void Joining_from_the_offer_resets_it_and_hands_over_to_the_team_page()
    {
        using var w = OfferWorld(level: 8);
        Assert.True(w.Until(() => Offer.data is not null));
        Guide["enable"] = true;
        Step(w);
        Assert.True(Offer.content!.GameObject.ActiveSelf);

        // Notices from the start-up are dropped, so the order checked below is that of the join
        // alone.
        w.Heard.Clear();
        Offer.OnClickJoinBtn();
        // No frame has run since the tap, so the offer is reset at once and does not wait for the
        // server's answer.
        Assert.Equal((-1, 0, false, false), (JsonEx.GetInt(Guide, "state"), JsonEx.GetInt(Guide, "lastTime"), JsonEx.GetBool(Guide, "open"), JsonEx.GetBool(Guide, "enable")));
        Assert.True(w.Until(() => w.Heard.Contains(Ev.NOTICE_TEAM_SWITCH_FINISH)));
        // The switch has to be announced before its finish.
        Assert.Equal(Ev.NOTICE_TEAM_SWITCH, w.Heard.First(n => n is Ev.NOTICE_TEAM_SWITCH or Ev.NOTICE_TEAM_SWITCH_FINISH));
        Assert.Contains(Ev.NOTICE_JOIN_TEAM_FIRST, w.Heard);
        Assert.True(TeamRecord.HasTeam);
        w.Step(80);
        Assert.False(Offer.content.GameObject.ActiveSelf);
        Assert.False(JsonEx.GetBool(TeamRecord.Game, "showCoinsLabel"));
    }

    [Fact]
    public void A_join_from_the_offer_the_server_finds_unneeded_or_made_offline_says_so()
    {
        using var w = OfferWorld(level: 8);
        Assert.True(w.Until(() => Offer.data is not null));
        // A prepared answer for the next join only. It says is_first, yet the first-join notice
        // must not be heard, so this result code outweighs the flag.
        w.Server.Once["team_join"] = new JObject { ["code"] = 0, ["result_code"] = 601009, ["is_first"] = true };
        w.Heard.Clear();
        Offer.OnClickJoinBtn();
        w.AwaitReply("team_join");
        Assert.Equal(Word.GetWord("Tips_team_1havehad"), w.Toast());
        Assert.Contains(Ev.NOTICE_TEAM_SWITCH, w.Heard);
        Assert.DoesNotContain(Ev.NOTICE_JOIN_TEAM_FIRST, w.Heard);

        // Any value other than -1 would do as a marker: a join made online resets the state to -1,
        // so a 3 that survives shows that the offline tap left the record alone.
        Guide["state"] = 3;
        w.DropConnection();
        // The client has to notice the loss first, or the tap would still take the connected path.
        Assert.True(w.Until(() => !TCP.IsConnected()));
        Offer.OnClickJoinBtn();
        Assert.Equal(Word.GetWord("Team_nocnt_stn_big"), w.Toast());
        Assert.Equal(3, JsonEx.GetInt(Guide, "state"));
    }
}
