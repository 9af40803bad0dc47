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
    private static int _batch;
    private static bool _savePending;
    private static bool _loaded;
    private static string? _backupText;
    private static JsonObject? _backup;
    private static volatile bool _keepBackup;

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
        Writer.Forget();
        SaveError = null;
        Values.Clear();
        OwnDirty.Clear();
        _dirty = false;
        _progressDirty = false;
        _savePending = false;
        _loaded = true;
        _file = folder is null ? null : Path.Combine(folder, FileName);
        UseLayout(layout);
        _ownFolder = folder is null ? null : Path.Combine(folder, _layout?.OwnFolder ?? "prefs");
        _backup = null;
        _backupText = null;
        _keepBackup = false;
        if (_file is null) return;
        // The previous good copy as it was at start: later writes turn it over, but repairs read it as it was.
        _backupText = AtomicFile.TryRead(_file + ".bak");
        // The text accepted is read once: its check keeps the object it read.
        JsonObject? obj = null;
        if (AtomicFile.ReadWithBackup(_file, t => (obj = ReadObject(t)) is not null) is not null && obj is not null)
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
            Write(wait: true);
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

    /// <summary>
    /// Leaves the backup file as it was read at start for the rest of the session: a value found damaged was
    /// replaced by a default, and the main file that held it must not push the last good copy out of the backup.
    /// </summary>
    public static void KeepBackupForSession() => _keepBackup = true;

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

    /// <summary>
    /// Reads a small text the way the store reads its files, touching nothing of the store: a worker runs it while
    /// the window opens, so that the reader's code is ready when the main thread opens the store.
    /// </summary>
    public static void WarmReader()
    {
        if (ReadObject("{\"a\": [1, \"b\", null, true], \"c\": {\"d\": 2.5}}") is { } o && o["a"] is JsonArray { Count: > 1 } a && a[1] is JsonValue v)
            _ = v.TryGetValue<string>(out _);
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

    /// <summary>
    /// The text a key holds, or, when it holds a value of another kind (a number, a list or an object where a text was
    /// written), that value as JSON text; empty when the key is absent or null. A reader of a JSON text stored under a
    /// key sees another kind as a damaged text, never as an absent one.
    /// </summary>
    public static string GetStoredText(string key)
    {
        EnsureLoaded();
        if (!Values.TryGetValue(key, out var v) || v is null) return "";
        return v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : v.ToJsonString();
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

    public static bool IsDirty => _dirty || OwnDirty.Count > 0 || Writer.HasFailedWrite;

    /// <summary>
    /// Starts a batch: saves asked for until the matching <see cref="EndBatch"/> are made once, there. The frame
    /// loop runs each frame as a batch, so the many saves of one frame (start-up runs a dozen) write once.
    /// </summary>
    public static void BeginBatch() => _batch++;

    /// <summary>Ends a batch; the outermost end makes the save that was asked for inside it.</summary>
    public static void EndBatch()
    {
        if (_batch == 0 || --_batch > 0) return;
        TakeOutcomes();
        if (!_savePending) return;
        _savePending = false;
        Write(wait: false);
    }

    /// <summary>
    /// Why the last write failed (disk full, read-only, a directory in the way); null while writes succeed. The
    /// values stay in memory and the store stays dirty, so the next <see cref="Save"/> writes them.
    /// </summary>
    public static string? SaveError
    {
        get { TakeOutcomes(); return _saveError; }
        private set => _saveError = value;
    }

    private static string? _saveError;

    /// <summary>Whether the last failed write failed for want of space on the disk (not for rights or a folder in the way).</summary>
    public static bool SaveFailedForSpace
    {
        get { TakeOutcomes(); return _saveError is not null && _saveForSpace; }
    }

    private static bool _saveForSpace;

    /// <summary>"No space left on the device" as the system reports it (ENOSPC, or the disk-full codes of Windows).</summary>
    private static bool IsDiskFull(Exception e) => e is IOException && (e.HResult & 0xFFFF) is 28 or 39 or 112;

    /// <summary>
    /// Writes what changed to disk (inside a batch: when the batch ends). A write that fails never throws: it is
    /// logged once (until a write succeeds again), <see cref="SaveError"/> says why, and the changes wait for the
    /// next save. Outside a batch the write is done when this returns; the end of a batch (a frame) hands it to the
    /// writer thread and goes on.
    /// </summary>
    public static void Save()
    {
        EnsureLoaded();
        if (_batch > 0) { _savePending = true; return; }
        Write(wait: true);
    }

    /// <summary>
    /// Writes what changed now, inside a batch too, and waits for every write handed over, the files' appends too
    /// (pause and quit).
    /// </summary>
    public static void Flush()
    {
        EnsureLoaded();
        _savePending = false;
        Write(wait: true);
        AtomicFile.WaitForAppends();
    }

    /// <summary>
    /// Waits until the writer thread has written everything handed to it (and reports its outcomes), and the
    /// appends handed to <see cref="AtomicFile.AppendLater"/> are done.
    /// </summary>
    public static void WaitForWrites()
    {
        Writer.WaitIdle();
        AtomicFile.WaitForAppends();
        TakeOutcomes();
    }

    /// <summary>
    /// What changed goes to the writer thread as one write, serialised here: the changed own files first, then the
    /// main file. Waiting, it returns once the write is done and its outcome reported.
    /// </summary>
    private static void Write(bool wait)
    {
        if (_file is null)
        {
            _dirty = false;
            _progressDirty = false;
            OwnDirty.Clear();
            return;
        }
        if (!IsDirty) return;
        var job = new PrefsWrite();
        foreach (var key in OwnDirty)
            job.Own[OwnFile(key)] = Values.TryGetValue(key, out var node) && InOwnFile(key, node) ? node!.GetValue<string>() + OwnFileEnd : null;
        OwnDirty.Clear();
        if (_dirty)
        {
            // Texts and numbers never change in place, so the writer thread serialises them as they stand now; a
            // value of another kind (an object read from an old file) is serialised here.
            var values = MainValues();
            if (values.All(static e => e.Value is null or JsonValue)) job.MainValues = values;
            else job.Main = MainText(values);
            job.MainFlush = _layout?.ProgressKeys is null || _progressDirty;
            job.MainPath = _file;
        }
        _dirty = false;
        _progressDirty = false;
        Writer.Submit(job);
        if (!wait)
        {
            WriteCount++;
            return;
        }
        Writer.WaitIdle();
        if (TakeOutcomes() && _saveError is null) WriteCount++;
    }

    /// <summary>The values of the main file, in their order: every value not kept in an own file.</summary>
    private static KeyValuePair<string, JsonNode?>[] MainValues()
    {
        var values = new List<KeyValuePair<string, JsonNode?>>(Values.Count);
        foreach (var e in Values)
            if (!InOwnFile(e.Key, e.Value)) values.Add(e);
        return values.ToArray();
    }

    private static int _mainLength;

    /// <summary>The main file's text: the values in one compact JSON object.</summary>
    private static byte[] MainText(KeyValuePair<string, JsonNode?>[] values)
    {
        // Sized for the last text, so that the buffer is not grown through its copies each time.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(Math.Max(4096, Volatile.Read(ref _mainLength) + 1024));
        using (var w = new Utf8JsonWriter(buffer)) WriteMain(w, values);
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteMain(Utf8JsonWriter w, KeyValuePair<string, JsonNode?>[] values)
    {
        w.WriteStartObject();
        foreach (var (k, v) in values)
        {
            w.WritePropertyName(k);
            if (v is null) w.WriteNullValue();
            else v.WriteTo(w);
        }
        w.WriteEndObject();
        w.Flush();
        Volatile.Write(ref _mainLength, (int)w.BytesCommitted);
    }

    /// <summary>
    /// Reports the outcomes of the writes the writer thread finished: the first failure is logged (until a write
    /// succeeds again) and kept in <see cref="SaveError"/>. True when there was an outcome to report.
    /// </summary>
    private static bool TakeOutcomes()
    {
        var any = false;
        while (Writer.TakeOutcome(out var error))
        {
            any = true;
            if (error is not null)
            {
                if (_saveError is null) Log.Warning($"{FileName} could not be saved ({error}); the game plays on and tries again");
                _saveError = error.Message;
                _saveForSpace = error.DiskFull;
            }
            else
            {
                if (_saveError is not null) Log.Warning($"{FileName} saved again");
                _saveError = null;
            }
        }
        return any;
    }

    /// <summary>One write of the store: own files (a null text removes the file and its backup), then the main file.</summary>
    private sealed class PrefsWrite
    {
        public readonly Dictionary<string, string?> Own = new(StringComparer.Ordinal);
        public string? MainPath;
        public byte[]? Main;
        /// <summary>The main file's values, serialised into <see cref="Main"/> by the writer thread.</summary>
        public KeyValuePair<string, JsonNode?>[]? MainValues;
        public bool MainFlush;

        /// <summary>Takes in a later write: its texts replace this one's; a flush asked for by either is kept.</summary>
        public void Absorb(PrefsWrite later)
        {
            foreach (var (path, text) in later.Own) Own[path] = text;
            if (later.Main is null && later.MainValues is null) return;
            Main = later.Main;
            MainValues = later.MainValues;
            MainPath = later.MainPath;
            MainFlush |= later.MainFlush;
        }
    }

    /// <summary>A failed write's reason, as the log states it.</summary>
    private sealed record WriteError(string Kind, string Message, bool DiskFull = false)
    {
        public override string ToString() => Kind + ": " + Message;
    }

    /// <summary>
    /// The one thread that writes the store, in the order the writes were handed over. A write handed over while
    /// the previous one waits is merged into it (the later texts win), so a slow disk never builds a queue. A
    /// write that fails is kept and merged under the next one, so nothing it held is lost.
    /// </summary>
    private static class Writer
    {
        private static readonly object Gate = new();
        private static PrefsWrite? _queued;
        private static PrefsWrite? _failed;
        private static bool _busy;
        private static readonly Queue<WriteError?> Outcomes = new();
        private static int _outcomeCount;
        private static Thread? _thread;
        /// <summary>Whether the main file on disk was flushed when it was written (its previous copy may then become the backup).</summary>
        private static bool _mainFlushed = true;

        public static bool HasFailedWrite => Volatile.Read(ref _failed) is not null;

        public static void Submit(PrefsWrite job)
        {
            lock (Gate)
            {
                if (_failed is not null)
                {
                    _failed.Absorb(job);
                    job = _failed;
                    _failed = null;
                }
                if (_queued is not null) _queued.Absorb(job);
                else _queued = job;
                if (_thread is null)
                {
                    _thread = new Thread(Loop) { IsBackground = true, Name = "prefs writer" };
                    _thread.Start();
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitIdle();
                }
                Monitor.PulseAll(Gate);
            }
        }

        public static void WaitIdle()
        {
            lock (Gate)
                while (_queued is not null || _busy) Monitor.Wait(Gate);
        }

        public static bool TakeOutcome(out WriteError? error)
        {
            error = null;
            // Asked every frame: without an outcome waiting, the writer's lock is left alone.
            if (Volatile.Read(ref _outcomeCount) == 0) return false;
            lock (Gate)
            {
                if (Outcomes.Count == 0) return false;
                error = Outcomes.Dequeue();
                _outcomeCount = Outcomes.Count;
                return true;
            }
        }

        /// <summary>Waits for the writes under way and forgets failed ones and their outcomes (the store is opened again).</summary>
        public static void Forget()
        {
            lock (Gate)
            {
                while (_queued is not null || _busy) Monitor.Wait(Gate);
                _failed = null;
                Outcomes.Clear();
                _outcomeCount = 0;
                _mainFlushed = true;
            }
        }

        private static void Loop()
        {
            while (true)
            {
                PrefsWrite job;
                lock (Gate)
                {
                    while (_queued is null) Monitor.Wait(Gate);
                    job = _queued;
                    _queued = null;
                    _busy = true;
                }
                WriteError? error = null;
                try { Run(job); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error = new WriteError(e.GetType().Name, e.Message, IsDiskFull(e));
                }
                lock (Gate)
                {
                    _busy = false;
                    if (error is not null)
                    {
                        // Kept for the next write; a write already waiting is newer and goes on top of it.
                        if (_queued is not null)
                        {
                            job.Absorb(_queued);
                            _queued = null;
                        }
                        _failed = job;
                    }
                    Outcomes.Enqueue(error);
                    _outcomeCount = Outcomes.Count;
                    Monitor.PulseAll(Gate);
                }
            }
        }

        /// <summary>
        /// The own files first: written without a flush (configuration can be fetched or rebuilt again), except
        /// the first write of a file, which may be a value moving out of the main file; a value that left its file
        /// has its file removed before the main file takes it. Then the main file, flushed when the player's
        /// progress changed; the backup is always a flushed copy: an unflushed main file is replaced without
        /// turning it into the backup. What was written is dropped from the job, so a retry writes only the rest.
        /// </summary>
        private static void Run(PrefsWrite job)
        {
            foreach (var (file, text) in job.Own.ToArray())
            {
                if (text is not null) AtomicFile.WriteAllText(file, text, flush: !File.Exists(file));
                else
                {
                    if (File.Exists(file)) File.Delete(file);
                    if (File.Exists(file + ".bak")) File.Delete(file + ".bak");
                }
                job.Own.Remove(file);
            }
            // Values not yet serialised are written from the thread's own buffer: a failed write keeps them for the retry.
            if (job.MainValues is { } values) AtomicFile.WriteAllBytes(job.MainPath!, MainBytes(values), job.MainFlush, keepBackup: _mainFlushed && !_keepBackup);
            else if (job.Main is { } main) AtomicFile.WriteAllBytes(job.MainPath!, main, job.MainFlush, keepBackup: _mainFlushed && !_keepBackup);
            else return;
            _mainFlushed = job.MainFlush;
            job.Main = null;
            job.MainValues = null;
            job.MainFlush = false;
        }

        // The main file's text made on this thread, into a buffer and by a writer both kept from save to save.
        private static readonly System.Buffers.ArrayBufferWriter<byte> MainBuffer = new(4096);
        private static Utf8JsonWriter? _mainWriter;

        private static ReadOnlySpan<byte> MainBytes(KeyValuePair<string, JsonNode?>[] values)
        {
            MainBuffer.ResetWrittenCount();
            if (_mainWriter is null) _mainWriter = new Utf8JsonWriter(MainBuffer);
            else _mainWriter.Reset(MainBuffer);
            WriteMain(_mainWriter, values);
            return MainBuffer.WrittenSpan;
        }
    }

    internal static void Reset()
    {
        Writer.Forget();
        SaveError = null;
        _backup = null;
        _backupText = null;
        _keepBackup = false;
        Values.Clear();
        OwnDirty.Clear();
        UseLayout(null);
        _file = null;
        _ownFolder = null;
        _batch = 0;
        _savePending = false;
        _progressDirty = false;
        _dirty = false;
        _loaded = true;
        WriteCount = 0;
    }
}
