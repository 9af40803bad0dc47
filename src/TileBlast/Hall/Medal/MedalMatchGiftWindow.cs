/*
 * Presents a league gift or end-of-season reward, and the windows that show how the grade changed.
 * The gift window takes its prizes from the caller, animates the package, and builds the prize
 * icons and log values only once the package has landed; the claim button stays hidden until then,
 * because claiming uses those values. A bar gift is credited locally, saved and announced by a
 * notice, while the end reward is only requested from the server. The three grade windows share
 * one base that does all the work, and each subclass supplies just a grade range, a step and a log
 * name.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.Hall.Medal;

/// <summary>
/// A gift of the gold-medal bar, or the end-of-season reward (index -1): the gift flies in and opens, its prizes
/// rise, and the claim hands a gift out at once or asks the server for the end reward.
/// </summary>
public sealed class MedalMatchGiftWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/activity_medalcompetition_gift";
    public const string NOTICE_MEDAL_MATCH_UPDATE_GIFT = "NOTICE_MEDAL_MATCH_UPDATE_GIFT";

    public Image? bgMask;
    public GameObject? claimObj;
    public Image?[] giftPackages = [];
    [NotCloned] public Image? giftPackage;
    /// <summary>
    /// Counts from 0. The -1 of the end reward is turned into 0 on opening and remembered in
    /// isMatchReward instead.
    /// </summary>
    [NotCloned] public int _giftIndex;
    /// <summary>
    /// Filled by SetReward in a fixed order: season serial, gift number from 1, then one text per
    /// prize. The claim reads the serial from the front.
    /// </summary>
    [NotCloned] public List<string> rewardData = new();
    [NotCloned] public List<PropInfo> reward = new();
    public Transform? giftObj;
    [NotCloned] public bool isMatchReward;

    /// <summary>
    /// Joins prop, count and seconds for the log: prop 7, count 2 and 60 seconds give "7_2_60".
    /// </summary>
    public static string PrizeValue(PropInfo p) => MedalMatch.Text(p.propId) + "_" + MedalMatch.Text(p.count) + "_" + MedalMatch.Text(p.seconds);

    /// <summary>
    /// Arguments go by position: gift index, world position to fly from, prize list. One that is
    /// missing or of another type falls back to 0, the origin or an empty list. The list is kept as
    /// passed, not copied, so the caller should not change it while the window is open.
    /// </summary>
    public override void OnShow(params object?[] param)
    {
        _giftIndex = param.Length > 0 && param[0] is int i ? i : 0;
        var from = param.Length > 1 && param[1] is Vector3 v ? v : Vector3.Zero;
        reward = param.Length > 2 && param[2] is List<PropInfo> list ? list : new List<PropInfo>();
        isMatchReward = false;
        if (_giftIndex < 0)
        {
            _giftIndex = 0;
            isMatchReward = true;
        }
        foreach (var g in giftPackages) g?.GameObject.SetActive(false);
        // An index past the end uses the last picture: index 5 with three pictures picks slot 2.
        // With no pictures the result is null, and the window goes straight to Opened.
        giftPackage = giftPackages.ElementAtOrDefault(Math.Min(_giftIndex, Math.Max(0, giftPackages.Length - 1)));
        giftPackage?.GameObject.SetActive(true);
        if (bgMask is not null) bgMask.Color = new Color(0, 0, 0, 0);
        claimObj?.SetActive(false);
        if (claimObj is not null) claimObj.Transform.LocalScale = Vector3.One * 0.3f;
        bgMask?.FadeTo(0.8f, 0.5f);
        GameSetting.PlayEffect("chest_card_fly");
        if (giftPackage is { } gift)
        {
            gift.Transform.Position = from;
            gift.Transform.LocalScale = Vector3.Zero;
            gift.Transform.MoveLocalTo(new Vector3(0, -200, 0), 0.5f).Ease(Ease.OutBack);
            // Opened hangs on the scaling, which lasts as long as the move, so the prizes appear
            // when the package arrives.
            gift.Transform.ScaleTo(1f, 0.5f).Ease(Ease.OutBack).OnComplete(Opened);
        }
        else Opened();
    }

    /// <summary>
    /// SetReward runs before the claim button is switched on, so a tap finds the serial and prize
    /// texts ready.
    /// </summary>
    private void Opened()
    {
        SetReward();
        GameSetting.PlayEffect("daily_bonus_card_land");
        claimObj?.SetActive(true);
        if (giftObj is not null)
        {
            giftObj.MoveLocalYTo(270, 0.8f).Ease(Ease.OutBack);
            giftObj.ScaleTo(1.5f, 0.8f).Ease(Ease.OutBack);
        }
        claimObj?.Transform.ScaleTo(1f, 0.8f).Ease(Ease.OutBack);
    }

    public void SetReward()
    {
        // The serial is captured here, so the claim names the season that was current when the
        // gift opened, even if the entry changes meanwhile.
        rewardData = [MedalMatch.Sn(MedalMatch.Entry), MedalMatch.Text(_giftIndex + 1), .. reward.Select(PrizeValue)];
        if (giftObj is not null)
        {
            for (var i = 0; i < reward.Count; i++)
            {
                // Centres the row with 90 units between prizes: three sit at -90, 0 and 90, two at
                // -45 and 45. Dividing by 2f keeps the half step that whole-number division would
                // lose.
                var slot = UiBuild.Node(giftObj, "gift" + MedalMatch.Text(i), UiBuild.Middle, new Vector2((i - (reward.Count - 1) / 2f) * 90, 0), new Vector2(80, 80));
                Rewards.RewardIcon.Make(slot, reward[i].propId, reward[i].count, reward[i].seconds, 80, 24, TextAnchor.LowerRight);
            }
        }
        if (!isMatchReward) BIClientLog.BI_COMMON(204361147, rewardData.ToArray());
    }

    /// <summary>
    /// The two kinds differ in who pays out: the end reward adds nothing here and only sends the
    /// request, while a bar gift is credited on the spot. The window closes in both cases without
    /// waiting for an answer.
    /// </summary>
    public void OnClickClaimBtn()
    {
        if (isMatchReward)
            HallFacade.Instance.Request(MedalMatchRankWindow.ClaimKey, new JObject { ["type"] = MedalMatch.EntryKey, ["sn"] = rewardData.FirstOrDefault() ?? "" });
        else
        {
            foreach (var p in reward) PropHelper.ChangePropCount(p.propId, p.count, VmConst.PROP_FROM.NULL, p.seconds, p.imgId);
            // Writes into the player's live counters. A missing or too short array is left alone,
            // though the props are still granted.
            if (MedalMatch.Counters?["giftStatus"] is JArray stored && _giftIndex < stored.Count) stored[_giftIndex] = 2;
            // Props and status are saved before the notice goes out, so listeners that redraw the
            // bar read the new state.
            UserInfoModel.Current?.Save();
            SendNotification(NOTICE_MEDAL_MATCH_UPDATE_GIFT);
            BIClientLog.BI_COMMON(204361148, rewardData.ToArray());
        }
        Close();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => MedalTemplates.BuildGift();
}

/// <summary>The grade change after the end reward: the season's grade, then the grade of the next season.</summary>
public abstract class MedalMatchGradeWindow : BaseWindow
{
    public Image? gradeIcon;
    public Text? leagueText;
    public GameObject? effect;
    [NotCloned] public string sn = "";

    /// <summary>
    /// Min and Max bound the starting grade so that adding Step still gives a grade from 1 to 6.
    /// </summary>
    protected abstract int Min { get; }
    protected abstract int Max { get; }
    /// <summary>
    /// The sign picks the behaviour: 1 for a rise, -1 for a drop, and 0 for a kept grade, which
    /// plays no sound and swaps no badge.
    /// </summary>
    protected abstract int Step { get; }
    protected abstract string WindowName { get; }

    public override void OnShow(params object?[] param)
    {
        var entry = MedalMatch.Entry;
        sn = MedalMatch.Sn(entry);
        // The clamp comes before the step. In the down window a stored grade of 1 is raised to 2,
        // so the badge goes from 2 to 1 rather than to a grade that does not exist.
        var g = Math.Clamp(MedalMatch.Grade(entry), Min, Max);
        BIClientLog.BI_COMMON(204361150, sn, WindowName, "click");
        if (gradeIcon is not null) gradeIcon.Sprite = MedalMatch.Badge(g);
        // The text names the resulting grade from the start, while the badge still shows the old
        // one until the timer fires.
        if (leagueText is not null) leagueText.text = Word.GetWord("league_" + MedalMatch.GradeName(g + Step) + "2");
        // Lit only for a kept grade above the lowest.
        effect?.SetActive(Step == 0 && g != 1);
        if (Step != 0)
        {
            GameSetting.PlayEffect(Step > 0 ? "stg_mc_upgrade" : "stg_mc_downgrade");
            // The delay lets the old badge be seen first: 0.2 seconds for a rise, 0.3 for a drop.
            // Naming this window as owner ties the timer to its lifetime.
            Framework.Timers.Timer.Register(Step > 0 ? 0.2f : 0.3f, () =>
            {
                if (gradeIcon is not null) gradeIcon.Sprite = MedalMatch.Badge(g + Step);
            }, autoDestroyOwner: this);
        }
    }

    public void OnClickClose()
    {
        BIClientLog.BI_COMMON(204361151, sn, WindowName, "close");
        Close();
    }
}

/// <summary>
/// Stops at a starting grade of 5, since one step up from there already reaches the top grade, 6.
/// </summary>
public sealed class MedalMatchGradeUpWindow : MedalMatchGradeWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/activity_medalcompetition_upgrade";
    protected override int Min => 1;
    protected override int Max => 5;
    protected override int Step => 1;
    protected override string WindowName => "mc_leagueup_window";

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => MedalTemplates.BuildGrade<MedalMatchGradeUpWindow>("activity_medalcompetition_upgrade");
}

/// <summary>
/// Accepts the full range of grades, because a step of 0 cannot leave it.
/// </summary>
public sealed class MedalMatchGradeMidWindow : MedalMatchGradeWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/activity_medalcompetition_midgrade";
    protected override int Min => 1;
    protected override int Max => 6;
    protected override int Step => 0;
    protected override string WindowName => "mc_leaguekeep_window";

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => MedalTemplates.BuildGrade<MedalMatchGradeMidWindow>("activity_medalcompetition_midgrade");
}

/// <summary>
/// Starts at grade 2, the lowest that still has a grade beneath it.
/// </summary>
public sealed class MedalMatchGradeDownWindow : MedalMatchGradeWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/activity_medalcompetition_downgrade";
    protected override int Min => 2;
    protected override int Max => 6;
    protected override int Step => -1;
    protected override string WindowName => "mc_leaguedown_window";

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => MedalTemplates.BuildGrade<MedalMatchGradeDownWindow>("activity_medalcompetition_downgrade");
}
