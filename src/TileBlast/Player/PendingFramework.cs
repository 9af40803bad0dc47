// Clock and duration helpers the player data needs, shaped as the framework will provide them. This file goes
// away when the framework's own helpers are merged in.
using TileBlast.Engine;

namespace TileBlast.Framework;

public enum ShowFormat { hms, ms, dh_m, d_h_m }

public static class GlobalFunc
{
    public static double CurrentTimeMillis() => DeviceClock.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// Shifts UTC seconds by the zone's current whole-hour offset before dividing, so at UTC+2,
    /// 22:00 UTC on day 0 (79200 + 7200 = 86400) already gives day 1.
    /// </summary>
    public static int CurrentLocalDays()
    {
        var s = DeviceClock.UnixSeconds;
        var h = (int)DeviceClock.LocalZone.GetUtcOffset(DeviceClock.UtcNow).TotalHours;
        return (int)((s + h * 3600L) / 86400);
    }

    /// <summary>
    /// Part-seconds are dropped and negative times count as zero. At zero the two day formats
    /// return null, while hms and ms return a padded "0". showLength is a minimum width per number,
    /// so longer values are not cut.
    /// </summary>
    public static string? _ParseTime(ShowFormat showFormat, int showLength, long millisec, bool isFormat)
    {
        var total = Math.Max(0, millisec / 1000);
        long d = total / 86400, htot = total / 3600, h = htot % 24, mtot = total / 60, m = mtot % 60, s = total % 60;
        // Rounds up, unlike m: 61 seconds gives 2 here but 1 in m.
        var mup = (total + 59) / 60 % 60;
        string n(long x) => x.ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(showLength, '0');
        switch (showFormat)
        {
            case ShowFormat.hms when !isFormat:
                // Hours come from htot, which doesn't wrap at a day: 90061 seconds at width 2
                // reads "25:01:01".
                return htot > 0 ? n(htot) + ":" + n(m) + ":" + n(s) : mtot > 0 ? n(mtot) + ":" + n(s) : n(s);
            case ShowFormat.hms:
                return htot > 0 ? n(htot) + "h" + (m > 0 ? n(m) + "m" : "") : m > 0 ? n(m) + "m" : n(s);
            case ShowFormat.ms:
                return mtot > 0 ? n(mtot) + ":" + n(s) : n(s);
            case ShowFormat.dh_m:
            {
                var t = (d >= 1 ? n(d) + "d" : "") + (h > 0 ? n(h) + "h" : "") + (mtot >= 1 && mup > 0 ? n(mup) + "m" : "") + (s > 0 ? n(s) + "s" : "");
                return t.Length == 0 ? null : t;
            }
            default:
                // Shows the largest nonzero unit alone: 90000 seconds at width 1 gives "1d".
                return d >= 1 ? n(d) + "d" : h > 0 ? n(h) + "h" : mtot >= 1 && mup > 0 ? n(mup) + "m" : s > 0 ? n(s) + "s" : null;
        }
    }
}
