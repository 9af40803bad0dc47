using System.Numerics;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.UI;

/// <summary>A component of a list cell told when the cell shows another row or goes back to the pool.</summary>
public interface IRecyclingCell
{
    void OnCellRefill(int index);
    void OnCellRecycled() { }
}

/// <summary>
/// A long list over a <see cref="ScrollRect"/> that makes only the cells it shows: a cell that scrolls out
/// goes back to a pool and comes back for the next row that scrolls in, refilled through <see cref="OnRefill"/>
/// (and <see cref="IRecyclingCell"/> components of the cell). At most the rows that fit in the viewport plus two
/// exist. Rows are <see cref="RowSize"/> apart plus <see cref="Spacing"/>, along the scroll rect's axis
/// (vertical unless only horizontal scrolling is on); subclasses can give rows their own sizes and places.
/// </summary>
[UpdateOrder(100)]
public class RecyclingList : Component
{
    [NotCloned] private readonly Dictionary<int, GameObject> _visible = new();
    [NotCloned] private readonly Stack<GameObject> _pool = new();
    [NotCloned] private readonly List<int> _scratch = new();
    [NotCloned] private float? _scrollTarget;
    [NotCloned] private int _created;
    private int _count;

    public ScrollRect? Scroll { get; set; }
    /// <summary>The cell template (an inactive object or a template asset); each cell is a copy.</summary>
    public GameObject? RowTemplate { get; set; }
    public float RowSize { get; set; } = 100;
    public float Spacing { get; set; }
    public float PaddingStart { get; set; }
    public float PaddingEnd { get; set; }
    /// <summary>Fills a cell for a row index.</summary>
    public Action<GameObject, int>? OnRefill { get; set; }
    /// <summary>Raised when the last row comes into view.</summary>
    public UIEvent OnReachedEnd { get; private set; } = new();

    public IReadOnlyDictionary<int, GameObject> VisibleCells => _visible;
    /// <summary>Cells made so far (visible and pooled).</summary>
    public int CellCount => _created;
    public bool IsVertical => Scroll is not { Vertical: false, Horizontal: true };

    public int DataCount
    {
        get => _count;
        set => SetCount(value);
    }

    /// <summary>Sets the number of rows; the content is resized and the shown cells refilled.</summary>
    public void SetCount(int count, bool toStart = false)
    {
        _count = Math.Max(0, count);
        Rebuild();
        if (toStart) ScrollToIndex(0);
        RecycleAll();
        UpdateCells();
    }

    protected override void Awake()
    {
        Scroll ??= GetComponent<ScrollRect>();
    }

    /// <summary>Size of a row along the axis.</summary>
    public virtual float SizeOf(int index) => RowSize;

    /// <summary>Distance of a row's leading edge from the content's start.</summary>
    public virtual float RowPosition(int index) => PaddingStart + index * (RowSize + Spacing);

    /// <summary>The content's length for the current count.</summary>
    public virtual float ContentLength => _count == 0 ? PaddingStart + PaddingEnd : RowPosition(_count - 1) + SizeOf(_count - 1) + PaddingEnd;

    /// <summary>The first row whose trailing edge lies past <paramref name="offset"/>.</summary>
    protected virtual int IndexAt(float offset)
    {
        var pitch = RowSize + Spacing;
        if (pitch <= 0) return 0;
        return (int)MathF.Floor((offset - PaddingStart + Spacing) / pitch);
    }

    protected virtual void Rebuild()
    {
        if (Scroll?.Content is not { } content) return;
        var len = ContentLength;
        if (IsVertical)
        {
            content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
            if (content.SizeDelta.Y != len || content.SizeDelta.X != 0) content.SizeDelta = new Vector2(0, len);
        }
        else
        {
            content.AnchorMin = new Vector2(0, 0); content.AnchorMax = new Vector2(0, 1); content.Pivot = new Vector2(0, 0.5f);
            if (content.SizeDelta.X != len || content.SizeDelta.Y != 0) content.SizeDelta = new Vector2(len, 0);
        }
    }

    /// <summary>How far the content is scrolled from its start, and the viewport's length.</summary>
    protected (float Offset, float Length) Window()
    {
        if (Scroll?.Content is not { } content) return (0, 0);
        var view = (Scroll.Viewport ?? (RectTransform)Scroll.Transform).Rect;
        return IsVertical ? (content.AnchoredPosition.Y, view.Height) : (-content.AnchoredPosition.X, view.Width);
    }

    /// <summary>Moves the list so a row is at the start of the view; with a speed (units per second) it scrolls there.</summary>
    public void ScrollToIndex(int index, float speed = 0)
    {
        if (Scroll?.Content is not { } content) return;
        index = Math.Clamp(index, 0, Math.Max(0, _count - 1));
        var (_, length) = Window();
        var max = Math.Max(0, ContentLength - length);
        var target = Math.Clamp(_count == 0 ? 0 : RowPosition(index), 0, max);
        Scroll.StopMovement();
        if (speed > 0) { _scrollTarget = target; _scrollSpeed = speed; return; }
        _scrollTarget = null;
        SetOffset(target);
        UpdateCells();
    }

    [NotCloned] private float _scrollSpeed;

    private void SetOffset(float offset)
    {
        var content = Scroll!.Content!;
        var p = content.AnchoredPosition;
        content.AnchoredPosition = IsVertical ? new Vector2(p.X, offset) : new Vector2(-offset, p.Y);
    }

    /// <summary>Refills every cell on show (after the data changed).</summary>
    public void RefreshVisible()
    {
        foreach (var (i, cell) in _visible) Refill(cell, i);
    }

    protected override void LateUpdate()
    {
        if (_scrollTarget is { } target && Scroll is not null)
        {
            var (offset, _) = Window();
            var step = _scrollSpeed * Time.UnscaledDeltaTime;
            var next = Math.Abs(target - offset) <= step ? target : offset + Math.Sign(target - offset) * step;
            SetOffset(next);
            if (next == target) _scrollTarget = null;
        }
        UpdateCells();
    }

    /// <summary>Brings the cells in step with the scroll position.</summary>
    public void UpdateCells()
    {
        if (Scroll?.Content is null || RowTemplate is null) return;
        var (offset, length) = Window();
        int first = -1, last = -2;
        if (_count > 0 && length > 0)
        {
            first = Math.Clamp(IndexAt(offset), 0, _count - 1);
            last = Math.Clamp(IndexAt(offset + length), 0, _count - 1);
            // Rows entirely in the gap before the window are not needed.
            while (first < last && RowPosition(first) + SizeOf(first) <= offset) first++;
            while (last > first && RowPosition(last) >= offset + length) last--;
        }
        _scratch.Clear();
        foreach (var i in _visible.Keys) if (i < first || i > last) _scratch.Add(i);
        foreach (var i in _scratch) Recycle(i);
        for (var i = first; i >= 0 && i <= last; i++)
        {
            if (_visible.ContainsKey(i)) continue;
            var cell = Acquire();
            _visible[i] = cell;
            Place(cell, i);
            Refill(cell, i);
        }
        if (last == _count - 1 && _count > 0 && !_reachedEnd) { _reachedEnd = true; OnReachedEnd.Invoke(); }
        else if (last < _count - 1) _reachedEnd = false;
        AfterUpdate(first, last);
    }

    [NotCloned] private bool _reachedEnd;

    /// <summary>Hook after the cells were brought in step (the pinned row of a subclass).</summary>
    protected virtual void AfterUpdate(int first, int last) { }

    protected virtual void Place(GameObject cell, int index)
    {
        if (cell.Transform is not RectTransform rt) return;
        var size = SizeOf(index);
        // The cell keeps its own pivot (its children were laid out against it); only anchors and position change.
        var pivot = rt.Pivot;
        if (IsVertical)
            rt.Place(new Vector2(0.5f, 1), new Vector2(0, -RowPosition(index) - size * (1 - pivot.Y)), new Vector2(rt.SizeDelta.X, size), pivot);
        else
            rt.Place(new Vector2(0, 0.5f), new Vector2(RowPosition(index) + size * pivot.X, 0), new Vector2(size, rt.SizeDelta.Y), pivot);
    }

    protected void Refill(GameObject cell, int index)
    {
        try { OnRefill?.Invoke(cell, index); }
        catch (Exception e) { HookFailures.Report(e, "list refill"); }
        foreach (var c in cell.GetComponentsInChildren<IRecyclingCell>(true))
        {
            try { c.OnCellRefill(index); }
            catch (Exception e) { HookFailures.Report(e, "list cell refill"); }
        }
    }

    private GameObject Acquire()
    {
        while (_pool.Count > 0)
        {
            var c = _pool.Pop();
            if (!c.IsAlive) continue;
            c.SetActive(true);
            return c;
        }
        var cell = GameObject.Instantiate(RowTemplate!, Scroll!.Content);
        if (cell.Transform is RectTransform rt && RowTemplate!.Transform is RectTransform tr) rt.SizeDelta = tr.SizeDelta;
        cell.SetActive(true);
        _created++;
        return cell;
    }

    private void Recycle(int index)
    {
        if (!_visible.Remove(index, out var cell) || !cell.IsAlive) return;
        foreach (var c in cell.GetComponentsInChildren<IRecyclingCell>(true)) c.OnCellRecycled();
        cell.SetActive(false);
        _pool.Push(cell);
    }

    /// <summary>Sends every shown cell back to the pool.</summary>
    public void RecycleAll()
    {
        _scratch.Clear();
        _scratch.AddRange(_visible.Keys);
        foreach (var i in _scratch) Recycle(i);
    }
}

/// <summary>
/// A recycling list whose rows may differ in size (<see cref="RowSizeOf"/>), with a pinned row: while the row
/// of <see cref="PinnedIndex"/> is not fully in view a copy of it stays at the bottom edge of the view (the
/// player's own rank in a leaderboard), and the viewport is shortened by its height so no row hides behind it.
/// </summary>
public class InfiniteList : RecyclingList
{
    [NotCloned] private float[] _offsets = Array.Empty<float>();
    [NotCloned] private GameObject? _pinned;
    [NotCloned] private float _shrunk;
    private int _pinnedIndex = -1;

    public Func<int, float>? RowSizeOf { get; set; }
    /// <summary>The template of the pinned copy (the row template when unset).</summary>
    public GameObject? PinnedTemplate { get; set; }
    public GameObject? PinnedCell => _pinned.Alive() ? _pinned : null;
    public bool PinnedShown => PinnedCell is { ActiveSelf: true };

    public int PinnedIndex
    {
        get => _pinnedIndex;
        set { _pinnedIndex = value; UpdateCells(); }
    }

    public override float SizeOf(int index) => RowSizeOf?.Invoke(index) ?? RowSize;

    public override float RowPosition(int index) =>
        index >= 0 && index < _offsets.Length ? _offsets[index] : PaddingStart + index * (RowSize + Spacing);

    protected override void Rebuild()
    {
        _offsets = new float[DataCount];
        var at = PaddingStart;
        for (var i = 0; i < DataCount; i++) { _offsets[i] = at; at += SizeOf(i) + Spacing; }
        base.Rebuild();
    }

    protected override int IndexAt(float offset)
    {
        if (_offsets.Length == 0) return 0;
        int lo = 0, hi = _offsets.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_offsets[mid] <= offset) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    protected override void AfterUpdate(int first, int last)
    {
        var view = Scroll?.Viewport;
        var wanted = _pinnedIndex >= 0 && _pinnedIndex < DataCount ? SizeOf(_pinnedIndex) : 0;
        // Shorten the viewport (when it is its own object) by the pinned row's height.
        if (view is not null && view != Scroll!.Transform && Math.Abs(_shrunk - wanted) > 0.01f)
        {
            var om = view.OffsetMin;
            view.OffsetMin = new Vector2(om.X, om.Y - _shrunk + wanted);
            _shrunk = wanted;
        }
        if (wanted <= 0 || RowTemplate is null || Scroll is null) { if (PinnedCell is { } p) p.SetActive(false); return; }
        var (offset, length) = Window();
        var top = RowPosition(_pinnedIndex);
        var inView = top >= offset - 0.01f && top + SizeOf(_pinnedIndex) <= offset + length + 0.01f;
        if (inView) { if (PinnedCell is { } p) p.SetActive(false); return; }
        if (PinnedCell is null)
        {
            _pinned = GameObject.Instantiate(PinnedTemplate ?? RowTemplate, Scroll.Transform);
            _pinned.Name = "pinned";
        }
        var cell = _pinned!;
        if (!cell.ActiveSelf) cell.SetActive(true);
        if (cell.Transform is RectTransform rt)
        {
            var w = (RowTemplate.Transform as RectTransform)?.SizeDelta.X ?? rt.SizeDelta.X;
            var size = new Vector2(w, wanted);
            var pos = new Vector2(0, wanted * rt.Pivot.Y + (view is not null ? view.OffsetMin.Y - wanted : 0));
            if (rt.AnchorMin != new Vector2(0.5f, 0) || rt.SizeDelta != size || rt.AnchoredPosition != pos)
                rt.Place(new Vector2(0.5f, 0), pos, size, rt.Pivot);
            if (rt.SiblingIndex != rt.Parent!.ChildCount - 1) rt.SetAsLastSibling();
        }
        if (_pinnedFilled != _pinnedIndex) { Refill(cell, _pinnedIndex); _pinnedFilled = _pinnedIndex; }
    }

    [NotCloned] private int _pinnedFilled = -1;
}
