using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Tasks;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Player.Tasks;
using TileBlast.Startup;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Hall.Tasks;

/// <summary>The daily tasks as the booted game runs them: the page's lock, the counted acts, claims, the badge and the day's reset.</summary>
[Collection("World")]
public sealed class DailyTasksRoadTests
{
    private static HallTaskModel Model => HallTaskModel.Instance;

    private static int Count(string type) => Model.CollectCount.GetValueOrDefault(type);

    private static HallTaskView Page => Assert.IsType<HallTaskView>(HallFacade.Instance.instanceScene!.HallTaskView);

    /// <summary>Closes what the hall's return sequence opens, until it has nothing more to show.</summary>
    internal static void ClosePopups(BootedGame game)
    {
        var quiet = 0;
        for (var i = 0; i < 60 && quiet < 6; i++)
        {
            game.World.Step(30);
            if (BaseWindow.topWindow is { IsShow: true } w)
            {
                w.Close();
                quiet = 0;
            }
            else quiet++;
        }
    }

    [Fact]
    public void Below_the_start_level_the_page_stays_locked_and_the_days_acts_count_nothing()
    {
        using var game = new BootedGame(new GameOptions { Level = 3 });
        game.Play(TileBlast.Tests.Boot.BootedGame.WinIntoTheHall);
        Assert.Equal(4, UserInfoModel.Current!.currentLevel);
        var page = Page;
        Assert.False(page.IsOpen);
        Assert.True(page.stateLayers[0]!.ActiveSelf);
        Assert.False(page.stateLayers[1]!.ActiveSelf);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, Word.GetWord("Task_low_stn"), Model.StartLevel), page.lockText!.text);
        Assert.False(Model.isOpen);
        Assert.Equal(0, Model.AddTaskCount(VmConst.HallTaskType.EnterGame, 1));
    }

    [Fact]
    public void Open_tasks_count_the_days_acts_the_badge_follows_the_claims_and_midnight_begins_a_new_day()
    {
        using var game = new BootedGame(new GameOptions { Level = 3 });
        // As a server's settings would have it, the tasks start after level 2; the player has been in the hall today.
        Model.SetServerData(new JObject { ["start_level"] = 2 });
        var record = (JObject)UserInfoModel.Current!.data!;
        record["todayTime"] = GlobalFunc.CurrentLocalDays();

        // The level started, won at the first try, its stars.
        game.Play(TileBlast.Tests.Boot.BootedGame.WinIntoTheHall);
        var stars = ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey)!.lastGameData.star;
        Assert.True(stars >= 1);
        Assert.Equal((1, 1, 1, stars, stars == 3 ? 1 : 0),
            (Count("EnterGame"), Count("PassLevelNormal"), Count("PassLevelByFirst"), Count("CollectStar"), Count("PassLevelByThreeStar")));
        Assert.True(Page.IsOpen);
        Assert.True(JsonEx.GetBool(Model.data, "isOpen"));
        ClosePopups(game);

        // A rewarded ad watched for lives (the ad rules as a server gives them).
        var display = (JObject)ModelManager.Instance.GetModel<AdsConfigModel>(AdsConfigModel.ModelKey)!.Tree!["displayConfig"]!;
        display["switch"]!["MainRewardSwitch"] = "1";
        display["maxAdsTimes"]!["MainLivesWindow"] = 5;
        display["startLevel"]!["MainLivesWindow"] = 0;
        ((JObject)record["server"]!)["heart"] = 1;
        game.Play("""
            click-on addlive
            wait-for pupop_outoflives 5
            click-on btnAd
            wait 8
            click-on btnClose
            """);
        Assert.Equal(1, Count("WatchAdByReward"));
        Assert.Equal(Count("WatchAdByReward") + Count("WatchAdByInsert"), Count("WatchAdByReIn"));
        // Coins spent anywhere go through the inventory, which counts them whole (past the stage's target too).
        PropHelper.ChangePropCount(VmConst.PROP_ID.COIN, -150);
        Assert.Equal(150, Count("UseCoin"));
        ClosePopups(game);

        // The tab's badge follows the claimable tasks; the page claims them one by one, each once.
        var bottom = (HallBottomView)HallFacade.Instance.instanceScene!.HallBottomView!;
        Assert.True(bottom.taskNoticeObj!.ActiveSelf);
        game.Play("""
            click-on tab4
            wait 2
            """);
        var page = Page;
        var points = 0;
        for (var claims = 0; claims < 20 && Model.CurrentTaskList.FirstOrDefault(t => Model.CheckIsSuccess(t.type)) is { } task; claims++)
        {
            page.UpdateUI(HallTaskView.PageIndex);
            var row = page.scroll!.VisibleCells.Values.Select(c => c.GetComponent<HallTaskCell>()!).First(c => c.GameObject.ActiveSelf && c.type == task.type);
            points += row.activeInt;
            row.btnObj!.Press();
            game.World.Step(5);
        }
        Assert.False(bottom.taskNoticeObj.ActiveSelf);
        Assert.Equal(Math.Min(points, Model.ActiveMax), Model.CurrentActive);
        game.World.Step(200);
        ClosePopups(game);

        // Midnight on the device's clock: the page's countdown ends and the day starts again.
        var clock = new ManualTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(page.countDown!.endTime).AddSeconds(1), TimeZoneInfo.Local);
        DeviceClock.Provider = clock;
        try
        {
            game.World.Step(120);
            Assert.Equal(0, Model.CurrentActive);
            Assert.Equal(["0", "0", "0"], Model.GiftState);
            Assert.All(Model.CollectCount.Values, v => Assert.Equal(0, v));
            Assert.All(Model.CurrentTask.Values, t => Assert.Equal(0, t.progress));
            Assert.Equal("0/" + Model.ActiveMax.ToString(CultureInfo.InvariantCulture), page.activeText!.text);
            Assert.Equal(0, page.slider!.FillAmount);
            Assert.True(page.countDown.endTime > clock.GetUtcNow().ToUnixTimeMilliseconds());
            Assert.False(bottom.taskNoticeObj.ActiveSelf);

            // The new day counts again: a level started from the hall, and a rocket taken in (the inventory counts its use).
            game.Play("""
                click-on tab2
                wait 1
                click-on play 20
                wait-for btnPlay 10
                click-on btnPlay
                wait-scene game_level_scene 30
                wait 2
                """);
            PropHelper.ChangePropCount(VmConst.PROP_ID.ROCKET, 1);
            PropHelper.ChangePropCount(VmConst.PROP_ID.ROCKET, -1);
            game.World.Step(2);
            Assert.Equal((1, 1), (Count("EnterGame"), Count("UseProp")));
        }
        finally { DeviceClock.Provider = TimeProvider.System; }
    }

    [Fact]
    public void A_task_an_ad_finishes_in_a_level_shows_its_banner_back_in_the_hall_never_over_the_board_or_the_wheel()
    {
        // A returning player on level 25 whose out-of-moves spin is paid by an ad.
        using var game = new BootedGame(dataFolder: TileBlast.Tests.Desktop.OutOfMovesRoadTests.SpinPlayer);
        // Every frame away from the hall, the banner must not be up.
        var away = new List<string>();
        void Probe()
        {
            if (HallFacade.Instance.instanceScene is null && ViewFactory.Instance.GetWindow<TileBlast.Hall.TopTipWindow>() is { IsShow: true })
                away.Add(TileBlast.Engine.Core.SceneManager.ActiveScene.Name);
        }
        TileBlast.Engine.Core.Runtime.AddSystem(TileBlast.Engine.Core.FramePhase.PostLateUpdate, Probe);
        game.Play("""
            wait-scene hall_main_scene1 60
            wait-for play 20
            wait 1
            click-on play
            wait-for btnPlay 10
            click-on btnPlay
            wait-scene game_level_scene 20
            wait 4
            robot lose
            wait-for luckySpinBtn 20
            wait 2.5
            click-on luckySpinBtn
            wait-for ad_btn 10
            wait 1.5
            click-on ad_btn
            wait-for claim_btn 15
            wait 1
            click-on claim_btn
            wait 5
            """);
        Assert.Equal(1, Count("WatchAdByReward"));
        Assert.True(away.Count == 0, "the banner showed in the level: " + string.Join(", ", away.Distinct()));
        Assert.Equal(["WatchAdByReward", "WatchAdByReIn"], Model.WaitingTips);

        game.Play("""
            robot lose
            wait-for PlayOnBtn 20
            click-on btnClose
            wait-for pupop_fail 10
            click-on btnClose
            wait-scene hall_main_scene1 30
            wait-for top_tip_window 20
            wait 1.5
            """);
        Assert.True(away.Count == 0, "the banner showed on the way back: " + string.Join(", ", away.Distinct()));
        var banner = ViewFactory.Instance.GetWindow<TileBlast.Hall.TopTipWindow>()!;
        Assert.True(banner.IsShow && banner.taskCell!.ActiveSelf);
        Assert.Equal("Watch 1 reward video", banner.taskExplainText!.text);
        Assert.Empty(Model.WaitingTips);
    }
}
