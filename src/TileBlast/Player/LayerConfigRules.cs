/*
 * Answers feature questions from the rule configuration: the shop switch, read-only new-item and
 * new-package values, and whether a rewarded ad may be offered. The ad gate runs its checks in
 * sequence and stops at the first refusal, ending with the play count. The gates only read; they
 * neither show an ad nor raise its play count.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Framework.Notices;

namespace TileBlast.Player;

// What a feature may do, as the rule configuration says.
public sealed partial class LayerConfigModel
{
    /// <summary>
    /// The in-app shop is open for this player; setting false also sends "NOTICE_CLOSE_SHOP", opening a closed shop
    /// sends "NOTICE_OPEN_SHOP" (callers save).
    /// </summary>
    public bool ShopType
    {
        get => GetBool("is_open_shop");
        set
        {
            // Read before the write below, because afterwards the old state is gone and an already
            // open shop could not be told from a newly opened one.
            var was = GetBool("is_open_shop");
            if (Tree is { } t) t["is_open_shop"] = value;
            if (!value) EventManager.Instance.DispatchNotice(NOTICE_CLOSE_SHOP);
            else if (!was) EventManager.Instance.DispatchNotice(NOTICE_OPEN_SHOP);
        }
    }

    public string NewItemPlanBomb => _newItemPlanBomb;
    public string NewItemPlanBb => _newItemPlanBB;
    public string NewItemPlanRb => _newItemPlanRB;
    public string NewItemPlanMix => _newItemPlanMix;
    public bool NewItemIsNew => _newItemIsNew;

    public bool NewPackageIsOpen => _newPackageIsOpen;
    public Sprite? NewPackageSprite => _newPackageSprite;
    public string NewPackageWord => _newPackageWord;
    public string NewPackageUrl => _newPackageUrl;
    public int NewPackageMaxCount => _newPackageMaxCount;

    /// <summary>False until the hall's button controller made its first pass in this run.</summary>
    public bool IsLogin { get; set; }

    /// <summary>
    /// Requires the open flag, a loaded sprite and both texts; NewPackageMaxCount is not part of
    /// this test, so a caller has to apply it separately.
    /// </summary>
    public bool CheckCanShowNewPackage() =>
        _newPackageIsOpen && _newPackageSprite is not null && _newPackageUrl.Length > 0 && _newPackageWord.Length > 0;

    /// <summary>The rewarded-ad gate of a rule-configured placement.</summary>
    public bool CheckCanShowIncentiveAd(string adPos)
    {
        if (MonthActivityHelper.IsInSideLevel)
        {
            Log.Debug("Incentive: IsInSideLevel");
            return false;
        }
        if (!Engine.Net.NetReachability.IsReachable)
        {
            Log.Debug("Incentive: NotReachable");
            return false;
        }
        if (!CheckCanShowAdBySwitch(adPos))
        {
            Log.Debug("Incentive: CheckCanShowAdBySwitch");
            return false;
        }
        // Without a current user the level counts as 0, so any positive start_level refuses. The
        // bound is inclusive: with start_level 20, level 19 is refused and level 20 goes on to the
        // play count.
        var level = UserInfoModel.Current?.currentLevel ?? 0;
        if (level < GetInt(adPos, "adConfig", "start_level")) return false;
        return CheckCanShowAdByPlayTimes(adPos);
    }

    public bool CheckCanShowAdBySwitch(string adPos)
    {
        if (GetValue(adPos, "adConfig") is not JObject ad || !ad.ContainsKey("switch"))
        {
            Log.Error("LayerConfig:There is no switch in the current AD space:" + adPos);
            return false;
        }
        // Only 1 means on; 0, 2 or any other number keeps the placement off.
        return JsonEx.GetInt(ad["switch"]) == 1;
    }

    public bool CheckCanShowAdByPlayTimes(string adPos)
    {
        // Refuses without logging, unlike a missing maxAdsTimes; in the full gate, the switch
        // check has already logged a missing adConfig.
        if (GetValue(adPos, "adConfig") is not JObject ad) return false;
        if (!ad.ContainsKey("maxAdsTimes"))
        {
            Log.Error("LayerConfig:There is no maxAdsTimes in the current AD space:" + adPos);
            return false;
        }
        var played = GetInt(adPos, "hasPlayAdTimes");
        var max = JsonEx.GetInt(ad["maxAdsTimes"]);
        Log.Debug("Incentive: hasPlayTimes" + played + ", Incentive : " + max);
        // Strict comparison makes max the number of plays allowed: with 3, counts 0 to 2 pass and
        // 3 is refused.
        return played < max;
    }
}
