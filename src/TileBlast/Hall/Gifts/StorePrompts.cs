using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Protocol.Native;
using TileBlast.Startup;

namespace TileBlast.Hall.Gifts;

/// <summary>The game's page in the application store, opened by the rating and update prompts.</summary>
public static class StorePage
{
    /// <summary>The store's app-details address; the package identifier follows the query key "id".</summary>
    public const string Address = "https://store.tileblast.game/apps/details?id=";

    /// <summary>The same address with the identifier's place, as the update prompt formats it.</summary>
    public const string UpdateAddress = Address + "{0}";

    /// <summary>The address of this build's package (the identifier escaped, so it stays one query value).</summary>
    public static string ForPackage() => Address + Uri.EscapeDataString(AndroidSDKClass.UniqueID);

    /// <summary>The update prompt's form of the same address.</summary>
    public static string ForUpdate() => string.Format(CultureInfo.InvariantCulture, UpdateAddress, Uri.EscapeDataString(AndroidSDKClass.UniqueID));
}

/// <summary>What the rating prompt and the complaint form share: the player's "game.guideRate" record.</summary>
internal static class GuideRate
{
    public static JObject? Of(UserInfoModel? record) => record?.GetValue("game", "guideRate") as JObject;

    /// <summary>The player has rated or complained: the prompt never shows again.</summary>
    public static void End()
    {
        var record = UserInfoModel.Current;
        if (Of(record) is not { } rate) return;
        rate["state"] = true;
        record!.Save();
    }
}

/// <summary>
/// The rating prompt shown after a level chest: rate the game (its store page opens) or tell what is wrong (the
/// complaint form). Either choice ends the prompts for good; the close button leaves them as they are.
/// </summary>
public sealed class HallGuideRateWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/guide_rate";
    public new const string resourceSkin = "ViewSkin";
    public const string TextKey = "Rate_stn";

    public Text? label;
    public string url = "";

    /// <summary>Opens the prompt; true when it opened.</summary>
    public static bool Open() => ViewFactory.Instance.PopupWindow<HallGuideRateWindow>() is not null;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        url = StorePage.ForPackage();
    }

    public override void OnShow(params object?[] param)
    {
        if (label is not null) label.text = Word.GetWord(TextKey);
        BIClientLog.HALL_RATE_WINDOW_SHOW();
    }

    public void OnClickRateBtn()
    {
        GuideRate.End();
        Settings.SettingsPages.Open(url);
        Close();
        BIClientLog.HALL_RATE_CLICK("window");
    }

    public void OnClickComplainBtn()
    {
        ViewFactory.Instance.PopupWindow<HallGuideComplainWindow>();
        BIClientLog.HALL_RATE_COMPLAIN_CLICK();
        Close();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => GiftTemplates.BuildRate();
}

/// <summary>The complaint form: a free text sent to the server when it is not empty; submitting ends the rating prompts.</summary>
public sealed class HallGuideComplainWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/guide_rate2";
    public new const string resourceSkin = "ViewSkin";
    public const string ReviewKey = "tool_review";

    public InputField? txtContent;

    public override void OnShow(params object?[] param)
    {
        if (txtContent is not null) txtContent.text = "";
    }

    public void OnSubmitBtn()
    {
        GuideRate.End();
        var text = txtContent?.text ?? "";
        if (text.Length > 0) HallFacade.Instance.Request(ReviewKey, new JObject { ["content"] = text });
        Close();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => GiftTemplates.BuildComplain();
}

/// <summary>
/// The update prompt of the master match: the store page to get the new version, or close. Either way the hall
/// queue goes on, so that a return step that led here continues.
/// </summary>
public sealed class ForceUpdateWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/masterMatch/forceUpdateWindow";
    public new const string resourceSkin = "ViewSkin";

    public override void OnShow(params object?[] param)
    {
        if (param.Length > 0 && param[0] is true) BIClientLog.HALL_UPDATEWINDOW_SHOW("master", "none", "");
    }

    public void OnClickUpdateBtn()
    {
        Settings.SettingsPages.Open(StorePage.ForUpdate());
        Close();
    }

    public void OnClickCloseBtn()
    {
        BIClientLog.HALL_UPDATEWINDOW_CLICK("CloseBtn", "");
        Close();
    }

    public override void OnClose() => HallFacade.Instance.DoNextTask(true);

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => GiftTemplates.BuildUpdate();
}
