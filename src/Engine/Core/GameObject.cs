using System.Buffers;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TileBlast.Engine.Core;

/// <summary>
/// A node of the scene tree: a transform, an active flag and components. Destruction is immediate:
/// the hooks run and <see cref="IsAlive"/> turns false at once, so a destroyed object reads as absent.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components;
    private bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _alive = true;
    internal Scene? _scene;
    // The scene whose root list holds this object, if any.
    internal Scene? _rootOf;
    internal bool _isAsset;
    internal bool _persistent;
    // How many entries the last copy of this tree mapped, so the next copy's map is made at its size.
    internal int _cloneMapSize;
    // What the pool that made this copy notes on it (see ObjectPool): the pool, the reset generation the note
    // belongs to, whether the copy waits free in the pool and whether it was ever handed out.
    internal Pooling.ObjectPool? _pool;
    internal int _poolGeneration;
    internal bool _poolFree;
    internal bool _poolHandedOut;
    // Bumped each time a pool hands this copy out: a timed hand-back can tell its own use from a later one.
    internal int _poolIssue;
    // Tweens in the running list that name this object as their target (see Tweens.Kill).
    internal int _tweenRefs;

    public string Name { get; set; }
    public string name { get => Name; set => Name = value; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; private set; }
    public Transform transform => Transform;

    /// <summary>Set when this object came from <see cref="Instantiate"/> of a template or another object.</summary>
    public GameObject? Original { get; internal set; }

    public GameObject(string name = "New Game Object") : this(name, false) { }

    /// <summary>Makes an object; with <paramref name="ui"/> its transform is a <see cref="RectTransform"/>.</summary>
    public GameObject(string name, bool ui) : this(name, ui, 2) { }

    /// <summary>Makes an object with room for the given number of components, its transform counted.</summary>
    internal GameObject(string name, bool ui, int components)
    {
        _components = new(Math.Max(1, components));
        Name = name;
        Transform = ui ? new RectTransform() : new Transform();
        Transform._gameObject = this;
        _components.Add(Transform);
        _isAsset = Templates.IsBuilding;
        if (!_isAsset)
        {
            _scene = SceneManager.SceneForNewObjects;
            _scene?.AddRoot(this);
        }
        _activeInHierarchy = !_isAsset;
        Transform._awoken = true;
    }

    public static GameObject CreateUI(string name) => new(name, true);

    public bool IsAlive => _alive;

    /// <summary>
    /// Counts the destructions of objects and components in this process: code that keeps what it read about live
    /// objects (the board's facts) knows that nothing was destroyed since while the count stays as it was.
    /// </summary>
    public static int Destructions => _destructions;
    private static int _destructions;
    internal static void CountDestruction() => _destructions++;
    public bool ActiveSelf => _activeSelf;
    public bool activeSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool IsAsset => _isAsset;
    public Scene? Scene => Transform.Root.GameObject._scene;
    public RectTransform? RectTransform => Transform as RectTransform;
    public IReadOnlyList<Component> Components => _components;
    /// <summary>The components as their list, for the engine's per-frame walks (no interface calls).</summary>
    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (!_alive || _activeSelf == value) return;
        _activeSelf = value;
        SceneManager.DrawOrderVersion++;
        RefreshActive();
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs the enable and disable hooks that follow.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        var should = !_isAsset && _alive && _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
        if (should == _activeInHierarchy) return;
        _activeInHierarchy = should;
        // Parent first, then children, like a tree walk; the reverse when going inactive. The hooks may add or remove
        // components and children, so each walk reads a copy, rented rather than made (this runs for every object of
        // a subtree that is switched).
        if (should)
        {
            RefreshComponents();
            RefreshChildren();
        }
        else
        {
            RefreshChildren();
            RefreshComponents();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RefreshComponents()
    {
        var n = _components.Count;
        if (n == 0) return;
        if (n <= Few.Size)
        {
            // A few (the usual case) are copied on the stack.
            var few = new Few<Component>();
            Span<Component> copy = few;
            CollectionsMarshal.AsSpan(_components).CopyTo(copy);
            for (var i = 0; i < n; i++) Runtime.OnComponentStateChanged(copy[i]);
            return;
        }
        var rented = ArrayPool<Component>.Shared.Rent(n);
        _components.CopyTo(rented);
        try
        {
            for (var i = 0; i < n; i++) Runtime.OnComponentStateChanged(rented[i]);
        }
        finally { ArrayPool<Component>.Shared.Return(rented, clearArray: true); }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RefreshChildren()
    {
        var children = Transform.ChildList;
        var n = children.Count;
        if (n == 0) return;
        if (n <= Few.Size)
        {
            var few = new Few<Transform>();
            Span<Transform> copy = few;
            CollectionsMarshal.AsSpan(children).CopyTo(copy);
            for (var i = 0; i < n; i++) copy[i].GameObject.RefreshActive();
            return;
        }
        var rented = ArrayPool<Transform>.Shared.Rent(n);
        children.CopyTo(rented);
        try
        {
            for (var i = 0; i < n; i++) rented[i].GameObject.RefreshActive();
        }
        finally { ArrayPool<Transform>.Shared.Return(rented, clearArray: true); }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component c)
    {
        if (!_alive) throw new InvalidOperationException($"AddComponent on destroyed object {Name}");
        if (c is TileBlast.Engine.Core.Transform) throw new InvalidOperationException("an object has exactly one transform");
        c._gameObject = this;
        _components.Add(c);
        Runtime.OnComponentStateChanged(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public IReadOnlyList<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c._destroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !_isAsset) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public IReadOnlyList<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o._activeInHierarchy && !o._isAsset) return;
            foreach (var c in o._components) if (c is T t && !c._destroyed) into.Add(t);
            foreach (var child in o.Transform.ChildList) Collect(child.GameObject, into, inactive);
        }
    }

    /// <summary>
    /// The first component of the type (or a subclass) in the order <see cref="GetComponentsInChildren{T}"/> lists
    /// them, found without making that list: a search for one window over a whole scene walks thousands.
    /// </summary>
    public Component? FirstComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !_activeInHierarchy && !_isAsset) return null;
        foreach (var c in _components)
            if (!c._destroyed && type.IsInstanceOfType(c)) return c;
        foreach (var child in Transform.ChildList)
            if (child.GameObject.FirstComponentInChildren(type, includeInactive) is { } found) return found;
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Calls the named method on every live component of this object that declares it.</summary>
    public void SendMessage(string method, object? argument = null)
    {
        foreach (var c in _components.ToArray())
        {
            if (c._destroyed) continue;
            var m = FindMethod(c.GetType(), method, argument);
            if (m is null) continue;
            var ps = m.GetParameters();
            m.Invoke(c, ps.Length == 0 ? null : new[] { ConvertArgument(argument, ps[0].ParameterType) });
        }
    }

    private static MethodInfo? FindMethod(Type type, string name, object? argument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && (argument is null || ps[0].ParameterType.IsInstanceOfType(argument) || IsConvertible(argument, ps[0].ParameterType))))
                    return m;
            }
        }
        return null;
    }

    private static bool IsConvertible(object arg, Type to) => arg is IConvertible && (to.IsPrimitive || to == typeof(string));

    private static object? ConvertArgument(object? arg, Type to)
    {
        if (arg is null) return to.IsValueType ? Activator.CreateInstance(to) : null;
        if (to.IsInstanceOfType(arg)) return arg;
        return Convert.ChangeType(arg, to, System.Globalization.CultureInfo.InvariantCulture);
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        SceneManager.DrawOrderVersion++;
    }

    /// <summary>Sets the own flag of an object whose tree is inactive, without running hooks (used while cloning).</summary>
    internal void SetActiveSilently(bool value)
    {
        _activeSelf = value;
        _activeInHierarchy = false;
    }

    /// <summary>Attaches a component to an inactive object without running hooks (used while cloning).</summary>
    internal void AttachSilently(Component c)
    {
        c._gameObject = this;
        _components.Add(c);
        SceneManager.DrawOrderVersion++;
    }

    // ----- destruction -----

    /// <summary>Destroys the object and its children now: disable hooks, then destroy hooks, then it leaves the tree.</summary>
    public static void Destroy(GameObject? o)
    {
        if (o is null || !o._alive) return;
        o.DisableSubtreeForDestroy();
        o.DestroySubtree();
        o.Transform.DetachForDestroy();
        o._scene?.RemoveRoot(o);
        o._scene = null;
    }

    /// <summary>Destroys one component (never the transform: destroy the object for that).</summary>
    public static void Destroy(Component? c)
    {
        if (c is null || c._destroyed) return;
        if (c is Transform) { Destroy(c._gameObject); return; }
        var o = c._gameObject;
        if (o is not null && c._onEnableCalled) Runtime.CallDisable(c);
        Runtime.Unregister(c);
        c._destroyed = true;
        _destructions++;
        if (c._awoken) Runtime.Safe(c, static x => x.CallOnDestroy());
        if (c.TypeInfo.HasTeardown) Runtime.Safe(c, static x => x.CallOnTeardown());
        Coroutines.StopAll(c);
        o?.RemoveComponent(c);
    }

    public static void DestroyImmediate(GameObject? o) => Destroy(o);

    // A scene switch destroys about a thousand objects. Hooks may reparent, add or destroy while they run, so each
    // walk below goes over the children or components it started with, copied on the stack when few (the usual
    // case) or into a rented array.

    private void DisableSubtreeForDestroy()
    {
        var roomT = new Few<Transform>();
        var children = CopyForWalk(Transform.ChildList, roomT, out var rentedT);
        try
        {
            foreach (var t in children) t.GameObject.DisableSubtreeForDestroy();
        }
        finally { GiveBack(rentedT); }
        _activeInHierarchy = false;
        SceneManager.DrawOrderVersion++;
        // Only a component whose hooks ran has anything to undo (or, once a hook below turned the object on again,
        // any): the rest of a dying tree, pooled copies and hidden panels, is passed over without a copy.
        if (!AnyEnabledComponent()) return;
        var roomC = new Few<Component>();
        var components = CopyForWalk(_components, roomC, out var rentedC);
        try
        {
            foreach (var c in components)
                if (c._onEnableCalled || _activeInHierarchy) Runtime.OnComponentStateChanged(c);
        }
        finally { GiveBack(rentedC); }
    }

    private bool AnyEnabledComponent()
    {
        foreach (var c in CollectionsMarshal.AsSpan(_components))
            if (c._onEnableCalled) return true;
        return false;
    }

    private void DestroySubtree()
    {
        _alive = false;
        _destructions++;
        var roomC = new Few<Component>();
        var components = CopyForWalk(_components, roomC, out var rentedC);
        try
        {
            foreach (var c in components)
            {
                if (c._destroyed) continue;
                Runtime.Unregister(c);
                c._destroyed = true;
                Coroutines.StopAll(c);
                if (c._awoken && c is not TileBlast.Engine.Core.Transform) Runtime.Safe(c, static x => x.CallOnDestroy());
                if (c.TypeInfo.HasTeardown) Runtime.Safe(c, static x => x.CallOnTeardown());
            }
        }
        finally { GiveBack(rentedC); }
        var roomT = new Few<Transform>();
        var children = CopyForWalk(Transform.ChildList, roomT, out var rentedT);
        try
        {
            foreach (var t in children) t.GameObject.DestroySubtree();
        }
        finally { GiveBack(rentedT); }
    }

    /// <summary>The items as they are now: in the room given when they fit, else in an array rented for the walk.</summary>
    private static Span<T> CopyForWalk<T>(List<T> items, Span<T> room, out T[]? rented)
    {
        var n = items.Count;
        rented = null;
        if (n > room.Length) room = rented = ArrayPool<T>.Shared.Rent(n);
        var copy = room[..n];
        CollectionsMarshal.AsSpan(items).CopyTo(copy);
        return copy;
    }

    private static void GiveBack<T>(T[]? rented)
    {
        if (rented is not null) ArrayPool<T>.Shared.Return(rented, clearArray: true);
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject o)
    {
        var root = o.Transform.Root.GameObject;
        if (root._isAsset || !root._alive) return;
        root._scene?.RemoveRoot(root);
        root._scene = SceneManager.PersistentScene;
        root._scene.AddRoot(root);
        root._persistent = true;
    }

    public bool IsPersistent => Transform.Root.GameObject._persistent;

    // ----- lookups across the loaded scenes -----

    /// <summary>An active object by name, or by a path "a/b/c" from a root.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var root in SceneManager.AllRoots())
        {
            if (!root._activeInHierarchy) continue;
            if (name.Contains('/'))
            {
                var slash = name.IndexOf('/');
                if (root.Name == name[..slash])
                {
                    var t = root.Transform.Find(name[(slash + 1)..]);
                    if (t is not null && t.GameObject._activeInHierarchy) return t.GameObject;
                }
                continue;
            }
            var found = FindIn(root, name);
            if (found is not null) return found;
        }
        return null;

        static GameObject? FindIn(GameObject o, string n)
        {
            if (!o._activeInHierarchy) return null;
            if (o.Name == n) return o;
            foreach (var child in o.Transform.ChildList)
            {
                var f = FindIn(child.GameObject, n);
                if (f is not null) return f;
            }
            return null;
        }
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var root in SceneManager.AllRoots())
            foreach (var t in root.Transform.DepthFirst())
                if (t.GameObject._activeInHierarchy && t.GameObject.Tag == tag) return t.GameObject;
        return null;
    }

    /// <summary>The first live component of the type on an active object, across the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in SceneManager.AllRoots())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c is not null && (includeInactive || (c as Component)?.Enabled != false)) return c;
        }
        return null;
    }

    public static IReadOnlyList<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in SceneManager.AllRoots()) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    // ----- cloning -----

    /// <summary>Clones an object or a template with its component field values; references inside the tree point into the copy.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Cloner.Clone(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Clone(original.GameObject, parent, false, out var map);
        return (T)map[original];
    }

    public override string ToString() => Name;
}

public static class AliveExtensions
{
    /// <summary>True for a live object; false for null and for a destroyed one.</summary>
    public static bool Alive(this GameObject? o) => o is { IsAlive: true };
    public static bool Alive(this Component? c) => c is { IsAlive: true };
}

/// <summary>The size of <see cref="Few{T}"/>.</summary>
internal static class Few
{
    public const int Size = 8;
}

/// <summary>Room for a few references on the stack: the copy a tree walk reads while hooks may change the list.</summary>
[InlineArray(Few.Size)]
internal struct Few<T> where T : class
{
    private T _first;
}
