/*
 * Exercises the chest reward draw, the chest opening window, the item fly-in and the two hall
 * chest buttons against a simulated hall. A test first writes a reward table into PlayerPrefs and
 * player state into the world's Server record, then enters the hall, opens a window and advances
 * simulated time by hand. That order matters, because the window has its rewards as soon as it
 * pops up. Results are read back from prop counts, the Server record, log lines, and the notices
 * and requests recorded along the way. PlayerPrefs, Time, EventManager and ViewFactory are reached
 * statically, so both classes share one xUnit collection and do not run in parallel.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Chests;
using TileBlast.Hall.Home;
using TileBlast.Player;
using TileBlast.Player.Events;
using TileBlast.Startup;
using TileBlast.Tests.Hall.Return;
using TileBlast.Tests.Support;
using Ev = TileBlast.Framework.VmConst.Event;
using From = TileBlast.Framework.VmConst.PROP_FROM;

namespace TileBlast.Tests.Hall.Chests;

/// <summary>The chest reward table, the chest opening window and the item fly-in, in the hall as the game enters it.</summary>
[Collection("World")]
public sealed class ChestTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with its
    /// own world.
    /// </summary>
    private readonly HallReturnWorld _w = new();
    /// <summary>
    /// Notices in the order they arrive, with their payloads; tests check both how many came and
    /// what they carried.
    /// </summary>
    private readonly List<(string Name, object? Payload)> _heard = new();

    /// <summary>
    /// Field initializers run before this body, so the world already exists when the listeners are
    /// registered.
    /// </summary>
    public ChestTests()
    {
        // A fixed seed makes the weighted draws repeat from run to run, which the percentage test
        // over 400 draws relies on.
        GameRandom.InitState(11);
        foreach (var n in new[] { Ev.NOTICE_PROP_REACH_END, Ev.NOTICE_ALL_PROP_REACH_END, Ev.NOTICE_GET_GOLD_POS_CALLBACK, Ev.NOTICE_MONTH_ACTIVITY_CHEST_STATUS_CHANGE })
            EventManager.Instance.RegisterListener(n, p => _heard.Add((n, p)), this);
    }

    /// <summary>
    /// Speeding up a chest sets the static Time.TimeScale to 2, so it is put back here in case a
    /// test stops before the window restores it.
    /// </summary>
    public void Dispose()
    {
        Time.TimeScale = 1;
        _w.Dispose();
    }

    /// <summary>
    /// One entry of a reward group. The weight is its share of the draw within that group: 90
    /// against 10 comes up about nine times in ten.
    /// </summary>
    private static JObject E(int id, int count, int weight) => new() { ["id"] = id, ["count"] = count, ["weight"] = weight };

    /// <summary>
    /// Replaces the whole stored table and does not run ChestHelper.Validate first, so tests can
    /// store broken tables too.
    /// </summary>
    private static void Table(JObject table) => PlayerPrefs.SetString(ChestHelper.DataKey, table.ToString());

    /// <summary>
    /// Sets the player level that the draw compares with the group thresholds.
    /// </summary>
    private void Level(int level) => _w.Server["currentLevel"] = level;

    // ----- the table -----

    [Theory]
    [InlineData(29, 30)]
    [InlineData(30, 60)]
    [InlineData(60, 99999)]
    public void A_slot_draws_from_the_group_of_the_smallest_threshold_above_the_level(int level, int coins)
    {
        // The groups stand in descending order, so taking the first match would fail. Each count
        // equals its threshold and so names the group drawn: level 29 gives 30, level 30 is no
        // longer below 30 and gives 60, level 60 gives 99999.
        var slot = new JObject { ["99999"] = new JArray(E(1, 99999, 1)), ["60"] = new JArray(E(1, 60, 1)), ["30"] = new JArray(E(1, 30, 1)) };
        Table(new JObject { ["STAR_CHEST"] = new JArray(slot, slot.DeepClone(), slot.DeepClone()) });
        Level(level);
        // The drawn rewards carry From.NULL, although the draw was asked for the star chest.
        var drawn = ChestHelper.GetChestReward(From.STAR_CHEST);
        Assert.Equal(3, drawn.Count);
        Assert.All(drawn, p => Assert.Equal((1, coins, From.NULL), (p.propId, p.count, p.from)));
    }

    [Fact]
    public void Broken_slots_and_groups_are_told_apart_from_good_ones()
    {
        // The second slot is sound and must still pay out after the first one fails. Its entry of
        // weight 0 can never be drawn, so the result is certain: prop 4, twice.
        Table(new JObject
        {
            // A threshold with a leading zero is read as 30 but looked up as "30": the slot fails.
            ["LEVEL_CHEST"] = new JArray(new JObject { ["030"] = new JArray(E(3, 1, 1)) }, new JObject { ["99999"] = new JArray(E(4, 2, 1), E(5, 7, 0)) }),
        });
        Level(10);
        var drawn = ChestHelper.GetChestReward(From.LEVEL_CHEST);
        Assert.Equal((4, 2), (Assert.Single(drawn).propId, drawn[0].count));
        Assert.Contains(_w.LogLines, l => l.Text == ChestHelper.ConfigWrong);
        // A kind that the stored table lacks gives an empty list, not an exception.
        Assert.Empty(ChestHelper.GetChestReward(From.TEAM_CHEST));
    }

    [Theory]
    [InlineData(20, 0)]
    [InlineData(19, 90)]
    public void Lives_are_set_aside_while_the_inbox_holds_twenty(int inbox, int expectedLivesPercent)
    {
        // Prop 2 is the lives entry, with 90 of the 100 weight. At 20 inbox entries it is left out
        // and the coins take every draw; at 19 it still takes part.
        Table(new JObject { ["STAR_CHEST"] = new JArray(new JObject { ["99999"] = new JArray(E(2, 1, 90), E(1, 10, 10)) }) });
        for (var i = 0; i < inbox; i++) _w.Record.LiveList.Add(new JObject { ["type"] = "x" });
        // 400 draws divided by 4 give a percentage, so 360 lives read as 90. The margin of 6
        // points allows for chance.
        var lives = Enumerable.Range(0, 400).Count(_ => ChestHelper.GetChestReward(From.STAR_CHEST)[0].propId == 2);
        Assert.InRange(lives / 4, expectedLivesPercent - 6, expectedLivesPercent + 6);
    }

    [Fact]
    public void A_group_of_lives_only_with_a_full_inbox_yields_nothing_and_the_customer_gift_keeps_member_order()
    {
        // The lives entry is the only one here, so setting it aside leaves nothing to draw and the
        // slot adds no reward.
        Table(new JObject { ["STAR_CHEST"] = new JArray(new JObject { ["99999"] = new JArray(E(2, 1, 5)) }) });
        for (var i = 0; i < 20; i++) _w.Record.LiveList.Add(new JObject { ["type"] = "x" });
        Assert.Empty(ChestHelper.GetChestReward(From.STAR_CHEST));
        // The gift is a plain object of prop id to count; its rewards come out in the order the
        // members were written.
        var gift = ChestHelper.GetServiceChestReward(new JObject { ["1"] = 100, ["3"] = 2 });
        Assert.Equal([(1, 100), (3, 2)], gift.Select(p => (p.propId, p.count)));
    }

    [Fact]
    public void The_first_draw_seeds_the_table_and_an_unreadable_one_falls_back_to_the_seed()
    {
        // With no stored table, the first draw writes the whole seed to PlayerPrefs. That is why
        // LEVEL_CHEST appears there although only the star chest was asked for.
        PlayerPrefs.DeleteKey(ChestHelper.DataKey);
        Assert.Equal(3, ChestHelper.GetChestReward(From.STAR_CHEST).Count);
        Assert.Contains("LEVEL_CHEST", PlayerPrefs.GetString(ChestHelper.DataKey), StringComparison.Ordinal);
        // Text that does not parse must not break the draw; the three rewards come from the seed.
        PlayerPrefs.SetString(ChestHelper.DataKey, "{ not json");
        Assert.Equal(3, ChestHelper.GetChestReward(From.STAR_CHEST).Count);
        // Every chest of the seed lays out within the window's nine places and passes the server check.
        Assert.Null(ChestHelper.Validate(ChestHelper.GetConfig().ToString()));
    }

    /// <summary>
    /// Each row is a name for failure messages and the JSON of one group. Two weights of 2147483647
    /// sum to 4294967294, beyond an int; 4294967296 would become 0 if cut to 32 bits; 31536000
    /// seconds are 365 days.
    /// </summary>
    public static TheoryData<string, string> HostileTables => new()
    {
        { "two weights of int.MaxValue", "[{\"id\":1,\"count\":10,\"weight\":2147483647},{\"id\":3,\"count\":1,\"weight\":2147483647}]" },
        { "a weight above the int range", "[{\"id\":1,\"count\":10,\"weight\":1},{\"id\":3,\"count\":1,\"weight\":4294967296}]" },
        { "a negative count", "[{\"id\":1,\"count\":-100000,\"weight\":5}]" },
        { "a count of 0", "[{\"id\":1,\"count\":0,\"weight\":5}]" },
        { "a count of 2.5", "[{\"id\":1,\"count\":2.5,\"weight\":5}]" },
        { "nothing drawable", "[{\"id\":1,\"count\":10,\"weight\":0}]" },
        { "an empty group", "[]" },
        { "seconds of a year", "[{\"id\":14,\"count\":1,\"seconds\":31536000,\"weight\":5}]" },
        { "no id", "[{\"count\":1,\"weight\":5}]" },
    };

    [Theory]
    [MemberData(nameof(HostileTables))]
    public void A_table_that_fails_its_check_is_refused_once_and_the_chest_opens_on_the_built_in_table(string name, string group)
    {
        // The bad group sits in the first slot and the second is sound, so a refusal shows that
        // one bad group rejects the table as a whole.
        var table = "{\"STAR_CHEST\":[{\"99999\":" + group + "},{\"99999\":[{\"id\":1,\"count\":5,\"weight\":1}]}]}";
        Assert.True(ChestHelper.Validate(table) is not null, name);
        PlayerPrefs.SetString(ChestHelper.DataKey, table);
        // Counted before the window opens, so a negative reward paid at any point up to the last
        // check would show as a loss.
        var coins = PropHelper.GetPropCount(1);
        Open(From.STAR_CHEST);
        _w.Step(5);
        Assert.True(ViewFactory.Instance.IsWindowOpen<OpenChestWindow>(), name);
        // The built-in star chest: three rewards, none of them a loss.
        var drawn = ChestHelper.GetChestReward(From.STAR_CHEST);
        // The stored table has two slots and the built-in star chest three, so a count of 3 proves
        // which one was used.
        Assert.Equal(3, drawn.Count);
        Assert.All(drawn, p => Assert.InRange(p.count, 1, ChestHelper.MaxCount));
        Assert.True(PropHelper.GetPropCount(1) >= coins, name);
        // The table is needed by the window and again by the direct draw above, yet the refusal is
        // logged a single time.
        Assert.Single(_w.LogLines, l => l.Text.StartsWith("the stored chest table", StringComparison.Ordinal));
    }

    // ----- the server's table -----

    public static TheoryData<string, JObject, bool> Replies => new()
    {
        { "a good table", new JObject { ["code"] = 0, ["rule"] = new JObject { ["STAR_CHEST"] = new JArray(new JObject { ["99999"] = new JArray(E(6, 4, 1)) }) }.ToString() }, true },
        { "an error code", new JObject { ["code"] = 3, ["rule"] = "{}" }, false },
        { "no rule", new JObject { ["code"] = 0 }, false },
        { "ten slots", new JObject { ["code"] = 0, ["rule"] = new JObject { ["STAR_CHEST"] = new JArray(Enumerable.Range(0, 10).Select(_ => new JObject { ["99999"] = new JArray(E(6, 4, 1)) }).ToArray()) }.ToString() }, false },
        { "a text weight", new JObject { ["code"] = 0, ["rule"] = "{\"STAR_CHEST\":[{\"99999\":[{\"id\":6,\"count\":1,\"weight\":\"5\"}]}]}" }, false },
        { "a negative count", new JObject { ["code"] = 0, ["rule"] = "{\"STAR_CHEST\":[{\"99999\":[{\"id\":1,\"count\":-100000,\"weight\":5}]}]}" }, false },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_new_table_version_fetches_the_table_once_and_keeps_only_a_usable_one(string name, JObject reply, bool taken)
    {
        // Records the requests the game sends and lets the test answer them by key; the callback
        // steps the world.
        using var road = new ServerRoad(() => _w.Step());
        _w.EnterHall();
        PlayerPrefs.SetString(ChestHelper.VersionKey, "v1");
        // Taken after the hall is entered, so that only the reply can account for a later
        // difference.
        var before = PlayerPrefs.GetString(ChestHelper.DataKey);
        var home = _w.Scene!.HallHomeView!.GetComponent<HallHomeView>()!;
        // Drops whatever entering the hall has sent, leaving only requests caused by the two
        // profiles below.
        road.Requests.Clear();
        home.ProfileConfig(new JObject { ["chest_config_version"] = "v2" });
        // The new version is stored when the request goes out, before any reply, so the second
        // identical profile sees no change and sends nothing.
        home.ProfileConfig(new JObject { ["chest_config_version"] = "v2" });
        Assert.True(1 == road.Requests.Count(r => r.Key == "level_chest_rule"), name);
        Assert.Equal("v2", PlayerPrefs.GetString(ChestHelper.VersionKey));
        road.Reply("level_chest_rule", reply);
        Assert.True(_w.Scene is not null && road.Requests.Count >= 1);
        _w.Step(3);
        Assert.True(taken == (PlayerPrefs.GetString(ChestHelper.DataKey) != before), name);
        // A refused reply puts the version back to v1. Left at v2, the same profile would look up
        // to date and the table would not be asked for again.
        Assert.Equal(taken ? "v2" : "v1", PlayerPrefs.GetString(ChestHelper.VersionKey));
        if (taken) Assert.Equal(6, Assert.Single(ChestHelper.GetChestReward(From.STAR_CHEST)).propId);
    }

    // ----- the opening window -----

    private OpenChestWindow Open(From kind)
    {
        // The popup needs the hall, so it is entered first. The table and the Server values must
        // be set before this call.
        _w.EnterHall();
        return ViewFactory.Instance.PopupWindow<OpenChestWindow>(kind)!;
    }

    /// <summary>
    /// Three slots with one entry each make the draw certain: 50 coins, 2 hammers (prop 3) and a
    /// rocket (prop 14) timed for 900 seconds. It overwrites the tables of all other kinds.
    /// </summary>
    private void ThreeRewards(From kind) => Table(new JObject
    {
        [kind.ToString()] = new JArray(new JObject { ["99999"] = new JArray(E(1, 50, 1)) }, new JObject { ["99999"] = new JArray(E(3, 2, 1)) },
            new JObject { ["99999"] = new JArray(new JObject { ["id"] = 14, ["count"] = 1, ["seconds"] = 900, ["weight"] = 1 }) }),
    });

    /// <summary>
    /// Pairs each chest kind with the style its window must take; the style decides the opening
    /// animation, the card positions and the close control.
    /// </summary>
    public static TheoryData<From, ChestStyle> Kinds => new()
    {
        { From.STAR_CHEST, ChestStyle.Animated }, { From.LEVEL_CHEST, ChestStyle.Animated }, { From.TREARSURE_HUNT, ChestStyle.Boxed },
        { From.Month_chest1, ChestStyle.Boxed }, { From.Month_chest2, ChestStyle.Boxed }, { From.Month_chest3, ChestStyle.Boxed },
        { From.TEAM_CHEST, ChestStyle.TitleOnly },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_chest_kind_shows_in_its_style_and_deals_one_card_per_reward_to_its_layout(From kind, ChestStyle style)
    {
        ThreeRewards(kind);
        Level(30);
        _w.Server["hallBoxData"]!["starCount"] = 25;
        var window = Open(kind);
        Assert.Equal(style, OpenChestWindow.StyleOf(kind));
        Assert.Equal(style == ChestStyle.Animated, window.ske!.GameObject.ActiveSelf);
        // Every chest shows its name; the team chest's grows in as it opens.
        Assert.True(window.titleImg!.GameObject.ActiveSelf);
        Assert.Equal(style == ChestStyle.TitleOnly ? 0f : 1f, window.titleImg.LocalScale.X);
        if (style == ChestStyle.Boxed)
            Assert.Equal(OpenChestWindow.BoxImages(kind), window.imageNames);
        Assert.Equal(3, window.propList.Count);
        _w.Seconds(2f);
        // The title-only chest opens by itself, so its cards must land without this call.
        if (style != ChestStyle.TitleOnly) window.OpenChestAni();
        _w.Seconds(2.5f);
        // Layouts are indexed by card count minus one, so index 2 is the layout for three cards.
        var layout = OpenChestWindow.Layouts[2];
        var drop = style == ChestStyle.TitleOnly ? OpenChestWindow.TeamCardDrop : 0;
        for (var i = 0; i < 3; i++)
        {
            var at = window.propList[i].Transform.LocalPosition;
            // The middle of three lands at 380 and then drops to 330 (the team chest's cards stand 200 lower).
            var y = style == ChestStyle.TitleOnly ? layout[i].Y - drop : i == 1 ? 330 : layout[i].Y;
            Assert.True(Math.Abs(at.X - layout[i].X) < 1 && Math.Abs(at.Y - y) < 1, $"{kind}: card {i} at {at}");
        }
        Assert.True(window.btnClaimNode!.GameObject.ActiveSelf);
        // The close control follows only for the animated chests; the ad double is offered where the chest's ad
        // placement allows one, with the placement's reward table.
        Assert.Equal(style == ChestStyle.Animated, window.closeObj!.GameObject.ActiveSelf);
        // Exactly one of the two claim buttons is active, chosen by canClaimWithAD.
        Assert.Equal((!window.canClaimWithAD, window.canClaimWithAD), (window.claimCommonBtn!.ActiveSelf, window.claimAdBtn!.ActiveSelf));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Claiming_the_star_chest_grants_with_its_source_leaves_the_surplus_and_takes_the_next_goal()
    {
        ThreeRewards(From.STAR_CHEST);
        Level(5);
        _w.Server["hallBoxData"]!["starCount"] = 23;
        // Ten star goals, 20 to 29. The goal expected after the claim is 25, the entry at index 5.
        _w.Rules.Tree!["starchest"] = new JArray(Enumerable.Range(0, 10).Select(i => 20 + i).ToArray());
        var window = Open(From.STAR_CHEST);
        var advanced = 0;
        // A queued hall task that counts its runs; the claim must let the queue move on exactly
        // once.
        HallFacade.Instance.AddTask(() => advanced++);
        var (coins, hammers) = (PropHelper.GetPropCount(1), PropHelper.GetPropCount(3));
        window.OpenChestAni();
        window.ChangeSpeedUp();
        // The speed-up lasts only for the opening; 1.2 seconds later the scale is back at 1.
        Assert.Equal(2f, Time.TimeScale);
        _w.Seconds(1.2f);
        Assert.Equal(1f, Time.TimeScale);
        window.OnClickClaimWordBtn();
        // Close is pressed right after claim. The sums below allow for one grant only: 50 coins
        // and 2 hammers, and one step of the queue.
        window.OnClickCloseBtn();
        _w.Seconds(1f);
        Assert.Equal((coins + 50, hammers + 2), (PropHelper.GetPropCount(1), PropHelper.GetPropCount(3)));
        Assert.True(PropHelper.GetRecentFreeItemEndTime(14) > 0);
        // The claim takes off the goal of 20 and keeps the rest: 23 - 20 = 3.
        Assert.Equal(3, _w.Server["hallBoxData"]!["starCount"]!.Value<int>());
        Assert.Equal(25, _w.Rules.GetInt("local_chest_config", "starchest_goal"));
        Assert.Single(_heard, h => h.Name == Ev.NOTICE_GET_GOLD_POS_CALLBACK);
        Assert.Equal(1, advanced);
        Assert.False(window.isShown);
        // The fly-in takes the hammers and the timed rocket (coins fly with the top bar).
        _w.Seconds(2f);
        var end = Assert.Single(_heard, h => h.Name == Ev.NOTICE_ALL_PROP_REACH_END).Payload as List<object?>;
        // The payload is a list whose first item holds the prop ids and whose second the source.
        // Coins, prop 1, are not among the ids.
        Assert.Equal([3, 14], (List<int>)end![0]!);
        Assert.Equal(From.STAR_CHEST, end[1]);
        // One notice per icon: two for the hammers and one for the rocket.
        Assert.Equal(3, _heard.Count(h => h.Name == Ev.NOTICE_PROP_REACH_END));
    }

    [Theory]
    [InlineData(10, 60)]
    [InlineData(5, 60)]
    [InlineData(0, 60)]
    public void The_level_chest_moves_its_target_past_the_current_level(int step, int next)
    {
        // The target starts at 50 and the player is at 57. A step of 10 gives 60 at once; a step
        // of 5 gives 55, still behind, and then 60. Adding 0 would never get past 57, so that row
        // checks that the target moves on all the same.
        ThreeRewards(From.LEVEL_CHEST);
        Level(57);
        _w.Server["hallBoxData"]!["level"] = 50;
        ((JObject)_w.Rules.Tree!["local_chest_config"]!)["levelchest_goal"] = step;
        var window = Open(From.LEVEL_CHEST);
        window.OpenChestAni();
        _w.Seconds(1.2f);
        window.OnClickClaimWordBtn();
        _w.Seconds(1f);
        Assert.Equal(next, _w.Server["hallBoxData"]!["level"]!.Value<int>());
        Assert.False(window.isShown);
    }

    [Fact]
    public void The_ad_double_grants_the_multiplied_counts_while_the_reward_record_keeps_the_drawn_ones()
    {
        ThreeRewards(From.LEVEL_CHEST);
        Level(57);
        _w.Server["hallBoxData"]!["level"] = 50;
        var window = Open(From.LEVEL_CHEST);
        window.OpenChestAni();
        _w.Seconds(1.2f);
        // Set by hand, with the success callback called directly, so the result depends neither on
        // the ad placement nor on an ad being played.
        window.canClaimWithAD = true;
        window.plus = 3;
        var (coins, hammers) = (PropHelper.GetPropCount(1), PropHelper.GetPropCount(3));
        window.OnPlayAdSuccess();
        _w.Seconds(1f);
        // Three times the drawn counts: 50 x 3 = 150 coins and 2 x 3 = 6 hammers. The window's own
        // reward record stays at 50.
        Assert.Equal((coins + 150, hammers + 6), (PropHelper.GetPropCount(1), PropHelper.GetPropCount(3)));
        Assert.Equal(50, window.reward[1]);
        Assert.Contains(_w.BiLogs, b => b.Json is { } j && j.Contains("\"level_chest_3\"", StringComparison.Ordinal) && j.Contains("6", StringComparison.Ordinal));
    }

    [Fact]
    public void A_star_chest_short_of_its_goal_grants_nothing_and_still_closes()
    {
        ThreeRewards(From.STAR_CHEST);
        // Below the goal, the claim must neither pay nor take stars, but the window must still
        // close so the player is not stuck in it.
        _w.Server["hallBoxData"]!["starCount"] = 2;
        var window = Open(From.STAR_CHEST);
        var coins = PropHelper.GetPropCount(1);
        window.OpenChestAni();
        _w.Seconds(1.2f);
        window.OnClickClaimWordBtn();
        _w.Seconds(1f);
        Assert.Equal(coins, PropHelper.GetPropCount(1));
        Assert.Equal(2, _w.Server["hallBoxData"]!["starCount"]!.Value<int>());
        Assert.False(window.isShown);
    }

    [Fact]
    public void Chests_of_events_reset_their_event_report_it_and_drop_its_entry()
    {
        ThreeRewards(From.TREARSURE_HUNT);
        // Must follow ThreeRewards, which replaces the whole table; in the other order this kind
        // would be lost.
        ThreeRewardsInto(From.Month_chest2);
        using var road = new ServerRoad(() => _w.Step());
        _w.Server["hallHuntData"] = new JObject { ["huntCount"] = 9, ["target"] = 10, ["currentStatus"] = new JObject { ["sn"] = "h1", ["score"] = 1 } };
        _w.Server["monthActivity"] = new JObject { ["sn"] = "m1", ["chestBtnStatus"] = new JArray(1, 1, 0) };
        _w.Events.Tree!["treasure_hunt"] = new JObject { ["type"] = "treasure_hunt", ["sn"] = "h1" };
        var hunt = Open(From.TREARSURE_HUNT);
        hunt.OpenChestAni();
        _w.Seconds(1.2f);
        hunt.OnClickClaimWordBtn();
        _w.Seconds(1f);
        Assert.Equal((0, 3), (_w.Server["hallHuntData"]!["huntCount"]!.Value<int>(), _w.Server["hallHuntData"]!["currentStatus"]!["score"]!.Value<int>()));
        Assert.Null(_w.Events.GetData("treasure_hunt"));

        // Popped up directly rather than through Open, because the hall has already been entered.
        var month = ViewFactory.Instance.PopupWindow<OpenChestWindow>(From.Month_chest2)!;
        month.OpenChestAni();
        _w.Seconds(1.2f);
        month.OnClickClaimWordBtn();
        _w.Seconds(1f);
        // The second month chest is index 1 of the status list; claiming it moves that entry from
        // 1 to 2 and leaves its neighbours alone.
        Assert.Equal([1, 2, 0], _w.Server["monthActivity"]!["chestBtnStatus"]!.Select(t => t.Value<int>()));
        Assert.Single(_heard, h => h.Name == Ev.NOTICE_MONTH_ACTIVITY_CHEST_STATUS_CHANGE);
        var reports = road.Requests.Where(r => r.Key == "event_submit_result").Select(r => r.Params!).ToList();
        // One report per claim, in claim order: the hunt with its three rewards, then the month
        // chest with its id.
        Assert.Equal(2, reports.Count);
        Assert.Equal("h1", (string?)reports[0]["sn"]);
        Assert.Equal(3, ((JArray)reports[0]["result"]!).Count);
        Assert.Equal(("month_activity", "m1", 2), ((string?)reports[1]["type"], (string?)reports[1]["sn"], (int)reports[1]["result"]!["id"]!));
    }

    /// <summary>
    /// Adds one slot of 5 coins for the kind and keeps the other kinds already stored. A table that
    /// does not parse counts as empty.
    /// </summary>
    private static void ThreeRewardsInto(From kind)
    {
        var table = JsonEx.TryParseObject(PlayerPrefs.GetString(ChestHelper.DataKey)) ?? new JObject();
        table[kind.ToString()] = new JArray(new JObject { ["99999"] = new JArray(E(1, 5, 1)) });
        Table(table);
    }

    // ----- the fly-in -----

    [Fact]
    public void Three_hammers_and_a_timed_rocket_fly_as_four_icons_and_the_last_closes_the_window()
    {
        _w.EnterHall();
        var home = _w.Scene!.HallHomeView!.GetComponent<HallHomeView>()!;
        var bag = new GameObject("bag").Transform;
        var photo = new GameObject("photo").Transform;
        // The position in this list is what counts: the first target takes ordinary props, the
        // second prop 17, the third props 18 and 19.
        var targets = new List<Transform> { home.target[0], bag, photo };
        var props = new List<PropInfo>
        {
            new() { propId = 3, count = 3 }, new() { propId = 5, count = 0 }, new() { propId = 14, count = 2 },
            new() { propId = 17, count = 1 }, new() { propId = 18, count = 1 },
        };
        var window = (CollectPropWindow)ViewFactory.Instance.PopupWindow(typeof(CollectPropWindow), props, targets, From.DAILY_REWARD)!;
        // 3 hammers, none for the zero count, one for the rocket although its count is 2, and one
        // each for 17 and 18: 3 + 0 + 1 + 1 + 1 = 6.
        Assert.Equal(6, window.IconCount);
        // Start points alternate between two columns, x 0 and 0.5, and rise by 0.5 with each icon.
        Assert.Equal([(0f, 1f), (0.5f, 1.5f), (0f, 2f), (0.5f, 2.5f)], Enumerable.Range(0, 4).Select(n => (CollectPropWindow.StartPoint(n).X, CollectPropWindow.StartPoint(n).Y)));
        Assert.Same(bag, window.TargetOf(17));
        Assert.Same(photo, window.TargetOf(19));
        Assert.Same(targets[0], window.TargetOf(14));
        // The sixth icon leaves after five staggers and lands one flight later. This stops 0.1
        // seconds short of that, and the next step goes 0.2 seconds past it.
        _w.Seconds(5 * CollectPropWindow.Stagger + CollectPropWindow.Flight - 0.1f);
        Assert.DoesNotContain(_heard, h => h.Name == Ev.NOTICE_ALL_PROP_REACH_END);
        _w.Seconds(0.3f);
        var reached = _heard.Where(h => h.Name == Ev.NOTICE_PROP_REACH_END).Select(h => h.Payload).ToList();
        Assert.Equal([targets[0], targets[0], targets[0], targets[0], bag, photo], reached);
        var end = (List<object?>)Assert.Single(_heard, h => h.Name == Ev.NOTICE_ALL_PROP_REACH_END).Payload!;
        // The closing notice lists every prop handed in, including prop 5, which had no icon.
        Assert.Equal([3, 5, 14, 17, 18], (List<int>)end[0]!);
        Assert.Same(photo, end[2]);
        // Alive is asked first, so isShown is not read from a window that is already destroyed.
        Assert.False(window.Alive() && window.isShown);
    }

    [Fact]
    public void A_fly_in_of_nothing_but_zero_counts_ends_at_once()
    {
        _w.EnterHall();
        var home = _w.Scene!.HallHomeView!.GetComponent<HallHomeView>()!;
        ViewFactory.Instance.PopupWindow(typeof(CollectPropWindow), new List<PropInfo> { new() { propId = 3, count = 0 } }, home.target, From.DAILY_REWARD);
        // No time is advanced after the popup, so the closing notice must come within the call
        // itself. Without it, whoever waits for the fly-in would wait for an icon that never
        // lands.
        Assert.Single(_heard, h => h.Name == Ev.NOTICE_ALL_PROP_REACH_END);
        Assert.DoesNotContain(_heard, h => h.Name == Ev.NOTICE_PROP_REACH_END);
    }
}

/// <summary>The star chest and level chest buttons with their steps of the hall return sequence.</summary>
[Collection("World")]
public sealed class ChestButtonTests : IDisposable
{
    private readonly HallReturnWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up anew on each read, and usable only after EnterHall has built the scene.
    /// </summary>
    private StarChestBtn Star => _w.Scene!.HallHomeView!.GetComponent<HallHomeView>()!.StarChestBtn!;
    private LevelChestBtn LevelChest => _w.Scene!.HallHomeView!.GetComponent<HallHomeView>()!.LevelChestBtn!;

    /// <summary>
    /// Sets up a won game: lastHallData holds the star count the hall showed before, and the Server
    /// record the count now. The default target of 5000 keeps the level chest out of play.
    /// </summary>
    private void Won(int level, int gainStar, int before, int now, int target = 5000)
    {
        _w.LastGame(level, true, gainStar);
        _w.Running.lastHallData = new LastHallData(level - 1, before, 0, 0, 0);
        _w.Server["hallBoxData"] = new JObject { ["starCount"] = now, ["level"] = target };
    }

    [Fact]
    public void A_win_from_18_to_21_counts_each_arriving_star_and_raises_the_guide_once_at_the_goal()
    {
        Won(8, 3, 18, 21);
        _w.EnterHall();
        // Before the stars fly, the label still shows the old 18, although the Server record
        // already holds 21.
        Assert.Equal("18/20", Star.labelStarCount!.text);
        var shown = new List<string>();
        // Reads the label as each star lands, so a count that jumped straight to 21 would fail.
        EventManager.Instance.RegisterListener(Ev.NOTICE_STAR_REACH_END, _ => shown.Add(Star.labelStarCount!.text), shown);
        _w.FinishLoading();
        // Three stars fly, so the last leaves two staggers after the first; the remaining time
        // covers its flight and a margin.
        _w.Seconds(WinStarWindow.StartDelay + 2 * WinStarWindow.Stagger + 1.29f + 0.2f);
        Assert.Equal(["19/20", "20/20", "21/20"], shown);
        Assert.True(Star.nodeAnim!.ActiveSelf);
        Assert.True(ViewFactory.Instance.IsWindowOpen<HallGuideWindow>());
        Assert.True(_w.Rules.GetBool("local_chest_config", "isGuide"));
        // The queue waits for the chest: the star step is the last one sent.
        Assert.Equal(Ev.NOTICE_PLAY_STAR, _w.Sent[^1]);
        Star.OnClick();
        Assert.False(ViewFactory.Instance.IsWindowOpen<HallGuideWindow>());
        var chest = ViewFactory.Instance.GetWindow<OpenChestWindow>()!;
        Assert.True(chest.isShown);
        // 21 - 20 = 1 is already in the hall's own record when the chest opens, before the claim.
        Assert.Equal(1, _w.Running.lastHallData.hallBoxStar);
        chest.OpenChestAni();
        _w.Seconds(1.2f);
        chest.OnClickClaimWordBtn();
        _w.Settle();
        Assert.Equal(1, _w.Server["hallBoxData"]!["starCount"]!.Value<int>());
        // The claim releases the waiting queue, which goes on to the level chest step.
        Assert.Contains(Ev.NOTICE_PLAY_LEVEL_CHEST, _w.Sent);
    }

    [Fact]
    public void The_star_guide_darkens_all_but_the_chest_lets_only_its_taps_through_and_pulses_with_each_star()
    {
        Won(8, 3, 18, 21);
        _w.EnterHall();
        _w.FinishLoading();
        _w.Seconds(WinStarWindow.StartDelay + 2 * WinStarWindow.Stagger + 1.29f + 0.2f);
        var guide = ViewFactory.Instance.GetWindow<HallGuideWindow>()!;
        Assert.Equal(HallGuideWindow.Star, guide.data);
        Assert.True(guide.openStarChest!.ActiveSelf);
        var events = TileBlast.Engine.UI.EventSystem.Current!;
        var cam = Star.GameObject.GetComponentInParent<TileBlast.Engine.UI.Canvas>()!.EventCamera;
        var centre = TileBlast.Engine.UI.RectTransformUtility.WorldToScreenPoint(cam, Star.Transform.Position);
        // The chest under the cut-out takes the tap; a corner of the screen hits the guide's catcher, which refuses it.
        Assert.True(guide.InHole(centre));
        Assert.True(events.Raycast(centre).GameObject!.Transform.IsChildOf(Star.Transform));
        Assert.Equal("maskBtn", events.Raycast(new System.Numerics.Vector2(4, 4)).GameObject!.Name);
        // Invokes the catcher's own handler: a tap outside the cut-out must leave the guide open.
        guide.maskBtn!.OnClick.Invoke();
        Assert.True(guide.isShown);

        // Sends the arrival notice alone, without a flying star. The mask shrinks to about 0.9
        // after 0.2 seconds and is back at 1 by 0.45.
        EventManager.Instance.DispatchNotice(Ev.NOTICE_STAR_REACH_END);
        _w.Seconds(0.2f);
        Assert.InRange(guide.maskNode!.LocalScale.X, 0.89f, 0.91f);
        _w.Seconds(0.25f);
        Assert.Equal(1f, guide.maskNode.LocalScale.X, 2);

        Star.OnClick();
        Assert.False(guide.isShown);
        // The button must go back to its normal sorting, or it would stay drawn apart from the
        // rest of the hall.
        Assert.False(Star.canvasObj!.OverrideSorting);
    }

    [Theory]
    [InlineData(2, new[] { 2, 3 })]
    [InlineData(1, new[] { 1 })]
    [InlineData(0, new int[0])]
    public void The_flight_uses_the_slots_of_the_star_count_and_goes_on_without_stars(int stars, int[] slots)
    {
        // Two stars use slots 2 and 3, one star uses slot 1, and none gives an empty list.
        Assert.Equal(slots, WinStarWindow.Slots(stars));
        Won(8, stars, 3, 3 + stars);
        _w.EnterHall();
        var all = 0;
        EventManager.Instance.RegisterListener(Ev.NOTICE_STAR_ALL_REACH, _ => all++, this);
        HallFacade.Instance.AddTask(() => { });
        ViewFactory.Instance.PopupWindow<WinStarWindow>(Star.Transform, Star.levelBtnTrans);
        var window = ViewFactory.Instance.GetWindow<WinStarWindow>()!;
        _w.Seconds(WinStarWindow.StartDelay + 0.02f);
        for (var i = 0; i < slots.Length; i++)
        {
            // A star waits (slot - 1) x 0.15 s before it leaves the level button.
            var node = window.stars[slots[i] - 1].node!;
            Assert.True(node.GameObject.ActiveSelf);
        }
        _w.Seconds(2f);
        // The all-reached notice comes once even with no stars; a queue waiting for it would
        // otherwise stop there.
        Assert.Equal(1, all);
        Assert.Equal(3 + stars, Star.cacheStarCount);
        Assert.False(window.isShown);
    }

    [Fact]
    public void The_star_chest_hides_at_levels_1_and_2_and_the_level_chest_waits_at_level_10_for_its_guide()
    {
        _w.LastGame(2, false);
        _w.EnterHall();
        Assert.False(Star.GameObject.ActiveSelf);
        // The first world goes before the second is built, since both use the same static
        // instances. The class's Dispose calls it again at the end, so disposing a world twice
        // must stay harmless.
        _w.Dispose();

        using var again = new HallReturnWorld();
        again.LastGame(10, true, 0);
        again.Running.lastHallData = new LastHallData(9, 0, 0, 0, 0);
        // The chest of a new player's record: its first target is the level of its guide.
        Assert.Equal(LevelChestBtn.GuideLevel, again.Server["hallBoxData"]!["level"]!.Value<int>());
        again.EnterHall();
        again.FinishLoading();
        again.Settle();
        // The queue stops at the level chest step until the chest is claimed; only then does the
        // loop step checked at the end go out.
        Assert.Equal(Ev.NOTICE_PLAY_LEVEL_CHEST, again.Sent[^1]);
        Assert.True(ViewFactory.Instance.IsWindowOpen<HallGuideWindow>());
        var level = again.Scene!.HallHomeView!.GetComponent<HallHomeView>()!.LevelChestBtn!;
        Assert.True(level.nodeAnim!.ActiveSelf);
        level.OnClick();
        var chest = ViewFactory.Instance.GetWindow<OpenChestWindow>()!;
        chest.OpenChestAni();
        again.Seconds(1.2f);
        chest.OnClickClaimWordBtn();
        again.Settle();
        // The claim moves the target on from the guide's level, 10, to 20.
        Assert.Equal(20, again.Server["hallBoxData"]!["level"]!.Value<int>());
        Assert.Contains(Ev.NOTICE_PLAY_LOOP, again.Sent);
    }
}
