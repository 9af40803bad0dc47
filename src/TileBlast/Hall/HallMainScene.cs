using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Return;
using TileBlast.Player.Analytics;
using TileBlast.Protocol.Native;
using TileBlast.Startup;

namespace TileBlast.Hall;

/// <summary>The aquarium behind the home page.</summary>
public interface IHallAquarium
{
    void Init();
}

/// <summary>
/// The hall scene's view: finds its nodes, holds the bars and pages the hall facade loads into it, switches the music
/// to the hall's when the loading screen has closed, and answers the notification-permission notice.
/// </summary>
public sealed class HallMainScene : ViewComponent
{
    /// <summary>The scene the facade's scene run loads.</summary>
    public static readonly string resourceFile = SceneName;
    public const string SceneName = "hall_main_scene1";
    public const int SceneIndex = 1;
    public const float PageWidth = 720f;

    public int _nowActiveBtn;
    public IHallAquarium? MariVelRoot;
    public Transform? _selfTrans;
    public Transform? DefaultFlyTrans;
    public ViewComponent? HallBottomView;
    public ViewComponent? HallHomeView;
    public ViewComponent? HallLeaderBoardView;
    public ViewComponent? HallTaskView;
    public ViewComponent? HallshopView;
    public ViewComponent? HallTeamView;
    public ViewComponent? HallTopView;
    public GameObject? MaskNodeObj;
    public GameObject? MaskObj;
    public PageView? PagetView;
    public Transform? RootTransParent;
    public Transform? ViewTransParent;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        _selfTrans = Transform;
        RootTransParent = Transform.Find("root");
        ViewTransParent = RootTransParent?.Find("pageView/Viewport/content");
        DefaultFlyTrans = RootTransParent?.Find("DefaultFlyTrans");
        PagetView = RootTransParent?.Find("pageView")?.GetComponent<PageView>();
        MaskNodeObj = RootTransParent?.Find("maskNode")?.GameObject;
        MaskObj = RootTransParent?.Find("mask")?.GameObject;
        if (MaskNodeObj is { ActiveSelf: true }) MaskNodeObj.SetActive(false);
        if (MaskObj is { ActiveSelf: true }) MaskObj.SetActive(false);
        BIClientLog.GAME_ENTER_HALL();
        RegisterListener(VmConst.Event.NOTICE_LOADING_FINISH, _ =>
        {
            GameSetting.replaceClip(VmConst.BACKGROUND_MUSIC);
            Player.Tasks.HallTaskModel.Instance.ShowWaitingTips();
        });
        _nowActiveBtn = (int)VmConst.PageType.main;
        Log.Debug("onload hall_main_scene finished");
        StartMarks.Mark("hall built");
        RegisterListener(VmConst.Event.NOTICE_CHECK_NOTIFICATION_AUTH, CheckNotificationAuth);
        HallReturnSteps.Claim(VmConst.Event.NOTICE_CHECK_NOTIFICATION_AUTH, this);
    }

    /// <summary>Asks the native side for its notification prompt, then runs the next hall step with force.</summary>
    public void CheckNotificationAuth(object? obj)
    {
        PlatformHelper.CheckNotificationAuth();
        HallFacade.Instance.DoNextTask(true);
    }

    /// <summary>The hall opens on the home page: the other pages are out of view until the player swipes to them.</summary>
    public static bool IsPageOutOfView(HallSlot slot) => slot is HallSlot.LeaderBoard or HallSlot.Team or HallSlot.Shop or HallSlot.Task;

    // The places kept in the swiper's content for pages built later, by slot.
    private readonly Dictionary<HallSlot, GameObject> _keptPlaces = new();

    /// <summary>
    /// Keeps a page's place in the swiper's content (its index and offset) for the page built later by
    /// <see cref="Place"/>: the swiper counts its pages and stands on the home page from the start.
    /// </summary>
    public void KeepPlace(HallSlot slot)
    {
        var place = GameObject.CreateUI("page_place_" + slot);
        AddPage(place);
        _keptPlaces[slot] = place;
        if (slot == HallSlot.Task) ShowHomePage();
    }

    /// <summary>Forgets a kept place whose page could not be built: it stays an empty page, the others keep their index.</summary>
    public void ForgetPlace(HallSlot slot) => _keptPlaces.Remove(slot);

    /// <summary>Places a loaded hall template: bars on the root (siblings 1 and 2), pages in the swiper's content, in page order.</summary>
    public void Place(HallSlot slot, GameObject part)
    {
        var view = FindView(part);
        switch (slot)
        {
            case HallSlot.Top:
                part.Transform.SetParent(RootTransParent, false);
                part.Transform.SiblingIndex = 1;
                HallTopView = view;
                break;
            case HallSlot.Bottom:
                part.Transform.SetParent(RootTransParent, false);
                part.Transform.SiblingIndex = 2;
                HallBottomView = view;
                break;
            case HallSlot.Aquarium:
                MariVelRoot = FindAquarium(part);
                return;
            default:
                var kept = _keptPlaces.Remove(slot, out var place);
                if (kept) ReplacePage(place!, part);
                else AddPage(part);
                switch (slot)
                {
                    case HallSlot.LeaderBoard: HallLeaderBoardView = view; break;
                    case HallSlot.Team: HallTeamView = view; break;
                    case HallSlot.Home: HallHomeView = view; break;
                    case HallSlot.Shop: HallshopView = view; break;
                    case HallSlot.Task:
                        HallTaskView = view;
                        // A page built in its kept place finds the swiper already on the home page.
                        if (!kept) ShowHomePage();
                        break;
                }
                break;
        }
        view?.Init();
    }

    private void AddPage(GameObject page)
    {
        if (ViewTransParent is not RectTransform content) return;
        page.Transform.SetParent(content, false);
        LayPage(content, page, content.ChildCount - 1);
    }

    /// <summary>Puts a page where a kept place stood (the same index and offset), and drops the place.</summary>
    private void ReplacePage(GameObject place, GameObject page)
    {
        if (ViewTransParent is not RectTransform content || place.Transform.Parent != content)
        {
            GameObject.Destroy(place);
            AddPage(page);
            return;
        }
        var index = place.Transform.SiblingIndex;
        GameObject.Destroy(place);
        page.Transform.SetParent(content, false);
        page.Transform.SiblingIndex = index;
        LayPage(content, page, index);
    }

    private static void LayPage(RectTransform content, GameObject page, int index)
    {
        page.Transform.LocalScale = Vector3.One;
        if (page.Transform is RectTransform rt)
        {
            rt.AnchorMin = new Vector2(0, 0);
            rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 0.5f);
            rt.SizeDelta = new Vector2(PageWidth, 0);
            rt.AnchoredPosition = new Vector2(index * PageWidth, 0);
        }
        content.SizeDelta = new Vector2(content.ChildCount * PageWidth, content.SizeDelta.Y);
    }

    /// <summary>The hall opens on the home page: the content stands with the home page in view.</summary>
    private void ShowHomePage()
    {
        if (ViewTransParent is RectTransform content)
            content.AnchoredPosition = new Vector2(-(int)VmConst.PageType.main * PageWidth, content.AnchoredPosition.Y);
    }

    private static ViewComponent? FindView(GameObject part) => part.GetComponentInChildren<ViewComponent>(true);

    private static IHallAquarium? FindAquarium(GameObject part)
    {
        foreach (var c in part.GetComponentsInChildren<Component>(true))
            if (c is IHallAquarium a) return a;
        return null;
    }

    // ----- the scene -----

    /// <summary>Registers the hall scene: canvas, the view with its root, the swiper with its viewport and content, and the fly-in and mask nodes.</summary>
    public static void Register() => SceneManager.Register(SceneName, SceneIndex, Build);

    private static void Build(Scene scene)
    {
        _ = scene;
        RenderPipeline.ClearColor = Color.FromBytes(40, 70, 150);
        var canvasObject = GameObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        var view = HallUi.Stretch(canvasObject.Transform, "hall_main_scene");
        view.GameObject.AddComponent<HallMainScene>();
        var root = HallUi.Stretch(view, "root");
        var pageView = HallUi.Stretch(root, "pageView");
        HallUi.Panel(pageView, Color.FromBytes(0, 0, 0, 0), Color.FromBytes(0, 0, 0, 0), raycast: true);
        var viewport = HallUi.Stretch(pageView, "Viewport");
        viewport.GameObject.AddComponent<RectMask2D>();
        var contentObject = GameObject.CreateUI("content");
        contentObject.Transform.SetParent(viewport, false);
        var content = contentObject.RectTransform!;
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(0, 0);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = pageView.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Inertia = false;
        scroll.MovementType = MovementType.Clamped;
        var swiper = pageView.GameObject.AddComponent<PageView>();
        swiper.rect = scroll;
        swiper.sensitivity = 0.5f;
        HallUi.Node(root, "DefaultFlyTrans", HallUi.Center, Vector2.Zero, new Vector2(10, 10));
        var maskNode = HallUi.Stretch(root, "maskNode");
        HallUi.Panel(maskNode, Color.FromBytes(0, 0, 0, 0), Color.FromBytes(0, 0, 0, 0), raycast: true);
        var mask = HallUi.Stretch(root, "mask");
        HallUi.Panel(mask, Color.FromBytes(0, 0, 0, 120), Color.FromBytes(0, 0, 0, 120));
        // The developer console is in every hall; it shows and answers only for a developer.
        DevConsole.GmToolTemplate.Build(view);
    }
}

