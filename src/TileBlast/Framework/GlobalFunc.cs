using System.Globalization;
using System.Numerics;
using System.Text;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework.Models;

namespace TileBlast.Framework;

/// <summary>
/// Shared helpers: clocks (read from the device clock, never corrected by a server time), duration texts, zero
/// padding, the weighted pick of ad rewards, the crown analytics text, list helpers and transform shortcuts.
/// It holds no state.
/// </summary>
public static partial class GlobalFunc
{
    /// <summary>The layouts of <see cref="_ParseTime"/>.</summary>
    public enum ShowFormat { hms = 0, ms = 1, dh_m = 2, d_h_m = 3 }

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    // ----- clocks -----

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, with fraction.</summary>
    public static double CurrentTimeMillis() => (DeviceClock.UtcNow - DateTimeOffset.UnixEpoch).Ticks / (double)TimeSpan.TicksPerMillisecond;

    /// <summary>Seconds since 1970-01-01 00:00 UTC, with fraction.</summary>
    public static double CurrentTimeSec() => (DeviceClock.UtcNow - DateTimeOffset.UnixEpoch).Ticks / (double)TimeSpan.TicksPerSecond;

    /// <summary>
    /// Whole seconds from 1970-01-01 00:00 to the local wall-clock time read as if it were UTC (so it differs from
    /// Unix time by the zone offset), rounded to the nearest second.
    /// </summary>
    public static double GetTimeStamp() => Math.Round((LocalWallClock() - Epoch).TotalSeconds, MidpointRounding.AwayFromZero);

    /// <summary>The same local reckoning in whole milliseconds, as decimal text.</summary>
    public static string GetLocalTimeStampStr() =>
        ((LocalWallClock() - Epoch).Ticks / TimeSpan.TicksPerMillisecond).ToString(CultureInfo.InvariantCulture);

    /// <summary>The local date-time <paramref name="sec"/> seconds from now.</summary>
    public static DateTime GetNewLocalDataTime(long sec) => LocalWallClock().AddSeconds(sec);

    /// <summary>
    /// The local day number: whole Unix seconds plus the zone's whole current offset (half-hour and 45-minute
    /// offsets included), divided by 86400, so a new local day begins at local midnight in every zone. The time is
    /// the server's where a reply gave it (<see cref="ServerClock"/>), else the device's.
    /// </summary>
    public static int CurrentLocalDays() => LocalDays(ServerClock.UtcNow, DeviceClock.LocalZone);

    /// <summary>The local day number of an instant in a zone (see <see cref="CurrentLocalDays"/>).</summary>
    public static int LocalDays(DateTimeOffset now, TimeZoneInfo zone)
    {
        var s = now.ToUnixTimeSeconds() + (long)zone.GetUtcOffset(now).TotalSeconds;
        return (int)Math.Floor(s / 86400.0);
    }

    /// <summary>
    /// The next local midnight in Unix milliseconds, with the zone's whole offset as the local day number
    /// (<see cref="LocalDays"/>) takes it, so that both fall at the same moment, in half-hour and 45-minute zones too.
    /// </summary>
    public static long NextLocalMidnightMillis(DateTimeOffset now, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        var offset = (long)zone.GetUtcOffset(now).TotalSeconds;
        var s = now.ToUnixTimeSeconds();
        return ((long)Math.Floor((s + offset) / 86400.0) * 86400L - offset + 86400L) * 1000L;
    }

    private static DateTime LocalWallClock()
    {
        var now = DeviceClock.UtcNow;
        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTime(now, DeviceClock.LocalZone).DateTime, DateTimeKind.Unspecified);
    }

    // ----- texts -----

    /// <summary>
    /// A duration as text; every number has at least <paramref name="showLength"/> digits. The day-based layouts
    /// give null when nothing is to be shown. A negative duration counts as 0.
    /// </summary>
    public static string? _ParseTime(ShowFormat showFormat, int showLength, long millisec, bool isFormat)
    {
        var total = Math.Max(0, millisec) / 1000; // whole seconds
        string N(long x) => x.ToString(CultureInfo.InvariantCulture).PadLeft(Math.Max(0, showLength), '0');
        var htot = total / 3600;
        var mtot = total / 60;
        var m = mtot % 60;
        var s = total % 60;
        switch (showFormat)
        {
            case ShowFormat.hms when !isFormat:
                if (htot > 0) return N(htot) + ":" + N(m) + ":" + N(s);
                if (mtot > 0) return N(mtot) + ":" + N(s);
                return N(s);
            case ShowFormat.hms:
                if (htot > 0) return N(htot) + "h" + (m > 0 ? N(m) + "m" : "");
                if (m > 0) return N(m) + "m";
                return N(s);
            case ShowFormat.ms:
                if (mtot > 0) return N(mtot) + ":" + N(s);
                return N(s);
            case ShowFormat.dh_m:
            case ShowFormat.d_h_m:
            {
                // From one minute on, a started minute counts whole; a rounded-up 60th minute carries into the
                // hours (and on into the days), so 59 min 59 s reads as 1h.
                if (total >= 60) { total = (total + 59) / 60 * 60; s = 0; }
                var d = total / 86400;
                var h = total / 3600 % 24;
                var mm = total / 60 % 60;
                if (showFormat == ShowFormat.d_h_m)
                {
                    if (d >= 1) return N(d) + "d";
                    if (h > 0) return N(h) + "h";
                    if (mm > 0) return N(mm) + "m";
                    if (s > 0) return N(s) + "s";
                    return null;
                }
                var text = new StringBuilder();
                if (d >= 1) text.Append(N(d)).Append('d');
                if (h > 0) text.Append(N(h)).Append('h');
                if (mm > 0) text.Append(N(mm)).Append('m');
                if (s > 0) text.Append(N(s)).Append('s');
                return text.Length == 0 ? null : text.ToString();
            }
            default:
                return null;
        }
    }

    /// <summary>The decimal text of <paramref name="idx"/> with "0" in front until it is <paramref name="num"/> long (never cut).</summary>
    public static string PrefixInt(int idx, int num) => idx.ToString(CultureInfo.InvariantCulture).PadLeft(Math.Max(0, num), '0');

    /// <summary>The text without every character that is not an ASCII letter, an ASCII digit or "_".</summary>
    public static string GetNumberAlpha(string? source)
    {
        if (string.IsNullOrEmpty(source)) return "";
        var text = new StringBuilder(source.Length);
        foreach (var c in source)
            if (char.IsAsciiLetterOrDigit(c) || c == '_') text.Append(c);
        return text.ToString();
    }

    /// <summary>"?" followed by key=value pairs joined by "&amp;"; keys and values are URL-encoded (UTF-8), the separators are not.</summary>
    public static string ConverDic2UrlParam(IEnumerable<KeyValuePair<string, string>>? map)
    {
        var text = new StringBuilder("?");
        var first = true;
        if (map is not null)
        {
            foreach (var (key, value) in map)
            {
                if (!first) text.Append('&');
                first = false;
                text.Append(Uri.EscapeDataString(key ?? "")).Append('=').Append(Uri.EscapeDataString(value ?? ""));
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// Compares the first three dot-separated parts of two versions as integers: the difference of the first pair
    /// that differs, else 0. A missing or non-numeric part counts as 0 (logged).
    /// </summary>
    public static int CompareVersion(string? l, string? r)
    {
        var a = VersionParts(l);
        var b = VersionParts(r);
        for (var i = 0; i < 3; i++)
            if (a[i] != b[i]) return a[i] - b[i];
        return 0;
    }

    private static int[] VersionParts(string? version)
    {
        var parts = (version ?? "").Split('.');
        var result = new int[3];
        var complete = parts.Length >= 3;
        for (var i = 0; i < 3 && i < parts.Length; i++)
        {
            if (int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) result[i] = n;
            else complete = false;
        }
        if (!complete) Log.Warning($"CompareVersion: \"{version}\" has not three numeric parts; missing parts count as 0");
        return result;
    }

    // ----- ad rewards -----

    private static BaseModel? Model(string key) => ModelManager.Instance.GetModelByKey(key);

    /// <summary>One prop id and its count, picked by weight for the ad placement; empty when the placement has no rewards.</summary>
    public static Dictionary<int, int> GetAdReward(string window)
    {
        var list = AdRewardList(window, out _, nameof(GetAdReward));
        return list is null ? new Dictionary<int, int>() : SetADRewardInfo(list);
    }

    /// <summary>The option node for the placement: a weighted pick of its day/play-count list, else its "default" entry itself.</summary>
    public static JToken? GetAdRewardJson(string window)
    {
        var list = AdRewardList(window, out var byDay, nameof(GetAdRewardJson));
        if (list is null) return null;
        return byDay ? SetADRewardInfoJson(list) : list;
    }

    /// <summary>The distinct ids (first-seen order) of the option list that <see cref="GetAdReward"/> would pick from.</summary>
    public static List<int> GetAdRewardIDList(string window)
    {
        var ids = new List<int>();
        if (AdRewardList(window, out _, nameof(GetAdRewardIDList)) is JArray list) AddDistinctIds(list, ids);
        return ids;
    }

    /// <summary>The distinct ids (first-seen order) of every option list in the rule configuration's "&lt;window&gt;.reward_config.reward".</summary>
    public static List<int> GetNewAdRewardIdList(string window)
    {
        var ids = new List<int>();
        if (Model(ModelKeys.LayerInfo)?.GetValue(window, "reward_config", "reward") is JArray lists)
            foreach (var list in lists)
                if (list is JArray options) AddDistinctIds(options, ids);
        return ids;
    }

    private static void AddDistinctIds(JArray options, List<int> ids)
    {
        foreach (var option in options)
        {
            var id = JsonEx.GetInt(option, "id");
            if (!ids.Contains(id)) ids.Add(id);
        }
    }

    /// <summary>
    /// The option list of a placement in the ad configuration: "Day&lt;d&gt;"."Time&lt;t&gt;" of its reward table
    /// when both exist (d its days of use, t its ads today), else its "default". The stored configuration keeps the
    /// tables by placement ("mainADRewardConfig"."&lt;window&gt;", with "mainOpenDays" and "hasPlayTimes" by placement);
    /// a placement object of its own ("&lt;window&gt;"."mainADRewardConfig") is read when that table has none.
    /// </summary>
    private static JToken? AdRewardList(string window, out bool byDay, string caller)
    {
        byDay = false;
        var ads = Model(ModelKeys.AdsConfig);
        var node = ads?.GetValue("mainADRewardConfig", window);
        var byPlacement = !JsonEx.IsAbsent(node);
        if (!byPlacement) node = ads?.GetValue(window, "mainADRewardConfig");
        if (JsonEx.IsAbsent(node))
        {
            Log.Error(caller == nameof(GetAdReward) ? "GetAdReward: No reward!! --" + window : caller + ": No reward!! --" + window);
            return null;
        }
        var d = byPlacement ? ads!.GetInt("mainOpenDays", window) : ads!.GetInt(window, "mainOpenDays");
        var t = byPlacement ? ads.GetInt("hasPlayTimes", window) : ads.GetInt(window, "hasPlayTimes");
        var dayKey = "Day" + d.ToString(CultureInfo.InvariantCulture);
        var timeKey = "Time" + t.ToString(CultureInfo.InvariantCulture);
        var list = JsonEx.Get(node, dayKey, timeKey);
        if (list is not null)
        {
            byDay = true;
            return list;
        }
        return JsonEx.Get(node, "default");
    }

    /// <summary>The weighted pick of one option, as {id: count}; empty for a missing or empty list.</summary>
    public static Dictionary<int, int> SetADRewardInfo(JToken? data)
    {
        var picked = SetADRewardInfoJson(data);
        var result = new Dictionary<int, int>();
        if (picked is not null) result[JsonEx.GetInt(picked, "id")] = JsonEx.GetInt(picked, "count");
        return result;
    }

    /// <summary>
    /// The weighted pick of one option node: r is drawn from [0, total weight]; the first option whose running sum
    /// of weights exceeds r is chosen, else the first option. Null for a missing or empty list. Negative weights
    /// count as 0.
    /// </summary>
    public static JToken? SetADRewardInfoJson(JToken? data)
    {
        if (data is not JArray options || options.Count == 0) return null;
        // A single option is the pick whatever the draw: no number is drawn for it.
        if (options.Count == 1) return options[0];
        Span<float> sums = options.Count <= 64 ? stackalloc float[options.Count] : new float[options.Count];
        var total = 0f;
        for (var i = 0; i < options.Count; i++)
        {
            var weight = JsonEx.GetInt(options[i], "weight");
            if (weight < 0)
            {
                Log.Warning($"ad reward option {i} has the weight {weight}; counted as 0");
                weight = 0;
            }
            total += weight;
            sums[i] = total;
        }
        var r = GameRandom.Range(0f, total);
        for (var i = 0; i < options.Count; i++)
            if (sums[i] > r) return options[i];
        return options[0];
    }

    /// <summary>
    /// The crown level for analytics: the rocket, bomb and disco ball values of the player's crown level in the
    /// rule configuration's "crown_layer"."config"."level&lt;L&gt;" (pairs [id, value], each mapped by its id),
    /// written one after another; "000" at crown level 0 or without a configuration for it.
    /// </summary>
    public static string BiClientCrownLevel()
    {
        var level = Model(ModelKeys.UserInfo)?.GetInt("game", "crownData", "level") ?? 0;
        var config = Model(ModelKeys.LayerInfo)?.GetValue("crown_layer", "config", "level" + level.ToString(CultureInfo.InvariantCulture));
        if (level == 0 || JsonEx.IsAbsent(config)) return "000";
        int rocket = 0, bomb = 0, disco = 0;
        if (config is JArray pairs)
        {
            foreach (var pair in pairs)
            {
                if (pair is not JArray { Count: >= 2 } p) continue;
                var value = JsonEx.GetInt(p[1]);
                switch (JsonEx.GetInt(p[0]))
                {
                    case VmConst.PROP_ID.ROCKET: rocket = value; break;
                    case VmConst.PROP_ID.BOMB: bomb = value; break;
                    case VmConst.PROP_ID.DISCO: disco = value; break;
                }
            }
        }
        return string.Concat(rocket.ToString(CultureInfo.InvariantCulture), bomb.ToString(CultureInfo.InvariantCulture), disco.ToString(CultureInfo.InvariantCulture));
    }

    // ----- lists -----

    /// <summary>
    /// Interleaves two lists, a0 b0 a1 b1 … for as many rounds as the shorter has items (those items are taken out
    /// of both lists), then the rest of the longer list (which stays in it too). An empty list gives the other list itself.
    /// </summary>
    public static List<T> GetCrossPropList<T>(List<T>? aList, List<T>? bList)
    {
        if (aList is null || aList.Count == 0) return bList ?? new List<T>();
        if (bList is null || bList.Count == 0) return aList;
        var rounds = Math.Min(aList.Count, bList.Count);
        var result = new List<T>(aList.Count + bList.Count);
        for (var i = 0; i < rounds; i++)
        {
            result.Add(aList[0]);
            aList.RemoveAt(0);
            result.Add(bList[0]);
            bList.RemoveAt(0);
        }
        result.AddRange(aList.Count > 0 ? aList : bList);
        return result;
    }

    /// <summary>
    /// The list rotated to begin at index <paramref name="num"/> (0 picks a random start). A list of fewer than two
    /// items is returned as it is.
    /// </summary>
    public static List<T> GetRandomListInOrder<T>(List<T> list, int num)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count < 2) return list;
        ArgumentOutOfRangeException.ThrowIfNegative(num);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(num, list.Count);
        if (num == 0) num = GameRandom.Range(0, list.Count);
        var result = new List<T>(list.Count);
        for (var i = num; i < list.Count; i++) result.Add(list[i]);
        for (var i = 0; i < num; i++) result.Add(list[i]);
        return result;
    }

    // ----- objects and transforms -----

    /// <summary>Activates or deactivates the object only when its own active flag differs.</summary>
    public static void CheckAndSetActivite(GameObject? obj, bool show)
    {
        if (obj.Alive() && obj!.ActiveSelf != show) obj.SetActive(show);
    }

    public static void SetLocalPositionX(Transform trans, float x)
    {
        var p = trans.LocalPosition;
        trans.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    public static void SetLocalPositionY(Transform trans, float y)
    {
        var p = trans.LocalPosition;
        trans.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    public static void SetPositionX(Transform trans, float x)
    {
        var p = trans.Position;
        trans.Position = new Vector3(x, p.Y, p.Z);
    }

    public static void SetPositionY(Transform trans, float y)
    {
        var p = trans.Position;
        trans.Position = new Vector3(p.X, y, p.Z);
    }

    /// <summary>Overwrites the z component of the rotation quaternion, keeping x, y and w.</summary>
    public static void SetRotation(Transform trans, float z)
    {
        var q = trans.Rotation;
        trans.Rotation = new Quaternion(q.X, q.Y, z, q.W);
    }

    /// <summary>Sets the alpha of a coloured thing (an image, a text label, a sprite), keeping red, green and blue.</summary>
    public static void SetOpacity<T>(T graphic, float opacity) where T : IHasColor
    {
        var c = graphic.Color;
        graphic.Color = c with { A = opacity };
    }

    /// <summary>Component T of the child found at <paramref name="path"/> under the transform, or null.</summary>
    public static T? Seek<T>(Transform trans, string path) where T : class => trans.Find(path)?.GameObject.GetComponent<T>();

    /// <summary>
    /// Reparents a rect transform without keeping its world position; with a template it copies the template's
    /// size, both offsets, anchored position and scale, else it sets scale 1.
    /// </summary>
    public static void SetParentTrans(RectTransform rect, Transform? parent, RectTransform? template = null)
    {
        rect.SetParent(parent, false);
        if (template is not null)
        {
            rect.SizeDelta = template.SizeDelta;
            rect.OffsetMin = template.OffsetMin;
            rect.OffsetMax = template.OffsetMax;
            rect.AnchoredPosition = template.AnchoredPosition;
            rect.LocalScale = template.LocalScale;
        }
        else rect.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Replaces the children of <paramref name="parent"/> by one image of the fish (at local position zero); when the
    /// fish's template does not load, the parent is left as it is.
    /// </summary>
    public static GameObject? AddFishToBlockNode(Transform parent, int fishID)
    {
        var name = VmConst.MarivelImgPefabsName.TryGetValue(fishID, out var n) ? n : "";
        var template = Resources.Load<GameObject>("Skin1/prefabs/marivel/marivel_view/fish_img_prefab/" + name);
        if (template is null) return null;
        foreach (var child in parent.Children.ToArray()) GameObject.Destroy(child.GameObject);
        var fish = GameObject.Instantiate(template, parent);
        fish.Transform.LocalPosition = Vector3.Zero;
        // A portrait larger than its holder shrinks into it, fins and tail inside the holder's card.
        if (parent is RectTransform holder && fish.Transform is RectTransform own && own.SizeDelta.X > 0 && own.SizeDelta.Y > 0)
        {
            var fit = MathF.Min(1, MathF.Min(holder.Rect.Width / own.SizeDelta.X, holder.Rect.Height / own.SizeDelta.Y));
            if (fit > 0) fish.Transform.LocalScale = new Vector3(fit, fit, 1);
        }
        return fish;
    }
}
