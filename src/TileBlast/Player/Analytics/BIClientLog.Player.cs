namespace TileBlast.Player;

/// <summary>The typed records that the player data sends itself.</summary>
public static partial class BIClientLog
{
    /// <summary>One economy change: "window_name" (where), "economy_type" (gain or spending kind), "count".</summary>
    public static void LIVE_COIN_DETAIL(string type, string win, int count)
    {
        var info = NewRecord();
        info["window_name"] = win;
        info["economy_type"] = type;
        info["count"] = Text(count);
        _SendBiLogWithUserInfo((int)BiEventHall.BI_LIVE_COIN_DETAIL, info);
    }

    /// <summary>Received lives added to the inbox: its size after, the number received, the received list as JSON text.</summary>
    public static void ADD_LIVES(string livesCount, string count, string jsondata)
    {
        var info = NewRecord();
        info["lives_count"] = livesCount;
        info["add_lives_count"] = count;
        info["add_lives"] = jsondata;
        _SendBiLogWithUserInfo((int)BiEventHall.BI_HALL_TEAM_ADDLIVES, info);
    }
}
