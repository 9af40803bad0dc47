using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;

namespace TileBlast.Board;

public enum DiffState { Normal = 0, Special = 1 }

/// <summary>
/// Steers how generous a level's drops are: a few of the level's drop items, chosen at random, get a weight from
/// the level's plan during Special phases; the phases follow a cycle counted in moves, and the last four moves are
/// always Special. The result is published in <see cref="Const.DIFFFALLWEIGHT"/> and <see cref="Const.DIFFSTARTWEIGHT"/>,
/// which the level's drop choice reads. The plan entry of a level is the one keyed by its number, for both its step
/// counts and its weights.
/// </summary>
public sealed class DiffManager : Component, IDropDifficulty
{
    public static DiffManager? Instance { get; private set; }

    public readonly float[] DIFF_NORMAL = [1f, 1f, 1f, 1f, 1f, 1f];
    public JToken? diffConfig;
    public float[] fallWeights = [1f, 1f, 1f, 1f, 1f, 1f];
    public bool isChangeState { get; set; }
    public bool isOpen;
    public JToken? levelConfig;
    public int normalStep;
    public int nowCount;
    public int nowLevel;
    public int nowStep;
    public int specialStep;
    public float[] startWeights1 = [1f, 1f, 1f, 1f, 1f, 1f];
    public float[] startWeights2 = [1f, 1f, 1f, 1f, 1f, 1f];
    public DiffState state;
    public int totalStep;

    /// <summary>The level played (its number and model), set by the level screen before <see cref="Init"/>.</summary>
    public Level? level;

    public int State => (int)state;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        EventManager.Instance.RemoveListener(this);
        if (Instance == this) Instance = null;
        if (Level.Difficulty == this) Level.Difficulty = null;
    }

    /// <summary>Sets up the control for an attempt of the session's level (its number picks the level's plan).</summary>
    public void Init(IBoardSession session)
    {
        Level.Difficulty = this;
        totalStep = level?.GetMoveCount() ?? 0;
        nowStep = 0;
        EventManager.Instance.RemoveListener(Const.Event.NOTICE_CHANGE_MOVE, null, this);
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_CHANGE_MOVE, OnChangeMove, this);
        isOpen = Player.Difficulty.DifficultyScoreHelper.CheckCanUseDiff();
        if (isOpen)
        {
            var config = PlanConfig();
            diffConfig = JsonEx.Get(config, "difficult_config");
            levelConfig = JsonEx.Get(config, "level_config");
            nowLevel = session.LevelNumber;
            normalStep = Steps(JsonEx.Get(diffConfig, "norStep"), Const.DIFF_NORMAL_STEP, "norStep");
            specialStep = Steps(JsonEx.Get(diffConfig, "spStep"), Const.DIFF_SPECIAL_STEP, "spStep");
            state = DiffState.Normal;
            fallWeights = DIFF_NORMAL;
            startWeights1 = DIFF_NORMAL;
            startWeights2 = DIFF_NORMAL;
            var planName = LevelDifficultyPlan.PlanName(levelConfig, nowLevel);
            if (planName is not null)
            {
                var plan = JsonEx.Get(diffConfig, "plan", planName);
                if (plan is JObject p && p.ContainsKey("spStep"))
                {
                    specialStep = Steps(p["spStep"], specialStep, "spStep");
                    normalStep = Steps(p["norStep"], normalStep, "norStep");
                }
                isChangeState = true;
                SetNowCurrentWeight();
                return;
            }
            isOpen = false;
        }
        Neutral();
    }

    /// <summary>A step count read from its text; a missing, negative or non-numeric value keeps the fallback (logged).</summary>
    private static int Steps(JToken? node, int fallback, string name)
    {
        var text = JsonEx.GetString(node);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0) return v;
        Log.Warning("difficulty plan: \"" + name + "\" is " + (text.Length == 0 ? "missing" : "\"" + text + "\"") + "; " + fallback + " is used");
        return fallback;
    }

    private void Neutral()
    {
        Const.DIFFFALLWEIGHT = DIFF_NORMAL;
        Const.DIFFSTARTWEIGHT = [DIFF_NORMAL, DIFF_NORMAL];
    }

    public void SetNowCurrentWeight()
    {
        if (!isOpen) { Neutral(); return; }
        var planName = LevelDifficultyPlan.PlanName(levelConfig, nowLevel);
        if (planName is null)
        {
            Log.Error("No Level DiffPlan!!");
            return;
        }
        var a = ItemCount("group1");
        var b = ItemCount("group2");
        if (a > 0)
        {
            if (a is >= 2 and <= 6)
            {
                var key = a.ToString(CultureInfo.InvariantCulture) + "color";
                fallWeights = GetWeights(JsonEx.Get(diffConfig, "plan", planName, key));
                startWeights1 = GetWeights(JsonEx.Get(diffConfig, "init", planName, key));
            }
            else
            {
                fallWeights = DIFF_NORMAL;
                startWeights1 = DIFF_NORMAL;
            }
        }
        if (b > 0)
            startWeights2 = b is >= 2 and <= 6
                ? GetWeights(JsonEx.Get(diffConfig, "init", planName, b.ToString(CultureInfo.InvariantCulture) + "color"))
                : DIFF_NORMAL;
        Const.DIFFSTARTWEIGHT = [startWeights1, startWeights2];
        OnChangeMove(-1);
    }

    private int ItemCount(string groupName)
    {
        var count = 0;
        if (level?.data?["GroupList"] is not JArray list) return 0;
        foreach (var g in list)
            if (g is JObject o && JsonEx.GetString(o["Name"]) == groupName) count = (o["Items"] as JArray)?.Count ?? 0;
        return count;
    }

    /// <summary>
    /// The six weights of a table keyed "1" to "6"; a missing key logs "Weights is Error!!!" and leaves 0. A missing
    /// table (the plan lacks the colour count) logs once and gives the neutral table.
    /// </summary>
    public float[] GetWeights(JToken? table)
    {
        if (table is not JObject o)
        {
            Log.Error("Weights is Error!!!");
            return DIFF_NORMAL;
        }
        var w = new float[Const.DIFFMAXLEVEL];
        for (var i = 1; i <= Const.DIFFMAXLEVEL; i++)
        {
            var node = o[i.ToString(CultureInfo.InvariantCulture)];
            if (JsonEx.IsAbsent(node)) { Log.Error("Weights is Error!!!"); continue; }
            w[i - 1] = JsonEx.GetFloat(node);
        }
        return w;
    }

    private void OnChangeMove(object? payload) => OnChangeMove(payload is int i ? i : JsonEx.GetInt(payload as JToken));

    public void OnChangeMove(int movesLeft)
    {
        if (movesLeft == totalStep) return;
        nowStep = totalStep - movesLeft;
        if (!isOpen) return;
        if (movesLeft <= 4)
        {
            state = DiffState.Special;
            Const.DIFFFALLWEIGHT = fallWeights;
            return;
        }
        var c = normalStep + specialStep;
        var q = c == 0 ? nowStep : nowStep % c;
        var special = q < specialStep;
        var signal = false;
        if (special)
        {
            nowCount++;
            signal = state == DiffState.Normal || nowCount == specialStep;
        }
        else signal = nowCount == specialStep;
        if (signal)
        {
            nowCount = 0;
            isChangeState = true;
        }
        else isChangeState = false;
        state = special ? DiffState.Special : DiffState.Normal;
        Const.DIFFFALLWEIGHT = special ? fallWeights : DIFF_NORMAL;
    }

    /// <summary>The plan configuration (the "difficult_config" model's tree).</summary>
    private static JToken? PlanConfig() => ModelManager.Instance.GetModelByKey("difficult_config")?.data;
}
