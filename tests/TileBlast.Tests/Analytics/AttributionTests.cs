/*
 * Checks which events AttributionLog hands to AttributionSdk.Current and with which values. Most
 * tests read them from the capturing service that AnalyticsWorld installs; the last one swaps in
 * DesktopAttributionSdk and reads its JSON lines file. Event order matters throughout, because the
 * assertions compare whole sequences.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Player.Analytics;
using TileBlast.Player.Attribution;
using TileBlast.Protocol;

namespace TileBlast.Tests.Analytics;

[Collection("World")]
public sealed class AttributionTests : IDisposable
{
    private readonly AnalyticsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The cases sit on both sides of the limits 15, 20, 35, 50, 75 and 100. Level 34 gives
    /// af_level and af_level_20, level 14 gives af_level alone, and levels above 100 keep
    /// af_level_100.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(14, null)]
    [InlineData(15, "af_level_15")]
    [InlineData(19, "af_level_15")]
    [InlineData(20, "af_level_20")]
    [InlineData(34, "af_level_20")]
    [InlineData(35, "af_level_35")]
    [InlineData(50, "af_level_50")]
    [InlineData(74, "af_level_50")]
    [InlineData(75, "af_level_75")]
    [InlineData(99, "af_level_75")]
    [InlineData(100, "af_level_100")]
    [InlineData(250, "af_level_100")]
    public void A_level_sends_af_level_and_the_milestone_of_its_range(int level, string? milestone)
    {
        AttributionLog.LogLevelAchieved(level);

        var expected = milestone is null ? new[] { "af_level" } : new[] { "af_level", milestone };
        Assert.Equal(expected, _w.Attribution.Events.Select(e => e.Name));
        Assert.All(_w.Attribution.Events, e => Assert.Equal(new Dictionary<string, string> { ["af_curlevel"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture) }, e.Values));
    }

    [Fact]
    public void Registration_sets_the_customer_id_and_login_does_not()
    {
        AttributionLog.LogLogin(55);
        AttributionLog.LogRegistration(123);

        Assert.Equal([("af_login", "55"), ("af_registration", "123")], _w.Attribution.Events.Select(e => (e.Name, e.Values["uid"])));
        Assert.Equal(["123"], _w.Attribution.CustomerIds);
    }

    [Fact]
    public void A_purchase_carries_the_level_and_player_id_only_when_the_record_exists()
    {
        SDKBaseInfo.UserInfo.userId = 9001;
        // Sent before a user_info model exists, so it has neither level nor uuid. The second
        // purchase follows the registration and has both.
        AttributionLog.LogPurchase(4.99f);
        AnalyticsWorld.Model<RecordStub>("user_info", """{"userId": "314", "server": {"currentLevel": 12}}""");
        AttributionLog.LogPurchase(10f);

        Assert.Equal(["af_revenue", "sdkUserId"], _w.Attribution.Events[0].Values.Keys);
        Assert.Equal("4.99", _w.Attribution.Events[0].Values["af_revenue"]);
        Assert.Equal(new Dictionary<string, string> { ["af_revenue"] = "10", ["sdkUserId"] = "9001", ["level"] = "12", ["uuid"] = "314" }, _w.Attribution.Events[1].Values);
        // Dictionary equality ignores order, so the key order is checked separately.
        Assert.Equal(["af_revenue", "sdkUserId", "level", "uuid"], _w.Attribution.Events[1].Values.Keys);
    }

    [Fact]
    public void The_desktop_service_writes_json_lines_for_its_user_only_and_keeps_one_device_id()
    {
        var sdk = new DesktopAttributionSdk();
        AttributionSdk.Current = sdk;

        AttributionLog.LogRegistration(7);
        BIClientLog.SendOperatingLog("JOIN_TEAM");
        var id = sdk.GetDeviceId();

        var lines = File.ReadAllLines(sdk.FilePath!).Select(JObject.Parse).ToList();
        // The middle line has no event name: it is the customer id, written after the registration
        // event that caused it.
        Assert.Equal(["af_registration", null, "JOIN_TEAM"], lines.Select(l => (string?)l["event"]));
        Assert.Equal("7", (string?)lines[1]["customerUserId"]);
        Assert.Equal("7", (string?)lines[0]["values"]!["uid"]);
        // File.GetUnixFileMode is not supported on Windows, so the owner-only mode is checked
        // elsewhere only.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(sdk.FilePath!));
        Assert.True(Guid.TryParse(id, out _));
        // A second instance returns the same id because the first one stored it in PlayerPrefs.
        Assert.Equal(id, new DesktopAttributionSdk().GetDeviceId());
        Assert.Equal(id, PlayerPrefs.GetString(DesktopAttributionSdk.DeviceIdKey));
    }
}
