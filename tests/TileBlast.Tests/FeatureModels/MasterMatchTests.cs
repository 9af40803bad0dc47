/*
 * Exercises the master match: the model is fed server entries through UpdateData and notices
 * through the event system, and the tests read back its stage, submit requests, windows and stored
 * state. A test usually installs a player record, then calls Match, and only afterwards sends
 * notices. MasterMatchHelper and the decoration component are checked through what they take from
 * the same singleton model. The model also keeps its state in PlayerPrefs, so some tests drop the
 * singletons or store text first to check loading.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Player;
using TileBlast.Player.Events;
using TileBlast.Protocol;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.FeatureModels;

/// <summary>
/// Singletons, PlayerPrefs and the TCP statics are shared by the whole process. xUnit runs the
/// tests of one collection one after another, so classes that use this state do not disturb each
/// other.
/// </summary>
[Collection("World")]
public sealed class MasterMatchTests : IDisposable
{
    private readonly FeatureWorld _w = new();

    public void Dispose()
    {
        TCP.ResetStatics();
        _w.Dispose();
    }

    /// <summary>
    /// RegisterListener connects the model to the notices, so a test that sends one has to come
    /// through here first, even if it ignores the returned model.
    /// </summary>
    private static MasterMatchModel Match()
    {
        var m = MasterMatchModel.Instance;
        m.RegisterListener();
        return m;
    }

    /// <summary>
    /// Builds one entry of the server's event list. In these tests status 2 leaves the player
    /// entered in the match and status 1 does not; end_time is in milliseconds.
    /// </summary>
    private static JObject Entry(string sn, int level, int status, double endTime = 0) =>
        new() { ["type"] = "master", ["sn"] = sn, ["master_level"] = level, ["status"] = status, ["end_time"] = endTime, ["ranking"] = 9 };

    /// <summary>
    /// The list index is (stage - 1) modulo 40: stage 40 takes index 39, stage 41 returns to index
    /// 0, and stage 85 takes index 4, as 84 = 2 * 40 + 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1101)]
    [InlineData(40, 1170)]
    [InlineData(41, 1101)]
    [InlineData(85, 1108)]
    public void StagesWrapRoundTheFortyStageLevels(int stage, int level)
    {
        _w.Record();
        var m = Match();
        m.UpdateData(Entry("s", stage, 2));
        Assert.Equal(40, m.stageLevels.Length);
        Assert.Equal(level, m.GetStageLevelIndex());
        Assert.Equal(stage, m.GetShowLevel());
    }

    [Fact]
    public void OutsideTheMatchOrWithAnEmptyStageListTheCurrentLevelIsPlayed()
    {
        var r = _w.Record();
        FeatureWorld.SetLevel(r, 1300);
        var m = Match();
        Assert.Equal(1300, m.GetStageLevelIndex());
        // The entry puts the player in the match, so the second fallback comes from the empty list
        // alone.
        m.UpdateData(Entry("s", 3, 2));
        m.stageLevels = Array.Empty<int>();
        Assert.Equal(1300, m.GetStageLevelIndex());
        Assert.Contains(_w.Logged, l => l.Contains("stage level list is empty", StringComparison.Ordinal));
    }

    [Fact]
    public void TheServerRaisesButNeverLowersTheStageAndANewSerialStartsOver()
    {
        _w.Record();
        var m = Match();
        m.UpdateData(Entry("a", 7, 1));
        // A lower stage under the same serial is ignored: 5 after 7 leaves 7.
        m.UpdateData(Entry("a", 5, 1));
        Assert.Equal((7, false), (m.GetStage(), m.data.isEnter));
        // The end time arrives as a floating-point number and its fraction is cut off, not
        // rounded.
        m.UpdateData(Entry("a", 9, 2, 1_700_000_123_456.9));
        Assert.Equal((9, true, 1_700_000_123_456L), (m.GetStage(), m.data.isEnter, m.data.end_time));
        // Serial b discards stage 9, and the server's 0 becomes 1.
        m.UpdateData(Entry("b", 0, 1));
        Assert.Equal((1, false, "b"), (m.GetStage(), m.data.isEnter, m.data.sn));
        m.UpdateData(new JObject { ["type"] = "master", ["master_level"] = 3 });
        Assert.Equal(("", 3), (m.data.sn, m.GetStage()));

        // The state survives a restart.
        Singletons.ForgetAll();
        Assert.Equal(3, MasterMatchModel.Instance.GetStage());
    }

    /// <summary>
    /// Picks the levels object of a submit request by its zero-based position among the submit
    /// requests; its property names are the stage numbers.
    /// </summary>
    private static JObject Submitted(FeatureWorld w, int index) =>
        (JObject)w.Requests.Where(q => q.Key == MasterMatchModel.SubmitKey).ElementAt(index).Params!["levels"]!;

    [Fact]
    public void WonStagesAreReportedUntilTheServerAcceptsThem()
    {
        var r = _w.Record(root => root["server"]!["medalMatch"]!["playTimes"] = 2);
        var m = Match();
        m.UpdateData(Entry("s", 4, 2));

        FeatureWorld.Send(VmConst.Event.NOTICE_GAME_FINISH, new LastGameData(4, 2, true) { star = 2 });
        FeatureWorld.Send(VmConst.Event.NOTICE_GAME_FINISH, new LastGameData(5, 3, true) { star = 3 });
        Assert.Equal(6, m.GetStage());
        Assert.Equal(new[] { "4" }, Submitted(_w, 0).Properties().Select(p => p.Name));
        // The first submit has had no answer yet, so the second carries stage 4 again along with
        // 5.
        Assert.Equal(new[] { "4", "5" }, Submitted(_w, 1).Properties().Select(p => p.Name));
        Assert.Equal(3, Submitted(_w, 1)["5"]!.Value<int>("star"));
        Assert.Equal(0, JsonEx.GetInt(FeatureWorld.Server(r), "medalMatch", "playTimes"));

        // A refused submit keeps every result.
        FeatureWorld.Send("Notice_match_master_submit", new JObject { ["code"] = 5 });
        Assert.Equal(2, m.data.levelDatas.Count);

        // The accepted one removes what it carried; a stage won after it was sent stays.
        FeatureWorld.Send(VmConst.Event.NOTICE_GAME_FINISH, new LastGameData(6, 1, true) { star = 1 });
        FeatureWorld.Send("Notice_match_master_submit", new JObject { ["code"] = 0 });
        Assert.Equal(new[] { "6" }, m.data.levelDatas.Keys);
        // The stored copy has to shrink too, or a restart would bring 4 and 5 back.
        Assert.Equal(new[] { "6" }, ((JObject)JObject.Parse(PlayerPrefs.GetString(MasterMatchModel.PrefsKey))["levelDatas"]!).Properties().Select(p => p.Name));
        FeatureWorld.Send("Notice_match_master_submit", new JObject { ["code"] = 0 });
        Assert.Empty(m.data.levelDatas);
    }

    [Fact]
    public void ALossOrASideLevelWinStoresNothing()
    {
        _w.Record();
        var m = Match();
        m.UpdateData(Entry("s", 4, 2));
        FeatureWorld.Send(VmConst.Event.NOTICE_GAME_FINISH, new LastGameData(4, 0, false));
        MonthActivityHelper.SetInSideLevel(true, 2);
        FeatureWorld.Send(VmConst.Event.NOTICE_GAME_FINISH, new LastGameData(4, 3, true) { star = 3 });
        Assert.Equal(4, m.GetStage());
        Assert.Empty(m.data.levelDatas);
        Assert.DoesNotContain(_w.Requests, q => q.Key == MasterMatchModel.SubmitKey);
    }

    /// <summary>
    /// At level 1200 play is allowed with status 0, while at 1201 the same state asks for an
    /// update. In the rows beyond that level an entered player passes, except when a status 2 run
    /// is over, and the others get the window for their status.
    /// </summary>
    [Theory]
    [InlineData(1200, 0, false, 0, true, true, null)]
    [InlineData(1201, 0, false, 0, true, false, "ForceUpdateWindow")]
    [InlineData(1201, 1, false, 0, true, false, "MasterStartWindow")]
    [InlineData(1201, 1, true, 0, true, true, null)]
    [InlineData(1201, 3, false, 0, true, false, "MasterMatchWindow")]
    [InlineData(1201, 2, true, 3600, true, true, null)]
    [InlineData(1201, 2, true, -5, true, false, "MasterMatchWindow")]  // the run has ended
    [InlineData(1201, 0, false, 0, false, false, "HallTipWindow")]     // offline: tip and a new login
    public void ThePlayGateAllowsOrExplains(int level, int status, bool entered, int endInSeconds, bool connected, bool allowed, string? window)
    {
        var r = _w.Record();
        FeatureWorld.SetLevel(r, level);
        var m = Match();
        m.data.status = status;
        m.data.isEnter = entered;
        m.data.end_time = _w.P.NowMs + endInSeconds * 1000L;
        // The world's socket is open to its loopback server (the play gate asks whether it is); offline it is not.
        if (!connected) TCP.ResetStatics();

        Assert.Equal(allowed, MasterMatchHelper.CheckCanPlayLevel());
        // SingleOrDefault gives null when no window was opened and throws if there were two.
        Assert.Equal(window, _w.Windows.Select(x => x.Window).SingleOrDefault());
        Assert.Equal(connected ? 0 : 1, _w.Logins);
        if (!connected) Assert.Equal("Tips_wrongcnt {0}", _w.Windows[0].Args[0]);
    }

    [Theory]
    [InlineData(0, "MasterStartWindow")]
    [InlineData(3, "ForceUpdateWindow")]
    public void AVersionCheckReplyOpensItsWindow(int code, string window)
    {
        _w.Record();
        Match();
        FeatureWorld.Send("Notice_match_master_check", new JObject { ["code"] = code });
        Assert.Equal(window, _w.Windows.Single().Window);
    }

    [Fact]
    public void CaptionsFollowTheMatchAndTheSideLevel()
    {
        var r = _w.Record();
        FeatureWorld.SetLevel(r, 30);
        var m = Match();
        var label = new GameObject("caption").AddComponent<Text>();
        MasterMatchHelper.ChangeLevelText(label);
        Assert.Equal("H_start_level 30", label.text);
        m.UpdateData(Entry("s", 12, 2));
        MasterMatchHelper.ChangeLevelText(label, true);
        Assert.Equal("H_Cham_start_stage 12", label.text);
        // The match entry still stands here, so this shows that the side level's caption goes
        // before the stage.
        MonthActivityHelper.SetInSideLevel(true, 4);
        MasterMatchHelper.ChangeLevelText(label, false);
        Assert.Equal("SQ30day_ads_tit 4", label.text);
    }

    [Fact]
    public void AnUnusableStoredStateStartsAFreshMatch()
    {
        // The cut-off JSON has to be stored before Match, because the model loads its state when
        // the singleton is first made. It then starts at stage 1 and keeps the unreadable text
        // under the backup key.
        PlayerPrefs.SetString(MasterMatchModel.PrefsKey, "{\"stage\": [");
        _w.Record();
        var m = Match();
        Assert.Equal(1, m.GetStage());
        Assert.Equal("{\"stage\": [", PlayerPrefs.GetString(MasterMatchModel.BackupKey));
    }

    [Fact]
    public void TheDecorationsSwapWithTheLevelModel()
    {
        _w.Record();
        var m = Match();
        var master = new GameObject("master");
        var normal = new GameObject("normal");
        var swap = new GameObject("swap").AddComponent<MaterHelperForNodeShow>();
        swap.masterNodes = new[] { master };
        swap.normalNodes = new[] { normal };
        // The component has set the nodes once the world has advanced a step; the swaps below need
        // no further step.
        _w.Step();
        Assert.Equal((false, true), (master.ActiveSelf, normal.ActiveSelf));

        m.UpdateData(Entry("s", 2, 2));
        Assert.Equal((true, false), (master.ActiveSelf, normal.ActiveSelf));
        MonthActivityHelper.SetInSideLevel(true, 1);
        FeatureWorld.Send(VmConst.Event.NOTICE_CHANGE_LEVEL_MODEL);
        Assert.Equal((false, true), (master.ActiveSelf, normal.ActiveSelf));
    }
}
