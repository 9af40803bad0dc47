using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.Hall.Return;
using TileBlast.Player;
using TileBlast.Player.Events;
using TileBlast.Player.Sync;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Hall.Rewards;

/// <summary>
/// The hall return steps of the reward popups, on the home page: the daily login bonus, the app-update gift and the
/// promotion of a new game. Each step opens its window when there is something to show (the window continues the
/// hall queue when it closes) and otherwise continues the queue at once.
/// </summary>
public sealed class HallRewardSteps : ViewComponent
{
    /// <summary>The step notices these handlers answer.</summary>
    public static readonly IReadOnlyList<string> Steps =
        [Ev.NOTICE_SHOW_DAILY_REWARD_WINDOW, Ev.NOTICE_SHOW_UPDATE_REWARD_WINDOW, Ev.NOTICE_AUTO_SHOW_NEW_PACKAGE_WINDOW];

    public const string NewPackageTimesKey = "pupopNewPackageTimes";

    [NotCloned] private bool _initDone;

    private static void Advance() => HallFacade.Instance.DoNextTask(true);

    public override void Init(params object?[] objects)
    {
        if (_initDone) return;
        _initDone = true;
        base.Init(objects);
        Listen(Ev.NOTICE_SHOW_DAILY_REWARD_WINDOW, AutoShowDailyRewardWindow);
        Listen(Ev.NOTICE_SHOW_UPDATE_REWARD_WINDOW, AutoShowUpdateRewardWindow);
        Listen(Ev.NOTICE_AUTO_SHOW_NEW_PACKAGE_WINDOW, AutoShowNewPackageWindow);
        foreach (var step in Steps) HallReturnSteps.Claim(step, this);
    }

    /// <summary>Opens the daily bonus when today's gift can be drawn.</summary>
    public void AutoShowDailyRewardWindow(object? _)
    {
        var entry = ActivityInfoModel.Current?.GetData(ActivityInfoModel.DailyReward);
        if (entry is null || !JsonEx.GetBool(entry, "canDraw") || !entry.ContainsKey("reward")) Advance();
        else Open<HallNewDailyRewardWindow>();
    }

    /// <summary>Opens the update gift when it is offered; a claimed gift not yet confirmed is reported again.</summary>
    public void AutoShowUpdateRewardWindow(object? _)
    {
        var record = UserInfoModel.Current;
        var status = record?.GetValue("server", "update_reward_config") is { } config ? JsonEx.GetInt(config, "is_receive") : -1;
        switch (status)
        {
            case (int)VmConst.UpdateRewardStatus.CanReceive:
                Open<HallUpdateRewardWindow>();
                return;
            case (int)VmConst.UpdateRewardStatus.Received:
                if (UserInfoSync.Current is { } sync) sync.UpdateRewardToServer();
                Advance();
                return;
            default:
                Advance();
                return;
        }
    }

    /// <summary>Opens the promotion by itself while today's automatic showings are below the configured maximum.</summary>
    public void AutoShowNewPackageWindow(object? _)
    {
        var record = UserInfoModel.Current;
        var shown = record?.GetInt(NewPackageTimesKey) ?? 0;
        var max = LayerConfigModel.Instance?.NewPackageMaxCount ?? 0;
        if (record?.Tree is not { } tree || shown >= max)
        {
            Advance();
            return;
        }
        if (Open<HallNewPackageWindow>(true))
        {
            tree[NewPackageTimesKey] = shown + 1;
            record.Save();
        }
    }

    /// <summary>Opens a step's window; a window that cannot open continues the queue instead.</summary>
    private static bool Open<T>(params object?[] args) where T : BaseWindow
    {
        if (HallFacade.Instance.PopupWindow<T>(args) is not null) return true;
        Log.Warning("hall return step: " + typeof(T).Name + " could not open; the queue goes on");
        Advance();
        return false;
    }

    protected override void OnDestroy()
    {
        foreach (var step in Steps) HallReturnSteps.Release(step, this);
        base.OnDestroy();
    }
}
