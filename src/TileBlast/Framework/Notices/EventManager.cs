namespace TileBlast.Framework.Notices;

/// <summary>
/// The one process-wide notice bus. It forwards to the centre named "EventManager"; a listener registered without
/// an owner is owned by the bus itself.
/// </summary>
public class EventManager : INotifierCenter
{
    public const string CentreName = "EventManager";

    private static EventManager? _instance;
    private readonly NotificationCenter _centre = NotificationCenter.GetInstance(CentreName);

    public static EventManager Instance => _instance ??= new EventManager();

    protected EventManager() { }

    /// <summary>Forgets every listener of the bus (tests and a full restart).</summary>
    public virtual void Clear() => NotificationCenter.ResetAll();

    public virtual void RegisterListener(string msg, Action<object?> action, object? target = null, bool isOnce = false) =>
        _centre.RegisterListener(msg, action, target ?? this, isOnce);

    public virtual bool RemoveListener(string msg, Action<object?>? action = null, object? target = null) =>
        _centre.RemoveListener(msg, action, target);

    public virtual void RemoveListener(object target) => _centre.RemoveListener(target);

    public virtual void DispatchNotice(string msg, object? param = null) => _centre.DispatchNotice(msg, param);

    public int CountListeners(string msg) => _centre.CountListeners(msg);
    public int CountAllListeners() => _centre.CountAllListeners();
    public bool HasListener(string msg, object target) => _centre.HasListener(msg, target);
}
