using TileBlast.Framework.Models;
using TileBlast.Player.Ads;
using TileBlast.Player.Difficulty;
using TileBlast.Player.Events;
using TileBlast.Player.Jigsaw;
using TileBlast.Player.LevelEvents;
using TileBlast.Player.Tasks;

namespace TileBlast.Player;

/// <summary>
/// Gives the model registry the constructors of the feature models (event list, ticket match, ads and difficulty
/// configurations) and the listener calls of the singleton models (medal league, master match, jigsaw, daily tasks,
/// in-level events).
/// </summary>
public static class FeatureModels
{
    /// <summary>Call after <see cref="PlayerModels.Provide"/>.</summary>
    public static void Provide(ModelManager registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Provide("ActivityInfoModel", _ => new ActivityInfoModel());
        registry.Provide("DifficultConfigModel", _ => new DifficultConfigModel());
        registry.Provide("DayDifficultConfigModel", _ => new DayDifficultConfigModel());
        registry.Provide("AdsConfigModel", _ => new AdsConfigModel());
        registry.Provide("InsertAdConfigModel", _ => new InsertAdConfigModel());
        registry.Provide("TicketMatchModel", _ => new TicketMatchModel());
        registry.ProvideListener("MedalMatchConfigModel02", () => MedalMatchConfigModel02.Instance.RegisterListener());
        registry.ProvideListener("MasterMatchModel", () => MasterMatchModel.Instance.RegisterListener());
        registry.ProvideListener("JigsawModel", () => JigsawModel.Instance.RegisterListener());
        registry.ProvideListener("HallTaskModel", () => HallTaskModel.Instance.RegisterListener());
        registry.ProvideListener("GameEventModel", () => GameEventModel.Instance.RegisterListener());
    }

    /// <summary>The record replaced its "server" subtree: the models that live in it point at the new one.</summary>
    public static void ReloadSubtrees()
    {
        if (JigsawModel.HasInstance) JigsawModel.Instance.Init();
        if (HallTaskModel.HasInstance) HallTaskModel.Instance.Init();
        if (GameEventLevelModel.HasInstance) GameEventLevelModel.Instance.Init();
        if (GameEventModel.HasInstance) GameEventModel.Instance.Reload();
        if (Minigames.Aquarium.MarivelConfigModel.HasInstance) Minigames.Aquarium.MarivelConfigModel.Instance.ParseUserData();
    }
}
