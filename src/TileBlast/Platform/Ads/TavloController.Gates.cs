using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Net;
using TileBlast.Framework;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;

namespace TileBlast.Platform.Ads;

/// <summary>
/// The placement gates: whether a placement may show an ad now, from the display rules of "ads_config" (a switch per
/// kind and level kind, a start level and a daily cap per placement) and, for interstitials, the rules of
/// "insertAd_config". Missing configuration refuses. The gates start no ad; only the interstitial gate logs its
/// refusals (by the reason's name).
/// </summary>
public sealed partial class TavloController
{
    /// <summary>The cap of interstitials per day in the daily-cap test, whatever the configuration says.</summary>
    public const int InsertDailyCap = 5;
    /// <summary>The start level of every placement when the display rules are missing.</summary>
    public const int DefaultStartLevel = 10;

    private static AdsConfigModel? Ads => AdsConfigModel.Current;

    private static JObject? Display() => Ads?.GetValue("displayConfig") as JObject;

    private static int CurrentLevel() => UserInfoModel.Current?.currentLevel ?? 1;

    private static string MapPlacement(string pos) => VmConst.WindowAdMap.TryGetValue(pos, out var mapped) ? mapped : pos;

    private static void Refuse(AdType type, TavLoErrorType reason, string detail = "-")
    {
        if (type == AdType.Insert) BIClientLog.PLAY_INSERT_PLAY_FAIL(reason.ToString(), detail);
    }

    /// <summary>The switch key of a kind for the level kind that runs (side level before master match before main).</summary>
    public static string SwitchKey(AdType type)
    {
        var side = MonthActivityHelper.IsInSideLevel;
        var master = !side && MasterMatchHelper.isPlayMaster;
        return type switch
        {
            AdType.Incentive => side ? "SideRewardSwitch" : master ? "MasterRewardSwitch" : "MainRewardSwitch",
            AdType.Insert => side ? "SideInsertSwitch" : master ? "MasterInsertSwitch" : "MainInsertSwitch",
            AdType.NativeFeed => side ? "SideInfoSwitch" : master ? "MasterInfoSwitch" : "MainInfoSwitch",
            AdType.Banner => side ? "SideBannerSwitch" : "MainBannerSwitch",
            _ => "",
        };
    }

    /// <summary>The kind's switch alone: "1" in the switch object of its rules (the interstitial rules for Insert).</summary>
    public bool CheckCanShowAdBySwitch(AdType adtype)
    {
        var key = SwitchKey(adtype);
        JToken? switches;
        if (adtype == AdType.Insert)
        {
            var insert = InsertAdConfigModel.Instance.Tree;
            switches = insert["switch"];
        }
        else
        {
            var display = Display();
            if (display is null)
            {
                Refuse(adtype, TavLoErrorType.no_model);
                return false;
            }
            switches = display["switch"];
        }
        if (switches is not JObject table)
        {
            Refuse(adtype, TavLoErrorType.no_model_switch);
            return false;
        }
        if (key.Length == 0 || table[key] is not JValue value || value.Type == JTokenType.Null)
        {
            Log.Error($"ad switch {key} is missing (ad_sn {Ads?.AD_SN})");
            Refuse(adtype, TavLoErrorType.no_model_switch_insert);
            return false;
        }
        if (JsonEx.GetString(value) != "1")
        {
            Refuse(adtype, TavLoErrorType.switch_close);
            return false;
        }
        return true;
    }

    /// <summary>The daily cap alone: today's count of the placement below its cap (5 for interstitials).</summary>
    public bool CheckCanShowAdByPlayTimes(string pos, AdType type)
    {
        pos = MapPlacement(pos);
        var display = Display();
        if (display is null)
        {
            Refuse(type, TavLoErrorType.no_config);
            return false;
        }
        if (display["maxAdsTimes"] is not JObject caps)
        {
            Refuse(type, TavLoErrorType.no_config_max);
            return false;
        }
        int cap;
        if (type == AdType.Insert) cap = InsertDailyCap;
        else if (caps[pos] is not { } value || value.Type == JTokenType.Null)
        {
            Log.Error("ad placement " + pos + " has no daily cap");
            return false;
        }
        else cap = JsonEx.GetInt(value);
        var played = JsonEx.GetInt(Ads?.GetValue("hasPlayTimes", pos));
        if (played < cap) return true;
        Refuse(type, TavLoErrorType.no_play_count, played.ToString(CultureInfo.InvariantCulture));
        return false;
    }

    /// <summary>
    /// A main-level placement: outside side levels, online, the kind's switch on; rewarded and native-feed
    /// placements also need the player's level at their start level and today's count below their cap.
    /// </summary>
    public bool CheckCanShowAD(string adPos, AdType type)
    {
        if (MonthActivityHelper.IsInSideLevel)
        {
            Refuse(type, TavLoErrorType.is_side);
            return false;
        }
        if (!NetReachability.IsReachable)
        {
            Refuse(type, TavLoErrorType.NET_error);
            return false;
        }
        if (!CheckCanShowAdBySwitch(type)) return false;
        if (type is not (AdType.Incentive or AdType.NativeFeed)) return true;
        if (CurrentLevel() < (Ads?.GetAdStartLevel(adPos) ?? DefaultStartLevel)) return false;
        return CheckCanShowAdByPlayTimes(adPos, type);
    }

    /// <summary>A side-level placement: the switch and the daily cap only.</summary>
    public bool CheckCanShowADInSideLevel(string adPos, AdType type) =>
        CheckCanShowAdBySwitch(type) && CheckCanShowAdByPlayTimes(adPos, type);

    /// <summary>A native-feed placement of a main or a side level.</summary>
    public bool CanPlayInfoAd(string key, bool isSideLevel) =>
        isSideLevel ? CheckCanShowADInSideLevel(key, AdType.NativeFeed) : CheckCanShowAD(key, AdType.NativeFeed);

    /// <summary>A banner placement: the banner switch, the placement's start level and its daily cap.</summary>
    public bool CheckCanShowBannerAd(string pos)
    {
        pos = MapPlacement(pos);
        if (!CheckCanShowAdBySwitch(AdType.Banner)) return false;
        if (CurrentLevel() < (Ads?.GetAdStartLevel(pos) ?? DefaultStartLevel)) return false;
        return CheckCanShowAdByPlayTimes(pos, AdType.Banner);
    }

    /// <summary>The open-screen ad: its switch read as a number, its start level and its daily cap.</summary>
    public bool CheckCanShowOpenScreenAd()
    {
        if (Display()?["switch"] is not JObject switches) return false;
        if (JsonEx.GetDouble(switches["OpenScreenSwitch"]) == 0) return false;
        if (CurrentLevel() < (Ads?.GetAdStartLevel("OpenScreen") ?? DefaultStartLevel)) return false;
        return CheckCanShowAdByPlayTimes("OpenScreen", AdType.OpenScreen);
    }

    /// <summary>
    /// An interstitial placement ("MainSuccesInsert", "MainFailInsert"): online, the interstitial switch of the level
    /// kind, the cool-down after the last rewarded success, the placement's start level, then its spacing rules.
    /// </summary>
    public bool CheckCanShowADForInsert(string adPos)
    {
        if (!NetReachability.IsReachable)
        {
            Refuse(AdType.Insert, TavLoErrorType.NET_error);
            return false;
        }
        if (!CheckCanShowAdBySwitch(AdType.Insert)) return false;
        var rules = InsertAdConfigModel.Instance;
        var elapsed = DeviceClock.UnixMilliseconds / 1000.0 - lastRewardPlayTime;
        if (elapsed < rules.InsertSpaceSecondByReward)
        {
            Refuse(AdType.Insert, TavLoErrorType.reward_time, Seconds(elapsed));
            return false;
        }
        if (CurrentLevel() < rules.InsertStartLevel(adPos))
        {
            Refuse(AdType.Insert, TavLoErrorType.low_start_level);
            return false;
        }
        return rules.CanPlayShowInsertAd(adPos);
    }
}
