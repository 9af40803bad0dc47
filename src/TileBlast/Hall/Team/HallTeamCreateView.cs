/*
 * Lets a player found a team and change its settings later. The creation page gathers the entries,
 * opens the badge picker, which answers by notification, and sends "team_create"; on success the
 * reply handler takes the coins and puts the new team into the player's data. The edit window
 * fills itself from the team record in memory, sends "team_edit" and writes the accepted values
 * back to that record before it tells listeners. Both pages move the required level in the steps
 * of TeamLevelRule, with different upper limits, and build their input boxes and rows with the
 * creation page's static helpers.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Filters;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.Hall.Team;

/// <summary>The team badges: the picker's names in its order, and the badge a new team starts with.</summary>
public static class TeamBadges
{
    /// <summary>
    /// The position in this list sets the place in the picker's grid. The same string goes to the
    /// server as the team's badge and to TeamRecord.Badge for the picture, so changing a spelling
    /// here changes both.
    /// </summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "Sword", "Spade", "Music", "Lighting", "Leaf", "Clover", "Cloud", "Crown", "Bone", "Basketball", "africa", "argentina", "australia", "austria",
        "belgium", "brazil", "canada", "chile", "china", "colombia", "craotia", "czech", "denmark", "egypt", "england", "finland", "france", "germany",
        "greece", "hongkong", "india", "indonesia", "ireland", "israel", "italy", "japan", "katar", "korea", "kuveyt", "malaysia", "mexico", "netherlands",
        "norway", "philippines", "poland", "portugal", "romania", "russia", "singapore", "spain", "sweden", "switzerland", "taiwan", "thailand", "turkey",
        "uae", "uk", "ukraine", "us", "venezuela",
    ];

    /// <summary>A badge a team may be created with: one of the picker's names or the default.</summary>
    public static bool IsKnown(string? badge) => badge == TeamRecord.DefaultBadge || (badge is not null && Names.Contains(badge, StringComparer.Ordinal));
}

/// <summary>The required-level rules of the creation page and the edit window (levels go in steps of 50).</summary>
public static class TeamLevelRule
{
    /// <summary>
    /// Both pages start from a stored or zero level and add or subtract this amount, and the limits
    /// below round by it, so the buttons and the limits stay in line only while they share this
    /// constant.
    /// </summary>
    public const int Step = 50;
    /// <summary>
    /// The coin check, the charge, the analytics entry and the price drawn on the button all read
    /// this constant. The creation request does not carry the price.
    /// </summary>
    public const int CreatePrice = 100;

    /// <summary>The highest required level the creation page reaches for a current level.</summary>
    public static int CreateReach(int current) => current - current % Step + Step;

    /// <summary>The highest required level the edit window reaches for a current level.</summary>
    public static int EditCap(int current) => current > Step && current % Step == 0 ? current : current + Step - current % Step;
}

/// <summary>
/// The creation page of the no-team layer: a name, a description, a badge from the picker, open or reviewed entry
/// and a required level, for 100 coins, taken only once the server has made the team. Every showing starts afresh.
/// </summary>
public sealed class HallTeamCreateView : ViewComponent
{
    public InputField? teamName;
    public InputField? Description;
    public Image? Badge;
    public Text? teamType;
    public Text? requiredLevel;
    /// <summary>
    /// This button and noCreateBtn lie at the same place, and code that switches them sets one on
    /// and the other off. The name filter holds both and picks between them after an edit.
    /// </summary>
    public GameObject? canCreateBtn;
    public GameObject? noCreateBtn;
    public InputRegex? nameFilter;
    /// <summary>
    /// True is sent as join type "free", false as "review".
    /// </summary>
    public bool isOpen = true;
    /// <summary>
    /// Starts at 0 on each showing and moves by 50. The minus button acts only above 0, so it does
    /// not go below zero here.
    /// </summary>
    public int requiredLevelNum;
    public string badgeName = TeamRecord.DefaultBadge;
    /// <summary>
    /// Set once the listeners are registered. It is kept out of cloning because a copy that began
    /// with true would skip its own registration.
    /// </summary>
    [NotCloned] private bool _listening;

    protected override void Awake()
    {
        base.Awake();
        Listen();
    }

    /// <summary>
    /// Called from both Awake and OnEnable so that the listeners exist whichever runs first. The
    /// flag stops a second registration, which would run each handler twice.
    /// </summary>
    private void Listen()
    {
        if (_listening) return;
        _listening = true;
        RegisterListener(VmConst.Event.NOTICE_SELECT_BAGDE, payload =>
        {
            // Payloads that are not strings, and names outside the badge list other than the
            // default, are dropped, so the badge later sent with the request stays a known one.
            if (payload is not string name || !TeamBadges.IsKnown(name)) return;
            badgeName = name;
            if (Badge is not null) Badge.Sprite = TeamRecord.Badge(name);
        });
        // A request under way when the connection closes would leave the loading display up and
        // the grey button in place. This clears the display and runs the name filter again, which
        // decides from the current name whether the create button returns.
        RegisterListener(VmConst.Event.NOTICE_CONNECTON_CLOSE, _ =>
        {
            HideLoading();
            OnNameChanged();
        });
    }

    /// <summary>
    /// Puts the entries, the values behind them and the buttons back together, so that what is
    /// shown matches what a request would send. A badge or level left from an earlier showing would
    /// otherwise go out unseen.
    /// </summary>
    protected override void OnEnable()
    {
        Listen();
        requiredLevelNum = 0;
        if (requiredLevel is not null) requiredLevel.text = "0";
        isOpen = true;
        if (teamType is not null) teamType.text = Word.GetWord("Team_creat_type_open");
        // The texts are emptied without raising the change event, so the name filter does not run
        // here. That is why the two buttons are set by hand at the end of this method.
        teamName?.SetTextWithoutNotify("");
        Description?.SetTextWithoutNotify("");
        badgeName = TeamRecord.DefaultBadge;
        if (Badge is not null) Badge.Sprite = TeamRecord.Badge(badgeName);
        if (canCreateBtn.Alive()) canCreateBtn!.SetActive(false);
        if (noCreateBtn.Alive()) noCreateBtn!.SetActive(true);
    }

    /// <summary>The name's filter runs on every edit; the create button shows only for a name of 3 characters or more.</summary>
    public void OnNameChanged() => nameFilter?.OnInputChange();

    /// <summary>Bound to the name input's change event.</summary>
    public void OnNameEdited(string text)
    {
        // The text is not needed: the filter was given the input itself as txtContent, and
        // OnInputChange takes no argument. The parameter is there to fit the change event.
        _ = text;
        OnNameChanged();
    }

    public void OnClickLevelPlus() => OnClickChangeRequiredLevel("+");
    public void OnClickLevelMinus() => OnClickChangeRequiredLevel("-");

    /// <summary>
    /// The choice does not come back from this call. The picker sends NOTICE_SELECT_BAGDE, and the
    /// handler registered in Listen stores the name and changes the picture.
    /// </summary>
    public void OnClickBrowseBtn() => HallFacade.Instance.PopupWindow<HallTeamSelectBadgeWindow>();

    /// <summary>
    /// There are just two entry types, so the left and right arrows both call this and either one
    /// flips to the other type.
    /// </summary>
    public void OnClickChangeTeamType()
    {
        isOpen = !isOpen;
        if (teamType is not null) teamType.text = Word.GetWord(isOpen ? "Team_creat_type_open" : "Team_creat_type_close");
    }

    /// <summary>
    /// Plus is allowed while the required level is not above the player's own, so one step past it
    /// can be reached. At level 120 it goes 0, 50, 100, 150 and then stops; at level 100 it also
    /// ends at 150.
    /// </summary>
    public void OnClickChangeRequiredLevel(string sign)
    {
        var current = TeamRecord.CurrentLevel;
        if (sign == "+")
        {
            if (current < requiredLevelNum)
            {
                // The tip names the limit from CreateReach, while the check above compares levels
                // directly. They agree (level 120 gives 120 - 20 + 50 = 150), and a change to one
                // needs the same change to the other.
                HallFacade.Instance.PopupWindow<HallTipWindow>(string.Format(CultureInfo.InvariantCulture, Word.GetWord("Create_team_limit"), TeamLevelRule.CreateReach(current)));
                return;
            }
            requiredLevelNum += TeamLevelRule.Step;
        }
        else if (sign == "-" && requiredLevelNum > 0) requiredLevelNum -= TeamLevelRule.Step;
        // Runs after a minus at 0 as well, where it writes the same number again.
        if (requiredLevel is not null) requiredLevel.text = requiredLevelNum.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Checks the words first, then the coins, and only then sends the request. A failed check
    /// shows a tip and returns with the entries and buttons untouched, so the player can correct
    /// them and press again.
    /// </summary>
    public void OnClickCreateBtn()
    {
        var name = teamName?.text ?? "";
        var summary = Description?.text ?? "";
        if (FilterSensitiveWords.IsContainSensitiveWords(name) || FilterSensitiveWords.IsContainSensitiveWords(summary))
        {
            HallTipWindow.ShowWord("Enter_name_invild");
            return;
        }
        // The same as having fewer than 100 coins: 99 is refused, and exactly 100 is enough.
        if (PropHelper.GetPropCount(1) <= TeamLevelRule.CreatePrice - 1)
        {
            // The second argument is a point 300 units above the page's origin, turned into world
            // space, which places the tip relative to the page.
            HallFacade.Instance.PopupWindow<HallTipWindow>(Word.GetWord("Tips_coin_low"), Transform.TransformPoint(new Vector3(0, 300, 0)));
            return;
        }
        ShowLoading(true);
        // Swapping in the grey button while the reply is pending keeps a second press from sending
        // another creation request. OnCreate or the connection handler runs the filter to bring
        // the button back.
        if (canCreateBtn.Alive()) canCreateBtn!.SetActive(false);
        if (noCreateBtn.Alive()) noCreateBtn!.SetActive(true);
        HallFacade.Instance.Request("team_create", new JObject
        {
            ["name"] = name, ["badge"] = badgeName, ["summary"] = summary, ["join_type"] = isOpen ? "free" : "review", ["level_limit"] = requiredLevelNum,
        }, reply => OnCreate(reply as JObject, name), this);
    }

    /// <summary>
    /// Handles the creation reply. The name comes from the time of the request, so the analytics
    /// entry holds what was sent even if the input has been edited since.
    /// </summary>
    private void OnCreate(JObject? reply, string name)
    {
        if (isReleased) return;
        HideLoading();
        // Undoes the swap made before the request. It comes before the result check so that a
        // refused creation also gives the button back, if the name still passes the filter.
        OnNameChanged();
        // A refusal ends here, before any coins are taken or team data is touched.
        if (JsonEx.GetInt(reply, "code") != 0) return;
        if (!TeamRecord.IsTeamRecord(reply?["team_info"]))
        {
            // The server made the team but its record cannot be read: the coins are taken as charged, the page reloads the team.
            Log.Warning("team creation reply: its team_info is not a team record; the team is loaded again");
        }
        PropHelper.ChangePropCount(1, -TeamLevelRule.CreatePrice);
        BIClientLog.LIVE_COIN_DETAIL("cons_coins", "create_team", TeamLevelRule.CreatePrice);
        // The clone gives the player's data its own copy of the record, apart from the reply's
        // tree. An unreadable record is not stored, and the request on the next line is then what
        // asks for the team.
        if (TeamRecord.Game is { } game && TeamRecord.IsTeamRecord(reply?["team_info"])) game["team"] = reply!["team_info"]!.DeepClone();
        HallFacade.Instance.Request("team_get_join_team");
        // Comes after the charge and the new team record, so both changes are made before the save
        // is asked for.
        TeamRecord.Model?.Save();
        // The coin count is read after the charge, so it reports what the player has left.
        BIClientLog.HALL_TEAM_CREATE_SUCCESS(JsonEx.GetString(TeamRecord.Server, "heart"), PropHelper.GetPropCount(1).ToString(CultureInfo.InvariantCulture), name);
    }

    // ----- template -----

    internal static HallTeamCreateView Build(RectTransform page)
    {
        // Builds the page's controls below the given node and stores those that later code needs
        // in the view's fields. The names given to the arrow buttons matter, since Arrow looks
        // them up.
        var view = page.GameObject.AddComponent<HallTeamCreateView>();
        var card = UiBuild.Image(page, "card", "card", UiBuild.Top, new Vector2(0, -400), new Vector2(660, 780), ImageType.Sliced);
        var c = card.Transform;

        view.Badge = UiBuild.Image(c, "Badge", "images/ui/team_leader/social", UiBuild.Top, new Vector2(-200, -110), new Vector2(150, 150));
        var browse = UiBuild.Button(c, "btnBrowse", "btn_blue", "", UiBuild.Top, new Vector2(-200, -225), new Vector2(180, 64), view.OnClickBrowseBtn);
        WordLabel.Bind(UiBuild.Title(browse.Transform, "label", "", 26, UiBuild.Middle, new Vector2(0, 3), new Vector2(160, 52), UiBuild.ButtonInk("btn_blue")), "Team_create_badge");

        Caption(c, "nameTitle", "Team_create_name", new Vector2(110, -50));
        view.teamName = Field(c, "teamName", new Vector2(110, -110), new Vector2(380, 80), 24, "Team_create_name_hint");
        // The filter sits on the input's own object. An edit travels from the input's change event
        // through OnNameEdited and OnNameChanged to this component, which gets its two buttons
        // further down, once they exist.
        var filter = view.teamName.GameObject.AddComponent<InputRegex>();
        filter.txtContent = view.teamName;
        view.nameFilter = filter;
        view.teamName.OnValueChanged.AddListener(view.OnNameEdited);
        Caption(c, "descTitle", "Team_create_desc", new Vector2(110, -170));
        view.Description = Field(c, "Description", new Vector2(110, -230), new Vector2(380, 80), 100, "Team_create_desc_hint");

        var type = Row(c, "typeRow", "Team_create_type", -340);
        view.teamType = UiBuild.Title(type, "teamType", "", 30, UiBuild.Middle, new Vector2(110, 0), new Vector2(240, 60), Color.FromBytes(26, 92, 120));
        UiBuild.Button(type, "btnTypeLeft", "btn_round_blue", "", UiBuild.Middle, new Vector2(-40, 0), new Vector2(66, 66), view.OnClickChangeTeamType);
        UiBuild.Button(type, "btnTypeRight", "btn_round_blue", "", UiBuild.Middle, new Vector2(260, 0), new Vector2(66, 66), view.OnClickChangeTeamType);
        Arrow(type, "btnTypeLeft", "<");
        Arrow(type, "btnTypeRight", ">");

        var level = Row(c, "levelRow", "Team_create_level", -440);
        view.requiredLevel = UiBuild.Title(level, "requiredLevel", "0", 34, UiBuild.Middle, new Vector2(110, 0), new Vector2(200, 60), Color.FromBytes(26, 92, 120));
        UiBuild.Button(level, "btnLevelMinus", "btn_round_red", "", UiBuild.Middle, new Vector2(-40, 0), new Vector2(66, 66), view.OnClickLevelMinus);
        UiBuild.Button(level, "btnLevelPlus", "btn_round_blue", "", UiBuild.Middle, new Vector2(260, 0), new Vector2(66, 66), view.OnClickLevelPlus);
        Arrow(level, "btnLevelMinus", "-");
        Arrow(level, "btnLevelPlus", "+");

        var create = UiBuild.Button(c, "canCreateBtn", "btn_green", "", UiBuild.Bottom, new Vector2(0, 100), new Vector2(380, 116), view.OnClickCreateBtn);
        PriceFace(create.Transform, "btn_green");
        view.canCreateBtn = create.GameObject;
        // A plain image with no button component and no click handler, so pressing it starts
        // nothing. It has the size and place of the create button, and the swap looks like a
        // change of colour.
        var disabled = UiBuild.Image(c, "noCreateBtn", "btn_gray", UiBuild.Bottom, new Vector2(0, 100), new Vector2(380, 116), ImageType.Sliced);
        PriceFace(disabled.Transform, "btn_gray");
        view.noCreateBtn = disabled.GameObject;
        filter.btnNext = view.canCreateBtn;
        filter.btnDisable = view.noCreateBtn;
        // Starts hidden because the name is empty, the same state OnEnable sets.
        create.GameObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// Draws the same label, coin and price on the green and the grey button, so only the plate and
    /// the ink differ between them.
    /// </summary>
    private static void PriceFace(Transform button, string sprite)
    {
        WordLabel.Bind(UiBuild.Title(button, "label", "", 36, UiBuild.Middle, new Vector2(-50, 4), new Vector2(220, 80), UiBuild.ButtonInk(sprite)), "Team_create_btn");
        UiBuild.Image(button, "coin", "icon_coin", UiBuild.Middle, new Vector2(95, 2), new Vector2(56, 56));
        UiBuild.Title(button, "price", TeamLevelRule.CreatePrice.ToString(CultureInfo.InvariantCulture), 34, UiBuild.Middle, new Vector2(150, 4), new Vector2(90, 70),
            UiBuild.ButtonInk(sprite));
    }

    private static void Caption(Transform parent, string name, string key, Vector2 at) =>
        WordLabel.Bind(UiBuild.Label(parent, name, "", 26, Color.FromBytes(110, 96, 150), UiBuild.Top, at, new Vector2(380, 40), TextAnchor.MiddleLeft, bold: false), key);

    /// <summary>
    /// Builds an input box whose background image is also its press target. The edit window uses it
    /// for its description, so a change here shows in both places. Text and hint are inset by 30
    /// across and 16 down: a box of 380 by 80 leaves 350 by 64.
    /// </summary>
    internal static InputField Field(Transform parent, string name, Vector2 at, Vector2 size, int limit, string hintKey)
    {
        var box = UiBuild.Image(parent, name, "rounded_white", UiBuild.Top, at, size, ImageType.Sliced);
        box.RaycastTarget = true;
        var field = box.GameObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        field.CharacterLimit = limit;
        var text = UiBuild.Label(box.Transform, "text", "", 28, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(size.X - 30, size.Y - 16), TextAnchor.MiddleLeft, bold: false);
        // With rich text off, typed markup appears as the characters the player entered instead of
        // changing the look of the text.
        text.SupportRichText = false;
        text.ResizeTextForBestFit = false;
        field.TextComponent = text;
        var hint = UiBuild.Label(box.Transform, "placeholder", "", 24, Color.FromBytes(150, 140, 180), UiBuild.Middle, Vector2.Zero, new Vector2(size.X - 30, size.Y - 16),
            TextAnchor.MiddleLeft, bold: false);
        WordLabel.Bind(hint, hintKey);
        field.Placeholder = hint;
        return field;
    }

    /// <summary>
    /// Returns the small node at the row's centre, not the row itself, so callers place their
    /// controls relative to the middle. The caption hangs from the row's left edge, outside that
    /// node.
    /// </summary>
    internal static RectTransform Row(Transform parent, string name, string key, float y)
    {
        var row = UiBuild.Image(parent, name, "rounded_white", UiBuild.Top, new Vector2(0, y), new Vector2(600, 86), ImageType.Sliced);
        row.Color = new Color(1, 1, 1, 0.7f);
        WordLabel.Bind(UiBuild.Label(row.Transform, "title", "", 28, UiBuild.Ink, UiBuild.Left, new Vector2(120, 0), new Vector2(210, 60), TextAnchor.MiddleLeft), key);
        return UiBuild.Node(row.Transform, "controls", UiBuild.Middle, new Vector2(0, 0), new Vector2(10, 10));
    }

    /// <summary>
    /// Finds the button by name under the row, so the button must be created first and the names
    /// must match; a wrong name fails here while the page is being built.
    /// </summary>
    internal static void Arrow(Transform row, string button, string sign) =>
        UiBuild.Title(row.Find(button)!, "sign", sign, 38, UiBuild.Middle, new Vector2(0, 4), new Vector2(60, 60));
}

/// <summary>The badge picker: the 60 badges in their order; a tap chooses one for the creation page and closes.</summary>
public sealed class HallTeamSelectBadgeWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/team/pupop_selectbadge";
    public new const string resourceSkin = "ViewSkin";
    public const int Columns = 5;
    public const float Cell = 116;

    public GameObject? element;
    public RectTransform? layout;
    public ScrollRect? scroll;
    public IReadOnlyList<string> badges = TeamBadges.Names;
    /// <summary>
    /// False while the grid is being rebuilt. OnClickBadgeBtn ignores taps until it is true again.
    /// </summary>
    public bool enabled;

    /// <summary>
    /// Rebuilds the whole grid on each showing: back to the top, old cells removed, one copy of the
    /// hidden element per badge, and then the height set so that the last row can be scrolled to.
    /// </summary>
    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        if (scroll?.Content is { } content) content.AnchoredPosition = Vector2.Zero;
        enabled = false;
        if (layout is not null && element is not null)
        {
            // Goes from last to first, so removing a child does not shift the indices still to be
            // visited.
            for (var i = layout.ChildCount - 1; i >= 0; i--) GameObject.Destroy(layout.GetChild(i).GameObject);
            for (var i = 0; i < badges.Count; i++)
            {
                // A local of the loop body, so each cell's click handler keeps its own name.
                // Reading badges[i] inside the handler would use the value i has after the loop.
                var name = badges[i];
                var copy = GameObject.Instantiate(element);
                copy.Name = name;
                copy.Transform.SetParent(layout, false);
                // Columns are centred on the middle and rows go down from the top; i / Columns is
                // a whole-number division. For i = 7 the column is 2 and the row 1: x = (2 - 2) *
                // 116 = 0, y = -58 - 116 = -174.
                if (copy.Transform is RectTransform rt)
                    rt.AnchoredPosition = new Vector2((i % Columns - (Columns - 1) / 2f) * Cell, -Cell / 2 - i / Columns * Cell);
                if (copy.Transform.Find("badge")?.GetComponent<Image>() is { } image) image.Sprite = TeamRecord.Badge(name);
                copy.GetComponent<Button>()?.OnClick.AddListener(() => OnClickBadgeBtn(name));
                // The element is kept inactive as a pattern, so a copy has to be switched on. This
                // comes last, when its picture, place and handler are set.
                copy.SetActive(true);
            }
            // Rounds the number of rows up: 60 badges give 64 / 5 = 12 rows and a height of 1392,
            // while 61 would give 13 rows.
            layout.SizeDelta = new Vector2(layout.SizeDelta.X, (badges.Count + Columns - 1) / Columns * Cell);
        }
        enabled = true;
    }

    public void OnClickBadgeBtn(string name)
    {
        if (!enabled) return;
        // The name travels by notification, so the picker needs no reference to the page that
        // opened it.
        SendNotification(VmConst.Event.NOTICE_SELECT_BAGDE, name);
        Close();
    }

    public override void OnClickReturnBtn() => Close();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallTeamSelectBadgeWindow>("pupop_selectbadge");
        var panel = UiBuild.WordFrame(window, new Vector2(660, 900), "Team_badge_title", "title_banner_blue");
        var p = panel.Transform;
        UiBuild.CloseButton(p, window.Close);
        var viewport = UiBuild.Node(p, "scroll", UiBuild.Top, new Vector2(0, -110), new Vector2(600, 760), new Vector2(0.5f, 1));
        window.scroll = TeamUi.VerticalScroll(viewport, Columns * Cell, routeDrags: false);
        window.layout = window.scroll.Content;
        // The pattern cell hangs from the viewport and not from the scroll content. OnShow
        // destroys all children of the content, and a pattern kept there would be lost at the
        // first showing.
        var element = UiBuild.Image(viewport, "element", "rounded_white", UiBuild.Top, Vector2.Zero, new Vector2(Cell - 12, Cell - 12), ImageType.Sliced);
        element.RaycastTarget = true;
        var button = element.GameObject.AddComponent<Button>();
        button.TargetGraphic = element;
        button.PressedScale = 0.92f;
        UiBuild.Image(element.Transform, "badge", "images/ui/team_leader/social", UiBuild.Middle, Vector2.Zero, new Vector2(Cell - 24, Cell - 24));
        element.GameObject.SetActive(false);
        window.element = element.GameObject;
        return window.GameObject;
    }
}

/// <summary>
/// The leader's edit window: the description, the entry type and the required level of the team (name and badge
/// stay as created). A saved change goes into the team record in memory; closing leads back to the team info window.
/// </summary>
public sealed class HallTeamEditWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/team/pupop_teamedit";
    public new const string resourceSkin = "ViewSkin";

    public Text? teamName;
    public Text? teamType;
    public Text? teamRequiredLevel;
    public Image? teamSign;
    public InputField? teamDescription;
    public int _requiredLevelNum;
    /// <summary>
    /// The player's level when the window opened. The upper limit is worked out from this, so a
    /// level gained while the window is open counts only at the next showing.
    /// </summary>
    public int _curlevel;
    public bool isOpen = true;
    /// <summary>
    /// True from the sending of a save until the next showing. It keeps a second press from sending
    /// the request again.
    /// </summary>
    [NotCloned] private bool _saving;

    /// <summary>
    /// Fills the window from the team record in memory without asking the server. Edits not saved
    /// last time are replaced by the record's values.
    /// </summary>
    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        _saving = false;
        var team = TeamRecord.Team;
        if (teamName is not null) teamName.text = TeamRecord.Plain(JsonEx.GetString(team, "name"));
        // Only "review" counts as closed; any other value in the record is shown as open.
        var review = JsonEx.GetString(team, "join_type") == "review";
        isOpen = !review;
        if (teamType is not null) teamType.text = Word.GetWord(review ? "TeamEdit_type_clo" : "TeamEdit_type_open");
        teamDescription?.SetTextWithoutNotify(JsonEx.GetString(team, "summary"));
        _requiredLevelNum = JsonEx.GetInt(team, "level_limit");
        ShowLevel();
        _curlevel = TeamRecord.CurrentLevel;
        if (teamSign is not null) teamSign.Sprite = TeamRecord.Badge(JsonEx.GetString(team, "badge"));
    }

    private void ShowLevel()
    {
        if (teamRequiredLevel is not null) teamRequiredLevel.text = _requiredLevelNum.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickChangeTeamType()
    {
        isOpen = !isOpen;
        if (teamType is not null) teamType.text = Word.GetWord(isOpen ? "TeamEdit_type_open" : "TeamEdit_type_clo");
    }

    public void OnClickChangeRequiredLevel(string sign)
    {
        if (sign == "+")
        {
            // Unlike the creation page, this stops without a tip, and a level that is a multiple
            // of 50 above 50 is its own limit. Level 120 allows 150, level 100 allows 100, level
            // 50 allows 100. A stored value above the limit stays and can only be lowered.
            if (_requiredLevelNum >= TeamLevelRule.EditCap(_curlevel)) return;
            _requiredLevelNum += TeamLevelRule.Step;
        }
        else if (sign == "-" && _requiredLevelNum > 0) _requiredLevelNum -= TeamLevelRule.Step;
        ShowLevel();
    }

    public void OnClickLevelPlus() => OnClickChangeRequiredLevel("+");
    public void OnClickLevelMinus() => OnClickChangeRequiredLevel("-");

    /// <summary>
    /// Does nothing while a save is pending or when there is no team. The description is checked
    /// before the flag is set, so a refused text can be corrected and saved again.
    /// </summary>
    public void OnClickSaveBtn()
    {
        if (_saving || TeamRecord.Team is not { } team) return;
        var summary = teamDescription?.text ?? "";
        if (FilterSensitiveWords.IsContainSensitiveWords(summary))
        {
            HallTipWindow.ShowWord("Enter_name_invild");
            return;
        }
        _saving = true;
        // The values are copied before sending, and the reply handler gets these copies. What goes
        // into the record is then what the server accepted, even if the player changes the
        // controls in the meantime.
        var joinType = isOpen ? "free" : "review";
        var level = _requiredLevelNum;
        var id = JsonEx.GetInt(team, "id");
        HallFacade.Instance.Request("team_edit", new JObject { ["team_id"] = id, ["summary"] = summary, ["join_type"] = joinType, ["level_limit"] = level },
            reply => OnSave(reply as JObject, id, summary, joinType, level), this);
    }

    private void OnSave(JObject? reply, int id, string summary, string joinType, int level)
    {
        // The player may have changed teams while the request was under way, so the id is compared
        // with the one sent. Without this the values could land in another team's record.
        if (JsonEx.GetInt(reply, "code") == 0 && TeamRecord.Team is { } team && JsonEx.GetInt(team, "id") == id)
        {
            team["summary"] = summary;
            team["join_type"] = joinType;
            team["level_limit"] = level;
            // Sent after all three values are set, so a listener that reads the record finds the
            // new ones.
            SendNotification(VmConst.Event.NOTICE_TEAM_INFO_CHANGED);
        }
        // Closes after a refused save as well as an accepted one. It calls Close directly, so this
        // path does not open the team info window as OnClickCloseBtn does.
        if (!isReleased) Close();
    }

    /// <summary>The close button and the back key: back to the team info window.</summary>
    public void OnClickCloseBtn()
    {
        Close();
        HallFacade.Instance.PopupWindow<HallTeamInfoLeaveWindow>();
    }

    public override void OnClickReturnBtn() => OnClickCloseBtn();

    /// <summary>
    /// Builds the window with the creation page's Field, Row and Arrow helpers. Name and badge are
    /// a label and an image with no input, so only the description, the entry type and the level
    /// can be edited.
    /// </summary>
    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallTeamEditWindow>("pupop_teamedit");
        window._canCloseBySys = false;
        var panel = UiBuild.WordFrame(window, new Vector2(660, 860), "Team_edit_title", "title_banner_blue");
        var p = panel.Transform;
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        var head = UiBuild.Image(p, "head", "card", UiBuild.Top, new Vector2(0, -160), new Vector2(600, 150), ImageType.Sliced);
        window.teamSign = UiBuild.Image(head.Transform, "teamSign", "images/ui/team_leader/social", UiBuild.Left, new Vector2(80, 0), new Vector2(120, 120));
        window.teamName = UiBuild.Label(head.Transform, "teamName", "", 36, UiBuild.Ink, UiBuild.Left, new Vector2(330, 0), new Vector2(360, 56), TextAnchor.MiddleLeft);
        WordLabel.Bind(UiBuild.Label(p, "descTitle", "", 26, Color.FromBytes(110, 96, 150), UiBuild.Top, new Vector2(0, -265), new Vector2(580, 40), TextAnchor.MiddleLeft,
            bold: false), "Team_create_desc");
        window.teamDescription = HallTeamCreateView.Field(p, "teamDescription", new Vector2(0, -330), new Vector2(580, 90), 100, "Team_create_desc_hint");
        var type = HallTeamCreateView.Row(p, "typeRow", "Team_create_type", -450);
        window.teamType = UiBuild.Title(type, "teamType", "", 30, UiBuild.Middle, new Vector2(110, 0), new Vector2(240, 60), Color.FromBytes(26, 92, 120));
        UiBuild.Button(type, "btnTypeLeft", "btn_round_blue", "", UiBuild.Middle, new Vector2(-40, 0), new Vector2(66, 66), window.OnClickChangeTeamType);
        UiBuild.Button(type, "btnTypeRight", "btn_round_blue", "", UiBuild.Middle, new Vector2(260, 0), new Vector2(66, 66), window.OnClickChangeTeamType);
        HallTeamCreateView.Arrow(type, "btnTypeLeft", "<");
        HallTeamCreateView.Arrow(type, "btnTypeRight", ">");
        var level = HallTeamCreateView.Row(p, "levelRow", "Team_create_level", -550);
        window.teamRequiredLevel = UiBuild.Title(level, "teamRequiredLevel", "0", 34, UiBuild.Middle, new Vector2(110, 0), new Vector2(200, 60), Color.FromBytes(26, 92, 120));
        UiBuild.Button(level, "btnLevelMinus", "btn_round_red", "", UiBuild.Middle, new Vector2(-40, 0), new Vector2(66, 66), window.OnClickLevelMinus);
        UiBuild.Button(level, "btnLevelPlus", "btn_round_blue", "", UiBuild.Middle, new Vector2(260, 0), new Vector2(66, 66), window.OnClickLevelPlus);
        HallTeamCreateView.Arrow(level, "btnLevelMinus", "-");
        HallTeamCreateView.Arrow(level, "btnLevelPlus", "+");
        var save = UiBuild.Button(p, "btnSave", "btn_green", "", UiBuild.Bottom, new Vector2(0, 90), new Vector2(320, 104), window.OnClickSaveBtn);
        WordLabel.Bind(UiBuild.Title(save.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(290, 84), UiBuild.ButtonInk("btn_green")), "Team_edit_save");
        return window.GameObject;
    }
}
