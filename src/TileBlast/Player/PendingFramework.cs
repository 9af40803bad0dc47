// Minimal framework members the player data needs (models, timers, shared constants, clock helpers), shaped as
// the framework will provide them. This file goes away when the framework's own classes are merged in.
using Newtonsoft.Json.Linq;
using TileBlast.Engine;

namespace TileBlast.Framework;

public class BaseModel
{
    public string prefsKey;
    protected JToken? _jsData;

    public BaseModel(string key) => prefsKey = key;

    public JToken? data { get => _jsData; set => _jsData = value; }

    public virtual void UpdateData(JToken? json) => _jsData = json;

    public JToken? GetValue(params string[] keyorpath) => JsonEx.Get(_jsData, keyorpath);
    public int GetInt(params string[] keyorpath) => JsonEx.GetInt(_jsData, keyorpath);
    public string GetString(params string[] keyorpath) => JsonEx.GetString(_jsData, keyorpath);
    public float GetFloat(params string[] keyorpath) => JsonEx.GetFloat(_jsData, keyorpath);
    public bool GetBool(params string[] keyorpath) => JsonEx.GetBool(_jsData, keyorpath);
    public double GetDouble(params string[] keyorpath) => JsonEx.GetDouble(_jsData, keyorpath);

    public void SetDataValue(string key, JToken v)
    {
        if (_jsData is JObject o) o[key] = v;
    }
}

public sealed class ModelManager
{
    private static ModelManager? _instance;
    private readonly Dictionary<string, BaseModel> modelDict = new();
    public static ModelManager Instance => _instance ??= new ModelManager();
    public static void ResetForTests() => _instance = null;
    public void _RegisterModel(BaseModel model) => modelDict[model.GetType().FullName!] = model;
    public T? GetModel<T>(string modelName = "") where T : BaseModel =>
        modelDict.TryGetValue(typeof(T).FullName!, out var m) ? m as T : null;
}

public sealed class Timer
{
    public float duration;
    public bool isLooped;
    public bool isCompleted;
    public bool usesRealTime;
    private readonly Action? _onComplete;
    private float _startTime;
    private bool _cancelled;
    private readonly bool _canCancelByAll;

    private Timer(float d, Action? c, bool cancelByAll)
    {
        duration = d; _onComplete = c; _canCancelByAll = cancelByAll; _startTime = (float)Time.TimeSinceStartup;
    }

    public bool isDone => isCompleted || _cancelled;

    public static Timer Register(float duration, Action? onComplete, Action<float>? onUpdate = null, bool isLooped = false,
        bool useRealTime = false, Component? autoDestroyOwner = null, bool canCancelByAll = true)
    {
        var t = new Timer(duration, onComplete, canCancelByAll);
        TimerManager.Ensure().Add(t);
        return t;
    }

    public static Timer RegisterOnComplete(float duration, Action onComplete, Component? autoDestroyOwner = null, bool canCancelByAll = true) =>
        Register(duration, onComplete, null, false, false, autoDestroyOwner, canCancelByAll);

    public static void Cancel(Timer? timer) => timer?.Cancel();
    public void Cancel() => _cancelled = true;
    public static void CancelAllRegisteredTimers() => TimerManager.Current?.CancelAll();

    internal void Update()
    {
        if (isDone) return;
        if (Time.TimeSinceStartup >= _startTime + duration)
        {
            isCompleted = true;
            _onComplete?.Invoke();
        }
    }

    internal bool CanCancelByAll => _canCancelByAll;
}

[UpdateOrder(-1000)]
public sealed class TimerManager : Component
{
    private List<Timer> _timers = new();
    private List<Timer> _timersToAdd = new();
    internal static TimerManager? Current;

    internal static TimerManager Ensure()
    {
        if (Current is { IsAlive: true }) return Current;
        var go = new GameObject("TimerManager");
        GameObject.DontDestroyOnLoad(go);
        Current = go.AddComponent<TimerManager>();
        return Current;
    }

    internal void Add(Timer t) => _timersToAdd.Add(t);

    protected override void Update()
    {
        _timers.AddRange(_timersToAdd);
        _timersToAdd.Clear();
        foreach (var t in _timers.ToArray())
        {
            try { t.Update(); }
            catch (Exception e) { Log.Exception(e); break; }
        }
        _timers.RemoveAll(t => t.isDone);
    }

    internal void CancelAll()
    {
        foreach (var t in _timers) if (t.CanCancelByAll) t.Cancel();
        _timers.RemoveAll(t => t.isDone);
        _timersToAdd = new List<Timer>();
    }
}

public static partial class VmConst
{
    public const string KEY_USER_INFO = "KEY_USER_INFO";
    public const string KEY_GUEST_INFO = "KEY_GUEST_INFO";
    public const string KEY_SNS_ID = "KEY_SNS_ID";
    public static bool isInSideLevel;
    public static int sideLevelIndex;

    public static class HeartData
    {
        public static int MaxHeart = 5;
    }

    public static class BIOperatingRoot
    {
        public static string USE_ITEM_ROOT = "USE_ITEM_";
    }

    public enum PROP_FROM
    {
        NULL, STAR_CHEST, LEVEL_CHEST, DAILY_REWARD, PERSONAL_MATCH, TEAM_MATCH, QUIZ, help, GM, MASTER_MATCH,
        DAILY_COLLECT, TREARSURE_HUNT, TEAM_CHEST, Month_chest1, Month_chest2, Month_chest3, returning_gift_1,
        returning_gift_2, returning_gift_3, CUSTOMER_SERVICE, LUCKYSPIN, UPDATE_REWARD, AD_DAILY_REWARD,
    }

    public static readonly Dictionary<int, string> PROP_NAME = new()
    {
        [1] = "Coin", [2] = "Life", [3] = "Hammer", [4] = "Shovel", [5] = "Anvil", [6] = "Shuffle", [8] = "Move",
        [10] = "Hammer_free", [11] = "Glove_free", [12] = "Anvil_free", [13] = "Shuffle_free", [14] = "Rocket_free",
        [15] = "Bomb_free", [16] = "Disco_free", [17] = "Prop_Redbag", [21] = "Pearl", [22] = "fireworks",
        [23] = "quilloSkill", [24] = "Hammer", [25] = "Shovel", [26] = "Anvil", [27] = "Shuffle", [28] = "fireworks",
        [4096] = "Rocket", [8192] = "Bomb", [12288] = "Disco",
    };

    private const string PropFolder = "prefabs/hall_prefabs/prop/";

    public static readonly Dictionary<int, string> PROP_RES = new()
    {
        [1] = PropFolder + "propCoin", [2] = PropFolder + "propHeart", [3] = PropFolder + "propHammer",
        [4] = PropFolder + "propGlove", [5] = PropFolder + "propAnvil", [6] = PropFolder + "propShuffle",
        [7] = PropFolder + "propHeartTime", [8] = PropFolder + "propMoves", [10] = PropFolder + "propHammerFree",
        [11] = PropFolder + "propGloveFree", [12] = PropFolder + "propAnvilFree", [13] = PropFolder + "propShuffleFree",
        [14] = PropFolder + "propRocketFree", [15] = PropFolder + "propBombFree", [16] = PropFolder + "propDiscoFree",
        [17] = PropFolder + "propRedbag", [18] = PropFolder + "propProfilePhoto", [19] = PropFolder + "propPhotoFrame",
        [21] = PropFolder + "propPearl", [22] = PropFolder + "propFireworks", [23] = PropFolder + "propQuilloBomb",
        [24] = PropFolder + "propHammer", [25] = PropFolder + "propGlove", [26] = PropFolder + "propAnvil",
        [27] = PropFolder + "propShuffle", [28] = PropFolder + "propFireworks", [4096] = PropFolder + "propRocket",
        [8192] = PropFolder + "propBomb", [12288] = PropFolder + "propDisco",
    };

    public static readonly Dictionary<int, string> STRIP_PROP_RES = new()
    {
        [1] = PropFolder + "stripPropCoin", [3] = PropFolder + "stripPropHammer",
    };
}

public enum ShowFormat { hms, ms, dh_m, d_h_m }

public static class GlobalFunc
{
    public static double CurrentTimeMillis() => DeviceClock.UtcNow.ToUnixTimeMilliseconds();

    public static int CurrentLocalDays()
    {
        var s = DeviceClock.UnixSeconds;
        var h = (int)DeviceClock.LocalZone.GetUtcOffset(DeviceClock.UtcNow).TotalHours;
        return (int)((s + h * 3600L) / 86400);
    }

    public static string? _ParseTime(ShowFormat showFormat, int showLength, long millisec, bool isFormat)
    {
        var total = Math.Max(0, millisec / 1000);
        long d = total / 86400, htot = total / 3600, h = htot % 24, mtot = total / 60, m = mtot % 60, s = total % 60;
        var mup = (total + 59) / 60 % 60;
        string n(long x) => x.ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(showLength, '0');
        switch (showFormat)
        {
            case ShowFormat.hms when !isFormat:
                return htot > 0 ? n(htot) + ":" + n(m) + ":" + n(s) : mtot > 0 ? n(mtot) + ":" + n(s) : n(s);
            case ShowFormat.hms:
                return htot > 0 ? n(htot) + "h" + (m > 0 ? n(m) + "m" : "") : m > 0 ? n(m) + "m" : n(s);
            case ShowFormat.ms:
                return mtot > 0 ? n(mtot) + ":" + n(s) : n(s);
            case ShowFormat.dh_m:
            {
                var t = (d >= 1 ? n(d) + "d" : "") + (h > 0 ? n(h) + "h" : "") + (mtot >= 1 && mup > 0 ? n(mup) + "m" : "") + (s > 0 ? n(s) + "s" : "");
                return t.Length == 0 ? null : t;
            }
            default:
                return d >= 1 ? n(d) + "d" : h > 0 ? n(h) + "h" : mtot >= 1 && mup > 0 ? n(mup) + "m" : s > 0 ? n(s) + "s" : null;
        }
    }
}
