using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Protocol.Native;
using TileBlast.Protocol.Sdk;
using TileBlast.Startup.AntiAddiction;

namespace TileBlast.Startup;

/// <summary>
/// The anti-addiction road: the login reply of an account the game server has not verified carries its record
/// ("varified", "isLimited", "remainTime", ...); the SDK hands it back as its change event, the shell keeps it, the
/// settings popup then shows its real-name button, and past the limit the limit window opens in the hall.
/// </summary>
public partial class ShellFacade
{
    /// <summary>The limit window is waiting for the hall.</summary>
    private bool _limitPending;

    /// <summary>The login reply's anti-addiction record, when it has one, goes to the SDK.</summary>
    private static void ReportAntiAddiction(JObject result)
    {
        if (result["anti_addiction"] is null) return;
        if (result["anti_addiction"] is not JObject record)
        {
            Protocol.SafeLog.Warning("bind_user: anti_addiction is not an object; ignored");
            return;
        }
        SDKInterface.UpdateAntiAddiction(record.ToString(Newtonsoft.Json.Formatting.None));
    }

    /// <summary>An SDK record as a tree: the event carries it as JSON text (or as a tree, from the console's test).</summary>
    public static JObject? AntiAddictionRecord(object? userInfo) => userInfo switch
    {
        JObject o => o,
        string s => JsonEx.TryParseObject(s),
        _ => null,
    };

    /// <summary>The SDK's change event: the record is kept, and the limit window shows once the play time is used up.</summary>
    public void updateAntiAddictionInfo(SdkNotification n)
    {
        if (AntiAddictionRecord(n.UserInfo) is not { } record)
        {
            Protocol.SafeLog.Warning("anti-addiction record that does not parse; the previous one stays");
            return;
        }
        antiAddictionData = record;
        showAntiAddictionInfo();
    }

    /// <summary>The record marks the player as out of play time: limited, or no time left.</summary>
    public static bool IsOverLimit(JToken? record) =>
        JsonEx.GetBool(record, "isLimited") || (record?["remainTime"] is JValue && JsonEx.GetDouble(record["remainTime"]) < 0);

    /// <summary>Opens the limit window (play time used up) when the kept record says so; in the hall at once, else when the hall opens.</summary>
    public void showAntiAddictionInfo()
    {
        if (!IsOverLimit(antiAddictionData)) return;
        Log.Info("[AntiAddiction] play time used up (" + JsonEx.GetString(antiAddictionData, "remainTime") + " s left)");
        if (HallFacade.Instance.instanceScene is null)
        {
            _limitPending = true;
            return;
        }
        _limitPending = false;
        if (!Framework.Views.ViewFactory.Instance.IsWindowOpen<HallAddictionLimit>()) HallFacade.Instance.PopupWindow<HallAddictionLimit>(0);
    }

    /// <summary>The hall is up: a limit window that waited for it opens.</summary>
    public void ShowPendingLimit()
    {
        if (_limitPending) showAntiAddictionInfo();
    }
}
