using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Startup;

namespace TileBlast.Hall;

/// <summary>
/// The hall's page swiper, beside the horizontal scroll view on "pageView": a drag moves the pages with the pointer;
/// when it ends the pages snap to a whole page, chosen from how far and how fast the drag went. Page changes are
/// reported once each; every step of a drag or a snap reports how far the home page moved, so the aquarium behind it
/// can follow.
/// </summary>
public sealed class PageView : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int DragSamples = 5;

    public ScrollRect? rect;
    public float targethorizontal;
    public bool isDrag;
    public readonly List<float> posList = new();
    public int currentPageIndex = -1;
    public int targetIndex = -1;
    /// <summary>Runs with the new page index when the page changes.</summary>
    public Action<int>? OnPageChanged;
    public bool stopMove = true;
    public float smooting = 4;
    public float arriveSpace;
    public float startTime;
    public float speed = 0.1f;
    public float time = 0.7f;
    public Ease moveEase = Ease.OutExpo;
    /// <summary>Weight of the drag speed in the snap decision.</summary>
    public float sensitivity = 0.5f;
    public float startDragHorizontal;
    public readonly Queue<float> dragPos = new(DragSamples);
    public Tween? tween;
    private Transform? _hallHomeViewTrans;
    private Vector3 _hallHomePrePos;

    /// <summary>The home page's node, from the hall scene view when first needed.</summary>
    public Transform? HallHomeViewTrans
    {
        get
        {
            if (_hallHomeViewTrans is null || !_hallHomeViewTrans.GameObject.IsAlive)
                _hallHomeViewTrans = HallFacade.Instance.instanceScene?.HallHomeView?.Transform;
            return _hallHomeViewTrans;
        }
        set => _hallHomeViewTrans = value;
    }

    private int PageCount => posList.Count;

    /// <summary>Takes the page positions once all pages are in place: 0, then i × Wv / (Wc − Wv).</summary>
    public void Init()
    {
        rect ??= GetComponent<ScrollRect>();
        posList.Clear();
        if (rect?.Content is not { } content) return;
        var wc = content.Rect.Width;
        var wv = ((RectTransform)Transform).Rect.Width;
        posList.Add(0);
        for (var i = 1; i < content.ChildCount; i++) posList.Add(wc > wv ? i * wv / (wc - wv) : 0);
        var now = rect.HorizontalNormalizedPosition;
        var best = 0;
        for (var i = 1; i < posList.Count; i++)
            if (Math.Abs(posList[i] - now) < Math.Abs(posList[best] - now)) best = i;
        currentPageIndex = best;
        _hallHomePrePos = HomePosition();
    }

    private void SetPageIndex()
    {
        if (targetIndex == currentPageIndex) return;
        currentPageIndex = targetIndex;
        OnPageChanged?.Invoke(currentPageIndex);
    }

    /// <summary>Moves to a page with the snap animation.</summary>
    public void PageTo(int index)
    {
        if (index < 0 || index >= PageCount)
        {
            Log.Warning($"PageView.PageTo: no page {index}");
            return;
        }
        targetIndex = index;
        targethorizontal = posList[index];
        isDrag = false;
        startTime = 0;
        stopMove = false;
        SetPageIndex();
        SetTween();
    }

    /// <summary>Jumps to a page without animation.</summary>
    public void SetPage(int index)
    {
        if (index < 0 || index >= PageCount || rect is null)
        {
            Log.Warning($"PageView.SetPage: no page {index}");
            return;
        }
        targetIndex = index;
        rect.HorizontalNormalizedPosition = posList[index];
        SetPageIndex();
    }

    private void SetTween()
    {
        tween?.Kill();
        if (rect is null) return;
        var scroll = rect;
        _hallHomePrePos = HomePosition();
        tween = Tween.To(() => scroll.HorizontalNormalizedPosition, v => scroll.HorizontalNormalizedPosition = v, targethorizontal, time)
            .Ease(moveEase)
            .SetTarget(this)
            .OnUpdate(ReportHomeMove);
    }

    private Vector3 HomePosition() => HallHomeViewTrans?.Position ?? Vector3.Zero;

    private void ReportHomeMove()
    {
        var now = HomePosition();
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE__HallHomeViewTransChange, now - _hallHomePrePos);
        _hallHomePrePos = now;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (isDrag) return;
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_FISH_EMIT_RAY, e);
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_HallHomeBG_CLICK, e);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        isDrag = true;
        startDragHorizontal = rect?.HorizontalNormalizedPosition ?? 0;
        _hallHomePrePos = HomePosition();
        dragPos.Clear();
        tween?.Kill();
    }

    public void OnDrag(PointerEventData e)
    {
        ReportHomeMove();
        if (dragPos.Count > DragSamples - 1) dragPos.Dequeue();
        dragPos.Enqueue(rect?.HorizontalNormalizedPosition ?? 0);
    }

    public void OnEndDrag(PointerEventData e)
    {
        var n = PageCount;
        if (n < 2 || rect is null)
        {
            isDrag = false;
            return;
        }
        var p = rect.HorizontalNormalizedPosition;
        var s = startDragHorizontal;
        var c = currentPageIndex;
        float v = 0;
        if (dragPos.Count >= 2)
        {
            var samples = dragPos.ToArray();
            var prev = samples[0];
            float sum = 0;
            for (var i = 1; i < samples.Length; i++)
            {
                sum += samples[i] - prev;
                prev = samples[i];
            }
            v = sum / (samples.Length - 1) / (n - 1);
        }
        int lower, upper;
        if (p > s)
        {
            lower = c;
            upper = c >= n - 1 ? c : c + 1;
        }
        else
        {
            lower = c <= 0 ? c : c - 1;
            upper = c;
        }
        var x = Math.Clamp(v * sensitivity + (p - s) / (1f / (n - 1)) + c, lower, upper);
        targetIndex = x - lower > 0.5f ? upper : lower;
        SetPageIndex();
        targethorizontal = posList[targetIndex];
        isDrag = false;
        startTime = 0;
        stopMove = false;
        SetTween();
    }

    protected override void OnDestroy() => tween?.Kill();
}
