using System.Text.Json;
using System.Text.Json.Nodes;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Content;

/// <summary>
/// How the game lays its preferences out on disk. Large texts that change rarely (configuration data) are kept in
/// files of their own, so that saving a small change does not rewrite them; the keys of the player's progress are
/// the ones whose saves are flushed to the disk before they count as done.
/// </summary>
public sealed class PreferenceLayout
{
    /// <summary>Keys whose text values live in a file each, "KEY.txt" in <see cref="OwnFolder"/>.</summary>
    public IReadOnlyCollection<string> OwnFileKeys { get; init; } = [];

    /// <summary>
    /// Keys of the player's progress: a save that changed one is flushed to the disk; other saves are left to the
    /// system's write-back. Null flushes every save.
    /// </summary>
    public IReadOnlyCollection<string>? ProgressKeys { get; init; }

    /// <summary>The folder of the own files, under the data folder.</summary>
    public string OwnFolder { get; init; } = "prefs";
}

/// <summary>
/// The key/value preference store: integers, floats and texts in one JSON file in the data folder
/// ("prefs.json"), written atomically with a backup; the keys a <see cref="PreferenceLayout"/> names are kept in
/// files of their own beside it. Without a data folder (tests) it lives in memory.
/// </summary>
public static class PlayerPrefs
{
    private static readonly Dictionary<string, JsonNode?> Values = new(StringComparer.Ordinal);
    private static string? _file;
    private static string? _ownFolder;
    private static PreferenceLayout? _layout;
    private static readonly HashSet<string> OwnFileKeys = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ProgressKeys = new(StringComparer.Ordinal);
    /// <summary>Own-file keys whose file must be written (or removed) by the next save.</summary>
    private static readonly HashSet<string> OwnDirty = new(StringComparer.Ordinal);
    private static bool _dirty;
    private static bool _progressDirty;
    /// <summary>Whether the main file on disk was flushed when it was written (its previous copy may then become the backup).</summary>
    private static bool _mainFlushed = true;
    private static int _batch;
    private static bool _savePending;
    private static bool _loaded;
    private static string? _backupText;
    private static JsonObject? _backup;

    /// <summary>The end of an own file: a file cut short by a power cut lacks it and its backup is read instead.</summary>
    private const char OwnFileEnd = '\n';

    public const string FileName = "prefs.json";

    /// <summary>Number of writes to disk, for diagnostics and tests.</summary>
    public static int WriteCount { get; private set; }

    public static string? FilePath => _file;

    /// <summary>
    /// Binds the store to a folder and reads it (the backup when the main file is damaged), with the own files of
    /// the layout. Values of own-file keys that an older store kept in the main file are moved to their files at
    /// once: each file is written (and flushed) before the main file is written without the value.
    /// </summary>
    public static void Open(string? folder, PreferenceLayout? layout = null)
    {
        SaveError = null;
        Values.Clear();
        OwnDirty.Clear();
        _dirty = false;
        _progressDirty = false;
        _mainFlushed = true;
        _savePending = false;
        _loaded = true;
        _file = folder is null ? null : Path.Combine(folder, FileName);
        UseLayout(layout);
        _ownFolder = folder is null ? null : Path.Combine(folder, _layout?.OwnFolder ?? "prefs");
        _backup = null;
        _backupText = null;
        if (_file is null) return;
        // The previous good copy as it was at start: later writes turn it over, but repairs read it as it was.
        _backupText = AtomicFile.TryRead(_file + ".bak");
        var text = AtomicFile.ReadWithBackup(_file, IsValid);
        if (text is not null && ReadObject(text) is { } obj)
            foreach (var (k, v) in obj) Values[k] = v;
        foreach (var key in OwnFileKeys)
        {
            var inMain = Values.TryGetValue(key, out var held);
            var own = AtomicFile.ReadWithBackup(OwnFile(key), t => t.Length > 0 && t[^1] == OwnFileEnd);
            if (own is not null)
            {
                // The own file is written before the main file drops the value: it is the newer of the two.
                Values[key] = JsonValue.Create(own[..^1]);
                if (inMain) _dirty = true;
            }
            else if (inMain && IsText(held))
            {
                OwnDirty.Add(key);
                _dirty = true;
            }
        }
        if (IsDirty)
        {
            Log.Info($"{FileName}: moving {OwnDirty.Count} values to files of their own");
            Write();
        }
    }

    private static void UseLayout(PreferenceLayout? layout)
    {
        _layout = layout;
        OwnFileKeys.Clear();
        ProgressKeys.Clear();
        if (layout is null) return;
        foreach (var key in layout.OwnFileKeys)
        {
            // A key becomes a file name: only plain names do, anything else stays in the main file.
            if (key.Length > 0 && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') && key[0] != '.') OwnFileKeys.Add(key);
            else Log.Warning($"{FileName}: the key {key} cannot name a file; it stays in {FileName}");
        }
        if (layout.ProgressKeys is { } progress) ProgressKeys.UnionWith(progress);
    }

    private static string OwnFile(string key) => Path.Combine(_ownFolder!, key + ".txt");

    private static bool IsText(JsonNode? node) => node is JsonValue jv && jv.TryGetValue<string>(out _);

    /// <summary>True when the key's value is kept in a file of its own (a text under an own-file key).</summary>
    private static bool InOwnFile(string key, JsonNode? node) => OwnFileKeys.Contains(key) && IsText(node);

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
        var had = Values.TryGetValue(key, out var held);
        if (had && JsonNode.DeepEquals(held, node)) return;
        Values[key] = node;
        Changed(key, had && InOwnFile(key, held), InOwnFile(key, node));
    }

    /// <summary>Marks what the next save writes: the key's own file, the main file, or both when the value moves.</summary>
    private static void Changed(string key, bool wasOwn, bool isOwn)
    {
        if (OwnFileKeys.Contains(key)) OwnDirty.Add(key);
        if (!(wasOwn && isOwn)) _dirty = true;
        if (ProgressKeys.Contains(key)) _progressDirty = true;
    }

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        if (Values.Remove(key, out var held)) Changed(key, InOwnFile(key, held), false);
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        Values.Clear();
        OwnDirty.UnionWith(OwnFileKeys);
        _progressDirty = ProgressKeys.Count > 0;
        _dirty = true;
    }

    public static bool IsDirty => _dirty || OwnDirty.Count > 0;

    /// <summary>
    /// Starts a batch: saves asked for until the matching <see cref="EndBatch"/> are made once, there. The frame
    /// loop runs each frame as a batch, so the many saves of one frame (start-up runs a dozen) write once.
    /// </summary>
    public static void BeginBatch() => _batch++;

    /// <summary>Ends a batch; the outermost end makes the save that was asked for inside it.</summary>
    public static void EndBatch()
    {
        if (_batch == 0 || --_batch > 0 || !_savePending) return;
        _savePending = false;
        Write();
    }

    /// <summary>
    /// Why the last write failed (disk full, read-only, a directory in the way); null while writes succeed. The
    /// values stay in memory and the store stays dirty, so the next <see cref="Save"/> writes them.
    /// </summary>
    public static string? SaveError { get; private set; }

    /// <summary>
    /// Writes what changed to disk (inside a batch: when the batch ends). A write that fails never throws: it is
    /// logged once (until a write succeeds again), <see cref="SaveError"/> says why, and the changes wait for the
    /// next save.
    /// </summary>
    public static void Save()
    {
        EnsureLoaded();
        if (_batch > 0) { _savePending = true; return; }
        Write();
    }

    /// <summary>Writes what changed now, inside a batch too (pause and quit).</summary>
    public static void Flush()
    {
        EnsureLoaded();
        _savePending = false;
        Write();
    }

    private static void Write()
    {
        if (_file is null)
        {
            _dirty = false;
            _progressDirty = false;
            OwnDirty.Clear();
            return;
        }
        if (!IsDirty) return;
        try
        {
            WriteOwnFiles();
            if (_dirty) WriteMain();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (SaveError is null) Log.Warning($"{FileName} could not be saved ({e.GetType().Name}: {e.Message}); the game plays on and tries again");
            SaveError = e.Message;
            return;
        }
        if (SaveError is not null) Log.Warning($"{FileName} saved again");
        SaveError = null;
        WriteCount++;
    }

    /// <summary>
    /// The changed own files: written without a flush (configuration can be fetched or rebuilt again), except the
    /// first write of a file, which may be a value moving out of the main file; a value that left its file (deleted,
    /// or no longer a text) has its file removed before the main file takes it.
    /// </summary>
    private static void WriteOwnFiles()
    {
        if (OwnDirty.Count == 0) return;
        foreach (var key in OwnDirty.ToArray())
        {
            var file = OwnFile(key);
            if (Values.TryGetValue(key, out var node) && InOwnFile(key, node))
                AtomicFile.WriteAllText(file, node!.GetValue<string>() + OwnFileEnd, flush: !File.Exists(file));
            else
            {
                if (File.Exists(file)) File.Delete(file);
                if (File.Exists(file + ".bak")) File.Delete(file + ".bak");
            }
            OwnDirty.Remove(key);
        }
    }

    /// <summary>
    /// The main file without the own files' values. It is flushed when the player's progress changed (or the
    /// layout names no progress keys). The backup is always a flushed copy: an unflushed main file is replaced
    /// without turning it into the backup.
    /// </summary>
    private static void WriteMain()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in Values)
            if (!InOwnFile(k, v)) obj[k] = v?.DeepClone();
        var flush = _layout?.ProgressKeys is null || _progressDirty;
        AtomicFile.WriteAllText(_file!, obj.ToJsonString(), flush, keepBackup: _mainFlushed);
        _mainFlushed = flush;
        _dirty = false;
        _progressDirty = false;
    }

    internal static void Reset()
    {
        SaveError = null;
        _backup = null;
        _backupText = null;
        Values.Clear();
        OwnDirty.Clear();
        UseLayout(null);
        _file = null;
        _ownFolder = null;
        _batch = 0;
        _savePending = false;
        _progressDirty = false;
        _mainFlushed = true;
        _dirty = false;
        _loaded = true;
        WriteCount = 0;
    }
}
