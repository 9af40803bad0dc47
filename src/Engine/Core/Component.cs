using System.Collections;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;

namespace TileBlast.Engine.Core;

/// <summary>Orders the per-frame update of a component class: lower runs first, equal values keep registration order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class UpdateOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>A field the clone of an object does not copy (it starts at its default in the copy).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;

[Flags]
internal enum DrawRoles : byte { Renderer = 1, Canvas = 2, Clipper = 4, Layout = 8 }

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Hooks run on the main thread:
/// Awake once (when the object is first active), OnEnable/OnDisable as it turns on and off,
/// Start before the first Update, Update and LateUpdate each frame, OnDestroy once.
/// </summary>
public abstract class Component
{
    [NotCloned] internal GameObject? _gameObject;
    [NotCloned] internal bool _enabled = true;
    [NotCloned] internal bool _awoken;
    [NotCloned] internal bool _started;
    [NotCloned] internal bool _onEnableCalled;
    [NotCloned] internal bool _destroyed;
    [NotCloned] internal int _updateSlot = -1;
    [NotCloned] internal int _lateSlot = -1;
    [NotCloned] internal bool _startQueued;
    // Waiting in the update or late-update list's pending part (it joins the list at the next pass).
    [NotCloned] internal bool _updatePending;
    [NotCloned] internal bool _latePending;
    // Set once a routine of this component outlived its first step, so stopping its routines can skip the scan.
    [NotCloned] internal bool _hadRoutine;
    // Set while this component's Update has nothing to do: the update pass passes it by without a call.
    [NotCloned] internal bool _updateIdle;
    // Tweens in the running list that name this component as their target (see Tweens.Kill).
    [NotCloned] internal int _tweenRefs;
    /// <summary>What the frame's drawing walk looks for in this component, known once from its class.</summary>
    internal readonly DrawRoles _drawRoles;
    // The hooks and update order of the class, looked up once: the frame loop asks for them at every switch on or off.
    [NotCloned] private ComponentTypeInfo? _typeInfo;

    internal ComponentTypeInfo TypeInfo => _typeInfo ??= ComponentTypeInfo.Get(GetType());

    /// <summary>
    /// While set, the frame's update pass does not call <see cref="Update"/>: a component sets it only while its Update
    /// would return at once (a board of cells and pieces that mostly wait), and clears it before there is work again.
    /// </summary>
    protected bool UpdateIdle
    {
        get => _updateIdle;
        set => _updateIdle = value;
    }

    protected Component()
    {
        _drawRoles = (this is Renderer ? DrawRoles.Renderer : 0) | (this is Canvas ? DrawRoles.Canvas : 0)
            | (this is IClipper ? DrawRoles.Clipper : 0) | (this is ILayoutController ? DrawRoles.Layout : 0);
    }

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public GameObject gameObject => GameObject;
    public Transform Transform => GameObject.Transform;
    public Transform transform => Transform;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }

    /// <summary>False once the component or its object is destroyed: such a component reads as absent.</summary>
    public bool IsAlive => !_destroyed && _gameObject is { IsAlive: true };

    /// <summary>Enabled flag of the component itself (a disabled component gets no Update).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_destroyed || _gameObject is null) return;
            Runtime.OnComponentStateChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }

    /// <summary>
    /// Runs once when the component is destroyed, whether or not it ever woke (a component of an object that was
    /// never active gets no <see cref="OnDestroy"/>): for letting go of what it holds outside the scene, such as its
    /// listeners on a notice bus. It runs after <see cref="OnDestroy"/>.
    /// </summary>
    protected virtual void OnTeardown() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Called on the copy after an object was cloned, before the copy's hooks run.</summary>
    protected virtual void OnCloned(Component original) { }

    // Entry points for the frame loop (the hooks themselves stay protected for subclasses in any assembly).
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnTeardown() => OnTeardown();
    internal void CallPause(bool paused) => OnApplicationPause(paused);
    internal void CallFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallQuit() => OnApplicationQuit();
    internal void CallOnCloned(Component original) => OnCloned(original);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public IReadOnlyList<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Starts a routine driven once per frame; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine is not null) Coroutines.Stop(routine); }
    public void StopAllCoroutines() => Coroutines.StopAll(this);

    /// <summary>Calls a method by name after a delay in scaled seconds (the animation-event road).</summary>
    public void Invoke(string method, float delay) => StartCoroutine(InvokeLater(method, delay));

    private IEnumerator InvokeLater(string method, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        SendMessage(method);
    }

    /// <summary>Calls the named method (no argument or one argument) on every component of this object that has it.</summary>
    public void SendMessage(string method, object? argument = null) => GameObject.SendMessage(method, argument);

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";

    internal bool HasOverride(string method) => TypeInfo.Overrides(method);
}

/// <summary>Which hooks a component class overrides, so the frame loop skips the rest.</summary>
internal sealed class ComponentTypeInfo
{
    // Read on every component registration, so a lookup takes no lock.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();
    private readonly HashSet<string> _overrides = new();

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasStart { get; }
    // Turning objects on and off calls only the hooks a class has (a pooled copy runs them on every spawn and return).
    public bool HasAwake { get; }
    public bool HasTeardown { get; }
    public bool HasOnEnable { get; }
    public bool HasOnDisable { get; }
    public int UpdateOrder { get; }

    private ComponentTypeInfo(Type type)
    {
        foreach (var name in new[] { "Update", "LateUpdate", "Start", "Awake", "OnEnable", "OnDisable", "OnTeardown", "OnApplicationPause", "OnApplicationFocus", "OnApplicationQuit" })
        {
            var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public,
                null, name == "OnApplicationPause" || name == "OnApplicationFocus" ? new[] { typeof(bool) } : Type.EmptyTypes, null);
            if (m is not null && m.DeclaringType != typeof(Component)) _overrides.Add(name);
        }
        HasUpdate = _overrides.Contains("Update");
        HasLateUpdate = _overrides.Contains("LateUpdate");
        HasStart = _overrides.Contains("Start");
        HasAwake = _overrides.Contains("Awake");
        HasTeardown = _overrides.Contains("OnTeardown");
        HasOnEnable = _overrides.Contains("OnEnable");
        HasOnDisable = _overrides.Contains("OnDisable");
        UpdateOrder = (Attribute.GetCustomAttribute(type, typeof(UpdateOrderAttribute), true) as UpdateOrderAttribute)?.Order ?? 0;
    }

    public bool Overrides(string method) => _overrides.Contains(method);

    public static ComponentTypeInfo Get(Type type) =>
        Cache.TryGetValue(type, out var info) ? info : Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));
}
