namespace TileBlast.Protocol.Sdk;

/// <summary>One raised event of the SDK event bus.</summary>
public sealed class SdkNotification
{
    public SdkNotification(string message, object? source, object? userInfo)
    {
        Message = message;
        Source = source;
        UserInfo = userInfo;
    }

    /// <summary>The event name.</summary>
    public string Message { get; set; }
    /// <summary>The raiser's source; the bridge passes none.</summary>
    public object? Source { get; set; }
    /// <summary>The payload; for native answers the decoded answer text (JSON), which listeners parse themselves.</summary>
    public object? UserInfo { get; set; }
}

/// <summary>
/// The SDK event bus, beside the notice bus: per event name, targets (compared by identity, in the order they were
/// added) with a combined handler each. The same handler added twice runs twice. A dispatch runs over a copy taken
/// when it starts, so handlers may add and remove listeners meanwhile; an exception stops the dispatch and reaches
/// the raiser. The lock is re-entrant, so a handler may raise events on the same bus.
/// </summary>
public sealed class SdkNotificationCenter
{
    public delegate void SdkNotificationDelegate(SdkNotification notification);

    public static readonly SdkNotificationCenter defaultCenter = new();

    private readonly object _lock = new();
    private readonly Dictionary<string, List<KeyValuePair<object, SdkNotificationDelegate>>> _events = new(StringComparer.Ordinal);

    public void addEventLisener(string name, object target, SdkNotificationDelegate action)
    {
        if (name is null) throw new ArgumentNullException(nameof(name));
        if (action is null) throw new ArgumentNullException(nameof(action));
        if (target is null) throw new ArgumentNullException(nameof(target));
        lock (_lock)
        {
            if (!_events.TryGetValue(name, out var targets)) _events[name] = targets = new();
            var at = IndexOf(targets, target);
            if (at < 0) targets.Add(new(target, action));
            else targets[at] = new(target, targets[at].Value + action);
        }
    }

    public bool removeEventLisener(string name, object? target = null, SdkNotificationDelegate? action = null)
    {
        if (name is null) throw new ArgumentNullException(nameof(name));
        lock (_lock)
        {
            if (action is null && target is null) return _events.Remove(name);
            if (!_events.TryGetValue(name, out var targets)) return false;
            var at = target is null ? -1 : IndexOf(targets, target);
            if (at < 0) return false;
            if (action is null)
            {
                targets.RemoveAt(at);
                return true;
            }
            var rest = (SdkNotificationDelegate?)Delegate.Remove(targets[at].Value, action);
            if (rest is null) targets.RemoveAt(at);
            else targets[at] = new(targets[at].Key, rest);
            return true;
        }
    }

    public void dispatchEventLisener(string name, object? source, object? userInfo)
    {
        if (name is null) throw new ArgumentNullException(nameof(name));
        lock (_lock)
        {
            if (!_events.TryGetValue(name, out var targets) || targets.Count == 0) return;
            var notification = new SdkNotification(name, source, userInfo);
            var copy = targets.ToArray();
            foreach (var entry in copy) entry.Value(notification);
        }
    }

    /// <summary>Number of targets listening to a name (diagnostics, tests).</summary>
    public int CountTargets(string name)
    {
        lock (_lock) return _events.TryGetValue(name, out var t) ? t.Count : 0;
    }

    /// <summary>Forgets every listener (tests, a full restart).</summary>
    public void Clear()
    {
        lock (_lock) _events.Clear();
    }

    private static int IndexOf(List<KeyValuePair<object, SdkNotificationDelegate>> targets, object target)
    {
        for (var i = 0; i < targets.Count; i++)
            if (ReferenceEquals(targets[i].Key, target)) return i;
        return -1;
    }
}
