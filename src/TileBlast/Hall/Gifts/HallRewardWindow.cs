/*
 * Shows the props of one gift and hands them out on a single button press. OnShow takes the prop
 * source and the gift kind, draws the props once into a list and makes one cell for each;
 * OnClickBtn later grants that same list, so the list must not be redrawn in between. The claim is
 * then written into the player record by the method for the gift kind, and both end in Confirm,
 * which saves, asks the server and clears the flag on success. After that the hall's next task is
 * started and the window closes.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.Hall.Chests;
using TileBlast.Hall.Rewards;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;
using From = TileBlast.Framework.VmConst.PROP_FROM;

namespace TileBlast.Hall.Gifts;

/// <summary>
/// The gift window of the hall: a returning player's chest or the props the customer service chose. The one button
/// grants them, marks the claim in the player record until the server confirms it, and lets the hall queue go on.
/// </summary>
public sealed class HallRewardWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/hall_home_reward";
    public new const string resourceSkin = "ViewSkin";
    /// <summary>
    /// Request name used for both gift kinds; the id sent with it is what identifies the gift.
    /// </summary>
    public const string ConfirmKey = "profile_fetch_gift_success";
    public const string Returning = "returning";
    public const string CustomerService = "cs";

    public Transform? nodeProp;
    /// <summary>The title variants; entry 1 is the returning gift's, entry 3 the customer service's.</summary>
    public GameObject[] AllTitles = [];
    /// <summary>
    /// Stay null when AllTitles is too short, and OnShow then skips them.
    /// </summary>
    [NotCloned] public GameObject? titleReturn, titleCS;
    /// <summary>
    /// Chooses the chest draw in OnShow and is passed on as the source of each grant.
    /// </summary>
    [NotCloned] public From type;
    [NotCloned] public string typeModel = "";
    [NotCloned] public List<PropInfo> props = new();
    /// <summary>
    /// Entry 0 is nodeProp itself; later entries are its copies, which ClearCells destroys.
    /// </summary>
    [NotCloned] public List<Transform> propList = new();
    [NotCloned] public UserInfoModel? userModel;
    /// <summary>
    /// Stops a second press from granting the props twice; OnShow resets it for the next gift.
    /// </summary>
    [NotCloned] private bool _taken;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        _canCloseBySys = false;
        titleReturn = AllTitles.Length > 1 ? AllTitles[1] : null;
        titleCS = AllTitles.Length > 3 ? AllTitles[3] : null;
    }

    /// <summary>The back key does nothing here: the gift is taken with the button.</summary>
    public override void OnClickReturnBtn() { }

    public override void OnShow(params object?[] param)
    {
        _taken = false;
        // Emptied before the arguments are checked, so a call with missing or mistyped arguments
        // leaves no earlier draw to be granted.
        props = new List<PropInfo>();
        if (param.Length < 2 || param[0] is not From source || param[1] is not string kind) return;
        userModel = UserInfoModel.Current;
        type = source;
        typeModel = kind;
        ClearCells();
        // Null once a service gift has been claimed, because ClaimCustomerService clears the
        // config.
        var csConfig = userModel?.GetValue("customerServiceGift", "config") as JObject;
        // A service gift without a config object falls back to the chest draw for the source,
        // under the returning title.
        var cs = kind == CustomerService && csConfig is not null;
        titleReturn?.SetActive(!cs);
        titleCS?.SetActive(cs);
        // One draw gives both the cells and the grant, so what the player sees is what he gets.
        props = cs ? ChestHelper.GetServiceChestReward(csConfig) : ChestHelper.GetChestReward(type);
        for (var i = 0; i < props.Count; i++)
        {
            var cell = Cell(i);
            var p = props[i];
            RewardIcon.Make(cell, p.propId, p.count, cs ? 0 : p.seconds, 100, 30, TextAnchor.LowerRight);
        }
    }

    /// <summary>The i-th cell: the template cell first, copies of it under the same parent after.</summary>
    private Transform Cell(int i)
    {
        if (nodeProp is null) throw new InvalidOperationException("the gift window has no prop cell");
        // The template counts as cell 0, so three props need only two copies.
        if (propList.Count == 0) propList.Add(nodeProp);
        while (propList.Count <= i)
        {
            var copy = GameObject.Instantiate(nodeProp.GameObject, nodeProp.Parent).Transform;
            propList.Add(copy);
        }
        propList[i].GameObject.SetActive(true);
        return propList[i];
    }

    private void ClearCells()
    {
        if (nodeProp is null) return;
        // Starts at 1 because entry 0 is the template, which must survive for the next show.
        for (var i = 1; i < propList.Count; i++) GameObject.Destroy(propList[i].GameObject);
        propList = [nodeProp];
        // Removes the old icon from the template cell. Counting down keeps the remaining indexes
        // valid even if a child leaves the list at once.
        for (var c = nodeProp.ChildCount - 1; c >= 0; c--) GameObject.Destroy(nodeProp.GetChild(c).GameObject);
    }

    public void OnClickBtn()
    {
        if (_taken) return;
        _taken = true;
        // Remember whether coins or hearts were among the props, so that each notice goes out at
        // most once, after all grants are done.
        var coins = false;
        var hearts = false;
        foreach (var p in props)
        {
            switch (p.propId)
            {
                case VmConst.PROP_ID.COIN:
                    BIClientLog.LIVE_COIN_DETAIL("pro_coins", "returnback_package", p.count);
                    coins = true;
                    break;
                case VmConst.PROP_ID.HEART:
                    BIClientLog.LIVE_COIN_DETAIL("pro_hearts", "returnback_package", p.count);
                    hearts = true;
                    break;
                // Timed hearts are left out of the log but are still granted below the switch.
                case VmConst.PROP_ID.HEART_TIME:
                    break;
                default:
                    BIClientLog.LIVE_COIN_DETAIL("pro_prop", "returnback_package_" + p.propId.ToString(CultureInfo.InvariantCulture), p.count);
                    break;
            }
            PropHelper.ChangePropCount(p.propId, p.count, type, p.seconds, p.imgId);
        }
        if (coins) SendNotification(VmConst.Event.NOTICE_GET_GOLD_POS_CALLBACK);
        if (hearts) SendNotification(VmConst.Event.NOTICE_GET_HEART_POS);
        // Without a player record the props are still granted; only the claim bookkeeping is
        // skipped.
        if (userModel is { } record)
        {
            if (typeModel == CustomerService) ClaimCustomerService(record);
            else ClaimReturning(record);
        }
        HallFacade.Instance.DoNextTask(true);
        Close();
    }

    private static void ClaimReturning(UserInfoModel record)
    {
        if (record.GetValue("returningGift") is not JObject gift) return;
        // Must run before the next line, which blanks the sn that is logged here.
        BIClientLog.HALL_RETURN_GIFT_GET(JsonEx.GetInt(gift, "id"), JsonEx.GetString(gift, "sn"));
        gift["sn"] = "";
        Confirm(record, "returningGift", gift);
    }

    private static void ClaimCustomerService(UserInfoModel record)
    {
        if (record.GetValue("customerServiceGift") is not JObject gift) return;
        // Edits the record's gift object in place and relies on the save in Confirm to store it.
        gift["config"] = null;
        Confirm(record, "customerServiceGift", gift);
        BIClientLog.HALL_CS_GIFT_GET(JsonEx.GetInt(gift, "id"));
    }

    /// <summary>The claim flag is saved before the confirmation goes out and cleared only by the server's success.</summary>
    private static void Confirm(UserInfoModel record, string key, JObject gift)
    {
        // If the app stops or the request fails, the saved flag still marks the claim as
        // unconfirmed.
        gift["reward"] = true;
        record.Save();
        HallFacade.Instance.Request(ConfirmKey, new JObject { ["id"] = gift["id"]?.DeepClone() }, reply =>
        {
            // A reply that isn't an object or has a non-zero code leaves the flag set.
            if (reply is not JObject r || JsonEx.GetInt(r, "code") != 0) return;
            // Looks the gift up again, since the record may hold another object by the time the
            // reply arrives.
            if (record.GetValue(key) is JObject g) g["reward"] = false;
            record.Save();
        }, null);
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => GiftTemplates.BuildReward();
}
