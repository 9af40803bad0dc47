using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.CashOut;
using TileBlast.Protocol;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Monetisation.CashOut;

/// <summary>
/// The withdrawal form: the player picks PayPal or Amazon, types the address of the account and asks the server to
/// pay out the withdrawal target. One request is in flight at a time; the server decides from its own ledger. The
/// address goes only into the request: never into a log line or analytics.
/// </summary>
public sealed partial class RedPaperHwWithdrawWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/redbag_hw/Redbaghw_withdraw";
    public new const string resourceSkin = "ViewSkin";
    public const int MaxAddressLength = 254;
    public static readonly string[] AccountTypes = ["paypal", "amazon"];

    [NotCloned] public float amountTarget, amountTotal;
    [NotCloned] public int typeIndex = -1;
    public GameObject[] platformBtnBg = [];
    public GameObject? btnPP, btnAM;
    public InputField? input;
    public Text? amountTotalText, amountTargetText;
    [NotCloned] private bool _waiting;

    private static RedPaperConfigModel? Model => ShellLinks.RedPaper();

    /// <summary>True while a withdrawal request waits for its reply.</summary>
    public bool Waiting => _waiting;

    public override void OnShow(params object?[] param)
    {
        typeIndex = -1;
        amountTarget = CashOutText.Target(Model?.AmountMax ?? 0);
        amountTotal = Model?.AmountTotal ?? 0;
        if (amountTotalText is not null) amountTotalText.text = CashOutText.Format("RBC_opt_title2", CashOutText.Plain(amountTotal));
        if (amountTargetText is not null) amountTargetText.text = CashOutText.Format("RBC_amount1", CashOutText.Plain(amountTarget));
        OnClickPlatformSelectBtn(0);
    }

    public void OnClickPlatformSelectBtn(int index)
    {
        if (index == typeIndex) return;
        for (var i = 0; i < platformBtnBg.Length; i++) platformBtnBg[i].SetActive(i == index);
        btnPP?.SetActive(index == 0);
        btnAM?.SetActive(index == 1);
        input?.SetTextWithoutNotify(Word.GetWord("RBC_email"));
        typeIndex = index;
    }

    public void OnClickPPBtn() => Press(0);

    public void OnClickAMBtn() => Press(1);

    private void Press(int index)
    {
        BIClientLog.HW_REDPAPER_CLICK_BTN("withdraw", AccountTypes[index], CashOutText.Plain(amountTotal));
        if (CheckIsEmail()) RequestWithdraw(AccountTypes[index]);
        else CashOutText.Toast(index == 0 ? "RBC_tips_email1" : "RBC_tips_email2");
    }

    // \w of the address: a letter or a decimal digit of any script, or the underscore.
    [GeneratedRegex(@"^\s*([A-Za-z0-9_-]+(\.[\p{L}\p{Nd}_]+)*@([\p{L}\p{Nd}_]+\.)+[\p{L}\p{Nd}_]{2,5})\s*$", RegexOptions.None, 250)]
    private static partial Regex Address();

    /// <summary>Whether the typed text is an address (blanks around it allowed); an overlong text is none.</summary>
    public static bool IsEmail(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxAddressLength) return false;
        try { return Address().IsMatch(text); }
        catch (RegexMatchTimeoutException) { return false; }
    }

    public bool CheckIsEmail() => IsEmail(input?.text);

    /// <summary>Asks for the payout of the target to the typed address, as typed; a press while one waits is ignored.</summary>
    public void RequestWithdraw(string type)
    {
        if (!TCP.IsConnected())
        {
            CashOutText.Toast("RBC_tips_fail");
            return;
        }
        if (_waiting)
        {
            Log.Info("withdrawal: a request already waits for its reply; this press sends nothing");
            return;
        }
        if (amountTarget <= 0) amountTarget = CashOutText.FallbackTarget;
        _waiting = true;
        SetButtons(false);
        PlayerLinks.Send("redenvelope_withdraw", new JObject
        {
            ["qqq"] = (double)amountTarget,
            ["type"] = 2,
            ["account_type"] = type,
            ["email"] = input?.text ?? "",
        }, OnWithdrawReply);
    }

    private void SetButtons(bool on)
    {
        foreach (var b in new[] { btnPP, btnAM })
            if (b.Alive() && b!.GetComponent<Button>() is { } button) button.Interactable = on;
    }

    /// <summary>The server's answer; none (the connection went) lets the player try again.</summary>
    public void OnWithdrawReply(JObject? result)
    {
        _waiting = false;
        if (IsAlive) SetButtons(true);
        if (result is null)
        {
            CashOutText.Toast("RBC_tips_fail");
            return;
        }
        var amount = CashOutText.Plain(amountTarget);
        var total = CashOutText.Plain(amountTotal);
        if (!JsonEx.GetBool(result, "status"))
        {
            BIClientLog.GAME_REDPAPER_WITHDRAW_FAIL(amount, total);
            CashOutText.Toast("RBC_tips_fail1");
            return;
        }
        BIClientLog.GAME_REDPAPER_WITHDRAW_SUCCESS(amount, total);
        EventManager.Instance.DispatchNotice(Ev.NOTICE_RED_PAPER_HW_WITHDRAW_SUCCESS, true);
        CashOutText.Toast("RBC_tips_succ");
        if (!result.ContainsKey("is_end") || Model is not { } model) return;
        if (model.Tree?["requestResult"] is JObject state) state["is_end"] = JsonEx.GetBool(result, "is_end");
        PlayerLinks.Send("redenvelope_balance", null, reply =>
        {
            if (reply is not null && reply.ContainsKey("qqq")) model.ConfirmServerTotal(JsonEx.GetFloat(reply, "qqq"));
        });
    }

    public void OnClickRecordBtn()
    {
        BIClientLog.GAME_REDPAPER_CLICK_RECORD_BTN();
        HallFacade.Instance.PopupWindow<RedPaperHwListWindow>();
    }

    public void OnClickHelpBtn() => HallFacade.Instance.PopupWindow<RedPaperHwHelpWindow>();

    public void OnClickCloseBtn()
    {
        HallFacade.Instance.DoNextTask(true);
        Close();
    }

    public override void OnClickReturnBtn() => OnClickCloseBtn();
}

/// <summary>The past withdrawals, newest as the server lists them, one cell each.</summary>
public sealed class RedPaperHwListWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/redbag_hw/Redbaghw_list";
    public new const string resourceSkin = "ViewSkin";

    public RecyclingList? list;

    public static JArray? Records => ShellLinks.RedPaper()?.WithdrawRecordList as JArray;

    public override void OnShow(params object?[] param) => list?.SetCount(Records?.Count ?? 0, true);

    public void OnClickCloseBtn() => Close();

    public override void OnClickReturnBtn() => Close();
}

/// <summary>
/// A withdrawal record: the date and time, the account it went to with its platform's logo, and the amount (or the
/// pending line). The record's texts come from the server and are drawn as plain text.
/// </summary>
public sealed class RedPaperHwListItem : Component, IRecyclingCell
{
    public Text? _dateText, _emailText, _desText;
    public GameObject? ppLogo, amLogo;
    [NotCloned] public string? _baseWorld;

    public void OnCellRefill(int index) => ScrollCell(index);

    public void ScrollCell(int index)
    {
        _baseWorld ??= Word.GetWord("RBag_claim_cont");
        if (RedPaperHwListWindow.Records is not { } records || index < 0 || index >= records.Count || records[index] is not JObject record)
        {
            RestText();
            return;
        }
        if (_dateText is not null) _dateText.text = JsonEx.GetString(record, "date") + " " + JsonEx.GetString(record, "time");
        var paid = JsonEx.GetBool(record, "status");
        if (!paid && _desText is not null) _desText.text = Word.GetWord("RBC_ing");
        var type = JsonEx.GetString(record, "account_type");
        var email = JsonEx.GetString(record, "email");
        if (type is "paypal" or "amazon")
        {
            if (_emailText is not null) _emailText.text = CashOutText.Format(type == "paypal" ? "RBC_opt1" : "RBC_opt2", email);
            ppLogo?.SetActive(type == "paypal");
            amLogo?.SetActive(type == "amazon");
        }
        if (paid && _desText is not null) _desText.text = JsonEx.GetString(record, "qqq");
    }

    public void RestText()
    {
        foreach (var t in new[] { _dateText, _emailText, _desText })
            if (t is not null) t.text = "";
    }
}
