using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.UI;

/// <summary>Tints of a control: multiplied with its target graphic's colour.</summary>
public struct ColorBlock
{
    public Color NormalColor;
    public Color PressedColor;
    public Color DisabledColor;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>
/// A control the pointer presses: interactable flag, a target graphic tinted by state, and an optional press
/// scale (the control shrinks a little while held, and springs back when released).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    [NotCloned] private bool _pressed;
    [NotCloned] private Vector3 _restScale = Vector3.One;
    [NotCloned] private float _pressAmount;

    public Graphic? TargetGraphic { get; set; }
    public Graphic? targetGraphic { get => TargetGraphic; set => TargetGraphic = value; }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    /// <summary>Scale while pressed, relative to the resting scale (1: no scaling).</summary>
    public float PressedScale { get; set; } = 1f;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) _pressed = false; ApplyTint(); }
    }
    public bool interactable { get => Interactable; set => Interactable = value; }
    public bool IsPressed => _pressed;

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        _pressed = false;
        if (_pressAmount > 0) { _pressAmount = 0; Transform.LocalScale = _restScale; }
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        if (_pressAmount == 0) _restScale = Transform.LocalScale;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        ApplyTint();
    }

    /// <summary>Interactable, and enabled on an active object.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled;

    protected override void Update()
    {
        if (Math.Abs(PressedScale - 1) < 1e-4f) return;
        var target = _pressed ? 1f : 0f;
        if (_pressAmount == target) return;
        if (_pressAmount == 0 && !_pressed) return;
        // A quick ease to the pressed scale and back.
        var step = Time.UnscaledDeltaTime / 0.08f;
        _pressAmount = _pressed ? Math.Min(1, _pressAmount + step) : Math.Max(0, _pressAmount - step);
        var k = 1 + (PressedScale - 1) * _pressAmount;
        Transform.LocalScale = _restScale * k;
    }

    private void ApplyTint()
    {
        if (TargetGraphic is not { } g) return;
        g.StateTint = !_interactable ? Colors.DisabledColor : _pressed ? Colors.PressedColor : Colors.NormalColor;
    }
}

/// <summary>
/// A button: <see cref="OnClick"/> fires on a press and release over it while it is interactable. The click
/// event keeps template listeners apart from listeners added by code (see <see cref="UIEvent"/>).
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; private set; } = new();
    public UIEvent onClick => OnClick;

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks the button from code (the robot, tests), as the pointer would.</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}

/// <summary>
/// A switch: <see cref="IsOn"/> flips on click (in a group, only the one clicked turns on) and
/// <see cref="OnValueChanged"/> tells the new value. Its <see cref="Graphic"/> (a checkmark) shows while on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UIEvent<bool> OnValueChanged { get; private set; } = new();
    public UIEvent<bool> onValueChanged => OnValueChanged;
    /// <summary>Shown while on.</summary>
    public Graphic? Graphic { get; set; }
    public Graphic? graphic { get => Graphic; set => Graphic = value; }
    /// <summary>Shown while off (a tab's idle look), optional.</summary>
    public Graphic? OffGraphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled) value.Register(this);
            if (_isOn) value?.NotifyOn(this);
        }
    }
    public ToggleGroup? group { get => Group; set => Group = value; }

    public bool IsOn { get => _isOn; set => Set(value, true); }
    public bool isOn { get => IsOn; set => IsOn = value; }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void Awake()
    {
        base.Awake();
        UpdateGraphics();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        if (_isOn) _group?.NotifyOn(this);
        UpdateGraphics();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) { UpdateGraphics(); return; }
        if (!value && _group is { AllowSwitchOff: false } g && g.IsOnlyOn(this) && IsActiveAndEnabled) return;
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        UpdateGraphics();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateGraphics()
    {
        if (Graphic is { } g) g.GameObject.SetActive(_isOn);
        if (OffGraphic is { } o) o.GameObject.SetActive(!_isOn);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsOn = !_isOn;
    }
}

/// <summary>Keeps at most one toggle of the group on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    [NotCloned] private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }
    public bool allowSwitchOff { get => AllowSwitchOff; set => AllowSwitchOff = value; }
    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in _toggles) if (o != t && o.IsOn) return false;
        return true;
    }

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.Set(false, true);
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.Set(false, notify);
        AllowSwitchOff = allow;
    }
}
