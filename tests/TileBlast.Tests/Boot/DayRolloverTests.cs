using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Hall;
using TileBlast.Player;
using TileBlast.Player.Tasks;
using TileBlast.Startup;

namespace TileBlast.Tests.Boot;

/// <summary>
/// The daily rollover of the booted game on an injected clock and zone: a new local day starts once, at local
/// midnight of the zone the device is in, and never again when the clock or the zone goes back.
/// </summary>
[Collection("World")]
public sealed class DayRolloverTests
{
    private static readonly DateTimeOffset Start = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    private static TimeZoneInfo Zone(string name, int minutes) =>
        TimeZoneInfo.CreateCustomTimeZone(name, TimeSpan.FromMinutes(minutes), name, name);

    private static readonly TimeZoneInfo Utc = Zone("UTC", 0), Kiritimati = Zone("Kiritimati", 14 * 60), LosAngeles = Zone("Los Angeles", -8 * 60),
        Kolkata = Zone("Kolkata", 5 * 60 + 30), Kathmandu = Zone("Kathmandu", 5 * 60 + 45), Marquesas = Zone("Marquesas", -(9 * 60 + 30));

    /// <summary>Each jump of the device's clock or zone, and the number of new days the game has counted after it.</summary>
    public static readonly (string What, DateTimeOffset Utc, TimeZoneInfo Zone, int Days)[] Jumps =
    [
        ("the clock set back a day", Start.AddDays(-1), Utc, 0),
        ("and forward again to the same day", Start, Utc, 0),
        ("into Kiritimati, where it is tomorrow", Start, Kiritimati, 1),
        ("back into Los Angeles, where it is yesterday", Start, LosAngeles, 1),
        ("into Kiritimati again: the same day", Start, Kiritimati, 1),
        ("Kolkata at 23:45 of that day", new DateTimeOffset(2026, 3, 2, 18, 15, 0, TimeSpan.Zero), Kolkata, 1),
        ("Kolkata at 00:15 of the next", new DateTimeOffset(2026, 3, 2, 18, 45, 0, TimeSpan.Zero), Kolkata, 2),
        ("Kathmandu at 23:50", new DateTimeOffset(2026, 3, 3, 18, 5, 0, TimeSpan.Zero), Kathmandu, 2),
        ("Kathmandu at 00:05 of the next", new DateTimeOffset(2026, 3, 3, 18, 20, 0, TimeSpan.Zero), Kathmandu, 3),
        ("Marquesas at 23:30 of the day before", new DateTimeOffset(2026, 3, 4, 9, 0, 0, TimeSpan.Zero), Marquesas, 3),
        ("the clock a year ahead", new DateTimeOffset(2027, 3, 1, 12, 0, 0, TimeSpan.Zero), Utc, 4),
        ("and back: nothing until that day comes", new DateTimeOffset(2026, 3, 6, 12, 0, 0, TimeSpan.Zero), Utc, 4),
    ];

    [Fact]
    public void A_new_day_starts_once_at_local_midnight_and_never_again_for_a_clock_or_zone_set_back()
    {
        var clock = new ManualTimeProvider(Start, Utc);
        try
        {
            var today = GlobalFunc.LocalDays(Start, Utc);
            var record = new JObject
            {
                ["todayTime"] = today,
                ["server"] = new JObject
                {
                    ["currentLevel"] = 20,
                    ["hall_task"] = new JObject { ["isOpen"] = true, ["today"] = today, ["collect_count"] = new JObject { ["UseCoin"] = 7 } },
                },
            };
            using var game = new BootedGame(dataFolder: d => File.WriteAllText(Path.Combine(d, "prefs.json"),
                new JObject { ["KEY_IS_FIRST_TIME"] = 0, [VmConst.KEY_GUEST_INFO] = record.ToString(Newtonsoft.Json.Formatting.None) }.ToString()), clock: clock);
            Assert.True(game.World.StepUntil(() => SceneManager.ActiveScene.Name == HallMainScene.SceneName, 6000));
            game.World.Step(30);
            int NewDays() => game.LogLines.Count(l => l.Text.StartsWith("a new local day", StringComparison.Ordinal));
            var startDays = NewDays();
            Assert.Equal(7, HallTaskModel.Instance.CollectCount.GetValueOrDefault("UseCoin"));

            foreach (var (what, utc, zone, days) in Jumps)
            {
                clock.Set(utc);
                clock.SetZone(zone);
                // What the hall does on each entry.
                EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_BACK_TO_HALL);
                game.World.Step(2);
                Assert.True(days == NewDays() - startDays, $"{what}: {NewDays() - startDays} new days, not {days}");
                // Today's task progress stays until the first new day.
                if (days == 0) Assert.Equal(7, HallTaskModel.Instance.CollectCount.GetValueOrDefault("UseCoin"));
                if (days == 1) Assert.Equal(0, HallTaskModel.Instance.CollectCount.GetValueOrDefault("UseCoin"));
            }

            // Where the server gives its time, its day wins over the device's: the device clock still reads the
            // stored day, the server's is the next one.
            var stored = UserInfoModel.Current!.GetInt("todayTime");
            var serverNow = new DateTimeOffset(2027, 3, 2, 12, 0, 0, TimeSpan.Zero);
            HallFacade.Instance.UpdateEvents(new JObject { ["code"] = 0, ["now_time"] = serverNow.ToUnixTimeMilliseconds() });
            EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_BACK_TO_HALL);
            game.World.Step(2);
            Assert.Equal(5, NewDays() - startDays);
            Assert.Equal(stored + 1, UserInfoModel.Current!.GetInt("todayTime"));
            // A reply with a value that is no time keeps the last one; a clock set back after it starts no day again.
            HallFacade.Instance.UpdateEvents(new JObject { ["code"] = 0, ["now_time"] = 1e308 });
            clock.Set(clock.GetUtcNow().AddDays(-3));
            EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_BACK_TO_HALL);
            game.World.Step(2);
            Assert.Equal((5, stored + 1), (NewDays() - startDays, UserInfoModel.Current!.GetInt("todayTime")));
        }
        finally
        {
            ServerClock.Reset();
        }
    }
}
