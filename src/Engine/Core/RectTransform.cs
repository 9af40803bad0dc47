using System.Numerics;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.Core;

/// <summary>An axis-aligned rectangle (x, y is the bottom-left corner in a y-up frame).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public bool Overlaps(Rect o) => o.XMax > XMin && o.XMin < XMax && o.YMax > YMin && o.YMin < YMax;
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>
/// The transform of a UI object: a rectangle placed by anchors in its parent's rectangle, a pivot, an anchored
/// position and a size delta. Its local position follows from those whenever they or the parent's size change.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    [NotCloned] private Vector2 _lastSize = new(float.NaN, float.NaN);
    [NotCloned] private Vector2 _lastPivot = new(float.NaN, float.NaN);

    /// <summary>Raised after the rectangle's size changed.</summary>
    [NotCloned] public Action<RectTransform>? SizeChanged;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Relayout(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Relayout(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Relayout(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Relayout(); } }

    public Vector2 anchorMin { get => AnchorMin; set => AnchorMin = value; }
    public Vector2 anchorMax { get => AnchorMax; set => AnchorMax = value; }
    public Vector2 pivot { get => Pivot; set => Pivot = value; }
    public Vector2 anchoredPosition { get => AnchoredPosition; set => AnchoredPosition = value; }
    public Vector2 sizeDelta { get => SizeDelta; set => SizeDelta = value; }

    /// <summary>Sets anchors to the same point, the pivot and the size in one step.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? new Vector2(0.5f, 0.5f);
        _anchoredPosition = anchoredPosition;
        _sizeDelta = size;
        Relayout();
        return this;
    }

    /// <summary>Stretches over the parent with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        Relayout();
        return this;
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Relayout();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Relayout();
        }
    }

    public Vector2 offsetMin { get => OffsetMin; set => OffsetMin = value; }
    public Vector2 offsetMax { get => OffsetMax; set => OffsetMax = value; }

    private Rect ParentRect => Parent is RectTransform p ? p.Rect : new Rect(0, 0, 0, 0);

    /// <summary>The rectangle in this object's own local frame (the pivot sits at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }
    public Rect rect => Rect;

    public Vector2 Size
    {
        get
        {
            var pr = ParentRect;
            return new Vector2((_anchorMax.X - _anchorMin.X) * pr.Width, (_anchorMax.Y - _anchorMin.Y) * pr.Height) + _sizeDelta;
        }
    }

    /// <summary>Sets the size along one axis without moving the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var pr = ParentRect;
        _sizeDelta = size - new Vector2((_anchorMax.X - _anchorMin.X) * pr.Width, (_anchorMax.Y - _anchorMin.Y) * pr.Height);
        Relayout();
    }

    private Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            var aMin = new Vector2(pr.X + _anchorMin.X * pr.Width, pr.Y + _anchorMin.Y * pr.Height);
            var aMax = new Vector2(pr.X + _anchorMax.X * pr.Width, pr.Y + _anchorMax.Y * pr.Height);
            return aMin + (aMax - aMin) * _pivot;
        }
    }

    public override Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            _localPosition = value;
            RenderPipeline.LayoutVersion++;
            MarkDirty();
        }
    }

    protected override void OnLocalPositionAssigned()
    {
        RenderPipeline.LayoutVersion++;
        _anchoredPosition = new Vector2(_localPosition.X, _localPosition.Y) - AnchorReference;
    }

    protected override void OnParentChanged() => Relayout();

    /// <summary>Recomputes the local position from the anchors; children follow when the size changed.</summary>
    public void Relayout()
    {
        RenderPipeline.LayoutVersion++;
        var p = AnchorReference + _anchoredPosition;
        _localPosition = new Vector3(p.X, p.Y, _localPosition.Z);
        MarkDirty();
        var size = Size;
        var sizeChanged = size != _lastSize;
        // Children are placed against this rectangle, which moves with the pivot as well as with the size.
        if (sizeChanged || _pivot != _lastPivot)
        {
            _lastSize = size;
            _lastPivot = _pivot;
            foreach (var c in ChildList) if (c is RectTransform rc) rc.Relayout();
        }
        if (sizeChanged) SizeChanged?.Invoke(this);
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }
}
