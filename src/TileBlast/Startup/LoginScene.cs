using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Downloads;
using TileBlast.Framework.Views;
using TileBlast.Platform;
using TileBlast.Player.Analytics;
using TileBlast.Protocol;
using TileBlast.Protocol.Native;

namespace TileBlast.Startup;

/// <summary>
/// The first scene's component: sets the engine up, makes the objects that live for the whole process, runs the
/// shell's initialisation, asks for the privacy consent on the first launch, and then starts the login and the first
/// scene switch together, without waiting for either.
/// </summary>
public sealed class LoginScene : ViewComponent
{
    public const string SceneName = "LoginScene";
    public const int SceneIndex = 0;
    public const int BiConsentGiven = 99990053;
    public const string LoadingTemplate = "SKin1/prefabs/game_loading";

    public Text? tip, lable1, lable2, lable3, btnName;
    public Toggle? agreeToggle;
    public Button? btn;
    public Sequence? action;
    public Transform? trans;
    public Vector3 transPos;
    public GameObject? _anti_addictionObj;

    /// <summary>The first scene's component while it lives (the native side answers it by name).</summary>
    public static LoginScene? Current { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        Current = this;
        ChangeWord();
        if (tip is not null) transPos = tip.Transform.LocalPosition;
        Application.TargetFrameRate = 60;
        Application.NeverSleep = true;
        if (_anti_addictionObj is { ActiveSelf: true }) _anti_addictionObj.SetActive(false);
    }

    protected override void Start() => StartLogin();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>Clears the hint and button texts and hides the two extra labels.</summary>
    public void ChangeWord()
    {
        if (tip is not null) tip.text = "";
        if (lable1 is not null) lable1.text = "";
        if (btnName is not null) btnName.text = "";
        lable2?.GameObject.SetActive(false);
        lable3?.GameObject.SetActive(false);
    }

    /// <summary>The start-up step: persistent objects, the shell's initialisation, then consent or login plus the first switch.</summary>
    public void StartLogin()
    {
        ResourceManager.PreloadAtlasRes();
        LoadLoaing();
        StartListenAppEvent();
        Util_DownloadZip.Create();
        SafeLog.Info("LoginScene Start");
        StartMarks.Mark("login scene");
        BIClientLog.GAME_LOGIN_SCENE_ENTER();
        var shell = ShellFacade.Instance;
        shell.Init();
        StartMarks.Mark("shell ready");
        if (DesktopSdk.Current is { } sdk)
        {
            sdk.FirstSceneMessage ??= msg => Current?.onMsgFromAndroid(msg);
            ConsentPanel.Install(sdk);
        }
        if (PlayerPrefs.GetInt(VmConst.KEY_IS_FIRST_TIME, 1) == 1)
        {
            // The start now waits for the player's answer: its burst of memory need not wait with it.
            AssetMemory.EndBurst();
            PlatformHelper.ShowPolicyAlert();
            return;
        }
        shell._isFirstTime = false;
        shell.Login(true);
        HallFacade.Instance.StartFromLogin();
    }

    /// <summary>The native privacy dialog's answer: only "login" goes on.</summary>
    public void onMsgFromAndroid(string? msg)
    {
        if (msg != "login") return;
        PlayerPrefs.SetInt(VmConst.KEY_IS_FIRST_TIME, 0);
        PlayerPrefs.Save();
        androidSDKInterface.sendBiLog(BiConsentGiven);
        var shell = ShellFacade.Instance;
        shell._isFirstTime = true;
        shell.StartAttributionIfConsented();
        shell.Login(true);
        HallFacade.Instance.StartFromLogin();
    }

    /// <summary>The in-scene enter button: with the toggle on the game starts, else the hint plays.</summary>
    public void OnEnterGameClick()
    {
        if (agreeToggle is { IsOn: true })
        {
            PlayerPrefs.SetInt(VmConst.KEY_IS_FIRST, 0);
            btn?.GameObject.SetActive(false);
            var shell = ShellFacade.Instance;
            shell._isFirstTime = true;
            shell.Login(true);
            HallFacade.Instance.StartFromLogin();
            return;
        }
        if (tip is null || trans is null) return;
        action?.Kill();
        trans.LocalPosition = transPos;
        tip.Transform.LocalScale = Vector3.Zero;
        tip.Color = Color.FromBytes(253, 255, 194, 255);
        var label = tip;
        action = Tween.Sequence();
        action.Append(label.Transform.ScaleTo(Vector3.One, 0.1f));
        action.Append(trans.MoveLocalYTo(label.Transform.LocalPosition.Y + 120, 1f).Ease(Ease.OutSine));
        action.AppendInterval(1f);
        action.Append(Tween.To(() => label.Color.A, a => label.Color = label.Color.WithAlpha(a), 0f, 0.2f));
    }

    /// <summary>The policy links: the privacy policy when <paramref name="on"/> is not 0, else the terms of service.</summary>
    public void OnUserBtnClick(int on) => Hall.Settings.SettingsPages.Open(on != 0 ? ConsentPanel.PrivacyPolicyUrl : ConsentPanel.TermsUrl);

    /// <summary>Makes the loading screen once, from its template when one exists; it keeps itself across scene loads.</summary>
    public static void LoadLoaing()
    {
        if (LevelScene.GameLoadingScene.Instance is { IsAlive: true }) return;
        if (Resources.Load<GameObject>(LoadingTemplate) is not { } template) return;
        var screen = GameObject.Instantiate(template);
        screen.Name = "game_loading";
        screen.SetActive(false);
    }

    /// <summary>Makes the persistent "AppEventListener" with the application-event listener, once.</summary>
    public static void StartListenAppEvent()
    {
        if (GameObject.Find(AppListener.ObjectName) is not null || GameObject.FindObjectOfType<AppListener>(true).Alive()) return;
        var go = new GameObject(AppListener.ObjectName);
        go.AddComponent<AppListener>();
        GameObject.DontDestroyOnLoad(go);
    }

    // ----- the scene -----

    public static void Register() => SceneManager.Register(SceneName, SceneIndex, Build);

    private static void Build(Scene scene)
    {
        _ = scene;
        RenderPipeline.ClearColor = Color.FromBytes(30, 40, 100);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        BuildSplash(canvas.Transform);
        var view = new GameObject("LoginScene");
        view.AddComponent<LoginScene>();
    }

    /// <summary>
    /// The first scene's picture, filling <paramref name="parent"/>: the sky and the game's name. The loading screen's
    /// first switch shows the same picture over it, so leaving the first scene shows one name in one place.
    /// </summary>
    public static void BuildSplash(Transform parent)
    {
        var sky = GameObject.CreateUI("background");
        sky.Transform.SetParent(parent, false);
        sky.RectTransform!.Stretch();
        var bg = sky.AddComponent<Panel>();
        bg.Color = Color.FromBytes(110, 190, 255);
        bg.BottomColor = Color.FromBytes(40, 70, 190);
        var logo = GameObject.CreateUI("logo");
        logo.Transform.SetParent(parent, false);
        logo.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(640, 140));
        var t = logo.AddComponent<Text>();
        WordLabel.Bind(t, "Game_title");
        t.FontSize = 96;
        t.FontStyle = FontStyle.Bold;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Color.FromBytes(255, 222, 90);
        t.OutlineWidth = 7;
        t.OutlineColor = Color.FromBytes(120, 50, 20);
        t.RaycastTarget = false;
    }
}

/// <summary>The account buttons of the layouts: bind to a platform account, or open the logout confirmation.</summary>
public sealed class LoginConnectBtn : Component
{
    public const int BiAccountButton = 204361160;

    /// <summary>The platform of the account, as the button's template names it.</summary>
    public string type = "";

    /// <summary>The template's connect button.</summary>
    public void OnClickConnect() => OnCLickConnectBtn(type);

    /// <summary>The template's logout button.</summary>
    public void OnClickLogout() => OnClickLogoutBtn(type);

    public void OnCLickConnectBtn(string type)
    {
        ShellFacade.Instance.BindAccount(type);
        BIClientLog.BI_COMMON(BiAccountButton, "FacebookConnectBtn");
    }

    public void OnClickLogoutBtn(string type)
    {
        HallFacade.Instance.PopupWindow<Hall.Settings.AccountLogoutWindow>(type);
        BIClientLog.BI_COMMON(BiAccountButton, "FacebookDisConnectBtn");
    }
}
