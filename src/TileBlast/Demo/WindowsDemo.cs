using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Platform;
using TileBlast.Protocol.Native;
using TileBlast.Protocol.Sdk;
using TileBlast.Startup;
using TileBlast.Startup.AntiAddiction;

namespace TileBlast.Demo;

/// <summary>
/// A test scene of the window system ("--scene windows_demo"): a welcome window opens, then a booster window that
/// hides the others, a Modal tip over it and a Float toast on top. Escape closes the front window; the language
/// button opens the language picker, whose confirmation restarts the scene in the chosen language; a countdown ticks.
/// "Watch ad" plays a rewarded ad of the desktop SDK in its overlay and "Buy" asks for a test payment; the status line
/// shows the SDK's last answer. The scenes "windows_demo_ad" and "windows_demo_buy" press one of the two by themselves
/// once the stack is open.
/// </summary>
public static class WindowsDemo
{
    public const string Name = "windows_demo";
    public const int BuildIndex = 103;
    /// <summary>Stands in for the first scene while the game has none, so that a change of language comes back here.</summary>
    public const string FirstSceneStandIn = "windows_demo_first";
    public const string AdSceneName = "windows_demo_ad";
    public const string BuySceneName = "windows_demo_buy";
    /// <summary>Seconds after the start at which the ad and buy scenes press their button.</summary>
    public const float AutoPressAt = 2.2f;
    /// <summary>The length of the ad the ad scene plays, so that a screenshot a few seconds in still finds it on screen.</summary>
    public const float AutoAdSeconds = 60f;

    public static void Register()
    {
        SceneManager.Register(Name, BuildIndex, s => Build(s));
        SceneManager.Register(AdSceneName, BuildIndex + 1, s => Build(s).autoPress = DemoController.AutoPress.WatchAd);
        SceneManager.Register(BuySceneName, BuildIndex + 2, s => Build(s).autoPress = DemoController.AutoPress.Buy);
    }

    private static DemoController Build(Scene scene)
    {
        _ = scene;
        SDKInterface.init();
        if (SceneManager.NameOf(LanguageManager.FirstSceneIndex) is null)
            SceneManager.Register(FirstSceneStandIn, LanguageManager.FirstSceneIndex, s => Build(s));
        if (Word.data is null) Word.Init();
        else LanguageManager.Instance.GetCurrentLanguage();
        RenderPipeline.ClearColor = Color.FromBytes(40, 30, 90);

        var canvasObject = GameObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.Transform;
        var bg = UiBuild.Image(root, "background", "images/bg/hall_bg", UiBuild.Middle, Vector2.Zero, new Vector2(720, 1280));
        bg.PreserveAspect = false;
        bg.RectTransform!.Stretch();

        var bar = UiBuild.Node(root, "topbar", UiBuild.Top, new Vector2(0, -70), new Vector2(700, 110));
        var ribbon = UiBuild.Image(bar, "ribbon", "title_banner", UiBuild.Left, new Vector2(200, 0), new Vector2(400, 100), ImageType.Sliced);
        UiBuild.Title(ribbon.Transform, "title", DemoText.Get("title"), 40, UiBuild.Middle, new Vector2(0, 6), new Vector2(350, 70), Color.FromBytes(150, 30, 50));
        var pill = UiBuild.Image(bar, "countdown", "bar_bg", UiBuild.Right, new Vector2(-140, 0), new Vector2(260, 70), ImageType.Sliced);
        UiBuild.Image(pill.Transform, "icon", "icon_chest", UiBuild.Left, new Vector2(10, 4), new Vector2(80, 80));
        var clock = UiBuild.Title(pill.Transform, "time", "", 32, UiBuild.Middle, new Vector2(30, 2), new Vector2(170, 56));

        var status = UiBuild.Image(root, "status", "card_purple", UiBuild.Bottom, new Vector2(0, 250), new Vector2(660, 150), ImageType.Sliced);
        var statusText = UiBuild.Label(status.Transform, "text", "", 26, Color.White, UiBuild.Middle, Vector2.Zero, new Vector2(620, 130));
        statusText.FontStyle = FontStyle.Normal;

        var buttons = UiBuild.Node(root, "buttons", UiBuild.Bottom, new Vector2(0, 95), new Vector2(700, 110));
        var stack = UiBuild.Button(buttons, "btnStack", "btn_orange", DemoText.Get("stack"), UiBuild.Left, new Vector2(120, 0), new Vector2(220, 100), fontSize: 32);
        var language = UiBuild.Button(buttons, "btnLanguage", "btn_blue", DemoText.Get("language"), UiBuild.Middle, Vector2.Zero, new Vector2(220, 100), fontSize: 32);
        var limit = UiBuild.Button(buttons, "btnLimit", "btn_green", DemoText.Get("limit"), UiBuild.Right, new Vector2(-120, 0), new Vector2(220, 100), fontSize: 32);

        var sdkRow = UiBuild.Node(root, "sdkButtons", UiBuild.Top, new Vector2(0, -185), new Vector2(700, 100));
        var watchAd = UiBuild.Button(sdkRow, "btnWatchAd", "btn_yellow", DemoText.Get("watch_ad"), UiBuild.Left, new Vector2(170, 0), new Vector2(300, 90), fontSize: 32);
        var buy = UiBuild.Button(sdkRow, "btnBuy", "btn_green", DemoText.Get("buy"), UiBuild.Right, new Vector2(-170, 0), new Vector2(300, 90), fontSize: 32);

        var demo = canvasObject.AddComponent<DemoController>();
        demo.clock = clock;
        demo.status = statusText;
        ViewFactory.Instance.UICanvas = root;
        stack.OnClick.AddListener(demo.OpenStack);
        language.OnClick.AddListener(() => HallFacade.Instance.PopupWindow<LanguageUI>());
        limit.OnClick.AddListener(() => HallFacade.Instance.PopupWindow<HallAddictionLimit>(1));
        watchAd.OnClick.AddListener(DemoController.WatchAd);
        buy.OnClick.AddListener(DemoController.Buy);
        return demo;
    }
}

/// <summary>The demo's script: opens the windows one after another, ticks the countdown, and closes the front window on Escape.</summary>
public sealed class DemoController : ViewComponent
{
    /// <summary>When the four windows open, in seconds after the scene starts.</summary>
    public static readonly float[] OpenAt = [0.3f, 1.0f, 1.4f, 1.8f];

    /// <summary>The SDK answers the status line shows.</summary>
    public static readonly string[] SdkAnswers =
    [
        SdkEventType.TAVLO_REWARD_START, SdkEventType.TAVLO_REWARD_CLICK, SdkEventType.TAVLO_REWARD_COMPLETED, SdkEventType.TAVLO_REWARD_CLOSED,
        SdkEventType.TAVLO_REWARD_PLAYBACK_ERROR, SdkEventType.CHARGE_SUCCESS, SdkEventType.CHARGE_FAIL, SdkEventType.CHARGE_CANCEL,
    ];

    public enum AutoPress { None, WatchAd, Buy }

    public AutoPress autoPress;
    /// <summary>The SDK's last answer, or empty.</summary>
    public string lastAnswer = "";

    public Text? clock;
    public Text? status;
    /// <summary>How long the chest countdown runs, in seconds from the scene's start.</summary>
    public int secondsLeft = 4 * 3600 + 59 * 60 + 30;
    private float _elapsed;
    private int _opened;

    protected override void Start()
    {
        foreach (var name in SdkAnswers)
            SdkNotificationCenter.defaultCenter.addEventLisener(name, this, e => lastAnswer = e.Message);
        SDKInterface.login("guest");
        if (clock is null) return;
        // The game's own countdown label: it ticks once a real second towards an end time on the device clock.
        var countdown = clock.GameObject.AddComponent<CountDownTimer>();
        countdown.targetLabel = clock;
        countdown.SetEndTime(CountDownTimer.CurrentTimeMillis() + secondsLeft * 1000L);
    }

    protected override void OnDestroy()
    {
        foreach (var name in SdkAnswers) SdkNotificationCenter.defaultCenter.removeEventLisener(name, this);
        base.OnDestroy();
    }

    /// <summary>Loads a rewarded ad and plays it (the desktop SDK has it at once).</summary>
    public static void WatchAd()
    {
        SDKInterface.loadRewardvideo("demo");
        SDKInterface.playRewardvideo();
    }

    /// <summary>Asks for a test payment of a pack of coins.</summary>
    public static void Buy() => SDKInterface.charge("demo_coins_500", Word.GetWord("Coin") + " 500", "$1.99", "1", "", "demo");

    /// <summary>Opens the welcome window, then the stack of three over it.</summary>
    public void OpenStack()
    {
        _elapsed = 0;
        _opened = 0;
    }

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        while (_opened < OpenAt.Length && _elapsed >= OpenAt[_opened])
        {
            switch (_opened++)
            {
                case 0: HallFacade.Instance.PopupWindow<DemoWelcomeWindow>(); break;
                case 1: HallFacade.Instance.PopupWindow<DemoBoosterWindow>(); break;
                case 2: HallFacade.Instance.PopupWindow<DemoTipWindow>(); break;
                case 3: HallFacade.Instance.PopupWindow<DemoToastWindow>(); break;
            }
        }
        if (autoPress != AutoPress.None && _elapsed >= WindowsDemo.AutoPressAt)
        {
            if (autoPress == AutoPress.WatchAd)
            {
                WatchAd();
                if (ViewFactory.Instance.GetWindow<AdOverlayWindow>() is { } ad) ad.duration = WindowsDemo.AutoAdSeconds;
            }
            else Buy();
            autoPress = AutoPress.None;
        }
        if (Input.GetKeyDown(KeyCode.Escape)) Back(FrontWindow());
        WriteStatus();
    }

    /// <summary>The back key on a window: it closes the window unless the window handles the key itself.</summary>
    public static void Back(BaseWindow? window)
    {
        if (window is null) return;
        if (window.canCloseBySys) window.Close();
        else window.OnClickReturnBtn();
    }

    /// <summary>The shown window drawn in front of the others, or none.</summary>
    public BaseWindow? FrontWindow()
    {
        var canvas = Transform;
        for (var i = canvas.ChildCount - 1; i >= 0; i--)
            if (canvas.GetChild(i).GameObject.GetComponent<BaseWindow>() is { IsShow: true } w && w.GameObject.ActiveInHierarchy) return w;
        return null;
    }

    private void WriteStatus()
    {
        if (status is null) return;
        var open = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.GetComponent<BaseWindow>() is { IsShow: true }) open++;
        var top = BaseWindow.topWindow?.GetType().Name ?? "-";
        status.text = string.Format(CultureInfo.InvariantCulture, DemoText.Get("status"), top, open)
            + (lastAnswer.Length > 0 ? "\nSDK: " + lastAnswer : "");
    }
}

/// <summary>The demo's own captions in the three languages (the windows' game texts come from the word table).</summary>
public static class DemoText
{
    private static readonly Dictionary<string, (string En, string Ja, string De)> Texts = new()
    {
        ["title"] = ("Windows", "ウィンドウ", "Fenster"),
        ["stack"] = ("Stack", "重ねる", "Stapel"),
        ["language"] = ("Language", "言語", "Sprache"),
        ["limit"] = ("Limit", "制限", "Limit"),
        ["status"] = ("Top window: {0}   Open: {1}\nEsc closes the front window", "トップ: {0}   表示中: {1}\nEscで一番前のウィンドウを閉じる", "Oberstes Fenster: {0}   Offen: {1}\nEsc schließt das vordere Fenster"),
        ["welcome"] = ("Welcome!", "ようこそ！", "Willkommen!"),
        ["welcome_body"] = ("Blast groups of two or more cubes of one colour.", "同じ色のキューブを2つ以上まとめて消そう。", "Sprenge Gruppen aus zwei oder mehr Würfeln einer Farbe."),
        ["boosters"] = ("Boosters", "ブースター", "Booster"),
        ["tip"] = ("Tip", "ヒント", "Tipp"),
        ["close"] = ("OK", "OK", "OK"),
        ["watch_ad"] = ("Watch ad", "広告を見る", "Werbung ansehen"),
        ["buy"] = ("Buy", "購入", "Kaufen"),
    };

    public static string Get(string key)
    {
        if (!Texts.TryGetValue(key, out var t)) return key;
        return LanguageManager.Instance.language switch
        {
            LanguageManager.Japanese => t.Ja,
            LanguageManager.German => t.De,
            _ => t.En,
        };
    }
}
