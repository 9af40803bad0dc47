/*
 * Turns the update gift in the player record into a grid of reward cells and pays it out once.
 * OnShow reads the gift through Config, fills _rewards and _cells side by side and leaves the
 * staggering to ShiftCells one frame later; an empty or unreadable gift schedules Leave instead.
 * The claim button and the back key both reach OnClickClaimBtn, which pays from _rewards, sets
 * is_receive, saves and reports. Both endings meet in Finish, where _done lets the hall queue
 * advance once per showing.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Sync;
using TileBlast.Startup;

namespace TileBlast.Hall.Rewards;

/// <summary>
/// The thank-you gift for updating the game, configured by the server as an "app_upgrade" gift: its text and its
/// rewards, and a claim button that grants them, marks the gift claimed and reports the claim. A gift without
/// rewards, or one that cannot be read, closes on the next frame and continues the hall queue.
/// </summary>
public sealed class HallUpdateRewardWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_update_reward";
    public new const string resourceSkin = "ViewSkin";
    public const string TitleKey = "UpdateReward_title";
    public const string ClaimKey = "UpdateReward_claim";
    public const int BiShow = 204361157;
    public const int BiClaimPressed = 204361158;
    /// <summary>
    /// Logged after the grants and the saved mark, so a BiClaimPressed without it points to a claim
    /// that broke off midway.
    /// </summary>
    public const int BiGranted = 204361159;
    /// <summary>
    /// The icon is made at size 100, so 0.6 brings it to 60, the row pitch of the grid: cell height
    /// 56 plus spacing 4.
    /// </summary>
    public const float IconScale = 0.6f;

    public Text? word;
    public GridLayoutGroup? grid;
    public GameObject? propTemplate;

    /// <summary>
    /// Filled in OnShow and paid in OnClickClaimBtn, so the claim grants what was read at the
    /// showing without going back to the reward list.
    /// </summary>
    [NotCloned] private readonly List<(int Id, int Count, int Seconds, int ImgId)> _rewards = new();
    [NotCloned] private readonly List<GameObject> _cells = new();
    [NotCloned] private bool _done;

    /// <summary>The reward cells shown, in order.</summary>
    public IReadOnlyList<GameObject> Cells => _cells;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        _canCloseBySys = false;
    }

    /// <summary>
    /// The outer object, which holds is_receive; the text and the reward list sit one level deeper,
    /// under its own "config" key. Null when there is no player record or the value is not an
    /// object.
    /// </summary>
    private static JObject? Config => JsonEx.Get(UserInfoModel.Current?.data, "server", "update_reward_config") as JObject;

    public override void OnShow(params object?[] param)
    {
        // A repeated showing starts from nothing: the old cells are destroyed, and the grid that
        // ShiftCells switched off is enabled again so that it can place the new ones.
        _done = false;
        _rewards.Clear();
        foreach (var c in _cells) GameObject.Destroy(c);
        _cells.Clear();
        if (grid is not null) grid.Enabled = true;
        try
        {
            // A missing record, a missing gift and a "config" of the wrong type all end in this
            // exception, which the catch logs as "error::the update gift has no config".
            var config = Config?["config"] as JObject ?? throw new InvalidDataException("the update gift has no config");
            var list = config["reward"] as JArray ?? throw new InvalidDataException("the update gift has no reward list");
            if (word is not null) word.text = RichText.Escape(JsonEx.GetString(config, "word"));
            if (list.Count == 0)
            {
                // Waiting a frame lets OnShow return before the window closes itself. The value
                // "zero" tells an empty gift from an unreadable one in the log.
                NextFrame(() => Leave("zero"));
                return;
            }
            var values = new List<string>();
            foreach (var r in list)
            {
                var id = JsonEx.GetInt(r, "id");
                var count = JsonEx.GetInt(r, "count");
                var seconds = JsonEx.GetInt(r, "seconds");
                var imgId = JsonEx.GetInt(r, "imgId");
                _rewards.Add((id, count, seconds, imgId));
                // A reward with id 5, count 2 and 60 seconds is logged as "5_2_60".
                values.Add(string.Join("_", Text(id), Text(count), Text(seconds)));
                // Without a template no cell is drawn, but the reward is already in _rewards and
                // is still granted by the claim.
                if (propTemplate is null) continue;
                var cell = GameObject.Instantiate(propTemplate, propTemplate.Transform.Parent);
                // The template is kept inactive and its copy starts out the same way, so each cell
                // has to be switched on.
                cell.SetActive(true);
                RewardIcon.Make(cell.Transform, id, count, seconds, 100, 34);
                cell.Transform.LocalScale = new Vector3(IconScale, IconScale, 1);
                _cells.Add(cell);
            }
            BIClientLog.BI_COMMON(BiShow, values.ToArray());
            NextFrame(ShiftCells);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidCastException or FormatException or OverflowException)
        {
            // Only the listed failures of reading the gift end in this orderly close; any other
            // exception leaves OnShow.
            var text = e.Message;
            NextFrame(() => Leave("error::" + text));
        }
    }

    /// <summary>The grid lets go of its cells; with 7 or 9 rewards every other cell moves right, into a staggered strip.</summary>
    private void ShiftCells()
    {
        if (grid is not null)
        {
            // The order matters: the rebuild gives the cells their grid positions now, and the
            // grid is disabled before the shift because an enabled one could put the moved cells
            // back at its next layout.
            LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)grid.Transform);
            grid.Enabled = false;
        }
        // With 7 cells, indexes 1, 3 and 5 move by 60; with 9, indexes 1, 3, 5 and 7 move by 45.
        // Any other count keeps the plain grid.
        var by = _cells.Count switch { 7 => 60f, 9 => 45f, _ => 0f };
        if (by == 0) return;
        for (var i = 1; i < _cells.Count; i += 2)
        {
            var t = _cells[i].Transform;
            t.LocalPosition = t.LocalPosition + new Vector3(by, 0, 0);
        }
    }

    /// <summary>
    /// Naming the window as owner ties the pending action to the window's lifetime.
    /// </summary>
    private void NextFrame(Action action) => Framework.Timers.Timer.Register(0f, action, autoDestroyOwner: this);

    private void Leave(string biValue)
    {
        BIClientLog.BI_COMMON(BiShow, biValue);
        Finish();
    }

    private void Finish()
    {
        if (_done) return;
        // Set before the queue moves on, so a call that comes back here during DoNextTask cannot
        // advance it a second time.
        _done = true;
        HallFacade.Instance.DoNextTask(true);
        Close();
    }

    public void OnClickClaimBtn()
    {
        // Finish has the same test, but the grants come before it, so a press after the window has
        // finished must be stopped here or it would pay again.
        if (_done) return;
        BIClientLog.BI_COMMON(BiClaimPressed);
        foreach (var (id, count, seconds, imgId) in _rewards)
        {
            switch (id)
            {
                case VmConst.PROP_ID.COIN: BIClientLog.LIVE_COIN_DETAIL("pro_coins", "update_reward", count); break;
                case VmConst.PROP_ID.HEART: BIClientLog.LIVE_COIN_DETAIL("pro_hearts", "update_reward", count); break;
                // Timed hearts write no amount record. The break leaves only the switch, so
                // ChangePropCount below still grants them.
                case VmConst.PROP_ID.HEART_TIME: break;
                default: BIClientLog.LIVE_COIN_DETAIL("pro_prop", "update_reward_" + Text(id), count); break;
            }
            PropHelper.ChangePropCount(id, count, VmConst.PROP_FROM.UPDATE_REWARD, seconds, imgId);
        }
        if (Config is { } config)
        {
            // Marked and saved before the report: if the report does not get through, the record
            // still says Received, and HallRewardSteps.AutoShowUpdateRewardWindow sends it again.
            config["is_receive"] = (int)VmConst.UpdateRewardStatus.Received;
            UserInfoModel.Current?.Save();
        }
        if (UserInfoSync.Current is { } sync) sync.UpdateRewardToServer();
        else Log.Warning("update reward: no synchronisation, the claim is reported at a later hall visit");
        BIClientLog.BI_COMMON(BiGranted);
        Finish();
    }

    /// <summary>The back key claims, so the gift is never lost and the hall queue goes on.</summary>
    public override void OnClickReturnBtn() => OnClickClaimBtn();

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallUpdateRewardWindow>("pupop_update_reward");
        var panel = UiBuild.WordFrame(window, new Vector2(640, 860), TitleKey, "title_banner_blue");
        var p = panel.Transform;
        UiBuild.Image(p, "rays", "images/ui/daily/daily_rays", UiBuild.Top, new Vector2(0, -190), new Vector2(260, 260));
        UiBuild.Image(p, "gift", "images/ui/daily/update_gift", UiBuild.Top, new Vector2(0, -190), new Vector2(170, 170));
        window.word = UiBuild.Label(p, "word", "", 30, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 90), new Vector2(540, 110), bold: false);
        var card = UiBuild.Image(p, "card", "card", UiBuild.Middle, new Vector2(0, -140), new Vector2(560, 330), ImageType.Sliced);
        var grid = UiBuild.Node(card.Transform, "grid", UiBuild.Middle, Vector2.Zero, new Vector2(520, 300));
        window.grid = grid.GameObject.AddComponent<GridLayoutGroup>();
        // In two columns, 9 rewards take five rows: 5 × 56 plus 4 × 4 is 296, just inside the
        // node's height of 300. A sixth row would need 356.
        window.grid.CellSize = new Vector2(100, 56);
        window.grid.Spacing = new Vector2(90, 4);
        window.grid.Constraint = GridConstraint.FixedColumnCount;
        window.grid.ConstraintCount = 2;
        window.grid.ChildAlignment = TextAnchor.MiddleCenter;
        // Placed under the grid because OnShow puts each copy beside its template, which makes the
        // grid lay the copies out.
        var template = UiBuild.Node(grid, "propTemplate", UiBuild.Middle, Vector2.Zero, new Vector2(100, 100));
        template.GameObject.SetActive(false);
        window.propTemplate = template.GameObject;
        var claim = UiBuild.Button(p, "btnClaim", "btn_green", "", UiBuild.Bottom, new Vector2(0, 80), new Vector2(320, 110), window.OnClickClaimBtn, 40);
        WordLabel.Bind(UiBuild.Title(claim.Transform, "label", "", 40, UiBuild.Middle, new Vector2(0, 4), new Vector2(290, 90), UiBuild.ButtonInk("btn_green")), ClaimKey);
        return window.GameObject;
    }
}
