using TileBlast.Framework.Models;

namespace TileBlast.Player;

/// <summary>Gives the model registry the constructors of the player data's global models.</summary>
public static class PlayerModels
{
    public static void Provide(ModelManager registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Provide("UserInfoModel", _ => new UserInfoModel());
        registry.Provide("GameRunningData", _ => new GameRunningData());
        registry.Provide("LayerConfigModel", _ => new LayerConfigModel());
    }
}
