/*
 * Runs the lucky spin offered after a lost level, from the continue window through payment,
 * turning and claim to the moves and boosters on the board. Spin puts a configured model in place
 * before the loss; LoseToContinue then loses the level, OpenSpin presses the offer, and Turn runs
 * the paid wheel until its prize shows. The prize is settled before payment, so tests read
 * targetProp first and compare it after the claim. The model carries state across spins: daily
 * counts, a flag for each kind of spin already shown, and the bank of default rewards that a
 * continue empties. LossWorld's reset does not name this model, so Spin clears its statics itself.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Hall.Frame;
using TileBlast.Items.Specials;
using TileBlast.LevelScene.Loss;
using TileBlast.Monetisation.Purchase;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Player.LuckySpin;
using SpinKind = TileBlast.Framework.VmConst.LuckySpinType;

namespace TileBlast.Tests.LevelScene.Loss;

/// <summary>
/// The out-of-moves lucky spin in the shipped level scene: offered by the continue window, paid by an ad or coins,
/// its wheel drawn by the spin model with the game's seeded generator, its prize claimed into the inventory, its
/// default reward banked, and moves continuing the level with the banked boosters landing on the board.
/// </summary>
[Collection("World")]
public sealed class SpinWindowTests
{
    /// <summary>
    /// The pool for the wheel's slots that are not moves. It has nine entries with distinct ids and
    /// no id 8, so a moves slot can only come from the level config. Item 12 is the timed one, and
    /// item 1 is coins, which matters wherever a test adds up coins after a claim.
    /// </summary>
    private const string Prizes = """
        [{"id": 1, "count": 50, "weight": 30}, {"id": 3, "count": 1, "weight": 10}, {"id": 4, "count": 1, "weight": 10},
         {"id": 5, "count": 1, "weight": 10}, {"id": 6, "count": 2, "weight": 10}, {"id": 4096, "count": 1, "weight": 15},
         {"id": 8192, "count": 1, "weight": 10}, {"id": 12288, "count": 1, "weight": 5}, {"id": 12, "count": 1, "seconds": 900, "weight": 5}]
        """;

    /// <summary>
    /// The spin model for level 12: moves land first with the chance given (1 always, 0 never); every spin banks a
    /// rocket (and the moves given).
    /// </summary>
    private static LuckySpinMovesModel Spin(float chance, int adPerDay = 5, int coinPerDay = 5, int bankedMoves = 0, int cost = 100)
    {
        // Clears what an earlier test left before the stored configs are written and the new model
        // is made.
        LuckySpinMovesModel.ResetStatics();
        // The invariant culture keeps a decimal point in a fractional chance; a decimal comma
        // would break the JSON.
        var rate = chance.ToString(CultureInfo.InvariantCulture);
        // Equal start and maximum rates with a zero increase hold the chance steady for every try.
        // Three dollar signs make three braces an interpolation, so the literal closing braces are
        // spaced apart to keep them from forming a run of three.
        var level = $$$"""{"levels_config": {"12": {"startTimes": 1, "startRate": {{{rate}}}, "addRate": 0, "maxRate": {{{rate}}}, "steps": "5,10", "maxTimes": 3} } }""";
        PlayerPrefs.SetString(LuckySpinMovesModel.AdConfigKey, level);
        PlayerPrefs.SetString(LuckySpinMovesModel.CoinConfigKey, level);
        // Keyed by level, then by step: step 1 banks item 4096 and step 2 item 8192. As the two
        // differ, the bank's content tells which step a spin was given.
        var reward = $$$"""{"12": {"1": {"4096": 1, "8": {{{bankedMoves}}} }, "2": {"8192": 1, "8": {{{bankedMoves}}} } } }""";
        PlayerPrefs.SetString("KEY_MOVES_REWARD_AD", reward);
        PlayerPrefs.SetString("KEY_MOVES_REWARD_COIN", reward);
        var spin = new LuckySpinMovesModel();
        // The start level 5 lies below level 12, so the spin is open there. A day_times of 0
        // switches that kind of spin off, which is how tests force the coin spin or leave no
        // second offer.
        spin.data = JObject.Parse($$"""
            {"common_config": {"switch": 1, "start_level": 5, "spin_count": 4,
               "ad": {"day_times": {{adPerDay}}, "reward": {{Prizes}}},
               "coin": {"day_times": {{coinPerDay}}, "cost": {{cost}}, "reward": {{Prizes}} } },
             "user_data": {"ad": {"day_has_times": 0, "level_has_times": 0}, "coin": {"day_has_times": 0, "level_has_times": 0} } }
            """);
        ModelManager.Instance._RegisterModel(spin);
        // Seeded last, so the draws of each test begin at the same point. Another seed or an extra
        // draw changes the prizes, and with them the coin sums below.
        GameRandom.InitState(7);
        return spin;
    }

    /// <summary>
    /// The world stays offline, so no server rule gives the sale and the loss leads to the ordinary
    /// continue window.
    /// </summary>
    private static GameNoMovesWindow LoseToContinue(LossWorld w, int coins = 300)
    {
        w.User.Tree!["server"]!["items"]!["1"] = coins;
        w.Enter().Lose();
        return w.Window<GameNoMovesWindow>() ?? throw new InvalidOperationException("no continue window");
    }

    /// <summary>Presses the continue window's spin button; the wheel slides in.</summary>
    private static OpenLuckySpinMovesWindow OpenSpin(LossWorld w, GameNoMovesWindow window)
    {
        Assert.True(window.luckySpinBtn!.ActiveSelf);
        window.luckySpinBtn.GetComponent<TileBlast.Engine.UI.Button>()!.Press();
        w.Level.Step(2);
        var wheel = w.Window<OpenLuckySpinMovesWindow>() ?? throw new InvalidOperationException("no wheel");
        // Waits out the slide-in, so callers get a wheel at rest.
        w.Seconds(1.1f);
        return wheel;
    }

    /// <summary>Runs the wheel from the payment to the shown prize: 2 s up, 2 s at full speed, then the stop.</summary>
    private static void Turn(LossWorld w, OpenLuckySpinMovesWindow wheel)
    {
        // Just past the 2 + 2 seconds of speeding up and full speed; the prize must still be
        // hidden, so a wheel that stops early fails here.
        w.Seconds(4.1f);
        Assert.False(wheel.rewardNode!.ActiveSelf);
        Assert.True(w.Level.World.Engine.StepUntil(() => wheel.rewardNode.ActiveSelf, 600), "the wheel never stopped");
        // Any prize ends at angle 0, because the wheel is laid out with the prize in the first
        // slot and not turned to a chosen one.
        Assert.Equal(0f, wheel.ani!.Angle);
    }

    /// <summary>
    /// Lists the live, visible boosters on the board by kind. The mask 0xF000 drops the lower bits,
    /// so a rocket reads as 0x1000 = 4096 whatever else its bits hold. Sorting frees the comparison
    /// from where the boosters landed.
    /// </summary>
    private static int[] BoardBoosters() => LevelManager.slots.Select(s => s.shape).OfType<ComboItem>()
        .Where(c => c.isBooster && c.IsAlive && c.GameObject.ActiveSelf).Select(b => b.bit & 0xF000).Order().ToArray();

    [Fact]
    public void The_continue_window_shows_the_spin_with_its_real_default_reward_row()
    {
        using var w = new LossWorld();
        Spin(1);
        var window = LoseToContinue(w);
        Assert.True(window.luckySpinBtn!.ActiveSelf && window.spinRewardNode!.ActiveSelf);
        // The banked reward holds one rocket and zero moves; a count of zero takes no place in the
        // row, so only the first cell shows.
        Assert.Equal([true, false, false, false], window.spinRewards.Select(r => r.ActiveSelf));
        Assert.Equal("X1", window.spinRewardCount[0].text);
    }

    [Fact]
    public void An_ad_spin_landing_on_moves_fills_the_inventory_and_continues_with_the_banked_rocket_on_the_board()
    {
        using var w = new LossWorld();
        var spin = Spin(1);
        w.Ads();
        var wheel = OpenSpin(w, LoseToContinue(w));
        Assert.Equal(SpinKind.ad, wheel.type);
        Assert.Equal(8, wheel.propInfos.Count);
        // Moves and other prizes alternate, the moves first: the prize in slot 0 is moves.
        Assert.Equal([8, 8], new[] { wheel.propInfos[0].propId, wheel.propInfos[2].propId });
        // Moves sit in slots 0 and 2 only: the odd slots and all those past 3 hold other prizes.
        Assert.All(wheel.propInfos.Where((_, i) => i % 2 == 1 || i > 3), p => Assert.NotEqual(8, p.propId));
        // Eight slots less two for moves leave six, and six distinct ids mean that no prize is on
        // the wheel twice.
        Assert.Equal(6, wheel.propInfos.Skip(1).Where(p => p.propId != 8).Select(p => p.propId).Distinct().Count());
        // Timed free boosters carry the infinity mark in their slot, nothing else does.
        Assert.Equal(wheel.propInfos.Select(p => p.propId is >= 10 and <= 16), wheel.infiniteImages.Select(i => i.ActiveSelf));
        Assert.True(wheel.ad_btn!.GameObject.ActiveSelf && !wheel.coin_btn!.GameObject.ActiveSelf);
        var prize = wheel.targetProp!.count;
        var stored = PropHelper.GetPropCount(LuckySpinMovesModel.MovesPropId);

        wheel.ad_btn.Press();
        // The ad button disappears once the ad has paid out, so this waits for the payment and not
        // for the press.
        Assert.True(w.Level.World.Engine.StepUntil(() => !wheel.ad_btn.GameObject.ActiveSelf, 120), "the ad never paid");
        // Once paid, the wheel cannot be closed, so a spin is not left without its prize.
        Assert.False(wheel.close_btn!.GameObject.ActiveSelf);
        Turn(w, wheel);
        wheel.claim_btn!.Press();
        Assert.Equal(stored + prize, PropHelper.GetPropCount(LuckySpinMovesModel.MovesPropId));
        w.Seconds(1.1f);
        Assert.Null(w.Window<OpenLuckySpinMovesWindow>());
        var flight = w.Window<GameAddMovesAniWindow>()!;
        // Moves won by a spin cannot be reverted. The last flag asks for the banked boosters,
        // which is why the rocket is on the board afterwards.
        Assert.Equal((prize, false, true, true), (flight.count, flight.canRevert, flight.needAddFailNum, flight.needAddSpinBooster));
        Assert.False(spin.hasShowAd || spin.hasShowCoin);
        Assert.Equal(1, spin.GetInt("user_data", "ad", "day_has_times"));
        w.Seconds(5);
        // The level stood at 0 moves and no moves were banked, so the count equals the prize
        // alone.
        Assert.Equal((prize, 1), (w.Scene.moveCount, w.Scene.resurgentCount));
        Assert.Equal([VmConst.PROP_ID.ROCKET], BoardBoosters());
        Assert.Empty(spin.defaultRewardDic);
        Assert.False(w.Scene.isFinish || w.Scene.isBusy);
    }

    /// <summary>
    /// The chance of 0 keeps moves off the first slot, yet the three banked moves are enough to
    /// continue: claiming another prize still starts the flight, with a count of 3.
    /// </summary>
    [Fact]
    public void Banked_default_moves_alone_continue_the_level()
    {
        using var w = new LossWorld();
        var spin = Spin(0, bankedMoves: 3);
        w.Ads();
        var wheel = OpenSpin(w, LoseToContinue(w));
        Assert.NotEqual(8, wheel.targetProp!.propId);
        wheel.OnClickAdBtn();
        Assert.True(w.Level.World.Engine.StepUntil(() => !wheel.ad_btn!.GameObject.ActiveSelf, 120));
        Turn(w, wheel);
        wheel.OnCLickClaimBtn();
        w.Seconds(1.1f);
        Assert.Equal(3, w.Window<GameAddMovesAniWindow>()!.count);
        w.Seconds(5);
        Assert.Equal(3, w.Scene.moveCount);
        Assert.False(spin.hasShowAd);
    }

    /// <summary>
    /// Neither prize is moves and none are banked, so the level never continues between the spins.
    /// Each kind is then used up for this loss, and the bank keeps growing until the coin continue
    /// at the end.
    /// </summary>
    [Fact]
    public void Spins_without_moves_go_from_the_ad_to_the_coin_spin_then_back_and_neither_is_offered_again_until_a_continue()
    {
        using var w = new LossWorld();
        var spin = Spin(0);
        w.Ads();
        var wheel = OpenSpin(w, LoseToContinue(w, coins: 250));
        var prize = wheel.targetProp!;
        var before = PropHelper.GetPropCount(prize.propId);
        wheel.OnClickAdBtn();
        Assert.True(w.Level.World.Engine.StepUntil(() => !wheel.ad_btn!.GameObject.ActiveSelf, 120));
        Turn(w, wheel);
        wheel.OnCLickClaimBtn();
        Assert.Equal(before + prize.count, PropHelper.GetPropCount(prize.propId));
        w.Seconds(1.1f);
        // The same window turns into the coin spin, with its price on the button.
        Assert.Same(wheel, w.Window<OpenLuckySpinMovesWindow>());
        Assert.Equal(SpinKind.coin, wheel.type);
        Assert.True(spin.hasShowAd && !spin.hasShowCoin);
        Assert.True(wheel.coin_btn!.GameObject.ActiveSelf && !wheel.ad_btn!.GameObject.ActiveSelf);
        Assert.Contains("100", wheel.coinBtnText!.text, StringComparison.Ordinal);
        Assert.Equal(1, spin.defaultRewardDic[VmConst.PROP_ID.ROCKET]);

        w.Seconds(1.1f);
        wheel.coin_btn.Press();
        // 250 - 100 = 150 holds only because the seeded ad prize is not coins; a coin prize would
        // have added 50.
        Assert.Equal(150, w.Coins);
        Turn(w, wheel);
        wheel.OnCLickClaimBtn();
        w.Seconds(1.2f);
        Assert.Null(w.Window<OpenLuckySpinMovesWindow>());
        var back = w.Window<GameNoMovesWindow>()!;
        Assert.Equal(0, back.Num);
        Assert.True(spin.hasShowAd && spin.hasShowCoin);
        // Both kinds have been shown, so the offer and its reward row are gone although the daily
        // limits are not reached.
        Assert.False(back.luckySpinBtn!.ActiveSelf || back.spinRewardNode!.ActiveSelf);
        // Both spins came after no continue: each banked the first spin's rocket.
        Assert.Equal(2, spin.defaultRewardDic[VmConst.PROP_ID.ROCKET]);

        // A coin continue clears both flags, and the two banked rockets land with it.
        back.OnClickPlayOnBtn();
        w.Seconds(6);
        Assert.False(spin.hasShowAd || spin.hasShowCoin);
        Assert.Equal([VmConst.PROP_ID.ROCKET, VmConst.PROP_ID.ROCKET], BoardBoosters());
    }

    /// <summary>
    /// The first wheel is the ad spin. Closing it unpaid moves on to the coin spin if the day still
    /// allows one, otherwise straight back to the continue window. Only a paid spin raises a flag
    /// or a daily count, so both stay untouched.
    /// </summary>
    [Theory]
    [InlineData(true, SpinKind.coin)]
    [InlineData(false, SpinKind.none)]
    public void Closing_the_wheel_without_a_spin_switches_to_the_coin_spin_or_returns_and_counts_nothing(bool coinAllowed, SpinKind after)
    {
        using var w = new LossWorld();
        var spin = Spin(1, coinPerDay: coinAllowed ? 5 : 0);
        var wheel = OpenSpin(w, LoseToContinue(w));
        wheel.close_btn!.Press();
        w.Seconds(1.2f);
        Assert.Equal(after == SpinKind.coin, w.Window<OpenLuckySpinMovesWindow>() is not null);
        if (after == SpinKind.coin)
        {
            Assert.Equal(SpinKind.coin, wheel.type);
            wheel.close_btn.Press();
            w.Seconds(1.2f);
        }
        Assert.Null(w.Window<OpenLuckySpinMovesWindow>());
        Assert.NotNull(w.Window<GameNoMovesWindow>());
        Assert.False(spin.hasShowAd || spin.hasShowCoin);
        Assert.Equal(0, spin.GetInt("user_data", "ad", "day_has_times") + spin.GetInt("user_data", "coin", "day_has_times"));
    }

    [Fact]
    public void A_failed_ad_keeps_the_wheel_and_the_daily_count_stops_the_offer_until_the_next_day()
    {
        using var w = new LossWorld();
        var spin = Spin(1, adPerDay: 1, coinPerDay: 0);
        w.Ads(SdkOutcome.Failure);
        var wheel = OpenSpin(w, LoseToContinue(w));
        wheel.OnClickAdBtn();
        Assert.True(w.Level.World.Engine.StepUntil(() => w.Window<HallTipWindow>() is not null, 120));
        // After the failure both buttons are back, so the player can try again or leave.
        Assert.True(wheel.ad_btn!.GameObject.ActiveSelf && wheel.close_btn!.GameObject.ActiveSelf);
        Assert.Equal(0, spin.GetInt("user_data", "ad", "day_has_times"));

        // One ad spin a day: after it, the continue window has no spin to offer.
        spin.AddUseTimes(SpinKind.ad);
        Assert.False(spin.CheckCanShowBtnByTimes(SpinKind.ad));
        wheel.OnClickCloseBtn();
        w.Seconds(1.2f);
        Assert.False(w.Window<GameNoMovesWindow>()!.luckySpinBtn!.ActiveSelf);
        // The day change clears the daily count, which opens the ad spin again.
        spin.OnChangeDay(null);
        Assert.True(spin.CheckCanShowBtnByTimes(SpinKind.ad));
    }

    /// <summary>
    /// With a price of 100 and 99 coins, the shop is asked for 1. Buying it gives 100, and the spin
    /// takes them all, leaving 0. With the shop closed only a tip shows and the coin button stays.
    /// </summary>
    [Theory]
    [InlineData(false, false, 99, 99)]
    [InlineData(true, true, 99, 0)]
    [InlineData(true, false, 99, 99)]
    public void Too_few_coins_for_the_coin_spin_opens_the_shop_whose_purchase_spins(bool shopOpen, bool bought, int coins, int after)
    {
        using var w = new LossWorld();
        // No ad spins a day, so the wheel opens on the coin spin at once.
        Spin(0, adPerDay: 0);
        var wheel = OpenSpin(w, LoseToContinue(w, coins));
        Assert.Equal(SpinKind.coin, wheel.type);
        w.Rules.Tree!["is_open_shop"] = shopOpen;
        wheel.OnClickCoinBtn();
        w.Level.Step(2);
        var shop = w.Window<GameShopWindow>();
        Assert.Equal(shopOpen, shop is not null);
        if (!shopOpen)
        {
            Assert.NotNull(w.Window<HallTipWindow>());
            Assert.True(wheel.coin_btn!.GameObject.ActiveSelf);
            return;
        }
        Assert.Equal(1, shop!.shopShowData!.needCoin);
        if (bought) PropHelper.ChangePropCount(1, 1);
        // A purchase too small for the price spins nothing and takes nothing.
        shop.callback!.Success!();
        Assert.Equal(after, w.Coins);
        // The coin button disappears only when the spin has started, so it tells a paid spin from
        // a refused one.
        Assert.Equal(!bought, wheel.coin_btn!.GameObject.ActiveSelf);
    }
}
