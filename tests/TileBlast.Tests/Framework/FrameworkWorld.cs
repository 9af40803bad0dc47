using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Framework;

/// <summary>A game world with the framework's singletons, queues and flags reset, and the log captured.</summary>
internal sealed class FrameworkWorld : IDisposable
{
    public GameWorld World { get; }
    public void ExpectHookFailures() => World.ExpectHookFailures();

    public FrameworkWorld()
    {
        World = new GameWorld().CaptureLog();
        FrameworkState.Reset();
    }

    public void Step(int frames = 1, float delta = 1f / 60f) => World.Engine.Step(frames, delta);

    public List<(LogLevel Level, string Text)> LogLines => World.LogLines;

    public IEnumerable<string> Logged(LogLevel level) => LogLines.Where(l => l.Level == level).Select(l => l.Text);

    /// <summary>Registers a plain model with the given key and JSON tree, as the subsystem's model would be.</summary>
    public static BaseModel Model<T>(string key, string json) where T : BaseModel
    {
        var model = (T)Activator.CreateInstance(typeof(T), key)!;
        model.data = JsonEx.Parse(json);
        ModelManager.Instance._RegisterModel(model);
        return model;
    }

    public void Dispose()
    {
        FrameworkState.Reset();
        World.Dispose();
    }
}

/// <summary>Stand-ins for the global models of other subsystems (one class per model, as the registry keys by class).</summary>
internal sealed class StubUserInfo(string key) : BaseModel(key), ISavedModel
{
    public int Saves { get; private set; }
    public void Save() => Saves++;
}

internal sealed class StubStrategy(string key) : BaseModel(key);
internal sealed class StubAds(string key) : BaseModel(key);
internal sealed class StubLayer(string key) : BaseModel(key);

internal static class Stubs
{
    public static StubUserInfo Player(string json) => (StubUserInfo)FrameworkWorld.Model<StubUserInfo>("user_info", json);
    public static BaseModel Strategy(string json) => FrameworkWorld.Model<StubStrategy>("ABStrategy", json);
    public static BaseModel Ads(string json) => FrameworkWorld.Model<StubAds>("ads_config", json);
    public static BaseModel Layer(string json) => FrameworkWorld.Model<StubLayer>("layer_info", json);
    public static JObject Obj(string json) => (JObject)JsonEx.Parse(json);
}
