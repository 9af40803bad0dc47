using Newtonsoft.Json.Linq;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

/// <summary>
/// The mascot skill in the window: a main level whose ads configuration offers the skill, the meter filled by taps,
/// the automatic ad window closed, the meter's ad button used, and the bomb thrown and blasting on the board. The
/// screenshots are kept in the folder TILEBLAST_SHOTS names, when set.
/// </summary>
public sealed class MascotWindowTests
{
    // The bottom row of level 15's board at 540×960, below the ad window's panel; each tap takes the group it finds.
    private static readonly string[] Taps = ["click 46 742", "wait 1.2", "click 158 742", "wait 1.2", "click 270 742", "wait 1.2", "click 382 742", "wait 1.2"];

    private const string Offer = "quillo_skill_ad/Background/btnAd";

    [SkippableFact]
    public void Taps_fill_the_mascot_meter_and_the_ad_it_offers_throws_a_bomb_that_blasts_on_the_board()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-mascot").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            // A first start makes the player's stored ads configuration; the skill's offer is then written into it, as
            // the ads rule of the server would set it: always offered, full after six cubes.
            WindowTests.Play(dir, data, ["wait-scene game_level_scene 60", "quit"], "--level", "15");
            var file = Path.Combine(data, "prefs", "ads_config.txt");
            var ads = JObject.Parse(File.ReadAllText(file));
            ads["displayConfig"]!["QuilloSkillConfig"] = new JObject
            {
                ["MainQuilloSkill"] = new JObject { ["rate"] = 1, ["ReadyCount"] = 4, ["ReleaseCount"] = 6, ["levelcount"] = 2 },
            };
            File.WriteAllText(file, ads.ToString(Newtonsoft.Json.Formatting.None) + "\n");

            var lines = new List<string> { "wait-scene game_level_scene 60", "wait 4" };
            lines.AddRange(Taps);
            lines.AddRange([
                // The first full meter ever opens the ad window by itself; closed, it leaves the meter's ad button.
                $"wait-for {Offer} 60", "wait 0.6", $"screenshot offer.png {Offer}", "click-on btnClose", "wait 1.5",
                "screenshot full.png quilloSkill/adBtn quillo",
                "click-on quilloSkill/adBtn", $"wait-for {Offer} 60", "wait 0.5", $"click-on {Offer}",
                // The rewarded ad runs about three seconds, the bomb leaves 0.46 s after it and flies under half a second.
            ]);
            lines.Add("wait 3.1");
            for (var i = 0; i < 14; i++) lines.AddRange([$"screenshot blast{i:00}.png", "wait 0.08"]);
            lines.AddRange(["wait 2", "screenshot after.png quilloSkill", "quit"]);
            var output = WindowTests.Play(dir, data, lines, "--level", "15");

            var offer = NamedShot.Load(Path.Combine(dir, "offer.png"), output);
            Assert.True(offer.Share(Offer, Green) > 0.3, "the ad window's button " + offer.Seen(Offer));
            var full = NamedShot.Load(Path.Combine(dir, "full.png"), output);
            Assert.True(full.Share("quilloSkill/adBtn", Green) > 0.3, "the meter's ad button " + full.Seen("quilloSkill/adBtn"));
            Assert.True(full.Of("quilloSkill/adBtn").YMax < 270, "the ad button stays above the board " + full.Of("quilloSkill/adBtn"));

            // The bomb goes off: the frames around the blast change from one to the next.
            var frames = Enumerable.Range(0, 14).Select(i => Screenshot.Load(Path.Combine(dir, $"blast{i:00}.png")).Rgba).ToList();
            Assert.True(frames.Zip(frames.Skip(1)).Count(p => !p.First.AsSpan().SequenceEqual(p.Second)) > 8, "the board stands still");

            // The records of the skill, in the game's analytics file: filled (the blast may fill it again), paid from the button, thrown.
            var ids = File.ReadLines(Path.Combine(data, "analytics.jsonl")).Select(l => (int?)JObject.Parse(l)["id"]).ToList();
            Assert.Contains(204362048, ids);
            Assert.Equal(1, ids.Count(i => i == 204362050));
            Assert.Equal(1, ids.Count(i => i == 204362051));
            var after = NamedShot.Load(Path.Combine(dir, "after.png"), output);
            Assert.True(after.Shows("quilloSkill"), "the meter stays for the second throw");

            if (Environment.GetEnvironmentVariable("TILEBLAST_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                foreach (var png in Directory.GetFiles(dir, "*.png")) File.Copy(png, Path.Combine(keep, "mascot_" + Path.GetFileName(png)), true);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    private static bool Green((byte R, byte G, byte B) p) => p.G > 150 && p.G > p.R + 40 && p.G > p.B + 40;
}
