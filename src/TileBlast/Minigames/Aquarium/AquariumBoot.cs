/*
 * Fills static hooks of the player and hall code with calls into the aquarium, so that they can
 * reach its pearl data and windows. The hooks look up MarivelConfigModel.Instance when they are
 * called, not when Bind runs.
 */
using TileBlast.Framework.Models;
using TileBlast.Hall.Frame;
using TileBlast.Player;

namespace TileBlast.Minigames.Aquarium;

/// <summary>Joins the aquarium to the player data and the hall frame when the game boots.</summary>
public static class AquariumBoot
{
    public static void Bind(ModelManager registry)
    {
        // Throws before any hook is set, so a null registry leaves nothing half bound.
        ArgumentNullException.ThrowIfNull(registry);
        registry.ProvideListener("MarivelConfigModel", () => MarivelConfigModel.Instance.RegisterListener());
        PlayerLinks.StartPearl = () => MarivelConfigModel.Instance.config.startPearl;
        PlayerLinks.AquariumConfig = (rule, needSave) => MarivelConfigModel.Instance.ParseConfig(rule, needSave);
        FrameLinks.PearlRules = () =>
        {
            // The tuple's order matters: three values from the config come first, then the
            // player's own coin and ad counts.
            var m = MarivelConfigModel.Instance;
            return (m.config.startLevel, m.config.coinTimes, m.config.adTimes, m.userData.hasCoinTimes, m.userData.hasAdTimes);
        };
        FrameLinks.OpenBuyPearl = () => Startup.HallFacade.Instance.PopupWindow<MarivelBuyPearlWindow>();
    }
}
