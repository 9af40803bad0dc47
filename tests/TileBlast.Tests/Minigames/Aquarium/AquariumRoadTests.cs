using Newtonsoft.Json.Linq;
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
        Server["currentLevel"] = 12;
        var pay = aquarium.config.LevelRewardDic[12];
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
