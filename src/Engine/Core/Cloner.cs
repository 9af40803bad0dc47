using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using TileBlast.Engine.Content;

namespace TileBlast.Engine.Core;

/// <summary>A field value that knows how to copy itself into a clone (events keep their template listeners, say).</summary>
public interface ICloneInto
{
    /// <summary>Returns the copy for the clone; <paramref name="remap"/> maps objects of the original tree to the copy's.</summary>
    object CloneInto(Func<object, object> remap);
}

/// <summary>
/// Copies an object tree with its components. Field values are copied; references to objects and components
/// inside the tree are redirected into the copy; lists and arrays are copied; other references are shared.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldCopier> Copiers = new();

    /// <summary>Clones of a type copied field by field through reflection before its fields get a compiled copy.</summary>
    private const int ClonesBeforeCompiling = 8;

    /// <summary>Copiers being compiled on workers.</summary>
    private static int _compiling;

    /// <summary>Waits until the copiers being compiled on workers are ready (a test that must see the compiled copy).</summary>
    internal static void WaitForCompiles() => SpinWait.SpinUntil(() => Volatile.Read(ref _compiling) == 0, TimeSpan.FromSeconds(30));

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays) =>
        Clone(original, parent, worldPositionStays, out _);

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays, out Dictionary<object, object> map)
    {
        if (!original.IsAlive) throw new InvalidOperationException($"cannot clone destroyed object {original.Name}");
        map = new Dictionary<object, object>(original._cloneMapSize, ReferenceEqualityComparer.Instance);
        var building = Templates.IsBuilding;
        // Phase 1: the object tree, inactive so no hook runs before every field is in place.
        var copyRoot = CopyTree(original, map, building);
        original._cloneMapSize = map.Count;
        // Phase 2: field values.
        Func<object, object> remap = RemapFor(map);
        foreach (var pair in map)
            if (pair.Key is Component src && pair.Value is Component dst) CopyFields(src, dst, remap);
        copyRoot.Transform.ForceDirty();
        foreach (var pair in map)
            if (pair.Key is Component src && pair.Value is Component dst) dst.CallOnCloned(src);
        copyRoot.Original = original.Original ?? original;
        // Phase 3: placement and activation.
        var rootT = copyRoot.Transform;
        var wasActive = original.ActiveSelf;
        if (parent is not null)
        {
            if (worldPositionStays)
            {
                var world = original.Transform.Position;
                rootT.SetParent(parent, false);
                rootT.Position = world;
            }
            else rootT.SetParent(parent, false);
        }
        else if (rootT is RectTransform rt) rt.Relayout();
        ActivateTree(copyRoot, original, wasActive);
        return copyRoot;
    }

    private static Func<object, object> RemapFor(Dictionary<object, object> map) =>
        o => map.TryGetValue(o, out var m) ? m : o;

    private static GameObject CopyTree(GameObject src, Dictionary<object, object> map, bool asAsset)
    {
        var components = src.ComponentList;
        var children = src.Transform.ChildList;
        // The copy's lists are made at the original's sizes.
        var copy = new GameObject(src.Name, src.Transform is RectTransform, components.Count) { Tag = src.Tag, Layer = src.Layer };
        if (children.Count > 0) copy.Transform.ReserveChildren(children.Count);
        // Hold every copy inactive until its fields are set.
        copy.SetActiveSilently(false);
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        foreach (var c in components)
        {
            if (c is Transform || c._destroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AttachSilently(cc);
            map[c] = cc;
        }
        foreach (var child in children)
        {
            var childCopy = CopyTree(child.GameObject, map, asAsset);
            childCopy.Transform.SetParent(copy.Transform, false);
        }
        return copy;
    }

    private static void ActivateTree(GameObject copy, GameObject original, bool active)
    {
        // Children first take their own flags, then the root turns on, which runs the hooks top-down.
        SetFlags(copy, original);
        copy.SetActiveSilently(false);
        if (active) copy.SetActive(true);

        static void SetFlags(GameObject c, GameObject o)
        {
            for (var i = 0; i < c.Transform.ChildCount && i < o.Transform.ChildCount; i++)
            {
                var cc = c.Transform.GetChild(i).GameObject;
                var oc = o.Transform.GetChild(i).GameObject;
                cc.SetActiveSilently(oc.ActiveSelf);
                SetFlags(cc, oc);
            }
        }
    }

    private static FieldInfo[] Fields(Type t)
    {
        var list = new List<FieldInfo>();
        for (var type = t; type is not null && type != typeof(Component) && type != typeof(object); type = type.BaseType)
            foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (fi.GetCustomAttribute<NotClonedAttribute>() is null) list.Add(fi);
        return list.ToArray();
    }

    private static void CopyFields(Component src, Component dst, Func<object, object> remap)
    {
        Copiers.GetOrAdd(src.GetType(), static t => new FieldCopier(Fields(t))).Copy(src, dst, remap);
        if (src.Enabled != dst.Enabled) dst._enabled = src._enabled;
    }

    /// <summary>
    /// Copies the cloned fields of one component type. Each field gets <see cref="CopyValue"/> of the original's
    /// value; a readonly reference the constructor made (a private list, say) that is not a list or a self-copying
    /// value is kept and refilled, not replaced. A type cloned often has its plain fields copied by a compiled
    /// method (the same values, without reflection on every field).
    /// </summary>
    private sealed class FieldCopier(FieldInfo[] fields)
    {
        private int _clones;
        private volatile Action<Component, Component, Func<object, object>>? _compiled;
        // The fields the compiled method leaves to reflection: readonly references, and values that copy themselves.
        private FieldInfo[]? _reflected;

        public void Copy(Component src, Component dst, Func<object, object> remap)
        {
            if (_compiled is { } compiled)
            {
                compiled(src, dst, remap);
                CopyByReflection(_reflected!, src, dst, remap);
                return;
            }
            CopyByReflection(fields, src, dst, remap);
            if (Interlocked.Increment(ref _clones) != ClonesBeforeCompiling) return;
            // Compiled on a worker (a scene's first load clones many types at once): until it is ready the copies go
            // on by reflection, with the same values.
            var type = src.GetType();
            Interlocked.Increment(ref _compiling);
            Task.Run(() =>
            {
                try { Compile(type); }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
                {
                    // A field the compiler cannot write stays with reflection, as every field of the type does.
                    Log.Debug($"clone copier of {type.Name} not compiled: {e.Message}");
                }
                finally { Interlocked.Decrement(ref _compiling); }
            });
        }

        private static void CopyByReflection(FieldInfo[] list, Component src, Component dst, Func<object, object> remap)
        {
            foreach (var f in list)
            {
                if (f.IsInitOnly && !f.FieldType.IsValueType && f.GetValue(dst) is { } existing && existing is not ICloneInto && !IsCollection(existing))
                {
                    // A readonly reference created by the constructor (a private list, say) is refilled, not replaced.
                    continue;
                }
                var value = f.GetValue(src);
                f.SetValue(dst, CopyValue(value, remap));
            }
        }

        private static bool Compilable(FieldInfo f) =>
            !f.IsInitOnly && !(f.FieldType.IsValueType && typeof(ICloneInto).IsAssignableFrom(f.FieldType));

        private void Compile(Type type)
        {
            var src = Expression.Parameter(typeof(Component), "src");
            var dst = Expression.Parameter(typeof(Component), "dst");
            var remap = Expression.Parameter(typeof(Func<object, object>), "remap");
            var from = Expression.Variable(type, "from");
            var to = Expression.Variable(type, "to");
            var body = new List<Expression> { Expression.Assign(from, Expression.Convert(src, type)), Expression.Assign(to, Expression.Convert(dst, type)) };
            foreach (var f in fields.Where(Compilable))
            {
                Expression value = Expression.Field(from, f);
                // A plain value or a text is its own copy; everything else goes through CopyValue as by reflection.
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                    value = Expression.Convert(Expression.Call(CopyValueMethod, Expression.Convert(value, typeof(object)), remap), f.FieldType);
                body.Add(Expression.Assign(Expression.Field(to, f), value));
            }
            // The fields left to reflection are in place before the compiled method is seen.
            _reflected = fields.Where(f => !Compilable(f)).ToArray();
            _compiled = Expression.Lambda<Action<Component, Component, Func<object, object>>>(
                Expression.Block([from, to], body), src, dst, remap).Compile();
        }

        private static readonly MethodInfo CopyValueMethod = typeof(Cloner).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;
    }

    private static bool IsCollection(object o) => o is IList && o.GetType().IsGenericType;

    internal static object? CopyValue(object? value, Func<object, object> remap)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case GameObject or Component: return remap(value);
            case ICloneInto c: return c.CloneInto(remap);
            case Delegate d: return RemapDelegate(d, remap);
            case Array a:
            {
                var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (var i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), remap), i);
                return copy;
            }
            case IDictionary dict when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                foreach (DictionaryEntry e in dict) copy[CopyValue(e.Key, remap)!] = CopyValue(e.Value, remap);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, remap));
                return copy;
            }
            default: return value;
        }
    }

    /// <summary>A delegate bound to a component of the original tree is rebound to the copy's component.</summary>
    internal static Delegate? RemapDelegate(Delegate d, Func<object, object> remap)
    {
        Delegate? result = null;
        foreach (var single in d.GetInvocationList())
        {
            var target = single.Target;
            var mapped = target is null ? null : remap(target);
            var bound = mapped is not null && !ReferenceEquals(mapped, target)
                ? Delegate.CreateDelegate(single.GetType(), mapped, single.Method)
                : single;
            result = Delegate.Combine(result, bound);
        }
        return result;
    }
}

/// <summary>
/// Templates: object trees built by code and registered under a resource path. A builder method is a static
/// method with <see cref="TemplateAttribute"/> that returns the root; the built tree is an asset (no hooks run)
/// and every load instantiates a copy of it.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class TemplateAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}

public static class Templates
{
    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, GameObject> Built = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>The builders found on the assemblies' <see cref="TemplateAttribute"/> methods, by path.</summary>
    private static readonly Dictionary<string, Func<GameObject>> Declared = new(StringComparer.OrdinalIgnoreCase);
    private static int _building;
    private static readonly HashSet<Assembly> Scanned = new();
    /// <summary>
    /// The static methods of an assembly that carry attributes of its own (not the runtime's), with those attributes,
    /// by assembly: read once, on a worker when <see cref="SearchLater"/> started it, for every kind of builder.
    /// </summary>
    private static readonly ConcurrentDictionary<Assembly, Lazy<List<(MethodInfo Method, Attribute[] Attributes)>>> Marked = new();

    internal static bool IsBuilding => _building > 0;

    /// <summary>Registers a builder under a path (without extension; matched case-insensitively).</summary>
    public static void Register(string path, Func<GameObject> build)
    {
        var key = ResourcePath.Normalize(path);
        Builders[key] = build;
        if (Built.Remove(key, out var old)) DestroyAsset(old);
    }

    /// <summary>
    /// Starts the search of an assembly for its builders on a worker (it only reads the assembly's metadata);
    /// <see cref="RegisterAssembly"/> then registers what it found instead of searching on its own thread.
    /// </summary>
    public static void SearchLater(Assembly assembly)
    {
        var marked = MarkedIn(assembly);
        if (!marked.IsValueCreated) Task.Run(() => marked.Value);
    }

    private static Lazy<List<(MethodInfo Method, Attribute[] Attributes)>> MarkedIn(Assembly assembly) =>
        Marked.GetOrAdd(assembly, a => new Lazy<List<(MethodInfo, Attribute[])>>(() => ReadMarked(a), LazyThreadSafetyMode.ExecutionAndPublication));

    private static List<(MethodInfo, Attribute[])> ReadMarked(Assembly assembly)
    {
        var found = new List<(MethodInfo, Attribute[])>();
        foreach (var type in assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var own = Array.FindAll(m.GetCustomAttributes(false), a => a is Attribute && a.GetType().Namespace?.StartsWith("System", StringComparison.Ordinal) != true);
                if (own.Length > 0) found.Add((m, Array.ConvertAll(own, a => (Attribute)a)));
            }
        return found;
    }

    /// <summary>
    /// The static methods of an assembly marked with <typeparamref name="TAttribute"/>, one pair per attribute (a
    /// search <see cref="SearchLater"/> started is waited for, not repeated).
    /// </summary>
    public static IEnumerable<(MethodInfo Method, TAttribute Attribute)> MarkedWith<TAttribute>(Assembly assembly) where TAttribute : Attribute
    {
        foreach (var (m, attributes) in MarkedIn(assembly).Value)
            foreach (var a in attributes)
                if (a is TAttribute t) yield return (m, t);
    }

    /// <summary>Finds every <see cref="TemplateAttribute"/> method of an assembly.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (Scanned) if (!Scanned.Add(assembly)) return;
        // A search started earlier is waited for (a builder of the wrong shape throws here, as a search here would).
        foreach (var (path, method) in Search(assembly))
        {
            Func<GameObject> build = () => (GameObject)method.Invoke(null, null)!;
            Register(path, build);
            Declared[ResourcePath.Normalize(path)] = build;
        }
    }

    private static List<(string Path, MethodInfo Method)> Search(Assembly assembly)
    {
        var found = new List<(string, MethodInfo)>();
        foreach (var (m, attr) in MarkedWith<TemplateAttribute>(assembly))
        {
            if (m.ReturnType != typeof(GameObject) || m.GetParameters().Length != 0)
                throw new InvalidOperationException($"template builder {m.DeclaringType?.Name}.{m.Name} must be static GameObject()");
            found.Add((attr.Path, m));
        }
        return found;
    }

    public static bool Has(string path) => Builders.ContainsKey(ResourcePath.Normalize(path));

    public static IEnumerable<string> Paths => Builders.Keys;

    /// <summary>The template asset of a path, built on first use; null when nothing is registered.</summary>
    public static GameObject? Get(string path)
    {
        var key = ResourcePath.Normalize(path);
        if (Built.TryGetValue(key, out var t) && t.IsAlive) return t;
        if (!Builders.TryGetValue(key, out var build)) return null;
        var asset = Build(build);
        if (asset is null) return null;
        Built[key] = asset;
        return asset;
    }

    /// <summary>Runs a builder with object creation in asset mode.</summary>
    public static GameObject? Build(Func<GameObject> build)
    {
        _building++;
        try { return build(); }
        catch (Exception e) { HookFailures.Report(e, "template builder"); return null; }
        finally { _building--; }
    }

    private static void DestroyAsset(GameObject o)
    {
        o._alive = false;
        GameObject.CountDestruction();
    }

    /// <summary>
    /// Drops every built template. Builders registered over a declared one are undone: an assembly is searched only
    /// once, so a replaced declared builder would otherwise outlive the world that replaced it.
    /// </summary>
    internal static void Reset(bool keepBuilders = true)
    {
        Built.Clear();
        if (!keepBuilders)
        {
            Builders.Clear();
            Declared.Clear();
            lock (Scanned) Scanned.Clear();
            return;
        }
        foreach (var (key, build) in Declared) Builders[key] = build;
    }
}
