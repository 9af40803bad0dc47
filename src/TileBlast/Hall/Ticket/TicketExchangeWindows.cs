/*
 * Turns match tickets into money through a form, a confirmation, a list of past payouts and a
 * short tip, each a window opened through HallFacade. TicketMatchExchangeWindow reads the tiers
 * and the balance from the shared TicketMatchModel, checks balance and address, and hands amount,
 * address and tickets, in that order, to TicketMatchConfirmWindow, which sends the payout request.
 * The record button asks the server first and opens TicketMatchListWindow with the reply; its rows
 * reach their data through that window's static Open. Refusals from the form and from the server
 * both end in TicketMatchTipWindow, which closes by timer.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Effects;
using TileBlast.Player.Events;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Hall.Ticket;

/// <summary>
/// The exchange form: the first tier of the match's exchange tiers (tickets for money), the payout address, the
/// exchange button leading to the confirmation, and the record button leading to the list of past exchanges.
/// </summary>
public sealed class TicketMatchExchangeWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/ticket_match/ticket_cash";
    /// <summary>The longest address the form takes (the longest a mail address may be).</summary>
    public const int MaxEmailLength = 254;
    /// <summary>
    /// Must stay declared above EmailPattern: static fields are initialised in textual order, and
    /// below it the pattern would be built with a zero timeout, which the Regex constructor rejects
    /// with an exception.
    /// </summary>
    public static readonly TimeSpan EmailCheckTimeout = TimeSpan.FromMilliseconds(200);

    private static readonly Regex EmailPattern = new(@"^\s*([A-Za-z0-9_-]+(\.\w+)*@(\w+\.)+\w{2,5})\s*$", RegexOptions.None, EmailCheckTimeout);

    public Text? curTicketsText, btnText, selectTicketsTex, selectQqqText;
    public InputField? input;
    public GameObject? emailNode, btnGrayNode, toggleMarks;
    /// <summary>
    /// Runs parallel to qqq: entry i of both comes from tier i of ExchangeConfig, so the two must
    /// be filled together. The form itself works with entry 0.
    /// </summary>
    [NotCloned] public int[] tickets = [];
    [NotCloned] public string[] qqq = [];
    [NotCloned] public TicketMatchModel? _model;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        autoRelease = false;
        // CheckIsEmail tests the same limit again, because it is public and may be given text that
        // did not come from this field.
        if (input is not null) input.CharacterLimit = MaxEmailLength;
    }

    /// <summary>
    /// Whether the text is a payout address: the pattern in full, white space around it allowed. Text longer than an
    /// address may be, or a check that runs past its time limit, is refused.
    /// </summary>
    public static bool CheckIsEmail(string? text)
    {
        // The length test comes before the pattern, so the regex works on at most 254 characters.
        // Null, which an absent input field yields, is refused here too.
        if (string.IsNullOrEmpty(text) || text.Length > MaxEmailLength) return false;
        try { return EmailPattern.IsMatch(text); }
        catch (RegexMatchTimeoutException)
        {
            Engine.Core.Log.Refused("exchange address", "the address check ran out of time");
            return false;
        }
    }

    private bool HasTier => tickets.Length > 0;
    private int FirstTickets => HasTier ? tickets[0] : 0;
    private string FirstMoney => qqq.Length > 0 ? qqq[0] : "";
    /// <summary>
    /// Holding exactly the tier's tickets is enough: with a tier of 500, a balance of 500 passes
    /// and 499 does not. A missing model counts as a balance of 0, and no tier means not affordable
    /// whatever the balance.
    /// </summary>
    private bool CanAfford => HasTier && (_model?.CurrentTickets ?? 0) >= FirstTickets;

    public override void OnShow(params object?[] param)
    {
        _model ??= TicketMatch.Model;
        TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_WINDOW_SHOW, "Withdrawal");
        // Removing this window's earlier listener first keeps repeated shows from stacking up
        // several refreshes for one update event.
        EventManager.Instance.RemoveListener(Ev.NOTICE_TICKET_MATCH_UPDATE_UI, null, this);
        RegisterListener(Ev.NOTICE_TICKET_MATCH_UPDATE_UI, _ => UpdateUI(), this);
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (curTicketsText is not null) curTicketsText.text = TicketMatch.Format(_model?.CurrentTickets ?? 0);
        // A missing or empty config leaves the arrays from the last good answer in place. One tier
        // with ticket_num 500 and qqq "5" gives tickets = [500] and qqq = ["5"], shown as "$5".
        if (_model?.ExchangeConfig is JArray { Count: > 0 } tiers)
        {
            tickets = tiers.Select(t => JsonEx.GetInt(t, "ticket_num")).ToArray();
            qqq = tiers.Select(t => JsonEx.GetString(t, "qqq")).ToArray();
        }
        if (!HasTier)
        {
            // No tier to offer: nothing can be exchanged, the form says so through its unavailable look.
            if (btnText is not null) btnText.text = TicketMatch.Word("Ticket_btn6", "-");
            if (selectQqqText is not null) selectQqqText.text = "";
            if (selectTicketsTex is not null) selectTicketsTex.text = "";
            toggleMarks?.SetActive(true);
            emailNode?.SetActive(false);
            btnGrayNode?.SetActive(true);
            return;
        }
        if (btnText is not null) btnText.text = TicketMatch.Word("Ticket_btn6", FirstMoney);
        if (selectQqqText is not null) selectQqqText.text = "$" + FirstMoney;
        if (selectTicketsTex is not null) selectTicketsTex.text = TicketMatch.Format(FirstTickets);
        // The tier's amounts stay on view when the balance is too small; what changes is that the
        // address field goes and btnGrayNode appears. Each branch sets all three nodes, since an
        // update event can move the form from one state to the other while it is open.
        if (!CanAfford)
        {
            toggleMarks?.SetActive(true);
            emailNode?.SetActive(false);
            btnGrayNode?.SetActive(true);
        }
        else
        {
            toggleMarks?.SetActive(false);
            btnGrayNode?.SetActive(false);
            // The address field comes back once the tier is affordable again.
            emailNode?.SetActive(true);
        }
    }

    public void OnClickSelectBtn(int index)
    {
        // The index plays no part in the choice, as the form offers the first tier alone.
        _ = index;
        if (CanAfford) toggleMarks?.SetActive(false);
        else HallFacade.Instance.PopupWindow<TicketMatchTipWindow>(Framework.Localisation.Word.GetWord("Ticket_tip4"));
    }

    public void OnClickExchangeBtn()
    {
        string outcome;
        // The balance is tested before the address, so a player short of tickets gets the ticket
        // tip even when the address is malformed too.
        if (!CanAfford)
        {
            HallFacade.Instance.PopupWindow<TicketMatchTipWindow>(Framework.Localisation.Word.GetWord("Ticket_tip4"));
            outcome = "tip";
        }
        else if (CheckIsEmail(input?.Text))
        {
            // The argument order is a contract with TicketMatchConfirmWindow.OnShow, which reads
            // by position: money, address, tickets. The input cannot be null here, because a null
            // field gives null text and CheckIsEmail refuses that.
            HallFacade.Instance.PopupWindow<TicketMatchConfirmWindow>(FirstMoney, input!.Text, FirstTickets);
            outcome = "confirm";
        }
        else
        {
            HallFacade.Instance.PopupWindow<TicketMatchTipWindow>(Framework.Localisation.Word.GetWord("Ticket_tip2"));
            outcome = "tip";
        }
        TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_CLICK_WITHDRAW, FirstMoney, outcome);
    }

    public void OnClickRecordBtn() =>
        HallFacade.Instance.Request("match_ticket_exchange_log", null, reply =>
        {
            // The list opens when the reply arrives, not on the tap. A reply that is no object
            // becomes an empty one, which makes the window replace its old rows with an empty
            // list; passing no argument would keep them.
            HallFacade.Instance.PopupWindow<TicketMatchListWindow>(reply as JObject ?? new JObject());
            var list = (reply as JObject)?["list"] as JArray;
            // Joins the amounts with a space after each, so records of "5" and "10" are logged as
            // "5 10 ".
            var money = list is null ? "" : string.Concat(list.Select(r => JsonEx.GetString(r, "money") + " "));
            TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_CLICK_WITHDRAW_BTN, money);
        }, this);

    public void OnClickCloseBtn()
    {
        Close();
        TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_BTN_CLICK, "Withdrawal_close");
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => TicketTemplates.BuildExchange();
}

/// <summary>
/// The confirmation of an exchange: the amount and the address. Its confirm button sends the payout request once
/// and waits for the answer; a refusal shows why and keeps the form.
/// </summary>
public sealed class TicketMatchConfirmWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/ticket_match/ticket_cash_confirm";
    public const string FailedWord = "Ticket_exchange_fail";

    public Text? wordText;
    public Button? confirmBtn;
    [NotCloned] public string qqqCount = "", email = "";
    [NotCloned] public int ticketCount;
    [NotCloned] public TicketMatchModel? model;
    /// <summary>A payout request is on its way; the confirm button stays off until its answer.</summary>
    [NotCloned] public bool sending;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        autoRelease = false;
    }

    public override void OnShow(params object?[] param)
    {
        model ??= TicketMatch.Model;
        // Fewer than three arguments leave the amount, address and tickets of the previous show in
        // place.
        if (param.Length >= 3)
        {
            qqqCount = param[0]?.ToString() ?? "";
            email = param[1]?.ToString() ?? "";
            // Only a boxed int is accepted; a long or a string would turn into 0 tickets, so
            // callers must pass an int.
            ticketCount = param[2] is int n ? n : 0;
        }
        if (wordText is not null) wordText.text = TicketMatch.Word("Ticket_stn7", qqqCount, email);
        // Applies the current flag again instead of clearing it: if the window is shown anew while
        // a payout is pending, the button stays off and a second payout cannot be sent from it.
        SetSending(sending);
        TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_WINDOW_SHOW, "cashout");
    }

    private void SetSending(bool on)
    {
        sending = on;
        if (confirmBtn is not null) confirmBtn.Interactable = !on;
    }

    public void OnClickConfirmBtn()
    {
        // Guards the request itself, as the handler may be called by something other than the
        // button that SetSending turns off.
        if (sending) return;
        SetSending(true);
        HallFacade.Instance.Request("match_ticket_exchange", new JObject { ["ticket_num"] = ticketCount, ["email"] = email }, OnExchange, this);
        TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_CLICK_CONFIRM, TicketMatch.Text(ticketCount));
    }

    private void OnExchange(object? reply)
    {
        // Runs before the code is looked at, so after a refusal the player can press confirm again
        // with the same values.
        SetSending(false);
        // The match data is asked for after a refusal as well as after a success, so the balance
        // on the open screens can follow the server's view.
        model?.RequestMatchData(null);
        // TicketMatch.Code gives -1 for a reply that is missing, not an object or without a code,
        // so those take the refusal path; only an explicit 0 closes the window.
        var code = TicketMatch.Code(reply);
        if (code != 0)
        {
            Engine.Core.Log.Warning("match_ticket_exchange refused (code " + code.ToString(CultureInfo.InvariantCulture) + ")");
            HallFacade.Instance.PopupWindow<TicketMatchTipWindow>(Framework.Localisation.Word.GetWord(FailedWord));
            return;
        }
        Close();
    }

    public void OnClickCloseBtn()
    {
        Close();
        TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_BTN_CLICK, "cashout_close");
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => TicketTemplates.BuildConfirm();
}

/// <summary>The list of the player's past exchanges, as the server keeps them.</summary>
public sealed class TicketMatchListWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/ticket_match/ticket_list";

    public RecyclingList? list;
    public GameObject? emptyNode;
    /// <summary>
    /// The rows read this array directly, so it has to be replaced before the list is told its
    /// count. It is never null: a reply without a "list" array gives an empty one.
    /// </summary>
    [NotCloned] public JArray data = new();

    /// <summary>
    /// Gives the cells their way to the data, since ScrollCell is handed nothing but an index.
    /// </summary>
    public static TicketMatchListWindow? Open => ViewFactory.Instance.GetWindow<TicketMatchListWindow>();

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        autoRelease = false;
    }

    public override void OnShow(params object?[] param)
    {
        if (param.Length > 0 && param[0] is JObject answer) data = answer["list"] as JArray ?? new JArray();
        emptyNode?.SetActive(data.Count == 0);
        list?.SetCount(data.Count, true);
        list?.RefreshVisible();
    }

    public void OnClickCloseBtn() => Close();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => TicketTemplates.BuildList();
}

/// <summary>A row of the exchange records: date and time, the address, the amount paid or the state.</summary>
public sealed class TicketMatchListItem : RecyclingCell
{
    public Text? _dateText, _emailText, _qqqText, _desText;
    public GameObject? ppLogo;

    public override void ScrollCell(int index)
    {
        var data = TicketMatchListWindow.Open?.data;
        // Covers a row asked for when no list window is found or when its index lies outside the
        // current data, for example index 3 of a list that now has 3 records.
        if (data is null || index < 0 || index >= data.Count)
        {
            RestText();
            return;
        }
        var r = data[index];
        if (_dateText is not null) _dateText.text = JsonEx.GetString(r, "date") + " " + JsonEx.GetString(r, "time");
        // Cells are reused for other records, so each state shows its own text and also hides the
        // other one. Without that, a row last used for status 1 would keep its amount beside the
        // text of status 2 or 0.
        switch (JsonEx.GetInt(r, "status"))
        {
            case 2:
                Show(_desText, Framework.Localisation.Word.GetWord("Ticket_btn5"));
                _qqqText?.GameObject.SetActive(false);
                break;
            case 1:
                _desText?.GameObject.SetActive(false);
                Show(_qqqText, JsonEx.GetString(r, "money"));
                break;
            case 0:
                Show(_desText, Framework.Localisation.Word.GetWord("RBC_ing"));
                _qqqText?.GameObject.SetActive(false);
                break;
        }
        ppLogo?.SetActive(true);
        if (_emailText is not null) _emailText.text = TicketMatch.Word("RBC_opt1", JsonEx.GetString(r, "email"));
    }

    /// <summary>
    /// Activates the object before writing, because an earlier record may have left this text
    /// hidden.
    /// </summary>
    private static void Show(Text? t, string value)
    {
        if (t is null) return;
        t.GameObject.SetActive(true);
        t.text = value;
    }

    public void RestText()
    {
        if (_dateText is not null) _dateText.text = "";
        if (_emailText is not null) _emailText.text = "";
        if (_desText is not null) _desText.text = "";
    }

    public override void RecycleSlef() { }
}

/// <summary>A short tip over the exchange screens that closes itself after 3 s.</summary>
public sealed class TicketMatchTipWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/ticket_match/ticket_tip";
    public const float Seconds = 3f;

    public Text? tip;
    [NotCloned] public Framework.Timers.Timer? closeTimer;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        autoRelease = false;
    }

    public override void OnShow(params object?[] param)
    {
        var text = param.Length > 0 ? param[0]?.ToString() ?? "" : "";
        if (tip is not null) tip.text = text;
        Engine.Core.Log.Info("show ticket match tip " + text);
        // Restarts the 3 s for a tip shown over an earlier one: shown at 0 s and again at 2 s, the
        // window closes at 5 s. Without the cancel, the first timer would close the second tip at
        // 3 s.
        closeTimer?.Cancel();
        closeTimer = Framework.Timers.Timer.RegisterOnComplete(Seconds, Close, this);
    }

    public override void OnClose()
    {
        // Needed when the window closes by another way than its timer; a timer left running could
        // close a later tip too early.
        closeTimer?.Cancel();
        closeTimer = null;
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => TicketTemplates.BuildTip();
}

/// <summary>A tier of the exchange: its tickets and money; a tier the player cannot afford answers a tap with a tip.</summary>
public sealed class TicketMatchExchangeCell : Component
{
    public Text? ticketText, qqqText;
    [NotCloned] public bool canClick;
    [NotCloned] public TicketMatchModel? model;

    public void Init(int ticketCount, string money)
    {
        model ??= TicketMatch.Model;
        if (ticketText is not null) ticketText.text = TicketMatch.Format(ticketCount);
        if (qqqText is not null) qqqText.text = money;
        // Worked out once per Init from the balance at that moment; after the tickets change, Init
        // must run again for the cell to follow. Without a model the balance counts as 0.
        canClick = (model?.CurrentTickets ?? 0) >= ticketCount;
    }

    public void OnClick()
    {
        if (!canClick) HallFacade.Instance.PopupWindow<TicketMatchTipWindow>("not enough");
    }
}
