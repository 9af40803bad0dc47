/*
 * Checks that the player, feature and sync models can be provided to the shared registry together,
 * and that a win notice then reaches the spin and red paper models. The Provide calls run in
 * sequence, Init follows, and only then are models fetched.
 */
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Player;
using TileBlast.Player.Avatars;
using TileBlast.Player.CashOut;
using TileBlast.Player.LuckySpin;
using TileBlast.Player.SupportChat;
using TileBlast.Player.Sync;

namespace TileBlast.Tests.FeatureModels2;

[Collection("World")]
public sealed class RegistryTests : IDisposable
{
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_registry_makes_the_four_models_after_the_record_and_a_won_level_reaches_them()
    {
        var registry = ModelManager.Instance;
        PlayerModels.Provide(registry);
        TileBlast.Player.FeatureModels.Provide(registry);
        TileBlast.Player.FeatureModels2.Provide(registry);
        SyncModels.Provide(registry);
        registry.Init();

        var redPaper = registry.GetModel<RedPaperConfigModel>()!;
        var spin = registry.GetModel<LuckySpinMovesModel>()!;
        Assert.NotNull(registry.GetModel<GmChatModel>());
        Assert.Same(PersonalInfoModel.Instance, registry.GetModel<PersonalInfoModel>());
        // The red paper total has to match the one in the current user record, which ties the new
        // model to the player's data.
        Assert.Equal(UserInfoModel.Current!.RedPaperAmountTotal, redPaper.AmountTotal);

        spin.AddUseTimes(VmConst.LuckySpinType.ad);
        // Emptying the list here means the key found below was recorded after the notice was
        // dispatched.
        _w.Requests.Clear();
        EventManager.Instance.DispatchNotice(RedPaperConfigModel.NOTICE_GAME_WIN, 2);

        Assert.Contains("redenvelope_set_config", _w.Keys);
        Assert.Equal("0", spin.GetString("user_data", "ad", "level_has_times"));
    }
}
