using Newtonsoft.Json.Linq;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

/// <summary>
/// The out-of-moves roads in the window, against a loopback server whose rule gives the sale: a level is lost, the
/// sale's five moves are bought for coins, the level is lost again, the lucky spin is paid with an ad, lands on moves
/// and the level goes on with them and the spin's banked rocket; a third loss
/// with too few coins opens the coin shop, whose hidden packs come in behind the more-offers cell. A screenshot of each window is checked for the
/// parts it must show; the pictures are kept in the folder TILEBLAST_SHOTS names, when set.
/// </summary>
public sealed class OutOfMovesRoadTests
{
    private static readonly string[] Shots = ["loss_sale.png", "loss_continue.png", "loss_wheel.png", "loss_spinning.png", "loss_prize.png", "loss_flight.png", "loss_shop.png", "loss_shop_more.png"];

    [SkippableFact]
    public void A_lost_level_takes_the_sale_loses_again_spins_and_continues()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-loss-road").FullName;
        try
        {
            using var loop = LoopbackServer.Start();
            var orders = new OrderServer(loop);
            // In a level the shop shows the Journey's Bundle and three coin packs first; the rest waits for more offers.
            string[] first = ["VM20436P000007", "VM20436C000001", "VM20436C000002", "VM20436C000003"];
            orders.Products = new JArray(TileBlast.Monetisation.Purchase.ChargeHelper.ShopProductsId.Select(c => new JObject { ["productId"] = c, ["show"] = first.Contains(c) }));
            var rules = new List<string>();
            loop.On("profile_rule", (r, _) =>
            {
                var group = (string?)r["params"]?["group"] ?? "";
                lock (rules) rules.Add(group);
                return group == "outofmoves"
                    ? LoopbackServer.Ok(r, new JObject { ["rule_result"] = new JObject { ["outofmoves_sale"] = true } })
                    : LoopbackServer.Ok(r);
            });
            var game = TeamWindowTests.Copy(dir, loop.HttpBase);
            var data = Player(dir);
            var script = Path.Combine(dir, "loss.road");
            File.WriteAllLines(script,
            [
                "wait-scene hall_main_scene1 60", "wait-for play 20", "wait 1", "click-on play", "wait-for btnPlay 10", "click-on btnPlay",
                "wait-scene game_level_scene 20", "wait 4",
                "robot lose",
                "wait-for playOnBtn 20", "wait 1.5",
                "screenshot loss_sale.png pupop_moves_sale/Node/Background/coinCard/playOnBtn pupop_moves_sale/Node/Background/offerCard pupop_moves_sale/Node/Background/goal",
                "expect coins 150",
                "click-on playOnBtn", "wait 4",
                "expect coins 50",
                "robot lose",
                "wait-for luckySpinBtn 20", "wait 2.5",
                "screenshot loss_continue.png pupop_outofmove/moveContent/Background/luckySpinBtn pupop_outofmove/moveContent/Background/spinRewardNode pupop_outofmove/moveContent/Background/PlayOnBtn",
                "click-on luckySpinBtn", "wait-for ad_btn 10", "wait 1.5",
                "screenshot loss_wheel.png open_luckyspin_window/contentTrans/Background/wheelRoot open_luckyspin_window/contentTrans/Background/ad_btn open_luckyspin_window/contentTrans/Background/adDefaultNode",
                "layout open_luckyspin_window/contentTrans/Background/wheelRoot open_luckyspin_window/contentTrans/Background/adDefaultNode open_luckyspin_window/contentTrans/Background/ad_btn",
                "click-on ad_btn", "wait 5.5",
                "screenshot loss_spinning.png open_luckyspin_window/contentTrans/Background/wheelRoot",
                "wait-for claim_btn 15", "wait 0.8",
                "screenshot loss_prize.png open_luckyspin_window/contentTrans/rewardNode/rewardProp open_luckyspin_window/contentTrans/rewardNode/claim_btn",
                "click-on claim_btn", "wait 1.6",
                "screenshot loss_flight.png popup_add_moves_ani/node",
                "wait 4",
                // A third loss with too few coins for the continue: the coin shop, its hidden packs, and back.
                "robot lose",
                "wait-for PlayOnBtn 20", "wait 2.5", "click-on PlayOnBtn", "wait-for pupop_coin_shop 10", "wait 0.2",
                "screenshot loss_shop_sliding.png pupop_coin_shop/Background/haveShop",
                "wait 2",
                "screenshot loss_shop.png pupop_coin_shop/Background/haveShop moreOfferNode",
                "click-on moreOfferNode/face", "wait 1.5",
                "screenshot loss_shop_more.png pupop_coin_shop/Background/haveShop",
                "click-on pupop_coin_shop/Background/btnClose", "wait 1.5",
                "screenshot loss_shop_closed.png",
                "quit",
            ]);
            // Three lost levels and two ads make a long road: it gets twice the usual time.
            var (code, output) = TileBlast.Engine.Testing.ChildRun.Dotnet(game, ["--script", script, "--data-dir", data, "--seed", "2"], Display.Name, TimeSpan.FromSeconds(900), dir);
            if (Environment.GetEnvironmentVariable("TILEBLAST_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                foreach (var png in Directory.GetFiles(dir, "loss_*.png")) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
            }
            Assert.True(code == 0, output);
            lock (rules) Assert.Contains("outofmoves", rules);
            var pictures = new List<byte[]>();
            foreach (var name in Shots)
            {
                var file = Path.Combine(dir, name);
                Assert.True(File.Exists(file), "no screenshot " + name + "\n" + output);
                var (_, _, px) = Screenshot.Load(file);
                Assert.True(Screenshot.DistinctColours(px) > 200, name + " is flat");
                pictures.Add(px);
            }
            foreach (var (name, part) in new[]
            {
                ("loss_sale.png", "pupop_moves_sale/Node/Background/coinCard/playOnBtn"),
                ("loss_continue.png", "pupop_outofmove/moveContent/Background/spinRewardNode"),
                ("loss_wheel.png", "open_luckyspin_window/contentTrans/Background/wheelRoot"),
                ("loss_prize.png", "open_luckyspin_window/contentTrans/rewardNode/claim_btn"),
                ("loss_flight.png", "popup_add_moves_ani/node"),
                ("loss_shop.png", "moreOfferNode"),
            })
            {
                var shot = NamedShot.Load(Path.Combine(dir, name), output);
                Assert.True(shot.Shows(part), name + ": " + shot.Seen(part));
            }
            // The wheel turned between the two pictures of it.
            Assert.False(pictures[2].AsSpan().SequenceEqual(pictures[3]));

        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A returning player on level 25 with 150 coins, whose spin tables make an ad spin land on moves and bank a
    /// rocket.
    /// </summary>
    private static string Player(string dir)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        SpinPlayer(data);
        return data;
    }

    /// <summary>That player's store, written into a data folder.</summary>
    internal static void SpinPlayer(string data)
    {
        var record = new JObject { ["server"] = new JObject { ["currentLevel"] = 25, ["heart"] = 5, ["items"] = new JObject { ["1"] = 150 } } };
        const string table = """{"levels_config": {"25": {"startTimes": 1, "startRate": 1, "addRate": 0, "maxRate": 1, "steps": "5,10", "maxTimes": 3}}}""";
        const string reward = """{"25": {"1": {"4096": 1}, "2": {"4096": 1}, "3": {"4096": 1}}}""";
        File.WriteAllText(Path.Combine(data, "prefs.json"), new JObject
        {
            ["KEY_IS_FIRST_TIME"] = 0,
            ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None),
            ["KEY_MOVES_CONFIG_AD"] = table,
            ["KEY_MOVES_CONFIG_COIN"] = table,
            ["KEY_MOVES_REWARD_AD"] = reward,
            ["KEY_MOVES_REWARD_COIN"] = reward,
        }.ToString());
    }
}
