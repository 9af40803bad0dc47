using TileBlast.Engine.Core;
using TileBlast.Protocol;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Protocol.Records;

/// <summary>The player as the SDK knows him (user 7, the built-in application and client ids) and the log captured.</summary>
internal sealed class RecordWorld : IDisposable
{
    public const int UserId = 7;

    private readonly GameWorld _world = new GameWorld().CaptureLog();

    public RecordWorld()
    {
        SDKBaseInfo.Reset();
        SDKBaseInfo.UserInfo.userId = UserId;
    }

    public static int AppId => SDKBaseInfo.SystemInfo.appId;
    public static string ClientId => SDKBaseInfo.SystemInfo.clientId ?? "";

    public List<(LogLevel Level, string Text)> LogLines => _world.LogLines;

    /// <summary>The error lines of refused JSON reads.</summary>
    public List<string> ReadFailures => LogLines.Where(l => l.Level == LogLevel.Error && l.Text.StartsWith("Pb2Json => JsonToPb  ", StringComparison.Ordinal)).Select(l => l.Text).ToList();

    public void Dispose()
    {
        SDKBaseInfo.Reset();
        SafeLog.ResetSecrets();
        _world.Dispose();
    }
}
