using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Startup;

namespace TileBlast.Platform;

/// <summary>
/// The desktop SDK's banner: a strip along the bottom of the screen over the game's windows, with an "Ad" tag, an
/// animated card and, after a short countdown, a close button. Only the strip takes touches: the game around it
/// stays usable. A tap on the card is a click on the banner; the close button closes it (the SDK reports the
/// close); the game's hide removes it without a report.
/// </summary>
public sealed class AdBannerWindow : BaseWindow
{
    public const string resourceFile = "prefabs/sdk_prefabs/pupop_sdk_banner";
    public const int SortingOrder = AdOverlayWindow.OverlaySortingOrder - 1;
    /// <summary>Seconds before the close button may be pressed.</summary>
    public const float CloseAfterSeconds = 3f;
    public const string CloseInKey = "SdkAd_CloseIn";
    public const string BannerKey = "SdkAd_Banner";

    public Text? countdown;
    public Button? closeButton;
    public RectTransform? strip;
    public RectTransform[] cubes = [];

    [NotCloned] private Action? _clicked, _closed;
    private float _elapsed;

    public bool CanClose => _elapsed >= CloseAfterSeconds;

    public override void OnShow(params object?[] param)
    {
        _clicked = param.Length > 0 ? param[0] as Action : null;
        _closed = param.Length > 1 ? param[1] as Action : null;
        _elapsed = 0;
        Animate();
    }

    protected override void Update()
    {
        _elapsed += Time.UnscaledDeltaTime;
        Animate();
    }

    public void OnClickBanner() => _clicked?.Invoke();

    /// <summary>The close button: the player closes the banner (once its countdown has run).</summary>
    public void OnClickClose()
    {
        if (!CanClose) return;
        var closed = _closed;
        Forget();
        Close();
        closed?.Invoke();
    }

    /// <summary>The back key belongs to the game, never to the banner.</summary>
    public override void OnClickReturnBtn() { }

    /// <summary>Removed by the game: no close is reported.</summary>
    public void Forget() => _clicked = _closed = null;

    private void Animate()
    {
        var left = (int)MathF.Ceiling(Math.Max(0, CloseAfterSeconds - _elapsed));
        if (countdown is not null)
        {
            countdown.GameObject.SetActive(left > 0);
            countdown.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord(CloseInKey), left);
        }
        closeButton?.GameObject.SetActive(left == 0);
        for (var i = 0; i < cubes.Length; i++)
        {
            var p = cubes[i].AnchoredPosition;
            cubes[i].AnchoredPosition = new Vector2(p.X, 8f * MathF.Sin(_elapsed * 5f + i * 0.9f));
        }
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<AdBannerWindow>("pupop_sdk_banner");
        window._canCloseBySys = false;
        window.mask = 0;
        window.windowType = WindowType.Float;
        window.windowAnimation = WindowAnimation.None;
        window.touchMode = TouchMode.None;
        window.isDock = true;
        var canvas = window.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;

        var face = UiBuild.Image(window.Transform, "strip", "panel_blue", UiBuild.Bottom, new Vector2(0, 52), new Vector2(1000, 170), ImageType.Sliced);
        face.Transform.LocalScale = new Vector3(0.53f, 0.53f, 1);
        face.RaycastTarget = true;
        var click = face.GameObject.AddComponent<Button>();
        click.TargetGraphic = face;
        click.OnClick.AddListener(window.OnClickBanner);
        window.strip = face.RectTransform;
        var f = face.Transform;
        var tag = UiBuild.Image(f, "tag", "card_purple", new Vector2(0f, 1f), new Vector2(70, -30), new Vector2(110, 46), ImageType.Sliced);
        WordLabel.Bind(UiBuild.Title(tag.Transform, "label", "", 24, UiBuild.Middle, new Vector2(0, 1), new Vector2(100, 40)), AdOverlayWindow.TitleKey);
        UiBuild.Image(f, "chest", "icon_chest_open", UiBuild.Left, new Vector2(200, -8), new Vector2(120, 120));
        var row = UiBuild.Node(f, "cubes", UiBuild.Middle, new Vector2(-10, -10), new Vector2(300, 80));
        var cubes = new List<RectTransform>();
        for (var i = 0; i < 4; i++)
            cubes.Add(UiBuild.Image(row, "cube" + i, "images/game_show/solidColor" + (i + 1), UiBuild.Left, new Vector2(40 + i * 72, 0), new Vector2(64, 64)).RectTransform!);
        window.cubes = cubes.ToArray();
        WordLabel.Bind(UiBuild.Title(f, "caption", "", 32, UiBuild.Right, new Vector2(-260, -8), new Vector2(300, 60), Color.FromBytes(20, 60, 150)), BannerKey);
        window.countdown = UiBuild.Title(f, "time", "", 26, UiBuild.Right, new Vector2(-70, 40), new Vector2(120, 40));
        var close = UiBuild.CloseButton(f, window.OnClickClose);
        ((RectTransform)close.Transform).AnchoredPosition = new Vector2(-40, -40);
        close.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        window.closeButton = close;
        return window.GameObject;
    }
}

/// <summary>Shows the desktop SDK's banner in <see cref="AdBannerWindow"/>.</summary>
public sealed class AdBannerView : IBannerView
{
    private AdBannerWindow? _window;

    public void Show(string position, Action clicked, Action closed)
    {
        Hide();
        _window = HallFacade.Instance.PopupWindow<AdBannerWindow>(clicked, closed);
        if (_window is null) Log.Warning("desktop SDK: the banner could not be shown");
    }

    public void Hide()
    {
        if (_window.Alive())
        {
            _window!.Forget();
            _window.Close();
        }
        _window = null;
    }
}
