using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Settings;
using TileBlast.LevelScene.Finish;
using TileBlast.Monetisation.Jigsaw;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Player.Jigsaw;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Boot;
using TileBlast.Tests.Support;
using P = TileBlast.Framework.VmConst.PROP_ID;

namespace TileBlast.Tests.Monetisation;

/// <summary>The jigsaw event on the booted game's home page: cycles, the brush flight, the puzzle window and its rewards.</summary>
[Collection("World")]
public sealed class JigsawTests
{
    private static JigsawModel Model => JigsawModel.Instance;

    private static JObject Chapter => (JObject)UserInfoModel.Current!.GetValue("server", "chapterData", "Summer Beach")!;

    private static bool Open<T>() where T : BaseWindow => ViewFactory.Instance.IsWindowOpen<T>();

    private static T Window<T>() where T : BaseWindow => ViewFactory.Instance.GetWindow<T>()!;

    private static bool Wait(BootedGame game, Func<bool> condition, double seconds = 15)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            game.World.Step(1);
            Thread.Sleep(1);
        }
        return condition();
    }

    private static List<string> Toasts() => SceneManager.AllRoots().SelectMany(r => r.GetComponentsInChildren<TileBlast.Hall.Frame.HallTipWindow>(true))
        .Select(t => t.tip?.text ?? "").ToList();

    /// <summary>The reward table: coins for the first piece, three props (one timed) for the second, a set for the ninth.</summary>
    private static readonly JObject Rewards = JObject.Parse("""
        {
          "1": [[{"id":"1","count":"20","seconds":"0","imgId":0}]],
          "2": [[{"id":"1","count":"30","seconds":"0","imgId":0},{"id":"2","count":"2","seconds":"0","imgId":0},{"id":"10","count":"1","seconds":"900","imgId":3}]],
          "9": [[{"id":"4","count":"2","seconds":"0","imgId":0}]]
        }
        """);

    /// <summary>An event open from level 1 for a week, offered under <paramref name="sn"/>.</summary>
    private static JObject Config(string sn, params int[] bars) => new()
    {
        ["is_open"] = true, ["sn"] = sn, ["start_level"] = 1, ["stay_time"] = 7, ["brush_count_max"] = new JArray(bars),
        ["brush_add_pass_level"] = 1, ["pass_level_max"] = 10, ["pass_level_max_ad"] = 3, ["brush_add_daily"] = 5,
        ["brush_pass_level_multiple"] = 3, ["first_try_multiple"] = 2,
    };

    /// <summary>A booted game offline in the hall; the event's settings are applied as the setup reply applies them.</summary>
    private static BootedGame Hall(JObject config)
    {
        var game = new BootedGame();
        game.Play(WiringTests.FirstRoad);
        Model.SetServerData(config);
        Model.BrushCollectReward02 = Rewards.Properties().ToDictionary(p => p.Name,
            p => p.Value.Select(set => set.Select(i => i.ToObject<RewardItem>()!).ToArray()).ToArray(), StringComparer.Ordinal);
        return game;
    }

    private static JigsawHallBtn Button() => JigsawHallBtn.Instance!;

    private const float CardHeight = 720;

    private static float Card(GameSuccessWindow w) => ((RectTransform)w.content!.Transform).SizeDelta.Y;

    /// <summary>The level start popup that a return to the hall may open by itself, closed.</summary>
    private static void CloseStartPopup(BootedGame game)
    {
        if (Wait(game, Open<TileBlast.Hall.Home.HallGameTipWindow>, 3)) Window<TileBlast.Hall.Home.HallGameTipWindow>().OnClickCloseBtn();
        game.World.Step(30);
    }

    /// <summary>Back to the hall through a won level, looking at the level-complete window on the way.</summary>
    private static void WinALevel(BootedGame game, Action<GameSuccessWindow>? atTheWindow = null, bool waitForPlay = true)
    {
        game.Play("""
            click-on play
            wait-for pupop_start_booster 10
            click-on btnPlay
            wait-scene game_level_scene 20
            wait 2
            robot win
            wait-for continueBtn 30
            wait 1
            """);
        var window = SceneManager.AllRoots().SelectMany(r => r.GetComponentsInChildren<GameSuccessWindow>()).First();
        atTheWindow?.Invoke(window);
        game.Play("click-on continueBtn\nwait-scene hall_main_scene1 20");
        if (waitForPlay) game.Play("wait-for play 20");
    }

    [Fact]
    public void A_new_serial_from_the_server_starts_a_cycle_whose_won_levels_fly_brushes_in_and_a_full_bar_reveals_a_piece()
    {
        using var server = LoopbackServer.Start();
        var config = Config("Summer Beach", 1, 4);
        config.Remove("brush_pass_level_multiple");
        // From level 3: the new player's first levels run before it, whatever moment the reply arrives at.
        config["start_level"] = 3;
        config["brush_collect_reward"] = Rewards.DeepClone();
        server.On("profile_setup", (r, _) => LoopbackServer.Ok(r, new JObject
        {
            ["jigsaw_config"] = config,
            ["task_config"] = new JObject { ["reward"] = "[]", ["task"] = "{}", ["task_active"] = "{}" },
        }));
        using var game = new BootedGame();
        _ = SDKBaseInfo.Instance;
        SDKBaseInfo.SystemInfo.hello = server.HttpBase + SDKBaseInfo.GatePath;
        game.Play(WiringTests.FirstRoad);
        Assert.True(Wait(game, TCP.IsConnected), "no connection");
        Assert.True(Wait(game, () => Model.Sn == "Summer Beach"), "the setup reply's serial did not arrive");
        Assert.False(Button().GameObject.ActiveSelf);

        // Winning level 2 reaches the event's level: no brushes yet, and the return starts a cycle of a week.
        // The device clock stands still while the cycle starts, so its start is exactly that moment.
        var clock = new ManualTimeProvider(DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
        DeviceClock.Provider = clock;
        var before = DeviceClock.UnixMilliseconds;
        WinALevel(game, w =>
        {
            Assert.False(w.jigsawAdObj!.ActiveSelf, "brushes offered before the event runs");
            // With no extra-star ad to offer either, the card closes up over the band under the score.
            Assert.Equal(w.gameData!.lastGameData.star <= 2 ? CardHeight : CardHeight - GameSuccessWindow.BandHeight, Card(w));
        });
        var button = Button();
        Assert.True(button.GameObject.ActiveSelf);
        // The first return with the event shows its tutorial at the button; the tap opens the window with its own step.
        game.Play("wait-for hall_guide 10\nclick-on JigsawHallBtn/icon\nwait-for activity_jigsaw 5\nwait 1");
        Assert.True(Model.HasGuide);
        Assert.Equal(VmConst.ActivityKey.jigsawWindowActivity, Window<TileBlast.Hall.Home.HallGuideWindow>().data);
        game.Play("click-on maskBtn\nwait 1");
        Assert.True(Open<JigsawPuzzleWindow>());
        Window<JigsawPuzzleWindow>().OnClickCloseBtn();
        CloseStartPopup(game);
        Assert.Equal("Summer Beach", Model.CurrentSn);
        Assert.InRange(Model.EndTime - Model.StartTime, 7 * 86_400_000.0 - 1, 7 * 86_400_000.0 + 1);
        Assert.Equal(before, Model.StartTime);
        DeviceClock.Provider = TimeProvider.System;
        Assert.NotEqual("", button.countDown!.targetLabel!.text);

        // A won level while the cycle runs: its window offers the brushes, and they fly into the button.
        JigsawRewardWindow? reward = null;
        var coins = PropHelper.GetPropCount(P.COIN);
        var flew = false;
        WinALevel(game, w =>
        {
            Assert.True(w.jigsawAdObj!.ActiveSelf, "the level-complete window shows no brushes");
            Assert.Equal(CardHeight, Card(w));
        }, waitForPlay: false);
        button = Button();
        Assert.True(Model.BrushCount >= 1);
        Assert.True(Wait(game, () =>
        {
            flew |= JigsawHallBtn.Instance?.collectNode?.GameObject.ActiveSelf == true;
            return Open<JigsawRewardWindow>();
        }), "the full bar's reward did not open");
        button = Button();
        Assert.True(flew, "no brushes flew");
        // The flight filled the bar: red dot, full icon, and the popup step opened the window with its reward.
        Assert.Equal(Model.BrushCount, Model.BrushCountLast);
        Assert.True(button.redPoint!.ActiveSelf);
        Assert.Equal(JigsawHallBtn.IconFull, button.ani!.CurrentState);
        Assert.True(Open<JigsawPuzzleWindow>());
        reward = Window<JigsawRewardWindow>();
        Assert.Single(reward.propList);

        // Taking it grants its coins once and reveals one piece, which flies into its place.
        var brushes = Model.BrushCount;
        game.Play("click-on btnCollect\nwait 3");
        Assert.Equal(coins + 20, PropHelper.GetPropCount(P.COIN));
        Assert.Equal(1, Model.PuzzleCount);
        Assert.Equal(1, Model.PuzzleState.Sum());
        var puzzle = Window<JigsawPuzzleWindow>();
        Assert.Single(puzzle.Puzzles, p => p.GameObject.ActiveSelf);
        Assert.Equal(Array.IndexOf(Model.PuzzleState, 1), Array.FindIndex(puzzle.Puzzles, p => p.GameObject.ActiveSelf));
        Assert.False(puzzle.swallowMask!.ActiveSelf);
        Assert.Equal(brushes - 1, Model.BrushCount);
        Assert.Equal(1, JsonEx.GetInt(Chapter, "bar_count"));
        Assert.Equal(PuzzleText(Model.BrushCount, 4), puzzle.sliderProgressText!.text);
    }

    private static string PuzzleText(int count, int max) => JigsawPuzzleWindow.BarText(Math.Min(count, max), max);

    [Fact]
    public void A_cycle_starts_only_on_a_new_serial_and_one_that_runs_out_ends_unless_a_reward_waits()
    {
        var start = DateTimeOffset.UtcNow;
        var clock = new ManualTimeProvider(start);
        using var game = Hall(Config("", 10, 10, 10, 10));
        try
        {
            DeviceClock.Provider = clock;
            var button = Button();
            // No serial yet: nothing starts, and the first return marks the event over until a serial arrives.
            button.OnBackHall();
            Assert.Equal((false, true, 0.0), (button.GameObject.ActiveSelf, Model.IsFinish, Model.EndTime));
            Model.SetServerData(new JObject { ["sn"] = "Summer Beach" });
            button.OnBackHall();
            Assert.Equal((true, false, "Summer Beach"), (button.GameObject.ActiveSelf, Model.IsFinish, Model.CurrentSn));
            Assert.Equal(start.ToUnixTimeMilliseconds() + 7 * 86_400_000.0, Model.EndTime);

            foreach (var (brushes, stays) in new[] { (5, false), (10, true) })
            {
                Model.Reset();
                Model.CurrentSn = "Summer Beach";
                Model.EndTime = clock.GetUtcNow().ToUnixTimeMilliseconds() + 7 * 86_400_000.0;
                Model.PuzzleState = [1, 1, 1, 0, 0, 0, 0, 0, 0];
                Model.PuzzleCount = 3;
                Model.BrushCount = Model.BrushCountLast = brushes;
                button.OnBackHall();
                Assert.True(button.GameObject.ActiveSelf);
                Assert.Equal(brushes >= 10, button.redPoint!.ActiveSelf);
                // A day after the end: a half bar ends the cycle for good, a full one keeps the button until it is taken.
                clock.Advance(TimeSpan.FromDays(8));
                button.OnBackHall();
                Assert.Equal((stays, !stays, 0.0), (button.GameObject.ActiveSelf, Model.IsFinish, Model.EndTime));
                button.OnBackHall();
                Assert.Equal(stays, button.GameObject.ActiveSelf);
            }

            // The same serial again starts nothing; a new one starts a fresh cycle.
            Model.IsFinish = true;
            button.OnBackHall();
            Assert.False(button.GameObject.ActiveSelf);
            Model.SetServerData(new JObject { ["sn"] = "Winter Lake" });
            button.OnBackHall();
            Assert.Equal((true, false, 0, 0), (button.GameObject.ActiveSelf, Model.IsFinish, Model.PuzzleCount, Model.BrushCount));
            Assert.Equal("Winter Lake", Model.CurrentSn);
            Assert.Equal(new int[9], Model.PuzzleState);
        }
        finally { DeviceClock.Provider = TimeProvider.System; }
    }

    [Fact]
    public void The_ninth_piece_carries_the_extra_brushes_and_completes_the_picture_which_unlocks_its_album_chapter_once()
    {
        using var game = Hall(Config("Summer Beach"));
        var button = Button();
        button.OnBackHall();
        Model.PuzzleState = [1, 1, 1, 1, 0, 1, 1, 1, 1];
        Model.PuzzleCount = 8;
        Model.BrushCount = Model.BrushCountLast = 25;
        button.OnBackHall();
        Assert.True(button.redPoint!.ActiveSelf);

        // 25 brushes on a bar of 20: full, with the text 20 / 20, and the reward waits behind the chest.
        game.Play("click-on icon\nwait-for activity_jigsaw 5\nwait 1");
        var puzzle = Window<JigsawPuzzleWindow>();
        Assert.Equal(("20 / 20", 1f), (puzzle.sliderProgressText!.text, puzzle.progressBar!.FillAmount));
        Assert.True(puzzle.CollectBrushImageToFinish!.ActiveSelf);
        Assert.Equal(8, puzzle.Puzzles.Count(p => p.GameObject.ActiveSelf));
        game.Play("click-on CollectBrushImageToFinish\nwait-for activity_jigsaw_reward 5");
        // A second request for the open reward window opens nothing.
        puzzle.ShowRewardWindow(false, false);
        Assert.Single(SceneManager.AllRoots().SelectMany(r => r.GetComponentsInChildren<JigsawRewardWindow>()));
        var gloves = PropHelper.GetPropCount(P.GLOVE);
        // The close button takes the reward as the collect button does.
        Window<JigsawRewardWindow>().OnClickCloseBtn();
        Assert.Equal(gloves + 2, PropHelper.GetPropCount(P.GLOVE));

        // The last piece flies in; 5 brushes carry over; the complete view shows, and 1 s later the picture's reward.
        Assert.True(Wait(game, () => Open<JigsawRewardWindow>()), "the picture's reward did not open");
        Assert.Equal((9, 5), (Model.PuzzleCount, Model.BrushCount));
        Assert.All(Model.PuzzleState, s => Assert.Equal(1, s));
        Assert.True(Window<JigsawRewardWindow>()._isPuzzle);
        game.World.Step(60);
        Assert.False(Open<JigsawPuzzleWindow>());
        Assert.Equal(9, JsonEx.GetInt(Chapter, "bar_count"));

        game.Play("click-on btnCollect\nwait-for episode_unclock 5\nwait 1");
        Assert.Equal(JTokenType.Boolean, Chapter["lock"]!.Type);
        Assert.False(Chapter["lock"]!.Value<bool>());
        Assert.True(Model.IsFinish);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Equal("Summer Beach", Window<UnlockAniWindow>().textTitle!.text);
        game.Play("click-on btnAlbum\nwait-for hall_map_episode 5\nwait 1");
        Assert.False(Window<ChapterWindow>().chapterListView!.VisibleCells[0].GetComponent<ChapterActiveWindow>()!.islock);

        // A picture taken ends the event: a later serial starts no new cycle.
        Model.SetServerData(new JObject { ["sn"] = "Winter Lake" });
        button.OnBackHall();
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Equal("Summer Beach", Model.CurrentSn);
    }

    [Fact]
    public void A_bar_reward_comes_from_the_next_piece_number_and_grants_each_prop_once_with_its_seconds()
    {
        using var game = Hall(Config("Summer Beach"));
        foreach (var (placed, key) in new[] { (0, "1"), (1, "2"), (8, "9"), (9, "9") })
        {
            Model.PuzzleCount = placed;
            Model.currentReward = null;
            Assert.Same(Model.BrushCollectReward02[key][0], JigsawRewardWindow.GetReward());
        }
        // A number the table lacks grants nothing (and says so), the window still closes.
        Model.PuzzleCount = 3;
        Model.currentReward = null;
        Assert.Empty(JigsawRewardWindow.GetReward());
        Assert.Contains(game.LogLines, l => l.Text.Contains("no set for piece 4", StringComparison.Ordinal));

        Model.PuzzleCount = 1;
        Model.currentReward = null;
        var coins = PropHelper.GetPropCount(P.COIN);
        var lives = UserInfoModel.Current!.LiveList.Count;
        var hammers = PropHelper.GetPropCount(P.HAMMER_FREE);
        var sdk = DesktopSdk.Current!;
        var logged = sdk.BiLogs.Count;
        var window = HallFacade.Instance.PopupWindow<JigsawRewardWindow>(false, false)!;
        game.World.Step(5);
        Assert.Equal(3, window.propList.Count);
        window.OnClickReturnBtn();
        window.OnClickCollectBtn();
        game.World.Step(5);
        Assert.Equal(coins + 30, PropHelper.GetPropCount(P.COIN));
        Assert.Equal(lives + 2, UserInfoModel.Current!.LiveList.Count);
        Assert.Equal(hammers + 1, PropHelper.GetPropCount(P.HAMMER_FREE));
        // The free hammer runs 900 s from the claim (a game-clock value read back, not a speed figure).
        Assert.InRange(PropHelper.GetRecentFreeItemEndTime(P.HAMMER_FREE) - DeviceClock.UnixMilliseconds, 890_000, 900_000);
        Assert.Null(Model.currentReward);
        var record = sdk.BiLogs.Skip(logged).Where(r => r.Id == 204361120).Select(r => JObject.Parse(r.Json!)).Single();
        Assert.Equal(["reward_clip", "1_30_0", "2_2_0", "10_1_900"], Enumerable.Range(0, 4).Select(i => (string?)record["param_" + i]));
    }

    [Fact]
    public void The_daily_brushes_give_the_base_amount_when_declined_and_the_multiplied_amount_after_a_watched_ad()
    {
        using var game = Hall(Config("Summer Beach", 100));
        var button = Button();
        button.OnBackHall();
        Assert.True(Model.DailyLogin);
        game.Play("click-on icon\nwait-for activity_jigsaw 5\nwait 1");
        Assert.True(Window<JigsawPuzzleWindow>().dailyCollectObj!.ActiveSelf);
        game.Play("click-on dailyCollectObj\nwait-for activity_jigsaw_ad 5\nwait 1");
        Assert.Equal("x3", Window<JigsawSurpriseAdWindow>().MultipleText!.text);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Word.GetWord("Daily_ads_stn"), "3"), Window<JigsawSurpriseAdWindow>().wordTip!.text);
        game.Play("click-on btnNormal\nwait-for activity_jigsaw 5\nwait 2");
        Assert.Equal((5, false), (Model.BrushCount, Model.DailyLogin));
        var puzzle = Window<JigsawPuzzleWindow>();
        // The bar animates to the new count; the free grant is gone for today.
        Assert.Equal(("5 / 100", 5), (puzzle.sliderProgressText!.text, Model.BrushCountLast));
        Assert.False(puzzle.dailyCollectObj!.ActiveSelf);
        puzzle.OnClickDailyLoginBtn();
        game.World.Step(3);
        Assert.Contains(Word.GetWord("Jigsaw_tip2"), Toasts());

        // Next day the grant is back; without a network the ad says so and the grant stays.
        EventManager(VmConst.Event.NOTICE_TODAY_TIME_CHANGE);
        Assert.True(Model.DailyLogin);
        puzzle.SetCollectBtnstate();
        game.Play("click-on dailyCollectObj\nwait-for activity_jigsaw_ad 5\nwait 1");
        Engine.Net.NetReachability.IsReachable = false;
        try { game.Play("click-on btnAds\nwait 0.5"); }
        finally { Engine.Net.NetReachability.IsReachable = true; }
        Assert.Contains(Word.GetWord("Team_nocnt_stn_big"), Toasts());
        Assert.Equal((5, true), (Model.BrushCount, Model.DailyLogin));
        // A watched ad multiplies the grant by 3.
        game.Play("click-on btnAds");
        Assert.True(Wait(game, () => Open<JigsawPuzzleWindow>()), "the ad's grant did not reopen the puzzle");
        Assert.Equal((20, false), (Model.BrushCount, Model.DailyLogin));
    }

    private static void EventManager(string notice) => TileBlast.Framework.Notices.EventManager.Instance.DispatchNotice(notice);
}
