/*
 * Runs the piggy bank, the timed sale and the promoted game on the home page of a booted game that
 * talks to a loopback server. Hall sets up server, rules, orders and game in that order, and the
 * tests then drive the page by clicks, coin changes and returns from a won level. Offers that open
 * by themselves do so as steps of the hall's return sequence, which is why levels are played and
 * the start popup is closed in between. Replies arrive over a real connection, so results are
 * awaited with Wait instead of being asserted directly.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Monetisation.Purchase;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Boot;
using TileBlast.Tests.Support;
using P = TileBlast.Framework.VmConst.PROP_ID;

namespace TileBlast.Tests.Monetisation;

/// <summary>The piggy bank and the timed sale on the booted game's home page, against the loopback server.</summary>
[Collection("World")]
public sealed class HallOffersTests
{
    /// <summary>
    /// Reads the live data on each use. The tests also write to it to set a coin count without
    /// earning it.
    /// </summary>
    private static JObject Piggy => HallPiggyBankBtn.PiggyData;

    /// <summary>A booted game in the hall, online, with the piggy bank from level 1 and the products given.</summary>
    private static (BootedGame Game, OrderServer Orders, LoopbackServer Server) Hall(JArray? products = null, Action<LoopbackServer, JObject>? rules = null)
    {
        // The rules and products must be in place before the game is played, because it requests
        // them on its way to the hall.
        var server = LoopbackServer.Start();
        var orders = new OrderServer(server);
        if (products is not null) orders.Products = products;
        // Per rule group, the configuration of the player's segment.
        var groups = new JObject { ["piggy_bank"] = new JObject { ["piggy_bank"] = new JObject { ["level"] = 1, ["endTime"] = 604800000, ["limit_count"] = 999 } } };
        // The callback may add groups or serve files. It works on the same object the handler
        // below reads, so its additions are found by the lookup.
        rules?.Invoke(server, groups);
        // The segment key in rule_result must match the one in rule_config for the configuration
        // to reach the player. Each reply gets its own copy of the rule, and a group without a
        // rule gets a plain success.
        server.On("profile_rule", (r, _) => (string?)r["params"]?["group"] is { } group && groups[group] is { } rule
            ? LoopbackServer.Ok(r, new JObject
            {
                ["group"] = group,
                ["rule_result"] = new JObject { ["seg_3"] = true },
                ["rule_config"] = new JObject { ["seg_3"] = rule.DeepClone() },
            })
            : LoopbackServer.Ok(r));
        var game = new BootedGame();
        // The instance is touched first so that its creation cannot overwrite the address set on
        // the next line, and both come before the game is played, so it connects to the loopback
        // server.
        _ = SDKBaseInfo.Instance;
        SDKBaseInfo.SystemInfo.hello = server.HttpBase + SDKBaseInfo.GatePath;
        game.Play(WiringTests.FirstRoad);
        Assert.True(Wait(game, TCP.IsConnected), "no connection");
        // Purchases are answered by the test store, which works on the same order server that
        // later lists and confirms them.
        DesktopSdk.Current!.PaymentConfirmation = new TestStore(orders);
        return (game, orders, server);
    }

    /// <summary>Back to the hall through a level, so the return sequence runs its steps again.</summary>
    private static void ReturnToTheHall(BootedGame game) => game.Play("""
        click-on play
        wait-for pupop_start_booster 10
        click-on btnPlay
        wait-scene game_level_scene 20
        wait 2
        robot win
        wait-for continueBtn 30
        click-on continueBtn
        wait-scene hall_main_scene1 20
        wait-for play 20
        wait 2
        """);

    /// <summary>The level start popup that a return to the hall may open by itself, closed.</summary>
    private static void CloseStartPopup(BootedGame game)
    {
        // The popup may not come at all, so running out of the three seconds is no failure here.
        if (Wait(game, () => ViewFactory.Instance.IsWindowOpen<TileBlast.Hall.Home.HallGameTipWindow>(), 3))
            ViewFactory.Instance.GetWindow<TileBlast.Hall.Home.HallGameTipWindow>()!.OnClickCloseBtn();
        // Gives the hall steps to finish closing the popup and go on with its sequence.
        game.World.Step(30);
    }

    /// <summary>
    /// Steps the world until the condition holds or the time is up. The limit is real time, so a
    /// replaced device clock does not affect it, and the short sleep leaves the server's threads
    /// time to answer. The condition is evaluated once more for the result, so it must bear being
    /// called again after it has succeeded; some callers close a popup in it.
    /// </summary>
    private static bool Wait(BootedGame game, Func<bool> condition, double seconds = 60)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            game.World.Step(1);
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>
    /// The argument true includes inactive objects, so the button is found while the bank is hidden
    /// as well.
    /// </summary>
    private static HallPiggyBankBtn PiggyButton() =>
        HallFacade.Instance.instanceScene!.HallHomeView!.GameObject.GetComponentInChildren<HallPiggyBankBtn>(true)!;

    private static HallSaleActivityBtn SaleButton() =>
        HallFacade.Instance.instanceScene!.HallHomeView!.GameObject.GetComponentInChildren<HallSaleActivityBtn>(true)!;

    /// <summary>
    /// A gain of 40 would need 20 steps of 2, so it is cut to 15: 15 times 2 is 30, and the first
    /// step takes the missing 10 on top, giving 12. For 7 there are three steps of 2 and the first
    /// carries the odd 1. The steps add up to the gain in each case.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(3, new[] { 3 })]
    [InlineData(7, new[] { 3, 2, 2 })]
    [InlineData(40, new[] { 12, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2 })]
    public void The_bank_counts_a_gain_up_in_at_most_15_steps_the_first_carrying_the_remainder(int gain, int[] steps)
    {
        Assert.Equal(steps, HallPiggyBankBtn.CountSteps(gain));
    }

    /// <summary>
    /// Follows one bank through a whole cycle, so each stage depends on the coin count and purchase
    /// state the previous one left.
    /// </summary>
    [Fact]
    public void The_piggy_bank_fills_from_qualifying_sources_offers_each_tier_and_resets_after_the_big_one()
    {
        var (game, orders, server) = Hall();
        // Disposal runs in reverse order of declaration, so the game is shut down before the
        // server it is connected to.
        using var _ = server;
        using var __ = game;
        // The button reads its rule once: the hall made after the rule's reply offers the bank from level 1. The
        // reply to the hall's request may land after the road is back in the hall.
        Assert.True(Wait(game, () => JsonEx.GetInt(LayerConfigModel.Instance!.GetValue("piggy_bank"), "level") == 1),
            "the piggy bank's rule from the server never arrived (level " + JsonEx.GetInt(LayerConfigModel.Instance!.GetValue("piggy_bank"), "level") + ")");
        // Leaving and re-entering is needed even though the rule has arrived, because a button
        // that has already read its rule does not pick up the new one.
        ReturnToTheHall(game);
        CloseStartPopup(game);
        var button = PiggyButton();
        Assert.True(button.GameObject.ActiveSelf, "the bank is offered from level 1");
        // Kept to check at the end that the cycle started by the big purchase does not begin
        // earlier than this one.
        var cycleStart = JsonEx.Getlong(Piggy, "lastRecoveryTime");
        Assert.True(cycleStart > 0);

        // Coins from the shop or without a source are not counted.
        Piggy["coin"] = 200;
        // The player still receives these 50 coins; only the bank ignores them because of their
        // source.
        PropHelper.ChangePropCount(P.COIN, 50, VmConst.PROP_FROM.NULL);
        game.World.Step(3);
        Assert.Equal(200, JsonEx.GetInt(Piggy, "coin"));

        // A team match fills it to 320: offered, but the popup waits for the hall's step.
        PropHelper.ChangePropCount(P.COIN, 120, VmConst.PROP_FROM.TEAM_MATCH);
        game.World.Step(3);
        // 200 plus 120 gives 320, which makes the small tier available. The autoOpen flag records
        // that the popup is still to be shown, while the window itself stays closed.
        Assert.Equal((320, true, true), (JsonEx.GetInt(Piggy, "coin"), JsonEx.GetBool(Piggy, "buyState"), JsonEx.GetBool(Piggy, "autoOpen")));
        Assert.False(ViewFactory.Instance.IsWindowOpen<HallPiggyBankWindow>());
        // The offer also changes the button: the red mark and the teamchest picture are on, the
        // Piggy picture is off.
        Assert.True(button.redNotification!.ActiveSelf && button.teamchest!.ActiveSelf && !button.Piggy!.ActiveSelf);
        // While it is offered nothing more is collected.
        PropHelper.ChangePropCount(P.COIN, 30, VmConst.PROP_FROM.LEVEL_CHEST);
        game.World.Step(3);
        // Still 320, not 350: collecting stops until the offer is settled.
        Assert.Equal(320, JsonEx.GetInt(Piggy, "coin"));

        // The popup offers the small tier at its price against the pre-sale price; buying it delivers 300 coins.
        game.Play("click-on PiggyBank_Btn\nwait-for buyGoldBtn 5");
        var popup = ViewFactory.Instance.GetWindow<HallPiggyBankWindow>()!;
        Assert.Equal((0, Word.GetWord("LPB_small")), (popup.item, popup.titleLabel!.text));
        Assert.Equal(("$0.99", "$3.99"), (popup.priceLabel!.text, popup.discountLabel!.text));
        var coins = PropHelper.GetPropCount(P.COIN);
        game.Play("click-on buyGoldBtn");
        // The product id is written on delivery, so waiting for it covers the whole way through
        // store, order list and grant.
        Assert.True(Wait(game, () => JsonEx.GetString(Piggy, "productId") == ChargeHelper.PiggyBankProductsID[0]), "the small tier was not delivered");
        Assert.Equal(coins + 300, PropHelper.GetPropCount(P.COIN));
        // With buyState false again the bank can go on collecting, which the next stage needs.
        Assert.Equal((1, false), (JsonEx.GetInt(Piggy, "buyTimes"), JsonEx.GetBool(Piggy, "buyState")));
        game.Play("wait-for btnOk 5\nclick-on btnOk");

        // 450 after the small tier, plus 60 from a daily reward: the big tier, offered at once (a chest-like source).
        Piggy["coin"] = 450;
        // 450 plus 60 gives 510. Unlike the team match above, this source opens the popup without
        // a return to the hall.
        PropHelper.ChangePropCount(P.COIN, 60, VmConst.PROP_FROM.DAILY_REWARD);
        Assert.True(Wait(game, () => ViewFactory.Instance.IsWindowOpen<HallPiggyBankWindow>()), "the big tier did not open");
        popup = ViewFactory.Instance.GetWindow<HallPiggyBankWindow>()!;
        Assert.Equal((510, 1, Word.GetWord("LPB_big")), (JsonEx.GetInt(Piggy, "coin"), popup.item, popup.titleLabel!.text));
        // Read before the purchase, because buying the big tier raises it by one.
        var cycles = JsonEx.GetInt(Piggy, "receive_times");
        game.Play("wait 1.2\nclick-on buyGoldBtn");
        Assert.True(Wait(game, () => JsonEx.GetInt(Piggy, "buyTimes") == 2), "the big tier was not delivered");
        // Bought: the bank empties and a new cycle starts at once.
        Assert.Equal((0, cycles + 1, false), (JsonEx.GetInt(Piggy, "coin"), JsonEx.GetInt(Piggy, "receive_times"), JsonEx.GetBool(Piggy, "open_now")));
        Assert.True(JsonEx.Getlong(Piggy, "lastRecoveryTime") >= cycleStart);

        // The big tier's order listed again (its confirmation lost) counts no second purchase.
        var sn = orders.Orders.Values.Last().Sn;
        // Clearing the flag makes the order server list this serial again, as if the confirmation
        // had not reached it.
        orders.Orders[sn].Confirmed = false;
        ChargeHelper.Instance.RequestNewCharge(null);
        // The renewed confirmation proves that the repeated order was processed; only then does an
        // unchanged count of 2 mean anything.
        Assert.True(Wait(game, () => orders.Orders[sn].Confirmed), "not listed again");
        game.World.Step(3);
        Assert.Equal(2, JsonEx.GetInt(Piggy, "buyTimes"));
    }

    /// <summary>
    /// A cycle is a limited resource here, so a player who cannot see the bank must not spend any
    /// by merely visiting the hall.
    /// </summary>
    [Fact]
    public void A_player_below_the_start_level_uses_up_no_cycle_and_a_negative_limit_hides_the_bank()
    {
        var (game, _, server) = Hall();
        using var s = server;
        using var g = game;
        var button = PiggyButton();
        var cycles = JsonEx.GetInt(Piggy, "receive_times");
        Piggy["open_now"] = true;
        Piggy["lastRecoveryTime"] = 0;
        // The start time of 0 leaves an endTime of 1000 long past, so the state is ripe for a new
        // cycle and level 99 is what holds it back. Three calls would be enough to use up the
        // limit of 3.
        button.data = new JObject { ["level"] = 99, ["endTime"] = 1000, ["limit_count"] = 3 };
        for (var i = 0; i < 3; i++) button.SetShowData();
        Assert.Equal(cycles, JsonEx.GetInt(Piggy, "receive_times"));
        Assert.False(button.GameObject.ActiveSelf);

        // Level 2 and endTime 5 come out as 8 and 604800000, the same values as for a missing
        // rule. Only the limit differs: -1 becomes 0, while no rule at all gives 999.
        Assert.Equal((8, 604800000L, 0), HallPiggyBankBtn.Rule(new JObject { ["level"] = 2, ["endTime"] = 5, ["limit_count"] = -1 }));
        Assert.Equal((8, 604800000L, 999), HallPiggyBankBtn.Rule(null));
    }

    /// <summary>
    /// The start popup and the sale popup compete in the same return sequence, so the test closes
    /// the former wherever it might stand in the way.
    /// </summary>
    [Fact]
    public void The_sale_shows_the_first_sale_product_with_the_last_end_time_and_opens_once_per_product_with_its_prices()
    {
        var start = new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);
        var clock = new ManualTimeProvider(start);
        try
        {
            // Two hours after the test clock's start, in seconds; the button holds it in
            // milliseconds, hence the factor 1000 further down.
            var end = start.ToUnixTimeSeconds() + 2 * 3600;
            var (game, orders, server) = Hall(new JArray(
                new JObject { ["productId"] = "VM20436P000011", ["endTime"] = end },
                new JObject { ["productId"] = "VM20436P000007" }));
            using var s = server;
            using var g = game;
            // The booted world starts on the system clock; from here the device clock is the test's.
            DeviceClock.Provider = clock;
            var button = SaleButton();
            Assert.True(button.GameObject.ActiveSelf);
            // The product shown is the second in the list and has no end time of its own; the end
            // comes from the other entry.
            Assert.Equal("VM20436P000007", JsonEx.GetString(HallSaleActivityBtn.product, "productId"));
            Assert.Equal(end * 1000, HallSaleActivityBtn.endTime);

            // The first return with the sale known opens the Journey's Bundle's popup by itself: 0.99 against 9.99.
            if (!Wait(game, () => ViewFactory.Instance.IsWindowOpen<HallSaleActivityWindow>(), 3))
            {
                // Reached when the popup has not come up by itself within three seconds; another
                // won level then runs the return sequence with the sale known.
                CloseStartPopup(game);
                ReturnToTheHall(game);
            }
            Assert.True(Wait(game, () => ViewFactory.Instance.IsWindowOpen<HallSaleActivityWindow>()), "the sale did not open");
            var popup = ViewFactory.Instance.GetWindow<HallSaleActivityWindow>()!;
            Assert.Equal(("$0.99", "$9.99"), (popup.price!.text, popup.discountPrice!.text));
            // The countdown runs on the device clock.
            clock.Advance(TimeSpan.FromMinutes(30));
            // The test clock moves only through Advance, so these steps let the labels refresh
            // without using up any sale time: two hours less 30 minutes is exactly 01:30:00.
            game.World.Step(70);
            Assert.Equal("01:30:00", popup.countDown!.targetLabel!.text);
            Assert.Equal("01:30:00", button.countDown!.targetLabel!.text);
            popup.OnClickCloseBtn();
            CloseStartPopup(game);
            ReturnToTheHall(game);
            CloseStartPopup(game);
            game.World.Step(30);
            // The same product has already been shown, so this further return must not open it
            // again.
            Assert.False(ViewFactory.Instance.IsWindowOpen<HallSaleActivityWindow>());

            // The sale switches to the New Friend Package: its popup opens once, 4.99 against 9.99.
            orders.Products = new JArray(new JObject { ["productId"] = "VM20436P000011", ["endTime"] = end });
            // Asks for the list directly, because changing the server's products does not tell the
            // running game anything.
            HallFacade.Instance.Request("shop_products", new JObject { ["current_coin"] = 0 });
            Assert.True(Wait(game, () => JsonEx.GetString(HallSaleActivityBtn.product, "productId") == "VM20436P000011"), "the new list did not arrive");
            ReturnToTheHall(game);
            Assert.True(Wait(game, () =>
            {
                // Closing the start popup inside the condition catches it at whichever step it
                // appears.
                ViewFactory.Instance.GetWindow<TileBlast.Hall.Home.HallGameTipWindow>()?.OnClickCloseBtn();
                return ViewFactory.Instance.IsWindowOpen<HallSale2ActivityWindow>();
            }), "the second sale did not open");
            var second = ViewFactory.Instance.GetWindow<HallSale2ActivityWindow>()!;
            Assert.Equal(("$4.99", "$9.99"), (second.price!.text, second.discountPrice!.text));

            // Opened by the player from its button, the popup's closing leaves the hall's return alone.
            second.OnClickCloseBtn();
            // The return sequence must be over before its moves are counted: no task queued or
            // running and no window on top. Otherwise a late step would be mistaken for an effect
            // of the button.
            Assert.True(Wait(game, () =>
            {
                ViewFactory.Instance.GetWindow<TileBlast.Hall.Home.HallGameTipWindow>()?.OnClickCloseBtn();
                return HallFacade.Instance.taskQueue is { Count: 0, HasCurrentTask: false } && BaseWindow.topWindow is not { IsShow: true };
            }, 20), "the hall's return did not end");
            var moves = HallFacade.Instance.taskQueue.Moves;
            button.OnClickBtn();
            Assert.True(Wait(game, () => ViewFactory.Instance.IsWindowOpen<HallSale2ActivityWindow>(), 5), "the button did not open the sale");
            ViewFactory.Instance.GetWindow<HallSale2ActivityWindow>()!.OnClickCloseBtn();
            game.World.Step(10);
            // An unchanged count shows that closing the popup did not advance the queue, as
            // closing one opened by the sequence is meant to do.
            Assert.Equal(moves, HallFacade.Instance.taskQueue.Moves);
        }
        finally { DeviceClock.Provider = TimeProvider.System; }
    }

    [Fact]
    public void The_sale_button_follows_the_shop_setting_that_arrives_while_the_hall_runs()
    {
        // This test leaves the device clock alone, so the end is set an hour ahead of the real
        // time.
        var (game, _, server) = Hall(new JArray(new JObject { ["productId"] = "VM20436P000007", ["endTime"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600 }));
        using var s = server;
        using var g = game;
        var button = SaleButton();
        Assert.True(Wait(game, () => button.GameObject.ActiveSelf), "the sale button did not show");
        ShellFacade.Instance.CheckSetUpData(new JObject { ["shop_setting"] = new JObject { ["status"] = "closed" } });
        // The button reacts within the call itself, without a world step. Opening the shop again
        // needs a wait, since the list has to be fetched first.
        Assert.False(button.GameObject.ActiveSelf);
        // The setting opens the shop again in the same hall: the button asks for the list and shows the sale.
        ShellFacade.Instance.CheckSetUpData(new JObject { ["shop_setting"] = new JObject { ["status"] = "open" } });
        Assert.True(Wait(game, () => button.GameObject.ActiveSelf), "the sale button did not show when the shop opened");
    }

    [Fact]
    public void The_promoted_game_opens_by_itself_after_a_won_level_and_its_hall_button_opens_it_on_a_tap()
    {
        var (game, _, server) = Hall(rules: (s, groups) =>
        {
            // The picture is served before its address is put into the rule, so the game can load
            // it as soon as the rule arrives.
            s.Serve("reef.png", TileBlast.Engine.Content.Png.Encode(4, 4, new byte[4 * 4 * 4]));
            groups["new_package"] = new JObject
            {
                ["is_open"] = true, ["word"] = "Dive into Reef", ["download_url"] = "https://example.invalid/reef", ["pic_url"] = s.FileUrl("reef.png"), ["pupop_up"] = 2,
            };
        });
        using var s = server;
        using var g = game;
        // The promotion counts as showable only once its picture is loaded, so returning to the
        // hall earlier could pass by without opening it.
        Assert.True(Wait(game, () => LayerConfigModel.Instance!.CheckCanShowNewPackage()), "the promotion's picture did not arrive");
        // The baseline for the popup counter, which rises by one for the automatic opening and
        // stays there after the tap.
        var shown = UserInfoModel.Current!.GetInt("pupopNewPackageTimes");

        ReturnToTheHall(game);
        Assert.True(Wait(game, () =>
        {
            ViewFactory.Instance.GetWindow<TileBlast.Hall.Home.HallGameTipWindow>()?.OnClickCloseBtn();
            return ViewFactory.Instance.IsWindowOpen<TileBlast.Hall.Rewards.HallNewPackageWindow>();
        }), "the promotion did not open by itself");
        var window = ViewFactory.Instance.GetWindow<TileBlast.Hall.Rewards.HallNewPackageWindow>()!;
        Assert.True(window.isAuto);
        Assert.Equal(shown + 1, UserInfoModel.Current!.GetInt("pupopNewPackageTimes"));
        window.OnClickCloseBtn();
        CloseStartPopup(game);

        var button = HallFacade.Instance.instanceScene!.HallHomeView!.GameObject.GetComponentInChildren<HallNewPackageBtn>(true)!;
        Assert.True(button.GameObject.ActiveSelf);
        game.Play("click-on HallNewPackageBtn\nwait-for pupop_new_package 5");
        // The window knows how it was opened, and only the automatic way is counted.
        Assert.False(ViewFactory.Instance.GetWindow<TileBlast.Hall.Rewards.HallNewPackageWindow>()!.isAuto);
        Assert.Equal(shown + 1, UserInfoModel.Current!.GetInt("pupopNewPackageTimes"));
    }
}
