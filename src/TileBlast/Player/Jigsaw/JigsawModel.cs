/*
 * Keeps the state of a picture event in typed fields and in the player record's JSON at once. Init
 * finds or creates the event's subtree and ReadAll copies it into the fields; the progress setters
 * then change field and subtree together and, apart from the two times, ask for a save. Saving is
 * deferred: Save files a request with the saver, which holds Write as its callback, and Write
 * hands the subtree to the record. SetServerData goes the other way, changing the subtree first
 * and reading the fields again. Init must run again when the record's "server" node is replaced,
 * and day changes arrive only after RegisterListener.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Player.Events;

namespace TileBlast.Player.Jigsaw;

/// <summary>One reward of a jigsaw piece.</summary>
public sealed class RewardItem
{
    /// <summary>
    /// The texts start at "0", which is also what Text gives for a missing key, so an item built in
    /// code and one read from JSON have the same defaults.
    /// </summary>
    public string id = "0";
    public string count = "0";
    public string seconds = "0";
    public int imgId;
}

/// <summary>
/// The jigsaw event: brushes collected for won levels, the daily login and adverts fill a bar; each full bar places
/// one of nine pieces of a picture. Its data is the player record's "server"/"jigsaw" subtree (saved and uploaded
/// with the record); the properties write through to that tree.
/// </summary>
public sealed class JigsawModel : Singleton<JigsawModel>
{
    public const string ConfigPath = "Configs/JigsawConfig";
    public const int PieceCount = 9;

    /// <summary>The bar's size once the pieces placed pass the end of "brush_count_max".</summary>
    public const int DefaultBrushCountMax = 20;

    /// <summary>
    /// Init leaves this non-null whether or not a record or a configuration asset was found.
    /// </summary>
    private JObject? _jsData;
    private UserInfoModel? _userInfo;
    private readonly NextFrameSave _save;

    /// <summary>
    /// Cached copies of the subtree, filled by ReadAll. A further stored value needs a field here,
    /// a line in ReadAll and a setter that goes through Store; a field changed alone loses its
    /// change at the next ReadAll.
    /// </summary>
    private bool _isOpen;
    private string _sn = "";
    private int _startLevel;
    private long _stayTime;
    /// <summary>
    /// Bar sizes indexed by the number of pieces already placed; BrushCountMax does the lookup.
    /// </summary>
    private int[] _brushCountMaxs = Array.Empty<int>();
    private int _brushAddPassLevel, _brushPassLevelMultiple, _firstTryCount, _firstTryMultiple, _passLevelMax, _passLevelMaxAd, _brushAddDaily, _brushDailyMultiple;
    private Dictionary<string, RewardItem[][]> _brushCollectReward = new(StringComparer.Ordinal);
    private string _currentSn = "";
    private double _startTime, _endTime;
    private bool _isFinish;
    private int[] _puzzleState = new int[PieceCount];
    private int _puzzleCount, _brushCount, _brushCountLast, _passLevel, _passLevelAd;
    private bool _dailyLogin, _hasGuide, _isFirstTry;

    /// <summary>
    /// Held in memory only: Init puts it back to 1, while SetServerData leaves it as it is.
    /// </summary>
    public int jigsawMultiple = 1;
    public RewardItem[]? currentReward;

    public JigsawModel()
    {
        // Write is passed as a delegate, so it reads the subtree and the record as they stand when
        // it runs, not as they were when the save was requested.
        _save = new NextFrameSave("jigsaw", Write);
        Init();
    }

    public JObject? data => _jsData;

    /// <summary>Points the model at the record's subtree (also after the record replaced "server") and reads it.</summary>
    public void Init()
    {
        // Write uses this captured record, so a later change of Current reaches the model only
        // through another Init.
        _userInfo = UserInfoModel.Current;
        var server = JsonEx.Get(_userInfo?.data, "server") as JObject;
        if (server is null) Log.Error("jigsaw: no player record; the event starts from the built-in configuration");
        JObject? config = null;
        // A stored subtree wins over the built-in configuration, which keeps the player's progress
        // across starts.
        if (server?["jigsaw"] is JObject tree) _jsData = tree;
        else
        {
            config = UserInfoModel.LoadAsset(ConfigPath);
            // Without the asset an empty object takes its place, and ReadAll still has a tree to
            // read. Without a "server" node the tree stays unattached: the event runs in memory
            // and Write returns without saving.
            _jsData = config ?? new JObject();
            if (server is not null) server["jigsaw"] = _jsData;
        }
        // A subtree stored without rewards takes them from the asset, which is loaded now unless
        // the branch above did it. Other missing keys are not filled in.
        if (!_jsData.ContainsKey("brush_collect_reward"))
        {
            config ??= UserInfoModel.LoadAsset(ConfigPath);
            if (config?["brush_collect_reward"] is { } rewards) _jsData["brush_collect_reward"] = rewards.DeepClone();
        }
        ReadAll();
        jigsawMultiple = 1;
    }

    /// <summary>
    /// Overwrites the cached fields, progress as well as settings, from the subtree. It sends no
    /// notice and requests no save; callers do that if they need it.
    /// </summary>
    private void ReadAll()
    {
        var t = _jsData;
        _isOpen = JsonEx.GetBool(t, "is_open");
        _sn = JsonEx.GetString(t, "sn");
        _startLevel = JsonEx.GetInt(t, "start_level");
        _stayTime = JsonEx.Getlong(t, "stay_time");
        _brushCountMaxs = JsonEx.GetIntArray(t, "brush_count_max");
        _brushAddPassLevel = JsonEx.GetInt(t, "brush_add_pass_level");
        _brushPassLevelMultiple = JsonEx.GetInt(t, "brush_pass_level_multiple");
        _firstTryCount = JsonEx.GetInt(t, "first_try_count");
        _firstTryMultiple = JsonEx.GetInt(t, "first_try_multiple");
        _passLevelMax = JsonEx.GetInt(t, "pass_level_max");
        _passLevelMaxAd = JsonEx.GetInt(t, "pass_level_max_ad");
        _brushAddDaily = JsonEx.GetInt(t, "brush_add_daily");
        _brushDailyMultiple = JsonEx.GetInt(t, "brush_daily_multiple");
        _brushCollectReward = ReadRewards(JsonEx.Get(t, "brush_collect_reward"));
        _currentSn = JsonEx.GetString(t, "current_sn");
        _startTime = JsonEx.GetDouble(t, "start_time");
        _endTime = JsonEx.GetDouble(t, "end_time");
        _isFinish = JsonEx.GetBool(t, "is_finish");
        _puzzleState = JsonEx.GetIntArray(t, "puzzle");
        _puzzleCount = JsonEx.GetInt(t, "puzzle_count");
        _brushCount = JsonEx.GetInt(t, "brush_count");
        _brushCountLast = JsonEx.GetInt(t, "brush_count_last");
        _passLevel = JsonEx.GetInt(t, "pass_level");
        _passLevelAd = JsonEx.GetInt(t, "pass_level_ad");
        _dailyLogin = JsonEx.GetBool(t, "daily_login");
        _hasGuide = JsonEx.GetBool(t, "has_guide");
        _isFirstTry = JsonEx.GetBool(t, "is_first_try");
    }

    /// <summary>
    /// Turns the reward node into piece number, then reward sets, then items. For example {"1":
    /// [[a, b], [c]]} gives map["1"] two sets, of two items and one. A node that is not an object
    /// gives an empty map, so lookups must allow for a missing piece.
    /// </summary>
    private static Dictionary<string, RewardItem[][]> ReadRewards(JToken? node)
    {
        var map = new Dictionary<string, RewardItem[][]>(StringComparer.Ordinal);
        if (node is not JObject o) return map;
        foreach (var p in o.Properties())
        {
            // A piece whose value is not an array is left out of the map altogether.
            if (p.Value is not JArray sets) continue;
            // A set that is not an array becomes an empty set instead of being dropped, so the
            // sets after it keep their positions: [[a], 5, [b]] still has b in set 2, counted from
            // 0.
            map[p.Name] = sets.Select(s => s is JArray items
                ? items.Select(e => new RewardItem
                {
                    id = Text(e, "id"),
                    count = Text(e, "count"),
                    seconds = Text(e, "seconds"),
                    imgId = JsonEx.GetInt(e, "imgId"),
                }).ToArray()
                : Array.Empty<RewardItem>()).ToArray();
        }
        return map;
    }

    private static string Text(JToken e, string key) => JsonEx.Get(e, key) is null ? "0" : JsonEx.GetString(e, key);

    /// <summary>
    /// The constructor does not do this, so without a call here the daily counters are not cleared
    /// when the day changes.
    /// </summary>
    public void RegisterListener() =>
        EventManager.Instance.RegisterListener(VmConst.Event.NOTICE_TODAY_TIME_CHANGE, OnTodayTimeChange, this);

    /// <summary>Sent when the server's configuration of the event has been taken.</summary>
    public const string NOTICE_CONFIG_CHANGE = "NOTICE_JIGSAW_CONFIG_CHANGE";

    /// <summary>The server's settings: only the keys the tree already has are taken; then everything is read again.</summary>
    public void SetServerData(JToken? serverData)
    {
        // The key test does not tell settings from progress: a sent "puzzle_count" replaces the
        // player's own just as "is_open" replaces the setting.
        if (serverData is not JObject server || _jsData is not { } tree) return;
        foreach (var p in server.Properties())
            if (tree.ContainsKey(p.Name)) tree[p.Name] = p.Value.DeepClone();
        // The fields have to be fresh before the notice goes out, because listeners read the model
        // through them. No save is requested here; the new values go out with the next one.
        ReadAll();
        EventManager.Instance.DispatchNotice(NOTICE_CONFIG_CHANGE);
    }

    // ----- saving -----

    public void Save(bool needServer = false)
    {
        // The flag has no effect; both values lead to the same request.
        _ = needServer;
        _save.Request();
    }

    public void Flush() => _save.Flush();

    private void Write()
    {
        // With no record or no "server" node there is nowhere to write, and the request ends here
        // quietly.
        if (_jsData is null || JsonEx.Get(_userInfo?.data, "server") is not JObject server) return;
        // Json.NET copies a token that already has a parent when it is assigned again, so the
        // record may now hold a copy and not _jsData itself. Putting the tree in on each write is
        // what carries later changes over.
        server["jigsaw"] = _jsData;
        _userInfo!.Save();
    }

    /// <summary>
    /// The one path from a setter to the subtree. With save false the value is in the tree at once
    /// but waits for another setter's request, as the two times do.
    /// </summary>
    private void Store(string key, JToken value, bool save = true)
    {
        if (_jsData is { } tree) tree[key] = value;
        if (save) Save();
    }

    // ----- lifecycle -----

    public void OnTodayTimeChange(object? _)
    {
        // Both level counters are per day, so the limit in CheckCanShowBrush opens again; brushes
        // and placed pieces are kept.
        PassLevel = 0;
        PassLevelAd = 0;
        DailyLogin = true;
    }

    /// <summary>Starts a new picture.</summary>
    public void Reset()
    {
        // Clears pieces, bar and daily counters through the setters, so the subtree follows. The
        // times, the current sn, the guide flag and the first-try flag stay; whoever starts a
        // picture sets those separately.
        PuzzleState = new int[PieceCount];
        IsFinish = false;
        DailyLogin = true;
        PassLevel = 0;
        PassLevelAd = 0;
        PuzzleCount = 0;
        BrushCountLast = 0;
        BrushCount = 0;
    }

    /// <summary>
    /// An end time of 0 fails the last test, so the event stays hidden until a picture has been
    /// given an end in the future.
    /// </summary>
    public bool CheckCanShowJigsaw() =>
        _isOpen && !_isFinish && JsonEx.GetInt(_userInfo?.data, "server", "currentLevel") >= _startLevel && _endTime > GlobalFunc.CurrentTimeMillis();

    /// <summary>
    /// Narrower than showing the event: it also needs room in the bar and fewer counted levels
    /// today than the daily limit.
    /// </summary>
    public bool CheckCanShowBrush() =>
        CheckCanShowJigsaw() && !MonthActivityHelper.IsInSideLevel && _passLevel < _passLevelMax && _brushCount < BrushCountMax;

    public bool CheckCanCollectBrush(string source)
    {
        // Only this source is held to the daily level limit; any other text is checked against the
        // bar and the piece count alone.
        if (source == "passLevel" && _passLevel >= _passLevelMax) return false;
        return _brushCount < BrushCountMax && _puzzleCount < PieceCount;
    }

    /// <summary>
    /// Unlike CheckCanCollectBrush this looks at the finished flag and ignores the source and its
    /// daily limit.
    /// </summary>
    public bool CanCollect => _brushCount < BrushCountMax && _puzzleCount <= PieceCount - 1 && !_isFinish;

    /// <summary>
    /// With sizes [10, 15] and one piece placed the bar holds 15; with two placed the index is past
    /// the end and 20 applies. A negative count also gives 20, so the array is never read out of
    /// range.
    /// </summary>
    public int BrushCountMax => _puzzleCount >= 0 && _puzzleCount < _brushCountMaxs.Length ? _brushCountMaxs[_puzzleCount] : DefaultBrushCountMax;

    // ----- server settings -----

    public bool IsOpen => _isOpen;

    public string Sn
    {
        get => _sn;
        set { _sn = value ?? ""; Store("sn", _sn); }
    }

    public int StartLevel => _startLevel;
    public long StayTime => _stayTime;

    /// <summary>
    /// The getter returns the cached array itself. Assign a whole array to change it, since editing
    /// an element leaves the subtree as it was.
    /// </summary>
    public int[] BrushCountMaxs
    {
        get => _brushCountMaxs;
        set { _brushCountMaxs = value ?? Array.Empty<int>(); Store("brush_count_max", new JArray(_brushCountMaxs)); }
    }

    public int BrushAddPassLevel => _brushAddPassLevel;
    public int BrushPassLevelMultiple => _brushPassLevelMultiple;
    public int FirstTryCount => _firstTryCount;
    public int FirstTryMultiple => _firstTryMultiple;

    public int PassLevelMax
    {
        get => _passLevelMax;
        set { _passLevelMax = value; Store("pass_level_max", value); }
    }

    public int PassLevelMaxAd => _passLevelMaxAd;
    public int BrushAddDaily => _brushAddDaily;
    public int BrushDailyMultiple => _brushDailyMultiple;

    /// <summary>Reward sets per piece number "1" to "9"; setting it changes the cached map only.</summary>
    public Dictionary<string, RewardItem[][]> BrushCollectReward02
    {
        get => _brushCollectReward;
        set => _brushCollectReward = value ?? new Dictionary<string, RewardItem[][]>(StringComparer.Ordinal);
    }

    // ----- progress -----

    public string CurrentSn
    {
        get => _currentSn;
        set { _currentSn = value ?? ""; Store("current_sn", _currentSn); }
    }

    /// <summary>Start of the picture (ms); written with the next save of anything else.</summary>
    public double StartTime
    {
        get => _startTime;
        set { _startTime = value; Store("start_time", value, save: false); }
    }

    /// <summary>End of the picture (ms; 0 while none runs); written with the next save of anything else.</summary>
    public double EndTime
    {
        get => _endTime;
        set { _endTime = value; Store("end_time", value, save: false); }
    }

    public bool IsFinish
    {
        get => _isFinish;
        set { _isFinish = value; Store("is_finish", value); }
    }

    /// <summary>
    /// The same rule as for the bar sizes: after marking a piece in the returned array, assign the
    /// array back, or the JSON copy keeps the old marks and nothing is saved. Null becomes nine
    /// zeros.
    /// </summary>
    public int[] PuzzleState
    {
        get => _puzzleState;
        set { _puzzleState = value ?? new int[PieceCount]; Store("puzzle", new JArray(_puzzleState)); }
    }

    public int PuzzleCount
    {
        get => _puzzleCount;
        set { _puzzleCount = value; Store("puzzle_count", value); }
    }

    public int BrushCount
    {
        get => _brushCount;
        set { _brushCount = value; Store("brush_count", value); }
    }

    public int BrushCountLast
    {
        get => _brushCountLast;
        set { _brushCountLast = value; Store("brush_count_last", value); }
    }

    public int PassLevel
    {
        get => _passLevel;
        set { _passLevel = value; Store("pass_level", value); }
    }

    public int PassLevelAd
    {
        get => _passLevelAd;
        set { _passLevelAd = value; Store("pass_level_ad", value); }
    }

    public bool DailyLogin
    {
        get => _dailyLogin;
        set { _dailyLogin = value; Store("daily_login", value); }
    }

    public bool HasGuide
    {
        get => _hasGuide;
        set { _hasGuide = value; Store("has_guide", value); }
    }

    public bool IsFirstTry
    {
        get => _isFirstTry;
        set { _isFirstTry = value; Store("is_first_try", value); }
    }
}
