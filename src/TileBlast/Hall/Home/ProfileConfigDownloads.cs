using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Downloads;
using TileBlast.Framework.Models;
using TileBlast.Hall.Chests;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Player.Difficulty;

namespace TileBlast.Hall.Home;

/// <summary>
/// The configuration versions a profile reply names: the two difficulty tables and the global ad-reward table are
/// downloaded when their version differs from the stored one (the stored version changes only with a good
/// download), and the chest table's version is passed on to the chest table.
/// </summary>
public static class ProfileConfigDownloads
{
    public const string DiffConfigFolder = "Pack/DiffConfig";
    public const string AdRewardError = "loadADRewardJson error:";

    public static void Apply(JObject result)
    {
        Directory.CreateDirectory(Path.Combine(Application.persistentDataPath, DiffConfigFolder));
        if (ModelManager.Instance.GetModel<DifficultConfigModel>() is { } levelDiff && result.ContainsKey("difficult_config_url"))
            Difficulty(levelDiff, JsonEx.GetString(result, "difficult_config_version"), JsonEx.GetString(result, "difficult_config_url"));
        if (ModelManager.Instance.GetModel<DayDifficultConfigModel>() is { } dayDiff && result.ContainsKey("difficult_config_base_day_version"))
            Difficulty(dayDiff, JsonEx.GetString(result, "difficult_config_base_day_version"), JsonEx.GetString(result, "difficult_config_base_day_url"));
        // A reply that names no ad-reward table (no address) leaves the stored one as it is.
        if (AdsConfigModel.Current is { } ads && JsonEx.GetString(result, "global_ad_config_url").Length > 0)
        {
            var version = JsonEx.GetString(result, "global_ad_config_version");
            if (JsonEx.GetString(ads.GetValue("mainADRewardVersion")) != version) AdRewards(ads, version, JsonEx.GetString(result, "global_ad_config_url"));
        }
        if (result.ContainsKey("chest_config_version")) ChestHelper.CheckChestConfigVersion(JsonEx.GetString(result, "chest_config_version"));
    }

    private static void Difficulty(StoredDifficultyConfig model, string version, string url)
    {
        if (model.Version == version || !Fetchable(url, model.prefsKey)) return;
        Util_DownloadZip.GetInstance()!.DownConfigData(url, text => model.TakeDownloaded(text, version));
    }

    private static void AdRewards(AdsConfigModel ads, string version, string url)
    {
        if (!Fetchable(url, "ads_config")) return;
        Util_DownloadZip.GetInstance()!.DownConfigData(url, text =>
        {
            if (JsonEx.TryParseObject(text, out var problem) is not { } tree)
            {
                Log.Warning(AdRewardError + problem);
                return;
            }
            if (ads.data is not JObject stored) return;
            stored["mainADRewardConfig"] = tree["reward"]?.DeepClone() ?? new JObject();
            stored["mainADRewardVersion"] = version;
            ads.Save(false);
        });
    }

    /// <summary>Only an http or https address is fetched, and only by the download service.</summary>
    private static bool Fetchable(string url, string what)
    {
        if (!LayerConfigModel.IsWebAddress(url))
        {
            Log.Warning($"{what} download refused: not an http or https address ({url.Length} chars)");
            return false;
        }
        if (Util_DownloadZip.GetInstance() is not null) return true;
        Log.Warning(what + " not fetched: no download service");
        return false;
    }
}
