using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TileBlast.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the ordered list of its children.
/// The first child is drawn first (at the back). World values are cached and refreshed when something above changes.
/// </summary>
public class Transform : Component
{
    [NotCloned] private Transform? _parent;
    // Made with the first child: most objects of a screen are leaves. Reads go through Kids.
    [NotCloned] private List<Transform>? _children;
    // The children of a leaf, for reads only: nothing is ever added to it.
    private static readonly List<Transform> NoChildren = new();
    private List<Transform> Kids => _children ?? NoChildren;
    internal Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    [NotCloned] private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    [NotCloned] private bool _worldDirty = true;
    [NotCloned] private int _version;
    // The inverse of the world matrix as of the version it was taken at: a parent that places its children by world
    // positions (the board under its cells and new pieces) is asked far more often than it moves. It is kept from the
    // second time it is asked for at one version, so a transform asked once, as most are if at all, holds nothing.
    [NotCloned] private Inverse? _inverse;
    [NotCloned] private int _inverseTakenAt;

    private sealed class Inverse
    {
        public Matrix4x4 Matrix;
        public bool Ok;
        public int Version;
    }

    public Transform? Parent => _parent;
    public Transform? parent => _parent;
    public int ChildCount => _children?.Count ?? 0;
    public int childCount => ChildCount;
    public IReadOnlyList<Transform> Children => Kids;
    /// <summary>The children as their list, for reading (see <see cref="ReserveChildren"/> to grow it).</summary>
    internal List<Transform> ChildList => Kids;
    public Transform GetChild(int index) => Kids[index];

    /// <summary>Makes room for this many children (a copy of a tree is made at its original's sizes).</summary>
    internal void ReserveChildren(int count) => (_children ??= new List<Transform>(count)).EnsureCapacity(count);

    /// <summary>Bumped on every change of this transform or of one above it; the renderer uses it to reuse cached geometry.</summary>
    public int Version { get { if (_worldDirty) Recompute(); return _version; } }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    internal Transform[] ChildrenSnapshot() => _children is not { Count: > 0 } list ? Array.Empty<Transform>() : list.ToArray();

    public IEnumerable<Transform> DepthFirst()
    {
        yield return this;
        foreach (var c in ChildrenSnapshot())
            foreach (var d in c.DepthFirst()) yield return d;
    }

    // ----- hierarchy -----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent is not null)
            for (var p = newParent; p is not null; p = p._parent)
                if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        var go = GameObject;
        Matrix4x4 world = worldPositionStays ? LocalToWorld : default;
        var wasRoot = _parent is null;
        _parent?.RemoveChild(this);
        _parent = newParent;
        if (newParent is not null)
        {
            (newParent._children ??= new List<Transform>()).Add(this);
            if (wasRoot) go._scene?.RemoveRoot(go);
            go._scene = newParent.GameObject._scene;
            go._isAsset = newParent.GameObject._isAsset;
        }
        else if (!go._isAsset)
        {
            go._scene = SceneManager.SceneForNewObjects;
            go._scene?.AddRoot(go);
        }
        if (worldPositionStays) SetWorldMatrix(world);
        SceneManager.DrawOrderVersion++;
        OnParentChanged();
        MarkDirty();
        go.RefreshActive();
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Called after the parent changed (the rect transform re-lays itself out against the new parent).</summary>
    protected virtual void OnParentChanged() { }

    // A child leaving is most often the last one added (a pooled copy handed out again) or, when a board gives its
    // pieces back in order, the first: the search runs in from both ends, the end first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RemoveChild(Transform child)
    {
        if (_children is null) return;
        var children = CollectionsMarshal.AsSpan(_children);
        for (int hi = children.Length - 1, lo = 0; lo <= hi; hi--, lo++)
        {
            if (ReferenceEquals(children[hi], child)) { _children.RemoveAt(hi); return; }
            if (ReferenceEquals(children[lo], child)) { _children.RemoveAt(lo); return; }
        }
    }

    internal void DetachForDestroy()
    {
        _parent?.RemoveChild(this);
        _parent = null;
        SceneManager.DrawOrderVersion++;
    }

    public int SiblingIndex
    {
        get => _parent?.Kids.IndexOf(this) ?? GameObject._scene?.RootIndex(GameObject) ?? 0;
        set => SetSiblingIndex(value);
    }

    public int GetSiblingIndex() => SiblingIndex;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { GameObject._scene?.MoveRoot(GameObject, index); return; }
        // A child's parent has made its list.
        var list = _parent._children!;
        _parent.RemoveChild(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.MarkOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by relative path ("a/b/c"), inactive ones included; null when a step is missing.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Walked by spans: animations look their parts up every frame.
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.IsEmpty) continue;
            Transform? next = null;
            foreach (var c in t.Kids) if (part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>Draw order changed below this transform.</summary>
    internal void MarkOrderChanged() => SceneManager.DrawOrderVersion++;

    // ----- local values -----

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }
    public Vector3 localPosition { get => LocalPosition; set => LocalPosition = value; }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Rotation about the view axis in degrees (counter-clockwise, like the world's y-up frame).</summary>
    public float LocalEulerZ
    {
        get
        {
            var q = _localRotation;
            var siny = 2 * (q.W * q.Z + q.X * q.Y);
            var cosy = 1 - 2 * (q.Y * q.Y + q.Z * q.Z);
            return MathF.Atan2(siny, cosy) * 180f / MathF.PI;
        }
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }
    public Vector3 localScale { get => LocalScale; set => LocalScale = value; }

    // ----- world values -----

    public Matrix4x4 LocalToWorld
    {
        get { if (_worldDirty) Recompute(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocal => TryWorldToLocal(out var inv) ? inv : Matrix4x4.Identity;

    // The inverse of the world matrix; false when it has none.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TryWorldToLocal(out Matrix4x4 inverse)
    {
        var world = LocalToWorld;
        var kept = _inverse;
        if (kept is not null && kept.Version == _version)
        {
            inverse = kept.Matrix;
            return kept.Ok;
        }
        var ok = Matrix4x4.Invert(world, out inverse);
        if (kept is not null || _inverseTakenAt == _version)
        {
            kept ??= _inverse = new Inverse();
            (kept.Matrix, kept.Ok, kept.Version) = (inverse, ok, _version);
        }
        else _inverseTakenAt = _version;
        return ok;
    }

    public Vector3 Position
    {
        get { var m = LocalToWorld; return new Vector3(m.M41, m.M42, m.M43); }
        set
        {
            LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
        }
    }
    public Vector3 position { get => Position; set => Position = value; }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public float EulerZ
    {
        get { var z = LocalEulerZ; for (var p = _parent; p is not null; p = p._parent) z += p.LocalEulerZ; return z; }
        set { var pz = 0f; for (var p = _parent; p is not null; p = p._parent) pz += p.LocalEulerZ; LocalEulerZ = value - pz; }
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public void Translate(Vector3 delta) => LocalPosition += delta;

    private void SetWorldMatrix(Matrix4x4 world)
    {
        var local = world;
        if (_parent is not null && _parent.TryWorldToLocal(out var invParent)) local = world * invParent;
        if (Matrix4x4.Decompose(local, out var s, out var r, out var p))
        {
            _localScale = s; _localRotation = r; _localPosition = p;
            OnLocalPositionAssigned();
        }
    }

    /// <summary>Hook for the rect transform to keep its anchored position in step when the position is set from the world.</summary>
    protected virtual void OnLocalPositionAssigned() { }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in Kids) c.MarkDirty();
    }

    /// <summary>Marks this subtree's world values stale whatever their state (after field values were copied in).</summary>
    internal void ForceDirty()
    {
        _worldDirty = true;
        foreach (var c in Kids) c.ForceDirty();
    }

    // Compiled optimised at its first call: with the matrix operations inlined, its ahead-of-time code depends on the
    // processor's instruction sets and the runtime does not use it, so a launch would run it unoptimised until hot.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Recompute()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        _localToWorld = _parent is null ? local : local * _parent.LocalToWorld;
        _worldDirty = false;
        _version++;
    }
}
