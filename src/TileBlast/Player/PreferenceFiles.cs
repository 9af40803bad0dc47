using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Player.ABStrategy;
using TileBlast.Player.Ads;
using TileBlast.Player.CashOut;
using TileBlast.Player.Difficulty;
using TileBlast.Player.LuckySpin;

namespace TileBlast.Player;

/// <summary>
/// Where the game's preferences live on disk: the configuration texts (downloaded or built in, about two thirds of
/// the store) in files of their own under "prefs/" in the data folder, everything else in "prefs.json"; a save
/// that changed the player's record is flushed to the disk.
/// </summary>
public static class PreferenceFiles
{
    /// <summary>The configuration texts kept apart, with the keys a damaged text is kept aside under.</summary>
    public static readonly IReadOnlyList<string> ConfigurationKeys = WithBackups(
        LuckySpinMovesModel.CoinConfigKey, LuckySpinMovesModel.AdConfigKey, RedPaperConfigModel.ModelKey, DayDifficultConfigModel.ModelKey,
        DifficultConfigModel.ModelKey, LayerConfigModel.NoMovesAdConfigKey, AdsConfigModel.ModelKey, LayerConfigModel.ModelKey,
        ABStrategyModel.ModelKey);

    /// <summary>The player's progress record, under either of its keys, and its kept-aside copies.</summary>
    public static readonly IReadOnlyList<string> ProgressKeys = WithBackups(VmConst.KEY_GUEST_INFO, VmConst.KEY_USER_INFO);

    public static readonly PreferenceLayout Layout = new() { OwnFileKeys = ConfigurationKeys, ProgressKeys = ProgressKeys, OwnFolder = "prefs" };

    private static string[] WithBackups(params string[] keys) => [.. keys, .. keys.Select(k => k + UserInfoModel.BackupSuffix)];
}
