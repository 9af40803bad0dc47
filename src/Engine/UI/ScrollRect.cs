/*
 * Moves a content rectangle inside a viewport in response to drags, the wheel, leftover velocity
 * and direct position requests. The drag handlers work out a position relative to where the drag
 * began, CalculateOffset tells how far that breaks the limits, and SetContentPosition applies the
 * result, holds locked axes and raises OnValueChanged. While no drag is held here, LateUpdate
 * springs or glides the content with the velocity it sampled during the drag. Begin, drag and end
 * must arrive in that order, because begin records the start points and decides whether the
 * gesture goes to ForwardDragTo.
 */
using System.Numerics;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> by dragging and by the wheel. Elastic movement lets
/// the content be pulled past its ends and springs back (<see cref="Elasticity"/> seconds); with
/// <see cref="Inertia"/> it glides after release, slowing by <see cref="DecelerationRate"/> per second.
/// Normalised positions run from 0 (left, bottom) to 1 (right, top). Drags can be forwarded: with
/// <see cref="ForwardDragTo"/> set, a drag that starts along an axis this view does not scroll goes to that view
/// instead (a vertical list inside a horizontal page view).
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// In the viewport's local space, while _contentStart is an anchored position; OnDrag adds the
    /// pointer's travel to the latter.
    /// </summary>
    [NotCloned] private Vector2 _pointerStart;
    [NotCloned] private Vector2 _contentStart;
    [NotCloned] private bool _dragging;
    [NotCloned] private Vector2 _velocity;
    [NotCloned] private Vector2 _prevPosition;
    [NotCloned] private bool _forwarding;
    /// <summary>
    /// NaN equals nothing, so the first move is reported whatever position it lands on.
    /// </summary>
    [NotCloned] private Vector2 _lastNormalized = new(float.NaN);

    public RectTransform? Content { get; set; }
    public RectTransform? content { get => Content; set => Content = value; }
    /// <summary>The visible area (this object's rect when unset).</summary>
    public RectTransform? Viewport { get; set; }
    public RectTransform? viewport { get => Viewport; set => Viewport = value; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public bool horizontal { get => Horizontal; set => Horizontal = value; }
    public bool vertical { get => Vertical; set => Vertical = value; }
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    public bool inertia { get => Inertia; set => Inertia = value; }
    /// <summary>
    /// The fraction of speed left after one second: at 0.135 a glide of 1000 units per second is
    /// down to 135 a second later. Higher values glide longer.
    /// </summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float decelerationRate { get => DecelerationRate; set => DecelerationRate = value; }
    public float elasticity { get => Elasticity; set => Elasticity = value; }
    public float ScrollSensitivity { get; set; } = 40;
    public ScrollRect? ForwardDragTo { get; set; }
    /// <summary>
    /// In units per second. A value set from code starts a glide at the next LateUpdate if Inertia
    /// is on and no drag is held.
    /// </summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalised position when the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();
    public UIEvent<Vector2> onValueChanged => OnValueChanged;
    /// <summary>Callbacks of the drag (they also run for drags forwarded here).</summary>
    public UIEvent<PointerEventData> OnBeginDragEvent { get; private set; } = new();
    public UIEvent<PointerEventData> OnDragEvent { get; private set; } = new();
    public UIEvent<PointerEventData> OnEndDragEvent { get; private set; } = new();

    /// <summary>
    /// With no Viewport set, this object's own transform must be a RectTransform or the cast
    /// throws.
    /// </summary>
    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    public bool enabled { get => Enabled; set => Enabled = value; }

    // ----- bounds -----

    /// <summary>The content's rect in the viewport's local space.</summary>
    private Rect ContentBounds()
    {
        if (Content is null) return default;
        // Going through world corners takes in the content's scale and rotation; a rotated content
        // yields its axis-aligned box in viewport space.
        Span<Vector3> c = stackalloc Vector3[4];
        Content.GetWorldCorners(c);
        var view = ViewRect;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = view.InverseTransformPoint(c[i]);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>How far the content must move to be back inside its limits after a move by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // Zero means "no correction", so unrestricted content is never pulled back by callers.
        if (MovementType == MovementType.Unrestricted || Content is null) return Vector2.Zero;
        var view = ViewRect.Rect;
        var b = ContentBounds();
        // The bounds are those of the content where it stands now, so delta must be relative to
        // its current position. Example: view from -200 to 200, content 1000 wide whose left edge
        // would land at -180, gives offset.X = -20, which puts the edge back on -200.
        var min = b.Min; var max = b.Max;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            // Content narrower than the view keeps its left edge at the view's left.
            if (b.Width < view.Width) { var shift = view.XMin - min.X; offset.X = shift; }
            else if (min.X > view.XMin) offset.X = view.XMin - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            // Content shorter than the view keeps its top at the view's top.
            if (b.Height < view.Height) offset.Y = view.YMax - max.Y;
            else if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.YMin) offset.Y = view.YMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Turns an overshoot into a smaller visible one that approaches viewSize but never reaches it.
    /// With a view of 400, pulling 100 too far shows about 48. The sign of the input is kept.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (Math.Abs(overStretching) * 0.55f / Math.Max(1, viewSize) + 1)) * viewSize * Math.Sign(overStretching);

    // ----- normalised position -----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // The axes are applied one after the other, so listeners can be called twice, the first
        // time with the new X and the old Y.
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }
    public Vector2 normalizedPosition { get => NormalizedPosition; set => NormalizedPosition = value; }

    public float HorizontalNormalizedPosition
    {
        get
        {
            var b = ContentBounds(); var v = ViewRect.Rect;
            // Nothing is hidden here, so the ratio below would divide by zero or a negative
            // length; the answer is just one end or the other.
            if (b.Width <= v.Width) return v.XMin > b.XMin ? 1 : 0;
            return (v.XMin - b.XMin) / (b.Width - v.Width);
        }
        set => SetNormalized(value, 0);
    }
    public float horizontalNormalizedPosition { get => HorizontalNormalizedPosition; set => HorizontalNormalizedPosition = value; }

    public float VerticalNormalizedPosition
    {
        get
        {
            var b = ContentBounds(); var v = ViewRect.Rect;
            if (b.Height <= v.Height) return v.YMin > b.YMin ? 1 : 0;
            return (v.YMin - b.YMin) / (b.Height - v.Height);
        }
        set => SetNormalized(value, 1);
    }
    public float verticalNormalizedPosition { get => VerticalNormalizedPosition; set => VerticalNormalizedPosition = value; }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null || !float.IsFinite(value)) return;
        var b = ContentBounds(); var v = ViewRect.Rect;
        var hidden = axis == 0 ? b.Width - v.Width : b.Height - v.Height;
        // The hidden length is what value is a share of. View from -200 to 200, content 1000 wide,
        // value 0.25: hidden is 600 and the left edge goes to -350. Values outside 0 to 1 are not
        // clamped and place the content past its ends.
        var contentMin = axis == 0 ? v.XMin - value * hidden : v.YMin - value * hidden;
        var current = axis == 0 ? b.XMin : b.YMin;
        var delta = contentMin - current;
        if (Math.Abs(delta) < 1e-4f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        SetContentPosition(p);
        _velocity = Vector2.Zero;
    }

    private void SetContentPosition(Vector2 p)
    {
        if (Content is null) return;
        var cur = Content.AnchoredPosition;
        // A locked axis keeps its current coordinate, so callers may compute both axes freely.
        if (!Horizontal) p.X = cur.X;
        if (!Vertical) p.Y = cur.Y;
        if (p == cur) return;
        Content.AnchoredPosition = p;
        NotifyMoved();
    }

    private void NotifyMoved()
    {
        var n = NormalizedPosition;
        if (n == _lastNormalized) return;
        // Stored before the listeners run, so a listener that moves the content again compares
        // against this value and not the older one.
        _lastNormalized = n;
        OnValueChanged.Invoke(n);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    // ----- pointer -----

    private bool LocalPoint(PointerEventData e, out Vector2 local) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.Position, e.PressEventCamera ?? Canvas()?.EventCamera, out local);

    private Canvas? Canvas() => GameObject.GetComponentInParent<Canvas>();

    public virtual void OnInitializePotentialDrag(PointerEventData e)
    {
        _velocity = Vector2.Zero;
        // The drag's axis is not known yet at this point, so the other view is told as well and
        // its glide stops too.
        ForwardDragTo?.OnInitializePotentialDrag(e);
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled) return;
        var d = e.Position - e.PressPosition;
        // The longer axis of the travel since the press decides: (30, 10) is forwarded when
        // Horizontal is off. An exact tie stays here. The choice holds until OnEndDrag clears it.
        _forwarding = ForwardDragTo is not null && ((Math.Abs(d.X) > Math.Abs(d.Y) && !Horizontal) || (Math.Abs(d.Y) > Math.Abs(d.X) && !Vertical));
        if (_forwarding) { ForwardDragTo!.OnBeginDrag(e); return; }
        if (Content is null || !LocalPoint(e, out _pointerStart)) return;
        // Start from the press point so the first step moves the content the whole way the pointer went.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.PressPosition, e.PressEventCamera ?? Canvas()?.EventCamera, out _pointerStart);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
        OnBeginDragEvent.Invoke(e);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (_forwarding) { ForwardDragTo?.OnDrag(e); return; }
        if (!_dragging || Content is null || !LocalPoint(e, out var local)) return;
        var pointerDelta = local - _pointerStart;
        // Computed from the drag's start and not from the last step, so the rubber resistance is
        // applied once to the whole pull and does not pile up from event to event.
        var position = _contentStart + pointerDelta;
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var v = ViewRect.Rect;
            // The offset already brought the position back to the limit; subtracting the damped
            // overshoot lets it out again part of the way. An offset of -100 in a view of 400
            // leaves the content about 48 past its end.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, v.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, v.Height);
        }
        SetContentPosition(position);
        OnDragEvent.Invoke(e);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (_forwarding) { _forwarding = false; ForwardDragTo?.OnEndDrag(e); return; }
        if (!_dragging) return;
        // The velocity is left alone: LateUpdate uses it from here on to glide or to enter the
        // spring.
        _dragging = false;
        OnEndDragEvent.Invoke(e);
    }

    public virtual void OnScroll(PointerEventData e)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        var d = e.ScrollDelta;
        if (Vertical && !Horizontal) d = new Vector2(0, d.Y);
        else if (Horizontal && !Vertical) d = new Vector2(d.Y != 0 ? -d.Y : d.X, 0);
        // Wheel up shows what is above: the content moves down.
        var position = Content.AnchoredPosition + new Vector2(d.X, -d.Y) * ScrollSensitivity;
        // Elastic content is held at its limits here too; only drags and glides may take it past
        // them.
        if (MovementType == MovementType.Clamped || MovementType == MovementType.Elastic) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected override void OnDisable()
    {
        // A drag cut off this way ends without OnEndDragEvent, since OnEndDrag returns early once
        // the flag is down.
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content is null) return;
        var dt = Time.UnscaledDeltaTime;
        // Guards the division by dt in the velocity sample below.
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var vel = axis == 0 ? _velocity.X : _velocity.Y;
                var pos = axis == 0 ? position.X : position.Y;
                // Past a limit the spring takes over from the glide and inherits its velocity, so
                // the content slows, turns and comes back without a jump.
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    var target = pos + off;
                    pos = SmoothDamp(pos, target, ref vel, Math.Max(0.01f, Elasticity), dt);
                    // The spring only nears its target, so the last half unit is snapped to end
                    // the motion.
                    if (Math.Abs(pos - target) < 0.5f) { pos = target; vel = 0; }
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown per second the same at any frame
                    // rate. Speeds under 1 unit per second are cut to zero, or the glide would
                    // drag on.
                    vel *= MathF.Pow(Math.Clamp(DecelerationRate, 0, 1), dt);
                    if (Math.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { position.X = pos; _velocity.X = vel; } else { position.Y = pos; _velocity.Y = vel; }
            }
            if (MovementType == MovementType.Clamped)
            {
                // Checked again with the new position, because the glide above may have carried it
                // past a limit that was respected at the start of the frame.
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentPosition(position);
        }
        if (_dragging && Inertia)
        {
            var now = Content.AnchoredPosition;
            var v = (now - _prevPosition) / dt;
            // Blends recent frames: at dt = 0.016 the new sample weighs 0.16, and from 0.1 up it
            // replaces the old value. Holding the pointer still before release therefore lets the
            // speed fade.
            _velocity = Vector2.Lerp(_velocity, v, Math.Min(1, dt * 10));
        }
        // Kept up to date outside drags as well, so the first sample of a drag measures one
        // frame's movement and not the distance from an old position.
        _prevPosition = Content.AnchoredPosition;
    }

    /// <summary>
    /// A critically damped spring step, where exp approximates e^-x and stays between 0 and 1
    /// however long the frame. With smoothTime 0.1, dt 0.02 and a standing start 100 units away, x
    /// is 0.4, exp about 0.67, and the distance left is about 94.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
