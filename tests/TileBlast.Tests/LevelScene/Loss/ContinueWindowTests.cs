/*
 * Drives the continue window through complete attempts in a LossWorld: enter a level, lose it,
 * then act on the window and step time until the next window shows. Settings the loss reads, such
 * as the number of earlier continues, the crown or the side-level flags, are put in place before
 * Lose, because the window is built from them when it opens. Results are read from the coin
 * balance, the scene's counters, the windows open afterwards and the requests sent.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Home;
using TileBlast.LevelScene.Loss;
using TileBlast.Player;

namespace TileBlast.Tests.LevelScene.Loss;

/// <summary>The continue window: prices and badges, the coin continue, the shop road, the countdown and the give-up.</summary>
[Collection("World")]
public sealed class ContinueWindowTests
{
    /// <summary>
    /// The price follows from the earlier continues as 100 * (num + 1), with num held at 4. A count
    /// of 2 gives 300; counts of 4 and 5 both give 500, and only the 5 raises OutOfMovesWindowNum.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "100", 0)]
    [InlineData(2, 2, "300", 0)]
    [InlineData(4, 4, "500", 0)]
    [InlineData(5, 4, "500", 1)]
    public void The_continue_count_picks_the_price_and_the_badge(int count, int num, string price, int capped)
    {
        using var w = new LossWorld();
        w.Enter();
        w.Scene.resurgentCount = count;
        w.Lose();
        var window = w.Window<GameNoMovesWindow>()!;
        Assert.Equal((num, price), (window.Num, window.Cost!.text));
        // One of the five move nodes is lit, at the index Num: for the capped count of 5 that is
        // index 4, the last.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == num), window.MovesNode.Select(m => m.ActiveSelf));
        Assert.Equal(capped, VmConst.OutOfMovesWindowNum);
        Assert.False(window.countDown!.ActiveSelf);
        Assert.Null(w.LastRecord(204362045));
    }

    [Fact]
    public void Coins_equal_to_the_price_buy_five_moves_and_the_attempt_goes_on()
    {
        using var w = new LossWorld();
        // Item "1" is the coin balance, so 100 coins meet the first price exactly and leave 0.
        w.User.Tree!["server"]!["items"]!["1"] = 100;
        w.Enter().Lose();
        w.Window<GameNoMovesWindow>()!.PlayOnBtn!.Press();
        w.Seconds(0.7f);
        Assert.Equal(0, w.Coins);
        Assert.NotNull(w.Window<GameAddMovesAniWindow>());
        w.Seconds(2.5f);
        Assert.Equal(5, w.Scene.moveCount);
        Assert.Equal(1, w.Scene.resurgentCount);
        // The attempt is playable again only when all three are down: finished, busy and the touch
        // shield.
        Assert.False(w.Scene.isFinish || w.Scene.isBusy || w.Scene.SwallowShown);
        Assert.Null(w.Window<GameNoMovesWindow>());
        Assert.Equal(1, w.Scene.CoinCount);
        // The next failure prices the second continue without asking the server again.
        w.Connected = true;
        // Each pass spends one of the five bought moves and reports the end of the fall by hand,
        // since nothing is touched on the board. The 1.2 seconds outlast the one-second decision,
        // and the loop stops as soon as the failure has finished the attempt.
        for (var i = 0; i < 5 && !w.Scene.isFinish; i++)
        {
            w.Scene.UpdateMoves(1, false);
            w.Scene.OnFallFinish(null);
            w.Seconds(1.2f);
        }
        // One continue is already used, so the price is 100 * (1 + 1).
        Assert.Equal("200", w.Window<GameNoMovesWindow>()!.Cost!.text);
        // The connection is up by now, so the missing profile_sync comes from the skipped question
        // and not from being offline.
        Assert.DoesNotContain("profile_sync", w.Keys);
    }

    [Fact]
    public void Too_few_coins_with_the_shop_closed_shows_the_tip_and_keeps_the_window()
    {
        using var w = new LossWorld();
        // One coin short of the price of 100, and is_open_shop is not set here, so a tip takes the
        // place of the shop.
        w.User.Tree!["server"]!["items"]!["1"] = 99;
        w.Enter().Lose();
        var window = w.Window<GameNoMovesWindow>()!;
        window.OnClickPlayOnBtn();
        Assert.NotNull(w.Window<HallTipWindow>());
        Assert.Same(window, w.Window<GameNoMovesWindow>());
        Assert.Equal(99, w.Coins);
    }

    /// <summary>
    /// All rows start at 99 coins. Buying 50 gives 149, and the continue takes 100 and leaves 49;
    /// buying 500 leaves 499. A success that brings no coins still fails the price check, so it
    /// ends like a plain close, with the continue window back and 99 coins kept.
    /// </summary>
    [Theory]
    [InlineData(0, false, 99, false)]
    [InlineData(0, true, 99, false)]
    [InlineData(50, true, 49, true)]
    [InlineData(500, true, 499, true)]
    public void With_the_shop_open_a_purchase_pays_the_continue_only_when_it_covers_the_price(int bought, bool success, int coinsAfter, bool paid)
    {
        using var w = new LossWorld();
        w.Rules.Tree!["is_open_shop"] = true;
        w.User.Tree!["server"]!["items"]!["1"] = 99;
        w.Enter().Lose();
        w.Window<GameNoMovesWindow>()!.OnClickPlayOnBtn();
        w.Seconds(0.7f);
        var shop = w.Window<GameShopWindow>()!;
        // The shop is told only the shortfall, 100 - 99 = 1, and the continue window has made way
        // for it.
        Assert.Equal(1, shop.shopShowData!.needCoin);
        Assert.Null(w.Window<GameNoMovesWindow>());
        var callbacks = shop.callback!;
        // The coins are added before Success runs, because the callback compares the balance with
        // the price again.
        PropHelper.ChangePropCount(1, bought);
        if (success) callbacks.Success!();
        else shop.OnClickCloseBtn();
        w.Level.Step(2);
        Assert.Equal(coinsAfter, w.Coins);
        Assert.Equal(paid, w.Window<GameAddMovesAniWindow>() is not null);
        Assert.Equal(!paid, w.Window<GameNoMovesWindow>() is not null);
    }

    [Fact]
    public void The_countdown_counts_in_colour_and_its_end_gives_up_keeping_the_crown_for_the_offer()
    {
        using var w = new LossWorld(rules: """{"OutOfMoveTimer": {"hasTimer": true, "closeWindow": true, "second": 5}}""");
        w.Enter();
        // The crown is put at stake after entering and before the loss, so that giving up has a
        // level to restore.
        w.Running.lastGameData.crownLevel = 2;
        w.Lose();
        var window = w.Window<GameNoMovesWindow>()!;
        Assert.True(window.countDown!.ActiveSelf);
        var labels = new List<string> { window.countDown_label!.text };
        for (var frame = 0; frame < 60 * 5 && window.IsShow; frame++)
        {
            // Stepping a single frame at a time catches each change of the label, and a text is
            // stored only when it differs from the last one.
            w.Level.Step();
            if (labels[^1] != window.countDown_label.text) labels.Add(window.countDown_label.text);
        }
        // The count starts uncoloured at 5, 4 has a colour of its own, and 3 to 1 share another.
        // Take(5) ignores whatever label may follow the 1.
        Assert.Equal(["5", "<color=#197EAF>4</color>", "<color=#E21B38>3</color>", "<color=#E21B38>2</color>", "<color=#E21B38>1</color>"], labels.Take(5));
        w.Seconds(2);
        Assert.NotNull(ViewFactory.Instance.GetWindow<GameFailedWindow>());
        Assert.Equal(2, w.User.GetInt("game", "crownData", "level"));
        Assert.Contains("level_set_level", w.Keys);
    }

    [Fact]
    public void Without_close_window_the_countdown_ends_and_the_window_waits()
    {
        using var w = new LossWorld(rules: """{"OutOfMoveTimer": {"hasTimer": true, "closeWindow": false, "second": 2}}""");
        w.Enter().Lose();
        // Five seconds run well past the two-second countdown, so a window still open has outlived
        // its end.
        w.Seconds(5);
        Assert.NotNull(w.Window<GameNoMovesWindow>());
        Assert.Null(ViewFactory.Instance.GetWindow<GameFailedWindow>());
    }

    [Fact]
    public void With_nothing_at_stake_the_first_close_gives_up_and_reports_the_loss()
    {
        // No crown is set, so the first press on exit gives up without a warning step.
        using var w = new LossWorld();
        w.Enter().Lose();
        w.Window<GameNoMovesWindow>()!.OnClickExitBtn();
        w.Seconds(0.7f);
        Assert.NotNull(ViewFactory.Instance.GetWindow<GameFailedWindow>());
        Assert.Null(w.Window<GameNoMovesWindow>());
        // Single also fails if the loss is reported twice.
        var report = w.Sent.Single(s => s.Key == "level_set_level").Params;
        Assert.Equal(JObject.Parse("""{"level": 12, "lives": 4, "star": 0, "score": 0, "pass": false, "crown": 0}"""), report);
    }

    [Fact]
    public void A_crown_at_stake_warns_first_and_the_second_press_gives_up_with_the_crown_restored()
    {
        using var w = new LossWorld();
        w.Enter();
        w.Running.lastGameData.crownLevel = 2;
        w.Lose();
        var window = w.Window<GameNoMovesWindow>()!;
        window.OnClickExitBtn();
        w.Seconds(0.7f);
        // The first press only turns the window into its warning; the failed window must not be
        // open yet.
        Assert.True(window.IsWarn);
        Assert.True(window.PanelCrownAndCollect!.ActiveSelf);
        // Crown level 2 lights the second of the three nodes, index 1.
        Assert.Equal([false, true, false], window.NodeCrown.Select(n => n.ActiveSelf));
        Assert.Null(ViewFactory.Instance.GetWindow<GameFailedWindow>());
        window.OnClickExitBtn();
        w.Seconds(0.7f);
        Assert.NotNull(ViewFactory.Instance.GetWindow<GameFailedWindow>());
        Assert.Equal(2, w.User.GetInt("game", "crownData", "level"));
    }

    [Fact]
    public void Giving_up_a_side_level_reports_it_to_the_month_activity()
    {
        using var w = new LossWorld();
        w.Enter();
        // The side level is marked by these two statics after entering, and the loss and the
        // report pick them up from there.
        VmConst.isInSideLevel = true;
        VmConst.sideLevelIndex = 6;
        w.Lose();
        var window = w.Window<GameNoMovesWindow>()!;
        Assert.False(window.luckySpinBtn!.ActiveSelf);
        // Without the spin button no reward row of the spin shows.
        Assert.False(window.spinRewardNode!.ActiveSelf);
        window.OnClickExitBtn();
        w.Seconds(0.7f);
        // The report goes out as event_submit_log instead of level_set_level. Its level is the
        // side index 6, not the main level 12, and it carries no lives or crown.
        var report = w.Sent.Single(s => s.Key == "event_submit_log").Params;
        Assert.Equal(JObject.Parse("""{"type": "month_activity", "sn": "s7", "result": {"level": 6, "star": 0, "score": 0, "pass": false}}"""), report);
    }
}
