using TileBlast.Protocol;

namespace TileBlast.Player;

/// <summary>
/// Where the analytics logger reaches the SDK bridge and the models it reads for the common fields. Each link has
/// a working default; tests and the start-up wiring replace them.
/// </summary>
public static class AnalyticsLinks
{
    /// <summary>The native analytics call: event id, record text.</summary>
    public static Action<int, string?> SendBiLog { get; set; } = DefaultSendBiLog;

    /// <summary>The native operating-log call: event id, value text (null or empty: the id alone).</summary>
    public static Action<string, string?> SendOperatingLog { get; set; } = DefaultSendOperatingLog;

    /// <summary>Masks secrets (login token, author code, session id) in a record text before it leaves the game.</summary>
    public static Func<string, string> Redact { get; set; } = DefaultRedact;

    /// <summary>Whether the player is in the master match.</summary>
    public static Func<bool> IsPlayMaster { get; set; } = () => false;

    /// <summary>The master match's current stage.</summary>
    public static Func<int> MasterStage { get; set; } = () => 0;

    /// <summary>The user id of the native SDK's login.</summary>
    public static Func<int> SdkUserId { get; set; } = DefaultSdkUserId;

    private static void DefaultSendBiLog(int id, string? text) => SDKInterface.sendBiLog(id, text);

    private static void DefaultSendOperatingLog(string id, string? text) => SDKInterface.SendOperatingLog(id, text);

    private static string DefaultRedact(string text) => SafeLog.Redact(text);

    private static int DefaultSdkUserId() => SDKBaseInfo.UserInfo.userId;

    /// <summary>Puts every link back to its default (tests, a full restart).</summary>
    public static void Reset()
    {
        SendBiLog = DefaultSendBiLog;
        SendOperatingLog = DefaultSendOperatingLog;
        Redact = DefaultRedact;
        IsPlayMaster = () => false;
        MasterStage = () => 0;
        SdkUserId = DefaultSdkUserId;
    }
}
