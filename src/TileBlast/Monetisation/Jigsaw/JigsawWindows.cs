/*
 * Four popup windows of the jigsaw event, which share their state through JigsawModel.Instance.
 * The daily window adds brushes to the model, once per opening, then opens JigsawPuzzleWindow. The
 * reward window either grants the prop set held in the model's currentReward and clears it, or
 * unlocks the album chapter and marks the event finished. The help and result windows only display
 * data and grant nothing. In the first two, OnShow has to run before the click handlers, because
 * it sets the mode, the props or the multiplier they use.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Net;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Settings;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Jigsaw;
using TileBlast.Player.Sync;
using TileBlast.Startup;

namespace TileBlast.Monetisation.Jigsaw;

/// <summary>
/// The reward of a full brush bar (a set of props drawn from the event's table) or of the finished picture (its
/// chapter in the photo album unlocks and the cycle ends). Closing the window in any way takes the reward.
/// </summary>
public sealed class JigsawRewardWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/jigsaw/activity_jigsaw_reward";
    public new const string resourceSkin = "ViewSkin";
    public const string NOTICE_COLLECT_PUZZLE = "NOTICE_COLLECT_PUZZLE";
    public const float CellSize = 100;

    public GameObject? rewardPuzzleObj, rewardBrushObj;
    public GameObject? propObj;
    [NotCloned] public List<GameObject> propList = new();
    [NotCloned] public List<PropInfo> _props = new();
    [NotCloned] public RewardItem[] _rewards = [];
    public bool _isPuzzle;
    /// <summary>
    /// Collect, close and return all lead to OnClickCollectBtn, so this flag is what keeps a second
    /// tap from granting the reward again.
    /// </summary>
    [NotCloned] private bool _taken;

    private static JigsawModel Model => JigsawModel.Instance;

    /// <summary>
    /// The first argument chooses the mode: only a boxed true means the finished picture. No
    /// argument, or anything else, means the brush bar.
    /// </summary>
    public override void OnShow(params object?[] param)
    {
        _isPuzzle = param.Length > 0 && param[0] is true;
        rewardBrushObj?.SetActive(!_isPuzzle);
        rewardPuzzleObj?.SetActive(_isPuzzle);
        // The template itself stays hidden; each prop gets an activated copy under the same
        // parent.
        propObj?.SetActive(false);
        if (_isPuzzle) return;
        _rewards = GetReward();
        _props = _rewards.Select(ToProp).ToList();
        // _props is already filled here, so a missing template costs only the icons: TakeBar still
        // grants the props.
        if (propObj is null) return;
        foreach (var prop in _props)
        {
            var cell = GameObject.Instantiate(propObj, propObj.Transform.Parent);
            cell.SetActive(true);
            propList.Add(cell);
            PropSlots.AddPropToBlockNode(cell.Transform, prop.propId, prop.count, null, TextAnchor.LowerRight, CellSize, CellSize, prop.seconds, prop.imgId);
        }
    }

    private static PropInfo ToProp(RewardItem item) => new()
    {
        propId = Parse(item.id),
        count = Parse(item.count),
        seconds = Parse(item.seconds),
        imgId = item.imgId,
    };

    /// <summary>
    /// Text that is not a whole number counts as 0 instead of throwing: "12" gives 12, while "1.5"
    /// or an empty string gives 0.
    /// </summary>
    private static int Parse(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// The set of the current bar: the one remembered, or one drawn from the sets of the next piece's number (at most
    /// "9"). A table without sets for that number grants nothing.
    /// </summary>
    public static RewardItem[] GetReward()
    {
        var m = Model;
        // The draw is kept in the model until TakeBar clears it, so reopening the window shows the
        // same set instead of drawing another.
        if (m.currentReward is { } kept) return kept;
        // With 3 pieces placed the key is "4"; once all pieces are placed the cap keeps the key at
        // the last piece's number.
        var key = Math.Min(m.PuzzleCount + 1, JigsawModel.PieceCount).ToString(CultureInfo.InvariantCulture);
        if (!m.BrushCollectReward02.TryGetValue(key, out var sets) || sets.Length == 0)
        {
            Log.Refused("jigsaw", "the reward table has no set for piece " + key + "; the bar grants nothing");
            // An empty array is not null, so this result is remembered too, and later calls return
            // it without consulting the table until the bar is taken.
            m.currentReward = [];
            return m.currentReward;
        }
        // The length check above guarantees at least one set to pick from.
        m.currentReward = sets[GameRandom.Range(0, sets.Length)];
        return m.currentReward;
    }

    public void OnClickCollectBtn()
    {
        if (_taken) return;
        _taken = true;
        if (_isPuzzle) TakePicture();
        else TakeBar();
    }

    public void OnClickCloseBtn() => OnClickCollectBtn();

    public override void OnClickReturnBtn() => OnClickCollectBtn();

    private void TakePicture()
    {
        Close();
        var m = Model;
        // Without a player record the unlocking and saving are skipped, but the event is still
        // marked finished below.
        if (UserInfoModel.Current is { } record)
        {
            /// <summary>
            /// The lock is cleared on the object GetValue returns, so this relies on that being the
            /// record's own node; Save then stores the change.
            /// </summary>
            if (record.GetValue("server", "chapterData", m.CurrentSn) is JObject chapter) chapter["lock"] = false;
            else Log.Info("jigsaw: no album chapter " + m.CurrentSn + " to unlock");
            record.Save();
            UserInfoSync.Current?.SyncLocalDataToServer();
        }
        BIClientLog.BI_COMMON(204361120, "reward_puzzle");
        // Set before OnBackHall, so that anything the hall button reads from the model already
        // shows the finished state.
        m.IsFinish = true;
        HallFacade.Instance.PopupWindow<UnlockAniWindow>(JigsawPuzzleWindow.ChapterKey);
        JigsawHallBtn.Instance?.OnBackHall();
    }

    private void TakeBar()
    {
        var values = new List<string?> { "reward_clip" };
        // One entry per prop, made of id, count and seconds: prop 5, count 2, 0 seconds becomes
        // "5_2_0".
        values.AddRange(_props.Select(p => JigsawHallBtn.Text(p.propId) + "_" + JigsawHallBtn.Text(p.count) + "_" + JigsawHallBtn.Text(p.seconds)));
        foreach (var p in _props)
        {
            switch (p.propId)
            {
                case VmConst.PROP_ID.COIN: BIClientLog.LIVE_COIN_DETAIL("pro_coins", "jigsaw_reward", p.count); break;
                case VmConst.PROP_ID.HEART: BIClientLog.LIVE_COIN_DETAIL("pro_hearts", "jigsaw_reward", p.count); break;
                // Timed hearts get no detail log entry, but they are still granted after the
                // switch.
                case VmConst.PROP_ID.HEART_TIME: break;
                default: BIClientLog.LIVE_COIN_DETAIL("pro_prop", "jigsaw_reward_" + JigsawHallBtn.Text(p.propId), p.count); break;
            }
            PropHelper.ChangePropCount(p.propId, p.count, VmConst.PROP_FROM.NULL, p.seconds, p.imgId);
        }
        BIClientLog.BI_COMMON(204361120, values.ToArray());
        // Cleared only after the grant; the next GetReward then draws a set for the piece due at
        // that time.
        Model.currentReward = null;
        SendNotification(NOTICE_COLLECT_PUZZLE);
        Close();
    }
}

/// <summary>The free daily brushes: the base amount, or that amount times the event's multiplier after a watched ad.</summary>
public sealed class JigsawSurpriseAdWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/jigsaw/activity_jigsaw_ad";
    public new const string resourceSkin = "ViewSkin";
    public const string AdTag = "jigsaw_daily_login";

    public Text? MultipleText;
    public Text? wordTip;
    [NotCloned] private readonly AdOffer _offer = new();
    [NotCloned] private bool _finished;

    private static JigsawModel Model => JigsawModel.Instance;

    public override void OnShow(params object?[] param)
    {
        var multiple = JigsawHallBtn.Text(Model.BrushPassLevelMultiple);
        if (MultipleText is not null) MultipleText.text = "x" + multiple;
        if (wordTip is not null) wordTip.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("Daily_ads_stn"), multiple);
        // Resets any multiplier left from an earlier showing, so only a watched ad can raise it.
        Model.jigsawMultiple = 1;
        BIClientLog.REWARD_AD_BUTTON_SHOW(AdTag, "");
    }

    public void OnClickJigsawAdsBtn()
    {
        BIClientLog.REWARD_AD_BUTTON_CLICK(AdTag, openTime, "");
        if (!NetReachability.IsReachable)
        {
            HallTipWindow.ShowWord("Team_nocnt_stn_big");
            return;
        }
        // One ad at a time: a tap while an offer is pending is ignored.
        if (_offer.Waiting) return;
        var result = _offer.Play(AdTag, OnPlayJigsawAdSuccess, OnPlayJigsawAdFail);
        // None leaves the outcome to the two callbacks; any other value is reported as a failure
        // right here.
        if (result == TavLoErrorType.None) return;
        HallTipWindow.ShowWord("Tips_ads_failed");
        BIClientLog.PLAY_AD_FAIL(AdTag, "");
    }

    public void OnPlayJigsawAdSuccess()
    {
        // The ad can end after the window is gone; nothing is granted then.
        if (isReleased) return;
        // Must precede Finish, which reads the multiplier to work out the amount.
        Model.jigsawMultiple = Model.BrushPassLevelMultiple;
        Finish();
        BIClientLog.PLAY_AD_SUCCESS(AdTag, null, "");
        BIClientLog.PLAY_REWARD_RECEIVED(AdTag, "");
    }

    /// <summary>
    /// Grants nothing and leaves the window open, so the base amount can still be taken with the
    /// return button.
    /// </summary>
    public void OnPlayJigsawAdFail()
    {
        if (isReleased) return;
        HallTipWindow.ShowWord("Tips_ads_failed");
        BIClientLog.PLAY_AD_FAIL(AdTag, "");
    }

    public override void OnClickReturnBtn()
    {
        // Leaving is blocked while an ad is pending, so the base amount cannot be granted ahead of
        // the ad's result.
        if (_offer.Waiting || _finished) return;
        BIClientLog.REWARD_NOAD_BUTTON_CLICK(AdTag, "normal_click", "");
        Model.jigsawMultiple = 1;
        Finish();
    }

    /// <summary>The grant, once: the day's flag goes, the brushes are added and the puzzle window shows the bar filling.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        var m = Model;
        m.DailyLogin = false;
        // With a base of 5 and a multiplier of 3 this adds 15; without the ad it adds 5.
        m.BrushCount += m.jigsawMultiple * m.BrushAddDaily;
        Close();
        HallFacade.Instance.PopupWindow<JigsawPuzzleWindow>();
        BIClientLog.BI_COMMON(204361114, JigsawHallBtn.Text(m.PuzzleCount + 1), JigsawHallBtn.Text(m.BrushCount), JigsawHallBtn.Text(m.BrushCountMax));
    }

    public override void OnClose()
    {
        _offer.Cancel();
        RemoveAllLister();
    }
}

/// <summary>The event's rules, with the server's numbers of brushes.</summary>
public sealed class JigsawHelpWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/jigsaw/jigsaw_help";
    public new const string resourceSkin = "ViewSkin";

    public Text? help2Text;

    public override void OnShow(params object?[] param)
    {
        var m = JigsawModel.Instance;
        // The word's {0} is the brush count for a first try and {1} the one for passing a level.
        if (help2Text is not null)
            help2Text.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("jigsaw_info2"), JigsawHallBtn.Text(m.FirstTryCount), JigsawHallBtn.Text(m.BrushAddPassLevel));
    }

    public override void OnClickReturnBtn() => Close();
}

/// <summary>The finished picture, large.</summary>
public sealed class JigsawResultWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/jigsaw/activity_jigsaw_result";
    public new const string resourceSkin = "ViewSkin";

    public Image? picture;

    public override void OnShow(params object?[] param)
    {
        // If the sprite cannot be loaded, the image keeps the one it already has.
        if (picture is not null && Engine.Content.Resources.Load<Engine.Rendering.Sprite>(JigsawPuzzleWindow.PicturePath()) is { } sprite) picture.Sprite = sprite;
    }

    public override void OnClickReturnBtn() => Close();
}
