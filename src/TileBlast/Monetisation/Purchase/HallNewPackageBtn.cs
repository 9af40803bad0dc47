using TileBlast.Engine.Core;
using TileBlast.Framework.Views;
using TileBlast.Hall.Rewards;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Monetisation.Purchase;

/// <summary>
/// The hall button of the promoted game: shown while the rule configuration promotes one (a picture, a text and a
/// download link all present); a tap opens the promotion.
/// </summary>
public sealed class HallNewPackageBtn : ViewComponent
{
    public const int BiShown = 204361152;
    public const int BiTap = 204361153;

    [NotCloned] private bool _init;

    public override void Init(params object?[] objects)
    {
        if (_init) return;
        _init = true;
        base.Init(objects);
        GameObject.SetActive(false);
        RegisterListener(Ev.NOTICE_BACK_TO_HALL, _ => Evaluate());
    }

    public void Evaluate()
    {
        var visible = LayerConfigModel.Instance?.CheckCanShowNewPackage() ?? false;
        GameObject.SetActive(visible);
        if (visible) BIClientLog.BI_COMMON(BiShown);
    }

    public void OnClickBtn()
    {
        BIClientLog.BI_COMMON(BiTap);
        HallFacade.Instance.PopupWindow<HallNewPackageWindow>(false);
    }
}
