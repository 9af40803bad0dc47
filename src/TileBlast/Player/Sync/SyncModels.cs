using TileBlast.Framework.Models;
using TileBlast.Player.ABStrategy;

namespace TileBlast.Player.Sync;

/// <summary>
/// Start-up wiring of the synchronisation, the A/B strategy and analytics: the registry's player-record slot makes
/// the record and puts it under synchronisation (so its level-result listener is the first of its notice), the A/B
/// strategy gets its slot.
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
    }

    /// <summary>The level result in the payload of "NOTICE_GAME_FINISH"; null when it is none.</summary>
    public static LevelResult? ReadLevelResult(object? payload) =>
        payload is LastGameData d ? new LevelResult(d.winFlag, d.star, d.gainStar, d.score) : payload as LevelResult?;

    /// <summary>The running data of the game (the last game, the SDK-wait overlay); none before the registry exists.</summary>
    internal static GameRunningData? RunningData() =>
        ModelManager.HasInstance ? ModelManager.Instance.GetModel<GameRunningData>() : null;
}
