using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework.Models;
using TileBlast.Player;
using TileBlast.Player.CashOut;
using TileBlast.Player.Events;

namespace TileBlast.Startup;

/// <summary>
/// The places where start-up, login and the hall reach features of other subsystems: the event list request, the
/// cash-out model and the running game's record.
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
