/*
 * Plays purchases through a booted game against a loopback server that keeps the order book. A
 * test starts the server, puts an order server or a whole dev world on it, boots the game, points
 * it at that server and only then lets it step until TCP is connected. Payments are answered by a
 * scripted TestStore or by the game's own store dialog. The checks compare three records of one
 * order: the server's book, the client's pending and delivered serials, and the prop counts.
 * Server and SDK state is shared through singletons, so the order of server, boot, address and
 * store matters.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Home;
using TileBlast.LevelScene.Loss;
using TileBlast.Monetisation.Purchase;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Boot;
using TileBlast.Tests.Support;
using P = TileBlast.Framework.VmConst.PROP_ID;

namespace TileBlast.Tests.Monetisation;

/// <summary>Purchases as the booted game makes them: the shop page, the store stand-in and the server's order book.</summary>
[Collection("World")]
public sealed class PurchaseRoadTests
{
    /// <summary>
    /// The product these tests buy: it is asked for at 0.99, and one delivery adds 500 coins and
    /// one rocket.
    /// </summary>
    private const string Journey = "VM20436P000007";

    /// <summary>
    /// Has to run after the boot and before the game's first steps, so that the address is in place
    /// when the game looks for its server.
    /// </summary>
    private static void UseServer(LoopbackServer server)
    {
        // Instance is read for its side effect alone, ahead of the write to the static SystemInfo.
        _ = SDKBaseInfo.Instance;
        SDKBaseInfo.SystemInfo.hello = server.HttpBase + SDKBaseInfo.GatePath;
    }

    /// <summary>
    /// Steps the game one frame at a time on the test's own thread until the condition holds. The
    /// limit is wall time, because the server answers over real sockets. The condition is evaluated
    /// again for the return value, so it must have no side effects.
    /// </summary>
    private static bool Wait(BootedGame game, Func<bool> condition, double seconds = 15)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            game.World.Step(1);
            // The pause leaves the server's threads time to answer between frames.
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>
    /// Needs a booted game, since it replaces the payment confirmation of the current DesktopSdk.
    /// The caller keeps the store to script its next outcome and to read what it was asked.
    /// </summary>
    private static TestStore Store(OrderServer orders)
    {
        var store = new TestStore(orders);
        DesktopSdk.Current!.PaymentConfirmation = store;
        return store;
    }

    /// <summary>The hall's shop tab, its list arrived, then a tap on the Journey's Bundle.</summary>
    private static void BuyJourneyInTheShop(BootedGame game)
    {
        game.Play($"""
            click-on tab3
            wait-for cell_{Journey}/buy 10
            click-on cell_{Journey}/buy
            """);
    }

    /// <summary>
    /// The delivered serials inside the player's own data, keyed by order serial. Read it only
    /// after a delivery, because the path is followed without null checks.
    /// </summary>
    private static JObject Delivered => (JObject)UserInfoModel.Current!.Tree!["game"]![ChargeHelper.DeliveredKey]!;

    /// <summary>
    /// Several fetches of one order are provoked on purpose, so a grant that was not tied to the
    /// serial would show up as 1000 coins instead of 500.
    /// </summary>
    [Fact]
    public void A_bundle_bought_on_the_shop_page_is_delivered_once_though_the_store_the_push_and_a_doubled_server_answer_all_fetch_it()
    {
        using var server = LoopbackServer.Start();
        var orders = new OrderServer(server) { AnswerTwice = true };
        using var game = new BootedGame();
        UseServer(server);
        game.Play(WiringTests.FirstRoad);
        Assert.True(Wait(game, TCP.IsConnected), "no connection");
        var store = Store(orders);
        var page = HallFacade.Instance.instanceScene!.HallshopView;
        Assert.IsType<HallShopView>(page);
        // Balances are read before the tap, because the checks are on the difference and not on a
        // fixed starting amount.
        var coins = PropHelper.GetPropCount(P.COIN);
        var rockets = PropHelper.GetPropCount(P.ROCKET);

        BuyJourneyInTheShop(game);
        // Two confirmations prove that the order was handled twice; without them the single grant
        // checked below would prove nothing.
        Assert.True(Wait(game, () => orders.Confirmations.Count >= 2 && !SDKWaittingWindows.IsShowing), "the order was not fetched twice");
        // Extra frames give a late second grant the chance to show before the counts are read.
        game.World.Step(10);

        var order = Assert.Single(orders.Orders.Values);
        // Single also fails if the store was asked twice. The price is parsed with the invariant
        // culture, so a machine with a decimal comma reads 0.99 too.
        Assert.Equal((Journey, 0.99f), (store.Asked.Single()["productId"]!.ToString(), float.Parse(store.Asked.Single()["productPrice"]!.ToString(), System.Globalization.CultureInfo.InvariantCulture)));
        // The server's serial travels to the store as extraData, which ties the payment to the
        // order.
        Assert.Equal(order.Sn, store.Asked.Single()["extraData"]!.ToString());
        Assert.True(orders.Fetches >= 2, "the SDK's success and the server's push each fetch");
        Assert.Equal(coins + 500, PropHelper.GetPropCount(P.COIN));
        Assert.Equal(rockets + 1, PropHelper.GetPropCount(P.ROCKET));
        Assert.True(JsonEx.GetBool(Delivered[order.Sn]));
        Assert.Empty(ChargeHelper.PendingOrders());
        var result = ViewFactory.Instance.GetWindow<HallShopBuySuccess>()!;
        Assert.True(result.state && result.successNode!.ActiveSelf && !result.failNode!.ActiveSelf);
        // Assert.All passes on an empty list; the wait for two confirmations above rules that out.
        Assert.All(orders.Confirmations, sn => Assert.Equal(order.Sn, sn));
        // The page reloads its list after the purchase.
        var fetchesBefore = server.Requests().Count(r => LoopbackServer.KeyOf(r) == "shop_products");
        // The list requests are counted before the click, so even a reload within the click's own
        // frames is noticed.
        game.Play("click-on btnOk");
        Assert.True(Wait(game, () => server.Requests().Count(r => LoopbackServer.KeyOf(r) == "shop_products") > fetchesBefore), "the page did not reload");
    }

    [Fact]
    public void The_store_dialog_shows_above_the_purchase_wait_and_its_buy_button_completes_the_purchase()
    {
        using var server = LoopbackServer.Start();
        var orders = new OrderServer(server);
        using var game = new BootedGame();
        UseServer(server);
        game.Play(WiringTests.FirstRoad);
        Assert.True(Wait(game, TCP.IsConnected), "no connection");
        // The store is given the game's dialog, so the answer comes from a tap on its button and
        // not from a scripted outcome.
        DesktopSdk.Current!.PaymentConfirmation = new TestStore(orders, new PaymentConfirmationView());
        var coins = PropHelper.GetPropCount(P.COIN);

        BuyJourneyInTheShop(game);
        game.Play("""
            wait-for pupop_sdk_payment 5
            click-on pupop_sdk_payment/Background/btnBuy 2
            wait-for pupop_shop 10
            """);
        Assert.Equal(coins + 500, PropHelper.GetPropCount(P.COIN));
    }

    /// <summary>
    /// Against the world: the game's own store dialog tells the server of the payment, which lists the order once; an
    /// order left unpaid ends as failed on the server, the game stops waiting for it and never asks for it again.
    /// </summary>
    [Fact]
    public void In_the_world_the_store_dialog_pays_the_server_which_delivers_once_and_an_unpaid_order_ends_failed()
    {
        using var server = LoopbackServer.Start();
        // The dev world takes the place of the bare order server and brings its own order book.
        using var world = TileBlast.Server.DevWorld.Create(server, TileBlast.Server.DevWorld.Seed());
        using var game = new BootedGame();
        UseServer(server);
        game.Play(WiringTests.FirstRoad);
        Assert.True(Wait(game, TCP.IsConnected), "no connection");
        var coins = PropHelper.GetPropCount(P.COIN);

        BuyJourneyInTheShop(game);
        game.Play("""
            wait-for pupop_sdk_payment 5
            click-on pupop_sdk_payment/Background/btnBuy 2
            wait-for pupop_shop 10
            """);
        Assert.True(Wait(game, () => world.Orders.Orders.Values.Any(o => o.Confirmed)), "the order was not confirmed");
        // Confirmed is already set, so these frames serve only to let a second delivery surface
        // before the exact balance is checked.
        game.World.Step(30);
        Assert.Equal(coins + 500, PropHelper.GetPropCount(P.COIN));
        // Orders with owner 0 are left out; among the rest exactly one may exist before the second
        // purchase.
        var paid = Assert.Single(world.Orders.Orders.Values, o => o.Owner != 0);
        Assert.True(paid.Paid && paid.Confirmed && !paid.Failed);
        Assert.Equal(Journey, paid.Code);
        Assert.Empty(ChargeHelper.PendingOrders());
        // Closes the result window so that the shop can be tapped again.
        game.Play("click-on btnOk");

        // A second purchase whose dialog is never answered: the serial waits as pending; once the payment window
        // is over the server reports it failed at the next fetch; with nothing pending a later login asks for nothing.
        BuyJourneyInTheShop(game);
        game.Play("wait-for pupop_sdk_payment 5");
        // The pending entry is the serial itself and serves below as the key into the server's
        // book.
        var unpaid = Assert.Single(ChargeHelper.PendingOrders());
        // Moves only the server's clock, to a minute past the payment window, so the test need not
        // wait that long.
        world.Orders.Clock = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds() + (long)TileBlast.Server.OrderServer.PaymentWindow.TotalSeconds + 60;
        // The fetch is asked for by hand, because the unanswered dialog brings no payment result
        // that would start one.
        ChargeHelper.Instance.RequestNewCharge(null);
        Assert.True(Wait(game, () => ChargeHelper.PendingOrders().Count == 0), "the failed order still waits");
        Assert.True(world.Orders.Orders[unpaid].Failed);
        // Still only the first purchase's 500 coins.
        Assert.Equal(coins + 500, PropHelper.GetPropCount(P.COIN));
    }

    [Fact]
    public void A_cancelled_or_failed_payment_grants_nothing_and_the_result_says_so()
    {
        using var server = LoopbackServer.Start();
        var orders = new OrderServer(server);
        using var game = new BootedGame();
        UseServer(server);
        game.Play(WiringTests.FirstRoad);
        Assert.True(Wait(game, TCP.IsConnected), "no connection");
        var store = Store(orders);
        var coins = PropHelper.GetPropCount(P.COIN);
        // Null means that no notice has come yet, which keeps a missing notice apart from one that
        // carries false.
        bool? confirmed = null;
        TileBlast.Framework.Notices.EventManager.Instance.RegisterListener(ChargeHelper.NOTICE_CHAGRE_RESULT_CONFIRM, s => confirmed = s as bool?, this);

        foreach (var outcome in new[] { SdkOutcome.Cancel, SdkOutcome.Failure })
        {
            store.Next = outcome;
            // Cleared in each round, or the second outcome could pass on the first one's notice.
            confirmed = null;
            // The first round opens the shop tab and waits for its list; in the second the page is
            // already there and the cell is tapped directly.
            if (outcome == SdkOutcome.Cancel) BuyJourneyInTheShop(game);
            else game.Play($"click-on cell_{Journey}/buy");
            Assert.True(Wait(game, () => ViewFactory.Instance.IsWindowOpen<HallShopBuySuccess>()), outcome + ": no result");
            var result = ViewFactory.Instance.GetWindow<HallShopBuySuccess>()!;
            Assert.True(!result.state && result.failNode!.ActiveSelf && !result.successNode!.ActiveSelf, outcome.ToString());
            Assert.False(SDKWaittingWindows.IsShowing);
            game.Play("click-on btnOk");
            // Fails on null as well, so the notice must have arrived by the time the result window
            // is confirmed.
            Assert.False(confirmed);
        }
        Assert.Equal(coins, PropHelper.GetPropCount(P.COIN));
        Assert.All(orders.Orders.Values, o => Assert.False(o.Paid));
        Assert.Empty(orders.Confirmations);
        Assert.Empty(ChargeHelper.PendingOrders());
        // The test instance was the owner at registration, so this drops its listener from the
        // shared event manager before later tests run.
        TileBlast.Framework.Notices.EventManager.Instance.RemoveListener(this);
    }

    /// <summary>
    /// Three boots share one server and order book, while the player's data moves between them as a
    /// copied folder.
    /// </summary>
    [Fact]
    public void An_order_paid_when_the_game_is_killed_is_delivered_at_the_next_start_and_a_lost_confirmation_never_delivers_twice()
    {
        using var server = LoopbackServer.Start();
        // Without the push nothing prompts the first run to fetch the order, so it stays pending
        // there.
        var orders = new OrderServer(server) { PushOnPayment = false };
        var saved = Path.Combine(Path.GetTempPath(), "tileblast-killed-" + Guid.NewGuid().ToString("N"));
        int coins;
        try
        {
            // Paid, and killed before the store's answer or any fetch: the serial is on the disk as pending.
            using (var game = new BootedGame())
            {
                UseServer(server);
                game.Play(WiringTests.FirstRoad);
                Assert.True(Wait(game, TCP.IsConnected), "no connection");
                // The server still records the payment, but the game never hears of it.
                Store(orders).Next = SdkOutcome.Never;
                coins = PropHelper.GetPropCount(P.COIN);
                BuyJourneyInTheShop(game);
                Assert.True(Wait(game, () => orders.Orders.Values.Any(o => o.Paid)), "not paid");
                Assert.Single(ChargeHelper.PendingOrders());
                // Copied while the game is still running, so the snapshot holds what a kill would
                // leave and nothing that disposing might write.
                Copy(game.DataDir, saved);
            }
            var sn = orders.Orders.Values.Single().Sn;

            // The next start fetches it and delivers it; the server loses the confirmation, and the game is killed again.
            orders.DropConfirmations = true;
            // The callback fills the new game's data folder from the snapshot.
            using (var game = new BootedGame(dataFolder: d => Copy(saved, d)))
            {
                UseServer(server);
                // The longer limit covers the start and the login as well, since no connection is
                // awaited first.
                Assert.True(Wait(game, () => orders.Confirmations.Count >= 1, 40), "the paid order was not delivered at the start");
                // The balance to compare with was read in the first run, before the purchase.
                Assert.Equal(coins + 500, PropHelper.GetPropCount(P.COIN));
                // The client drops the order from its pending list although the server has lost
                // the confirmation.
                Assert.Empty(ChargeHelper.PendingOrders());
                // Copy overwrites but removes nothing, so the old snapshot goes first; otherwise
                // files missing from the second run would survive in it.
                Directory.Delete(saved, true);
                Copy(game.DataDir, saved);
            }

            // Listed again at the third start: confirmed again, not granted again.
            orders.DropConfirmations = false;
            using (var game = new BootedGame(dataFolder: d => Copy(saved, d)))
            {
                UseServer(server);
                // The second run's confirmation was dropped, so only this run can set the flag.
                Assert.True(Wait(game, () => orders.Orders[sn].Confirmed, 40), "the order was not confirmed again");
                game.World.Step(5);
                Assert.Equal(coins + 500, PropHelper.GetPropCount(P.COIN));
                Assert.False(ViewFactory.Instance.IsWindowOpen<HallShopBuySuccess>());
            }
        }
        finally
        {
            // The folder is missing if the first run failed before its copy.
            if (Directory.Exists(saved)) Directory.Delete(saved, true);
        }
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            // The test is on the start of the relative path, so at the root it skips both a folder
            // named logs and a file such as logs.txt.
            if (rel.StartsWith("painted", StringComparison.Ordinal) || rel.StartsWith("logs", StringComparison.Ordinal)) continue;
            var target = Path.Combine(to, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    [Fact]
    public void Boosters_cost_their_own_prices_and_too_few_coins_open_the_coin_shop_for_the_missing_amount()
    {
        using var server = LoopbackServer.Start();
        _ = new OrderServer(server);
        using var game = new BootedGame();
        UseServer(server);
        game.Play(WiringTests.FirstRoad);
        Assert.True(Wait(game, TCP.IsConnected), "no connection");
        (int Id, int Price)[] prices = [(P.ROCKET, 100), (P.BOMB, 150), (P.DISCO, 200), (P.HAMMER, 200), (P.GLOVE, 400), (P.ANVIL, 400), (P.SHUFFLE, 100)];
        foreach (var (id, price) in prices)
        {
            // Adds the difference, so the balance equals the price exactly: with 0 coins left from
            // the round before, the bomb's round adds 150.
            PropHelper.ChangePropCount(P.COIN, price - PropHelper.GetPropCount(P.COIN));
            var before = PropHelper.GetPropCount(id);
            var bought = 0;
            var window = ViewFactory.Instance.PopupWindow<HallBuyPropWindow>(id, new CallbackData { Success = () => bought++ })!;
            Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), window.textPropPrice!.text);
            game.Play("click-on btnBuy\nwait 0.3");
            // One purchase takes the whole price, grants three of the booster and calls Success
            // once.
            Assert.Equal((0, before + 3, 1), (PropHelper.GetPropCount(P.COIN), PropHelper.GetPropCount(id), bought));
            Assert.False(ViewFactory.Instance.IsWindowOpen<HallBuyPropWindow>());
        }

        // 150 coins for a hammer: nothing is taken and the coin shop asks for the 50 missing.
        PropHelper.ChangePropCount(P.COIN, 150);
        var hammers = PropHelper.GetPropCount(P.HAMMER);
        ViewFactory.Instance.PopupWindow<HallBuyPropWindow>(P.HAMMER, null);
        game.Play("click-on btnBuy\nwait 0.3");
        var shop = ViewFactory.Instance.GetWindow<GameShopWindow>();
        Assert.NotNull(shop);
        // The loop left 0 coins, so the balance is 150 and the hammer's 200 leaves 50 missing.
        Assert.Equal(50, shop!.shopShowData!.needCoin);
        Assert.Equal((150, hammers), (PropHelper.GetPropCount(P.COIN), PropHelper.GetPropCount(P.HAMMER)));
        // Closing the coin shop without buying brings the booster window back.
        shop.OnClickCloseBtn();
        game.World.Step(2);
        Assert.True(ViewFactory.Instance.IsWindowOpen<HallBuyPropWindow>());
    }
}
