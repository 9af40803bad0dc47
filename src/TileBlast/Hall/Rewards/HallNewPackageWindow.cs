using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.Hall.Rewards;

/// <summary>
/// The promotion of another game of the studio: the server's picture and text, a play button that opens its
/// download page (only an http or https address, in the system browser) and a close button that continues the hall
/// queue. Opened by itself after won levels (automatic) or by the player's tap.
/// </summary>
public sealed class HallNewPackageWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_new_package";
    public new const string resourceSkin = "ViewSkin";
    public const string TitleKey = "NewPackage_title";
    public const string PlayKey = "NewPackage_play";
    public const int BiShow = 204361154;
    public const int BiButton = 204361155;

    public Image? picture;
    public Text? word;

    /// <summary>True when the window was opened by the return sequence, false by the player's tap.</summary>
    public bool isAuto;

    private string Mode => isAuto ? "auto" : "click";

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        _canCloseBySys = false;
    }

    public override void OnShow(params object?[] param)
    {
        if (param.Length > 0 && param[0] is bool auto) isAuto = auto;
        var rules = LayerConfigModel.Instance;
        if (picture is not null)
        {
            picture.Sprite = rules?.NewPackageSprite;
            picture.GameObject.SetActive(picture.Sprite is not null);
        }
        if (word is not null) word.text = RichText.Escape(rules?.NewPackageWord ?? "");
        BIClientLog.BI_COMMON(BiShow, Mode);
    }

    /// <summary>The back key closes the promotion the way its close button does.</summary>
    public override void OnClickReturnBtn() => OnClickCloseBtn();

    public void OnClickCloseBtn()
    {
        BIClientLog.BI_COMMON(BiButton, Mode, "close");
        HallFacade.Instance.DoNextTask(true);
        Close();
    }

    public void OnClickPlayBtn()
    {
        BIClientLog.BI_COMMON(BiButton, Mode, "playgame");
        var url = LayerConfigModel.Instance?.NewPackageUrl ?? "";
        if (url.Length == 0)
        {
            Log.Error("new package url is null");
            return;
        }
        Log.Info("new package download url : " + url);
        Settings.SettingsPages.Open(url);
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallNewPackageWindow>("pupop_new_package");
        var panel = UiBuild.WordFrame(window, new Vector2(640, 820), TitleKey, "title_banner_blue");
        var p = panel.Transform;
        var card = UiBuild.Image(p, "card", "card_purple", UiBuild.Middle, new Vector2(0, 110), new Vector2(540, 380), ImageType.Sliced);
        UiBuild.Image(card.Transform, "rays", "images/ui/daily/daily_rays", UiBuild.Middle, Vector2.Zero, new Vector2(360, 360)).Color = new Color(1, 1, 1, 0.5f);
        window.picture = UiBuild.Image(card.Transform, "picture", "icon_play", UiBuild.Middle, Vector2.Zero, new Vector2(500, 340));
        window.word = UiBuild.Label(p, "word", "", 32, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -170), new Vector2(540, 150), bold: false);
        var play = UiBuild.Button(p, "btnPlay", "btn_green", "", UiBuild.Bottom, new Vector2(0, 90), new Vector2(320, 110), window.OnClickPlayBtn, 40);
        WordLabel.Bind(UiBuild.Title(play.Transform, "label", "", 40, UiBuild.Middle, new Vector2(0, 4), new Vector2(290, 90), UiBuild.ButtonInk("btn_green")), PlayKey);
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        return window.GameObject;
    }
}
