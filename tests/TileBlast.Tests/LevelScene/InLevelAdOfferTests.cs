/*
 * Checks what a rewarded ad pays inside a level when it is watched, closed early, fails or never
 * loads. A test builds a world with the ad's outcome scripted, edits the live ads configuration
 * tree, enters a level, brings an offer up and calls its click handler directly. Frames are then
 * stepped, and the moves, play counters, toasts and stored rewards are compared. The order
 * matters: banner rules go in before the level opens, and an ad must have loaded before the tap
 * that plays it. Models, windows and level flags are reached through statics, so tests that mark a
 * side level reset that flag.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.LevelScene;
using TileBlast.LevelScene.Finish;
using TileBlast.LevelScene.Loss;
using TileBlast.Platform;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Startup;
using TileBlast.Tests.LevelScene.Finish;

namespace TileBlast.Tests.LevelScene;

/// <summary>
/// The rewarded-ad offers inside a level, on the shipped level scene with the desktop ad stand-in scripted to
/// succeed, fail or be closed early: the start banner's moves, the last-moves offer, the ad plane and the surprise box.
/// </summary>
[Collection("World")]
public sealed class InLevelAdOfferTests
{
    /// <summary>
    /// A world whose rewarded ads load and play as given. No interstitial loads: a win's interstitial would cover the
    /// window under test until it ends, as it covers it for a player.
    /// </summary>
    private static FinishWorld World(SdkOutcome ad = SdkOutcome.Success, SdkOutcome load = SdkOutcome.Success) =>
        new(new DesktopSdkSettings { GuestUserId = 7, AdFrames = 3, RewardPlay = ad, RewardLoad = load, InterstitialLoad = SdkOutcome.Failure });

    /// <summary>The ads configuration; before a level opens, the hall's models are made as the level's entry makes them.</summary>
    private static JObject Ads
    {
        get
        {
            // The models are made on the first read only, so a test can edit the display rules
            // before it enters a level. The shell's setup comes first, and the hall's is skipped
            // when a player record already exists. Later reads return the current model's tree.
            if (AdsConfigModel.Current is null)
            {
                ShellFacade.Instance.Init();
                if (UserInfoModel.Current is null) HallFacade.Instance.Init();
            }
            return AdsConfigModel.Current!.Tree!;
        }
    }
    /// <summary>
    /// Hands out a node of the configuration tree itself, since the tests assign rates and hold
    /// times straight into the result. The path has to exist and end on an object: the cast and the
    /// null-forgiving mark leave no fallback for a misspelt key.
    /// </summary>
    private static JObject Display(params string[] path) => (JObject)JsonEx.Get(Ads, ["displayConfig", .. path])!;
    /// <summary>
    /// Most checks compare this counter with a plain 0 or 1 and so rely on a new world starting at
    /// zero; WinTheBox takes a reading first and compares the difference.
    /// </summary>
    private static int Played(string placement) => JsonEx.GetInt(Ads["hasPlayTimes"]?[placement]);
    private static string Word_(string key) => Word.GetWord(key);

    /// <summary>
    /// A tap while no ad is ready ends in the failure tip instead of an ad, so tests that script
    /// how an ad ends wait here first. The limit is 120 frames, two seconds at 60 frames a second.
    /// </summary>
    private static void AdLoaded(FinishWorld w) =>
        Assert.True(w.StepUntil(() => TavloController.Instance.IsRewardAdLoadSuccess, 120), "no rewarded ad loaded");

    /// <summary>Enters level 10 and steps until its start banner has begun; the game time of that frame.</summary>
    private static float EnterToBanner(FinishWorld w, int moves = 20, string[]? rows = null)
    {
        // Entered as the hall enters it, watched frame by frame: the banner's start is the first frame it runs.
        w.L.StoreLevel(10, LevelWorld.Doc(rows ?? FinishWorld.RedPair5, moves, [("redcubegoal", 2)], null, null));
        // The level document has to be stored before this call, because entering takes nothing but
        // the number.
        GameBoot.EnterLevel(10);
        Assert.True(w.StepUntil(() => GameStartAnimationWindow.Instance is { isStartAniWindow: true }, 900), "the start banner never began");
        return Time.time;
    }

    private float StartEnded(FinishWorld w)
    {
        // Minus one means no notice yet, and the test inside the listener keeps the time of the
        // first notice if another follows. Call this while the banner is still up: a notice sent
        // before the listener is registered would be missed and the wait would time out.
        var at = -1f;
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_STAET_ANI_FINISH, _ => { if (at < 0) at = Time.time; }, this);
        Assert.True(w.StepUntil(() => at >= 0, 1200), "the start banner never ended");
        return at;
    }

    // ----- the start banner -----

    [Theory]
    [InlineData(SdkOutcome.Success, 2)]
    [InlineData(SdkOutcome.Cancel, 0)]
    [InlineData(SdkOutcome.Failure, 0)]
    public void The_start_banner_ad_gives_its_moves_only_when_watched_and_always_ends_the_banner(SdkOutcome outcome, int extra)
    {
        using var w = World(outcome);
        EnterToBanner(w);
        var banner = GameStartAnimationWindow.Instance!;
        Assert.True(banner.adObj!.ActiveSelf, "no ad offer on the banner");
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Word_("Add_moves_but"), 2), banner.movesBtnText!.text);
        AdLoaded(w);
        // The marker string tells "no notice yet" from a notice whose payload is null, which is
        // what the banner sends when it gives no moves. A null start value would make the wait
        // below end before anything had happened.
        object? payload = "none";
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_STAET_ANI_FINISH, p => payload = p, this);
        banner.OnClickAdsBtn();
        Assert.True(banner.isClickAd, "a playing ad keeps the banner from leaving");
        Assert.True(w.StepUntil(() => !ReferenceEquals(payload, "none"), 600), "the ad never ended the banner");
        // A watched ad ends the banner at once, without the slide-out; any other end sends no moves.
        Assert.False(banner.GameObject.ActiveSelf);
        Assert.Equal(extra > 0 ? new Dictionary<int, int> { [VmConst.PROP_ID.MOVES] = extra } : null, payload as IDictionary<int, int>);
        Assert.Equal(extra > 0 ? 1 : 0, Played(GameStartAnimationWindow.MainPlacement));
        w.L.Play();
        // A watched ad aims at 20 + 2 = 22 moves, the other outcomes at 20. Waiting for the
        // add-moves window to be gone as well means the level's total is compared only after that
        // animation is over.
        Assert.True(w.StepUntil(() => w.Scene.moveCount == 20 + extra && ViewFactoryIdle(), 600), $"moves {w.Scene.moveCount}");
        Assert.Equal(20 + extra, w.Scene.allMove);
    }

    /// <summary>
    /// Looks at the add-moves window alone; other open windows do not make this false.
    /// </summary>
    private static bool ViewFactoryIdle() => !global::TileBlast.Framework.Views.ViewFactory.Instance.IsWindowOpen<GameAddMovesAniWindow>();

    /// <summary>
    /// The last value is the time from the banner's first running frame to its finish notice.
    /// Without an offer it is 2.233 + 0.7 = 2.933 s; with one the hold time is added, so three
    /// seconds give 5.933 s.
    /// </summary>
    [Theory]
    [InlineData(0, "1", false, 2.233f + 0.7f)]   // no hold time: no ad part, the banner leaves on its own time
    [InlineData(3, "1", true, 5.233f + 0.7f)]    // three seconds of offer before it leaves
    [InlineData(3, "0", false, 2.233f + 0.7f)]   // the rewarded switch is off: no offer, whatever the hold time
    public void The_banner_offers_the_ad_for_its_hold_time_when_the_placement_allows(int hold, string rewardSwitch, bool offered, float ends)
    {
        using var w = World();
        // The display rules are read when the banner starts: set before the level opens.
        Display("FirstMoveConfig", "MainFirstMove")["hold_time"] = hold;
        Display("switch")["MainRewardSwitch"] = rewardSwitch;
        var started = EnterToBanner(w);
        Assert.Equal(offered, GameStartAnimationWindow.Instance!.adObj!.ActiveSelf);
        var ended = StartEnded(w);
        Assert.InRange(ended - started, ends - 0.1f, ends + 0.1f);
    }

    [Theory]
    [InlineData("""[{"id": 8, "count": 4, "weight": 1}]""", 4)]
    [InlineData("""[{"id": 1, "count": 20, "weight": 1}]""", 2)]   // a reward without moves keeps the two moves
    public void The_banner_offers_the_moves_of_its_reward(string reward, int moves)
    {
        using var w = World();
        // A single entry leaves the weighted draw only one possible result, which keeps the
        // expected number of moves fixed. It is written before the level is entered because the
        // banner settles its reward when it starts.
        Ads["mainADRewardConfig"]!["MainFirstMove"] = new JObject { ["default"] = JArray.Parse(reward) };
        EnterToBanner(w);
        Assert.Equal(moves, GameStartAnimationWindow.Instance!.addMovesCount);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Word_("Add_moves"), moves), GameStartAnimationWindow.Instance.movesText!.text);
    }

    [Fact]
    public void No_ad_at_the_tap_shows_the_tip_and_the_banner_leaves_on_its_time()
    {
        // No ad ever loads: the controller has none to play.
        using var w = World(load: SdkOutcome.Failure);
        Display("FirstMoveConfig", "MainFirstMove")["hold_time"] = 1;
        var started = EnterToBanner(w);
        GameStartAnimationWindow.Instance!.OnClickAdsBtn();
        Assert.Contains(Word_("Tips_ads_failed"), FinishWorld.Toasts());
        Assert.False(GameStartAnimationWindow.Instance.isClickAd);
        // 3.933 s is the banner's own 2.933 s plus the hold time of one second set above: a tap
        // that finds no ad neither shortens nor prolongs the stay.
        Assert.InRange(StartEnded(w) - started, 3.933f - 0.1f, 3.933f + 0.1f);
    }

    // ----- the last-moves offer -----

    [Theory]
    [InlineData(SdkOutcome.Success, false, 3)]
    [InlineData(SdkOutcome.Cancel, false, 0)]
    [InlineData(SdkOutcome.Failure, false, 0)]
    [InlineData(SdkOutcome.Success, true, 3)]
    public void The_last_moves_ad_adds_its_moves_and_counts_on_its_placement_only_when_watched(SdkOutcome outcome, bool side, int extra)
    {
        using var w = World(outcome);
        w.L.Enter(FinishWorld.RedPair5, number: 10, moves: 5, goals: [("redcubegoal", 2)]).Play();
        AdLoaded(w);
        var layer = LayerConfigModel.Instance!;
        // Only the side-level form names this placement, so this table decides its three moves;
        // the main form is opened with plain numbers instead. Both must therefore show the same
        // "+3".
        Ads["mainADRewardConfig"]!["SideLevelLastFive"] = new JObject { ["default"] = JArray.Parse("""[{"id": 8, "count": 3, "weight": 1}]""") };
        // The flag is static and would outlive this world, so the finally block puts it back even
        // when a check fails.
        VmConst.isInSideLevel = side;
        try
        {
            var offer = side
                ? HallFacade.Instance.PopupWindow<GameLastFiveADMoves>(3, GameLastFiveADMoves.SidePlacement)!
                : HallFacade.Instance.PopupWindow<GameLastFiveADMoves>(3, 3, 5)!;
            Assert.Equal(3, offer.AddMoves);
            Assert.Equal("+3", offer.As_3Movesleft!.text);
            offer.OnADClick();
            Assert.True(w.StepUntil(() => !offer.Alive() || !offer.isShown, 600), "the offer stayed after its ad");
            Assert.True(w.StepUntil(ViewFactoryIdle, 600));
            // The extra second gives moves that arrive late time to show. That matters for the
            // cancelled and failed ads, where the count has to stay at 5; a watched ad brings it
            // to 5 + 3 = 8.
            w.Seconds(1);
            Assert.Equal(5 + extra, w.Scene.moveCount);
            // The two level kinds count in different places: the main offer in the layer
            // configuration, the side offer under its placement in the ads model. Both are read in
            // each case, so a play booked on the wrong one fails too.
            Assert.Equal(extra > 0 && !side ? 1 : 0, JsonEx.GetInt(layer.GetValue("noMovesAd", "hasPlayAdTimes")));
            Assert.Equal(extra > 0 && side ? 1 : 0, Played(GameLastFiveADMoves.SidePlacement));
            Assert.Equal(outcome == SdkOutcome.Failure, FinishWorld.Toasts().Contains(Word_("Tips_ads_failed")));
        }
        finally { VmConst.isInSideLevel = false; }
    }

    [Fact]
    public void The_last_moves_offer_leaves_by_itself_after_its_stay_unless_its_ad_was_tapped()
    {
        // With this outcome an ad that is started does not finish, which holds the tapped offer in
        // its waiting state for as long as the test looks at it.
        using var w = World(SdkOutcome.Never);
        w.L.Enter(FinishWorld.RedPair5, number: 10, moves: 5, goals: [("redcubegoal", 2)]).Play();
        var opened = Time.time;
        var offer = HallFacade.Instance.PopupWindow<GameLastFiveADMoves>(2, 3, 5)!;
        Assert.True(w.StepUntil(() => !offer.Alive() || !offer.isShown, 600));
        // The first argument of the popup is the stay in seconds: 0.8 + 2 + 1 = 3.8 s from opening
        // to gone, with a tenth of a second allowed either way.
        Assert.InRange(Time.time - opened, 0.8f + 2 + 1 - 0.1f, 0.8f + 2 + 1 + 0.1f);
        AdLoaded(w);
        var waiting = HallFacade.Instance.PopupWindow<GameLastFiveADMoves>(2, 3, 5)!;
        waiting.OnADClick();
        // Six seconds is well past the 3.8 s after which the untapped offer left, so an offer
        // still shown here was held by its ad.
        w.Seconds(6);
        Assert.True(waiting.Alive() && waiting.isShown, "the offer left while its ad played");
    }

    // ----- the ad plane -----

    private static void PlaneRate(float rate, int levelCount = 3)
    {
        Display("LittlePlaneConfig", "MainLittlePlane")["rate"] = rate;
        Display("LittlePlaneConfig", "MainLittlePlane")["levelcount"] = levelCount;
        // The box is switched off because one earned at the fifth move would keep the plane away
        // at the sixth. Tests that want both must set the box's rate after this call.
        Display("SurpriseBoxConfig", "MainSurpriseBox")["rate"] = 0;
    }

    /// <summary>Spends moves through the level's own counter, as every counted tap does.</summary>
    private static void Spend(FinishWorld w, int moves)
    {
        // Moves go one at a time because the offers react to exact counts, the box to the fifth
        // move and the plane to the sixth; one call with the whole number would not pass through
        // the values between.
        for (var i = 0; i < moves; i++) w.Scene.UpdateMoves(1, false);
    }

    [Theory]
    [InlineData(1f, false, false, 6, true)]
    [InlineData(1f, false, false, 5, false)]   // only after the sixth move
    [InlineData(0f, false, false, 6, false)]
    [InlineData(1f, true, false, 6, false)]    // the surprise box came up in this level
    [InlineData(1f, false, true, 6, false)]    // a level with the mascot meter
    public void The_plane_starts_after_the_sixth_move_by_its_rate_and_never_after_a_box_or_with_the_mascot(float rate, bool box, bool mascot, int moves, bool flies)
    {
        using var w = World();
        w.L.Enter(FinishWorld.RedPair5, number: 10, moves: 20, goals: [("redcubegoal", 2)]).Play();
        // Set after the level has opened, unlike the banner's rules: the plane's rate still takes
        // effect here because it is consulted as moves are spent.
        PlaneRate(rate);
        // Sets the flag an earned box leaves behind. The box cannot be earned by playing here,
        // since PlaneRate has just set its rate to zero.
        if (box) VmConst.MainSurprisedBoxSwitch = 1;
        w.Scene._hasQuilloSkillInLevel = mascot;
        Spend(w, moves);
        w.L.Step();
        Assert.Equal(flies, ADPlaneBtn.Instance!.Flying);
    }

    [Fact]
    public void The_plane_pauses_under_its_window_places_its_reward_on_plain_cubes_and_leaves_after_its_last_ad()
    {
        using var w = World();
        // Two plain cubes only: two rockets fit, the bomb after them does not.
        w.L.Enter(["cccc", "cccc", "cccc", "RYcc"], number: 10, moves: 20, goals: [("redcubegoal", 2)]).Play();
        // Besides the weight, each key is a booster id and its value the count. The zero for 12288
        // stays in the plane's dictionary, but the window hides that row, so two of its three
        // reward nodes are active.
        Ads["mainADRewardConfig"]!["MainLittlePlane"] = new JObject { ["default"] = JArray.Parse("""[{"weight": 1, "4096": 2, "8192": 1, "12288": 0}]""") };
        PlaneRate(1, levelCount: 1);
        Spend(w, 6);
        var plane = ADPlaneBtn.Instance!;
        Assert.Equal(new Dictionary<int, int> { [4096] = 2, [8192] = 1, [12288] = 0 }, plane.itemDic);
        w.Seconds(1);
        // Kept so that the pause can be checked by exact equality: the position has to be
        // unchanged half a second after the window opened, and different once the window has
        // closed and two more seconds have passed.
        var x = plane.node!.LocalPosition.X;
        AdLoaded(w);
        plane.OnClickBtn();
        var window = FinishWorld.Window<ADPlaneWindow>()!;
        Assert.Equal(new[] { true, true, false }, window.rewardNodes.Select(n => n.ActiveSelf));
        Assert.Equal(("x2", "x1"), (window.itemCounts[0]!.text, window.itemCounts[1]!.text));
        w.Seconds(0.5f);
        Assert.Equal(x, plane.node.LocalPosition.X);
        window.OnClickAdBtn();
        Assert.True(w.StepUntil(() => FinishWorld.Window<ADPlaneWindow>() is null, 600), "the window stayed after a watched ad");
        Assert.Equal(1, Played(ADPlaneBtn.MainPlacement));
        w.Seconds(2);
        Assert.NotEqual(x, plane.node.LocalPosition.X);
        // The mask keeps bits 12 to 15, the range the table's keys use as well (4096 is 0x1000,
        // 8192 is 0x2000). Comparing through it leaves the lower bits of a placed booster out of
        // the check.
        var specials = LevelManager.slots.Where(c => c.shape is global::TileBlast.Items.Specials.ComboItem).Select(c => c.shape!.bit & 0xF000).ToList();
        Assert.Equal(new[] { VmConst.PROP_ID.ROCKET, VmConst.PROP_ID.ROCKET }, specials);
        // Its one ad is used: a tap only tells so, and the crossing it is on is its last.
        Assert.False(plane.canClick);
        plane.OnClickBtn();
        Assert.Contains(Word_("ToyPlane_tip"), FinishWorld.Toasts());
        Assert.Null(FinishWorld.Window<ADPlaneWindow>());
        // 720 frames, twelve seconds at 60 a second, bound what is left of the crossing.
        Assert.True(w.StepUntil(() => !plane.Flying, 60 * 12), "the plane never left");
    }

    [Theory]
    [InlineData(SdkOutcome.Failure, null)]
    [InlineData(SdkOutcome.Cancel, null)]
    [InlineData(SdkOutcome.Failure, """[{"id": 1, "count": 20, "weight": 1}]""")]   // a table of an older configuration
    public void A_plane_ad_that_is_not_watched_leaves_the_window_open_and_the_board_as_it_was(SdkOutcome outcome, string? table)
    {
        using var w = World(outcome);
        w.L.Enter(FinishWorld.RedPair5, number: 10, moves: 20, goals: [("redcubegoal", 2)]).Play();
        // A missing table and a table that names no booster have to end in the same fallback of
        // one rocket, so the cases cover both.
        if (table is null) ((JObject)Ads["mainADRewardConfig"]!).Remove("MainLittlePlane");
        else Ads["mainADRewardConfig"]!["MainLittlePlane"] = new JObject { ["default"] = JArray.Parse(table) };
        PlaneRate(1);
        Spend(w, 6);
        AdLoaded(w);
        ADPlaneBtn.Instance!.OnClickBtn();
        var window = FinishWorld.Window<ADPlaneWindow>()!;
        // Without a reward table of boosters the plane gives one rocket, in a row of its own.
        Assert.Equal(new[] { true, false, false }, window.rewardNodes.Select(n => n.ActiveSelf));
        Assert.Equal("x1", window.itemCounts[0]!.text);
        Assert.Equal(new System.Numerics.Vector2(200, 200), window.layout!.CellSize);
        window.OnClickAdBtn();
        // The scripted ad lasts three frames, so one second is ample for its end to be handled
        // before the window, the board and the counter are checked.
        w.Seconds(1);
        Assert.NotNull(FinishWorld.Window<ADPlaneWindow>());
        Assert.Equal(outcome == SdkOutcome.Failure, FinishWorld.Toasts().Contains(Word_("Tips_ads_failed")));
        Assert.DoesNotContain(LevelManager.slots, c => c.shape is global::TileBlast.Items.Specials.ComboItem);
        Assert.Equal(0, Played(ADPlaneBtn.MainPlacement));
        window.OnClickCloseBtn();
        // The window stays up after an ad that was not watched, so it is this close by hand that
        // must let the plane fly on.
        Assert.False(ADPlaneBtn.Instance.Paused);
    }

    [Fact]
    public void The_engine_sound_follows_the_sound_effects_switch_while_the_plane_flies()
    {
        using var w = World();
        w.L.Enter(FinishWorld.RedPair5, number: 10, moves: 20, goals: [("redcubegoal", 2)]).Play();
        PlaneRate(1);
        Spend(w, 6);
        var plane = ADPlaneBtn.Instance!;
        Assert.True(plane._sound!.IsPlaying);
        // The payload is the new state of the switch. No frame is stepped before the next check,
        // so the plane has to react within the notification itself.
        HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_SOUND_EFFECT_SWITCH_CHANGE, false);
        Assert.False(plane._sound.IsPlaying);
        HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_SOUND_EFFECT_SWITCH_CHANGE, true);
        Assert.True(plane._sound.IsPlaying);
    }

    // ----- the surprise box -----

    [Theory]
    [InlineData(1f, false, 5, true)]
    [InlineData(1f, false, 4, false)]
    [InlineData(0f, false, 5, false)]
    [InlineData(1f, true, 5, true)]
    public void The_box_is_earned_at_exactly_five_moves_by_its_rate_on_the_flag_of_the_level_kind(float rate, bool side, int moves, bool earned)
    {
        using var w = World();
        w.L.Enter(FinishWorld.RedPair5, number: 10, moves: 20, goals: [("redcubegoal", 2)]).Play();
        // Only the placement of the level kind under test gets the rate; the flag set next makes
        // the level count as that kind.
        Display("SurpriseBoxConfig", side ? "SideLevelSurpriseBox" : "MainSurpriseBox")["rate"] = rate;
        VmConst.isInSideLevel = side;
        try
        {
            Spend(w, moves);
            // Both flags are read in each case: an earned box raises the flag of its own level
            // kind to 1 and must leave the other at 0.
            Assert.Equal(earned && !side ? 1 : 0, VmConst.MainSurprisedBoxSwitch);
            Assert.Equal(earned && side ? 1 : 0, VmConst.SideSurprisedBoxSwitch);
            var box = FinishWorld.Window<ADSurBoxWindow>();
            Assert.Equal(earned, box is not null);
            // The cases that earn no box end here; the finally block still runs and resets the
            // side-level flag.
            if (box is null) return;
            Assert.True(w.StepUntil(() => box.Landed, 120), "the box never landed");
            var bar = w.Scene.bottomView!.endTrans!.Position;
            // Only X and Y are compared, so a difference in depth between the box and the bar's
            // target does not count.
            Assert.True(System.Numerics.Vector2.Distance(new(box.box!.Position.X, box.box.Position.Y), new(bar.X, bar.Y)) < 0.01f, "the box is not on the bottom bar");
            // The box takes no touch but its own: the board stays open.
            Assert.Equal(global::TileBlast.Framework.Views.TouchMode.None, box.touchMode);
            // A box once earned keeps the plane away at the sixth move.
            Display("LittlePlaneConfig", side ? "SideLittlePlane" : "MainLittlePlane")["rate"] = 1;
            // This is move 5 + 1 = 6, the one that would start the plane, and its rate has just
            // been set to 1. The earned box is thus what keeps it from flying.
            Spend(w, 1);
            Assert.False(ADPlaneBtn.Instance!.Flying);
        }
        finally { VmConst.isInSideLevel = false; }
    }

    [Fact]
    public void A_placement_at_its_daily_cap_earns_no_box()
    {
        using var w = World();
        w.L.Enter(FinishWorld.RedPair5, number: 10, moves: 20, goals: [("redcubegoal", 2)]).Play();
        Display("SurpriseBoxConfig", "MainSurpriseBox")["rate"] = 1;
        // The counter is set to the cap read from the configuration, so the test holds for
        // whatever cap is configured. With the rate at 1, the cap is the only thing left to stop
        // the box.
        Ads["hasPlayTimes"]!["MainSurpriseBox"] = JsonEx.GetInt(Display("maxAdsTimes")["MainSurpriseBox"]);
        Spend(w, 5);
        Assert.Equal(0, VmConst.MainSurprisedBoxSwitch);
        Assert.Null(FinishWorld.Window<ADSurBoxWindow>());
    }

    /// <summary>Earns the box with five moves, wins, and continues from the success window to the box window.</summary>
    private static ADSurprisedBoxGameOverWindow WinTheBox(FinishWorld w, string? reward)
    {
        // With null the configuration stays as the caller left it, which lets a test remove the
        // reward list beforehand.
        if (reward is not null)
            Ads["mainADRewardConfig"]!["MainSurpriseBox"] = new JObject { ["default"] = JArray.Parse(reward) };
        // The callback runs in the open level ahead of the winning tap: the box has to be earned
        // while moves are still being spent, since the success window's continue button leads to
        // the box only once its flag is up.
        w.WinWith(6, beforeTap: () =>
        {
            Display("SurpriseBoxConfig", "MainSurpriseBox")["rate"] = 1;
            Spend(w, 5);
        });
        Assert.True(w.StepUntil(() => FinishWorld.Window<GameSuccessDanceWindow>()?.content?.ActiveSelf == true, 1200), "no success window");
        var before = Played("MainSurpriseBox");
        FinishWorld.Window<GameSuccessDanceWindow>()!.OnClickContinueBtn();
        var box = FinishWorld.Window<ADSurprisedBoxGameOverWindow>();
        Assert.NotNull(box);
        // Opening the box window moves both flags on to 2, the side level's too, although only the
        // main one had been raised to 1 by earning the box.
        Assert.Equal((2, 2), (VmConst.MainSurprisedBoxSwitch, VmConst.SideSurprisedBoxSwitch));
        // Every opening counts on the placement, ad or not.
        Assert.Equal(before + 1, Played("MainSurpriseBox"));
        return box!;
    }

    /// <summary>
    /// The node the claim writes its result into. Tests also seed it to play the part of an earlier
    /// box.
    /// </summary>
    private static JObject Stored => (JObject)Ads["SurprisedBox"]!;

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void The_end_of_level_box_multiplies_its_reward_for_a_watched_ad_and_the_claim_stores_it_for_the_hall(bool watch, int isad)
    {
        using var w = World();
        var window = WinTheBox(w, """[{"id": 1, "count": 20, "seconds": 0, "weight": 1, "plus": 3}]""");
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Word_("Ads_DClaimR"), 3), window.textCountBtn!.text);
        Assert.Equal(3, window.multiple);
        if (watch)
        {
            AdLoaded(w);
            window.OnADClick();
            // Here isad is the window's own flag, true once the ad has paid. The stored field of
            // the same name is a number instead: 1 for a watched ad, 2 for a plain claim.
            Assert.True(w.StepUntil(() => window.isad, 600), "the ad never paid");
            Assert.True(window.RewardBtn!.ActiveSelf);
            Assert.Contains("60", ShownCount(window));
        }
        window.OnClaimRewardsBtn();
        // The product is not what gets stored. For a watched ad the window shows 20 x 3 = 60,
        // while the record keeps count 20 and multiple 3 in both cases, and isad tells them apart.
        Assert.Equal((isad, 1, 20, 3), (JsonEx.GetInt(Stored, "isad"), JsonEx.GetInt(Stored, "id"), JsonEx.GetInt(Stored, "count"), JsonEx.GetInt(Stored, "multiple")));
        Assert.True(w.StepUntil(() => w.L.HallEntries == 1, 900), "the box window did not go back to the hall");
    }

    /// <summary>
    /// Joins the texts of inactive children too, so callers search the result with Contains instead
    /// of expecting one exact label.
    /// </summary>
    private static string ShownCount(ADSurprisedBoxGameOverWindow w) =>
        string.Join(",", w.patrnt!.GetComponentsInChildren<global::TileBlast.Engine.UI.Text>(true).Select(t => t.text));

    [Theory]
    [InlineData(SdkOutcome.Failure)]
    [InlineData(SdkOutcome.Cancel)]
    public void A_box_ad_not_watched_keeps_the_offer_and_a_close_without_the_claim_claims_the_plain_reward(SdkOutcome outcome)
    {
        using var w = World(outcome);
        // The stored box of an earlier, watched box: a close must not hand it out again.
        Stored["isad"] = 1;
        Stored["count"] = 50;
        Stored["multiple"] = 4;
        var window = WinTheBox(w, """[{"id": 1, "count": 20, "seconds": 0, "weight": 1, "plus": 3}]""");
        AdLoaded(w);
        window.OnADClick();
        w.Seconds(1);
        Assert.False(window.isad);
        Assert.True(window.adRewardBtn.All(b => b.ActiveSelf));
        Assert.Equal(outcome == SdkOutcome.Failure, FinishWorld.Toasts().Contains(Word_("Tips_ads_failed")));
        window.Close();
        // All three seeded values (1, 50, 4) must have been replaced by this box's own. The 2
        // marks the plain reward, although the multiple of 3 that was on offer is stored beside
        // it.
        Assert.Equal((2, 20, 3), (JsonEx.GetInt(Stored, "isad"), JsonEx.GetInt(Stored, "count"), JsonEx.GetInt(Stored, "multiple")));
    }

    [Fact]
    public void A_box_without_a_reward_list_shows_the_stored_box()
    {
        using var w = World();
        ((JObject)Ads["mainADRewardConfig"]!).Remove("MainSurpriseBox");
        // Null keeps WinTheBox from putting a reward list back after it was removed above. The
        // window then falls back on the box in the record, here id 1 with a count of 20 and a
        // multiple of 1.
        var window = WinTheBox(w, null);
        Assert.Equal((1, 20, 1), (window.Reward.Id, window.Reward.Count, window.multiple));
        Assert.Contains("20", ShownCount(window));
    }
}
