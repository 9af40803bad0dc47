/*
 * Checks how the purchase controller turns product codes into price texts and how it treats the
 * order lists it fetches. Apart from the plain price formatting, every test boots its own game and
 * waits for the consent box before using ChargeHelper.Instance. The delivery tests push
 * profile_fetch_product replies in through a ServerRoad, then look at prop counts, confirmation
 * requests, log records and the waiting window. Prop counts are compared with a baseline, so that
 * baseline has to be read before the first reply goes in.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Monetisation.Purchase;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Player.Catalogue;
using TileBlast.Protocol;
using TileBlast.Protocol.Sdk;
using TileBlast.Tests.Boot;
using TileBlast.Tests.Support;
using P = TileBlast.Framework.VmConst.PROP_ID;

namespace TileBlast.Tests.Monetisation;

/// <summary>The purchase controller of the booted game: its price texts and its handling of fetched order lists.</summary>
[Collection("World")]
public sealed class ChargeHelperTests
{
    /// <summary>A price reads with its currency's sign where it has one, the German way in the German game, else with its code apart.</summary>
    [Theory]
    [InlineData("English", 0.99f, "USD", "$0.99")]
    [InlineData("English", 120f, "JPY", "¥120")]
    [InlineData("Japanese", 1200f, "JPY", "¥1,200")]
    [InlineData("German", 1.99f, "EUR", "1,99 €")]
    [InlineData("English", 4.9f, "CHF", "4.90<size=20> CHF</size>")]
    public void A_price_reads_with_its_currency_sign(string language, float amount, string code, string shown)
    {
        // The language lives on a shared singleton, so the old value is put back in the finally
        // block even when the assert fails; otherwise later tests would format prices in the wrong
        // language.
        var manager = TileBlast.Framework.Localisation.LanguageManager.Instance;
        var was = manager.language;
        manager.language = language;
        try { Assert.Equal(shown, ChargeHelper.Price(amount, code, 20)); }
        finally { manager.language = was; }
    }

    /// <summary>
    /// Works through three stages that build on each other: the built-in table, a store list laid
    /// over it, and a malformed list that must leave the second stage standing.
    /// </summary>
    [Fact]
    public void Built_in_prices_read_as_the_table_gives_them_and_a_price_list_changes_the_shown_price_but_never_the_paid_one()
    {
        using var game = new BootedGame();
        game.Play("wait-for consent/box/accept");
        var charge = ChargeHelper.Instance;
        Assert.Equal("$0.99", charge.GetProductCost("VM20436P000007", 24));
        // These five codes have a pre-sale price besides the real one; the next assert shows that
        // a code without one yields null rather than an empty text.
        foreach (var (code, pre) in new[] { ("VM20436P000007", "9.99"), ("VM20436P000011", "9.99"), ("VM20436P000016", "1.99"), ("VM20436P000017", "3.99"), ("VM20436P000018", "4.99") })
            Assert.Equal("$" + pre, charge.GetProductDiscountCost(code, 22));
        Assert.Null(charge.GetProductDiscountCost("VM20436P000001", 22));
        // The code is one digit short, and a code that matches no entry gives null. The
        // seven-digit code below is an entry of its own, and its price comes back as a bare number
        // without a currency sign.
        Assert.Null(charge.GetProductCost("VM20436P00001", 24));
        Assert.Equal("3.99", charge.GetProductCostCount("VM20436P0000010"));

        // The store's list: the New Friend record's own seven-digit code matches nothing; markup in a currency is shown as text.
        var list = new JObject
        {
            ["info"] = new JArray(
                new JObject { ["ourProductId"] = "VM20436P000007", ["price_amount_micros"] = 1490000, ["price_currency_code"] = "EUR", ["title"] = "Reise" },
                new JObject { ["ourProductId"] = "VM20436P0000011", ["price_amount_micros"] = 100000000 },
                new JObject { ["ourProductId"] = "VM20436C000001", ["price_currency_code"] = "<b>X</b>", ["price_amount_micros"] = 0 }),
        };
        // The list travels as JSON text in the notification. Amounts are in millionths, so 1490000
        // with EUR becomes €1.49.
        charge.GetInofListCall(new SdkNotification(SdkEventType.GET_GGLIST_SUCCESS, null, list.ToString()));
        Assert.Equal("€1.49", charge.GetProductCost("VM20436P000007", 24));
        // The paid price still comes from the table, 0.99, although the shown price is now €1.49.
        Assert.Equal("0.99", charge.GetProductCostCount("VM20436P000007"));
        // The list names this product with one zero too many, so its 100000000 is not applied and
        // the table's $4.99 stays.
        Assert.Equal("$4.99", charge.GetProductCost("VM20436P000011", 24));
        // An amount of 0 does not replace the table's 1.99, yet the listed currency is still used.
        // It has no sign, so it follows as a sized suffix, escaped so that its tags cannot act as
        // markup.
        Assert.Equal("1.99<size=24> " + TileBlast.Engine.Fonts.RichText.Escape("<b>X</b>") + "</size>", charge.GetProductCost("VM20436C000001", 24));
        // A list whose "info" is not an array changes nothing.
        charge.GetInofListCall(new SdkNotification(SdkEventType.GET_GGLIST_SUCCESS, null, "{\"info\": 5}"));
        Assert.Equal("€1.49", charge.GetProductCost("VM20436P000007", 24));
    }

    /// <summary>
    /// Gives the serial numbers sent with one request key, in the order the road recorded them, so
    /// a test can check order and repeats at once.
    /// </summary>
    private static List<string> Keys(ServerRoad road, string key) => road.Requests.Where(r => r.Key == key).Select(r => JsonEx.GetString(r.Params, "sn")).ToList();

    /// <summary>
    /// Parses the log entries with this id into a fresh list. It is a snapshot, so it must be
    /// called again after a reply to see new entries.
    /// </summary>
    private static List<JObject> Records(int id) =>
        DesktopSdk.Current!.BiLogs.Where(b => b.Id == id).Select(b => JObject.Parse(b.Json!)).ToList();

    /// <summary>
    /// The last case carries a complete, valid order but no code: a missing code counts as failure,
    /// not as 0. The others have a non-zero code, or a list that is absent, null or text.
    /// </summary>
    [Theory]
    [InlineData("""{"code": 1, "list": []}""")]
    [InlineData("""{"code": 0}""")]
    [InlineData("""{"code": 0, "list": null}""")]
    [InlineData("""{"code": 0, "list": "sn-1"}""")]
    [InlineData("""{"list": [{"product_id": "VM20436C000001", "charge": 1.99, "sn": "sn-1"}]}""")]
    public void A_failed_fetch_reply_delivers_nothing_confirms_nothing_and_keeps_the_wait_polling(string reply)
    {
        using var game = new BootedGame();
        game.Play("wait-for consent/box/accept");
        // The callback lets the road step the world. The asserts follow Reply with no wait of
        // their own, so they rely on the reply having been handled when it returns.
        using var road = new ServerRoad(() => game.World.Step());
        var coins = PropHelper.GetPropCount(P.COIN);
        SDKWaittingWindows.Instance.Show("Charge");

        road.Reply("profile_fetch_product", JObject.Parse(reply));

        Assert.Equal(coins, PropHelper.GetPropCount(P.COIN));
        Assert.Empty(Keys(road, "profile_fetch_product_success"));
        // The order may still arrive with a later poll, so a failed reply must not close the
        // waiting window.
        Assert.True(SDKWaittingWindows.IsShowing);
        Assert.Equal("analyzefailure", (string?)Records((int)BiEventGame.BI_GAME_CHARGE_CALLBACK).Last()["status"]);
        SDKWaittingWindows.CloseIfShown();
    }

    /// <summary>
    /// The three replies share one game on purpose: the last one repeats serial "a", which is only
    /// a duplicate because the second reply has already granted it.
    /// </summary>
    [Fact]
    public void A_list_grants_each_new_serial_once_in_order_skips_an_unknown_product_and_confirms_what_it_delivered()
    {
        using var game = new BootedGame();
        game.Play("wait-for consent/box/accept");
        using var road = new ServerRoad(() => game.World.Step());
        var announced = new List<object?>();
        // Collects the payload of each success notice in order. The test instance is the
        // listener's owner, which is what RemoveListener uses at the end.
        EventManager.Instance.RegisterListener(ChargeHelper.NOTICE_PAYMENT_SUCCESS_RESULT, announced.Add, this);
        var (coins, rockets, moves) = (PropHelper.GetPropCount(P.COIN), PropHelper.GetPropCount(P.ROCKET), PropHelper.GetPropCount(P.MOVES));
        SDKWaittingWindows.Instance.Show("Charge");

        // An empty list closes the wait and grants nothing.
        road.Reply("profile_fetch_product", JObject.Parse("""{"code": 0, "list": []}"""));
        Assert.False(SDKWaittingWindows.IsShowing);
        Assert.Equal("result_list count <= 0", (string?)Records((int)BiEventGame.BI_GAME_CHARGE_CALLBACK).Last()["prodId"]);

        // Numbers as text; two serials of one pack, the special offer, and a code the table does not know.
        var details = Records((int)BiEventHall.BI_LIVE_COIN_DETAIL).Count;
        road.Reply("profile_fetch_product", JObject.Parse("""
            {"code": "0", "list": [
              {"product_id": "VM20436C000001", "charge": "1.99", "sn": "a"},
              {"product_id": "VM20436C000001", "charge": 1.99, "sn": "b"},
              {"product_id": "VM20436P000016", "charge": 0.99, "sn": "c"},
              {"product_id": "VM20436P999999", "charge": 5, "sn": "d"}]}
            """));
        // Two serials of the coin pack bring 150 coins each, 300 together; the offer "c" adds the
        // rocket and the moves. Equal product codes do not merge, only equal serials do.
        Assert.Equal(coins + 300, PropHelper.GetPropCount(P.COIN));
        Assert.Equal((rockets + 1, moves + 5), (PropHelper.GetPropCount(P.ROCKET), PropHelper.GetPropCount(P.MOVES)));
        // Serial "d" is missing here: its product is unknown, so nothing is granted and no
        // confirmation is sent for it.
        Assert.Equal(["a", "b", "c"], Keys(road, "profile_fetch_product_success"));
        Assert.Equal(["VM20436C000001", "VM20436C000001", "VM20436P000016"], announced);
        // Skips the entries written before this reply. The window name joins the order's charge
        // and product code, and for props the prop id too, so the offer leaves three entries.
        var detail = Records((int)BiEventHall.BI_LIVE_COIN_DETAIL).Skip(details).Select(r => ((string?)r["economy_type"], (string?)r["window_name"])).ToList();
        Assert.Equal([("pro_coins", "1.99_VM20436C000001"), ("pro_coins", "1.99_VM20436C000001"), ("pro_prop", "0.99_VM20436P000016_4096"),
            ("pro_prop", "0.99_VM20436P000016_8192"), ("pro_prop", "0.99_VM20436P000016_8")], detail);
        Assert.Equal("analyzefailure", (string?)Records((int)BiEventGame.BI_GAME_CHARGE_CALLBACK).Last()["status"]);

        // Listed again: confirmed again, neither granted nor announced again, and no result popup for it.
        game.Play("wait 0.5");
        // Closes the popup of the first delivery, so that one found open later could only come
        // from the repeated serial.
        ViewFactory.Instance.GetWindow<HallShopBuySuccess>()?.Close();
        road.Reply("profile_fetch_product", JObject.Parse("""{"code": 0, "list": [{"product_id": "VM20436C000001", "charge": 1.99, "sn": "a"}]}"""));
        Assert.Equal(coins + 300, PropHelper.GetPropCount(P.COIN));
        // The repeat is confirmed although nothing is granted.
        Assert.Equal(["a", "b", "c", "a"], Keys(road, "profile_fetch_product_success"));
        Assert.Equal(3, announced.Count);
        game.Play("wait 0.5");
        Assert.False(ViewFactory.Instance.IsWindowOpen<HallShopBuySuccess>());
        EventManager.Instance.RemoveListener(this);
    }
}
