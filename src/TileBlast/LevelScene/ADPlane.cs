using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Sounds;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

/// <summary>
/// The little ad plane: after the sixth move of a level it may cross the level screen back and forth, towing a
/// banner with a gift, its engine humming. A tap pauses it and opens its window, which offers rockets, bombs and
/// disco balls for a rewarded ad; each watched ad puts them on random plain cubes. Once its ads for this level are
/// used up (or its placement closes) it finishes the crossing it is on and is gone.
/// </summary>
public sealed class ADPlaneBtn : Component
{
    public const string AnalyticsName = "ad_plane_ani";
    public const string MainPlacement = "MainLittlePlane", SidePlacement = "SideLittlePlane";
    public const string clipName = "Skin1/loopSounds/adplane_Fly";
    /// <summary>The height of the flight above the middle of the screen (canvas units).</summary>
    public const float FlightY = 330;

    public static ADPlaneBtn? Instance { get; private set; }

    public RectTransform? node;
    public RectTransform? ske;
    public Button? realbtn;
    public Dictionary<int, int> itemDic = new();
    public float width = Canvas.ReferenceWidth + 100;
    public int hasPlayCount;
    public int levelCount;
    public bool canClick;
    public float flyTime = 10;
    [NotCloned] public AudioSource? _sound;
    [NotCloned] public Sequence? sequence;
    [NotCloned] private bool _listening;

    /// <summary>The path the plane flies now (0 to 3), -1 before the first.</summary>
    public int Path { get; private set; } = -1;

    /// <summary>The plane is on screen (flying or paused under its window).</summary>
    public bool Flying => node.Alive() && node!.GameObject.ActiveSelf;

    /// <summary>The flight is paused while the plane's window is open.</summary>
    public bool Paused => sequence is { TimeScale: 0 };

    private static string Placement => MonthActivityHelper.IsInSideLevel ? SidePlacement : MainPlacement;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        HallFacade.Instance.RemoveListener(this);
        sequence?.Kill();
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts the plane with the ads it may give in this level; nothing for none.</summary>
    public void Init(int levelCount)
    {
        if (levelCount <= 0) return;
        this.levelCount = levelCount;
        hasPlayCount = 0;
        canClick = true;
        itemDic = BuildReward(Placement);
        BIClientLog.REWARD_WINDOW_SHOW(AnalyticsName, "");
        node?.GameObject.SetActive(true);
        Fly(GameRandom.Range(0, 4));
        PlaySound();
        if (_listening) return;
        _listening = true;
        var bus = HallFacade.Instance;
        bus.RegisterListener(Const.Event.NOTICE_AD_PLANE_PLAY_SUCCESS, OnPlaySuccess, this);
        bus.RegisterListener(Const.Event.NOTICE_AD_PLANE_WINDOW_CLOSE, _ => { if (sequence is not null) sequence.TimeScale = 1; }, this);
        bus.RegisterListener(VmConst.Event.NOTICE_SOUND_EFFECT_SWITCH_CHANGE, OnSoundSwitch, this);
    }

    /// <summary>
    /// The plane's reward, the same for every ad of the level: one of the placement's "default" choices, drawn by weight
    /// when there are several, as {rocket, bomb, disco ball} counts; one rocket when the placement has none.
    /// </summary>
    public static Dictionary<int, int> BuildReward(string placement)
    {
        if (AdsConfigModel.Current?.GetValue("mainADRewardConfig", placement, "default") is not JArray { Count: > 0 } choices)
            return new Dictionary<int, int> { [VmConst.PROP_ID.ROCKET] = 1 };
        var chosen = choices[0];
        if (choices.Count > 1)
        {
            var total = 0;
            foreach (var c in choices) total += Math.Max(0, JsonEx.GetInt(c, "weight"));
            var r = GameRandom.Range(0, total);
            var sum = 0;
            foreach (var c in choices)
            {
                sum += Math.Max(0, JsonEx.GetInt(c, "weight"));
                if (sum > r) { chosen = c; break; }
            }
        }
        var reward = new Dictionary<int, int>();
        foreach (var id in new[] { VmConst.PROP_ID.ROCKET, VmConst.PROP_ID.BOMB, VmConst.PROP_ID.DISCO })
            reward[id] = JsonEx.GetInt(chosen, id.ToString(CultureInfo.InvariantCulture));
        if (reward.Values.Any(n => n > 0)) return reward;
        // A choice that gives no booster (a table of other rewards, kept from an older configuration) offers nothing
        // the plane can place: the plane then gives its one rocket.
        Log.Refused("ad plane reward " + placement, "the drawn choice gives no rocket, bomb or disco ball; one rocket instead");
        return new Dictionary<int, int> { [VmConst.PROP_ID.ROCKET] = 1 };
    }

    /// <summary>
    /// One crossing. Paths 0 and 2 fly to the left, 1 and 3 to the right; 2 and 3 stop over the middle for 3 s. At the
    /// end the plane turns back the way it came while it may give more ads, else it is hidden.
    /// </summary>
    public void Fly(int path)
    {
        if (node is null) return;
        Path = path;
        var left = path is 0 or 2;
        var w = width;
        var T = flyTime;
        if (realbtn is not null) realbtn.Transform.LocalPosition = new Vector3(left ? 150 : -150, 0, 0);
        // The painted plane faces left: it is mirrored for the paths to the right.
        if (ske is not null) ske.LocalScale = new Vector3(left ? 1 : -1, 1, 1);
        node.LocalPosition = new Vector3(left ? w - 400 : 400 - w, FlightY, 0);
        sequence?.Kill();
        var s = Tween.Sequence();
        if (path < 2) s.Append(node.MoveLocalXTo(left ? -w : w, T).Ease(Ease.Linear));
        else
            s.Append(node.MoveLocalXTo(0, 0.6f * T).Ease(Ease.Linear))
                .AppendInterval(3)
                .Append(node.MoveLocalXTo(left ? -w : w, 0.4f * T).Ease(Ease.Linear));
        s.AppendCallback(() =>
        {
            if (canClick) Fly(left ? (GameRandom.Range(0, 2) == 0 ? 1 : 3) : (GameRandom.Range(0, 2) == 0 ? 0 : 2));
            else
            {
                node.GameObject.SetActive(false);
                StopSound();
            }
        });
        s.SetTarget(node);
        sequence = s;
    }

    public void OnClickBtn()
    {
        if (canClick)
        {
            if (sequence is not null) sequence.TimeScale = 0;
            BIClientLog.REWARD_NOAD_BUTTON_CLICK(AnalyticsName, "success", "");
            HallFacade.Instance.PopupWindow<ADPlaneWindow>(itemDic);
            return;
        }
        BIClientLog.REWARD_NOAD_BUTTON_CLICK(AnalyticsName, "fail", "");
        HallTipWindow.ShowWord("ToyPlane_tip");
    }

    private void OnPlaySuccess(object? _)
    {
        hasPlayCount++;
        var ads = TavloController.Instance;
        var open = MonthActivityHelper.IsInSideLevel
            ? ads.CheckCanShowADInSideLevel(SidePlacement, AdType.Incentive)
            : ads.CheckCanShowAD(MainPlacement, AdType.Incentive);
        canClick = hasPlayCount < levelCount && open;
        GameFacade.InstanceScene?.PlaceAdPlaneReward(itemDic);
        BIClientLog.PLAY_REWARD_RECEIVED("ad_plane", "");
    }

    private void OnSoundSwitch(object? on)
    {
        if (!Flying) return;
        if (on is true) PlaySound();
        else StopSound();
    }

    private void PlaySound()
    {
        if (!GameSetting.isEffect || _sound is null) return;
        _sound.Clip ??= Resources.Load<AudioClip>(clipName);
        _sound.Loop = true;
        _sound.Play();
    }

    /// <summary>Stops the engine's hum (the success window's opening).</summary>
    public void StopSound()
    {
        if (_sound is { IsPlaying: true }) _sound.Stop();
    }

    /// <summary>The plane on the level screen's canvas, hidden until a level starts it.</summary>
    public static ADPlaneBtn Build(Transform canvas)
    {
        var root = UiBuild.Node(canvas, "ADPlaneBtn", UiBuild.Middle, Vector2.Zero, Vector2.Zero);
        var plane = root.GameObject.AddComponent<ADPlaneBtn>();
        var flying = UiBuild.Node(root, "node", UiBuild.Middle, new Vector2(0, FlightY), new Vector2(460, 140));
        var look = UiBuild.Node(flying, "ske", UiBuild.Middle, Vector2.Zero, new Vector2(460, 140));
        // The plane in front, the rope and the banner with its gift and video mark behind it.
        var rope = UiBuild.Image(look, "rope", "white", UiBuild.Middle, new Vector2(70, -2), new Vector2(70, 3));
        rope.Color = Color.FromBytes(122, 90, 58);
        var banner = UiBuild.Image(look, "banner", Art.Catalogue.AdOfferArt.PlaneBanner, UiBuild.Middle, new Vector2(160, -2), new Vector2(150, 100), ImageType.Sliced);
        UiBuild.Image(banner.Transform, "gift", Art.Catalogue.AdOfferArt.SurpriseBox, UiBuild.Middle, new Vector2(-22, 2), new Vector2(80, 80));
        UiBuild.Image(banner.Transform, "video", "icon_video", UiBuild.Middle, new Vector2(36, -18), new Vector2(46, 46));
        UiBuild.Image(look, "plane", Art.Catalogue.AdOfferArt.Plane, UiBuild.Middle, new Vector2(-80, 0), new Vector2(230, 144));
        var tap = UiBuild.Node(flying, "realbtn", UiBuild.Middle, new Vector2(150, 0), new Vector2(300, 140));
        var area = tap.GameObject.AddComponent<Image>();
        area.Sprite = UiBuild.Sprite("white");
        area.Color = new Color(1, 1, 1, 0);
        area.RaycastTarget = true;
        var button = tap.GameObject.AddComponent<Button>();
        button.TargetGraphic = area;
        button.OnClick.AddListener(plane.OnClickBtn);
        plane.node = flying;
        plane.ske = look;
        plane.realbtn = button;
        plane._sound = root.GameObject.AddComponent<AudioSource>();
        flying.GameObject.SetActive(false);
        return plane;
    }
}

/// <summary>
/// The ad plane's window: the rockets, bombs and disco balls the plane gives, and the ad that gives them. A watched
/// ad counts on the plane's placement and tells the plane, which places the reward; a refused or failed ad leaves
/// the window open with a tip. Closing it lets the plane fly on.
/// </summary>
public sealed class ADPlaneWindow : BaseWindow
{
    public const string resourceFile = "prefabs/game_prefabs/ad_plane_window";
    public static new readonly string resourceSkin = "ViewSkin";
    public const string Window = "ad_plane";

    public static readonly int[] propIds = [VmConst.PROP_ID.ROCKET, VmConst.PROP_ID.BOMB, VmConst.PROP_ID.DISCO];

    public GridLayoutGroup? layout;
    public GameObject[] rewardNodes = new GameObject[3];
    public Text?[] itemCounts = new Text?[3];
    [NotCloned] private readonly AdOffer _ad = new();

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        var reward = param.Length > 0 ? param[0] as IReadOnlyDictionary<int, int> : null;
        var shown = 0;
        for (var i = 0; i < propIds.Length; i++)
        {
            var count = reward is not null && reward.TryGetValue(propIds[i], out var c) ? c : 0;
            rewardNodes[i]?.SetActive(count >= 1);
            if (count < 1) continue;
            shown++;
            if (itemCounts[i] is { } label) label.text = "x" + count.ToString(CultureInfo.InvariantCulture);
        }
        if (layout is not null)
        {
            var side = 250f - 50f * shown;
            layout.CellSize = new Vector2(side, side);
        }
        BIClientLog.REWARD_AD_BUTTON_SHOW(Window, "");
    }

    public void OnClickAdBtn()
    {
        if (_ad.Waiting) return;
        if (LevelManager.GetRandomNormalCubeInMap(true) is not { } probe)
        {
            HallTipWindow.ShowWord("ToyPlane_tip");
            return;
        }
        // The look-up marks the cube it finds; this one was only a test.
        probe.isChoose = false;
        var result = _ad.Play(Window, OnAdSuccess, OnAdFail);
        if (result != TavLoErrorType.None) OnAdFail();
        BIClientLog.REWARD_AD_BUTTON_CLICK(Window, openTime, "");
    }

    private static void OnAdFail()
    {
        BIClientLog.PLAY_AD_FAIL(Window, "");
        HallTipWindow.ShowWord("Tips_ads_failed");
    }

    private void OnAdSuccess()
    {
        AdsConfigModel.Current?.AddIncentiveUseTime(MonthActivityHelper.IsInSideLevel ? ADPlaneBtn.SidePlacement : ADPlaneBtn.MainPlacement);
        HallFacade.Instance.SendNotification(Const.Event.NOTICE_AD_PLANE_PLAY_SUCCESS);
        BIClientLog.PLAY_AD_SUCCESS(Window, null, "");
        Close();
    }

    public void OnClickCloseBtn()
    {
        BIClientLog.REWARD_NOAD_BUTTON_CLICK(Window, "close_btn", "");
        Close();
    }

    public override void OnClose()
    {
        _ad.Cancel();
        HallFacade.Instance.RemoveListener(this);
        HallFacade.Instance.SendNotification(Const.Event.NOTICE_AD_PLANE_WINDOW_CLOSE);
        base.OnClose();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var w = UiBuild.WindowRoot<ADPlaneWindow>("ad_plane_window");
        var panel = UiBuild.WordFrame(w, new Vector2(620, 640), "ToyPlane_title");
        var p = panel.Transform;
        UiBuild.Image(p, "plane", Art.Catalogue.AdOfferArt.Plane, UiBuild.Middle, new Vector2(0, 170), new Vector2(250, 156));
        var grid = UiBuild.Node(p, "layout", UiBuild.Middle, new Vector2(0, -20), new Vector2(560, 220));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = new Vector2(20, 0);
        layout.Constraint = GridConstraint.FixedRowCount;
        layout.ConstraintCount = 1;
        string[] icons = ["icon_rocket", "icon_bomb", "icon_disco"];
        for (var i = 0; i < 3; i++)
        {
            var cell = UiBuild.Image(grid, "reward" + i.ToString(CultureInfo.InvariantCulture), "rounded_white", UiBuild.Middle, Vector2.Zero, new Vector2(150, 150), ImageType.Sliced);
            cell.Color = new Color(0.93f, 0.9f, 1f, 1f);
            var icon = UiBuild.Image(cell.Transform, "icon", icons[i], UiBuild.Middle, new Vector2(0, 8), new Vector2(100, 100));
            icon.RectTransform!.AnchorMin = new Vector2(0.2f, 0.2f);
            icon.RectTransform.AnchorMax = new Vector2(0.8f, 0.85f);
            icon.RectTransform.SizeDelta = Vector2.Zero;
            icon.RectTransform.AnchoredPosition = Vector2.Zero;
            icon.PreserveAspect = true;
            w.itemCounts[i] = UiBuild.Title(cell.Transform, "count", "", 34, UiBuild.Bottom, new Vector2(0, 6), new Vector2(140, 44));
            w.rewardNodes[i] = cell.GameObject;
        }
        w.layout = layout;
        var ad = UiBuild.Button(p, "btnAd", "btn_green", "", UiBuild.Bottom, new Vector2(0, 84), new Vector2(340, 110), w.OnClickAdBtn);
        UiBuild.Image(ad.Transform, "icon", "icon_video", UiBuild.Middle, new Vector2(-90, 4), new Vector2(66, 66));
        var label = UiBuild.Title(ad.Transform, "label", "", 36, UiBuild.Middle, new Vector2(36, 4), new Vector2(220, 76), UiBuild.ButtonInk("btn_green"));
        WordLabel.Bind(label, "ToyPlane_get");
        UiBuild.CloseButton(p, w.OnClickCloseBtn);
        return w.GameObject;
    }
}
