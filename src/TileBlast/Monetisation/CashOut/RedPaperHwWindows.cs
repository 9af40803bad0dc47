/*
 * Pays out, shows and explains the player's cash envelopes, with CashOutText supplying the
 * formatting, fallback target and toast to the windows. RedPaperHwOpen2Window shows the balance
 * and, from its bag button, opens RedPaperHwOpenWindow with true, which marks the envelope as a
 * prop red bag. That window takes its amount either from the local list or from a server reply,
 * then stores the result in the shared RedPaperConfigModel. A balance at or above the target leads
 * on to the withdrawal form; a lower one gets a RedPaperHwTipWindow toast. Server replies arrive
 * as notices, so a listener is registered before each first request and dropped when the window
 * closes.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Timers;
using TileBlast.Framework.Views;
using TileBlast.Hall.Return;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.CashOut;
using TileBlast.Player.Sync;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Monetisation.CashOut;

/// <summary>Texts and amounts the cash-out windows share.</summary>
public static class CashOutText
{
    public const float FallbackTarget = 20f;

    /// <summary>An amount as the player sees it: two decimals.</summary>
    public static string Money(float amount) => amount.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>A number as analytics and plain inserts carry it.</summary>
    public static string Plain(float amount) => amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>The word of <paramref name="key"/> with <paramref name="value"/> put in.</summary>
    public static string Format(string key, string value)
    {
        // A word without the literal {0} comes back unchanged and the value is dropped. A word
        // that has it goes through string.Format with one argument, so a {1} or an unpaired brace
        // beside it would throw.
        var word = Word.GetWord(key);
        return word.Contains("{0}", StringComparison.Ordinal) ? string.Format(CultureInfo.InvariantCulture, word, value) : word;
    }

    /// <summary>The withdrawal target the windows use: 20 where the setting is 0 or below.</summary>
    public static float Target(float amountMax) => amountMax <= 0 ? FallbackTarget : amountMax;

    /// <summary>The next-envelope line: empty in the master match (-1).</summary>
    public static string NextLevel(RedPaperConfigModel? model)
    {
        // A missing model counts as -1 too, so both cases give an empty line and ForCount never
        // receives -1.
        var n = model?.FindNextRedPaperLevel(-5) ?? -1;
        return n == -1 ? "" : Word.ForCount("RBopen2_stn2", n);
    }

    /// <summary>Shows the cash-out toast with the word of <paramref name="key"/>.</summary>
    public static void Toast(string key) => HallFacade.Instance.PopupWindow<RedPaperHwTipWindow>(Word.GetWord(key));

    /// <summary>The unopened prop red bags of the player record, oldest first.</summary>
    public static JArray? Bags(UserInfoModel? record) => record?.GetValue("server", "propRedbagFrom") as JArray;
}

/// <summary>
/// The envelope window: opens one envelope, earned in a level or a prop red bag. A new player's first envelopes are
/// paid from the local amount list; every other envelope is paid by the server. It shows the amount, the new balance
/// and the target, and leads to the withdrawal once the balance reaches the target.
/// </summary>
public sealed class RedPaperHwOpenWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/redbag_hw/Redbaghw_open";
    public new const string resourceSkin = "ViewSkin";
    public const int BiMode = 204360070;
    public const int BiOpenSent = 204360068;
    public const int BiOpenReply = 204360069;

    [NotCloned] public RedPaperConfigModel? model;
    [NotCloned] public UserInfoModel? userInfo;
    /// <summary>
    /// In the server case these hold provisional values until OnRedpaperDataBack fills them in;
    /// Withdraw compares the last two.
    /// </summary>
    [NotCloned] public float amountThisTime, amountTotal, amountTarget;
    [NotCloned] public bool isPropRedBag;
    [NotCloned] public JArray? propRedbagFrom;
    /// <summary>
    /// Told of the opening in OnShow and of the closing in OnClose, whichever button closes the
    /// window. Without a model, OnShow returns before Opened, while OnClose still calls Closed.
    /// </summary>
    [NotCloned] private HallStepWindow _step;
    public Text? amountThisTimeText, amountTotalText, amountTargetText, leveltargetText;
    public GameObject? loadingImg, parts, a_btnNode, i_btnNode, amountNode;

    /// <summary>
    /// Reads entry 0, so analytics must use it before PropReduceRedbag removes that entry. Empty
    /// when there is no bag.
    /// </summary>
    private string OldestSource => propRedbagFrom is { Count: > 0 } bags ? JsonEx.GetString(bags[0]) : "";

    public override void OnShow(params object?[] param)
    {
        GameSetting.PlayEffect("ui_reach_money");
        model = ShellLinks.RedPaper();
        userInfo = UserInfoModel.Current;
        // Without the model there is nothing to pay from or store to, so no envelope is opened and
        // no request is sent.
        if (model is null) return;
        amountTarget = model.AmountTarget;
        var level = userInfo?.currentLevel ?? 1;
        // Only a literal true as first argument marks a prop red bag; no argument means an
        // envelope won in a level.
        isPropRedBag = param.Length > 0 && param[0] is true;
        // Opened for a won envelope level, the window is a step of the hall's return: however it closes, the
        // return goes on.
        _step.Opened(!isPropRedBag);
        propRedbagFrom = CashOutText.Bags(userInfo);
        // Compares the level before the current one. With LevelMax 5, a new player at level 6 is
        // still paid locally (5 <= 5), and at level 7 the server pays.
        if (model.NewPlayer && level - 1 <= model.LevelMax) OpenLocal();
        else OpenOnServer();
        // OpenLocal has already replaced the target with one based on AmountMax. On the server
        // path it is still the stored AmountTarget, which may be 0 and then becomes 20 until the
        // reply brings its own.
        amountTarget = CashOutText.Target(amountTarget);
        // The server path has not run SetAmountTexts yet, so the target is written here to be
        // readable while the amount loads.
        if (amountTargetText is not null) amountTargetText.text = CashOutText.Format("RBopen1_stn3", CashOutText.Plain(amountTarget));
        amountTargetText?.GameObject.SetActive(true);
        leveltargetText?.GameObject.SetActive(true);
        if (leveltargetText is not null) leveltargetText.text = CashOutText.NextLevel(model);
        parts?.SetActive(true);
        a_btnNode?.SetActive(true);
        i_btnNode?.SetActive(false);
    }

    /// <summary>
    /// The loading picture and the amounts exclude each other: one is shown exactly when the other
    /// is hidden.
    /// </summary>
    private void ShowAmounts(bool on)
    {
        loadingImg?.SetActive(!on);
        amountNode?.SetActive(on);
    }

    /// <summary>
    /// Envelope and balance always get two decimals, the target only those it has: 3.5 shows as
    /// 3.50, a target of 20 as 20.
    /// </summary>
    private void SetAmountTexts()
    {
        if (amountThisTimeText is not null) amountThisTimeText.text = CashOutText.Format("RBopen1_stn1", CashOutText.Money(amountThisTime));
        if (amountTotalText is not null) amountTotalText.text = CashOutText.Format("RBopen1_stn2", CashOutText.Money(amountTotal));
        if (amountTargetText is not null) amountTargetText.text = CashOutText.Format("RBopen1_stn3", CashOutText.Plain(amountTarget));
    }

    /// <summary>A new player's envelope: the list amount of this envelope, 0 once the list or the ceiling is reached.</summary>
    private void OpenLocal()
    {
        var m = model!;
        amountThisTime = m.GetLocalAmount();
        m.AmountThisTime = amountThisTime;
        amountTarget = CashOutText.Target(m.AmountMax);
        ShowAmounts(true);
        // A stored total of about -1 means no total yet and has to become 0 before the addition. A
        // first envelope of 3.5 then gives 3.5 instead of 2.5. The 0.1 margin avoids an exact
        // float comparison.
        if (Math.Abs(m.AmountTotal - -1f) < 0.1f) m.AmountTotal = 0;
        m.AmountTotal += amountThisTime;
        amountTotal = m.AmountTotal;
        // Counts only envelopes that paid something; an amount of 0 leaves the count as it was.
        if (amountThisTime > 0) m.LocalMoneyTime += 1;
        // Saved only after amount, total and count are all updated, so the stored state matches
        // what is then synced.
        m.Save();
        userInfo?.SyncLocalDataToServer();
        SetAmountTexts();
        // Reports the new running total and the count of paid envelopes, not the single amount.
        // The reply is only logged; the envelope counts as paid locally whatever the answer.
        PlayerLinks.Send("redenvelope_sync", new JObject { ["qqq"] = (double)amountTotal, ["total"] = m.LocalMoneyTime },
            reply => Log.Info("redenvelope_sync answered: " + (reply is null ? "nothing" : "status " + JsonEx.GetString(reply, "status"))));
        if (isPropRedBag)
        {
            // Logged before the bag is removed, because OldestSource would otherwise name the next
            // bag or nothing.
            BIClientLog.HW_REDPAPER_OPEN_WINDOW_DATA_BACK(CashOutText.Plain(amountTotal), CashOutText.Plain(amountThisTime), OldestSource + "local");
            PropReduceRedbag();
        }
        else
        {
            BIClientLog.BI_COMMON(BiMode, "local");
            BIClientLog.HW_REDPAPER_OPEN_WINDOW_DATA_BACK(CashOutText.Plain(amountTotal), CashOutText.Plain(amountThisTime), "local");
        }
    }

    private void OpenOnServer()
    {
        ShowAmounts(false);
        var key = isPropRedBag ? "redenvelope_open2" : "redenvelope_open";
        // The listener comes before the send so that the reply cannot be missed. Prop red bags use
        // their own key, and the reply notice is derived from that same key.
        RegisterListener(PlayerLinks.ReplyNotice(key), OnRedpaperDataBack);
        PlayerLinks.Send(key, new JObject { ["type"] = 2 });
        BIClientLog.BI_COMMON(BiMode, "server");
        BIClientLog.NO_PARAM_LOG(BiOpenSent);
    }

    /// <summary>The server's envelope: shown and stored only when it was paid ("status" true and an amount above 0).</summary>
    public void OnRedpaperDataBack(object? payload)
    {
        // An unpaid or malformed reply changes neither totals nor the bag list, so a prop red bag
        // is not lost. The reply event at the end is logged in either case.
        if (model is { } m && payload is JObject result && JsonEx.GetBool(result, "status") && JsonEx.GetFloat(result, "qqq") > 0)
        {
            ShowAmounts(true);
            amountThisTime = JsonEx.GetFloat(result, "qqq");
            amountTotal = JsonEx.GetFloat(result, "total_qqq");
            amountTarget = CashOutText.Target(JsonEx.GetFloat(result, "max_qqq"));
            SetAmountTexts();
            m.AmountThisTime = amountThisTime;
            // The server's total replaces the stored one. Nothing is added here, unlike in
            // OpenLocal, since total_qqq is taken as the whole balance.
            m.ConfirmServerTotal(amountTotal);
            m.AmountTarget = amountTarget;
            m.LocalMoneyTime += 1;
            m.Save();
            // Like the local path, this names the source bag before PropReduceRedbag removes it.
            BIClientLog.HW_REDPAPER_OPEN_WINDOW_DATA_BACK(CashOutText.Plain(amountTotal), CashOutText.Plain(amountThisTime),
                isPropRedBag ? OldestSource + "server" : "server");
            if (isPropRedBag) PropReduceRedbag();
        }
        BIClientLog.BI_COMMON(BiOpenReply);
    }

    /// <summary>The oldest prop red bag is used up.</summary>
    public void PropReduceRedbag()
    {
        // Fetches the list from the record again. With no bag left nothing is removed, yet saving,
        // syncing and the notice still run.
        if (CashOutText.Bags(userInfo) is { Count: > 0 } bags) bags.RemoveAt(0);
        userInfo?.Save();
        userInfo?.SyncLocalDataToServer();
        // Sent last, so listeners that read the record find the shortened list.
        SendNotification(Ev.NOTICE_PROP_EDBAG_UPDATE_UI);
    }

    public void OnClickPPBtn() => Withdraw("paypal");

    public void OnClickAMBtn() => Withdraw("amazon");

    /// <summary>
    /// Both buttons follow the same path and differ only in the analytics tag; the account type is
    /// chosen in the withdrawal form.
    /// </summary>
    private void Withdraw(string button)
    {
        // Logged before the check, so taps refused for a low balance are recorded as well.
        BIClientLog.HW_REDPAPER_CLICK_BTN("open", button, CashOutText.Plain(amountTotal));
        // Reaching the target exactly is enough: 20 against 20 passes, 19.99 gets the toast.
        if (amountTarget <= amountTotal)
        {
            HallFacade.Instance.PopupWindow<RedPaperHwWithdrawWindow>();
            Close();
        }
        else CashOutText.Toast("RBC_tips_unquali");
    }

    public void OnClickHelpBtn() => HallFacade.Instance.PopupWindow<RedPaperHwHelpWindow>();

    public void OnClickNewWithdrawBtn() { }

    public void OnClickCloseBtn() => Close();

    public override void OnClickReturnBtn() => Close();

    public override void OnClose()
    {
        RemoveAllLister();
        _step.Closed();
    }
}

/// <summary>
/// The balance window of the hall button: the balance (the server's, or the local total of a new player), the target,
/// the levels to the next envelope, and the player's unopened prop red bags.
/// </summary>
public sealed class RedPaperHwOpen2Window : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/redbag_hw/Redbaghw_open2";
    public new const string resourceSkin = "ViewSkin";
    public const int BiBagTapped = 204360072;

    [NotCloned] public RedPaperConfigModel? model;
    [NotCloned] public UserInfoModel? userInfo;
    [NotCloned] public float amountTotal, amountTarget;
    [NotCloned] public int nextLevel;
    [NotCloned] public JArray? propRedFrom;
    /// <summary>
    /// Stays 0 while a game is running, because GetPropRedbag then returns before counting.
    /// </summary>
    [NotCloned] public int redbag_count;
    public Text? amountTotalText, amountTargettext, leveltargetText, propRedbag_count;
    public GameObject? loadingImg, receive_obj, a_btnNode, i_btnNode;

    public override void OnShow(params object?[] param)
    {
        model = ShellLinks.RedPaper();
        userInfo = UserInfoModel.Current;
        // Hidden before the model check, so the bag button shows only once GetPropRedbag has found
        // a bag.
        receive_obj?.SetActive(false);
        if (model is null) return;
        var level = userInfo?.currentLevel ?? 1;
        // Tests the current level itself, whereas the envelope window tests the one before. With
        // LevelMax 5, level 5 shows the local total and level 6 asks the server.
        if (model.NewPlayer && model.LevelMax >= level)
        {
            loadingImg?.SetActive(false);
            amountTotalText?.GameObject.SetActive(true);
            amountTotal = model.AmountTotal;
            // A stored total of -1 is shown as 0.00, while the field keeps -1 for the comparison
            // and analytics.
            ShowBalance(Math.Max(0, amountTotal));
        }
        else
        {
            loadingImg?.SetActive(true);
            amountTotalText?.GameObject.SetActive(false);
            RegisterListener(PlayerLinks.ReplyNotice("redenvelope_balance"), OnRedpaperDataBack);
            PlayerLinks.Send("redenvelope_balance", null);
            // Registered only on the server path; the local total needs no refresh after a pause.
            RegisterListener(Ev.NOTICE_APP_PAUSE, OnAppPause);
        }
        amountTarget = CashOutText.Target(model.AmountMax);
        nextLevel = model.FindNextRedPaperLevel(-5);
        if (amountTargettext is not null) amountTargettext.text = CashOutText.Format("RBopen1_stn3", CashOutText.Plain(amountTarget));
        amountTargettext?.GameObject.SetActive(true);
        leveltargetText?.GameObject.SetActive(true);
        if (leveltargetText is not null) leveltargetText.text = CashOutText.NextLevel(model);
        GetPropRedbag();
        a_btnNode?.SetActive(true);
        i_btnNode?.SetActive(false);
    }

    private void ShowBalance(float balance)
    {
        if (amountTotalText is not null) amountTotalText.text = CashOutText.Format("RBopen1_stn1", CashOutText.Money(balance));
    }

    private void GetPropRedbag()
    {
        // No bags are offered during a running game: the list stays unread and the button hidden.
        if (ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey) is { isGaming: true }) return;
        propRedFrom = CashOutText.Bags(userInfo);
        redbag_count = propRedFrom?.Count ?? 0;
        // One bag shows the button without a number; from two on the count is added, as in +2.
        if (redbag_count >= 1) receive_obj?.SetActive(true);
        if (propRedbag_count is not null)
            propRedbag_count.text = redbag_count >= 2 ? "+" + redbag_count.ToString(CultureInfo.InvariantCulture) : "";
    }

    /// <summary>The server's balance, shown and stored.</summary>
    public void OnRedpaperDataBack(object? payload)
    {
        if (payload is not JObject result) return;
        amountTotal = JsonEx.GetFloat(result, "qqq");
        // Stored without a check on the amount, unlike an envelope reply, so a balance of 0 is
        // taken over and shown as 0.00.
        model?.ConfirmServerTotal(amountTotal);
        loadingImg?.SetActive(false);
        amountTotalText?.GameObject.SetActive(true);
        ShowBalance(amountTotal);
    }

    /// <summary>Back from a pause: the balance and the withdrawal state again.</summary>
    public void OnAppPause(object? _)
    {
        // The answer comes back through the listener OnShow registered, so none is added here. The
        // notice's payload is ignored.
        PlayerLinks.Send("redenvelope_balance", null);
        model?.RequestRedpaperStatus();
    }

    public void OnClickPPBtn() => Withdraw("paypal");

    public void OnClickAMBtn() => Withdraw("amazon");

    private void Withdraw(string button)
    {
        BIClientLog.HW_REDPAPER_CLICK_BTN("open2", button, CashOutText.Plain(amountTotal));
        // This window stays open beneath the form, whereas the envelope window closes itself.
        if (amountTotal >= amountTarget) HallFacade.Instance.PopupWindow<RedPaperHwWithdrawWindow>();
        else CashOutText.Toast("RBC_tips_unquali");
    }

    public void OnClickPropRedbagBtn()
    {
        var oldest = propRedFrom is { Count: > 0 } bags ? JsonEx.GetString(bags[0]) : "";
        BIClientLog.BI_COMMON(BiBagTapped, oldest, redbag_count.ToString(CultureInfo.InvariantCulture));
        // The argument true makes the envelope window use up the oldest bag and stay out of the
        // hall's return steps.
        HallFacade.Instance.PopupWindow<RedPaperHwOpenWindow>(true);
        Close();
    }

    public void OnClickHelpBtn() => HallFacade.Instance.PopupWindow<RedPaperHwHelpWindow>();

    public void OnClickNewWithdrawBtn() { }

    public void OnClickCloseBtn() => Close();

    public override void OnClickReturnBtn() => Close();

    public override void OnClose() => RemoveAllLister();
}

/// <summary>The cash-out toast: its text for 3 s, then it closes itself.</summary>
public sealed class RedPaperHwTipWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/redbag_hw/Redbaghw_tip";
    public new const string resourceSkin = "ViewSkin";
    public const float Seconds = 3f;

    public Text? tip;
    [NotCloned] public Timer? _timer;

    public override void OnShow(params object?[] param)
    {
        if (tip is not null) tip.text = param.Length > 0 ? param[0]?.ToString() ?? "" : "";
        // Showing the toast again restarts the full time. Without the cancel, a second text set
        // after 2 s would vanish 1 s later with the first timer.
        _timer?.Cancel();
        _timer = Timer.RegisterOnComplete(Seconds, Close, this);
    }

    public override void OnClose()
    {
        // Stops the pending callback when the window is closed early, so it does not call Close a
        // second time.
        _timer?.Cancel();
        _timer = null;
    }
}

/// <summary>The rules of the cash-out, with the withdrawal target in the second paragraph.</summary>
public sealed class RedPaperHwHelpWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/redbag_hw/Redbaghw_help";
    public new const string resourceSkin = "ViewSkin";

    public Text? word1, word2, word3, word4;

    public override void OnShow(params object?[] param)
    {
        // A missing model counts as 0, which Target turns into 20, so the rules name an amount in
        // any case.
        var target = CashOutText.Target(ShellLinks.RedPaper()?.AmountMax ?? 0);
        if (word2 is not null) word2.text = CashOutText.Format("RBcontent_2", CashOutText.Plain(target));
        word1?.GameObject.SetActive(true);
        word2?.GameObject.SetActive(true);
        word3?.GameObject.SetActive(true);
        word4?.GameObject.SetActive(false);
    }

    public void OnClickCloseBtn() => Close();

    public override void OnClickReturnBtn() => Close();
}
