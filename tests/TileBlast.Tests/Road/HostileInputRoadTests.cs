/*
 * Plays the game through RoadProcess on prefs written beforehand, and judges it by its exit code,
 * its output and, for the time zones, the prefs it leaves behind. WritePrefs and StoredRecord are
 * a pair: the player's record is JSON text held as a string inside the prefs JSON, so one packs it
 * and the other parses twice. The zone test feeds each run the folder the last one left, so the
 * order of its runs matters.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Hall.Chests;

namespace TileBlast.Tests.Road;

/// <summary>
/// The desktop game, run headless on a data folder a hostile hand prepared: the device's time zone switched back
/// and forth between runs, a chest table that would overflow or take coins. Progress and rewards come out whole.
/// </summary>
public sealed class HostileInputRoadTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tb-hostile-road").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Replaces the whole prefs file, so whatever else an earlier run stored there is lost. The
    /// entries of "more" go beside the record at the top level, not into it.
    /// </summary>
    private static void WritePrefs(string data, JObject record, JObject? more = null)
    {
        var prefs = new JObject { ["KEY_IS_FIRST_TIME"] = 0, [VmConst.KEY_GUEST_INFO] = record.ToString(Newtonsoft.Json.Formatting.None) };
        if (more is not null) prefs.Merge(more);
        File.WriteAllText(Path.Combine(data, PlayerPrefs.FileName), prefs.ToString());
    }

    private static JObject StoredRecord(string data) =>
        JObject.Parse((string)JObject.Parse(File.ReadAllText(Path.Combine(data, PlayerPrefs.FileName)))[VmConst.KEY_GUEST_INFO]!);

    /// <summary>
    /// Gives null for a zone that is missing or whose data is corrupt, so that the test can be
    /// skipped instead of failing.
    /// </summary>
    private static TimeZoneInfo? FindZone(string name)
    {
        try { return TimeZoneInfo.FindSystemTimeZoneById(name); }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException) { return null; }
    }

    /// <summary>
    /// Uses the game's own day count, so the number can be compared directly with the stored
    /// todayTime.
    /// </summary>
    private static int Today(TimeZoneInfo zone) => GlobalFunc.LocalDays(DateTimeOffset.UtcNow, zone);

    [SkippableFact]
    public void A_zone_switched_back_and_forth_keeps_todays_tasks_and_a_later_local_day_starts_once()
    {
        var kiritimati = FindZone("Pacific/Kiritimati");
        var kathmandu = FindZone("Asia/Kathmandu");
        // Los Angeles is looked up only to see that it exists; the run below takes it by name.
        Skip.If(kiritimati is null || kathmandu is null || FindZone("America/Los_Angeles") is null, "this machine has no time zone database");
        var data = Directory.CreateDirectory(Path.Combine(_dir, "day")).FullName;
        // Taken once, before the runs, so that a midnight passing during them can be noticed.
        var today = Today(kiritimati!);
        WritePrefs(data, new JObject
        {
            ["todayTime"] = today,
            ["server"] = new JObject
            {
                ["currentLevel"] = 20,
                ["hall_task"] = new JObject { ["isOpen"] = true, ["today"] = today, ["collect_count"] = new JObject { ["UseCoin"] = 7 } },
            },
        });

        // Los Angeles is 22 hours behind Kiritimati: its day is the same one or the day before, never a later one.
        foreach (var zone in new[] { "Pacific/Kiritimati", "America/Los_Angeles", "Pacific/Kiritimati" })
        {
            var (code, output) = RoadProcess.PlayInZone(zone, RoadProcess.Script("day.road"), data, _dir, "--headless", "--log-level", "info");
            Assert.True(code == 0, output);
            // Midnight in Kiritimati (10:00 UTC) came during the runs: the day that began is a real one.
            if (Today(kiritimati!) != today) return;
            Assert.True(!output.Contains("a new local day", StringComparison.Ordinal), $"{zone}: {output}");
            var record = StoredRecord(data);
            // The 7 is the sign that the tasks were left alone: a new day would have cleared it,
            // as the last check of this test shows.
            Assert.Equal((today, today, 7), ((int)record["todayTime"]!, (int)record["server"]!["hall_task"]!["today"]!,
                (int)record["server"]!["hall_task"]!["collect_count"]!["UseCoin"]!));
        }

        // The stored day is the one before Kathmandu's (a 45-minute zone): one new day, the day's tasks start again.
        var yesterday = Today(kathmandu!) - 1;
        // Starts from the record the runs left, with UseCoin still at 7, so the zero expected at
        // the end can only come from the new day.
        var reset = StoredRecord(data);
        reset["todayTime"] = yesterday;
        reset["server"]!["hall_task"]!["today"] = yesterday;
        WritePrefs(data, reset);
        var (again, said) = RoadProcess.PlayInZone("Asia/Kathmandu", RoadProcess.Script("day.road"), data, _dir, "--headless", "--log-level", "info");
        Assert.True(again == 0, said);
        // Exactly one such line: none would mean that the day was missed, two that it began twice.
        Assert.Single(said.Split('\n'), l => l.Contains("a new local day", StringComparison.Ordinal));
        var after = StoredRecord(data);
        Assert.Equal(yesterday + 1, (int)after["todayTime"]!);
        // A counter that is absent and one that is 0 both count as cleared.
        Assert.Equal(0, (int?)after["server"]!["hall_task"]!["collect_count"]?["UseCoin"] ?? 0);
    }

    /// <summary>
    /// The two weights of 2147483647 add up to 4294967294, which wraps to -2 in an int. 4294967296
    /// does not fit an int even alone.
    /// </summary>
    public static TheoryData<string, string> HostileChestGroups => new()
    {
        { "two weights of int.MaxValue", "[{\"id\":1,\"count\":10,\"weight\":2147483647},{\"id\":3,\"count\":1,\"weight\":2147483647}]" },
        { "a weight above the int range", "[{\"id\":1,\"count\":10,\"weight\":1},{\"id\":3,\"count\":1,\"weight\":4294967296}]" },
        { "a count of -100000 coins", "[{\"id\":1,\"count\":-100000,\"weight\":5}]" },
    };

    [Theory]
    [MemberData(nameof(HostileChestGroups))]
    public void The_level_chest_opens_on_the_built_in_table_when_the_stored_one_is_hostile(string what, string group)
    {
        var data = Directory.CreateDirectory(Path.Combine(_dir, "chest")).FullName;
        // Only the first of the two groups is hostile. The second is well formed, so the case also
        // shows that one bad group is enough to have the table refused.
        var table = "{\"LEVEL_CHEST\":[{\"99999\":" + group + "},{\"99999\":[{\"id\":1,\"count\":5,\"weight\":1}]}]}";
        WritePrefs(data, new JObject
        {
            ["server"] = new JObject
            {
                ["currentLevel"] = 30,
                ["items"] = new JObject { ["1"] = 500 },
                ["hallBoxData"] = new JObject { ["level"] = 20, ["starCount"] = 0 },
            },
        }, new JObject { [ChestHelper.DataKey] = table });
        // Runs headless with no display name, so this test needs no Skip for machines without a
        // screen.
        var (code, output) = RoadProcess.Play(RoadProcess.Script("level-chest.road"), data, _dir, null, "--headless");
        Assert.True(code == 0, what + "\n" + output);
        // The exit code shows that the road was played to its end; this line shows that the stored
        // table was really read and turned down, and reported once.
        Assert.Single(output.Split('\n'), l => l.Contains("the stored chest table", StringComparison.Ordinal) && l.Contains("is refused", StringComparison.Ordinal));
    }
}
