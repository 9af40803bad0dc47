using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Physics;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views.Effects;

namespace TileBlast.Minigames.Fluid;

/// <summary>
/// The tween of a pin, placed on the object it moves: it slides the object to a target object's position or turns
/// it to a local angle, plays forwards or backwards from where it stands, and raises play, complete (the end pose
/// reached) and rewind (the start pose reached).
/// </summary>
public sealed class PinTween : Component
{
    public Transform? moveTarget;
    public bool rotates;
    public float endEulerZ;
    public float duration = 0.35f;

    [field: NotCloned] public event Action? OnPlay, OnComplete, OnRewind;
    [NotCloned] private bool _started;
    [NotCloned] private Vector3 _startLocal, _endLocal;
    [NotCloned] private float _startZ;
    [NotCloned] private float _progress;
    [NotCloned] private int _direction;

    /// <summary>Where it stands between its start pose (0) and its end pose (1).</summary>
    public float Progress => _progress;
    public bool IsPlaying => _direction != 0;

    private void Capture()
    {
        if (_started) return;
        _started = true;
        _startLocal = Transform.LocalPosition;
        _startZ = Transform.LocalEulerZ;
        if (moveTarget is not null)
        {
            var world = moveTarget.Position;
            _endLocal = Transform.Parent is { } p ? Vector3.Transform(world, p.WorldToLocal) : world;
            _endLocal.Z = _startLocal.Z;
        }
        else _endLocal = _startLocal;
    }

    protected override void Start() => Capture();

    public void PlayForward() => Play(1);
    public void PlayBackwards() => Play(-1);

    private void Play(int direction)
    {
        Capture();
        _direction = direction;
        OnPlay?.Invoke();
    }

    protected override void Update()
    {
        if (_direction == 0) return;
        _progress = Math.Clamp(_progress + _direction * Time.DeltaTime / MathF.Max(duration, 0.0001f), 0, 1);
        Apply();
        if (_direction > 0 && _progress >= 1)
        {
            _direction = 0;
            OnComplete?.Invoke();
        }
        else if (_direction < 0 && _progress <= 0)
        {
            _direction = 0;
            OnRewind?.Invoke();
        }
    }

    private void Apply()
    {
        var e = _progress * _progress * (3 - 2 * _progress);
        if (rotates) Transform.LocalEulerZ = _startZ + (endEulerZ - _startZ) * e;
        else Transform.LocalPosition = Vector3.Lerp(_startLocal, _endLocal, e);
    }
}

/// <summary>A pin the tween slides; it can carry an object along while it slides.</summary>
public sealed class KeyMove : Component
{
    public Transform? itemTran;
    private int _percent = 10;
    /// <summary>Drag threshold in percent of the screen width, 1 to 100.</summary>
    public int percent { get => _percent; set => _percent = Math.Clamp(value, 1, 100); }
    [NotCloned] public Transform? _moveKeyTran;
    [NotCloned] public PinTween? _dotAnimation;
    [NotCloned] public Transform? _oldParent;
    [NotCloned] public KeyTouch? _keyTouch;

    protected override void Start()
    {
        _moveKeyTran = Transform.Find("Key");
        _dotAnimation = _moveKeyTran?.GameObject.GetComponent<PinTween>();
        if (_dotAnimation is not null)
        {
            _dotAnimation.OnPlay += OnDtPlay;
            _dotAnimation.OnComplete += OnDtComplete;
            _dotAnimation.OnRewind += OnDtRewind;
        }
        _keyTouch = new KeyTouch(GameObject, percent);
    }

    public void _OnClick(bool isForward)
    {
        if (isForward) _dotAnimation?.PlayForward();
        else _dotAnimation?.PlayBackwards();
    }

    public void OnDtPlay()
    {
        if (itemTran is null || _moveKeyTran is null) return;
        if (itemTran.Parent != _moveKeyTran) _oldParent = itemTran.Parent;
        itemTran.SetParent(_moveKeyTran, true);
    }

    public void OnDtComplete() => GiveBack();
    public void OnDtRewind() => GiveBack();

    private void GiveBack()
    {
        if (itemTran is null || _oldParent is null) return;
        itemTran.SetParent(_oldParent, true);
    }
}

/// <summary>A pin the tween turns about its pivot.</summary>
public sealed class KeyRotate : Component
{
    private int _percent = 10;
    public int percent { get => _percent; set => _percent = Math.Clamp(value, 1, 100); }
    [NotCloned] public PinTween? _dotAnimation;
    [NotCloned] public KeyTouch? _keyTouch;

    protected override void Awake()
    {
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
    }

    protected override void Start()
    {
        _dotAnimation = GetComponent<PinTween>();
        _keyTouch = new KeyTouch(GameObject, percent);
    }

    public void _OnClick(bool isForward)
    {
        if (isForward) _dotAnimation?.PlayForward();
        else _dotAnimation?.PlayBackwards();
    }
}

/// <summary>
/// The tap and drag recogniser of one pin: a tap moves the pin; a drag moves it when it points the way the pin will
/// go (within 45°) and is longer than the pin's share of the screen width. Each move toggles the pin between its
/// start and end poses.
/// </summary>
public sealed class KeyTouch
{
    public const float MaxDragAngle = 45;

    private readonly GameObject _pin;
    public float DragDistance { get; }
    public bool _forward = true;
    public bool touchCheck;
    public Vector2 _downPosition;
    public Vector3 _animBeginPosition, _animEndPosition;

    public KeyTouch(GameObject pin, int percent)
    {
        _pin = pin;
        DragDistance = Screen.Width / 100f * percent;
        var key = pin.Transform.Find("Key");
        _animBeginPosition = key?.Position ?? pin.Transform.Position;
        var tween = pin.GetComponent<PinTween>() ?? key?.GameObject.GetComponent<PinTween>();
        if (tween is { rotates: false, moveTarget: { } target }) _animEndPosition = target.Position;
        else if (tween is { rotates: true } && key is not null)
        {
            var turned = tween.Transform;
            var before = turned.LocalEulerZ;
            turned.LocalEulerZ = tween.endEulerZ;
            _animEndPosition = key.Position;
            turned.LocalEulerZ = before;
        }
        var trigger = Util.AddComponent<MyEventTrigger>(pin);
        trigger.AddListenerSingle(EventTriggerType.PointerDown, OnPress);
        trigger.AddListenerSingle(EventTriggerType.PointerClick, OnClick);
        trigger.AddListenerSingle(EventTriggerType.Drag, OnDrag);
    }

    public void SetAnimForward(bool forward) => _forward = forward;

    public void OnPress(PointerEventData e)
    {
        _downPosition = e.Position;
        touchCheck = true;
    }

    public void OnClick(PointerEventData e)
    {
        if (!touchCheck) return;
        _PlayAnimation();
        touchCheck = false;
    }

    public void OnDrag(PointerEventData e)
    {
        if (_downPosition == Vector2.Zero || !touchCheck || !Qualifies(e.Position)) return;
        _PlayAnimation();
        _downPosition = Vector2.Zero;
        touchCheck = false;
    }

    private bool Qualifies(Vector2 at)
    {
        var way = _forward ? _animEndPosition - _animBeginPosition : _animBeginPosition - _animEndPosition;
        var pin = new Vector2(way.X, way.Y);
        var pointer = at - _downPosition;
        if (pointer.Length() <= DragDistance || pin == Vector2.Zero) return false;
        var cos = Vector2.Dot(Vector2.Normalize(pin), Vector2.Normalize(pointer));
        return MathF.Acos(Math.Clamp(cos, -1, 1)) * 180 / MathF.PI < MaxDragAngle;
    }

    private void _PlayAnimation()
    {
        if (_pin.GetComponent<KeyMove>() is { } move) move._OnClick(_forward);
        else if (_pin.GetComponent<KeyRotate>() is { } rotate) rotate._OnClick(_forward);
        else throw new InvalidOperationException("a pin without _OnClick: " + _pin.Name);
        _forward = !_forward;
    }
}

/// <summary>Fits the orthographic cameras under it to the screen so that the 7.2 × 12.8 unit design area always shows in portrait.</summary>
public sealed class AdaptationCamera2D : Component
{
    public int DesignWidthPx = 720;
    public int DesignHeightPx = 1280;
    public float DesignWidth => DesignWidthPx / 100f;

    protected override void Awake() => Fit(Screen.Width, Screen.Height);

    /// <summary>The visible height in world units for a screen.</summary>
    public float VisibleHeight(float width, float height)
    {
        var a = width / height;
        var b = DesignWidthPx / (float)DesignHeightPx;
        var w = DesignWidth;
        if (a < 1) return a < b ? w / a : w / b;
        return 1 / a >= b ? w * (1 / a) / b : w;
    }

    public void Fit(float width, float height)
    {
        if (width <= 0 || height <= 0) return;
        var size = VisibleHeight(width, height) / 2;
        foreach (var cam in GetComponentsInChildren<Camera>(true)) cam.OrthographicSize = size;
    }
}

/// <summary>
/// The pointer on the terrain: a press over a pin's collider (and over no window) is handed to the pin's event
/// trigger as press, drag and click, in screen pixels.
/// </summary>
public sealed class WorldPointer : Component
{
    [NotCloned] private GameObject? _pressed;
    [NotCloned] private PointerEventData? _event;
    public Camera? worldCamera;

    protected override void Update()
    {
        var cam = worldCamera ?? Camera.Main;
        if (cam is null) return;
        var at = Engine.Controls.Input.MousePosition;
        if (Engine.Controls.Input.GetMouseButtonDown(0))
        {
            _pressed = null;
            if (EventSystem.Current?.Raycast(at).IsValid == true) return;
            var world = cam.ScreenToWorldPoint(new Vector3(at, 0));
            var hit = Physics2D.OverlapPoint(new Vector2(world.X, world.Y));
            var trigger = hit?.GameObject.GetComponentInParent<MyEventTrigger>();
            if (trigger is null) return;
            _pressed = trigger.GameObject;
            _event = new PointerEventData { Position = at, PressPosition = at, EligibleForClick = true };
            trigger.OnPointerDown(_event);
            return;
        }
        if (_pressed is null || _event is null) return;
        var t = _pressed.GetComponent<MyEventTrigger>();
        if (!_pressed.IsAlive || t is null)
        {
            _pressed = null;
            return;
        }
        if (Engine.Controls.Input.GetMouseButton(0))
        {
            if (at == _event.Position) return;
            _event.Delta = at - _event.Position;
            _event.Position = at;
            _event.Dragging = true;
            t.OnDrag(_event);
            return;
        }
        _event.Position = at;
        t.OnPointerClick(_event);
        _pressed = null;
    }
}
