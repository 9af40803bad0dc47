using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Framework.Views;
using TileBlast.Monetisation.Purchase;

namespace TileBlast.LevelScene.Loss;

/// <summary>
/// The coin shop as a popup: opened with the coins the opener lacks, its success and failure actions and the
/// channel. Closing it without a purchase runs the failure action; a purchase result runs the matching action and
/// closes it when it was opened during a level.
/// </summary>
public sealed class GameShopWindow : HallShopView
{
    public new const string resourceFile = "prefabs/hall_prefabs/pupop_coin_shop";
    [NotCloned] private bool _answered;

    public override void OnShow(params object?[] param)
    {
        _answered = false;
        base.OnShow(param);
    }

    public void OnClickCloseBtn() => Close();

    public override void OnClickReturnBtn() => Close();

    public override void OnClose()
    {
        base.OnClose();
        RemoveAllLister();
        if (_answered) return;
        _answered = true;
        var fail = callback?.Fail;
        callback = null;
        fail?.Invoke();
    }

    /// <summary>A purchase result answers the opener once.</summary>
    public override void OnChargeConfirm(object? state)
    {
        _answered = true;
        base.OnChargeConfirm(state);
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<GameShopWindow>("pupop_coin_shop");
        var panel = UiBuild.WordFrame(window, new Vector2(700, 1120), "Tab_shop");
        ShopTemplates.Fill(window, panel.Transform, new Vector2(700, 1000), 900, -20);
        UiBuild.CloseButton(panel.Transform, window.OnClickCloseBtn);
        return window.GameObject;
    }
}
