/*
 * Builds the coin shop's objects in code and hands them to a HallShopView. BuildPage makes the
 * hall page and calls Fill, which creates the scrolling product list and the free-coins card and
 * stores their parts in the view's fields. Fill stacks the list from top to bottom: one BundleCell
 * per bundle, then two rows of CoinCell packs. Cells start hidden with empty prices and no click
 * action on their buy buttons; the view supplies these when it is created and shown. Order
 * matters, because the view finds each part by its code's index in ShopProductsId.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;
using TileBlast.Hall;
using P = TileBlast.Framework.VmConst.PROP_ID;

namespace TileBlast.Monetisation.Purchase;

/// <summary>The layouts of the coin shop: the hall page and the in-level window share the cells built here.</summary>
internal static class ShopTemplates
{
    /// <summary>
    /// The vertical step from one bundle to the next. The card itself is 16 lower, which leaves the
    /// gap between neighbours.
    /// </summary>
    public const float BundleHeight = 236;
    public const float CoinCellHeight = 262;
    /// <summary>
    /// The anchor for content placed from a card's upper left corner: x grows to the right, and y
    /// is negative going down.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Color Pink = Color.FromBytes(246, 140, 196);
    private static readonly Color Plum = Color.FromBytes(150, 60, 150);

    /// <summary>The interface icon of a prop, as the shop's cells and the booster purchase show it.</summary>
    internal static string IconOf(int prop) => prop switch
    {
        P.COIN => "icon_coin",
        P.HAMMER => "icon_hammer",
        P.GLOVE => "icon_glove",
        P.ANVIL => "icon_anvil",
        P.SHUFFLE => "icon_shuffle",
        P.ROCKET => "icon_rocket",
        P.BOMB => "icon_bomb",
        P.DISCO => "icon_disco",
        P.HEART_TIME => "icon_heart_infinite",
        P.MOVES => "icon_moves",
        _ => "icon_star",
    };

    /// <summary>
    /// The list is 930 high and centred at -15, so its edges lie at 450 and -480. Those same two
    /// values go to the component that fits the list between the bars; a change to the height or
    /// the centre has to be made in both places.
    /// </summary>
    [SkinTemplate(HallShopView.PagePath)]
    internal static GameObject BuildPage()
    {
        var o = GameObject.CreateUI("page_shop");
        var rt = o.RectTransform!.Place(UiBuild.Middle, Vector2.Zero, new Vector2(HallMainScene.PageWidth, 1280));
        HallUi.Panel(rt, Pink, Plum);
        // The view must exist before Fill runs, since Fill writes into its fields and binds its
        // click methods to the buttons.
        var view = o.AddComponent<HallShopView>();
        // The list runs between the hall's top bar and its bottom bar.
        Fill(view, rt, new Vector2(HallMainScene.PageWidth, 1280), 930, -15);
        // On a squarer screen the list gives up height rather than slide under the bars.
        var fit = view.scroll!.GameObject.AddComponent<Hall.Home.BetweenHallBars>();
        (fit.top, fit.bottom) = (-15 + 930 / 2f, -15 - 930 / 2f);
        return o;
    }

    /// <summary>The shop's two layers in <paramref name="root"/>: the product list and the free-coins offer.</summary>
    internal static void Fill(HallShopView view, Transform root, Vector2 size, float listHeight, float listY)
    {
        var have = UiBuild.Node(root, "haveShop", UiBuild.Middle, Vector2.Zero, size);
        view.haveShop = have.GameObject;
        var viewport = UiBuild.Node(have, "viewport", UiBuild.Middle, new Vector2(0, listY), new Vector2(680, listHeight));
        viewport.GameObject.AddComponent<RectMask2D>();
        // Gives the viewport itself something to be touched, so a drag that starts in a gap
        // between the cards still scrolls the list.
        var catcher = viewport.GameObject.AddComponent<Empty4Raycast>();
        catcher.RaycastTarget = true;
        // Hung from its top edge and built with height 0. The real height is known only after the
        // rows are stacked, and is set near the end of the list.
        var content = UiBuild.Node(viewport, "content", UiBuild.Top, Vector2.Zero, new Vector2(660, 0), new Vector2(0.5f, 1));
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        view.scroll = scroll;

        var codes = ChargeHelper.ShopProductsId;
        // These arrays have one slot per product code, and a cell keeps the index of its code
        // whichever group it is drawn in. HallShopView.Create pairs them with the codes by that
        // index.
        var cells = new GameObject[codes.Length];
        var buttons = new Button[codes.Length];
        var costs = new Text[codes.Length];
        var timers = new CountDownTimer?[codes.Length];
        var discounts = new List<Text>();
        // The letter in the code chooses the layout: P for a bundle, C for a coin pack. Each code
        // needs exactly one of them. With neither, its slots in the arrays stay null; with both,
        // two cells are built and only the second is kept.
        var bundles = codes.Select((c, i) => (c, i)).Where(t => t.c.Contains('P')).ToList();
        var packs = codes.Select((c, i) => (c, i)).Where(t => t.c.Contains('C')).ToList();
        // The running top edge of the next row, measured from the top of the content and falling
        // below zero as rows are added.
        float y = 0;
        // The cells are children of the content, not of this box, so hiding the box does not hide
        // them. The view switches the box and the cells separately.
        var saleBox = UiBuild.Node(content, "saleBox", UiBuild.Top, new Vector2(0, 0), new Vector2(660, bundles.Count * BundleHeight + 20), new Vector2(0.5f, 1));
        view.saleBox = saleBox.GameObject;
        var sale = new List<GameObject>();
        foreach (var (code, i) in bundles)
        {
            var (cell, buy, cost, timer, discount) = BundleCell(content, code, y);
            cells[i] = cell; buttons[i] = buy; costs[i] = cost; timers[i] = timer;
            // Labels are collected in the order of the bundles on sale, with no slot for the
            // others. The view fills them by position in shopDiscountItems, so that list has to
            // follow the order of the codes.
            if (discount is not null) discounts.Add(discount);
            sale.Add(cell);
            y -= BundleHeight;
        }
        view.sale_cells = sale.ToArray();
        // The first three packs form the upper row and the rest the lower one. A row has room for
        // three, so a seventh pack would land outside its box.
        var rows = new[] { packs.Take(3).ToList(), packs.Skip(3).ToList() };
        var boxes = new GameObject[2];
        var rowCells = new[] { new List<GameObject>(), new List<GameObject>() };
        for (var r = 0; r < 2; r++)
        {
            y -= 10;
            // Placed by its centre, half a row below the running edge: with y at -10 the centre is
            // at -141.
            var box = UiBuild.Image(content, "coinBox" + (r + 1), "card_purple", UiBuild.Top, new Vector2(0, y - CoinCellHeight / 2), new Vector2(650, CoinCellHeight), ImageType.Sliced);
            box.Color = Color.FromBytes(255, 240, 250, 120);
            boxes[r] = box.GameObject;
            for (var k = 0; k < rows[r].Count; k++)
            {
                var (code, i) = rows[r][k];
                // Centres the row on its second cell: k of 0, 1 and 2 gives x of -214, 0 and 214.
                var (cell, buy, cost) = CoinCell(content, code, new Vector2((k - 1) * 214, y - CoinCellHeight / 2));
                cells[i] = cell; buttons[i] = buy; costs[i] = cost;
                rowCells[r].Add(cell);
            }
            y -= CoinCellHeight;
        }
        view.coinBox1 = boxes[0];
        view.coinBox2 = boxes[1];
        view.coin_cells1 = rowCells[0].ToArray();
        view.coin_cells2 = rowCells[1].ToArray();
        // Turns the final edge into a height and adds a margin of 40. Four bundles and two rows
        // end at -(4 * 236) - 2 * 272 = -1488, which gives 1528. Too small a value would keep the
        // last row out of scrolling reach.
        content.SizeDelta = new Vector2(660, -y + 40);
        view.ShopCells = cells;
        view.buyButtons = buttons;
        view.shopCost = costs;
        view.cellTimers = timers;
        view.discountCost = discounts.ToArray();

        // The free-coins offer, shown while the shop is switched off.
        var no = UiBuild.Node(root, "noShop", UiBuild.Middle, Vector2.Zero, size);
        view.noShop = no.GameObject;
        var card = UiBuild.Image(no, "card", "panel", UiBuild.Middle, new Vector2(0, 40), new Vector2(560, 560), ImageType.Sliced);
        var rays = UiBuild.Image(card.Transform, "rays", "images/ui/daily/daily_rays", UiBuild.Middle, new Vector2(0, 90), new Vector2(320, 320));
        rays.Color = new Color(1, 0.9f, 0.5f, 0.6f);
        UiBuild.Image(card.Transform, "coin", "icon_coin", UiBuild.Middle, new Vector2(0, 90), new Vector2(170, 170));
        view.coinText = UiBuild.Title(card.Transform, "coinText", "+0", 56, UiBuild.Middle, new Vector2(0, -40), new Vector2(300, 80), Color.FromBytes(160, 100, 0));
        // The three buttons of this card share one place and size, so only one of them should be
        // active at a time. The view switches between them.
        var free = UiBuild.Button(card.Transform, "CoinAdBtn_free", "btn_green", "", UiBuild.Bottom, new Vector2(0, 80), new Vector2(320, 104), view.OnClickCoinAdBtn);
        UiBuild.Image(free.Transform, "video", "icon_video", UiBuild.Left, new Vector2(50, 2), new Vector2(60, 60));
        WordLabel.Bind(UiBuild.Title(free.Transform, "label", "", 34, UiBuild.Middle, new Vector2(26, 4), new Vector2(220, 80), UiBuild.ButtonInk("btn_green")), "Shop_free_coins");
        view.CoinAdBtn_free = free.GameObject;
        // The countdown button calls the same method as the free button, so a tap on either is
        // handled in OnClickCoinAdBtn.
        var wait = UiBuild.Button(card.Transform, "CoinAdBtn_time", "btn_gray", "", UiBuild.Bottom, new Vector2(0, 80), new Vector2(320, 104), view.OnClickCoinAdBtn);
        var timerLabel = UiBuild.Title(wait.Transform, "time", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(280, 80), UiBuild.ButtonInk("btn_gray"));
        var countdown = wait.GameObject.AddComponent<CountDownTimer>();
        countdown.targetLabel = timerLabel;
        countdown.showFormat = CountDownTimer.ShowFormat.ms;
        view.CoinAdBtnTimer = countdown;
        view.CoinAdBtn_time = wait.GameObject;
        var none = UiBuild.Button(card.Transform, "noAdBtn", "btn_gray", "", UiBuild.Bottom, new Vector2(0, 80), new Vector2(320, 104), view.OnClickNoAdBtn);
        WordLabel.Bind(UiBuild.Title(none.Transform, "label", "", 34, UiBuild.Middle, new Vector2(0, 4), new Vector2(280, 80), UiBuild.ButtonInk("btn_gray")), "Shop_free_coins");
        view.noAdBtn = none.GameObject;
        // The free button is left as the active one inside a hidden layer. ShowNoShop shows the
        // layer and then has the buttons evaluated.
        wait.GameObject.SetActive(false);
        none.GameObject.SetActive(false);
        no.GameObject.SetActive(false);
    }

    /// <summary>
    /// Here y is the top edge of the row, and the card hangs from it by its centre, 118 lower. The
    /// timer and the old-price label are null unless the product is on sale, so the view must allow
    /// for empty timer slots.
    /// </summary>
    private static (GameObject Cell, Button Buy, Text Cost, CountDownTimer? Timer, Text? Discount) BundleCell(Transform content, string code, float y)
    {
        var charge = ChargeHelper.Instance;
        var onSale = charge.shopDiscountItems.Any(d => d.Code == code);
        var cell = UiBuild.Image(content, "cell_" + code, "card", UiBuild.Top, new Vector2(0, y - BundleHeight / 2), new Vector2(640, BundleHeight - 16), ImageType.Sliced);
        var t = cell.Transform;
        if (onSale) cell.Color = Color.FromBytes(255, 214, 236);
        UiBuild.Image(t, "chest", "icon_chest", UiBuild.Left, new Vector2(78, 14), new Vector2(120, 120));
        var title = charge.shopItemsDetails[code].title;
        // The title is escaped so that characters in it are not read as rich-text markup.
        var name = UiBuild.Label(t, "title", RichText.Escape(title), 32, UiBuild.Ink, TopLeft, new Vector2(295, -34), new Vector2(290, 48), TextAnchor.MiddleLeft);
        // The name in the player's language where the word table has it (it follows a change of language).
        WordLabel.Bind(name, ChargeHelper.TitleKey(code), RichText.Escape(title));
        // The contents: coins first, then each booster with its count, then unlimited lives.
        var contents = charge.shopItems[code];
        var coin = contents.FirstOrDefault(c => c.Prop == P.COIN).Count;
        UiBuild.Image(t, "coinIcon", "icon_coin", TopLeft, new Vector2(170, -86), new Vector2(50, 50));
        UiBuild.Title(t, "coins", coin.ToString(CultureInfo.InvariantCulture), 34, TopLeft, new Vector2(250, -86), new Vector2(110, 50), Color.FromBytes(160, 100, 0));
        var others = contents.Where(c => c.Prop != P.COIN).ToList();
        for (var k = 0; k < others.Count; k++)
        {
            // The remainder gives the column and the whole division the row. For k = 5 that is
            // column 1 of row 1, at x 236 and y -186.
            var (prop, count) = others[k];
            // Two rows of four under the coins; the second row's counts stay above the card's bottom edge.
            var pos = new Vector2(170 + k % 4 * 66, -138 - k / 4 * 48);
            UiBuild.Image(t, "prop" + k, IconOf(prop), TopLeft, pos, new Vector2(44, 44));
            // Timed lives are counted in seconds and shown in hours only when these come out
            // whole: 7200 gives "2h", 1800 gives "30m" and 5400 gives "90m". Other props show a
            // plain count such as "x3".
            var text = prop != P.HEART_TIME ? "x" + count.ToString(CultureInfo.InvariantCulture)
                : count % 3600 == 0 ? (count / 3600).ToString(CultureInfo.InvariantCulture) + "h" : (count / 60).ToString(CultureInfo.InvariantCulture) + "m";
            UiBuild.Title(t, "count" + k, text, 20, TopLeft, pos + new Vector2(24, -18), new Vector2(48, 26));
        }
        // No click action is passed here. HallShopView.Create adds it later, because the handler
        // needs the product's index.
        var buy = UiBuild.Button(t, "buy", "btn_green", "", UiBuild.Right, new Vector2(-100, -30), new Vector2(170, 86));
        var cost = UiBuild.Title(buy.Transform, "price", "", 30, UiBuild.Middle, new Vector2(0, 4), new Vector2(150, 70), UiBuild.ButtonInk("btn_green"));
        cost.SupportRichText = true;
        CountDownTimer? timer = null;
        Text? discount = null;
        if (onSale)
        {
            // The old price on a light plate inside the card's corner, above the buy button: grey ink, struck in red.
            var tag = UiBuild.Image(t, "saleTag", "rounded_white", UiBuild.TopRight, new Vector2(-100, -30), new Vector2(150, 40), ImageType.Sliced);
            tag.Color = Color.FromBytes(255, 248, 240);
            discount = UiBuild.Label(tag.Transform, "discountCost", "", 24, Color.FromBytes(110, 90, 100), UiBuild.Middle, new Vector2(0, 1), new Vector2(140, 36));
            discount.SupportRichText = true;
            // Created after the label under the same parent so that the line is drawn over the old
            // price.
            var strike = UiBuild.Image(tag.Transform, "strike", "white", UiBuild.Middle, new Vector2(0, 1), new Vector2(90, 3));
            strike.PreserveAspect = false;
            strike.Color = Color.FromBytes(225, 50, 60);
            strike.Transform.LocalEulerZ = 8;
            var timeLabel = UiBuild.Title(t, "time", "", 22, UiBuild.Right, new Vector2(-100, 36), new Vector2(170, 30), Plum);
            // The timer only gets its label and format here. It receives an end time when
            // UpdateProducts finds an endTime for this product.
            timer = cell.GameObject.AddComponent<CountDownTimer>();
            timer.targetLabel = timeLabel;
            timer.showFormat = CountDownTimer.ShowFormat.hms;
        }
        // Stays hidden until the server lists the product and ShowShopCell switches the cell on.
        cell.GameObject.SetActive(false);
        return (cell.GameObject, buy, cost, timer, discount);
    }

    private static (GameObject Cell, Button Buy, Text Cost) CoinCell(Transform content, string code, Vector2 at)
    {
        var charge = ChargeHelper.Instance;
        var cell = UiBuild.Image(content, "cell_" + code, "card", UiBuild.Top, at, new Vector2(200, CoinCellHeight - 12), ImageType.Sliced);
        var t = cell.Transform;
        // The first entry of the pack's contents is taken as its coins without checking the prop,
        // so a coin pack must list them first.
        var coins = charge.shopItems[code][0].Count;
        // The pile grows from one to three coins across a row and starts over on the next,
        // following the code's index: index 3 gives 1 coin and index 5 gives 3.
        var pile = Math.Min(3, 1 + Array.IndexOf(ChargeHelper.ShopProductsId, code) % 3);
        // The coins are spread evenly around the centre and every second one sits 8 lower. A pile
        // of three has x of -34, 0 and 34 and y of -60, -68 and -60.
        for (var k = 0; k < pile; k++)
            UiBuild.Image(t, "coin" + k, "icon_coin", UiBuild.Top, new Vector2((k - (pile - 1) / 2f) * 34, -60 - k % 2 * 8), new Vector2(76, 76));
        UiBuild.Title(t, "amount", coins.ToString(CultureInfo.InvariantCulture), 36, UiBuild.Middle, new Vector2(0, -10), new Vector2(180, 50), Color.FromBytes(160, 100, 0));
        var buy = UiBuild.Button(t, "buy", "btn_green", "", UiBuild.Bottom, new Vector2(0, 50), new Vector2(170, 80));
        var cost = UiBuild.Title(buy.Transform, "price", "", 28, UiBuild.Middle, new Vector2(0, 4), new Vector2(150, 66), UiBuild.ButtonInk("btn_green"));
        cost.SupportRichText = true;
        cell.GameObject.SetActive(false);
        return (cell.GameObject, buy, cost);
    }
}
