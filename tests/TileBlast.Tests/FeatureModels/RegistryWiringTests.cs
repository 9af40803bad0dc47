/*
 * Wires the player, feature and sync models into one registry, initialises it and sends a level
 * end through it. The test then checks that the models exist and that the player record handled
 * the notice before the event list, whose result depends on the level already being raised.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Player.Difficulty;
using TileBlast.Player.Events;
using TileBlast.Player.Jigsaw;
using TileBlast.Player.LevelEvents;
using TileBlast.Player.Sync;
using TileBlast.Player.Tasks;

namespace TileBlast.Tests.FeatureModels;

[Collection("World")]
public sealed class RegistryWiringTests : IDisposable
{
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheRegistryMakesTheFeatureModelsAndALevelEndReachesThemAfterTheRecord()
    {
        var registry = ModelManager.Instance;
        PlayerModels.Provide(registry);
        TileBlast.Player.FeatureModels.Provide(registry);
        SyncModels.Provide(registry);
        registry.Init();

        Assert.NotNull(registry.GetModel<ActivityInfoModel>());
        Assert.NotNull(registry.GetModel<AdsConfigModel>());
        Assert.NotNull(registry.GetModel<DifficultConfigModel>());
        Assert.NotNull(registry.GetModel<DayDifficultConfigModel>());
        Assert.NotNull(registry.GetModel<TicketMatchModel>());
        // HasInstance is asked rather than Instance, because reading Instance makes the model and
        // would hide a missing registration.
        Assert.True(JigsawModel.HasInstance && HallTaskModel.HasInstance && GameEventModel.HasInstance && MasterMatchModel.HasInstance);

        var record = UserInfoModel.Current!;
        FeatureWorld.SetLevel(record, 51);
        ((JObject)record.data!["game"]!["crownData"]!)["level"] = 2;

        // The record moves the player to level 52 first, so the event list sees the crown start level.
        FeatureWorld.Send(VmConst.Event.NOTICE_GAME_FINISH, new LastGameData(51, 3, true) { star = 3 });
        Assert.Equal(52, record.currentLevel);
        // The 2 set above is back at 0, which shows that the event list already saw level 52.
        Assert.Equal(0, record.GetInt("game", "crownData", "level"));
        // The count comes from the star value of the level result.
        Assert.Equal(3, HallTaskModel.Instance.CollectCount["CollectStar"]);
    }
}
