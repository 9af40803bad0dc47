using Newtonsoft.Json.Linq;
using TileBlast.Framework;

namespace TileBlast.Player.Sync;

/// <summary>
/// Guards the crown (win-streak) level while a level runs: at the start the stored streak moves into the running
/// game's last-game record and the stored one becomes 0, so a level abandoned or lost loses it; a win puts it back.
/// Both do nothing in a side level.
/// </summary>
public static class CrownHelper
{
    private static JObject? CrownData() => JsonEx.Get(UserInfoSync.Current?.Record.Tree, "game", "crownData") as JObject;

    public static void CrownLevelClear()
    {
        if (VmConst.isInSideLevel || CrownData() is not { } crown) return;
        var level = JsonEx.GetInt(crown["level"]);
        if (SyncModels.RunningData() is { } running) running.lastGameData.crownLevel = level;
        if (level > 0)
        {
            crown["level"] = 0;
            UserInfoSync.Current!.Record.Save();
        }
    }

    public static void CrownLevelResume()
    {
        if (VmConst.isInSideLevel || CrownData() is not { } crown) return;
        crown["level"] = SyncModels.RunningData()?.lastGameData.crownLevel ?? 0;
        UserInfoSync.Current!.Record.Save();
    }
}
