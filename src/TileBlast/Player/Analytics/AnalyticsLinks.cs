using TileBlast.Engine;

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
    public static Func<int> SdkUserId { get; set; } = () => 0;

    private static void DefaultSendBiLog(int id, string? text) => Log.Debug("analytics record not delivered (no SDK bridge): " + id);

    private static void DefaultSendOperatingLog(string id, string? text) => Log.Debug("operating log not delivered (no SDK bridge): " + id);

    private static string DefaultRedact(string text) => text;

    /// <summary>Puts every link back to its default (tests, a full restart).</summary>
    public static void Reset()
    {
        SendBiLog = DefaultSendBiLog;
        SendOperatingLog = DefaultSendOperatingLog;
        Redact = DefaultRedact;
        IsPlayMaster = () => false;
        MasterStage = () => 0;
        SdkUserId = () => 0;
    }
}
