using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.LevelScene.Finish;
using TileBlast.LevelScene.Loss;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

/// <summary>What the server said, within the second after a failure, about the continue offer.</summary>
public enum FailRuleAnswer
{
    None = 0,
    Sale = 1,
    Default = 2,
    NoNetwork = 3,
}

// Out of moves with goals open: the server is asked which continue offer to make, and one second later the continue
// window (or the sale offer) opens. Also the last-moves ad offer, driven by the "NoMovesAdConfig" table, and the
// continue itself when the added moves land.
public sealed partial class GameLevelScene
{
    // ----- the last-moves table -----
    public string firstKey = "no_first";
    public JObject _noMovesLevelData = new();
    public int nowCount;
    public string[] _movesConfig = [], _level_score = [], reward_move = [], stay_time = [];
    public JObject? masterNoMovesLevelData;
    public JArray? masterMoves;
    public int masterNowCount;
    public Dictionary<int, bool> noMovesConfigDic = new();
    /// <summary>"displayConfig" "LastFiveConfig" of the ads configuration.</summary>
    public JObject? data;
    /// <summary>Side levels: the moves-left count of the side-level offer.</summary>
    public int moves;

    // ----- continues -----
    public int _coinCount, _adCount;
    public int CoinCount => _coinCount;
    public int AdCount => _adCount;

    /// <summary>The answer of the current failure; replies for an earlier failure are not taken.</summary>
    public FailRuleAnswer RuleAnswer { get; private set; }
    private int _failSerial;

    /// <summary>True when the level being played is a master-match level.</summary>
    public static bool IsMasterMatch => MasterMatchHelper.isPlayMaster;

    /// <summary>Coin prices of a continue by the number of continues already taken (500 from the fifth on).</summary>
    public static int ContinuePrice(int continues) => GameNoMovesWindow.itemPrices[Math.Clamp(continues, 0, GameNoMovesWindow.itemPrices.Length - 1)];

    /// <summary>The loss path's part of the attempt's start: the continue counters and the last-moves table.</summary>
    private void StartLossState()
    {
        _coinCount = _adCount = 0;
        RuleAnswer = FailRuleAnswer.None;
        _failSerial++;
        data = AdsConfigModel.Current?.GetValue("displayConfig", "LastFiveConfig") as JObject;
        CollectAnimationEvents();
        if (MonthActivityHelper.IsInSideLevel) return;
        InsertAdConfigModel.Instance.AddSuccessfulWindowOpenLevelTime();
        MarkFirstAttempt();
        SetNoMovesData();
    }

    /// <summary>
    /// The last-moves offer's first-attempt flag: true on the first attempt at the shown level (the master-match stage
    /// in the master match, else the current level), false on every further attempt at it.
    /// </summary>
    private void MarkFirstAttempt()
    {
        if (LossLinks.Layer?.Tree is not { } tree) return;
        if (tree["noMovesAd"] is not JObject noMoves) tree["noMovesAd"] = noMoves = new JObject();
        var shown = IsMasterMatch ? MasterMatchModel.Instance.GetStage() : currentLevel;
        if (noMoves["currentLevel"] is JValue last && JsonEx.GetInt(last) == shown)
        {
            // A further attempt whose flag is stored false already changes nothing: the whole config is not written
            // again as text for it.
            if (noMoves["isFirst"] is JValue { Type: JTokenType.Boolean, Value: false }) return;
            noMoves["isFirst"] = false;
        }
        else
        {
            noMoves["isFirst"] = true;
            noMoves["currentLevel"] = shown;
        }
        LossLinks.Layer?.Save();
    }

    private void CollectAnimationEvents()
    {
        var bus = GameFacade.Instance;
        bus.RemoveListener(Const.Event.NOTICE_ADD_CHANGE, null, this);
        bus.RemoveListener(Const.Event.NOTICE_ADD_CHANGE_BY_SALE, null, this);
        bus.RemoveListener(Const.Event.NOTICE_ADD_CHANGE_ONLY, null, this);
        bus.RegisterListener(Const.Event.NOTICE_ADD_CHANGE, AddMovesCount, this);
        bus.RegisterListener(Const.Event.NOTICE_ADD_CHANGE_BY_SALE, AddMovesCountBySale, this);
        bus.RegisterListener(Const.Event.NOTICE_ADD_CHANGE_ONLY, AddMovesCountOnly, this);
    }

    // ----- out of moves -----

    /// <summary>Out of moves with goals open: asks the server about the offer and decides one second later.</summary>
    public void StartOutOfMoves()
    {
        isBusy = true;
        _enableForGroup = false;
        SetSwallow(true);
        if (RobotHelper.IsInRobotState || IsDemo)
        {
            Result = false;
            RobotHelper.OnGameFinish();
            return;
        }
        var serial = ++_failSerial;
        RuleAnswer = FailRuleAnswer.None;
        if (resurgentCount == 0)
        {
            if (TileBlast.Protocol.TCP.IsConnected())
            {
                // The record goes up first (on the record's own upload road, which sends one at a time), then the rule is asked.
                LossLinks.UploadRecord(() =>
                    LossLinks.Request("profile_rule", new JObject { ["group"] = "outofmoves" }, reply => OnOutOfMovesRule(serial, reply)));
            }
            else RuleAnswer = FailRuleAnswer.NoNetwork;
        }
        Timer.RegisterOnComplete(1f, () => DecideOutOfMoves(serial), this);
        var record = JsonEx.Get(LossLinks.Record, "server");
        LossLinks.Request("level_level_fail", new JObject
        {
            ["level"] = JsonEx.GetInt(record, "currentLevel"),
            ["lives"] = JsonEx.GetInt(record, "heart"),
            ["star"] = 0,
            ["pass"] = false,
        }, reply => Log.Debug("level_level_fail back: " + JsonEx.ToText(reply as JToken)));
    }

    /// <summary>
    /// The rule reply: sale when "rule_result" "outofmoves_sale" is the JSON value true, default when it is false or
    /// missing; any other value leaves the answer open. A reply that arrives after the decision changes nothing.
    /// </summary>
    private void OnOutOfMovesRule(int serial, object? reply)
    {
        if (serial != _failSerial || isFinish || !IsAlive) return;
        var sale = JsonEx.Get(reply as JToken, "rule_result", "outofmoves_sale");
        if (sale is null || sale.Type == JTokenType.Null) RuleAnswer = FailRuleAnswer.Default;
        else if (sale.Type == JTokenType.Boolean) RuleAnswer = (bool)sale ? FailRuleAnswer.Sale : FailRuleAnswer.Default;
        else Log.Warning("outofmoves_sale is not a boolean; the default continue window opens");
    }

    /// <summary>The decision, one second after the failure: which window opens, and the failure's records.</summary>
    private void DecideOutOfMoves(int serial)
    {
        if (isFinish || !IsAlive) return;
        _ = serial;
        isFinish = true;
        Result = false;
        var crown = LossLinks.CrownLevel;
        var price = ContinuePrice(resurgentCount);
        var bundle = false;
        if (MonthActivityHelper.IsInSideLevel) BIClientLog.SIDELEVEL_FAIL_WINDOW_SHOW();
        var facade = GameFacade.Instance;
        if (resurgentCount > 0) facade.PopupWindow<GameNoMovesWindow>(resurgentCount);
        else
        {
            string result;
            switch (RuleAnswer)
            {
                case FailRuleAnswer.Sale when LossLinks.Layer?.ShopType ?? false:
                    facade.PopupWindow<GameSaleMovesWindow>();
                    result = "success_sale";
                    bundle = true;
                    break;
                case FailRuleAnswer.Sale:
                    facade.PopupWindow<GameNoMovesWindow>(0);
                    result = "no_shop";
                    break;
                case FailRuleAnswer.Default:
                    facade.PopupWindow<GameNoMovesWindow>(0);
                    result = "success_default";
                    break;
                case FailRuleAnswer.NoNetwork:
                    facade.PopupWindow<GameNoMovesWindow>(0);
                    result = "No_network";
                    break;
                default:
                    facade.PopupWindow<GameNoMovesWindow>(0);
                    result = "fail";
                    break;
            }
            BIClientLog.LEVEL_OUTOFMOVES_SALE_REQUEST(result, "outofmoves");
        }
        var remain = CollectionManager.Instance?.GetRemainGoal() ?? new Dictionary<int, int>();
        BIClientLog.LEVEL_OUT_OF_MOVES_WINDOW_SHOW(remain, crown, price, "Game", bundle);
        BIClientLog.LEVEL_FAILED_LEVEL(remain, (int)currentScore, (resurgentCount + 1).ToString(CultureInfo.InvariantCulture), lvName,
            CollectionManager.Instance?.GetRemainGoalCount() ?? 0, levelScore.ToString("#0.0", CultureInfo.InvariantCulture), lvVersion, noMeanStep,
            _crownLevel, GlobalFunc.BiClientCrownLevel());
    }

    // ----- the continue -----

    /// <summary>
    /// A continue bought with coins has landed: the attempt goes on with the added moves, and it counts as one more
    /// continue (at most 5).
    /// </summary>
    public void AddMovesCount(object? payload)
    {
        if (!IsAlive) return;
        var n = payload switch
        {
            int i => i,
            long l => (int)l,
            _ => int.TryParse(Convert.ToString(payload, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 0,
        };
        Continue(n, 3, coins: true);
    }

    /// <summary>A continue bought in the sale window has landed: always 5 moves, a rocket and a bomb.</summary>
    public void AddMovesCountBySale(object? _)
    {
        if (!IsAlive) return;
        Continue(5, 3, coins: false);
    }

    /// <summary>The continue of a coin or sale purchase: gravity restarted, one more continue (at most 5), the moves and the gifts.</summary>
    private void Continue(int moves, int saleGifts, bool coins)
    {
        if (LossLinks.Record is { } record && JsonEx.Get(record, "game") is JObject game) game["iswin"] = false;
        FallManager.StopFall();
        FallManager.StartRunning();
        resurgentCount = Math.Min(5, resurgentCount + 1);
        isBusy = isFinish = false;
        LevelManager.isFinish = false;
        Result = null;
        if (coins) _coinCount++;
        SetSwallow(false);
        _enableForShuffle = true;
        FallManager.SetCanSwallow(true);
        _enableForGroup = true;
        UpdateMoves(moves, true);
        AddBooster(coins ? resurgentCount : saleGifts);
    }

    /// <summary>
    /// Moves from an ad, the start banner or the lucky spin ({count, addFailNum, addSpinBooster}): the moves only; a
    /// grant that counts as a continue also frees the board, and the spin's prizes follow when it says so.
    /// </summary>
    public void AddMovesCountOnly(object? payload)
    {
        if (!IsAlive) return;
        if (payload is not JObject grant)
        {
            Log.Refused("added moves", "a grant that is no object: " + (payload?.GetType().Name ?? "null"));
            return;
        }
        var count = JsonEx.GetInt(grant["count"]);
        UpdateMoves(count, true);
        if (!JsonEx.GetBool(grant["addFailNum"])) return;
        _adCount++;
        resurgentCount = Math.Min(5, resurgentCount + 1);
        isBusy = isFinish = false;
        LevelManager.isFinish = false;
        Result = null;
        SetSwallow(false);
        _enableForShuffle = true;
        FallManager.SetCanSwallow(true);
        _enableForGroup = true;
        if (JsonEx.GetBool(grant["addSpinBooster"])) AddBooster(0);
    }

    // ----- the last-moves offer -----

    /// <summary>
    /// Loads this level's entry of the last-moves table. An entry whose "count" exceeds one of its lists uses only as
    /// many offer points as every list holds, and says so once.
    /// </summary>
    public void SetNoMovesData()
    {
        noMovesConfigDic = new Dictionary<int, bool>();
        _movesConfig = _level_score = reward_move = stay_time = [];
        nowCount = masterNowCount = 0;
        masterMoves = null;
        var layer = LossLinks.Layer;
        firstKey = layer?.GetBool("noMovesAd", "isFirst") ?? false ? "first" : "no_first";
        if (IsMasterMatch)
        {
            masterNoMovesLevelData = layer?.GetValue("noMovesAd", "master", firstKey) as JObject;
            masterMoves = masterNoMovesLevelData?["moves"] as JArray;
            var lists = new[] { masterMoves, masterNoMovesLevelData?["reward_move"] as JArray, masterNoMovesLevelData?["stay_time"] as JArray, masterNoMovesLevelData?["level_score"] as JArray };
            masterNowCount = Bounded(JsonEx.GetInt(masterNoMovesLevelData, "count"), lists.Select(l => l?.Count ?? 0).Min(), "master/" + firstKey);
            for (var i = 0; i < masterNowCount; i++) noMovesConfigDic[JsonEx.GetInt(masterMoves![i])] = true;
            return;
        }
        var table = StoredTables.Read(LayerConfigModel.NoMovesAdConfigKey);
        var entry = (JsonEx.Get(table, currentLevel.ToString(CultureInfo.InvariantCulture), firstKey) as JObject)?.DeepClone() as JObject;
        _noMovesLevelData = entry ?? new JObject();
        if (entry is null || entry.Count == 0) return;
        _movesConfig = Split(entry, "moves");
        _level_score = Split(entry, "level_score");
        reward_move = Split(entry, "reward_move");
        stay_time = Split(entry, "stay_time");
        var shortest = new[] { _movesConfig.Length, _level_score.Length, reward_move.Length, stay_time.Length }.Min();
        nowCount = Bounded(JsonEx.GetInt(entry, "count"), shortest, currentLevel.ToString(CultureInfo.InvariantCulture) + "/" + firstKey);
        for (var i = 0; i < nowCount; i++)
            if (int.TryParse(_movesConfig[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var m)) noMovesConfigDic[m] = true;
    }

    private static string[] Split(JObject entry, string key)
    {
        var text = JsonEx.GetString(entry, key);
        return text.Length == 0 ? [] : text.Split(',', StringSplitOptions.TrimEntries);
    }

    private static int Bounded(int count, int listed, string where)
    {
        if (count <= listed) return Math.Max(0, count);
        Log.Error($"NoMovesAdConfig {where}: count {count} but only {listed} values listed; {listed} offer points are used");
        return listed;
    }

    /// <summary>After a settled cascade: opens the last-moves ad offer when the moves left reach one of its points.</summary>
    public void OnCheckLastFiveMovesShow()
    {
        if (isWin || (CollectionManager.Instance is { } goals && !goals.CheckAniIsFinish()) || CollectItemManager.Instance.IsCollecting()) return;
        if (MonthActivityHelper.IsInSideLevel)
        {
            moves = JsonEx.GetInt(data, "SideLevelLastFive", "last_moves");
            if (moveCount == moves && isShow && TavloController.Instance.CheckCanShowADInSideLevel("SideLevelLastFive", AdType.Incentive))
            {
                isShow = false;
                HallFacade.Instance.PopupWindow<GameLastFiveADMoves>(JsonEx.GetInt(data, "SideLevelLastFive", "hold_time"), "SideLevelLastFive");
            }
            return;
        }
        if (masterMoves is not null)
        {
            var master = masterNoMovesLevelData;
            for (var i = 0; i < masterNowCount; i++)
            {
                if (JsonEx.GetInt(masterMoves[i]) != moveCount) continue;
                if (levelScore > JsonEx.GetInt(master?["level_score"]?[i]) && noMovesConfigDic.GetValueOrDefault(moveCount)
                    && (LossLinks.Layer?.CheckCanShowIncentiveAd("noMovesAd") ?? false))
                    OpenLastMoves(JsonEx.GetInt(master?["stay_time"]?[i]), JsonEx.GetInt(master?["reward_move"]?[i]));
            }
            return;
        }
        if (_movesConfig.Length == 0 || nowCount <= 0) return;
        for (var i = 0; i < nowCount; i++)
        {
            if (!int.TryParse(_movesConfig[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var at) || at != moveCount) continue;
            var score = float.TryParse(_level_score[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : float.MaxValue;
            if (levelScore > score && noMovesConfigDic.GetValueOrDefault(moveCount) && (LossLinks.Layer?.CheckCanShowIncentiveAd("noMovesAd") ?? false))
                OpenLastMoves(ParseInt(stay_time[i]), ParseInt(reward_move[i]));
        }
    }

    private static int ParseInt(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private void OpenLastMoves(int stay, int reward)
    {
        noMovesConfigDic[moveCount] = false;
        VmConst.AutoShowQuilloSkill = true;
        HallFacade.Instance.PopupWindow<GameLastFiveADMoves>(stay, reward, moveCount);
    }
}
