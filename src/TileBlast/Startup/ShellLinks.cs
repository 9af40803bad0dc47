using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework.Models;
using TileBlast.Player;
using TileBlast.Player.CashOut;
using TileBlast.Player.Events;

namespace TileBlast.Startup;

/// <summary>
/// The places where start-up, login and the hall reach features of other subsystems: the event list request and the
/// account windows (not built yet, see the table of features not built yet). An unwired link logs at debug level and does nothing (or, where
/// noted, does the small thing the shell itself can do), so start-up runs on its own.
/// </summary>
public static class ShellLinks
{
    /// <summary>The event list request: the event model's, else "profile_events" with "game_over" past level 1200.</summary>
    public static void ReqNewEvent()
    {
        if (ActivityInfoModel.Current is { } events)
        {
            events.ReqNewEvent();
            return;
        }
        var level = UserInfoModel.Current?.currentLevel ?? 1;
        HallFacade.Instance.Request("profile_events", new JObject { ["game_over"] = level > 1200 });
    }

    /// <summary>The cash-out model, when the model registry holds one.</summary>
    internal static RedPaperConfigModel? RedPaper() => ModelManager.HasInstance ? ModelManager.Instance.GetModel<RedPaperConfigModel>() : null;

    // ----- overlays and windows -----

    /// <summary>The account result window: status, platform type.</summary>
    public static Action<AccountReturnStatus, string> OpenAccountConnect { get; set; } =
        (status, type) => AppFacadeWindow("AccountConnectWindow", (int)status, null, type);
    /// <summary>The logout confirmation window with the platform type.</summary>
    public static Action<string> OpenAccountLogout { get; set; } = type => AppFacadeWindow("AccountLogoutWindow", type);

    public static void Reset()
    {
        OpenAccountConnect = (status, type) => AppFacadeWindow("AccountConnectWindow", (int)status, null, type);
        OpenAccountLogout = type => AppFacadeWindow("AccountLogoutWindow", type);
    }

    internal static void Run(Action? link, string what)
    {
        if (link is null) Log.Debug("no owner yet: " + what);
        else link();
    }

    internal static void Run<T>(Action<T>? link, T value, string what)
    {
        if (link is null) Log.Debug("no owner yet: " + what);
        else link(value);
    }

    internal static GameRunningData? RunningData() =>
        ModelManager.HasInstance ? ModelManager.Instance.GetModel<GameRunningData>() : null;

    // The window classes of these names belong to the hall frame; until they exist the call is logged.
    private static void AppFacadeWindow(string className, params object?[] args)
    {
        var type = typeof(ShellLinks).Assembly.GetTypes().FirstOrDefault(t => t.Name == className && typeof(Component).IsAssignableFrom(t));
        if (type is null) Log.Info($"{className} is not built yet; status {string.Join(",", args.Select(a => a?.ToString() ?? "null"))}");
        else HallFacade.Instance.PopupWindow(type, args);
    }
}

/// <summary>Statuses of the account result window.</summary>
public enum AccountReturnStatus
{
    failed = 0,
    success = 1,
    disconnected = 2,
    nointernet = 3,
    logoutFailed = 4,
}

/// <summary>What the next successful bind completes.</summary>
public enum BindStatus
{
    none = 0,
    bindAccount = 1,
    logout = 2,
}
