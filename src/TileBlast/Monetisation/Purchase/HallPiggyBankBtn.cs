/*
 * Runs the piggy bank from its hall button; the bank itself is a JSON object in the player record,
 * which PiggyData hands to this button and to HallPiggyBankWindow. Init hides the button and,
 * while the shop is open, registers the listeners. A return to the hall then runs SetShowData,
 * which ends or starts a cycle and decides whether the button shows. Coin grants go through
 * GainCoin, which sets buyState once a tier is reached; a payment goes through OnPayment, which
 * clears it and evaluates the bank again.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Timers;
using TileBlast.Framework.Views;
using TileBlast.Hall.Return;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Monetisation.Purchase;

/// <summary>
/// The piggy bank's hall button. It counts the coins the player wins from chests, matches, daily rewards and events
/// into the bank (the player keeps them), shows the bank and its cycle's countdown, and offers the bank for sale at
/// 300 coins (small tier) and 500 coins (big tier). Buying the big tier, or the end of the cycle, empties the bank.
/// </summary>
public sealed class HallPiggyBankBtn : ViewComponent
{
    public const int SmallTier = 300;
    public const int BigTier = 500;
    public const float SquashBase = 0.37f;
    public const float StepSeconds = 0.2f;
    public const float LoopInterval = 1.2f;
    public const string ReadyClip = "UIeffect_teamchest_open";

    public CountDownTimer? countDown;
    public GameObject? Piggy, teamchest, redNotification, readyEffect;
    public Text? gold;
    public Transform? pig;
    public int coin;
    public bool enableLoopAni;
    public float loopAniInterval = LoopInterval;
    public float delta;
    [NotCloned] public JObject? data;
    [NotCloned] private bool _init;
    [NotCloned] private Timer? _counting;

    private static UserInfoModel? Record => UserInfoModel.Current;
    private static string Small => ChargeHelper.PiggyBankProductsID[0];
    private static string Big => ChargeHelper.PiggyBankProductsID[1];

    /// <summary>The bank in the player record (the record's repair made it).</summary>
    public static JObject PiggyData
    {
        // Hands out the live node, so callers change the bank in place and must save the record
        // afterwards. Without a record each call returns a new detached object: reads see an empty
        // bank and writes are lost.
        get
        {
            if (Record?.Tree is not { } root) return new JObject();
            if (root["piggyData"] is not JObject p) root["piggyData"] = p = new JObject();
            return p;
        }
    }

    /// <summary>The bank rule: the level it starts at, the cycle's length in ms and the number of cycles.</summary>
    public static (int Level, long EndTime, int LimitCount) Rule(JToken? rule)
    {
        // Without a rule the bank starts at level 8 with cycles of 604800000 ms (7 days). A
        // negative limit_count also drops the rule's own level and length and sets the count to 0.
        if (rule is not JObject r) return (8, 604800000, 999);
        var limit = JsonEx.GetInt(r, "limit_count");
        if (limit < 0) return (8, 604800000, 0);
        return (JsonEx.GetInt(r, "level"), JsonEx.Getlong(r, "endTime"), limit);
    }

    /// <summary>The counting animation's shares of a gain: at most 15 steps, the first carrying the remainder.</summary>
    public static int[] CountSteps(int gain)
    {
        // Half the gain, held between 1 and 15, is the number of steps. A gain of 100 makes 15
        // steps with a share of 6 and a first step of 100 - 14 * 6 = 16; a gain of 1 makes the
        // single step 1.
        var n = Math.Max(1, Math.Min(gain / 2, 15));
        var share = gain / n;
        var steps = Enumerable.Repeat(share, n).ToArray();
        steps[0] = gain - (n - 1) * share;
        return steps;
    }

    public override void Init(params object?[] objects)
    {
        if (_init) return;
        _init = true;
        base.Init(objects);
        GameObject.SetActive(false);
        // While the shop is closed the button stays hidden, follows no notice and claims no step
        // of the hall return.
        if (LayerConfigModel.Instance?.ShopType != true) return;
        RegisterListener(Ev.NOTICE_BACK_TO_HALL, _ => SetShowData());
        RegisterListener(Ev.NOTICE_CHANGE_PIGGYCOLLECT_INFO, _ => SetShowData());
        RegisterListener(PropHelper.NOTICE_PROPS_CHANGE, GainCoin);
        RegisterListener(Ev.NOTICE_SHOW_PIGGYCOLLECT_WINDOW, AutoShow);
        RegisterListener(ChargeHelper.NOTICE_PAYMENT_SUCCESS_RESULT, OnPayment);
        RegisterListener(Ev.NOTICE_CLOSE_SHOP, _ => CloseShop());
        HallReturnSteps.Claim(Ev.NOTICE_SHOW_PIGGYCOLLECT_WINDOW, this);
    }

    protected override void OnDestroy()
    {
        if (_init) HallReturnSteps.Release(Ev.NOTICE_SHOW_PIGGYCOLLECT_WINDOW, this);
        _counting?.Cancel();
        base.OnDestroy();
    }

    /// <summary>
    /// Removing the listeners keeps a later return to the hall from showing the button again
    /// through SetShowData; releasing the step takes the button out of the hall return.
    /// </summary>
    private void CloseShop()
    {
        GameObject.SetActive(false);
        RemoveAllLister();
        HallReturnSteps.Release(Ev.NOTICE_SHOW_PIGGYCOLLECT_WINDOW, this);
    }

    // ----- the cycle -----

    /// <summary>Evaluates the bank at a return to the hall: a cycle that ended (or a big tier bought) empties it.</summary>
    public void SetShowData()
    {
        // The rule is looked up at each call until one is found, then kept; Rule supplies its
        // defaults meanwhile.
        data ??= LayerConfigModel.Instance?.GetValue("piggy_bank") as JObject;
        var (level, endTime, limit) = Rule(data);
        var p = PiggyData;
        enableLoopAni = false;
        var now = DeviceClock.UnixMilliseconds;
        var cycleEnded = endTime + JsonEx.Getlong(p, "lastRecoveryTime") - now <= 0;
        // Only a cycle that started can end: a player who does not qualify yet spends no cycle.
        var running = !JsonEx.GetBool(p, "open_now");
        // A bought big tier empties the bank only while it holds 500 coins or more. Setting
        // open_now marks the next cycle as waiting; the block below starts it in this same call if
        // the player qualifies, and otherwise a later call does.
        if (running && (cycleEnded || (JsonEx.GetInt(p, "coin") > BigTier - 1 && JsonEx.GetString(p, "productId") == Big)))
        {
            p["coin"] = 0;
            p["productId"] = 0;
            p["open_now"] = true;
            p["receive_times"] = JsonEx.GetInt(p, "receive_times") + 1;
            Record?.Save();
        }
        // Both gates are inclusive: with a level of 8 and a limit of 3, a player at level 8 sees
        // the bank while receive_times is 3 or less. A missing record counts as level 1.
        if ((Record?.currentLevel ?? 1) >= level && JsonEx.GetInt(p, "receive_times") <= limit)
        {
            if (JsonEx.GetBool(p, "open_now"))
            {
                p["lastRecoveryTime"] = now;
                p["open_now"] = false;
                Record?.Save();
            }
            ShowState();
            GameObject.SetActive(true);
            var end = endTime + JsonEx.Getlong(p, "lastRecoveryTime");
            if (end > 0) countDown?.SetEndTime(end);
        }
        else GameObject.SetActive(false);
    }

    /// <summary>
    /// Copies the record to the button: buyState swaps the pig for the chest and turns on the red
    /// dot and the glow.
    /// </summary>
    private void ShowState()
    {
        var p = PiggyData;
        coin = JsonEx.GetInt(p, "coin");
        if (gold is not null) gold.text = coin.ToString(CultureInfo.InvariantCulture);
        var ready = JsonEx.GetBool(p, "buyState");
        redNotification?.SetActive(ready);
        teamchest?.SetActive(ready);
        Piggy?.SetActive(!ready);
        readyEffect?.SetActive(ready);
    }

    // ----- collecting -----

    /// <summary>Counts the first coin grant of a frame into the bank when its source qualifies.</summary>
    public void GainCoin(object? payload)
    {
        // A hidden button collects nothing, so the gates of SetShowData hold for counting too.
        // Collecting also stops while a tier is on offer, until a payment clears buyState.
        if (!GameObject.ActiveInHierarchy || JsonEx.GetBool(PiggyData, "buyState")) return;
        if (payload is not IReadOnlyDictionary<int, List<PropInfo>> batch || !batch.TryGetValue(VmConst.PROP_ID.COIN, out var coins)) return;
        var entry = coins.FirstOrDefault(c => c.propId == VmConst.PROP_ID.COIN);
        if (entry is null || entry.count < 1) return;
        // The source is matched by its enum name, not its number, so a source counts only if
        // PiggyReward has a member spelled the same.
        var source = entry.from.ToString();
        if (!Enum.GetNames<VmConst.PiggyReward>().Contains(source, StringComparer.Ordinal)) return;
        var p = PiggyData;
        var before = JsonEx.GetInt(p, "coin");
        // The window starts its bar from lastCoin, so the count before this gain must be stored
        // before coin is raised.
        p["lastCoin"] = before;
        var now = before + entry.count;
        p["coin"] = now;
        Record?.Save();
        PlayCount(before, entry.count);
        var bought = JsonEx.GetString(p, "productId");
        // A tier counts as reached only if it is not the one bought last. From 280 a gain of 30
        // gives 310 and offers the small tier; once that is bought, 310 to 499 offers nothing and
        // 500 offers the big tier.
        var full = now >= BigTier ? bought != Big : now >= SmallTier && bought != Small;
        if (!full)
        {
            Squash();
            return;
        }
        p["buyState"] = true;
        enableLoopAni = false;
        p["autoOpen"] = true;
        ShowState();
        // After a chest the offer opens at once, so autoOpen is cleared to keep the hall step from
        // opening it again. Other sources leave it set for AutoShow.
        if (Enum.GetNames<VmConst.PiggyRewardFromChest>().Contains(source, StringComparer.Ordinal))
        {
            p["autoOpen"] = false;
            HallFacade.Instance.PopupWindow<HallPiggyBankWindow>();
        }
        Record?.Save();
    }

    private void PlayCount(int from, int gain)
    {
        _counting?.Cancel();
        var steps = CountSteps(gain);
        // The callbacks share this running total and each adds its own share, one every 0.2 s from
        // 0 s on. With 15 steps the last runs at 2.8 s and stops the loop animation.
        var shown = from;
        enableLoopAni = true;
        for (var i = 0; i < steps.Length; i++)
        {
            var add = steps[i];
            var last = i == steps.Length - 1;
            _counting = Timer.Register(i * StepSeconds, () =>
            {
                shown += add;
                coin = shown;
                if (gold is not null) gold.text = shown.ToString(CultureInfo.InvariantCulture);
                if (last) enableLoopAni = false;
            }, autoDestroyOwner: this);
        }
    }

    private void Squash()
    {
        if (pig is not { } t) return;
        // The factors are relative to the pig's resting scale of 0.37, so the first squash is
        // 0.444 wide and 0.259 high. The last step returns to the scale that OfferButtons gives
        // the pig.
        var b = SquashBase;
        Tween.Sequence()
            .AppendInterval(1f)
            .Append(t.ScaleTo(new Vector3(1.2f * b, 0.7f * b, 1), 0.2f).Ease(Ease.OutBack))
            .Append(t.ScaleTo(new Vector3(0.9f * b, 1.2f * b, 1), 0.2f).Ease(Ease.OutBack))
            .Append(t.ScaleTo(new Vector3(1.1f * b, 0.8f * b, 1), 0.2f).Ease(Ease.OutBack))
            .Append(t.ScaleTo(new Vector3(b, b, 1), 0.1f));
    }

    /// <summary>
    /// Repeats the squash each time delta has gathered loopAniInterval seconds, and only while
    /// PlayCount's animation is on.
    /// </summary>
    protected override void Update()
    {
        if (!enableLoopAni) return;
        delta += Time.DeltaTime;
        if (delta < loopAniInterval) return;
        delta = 0;
        Squash();
    }

    // ----- the hall step and the purchase -----

    private void AutoShow(object? _)
    {
        // The step must either open the window, whose closing goes on with the queue, or call
        // DoNextTask itself; otherwise the hall return would stop here. The flag is saved as
        // cleared first, so the offer opens by itself once.
        var p = PiggyData;
        if (JsonEx.GetBool(p, "autoOpen"))
        {
            p["autoOpen"] = false;
            Record?.Save();
            HallFacade.Instance.PopupWindow<HallPiggyBankWindow>(true);
        }
        else HallFacade.Instance.DoNextTask(true);
    }

    private void OnPayment(object? payload)
    {
        // Payments for other products reach this listener too and are ignored. The code is stored
        // before SetShowData because that call checks it to empty the bank after the big tier;
        // after the small tier the coins stay and go on towards 500.
        if (payload is not string code || !ChargeHelper.PiggyBankProductsID.Contains(code)) return;
        var p = PiggyData;
        var times = JsonEx.GetInt(p, "buyTimes") + 1;
        p["buyTimes"] = times;
        p["buyState"] = false;
        p["productId"] = code;
        p["autoOpen"] = false;
        Record?.Save();
        SetShowData();
        BIClientLog.PIGGYBANK_BUY_BTN(code, times);
    }

    public void OnClickBtn()
    {
        BIClientLog.HALL_BTN_CLICK("PiggyBank_Btn", "");
        HallFacade.Instance.PopupWindow<HallPiggyBankWindow>();
    }
}
