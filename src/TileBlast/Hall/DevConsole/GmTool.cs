using System.Globalization;
using System.Text;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Chests;
using TileBlast.Hall.Home;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Jigsaw;
using TileBlast.Player.Sync;
using TileBlast.Player.Tasks;
using TileBlast.Protocol;
using TileBlast.Protocol.Native;
using TileBlast.Protocol.Sdk;
using TileBlast.Startup;

namespace TileBlast.Hall.DevConsole;

/// <summary>
/// The developer console: a command input, a result label and the list of ready-made commands. Local commands run
/// here; any other line goes to the server as "tool_shell", whose reply is shown and may switch the signed-in
/// account (only in answer to a line this console sent). Every hall has it, but its show button shows, and its
/// commands run, only for a developer (<see cref="DeveloperMode"/>): anyone else has every command refused.
/// </summary>
public sealed class GmTool : Component
{
    public const string Done = "设置完成";
    public const string Succeeded = "设置成功";
    public const string Failed = "错误!!";
    public const string BadCommand = "命令错误！！";
    public const string Relogin = "准备重新登录...";
    public const string EditorScene = "editor";
    public const string Refused = "not a developer";
    /// <summary>The level the encryption tool reads and writes.</summary>
    public const int CipherLevel = 501;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public GameObject? content;
    /// <summary>The show button, visible only to a developer.</summary>
    public GameObject? showBtn;
    public InputField? edit;
    public Text? lab;
    public RecyclingList? cmdList;

    [NotCloned] private readonly object _owner = new();
    [NotCloned] private string _notice = "";
    /// <summary>Lines sent to the server whose reply has not come yet: only their replies may switch the account.</summary>
    [NotCloned] private int _awaiting;

    private delegate void Local(GmTool tool, string[] args);

    /// <summary>The local commands (exact, case-sensitive) and what each does with the words after it.</summary>
    private static readonly Dictionary<string, Local> Locals = new(StringComparer.Ordinal)
    {
        ["changeShopTest"] = (_, _) => Monetisation.Purchase.HallShopView.testWinflag = !Monetisation.Purchase.HallShopView.testWinflag,
        ["changeself"] = (t, a) => t.ChangeSelf(a),
        ["reset"] = (_, _) => UserInfoModel.Current?.ResetData(),
        ["clearliveList"] = (_, _) => ClearLives(),
        ["getChestReward"] = (t, a) => t.ShowChestReward(a),
        ["playAudio"] = (_, a) => { if (a.Length > 0 && a[0].Length > 0) GameSetting.PlayEffect(a[0]); },
        ["taskOnceFinish"] = (t, a) => t.TestAddTask(0, a),
        ["addJigsawBrush"] = (t, a) => t.testAddJigsaw(1, a),
        ["addJigsawPuzzle"] = (t, a) => t.testAddJigsaw(2, a),
        ["JigsawResetDaily"] = (t, a) => t.testAddJigsaw(3, a),
        ["JigsawResetAll"] = (t, a) => t.testAddJigsaw(4, a),
        ["switch"] = (t, a) => t.Switch(a),
        ["changeCrownLevel"] = (t, a) => t.ChangeCrownLevelByGM(a.Length > 0 ? a[0] : "0"),
        ["closeDaily_challenge"] = (t, a) => t.SwitchDailyChallenge(false, a),
        ["resetDaily_challenge"] = (t, a) => t.SwitchDailyChallenge(true, a),
        ["play_side_level"] = (t, _) => t.PlaySideLevel(),
        ["load_nativefeed_ad"] = (t, a) => t.loadNativeFeedAd(a),
        ["show_nativefeed_ad"] = (t, a) => t.showNativeFeedAd(a),
        ["hide_nativefeed_ad"] = (t, _) => t.hideNativeFeedAd(),
        ["load_banner_ad"] = (t, a) => t.loadBannerAd(a),
        ["show_banner_ad"] = (t, a) => t.showBannerAd(a),
        ["hide_banner_ad"] = (t, _) => t.hideBannerAd(),
        ["setUserCertification"] = (t, a) => t.setAntiAddiction(a),
        ["resetUserCertification"] = (t, a) => t.resetAntiAddiction(a),
        ["getUserCertification"] = (_, _) => SDKInterface.getUserCertificationInfo(),
        ["updateUserCertification"] = (_, _) => SDKInterface.updateUserCertificationInfo(),
        ["testAntiAddiction"] = (t, a) => t.testAntiAddiction(a),
        ["idlescene"] = (_, _) => { },
        ["vantor_java"] = (_, _) => SDKInterface.TryCrashReportFunction("TryJavaCrash"),
        ["vantor_anr"] = (_, _) => SDKInterface.TryCrashReportFunction("TryANRCrash"),
        ["vantor_native"] = (_, _) => SDKInterface.TryCrashReportFunction("TryNativeCrash"),
        ["fishborn"] = (t, a) => t.FishBorn(a),
        ["popwindow"] = (t, a) => t.PopWindow(a),
        ["test"] = (t, _) => t.JiaMi(),
        ["showServer"] = (t, _) => t.ShowServer(),
    };

    /// <summary>The commands that set the label themselves (or, for "reset", go on to the server).</summary>
    private static readonly HashSet<string> OwnLabel = new(StringComparer.Ordinal) { "switch", "getChestReward", "showServer", "reset" };

    protected override void Start()
    {
        _notice = JsonEx.GetString(ProtocolConfig.Protocols["tool_shell"] as JObject, "notice");
        if (_notice.Length > 0) EventManager.Instance.RegisterListener(_notice, OnGmCmd, _owner);
        if (cmdList is not null)
        {
            cmdList.OnRefill = (cell, index) => cell.GetComponent<GmTipCell>()?.Reload(cmdList, index);
            cmdList.DataCount = GmToolConfig.toolsShow.Length;
        }
    }

    protected override void OnDestroy() => EventManager.Instance.RemoveListener(_owner);

    // The account's debug mark arrives with the login, after the hall may have been built.
    protected override void Update()
    {
        var developer = DeveloperMode.Active;
        if (showBtn is not null && showBtn.ActiveSelf != developer) showBtn.SetActive(developer);
        if (!developer && content is not null && content.ActiveSelf) content.SetActive(false);
    }

    public void OnClickShowBtn()
    {
        if (!DeveloperMode.Active || content is null) return;
        content.SetActive(!content.ActiveSelf);
    }

    public void OnClickSceneEdit()
    {
        // The level editor is a tool of its own outside the game; without it nothing loads.
        if (SceneManager.IsRegistered(EditorScene)) SceneManager.LoadScene(EditorScene);
        else Log.Info("GMTool: no scene named " + EditorScene);
    }

    /// <summary>Runs the input line: a local command here, any other line (and "reset" after its local part) at the server.</summary>
    public void OnClickSendBtn() => Run(edit?.Text ?? "");

    /// <summary>The dispatch of one command line.</summary>
    public void Run(string line)
    {
        if (!DeveloperMode.Active)
        {
            Log.Refused("console", "a console command outside a developer's game; refused");
            SetLabel(Refused);
            return;
        }
        var words = line.Split(' ');
        var cmd = words[0];
        var args = words[1..];
        Log.Info("GMTool cmd:" + cmd);
        if (Locals.TryGetValue(cmd, out var local))
        {
            try { local(this, args); }
            catch (FormatException e) { Log.Warning("GMTool " + cmd + ": " + e.Message); }
            catch (OverflowException e) { Log.Warning("GMTool " + cmd + ": " + e.Message); }
            if (!OwnLabel.Contains(cmd)) SetLabel(Done);
            if (cmd != "reset") return;
        }
        _awaiting++;
        GameFacade.Instance.Request("tool_shell", new JObject { ["cc"] = line }, null, null);
    }

    /// <summary>The server's answer to a console line.</summary>
    public void OnGmCmd(object? reply)
    {
        var ours = _awaiting > 0;
        if (ours) _awaiting--;
        var result = reply as JObject;
        if (JsonEx.GetInt(result, "code") != 0 || result is null)
        {
            SetLabel(Failed);
            return;
        }
        var text = JsonEx.GetString(result, "content");
        SetLabel(text.Length > 0 ? text : Succeeded);
        switch (JsonEx.GetString(result, "cc_cmd"))
        {
            case "switch" when result["auth_info"] is JObject auth:
                // Another account is taken on only in answer to a line this console sent.
                if (ours) ShellFacade.Instance.SwitchUser(auth);
                else Log.Refused("console", "a console reply would switch the account without a console request; refused");
                break;
            case "match":
                ShellLinks.ReqNewEvent();
                break;
        }
    }

    private void SetLabel(string text)
    {
        if (lab is not null) lab.text = text;
    }

    private static int Int(string word) => int.Parse(word, NumberStyles.Integer, Inv);

    private static float Number(string word) => float.Parse(word, NumberStyles.Float, Inv);

    // ----- the local commands -----

    public void ChangeSelf(string[] args)
    {
        if (args.Length < 2) return;
        var id = Int(args[0]);
        var count = Int(args[1]);
        var seconds = args.Length > 2 ? Int(args[2]) : 0;
        PropHelper.ChangePropCount(id, count, VmConst.PROP_FROM.GM, seconds, 0);
    }

    private static void ClearLives()
    {
        if (UserInfoModel.Current?.Tree?["server"] is JObject server) server["lives_list"] = new JArray();
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_GIFT_LIFE_CHANGE);
    }

    /// <summary>Draws chests without granting anything and shows the totals of each slot, prop by prop.</summary>
    public void ShowChestReward(string[] args)
    {
        if (args.Length < 2) return;
        var count = Int(args[1]);
        var source = args[0] == "star" ? VmConst.PROP_FROM.STAR_CHEST : VmConst.PROP_FROM.LEVEL_CHEST;
        var all = new List<PropInfo>();
        for (var i = 0; i < count; i++) all.AddRange(ChestHelper.GetChestReward(source));
        var text = new StringBuilder();
        for (var slot = 0; slot < 3; slot++)
        {
            var totals = new List<(int Id, int Count)>();
            for (var i = slot; i < all.Count; i += 3)
            {
                var at = totals.FindIndex(t => t.Id == all[i].propId);
                if (at < 0) totals.Add((all[i].propId, all[i].count));
                else totals[at] = (all[i].propId, totals[at].Count + all[i].count);
            }
            foreach (var (id, total) in totals)
                text.Append(VmConst.PROP_NAME.GetValueOrDefault(id, id.ToString(Inv))).Append(" : ").Append(total.ToString(Inv)).Append('\n');
        }
        SetLabel(text.ToString());
    }

    /// <summary>Completes one daily-task stage: the first kind still short of its stage's target reaches it.</summary>
    public void TestAddTask(int state, string[] args)
    {
        _ = args;
        if (state != 0) return;
        var tasks = HallTaskModel.Instance;
        foreach (var (kind, value) in tasks.CurrentTask)
        {
            if (value.progress == -1) continue;
            var target = tasks.GetTaskMaxCount(kind);
            // Today's count is the one the tasks keep, not the stage record's.
            var count = tasks.CollectCount.GetValueOrDefault(kind);
            if (count >= target) continue;
            tasks.AddTaskCount(kind, target - count);
            return;
        }
    }

    /// <summary>The jigsaw commands: brushes, pieces, the daily claim and a full reset; the record is then saved and uploaded.</summary>
    public void testAddJigsaw(int state, string[] args)
    {
        var jigsaw = JigsawModel.Instance;
        var chapters = UserInfoModel.Current?.Tree?["server"]?["chapterData"] as JObject;
        var hasNumber = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, Inv, out _);
        var n = hasNumber ? Int(args[0]) : 0;
        switch (state)
        {
            case 1:
                if (args.Length == 0) return;
                if (hasNumber) jigsaw.BrushCount += n;
                break;
            case 2:
                if (args.Length == 0) return;
                if (hasNumber)
                {
                    jigsaw.PuzzleCount += n;
                    var pieces = (int[])jigsaw.PuzzleState.Clone();
                    for (var k = 0; k < n; k++)
                    {
                        var open = Array.FindIndex(pieces, p => p != 1);
                        if (open < 0) break;
                        pieces[open] = 1;
                    }
                    jigsaw.PuzzleState = pieces;
                    Log.Info("jigsaw:: currentSn = " + jigsaw.CurrentSn);
                    if (chapters?[jigsaw.CurrentSn] is JObject entry)
                    {
                        entry["lock"] = true;
                        entry["bar_count"] = jigsaw.PuzzleCount;
                    }
                }
                break;
            case 3:
                jigsaw.DailyLogin = true;
                break;
            case 4:
                jigsaw.StartTime = 0;
                jigsaw.EndTime = 0;
                if (jigsaw.CurrentSn.Length > 0 && chapters?[jigsaw.CurrentSn] is JObject reset)
                {
                    reset["lock"] = true;
                    reset["bar_count"] = 0;
                }
                jigsaw.HasGuide = false;
                jigsaw.CurrentSn = "";
                EventManager.Instance.DispatchNotice(GmNotices.JigsawReset);
                break;
        }
        if (UserInfoModel.Current is { } record)
        {
            record.Save();
            record.SyncLocalDataToServer();
        }
    }

    /// <summary>Switches the gate between the online and the test server and logs in again.</summary>
    public void Switch(string[] args)
    {
        string? gate = args.Length < 2 ? null : args[1] switch { "test" => VmConst.ServerTest, "online" => VmConst.ServerOnLine, _ => null };
        if (gate is null)
        {
            SetLabel(BadCommand);
            return;
        }
        SetLabel(Relogin);
        SDKBaseInfo.SetServer(gate);
        ShellFacade.Instance.Login(false);
    }

    public void ShowServer()
    {
        var server = SDKBaseInfo.GetServer();
        if (server.Length > 0 && server == VmConst.ServerOnLine) SetLabel("Server : OnLine");
        else if (server.Length > 0 && server == VmConst.ServerTest) SetLabel("Server : Test");
    }

    public void ChangeCrownLevelByGM(string level)
    {
        if (UserInfoModel.Current?.Tree is not { } tree) return;
        if (tree["game"] is not JObject game) tree["game"] = game = new JObject();
        if (game["crownData"] is not JObject crown) game["crownData"] = crown = new JObject();
        crown["level"] = Math.Clamp(Int(level), 0, 3);
    }

    /// <summary>Closes the daily-collect challenge after a delay, or restarts it with a kind and a target.</summary>
    public void SwitchDailyChallenge(bool isOpen, string[] args)
    {
        if (!isOpen)
        {
            var delay = args.Length > 0 && args[0].Length > 0 ? Int(args[0]) : 0;
            EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_GM_CLOSE_DAILY_COLLECT, delay);
            return;
        }
        var type = args.Length > 0 && args[0].Length > 0 ? Int(args[0]) : 0;
        var count = args.Length > 1 && args[1].Length > 0 ? Int(args[1]) : 0;
        if (UserInfoModel.Current is not { Tree: { } tree } record) return;
        if (tree["server"] is not JObject server) tree["server"] = server = new JObject();
        if (server["dailyCollectData"] is not JObject daily) server["dailyCollectData"] = daily = new JObject();
        daily["collectType"] = type;
        daily["maxCollectNum"] = count;
        record.Save();
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_GM_RESET_DAILY_COLLECT);
    }

    public void PlaySideLevel() => MonthActivityHelper.isGm = true;

    public void loadNativeFeedAd(string[] args)
    {
        if (args.Length < 4) return;
        TavloController.Instance.LoadNativeFeedAd(Number(args[0]), Number(args[1]), Number(args[2]), Number(args[3]));
    }

    public void showNativeFeedAd(string[] args)
    {
        Log.Info("GMTool showNativeFeedAd:" + string.Join(",", args));
        if (args.Length < 2) return;
        TavloController.Instance.ShowNativeFeedAd(Number(args[0]), Number(args[1]));
    }

    public void hideNativeFeedAd() => TavloController.Instance.hideNativeFeedAd();

    public void loadBannerAd(string[] args)
    {
        if (args.Length < 1) return;
        TavloController.Instance.LoadBannerAd((TavloController.BannerAdSizeType)Int(args[0]));
    }

    public void showBannerAd(string[] args)
    {
        Log.Info("GMTool showBannerAd length:" + args.Length.ToString(Inv));
        Log.Info("GMTool showBannerAd params:" + (args.Length > 0 ? args[0] : ""));
        if (args.Length > 0 && args[0].Length > 0) TavloController.Instance.ShowBannerAd(args[0]);
    }

    public void hideBannerAd() => TavloController.Instance.hideBannerAd();

    public void setAntiAddiction(string[] args)
    {
        // The identity number and the name are personal data: only their presence is logged.
        Log.Info("GMTool setAntiAddiction: " + args.Length.ToString(Inv) + " arguments");
        if (args.Length >= 2) SDKInterface.SurveyBean(args[0], args[1]);
    }

    public void resetAntiAddiction(string[] args)
    {
        Log.Info("GMTool resetAntiAddiction: " + args.Length.ToString(Inv) + " arguments");
        if (args.Length >= 2) SDKInterface.resetUserCertification(args[0], args[1]);
    }

    /// <summary>The test anti-addiction record, its values all text, dispatched as the SDK's own event.</summary>
    public static JObject AntiAddictionRecord(string[] args) => new()
    {
        ["onlineTime"] = "1853",
        ["chargeLimitCode"] = "30300",
        ["isHoliday"] = "false",
        ["payLimit"] = "0",
        ["ignore"] = "false",
        ["remainTime"] = args.Length > 2 && args[2].Length > 0 ? args[2] : "600000",
        ["varified"] = "false",
        ["userId"] = "10608",
        ["limitTime"] = "3600",
        ["citizenId"] = "",
        ["allowCharge"] = "false",
        ["monthAmount"] = "0",
        ["mouthPayLimit"] = "0",
        ["dayAmount"] = "0",
        ["remainingCharge"] = "0",
        ["isLimited"] = args.Length > 0 && args[0] == "0" ? "false" : "true",
        ["responseCmd"] = "antiaddiction_userinfo_change",
        ["isAdult"] = args.Length > 1 && args[1] == "0" ? "false" : "true",
    };

    public void testAntiAddiction(string[] args) =>
        SdkNotificationCenter.defaultCenter.dispatchEventLisener(SdkEventType.ANTIADDICTION_USERINFO_CHANGE, null, AntiAddictionRecord(args));

    /// <summary>One more fish of the kind in the aquarium, spawned in the tank behind the home page.</summary>
    public void FishBorn(string[] args)
    {
        var id = args.Length > 0 && args[0].Length > 0 ? Int(args[0]) : 1;
        Minigames.Aquarium.MarivelConfigModel.Instance.AddFish(id, 1);
        if (HallFacade.Instance.instanceScene?.MariVelRoot is Minigames.Aquarium.MariVelRoot tank) tank.FishBorn(id);
    }

    /// <summary>Opens the window of a class name with the remaining words as its arguments; an unknown name opens nothing.</summary>
    public void PopWindow(string[] args)
    {
        if (args.Length == 0 || HomeWindows.Find(args[0]) is not { } type) return;
        GameFacade.Instance.PopupWindow(type, args[1..].Cast<object?>().ToArray());
    }

    /// <summary>The level encryption tool: the plain level 0501 encrypted as a packaged level file in the data folder.</summary>
    public void JiaMi()
    {
        var number = CipherLevel.ToString("D4", Inv);
        try
        {
            var text = Resources.Load<TextAsset>("Skin1/Levelsnew/" + number)?.Text;
            if (string.IsNullOrEmpty(text)) return;
            var folder = Path.Combine(Application.PersistentDataPath, "Resources", "Skin1", "LevelJiaMi");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, number + ".txt"), AES.AESEncrypt(text) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Debug("GMTool test: " + e.Message);
        }
    }
}

/// <summary>The notices the console sends to the features it drives.</summary>
public static class GmNotices
{
    /// <summary>The jigsaw event was reset: its hall button runs its return-to-hall check.</summary>
    public const string JigsawReset = "NOTICE_GM_JIGSAW_RESET";
}

/// <summary>A row of the console's command list: it shows a command and copies its text into the input when tapped.</summary>
public sealed class GmTipCell : Component
{
    public Text? labelShow;
    public InputField? input;
    public string gmCmd = "";

    public void Reload(RecyclingList view, int index)
    {
        _ = view;
        if (index < 0 || index >= GmToolConfig.toolsShow.Length) return;
        if (labelShow is not null) labelShow.text = GmToolConfig.toolsShow[index];
        gmCmd = GmToolConfig.toolsText[index];
    }

    public void OnClick()
    {
        if (input is null) return;
        input.Text = gmCmd;
        input.ActivateInputField();
        // The caret goes to the end once the field has taken the text.
        Timer.Register(0.02f, () => { if (input.IsAlive) input.ActivateInputField(); }, autoDestroyOwner: this);
    }
}

/// <summary>
/// The console's view: a small show button in the hall's top corner and, above the hall, the panel with the input,
/// the send and level-editor buttons, the result label and the command list. The show button is hidden from anyone but a developer.
/// </summary>
public static class GmToolTemplate
{
    private static readonly System.Numerics.Vector2 TopLeft = new(0, 1);

    public static GmTool Build(Transform parent)
    {
        var root = UiBuild.Stretch(parent, "GmTool");
        var tool = root.GameObject.AddComponent<GmTool>();
        var show = Framework.Views.UiBuild.Node(root, "showBtn", TopLeft, new System.Numerics.Vector2(52, -170), new System.Numerics.Vector2(72, 72));
        tool.showBtn = show.GameObject;
        show.GameObject.SetActive(DeveloperMode.Active);
        var face = HallUi.Panel(show, Color.FromBytes(90, 70, 160, 200), Color.FromBytes(60, 40, 120, 200), 36, raycast: true);
        var button = show.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(tool.OnClickShowBtn);
        HallUi.Label(show, "label", "GM", 26, Color.White, HallUi.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(70, 40));

        var panel = UiBuild.Node(root, "content", HallUi.Center, new System.Numerics.Vector2(0, 40), new System.Numerics.Vector2(660, 1000));
        HallUi.Panel(panel, Color.FromBytes(30, 28, 48, 235), Color.FromBytes(20, 18, 34, 235), 24, raycast: true);
        tool.content = panel.GameObject;

        var box = UiBuild.Image(panel, "edit", "card", UiBuild.Top, new System.Numerics.Vector2(-70, -60), new System.Numerics.Vector2(480, 80), ImageType.Sliced);
        box.RaycastTarget = true;
        var field = box.GameObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        var text = UiBuild.Label(box.Transform, "text", "", 28, UiBuild.Ink, UiBuild.Middle, new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(450, 64), TextAnchor.MiddleLeft, bold: false);
        text.SupportRichText = false;
        field.TextComponent = text;
        tool.edit = field;
        HallUi.Button(panel, "sendBtn", "Send", Color.FromBytes(120, 210, 90), Color.FromBytes(60, 160, 60), UiBuild.Top, new System.Numerics.Vector2(250, -60),
            new System.Numerics.Vector2(130, 80), tool.OnClickSendBtn, 30);

        var lab = UiBuild.Label(panel, "lab", "", 26, Color.White, UiBuild.Top, new System.Numerics.Vector2(0, -200), new System.Numerics.Vector2(620, 180), TextAnchor.UpperLeft, bold: false);
        lab.SupportRichText = false;
        tool.lab = lab;

        var viewport = UiBuild.Node(panel, "cmdList", UiBuild.Top, new System.Numerics.Vector2(0, -600), new System.Numerics.Vector2(620, 560));
        var list = UiBuild.VerticalList(viewport, 620, 56, 4, 4);
        var row = GameObject.CreateUI("GmTipCell");
        row.SetActive(false);
        row.Transform.SetParent(panel, false);
        row.RectTransform!.SizeDelta = new System.Numerics.Vector2(620, 56);
        var rowFace = HallUi.Panel(row.RectTransform, Color.FromBytes(60, 56, 90), Color.FromBytes(48, 44, 74), 10, raycast: true);
        var cell = row.AddComponent<GmTipCell>();
        cell.input = field;
        cell.labelShow = UiBuild.Label(row.Transform, "labelShow", "", 24, Color.White, UiBuild.Middle, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(600, 50), TextAnchor.MiddleLeft, bold: false);
        var rowButton = row.AddComponent<Button>();
        rowButton.TargetGraphic = rowFace;
        rowButton.OnClick.AddListener(cell.OnClick);
        list.RowTemplate = row;
        tool.cmdList = list;

        HallUi.Button(panel, "editorBtn", "Level editor", Color.FromBytes(240, 180, 70), Color.FromBytes(210, 130, 40), UiBuild.Bottom, new System.Numerics.Vector2(0, 50),
            new System.Numerics.Vector2(260, 70), tool.OnClickSceneEdit, 26);
        panel.GameObject.SetActive(false);
        return tool;
    }
}
