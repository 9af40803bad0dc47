using System.Globalization;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.LevelScene;
using TileBlast.Player;

namespace TileBlast.Road;

/// <summary>The saved facts a script checks, read from the player record, and whether the screen has settled.</summary>
public static class RoadFacts
{
    /// <summary>The value of a fact ("level", "coins", "lives"); null when there is no player record yet.</summary>
    public static int? Get(string key)
    {
        if (UserInfoModel.Current is not { } record) return null;
        return key switch
        {
            "level" => record.currentLevel,
            "coins" => PropHelper.GetPropCount(VmConst.PROP_ID.COIN),
            "lives" => JsonEx.GetInt(JsonEx.Get(record.data, "server", "heart")),
            _ => throw new ArgumentException("no fact named " + key, nameof(key)),
        };
    }

    /// <summary>All facts on one line: "level=2 coins=150 lives=5" (a missing record reads "none").</summary>
    public static string Line() => string.Join(' ', RoadScript.FactKeys.Select(k =>
        k + "=" + (Get(k) is { } v ? v.ToString(CultureInfo.InvariantCulture) : "none")));

    /// <summary>No loading screen is covering or uncovering the scene.</summary>
    public static bool LoadingIdle =>
        GameLoadingScene.Instance is not { IsAlive: true } screen || !screen.GameObject.ActiveSelf || screen._status == loadingSceneStatus.none;

    /// <summary>The active scene is the hall or a level, and no switch is under way.</summary>
    public static bool Settled =>
        LoadingIdle && SceneManager.ActiveScene.Name is Hall.HallMainScene.SceneName or GameLevelScene.resourceFile;
}
