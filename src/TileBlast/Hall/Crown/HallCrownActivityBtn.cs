using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.Hall.Crown;

/// <summary>What the crown streak's views share: the configuration's levels and reward lists, and the reward icons.</summary>
public static class CrownRewards
{
    public const int DefaultStartLevel = 52;
    public const int DefaultShowLevel = 32;
    public const int MaxLevel = 3;

    /// <summary>The level the streak starts at ("crown_reward", 0 or missing → 52).</summary>
    public static int StartLevel => Level("crown_reward", DefaultStartLevel);

    /// <summary>The level the icon shows from ("crown_reward_show", 0 or missing → 32).</summary>
    public static int ShowLevel => Level("crown_reward_show", DefaultShowLevel);

    private static int Level(string key, int fallback)
    {
        var v = LayerConfigModel.Instance?.GetInt("crown_layer", key) ?? 0;
        return v == 0 ? fallback : v;
    }

    public static JObject? Config => LayerConfigModel.Instance?.GetValue("crown_layer", "config") as JObject;

    /// <summary>The reward list of a crown level (pairs of prop id and count), or null without one.</summary>
    public static JArray? Rewards(int crownLevel) => Config?["level" + crownLevel.ToString(CultureInfo.InvariantCulture)] as JArray;

    /// <summary>The stored crown level; -1 (the start level's mark) and anything out of range draw as 0..3.</summary>
    public static int Stored => Math.Clamp(JsonEx.GetInt(UserInfoModel.Current?.data, "game", "crownData", "level"), 0, MaxLevel);

    /// <summary>"X" and the count of the list's first reward.</summary>
    public static string CountText(JArray rewards) =>
        "X" + (rewards.Count > 0 ? At(rewards[0], 1) : 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Fills <paramref name="layout"/> with one icon per reward (its count badge, the first child, hidden) and
    /// arranges them: two rewards close up with the bomb first and the rocket last; three with the bomb first and the
    /// rocket moved into the second holder. A prop id without an icon is left out.
    /// </summary>
    public static void Fill(Transform layout, Transform? second, JArray rewards)
    {
        ArgumentNullException.ThrowIfNull(layout);
        Clear(layout);
        if (second is not null) Clear(second);
        var made = new Dictionary<int, Transform>();
        foreach (var reward in rewards)
        {
            var id = At(reward, 0);
            if (!VmConst.PROP_RES.ContainsKey(id) || made.ContainsKey(id))
            {
                if (!VmConst.PROP_RES.ContainsKey(id)) Log.Refused("crown reward", "prop id " + id.ToString(CultureInfo.InvariantCulture) + " has no icon");
                continue;
            }
            made[id] = Icon(layout, id, At(reward, 1));
        }
        var group = layout.GameObject.GetComponent<HorizontalLayoutGroup>();
        if (rewards.Count == 2)
        {
            if (group is not null) group.Spacing = -60;
            if (made.TryGetValue(VmConst.PROP_ID.ROCKET, out var rocket)) rocket.SetAsLastSibling();
            if (made.TryGetValue(VmConst.PROP_ID.BOMB, out var bomb)) bomb.SetAsFirstSibling();
        }
        else if (rewards.Count == 3)
        {
            if (group is not null) group.Spacing = -38;
            if (second is not null && made.TryGetValue(VmConst.PROP_ID.ROCKET, out var rocket)) rocket.SetParent(second, false);
            if (made.TryGetValue(VmConst.PROP_ID.BOMB, out var bomb)) bomb.SetAsFirstSibling();
        }
    }

    /// <summary>Element <paramref name="i"/> of a [prop id, count] pair; 0 for anything else.</summary>
    public static int At(JToken? pair, int i) => pair is JArray a && i < a.Count ? JsonEx.GetInt(a[i]) : 0;

    private static void Clear(Transform t)
    {
        foreach (var child in t.Children.ToList())
        {
            child.SetParent(null, false);
            GameObject.Destroy(child.GameObject);
        }
    }

    private static Transform Icon(Transform parent, int id, int count)
    {
        var path = VmConst.PROP_RES[id];
        var root = UiBuild.Node(parent, "prop" + id.ToString(CultureInfo.InvariantCulture), UiBuild.Middle, Vector2.Zero, new Vector2(78, 78));
        var badge = UiBuild.Title(root, "count", count.ToString(CultureInfo.InvariantCulture), 24, UiBuild.Bottom, new Vector2(22, 4), new Vector2(40, 30));
        badge.GameObject.SetActive(false);
        UiBuild.Image(root, "icon", "images/ui/prop/" + path[(path.LastIndexOf('/') + 1)..], UiBuild.Middle, Vector2.Zero, new Vector2(78, 78));
        return root;
    }

    internal static string Format(string wordKey, int value) =>
        string.Format(CultureInfo.InvariantCulture, Word.GetWord(wordKey), value.ToString(CultureInfo.InvariantCulture));
}

/// <summary>
/// The crown icon inside the level start popup: a lock with the start level before the streak starts, else the
/// crown level with the boosters the next level starts with. A tap opens the crown window (or the lock window).
/// </summary>
public sealed class HallCrownActivityBtn : ViewComponent
{
    public GameObject? lockNode, unLockNode, propObj;
    public Text? lockText, propCount;
    public GameObject[] levelNodes = [];
    public Transform? propLayoutGroup, propPar2;
    [NotCloned] public int startLevel = -1, showLevel = -1;
    [NotCloned] public bool isLock;

    private void ReadLevels()
    {
        if (startLevel >= 0) return;
        startLevel = CrownRewards.StartLevel;
        showLevel = CrownRewards.ShowLevel;
    }

    /// <summary>Refreshes the icon for the player's current level; the popup calls it on every show.</summary>
    public void SetShowData()
    {
        ReadLevels();
        var level = UserInfoModel.Current?.currentLevel ?? 1;
        if (level == startLevel) HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_CROWN_LEVEL_CLEAR, this);
        isLock = level >= showLevel && level < startLevel;
        lockNode?.SetActive(isLock);
        unLockNode?.SetActive(!isLock);
        if (isLock)
        {
            if (lockText is not null) lockText.text = CrownRewards.Format("H_start_level", startLevel);
            return;
        }
        var crown = JsonEx.GetInt(UserInfoModel.Current?.data, "game", "crownData", "level");
        for (var i = 0; i < levelNodes.Length; i++) levelNodes[i].SetActive(crown == i);
        if (crown is < 1 or > CrownRewards.MaxLevel)
        {
            propObj?.SetActive(false);
            return;
        }
        propObj?.SetActive(true);
        if (CrownRewards.Rewards(crown) is not { } rewards)
        {
            GameObject.SetActive(false);
            return;
        }
        if (propCount is not null) propCount.text = CrownRewards.CountText(rewards);
        if (propLayoutGroup is not null) CrownRewards.Fill(propLayoutGroup, propPar2, rewards);
    }

    public void OnClickBtn()
    {
        BIClientLog.HALL_BTN_CLICK("HallCrownActivityBtn", GlobalFunc.BiClientCrownLevel());
        if (isLock) HallFacade.Instance.PopupWindow<HallCrownActivityLockWindow>();
        else HallFacade.Instance.PopupWindow<HallCrownActivityWindow>();
    }
}
