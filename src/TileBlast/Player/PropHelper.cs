using System.Globalization;
using System.Text;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Player.Analytics;
using TileBlast.Player.Avatars;
using TileBlast.Player.Tasks;

namespace TileBlast.Player;

/// <summary>One grant or change of a prop.</summary>
public sealed class PropInfo
{
    public int count;
    public VmConst.PROP_FROM from;
    public int propId;
    public int seconds;
    public int imgId;
}

/// <summary>
/// The one road through which the game reads and changes what the player owns. Changes apply to the player
/// record at once; the changes made before the next timer update are saved once and announced once, together, with
/// "NOTICE_PROPS_CHANGE".
/// </summary>
public static class PropHelper
{
    public const string NOTICE_PROPS_CHANGE = "NOTICE_PROPS_CHANGE";
    public const int Pearl = 21;

    /// <summary>The boosters of the inventory snapshot, in order.</summary>
    public static readonly int[] UserProps = { 3, 4, 5, 6, 4096, 8192, 12288 };

    private static Dictionary<int, List<PropInfo>> _propChangeList = new();
    private static Timer? timer;
    private static int _timerFrame = -1;

    private static void Watch() => PersistenceGuard.Watch("props", FlushPending, HealPending);

    /// <summary>Forgets pending announcements (tests and a full restart).</summary>
    public static void Reset()
    {
        _propChangeList = new Dictionary<int, List<PropInfo>>();
        timer = null;
        _timerFrame = -1;
        Watch();
    }

    private static UserInfoModel? Record => UserInfoModel.Current;
    private static JObject? Server => JsonEx.Get(Record?.data, "server") as JObject;
    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);
    private static bool IsFreeItem(int id) => id is >= 10 and <= 16;

    public static string GetPropName(int propId) =>
        VmConst.PROP_NAME.TryGetValue(propId, out var name) ? name : throw new KeyNotFoundException("no prop name for id " + propId);

    // ----- counts -----

    public static int GetPropCount(int propId)
    {
        var server = Server;
        if (server is null) return 0;
        if (IsFreeItem(propId))
        {
            // Expired batches are dropped (and logged) first, so a count never offers what cannot be used.
            GetRecentFreeItemEndTime(propId);
            if (JsonEx.Get(server, "freeItem", Key(propId)) is not JObject batches) return 0;
            var sum = 0;
            foreach (var p in batches.Properties()) sum += JsonEx.GetInt(p.Value);
            return sum;
        }
        var items = ItemsOf(server);
        if (items.TryGetValue(Key(propId), out var node)) return JsonEx.GetInt(node);
        if (propId == Pearl)
        {
            var start = StartPearls();
            items[Key(Pearl)] = start;
            return start;
        }
        return 0;
    }

    private static int StartPearls() => PlayerLinks.StartPearl?.Invoke() ?? 0;

    private static JObject ItemsOf(JObject server)
    {
        if (server["items"] is JObject items) return items;
        items = new JObject();
        server["items"] = items;
        return items;
    }

    /// <summary>The seven boosters with their counts, zero counts only when asked for.</summary>
    public static Dictionary<int, int> GetUserAllProps(bool isIncludeZero)
    {
        var result = new Dictionary<int, int>();
        foreach (var id in UserProps)
        {
            var c = GetPropCount(id);
            if (c != 0 || isIncludeZero) result[id] = c;
        }
        return result;
    }

    // ----- changes -----

    public static void ChangePropCount(int propId, int count, VmConst.PROP_FROM from = VmConst.PROP_FROM.NULL, int seconds = 0, int imgId = 0)
    {
        ChangePropCountNoNotice(propId, count, from, seconds, imgId);
        if (!_propChangeList.TryGetValue(propId, out var list)) _propChangeList[propId] = list = new List<PropInfo>();
        list.Add(new PropInfo { propId = propId, count = count, from = from });
        ScheduleAnnouncement();
    }

    /// <summary>Applies the change and announces it only when the resulting count is not negative.</summary>
    public static bool CheckAndChangePropCount(int propId, int count, VmConst.PROP_FROM from = VmConst.PROP_FROM.NULL, int seconds = 0, int imgId = 0)
    {
        if ((long)count + GetPropCount(propId) < 0) return false;
        ChangePropCount(propId, count, from, seconds, imgId);
        return true;
    }

    /// <summary>Applies a change without the notice (the caller animates it); returns the final count logged.</summary>
    public static int ChangePropCountNoNotice(int propId, int count, VmConst.PROP_FROM from = VmConst.PROP_FROM.NULL, int seconds = 0, int imgId = 0)
    {
        var record = Record;
        var server = Server;
        if (record is null || server is null)
        {
            Log.Error("prop change without a player record: " + propId);
            return 0;
        }
        int final;
        switch (propId)
        {
            case 7:
                HeartHelper.AddFullHeart(count * 1000.0);
                final = 5;
                break;
            case 2:
            {
                var inbox = record.LiveList;
                var name = from.ToString();
                for (var i = 0; i < count; i++) inbox.Add(new JObject { ["type"] = name, ["from_user_info"] = name });
                final = inbox.Count;
                break;
            }
            case >= 10 and <= 16:
                if (count > 0) AddFreeItem(propId, seconds, count);
                else if (count < 0 && UseFreeItem(propId)) HallTaskModel.Instance.AddTaskCount("UseProp", 1);
                final = 0;
                break;
            case 18 or 19:
                if ((PersonalInfoModel.Instance ?? ModelManager.Instance.GetModel<PersonalInfoModel>()) is { } avatars) avatars.GrantEntry(propId, imgId);
                else Log.Warning($"avatar grant {propId}/{imgId} without an avatar catalogue");
                final = 0;
                break;
            default:
            {
                var items = ItemsOf(server);
                var k = Key(propId);
                if (!items.ContainsKey(k)) items[k] = propId == Pearl ? StartPearls() : 0;
                final = JsonEx.GetInt(items[k]) + count;
                items[k] = final;
                if (propId is >= 3 and <= 6 && count == -1)
                {
                    var used = record.AddOtherCount("gameProp");
                    HallTaskModel.Instance.AddTaskCount("UseProp", 1);
                    BIClientLog.SendOperatingLog(VmConst.BIOperatingRoot.USE_ITEM_ROOT + used.ToString(CultureInfo.InvariantCulture));
                }
                else if (propId == 1 && count < 0)
                {
                    HallTaskModel.Instance.AddTaskCount("UseCoin", -count);
                }
                else if (propId is 4096 or 8192 or 12288 && count == -1)
                {
                    HallTaskModel.Instance.AddTaskCount("UseProp", 1);
                }
                break;
            }
        }
        BIClientLog.GAME_PROERTY_CHANGE(propId, count, final, (int)from);
        return final;
    }

    // ----- announcement -----

    private static void ScheduleAnnouncement()
    {
        Watch();
        if (timer is { isDone: false } && Time.FrameCount <= _timerFrame + 1) return;
        // A pending announcement that did not run by the next frame was dropped by a scene switch: schedule anew.
        Timer.Cancel(timer);
        _timerFrame = Time.FrameCount;
        timer = Timer.Register(0f, Announce, canCancelByAll: false);
    }

    private static void Announce()
    {
        timer = null;
        var changes = _propChangeList;
        if (changes.Count == 0) return;
        Record?.Save();
        EventManager.Instance.DispatchNotice(NOTICE_PROPS_CHANGE, changes);
        changes.Clear();
    }

    private static void HealPending()
    {
        if (_propChangeList.Count > 0 && Time.FrameCount > _timerFrame + 1) ScheduleAnnouncement();
    }

    /// <summary>On pause or quit the pending changes are written (the notice has no listener left to matter).</summary>
    private static void FlushPending()
    {
        if (_propChangeList.Count == 0) return;
        var record = Record;
        if (record is null) return;
        record.Save();
        record.Flush();
    }

    // ----- timed free boosters -----

    private static JObject? Batches(int propId, bool create)
    {
        var server = Server;
        if (server is null) return null;
        if (server["freeItem"] is not JObject free)
        {
            if (!create) return null;
            server["freeItem"] = free = new JObject();
        }
        if (free[Key(propId)] is JObject batches) return batches;
        if (!create) return null;
        free[Key(propId)] = batches = new JObject();
        return batches;
    }

    /// <summary>Adds a batch of boosters that expire after the given seconds; grants ending at the same moment merge.</summary>
    public static void AddFreeItem(int propid, int seconds, int count)
    {
        var batches = Batches(propid, create: true);
        if (batches is null) return;
        var end = (DeviceClock.UnixMilliseconds + seconds * 1000L).ToString(CultureInfo.InvariantCulture);
        batches[end] = JsonEx.GetInt(batches[end]) + count;
        Record?.Save();
    }

    /// <summary>
    /// The earliest end time still in the future (0 when none). Expired batches are removed on the way and logged.
    /// Does not save.
    /// </summary>
    public static long GetRecentFreeItemEndTime(int propid)
    {
        var batches = Batches(propid, create: false);
        if (batches is null) return 0;
        var now = DeviceClock.UnixMilliseconds;
        long best = 0;
        foreach (var p in batches.Properties().ToList())
        {
            var end = long.TryParse(p.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var e) ? e : 0;
            if (end <= now)
            {
                var lost = JsonEx.GetInt(p.Value);
                p.Remove();
                if (lost > 0 || end > 0)
                {
                    BIClientLog.LIVE_COIN_DETAIL("cons_prop", "prop_lost_" + Key(propid), lost);
                    BIClientLog.BI_COMMON(204361112, new[] { Key(propid), RemainingCount(batches).ToString(CultureInfo.InvariantCulture) });
                }
                continue;
            }
            if (best == 0 || end < best) best = end;
        }
        return best;
    }

    private static int RemainingCount(JObject batches) => batches.Properties().Sum(p => JsonEx.GetInt(p.Value));

    /// <summary>Uses one booster from the batch that expires first; false (nothing changes) when none is left.</summary>
    public static bool UseFreeItem(int propid)
    {
        var batches = Batches(propid, create: false);
        if (batches is null || !batches.HasValues) return false;
        var e = GetRecentFreeItemEndTime(propid);
        var key = e.ToString(CultureInfo.InvariantCulture);
        if (e == 0 || batches[key] is not JValue entry)
        {
            Log.Error($"use free item failed + no freeItem in this endTime : propid:{propid} endTime:{e}");
            return false;
        }
        var left = JsonEx.GetInt(entry) - 1;
        BIClientLog.LIVE_COIN_DETAIL("cons_prop", "prop_" + Key(propid), 1);
        if (left < 1 || e <= DeviceClock.UnixMilliseconds) batches.Remove(key);
        else batches[key] = left;
        Record?.Save();
        return true;
    }

    // ----- analytics snapshot -----

    /// <summary>The inventory as 18 values separated by single blanks.</summary>
    public static string GetAllPropCountForBI()
    {
        var server = Server;
        var sb = new StringBuilder();
        void Add(string v)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(v);
        }
        string I(int v) => v.ToString(CultureInfo.InvariantCulture);
        Add(I(GetPropCount(1)));
        Add(JsonEx.GetString(server, "heart"));
        Add(I(Record?.LiveList.Count ?? 0));
        for (var id = 3; id <= 6; id++) Add(I(GetPropCount(id)));
        var left = JsonEx.GetDouble(server, "infiniteStrengthEndTime") - DeviceClock.UnixMilliseconds;
        Add((left > 0 ? left : 0).ToString(CultureInfo.InvariantCulture));
        for (var id = 10; id <= 16; id++) Add(I(GetPropCount(id)));
        Add(I(GetPropCount(4096)));
        Add(I(GetPropCount(8192)));
        Add(I(GetPropCount(12288)));
        return sb.ToString();
    }
}
