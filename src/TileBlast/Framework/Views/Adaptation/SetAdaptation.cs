using System.Numerics;
using TileBlast.Engine.Core;

namespace TileBlast.Framework.Views.Adaptation;

/// <summary>What a <see cref="SetAdaptation"/> entry changes on a tablet.</summary>
public enum ChangeType
{
    scrollview = 0,
    scrollviewChat = 1,
    Window = 2,
    HomeLive = 3,
    guide = 4,
    loading = 5,
    blueBg = 6,
}

/// <summary>
/// One adaptation of a view for tablet-shaped screens: scales and moves a chosen element. A view applies its
/// entries from its initialisation; on phones they change nothing. Each call multiplies again.
/// </summary>
public class SetAdaptation : Component
{
    public ChangeType type = ChangeType.Window;
    /// <summary>The element to change.</summary>
    public RectTransform? rectWindow;
    /// <summary>A second element, scaled by <see cref="rectWindowRateOut"/> (loading only).</summary>
    public RectTransform? loadingWindow;
    public float rectWindowRate = 0.8f;
    public float rectWindowRateOut = 0.8f;
    public float XoffsetMax = 60;
    public float XoffsetMin = -60;

    /// <summary>Applies the entry when the screen is tablet-shaped; the z scale is never changed.</summary>
    public void SetPosition()
    {
        if (!CameraHelper.IsIpad) return;
        var rect = rectWindow;
        if (rect is null || !rect.IsAlive)
        {
            Log.Warning($"SetAdaptation on {Name}: no element to change");
            return;
        }
        switch (type)
        {
            case ChangeType.Window:
                Scale(rect, rectWindowRate, rectWindowRate);
                break;
            case ChangeType.HomeLive:
                Scale(rect, rectWindowRate, rectWindowRate);
                rect.AnchoredPosition = new Vector2(XoffsetMax, XoffsetMin);
                break;
            case ChangeType.guide:
                rect.AnchoredPosition = new Vector2(XoffsetMax, XoffsetMin);
                break;
            case ChangeType.loading:
                Scale(rect, rectWindowRate, rectWindowRate);
                if (loadingWindow is { IsAlive: true } outer) Scale(outer, rectWindowRateOut, rectWindowRateOut);
                break;
            case ChangeType.blueBg:
                Scale(rect, rectWindowRate, 1);
                break;
            default:
                // The scroll views, and any value the table does not name.
                Scale(rect, rectWindowRate, rectWindowRate);
                rect.OffsetMax = rect.OffsetMax with { Y = XoffsetMax };
                rect.OffsetMin = rect.OffsetMin with { Y = XoffsetMin };
                break;
        }
    }

    private static void Scale(Transform t, float x, float y)
    {
        var s = t.LocalScale;
        t.LocalScale = new Vector3(s.X * x, s.Y * y, s.Z);
    }
}

/// <summary>Remembers its rectangle and anchored position when created (notched screens; the desktop has none).</summary>
public class IphoneXBottom : Component
{
    public RectTransform? _rectTransform;
    public Vector2 _anchoredPosition;

    protected override void Awake()
    {
        _rectTransform = Transform as RectTransform;
        if (_rectTransform is not null) _anchoredPosition = _rectTransform.AnchoredPosition;
    }
}

/// <summary>Remembers its rectangle and anchored position when created (notched screens; the desktop has none).</summary>
public class IponeXTop : Component
{
    public RectTransform? _rectTransform;
    public Vector2 _anchoredPosition;

    protected override void Awake()
    {
        _rectTransform = Transform as RectTransform;
        if (_rectTransform is not null) _anchoredPosition = _rectTransform.AnchoredPosition;
    }
}

/// <summary>Remembers its rectangle when created (notched screens; the desktop has none).</summary>
public class IphoneXRect : Component
{
    public RectTransform? _rectTransform;

    protected override void Awake() => _rectTransform = Transform as RectTransform;
}
