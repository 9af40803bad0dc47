/*
 * Wins levels in a simulated world and checks the success windows that follow: star order,
 * rewarded ads, pearls, daily tasks, the continue button and the back key. Tests win through Won
 * or WinWith, step the world until the window's content is active, then call a button or key
 * handler and read the player record, the notices heard and the SDK calls. By the time the content
 * shows, the result has been recorded, so state that the win itself must see is set in beforeTap,
 * and state meant only for the window is set afterwards.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.LevelScene;
using TileBlast.LevelScene.Finish;
using TileBlast.Minigames.Aquarium;
using TileBlast.Platform;
using TileBlast.Player.Ads;
using TileBlast.Player.Tasks;
using TileBlast.Startup;

namespace TileBlast.Tests.LevelScene.Finish;

/// <summary>The level-complete windows: the stars, the extra-star ad, the way on and the back key.</summary>
[Collection("World")]
public sealed class SuccessWindowTests
{
    // Thresholds that the 20 points of the winning pair reach once, twice or three times.
    private static readonly Dictionary<int, float[]> StarsFor = new() { [1] = [15, 30, 45], [2] = [5, 18, 30], [3] = [5, 10, 15] };

    /// <summary>
    /// Wins with no moves left, so no bonus show delays the window, and returns once its content is
    /// active. The 20 points pick the stars: against [5, 18, 30] they pass 5 and 18 but not 30,
    /// which gives two. The condition is null-tolerant because the window does not exist during the
    /// first steps.
    /// </summary>
    private static GameSuccessDanceWindow Won(FinishWorld w, int stars, int level = 10)
    {
        w.WinWith(0, level, stars: StarsFor[stars]);
        Assert.True(w.StepUntil(() => FinishWorld.Window<GameSuccessDanceWindow>()?.content?.ActiveSelf == true, 600));
        return FinishWorld.Window<GameSuccessDanceWindow>()!;
    }

    /// <summary>
    /// Each number is both the suffix of the star's sound and its index plus one in starAni_child.
    /// With three stars the third child lands before the second, hence 1, 3, 2; with two stars the
    /// order is simply 1, 2.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(2, new[] { 1, 2 })]
    [InlineData(3, new[] { 1, 3, 2 })]
    public void Stars_reveal_left_then_right_then_middle_each_with_its_sound_and_notice(int stars, int[] sounds)
    {
        using var w = new FinishWorld();
        var window = Won(w, stars);
        // The result notice goes out as the content starts, so its time serves as the zero point
        // for the star delays.
        var shown = w.Heard.Last(h => h.Name == VmConst.Event.NOTICE_GAME_FINISH).At;
        w.Seconds(2);
        Assert.Equal(sounds.Select(n => "ui_popup_star" + n), w.Effects.Where(e => e.StartsWith("ui_popup_star", StringComparison.Ordinal)));
        var landed = w.Heard.Where(h => h.Name == PearlBoard.NOTICE_ONE_STAR_ANI_FINISH).ToList();
        // The notice carries the star's world position, so comparing positions in sequence proves
        // both which star landed and in which order.
        Assert.Equal(sounds.Select(n => window.starAni_child[n - 1].Transform.Position), landed.Select(h => (Vector3)h.Payload!));
        // The first star starts 0.7 s after the content, the next ones 0.25 s apart.
        Assert.InRange(landed[0].At - shown, 0.7f, 1.2f);
        if (landed.Count > 1) Assert.InRange(landed[1].At - landed[0].At, 0.2f, 0.3f);
        Assert.Equal(stars, window.starAni_child.Count(s => s.ActiveSelf));
        // Each star's sound and notice come from its landing animation's event, the star back at its size.
        Assert.All(sounds, n =>
        {
            var star = window.starAni_child[n - 1];
            Assert.Equal(GameSuccessWindow.StarState, star.GetComponent<TileBlast.Engine.Animation.Animator>()!.CurrentState);
            Assert.Equal(1f, star.Transform.LocalScale.X, 3);
        });
    }

    /// <summary>
    /// A missing third star is the condition for the offer, and the outcome of the ad decides the
    /// rest. A failed ad must leave the stars, the chest and the offer as they were and show the
    /// failure toast instead.
    /// </summary>
    [Theory]
    [InlineData(2, SdkOutcome.Success, true)]
    [InlineData(2, SdkOutcome.Failure, false)]
    [InlineData(3, SdkOutcome.Success, false)]
    public void The_extra_star_ad_shows_up_to_two_stars_and_only_a_watched_ad_adds_the_star(int stars, SdkOutcome play, bool granted)
    {
        using var w = new FinishWorld(new DesktopSdkSettings { GuestUserId = 7, AdFrames = 20, RewardPlay = play });
        var window = Won(w, stars);
        ((JObject)w.Record.Tree!["server"]!)["hallBoxData"] = new JObject { ["starCount"] = 4 };
        // The stars have to land before the offer appears, so the check waits past their
        // animations. The chest count of 4 was planted after the win had booked its own stars,
        // which makes a granted star readable as exactly 5.
        w.Seconds(2.4f);
        Assert.Equal(stars <= 2, window.mainAdObj!.ActiveSelf);
        // With three stars there is nothing to press; the hidden offer is the whole check.
        if (stars > 2) return;
        window.OnClickAdsBtn();
        w.Seconds(1);
        var result = w.Running.lastGameData;
        Assert.Equal(granted ? 3 : 2, result.star);
        Assert.Equal(granted ? 5 : 4, w.Record.GetInt("server", "hallBoxData", "starCount"));
        Assert.Equal(granted, window.starAni_child[2].ActiveSelf);
        // The granted star plays its own landing sound, once. The two stars already shown use
        // sounds 1 and 2, so star 3 can only come from the ad.
        Assert.Equal(granted ? 1 : 0, w.Effects.Count(e => e == "ui_popup_star3"));
        Assert.Equal(granted, FinishWorld.KeptAction() == "set_star");
        Assert.Equal(!granted, FinishWorld.Toasts().Contains(Word.GetWord("Tips_ads_failed")));
        Assert.Equal(!granted, window.mainAdObj.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_main_level_counts_the_daily_pass_tasks_a_side_level_does_not(bool side, int counted)
    {
        using var w = new FinishWorld();
        // The flag is switched before the winning tap because the tasks are counted as part of the
        // win. Each of the two task counters must read 1 for a main level and have no entry or 0
        // for a side level.
        w.WinWith(0, 30, stars: StarsFor[3], beforeTap: () => VmConst.isInSideLevel = side);
        Assert.True(w.StepUntil(() => FinishWorld.Window<GameSuccessDanceWindow>()?.content?.ActiveSelf == true, 600));
        var tasks = HallTaskModel.Instance;
        Assert.Equal(counted, tasks.CollectCount.GetValueOrDefault("PassLevelNormal"));
        Assert.Equal(counted, tasks.CollectCount.GetValueOrDefault("PassLevelByThreeStar"));
    }

    /// <summary>No daily task finishes on the win: its top tip would be the top window and take the back key first.</summary>
    private static void NoDailyTaskTip()
    {
        HallTaskModel.Instance.Init();
        // A start level of 100000 lies far above the level 10 played here, so no task gets under
        // way. Call this before the win, since the win is what would finish a task.
        HallTaskModel.Instance.SetServerData(new JObject { ["start_level"] = 100000 });
    }

    [Fact]
    public void An_ad_that_ends_after_its_window_has_gone_grants_nothing()
    {
        using var w = new FinishWorld();
        var window = Won(w, 2);
        w.Seconds(2.4f);
        window.OnClickAdsBtn();
        // No time passes between the press and the close, so the ad's answer arrives when the
        // window is already gone. The one-second wait then gives that late answer its chance to do
        // harm: the stars must stay at 2.
        window.Close();
        w.Seconds(1);
        Assert.Equal(2, w.Running.lastGameData.star);
        Assert.NotEqual("set_star", FinishWorld.KeptAction());
    }

    [Fact]
    public void The_dance_window_asks_about_the_pearls_of_the_level_after_the_won_one_for_the_mascot_and_of_the_won_one_for_the_panel()
    {
        using var w = new FinishWorld(sync: true);
        var aquarium = MarivelConfigModel.Instance;
        aquarium.config.isOpen = true;
        // Only key 10 is filled. After the win the record stands at level 11, which has no entry,
        // so the two questions get different answers and a mix-up of the levels would show.
        aquarium.config.LevelRewardDic[10] = 7;
        aquarium.config.starReward = [5, 10, 20];
        var window = Won(w, 3);
        Assert.Equal(11, w.Record.currentLevel);
        // Opened after the result was stored: the mascot question is about level 11 (no pearls), the panel's about 10.
        Assert.True(window.quilloDanceTrans!.GameObject.ActiveSelf);
        Assert.True(window.pearlPanel!.ActiveSelf);
        // The panel splits the sum: 7 for the level, 20 from the third entry for three stars, 27
        // in total.
        Assert.Equal(("7", "20", "27"), (window.levelPearl!.text, window.starBonus!.text, window.totalPearls!.text));
    }

    [Fact]
    public void A_second_press_on_a_watched_jigsaw_offer_only_says_the_reward_was_received()
    {
        using var w = new FinishWorld();
        var window = Won(w, 3);
        // Setting the multiple to 2 puts the window in the state after a watched offer without
        // playing an ad, so a single press here acts as the second one.
        window.jigsawMultiple = 2;
        window.OnClickJigsawAdsBtn();
        Assert.Contains(GameSuccessWindow.ReceivedText, FinishWorld.Toasts());
        Assert.DoesNotContain(w.Sdk.Calls, c => c.Method == "PlayRewardedVideo");
    }

    [Fact]
    public void Continue_leads_back_to_the_hall_once()
    {
        using var w = new FinishWorld();
        var window = Won(w, 3);
        window.OnClickContinueBtn();
        // The second press comes before any step, while the first one is still leaving the window.
        // It must be ignored, or the hall could be entered twice.
        window.OnClickContinueBtn();
        Assert.True(w.StepUntil(() => w.L.HallEntries == 1 && w.L.Loading._status == loadingSceneStatus.none, 900));
        Assert.False(window.Alive());
        Assert.Null(GameFacade.InstanceScene);
    }

    [Fact]
    public void A_new_player_who_won_level_one_goes_straight_into_level_two_and_the_setup_is_asked_for()
    {
        using var w = new FinishWorld();
        var window = Won(w, 3, level: 1);
        // The old scene is kept for the reference check below: it can still be the current one
        // while loading runs, so a non-null scene alone would not prove that level two has
        // started.
        var old = w.Scene;
        w.Record.Tree!["isnew"] = true;
        ((JObject)w.Record.Tree["server"]!)["currentLevel"] = 2;
        window.OnClickContinueBtn();
        // These three results are read without a step in between, so the press itself clears the
        // new-player mark, keeps the setup action and sets the hall level to 2, before the next
        // scene loads.
        Assert.False(JsonEx.GetBool(w.Record.Tree, "isnew"));
        Assert.Equal("setup", FinishWorld.KeptAction());
        Assert.Equal(2, w.Running.lastHallData.level);
        Assert.True(w.StepUntil(() => GameFacade.InstanceScene is { } s && !ReferenceEquals(s, old) && w.L.Loading._status == loadingSceneStatus.none, 900));
        Assert.True(w.Scene.enterData?.isEnterGame);
    }

    [Fact]
    public void The_back_key_continues_the_dance_window_at_once_and_the_ad_window_only_three_seconds_after_its_content()
    {
        using var w = new FinishWorld();
        NoDailyTaskTip();
        // The native-feed placement may play: the ad variant opens.
        w.WinWith(0, 10, beforeTap: () =>
        {
            var display = (JObject)ModelManager.Instance.GetModel<AdsConfigModel>(AdsConfigModel.ModelKey)!.Tree!["displayConfig"]!;
            // The placement needs both settings: its switch on and a daily limit above the times
            // already played. They are set before the tap because the choice between the ad window
            // and the dance window is made on the win.
            display["switch"]!["MainInfoSwitch"] = "1";
            display["maxAdsTimes"]!["MainSuccessWindowInfo"] = 5;
        });
        Assert.True(w.StepUntil(() => FinishWorld.Window<GameSuccessAdWindow>()?.content?.ActiveSelf == true, 600));
        var window = FinishWorld.Window<GameSuccessAdWindow>()!;
        var keys = new GameObject("InputManager").AddComponent<InputManager>();
        // The native feed's first four arguments must be fractions above 0 and at most 1, not
        // pixel values.
        Assert.Contains(w.Sdk.Calls, c => c.Method == "LoadNativeFeed" && c.Args.Take(4).All(a => a is float f && f > 0 && f <= 1));
        Assert.False(window.continueBtn!.GameObject.ActiveSelf);
        w.Seconds(1);
        // After one second the key must do nothing. The next wait brings the total to 3.3 s, past
        // the three-second lock, when the button shows and the same key closes the window.
        keys.OnBack();
        Assert.True(window.IsShow);
        w.Seconds(2.3f);
        Assert.True(window.continueBtn.GameObject.ActiveSelf);
        keys.OnBack();
        Assert.False(window.Alive());
        // The native ad that showed is counted for its placement (read before the hall's home page, on entering,
        // starts a new local day in this world's record, which clears the day's counts).
        Assert.Equal(1, AdsConfigModel.Current!.Tree!["hasPlayTimes"]!["MainSuccessWindowInfo"]!.Value<int>());
        Assert.True(w.StepUntil(() => w.L.HallEntries == 1, 900));
    }

    [Fact]
    public void The_dance_window_takes_the_back_key_once_its_content_shows_but_not_while_the_mascot_dances_alone()
    {
        using var w = new FinishWorld();
        NoDailyTaskTip();
        w.WinWith(7);
        // Seven moves left place their last bomb at 0.5 + 6 × 0.2 = 1.7 s, so at 1.8 s the window
        // is open but its content is still hidden.
        w.At(1.8f);
        var window = FinishWorld.Window<GameSuccessDanceWindow>()!;
        Assert.False(window.content!.ActiveSelf);
        var keys = new GameObject("InputManager").AddComponent<InputManager>();
        // Leaving now would lose the win, which is recorded when the content shows.
        keys.OnBack();
        Assert.True(window.IsShow);
        Assert.Equal(0, w.Count(VmConst.Event.NOTICE_GAME_FINISH));
        Assert.True(w.StepUntil(() => window.content.ActiveSelf, 3000));
        keys.OnBack();
        Assert.False(window.Alive());
        Assert.Equal(1, w.Count(VmConst.Event.NOTICE_GAME_FINISH));
        Assert.True(w.StepUntil(() => w.L.HallEntries == 1, 900));
    }

    [Fact]
    public void A_side_level_books_its_win_in_the_activity_and_offers_no_ad_no_life_and_no_chest_star()
    {
        using var w = new FinishWorld();
        w.WinWith(0, 12, stars: StarsFor[2], beforeTap: () =>
        {
            // The side level's index counts from one: index 2 sets the second entry, turning [1,
            // 0, 0] into [1, 1, 0]. Level 12 would earn a life back as a main level, so hearts
            // staying at 3 show that the side-level rule comes first.
            VmConst.isInSideLevel = true;
            VmConst.sideLevelIndex = 2;
            var server = (JObject)w.Record.Tree!["server"]!;
            server["monthActivity"] = new JObject { ["hasWinArray"] = new JArray(1, 0, 0) };
            server["heart"] = 3;
        });
        Assert.True(w.StepUntil(() => FinishWorld.Window<GameSuccessDanceWindow>()?.content?.ActiveSelf == true, 600));
        var window = FinishWorld.Window<GameSuccessDanceWindow>()!;
        // The same result object is read twice: here it holds 2 stars for the window to show, and
        // after the reveal it holds 0. Reading it only at the end would miss the first state.
        var result = w.Running.lastGameData;
        Assert.Equal((0, true, 2), (result.gainStar, result.needPlayKeyAni, result.star));
        Assert.Equal([1, 1, 0], w.Record.Tree!["server"]!["monthActivity"]!["hasWinArray"]!.Values<int>());
        Assert.Equal(3, w.Record.GetInt("server", "heart"));
        w.Seconds(2.5f);
        // The stars show, then the stored count goes back to 0; no extra-star ad, no interstitial.
        Assert.Equal(2, window.starAni_child.Count(s => s.ActiveSelf));
        Assert.Equal(0, result.star);
        Assert.False(window.mainAdObj!.ActiveSelf);
        Assert.False(window.jigsawAdObj!.ActiveSelf);
        Assert.DoesNotContain(w.Sdk.Calls, c => c.Method == "PlayInterstitialVideo");
    }
}
