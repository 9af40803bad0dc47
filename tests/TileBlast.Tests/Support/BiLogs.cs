using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Platform;
using TileBlast.Protocol.Native;

namespace TileBlast.Tests.Support;

/// <summary>The analytics records the game sends, heard at a desktop SDK installed as the native side for the test.</summary>
internal sealed class BiLogs : IDisposable
{
    private readonly DesktopSdk _sdk = DesktopSdk.Install();

    /// <summary>The records of one event, in the order sent.</summary>
    public List<JObject> Of(TileBlast.Player.Catalogue.BiEventLevel id) =>
        _sdk.BiLogs.Where(r => r.Id == (int)id).Select(r => JsonEx.TryParseObject(r.Json ?? "") ?? new JObject()).ToList();

    public void Dispose() => NativeBridge.Uninstall();
}
