/*
 * Checks the lives rules of HeartHelper and the item rules of PropHelper, both of which work on
 * the server part of the player record. The tests set that record directly or through the helpers,
 * move time with the world's own clock, and read back the record, the notices and the economy log.
 * Creating the record and the rules comes first in each constructor, because the helpers depend on
 * both. Item changes are announced and saved later, so those tests have to call Step before they
 * look at notices or writes.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Player;

namespace TileBlast.Tests.Player;

[Collection("World")]
public sealed class LivesTests : IDisposable
{
    /// <summary>
    /// The record keeps its times in milliseconds, so this is one minute in that unit.
    /// </summary>
    private const double Minute = 60_000;
    private readonly PlayerWorld _w = new();
    private readonly UserInfoModel _r;
    private List<(string Type, string Window, int Count)> _economy => _w.Economy;

    /// <summary>
    /// Fixes the period at half an hour and the cap at 5, so the numbers in the tests do not depend
    /// on the default rules, whose cap is 10. Both are set after Rules(), which would otherwise put
    /// its own values in place.
    /// </summary>
    public LivesTests()
    {
        _r = _w.Record();
        var rules = _w.Rules();
        rules.Tree!["SelfRecoveryHeart"] = 0.5;
        VmConst.HeartData.MaxHeart = 5;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looks the object up on each use, so it follows the record's current tree instead of holding
    /// on to an older one.
    /// </summary>
    private JObject S => (JObject)_r.Tree!["server"]!;

    /// <summary>
    /// A negative number of minutes puts the last recovery into the future, which is how a clock
    /// set back looks to the helper.
    /// </summary>
    private void Lives(int heart, double minutesAgo)
    {
        S["heart"] = heart;
        S["lastRecoveryTime"] = _w.NowMs - minutesAgo * Minute;
    }

    /// <summary>
    /// With 30-minute periods, 65 minutes hold two full ones and 5 minutes over: 2 + 2 = 4 lives,
    /// and the clock is set to 5 minutes ago so that the rest is not lost. At the cap no period
    /// runs, so the 5 minutes over from 95 are dropped.
    /// </summary>
    [Theory]
    [InlineData(2, 95, 5, 0, 3)]     // 2 + 3 reaches the cap: clock now
    [InlineData(2, 65, 4, 5, 2)]     // two lives, the 5 minutes of the running period kept
    [InlineData(7, 10, 5, 0, 0)]     // above the cap: cut back to it
    [InlineData(-2, 20, 0, 20, 0)]   // below zero: back into range
    [InlineData(3, -40, 3, 0, 0)]    // clock set back: no life, and the period starts again now
    public void RegenerationIsWorkedOutFromTheClock(int heart, double minutesAgo, int lives, double minutesIntoPeriod, int logged)
    {
        Lives(heart, minutesAgo);
        HeartHelper.ReCalculate();
        Assert.Equal(lives, S["heart"]!.Value<int>());
        Assert.Equal(_w.NowMs - minutesIntoPeriod * Minute, S["lastRecoveryTime"]!.Value<double>(), 1);
        Assert.Equal(logged, _economy.Where(e => e.Window == "automatic_recovery_lives").Sum(e => e.Count));
    }

    /// <summary>
    /// Dividing the elapsed time by such a period would give no usable count of lives. With the
    /// 30-minute fallback, 65 minutes add two lives to the one there.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void APeriodThatCannotWorkUsesHalfAnHour(double hours)
    {
        _w.Rules().Tree!["SelfRecoveryHeart"] = hours;
        LayerConfigModel.Instance!.Tree!["SelfRecoveryHeart"] = hours;
        Lives(1, 65);
        HeartHelper.ReCalculate();
        Assert.Equal(3, S["heart"]!.Value<int>());
        Assert.Equal(30 * Minute, HeartHelper.RecoveryHeartTime, 1);
    }

    /// <summary>
    /// At the cap the old timestamp means nothing; keeping its 100 minutes would hand the spent
    /// life straight back. Below the cap the running period must go on, or each spent life would
    /// delay the next one. At zero the count does not go negative.
    /// </summary>
    [Fact]
    public void SpendingAtTheCapStartsThePeriodAndBelowItKeepsTheRunningOne()
    {
        Lives(5, 100);
        HeartHelper.ReduceHeart();
        Assert.Equal(4, S["heart"]!.Value<int>());
        Assert.Equal(_w.NowMs, S["lastRecoveryTime"]!.Value<double>(), 1);

        Lives(3, 10);
        HeartHelper.ReduceHeart();
        Assert.Equal(2, S["heart"]!.Value<int>());
        Assert.Equal(_w.NowMs - 10 * Minute, S["lastRecoveryTime"]!.Value<double>(), 1);

        Lives(0, 10);
        HeartHelper.ReduceHeart();
        Assert.Equal(0, S["heart"]!.Value<int>());
    }

    /// <summary>
    /// The result tells whether a life was added. Seven lives stay seven here, while ReCalculate
    /// would cut them back to the cap.
    /// </summary>
    [Theory]
    [InlineData(5, false, 5)]
    [InlineData(7, false, 7)]
    [InlineData(4, true, 5)]
    public void OneLifeMoreStopsAtTheCapAndLeavesThePeriodAlone(int heart, bool added, int after)
    {
        Lives(heart, 12);
        Assert.Equal(added, HeartHelper.AddOneHeart());
        Assert.Equal(after, S["heart"]!.Value<int>());
        Assert.Equal(_w.NowMs - 12 * Minute, S["lastRecoveryTime"]!.Value<double>(), 1);
    }

    /// <summary>
    /// Lives at or above the cap are left as they are and send no notice, so 8 is not reduced to 5.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 1)]
    [InlineData(5, 5, 0)]
    [InlineData(8, 8, 0)]
    public void ARefillFillsOnlyBelowTheCap(int heart, int after, int notices)
    {
        _w.Listen(HeartHelper.NOTICE_CHANGE_HEART);
        Lives(heart, 12);
        HeartHelper.AddFullHeart();
        Assert.Equal(after, S["heart"]!.Value<int>());
        Assert.Equal(notices, _w.Notices.Count);
    }

    /// <summary>
    /// Item 7 is counted in seconds: 3600 of them extend the 10 minutes still running to 70 and
    /// also refill the lives. While the time runs, its end is the next change even with lives below
    /// the cap, and spending costs nothing.
    /// </summary>
    [Fact]
    public void UnlimitedLivesAddUpAndDecideTheNextChange()
    {
        Lives(2, 5);
        S["infiniteStrengthEndTime"] = _w.NowMs + 10 * Minute;
        PropHelper.ChangePropCount(7, 3600);
        Assert.Equal(_w.NowMs + 70 * Minute, S["infiniteStrengthEndTime"]!.Value<double>(), 1);
        Assert.Equal(5, S["heart"]!.Value<int>());

        S["heart"] = 1;
        Assert.True(HeartHelper.IsInfiniteStrength());
        Assert.Equal(_w.NowMs + 70 * Minute, HeartHelper.GetNextRecoverTimeStamp(), 1);
        HeartHelper.ReduceHeart();
        Assert.Equal(1, S["heart"]!.Value<int>());

        _w.Clock.Advance(TimeSpan.FromMinutes(80));
        // The 70 minutes ran out during the 80, so the new hour counts from now and not from the
        // old end. This call takes milliseconds, unlike item 7.
        HeartHelper.AddFullHeart(3600_000);
        Assert.Equal(_w.NowMs + 60 * Minute, S["infiniteStrengthEndTime"]!.Value<double>(), 1);

        _w.Clock.Advance(TimeSpan.FromMinutes(61));
        Lives(5, 1);
        // Full lives and no unlimited time leave nothing to wait for, which is reported as -1.
        Assert.Equal(-1, HeartHelper.GetNextRecoverTimeStamp());
        Lives(3, 10);
        Assert.Equal(_w.NowMs + 20 * Minute, HeartHelper.GetNextRecoverTimeStamp(), 1);
    }

    [Fact]
    public void A_clock_set_back_never_puts_a_life_or_unlimited_lives_further_away_than_granted()
    {
        // The next life, read before anything recalculates: at most one period away.
        Lives(3, -24 * 60);
        // The stored recovery time lies a day ahead, so adding a period to it would promise the
        // life in 24.5 hours; the answer is held to one period from now.
        Assert.Equal(_w.NowMs + 30 * Minute, HeartHelper.GetNextRecoverTimeStamp(), 1);

        // An hour of unlimited lives, then the clock goes back a day.
        HeartHelper.AddFullHeart(60 * Minute);
        _w.Clock.Advance(TimeSpan.FromDays(-1));
        Assert.True(HeartHelper.IsInfiniteStrength());
        Assert.Equal(_w.NowMs + 60 * Minute, HeartHelper.GetNextRecoverTimeStamp(), 1);
        // The shortened end has to be written back to the record, not just returned. With the old
        // end still stored, the day forward below would bring the clock back to an hour of
        // unlimited lives.
        HeartHelper.ReCalculate();
        Assert.Equal(_w.NowMs + 60 * Minute, S["infiniteStrengthEndTime"]!.Value<double>(), 1);

        // Forward again by a day: the grant has run out, as it would have on a steady clock.
        _w.Clock.Advance(TimeSpan.FromDays(1));
        Assert.False(HeartHelper.IsInfiniteStrength());
    }
}

[Collection("World")]
public sealed class InventoryTests : IDisposable
{
    private readonly PlayerWorld _w = new();
    private readonly UserInfoModel _r;
    private List<(string Type, string Window, int Count)> _economy => _w.Economy;
    /// <summary>
    /// Holds the reader that OpenDailyTasks returns; _tasks calls it on every access, so the counts
    /// are those at the moment of the assertion.
    /// </summary>
    private readonly Func<List<(string Task, int N)>> _taskCounts;
    private List<(string Task, int N)> _tasks => _taskCounts();

    /// <summary>
    /// Listening starts last, so notices sent while the world was being set up are not among those
    /// the tests count.
    /// </summary>
    public InventoryTests()
    {
        _r = _w.Record();
        _w.Rules();
        _w.Step(2);
        _taskCounts = _w.OpenDailyTasks();
        _w.Listen(PropHelper.NOTICE_PROPS_CHANGE);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The payload is the sender's own map and not a copy, and it is emptied after delivery. A
    /// listener that needs the content has to copy it inside its handler.
    /// </summary>
    private Dictionary<int, List<PropInfo>> Announced(int i) => (Dictionary<int, List<PropInfo>>)_w.Notices[i].Payload!;

    /// <summary>
    /// Four changes before the first Step give one notice and one write. The map is keyed by item
    /// in order of first change, and the two changes of 4096 stay separate entries with counts 1
    /// and 2.
    /// </summary>
    [Fact]
    public void ChangesOfOneHandlerAreSavedOnceAndAnnouncedOnceAsOneMap()
    {
        var writes = _r.WriteCount;
        var seen = new List<int>();
        var rockets = new List<int>();
        EventManager.Instance.RegisterListener(PropHelper.NOTICE_PROPS_CHANGE, p =>
        {
            var map = (Dictionary<int, List<PropInfo>>)p!;
            seen.AddRange(map.Keys);
            rockets.AddRange(map[4096].Select(i => i.count));
        }, this);

        PropHelper.ChangePropCount(3, 3, VmConst.PROP_FROM.STAR_CHEST);
        PropHelper.ChangePropCount(1, -1);
        PropHelper.ChangePropCount(4096, 1);
        PropHelper.ChangePropCount(4096, 2);
        _w.Step(3);

        Assert.Single(_w.Notices);
        Assert.Equal(new[] { 3, 1, 4096 }, seen);
        Assert.Equal(writes + 1, _r.WriteCount);
        Assert.Equal(199, PropHelper.GetPropCount(1));
        Assert.Equal(new[] { 1, 2 }, rockets);
        Assert.Empty(Announced(0)); // emptied once delivered
        Assert.Contains(("UseCoin", 1), _tasks);
    }

    /// <summary>
    /// The announcement waits for a later frame, and the scene switch falls in between. Neither
    /// that notice nor the one for the next change may get lost; the stored count goes from 1 to 3.
    /// </summary>
    [Fact]
    public void TheAnnouncementSurvivesASceneSwitchAndLaterChangesAreAnnouncedToo()
    {
        PropHelper.ChangePropCount(3, 1);
        PlayerWorld.SceneSwitch();
        _w.Step(3);
        PropHelper.ChangePropCount(3, 1);
        _w.Step(3);
        Assert.Equal(2, _w.Notices.Count);
        Assert.Equal(3, PlayerWorld.Stored(VmConst.KEY_GUEST_INFO)["server"]!["items"]!["3"]!.Value<int>());
    }

    /// <summary>
    /// Starts from 200 coins: spending 201 is refused and takes nothing, while spending exactly 200
    /// is allowed and ends at zero.
    /// </summary>
    [Fact]
    public void TheGuardedChangeRefusesAnOverdraft()
    {
        Assert.False(PropHelper.CheckAndChangePropCount(1, -201));
        Assert.Equal(200, PropHelper.GetPropCount(1));
        Assert.True(PropHelper.CheckAndChangePropCount(1, -200));
        Assert.Equal(0, PropHelper.GetPropCount(1));
        Assert.False(PropHelper.CheckAndChangePropCount(14, -1));
    }

    /// <summary>
    /// The end time in milliseconds is the key of a batch, so two grants made at the same moment
    /// with the same duration share one. The 60-second booster granted a second later ends before
    /// them and is used first; as its batch held just one, its key disappears.
    /// </summary>
    [Fact]
    public void TimedBoostersAreBatchedByEndTimeAndUsedFromTheEarliest()
    {
        PropHelper.ChangePropCount(14, 2, VmConst.PROP_FROM.NULL, 3600);
        PropHelper.ChangePropCount(14, 2, VmConst.PROP_FROM.NULL, 3600);
        var batches = (JObject)_r.GetValue("server", "freeItem", "14")!;
        Assert.Single(batches.Properties(), p => p.Name != "0");
        Assert.Equal(4, PropHelper.GetPropCount(14));

        _w.Clock.Advance(TimeSpan.FromSeconds(1));
        PropHelper.ChangePropCount(14, 1, VmConst.PROP_FROM.NULL, 60);
        Assert.Equal(5, PropHelper.GetPropCount(14));
        var soonest = PropHelper.GetRecentFreeItemEndTime(14);
        Assert.Equal(_w.NowMs + 60_000, soonest);

        PropHelper.ChangePropCount(14, -1);
        Assert.Equal(4, PropHelper.GetPropCount(14));
        Assert.Null(batches[soonest.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.Contains(("UseProp", 1), _tasks);
    }

    /// <summary>
    /// Asking for the count is what drops the expired batch and logs both boosters as lost. Using
    /// one afterwards fails and must not count as a used item for the daily task.
    /// </summary>
    [Fact]
    public void ExpiredBoostersAreDroppedBeforeCountingAndCannotBeUsed()
    {
        PropHelper.ChangePropCount(15, 2, VmConst.PROP_FROM.NULL, 60);
        _w.Clock.Advance(TimeSpan.FromSeconds(61));

        Assert.Equal(0, PropHelper.GetPropCount(15));
        Assert.Contains(("cons_prop", "prop_lost_15", 2), _economy);
        Assert.False(PropHelper.UseFreeItem(15));
        PropHelper.ChangePropCount(15, -1);
        Assert.DoesNotContain(("UseProp", 1), _tasks);
    }

    /// <summary>
    /// Lives from a grant do not raise the heart count directly; each becomes an inbox entry of its
    /// own, so a grant of 2 makes two entries with the source name.
    /// </summary>
    [Fact]
    public void ALifeGrantGoesToTheInboxWithItsSourceName()
    {
        PropHelper.ChangePropCount(2, 2, VmConst.PROP_FROM.DAILY_REWARD);
        Assert.Equal(2, _r.LiveList.Count);
        Assert.Equal("DAILY_REWARD", _r.LiveList[0]["type"]!.ToString());
        Assert.Equal("DAILY_REWARD", _r.LiveList[1]["from_user_info"]!.ToString());
    }

    [Fact]
    public void AHallBoosterUsedInALevelIsCountedEverywhere()
    {
        PropHelper.ChangePropCount(5, -1);
        Assert.Equal(0, PropHelper.GetPropCount(5));
        Assert.Equal(1, _r.GetInt("server", "other_count", "gameProp"));
        Assert.Equal(new[] { "USE_ITEM_1" }, _w.OperatingLogs);
        Assert.Contains(("UseProp", 1), _tasks);
    }

    /// <summary>
    /// The first read of the count creates the entry in the record from the hook, so StartPearl has
    /// to be set before it. The later 5 are added to those 30.
    /// </summary>
    [Fact]
    public void ThePearlEntryStartsWithTheAquariumsStartPearls()
    {
        PlayerLinks.StartPearl = () => 30;
        Assert.Equal(30, PropHelper.GetPropCount(21));
        Assert.Equal(30, _r.GetInt("server", "items", "21"));
        PropHelper.ChangePropCount(21, 5);
        Assert.Equal(35, PropHelper.GetPropCount(21));
    }

    /// <summary>
    /// Readers of this text find values by position, so order and number are fixed. The eighth is
    /// the unlimited time left, 5000 ms as the clock stands still, and the ninth holds the 2 timed
    /// boosters of item 10. GetUserAllProps(false) leaves out those boosters and the coins.
    /// </summary>
    [Fact]
    public void TheSnapshotHoldsEighteenValuesInOrder()
    {
        _r.Tree!["server"]!["infiniteStrengthEndTime"] = _w.NowMs + 5000.0;
        PropHelper.ChangePropCount(10, 2, VmConst.PROP_FROM.NULL, 100);
        var values = PropHelper.GetAllPropCountForBI().Split(' ');
        Assert.Equal(18, values.Length);
        Assert.Equal(new[] { "200", "10", "0", "1", "1", "1", "1", "5000", "2", "0", "0", "0", "0", "0", "0", "1", "1", "1" }, values);
        Assert.Equal(new Dictionary<int, int> { [3] = 1, [4] = 1, [5] = 1, [6] = 1, [4096] = 1, [8192] = 1, [12288] = 1 }, PropHelper.GetUserAllProps(false));
    }

    /// <summary>
    /// An unknown id throws instead of giving an empty name, so a missing entry shows up at once.
    /// </summary>
    [Fact]
    public void AnIdWithoutANameIsAnError() => Assert.Throws<KeyNotFoundException>(() => PropHelper.GetPropName(9));
}
