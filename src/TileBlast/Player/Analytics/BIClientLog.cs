using System.Globalization;
using Newtonsoft.Json;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Player.Attribution;
using TileBlast.Player.Catalogue;
using TileBlast.Player.Events;
using TileBlast.Protocol;
using TileBlast.Protocol.Native;

namespace TileBlast.Player.Analytics;

/// <summary>
/// The analytics logger. Every record is a flat, ordered map of text keys to text values; the logger completes it
/// with the common fields (a running counter, the current level, master-match and side-level state, the A/B serial,
/// the client version, the shop switch and the package type), writes it as one compact JSON object and hands it with
/// its event id to the SDK bridge. The operating log is a lighter channel: a text id with positional values, to the
/// native SDK and, as a named event, to the attribution SDK. Logging never fails visibly and never blocks the game.
/// Main thread only.
/// </summary>
public static partial class BIClientLog
{
    public const string PackageType = "English";

    /// <summary>The key of the attribution device id in record 4001.</summary>
    public const string AttributionIdKey = "attribution_id";

    private static uint _BI_LOG_COUNTER;

    // The level's text in the common fields, made again only when the level changes.
    private static int _levelTextOf;
    private static string? _levelText;

    /// <summary>The map of the operating log; cleared at the start of each call, it keeps the last call's values.</summary>
    private static readonly OrderedDictionary<string, string?> _TempDict = new(StringComparer.Ordinal);

    /// <summary>The counter of the last record sent (0 before the first).</summary>
    public static uint Counter => _BI_LOG_COUNTER;

    /// <summary>Sets the counter (tests, to reach the wrap-around).</summary>
    internal static void SetCounter(uint value) => _BI_LOG_COUNTER = value;

    /// <summary>The values of the last operating log.</summary>
    public static IReadOnlyDictionary<string, string?> LastOperatingValues => _TempDict;

    /// <summary>Back to the state of a fresh start (tests, a full restart).</summary>
    public static void ResetStatics()
    {
        _BI_LOG_COUNTER = 0;
        _tail = null;
        _TempDict.Clear();
    }

    /// <summary>A new, empty record map.</summary>
    public static OrderedDictionary<string, string?> NewRecord() => new(RecordCapacity, StringComparer.Ordinal);

    // A record's own fields and the common ones fit without the map growing.
    private const int RecordCapacity = 24;

    // ----- general operations -----

    // The paths of the common fields in their models, made once (every record reads them).
    private static readonly string[] LevelPath = ["server", "currentLevel"], SnPath = ["sn"], ShopPath = ["is_open_shop"];

    /// <summary>
    /// Writes the record followed by the common fields and hands its text to the SDK bridge. A key of the record
    /// named like a common field keeps its place and takes the common value; the map itself is left as it is.
    /// </summary>
    public static void _SendBiLogWithUserInfo(int eventId, OrderedDictionary<string, string?>? info)
    {
        var next = unchecked(_BI_LOG_COUNTER + 1);
        _BI_LOG_COUNTER = next == uint.MaxValue ? 0 : next;

        var record = Model(ModelKeys.UserInfo);
        var level = record is null ? -1 : JsonEx.GetInt(record.GetValue(LevelPath));
        var strategy = Model(ModelKeys.ABStrategy);
        var sn = strategy is null ? " " : JsonEx.GetString(strategy.GetValue(SnPath));
        bool isMaster = false;
        var stage = 0;
        if (level != -1)
        {
            isMaster = MasterMatchHelper.isPlayMaster;
            if (isMaster) stage = MasterMatchModel.Instance.GetStage();
        }
        var shop = Model(ModelKeys.LayerInfo) is { } rules ? rules.GetBool(ShopPath) ? 1 : 0 : -1;
        var text = RecordWithCommonFields(info, CommonFieldsFor(level, isMaster, stage, sn, shop), out var cleanFrom, out var cleanTo);
        Deliver(eventId, text, cleanFrom, cleanTo);
    }

    // The common fields after the counter, made again only when one of the values they are made of changes.
    private static CommonFields? _tail;

    private static CommonFields CommonFieldsFor(int level, bool isMaster, int stage, string sn, int shop)
    {
        var (levelInfo, side, sideIndex) = (VmConst.NowTime, VmConst.isInSideLevel, VmConst.sideLevelIndex);
        var tail = _tail;
        if (tail is null || !tail.Holds(level, levelInfo, isMaster, stage, sn, side, sideIndex, shop))
            _tail = tail = new CommonFields(level, levelInfo, isMaster, stage, sn, side, sideIndex, shop);
        return tail;
    }

    private sealed class CommonFields
    {
        private readonly int _level, _stage, _sideLevelIndex, _shop;
        private readonly bool _isMaster, _isSideLevel;
        private readonly string _levelInfo, _sn;

        /// <summary>The members in the order they are written.</summary>
        public readonly List<(string Key, string? Value)> Members = new(10);

        /// <summary>Their text (",\"level\":...", after the counter) and whether it holds anything the redaction looks for.</summary>
        public readonly char[] Chars;
        public readonly bool Clean;

        public CommonFields(int level, string levelInfo, bool isMaster, int stage, string sn, bool isSideLevel, int sideLevelIndex, int shop)
        {
            (_level, _levelInfo, _isMaster, _stage, _sn, _isSideLevel, _sideLevelIndex, _shop) = (level, levelInfo, isMaster, stage, sn, isSideLevel, sideLevelIndex, shop);
            if (level != -1)
            {
                if (_levelText is null || _levelTextOf != level) (_levelTextOf, _levelText) = (level, Text(level));
                Members.Add(("level", _levelText));
                Members.Add(("levelInfo", levelInfo));
                Members.Add(("isMaster", Text(isMaster)));
                Members.Add(("masterIndex", isMaster ? Text(stage) : "0"));
            }
            Members.Add(("sn", sn));
            Members.Add(("version", VmConst.NowVersion));
            Members.Add(("isSideLevel", Text(isSideLevel)));
            Members.Add(("SideLevelIndex", Text(sideLevelIndex)));
            if (shop != -1) Members.Add(("shop_type", Text(shop == 1)));
            Members.Add(("packageType", PackageType));
            // The object's brace becomes the comma before the first member.
            var text = new RecordText(new char[256]);
            text.Put('{');
            foreach (var (key, value) in Members) text.Member(key, value);
            Chars = text.Chars[..text.Length];
            Chars[0] = ',';
            Clean = SafeLog.Scan(Chars) == (false, false);
        }

        public bool Holds(int level, string levelInfo, bool isMaster, int stage, string sn, bool isSideLevel, int sideLevelIndex, int shop) =>
            _level == level && _isMaster == isMaster && _stage == stage && _isSideLevel == isSideLevel && _sideLevelIndex == sideLevelIndex
            && _shop == shop && string.Equals(_levelInfo, levelInfo, StringComparison.Ordinal) && string.Equals(_sn, sn, StringComparison.Ordinal);

        public bool TryGet(string key, out string? value)
        {
            foreach (var (k, v) in Members)
                if (k == key)
                {
                    value = v;
                    return true;
                }
            value = null;
            return false;
        }
    }

    private const string CounterKey = "BI_LOG_COUNTER";

    // The record's text with the common fields. A record holding none of their keys (every record the game makes)
    // is followed by the counter and the kept text of the rest, which the redaction then need not search
    // (the characters from cleanFrom to cleanTo).
    private static string RecordWithCommonFields(OrderedDictionary<string, string?>? info, CommonFields tail, out int cleanFrom, out int cleanTo)
    {
        var counter = _BI_LOG_COUNTER.ToString(CultureInfo.InvariantCulture);
        var text = new RecordText(_chars ??= new char[2048]);
        text.Put('{');
        var kept = true;
        if (info is not null)
            foreach (var (key, value) in info)
            {
                if (!IsCommonKey(key)) text.Member(key, value);
                else if (key == CounterKey) { text.Member(key, counter); kept = false; }
                else if (tail.TryGet(key, out var common)) { text.Member(key, common); kept = false; }
                else text.Member(key, value);
            }
        int tailFrom, tailTo;
        if (kept)
        {
            text.Member(CounterKey, counter);
            tailFrom = text.Length;
            text.Put(tail.Chars);
            tailTo = text.Length;
        }
        else
        {
            // Those the record holds were written in its place; the others follow in their order.
            if (!info!.ContainsKey(CounterKey)) text.Member(CounterKey, counter);
            foreach (var (key, value) in tail.Members)
                if (!info.ContainsKey(key)) text.Member(key, value);
            tailFrom = tailTo = text.Length;
        }
        text.Put('}');
        _chars = text.Chars;
        (cleanFrom, cleanTo) = tail.Clean ? (tailFrom, tailTo) : (0, 0);
        return text.ToString();
    }

    private static bool IsCommonKey(string key) => key switch
    {
        CounterKey or "level" or "levelInfo" or "isMaster" or "masterIndex" or "sn" or "version" or "isSideLevel"
            or "SideLevelIndex" or "shop_type" or "packageType" => true,
        _ => false,
    };

    /// <summary>A record with the common fields only.</summary>
    public static void NO_PARAM_LOG(int eventId) => _SendBiLogWithUserInfo(eventId, null);

    /// <summary>A record of positional values "param_0", "param_1", ... plus the common fields.</summary>
    public static void BI_COMMON(int eventId, params string?[]? paramsValues)
    {
        if (paramsValues is null || paramsValues.Length == 0)
        {
            _SendBiLogWithUserInfo(eventId, null);
            return;
        }
        var info = NewRecord();
        for (var i = 0; i < paramsValues.Length; i++) info["param_" + Text(i)] = paramsValues[i];
        _SendBiLogWithUserInfo(eventId, info);
    }

    /// <summary>
    /// The operating log: to the native SDK (the id alone when there are no values) and as a named event, with the
    /// same values, to the attribution SDK. No common fields.
    /// </summary>
    public static void SendOperatingLog(string eventId, params string?[]? paramsValues)
    {
        ArgumentNullException.ThrowIfNull(eventId);
        Log.Debug($"[BiClientLog]SendOperatingLog:{eventId}");
        _TempDict.Clear();
        string? text = null;
        if (paramsValues is { Length: > 0 })
        {
            for (var i = 0; i < paramsValues.Length; i++) _TempDict["param_" + Text(i)] = paramsValues[i];
            text = ToRecordText(_TempDict);
        }
        Guard((eventId, text), static r => SDKInterface.SendOperatingLog(r.eventId, r.text is null ? null : SafeLog.Redact(r.text)), static r => "operating log " + r.eventId);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in _TempDict) values[k] = v is null ? "" : SafeLog.Redact(v);
        Guard((eventId, values), static r => AttributionSdk.Current.LogEvent(r.eventId, r.values), static r => "attribution event " + r.eventId);
    }

    /// <summary>Writes each entry of <paramref name="extra"/> as prefix + id, with the count as value.</summary>
    public static void _AddExtraDicInfo(OrderedDictionary<string, string?>? record, string prefix, IReadOnlyDictionary<int, int>? extra)
    {
        if (record is null || extra is null) return;
        foreach (var (id, count) in extra) record[prefix + Text(id)] = Text(count);
    }

    /// <summary>Writes the list as one value, its elements in decimal joined by ",".</summary>
    public static void _AddExtraListInfo(OrderedDictionary<string, string?>? record, string key, IEnumerable<int>? list)
    {
        if (record is null || list is null || string.IsNullOrEmpty(key)) return;
        record[key] = string.Join(",", list.Select(Text));
    }

    // ----- attribution ids (no common fields, counter untouched) -----

    /// <summary>Analytics record 4001 holding the attribution SDK's device id.</summary>
    public static void BIND_ATTRIBUTION_ID(string? id)
    {
        var map = NewRecord();
        map[AttributionIdKey] = id;
        Deliver((int)BiEventTypeCommon.BI_ATTRIBUTION_BIND_ID, ToRecordText(map));
    }

    /// <summary>Analytics record -1 with {"af_device_id": id}.</summary>
    public static void BIND_ATTRIBUTION_DEVICE_ID(string? id)
    {
        var map = NewRecord();
        map["af_device_id"] = id;
        Deliver(-1, ToRecordText(map));
    }

    // ----- texts -----

    /// <summary>The record text: one compact JSON object, keys in map order, string values, null as JSON null.</summary>
    public static string ToRecordText(IEnumerable<KeyValuePair<string, string?>> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var text = new RecordText(_chars ??= new char[2048]);
        text.Put('{');
        // A record's own map is walked without an enumerator object and its calls through the interface.
        if (map is OrderedDictionary<string, string?> record)
            foreach (var (key, value) in record) text.Member(key, value);
        else
            foreach (var (key, value) in map) text.Member(key, value);
        text.Put('}');
        _chars = text.Chars;
        return text.ToString();
    }

    // The characters of the record texts, kept from record to record (one array per thread; it grows to the
    // longest record: a few hundred characters each, a level's status over a thousand).
    [ThreadStatic] private static char[]? _chars;

    // A record's text written straight into an array: its members are copied and escaped in one pass each, numbers
    // written without a text of their own.
    private ref struct RecordText(char[] chars)
    {
        public char[] Chars = chars;
        private int _length;

        public readonly int Length => _length;

        public void Put(char c)
        {
            Room(1);
            Chars[_length++] = c;
        }

        public void Put(ReadOnlySpan<char> chars)
        {
            Room(chars.Length);
            chars.CopyTo(Chars.AsSpan(_length));
            _length += chars.Length;
        }

        public void Member(string key, string? value)
        {
            if (_length > 1) Put(',');
            Quoted(key);
            Put(':');
            if (value is null)
            {
                Room(4);
                "null".CopyTo(Chars.AsSpan(_length));
                _length += 4;
            }
            else Quoted(value);
        }

        private void Quoted(string text)
        {
            Room(JsonEx.MaxQuotedLength(text.Length));
            _length += JsonEx.WriteQuoted(text, Chars.AsSpan(_length));
        }

        // As int.ToString writes it under the invariant culture.
        public void Decimal(int value)
        {
            Room(11);
            var digits = value < 0 ? (uint)-(long)value : (uint)value;
            if (value < 0) Chars[_length++] = '-';
            var end = _length + 1;
            for (var rest = digits; rest >= 10; rest /= 10) end++;
            for (var at = end - 1; at >= _length; at--, digits /= 10) Chars[at] = (char)('0' + digits % 10);
            _length = end;
        }

        private void Room(int more)
        {
            if (_length + more <= Chars.Length) return;
            Array.Resize(ref Chars, Math.Max(Chars.Length * 2, _length + more));
        }

        public override readonly string ToString() => new(Chars, 0, _length);
    }

    /// <summary>The values in decimal joined by "," (as string.Join writes them), without a text per value.</summary>
    public static string Joined(List<int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var text = new RecordText(_chars ??= new char[2048]);
        foreach (var value in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(values))
        {
            if (text.Length > 0) text.Put(',');
            text.Decimal(value);
        }
        _chars = text.Chars;
        return text.ToString();
    }

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
    public static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
    public static string Text(bool value) => value ? "True" : "False";

    /// <summary>The shortest general form: 5 for 5.0, 0.5 for one half.</summary>
    public static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
    public static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The "#0.0" form: at least one digit before the point, exactly one after, rounded.</summary>
    public static string OneDecimal(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    // ----- delivery -----

    private static BaseModel? Model(string key) => ModelManager.HasInstance ? ModelManager.Instance.GetModelByKey(key) : null;

    // Every record passes here: it calls the bridge itself rather than through the guard below.
    private static void Deliver(int eventId, string text, int cleanFrom = 0, int cleanTo = 0)
    {
        try
        {
            SDKInterface.sendBiLog(eventId, SafeLog.Redact(text, cleanFrom, cleanTo));
        }
#pragma warning disable CA1031 // as in the guard: analytics delivery must not break the game
        catch (Exception e)
#pragma warning restore CA1031
        {
            NotDelivered("analytics record " + Text(eventId), e);
        }
    }

    // A fault in the SDK side must never reach the feature that logged. The send takes its state, and the name
    // is made only for the warning: every record passes here, so nothing is allocated on the way.
    private static void Guard<T>(T state, Action<T> send, Func<T, string> what)
    {
        try
        {
            send(state);
        }
#pragma warning disable CA1031 // analytics delivery must not break the game, whatever the SDK side throws
        catch (Exception e)
#pragma warning restore CA1031
        {
            NotDelivered(what(state), e);
        }
    }

    private static void NotDelivered(string what, Exception e) => Log.Warning($"BIClientLog: {what} not delivered: {e.GetType().Name}");
}
