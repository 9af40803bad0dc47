using TileBlast.Framework;

namespace TileBlast.Player;

/// <summary>
/// Start-up wiring of the synchronisation, the A/B strategy and analytics: the registry's player-record slot makes
/// the record and puts it under synchronisation (so its level-result listener is the first of its notice), the A/B
/// strategy gets its slot, and the player data's analytics and session links are connected.
/// </summary>
public static class SyncModels
{
    /// <summary>Call after the player data's own <see cref="PlayerModels.Provide"/>.</summary>
    public static void Provide(ModelManager registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var inner = registry.GlobalModels.First(m => m.ClassName == "UserInfoModel").Create ?? (_ => new UserInfoModel());
        registry.Provide("UserInfoModel", key =>
        {
            var model = inner(key);
            if (model is UserInfoModel record) UserInfoSync.Attach(new UserInfoRecord(record));
            return model;
        });
        registry.Provide("ABStrategyModel", _ => new ABStrategyModel());
        Connect();
    }

    /// <summary>Connects the links between the player data, the synchronisation and the analytics logger.</summary>
    public static void Connect()
    {
        SyncLinks.ReadLevelResult = p => p is LastGameData d ? new LevelResult(d.winFlag, d.star, d.gainStar, d.score) : p as LevelResult?;
        SyncLinks.GetCarriedCrown = () => RunningData()?.lastGameData.crownLevel ?? 0;
        SyncLinks.SetCarriedCrown = v =>
        {
            if (RunningData() is { } running) running.lastGameData.crownLevel = v;
        };
        SyncLinks.IsSdkWaitShowing = () => RunningData()?.isWaittingSDK ?? false;
        SyncLinks.ReloadSubtrees = () => PlayerLinks.ReloadRecordSubtrees?.Invoke();
        SyncLinks.AddTaskCount = (type, count) => PlayerLinks.AddTaskCount?.Invoke(type, count);
        PlayerLinks.LogLiveCoinDetail = BIClientLog.LIVE_COIN_DETAIL;
        PlayerLinks.LogCommon = (id, values) => BIClientLog.BI_COMMON(id, values);
        PlayerLinks.OperatingLog = id => BIClientLog.SendOperatingLog(id);
    }

    private static GameRunningData? RunningData() =>
        ModelManager.HasInstance ? ModelManager.Instance.GetModel<GameRunningData>() : null;
}
