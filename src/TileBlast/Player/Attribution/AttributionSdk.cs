using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;

namespace TileBlast.Player.Attribution;

/// <summary>The install-attribution service: named events with text values, a customer user id and a device id.</summary>
public interface IAttributionSdk
{
    /// <summary>Starts the service with the app key, whether a developer key is set, its callback object and the device ids.</summary>
    void Start(string appKey, bool hasDevKey, string callbackObject, string imei, string androidId);
    void LogEvent(string name, IReadOnlyDictionary<string, string> values);
    void SetCustomerUserId(string id);

    /// <summary>The service's own id of this device (empty while it has none).</summary>
    string GetDeviceId();
}

/// <summary>The attribution service in use (the desktop stand-in unless something else is installed).</summary>
public static class AttributionSdk
{
    private static IAttributionSdk? _current;

    public static IAttributionSdk Current
    {
        get => _current ??= new DesktopAttributionSdk();
        set => _current = value;
    }

    /// <summary>Forgets the installed service (tests, a full restart).</summary>
    public static void Reset() => _current = null;
}

/// <summary>
/// The attribution service on the desktop: every event and the customer user id go as JSON lines to a file in the
/// data folder (readable by its user only) and are kept in memory; the device id is made once and kept in the
/// preference store.
/// </summary>
public sealed class DesktopAttributionSdk : IAttributionSdk
{
    public const string DefaultFileName = "attribution.jsonl";
    public const string DeviceIdKey = "ATTRIBUTION_DEVICE_ID";
    public const int MaxRecorded = 2000;

    private readonly List<(string Name, IReadOnlyDictionary<string, string> Values)> _events = new();

    public DesktopAttributionSdk(string? fileName = DefaultFileName) => FileName = fileName ?? "";

    /// <summary>The file name in the data folder; empty: no file.</summary>
    public string FileName { get; }

    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, string> Values)> Events => _events;

    public string? CustomerUserId { get; private set; }

    /// <summary>The start is recorded with its app key and whether a developer key is set (never the key itself nor the device ids).</summary>
    public void Start(string appKey, bool hasDevKey, string callbackObject, string imei, string androidId)
    {
        _ = callbackObject;
        _ = imei;
        _ = androidId;
        Append(new JObject { ["time"] = DeviceClock.UnixMilliseconds, ["start"] = appKey, ["hasDevKey"] = hasDevKey });
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(values);
        var copy = new OrderedDictionary<string, string>(values, StringComparer.Ordinal);
        if (_events.Count >= MaxRecorded) _events.RemoveAt(0);
        _events.Add((name, copy));
        var members = new JObject();
        foreach (var (k, v) in copy) members[k] = v;
        Append(new JObject { ["time"] = DeviceClock.UnixMilliseconds, ["event"] = name, ["values"] = members });
    }

    public void SetCustomerUserId(string id)
    {
        CustomerUserId = id;
        Append(new JObject { ["time"] = DeviceClock.UnixMilliseconds, ["customerUserId"] = id });
    }

    public string GetDeviceId()
    {
        var id = PlayerPrefs.GetString(DeviceIdKey);
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("D");
        PlayerPrefs.SetString(DeviceIdKey, id);
        PlayerPrefs.Save();
        return id;
    }

    /// <summary>The full path of the file, or null when there is none.</summary>
    public string? FilePath
    {
        get
        {
            var name = Path.GetFileName(FileName);
            return name.Length == 0 ? null : Path.Combine(Application.PersistentDataPath, name);
        }
    }

    private void Append(JObject line)
    {
        if (FilePath is not { } path) return;
        try
        {
            AtomicFile.RotateIfFull(path);
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using var stream = new FileStream(path, options);
            using var writer = new StreamWriter(stream);
            writer.Write(line.ToString(Formatting.None));
            writer.Write('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("attribution file not writable: " + e.Message);
        }
    }
}
