using TileBlast.Engine.Core;

namespace TileBlast.Engine.UI;

/// <summary>
/// An event with two classes of listener. Persistent listeners belong to the template: those added while a
/// template is built, or with <see cref="AddPersistentListener"/>; they are cloned with the object (bound to the
/// copy's components when they target components of the cloned tree). Runtime listeners are added by code
/// after that; <see cref="RemoveAllListeners"/> removes only these, and a clone does not get them.
/// </summary>
public class UIEvent : ICloneInto
{
    private List<Action>? _persistent;
    private List<Action>? _runtime;

    public int PersistentCount => _persistent?.Count ?? 0;
    public int RuntimeCount => _runtime?.Count ?? 0;

    /// <summary>Adds a listener: persistent while a template is being built, a runtime one otherwise.</summary>
    public void AddListener(Action listener)
    {
        if (Templates.IsBuilding) AddPersistentListener(listener);
        else (_runtime ??= new()).Add(listener);
    }

    public void AddPersistentListener(Action listener) => (_persistent ??= new()).Add(listener);

    /// <summary>Removes a listener added by code (a persistent one stays, as it belongs to the template).</summary>
    public void RemoveListener(Action listener) => _runtime?.Remove(listener);

    /// <summary>Removes every listener added by code; template listeners stay.</summary>
    public void RemoveAllListeners() => _runtime?.Clear();
    public void RemoveAllRuntimeListeners() => RemoveAllListeners();

    /// <summary>Calls the persistent listeners, then the runtime ones; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (_persistent is { Count: > 0 }) Call(_persistent.ToArray());
        if (_runtime is { Count: > 0 }) Call(_runtime.ToArray());
    }

    private static void Call(Action[] list)
    {
        foreach (var l in list)
        {
            try { l(); }
            catch (Exception e) { HookFailures.Report(e, "event listener"); }
        }
    }

    public object CloneInto(Func<object, object> remap)
    {
        var copy = (UIEvent)MemberwiseClone();
        copy._runtime = null;
        copy._persistent = _persistent?.Select(d => (Action)Cloner.RemapDelegate(d, remap)!).ToList();
        return copy;
    }
}

/// <summary>An event with one argument and the same two classes of listener as <see cref="UIEvent"/>.</summary>
public class UIEvent<T> : ICloneInto
{
    private List<Action<T>>? _persistent;
    private List<Action<T>>? _runtime;

    public int PersistentCount => _persistent?.Count ?? 0;
    public int RuntimeCount => _runtime?.Count ?? 0;

    public void AddListener(Action<T> listener)
    {
        if (Templates.IsBuilding) AddPersistentListener(listener);
        else (_runtime ??= new()).Add(listener);
    }

    public void AddPersistentListener(Action<T> listener) => (_persistent ??= new()).Add(listener);
    public void RemoveListener(Action<T> listener) => _runtime?.Remove(listener);
    public void RemoveAllListeners() => _runtime?.Clear();
    public void RemoveAllRuntimeListeners() => RemoveAllListeners();

    public void Invoke(T value)
    {
        if (_persistent is { Count: > 0 }) Call(_persistent.ToArray(), value);
        if (_runtime is { Count: > 0 }) Call(_runtime.ToArray(), value);
    }

    private static void Call(Action<T>[] list, T value)
    {
        foreach (var l in list)
        {
            try { l(value); }
            catch (Exception e) { HookFailures.Report(e, "event listener"); }
        }
    }

    public object CloneInto(Func<object, object> remap)
    {
        var copy = (UIEvent<T>)MemberwiseClone();
        copy._runtime = null;
        copy._persistent = _persistent?.Select(d => (Action<T>)Cloner.RemapDelegate(d, remap)!).ToList();
        return copy;
    }
}
