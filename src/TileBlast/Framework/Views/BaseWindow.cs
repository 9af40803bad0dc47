using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;

namespace TileBlast.Framework.Views;

/// <summary>What the touch blocker of a window covers.</summary>
public enum TouchMode
{
    None = 0,
    Window = 1,
    Screen = 2,
}

/// <summary>How a window appears.</summary>
public enum WindowAnimation
{
    None = 0,
    Scale = 1,
    Fade = 2,
    MoveFromLeft = 3,
    MoveToRight = 4,
}

/// <summary>
/// Normal windows become the top window; Modal ones stack without; Float ones are never registered, so every popup
/// of a Float class makes a new one.
/// </summary>
public enum WindowType
{
    Normal = 0,
    Modal = 1,
    Float = 2,
}

/// <summary>
/// Base of every popup: the show and close cycle. Showing stacks the window against the current top window, puts
/// a touch blocker and a dimming layer behind its content and plays the show animation; closing ends it and, with
/// <see cref="autoRelease"/>, destroys it. Each window class declares its own static <c>resourceFile</c> (its
/// template's path in the skin folder) and may declare a <c>resourceSkin</c> key.
/// </summary>
public class BaseWindow : ViewComponent
{
    /// <summary>The skin key of the template's folder; empty here. Only a declaration in the window's own class counts.</summary>
    public const string resourceSkin = "";

    /// <summary>The side length of the dimming layer.</summary>
    public const float MaskSize = 2048f;
    /// <summary>The local x the content of a MoveToRight window arrives at.</summary>
    public const float MoveToRightX = -165f;

    private static BaseWindow? _topWindow;

    /// <summary>The most recently shown Normal window that is still open, or none.</summary>
    public static BaseWindow? topWindow
    {
        get => _topWindow.Alive() ? _topWindow : null;
        private set => _topWindow = value;
    }

    /// <summary>When this is the top window: true lets the back key close it, false makes it call <see cref="OnClickReturnBtn"/>.</summary>
    public bool _canCloseBySys = true;
    /// <summary>True: a closed window is unregistered and destroyed; false: only deactivated, and reused by the next popup.</summary>
    public bool autoRelease = true;
    /// <summary>A docked window is never closed by another window's <see cref="isHideOther"/>.</summary>
    public bool isDock;
    /// <summary>Showing this window closes the current top window (of another class).</summary>
    public bool isHideOther;
    public bool isShown;
    public bool IsInit;
    public WindowType windowType = WindowType.Normal;
    /// <summary>The sibling index the window is shown at; 0 puts it last (in front).</summary>
    public int zorder;
    public TouchMode touchMode = TouchMode.Screen;
    /// <summary>The touch blocker, made on demand.</summary>
    public Empty4Raycast? touchMask;
    /// <summary>Opacity (0 to 1) of the black dimming layer; 0 means no dimming.</summary>
    public float mask;
    /// <summary>Fade-in seconds of the dimming layer; 0 shows it at once.</summary>
    public float maskAniTime;
    /// <summary>The dimming layer, made on demand.</summary>
    public Image? windowMask;
    public WindowAnimation windowAnimation = WindowAnimation.Scale;
    public Vector3 startVec = new(0.98f, 0.98f, 1f);
    public Vector3 endVec = new(1f, 1f, 1f);
    public float scaleAniTime = 0.8f;
    public Ease scaleEaseType = Ease.OutElastic;
    /// <summary>The overshoot (amplitude) of the scale ease.</summary>
    public float scaleScope = 2f;
    /// <summary>The running scale tween of the show animation, or none.</summary>
    [NotCloned] public Tween? tweener;
    /// <summary>Whole local-clock seconds since 1970 of the last show, as decimal text.</summary>
    public string openTime = "0";
    /// <summary>
    /// The canvas height the window's face needs, ribbon and mascot included; on a squarer screen, whose canvas is
    /// shorter, the window is shrunk about its centre to fit (its full-screen layers keep covering the screen). 0: never shrunk.
    /// </summary>
    public float fitHeight;
    private float _fit = 1;

    public bool canCloseBySys => _canCloseBySys;
    public bool IsShow => isShown;

    /// <summary>Forgets the top window (a full restart, tests).</summary>
    public static void ResetTopWindow() => _topWindow = null;

    // ----- the cycle -----

    /// <summary>The base initialisation, then the window counts as initialised (the factory runs it once).</summary>
    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        IsInit = true;
    }

    /// <summary>Brings the window forward, stacks it, sets its blocker and dimming, fills it and plays its animation.</summary>
    public void Show(params object?[] param)
    {
        if (zorder == 0) Transform.SetAsLastSibling();
        else Transform.SetSiblingIndex(zorder);
        var top = topWindow;
        if (isHideOther && top is not null && top.GetType() != GetType() && !top.isDock && top.windowType == WindowType.Normal && top.isShown)
            top.Close();
        if (windowType == WindowType.Normal) topWindow = this;
        ChangeTouchMode(touchMode);
        ChangeMask(mask);
        ApplyFit();
        OnShow(param);
        if (isShown) OnShowFinish();
        else
        {
            isShown = true;
            PlayShowAnimation();
        }
        openTime = GlobalFunc.GetTimeStamp().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Ends the window: it stops being the top window and, when shown, closes and hides.</summary>
    public virtual void Close()
    {
        if (ReferenceEquals(_topWindow, this)) topWindow = null;
        if (!isShown) return;
        isShown = false;
        OnClose();
        PlayHideAnimation();
    }

    /// <summary>The show animation of <see cref="windowAnimation"/>, then the fade-in of the dimming layer.</summary>
    public virtual void PlayShowAnimation()
    {
        switch (windowAnimation)
        {
            case WindowAnimation.None:
                OnShowFinish();
                break;
            case WindowAnimation.Scale:
                Transform.LocalScale = new Vector3(startVec.X * _fit, startVec.Y * _fit, startVec.Z);
                tweener = Transform.ScaleTo(new Vector3(endVec.X * _fit, endVec.Y * _fit, endVec.Z), scaleAniTime).Ease(scaleEaseType, scaleScope).OnComplete(OnShowFinish);
                break;
            case WindowAnimation.Fade:
                break;
            case WindowAnimation.MoveFromLeft:
                MoveFromLeft();
                break;
            case WindowAnimation.MoveToRight:
                PlayMoveToRight();
                break;
        }
        if (windowMask.Alive() && mask > 0 && maskAniTime > 0)
            windowMask!.FadeTo(mask, maskAniTime);
    }

    private void PlayMoveToRight()
    {
        var content = Transform.Find("content");
        if (content is null)
        {
            Log.Error("MoveToRight: the window " + GetType().Name + " has no child \"content\"");
            return;
        }
        var p = content.LocalPosition;
        content.LocalPosition = new Vector3(Transform.LocalPosition.X - ScreenExtent().X, p.Y, p.Z);
        content.MoveLocalXTo(MoveToRightX, 1f).Ease(Ease.OutBack).OnComplete(OnShowFinish);
    }

    /// <summary>Stops the held show tween without completing it, finishes hiding, then releases or deactivates.</summary>
    public virtual void PlayHideAnimation()
    {
        tweener?.Kill(false);
        tweener = null;
        OnHideFinish();
        if (autoRelease)
        {
            if (windowType != WindowType.Float) ViewHelper.Instance.RemoveWindow(GetType().FullName!);
            GameObject.Destroy(GameObject);
        }
        else GameObject.SetActive(false);
    }

    // ----- the fit to the screen's shape -----

    /// <summary>The shrink a window needing <paramref name="height"/> canvas units takes on the current screen.</summary>
    public static float FitFor(float height)
    {
        if (height <= 0) return 1;
        var canvasHeight = Canvas.ReferenceWidth * Math.Max(1, Screen.Height) / Math.Max(1, Screen.Width);
        return Math.Min(1, canvasHeight / height);
    }

    /// <summary>Shrinks the window to its <see cref="fitHeight"/>; its full-screen layers are grown back to cover the screen.</summary>
    private void ApplyFit()
    {
        _fit = FitFor(fitHeight);
        if (fitHeight <= 0) return;
        var z = Transform.LocalScale.Z;
        Transform.LocalScale = windowAnimation == WindowAnimation.Scale ? new Vector3(endVec.X * _fit, endVec.Y * _fit, z) : new Vector3(_fit, _fit, z);
        for (var i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i) is RectTransform rt && (rt == touchMask?.Transform || rt == windowMask?.Transform || (rt.AnchorMin == Vector2.Zero && rt.AnchorMax == Vector2.One)))
                rt.LocalScale = new Vector3(1 / _fit, 1 / _fit, rt.LocalScale.Z);
    }

    /// <summary>A resized window fits again once its show animation is over.</summary>
    protected override void LateUpdate()
    {
        if (fitHeight > 0 && isShown && tweener is not { IsPlaying: true } && FitFor(fitHeight) != _fit) ApplyFit();
    }

    // ----- blocker and dimming -----

    /// <summary>
    /// Sets the touch mode. None stops an existing blocker catching touches; the other modes make the blocker if
    /// missing (first child, scale 1, position 0) and size it to the window (Window) or the screen (Screen).
    /// </summary>
    public void ChangeTouchMode(TouchMode touchMode)
    {
        this.touchMode = touchMode;
        if (touchMode == TouchMode.None)
        {
            if (touchMask.Alive()) touchMask!.RaycastTarget = false;
            return;
        }
        if (!touchMask.Alive())
        {
            var o = GameObject.CreateUI("touchMask");
            o.Transform.SetParent(Transform, false);
            o.Transform.SetAsFirstSibling();
            o.Transform.LocalScale = Vector3.One;
            o.Transform.LocalPosition = Vector3.Zero;
            touchMask = o.AddComponent<Empty4Raycast>();
        }
        touchMask!.RaycastTarget = true;
        var rt = touchMask.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = touchMode == TouchMode.Window ? OwnSize() : ScreenExtent();
    }

    /// <summary>
    /// Sets the dimming. Above 0 the layer is made if missing (first child, black, 2048 square, catching no touches)
    /// and shows the opacity at once, or starts transparent for the fade of a first show; at 0 or below it turns
    /// transparent.
    /// </summary>
    public void ChangeMask(float mask)
    {
        this.mask = mask;
        if (mask > 0)
        {
            if (!windowMask.Alive())
            {
                var o = GameObject.CreateUI("windowMask");
                o.Transform.SetParent(Transform, false);
                o.Transform.SetAsFirstSibling();
                windowMask = o.AddComponent<Image>();
                windowMask.RaycastTarget = false;
                windowMask.Color = Color.Black;
                var rt = windowMask.RectTransform!;
                rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
                rt.SizeDelta = new Vector2(MaskSize, MaskSize);
            }
            if (maskAniTime <= 0) SetMaskAlpha(mask);
            else if (!isShown) SetMaskAlpha(0);
        }
        else if (windowMask.Alive()) SetMaskAlpha(0);
    }

    private void SetMaskAlpha(float alpha) => windowMask!.Color = windowMask.Color.WithAlpha(alpha);

    private Vector2 OwnSize() => Transform is RectTransform rt ? rt.Rect.Size : Vector2.Zero;

    /// <summary>
    /// The screen in pixels, but never less than the canvas: a window narrower than the canvas's reference width
    /// still has its whole view covered.
    /// </summary>
    internal static Vector2 ScreenExtent()
    {
        var w = Math.Max(1, Screen.Width);
        var h = Math.Max(1, Screen.Height);
        var canvas = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceWidth * h / w);
        return Vector2.Max(new Vector2(w, h), canvas);
    }

    // ----- hooks for the windows -----

    /// <summary>Fills the window; runs on every show, before the animation.</summary>
    public virtual void OnShow(params object?[] param) { }
    /// <summary>The window starts closing.</summary>
    public virtual void OnClose() { }
    /// <summary>The show animation ended (at once for a repeated show).</summary>
    public virtual void OnShowFinish() { }
    /// <summary>The show animation of kind MoveFromLeft, which the window implements.</summary>
    public virtual void MoveFromLeft() { }
    /// <summary>Hiding ended, before release.</summary>
    public virtual void OnHideFinish() { }
    /// <summary>The back key's call when <see cref="canCloseBySys"/> is false.</summary>
    public virtual void OnClickReturnBtn() { }
}
