using TileBlast.Engine.Core;
using TileBlast.Player;

namespace TileBlast.Hall.Frame;

/// <summary>
/// A developer grant made once on entering the hall (a debug-build command-line flag): the coins arrive as a normal
/// grant, so they fly into the top bar.
/// </summary>
public static class DevGrant
{
    /// <summary>Coins still to grant on the next hall entry.</summary>
    public static int Coins { get; set; }

    /// <summary>Seconds after the top bar starts before the grant (the hall has settled by then).</summary>
    public const float DelaySeconds = 1f;

    internal static void OnHallTop(HallTopView bar)
    {
        if (Coins <= 0) return;
        var coins = Coins;
        Coins = 0;
        Framework.Timers.Timer.Register(DelaySeconds, () =>
        {
            Log.Info("developer grant: " + coins.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins");
            PropHelper.ChangePropCount(1, coins);
        }, autoDestroyOwner: bar);
    }
}
