/*
 * Plays the out-of-moves sale from the lost move to its outcome: a coin continue, a shop purchase,
 * a paid offer or giving up. LoseToSale runs first in each test; it spends the single move and has
 * the loopback server answer with the rule that gives the sale, then hands back the open window.
 * The tests press that window's buttons and step the engine until the animations are over, then
 * read the windows, the coins, the analytics records and the requests sent. LossWorld holds the
 * shared state and resets the game's statics when it is disposed, so each test makes its own.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Home;
using TileBlast.Hall.Settings;
using TileBlast.LevelScene.Loss;
using TileBlast.Monetisation.Purchase;
using TileBlast.Player;
using TileBlast.Startup;

namespace TileBlast.Tests.LevelScene.Loss;

/// <summary>The out-of-moves sale: the coin continue, the coin shop road, the special offer and the give-up.</summary>
[Collection("World")]
public sealed class SaleWindowTests
{
    private const int SaleClick = 204362033, OutOfMovesClose = 204362009;
    private const string Offer = "VM20436P000016";

    /// <summary>Loses the first move of the attempt with the server's rule giving the sale.</summary>
    private static GameSaleMovesWindow LoseToSale(LossWorld w, int coins, bool shop = true, int crown = 0)
    {
        // Must come before Enter, and Reply below asserts that the loopback server exists.
        w.Connected = true;
        // The sale is offered only with the shop open; a test may close it once the offer shows.
        w.Rules.Tree!["is_open_shop"] = true;
        // Coins are item 1 of the player record, the same id that LossWorld.Coins reads.
        w.User.Tree!["server"]!["items"]!["1"] = coins;
        w.Enter();
        // Set before the touch, so the attempt is lost with the crown already at stake; 0 means no
        // crown.
        w.Running.lastGameData.crownLevel = crown;
        w.Scene.OnTouchEnd(w.Level.Cell(0, 0));
        Assert.True(w.Level.Settle());
        // Both answers are dispatched before the wait for isFinish, so the sale rule is in place
        // when the game decides which window follows the loss.
        w.Reply("profile_sync", new JObject());
        w.Reply("profile_rule", new JObject { ["rule_result"] = new JObject { ["outofmoves_sale"] = true } });
        Assert.True(w.Level.World.Engine.StepUntil(() => w.Scene.isFinish, 300));
        w.Level.Step(2);
        w.Rules.Tree!["is_open_shop"] = shop;
        // Throws rather than returning null, so a loss that led to another window fails here and
        // not at a later press.
        return w.Window<GameSaleMovesWindow>() ?? throw new InvalidOperationException("no sale window");
    }

    /// <summary>
    /// The price is 100: 100 coins leave 0, the exact boundary, and 250 leave 150. The shop is
    /// closed in both rows, which shows that a player with enough coins never needs it.
    /// </summary>
    [Theory]
    [InlineData(100, 0)]
    [InlineData(250, 150)]
    public void The_coin_continue_takes_100_coins_and_adds_five_moves(int coins, int left)
    {
        using var w = new LossWorld();
        var sale = LoseToSale(w, coins, shop: false);
        Assert.Equal(coins, (int)w.Sent.Last(s => s.Key == "shop_products").Params!["current_coin"]!);
        // Compares the first five characters only, so text after the amount does not matter.
        Assert.Equal("$0.99", sale.priceText2!.text[..5]);
        sale.playOnBtn!.Press();
        Assert.Equal(left, w.Coins);
        Assert.Equal("coinBtn", (string?)w.LastRecord(SaleClick)?["btnName"]);
        w.Seconds(0.7f);
        Assert.Null(w.Window<GameSaleMovesWindow>());
        Assert.NotNull(w.Window<GameAddMovesAniWindow>());
        w.Seconds(3f);
        // The attempt had one move and spent it, so the count is 0 + 5.
        Assert.Equal(5, w.Scene.moveCount);
        Assert.Equal(1, w.Scene.resurgentCount);
        Assert.False(w.Scene.isFinish || w.Scene.isBusy);
    }

    /// <summary>
    /// 99 is one coin under the price, the nearest amount that must be refused without being taken.
    /// </summary>
    [Fact]
    public void Too_few_coins_with_the_shop_closed_shows_the_tip_and_keeps_the_offer()
    {
        using var w = new LossWorld();
        var sale = LoseToSale(w, 99, shop: false);
        sale.OnClickPlayOnBtn();
        Assert.NotNull(w.Window<HallTipWindow>());
        Assert.Same(sale, w.Window<GameSaleMovesWindow>());
        Assert.Null(w.Window<GameShopWindow>());
        Assert.Equal(99, w.Coins);
    }

    /// <summary>
    /// Starting from 99 coins, the shop is asked for 100 - 99 = 1. Buying 1 makes 100, and the
    /// continue takes them all, leaving 0. A success that brought no coins still leaves 99, too
    /// few, so it ends like the cancel: nothing is taken and the sale window returns.
    /// </summary>
    [Theory]
    [InlineData(0, false, 99, false)]
    [InlineData(1, true, 0, true)]
    [InlineData(0, true, 99, false)]
    public void With_the_shop_open_a_purchase_pays_the_continue_and_a_cancel_brings_the_offer_back(int bought, bool success, int coinsAfter, bool paid)
    {
        using var w = new LossWorld();
        var sale = LoseToSale(w, 99);
        sale.OnClickPlayOnBtn();
        w.Seconds(0.7f);
        var shop = w.Window<GameShopWindow>()!;
        Assert.Equal(1, shop.shopShowData!.needCoin);
        Assert.Null(w.Window<GameSaleMovesWindow>());
        PropHelper.ChangePropCount(1, bought);
        if (success) shop.callback!.Success!();
        else shop.OnClickCloseBtn();
        w.Level.Step(2);
        Assert.Equal(coinsAfter, w.Coins);
        Assert.Equal(paid, w.Window<GameAddMovesAniWindow>() is not null);
        Assert.Equal(!paid, w.Window<GameSaleMovesWindow>() is not null);
    }

    [Fact]
    public void Offline_the_offer_opens_the_no_network_window_and_the_offer_stays()
    {
        using var w = new LossWorld();
        var sale = LoseToSale(w, 300);
        // Dropping the server makes Sent read the one command the socket keeps for its
        // reconnection, so the last check says that no order is waiting there.
        w.Connected = false;
        sale.OnClickOfferBtn();
        w.Level.Step(2);
        Assert.Equal(AccountReturnStatus.nointernet, w.Window<AccountConnectWindow>()!.type);
        Assert.Same(sale, w.Window<GameSaleMovesWindow>());
        Assert.DoesNotContain("shop_make_order", w.Keys);
    }

    [Fact]
    public void A_delivered_offer_continues_once_with_the_sale_moves_and_a_failed_one_changes_nothing()
    {
        using var w = new LossWorld();
        var sale = LoseToSale(w, 300);
        sale.OnClickOfferBtn();
        Assert.Contains("shop_make_order", w.Keys);
        // A failed purchase: the result window closes with false.
        ViewFactory.Instance.PopupWindow<HallShopBuySuccess>(false)!.Close();
        w.Level.Step(2);
        Assert.Same(sale, w.Window<GameSaleMovesWindow>());
        Assert.Null(w.Window<GameAddMovesAniWindow>());

        sale.OnClickOfferBtn();
        var paid = JObject.Parse($$"""{"code": 0, "list": [{"product_id": "{{Offer}}", "charge": 0.99, "sn": "ord-7"}]}""");
        // Read before the charge, because the offer's rocket is checked as a difference of one.
        var rockets = PropHelper.GetPropCount(4096);
        ChargeHelper.Instance.newCharge(paid);
        // The same order listed again (its confirmation lost) grants and confirms nothing more.
        ChargeHelper.Instance.newCharge((JObject)paid.DeepClone());
        w.Level.Step(2);
        ViewFactory.Instance.GetWindow<HallShopBuySuccess>()!.Close();
        Assert.Equal(rockets + 1, PropHelper.GetPropCount(4096));
        w.Seconds(0.7f);
        var flight = w.Window<GameAddMovesAniWindow>()!;
        Assert.True(flight.canRevert && flight.isOffer);
        w.Seconds(3f);
        Assert.Equal(5, w.Scene.moveCount);
        Assert.Equal(1, w.Scene.resurgentCount);
        // The offer is paid with money, so the 300 coins stay whole although the level continues.
        Assert.Equal(300, w.Coins);
        Assert.Null(w.Window<GameSaleMovesWindow>());
    }

    /// <summary>
    /// With no crown the first click on close is final: it logs the moves variant of the click and
    /// the cost of 100 that was declined, and the loss is reported to the server.
    /// </summary>
    [Fact]
    public void With_nothing_at_stake_the_first_close_gives_up_with_the_moves_record()
    {
        using var w = new LossWorld();
        var sale = LoseToSale(w, 0);
        sale.OnClickCloseBtn();
        Assert.Equal("closeBtn_moves", (string?)w.LastRecord(SaleClick)?["btnName"]);
        Assert.Equal(100, (int?)w.LastRecord(OutOfMovesClose)?["cost"]);
        w.Seconds(0.7f);
        Assert.NotNull(ViewFactory.Instance.GetWindow<GameFailedWindow>());
        Assert.Null(w.Window<GameSaleMovesWindow>());
        Assert.Contains("level_set_level", w.Keys);
    }

    [Fact]
    public void A_crown_at_stake_warns_first_and_the_second_close_gives_up()
    {
        using var w = new LossWorld();
        var sale = LoseToSale(w, 0, crown: 3);
        sale.OnClickCloseBtn();
        w.Seconds(0.7f);
        Assert.True(sale.isWarn && sale.CollectAndCrownObj!.ActiveSelf);
        // Crown level 3 lights the third node, index 2, and leaves the lower two dark.
        Assert.Equal([false, false, true], sale.crownNodes.Select(n => n.ActiveSelf));
        Assert.Equal("closeBtn_crown", (string?)w.LastRecord(SaleClick)?["btnName"]);
        Assert.Null(ViewFactory.Instance.GetWindow<GameFailedWindow>());
        sale.OnClickCloseBtn();
        w.Seconds(0.7f);
        Assert.NotNull(ViewFactory.Instance.GetWindow<GameFailedWindow>());
    }
}
