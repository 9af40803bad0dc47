using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Startup;

namespace TileBlast.Platform;

/// <summary>
/// The desktop SDK's ad: a full-screen dimmed layer over every other window with a countdown, an animated ad card
/// and a close button. When the countdown runs out the ad has been watched to the end (a rewarded ad grants its
/// reward) and the overlay closes; the close button ends it early (a rewarded ad then grants nothing). A tap on the
/// card counts as a click on the ad. The back key does not close it, and however the overlay goes, the ad is reported
/// closed exactly once.
/// </summary>
public sealed class AdOverlayWindow : BaseWindow
{
    public const string resourceFile = "prefabs/sdk_prefabs/pupop_sdk_ad";

    /// <summary>The sorting order of the overlay's own canvas: above every window of the game.</summary>
    public const int OverlaySortingOrder = DrawOrder.PlatformOverlay;
    /// <summary>Seconds an ad runs before it counts as watched.</summary>
    public const float DefaultSeconds = 3f;

    public const string TitleKey = "SdkAd_Title";
    public const string RewardInKey = "SdkAd_RewardIn";
    public const string EndsInKey = "SdkAd_EndsIn";
    public const string CardKey = "SdkAd_Card";

    public float duration = DefaultSeconds;
    public Text? countdown;
    public Text? caption;
    public RectTransform? card;
    public RectTransform? glow;
    public RectTransform? progress;
    public RectTransform[] cubes = [];

    [NotCloned] private AdOverlayRequest? _request;
    private float _elapsed;
    private float _progressWidth;

    /// <summary>The ad on screen, or none once it has ended.</summary>
    public AdOverlayRequest? Request => _request;

    /// <summary>Seconds of the ad still to run.</summary>
    public float Remaining => Math.Max(0, duration - _elapsed);

    public override void OnShow(params object?[] param)
    {
        _request = param.Length > 0 ? param[0] as AdOverlayRequest : null;
        _elapsed = param.Length > 1 && param[1] is float elapsed ? elapsed : 0;
        if (progress is not null && _progressWidth <= 0) _progressWidth = progress.SizeDelta.X;
        if (caption is not null) caption.text = Word.GetWord(CardKey);
        Animate();
    }

    protected override void Update()
    {
        if (_request is null) return;
        _elapsed += Time.UnscaledDeltaTime;
        Animate();
        if (_elapsed >= duration) End(true);
    }

    // New windows go in front of their siblings; the overlay takes the front place back before the frame is drawn
    // (its own canvas already draws it above them).
    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (parent is not null && Transform.GetSiblingIndex() != parent.ChildCount - 1) Transform.SetAsLastSibling();
    }

    /// <summary>The close button: ends the ad where it is (early, unless it has run out).</summary>
    public void OnClickClose() => End(_elapsed >= duration);

    /// <summary>A tap on the ad card.</summary>
    public void OnClickAd() => _request?.Click();

    /// <summary>The back key never closes the ad: only its close button does.</summary>
    public override void OnClickReturnBtn() { }

    /// <summary>
    /// Taken down by the game (a scene switch, the registry emptied) while the ad runs: an ad stays over the game
    /// whatever the game does, so it comes back with the time it had left once the game can show it again.
    /// </summary>
    public override void OnClose() => HandOver();

    protected override void OnDestroy()
    {
        HandOver();
        base.OnDestroy();
    }

    private void HandOver()
    {
        var request = _request;
        _request = null;
        if (request is not null) AdOverlayView.Resume(request, _elapsed);
    }

    private void End(bool watchedToEnd)
    {
        Report(watchedToEnd);
        Close();
    }

    private void Report(bool watchedToEnd)
    {
        var request = _request;
        _request = null;
        request?.Finish(watchedToEnd);
    }

    private void Animate()
    {
        var seconds = (int)MathF.Ceiling(Remaining);
        if (countdown is not null)
        {
            var key = _request?.Kind == "reward" ? RewardInKey : EndsInKey;
            countdown.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord(key), seconds);
        }
        var t = _elapsed;
        if (card is not null)
        {
            var s = 1f + 0.025f * MathF.Sin(t * 4f);
            card.LocalScale = new Vector3(s, s, 1);
        }
        if (glow is not null) glow.LocalEulerZ = -t * 40f;
        for (var i = 0; i < cubes.Length; i++)
        {
            var p = cubes[i].AnchoredPosition;
            cubes[i].AnchoredPosition = new Vector2(p.X, 20f + 26f * MathF.Abs(MathF.Sin(t * 5f + i * 0.8f)));
            cubes[i].LocalEulerZ = 8f * MathF.Sin(t * 3f + i);
        }
        if (progress is not null && _progressWidth > 0)
            progress.SizeDelta = new Vector2(_progressWidth * Math.Clamp(t / Math.Max(0.01f, duration), 0, 1), progress.SizeDelta.Y);
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<AdOverlayWindow>("pupop_sdk_ad");
        window._canCloseBySys = false;
        window.mask = 0.85f;
        window.windowAnimation = WindowAnimation.None;
        window.touchMode = TouchMode.Screen;
        var canvas = window.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = OverlaySortingOrder;
        var root = window.Transform;

        var tag = UiBuild.Image(root, "tag", "card_purple", UiBuild.Top, new Vector2(-230, -70), new Vector2(200, 64), ImageType.Sliced);
        WordLabel.Bind(UiBuild.Title(tag.Transform, "label", "", 28, UiBuild.Middle, new Vector2(0, 2), new Vector2(180, 48)), TitleKey);
        var pill = UiBuild.Image(root, "countdown", "bar_bg", UiBuild.Top, new Vector2(40, -70), new Vector2(300, 72), ImageType.Sliced);
        window.countdown = UiBuild.Title(pill.Transform, "time", "", 32, UiBuild.Middle, new Vector2(0, 2), new Vector2(270, 56));
        // One line whatever the language: the count and its unit never part.
        window.countdown.HorizontalOverflow = HorizontalWrapMode.Overflow;
        ((RectTransform)UiBuild.CloseButton(root, window.OnClickClose).Transform).AnchoredPosition = new Vector2(-70, -70);

        var face = UiBuild.Image(root, "card", "panel_blue", UiBuild.Middle, new Vector2(0, -20), new Vector2(580, 760), ImageType.Sliced);
        face.RaycastTarget = true;
        var click = face.GameObject.AddComponent<Button>();
        click.TargetGraphic = face;
        click.OnClick.AddListener(window.OnClickAd);
        window.card = face.RectTransform;
        var f = face.Transform;
        var glow = UiBuild.Image(f, "glow", "glow", UiBuild.Middle, new Vector2(0, 120), new Vector2(520, 520));
        glow.Color = new Color(1, 0.95f, 0.6f, 0.55f);
        window.glow = glow.RectTransform;
        var chest = UiBuild.Image(f, "chest", "icon_chest_open", UiBuild.Middle, new Vector2(0, 130), new Vector2(260, 260));
        _ = chest;
        var row = UiBuild.Node(f, "cubes", UiBuild.Middle, new Vector2(0, -110), new Vector2(460, 140));
        var cubes = new List<RectTransform>();
        for (var i = 0; i < 4; i++)
            cubes.Add(UiBuild.Image(row, "cube" + i, "images/game_show/solidColor" + (i + 1), UiBuild.Bottom, new Vector2(-165 + i * 110, 20), new Vector2(96, 96)).RectTransform!);
        window.cubes = cubes.ToArray();
        window.caption = UiBuild.Title(f, "caption", "", 40, UiBuild.Bottom, new Vector2(0, 150), new Vector2(520, 70), Color.FromBytes(20, 60, 150));
        var bar = UiBuild.Image(f, "progress", "bar_bg", UiBuild.Bottom, new Vector2(0, 70), new Vector2(480, 40), ImageType.Sliced);
        var fill = UiBuild.Image(bar.Transform, "fill", "bar_fill_yellow", UiBuild.Left, Vector2.Zero, new Vector2(480, 40), ImageType.Sliced);
        fill.RectTransform!.Pivot = new Vector2(0, 0.5f);
        fill.RectTransform.AnchoredPosition = Vector2.Zero;
        window.progress = fill.RectTransform;
        return window.GameObject;
    }
}

/// <summary>Shows the desktop SDK's ads in <see cref="AdOverlayWindow"/>; without a window to show, the ad ends early.</summary>
public sealed class AdOverlayView : IAdOverlay
{
    /// <summary>Frames an ad taken down by the game waits for a scene that can show it again before it closes.</summary>
    public const int ResumeFrames = 600;

    public void Show(AdOverlayRequest request) => Show(request, 0);

    private static void Show(AdOverlayRequest request, float elapsed)
    {
        if (HallFacade.Instance.PopupWindow<AdOverlayWindow>(request, elapsed) is null)
        {
            Log.Warning("desktop SDK: the ad overlay could not be shown; the ad is closed");
            request.Finish(false);
        }
    }

    /// <summary>
    /// Shows a running ad again, <paramref name="elapsed"/> seconds in, as soon as a scene has a canvas for it (the
    /// next one, after a switch); one that finds none within <see cref="ResumeFrames"/> frames is closed early.
    /// </summary>
    internal static void Resume(AdOverlayRequest request, float elapsed) => Resume(request, elapsed, DesktopSdk.Current, ResumeFrames);

    private static void Resume(AdOverlayRequest request, float elapsed, DesktopSdk? sdk, int framesLeft) => MainThread.Post(() =>
    {
        // An ad of an SDK that has gone (another start in the same process) answers nobody any more.
        if (request.Done || sdk is null || !ReferenceEquals(DesktopSdk.Current, sdk)) return;
        if (framesLeft <= 0)
        {
            request.Finish(false);
            return;
        }
        if (ViewFactory.Instance.UICanvas is null || ViewFactory.Instance.GetWindow<AdOverlayWindow>() is not null)
        {
            Resume(request, elapsed, sdk, framesLeft - 1);
            return;
        }
        Show(request, elapsed);
    });
}
