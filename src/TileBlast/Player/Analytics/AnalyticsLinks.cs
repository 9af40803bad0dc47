using TileBlast.Protocol;

namespace TileBlast.Player;

/// <summary>
/// Where the analytics logger reaches the native SDK bridge: the game's start binds both calls to the bridge; a test
/// may stand in for the SDK here.
/// </summary>
public static class AnalyticsLinks
{
    /// <summary>The native analytics call: event id, record text.</summary>
    public static Action<int, string?> SendBiLog { get; set; } = DefaultSendBiLog;

    /// <summary>The native operating-log call: event id, value text (null or empty: the id alone).</summary>
    public static Action<string, string?> SendOperatingLog { get; set; } = DefaultSendOperatingLog;

    private static void DefaultSendBiLog(int id, string? text) => SDKInterface.sendBiLog(id, text);

    private static void DefaultSendOperatingLog(string id, string? text) => SDKInterface.SendOperatingLog(id, text);

    /// <summary>Puts every link back to its default (tests, a full restart).</summary>
    public static void Reset()
    {
        SendBiLog = DefaultSendBiLog;
        SendOperatingLog = DefaultSendOperatingLog;
    }
}
