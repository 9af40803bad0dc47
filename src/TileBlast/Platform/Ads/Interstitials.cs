using TileBlast.Framework;
using TileBlast.Player.Ads;
using TileBlast.Player.Analytics;

namespace TileBlast.Platform.Ads;

/// <summary>The interstitial of a level screen: its gate, the analytics of the try and the booking of a played one.</summary>
public static class Interstitials
{
    /// <summary>
    /// Plays the placement's interstitial when its gate allows it: logs the try under the screen's name, and books a
    /// started play against the placement's rules. Null when the gate refused (nothing logged); otherwise the
    /// play's result, a failure logged with <paramref name="failWindow"/>.
    /// </summary>
    public static TavLoErrorType? TryPlay(string placement, string screen, string failWindow)
    {
        var ads = TavloController.Instance;
        if (!ads.CheckCanShowADForInsert(placement)) return null;
        BIClientLog.GOTO_PLAY_INSERT(screen);
        var result = ads.PlayInterstitial();
        if (result == TavLoErrorType.None)
        {
            InsertAdConfigModel.Instance.AfterPlayProcessData(placement);
            InsertAdConfigModel.Instance.Save();
        }
        else BIClientLog.PLAY_AD_FAIL(failWindow, "");
        return result;
    }
}
