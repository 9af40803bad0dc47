using System.Text.Json;
using System.Text.Json.Nodes;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Content;

/// <summary>
/// The key/value preference store: integers, floats and texts in one JSON file in the data folder
/// ("prefs.json"), written atomically with a backup. Without a data folder (tests) it lives in memory.
/// </summary>
public static class PlayerPrefs
{
    private static readonly Dictionary<string, JsonNode?> Values = new(StringComparer.Ordinal);
    private static string? _file;
    private static bool _dirty;
    private static bool _loaded;
    private static string? _backupText;
    private static JsonObject? _backup;

    public const string FileName = "prefs.json";

    /// <summary>Number of writes to disk, for diagnostics and tests.</summary>
    public static int WriteCount { get; private set; }

    public static string? FilePath => _file;

    /// <summary>Binds the store to a folder and reads it (the backup when the main file is damaged).</summary>
    public static void Open(string? folder)
    {
        SaveError = null;
        Values.Clear();
        _dirty = false;
        _loaded = true;
        _file = folder is null ? null : Path.Combine(folder, FileName);
        _backup = null;
        _backupText = null;
        if (_file is null) return;
        // The previous good copy as it was at start: later writes turn it over, but repairs read it as it was.
        _backupText = AtomicFile.TryRead(_file + ".bak");
        var text = AtomicFile.ReadWithBackup(_file, IsValid);
        if (text is null || ReadObject(text) is not { } obj) return;
        foreach (var (k, v) in obj) Values[k] = v;
    }

    /// <summary>
    /// A text value of the backup copy of the store (the previous good file) as it was when the store was opened;
    /// null when there is no backup or it does not hold the key as a text. For repairing one damaged value.
    /// </summary>
    public static string? GetBackupString(string key)
    {
        if (_backup is null && _backupText is not null)
        {
            _backup = ReadObject(_backupText);
            _backupText = null;
        }
        return _backup is not null && _backup.TryGetPropertyValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : null;
    }

    private static bool IsValid(string text) => ReadObject(text) is not null;

    /// <summary>
    /// The object a stored text holds, or null when it is not JSON or not an object. A key written twice (a file
    /// edited by hand) keeps its last value, as the game's other JSON readers do, where the lazy node tree would
    /// throw on first use.
    /// </summary>
    private static JsonObject? ReadObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? (JsonObject)ToNode(doc.RootElement)! : null;
        }
        catch (JsonException) { return null; }
    }

    private static JsonNode? ToNode(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var o = new JsonObject();
                foreach (var p in e.EnumerateObject()) o[p.Name] = ToNode(p.Value);
                return o;
            case JsonValueKind.Array:
                var a = new JsonArray();
                foreach (var item in e.EnumerateArray()) a.Add(ToNode(item));
                return a;
            case JsonValueKind.Null:
                return null;
            default:
                return JsonValue.Create(e.Clone());
        }
    }

    private static void EnsureLoaded()
    {
        if (!_loaded) Open(null);
    }

    public static bool HasKey(string key) { EnsureLoaded(); return Values.ContainsKey(key); }

    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return Values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<int>(out var i) ? i : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0)
    {
        EnsureLoaded();
        if (!Values.TryGetValue(key, out var v) || v is not JsonValue jv) return defaultValue;
        if (jv.TryGetValue<double>(out var d)) return (float)d;
        return defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return Values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));
    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    private static void Set(string key, JsonNode node)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        // Writing back the value a key holds already changes nothing on disk: the next save is not forced by it.
        if (Values.TryGetValue(key, out var held) && JsonNode.DeepEquals(held, node)) return;
        Values[key] = node;
        _dirty = true;
    }

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        if (Values.Remove(key)) _dirty = true;
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        Values.Clear();
        _dirty = true;
    }

    public static bool IsDirty => _dirty;

    /// <summary>
    /// Why the last write failed (disk full, read-only, a directory in the way); null while writes succeed. The
    /// values stay in memory and the store stays dirty, so the next <see cref="Save"/> writes them.
    /// </summary>
    public static string? SaveError { get; private set; }

    /// <summary>
    /// Writes the store to disk when something changed. A write that fails never throws: it is logged once (until
    /// a write succeeds again), <see cref="SaveError"/> says why, and the changes wait for the next save.
    /// </summary>
    public static void Save()
    {
        EnsureLoaded();
        if (!_dirty || _file is null) { _dirty = false; return; }
        var obj = new JsonObject();
        foreach (var (k, v) in Values) obj[k] = v?.DeepClone();
        try
        {
            AtomicFile.WriteAllText(_file, obj.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (SaveError is null) Log.Warning($"{FileName} could not be saved ({e.GetType().Name}: {e.Message}); the game plays on and tries again");
            SaveError = e.Message;
            return;
        }
        if (SaveError is not null) Log.Warning($"{FileName} saved again");
        SaveError = null;
        _dirty = false;
        WriteCount++;
    }

    internal static void Reset()
    {
        SaveError = null;
        _backup = null;
        _backupText = null;
        Values.Clear();
        _file = null;
        _dirty = false;
        _loaded = true;
        WriteCount = 0;
    }
}
