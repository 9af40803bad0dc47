/*
 * Turns points into the level's score, the fill of the progress ring and up to three stars, and
 * reports moves to analytics. Points enter through OnScore or UpdateProgress, which add them to
 * currentScore and move the ring; the ring's value, not the score itself, then lights the stars in
 * UpdateProgressAction. UpdateUI has to run at the start of an attempt, because it loads the star
 * scores by which the ring and star formulas divide. The move records share one map, so each is
 * filled and sent before the next is begun.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Player;
using TileBlast.Player.Analytics;

namespace TileBlast.LevelScene;

public sealed partial class GameLevelScene
{
    /// <summary>
    /// Raised as soon as points arrive, so it runs ahead of the ring and the stars while a ring
    /// tween plays.
    /// </summary>
    public float currentScore;
    public Image? ProgressCircle;
    public bool stopProgressUpdate;
    public bool[] scoreStarStatus = new bool[3];
    public List<GameObject> scoreStarBg = new();
    public List<GameObject> scoreStarAni = new();
    /// <summary>
    /// Grows together with scoreStarStatus and is reset with it; GameFinish copies it into the
    /// result of the level.
    /// </summary>
    public int starCount;
    public string lvName = "", lvVersion = "null", _crownLevel = "0";
    public float levelScore;
    public string levelScoreStr = "";
    /// <summary>
    /// The drop in the remaining goal score measured by the latest counted move, sent as "cost" by
    /// TriggerRecord.
    /// </summary>
    public float offsetLevelScore;
    /// <summary>
    /// Counts the moves after which the remaining goal score still read the same to one decimal;
    /// the level status sends it as "stepLeft".
    /// </summary>
    public int noMeanStep;
    public List<int> shapeBits = new(), shapeStates = new();
    public Dictionary<int, int> boosterNums = new();

    /// <summary>The star scores of the level, checked once per attempt.</summary>
    private float[] _stars = [1, 2, 3];

    /// <summary>
    /// The three star scores of the level. A level without three rising positive scores would divide by zero in
    /// the ring; it plays with scores derived from its largest valid one (or 1000, 2000, 3000) and the fault is logged.
    /// </summary>
    public float[] Stars()
    {
        // A missing level reads as three zeros and so takes the fallback below. With scores 0, 500
        // and 900 the largest valid one is 900, which gives 300, 600 and 900.
        var lv = level;
        float s1 = lv?.GetStar(0) ?? 0, s2 = lv?.GetStar(1) ?? 0, s3 = lv?.GetStar(2) ?? 0;
        if (s1 > 0 && s2 > 0 && s3 > 0 && float.IsFinite(s3)) return [s1, s2, s3];
        var top = new[] { s1, s2, s3 }.Where(v => v > 0 && float.IsFinite(v)).DefaultIfEmpty(3000).Max();
        Log.Error("level " + currentLevel.ToString(CultureInfo.InvariantCulture) + " has no three positive star scores; using thirds of " + top.ToString(CultureInfo.InvariantCulture));
        return [top / 3, top * 2 / 3, top];
    }

    /// <summary>The ring value of a score: 94 % full at the third star's score.</summary>
    public float RingValue(float score) => Math.Min(1, score * 0.94f / _stars[2]);

    /// <summary>
    /// The same formula as RingValue, so a star lights when the ring reaches the value of that
    /// star's score. Scores of 1000, 2000 and 3000 give about 0.31, 0.63 and 0.94.
    /// </summary>
    private float StarThreshold(int i) => Math.Min(1, _stars[i] * 0.94f / _stars[2]);

    public void OnScore(object? score)
    {
        // The board's points come as whole numbers (a piece's score), read as the text of the value would read.
        if (score is int points)
        {
            UpdateProgress(points, false);
            return;
        }
        // Any other payload must read as a number in invariant format, or the parse throws.
        var text = Convert.ToString(score, CultureInfo.InvariantCulture) ?? "";
        UpdateProgress(float.Parse(text, CultureInfo.InvariantCulture), false);
    }

    public void UpdateProgress(float sub, bool ignoreAni)
    {
        currentScore += sub;
        var value = RingValue(currentScore);
        if (ProgressCircle is null)
        {
            // Without a ring there is nothing to animate, but the stars must still be counted for
            // the result.
            UpdateProgressAction(value);
            return;
        }
        if (ignoreAni)
        {
            // Tweens already running see this flag and return, so they cannot pull the ring back
            // from its final value. The skip depends on this immediate path: GameFinish reads
            // starCount right after it.
            stopProgressUpdate = true;
            ProgressCircle.FillAmount = value;
            UpdateProgressAction(value);
            return;
        }
        // Nothing to animate upwards: the ring is already full, or the score was reset to 0 by
        // UpdateUI and the ring drops at once.
        if (value <= ProgressCircle.FillAmount)
        {
            ProgressCircle.FillAmount = value;
            UpdateProgressAction(value);
            return;
        }
        var ring = ProgressCircle;
        var amount = ring.FillAmount;
        // The tween runs on its own copy of the fill, and the stars are tested against that moving
        // value, so each lights as the ring passes it rather than when the points arrive.
        Tween.To(() => amount, v => amount = v, value, 0.7f).OnUpdate(() =>
        {
            if (stopProgressUpdate || !ring.IsAlive) return;
            ring.FillAmount = amount;
            UpdateProgressAction(amount);
        });
    }

    /// <summary>
    /// One call may light several stars when the value jumps: with thresholds 0.31, 0.63 and 0.94,
    /// a value of 0.7 lights the first two. The status array keeps a star from being counted or
    /// played twice.
    /// </summary>
    public void UpdateProgressAction(float value)
    {
        for (var i = 0; i < 3; i++)
        {
            if (scoreStarStatus[i] || value < StarThreshold(i)) continue;
            scoreStarStatus[i] = true;
            if (i < scoreStarAni.Count && scoreStarAni[i].Alive())
            {
                var star = scoreStarAni[i];
                star.SetActive(true);
                star.Transform.LocalScale = Vector3.Zero;
                star.Transform.ScaleTo(1f, 0.3f).Ease(Ease.OutBack);
            }
            // Counted even when the star has no live object to show.
            starCount++;
            if (!LevelManager.isFinish) GameSetting.PlayEffect("ui_gameplay_star" + (i + 1).ToString(CultureInfo.InvariantCulture));
        }
    }

    public void InitScoreStarPos()
    {
        // A fresh status array lets the stars light again, so starCount must go back to 0 in the
        // same call.
        scoreStarStatus = new bool[3];
        for (var i = 0; i < 2; i++)
        {
            // The star's share of the third score becomes an angle on a circle of radius 55, with
            // slightly different factors for x and y. A first star at a third of the top score
            // lands near (-21.7, 51.3).
            var f = _stars[i] / _stars[2];
            var x = 55 * MathF.Cos(340 * f * 3.14f / 180);
            var y = 55 * MathF.Sin(334 * f * 3.14f / 180);
            if (i < scoreStarBg.Count && scoreStarBg[i].Alive())
                scoreStarBg[i].Transform.LocalPosition = new Vector3(x, y, scoreStarBg[i].Transform.LocalPosition.Z);
            if (i < scoreStarAni.Count && scoreStarAni[i].Alive())
            {
                scoreStarAni[i].Transform.LocalPosition = new Vector3(x, y, scoreStarAni[i].Transform.LocalPosition.Z);
                scoreStarAni[i].SetActive(false);
            }
        }
        // The third star keeps its position, since its share is always the whole; it is only
        // hidden.
        if (scoreStarAni.Count > 2 && scoreStarAni[2].Alive()) scoreStarAni[2].SetActive(false);
        starCount = 0;
    }

    /// <summary>The start display: score, ring, stars, moves and the goal bar.</summary>
    public void UpdateUI()
    {
        // Must come before the two calls below, which both divide by the third star score.
        _stars = Stars();
        currentScore = 0;
        InitScoreStarPos();
        UpdateProgress(0, false);
        // Spends no move; it is called to bring the label, the level and the listeners up to date
        // with the current count.
        UpdateMoves(0, false);
        var goals = level?.GetGoalList() ?? new List<LevelGoal>();
        if (goalRoot is null) return;
        GoalBarLayout.Fit(goalRoot, goals.Count);
        if (goalRoot.GameObject.GetComponent<HorizontalLayoutGroup>() is { } layout)
            layout.Spacing = GoalBarLayout.Spacing(goalRoot, goals.Count, GoalItem.CellWidth, GoalBarLayout.Scale(goals.Count));
        var i = 0;
        foreach (var child in goalRoot.Children.ToArray())
        {
            var cell = child.GameObject.GetComponent<GoalItem>();
            if (cell is null) continue;
            // Every goal cell is reset, but only as many as there are goals are filled and
            // activated. Children without a GoalItem are passed over above and use up no goal.
            cell.Reset();
            if (i < goals.Count)
            {
                child.GameObject.SetActive(true);
                cell.SetCount(goals[i].count, false);
                cell.SetItemType(goals[i].itemName);
                var scale = GoalBarLayout.Scale(goals.Count);
                child.LocalScale = new Vector3(scale, scale, 1);
                if (goals.Count >= 4) goalRoot.LocalPosition = new Vector3(0, -19, 0);
            }
            i++;
        }
    }

    // ----- analytics of the attempt -----

    private void GoalEntries(OrderedDictionary<string, string?> r)
    {
        // Without a registry the record simply carries no goals. A goal with nothing left gets no
        // key at all, not a "0".
        if (CollectionManager.Instance is not { } registry) return;
        // The goals in the registry's order, read in place (three records a move list them).
        foreach (var (type, goal) in registry._goalItems)
            if (goal.count is var left and > 0) r[NumberedKey(GoalKeys, "goal", type)] = left.ToString(CultureInfo.InvariantCulture);
    }

    // The goal keys of the item types, made once.
    private static readonly string[] GoalKeys = NumberedKeys("goal", 64);

    // Record keys made of a name and a small number ("goal3", "boostersOwned5"): the first ones made once.
    private static string[] NumberedKeys(string name, int count) =>
        [.. Enumerable.Range(0, count).Select(n => name + n.ToString(CultureInfo.InvariantCulture))];

    /// <summary>
    /// The cast turns a negative number into a huge one, so a single comparison sends both negative
    /// and too large numbers to the freshly built text. The array must have been made from the same
    /// name.
    /// </summary>
    private static string NumberedKey(string[] keys, string name, int n) =>
        (uint)n < keys.Length ? keys[n] : name + n.ToString(CultureInfo.InvariantCulture);

    // The records of a move are made one after the other and none is kept once sent: they share one map.
    private OrderedDictionary<string, string?>? _moveRecord;

    private OrderedDictionary<string, string?> MoveRecord()
    {
        var r = _moveRecord ??= BIClientLog.NewRecord();
        // Wipes whatever the previous record held, so a caller must not ask for a new record while
        // still filling one.
        r.Clear();
        return r;
    }

    /// <summary>
    /// Sent by OnTouchEnd before the tap is resolved, so moves and score are those from before the
    /// move. The casts cut fractions off: a score of 1234.7 is sent as "1234".
    /// </summary>
    private void ClickRecord(Slot slot, Shape shape)
    {
        var r = MoveRecord();
        r["slotX"] = ((int)slot.pos.X).ToString(CultureInfo.InvariantCulture);
        r["slotY"] = ((int)slot.pos.Y).ToString(CultureInfo.InvariantCulture);
        r["shapeBit"] = shape.bit.ToString(CultureInfo.InvariantCulture);
        r["leftMoves"] = moveCount.ToString(CultureInfo.InvariantCulture);
        r["score"] = ((int)currentScore).ToString(CultureInfo.InvariantCulture);
        r["from_name"] = lvName;
        r["level_version"] = lvVersion;
        GoalEntries(r);
        BIClientLog._SendBiLogWithUserInfo(204362001, r);
    }

    private void TriggerRecord(Slot slot, int bit, string type)
    {
        var r = MoveRecord();
        r["crownLevel"] = _crownLevel;
        r["crownReward"] = GlobalFunc.BiClientCrownLevel();
        r["slotX"] = ((int)slot.pos.X).ToString(CultureInfo.InvariantCulture);
        r["slotY"] = ((int)slot.pos.Y).ToString(CultureInfo.InvariantCulture);
        r["shapeBit"] = bit.ToString(CultureInfo.InvariantCulture);
        r["leftMoves"] = moveCount.ToString(CultureInfo.InvariantCulture);
        r["type"] = type;
        r["cost"] = OneDecimal(offsetLevelScore, ref _costText);
        GoalEntries(r);
        BIClientLog._SendBiLogWithUserInfo(204362019, r);
    }

    // The texts of the score left and of a move's cost, made again only when their value changes (few moves).
    private (float Of, string Text)? _scoreText, _costText;

    private static string OneDecimal(float value, ref (float Of, string Text)? kept)
    {
        // Comparing bits instead of values lets a NaN match itself and keeps 0 and -0 apart. Each
        // caller passes its own cache, so the two texts do not displace each other.
        if (kept is not { } k || BitConverter.SingleToInt32Bits(k.Of) != BitConverter.SingleToInt32Bits(value))
            kept = k = (value, value.ToString("#0.0", CultureInfo.InvariantCulture));
        return k.Text;
    }

    /// <summary>The records of a counted move, taken before the move is deducted.</summary>
    public void SetTouchSuccessful(Slot slot)
    {
        _ = slot;
        var g = CollectionManager.Instance?.GetRemainGoalScore() ?? 0;
        var t = OneDecimal(g, ref _scoreText);
        // The comparison is on the rounded text, so a change too small to show in one decimal
        // counts as no progress.
        if (levelScoreStr.Length == 0 || !string.Equals(levelScoreStr, t, StringComparison.Ordinal))
        {
            // A previous value near 0, as on the first move, gives no cost because there is
            // nothing to compare with. After that, going from 50 to 47.5 left gives a cost of 2.5.
            offsetLevelScore = Math.Abs(levelScore) < 0.1f ? 0 : levelScore - g;
            levelScore = g;
            levelScoreStr = t;
        }
        else
        {
            offsetLevelScore = 0;
            noMeanStep++;
        }
        // A demo sends no records, but the flag must still be cleared and listeners still told of
        // the move.
        if (IsDemo)
        {
            CollectionManager.HasCollect = false;
            EventManager.Instance.DispatchNotice(Const.Event.NOTICE_TOUCH_SUCCESSFUL, null);
            return;
        }
        var r = MoveRecord();
        r["leftMoves"] = moveCount.ToString(CultureInfo.InvariantCulture);
        // Has to be read before the flag is cleared below.
        r["type"] = CollectionManager.HasCollect ? "1" : "0";
        r["from_name"] = lvName;
        r["level_version"] = lvVersion;
        GoalEntries(r);
        BIClientLog._SendBiLogWithUserInfo(204362044, r);
        CollectionManager.HasCollect = false;
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_TOUCH_SUCCESSFUL, null);
        // Comes after the record above has been sent, because it empties and refills the same map.
        BILevelStatus();
    }

    // The boosters whose counts the level status records, and their keys, made once.
    private static readonly int[] OwnedBoosters = [3, 4, 5, 6];
    private static readonly string[] BoosterKeys = NumberedKeys("boostersOwned", 8);

    public void BILevelStatus()
    {
        shapeBits.Clear();
        shapeStates.Clear();
        foreach (var c in slots)
        {
            // Both lists get one entry per slot, in slot order, so equal positions describe the
            // same cell. A live lock's bits are merged with the shape's: 512 over 16 gives 528. A
            // cell with neither gives 0.
            var lockBit = c.lockNode is { IsAlive: true } l ? l.bit : 0;
            shapeBits.Add(lockBit | (c.shape?.bit ?? 0));
            shapeStates.Add(c.shape?.GetCurrentState() ?? 0);
        }
        boosterNums.Clear();
        foreach (var id in OwnedBoosters) boosterNums[id] = PropHelper.GetPropCount(id);
        var r = MoveRecord();
        r["leftMoves"] = moveCount.ToString(CultureInfo.InvariantCulture);
        r["from_name"] = lvName;
        r["level_version"] = lvVersion;
        r["stepLeft"] = noMeanStep.ToString(CultureInfo.InvariantCulture);
        r["levelScore"] = levelScoreStr;
        r["crownLevel"] = _crownLevel;
        r["crownReward"] = GlobalFunc.BiClientCrownLevel();
        foreach (var (id, n) in boosterNums) r[NumberedKey(BoosterKeys, "boostersOwned", id)] = n.ToString(CultureInfo.InvariantCulture);
        r["slots"] = BIClientLog.Joined(shapeBits);
        r["shapeStates"] = BIClientLog.Joined(shapeStates);
        BIClientLog._SendBiLogWithUserInfo(204362020, r);
    }

    public void SendBiLog()
    {
        // The values are passed by position, so their order matters; without the layer model the
        // four plan values go out as empty texts.
        var layer = ModelManager.Instance.GetModel<LayerConfigModel>(LayerConfigModel.ModelKey);
        BIClientLog.BI_COMMON(204362054,
            Const.ITEM_ACT_NUM.ROCKET.ToString(CultureInfo.InvariantCulture), Const.ITEM_ACT_NUM.BOMB.ToString(CultureInfo.InvariantCulture),
            Const.ITEM_ACT_NUM.DISCO.ToString(CultureInfo.InvariantCulture), layer?.NewItemPlanBomb ?? "", layer?.NewItemPlanRb ?? "",
            layer?.NewItemPlanBb ?? "", layer?.NewItemPlanMix ?? "");
    }
}
