using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Protocol;
using TileBlast.Protocol.Sdk;
using TileBlast.Startup;

namespace TileBlast.Hall.Frame;

/// <summary>
/// The app-wide overlay that covers the screen while an account binding, a logout or a payment waits for the
/// native side or the server: a spinner and the mascot, a refresh button once the spinner has run 30 s, and for a
/// payment a poll of the delivered orders every 3 s (41 polls, then it gives up and closes the coin shop). The
/// overlay listens to its answers only while it shows: closing removes every listener, so a late answer can never
/// close a later wait.
/// </summary>
public sealed class SDKWaittingWindows : ViewComponent
{
    public const string TemplatePath = "Skin1/prefabs/SDK_Waiting";
    public const string NOTICE_SDK_RESPONSE = "NOTICE_SDK_RESPONSE";
    public const int MaxPolls = 41;
    public const float PollSeconds = 3f;
    public const int SpinTurns = 15;

    private static SDKWaittingWindows? _instance;
    [NotCloned] public Action? _endCall;
    public Transform? aniWaiting;
    public GameObject? btnRefresh;
    public WaitMascot? quillo;
    public readonly string[] aniName = ["idle", "idle2"];
    [NotCloned] public Tween? tween;
    [NotCloned] public Timer? timer;
    public int chargeReqCount;

    /// <summary>The one overlay, made on first use from its template, hidden and kept across scenes.</summary>
    public static SDKWaittingWindows Instance
    {
        get
        {
            if (_instance.Alive()) return _instance!;
            var template = Resources.Load<GameObject>(TemplatePath);
            var made = template is not null ? GameObject.Instantiate(template) : GameObject.CreateUI("SDK_Waiting");
            made.Name = "SDK_Waiting";
            _instance = made.GetComponent<SDKWaittingWindows>() ?? made.AddComponent<SDKWaittingWindows>();
            made.SetActive(false);
            GameObject.DontDestroyOnLoad(made);
            return _instance;
        }
    }

    /// <summary>Whether the overlay exists and shows (read by the server-data merge).</summary>
    public static bool IsShowing => _instance.Alive() && _instance!.GameObject.ActiveSelf;

    /// <summary>Forgets the overlay (tests and a full restart).</summary>
    public static void ResetStatics() => _instance = null;

    /// <summary>Closes the overlay when it exists.</summary>
    public static void CloseIfShown()
    {
        if (_instance.Alive()) _instance!.Close();
    }

    private static GameRunningData? Running => ModelManager.HasInstance ? ModelManager.Instance.GetModel<GameRunningData>() : null;

    public void Show(params object?[] args)
    {
        GameObject.SetActive(true);
        RegisterListener(NOTICE_SDK_RESPONSE, _ => Close());
        RegisterListener(VmConst.Event.NOTICE_ACCOUNT_LOGIN_STATUS_CHANGE, OnStatus);
        if (ProtocolConfig.Protocols["profile_get_game_info"]?["notice"]?.ToString() is { Length: > 0 } gameInfo) RegisterListener(gameInfo, OnEnd);
        RegisterListener(VmConst.Event.NOTICE_NEWBINDUSER_DATA, OnEnd);
        SdkNotificationCenter.defaultCenter.addEventLisener("BIND_ACCOUNT_FAIL", this, OnBindFail);
        SdkNotificationCenter.defaultCenter.addEventLisener("BIND_ACCOUNT_CANCEL", this, OnBindFail);
        Refresh();
        if (Running is { } running) running.isWaittingSDK = true;
        if (args.Length > 0 && args[0] is "Charge")
        {
            timer?.Cancel();
            timer = Timer.Register(PollSeconds, PollTick, isLooped: true, autoDestroyOwner: this);
        }
    }

    /// <summary>Restarts the spinner and the mascot; the refresh button hides until the spinner has run its course.</summary>
    public void Refresh()
    {
        btnRefresh?.SetActive(false);
        tween?.Kill();
        if (aniWaiting is { } spinner)
            tween = spinner.RotateBy(-720f, 2f).Ease(Ease.Linear).Loops(SpinTurns).OnComplete(() => btnRefresh?.SetActive(true));
        quillo?.Restart();
    }

    private void PollTick()
    {
        if (chargeReqCount < MaxPolls)
        {
            chargeReqCount++;
            Monetisation.Purchase.ChargeHelper.Instance.RequestNewCharge(null);
            return;
        }
        if (ViewFactory.Instance.IsWindowOpen<LevelScene.Loss.GameShopWindow>()) ViewFactory.Instance.GetWindow<LevelScene.Loss.GameShopWindow>()!.Close();
        Close();
    }

    private void OnStatus(object? payload)
    {
        var type = ShellFacade.Instance.loginTypeByClick;
        var status = payload is true ? AccountReturnStatus.success : AccountReturnStatus.disconnected;
        _endCall = () =>
        {
            HallFacade.Instance.Start(() => Settings.AccountConnectWindow.Open(status, type));
            LevelScene.GameLoadingScene.Instance?.ForceHide();
            Close();
        };
    }

    private void OnEnd(object? _)
    {
        if (_endCall is { } end) end();
        else Close();
    }

    private void OnBindFail(SdkNotification n)
    {
        var type = "";
        try { type = JsonEx.GetString(JsonEx.Parse(n.UserInfo?.ToString() ?? ""), "type"); }
        catch (Newtonsoft.Json.JsonException) { }
        if (string.IsNullOrEmpty(type)) type = ShellFacade.Instance.loginTypeByClick;
        Close();
        Settings.AccountConnectWindow.Open(AccountReturnStatus.failed, type);
    }

    public void Close()
    {
        GameObject.SetActive(false);
        if (Running is { } running) running.isWaittingSDK = false;
        _endCall = null;
        RemoveListeners();
        tween?.Kill();
        tween = null;
        timer?.Cancel();
        timer = null;
        chargeReqCount = 0;
    }

    private void RemoveListeners()
    {
        SdkNotificationCenter.defaultCenter.removeEventLisener("BIND_ACCOUNT_FAIL", this);
        SdkNotificationCenter.defaultCenter.removeEventLisener("BIND_ACCOUNT_CANCEL", this);
        EventManager.Instance.RemoveListener(this);
    }

    protected override void OnDestroy()
    {
        if (Running is { } running) running.isWaittingSDK = false;
        RemoveListeners();
        base.OnDestroy();
    }

    [SkinTemplate("prefabs/SDK_Waiting")]
    internal static GameObject BuildTemplate()
    {
        var root = GameObject.CreateUI("SDK_Waiting");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = DrawOrder.WaitOverlay;
        var view = root.AddComponent<SDKWaittingWindows>();
        var dim = UiBuild.Stretch(root.Transform, "dim");
        var shade = dim.GameObject.AddComponent<Image>();
        shade.Sprite = UiBuild.Sprite("white");
        shade.Color = new Color(0.05f, 0.03f, 0.16f, 0.72f);
        shade.RaycastTarget = true;
        var plate = UiBuild.Image(root.Transform, "plate", "panel", UiBuild.Middle, new Vector2(0, 40), new Vector2(420, 420), ImageType.Sliced);
        var mascot = UiBuild.Image(plate.Transform, "quillo", "images/ui/game_ui/ad_quillo_cube", UiBuild.Middle, new Vector2(0, 40), new Vector2(170, 170));
        view.quillo = mascot.GameObject.AddComponent<WaitMascot>();
        var spinner = UiBuild.Image(plate.Transform, "aniWaiting", "icon_shuffle", UiBuild.Middle, new Vector2(0, -120), new Vector2(84, 84));
        view.aniWaiting = spinner.Transform;
        var refresh = UiBuild.Button(root.Transform, "btnRefresh", "btn_green", "", UiBuild.Middle, new Vector2(0, -260), new Vector2(260, 100));
        WordLabel.Bind(UiBuild.Title(refresh.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(230, 80), UiBuild.ButtonInk("btn_green")), "Wait_refresh");
        refresh.OnClick.AddListener(() => view.Refresh());
        view.btnRefresh = refresh.GameObject;
        refresh.GameObject.SetActive(false);
        return root;
    }
}

/// <summary>
/// The waiting mascot: "idle" loops, and after each pass a draw from 0 to 19 may queue a little routine
/// (r &lt;= 3: idle, idle, idle2; 4 to 6: idle2, idle2, idle) that plays once before the loop starts again.
/// "idle" bobs the picture, "idle2" wiggles it.
/// </summary>
public sealed class WaitMascot : Component
{
    public const float PassSeconds = 1.2f;
    [NotCloned] public readonly Queue<string> queued = new();
    public string current = "idle";
    [NotCloned] private float _t;

    public void Restart()
    {
        queued.Clear();
        current = "idle";
        _t = 0;
    }

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        var phase = _t / PassSeconds * MathF.Tau;
        if (current == "idle") { Transform.LocalEulerZ = 0; Transform.LocalScale = new Vector3(1, 1 + 0.05f * MathF.Sin(phase), 1); }
        else { Transform.LocalEulerZ = 10 * MathF.Sin(phase * 2); Transform.LocalScale = Vector3.One; }
        if (_t < PassSeconds) return;
        _t -= PassSeconds;
        if (queued.Count > 0) { current = queued.Dequeue(); return; }
        var r = GameRandom.Range(0, 20);
        string[] next = r <= 3 ? ["idle", "idle", "idle2"] : r <= 6 ? ["idle2", "idle2", "idle"] : [];
        foreach (var a in next) queued.Enqueue(a);
        current = queued.Count > 0 ? queued.Dequeue() : "idle";
    }
}
