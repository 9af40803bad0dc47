using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Catalogue;
using TileBlast.Player.Difficulty;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

/// <summary>
/// The refill difficulty of one level after specials: a difficulty index, chosen by how far into the level the player
/// is and by the strongest special made or fired lately, picks the match weight with which a new cube takes the colour
/// of a neighbouring cube (the refill reads <see cref="GetCurrentFallDiff"/>). The special score falls back to 0 after
/// a run of settled turns without a new special. It runs only for a player whose difficulty data enables it, and only
/// with a plan that can serve the refill.
/// </summary>
public sealed class FallDiffBoosterScoreManager : Component
{
    public const int MAXDIFFLEVEL = FallDiffPlan.MoveLevels;
    public const string ConfigKey = "diff_dream_config";

    public static FallDiffBoosterScoreManager? Instance { get; private set; }

    public bool _isOpen;
    public string _loseTime = "", _playTime = "", _plan = "";
    public readonly List<float> _diffData = new();
    public readonly List<int> _accs = new();
    public readonly List<int> _steps = new();
    public readonly List<List<int>> _diffs = Enumerable.Range(0, MAXDIFFLEVEL).Select(_ => new List<int>()).ToList();
    public readonly List<int> _scores = new();
    public int _maxNoChangeStep = FallDiffPlan.DefaultMaxNoChangeStep;
    public int _scoreCurrent, _diffCurrent, _noChangeStep;
    public bool _isAddScore;

    /// <summary>The score index of each special that scores (the order of a plan's "scores").</summary>
    private static readonly Dictionary<Const.PropType, int> ScoreIndex = new()
    {
        [Const.PropType.MixRocket] = 0, [Const.PropType.MixBomb] = 1, [Const.PropType.MixDisco] = 2,
        [Const.PropType.UseRocket] = 3, [Const.PropType.UseBomb] = 4, [Const.PropType.UseDisco] = 5,
        [Const.PropType.UseRocketRocket] = 6, [Const.PropType.UseBombRocket] = 7, [Const.PropType.UseBombBomb] = 8,
        [Const.PropType.UseDiscoRocket] = 9, [Const.PropType.UseDiscoBomb] = 10, [Const.PropType.UseDiscoDisco] = 11,
    };

    protected override void Awake() => Instance = this;

    internal static void ResetInstance() => Instance = null;

    protected override void OnDestroy()
    {
        // The bus itself: the level's facade may be gone already, and asking for it would make a new one.
        EventManager.Instance.RemoveListener(this);
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts the feature for the level: open only for an enabled player and a plan that can serve the refill.</summary>
    public void Init()
    {
        GameFacade.Instance.RemoveListener(this);
        // A demo board keeps and sends nothing of the player's.
        _isOpen = GetComponent<GameLevelScene>() is not { IsDemo: true } && DifficultyScoreHelper.CheckCanUseDreamDiff();
        if (!_isOpen) return;
        var diff = UserInfoModel.Current?.data?["difficultyData"];
        _loseTime = JsonEx.GetString(diff, "loseTime");
        _playTime = JsonEx.GetString(diff, "playTimes");
        _plan = JsonEx.GetString(diff, "diffPlan");
        _isAddScore = false;
        _scoreCurrent = _diffCurrent = _noChangeStep = 0;
        _diffData.Clear();
        _accs.Clear();
        _steps.Clear();
        _scores.Clear();
        foreach (var row in _diffs) row.Clear();
        var plan = FallDiffPlan.Read(FallDiffPlan.Select(FindConfig(), _plan), out var problem);
        if (plan is null)
        {
            // Tables that cannot serve the refill leave the level as a closed one.
            Log.Refused(ConfigKey, $"plan \"{_plan}\": {problem}; the refill after specials stays plain in this level");
            _isOpen = false;
            return;
        }
        _diffData.AddRange(plan.DiffData);
        _accs.AddRange(plan.Accs);
        for (var r = 0; r < MAXDIFFLEVEL; r++) _diffs[r].AddRange(plan.Diffs[r]);
        _steps.AddRange(plan.Steps);
        _scores.AddRange(plan.Scores);
        _maxNoChangeStep = plan.MaxNoChangeStep;
        GameFacade.Instance.RegisterListener(Const.Event.NOTICE_PROP_USE, OnPropUse, this);
        GameFacade.Instance.RegisterListener(Const.Event.NOTICE_FALL_FINISH, OnFallFinsh, this);
    }

    /// <summary>The difficulty configuration's plans, else the built-in ones.</summary>
    private static JToken? FindConfig()
    {
        var model = ModelManager.Instance.GetModelByKey(DifficultConfigModel.ModelKey)?.data;
        if (JsonEx.Get(model, ConfigKey) is JObject downloaded) return downloaded;
        return JsonEx.Get(UserInfoModel.LoadAsset(DifficultConfigModel.ResourcePath), ConfigKey);
    }

    /// <summary>A special made, fired or combined (the payload of "NOTICE_PROP_USE").</summary>
    public void OnPropUse(object? obj)
    {
        if (!_isOpen) return;
        if (obj is Const.PropType type && ScoreIndex.TryGetValue(type, out var index)) AddScore(_scores[index]);
        UpdateDiffLevel();
    }

    /// <summary>The special score is the strongest special seen since the last reset.</summary>
    public void AddScore(int s)
    {
        if (s > _scoreCurrent)
        {
            _scoreCurrent = s;
            _isAddScore = true;
        }
        Log.Debug("<color=yellow> Add Score : " + Text(s) + ", currentScore =  " + Text(_scoreCurrent));
    }

    /// <summary>The index from the move level (moves made) and the score level (the special score).</summary>
    public void UpdateDiffLevel()
    {
        if (_diffData.Count == 0) return;
        var nowStep = DiffManager.Instance?.nowStep ?? 0;
        var moveLevel = 0;
        for (var i = 0; i < _steps.Count; i++)
            if (_steps[i] < nowStep) moveLevel = i;
        var scoreLevel = 0;
        for (var j = 0; j < _accs.Count; j++)
            if (_accs[j] <= _scoreCurrent) scoreLevel = j;
        _diffCurrent = _diffs[moveLevel][scoreLevel];
        Log.Debug($"<color=red> nowStep {Text(nowStep)}, moveLevel {Text(moveLevel)}, scoreLevel {Text(scoreLevel)}, diff {Text(_diffCurrent)}");
    }

    /// <summary>A settled turn: a run of turns without a new special resets the score; the turn is logged.</summary>
    public void OnFallFinsh(object? obj)
    {
        if (!_isOpen) return;
        if (_isAddScore)
        {
            _isAddScore = false;
            _noChangeStep = 0;
        }
        else if (++_noChangeStep >= _maxNoChangeStep) Reset();
        var scene = GetComponent<GameLevelScene>();
        BIClientLog.BI_COMMON((int)BiEventLevel.BI_LEVEL_FALL_DIFF_DETAILS, Text(_scoreCurrent), Text(_diffCurrent), _loseTime, _playTime,
            scene?.lvName ?? "", scene?.lvVersion ?? "null");
    }

    public void Reset()
    {
        _scoreCurrent = _diffCurrent = _noChangeStep = 0;
        Log.Debug("<color=red> Reset Fall Diff");
    }

    public bool GetState() => _isOpen;

    /// <summary>The match weight of the current index.</summary>
    public float GetCurrentFallDiff() => _diffCurrent < _diffData.Count ? _diffData[_diffCurrent] : FallManager.PlainMatchWeight;

    public int GetCurrentScore() => _scoreCurrent;
    public int GetCurrentFallDiffLevel() => _diffCurrent;

    public void SetState()
    {
        _isOpen = !_isOpen;
        Reset();
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
