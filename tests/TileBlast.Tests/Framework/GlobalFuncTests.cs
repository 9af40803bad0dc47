/*
 * Specifies the static helpers of GlobalFunc by example. The first class covers helpers that
 * depend on their arguments alone: durations, padding, versions, URL parameters and list mixing.
 * The second covers those that read shared state, namely the device clock, the registered models,
 * the random generator and the scene. Its tests run inside a FrameworkWorld, which resets the
 * framework before and after, and they install a manual clock or stub models before calling the
 * helper. Configuration is given as JSON text, so the expected results can be traced by hand.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using static TileBlast.Framework.GlobalFunc;

namespace TileBlast.Tests.Framework;

public sealed class GlobalFuncTextTests
{
    /// <summary>
    /// Columns are layout, minimum digits, milliseconds, unit letters and expected text. The hms
    /// and ms layouts cut part seconds, so 5,999 ms reads "05", while the other two round minutes
    /// up. In dh_m, 90,061,000 ms is 1 day, 1 hour, 1 minute and 1 second, so the minutes read 02.
    /// In d_h_m only the largest unit remains: 200,000,000 ms is 2 days and 7 hours and reads "2d".
    /// </summary>
    public static TheoryData<ShowFormat, int, long, bool, string?> Durations => new()
    {
        { ShowFormat.hms, 2, 3_661_000, false, "01:01:01" },
        { ShowFormat.hms, 2, 3_661_000, true, "01h01m" },
        { ShowFormat.hms, 2, 7_200_000, true, "02h" },
        { ShowFormat.hms, 2, 45_000, true, "45" },
        { ShowFormat.hms, 2, 61_000, false, "01:01" },
        { ShowFormat.hms, 2, 5_999, false, "05" },
        { ShowFormat.hms, 1, 0, false, "0" },
        { ShowFormat.ms, 2, 3_661_000, false, "61:01" },
        { ShowFormat.ms, 2, 9_000, false, "09" },
        { ShowFormat.dh_m, 1, 5_400_000, false, "1h30m" },
        { ShowFormat.dh_m, 1, 93_600_000, false, "1d2h" },
        { ShowFormat.dh_m, 2, 90_061_000, false, "01d01h02m" }, // a started minute counts whole
        { ShowFormat.dh_m, 1, 45_000, false, "45s" },
        { ShowFormat.dh_m, 2, 3_599_000, false, "01h" }, // the rounded-up 60th minute carries into the hours
        { ShowFormat.dh_m, 1, 86_399_000, false, "1d" },
        { ShowFormat.dh_m, 1, 0, false, null },
        { ShowFormat.d_h_m, 2, 1_800_000, false, "30m" },
        { ShowFormat.d_h_m, 1, 3_599_000, false, "1h" },
        { ShowFormat.d_h_m, 1, 200_000_000, false, "2d" },
        { ShowFormat.d_h_m, 1, 59_000, false, "59s" },
        { ShowFormat.d_h_m, 2, 0, false, null },
        { ShowFormat.d_h_m, 2, 999, false, null },
        { ShowFormat.dh_m, 1, -5_000, false, null }, // a negative duration counts as 0
        { ShowFormat.hms, 2, -5_000, false, "00" },
        { (ShowFormat)9, 2, 5_000, false, null },
    };

    /// <summary>
    /// A null expectation is distinct from empty text: callers get null for an unknown layout, and
    /// from dh_m and d_h_m when less than a second is left, whereas hms still gives zeros.
    /// </summary>
    [Theory, MemberData(nameof(Durations))]
    public void Durations_read_as_their_layout_says(ShowFormat format, int length, long ms, bool isFormat, string? expected) =>
        Assert.Equal(expected, _ParseTime(format, length, ms, isFormat));

    /// <summary>
    /// The second number is a minimum width. A longer number keeps its digits, and a width of zero
    /// or below adds nothing.
    /// </summary>
    [Theory]
    [InlineData(7, 4, "0007")]
    [InlineData(12345, 4, "12345")]
    [InlineData(3, 0, "3")]
    [InlineData(3, -2, "3")]
    public void PrefixInt_pads_with_zeros_and_never_cuts(int idx, int num, string expected) => Assert.Equal(expected, PrefixInt(idx, num));

    /// <summary>
    /// Letters are tested by ASCII range, not by Unicode class, so Ü, ï and 日本 drop out along with
    /// the dash and the space. Null is accepted and gives empty text.
    /// </summary>
    [Theory]
    [InlineData("a-b_c 1", "ab_c1")]
    [InlineData("Ünïcode日本x9", "ncodex9")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void GetNumberAlpha_keeps_ascii_letters_digits_and_underscores(string? source, string expected) =>
        Assert.Equal(expected, GetNumberAlpha(source));

    [Fact]
    public void Url_parameters_encode_keys_and_values_but_not_the_separators()
    {
        var map = new Dictionary<string, string> { ["a b"] = "1&2", ["name"] = "日本=x" };
        // The & and = inside values become %26 and %3D, so they can't be taken for separators, and
        // a space becomes %20, not a plus sign. The leading question mark is there even with no
        // parameters.
        Assert.Equal("?a%20b=1%262&name=%E6%97%A5%E6%9C%AC%3Dx", ConverDic2UrlParam(map));
        Assert.Equal("?", ConverDic2UrlParam(null));
    }

    /// <summary>
    /// The result is the difference at the first part that differs, not just -1, 0 or 1: 1.2.0
    /// against 1.10.0 gives 2 - 10 = -8. Callers should test its sign only. Parts compare as
    /// numbers, a part that is not a number counts as 0, and a null version acts like 0.0.0.
    /// </summary>
    [Theory]
    [InlineData("1.1.30", "1.1.29", 1)]
    [InlineData("1.2.0", "1.10.0", -8)]
    [InlineData("2.0.0", "1.9.9", 1)]
    [InlineData("1.1.30", "1.1.30", 0)]
    [InlineData("1.1.30.7", "1.1.30.1", 0)] // only three parts count
    [InlineData("1.2", "1.2.0", 0)] // a missing part counts as 0
    [InlineData("1.x.3", "1.0.3", 0)]
    [InlineData(null, "0.0.1", -1)]
    public void CompareVersion_compares_three_numeric_parts(string? l, string? r, int expected) => Assert.Equal(expected, CompareVersion(l, r));

    [Fact]
    public void Cross_list_interleaves_then_appends_the_rest_of_the_longer()
    {
        List<string> a = new() { "a0", "a1", "a2" }, b = new() { "b0" };
        // One item is taken from the front of each list per round. After a0 and b0 the second list
        // is empty, so a1 and a2 are appended without being removed. The helper therefore changes
        // its arguments, and a caller that still needs them must pass copies.
        Assert.Equal(new[] { "a0", "b0", "a1", "a2" }, GetCrossPropList(a, b));
        Assert.Equal(new[] { "a1", "a2" }, a); // the rest stays in the longer list
        Assert.Empty(b);
        List<int> empty = new(), some = new() { 1, 2 };
        // With one list empty the other comes back as the same object, so later changes to the
        // result also change that argument.
        Assert.Same(some, GetCrossPropList(empty, some));
        Assert.Same(some, GetCrossPropList(some, empty));
        // Here the second list is the longer one, which shows that the order of the arguments does
        // not decide whose rest is appended.
        List<int> x = new() { 1, 3 }, y = new() { 2, 4, 6, 8 };
        Assert.Equal(new[] { 1, 2, 3, 4, 6, 8 }, GetCrossPropList(x, y));
    }

    [Fact]
    public void Rotated_list_starts_at_the_given_index()
    {
        var list = new List<int> { 0, 1, 2, 3 };
        Assert.Equal(new[] { 1, 2, 3, 0 }, GetRandomListInOrder(list, 1));
        // An index equal to the count is allowed: the part from there on is empty, so the whole
        // list follows in its old order. One more, or a negative index, throws.
        Assert.Equal(new[] { 0, 1, 2, 3 }, GetRandomListInOrder(list, 4));
        var single = new List<int> { 5 };
        // A list of one is returned as the same object before the index is checked, so 3 does not
        // throw here.
        Assert.Same(single, GetRandomListInOrder(single, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => GetRandomListInOrder(list, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => GetRandomListInOrder(list, -1));
    }
}

/// <summary>
/// Sharing one collection keeps xUnit from running these tests in parallel with others in it, which
/// matters because the clock, the model registry and the random generator are static.
/// </summary>
[Collection("World")]
public sealed class GlobalFuncWorldTests : IDisposable
{
    private readonly FrameworkWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds a zone with a fixed offset and no daylight saving rules, so results don't depend on
    /// the zone data of the machine that runs the tests.
    /// </summary>
    private static TimeZoneInfo Zone(double hours) =>
        TimeZoneInfo.CreateCustomTimeZone("test" + hours, TimeSpan.FromHours(hours), "test", "test");

    /// <summary>
    /// Makes a clock that stands at the given UTC instant and installs it as the provider for
    /// DeviceClock. It returns the clock so that a test can move the time on.
    /// </summary>
    private static ManualTimeProvider Clock(string utc, double zoneHours)
    {
        var clock = new ManualTimeProvider(DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), Zone(zoneHours));
        DeviceClock.Provider = clock;
        return clock;
    }

    [Fact]
    public void Unix_clocks_and_local_stamps_read_the_device_clock()
    {
        // This is 18:00:00.250 local time. The quarter second shows which helpers keep the
        // fraction and which round it away, and 0.25 is exact in a double, so plain equality
        // works.
        Clock("2026-03-01T10:00:00.250+00:00", 8);
        var unix = DateTimeOffset.Parse("2026-03-01T10:00:00Z", System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds();
        Assert.Equal(unix * 1000 + 250, CurrentTimeMillis());
        Assert.Equal(unix + 0.25, CurrentTimeSec());
        Assert.Equal(unix + 8 * 3600, GetTimeStamp()); // local wall clock read as UTC, rounded
        Assert.Equal(((unix + 8 * 3600) * 1000 + 250).ToString(System.Globalization.CultureInfo.InvariantCulture), GetLocalTimeStampStr());
        // The argument is in seconds and is added to local time: 18:00 plus 3600 s is 19:00,
        // milliseconds kept.
        Assert.Equal(new DateTime(2026, 3, 1, 19, 0, 0, 250), GetNewLocalDataTime(3600));
    }

    /// <summary>
    /// Each row names the last second of a local day and the first of the next in UTC. In the 5.5
    /// zone 18:29:59Z is 23:59:59 local, which day counting by whole-hour offsets would miss.
    /// </summary>
    [Theory]
    [InlineData(8, "2026-03-01T15:59:59Z", "2026-03-01T16:00:00Z")] // local midnight of UTC+8
    [InlineData(-5, "2026-03-02T04:59:59Z", "2026-03-02T05:00:00Z")]
    [InlineData(5.5, "2026-03-01T18:29:59Z", "2026-03-01T18:30:00Z")] // a half-hour zone's own midnight
    [InlineData(5.75, "2026-03-01T18:14:59Z", "2026-03-01T18:15:00Z")]
    [InlineData(-9.5, "2026-03-02T09:29:59Z", "2026-03-02T09:30:00Z")]
    [InlineData(0, "2026-03-01T23:59:59Z", "2026-03-02T00:00:00Z")]
    public void The_local_day_changes_at_local_midnight(double zone, string before, string after)
    {
        var clock = Clock(before, zone);
        // Only the step between two readings is checked, so the test does not fix which date the
        // day count starts from.
        var day = CurrentLocalDays();
        clock.Set(DateTimeOffset.Parse(after, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(day + 1, CurrentLocalDays());
        if (zone == 8)
        {
            // ... and not at UTC midnight.
            clock.Set(DateTimeOffset.Parse("2026-03-02T00:00:00Z", System.Globalization.CultureInfo.InvariantCulture));
            // Midnight UTC is 08:00 in this zone, still the day that began at 16:00Z.
            Assert.Equal(day + 1, CurrentLocalDays());
        }
    }

    /// <summary>
    /// Each window picks its list by "Day" plus mainOpenDays, then "Time" plus hasPlayTimes.
    /// MainSuccessWindow finds Day2 and Time1; MainFailWindow asks for Day3, which it lacks.
    /// Weights of 1 and 0 make a draw certain, and one count is text on purpose.
    /// </summary>
    private const string Ads = """
        {"MainSuccessWindow":{"mainOpenDays":2,"hasPlayTimes":1,"mainADRewardConfig":{
            "Day2":{"Time1":[{"id":3,"count":"2","weight":1},{"id":4,"count":1,"weight":0}],"Time2":[{"id":5,"count":9,"weight":1}]},
            "default":[{"id":1,"count":50,"weight":1},{"id":1,"count":60,"weight":0}]}},
         "MainFailWindow":{"mainOpenDays":3,"hasPlayTimes":1,"mainADRewardConfig":{
            "Day2":{"Time1":[{"id":3,"count":2,"weight":1}]},"default":[{"id":6,"count":1,"weight":1},{"id":2,"count":1,"weight":1}]}},
         "NoReward":{"mainOpenDays":1}}
        """;

    [Fact]
    public void Ad_rewards_come_from_the_day_and_play_count_list_else_from_default()
    {
        Stubs.Ads(Ads);
        // Option 4 has weight 0, so option 3 is certain to be drawn, and its count "2" is read as
        // a number.
        Assert.Equal(new Dictionary<int, int> { [3] = 2 }, GetAdReward("MainSuccessWindow"));
        Assert.Equal(3, JsonEx.GetInt(GetAdRewardJson("MainSuccessWindow"), "id"));
        // The id list names what may be shown, not what was drawn, so option 4 stays in it despite
        // its weight of 0.
        Assert.Equal(new[] { 3, 4 }, GetAdRewardIDList("MainSuccessWindow"));

        // No "Day3": the default list, handed out itself by the JSON form.
        Assert.Contains(GetAdReward("MainFailWindow").Keys.Single(), new[] { 6, 2 });
        var ads = ModelManager.Instance.GetModelByKey("ads_config")!;
        Assert.Same(ads.GetValue("MainFailWindow", "mainADRewardConfig", "default"), GetAdRewardJson("MainFailWindow"));
        Assert.Equal(new[] { 6, 2 }, GetAdRewardIDList("MainFailWindow"));

        // Day2 exists this time but has no entry for play count 7, so the fall back to the default
        // list also works one level down.
        ads.SetDataValue("MainSuccessWindow", Stubs.Obj("""{"mainOpenDays":2,"hasPlayTimes":7,"mainADRewardConfig":{"Day2":{"Time1":[]},"default":[{"id":1,"count":50,"weight":1}]}}"""));
        Assert.Equal(new Dictionary<int, int> { [1] = 50 }, GetAdReward("MainSuccessWindow")); // "Time7" is missing
    }

    /// <summary>
    /// The first name has an entry without any reward configuration, the second has no entry at
    /// all. Both have to end in empty results and a logged error, not an exception.
    /// </summary>
    [Theory]
    [InlineData("NoReward")]
    [InlineData("Unknown")]
    public void A_placement_without_rewards_gives_an_empty_map_and_an_error_line(string window)
    {
        Stubs.Ads(Ads);
        Assert.Empty(GetAdReward(window));
        Assert.Null(GetAdRewardJson(window));
        Assert.Empty(GetAdRewardIDList(window));
        Assert.Contains("GetAdReward: No reward!! --" + window, _w.Logged(LogLevel.Error));
    }

    [Fact]
    public void The_weighted_pick_follows_the_weights()
    {
        // A fixed seed makes the draws below repeatable.
        GameRandom.InitState(7);
        Assert.Empty(SetADRewardInfo(null));
        Assert.Empty(SetADRewardInfo(new JArray()));
        // An object is not a list of options, so the JSON form answers null where the map form
        // answers with an empty map.
        Assert.Null(SetADRewardInfoJson(new JObject()));
        var onlySecond = JArray.Parse("""[{"id":1,"count":1,"weight":0},{"id":2,"count":"5","weight":5},{"id":3,"count":1,"weight":0}]""");
        // Two hundred draws make it very unlikely that an option of weight 0 could be picked now
        // and then without being noticed.
        for (var i = 0; i < 200; i++) Assert.Equal(new Dictionary<int, int> { [2] = 5 }, SetADRewardInfo(onlySecond));
        var noWeights = JArray.Parse("""[{"id":8,"count":1},{"id":9,"count":1}]""");
        Assert.Equal(8, SetADRewardInfo(noWeights).Keys.Single()); // a total of 0 draws the first option

        var oneToThree = JArray.Parse("""[{"id":1,"count":1,"weight":1},{"id":2,"count":1,"weight":3}]""");
        // Option 1 holds 1 of 4 shares, so about 1000 of 4000 draws are expected. The spread is
        // about 27, which puts the limits more than five spreads away.
        var firsts = Enumerable.Range(0, 4000).Count(_ => SetADRewardInfo(oneToThree).ContainsKey(1));
        Assert.InRange(firsts, 850, 1150);

        // A negative weight must not give option 1 a share or upset the total, so the draw goes to
        // id 2 and the odd weight is reported as a warning.
        var negative = JArray.Parse("""[{"id":1,"count":1,"weight":-5},{"id":2,"count":1,"weight":1}]""");
        Assert.Equal(2, SetADRewardInfo(negative).Keys.Single());
        Assert.Contains(_w.Logged(LogLevel.Warning), t => t.Contains("weight -5", StringComparison.Ordinal));
    }

    [Fact]
    public void New_reward_ids_are_the_distinct_ids_of_every_list()
    {
        // Id 3 is in both lists and is kept once, where it was first seen, giving 1, 3, 2. The
        // text entry is not a list and is passed over.
        Stubs.Layer("""{"daily_ad_reward":{"reward_config":{"reward":[[{"id":1},{"id":3}],[{"id":3},{"id":2}],"junk"]}},"empty":{}}""");
        Assert.Equal(new[] { 1, 3, 2 }, GetNewAdRewardIdList("daily_ad_reward"));
        Assert.Empty(GetNewAdRewardIdList("empty"));
        Assert.Empty(GetNewAdRewardIdList("missing"));
    }

    /// <summary>
    /// The text has a fixed place for each id: 4096 first, 8192 second, 12288 third, with 0 where a
    /// pair is missing. The order of the pairs does not matter. A value given as text is accepted,
    /// while an unknown id, a pair without a value and a non-list are ignored.
    /// </summary>
    [Theory]
    [InlineData(0, """[[4096,2],[8192,1]]""", "000")]
    [InlineData(2, """[[4096,2],[8192,1]]""", "210")]
    [InlineData(2, """[[4096,2],[8192,1],[12288,3]]""", "213")] // each pair by its id, three pairs too
    [InlineData(2, """[[12288,3],[4096,1]]""", "103")]
    [InlineData(2, """[[4096,"4"],[7,9],[8192],"x"]""", "400")]
    [InlineData(3, """[[4096,2]]""", "000")] // no configuration for crown level 3 ("level2" only)
    public void Crown_analytics_text_maps_each_pair_by_its_id(int level, string pairs, string expected)
    {
        Stubs.Player("""{"game":{"crownData":{"level":""" + level + "}}}");
        // The pairs are stored under "level2" whatever the player's level is, so rows with another
        // level find no configuration.
        Stubs.Layer("""{"crown_layer":{"config":{"level2":""" + pairs + "}}}");
        Assert.Equal(expected, BiClientCrownLevel());
    }

    /// <summary>
    /// The world starts with a reset framework and no stubs are registered here, so the helper has
    /// to cope with both models being absent.
    /// </summary>
    [Fact]
    public void Crown_analytics_text_without_models_is_000() => Assert.Equal("000", BiClientCrownLevel());

    private sealed class Tinted : Component, IHasColor
    {
        /// <summary>
        /// Four different channel values, so a change to the wrong channel would show in the
        /// comparison.
        /// </summary>
        public Color Color { get; set; } = new(0.2f, 0.4f, 0.6f, 1f);
    }

    [Fact]
    public void Transform_and_object_shortcuts_change_only_what_they_name()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 20, 0);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);

        SetLocalPositionX(child.Transform, 5);
        SetLocalPositionY(child.Transform, 6);
        Assert.Equal(new Vector3(5, 6, 3), child.Transform.LocalPosition);
        SetPositionX(child.Transform, 100);
        SetPositionY(child.Transform, 200);
        Assert.Equal(new Vector3(100, 200, 3), child.Transform.Position);
        // The parent stands at (10, 20, 0), so world 100 and 200 become local 90 and 180. The Z of
        // 3 is left alone.
        Assert.Equal(new Vector3(90, 180, 3), child.Transform.LocalPosition);

        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        parent.Transform.Rotation = q;
        // The number is written into the quaternion's Z component; it is not an angle. Here (0, 0,
        // 0.247, 0.969) becomes (0, 0, 0.1, 0.969), which normalises to about 0.103 and 0.995.
        SetRotation(parent.Transform, 0.1f);
        var expected = Quaternion.Normalize(new Quaternion(q.X, q.Y, 0.1f, q.W)); // the engine keeps rotations normalised
        var actual = parent.Transform.Rotation;
        Assert.Equal(expected.Z, actual.Z, 5);
        Assert.Equal(expected.W, actual.W, 5);

        var tinted = child.AddComponent<Tinted>();
        SetOpacity(tinted, 0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), tinted.Color);
        // The lookup goes by the child's name under the given transform and returns the component
        // found there, or null when no such child exists.
        Assert.Same(tinted, Seek<Tinted>(parent.Transform, "child"));
        Assert.Null(Seek<Tinted>(parent.Transform, "nobody"));

        CheckAndSetActivite(child, false);
        Assert.False(child.ActiveSelf);
        // Setting the state an object already has, or passing null, must pass quietly, so callers
        // need no checks of their own.
        CheckAndSetActivite(child, false);
        CheckAndSetActivite(null, true);
        CheckAndSetActivite(child, true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void SetParentTrans_copies_the_templates_layout_or_resets_the_scale()
    {
        var parent = GameObject.CreateUI("parent");
        var template = GameObject.CreateUI("template").RectTransform!;
        template.SizeDelta = new Vector2(100, 50);
        template.AnchoredPosition = new Vector2(7, 8);
        template.LocalScale = new Vector3(2, 2, 1);
        var rect = GameObject.CreateUI("rect").RectTransform!;
        // A scale of 3 differs from both the template's 2 and the reset value of 1, so the result
        // shows which of the two was applied.
        rect.LocalScale = new Vector3(3, 3, 3);
        SetParentTrans(rect, parent.Transform, template);
        Assert.Same(parent.Transform, rect.Parent);
        Assert.Equal((template.SizeDelta, template.OffsetMin, template.OffsetMax, template.AnchoredPosition, template.LocalScale),
            (rect.SizeDelta, rect.OffsetMin, rect.OffsetMax, rect.AnchoredPosition, rect.LocalScale));

        var other = GameObject.CreateUI("other").RectTransform!;
        other.LocalScale = new Vector3(3, 3, 3);
        SetParentTrans(other, parent.Transform);
        Assert.Equal(Vector3.One, other.LocalScale);
    }

    [Fact]
    public void A_fish_image_replaces_the_children_only_when_its_template_loads()
    {
        // The template is registered under the full path that the helper builds for this fish, so
        // a change to either spelling makes the load fail.
        Templates.Register("Skin1/prefabs/marivel/marivel_view/fish_img_prefab/fish_lanzaoyu", () => new GameObject("fish_lanzaoyu"));
        var block = new GameObject("block");
        new GameObject("old").Transform.SetParent(block.Transform, false);

        // The old child is still there after the failed call, so the helper must get the new image
        // before it clears the node.
        Assert.Null(AddFishToBlockNode(block.Transform, 99)); // unknown fish: nothing changes
        Assert.Equal("old", block.Transform.GetChild(0).GameObject.Name);

        var fish = AddFishToBlockNode(block.Transform, (int)VmConst.MarivelID.lanzaoyu)!;
        // Counted straight after the call with no engine step between, so the old child has to be
        // detached at once and not at the end of the frame.
        Assert.Equal(1, block.Transform.ChildCount);
        Assert.Same(fish.Transform, block.Transform.GetChild(0));
        Assert.Equal(Vector3.Zero, fish.Transform.LocalPosition);
    }
}
