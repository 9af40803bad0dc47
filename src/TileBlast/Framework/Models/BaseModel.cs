using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;

namespace TileBlast.Framework.Models;

/// <summary>
/// A model: one JSON tree under a text key, with lenient typed reads by key path. The subclass loads the tree;
/// callers change it in place and then ask the model to save (the base has no save of its own).
/// </summary>
public class BaseModel
{
    /// <summary>The model's key; models that persist use it as their preference key.</summary>
    public readonly string prefsKey;

    protected JToken? _jsData;

    public BaseModel(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        prefsKey = key;
    }

    /// <summary>The tree (none until the subclass loads it); handed out by reference.</summary>
    public JToken? data
    {
        get => _jsData;
        set => _jsData = value;
    }

    /// <summary>Replaces the tree. Subclasses add storing and notices.</summary>
    public virtual void UpdateData(JToken? json) => _jsData = json;

    /// <summary>The node at the key path, or null when there is no tree or a key on the path is missing.</summary>
    public JToken? GetValue(params string[] keyorpath) => JsonEx.Get(_jsData, keyorpath);

    public int GetInt(params string[] keyorpath) => JsonEx.GetInt(GetValue(keyorpath));
    public string GetString(params string[] keyorpath) => JsonEx.GetString(GetValue(keyorpath));
    public float GetFloat(params string[] keyorpath) => JsonEx.GetFloat(GetValue(keyorpath));
    public bool GetBool(params string[] keyorpath) => JsonEx.GetBool(GetValue(keyorpath));
    public double GetDouble(params string[] keyorpath) => JsonEx.GetDouble(GetValue(keyorpath));

    /// <summary>Sets a top-level property of the tree; without an object tree nothing is stored (logged).</summary>
    public void SetDataValue(string key, JToken? v)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_jsData is not JObject tree)
        {
            Log.Error($"SetDataValue: model {prefsKey} has no object tree; {key} not stored");
            return;
        }
        tree[key] = v ?? JValue.CreateNull();
    }

    public override string ToString() => $"{GetType().Name} ({prefsKey})";
}

/// <summary>A model that writes its own tree to storage when asked.</summary>
public interface ISavedModel
{
    void Save();
}
