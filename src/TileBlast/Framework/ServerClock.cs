using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;

namespace TileBlast.Framework;

/// <summary>
/// The game server's time, where a reply gave it: kept as its distance from the device clock, so that a device
/// clock set back or ahead afterwards does not move the day the game counts. Without a reply it is the device clock.
/// </summary>
public static class ServerClock
{
    /// <summary>Server times before this or after <see cref="Latest"/> (Unix milliseconds) are no times.</summary>
    private const double Earliest = 946_684_800_000d;   // 2000-01-01
    private const double Latest = 7_258_118_400_000d;   // 2200-01-01

    private static long? _aheadMs;

    /// <summary>Whether a reply gave the server's time in this process.</summary>
    public static bool Known => _aheadMs is not null;

    /// <summary>The server's time now, or the device's before any reply gave it.</summary>
    public static DateTimeOffset UtcNow => _aheadMs is { } ahead ? DeviceClock.UtcNow.AddMilliseconds(ahead) : DeviceClock.UtcNow;

    /// <summary>
    /// Takes the server's time from a reply (Unix milliseconds); a value that is no number of a plausible date is
    /// ignored with a log line and the last one stays.
    /// </summary>
    public static void Observe(JToken? nowMs)
    {
        if (nowMs is null || nowMs.Type == JTokenType.Null) return;
        var ms = nowMs is JValue { Type: JTokenType.Integer or JTokenType.Float } ? JsonEx.GetDouble(nowMs) : double.NaN;
        if (!(ms >= Earliest && ms <= Latest))
        {
            Log.Warning("the server's time in a reply is not a time; the day goes on by the last one known");
            return;
        }
        _aheadMs = (long)ms - DeviceClock.UnixMilliseconds;
    }

    /// <summary>Forgets the server's time (a new session of the process, tests).</summary>
    public static void Reset() => _aheadMs = null;
}
