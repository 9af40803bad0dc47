
using TileBlast.Engine.Core;

namespace TileBlast.Framework.Notices;

/// <summary>A channel of named notices: listeners are (name, owner, callback); delivery is synchronous.</summary>
public interface INotifierCenter
{
    void RegisterListener(string msg, Action<object?> action, object? target = null, bool isOnce = false);
    bool RemoveListener(string msg, Action<object?>? action = null, object? target = null);
    void RemoveListener(object target);
    void DispatchNotice(string msg, object? param = null);
}

/// <summary>
/// The listener table of one named channel. Per notice name, owners (compared by identity) map to their entry:
/// the callback, and for a once-listener the callback followed by a removal step. Entries keep insertion order,
/// and a new owner takes the place most recently freed under that name. A delivery runs over a copy of the table
/// taken when it starts; once-listeners leave when the delivery that ran them completes.
/// </summary>
public class NotificationCenter : INotifierCenter
{
    private sealed class NameTable : Dictionary<object, Action<object?>>
    {
        public NameTable() : base(ReferenceEqualityComparer.Instance) { }
    }

    private static readonly Dictionary<string, NotificationCenter> Centres = new(StringComparer.Ordinal);

    private readonly Dictionary<string, NameTable> _listeners = new(StringComparer.Ordinal);
    private readonly List<(object Owner, NameTable Table)> _needRemovedActions = new();
    private readonly Lock _lock = new();
    // Copies of the per-name table, one buffer per nesting depth of the delivering thread, reused so a delivery
    // does not allocate. The lock is held only while the copy is taken: listeners run outside it.
    [ThreadStatic] private static List<KeyValuePair<object, Action<object?>>[]>? _snapshots;
    [ThreadStatic] private static int _depth;

    public string instName { get; }

    protected NotificationCenter(string name) => instName = name;

    /// <summary>The centre of that name, made on first use.</summary>
    public static NotificationCenter GetInstance(string key)
    {
        lock (Centres)
        {
            if (!Centres.TryGetValue(key, out var c)) Centres[key] = c = new NotificationCenter(key);
            return c;
        }
    }

    public virtual void RegisterListener(string msg, Action<object?> action, object? target = null, bool isOnce = false)
    {
        if (string.IsNullOrEmpty(msg)) throw new ArgumentNullException("name");
        if (action is null) throw new ArgumentNullException(nameof(action));
        if (target is null) throw new ArgumentNullException(nameof(target));
        lock (_lock)
        {
            if (!_listeners.TryGetValue(msg, out var table)) _listeners[msg] = table = new NameTable();
            // A repeated registration of a name by its owner is ignored, without a word: views register again
            // when they are shown again.
            if (table.ContainsKey(target)) return;
            if (isOnce)
            {
                var owner = target;
                Action<object?> removal = _ => MarkForRemoval(owner, table);
                table[target] = action + removal;
            }
            else table[target] = action;
        }
    }

    private void MarkForRemoval(object owner, NameTable table)
    {
        lock (_lock)
        {
            foreach (var (o, t) in _needRemovedActions)
                if (ReferenceEquals(o, owner) && ReferenceEquals(t, table)) return;
            _needRemovedActions.Add((owner, table));
        }
    }

    public virtual bool RemoveListener(string msg, Action<object?>? action = null, object? target = null)
    {
        if (string.IsNullOrEmpty(msg)) throw new ArgumentNullException("name");
        lock (_lock)
        {
            if (action is not null)
            {
                if (target is null) throw new ArgumentException("a callback is removed together with its owner", nameof(target));
                if (!_listeners.TryGetValue(msg, out var t) || !t.TryGetValue(target, out var entry)) return false;
                var rest = (Action<object?>?)Delegate.Remove(entry, action);
                if (rest is null) t.Remove(target); else t[target] = rest;
                return true;
            }
            if (target is not null)
                return _listeners.TryGetValue(msg, out var t) && t.Remove(target);
            return _listeners.Remove(msg);
        }
    }

    public virtual void RemoveListener(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Every listening component leaves the bus this way when it goes (a scene switch destroys a whole scene of
        // them): one lookup per name, nothing allocated.
        lock (_lock)
        {
            foreach (var table in _listeners.Values) table.Remove(target);
        }
    }

    public virtual void DispatchNotice(string msg, object? param = null)
    {
        if (string.IsNullOrEmpty(msg)) throw new ArgumentNullException("name");
        var snapshots = _snapshots ??= new List<KeyValuePair<object, Action<object?>>[]>();
        KeyValuePair<object, Action<object?>>[] buffer;
        int n;
        lock (_lock)
        {
            if (!_listeners.TryGetValue(msg, out var table) || table.Count == 0)
            {
                ApplyRemovals();
                return;
            }
            var depth = _depth;
            if (snapshots.Count <= depth) snapshots.Add(new KeyValuePair<object, Action<object?>>[Math.Max(8, table.Count)]);
            buffer = snapshots[depth];
            if (buffer.Length < table.Count) snapshots[depth] = buffer = new KeyValuePair<object, Action<object?>>[table.Count * 2];
            n = 0;
            foreach (var kv in table) buffer[n++] = kv;
            _depth++;
        }
        try
        {
            List<object>? dead = null;
            for (var i = 0; i < n; i++)
            {
                var (owner, callbacks) = (buffer[i].Key, buffer[i].Value);
                buffer[i] = default;
                // A destroyed component hears nothing more and leaves the bus: one that never woke up never ran the
                // destruction hook that would have taken its listeners off.
                if (owner is Engine.Core.Component { IsAlive: false })
                {
                    (dead ??= new List<object>()).Add(owner);
                    continue;
                }
                callbacks(param);
            }
            if (dead is not null)
                foreach (var owner in dead) RemoveListener(owner);
            // A once-listener marks its removal on this thread while it runs: most deliveries have none to apply.
            if (_needRemovedActions.Count > 0)
                lock (_lock) ApplyRemovals();
        }
        finally
        {
            // An exception leaves the rest of the copy unrun; drop its references either way.
            Array.Clear(buffer, 0, n);
            _depth--;
        }
    }

    private void ApplyRemovals()
    {
        if (_needRemovedActions.Count == 0) return;
        foreach (var (owner, table) in _needRemovedActions) table.Remove(owner);
        _needRemovedActions.Clear();
    }

    /// <summary>Number of owners listening to a name (diagnostics and tests).</summary>
    public int CountListeners(string msg)
    {
        lock (_lock) return _listeners.TryGetValue(msg, out var t) ? t.Count : 0;
    }

    /// <summary>Number of (name, owner) entries over every name (diagnostics and tests: a leak shows as growth).</summary>
    public int CountAllListeners()
    {
        lock (_lock) return _listeners.Values.Sum(t => t.Count);
    }

    /// <summary>Whether an owner listens to a name.</summary>
    public bool HasListener(string msg, object target)
    {
        lock (_lock) return _listeners.TryGetValue(msg, out var t) && t.ContainsKey(target);
    }

    /// <summary>Forgets every listener of every centre (a full restart, tests).</summary>
    public static void ResetAll()
    {
        lock (Centres)
            foreach (var c in Centres.Values)
                lock (c._lock)
                {
                    c._listeners.Clear();
                    c._needRemovedActions.Clear();
                }
    }
}
