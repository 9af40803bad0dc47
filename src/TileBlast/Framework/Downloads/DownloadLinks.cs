using Newtonsoft.Json.Linq;

namespace TileBlast.Framework.Downloads;

/// <summary>
/// Where downloaded configurations go: the models that own them wire these at start. An unwired link logs and drops
/// the tree (the version is then still stored, since the download itself succeeded).
/// </summary>
public static class DownloadLinks
{
    /// <summary>The in-level event level configuration (the in-level event level model takes it whole).</summary>
    public static Action<JToken>? GameEventLevelConfig { get; set; } = DefaultGameEventLevelConfig;

    /// <summary>The cash-out level configuration, with the player's current level for its per-level counters.</summary>
    public static Action<JToken, int>? RedBagLevelConfig { get; set; } = DefaultRedBagLevelConfig;

    /// <summary>The player's current level (the player record's "server"."currentLevel").</summary>
    public static Func<int> CurrentLevel { get; set; } = DefaultCurrentLevel;

    public static void Reset()
    {
        GameEventLevelConfig = DefaultGameEventLevelConfig;
        RedBagLevelConfig = DefaultRedBagLevelConfig;
        CurrentLevel = DefaultCurrentLevel;
    }

    private static void DefaultGameEventLevelConfig(JToken tree) => Player.GameEventLevelModel.Instance.UpdateData(tree);

    private static void DefaultRedBagLevelConfig(JToken tree, int level)
    {
        if ((ModelManager.HasInstance ? ModelManager.Instance.GetModel<Player.RedPaperConfigModel>() : null) is not { } model) return;
        model.LevelConfig = tree;
        model.SetLevelTimes(level);
    }

    private static int DefaultCurrentLevel() =>
        ModelManager.HasInstance && ModelManager.Instance.GetModelByKey(ModelKeys.UserInfo) is { } record
            ? JsonEx.GetInt(record.GetValue("server", "currentLevel"))
            : 1;
}
