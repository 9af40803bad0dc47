using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Player.Ads;
using TileBlast.Player.LevelEvents;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Road;

/// <summary>
/// The in-level ad offers played in the real desktop head: the start banner's ad, the ad plane and the surprise box,
/// with a screenshot of each step. The stored ads configuration is the shipped one with the chance of the plane or
/// of the box set to certain, as a server's ad rules may set it, for a returning player whose energy meters are closed.
/// </summary>
public sealed class AdOfferRoadTests
{
    private static readonly string[] PlaneShots = ["banner.png", "banner-ad.png", "banner-moves.png", "plane.png", "plane-window.png", "plane-reward.png"];
    private static readonly string[] BoxShots = ["box-flight.png", "box-landed.png", "box-info.png", "box-window.png", "box-doubled.png"];

    /// <summary>The stored ads configuration, as the game makes it on a first start, with the two rates given.</summary>
    private static void StoreAdsConfig(string dataDir, float boxRate, float planeRate)
    {
        var resource = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Configs", "ADRewardConfig.json")));
        var display = (JObject)resource["display"]!["noad_free"]!;
        foreach (var p in ((JObject)display["SurpriseBoxConfig"]!).Properties()) p.Value["rate"] = boxRate;
        foreach (var p in ((JObject)display["LittlePlaneConfig"]!).Properties()) p.Value["rate"] = planeRate;
        static JObject Zeros(IEnumerable<string> keys) => new(keys.Select(k => new JProperty(k, 0)));
        var tree = new JObject
        {
            ["ad_sn"] = "",
            ["hasPlayTimes"] = Zeros(AdsConfigModel.PlayTimeKeys),
            ["todayTime"] = 0,
            ["mainADRewardVersion"] = "0",
            ["mainAdOpenLevel"] = 10,
            ["mainDayTimes"] = Zeros(AdsConfigModel.MainDayKeys),
            ["mainOpenDays"] = Zeros(AdsConfigModel.MainDayKeys),
            ["mainADRewardConfig"] = resource["reward"],
            ["displayConfig"] = display,
            ["SurprisedBox"] = new JObject { ["isad"] = 1, ["id"] = 1, ["count"] = 20, ["multiple"] = 1, ["seconds"] = 0 },
        };
        var prefs = Path.Combine(dataDir, "prefs");
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, AdsConfigModel.ModelKey + ".txt"), tree.ToString(Newtonsoft.Json.Formatting.None) + "\n");
    }

    /// <summary>
    /// A downloaded copy of a shipped level with more moves, as the level download delivers one: the road's robot wins
    /// it whatever the window's frame timing does to the falls.
    /// </summary>
    private static void StoreRoomyLevel(string dataDir, string level, int moreMoves)
    {
        var file = level.PadLeft(4, '0') + ".txt";
        var doc = JObject.Parse(AES.AESDecrypt(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Skin1", "LevelJiaMi", file)).Trim()));
        doc["MoveCount"] = (int)doc["MoveCount"]! + moreMoves;
        var levels = Path.Combine(dataDir, TileBlast.Framework.Downloads.Util_DownloadZip.LevelDataFolder);
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, file), AES.AESEncrypt(doc.ToString()) + "\n");
    }

    /// <summary>
    /// A returning player on the level whose energy meters are all closed: whether a meter fills within a few moves
    /// depends on how the board falls, which the window's frame timing changes, so the ad roads run without them.
    /// </summary>
    private static void StorePlayerWithoutMeters(string dataDir, string level)
    {
        var events = new JObject { ["is_forall"] = false, ["master_spacelevel"] = 1, ["order_list"] = new JArray(GameEventModel.Types), ["masterStage"] = 0 };
        foreach (var type in GameEventModel.Types) events[type] = TileBlast.Tests.Desktop.EnergyMeterWindowTests.Event(false);
        var record = new JObject { ["game"] = new JObject(), ["server"] = new JObject { ["currentLevel"] = int.Parse(level, System.Globalization.CultureInfo.InvariantCulture), ["heart"] = 5, ["gameEvent"] = events } };
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"),
            new JObject { ["KEY_IS_FIRST_TIME"] = 0, ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None) }.ToString());
    }

    private static void Play(string road, string level, float boxRate, float planeRate, string[] shots, int moreMoves = 0)
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var name = Path.GetFileNameWithoutExtension(road);
        var artefacts = Path.Combine(AppContext.BaseDirectory, "road-artifacts", name);
        Directory.CreateDirectory(artefacts);
        foreach (var old in Directory.GetFiles(artefacts, "*.png")) File.Delete(old);
        var data = Directory.CreateTempSubdirectory("tb-road-" + name).FullName;
        try
        {
            StoreAdsConfig(data, boxRate, planeRate);
            StorePlayerWithoutMeters(data, level);
            if (moreMoves > 0) StoreRoomyLevel(data, level, moreMoves);
            var (code, output) = RoadProcess.Play(RoadProcess.Script(road), data, artefacts, Display.Name, "--level", level);
            Assert.True(code == 0, output);
            byte[]? last = null;
            foreach (var shot in shots)
            {
                var px = Screenshot.AssertFrame(artefacts, shot, output);
                Assert.False(last is not null && px.AsSpan().SequenceEqual(last), shot + " shows nothing new");
                last = px;
            }
        }
        finally { Directory.Delete(data, true); }
    }

    [SkippableFact]
    public void The_start_banner_ad_and_the_ad_plane_are_watched_in_the_window() =>
        Play("ads-plane.road", "25", 0, 1, PlaneShots);

    [SkippableFact]
    public void The_surprise_box_is_earned_won_and_claimed_in_the_window() =>
        Play("ads-box.road", "12", 1, 0, BoxShots, moreMoves: 30);
}
