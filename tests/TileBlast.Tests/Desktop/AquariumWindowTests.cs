using Newtonsoft.Json.Linq;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

/// <summary>
/// The aquarium behind the home page in the window, for a returning player who owns seven fish: two moments of
/// them swimming, a tapped fish presenting itself above its sale popup, and the shop. The screenshots are kept in
/// the folder TILEBLAST_SHOTS names, when set.
/// </summary>
public sealed class AquariumWindowTests
{
    /// <summary>The five kinds of fish, by the names of their objects in the tank.</summary>
    private const string Kinds = "mv_xiaochouyu mv_jinqiangyu mv_shenxiangyu mv_lanzaoyu mv_yingwuyu";

    private static void ReturningPlayer(string data)
    {
        Directory.CreateDirectory(data);
        var record = new JObject
        {
            ["userId"] = 10_601,
            ["server"] = new JObject
            {
                ["currentLevel"] = 15,
                ["marivel"] = new JObject { ["fish"] = new JObject { ["1"] = 1, ["2"] = 3, ["3"] = 1, ["4"] = 1, ["5"] = 1 }, ["ad_times"] = 0, ["coin_times"] = 0 },
            },
            ["game"] = new JObject(),
        };
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            new JObject { ["KEY_IS_FIRST_TIME"] = 0, ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None) }.ToString());
    }

    [SkippableFact]
    public void Fish_swim_behind_the_home_page_a_tapped_one_presents_itself_for_sale_and_the_shop_opens()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-aquarium-window").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            ReturningPlayer(data);
            var script = Path.Combine(dir, "aquarium.road");
            File.WriteAllLines(script, [
                "wait-scene hall_main_scene1 60", "wait 6",
                $"screenshot swim_1.png {Kinds}", "wait 2", $"screenshot swim_2.png {Kinds}",
                // A fish is tapped where the picture shows it, once one of the three of its kind idles.
                "click-on mv_jinqiangyu 120", "wait-for pupop_sale_fish 60", "wait 3",
                "screenshot tapped.png pupop_sale_fish/bg arrow play",
                "click-on pupop_sale_fish/bg/btnClose", "wait 1",
                "click-on shopBtn", "wait-for pupop_fish_shop 60", "wait 1.5", "screenshot shop.png pupop_fish_shop",
                "quit"]);
            var (code, output) = TileBlast.Tests.Road.RoadProcess.Play(script, data, dir, Display.Name);
            File.WriteAllText(Path.Combine(dir, "output.txt"), output);
            if (Environment.GetEnvironmentVariable("TILEBLAST_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                foreach (var f in Directory.GetFiles(dir, "*.png").Append(Path.Combine(dir, "output.txt"))) File.Copy(f, Path.Combine(keep, "aquarium_" + Path.GetFileName(f)), true);
            }
            Assert.True(code == 0, output);

            // Two moments of the fish swimming: each kind is on screen, and some have moved between them.
            var first = NamedShot.Load(Path.Combine(dir, "swim_1.png"), output);
            var second = NamedShot.Load(Path.Combine(dir, "swim_2.png"), output);
            var kinds = Kinds.Split(' ');
            Assert.All(kinds, k => Assert.True(first.Shows(k) && second.Shows(k), k + " is not on screen"));
            Assert.Contains(kinds, k => Math.Abs(first.Of(k).X - second.Of(k).X) + Math.Abs(first.Of(k).Y - second.Of(k).Y) >= 3);

            // The tapped fish presents itself under the golden arrow, above its sale popup, the level button slid aside.
            var tapped = NamedShot.Load(Path.Combine(dir, "tapped.png"), output);
            var popup = tapped.Of("pupop_sale_fish/bg");
            Assert.True(tapped.Share(popup, p => p.R > 230 && p.G > 220 && p.B > 200) > 0.4, "the sale popup's panel " + tapped.Seen(popup));
            var arrow = tapped.Of("arrow");
            Assert.True(arrow.YMax <= popup.Y, $"the arrow {arrow} above the popup {popup}");
            Assert.True(tapped.Share(arrow, p => p.R > 200 && p.G is > 110 and < 230 && p.B < 110) > 0.15, "the golden arrow " + tapped.Seen(arrow));
            Assert.True(tapped.Of("play").X - tapped.Frame.X > tapped.Frame.W / 2, "the level button slid aside " + tapped.Of("play"));

            var shop = NamedShot.Load(Path.Combine(dir, "shop.png"), output);
            Assert.True(shop.Shows("pupop_fish_shop"), "the shop window");
        }
        finally { Directory.Delete(dir, true); }
    }
}
