/*
 * Tests the aquarium's configuration and player data: reading and storing the rules, deciding
 * whether a level pays pearls, paying them, counting fish and sorting the shop. Each test gets a
 * fresh FeatureWorld with a player record, and most feed a JSON document to the singleton model
 * and then query it. The configuration is stored in PlayerPrefs, while fish and purchase counters
 * live under "marivel" in the record's server data. Payments and fish changes are checked through
 * the logged records as well as through the counts.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Minigames.Aquarium;
using TileBlast.Player;
using TileBlast.Player.Events;
using TileBlast.Tests.FeatureModels;

namespace TileBlast.Tests.Minigames.Aquarium;

[Collection("World")]
public sealed class MarivelConfigModelTests : IDisposable
{
    private readonly FeatureWorld _w = new();
    private readonly UserInfoModel _record;

    /// <summary>
    /// GameRunningData is registered by hand because the reward test fetches it by key and writes
    /// the last game's stars into it.
    /// </summary>
    public MarivelConfigModelTests()
    {
        _record = _w.Record();
        ModelManager.Instance._RegisterModel(new GameRunningData());
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Returns the shared singleton, so a second call replaces the rules of the first instead of
    /// giving a separate model. It passes false, where the tests that look at stored rules call
    /// ParseConfig with true.
    /// </summary>
    private static MarivelConfigModel Model(string document)
    {
        var m = MarivelConfigModel.Instance;
        m.ParseConfig(JObject.Parse(document), false);
        return m;
    }

    /// <summary>
    /// Keeps only the values logged under one id, in logging order, so the tests can compare whole
    /// sequences.
    /// </summary>
    private List<string[]> Records(int id) => _w.Records.Where(r => r.Id == id).Select(r => r.Values).ToList();

    [Fact]
    public void A_document_is_read_leniently_and_written_back_in_the_documents_key_order()
    {
        // The document mixes what the reader must accept: booleans and numbers written as strings,
        // keys out of order, missing fields and a reward_level list longer than reward_count.
        var m = Model("""
            { "reward_count": [10, 20], "is_open": "true", "start_level": "12", "star_reward": [1, 2, 3],
              "pearl": { "coin_cost": "700" }, "reward_level": [5, 7, 9],
              "fish_shop": [ { "fish_id": 3, "fish_name": "Angelfish", "price": 80 }, { "fish_id": "9" } ] }
            """);
        var c = m.config;
        Assert.True(c.isOpen);
        Assert.Equal((12, 700, 0, 0), (c.startLevel, c.coinCost, c.coinReward, c.masterSpace));
        // A rule without "start_pearl" holds none, not the packaged value: a player without pearls then has 0.
        Assert.Equal(0, c.startPearl);
        // Levels and counts are paired by position; level 9 has no count at its place and is
        // dropped.
        Assert.Equal(new Dictionary<int, int> { [5] = 10, [7] = 20 }, c.LevelRewardDic);
        // A missing name reads as an empty text and a missing number as 0, and the fish keep the
        // document's order.
        Assert.Equal([(3, "Angelfish", 80, 0), (9, "", 0, 0)], c.FishShopItems.Select(f => (f.fishID, f.fishName, f.price, f.buyTimes)));
        // The written order is fixed: reward_count came first in the input and comes last here.
        // Plain numbers absent from the input, such as master_space, are written too.
        Assert.Equal(["is_open", "start_level", "master_space", "master_reward", "star_reward", "start_pearl", "pearl", "fish_shop", "reward_level", "reward_count"],
            m.ConfigToJsonData().Properties().Select(p => p.Name));
        Assert.Equal(["ad_times", "ad_reward", "coin_times", "coin_cost", "coin_reward"], ((JObject)m.ConfigToJsonData()["pearl"]!).Properties().Select(p => p.Name));

        // Empty parts are left out; a level listed twice pays its last count.
        m.ParseConfig(JObject.Parse("""{ "star_reward": 5, "reward_level": [4, 4], "reward_count": [1, 2] }"""), true);
        var stored = JObject.Parse(PlayerPrefs.GetString(MarivelConfigModel.KEY));
        // The star_reward of 5 is not a list, so it reads as an empty one and is left out when
        // stored, like the shop that was not given.
        Assert.False(stored.ContainsKey("star_reward") || stored.ContainsKey("fish_shop"));
        Assert.Equal(new Dictionary<int, int> { [4] = 2 }, m.config.LevelRewardDic);
        Assert.Empty(m.config.starReward);
    }

    [Fact]
    public void The_stored_configuration_wins_over_the_packaged_one_and_stored_text_that_does_not_parse_falls_back_to_it()
    {
        // Taken before anything is stored or parsed, so it holds the packaged rules that the last
        // comparison needs.
        var packaged = MarivelConfigModel.Instance.ConfigToJsonData();
        Assert.True((bool)packaged["is_open"]!);
        Assert.Equal(5, ((JArray)packaged["fish_shop"]!).Count);
        MarivelConfigModel.Instance.ParseConfig(JObject.Parse("""{ "is_open": false, "start_level": 3 }"""), true);

        // Dropping the instance makes the next access load again; otherwise the check would only
        // see the values still in memory.
        MarivelConfigModel.ResetInstance();
        Assert.Equal((false, 3), (MarivelConfigModel.Instance.config.isOpen, MarivelConfigModel.Instance.config.startLevel));

        PlayerPrefs.SetString(MarivelConfigModel.KEY, "{ not json");
        MarivelConfigModel.ResetInstance();
        // The whole configuration is compared, so unreadable stored text must bring back all the
        // packaged rules and leave a line in the log.
        Assert.True(JToken.DeepEquals(packaged, MarivelConfigModel.Instance.ConfigToJsonData()));
        Assert.Contains(_w.Logged, l => l.Contains("does not parse", StringComparison.Ordinal));
    }

    /// <summary>
    /// With hasPass the gate looks at the level before the current one: at level 6 it finds the
    /// reward of level 5, without hasPass it looks for 6 and finds none. Master rows follow the
    /// same shift with a space of 3: stage 7 after a pass counts as 6 and pays, stage 6 after a
    /// pass counts as 5 and does not, stage 6 before a pass pays. A space of 0 gives no master
    /// reward.
    /// </summary>
    public static TheoryData<string, int, bool, bool, int, bool, bool> Gates => new()
    {
        // document, current level, side level, master match (stage), hasPass, expected gate
        { """{ "is_open": false, "start_level": 1, "reward_level": [5], "reward_count": [9] }""", 5, false, false, 0, false, false },
        { """{ "is_open": true, "start_level": 1, "reward_level": [5], "reward_count": [9] }""", 5, true, false, 0, false, false },
        { """{ "is_open": true, "start_level": 1, "reward_level": [5], "reward_count": [9] }""", 5, false, false, 0, false, true },
        { """{ "is_open": true, "start_level": 1, "reward_level": [5], "reward_count": [9] }""", 6, false, false, 0, true, true },
        { """{ "is_open": true, "start_level": 1, "reward_level": [5], "reward_count": [9] }""", 6, false, false, 0, false, false },
        // The level just won lies below the start level but the current one does not: it still pays.
        { """{ "is_open": true, "start_level": 10, "reward_level": [9], "reward_count": [9] }""", 10, false, false, 0, true, true },
        { """{ "is_open": true, "start_level": 11, "reward_level": [9], "reward_count": [9] }""", 10, false, false, 0, true, false },
        { """{ "is_open": true, "start_level": 1, "master_space": 3 }""", 20, false, true, 7, true, true },
        { """{ "is_open": true, "start_level": 1, "master_space": 3 }""", 20, false, true, 6, true, false },
        { """{ "is_open": true, "start_level": 1, "master_space": 3 }""", 20, false, true, 6, false, true },
        { """{ "is_open": true, "start_level": 1, "master_space": 0 }""", 20, false, true, 6, false, false },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_level_reward_gate(string document, int level, bool side, bool master, int stage, bool hasPass, bool expected)
    {
        FeatureWorld.SetLevel(_record, level);
        // Set for each row, also to false, because this static flag would otherwise carry over
        // from an earlier row.
        VmConst.isInSideLevel = side;
        if (master)
        {
            MasterMatchModel.Instance.data.isEnter = true;
            MasterMatchModel.Instance.data.stage = stage;
        }
        Assert.Equal(expected, Model(document).CheckCanGetLevelReward(hasPass));
    }

    /// <summary>
    /// The star part is the entry at position stars - 1. Three stars of [5, 10, 20] give 20 + 30 =
    /// 50; with only two entries, or with no stars, that part is 0 and 30 remains. Two stars in a
    /// master match give 10 + 100 = 110.
    /// </summary>
    [Theory]
    [InlineData("[5, 10, 20]", 3, false, 50)]
    [InlineData("[5, 10]", 3, false, 30)]
    [InlineData("[5, 10, 20]", 0, false, 30)]
    [InlineData("[5, 10, 20]", 2, true, 110)]
    public void A_won_level_pays_its_stars_part_plus_the_level_or_master_part(string stars, int starCount, bool master, int granted)
    {
        // The reward is asked for with hasPass true, so current level 31 pays the table's entry
        // for level 30.
        FeatureWorld.SetLevel(_record, 31);
        var m = Model($$"""{ "is_open": true, "start_level": 1, "star_reward": {{stars}}, "master_reward": 100, "master_space": 4, "reward_level": [30], "reward_count": [30] }""");
        if (master) MasterMatchModel.Instance.data.isEnter = true;
        ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey)!.lastGameData = new LastGameData { star = starCount };
        var before = PropHelper.GetPropCount(PropHelper.Pearl);
        // GetLevelReward leaves the stars out. In a master match its 100 replaces the 30 of the
        // level table, though level 30 is listed; the two are not added.
        Assert.Equal(master ? 100 : 30, m.GetLevelReward(true));

        m.AddLevelReward(true);
        Assert.Equal(before + granted, PropHelper.GetPropCount(PropHelper.Pearl));
        // The stars and the level part are logged as one payment, followed by the new pearl total.
        Assert.Equal([["reward_level", $"{granted}", $"{before + granted}"]], Records(MarivelConfigModel.BI_MARIVEL_PEARL_COUNT_CHANGE));

        // A level missing from the table pays nothing and logs nothing.
        FeatureWorld.SetLevel(_record, 40);
        // The master match must be switched off here, or its reward would not depend on the table.
        // Level 40 then looks up 39, which is absent, and the stars alone pay nothing either.
        MasterMatchModel.Instance.data.isEnter = false;
        m.AddLevelReward(true);
        Assert.Equal(before + granted, PropHelper.GetPropCount(PropHelper.Pearl));
        Assert.Single(Records(MarivelConfigModel.BI_MARIVEL_PEARL_COUNT_CHANGE));
    }

    [Fact]
    public void Fish_are_counted_in_the_player_record_and_selling_the_last_keeps_its_entry_at_zero()
    {
        var m = MarivelConfigModel.Instance;
        Assert.False(m.CheckAndSaleFish(2));
        m.AddFish(2, 1);
        m.AddFish(2, 1);
        Assert.True(m.CheckAndSaleFish(2));
        Assert.True(m.CheckAndSaleFish(2));
        // Both sold fish are gone, so this sale is refused with a log line, and the count stays at
        // 0 instead of going negative.
        Assert.False(m.CheckAndSaleFish(2));
        Assert.Contains("fish count is 0", _w.Logged);
        Assert.Equal(0, m.GetFishCount(2));
        // The last value is the count after the change. Six calls leave four records, since the
        // two refused sales log nothing.
        Assert.Equal([["buyfish", "2", "1"], ["buyfish", "2", "2"], ["sellfish", "2", "1"], ["sellfish", "2", "0"]], Records(MarivelConfigModel.BI_MARIVEL_FISH_COUNT_CHANGE));
        // Comparing the serialised text also fixes the key order and shows the entry "0" that
        // stands there without any fish of that id being added.
        Assert.Equal("""{"fish":{"0":0,"2":0},"ad_times":0,"coin_times":0}""", FeatureWorld.Server(_record)["marivel"]!.ToString(Newtonsoft.Json.Formatting.None));

        // A new day zeroes the purchase counters and leaves the fish alone.
        m.AddFish(4, 3);
        m.userData.hasAdTimes = 2;
        m.userData.hasCoinTimes = 5;
        // The model must be listening before the day change is sent, or the counters would keep
        // their 2 and 5.
        m.RegisterListener();
        FeatureWorld.Send(VmConst.Event.NOTICE_TODAY_TIME_CHANGE);
        Assert.Equal("""{"fish":{"0":0,"2":0,"4":3},"ad_times":0,"coin_times":0}""", FeatureWorld.Server(_record)["marivel"]!.ToString(Newtonsoft.Json.Formatting.None));

        // A replaced record is read again; a key that is not a fish id is skipped.
        FeatureWorld.Server(_record)["marivel"] = JObject.Parse("""{ "fish": { "1": "2", "x": 5 }, "ad_times": 1 }""");
        // Swapping the JSON alone does not reach userData; this call reads it again. The old data
        // is replaced, not merged: fish 2 and 4 disappear, the text "2" becomes a number and the
        // missing coin_times becomes 0.
        TileBlast.Player.FeatureModels.ReloadSubtrees();
        Assert.Equal(new Dictionary<int, int> { [1] = 2 }, m.userData.FishCountDic);
        Assert.Equal((1, 0), (m.userData.hasAdTimes, m.userData.hasCoinTimes));
        Assert.Contains(_w.Logged, l => l.Contains("\"x\" is not a fish id", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the first row, at level 10, fish 1 costs 50 and is affordable, fish 2 costs 300, fish 3
    /// has no purchases allowed and fish 4 unlocks at level 50. In the second row all three are
    /// affordable: the one priced 1 leads, and of the two priced 5 the higher id comes first.
    /// </summary>
    [Theory]
    [InlineData("""[{"fish_id":4,"unlock_level":50,"price":1},{"fish_id":3,"buy_times":0,"price":1},{"fish_id":2,"buy_times":1,"price":300},{"fish_id":1,"buy_times":1,"price":50}]""", new[] { 1, 2, 3, 4 })]
    [InlineData("""[{"fish_id":1,"buy_times":1,"price":5},{"fish_id":2,"buy_times":1,"price":5},{"fish_id":3,"buy_times":1,"price":1}]""", new[] { 3, 2, 1 })]
    public void The_shop_lists_affordable_then_too_dear_then_full_then_locked_fish(string shop, int[] order)
    {
        FeatureWorld.SetLevel(_record, 10);
        // The player holds 100 of item 21, an amount between the prices 50 and 300 of the first
        // row, which separates affordable from too dear.
        FeatureWorld.Server(_record)["items"] = new JObject { ["21"] = 100 };
        var m = Model($$"""{ "fish_shop": {{shop}} }""");
        // Sorting changes the configuration's own list, which is why the order is read back from
        // config and not from a return value.
        m.SortFishShopItemList();
        Assert.Equal(order, m.config.FishShopItems.Select(f => f.fishID));
    }
}
