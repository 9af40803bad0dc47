using TileBlast.Platform;

namespace TileBlast.Tests.Support;

/// <summary>
/// What reached the native side through the game's own road: the analytics records and operating logs the desktop
/// SDK received. The world installs a desktop SDK of its own; one installed later (an ad test's) is read from then on.
/// </summary>
public sealed class SdkRecords
{
    private DesktopSdk? _sdk;
    private int _biFrom, _callsFrom;

    public SdkRecords()
    {
        // A fresh desktop SDK for each world: one left by an earlier test may be full or no longer installed.
        _sdk = DesktopSdk.Install();
    }

    private DesktopSdk Sdk
    {
        get
        {
            var now = DesktopSdk.Current ?? DesktopSdk.Install();
            if (!ReferenceEquals(now, _sdk)) { _sdk = now; _biFrom = 0; _callsFrom = 0; }
            return now;
        }
    }

    /// <summary>The analytics records since the last <see cref="Clear"/>: event id and record text.</summary>
    public List<(int Id, string? Text)> Bi
    {
        get { var s = Sdk; return s.BiLogs.Skip(_biFrom).Select(r => (r.Id, r.Json)).ToList(); }
    }

    /// <summary>The operating logs since the last <see cref="Clear"/>: event id and value text.</summary>
    public List<(string Id, string? Text)> Operating
    {
        get
        {
            var s = Sdk;
            return s.Calls.Skip(_callsFrom).Where(c => c.Method == "SendOperatingLog")
                .Select(c => ((string)c.Args[0]!, c.Args.Length > 1 ? c.Args[1] as string : null)).ToList();
        }
    }

    /// <summary>Forgets what was received so far.</summary>
    public void Clear()
    {
        var s = Sdk;
        _biFrom = s.BiLogs.Count;
        _callsFrom = s.Calls.Count;
    }
}
