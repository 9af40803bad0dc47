using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.Monetisation.Purchase;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Loss;

/// <summary>
/// The coin shop as a popup, opened with the coins the opener lacks, its success and failure actions and the channel.
/// Its cells slide in one after another; in a level the packs the server flags as hidden wait behind a more-offers
/// cell. Closing it without buying offers the daily free-coin ad, which takes over the opener's actions, or else
/// runs the failure action. A purchase answers the opener once, and only for the product this shop sold.
/// </summary>
public sealed class GameShopWindow : HallShopView
{
    public new const string resourceFile = "prefabs/hall_prefabs/pupop_coin_shop";
    public const float SlideDelay = 0.1f, SlideTime = 0.5f, SlideOffset = 150f;

    [NotCloned] public readonly List<Tween> _cacheTweens = new();
    /// <summary>The width the cells slide in over.</summary>
    public float shopWidth = 680;
    public RectTransform? listContent;

    [NotCloned] private bool _answered, _revealing, _delivered;
    private float _cursor, _beforeMore;
    private int _column;

    public override void OnShow(params object?[] param)
    {
        _answered = _delivered = _revealing = false;
        KillSlides();
        base.OnShow(param);
        // The purchase the shop itself started is the only one whose confirmation answers the opener.
        RegisterListener(ChargeHelper.NOTICE_PAYMENT_SUCCESS_RESULT, code =>
        {
            if (code is string c && c == chargedCode) _delivered = true;
        });
    }

    // ----- the slide-in -----

    /// <summary>
    /// A cell appears: slides already under way jump to their end, then the cell's moving part starts right of the
    /// shop and slides in after index × 0.1 s.
    /// </summary>
    public override void PlayShopAin(GameObject cell, int index)
    {
        base.PlayShopAin(cell, index);
        KillSlides();
        Place(cell, index);
        if (cell.Transform.ChildCount == 0) return;
        var part = cell.Transform.GetChild(0);
        part.LocalPosition = part.LocalPosition with { X = shopWidth + SlideOffset };
        Timer.RegisterOnComplete(index * SlideDelay, () =>
        {
            if (!part.Alive()) return;
            _cacheTweens.Add(part.MoveLocalXTo(0, SlideTime).Ease(Ease.OutBack).SetTarget(part));
        }, this);
    }

    private void KillSlides()
    {
        foreach (var t in _cacheTweens)
        {
            t.Complete();
            t.Kill();
        }
        _cacheTweens.Clear();
    }

    /// <summary>Stacks the shown cells from the top: bundles take a row each, coin packs three to a row.</summary>
    private void Place(GameObject cell, int index)
    {
        if (index == 0 && !_revealing)
        {
            _cursor = -10;
            _column = 0;
        }
        if (ReferenceEquals(cell, moreOfferNode)) _beforeMore = _cursor;
        if (cell.RectTransform is not { } rt) return;
        var size = rt.SizeDelta;
        if (size.X > 400)
        {
            if (_column > 0) _cursor -= ShopTemplates.CoinCellHeight;
            _column = 0;
            rt.AnchoredPosition = new Vector2(0, _cursor - size.Y / 2);
            _cursor -= size.Y + 16;
        }
        else
        {
            rt.AnchoredPosition = new Vector2((_column - 1) * 214, _cursor - ShopTemplates.CoinCellHeight / 2);
            if (++_column == 3)
            {
                _column = 0;
                _cursor -= ShopTemplates.CoinCellHeight;
            }
        }
        if (listContent is not null) listContent.SizeDelta = new Vector2(listContent.SizeDelta.X, -_cursor + (_column > 0 ? ShopTemplates.CoinCellHeight : 0) + 30);
    }

    // ----- more offers -----

    /// <summary>The more-offers cell: it goes, and the hidden packs slide in below the ones shown.</summary>
    public void OnClickMoreOfferBtn()
    {
        moreOfferNode?.SetActive(false);
        var cells = hideProductList.Where(productDic.ContainsKey).Select(c => productDic[c]).ToList();
        _revealing = true;
        _cursor = _beforeMore;
        ShowShopCell(cells);
        _revealing = false;
        BIClientLog.HALL_SHOP_MORE_ITEM_BTN_CLICK(PropHelper.GetPropCount(VmConst.PROP_ID.COIN), PropHelper.GetUserAllProps(true));
    }

    // ----- closing and answers -----

    /// <summary>The close button and the back key: the daily free-coin ad when it may play (it takes the opener's actions), else the failure action.</summary>
    public void OnClickCloseBtn()
    {
        if (!IsShow) return;
        var pair = callback;
        _answered = true;
        callback = null;
        if (TavloController.Instance.CheckCanShowAD(DailyCoinPlacement, AdType.Incentive)) HallFacade.Instance.PopupWindow<ADDailyCoinWindow>(pair);
        else pair?.Fail?.Invoke();
        Close();
    }

    public override void OnClickReturnBtn() => OnClickCloseBtn();

    public override void OnClose()
    {
        KillSlides();
        base.OnClose();
        BIClientLog.HALL_SHOP_CLOSE(PropHelper.GetPropCount(VmConst.PROP_ID.COIN), PropHelper.GetUserAllProps(true));
        VmConst.WindowNameForBi = "";
        RemoveAllLister();
        // Closed by something else (the purchase wait giving up): the opener still hears once that nothing was bought.
        if (_answered) return;
        _answered = true;
        var fail = callback?.Fail;
        callback = null;
        fail?.Invoke();
    }

    /// <summary>
    /// A purchase result answers the opener once: a success only when the product this shop sold was delivered (the
    /// delivery of another order, or a second result, changes nothing here), a failure as the failure action.
    /// </summary>
    public override void OnChargeConfirm(object? state)
    {
        if (_answered || !IsShow) return;
        if (state is true && !_delivered)
        {
            Log.Info("coin shop: a purchase result of another order; the shop waits for its own");
            return;
        }
        _answered = true;
        base.OnChargeConfirm(state);
    }

    // ----- the template -----

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<GameShopWindow>("pupop_coin_shop");
        var panel = UiBuild.WordFrame(window, new Vector2(700, 1120), "Tab_shop");
        ShopTemplates.Fill(window, panel.Transform, new Vector2(700, 1000), 900, -20);
        var content = (RectTransform)window.scroll!.Content!;
        window.listContent = content;
        // The cells are stacked as they show; the bands behind the coin rows of the hall page have no place here.
        foreach (var band in new[] { window.saleBox, window.coinBox1, window.coinBox2 })
            if (band is not null) GameObject.Destroy(band);
        window.saleBox = window.coinBox1 = window.coinBox2 = null;
        foreach (var cell in window.ShopCells) MovingFace(cell);
        window.moreOfferNode = MoreOffers(content, window.OnClickMoreOfferBtn);
        UiBuild.CloseButton(panel.Transform, window.OnClickCloseBtn);
        return window.GameObject;
    }

    /// <summary>Moves a cell's face into its first child, the part that slides; the cell itself only holds its place.</summary>
    private static void MovingFace(GameObject cell)
    {
        if (cell.GetComponent<Image>() is not { } back || cell.RectTransform is not { } rt) return;
        var face = UiBuild.Image(cell.Transform, "face", "card", UiBuild.Middle, Vector2.Zero, rt.SizeDelta, ImageType.Sliced);
        face.Sprite = back.Sprite;
        face.Color = back.Color;
        back.Color = back.Color.WithAlpha(0);
        foreach (var child in cell.Transform.Children.ToArray())
            if (!ReferenceEquals(child, face.Transform)) child.SetParent(face.Transform, true);
        face.Transform.SetAsFirstSibling();
    }

    private static GameObject MoreOffers(Transform content, Action onClick)
    {
        var cell = UiBuild.Node(content, "moreOfferNode", UiBuild.Top, Vector2.Zero, new Vector2(640, 110));
        var face = UiBuild.Button(cell, "face", "btn_orange", "", UiBuild.Middle, Vector2.Zero, new Vector2(600, 100), onClick);
        UiBuild.Title(face.Transform, "label", Word.GetWord("Shop_more_offers") is { Length: > 0 } m ? m : "More offers", 38, UiBuild.Middle,
            new Vector2(-30, 4), new Vector2(420, 70), UiBuild.ButtonInk("btn_orange"));
        var arrow = UiBuild.Image(face.Transform, "arrow", "icon_play", UiBuild.Right, new Vector2(-70, 2), new Vector2(50, 50));
        arrow.Transform.LocalEulerZ = -90;
        arrow.Color = Color.FromBytes(255, 255, 255);
        cell.GameObject.SetActive(false);
        return cell.GameObject;
    }
}
