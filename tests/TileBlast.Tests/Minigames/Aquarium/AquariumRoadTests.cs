using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.LevelScene.Finish;
using TileBlast.Minigames.Aquarium;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Minigames.Aquarium;

/// <summary>The aquarium as the booted game runs it.</summary>
[Collection("World")]
public sealed class AquariumRoadTests
{
    private static JObject Server => (JObject)UserInfoModel.Current!.GetValue("server")!;

    private static List<string?[]> Records(int id) =>
        DesktopSdk.Current!.BiLogs.Where(b => b.Id == id).Select(b => JObject.Parse(b.Json!))
            .Select(r => Enumerable.Range(0, 4).Where(i => r.ContainsKey("param_" + i)).Select(i => (string?)r["param_" + i]).ToArray()).ToList();

    [Fact]
    public void A_won_level_of_the_reward_table_shows_its_pearls_at_the_start_and_pays_them_on_the_way_back_to_the_hall()
    {
        using var game = new BootedGame();
        game.Play(WiringTests.FirstRoad);
        var aquarium = MarivelConfigModel.Instance;
        Assert.True(aquarium.config.isOpen);
        // A rule reply that pays from level 3 on (the packaged configuration starts at level 10).
        var packaged = aquarium.ConfigToJsonData();
        packaged["start_level"] = 3;
        packaged["reward_level"] = new JArray(3);
        packaged["reward_count"] = new JArray(40);
        TileBlast.Player.PlayerLinks.AquariumConfig!(packaged, true);
        Server["currentLevel"] = 3;
        var pay = aquarium.config.LevelRewardDic[3];
        // A player without a pearl entry holds the configuration's start pearls.
        Assert.Equal(aquarium.config.startPearl, PropHelper.GetPropCount(PropHelper.Pearl));

        game.Play("""
            click-on play 20
            wait-for btnPlay 10
            wait 1
            """);
        var popup = ViewFactory.Instance.GetWindow<HallGameTipWindow>()!;
        Assert.True(popup.pearlNode!.ActiveSelf);
        Assert.Equal(pay.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.pearlNode.GetComponentInChildren<PearlBoard>()!.pearlCount!.text);
        Assert.Contains(Records(204361189), r => r is ["start", _] && r[1] == pay.ToString(System.Globalization.CultureInfo.InvariantCulture));

        game.Play("""
            click-on btnPlay
            wait-scene game_level_scene 20
            wait 3
            robot win
            wait-for continueBtn 30
            click-on continueBtn
            wait-scene hall_main_scene1 20
            wait 4
            """);
        var stars = ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey)!.lastGameData.star;
        var total = pay + aquarium.StarPart(stars);
        Assert.Equal(aquarium.config.startPearl + total, PropHelper.GetPropCount(PropHelper.Pearl));
        Assert.Contains(Records(MarivelConfigModel.BI_MARIVEL_PEARL_COUNT_CHANGE), r => r is ["reward_level", _, _] && r[1] == total.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>The tank behind the home page and the aquarium's windows, from the booted game.</summary>
[Collection("World")]
public sealed class AquariumTankRoadTests
{
    /// <summary>From the hall into a level, lost and given up, and back to a hall built anew.</summary>
    private const string LoseAndBack = """
        click-on play 20
        wait-for btnPlay 10
        click-on btnPlay
        wait-scene game_level_scene 20
        wait 3
        robot lose
        wait-for PlayOnBtn 20
        click-on btnClose
        wait-for pupop_fail 10
        click-on btnClose
        wait-scene hall_main_scene1 20
        wait 1
        """;

    private static JObject Server => (JObject)UserInfoModel.Current!.GetValue("server")!;
    private static MariVelRoot Tank => (MariVelRoot)TileBlast.Startup.HallFacade.Instance.instanceScene!.MariVelRoot!;

    /// <summary>Taps the picture where a world point of the tank shows (the road speaks in design units from the top-left).</summary>
    private static void TapOnTank(BootedGame game, Vector3 world)
    {
        var s = Tank._3DCamera!.WorldToScreenPoint(world);
        var w = TileBlast.Engine.Rendering.Screen.Width;
        var h = TileBlast.Engine.Rendering.Screen.Height;
        var k = w / TileBlast.Road.RoadRunner.DesignWidth;
        var x = TileBlast.Road.RoadRunner.DesignWidth / 2 + (s.X - w / 2f) / k;
        var y = TileBlast.Road.RoadRunner.DesignHeight / 2 + (h - s.Y - h / 2f) / k;
        game.Play(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"click {x:F0} {y:F0}"));
    }

    [Fact]
    public void Owned_fish_swim_in_when_the_hall_is_built_and_a_tapped_fish_presents_itself_and_can_be_sold()
    {
        using var game = new BootedGame();
        game.Play(WiringTests.FirstRoad);
        Server["currentLevel"] = 12;
        var model = MarivelConfigModel.Instance;
        model.AddFish(2, 3);
        // A fish without a model is counted but never swims.
        model.AddFish(7, 1);
        game.Play(LoseAndBack);

        var tank = Tank;
        var fish = tank.Fish.ToArray();
        Assert.Equal(3, fish.Length);
        Assert.All(fish, f => Assert.Equal((2, "born"), (f._id, f.CurrentState)));
        Assert.Equal((-8.6f, 8.6f, -11.5f, 9.5f), (MariVelRoot._minX, MariVelRoot._maxX, MariVelRoot._minY, MariVelRoot._maxY));
        Assert.Same(tank._rt!.Texture, tank._Image!.Texture);
        Assert.Same(tank._rt, tank._3DCamera!.TargetTexture);

        // A fish still swimming in cannot be picked; the same tap still makes a ripple.
        var ripples = tank._rippleEffect!.Emitted;
        var entering = fish[0];
        entering.Transform.LocalPosition = new Vector3(0, 4, 0);
        TapOnTank(game, entering.Transform.Position);
        Assert.Null(tank._selectFish);
        Assert.Equal(ripples + 1, tank._rippleEffect.Emitted);

        game.Play("wait 6");
        Assert.All(fish, f => Assert.Contains(f.CurrentState, new[] { "run", "idle" }));
        // The page's buttons slide aside from where the page placed them while a fish presents itself, and back after.
        var home = TileBlast.Engine.Core.GameObject.FindObjectsOfType<HallHomeView>()[0];
        (float Start, float Fish, float Left) Buttons() => (home.startBtnTrans!.LocalPosition.X, home.fishBtnTrans!.LocalPosition.X, home.leftLayout!.LocalPosition.X);
        var rest = Buttons();
        // The fish to tap is held still in open water, in front of the others (one swimming behind it is not hit).
        var picked = fish[1];
        TileBlast.Engine.Tweening.Tweens.Kill(picked.Transform);
        picked.Transform.LocalPosition = new Vector3(-2, 4, MariVelRoot._minZ - 3);
        TapOnTank(game, picked.Transform.Position);
        Assert.Same(picked, tank._selectFish);
        Assert.Equal("stop", picked.CurrentState);
        Assert.True(tank._arrowTrans!.GameObject.ActiveSelf);
        Assert.Equal(ripples + 1, tank._rippleEffect.Emitted);
        Assert.NotNull(ViewFactory.Instance.GetWindow<MarivelSaleWindow>());

        // While one is selected, taps select nothing else and make no ripple.
        TapOnTank(game, fish[2].Transform.Position);
        Assert.Same(picked, tank._selectFish);
        Assert.Equal(ripples + 1, tank._rippleEffect.Emitted);
        game.Play("wait 3");
        Assert.Equal((rest.Start + 350, rest.Fish - 500, rest.Left - 200), Buttons());
        Assert.Equal(tank._3DRoot!.TransformPoint(new Vector3(0, 0.3f * MariVelRoot._minY, MariVelRoot._minZ - 10)) + tank._deltaV3, tank._arrowTrans.Position);

        var pearls = PropHelper.GetPropCount(PropHelper.Pearl);
        var sale = model.GetFishShopItemById(2)!.salePrice;
        game.Play("""
            click-on saleBtn
            wait-for pupop_sale_fish_confirm 5
            wait 1
            click-on saleBtn
            wait 1
            """);
        Assert.Equal(pearls + sale, PropHelper.GetPropCount(PropHelper.Pearl));
        Assert.Equal(2, model.GetFishCount(2));
        Assert.False(picked.GameObject.ActiveSelf);
        Assert.Null(tank._selectFish);
        Assert.False(tank._arrowTrans.GameObject.ActiveSelf);
        Assert.Equal(rest, Buttons());

        // With nothing selected a tap on open water, clear of the page's buttons, ripples again (the fish are held in a far corner).
        foreach (var f in fish)
        {
            TileBlast.Engine.Tweening.Tweens.Kill(f.Transform);
            f.Transform.LocalPosition = new Vector3(MariVelRoot._maxX, MariVelRoot._minY, MariVelRoot._maxZ);
        }
        TapOnTank(game, new Vector3(-6, 5, 0));
        Assert.Equal(ripples + 2, tank._rippleEffect.Emitted);
    }

    [Fact]
    public void A_road_clicks_a_fish_where_the_picture_shows_it_once_one_rests_and_not_through_a_button_over_it()
    {
        using var game = new BootedGame();
        game.Play(WiringTests.FirstRoad);
        Server["currentLevel"] = 12;
        var model = MarivelConfigModel.Instance;
        model.AddFish(1, 1);
        model.AddFish(2, 2);
        game.Play(LoseAndBack);
        game.Play("wait 6");
        var tank = Tank;

        // A fish held in front of the level button is covered by it.
        var clown = tank.Fish.Single(f => f._id == 1);
        TileBlast.Engine.Tweening.Tweens.Kill(clown.Transform);
        clown.Transform.LocalPosition = new Vector3(1, -2, MariVelRoot._minZ - 3);
        var covered = Assert.Throws<Xunit.Sdk.FailException>(() => game.Play("click-on mv_xiaochouyu 0.2"));
        Assert.Contains("found but covered by Canvas/", covered.Message);
        Assert.Contains("startBtn/play", covered.Message);

        // Of the two of a kind, the first found at rest is clicked, and it presents itself for sale.
        game.Play("click-on mv_jinqiangyu 120\nwait 0.5");
        Assert.Equal((2, "stop"), (tank._selectFish?._id, tank._selectFish?.CurrentState));
        Assert.True(tank._arrowTrans!.GameObject.ActiveSelf);
        Assert.NotNull(ViewFactory.Instance.GetWindow<MarivelSaleWindow>());
    }

    [Fact]
    public void The_shop_sells_an_affordable_fish_that_swims_in_and_the_pearl_window_trades_coins_for_pearls_while_purchases_are_left()
    {
        using var game = new BootedGame();
        game.Play(WiringTests.FirstRoad);
        Server["currentLevel"] = 12;
        game.Play(LoseAndBack);
        var model = MarivelConfigModel.Instance;
        var tank = Tank;
        PropHelper.ChangePropCount(PropHelper.Pearl, 1000);
        var before = PropHelper.GetPropCount(PropHelper.Pearl);

        game.Play("""
            click-on shopBtn
            wait-for pupop_fish_shop 5
            wait 1
            """);
        var shop = ViewFactory.Instance.GetWindow<MarivelShopWindow>()!;
        // Five records: two rows, the second showing two fish.
        Assert.Equal(2, shop._scrollRect!.DataCount);
        var first = model.config.FishShopItems[0];
        Assert.True(first.price <= before);
        game.Play("""
            click-on btnGreen
            wait-for pupop_buy_fish_confirm 5
            wait 1
            click-on buyBtn
            wait-for pupop_buy_fish_success 5
            wait 1
            click-on continueBtn
            wait 1
            """);
        Assert.Equal(before - first.price, PropHelper.GetPropCount(PropHelper.Pearl));
        Assert.Equal(1, model.GetFishCount(first.fishID));
        Assert.Equal(first.fishID, Assert.Single(tank.Fish)._id);
        Assert.False(ViewFactory.Instance.IsWindowOpen<MarivelShopWindow>());

        PropHelper.ChangePropCount(1, model.config.coinCost);
        var coins = PropHelper.GetPropCount(1);
        var pearls = PropHelper.GetPropCount(PropHelper.Pearl);
        game.Play("""
            click-on addpearl
            wait-for pupop_buy_pearls 5
            wait 1
            click-on coinBtn
            wait 1
            """);
        Assert.Equal((coins - model.config.coinCost, pearls + model.config.coinReward), (PropHelper.GetPropCount(1), PropHelper.GetPropCount(PropHelper.Pearl)));
        Assert.Equal(1, model.userData.hasCoinTimes);
        Assert.Equal(1, JsonEx.GetInt(Server, "marivel", "coin_times"));
    }
}
