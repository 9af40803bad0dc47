using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Player.ABStrategy;

namespace TileBlast.Startup;

/// <summary>Keeping the A/B strategy up to date: the serial check, the strategy request and its reply.</summary>
public partial class ShellFacade
{
    public const string ABStrategyRequestKey = "tool_ab_test_init";

    /// <summary>A stored serial that begins with none of the known strategy versions restores the built-in strategy (saved).</summary>
    public static void CheckABStrategy()
    {
        if (ABStrategyModel.Current is not { } model) return;
        var sn = model.GetString("sn");
        if (IsKnownSerial(sn)) return;
        Log.Info($"A/B serial \"{sn}\" is not one this client knows; the built-in strategy is used");
        model.data = ABStrategyModel.BuiltIn();
        model.Save(false);
    }

    /// <summary>A serial is known when it begins with one of the known strategy versions.</summary>
    public static bool IsKnownSerial(string? sn) =>
        !string.IsNullOrEmpty(sn) && VmConst.UseABVersion.Any(v => sn.StartsWith(v, StringComparison.Ordinal));

    /// <summary>Requests the strategy while the stored one says a request is due.</summary>
    public void SendABStrategy()
    {
        if (ABStrategyModel.Current?.data is JObject tree && tree["can_request"] is JValue { Type: JTokenType.Boolean } can && (bool)can)
            Request(ABStrategyRequestKey);
    }

    /// <summary>
    /// The strategy reply: with status true the server's strategy is taken whole (or, when it lacks a folder key, not
    /// at all); then the serial check, "can_request" cleared, the tree saved, and the setup requested.
    /// </summary>
    public void UseABStrategy(object? payload)
    {
        if (ABStrategyModel.Current is not { } model) return;
        var result = payload as JObject;
        if (result is not null && JsonEx.GetBool(result["status"]))
        {
            if (!model.ApplyServerStrategy(result))
            {
                Log.Warning("A/B reply refused; the request stays due and no setup follows");
                return;
            }
        }
        CheckABStrategy();
        if (model.data is JObject tree) tree["can_request"] = false;
        model.Save(false);
        if (_isFirstTime) SendNotification(VmConst.Event.NOTICE_GOTO_HALLSCENE_FROM_LOGIN);
        RequestSetup();
    }
}
