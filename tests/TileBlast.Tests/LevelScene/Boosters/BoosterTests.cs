/*
 * Each test gives a LossWorld a player record and a set of rules, enters level 12 with 20 moves,
 * and picks the boosters while the start banner still runs. Once the banner has ended the boosters
 * land over the next seconds, and the test compares the kinds on the board with what is left in
 * the inventory. Continues are tested the same way, by calling AddBooster or sending the continue
 * notice once play has begun. Kinds and Count are the two readings that nearly all the checks rest
 * on.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Items.Specials;
using TileBlast.Player;
using TileBlast.Player.Catalogue;
using TileBlast.Player.LuckySpin;
using TileBlast.Startup;
using TileBlast.Tests.LevelScene.Loss;

namespace TileBlast.Tests.LevelScene.Boosters;

/// <summary>
/// Boosters landing on the board of a real level attempt: the crown gifts and the chosen pre-level boosters at the
/// start (and what they take from the inventory), and the gifts of a continue.
/// </summary>
[Collection("World")]
public sealed class BoosterTests
{
    // Top row first; no two neighbours of one colour but the red pair, so the board stays as built.
    private static readonly string[] Board = ["YBPGO", "BPYOG", "GOBYP", "PYGBO", "RRYPB"];
    /// <summary>
    /// Just two cubes a booster could land on, so a third finds no place.
    /// </summary>
    private static readonly string[] TwoCubes = ["###", "###", "RR#"];

    /// <summary>
    /// Builds the player record as JSON text. The items map a prop id to its count; the free items
    /// map an id to an end time, and that to a count.
    /// </summary>
    private static string Record(string items, string free = "{}") =>
        """{"game": {"crownData": {"level": 0}}, "server": {"currentLevel": 12, "heart": 4, "items": """ + items + """, "freeItem": """ + free
        + """, "monthActivity": {"sn": "s7"}, "medalMatch": {"playTimes": 0}}, "todayTime": 99999999}""";

    /// <summary>
    /// In the second crown level the bomb pair says 5, yet a single bomb is expected: the first
    /// pair's count of 1 applies to the whole list.
    /// </summary>
    private const string Rules = """
        {"is_open_shop": false, "OutOfMoveTimer": {"hasTimer": false},
         "crown_layer": {"config": {"level1": [[4096, 1], [8192, 1]], "level2": [[4096, 1], [8192, 5]]}}}
        """;

    /// <summary>Enters the level with the chosen boosters and steps until the start banner has ended.</summary>
    private static LossWorld Start(LossWorld w, int[] chosen, int crown = 0, string[]? rows = null)
    {
        // Set before Enter, so that the level start already finds the crown level in place.
        w.Running.lastGameData.crownLevel = crown;
        w.Level.Enter(rows ?? Board, number: 12, moves: 20);
        Assert.True(w.Scene.SwallowShown, "the banner ended before the boosters were chosen");
        // The choice has to be in place before the banner ends, which is why the shield is checked
        // first.
        w.Scene.enterData!.listSelectBooster = chosen.ToList();
        Assert.True(w.Level.World.Engine.StepUntil(() => w.Level.Count(Const.Event.NOTICE_STAET_ANI_FINISH) > 0, 900), "the banner never ended");
        return w;
    }

    /// <summary>
    /// Boosters still hidden or already destroyed are left out, so a prize counts only once it is
    /// visible on the board.
    /// </summary>
    private static List<ComboItem> Boosters() =>
        LevelManager.slots.Select(s => s.shape).OfType<ComboItem>().Where(c => c.isBooster && c.IsAlive && c.GameObject.ActiveSelf).ToList();

    /// <summary>
    /// Keeps only the kind bits, in ascending order: 4096 for a rocket, 8192 for a bomb, 12288 for
    /// a disco ball.
    /// </summary>
    private static int[] Kinds() => Boosters().Select(b => b.bit & 0xF000).Order().ToArray();

    private static int Count(int id) => PropHelper.GetPropCount(id);

    [Fact]
    public void Crown_gifts_repeat_every_pair_by_the_first_count_and_land_behind_the_shield()
    {
        using var w = new LossWorld(Record("""{"12288": 2}"""), Rules);
        Start(w, [VmConst.PROP_ID.DISCO], crown: 2);
        Assert.True(w.Scene.SwallowShown);
        w.Seconds(0.5f);
        // Half a second after the banner nothing has landed and taps are still blocked; the shield
        // must be gone at two seconds, when the last booster is down.
        Assert.True(w.Scene.SwallowShown);
        Assert.Empty(Boosters());
        w.Seconds(1.5f);
        Assert.False(w.Scene.SwallowShown);
        Assert.True(w.Scene._enableForGroup && w.Scene._enableForShuffle);
        Assert.Equal([VmConst.PROP_ID.ROCKET, VmConst.PROP_ID.BOMB, VmConst.PROP_ID.DISCO], Kinds());
        // The disco ball takes the colour of the cube it replaced, and no cell stays marked.
        Assert.NotEqual(0, Boosters().Single(b => b is Disco).bit & 0xF00);
        Assert.DoesNotContain(LevelManager.slots, s => s.isChoose);
        // With crown level 2 the chosen boosters start at the fifth entry: the disco at the third counts as a gift.
        Assert.Equal(2, Count(VmConst.PROP_ID.DISCO));
        Assert.NotNull(w.LastRecord((int)BiEventLevel.BI_LEVEL_BOOSTER_INFO));
    }

    [Fact]
    public void The_extras_handed_to_a_level_start_add_their_moves_and_place_their_boosters_without_spending_any()
    {
        using var w = new LossWorld(Record("""{"4096": 0, "8192": 0}"""), Rules);
        TileBlast.Startup.HallFacade.Instance.SetBeforeData(new Dictionary<int, int> { [VmConst.PROP_ID.MOVES] = 5, [VmConst.PROP_ID.BOMB] = 2 });
        Start(w, []);
        w.Seconds(3.5f);
        // The 20 moves of the level plus the 5 handed over.
        Assert.Equal(25, w.Scene.moveCount);
        Assert.Equal([VmConst.PROP_ID.BOMB, VmConst.PROP_ID.BOMB], Kinds());
        // The inventory held no bomb, yet two landed: extras are not paid for from it.
        Assert.Equal(0, Count(VmConst.PROP_ID.BOMB));
        // Spent: the next level start gets none.
        Assert.Null(TileBlast.Startup.HallFacade.Instance.beforeData);
    }

    /// <summary>
    /// Three bought boosters are owned at the start, and two free ones where any are left. A valid
    /// free period spends a free one (2 to 1), no period spends a bought one (3 to 2), and a
    /// changed period spends neither. The booster lands in all four cases.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, int, int> Takings => new()
    {
        // chosen, free period shown, still the same, free left, expected free, expected bought
        { VmConst.PROP_ID.ROCKET, true, true, true, 1, 3 },
        { VmConst.PROP_ID.ROCKET, false, false, false, 0, 2 },
        { VmConst.PROP_ID.BOMB, true, false, false, 0, 3 },
        { VmConst.PROP_ID.DISCO, true, false, true, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(Takings))]
    public void A_chosen_booster_uses_a_free_one_first_and_nothing_when_its_free_period_changed(
        int chosen, bool shown, bool same, bool freeLeft, int freeAfter, int boughtAfter)
    {
        // Turns the prop id into 1, 2 or 3. The matching free item has the id 13 + kind, so a
        // rocket's is 14, and its end time sits at index kind - 1.
        var kind = chosen / 4096;
        var end = DeviceClock.UnixMilliseconds + 3_600_000;
        var free = freeLeft ? new JObject { [(13 + kind).ToString()] = new JObject { [end.ToString()] = 2 } }.ToString() : "{}";
        using var w = new LossWorld(Record(new JObject { [chosen.ToString()] = 3 }.ToString(), free), Rules);
        // An end time one minute off the real one stands for a period that changed after it was
        // shown; 0 means none was shown.
        VmConst.boosterEndTime[kind - 1] = shown ? (same ? end : end - 60_000) : 0;
        Start(w, [chosen]);
        w.Seconds(1.5f);
        Assert.Equal([chosen], Kinds());
        Assert.Equal((freeAfter, boughtAfter), (Count(13 + kind), Count(chosen)));
        var logged = w.Records.Any(r => r.Id == (int)BiEventHall.BI_LIVE_COIN_DETAIL && r.Values.ToString().Contains("prop_" + chosen, StringComparison.Ordinal));
        // The coin detail record is expected only when a bought booster was spent, that is when 3
        // went down to 2.
        Assert.Equal(boughtAfter == 2, logged);
    }

    [Fact]
    public void Without_a_cube_left_the_run_stops_and_each_chosen_booster_is_taken_once()
    {
        using var w = new LossWorld(Record("""{"4096": 5, "8192": 5, "12288": 5}"""), Rules);
        Start(w, [VmConst.PROP_ID.ROCKET, VmConst.PROP_ID.ROCKET, VmConst.PROP_ID.BOMB, VmConst.PROP_ID.DISCO], rows: TwoCubes);
        w.Seconds(5);
        Assert.Equal([VmConst.PROP_ID.ROCKET, VmConst.PROP_ID.ROCKET], Kinds());
        // Two rockets found a cube and were paid for, 5 - 2 = 3. The bomb and the disco ball were
        // never placed, so their counts stay at 5.
        Assert.Equal((3, 5, 5), (Count(4096), Count(8192), Count(12288)));
        Assert.False(w.Scene.SwallowShown);
    }

    /// <summary>
    /// Gifts begin with the second continue and grow by one kind up to the fourth; the fifth gives
    /// each kind twice, and a count of six gives nothing.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new int[0])]
    [InlineData(2, new[] { 4096 })]
    [InlineData(3, new[] { 4096, 8192 })]
    [InlineData(4, new[] { 4096, 8192, 12288 })]
    [InlineData(5, new[] { 4096, 4096, 8192, 8192, 12288, 12288 })]
    [InlineData(6, new int[0])]
    public void Continue_gifts_follow_the_continue_count(int continues, int[] expected)
    {
        using var w = new LossWorld(Record("{}"), Rules);
        Start(w, []);
        w.Level.Play();
        w.Scene.AddBooster(continues);
        // The shield goes up within the call itself, and only when there is something to place.
        Assert.Equal(expected.Length > 0, w.Scene.SwallowShown);
        // Long enough for the last landing and for the shuffle a board left without a pair may need.
        w.Seconds(5);
        Assert.Equal(expected, Kinds());
        Assert.False(w.Scene.SwallowShown);
    }

    [Fact]
    public void Coin_continues_add_the_moves_and_from_the_second_on_the_gifts()
    {
        using var w = new LossWorld(Record("{}"), Rules);
        Start(w, []);
        w.Level.Play();
        // The payload is the number of moves as a plain integer.
        GameFacade.Instance.SendNotification(Const.Event.NOTICE_ADD_CHANGE, 5);
        w.Seconds(1.5f);
        Assert.Equal((25, 1), (w.Scene.moveCount, w.Scene.resurgentCount));
        Assert.Empty(Kinds());
        GameFacade.Instance.SendNotification(Const.Event.NOTICE_ADD_CHANGE, 5);
        w.Seconds(1.5f);
        Assert.Equal((30, 2), (w.Scene.moveCount, w.Scene.resurgentCount));
        // The gifts go by the continue count after the increase: 2 gives one rocket, while the
        // first continue gave none.
        Assert.Equal([VmConst.PROP_ID.ROCKET], Kinds());
    }

    [Fact]
    public void Lucky_spin_prizes_other_than_moves_land_once_after_a_continue()
    {
        using var w = new LossWorld(Record("{}"), Rules);
        Start(w, []);
        w.Level.Play();
        var spin = ModelManager.Instance.GetModel<LuckySpinMovesModel>(LuckySpinMovesModel.ModelKey);
        if (spin is null) ModelManager.Instance._RegisterModel(spin = new LuckySpinMovesModel());
        spin.defaultRewardDic[VmConst.PROP_ID.BOMB] = 2;
        spin.defaultRewardDic[LuckySpinMovesModel.MovesPropId] = 3;
        // A count of 0 brings no gifts of its own, so the two bombs can only come from the spin
        // prizes.
        w.Scene.AddBooster(0);
        w.Seconds(2);
        Assert.Equal([VmConst.PROP_ID.BOMB, VmConst.PROP_ID.BOMB], Kinds());
        Assert.Empty(spin.defaultRewardDic);
    }

    [Fact]
    public void The_robot_tester_gets_no_boosters()
    {
        using var w = new LossWorld(Record("""{"4096": 3}"""), Rules);
        Start(w, []);
        w.Level.Play();
        // Crown gifts, a chosen rocket and a fifth continue would each place boosters in normal
        // play; with the robot running all three must stay without effect.
        w.Running.lastGameData.crownLevel = 1;
        RegularRobotTester.isRunning = true;
        try
        {
            w.Scene.enterData!.listSelectBooster = [VmConst.PROP_ID.ROCKET];
            w.Scene.UseBooster();
            w.Scene.AddBooster(5);
            w.Seconds(3);
        }
        finally
        {
            // The flag is static: left on, it would keep boosters away from the tests that follow.
            RegularRobotTester.isRunning = false;
        }
        Assert.Empty(Kinds());
        // Nothing was placed, so nothing may have been taken from the inventory either.
        Assert.Equal(3, Count(VmConst.PROP_ID.ROCKET));
    }
}
