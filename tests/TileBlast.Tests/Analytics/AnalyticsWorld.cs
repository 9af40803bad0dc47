using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Player.Analytics;
using TileBlast.Player.Attribution;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Analytics;

/// <summary>An attribution service that only remembers what it was given.</summary>
internal sealed class CapturedAttribution : IAttributionSdk
{
    public List<(string Name, Dictionary<string, string> Values)> Events { get; } = new();
    public List<string> CustomerIds { get; } = new();
    public string DeviceId { get; set; } = "device-1234";

    public List<(string AppKey, bool HasDevKey, string CallbackObject, string Imei, string AndroidId)> Starts { get; } = new();

    public void Start(string appKey, bool hasDevKey, string callbackObject, string imei, string androidId) =>
        Starts.Add((appKey, hasDevKey, callbackObject, imei, androidId));
    public void LogEvent(string name, IReadOnlyDictionary<string, string> values) => Events.Add((name, values.ToDictionary(p => p.Key, p => p.Value)));
    public void SetCustomerUserId(string id) => CustomerIds.Add(id);
    public string GetDeviceId() => DeviceId;
}

/// <summary>
/// A game world for the analytics tests: engine and framework reset, the game's resources on the path, a temporary
/// data folder, the analytics links captured and a captured attribution service.
/// </summary>
internal sealed class AnalyticsWorld : IDisposable
{
    public GameWorld World { get; }
    public string DataDir { get; }
    public List<(int Id, string? Text)> Records => Sdk.Bi;
    public List<(string Id, string? Text)> OperatingLogs => Sdk.Operating;
    /// <summary>What reached the desktop SDK through the game's own analytics road.</summary>
    public SdkRecords Sdk { get; private set; } = null!;
    public CapturedAttribution Attribution { get; } = new();

    public AnalyticsWorld()
    {
        World = new GameWorld().CaptureLog();
        FrameworkState.Reset();
        ResetStatics();
        DataDir = Path.Combine(Path.GetTempPath(), "tb-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.PersistentDataPath = DataDir;
        Resources.AddRoot(Path.Combine(AppContext.BaseDirectory, "Resources"));
        Sdk = new SdkRecords();
        AttributionSdk.Current = Attribution;
    }

    public static void ResetStatics()
    {
        BIClientLog.ResetStatics();
        AttributionSdk.Reset();
        TileBlast.Protocol.SafeLog.ResetSecrets();
    }

    public void Step(int frames = 1) => World.Engine.Step(frames);

    public List<(LogLevel Level, string Text)> LogLines => World.LogLines;

    /// <summary>The last record sent, parsed.</summary>
    public JObject Last => (JObject)JsonEx.Parse(Records[^1].Text!);

    /// <summary>The keys of the last record in order.</summary>
    public List<string> LastKeys => Last.Properties().Select(p => p.Name).ToList();

    /// <summary>Registers a plain model under a key with a JSON tree (a stand-in for another subsystem's model).</summary>
    public static BaseModel Model<T>(string key, string json) where T : BaseModel
    {
        var model = (T)Activator.CreateInstance(typeof(T), key)!;
        model.data = JsonEx.Parse(json);
        ModelManager.Instance._RegisterModel(model);
        return model;
    }

    public void Dispose()
    {
        ResetStatics();
        // The native side a test installed (the records' SDK, or one that fails) goes with the world.
        TileBlast.Protocol.Native.NativeBridge.Uninstall();
        FrameworkState.Reset();
        World.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

internal sealed class RecordStub(string key) : BaseModel(key);
internal sealed class StrategyStub(string key) : BaseModel(key);
internal sealed class RulesStub(string key) : BaseModel(key);
