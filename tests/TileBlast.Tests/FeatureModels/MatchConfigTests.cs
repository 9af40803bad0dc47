/*
 * Checks the medal league's configuration model and the ticket match model. Server data reaches
 * them as notices or direct _UpdateData calls, and the results are read from their properties,
 * from PlayerPrefs and from the captured requests and notices. The league model is a singleton
 * that reloads its stored JSON after Singletons.ForgetAll, while the ticket model is built by its
 * test and asks the server for its data on construction.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Player.Events;

namespace TileBlast.Tests.FeatureModels;

[Collection("World")]
public sealed class MedalLeagueConfigTests : IDisposable
{
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void AServerConfigurationIsStoredWithTextRewardFieldsAndReadsBackTheSame()
    {
        var m = MedalMatchConfigModel02.Instance;
        m.RegisterListener();
        // The first id arrives as a number and the others as text; the stored form is text either
        // way.
        FeatureWorld.Send(VmConst.Event.NOTICE_MEDAL_MATCH_CONFIG_BACK, JObject.Parse("""
            {"heartTime": 900, "gift": [5, 9, 20], "score": [4, 3, 2, 1],
             "reward": [[{"id": 1, "count": "10", "seconds": "0"}], [{"id": "7", "count": "1", "seconds": "600"}], [{"id": "3", "count": "2", "seconds": "0"}]]}
            """));
        var stored = JObject.Parse(PlayerPrefs.GetString(MedalMatchConfigModel02.PrefsKey));
        Assert.Equal(JTokenType.String, stored["reward"]![0]![0]!["id"]!.Type);
        Assert.Equal("600", stored["reward"]![1]![0]!.Value<string>("seconds"));

        Singletons.ForgetAll();
        var again = MedalMatchConfigModel02.Instance;
        Assert.Equal(900, again.data.heartTime);
        // The goal is the last of the three thresholds 5, 9 and 20.
        Assert.Equal(20, again.GiftGoal);
        Assert.Equal(new[] { 4, 3, 2, 1 }, again.data.scoreArr);
        var gift = again.GetReward(1).Single();
        Assert.Equal((7, 1, 600), (gift.propId, gift.count, gift.seconds));
        // Comparing the texts also pins the key order and the value types, so the reloaded model
        // writes back just what it read.
        Assert.Equal(stored.ToString(), JObject.Parse(again.ToJson()).ToString());
    }

    [Fact]
    public void TheLockFlagFollowsTheServerAndIsWrittenOnlyOnAChange()
    {
        var m = MedalMatchConfigModel02.Instance;
        m.HasShowLockBtn = true;
        Assert.True(JObject.Parse(PlayerPrefs.GetString(MedalMatchConfigModel02.PrefsKey)).Value<bool>("hasShowLockBtn"));
        // The marker would be overwritten if setting the same value saved again.
        PlayerPrefs.SetString(MedalMatchConfigModel02.PrefsKey, "marker");
        m.HasShowLockBtn = true;
        Assert.Equal("marker", PlayerPrefs.GetString(MedalMatchConfigModel02.PrefsKey));

        // This configuration carries no flag, and taking it in clears the one set above.
        m._UpdateData(JObject.Parse("""{"heartTime": 1, "gift": [1, 2, 3], "score": [1, 1, 1, 1], "reward": []}"""));
        Assert.False(m.HasShowLockBtn);
    }

    [Fact]
    public void ShortListsFromTheServerFallBackToTheBuiltInOnesAndReadsStayInRange()
    {
        var m = MedalMatchConfigModel02.Instance;
        // Copies, so that a list changed in place would still be noticed.
        var builtIn = (m.data.giftArr.ToArray(), m.data.scoreArr.ToArray());
        var thirdGift = m.GetReward(2);
        m._UpdateData(JObject.Parse("""{"gift": [4], "score": [], "reward": [[{"id": "1", "count": "5", "seconds": "0"}]]}"""));

        Assert.Equal(builtIn.Item1, m.data.giftArr);
        Assert.Equal(builtIn.Item2, m.data.scoreArr);
        // A score index past the end gives the last entry, while a gift index past the end gives 0
        // and a reward index past the end an empty list.
        Assert.Equal(builtIn.Item2[3], m.GetScore(9));
        Assert.Equal(builtIn.Item2[0], m.GetScore(0));
        Assert.Equal(0, m.GetGift(7));
        Assert.Same(thirdGift, m.GetReward(2)); // fewer than three lists leave the gifts as they were
        Assert.Empty(m.GetReward(3));
        Assert.Contains(_w.Logged, l => l.Contains("gift thresholds", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLeagueIsRunningWhenTheEventListHoldsARunningLeague()
    {
        _w.Record();
        // The league model asks the registered event list, so a league with status 2 there is
        // enough without a server configuration.
        var list = new ActivityInfoModel();
        ModelManager.Instance._RegisterModel(list);
        list.UpdateData(JArray.Parse("""[{"type": "league", "sn": "x", "status": 2}]"""));
        Assert.True(MedalMatchConfigModel02.Instance.CheckIsInMatch());
    }
}

[Collection("World")]
public sealed class TicketMatchTests : IDisposable
{
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Times are given in seconds. Three dollar signs make only triple braces an interpolation, so
    /// the two closing braces that end the JSON stay plain text.
    /// </summary>
    private static JObject Answer(long endSeconds) => JObject.Parse($$$"""
        {"code": 0, "ticket_amount": 12, "match_ticket_amount": 5000, "join_total": 40, "ticket_amount_per_member": 125,
         "pass_total": 3, "pass_level_num": 10, "pass_progress_num": 4, "status": 2, "match_sn": "t9",
         "match_begin_time": 5, "match_end_time": {{{endSeconds}}}, "exchange_config": {"rate": 2}}
        """);

    [Fact]
    public void AnAnswerFillsEveryFieldAndAFailedOneKeepsThem()
    {
        var rules = _w.P.Rules();
        var m = new TicketMatchModel();
        Assert.Equal("match_ticket_info", _w.Requests.Single().Key);
        _w.P.Listen(VmConst.Event.NOTICE_TICKET_MATCH_UPDATE_UI);
        var end = _w.P.NowMs / 1000 + 90;

        FeatureWorld.Send("Notice_match_ticket_info", Answer(end));
        // Seconds become milliseconds: begin 5 reads as 5000.
        Assert.Equal((12, 5000, 40, 125, 3, 10, 4, 2, "t9", 5000L, end * 1000),
            (m.CurrentTickets, m.PoolTickets, m.JoinCount, m.RewardTickets, m.CompleteCount, m.TargetLevel, m.HasPassLevel, m.Status, m.MatchSn, m.BeginTime, m.EndTime));
        Assert.Equal(2, m.ExchangeConfig!.Value<int>("rate"));
        // The second item is 1 while the match runs and 0 after its end; the end lies 90 s ahead,
        // and the clock later jumps 200 s.
        Assert.Equal(new[] { "t9", "1", "5000", "40", "3", rules.GetString("ticket_match", "start_level"), "10", "12" }, m.LogForBiCommon());

        FeatureWorld.Send("Notice_match_ticket_info", new JObject { ["code"] = 1 });
        FeatureWorld.Send("Notice_match_ticket_info", null);
        Assert.Equal(("t9", 12), (m.MatchSn, m.CurrentTickets));
        // One notice in all: the refused and the null reply neither change these values nor ask
        // for a redraw.
        Assert.Single(_w.P.Notices);

        _w.Clock.Advance(TimeSpan.FromSeconds(200));
        Assert.Equal("0", m.LogForBiCommon()[1]);

        FeatureWorld.Send(VmConst.Event.NOTICE_BACK_TO_HALL);
        // One request comes from the constructor and one from the return to the hall.
        Assert.Equal(2, _w.Requests.Count(q => q.Key == "match_ticket_info"));
    }

    [Theory]
    [InlineData(12, "12")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(100000, "100,000")]
    [InlineData(1234567, "1,234,567")]
    public void NumbersAreGroupedByThousands(long n, string text) => Assert.Equal(text, TicketMatchModel.FormatNumber(n));
}
