using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Player;
using TileBlast.Protocol;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Loss;

/// <summary>What the loss path reads of the player record and the rules, and the give-up report it sends.</summary>
public static class LossLinks
{
    /// <summary>Sends a request by protocol key with an optional reply callback, on the game's own road.</summary>
    internal static void Request(string key, JObject? param, Action<object?>? reply) =>
        GameFacade.Instance.Request(key, param, reply, null);

    /// <summary>Uploads the record's "server" subtree, then runs <paramref name="then"/> once the server has answered.</summary>
    internal static void UploadRecord(Action then)
    {
        if (Player.Sync.UserInfoSync.Current is { } sync) sync.Upload(_ => then());
        else Request("profile_sync", new JObject { ["server"] = JsonEx.Get(Record, "server")?.DeepClone() ?? new JObject() }, _ => then());
    }

    /// <summary>The player record's tree (none before the record is loaded).</summary>
    internal static JObject? Record => UserInfoModel.Current?.Tree;

    internal static LayerConfigModel? Layer => ModelManager.Instance.GetModel<LayerConfigModel>(LayerConfigModel.ModelKey);

    internal static GameRunningData? Running => ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey);

    /// <summary>The stored crown level, "game" "crownData" "level" of the record.</summary>
    internal static int CrownLevel => JsonEx.GetInt(Record, "game", "crownData", "level");

    /// <summary>The give-up report of a level: "event_submit_log" in a side level, "level_set_level" in a main level.</summary>
    internal static void ReportGiveUp()
    {
        var server = JsonEx.Get(Record, "server");
        if (MonthActivityHelper.IsInSideLevel)
        {
            Request("event_submit_log", new JObject
            {
                ["type"] = "month_activity",
                ["sn"] = JsonEx.Get(server, "monthActivity", "sn")?.DeepClone() ?? "",
                ["result"] = new JObject { ["level"] = MonthActivityHelper.SideLevelIndex, ["star"] = 0, ["score"] = 0, ["pass"] = false },
            }, r => Log.Debug("event_submit_log back: " + JsonEx.ToText(r as JToken)));
            return;
        }
        Request("level_set_level", new JObject
        {
            ["level"] = JsonEx.GetInt(server, "currentLevel"),
            ["lives"] = JsonEx.GetInt(server, "heart"),
            ["star"] = 0,
            ["score"] = 0,
            ["pass"] = false,
            ["crown"] = 0,
        }, r => Log.Debug("level_set_level back: " + JsonEx.ToText(r as JToken)));
    }
}
