using System.Globalization;
using System.Numerics;
using TileBlast.Engine;
using TileBlast.Framework;
using TileBlast.Startup;

namespace TileBlast.Demo;

/// <summary>
/// A test scene of the window system ("--scene windows_demo"): a welcome window opens, then a booster window that
/// hides the others, a Modal tip over it and a Float toast on top. Escape closes the front window; the language
/// button opens the language picker, whose confirmation restarts the scene in the chosen language; a countdown ticks.
/// </summary>
public static class WindowsDemo
{
    public const string Name = "windows_demo";
    public const int BuildIndex = 103;
    /// <summary>Stands in for the first scene while the game has none, so that a change of language comes back here.</summary>
    public const string FirstSceneStandIn = "windows_demo_first";

    public static void Register() => SceneManager.Register(Name, BuildIndex, Build);

    private static void Build(Scene scene)
    {
        _ = scene;
        if (SceneManager.NameOf(LanguageManager.FirstSceneIndex) is null)
            SceneManager.Register(FirstSceneStandIn, LanguageManager.FirstSceneIndex, Build);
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

        var demo = canvasObject.AddComponent<DemoController>();
        demo.clock = clock;
        demo.status = statusText;
        ViewFactory.Instance.UICanvas = root;
        stack.OnClick.AddListener(demo.OpenStack);
        language.OnClick.AddListener(() => HallFacade.Instance.PopupWindow<LanguageUI>());
        limit.OnClick.AddListener(() => HallFacade.Instance.PopupWindow<HallAddictionLimit>(1));
    }
}

/// <summary>The demo's script: opens the windows one after another, ticks the countdown, and closes the front window on Escape.</summary>
public sealed class DemoController : ViewComponent
{
    /// <summary>When the four windows open, in seconds after the scene starts.</summary>
    public static readonly float[] OpenAt = [0.3f, 1.0f, 1.4f, 1.8f];

    public Text? clock;
    public Text? status;
    /// <summary>How long the chest countdown runs, in seconds from the scene's start.</summary>
    public int secondsLeft = 4 * 3600 + 59 * 60 + 30;
    private float _elapsed;
    private int _opened;

    protected override void Start()
    {
        if (clock is null) return;
        // The game's own countdown label: it ticks once a real second towards an end time on the device clock.
        var countdown = clock.GameObject.AddComponent<CountDownTimer>();
        countdown.targetLabel = clock;
        countdown.SetEndTime(CountDownTimer.CurrentTimeMillis() + secondsLeft * 1000L);
    }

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
        if (Input.GetKeyDown(KeyCode.Escape)) FrontWindow()?.Close();
        WriteStatus();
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
        status.text = string.Format(CultureInfo.InvariantCulture, DemoText.Get("status"), top, open);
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
