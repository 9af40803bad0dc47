using System.Collections;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;

namespace TileBlast.Framework.Views.Effects;

/// <summary>
/// A leaderboard list that pins the player's own row: while the real own row lies below the first screen, a copy
/// of it stays at the bottom of the list and the visible area is shortened by half a row; once the real row is
/// scrolled into the pinned place the copy hides, and it shows again when the list is scrolled back.
/// </summary>
public class TableShowSelfView : RecyclingList
{
    /// <summary>Whether and how the pinned row shows.</summary>
    public enum StateSelf
    {
        /// <summary>No pinned row: the own row lies within the first screen.</summary>
        none = 1,
        /// <summary>The pinned row is visible.</summary>
        show = 2,
        /// <summary>The pinned row is hidden because the real row is in its place.</summary>
        hide = 3,
    }

    /// <summary>The pinned row's distance from the bottom.</summary>
    public float selfBottomSpace;
    /// <summary>The rectangle whose height is adjusted (the parent of the scroll content when not set).</summary>
    public RectTransform? viewTransform;
    /// <summary>Where the pinned row sits: 0 at the bottom (right), 1 at the top (left) of the list.</summary>
    public int verticalAlignment, horizontalAlignment;
    public float _defaultHeight;
    public int _selfIndex = -1;
    public StateSelf _state = StateSelf.none;
    [NotCloned] public RectTransform? _selfCell;
    /// <summary>The scroll offset at which the real own row reaches the pinned place.</summary>
    public float trueSelfDelta;

    /// <summary>The rows' data, when the list was set up with a list.</summary>
    public IList? Data { get; private set; }
    /// <summary>The whole data the rows belong to, when given.</summary>
    public IList? TotalData { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        Scroll?.OnValueChanged.AddListener(_ => OnScrolled());
        if (Transform is RectTransform rt) rt.SizeChanged += OnSizeChanged;
    }

    protected override void OnDestroy()
    {
        if (Transform is RectTransform rt) rt.SizeChanged -= OnSizeChanged;
    }

    private void OnSizeChanged(RectTransform _)
    {
        if (IsAlive) Timer.Register(0, ReSetSelf, autoDestroyOwner: this);
    }

    public void Setup(IList data, int selfIndex) => Setup(data, selfIndex, null);

    public void Setup(IList data, int selfIndex, IList? totalData)
    {
        _selfIndex = selfIndex;
        Data = data;
        TotalData = totalData;
        SetCount(data.Count);
        ReSetSelf();
    }

    public void Setup(int total, int selfIndex)
    {
        _selfIndex = selfIndex;
        Data = null;
        TotalData = null;
        SetCount(total);
        ReSetSelf();
    }

    public int GetSelfIndex() => _selfIndex;

    /// <summary>Sets the list's own height, then places the pinned row.</summary>
    public void ReSetSelf(float defaultHeight)
    {
        if (Transform is RectTransform rt) rt.SetSize(new Vector2(rt.Size.X, defaultHeight));
        ReSetSelf();
    }

    /// <summary>Places the pinned row for the list's current height.</summary>
    public void ReSetSelf()
    {
        if (Transform is not RectTransform own || Scroll?.Content is not { } content) return;
        _defaultHeight = own.Rect.Height;
        if (_defaultHeight == 0) return;
        var view = viewTransform ??= content.Parent as RectTransform;
        if (view is null) return;
        if (_selfCell is null || !_selfCell.IsAlive)
        {
            view.Pivot = new Vector2(0.5f, 1);
            if (!MakeSelfCell(view)) return;
        }
        var cell = _selfCell!;
        if (_selfIndex >= 0 && _defaultHeight < RowSize * (_selfIndex + 1))
        {
            _state = StateSelf.show;
            Refill(cell.GameObject, _selfIndex);
            cell.GameObject.SetActive(true);
            trueSelfDelta = -GetRowPosition(_selfIndex).Y - _defaultHeight + RowSize + selfBottomSpace;
            cell.AnchoredPosition = new Vector2(0, selfBottomSpace);
            SetViewHeight(_defaultHeight - RowSize * 0.5f);
            OnScrolled();
        }
        else
        {
            _state = StateSelf.none;
            cell.GameObject.SetActive(false);
            SetViewHeight(_defaultHeight);
        }
    }

    /// <summary>The local position in the content of the top edge of a row (the position override of the list).</summary>
    public virtual Vector2 GetRowPosition(int index) => IsVertical ? new Vector2(0, -RowPosition(index)) : new Vector2(RowPosition(index), 0);

    private bool MakeSelfCell(RectTransform view)
    {
        if (RowTemplate is null) return false;
        var row = GameObject.Instantiate(RowTemplate);
        row.Name = "item_Self" + _selfIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (row.Transform is not RectTransform rt)
        {
            GameObject.Destroy(row);
            return false;
        }
        if (RowTemplate.Transform is RectTransform tr) rt.SizeDelta = tr.SizeDelta;
        rt.LocalScale = Vector3.One;
        if (IsVertical)
        {
            var y = verticalAlignment == 1 ? 1f : 0f;
            rt.AnchorMin = rt.AnchorMin with { Y = y };
            rt.AnchorMax = rt.AnchorMax with { Y = y };
            rt.Pivot = rt.Pivot with { Y = y };
        }
        else
        {
            var x = horizontalAlignment == 1 ? 0f : 1f;
            rt.AnchorMin = rt.AnchorMin with { X = x };
            rt.AnchorMax = rt.AnchorMax with { X = x };
            rt.Pivot = rt.Pivot with { X = x };
        }
        rt.SetParent(view.Parent, false);
        _selfCell = rt;
        return true;
    }

    private void SetViewHeight(float height)
    {
        var view = viewTransform;
        if (view is null || Math.Abs(view.Rect.Height - height) < 1e-3f) return;
        view.SetSize(new Vector2(view.Rect.Width, height));
    }

    protected override void AfterUpdate(int first, int last) => OnScrolled();

    /// <summary>Hides the pinned row while the real one has reached its place, and shows it again when it leaves.</summary>
    private void OnScrolled()
    {
        if (_state == StateSelf.none || _selfCell is not { IsAlive: true } cell || Scroll?.Content is not { } content) return;
        var y = content.AnchoredPosition.Y;
        if (_state == StateSelf.show && y > trueSelfDelta)
        {
            _state = StateSelf.hide;
            cell.GameObject.SetActive(false);
            SetViewHeight(_defaultHeight);
        }
        else if (_state == StateSelf.hide && y < trueSelfDelta)
        {
            _state = StateSelf.show;
            cell.GameObject.SetActive(true);
            SetViewHeight(_defaultHeight - RowSize * 0.5f);
        }
    }
}
