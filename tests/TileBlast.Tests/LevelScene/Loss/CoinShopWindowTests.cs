using Newtonsoft.Json.Linq;
using TileBlast.Framework.Models;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.LevelScene.Loss;
using TileBlast.Monetisation.Purchase;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Player.Ads;

namespace TileBlast.Tests.LevelScene.Loss;

/// <summary>
/// The in-level coin shop opened by the out-of-moves continue: its cells sliding in, the hidden packs behind the
/// more-offers cell, the close with the daily free-coin ad, and purchases answering the continue once.
/// </summary>
[Collection("World")]
public sealed class CoinShopWindowTests
{
    private const string Pack = "VM20436C000001";

    /// <summary>Out of moves with 99 coins and the shop open: the continue (100 coins) opens the shop for the 1 missing.</summary>
    private static GameShopWindow OpenShop(LossWorld w, bool products = true)
    {
        w.Connected = true;
        w.Rules.Tree!["is_open_shop"] = true;
        w.User.Tree!["server"]!["items"]!["1"] = 99;
        w.Enter().Lose();
        w.Window<GameNoMovesWindow>()!.OnClickPlayOnBtn();
        w.Seconds(0.7f);
        var shop = w.Window<GameShopWindow>() ?? throw new InvalidOperationException("no coin shop");
        var ask = w.Sent.Last(s => s.Key == "shop_products").Params!;
        Assert.Equal((1, 1), ((int)ask["channel"]!, (int)ask["coin"]!));
        if (products)
        {
            // Four packs to show first in a level, two behind the more-offers cell.
            var list = new JArray();
            foreach (var (code, show) in new[] { ("VM20436P000001", true), (Pack, true), ("VM20436C000002", true), ("VM20436C000003", true), ("VM20436P000002", false), ("VM20436C000004", false) })
                list.Add(new JObject { ["productId"] = code, ["show"] = show });
            w.Reply("shop_products", new JObject { ["products"] = list });
        }
        return shop;
    }

    private static float Face(GameShopWindow shop, string code) => shop.productDic[code].Transform.GetChild(0).LocalPosition.X;

    [Fact]
    public void Shown_cells_slide_in_a_tenth_of_a_second_apart_and_more_offers_snaps_the_running_slides()
    {
        using var w = new LossWorld();
        var shop = OpenShop(w);
        string[] shown = ["VM20436P000001", Pack, "VM20436C000002", "VM20436C000003"];
        Assert.All(shown, c => Assert.True(shop.productDic[c].ActiveSelf));
        Assert.False(shop.productDic["VM20436C000004"].ActiveSelf);
        Assert.True(shop.moreOfferNode!.ActiveSelf);
        Assert.All(shown, c => Assert.Equal(shop.shopWidth + 150, Face(shop, c)));
        w.Seconds(0.15f);
        // The first two are on their way, the others still wait for their turn.
        Assert.True(Face(shop, shown[0]) < Face(shop, shown[1]) && Face(shop, shown[1]) < shop.shopWidth + 150);
        Assert.Equal(shop.shopWidth + 150, Face(shop, shown[2]));
        // The cells stack from the top without gaps: the bundle, then a row of three packs.
        Assert.True(shop.productDic[shown[0]].RectTransform!.AnchoredPosition.Y > shop.productDic[Pack].RectTransform!.AnchoredPosition.Y);
        Assert.Equal(shop.productDic[Pack].RectTransform!.AnchoredPosition.Y, shop.productDic["VM20436C000003"].RectTransform!.AnchoredPosition.Y);

        w.Seconds(0.1f);
        shop.OnClickMoreOfferBtn();
        Assert.False(shop.moreOfferNode.ActiveSelf);
        Assert.Equal([0f, 0f, 0f], shown.Take(3).Select(c => Face(shop, c)));
        Assert.Equal(shop.shopWidth + 150, Face(shop, shown[3]));
        Assert.True(shop.productDic["VM20436P000002"].ActiveSelf && shop.productDic["VM20436C000004"].ActiveSelf);
        Assert.True(shop.productDic["VM20436P000002"].RectTransform!.AnchoredPosition.Y < shop.productDic[Pack].RectTransform!.AnchoredPosition.Y);
        w.Seconds(1);
        Assert.All(shown.Append("VM20436P000002").Append("VM20436C000004"), c => Assert.Equal(0f, Face(shop, c), 2));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_without_buying_offers_the_free_coin_ad_or_gives_the_continue_window_back(bool adReady)
    {
        using var w = new LossWorld();
        if (adReady)
        {
            ModelManager.Instance._RegisterModel(new AdsConfigModel());
            w.Ads();
        }
        var shop = OpenShop(w);
        // The back key is the close button.
        shop.OnClickReturnBtn();
        w.Level.Step(2);
        Assert.Null(w.Window<GameShopWindow>());
        var free = w.Window<ADDailyCoinWindow>();
        Assert.Equal(adReady, free is not null);
        Assert.Equal(!adReady, w.Window<GameNoMovesWindow>() is not null);
        if (!adReady) return;
        // The free-coin window took the continue's actions: closing it gives the continue window back.
        free!.OnClickCloseBtn();
        w.Level.Step(2);
        Assert.NotNull(w.Window<GameNoMovesWindow>());
        Assert.Equal(99, w.Coins);
    }

    [Fact]
    public void A_bought_pack_pays_the_continue_once_however_often_its_order_is_delivered()
    {
        using var w = new LossWorld();
        var shop = OpenShop(w);
        // Another order delivered while the shop waits (the sale's special offer) answers nothing here.
        ChargeHelper.Instance.newCharge(JObject.Parse("""{"code": 0, "list": [{"product_id": "VM20436P000016", "charge": 0.99, "sn": "other-1"}]}"""));
        w.Level.Step(2);
        ViewFactory.Instance.GetWindow<HallShopBuySuccess>()!.Close();
        w.Level.Step(2);
        Assert.Same(shop, w.Window<GameShopWindow>());
        Assert.Null(w.Window<GameAddMovesAniWindow>());

        shop.OnClickBuyGoldBtn(Array.IndexOf(ChargeHelper.ShopProductsId, Pack));
        Assert.Contains("shop_make_order", w.Keys);
        var paid = JObject.Parse($$"""{"code": 0, "list": [{"product_id": "{{Pack}}", "charge": 1.99, "sn": "ord-41"}]}""");
        ChargeHelper.Instance.newCharge(paid);
        // The confirmation got lost and the server lists the order again: nothing more is granted.
        ChargeHelper.Instance.newCharge((JObject)paid.DeepClone());
        w.Level.Step(2);
        ViewFactory.Instance.GetWindow<HallShopBuySuccess>()!.Close();
        w.Level.Step(2);
        Assert.Equal(99 + 150 - 100, w.Coins);
        Assert.Null(w.Window<GameShopWindow>());
        Assert.NotNull(w.Window<GameAddMovesAniWindow>());
        // After a restart the same order listed once more still grants nothing.
        ChargeHelper.ResetInstance();
        ChargeHelper.Instance.newCharge((JObject)paid.DeepClone());
        Assert.Equal(149, w.Coins);
        w.Seconds(4);
        Assert.Equal(5, w.Scene.moveCount);
        Assert.Equal(1, w.Scene.resurgentCount);
    }
}
