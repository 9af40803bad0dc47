/*
 * Runs one chest reveal as a chain of tweens that ends in a click. OnShow clears what an earlier
 * reveal left, then starts the flight; when the chest lands, OnChestArrived opens it, has
 * SetReward fill props and rewardData, and brings up the claim button. OnClickClaimBtn works from
 * those two lists, so it depends on SetReward having run. The tweens are kept in _tweens, which is
 * emptied when the window is shown again or closed. The small help window at the end only closes
 * itself.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Catalogue;
using TileBlast.Player.Tasks;

namespace TileBlast.Hall.Tasks;

/// <summary>
/// The reveal of a daily-task chest: the chest flies from the page to the middle of the screen and opens, its
/// rewards rise out of it, and the claim button grants them and marks the chest claimed. Opened with the chest's
/// index, the world position of the page's chest and how it was opened ("click" or "auto").
/// </summary>
public sealed class HallTaskGiftWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/task/pupop_task_gift";
    public new const string resourceSkin = "ViewSkin";
    public const string Click = "click", Auto = "auto";

    public int giftIndex;
    public string type = Click;
    public SkeletonPlayer?[] giftPackages = new SkeletonPlayer?[3];
    [NotCloned] public SkeletonPlayer? shown;
    public Image? bgMask;
    public GameObject? claimObj;
    public Transform? giftObj;
    public GameObject? propObj;
    /// <summary>
    /// A copy of the model's reward list, made by SetReward; the claim grants from it, so the
    /// player gets what the icons showed.
    /// </summary>
    [NotCloned] public List<PropInfo> props = new();
    /// <summary>
    /// Chest number from 1, one id_count_seconds entry per reward, then the way of opening. Chest 0
    /// holding prop 5, count 2, with no seconds, opened by a click, gives "1", "5_2_0", "click".
    /// </summary>
    [NotCloned] public List<string> rewardData = new();
    [NotCloned] private readonly List<GameObject> _icons = new();
    [NotCloned] private readonly List<Tween> _tweens = new();
    [NotCloned] private bool _claimed;

    /// <summary>The reward icons shown, in order.</summary>
    public IReadOnlyList<GameObject> Icons => _icons;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        _canCloseBySys = false;
    }

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        _claimed = false;
        giftIndex = param.Length > 0 && param[0] is int i ? Math.Clamp(i, 0, 2) : 0;
        var from = param.Length > 1 && param[1] is Vector3 p ? p : Vector3.Zero;
        type = param.Length > 2 && param[2] is string k ? k : Click;
        // Tweens go first: a flight still running would otherwise call OnChestArrived and add its
        // icons to the new reveal.
        KillTweens();
        foreach (var icon in _icons) GameObject.Destroy(icon);
        _icons.Clear();
        for (var c = 0; c < giftPackages.Length; c++) giftPackages[c]?.GameObject.SetActive(c == giftIndex);
        shown = giftPackages[giftIndex];
        if (bgMask is not null) bgMask.Color = bgMask.Color.WithAlpha(0);
        if (claimObj is not null)
        {
            claimObj.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
            claimObj.SetActive(false);
        }
        if (giftObj is not null)
        {
            // The last reveal left this node 270 up and 1.5 times as large, and the tweens in
            // OnChestArrived start from wherever it stands.
            giftObj.LocalPosition = Vector3.Zero;
            giftObj.LocalScale = Vector3.One;
        }
        if (shown is not { } chest) return;
        HallTaskView.PlayChest(chest, HallTaskView.names[0], false);
        if (chest.GetCurrent(0) is { } entry) entry.TimeScale = 20;
        var t = chest.Transform;
        // The start is a world position, since it comes from a chest under another parent; the
        // flight's end is a local point, 200 below the parent's origin.
        t.Position = from;
        t.LocalScale = Vector3.Zero;
        var seq = Tween.Sequence().SetTarget(t);
        seq.Append(t.MoveLocalTo(new Vector3(0, -200, 0), 0.5f));
        seq.Join(t.ScaleTo(1f, 0.5f).Ease(Ease.OutBack));
        if (bgMask is not null) seq.Join(bgMask.FadeTo(0.8f, 0.5f));
        // Move, scale and fade are joined into one half-second step, so this runs only after the
        // chest has landed.
        seq.AppendCallback(OnChestArrived);
        _tweens.Add(seq);
        GameSetting.PlayEffect("chest_card_fly");
    }

    private void OnChestArrived()
    {
        HallTaskView.PlayChest(shown, HallTaskView.names[1], false);
        SetReward();
        GameSetting.PlayEffect("daily_bonus_card_land");
        if (claimObj is not null)
        {
            claimObj.SetActive(true);
            _tweens.Add(claimObj.Transform.ScaleTo(1f, 0.8f).Ease(Ease.OutBack));
        }
        if (giftObj is not null)
        {
            _tweens.Add(giftObj.MoveLocalYTo(270, 0.8f).Ease(Ease.OutBack));
            _tweens.Add(giftObj.ScaleTo(1.5f, 0.8f).Ease(Ease.OutBack));
        }
    }

    /// <summary>The chest's rewards as icons, and the analytics values of the reveal.</summary>
    public void SetReward()
    {
        props = HallTaskModel.Instance.Reward[giftIndex].ToList();
        rewardData = [Text(giftIndex + 1)];
        for (var i = 0; i < props.Count; i++)
        {
            var r = props[i];
            if (giftObj is not null)
            {
                // Centres the row on giftObj with 96 between icons: two rewards stand at -48 and
                // 48, three at -96, 0 and 96.
                var slot = UiBuild.Node(giftObj, "gift" + Text(i), UiBuild.Middle, new Vector2((i - (props.Count - 1) / 2f) * 96, 0), new Vector2(80, 80));
                PropSlots.AddPropToBlockNode(slot, r.propId, r.count, null, TextAnchor.LowerRight, 80, 80, r.seconds, r.imgId);
                _icons.Add(slot.GameObject);
            }
            rewardData.Add(Text(r.propId) + "_" + Text(r.count) + "_" + Text(r.seconds));
        }
        rewardData.Add(type);
        BIClientLog.BI_COMMON((int)BiEventHall.BI_TASK_UNLOCK_GIFT, rewardData.ToArray());
    }

    /// <summary>Grants the rewards once, marks the chest claimed and tells the page.</summary>
    public void OnClickClaimBtn()
    {
        if (_claimed) return;
        // Set before anything is granted, so a second click while the window closes pays nothing.
        _claimed = true;
        foreach (var r in props)
        {
            switch (r.propId)
            {
                case VmConst.PROP_ID.COIN: BIClientLog.LIVE_COIN_DETAIL("pro_coins", "daily_task", r.count); break;
                case VmConst.PROP_ID.HEART: BIClientLog.LIVE_COIN_DETAIL("pro_hearts", "daily_task", r.count); break;
                // Timed hearts write no coin detail here but are still granted by the call below.
                case VmConst.PROP_ID.HEART_TIME: break;
                default: BIClientLog.LIVE_COIN_DETAIL("pro_prop", "daily_task_" + Text(r.propId), r.count); break;
            }
            PropHelper.ChangePropCount(r.propId, r.count, VmConst.PROP_FROM.NULL, r.seconds, r.imgId);
        }
        // The state must change before the notice: the page's handler compares the model's states
        // with those it last drew, and plays the open chest for "2".
        HallTaskModel.Instance.SetGiftState(giftIndex, "2");
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_TASK_UPDATE_GIFT);
        BIClientLog.BI_COMMON((int)BiEventHall.BI_TASK_RECEIVE_GIFT, rewardData.ToArray());
        Close();
    }

    public override void OnClose()
    {
        base.OnClose();
        KillTweens();
    }

    private void KillTweens()
    {
        // Finished tweens stay listed until this point, hence the check before killing.
        foreach (var t in _tweens)
            if (t.IsActive) t.Kill();
        _tweens.Clear();
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>How the daily tasks work, in one popup; its return button closes it.</summary>
public sealed class HallTaskHelpWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/task/pupop_task_help";
    public new const string resourceSkin = "ViewSkin";

    public override void OnClickReturnBtn() => Close();
}
