using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.Hall.Return;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Hall.Gifts;

/// <summary>
/// The player survey's switch and its one showing by the return sequence. The chain of survey windows opened by the
/// return step lets the hall queue go on once, when the chain ends (answered or closed early).
/// </summary>
public static class Quiz
{
    public const string SwitchKey = "quiz";
    public const string ShownKey = "quizShow";
    public const int FromLevel = 35;
    public const int ToLevel = 100;
    public const int Coins = 100;

    /// <summary>The server's switch as stored: "true" in any letter case; anything else is off.</summary>
    public static bool IsOn => bool.TryParse(PlayerPrefs.GetString(SwitchKey, "false"), out var on) && on;

    /// <summary>The button's rule: the switch on and the current level within 35 to 100.</summary>
    public static bool ButtonVisible(int level) => IsOn && level is >= FromLevel and <= ToLevel;

    private static bool _heldQueue;

    /// <summary>The return step opened the chain: the queue waits for its end.</summary>
    internal static void HoldQueue() => _heldQueue = true;

    /// <summary>The chain has ended: the queue goes on when the return step had opened it.</summary>
    internal static void ChainEnded()
    {
        if (!_heldQueue) return;
        _heldQueue = false;
        HallFacade.Instance.DoNextTask(true);
    }

    internal static void Reset() => _heldQueue = false;
}

/// <summary>The survey button of the home page, shown while the survey is on for the player's level.</summary>
public sealed class HallQuizActivityBtn : ViewComponent
{
    public const string Step = Ev.NOTICE_SHOW_WINDOW_QUIZ_AVTIVITY;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        RegisterListener(Ev.NOTICE_BACK_TO_HALL, Refresh);
        RegisterListener(Ev.NOTICE_ACTIVITY_INFO_CHANGE, Refresh);
        RegisterListener(Step, OnStep);
        HallReturnSteps.Claim(Step, this);
        Quiz.Reset();
        Refresh(null);
    }

    protected override void OnDestroy()
    {
        HallReturnSteps.Release(Step, this);
        base.OnDestroy();
    }

    public void Refresh(object? _) => GameObject.SetActive(Quiz.ButtonVisible(UserInfoModel.Current?.currentLevel ?? 1));

    public void OnStep(object? _)
    {
        if (PlayerPrefs.GetString(Quiz.ShownKey, "").Length == 0 && Quiz.IsOn)
        {
            PlayerPrefs.SetString(Quiz.ShownKey, "open");
            Quiz.HoldQueue();
            if (ViewFactory.Instance.PopupWindow<HallQuizStartWindow>() is not null) return;
        }
        HallFacade.Instance.DoNextTask(true);
    }

    public void OnClickBtn()
    {
        BIClientLog.HALL_BTN_CLICK(nameof(HallQuizActivityBtn), "");
        ViewFactory.Instance.PopupWindow<HallQuizStartWindow>();
    }
}

/// <summary>The survey's invitation: one continue button to the questions.</summary>
public sealed class HallQuizStartWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/Question/pupop_quiz";
    public new const string resourceSkin = "ViewSkin";
    [NotCloned] private bool _goesOn;

    public override void OnShow(params object?[] param) => _goesOn = false;

    public void OnContinueBtn()
    {
        _goesOn = true;
        ViewFactory.Instance.PopupWindow<HallQuizAnswerWindow>();
        Close();
    }

    public override void OnClose()
    {
        if (!_goesOn) Quiz.ChainEnded();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => GiftTemplates.BuildQuizStart();
}

/// <summary>An option row of a survey question: its text, and the tick shown while it is chosen.</summary>
public sealed class HallQuizItem : Component
{
    public Text? content;
    public GameObject? toggleTarget;
    public Toggle? toggle;
    /// <summary>The option's text as the server gave it (the answer sent back).</summary>
    [NotCloned] public string option = "";

    public void Set(string text, ToggleGroup? group)
    {
        option = text;
        if (content is not null) content.text = RichText.Escape(text);
        toggleTarget?.SetActive(false);
        if (toggle is null) return;
        toggle.Group = null;
        toggle.SetIsOnWithoutNotify(false);
        toggle.OnValueChanged.RemoveAllListeners();
        toggle.OnValueChanged.AddListener(on => toggleTarget?.SetActive(on));
        toggle.Group = group;
    }
}

/// <summary>
/// The survey's questions, fetched from the server and shown one per page (choices or a free text), and all answers
/// sent together at the end. A refused sending keeps the window, and its continue button sends again.
/// </summary>
public sealed class HallQuizAnswerWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/Question/pupop_quizanswer";
    public new const string resourceSkin = "ViewSkin";
    public const string GetKey = "tool_get_quiz";
    public const string SubmitKey = "tool_submit_quiz";
    public const int FreeText = 2;
    public const int SingleChoice = 1;

    public Text? title, number;
    public Transform? scrollNode;
    public ToggleGroup? content;
    public InputField? input;
    public GameObject? edit;
    public HallQuizItem? itemTemplate;
    [NotCloned] public JArray topList = new();
    [NotCloned] public JObject data = new();
    [NotCloned] public int totalIndex;
    [NotCloned] public int index;
    [NotCloned] private readonly List<HallQuizItem> _rows = new();
    [NotCloned] private bool _listening, _loaded, _sending, _finished;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        itemTemplate?.GameObject.SetActive(false);
    }

    private JObject? Question => index < topList.Count ? topList[index] as JObject : null;

    public override void OnShow(params object?[] param)
    {
        if (!_listening)
        {
            _listening = true;
            var notice = JsonEx.GetString(AppFacade.Protocols[GetKey] as JObject, "notice");
            if (notice.Length > 0) RegisterListener(notice, OnQuestions);
        }
        _loaded = _sending = _finished = false;
        data = new JObject();
        topList = new JArray();
        index = 0;
        totalIndex = 0;
        ShowPageParts(false, false);
        if (title is not null) title.text = "";
        if (number is not null) number.text = "";
        ShowLoading(true);
        HallFacade.Instance.Request(GetKey);
    }

    public void OnQuestions(object? reply)
    {
        if (!isShown || _loaded) return;
        _loaded = true;
        HideLoading();
        topList = JsonEx.Get(reply as JToken, "question_list") as JArray ?? new JArray();
        totalIndex = topList.Count;
        ShowPage();
    }

    private void ShowPageParts(bool list, bool text)
    {
        scrollNode?.GameObject.SetActive(list);
        edit?.SetActive(text);
    }

    private void ShowPage()
    {
        if (input is not null) input.text = "";
        ClearRows();
        if (totalIndex < 1)
        {
            ShowPageParts(false, false);
            Send();
            return;
        }
        totalIndex -= 1;
        var q = Question;
        var kind = JsonEx.GetInt(q, "type");
        ShowPageParts(kind != FreeText, kind == FreeText);
        var page = (index + 1).ToString(CultureInfo.InvariantCulture);
        if (title is not null) title.text = page + "." + RichText.Escape(JsonEx.GetString(q, "title"));
        if (number is not null) number.text = page + "/" + topList.Count.ToString(CultureInfo.InvariantCulture);
        if (kind == FreeText) return;
        var group = kind == SingleChoice ? content : null;
        if (content is not null) content.AllowSwitchOff = true;
        foreach (var option in (q?["content"] as JArray ?? new JArray()))
            Row().Set(JsonEx.GetString(option), group);
    }

    private HallQuizItem Row()
    {
        var row = GameObject.Instantiate(itemTemplate!.GameObject, itemTemplate.Transform.Parent).GetComponent<HallQuizItem>()!;
        row.GameObject.SetActive(true);
        _rows.Add(row);
        return row;
    }

    private void ClearRows()
    {
        foreach (var r in _rows)
        {
            if (r.toggle is not null) r.toggle.Group = null;
            GameObject.Destroy(r.GameObject);
        }
        _rows.Clear();
    }

    /// <summary>The rows the player ticks, in row order (for tests and the robot as for a tap).</summary>
    public IReadOnlyList<HallQuizItem> Rows => _rows;

    public void OnClickContinue()
    {
        if (!_loaded || _sending) return;
        if (Question is not { } q)
        {
            // Every page is answered and the last sending was refused: the player sends again.
            Send();
            return;
        }
        var key = (index + 1).ToString(CultureInfo.InvariantCulture);
        if (JsonEx.GetInt(q, "type") == FreeText) data[key] = new JArray(input?.text ?? "");
        else
        {
            var chosen = new JArray();
            foreach (var r in _rows)
            {
                if (r.toggle is not { IsOn: true } t) continue;
                chosen.Add(r.option);
                t.Group = null;
                t.IsOn = false;
            }
            if (chosen.Count == 0) return;
            data[key] = new JArray { chosen };
        }
        index += 1;
        ShowPage();
    }

    private void Send()
    {
        _sending = true;
        ShowLoading(true);
        HallFacade.Instance.Request(SubmitKey, new JObject { ["result"] = data.ToString(Formatting.None) }, OnSubmitted, this);
    }

    private void OnSubmitted(object? reply)
    {
        _sending = false;
        HideLoading();
        if (!isShown) return;
        var code = JsonEx.GetInt(reply as JToken, "code");
        if (code != 0)
        {
            Log.Warning("the survey answers were not accepted (code " + code.ToString(CultureInfo.InvariantCulture) + ")");
            return;
        }
        _finished = true;
        ViewFactory.Instance.PopupWindow<HallQuizFinish>();
        Close();
    }

    public void OnClickCloseBtn() => Close();

    public override void OnClose()
    {
        HideLoading();
        ClearRows();
        if (!_finished) Quiz.ChainEnded();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => GiftTemplates.BuildQuizAnswer();
}

/// <summary>The survey's thanks: 100 coins when it closes, however it is closed, and the survey switched off.</summary>
public sealed class HallQuizFinish : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/Question/pupop_quizfinish";
    public new const string resourceSkin = "ViewSkin";

    public override void OnClose()
    {
        PropHelper.ChangePropCount(VmConst.PROP_ID.COIN, Quiz.Coins, VmConst.PROP_FROM.QUIZ, 0, 0);
        BIClientLog.LIVE_COIN_DETAIL("pro_coins", "question_survey", Quiz.Coins);
        PlayerPrefs.SetString(Quiz.SwitchKey, "false");
        SendNotification(Ev.NOTICE_ACTIVITY_INFO_CHANGE, false);
        Quiz.ChainEnded();
    }

    public void OnClickCloseBtn() => Close();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => GiftTemplates.BuildQuizFinish();
}
