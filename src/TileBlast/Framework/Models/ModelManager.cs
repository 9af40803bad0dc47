using System.Collections.Concurrent;
using TileBlast.Engine.Core;

namespace TileBlast.Framework.Models;

/// <summary>
/// The model registry: makes the global models once, in their fixed order, and hands them out by class.
/// One model per class, keyed by the class's full type name.
/// </summary>
public sealed class ModelManager : Singleton<ModelManager>
{
    /// <summary>One global model of the start-up order: its class name, its model key and how to make it.</summary>
    public sealed class GlobalModel(string className, string key, Func<string, BaseModel>? create)
    {
        public string ClassName { get; } = className;
        public string Key { get; } = key;
        /// <summary>Makes the model from its key; null while the model's subsystem does not exist yet.</summary>
        public Func<string, BaseModel>? Create { get; internal set; } = create;
    }

    /// <summary>A singleton model that registers its notice listeners after the global models exist.</summary>
    public sealed class ListenerModel(string className, Action? registerListener)
    {
        public string ClassName { get; } = className;
        public Action? RegisterListener { get; internal set; } = registerListener;
    }

    public readonly ConcurrentDictionary<string, BaseModel> modelDict = new(StringComparer.Ordinal);

    private readonly List<GlobalModel> _globalModels;
    private readonly List<ListenerModel> _listenerModels;

    public ModelManager()
    {
        // The start-up order matters: a model may read an earlier one while it is made (the cash-out
        // configuration reads the player record). A slot whose class does not exist yet has no constructor:
        // put `key => new TheModel()` in its place when the class is written.
        _globalModels = new List<GlobalModel>
        {
            new("UserInfoModel", "user_info", null),
            new("ActivityInfoModel", "activity_info", null),
            new("GameRunningData", "game_running_data", null),
            new("ABStrategyModel", "ABStrategy", null),
            new("GmChatModel", "gm_chat", null),
            new("DifficultConfigModel", "difficult_config", null),
            new("DayDifficultConfigModel", "day_difficult", null),
            new("AdsConfigModel", "ads_config", null),
            new("RedPaperConfigModel", "red_paper", null),
            new("LayerConfigModel", "layer_info", null),
            new("LuckySpinMovesModel", "spin_moves", null),
            new("PersonalInfoModel", "personal_info", null),
            new("TicketMatchModel", "ticket_match", null),
            new("InsertAdConfigModel", "insertAd_config", null),
        };
        _listenerModels = new List<ListenerModel>
        {
            new("MedalMatchConfigModel02", null),
            new("MasterMatchModel", null),
            new("JigsawModel", null),
            new("HallTaskModel", null),
            new("GameEventModel", null),
            new("MarivelConfigModel", null),
        };
    }

    /// <summary>The global models in start-up order.</summary>
    public IReadOnlyList<GlobalModel> GlobalModels => _globalModels;

    /// <summary>The listener-registering singleton models in their order.</summary>
    public IReadOnlyList<ListenerModel> ListenerModels => _listenerModels;

    /// <summary>Gives the slot of a global model its constructor (a subsystem, or a test stand-in).</summary>
    public void Provide(string className, Func<string, BaseModel> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        var slot = _globalModels.Find(m => m.ClassName == className)
            ?? throw new ArgumentException($"{className} is not one of the global models", nameof(className));
        slot.Create = create;
    }

    /// <summary>Gives the slot of a listener model the call that registers its listeners.</summary>
    public void ProvideListener(string className, Action registerListener)
    {
        ArgumentNullException.ThrowIfNull(registerListener);
        var slot = _listenerModels.Find(m => m.ClassName == className)
            ?? throw new ArgumentException($"{className} is not one of the listener models", nameof(className));
        slot.RegisterListener = registerListener;
    }

    /// <summary>
    /// Makes and registers the global models in their fixed order, then lets the listener models register their
    /// listeners. A second call replaces every global model by a new one.
    /// </summary>
    public void Init()
    {
        foreach (var slot in _globalModels)
        {
            if (slot.Create is null)
            {
                Log.Debug($"ModelManager: no model class for {slot.ClassName} yet");
                continue;
            }
            _RegisterModel(slot.Create(slot.Key));
        }
        foreach (var slot in _listenerModels) slot.RegisterListener?.Invoke();
    }

    /// <summary>Stores a model under its class's full type name, replacing an earlier one of that class.</summary>
    public void _RegisterModel(BaseModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        modelDict[model.GetType().FullName!] = model;
        _byKey.Clear();
    }

    /// <summary>The model stored under that full type name, or null.</summary>
    public BaseModel? _RetrieveModel(string name) => modelDict.TryGetValue(name, out var m) ? m : null;

    /// <summary>The model registered for class T, or null. The name is not used (callers pass the model key).</summary>
    public T? GetModel<T>(string? modelName = null) where T : BaseModel => _RetrieveModel(typeof(T).FullName!) as T;

    /// <summary>
    /// The registered model whose key is <paramref name="key"/>, or null. The framework's helpers read the global
    /// models of other subsystems this way, so they work with whichever class registers under that key.
    /// </summary>
    public BaseModel? GetModelByKey(string key)
    {
        // Every analytics record asks for a few models by key: the one a search found is kept while it is still
        // registered under its name (a registration empties the kept ones, a model taken out of the dictionary
        // is searched for again).
        if (_byKey.TryGetValue(key, out var kept) && modelDict.TryGetValue(kept.Name, out var now) && ReferenceEquals(now, kept.Model))
            return kept.Model;
        // The dictionary's own enumerator: its Values property locks every bucket and copies them.
        foreach (var (name, m) in modelDict)
        {
            if (m.prefsKey != key) continue;
            _byKey[key] = (name, m);
            return m;
        }
        return null;
    }

    // The model last found for a key, with the name it is registered under.
    private readonly ConcurrentDictionary<string, (string Name, BaseModel Model)> _byKey = new(StringComparer.Ordinal);
}

/// <summary>The keys of the global models that the framework's helpers read.</summary>
public static class ModelKeys
{
    public const string UserInfo = "user_info";
    public const string ABStrategy = "ABStrategy";
    public const string AdsConfig = "ads_config";
    public const string LayerInfo = "layer_info";
}
