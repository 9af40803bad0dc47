/*
 * Gives a player without a team three tabbed pages: recommended teams, a team search and the
 * creation form. NoTeamView.Build assembles the tabs and pages, and a TeamTab passes a toggle's
 * turning on to OnClickChangePage, which shows the page of the same index. Recommendations are
 * requested without a callback and arrive as a notice in SetTeams, while the search receives its
 * reply in OnSearchReply. Both hand the received array to TeamJoinCell.Fill, which gives the
 * recycling list a refill callback over those entries. Listeners live from OnEnable to OnDisable,
 * so a hidden layer does not react to replies.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Filters;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.Hall.Team;

/// <summary>
/// One team of the recommended list or the search results: badge, name and member count, and the join button
/// (or the pending marker while the player's join request waits). The tap opens the team's detail window.
/// </summary>
public sealed class TeamJoinCell : ViewComponent
{
    public Text? teamName;
    public Text? teamNumber;
    public Image? teamSign;
    public GameObject? btn;
    public GameObject? peddingBtn;
    public int teamId;
    /// <summary>
    /// The entry as received; it goes whole to the detail window, and while it is null a tap does
    /// nothing.
    /// </summary>
    [NotCloned] public JObject? data;

    /// <summary>Fills the row from a team entry of a list reply.</summary>
    public void Reload(RecyclingList? list, int index, JObject? entry)
    {
        // The list and the index come with the refill call but do not affect the row; what it
        // shows comes from the entry alone.
        _ = list;
        _ = index;
        data = entry;
        teamId = JsonEx.GetInt(entry, "id");
        if (teamName is not null) teamName.text = TeamRecord.Plain(JsonEx.GetString(entry, "name"));
        if (teamNumber is not null) teamNumber.text = TeamRecord.Members(entry);
        if (teamSign is not null) teamSign.Sprite = TeamRecord.Badge(JsonEx.GetString(entry, "badge"));
        if (entry?["waiting"] is { } w && !JsonEx.IsAbsent(w))
        {
            // Lower-casing makes "True" and "true" count alike. "false" shows the join button,
            // "true" the pending marker, and any other text hides both.
            var waiting = JsonEx.GetString(w).ToLowerInvariant();
            if (btn.Alive()) btn!.SetActive(waiting == "false");
            if (peddingBtn.Alive()) peddingBtn!.SetActive(waiting == "true");
        }
    }

    public void OnClickJoinBtn()
    {
        if (data is null) return;
        HallFacade.Instance.PopupWindow<HallTeamInfoJoinWindow>(data);
        BIClientLog.HALL_CLICK_PAGETEAM_JOIN_BTN(TeamRecord.NameAndId(JsonEx.GetString(data, "name"), teamId));
    }

    /// <summary>The row template of both team lists.</summary>
    internal static GameObject BuildRow(Transform parent)
    {
        // The card's height of 140 has to agree with the RowSize set in BuildList, or rows would
        // overlap or drift apart.
        var row = UiBuild.Image(parent, "TeamJoinCell", "card", UiBuild.Top, Vector2.Zero, new Vector2(640, 140), ImageType.Sliced);
        row.RaycastTarget = true;
        var cell = row.GameObject.AddComponent<TeamJoinCell>();
        var tap = row.GameObject.AddComponent<Button>();
        tap.TargetGraphic = row;
        tap.PressedScale = 0.98f;
        // The card and the green button on it run the same handler, so a tap on either opens the
        // details.
        tap.OnClick.AddListener(cell.OnClickJoinBtn);
        cell.teamSign = UiBuild.Image(row.Transform, "teamSign", "images/ui/team_leader/social", UiBuild.Left, new Vector2(78, 0), new Vector2(108, 108));
        cell.teamName = UiBuild.Label(row.Transform, "teamName", "", 32, UiBuild.Ink, UiBuild.Left, new Vector2(300, 20), new Vector2(300, 48), TextAnchor.MiddleLeft);
        UiBuild.Image(row.Transform, "membersIcon", "icon_crown", UiBuild.Left, new Vector2(162, -26), new Vector2(34, 34));
        cell.teamNumber = UiBuild.Label(row.Transform, "teamNumber", "", 26, Color.FromBytes(110, 96, 150), UiBuild.Left, new Vector2(275, -26), new Vector2(180, 36),
            TextAnchor.MiddleLeft, bold: false);
        var join = UiBuild.Button(row.Transform, "btn", "btn_green", "", UiBuild.Right, new Vector2(-90, 0), new Vector2(150, 80), cell.OnClickJoinBtn, 30);
        WordLabel.Bind(UiBuild.Title(join.Transform, "label", "", 30, UiBuild.Middle, new Vector2(0, 4), new Vector2(130, 66), UiBuild.ButtonInk("btn_green")), "Team_join");
        cell.btn = join.GameObject;
        // The marker has the position and size of the join button, so the two must not show
        // together. It starts hidden, so a fresh row offers joining until Reload finds a "waiting"
        // value.
        var pending = UiBuild.Image(row.Transform, "peddingBtn", "btn_gray", UiBuild.Right, new Vector2(-90, 0), new Vector2(150, 80), ImageType.Sliced);
        WordLabel.Bind(UiBuild.Title(pending.Transform, "label", "", 26, UiBuild.Middle, new Vector2(0, 4), new Vector2(130, 66), UiBuild.ButtonInk("btn_gray")), "Team_pending");
        pending.GameObject.SetActive(false);
        cell.peddingBtn = pending.GameObject;
        // The template itself stays inactive, so it does not appear as a row of its own.
        row.GameObject.SetActive(false);
        return row.GameObject;
    }

    /// <summary>A scrolling list of team rows inside <paramref name="parent"/>.</summary>
    internal static RecyclingList BuildList(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var viewport = UiBuild.Node(parent, name, UiBuild.Top, position, size, new Vector2(0.5f, 1));
        var list = TeamUi.VerticalList<RecyclingList>(viewport, size.X, routeDrags: true);
        // With the spacing of 12, one row takes up 152 units of the list.
        list.RowSize = 140;
        list.Spacing = 12;
        list.PaddingStart = 8;
        list.PaddingEnd = 8;
        list.RowTemplate = BuildRow(viewport);
        return list;
    }

    /// <summary>Shows a list of team entries in a list of rows, in the order received.</summary>
    internal static void Fill(RecyclingList? list, JArray? teams)
    {
        if (list is null) return;
        // A missing array becomes an empty list, and elements that are not objects are dropped, so
        // the row count is that of the usable entries.
        var entries = teams?.OfType<JObject>().ToList() ?? [];
        // The callback is replaced before the count is set, so rows refilled for the new count
        // read these entries and not the previous ones. An index past the end, such as 3 with
        // three entries, gives the row null.
        list.OnRefill = (cell, row) => cell.GetComponent<TeamJoinCell>()?.Reload(list, row, row < entries.Count ? entries[row] : null);
        list.SetCount(entries.Count, toStart: true);
    }
}

/// <summary>
/// The no-team layer of the team page: tabs over pages. The first page lists the teams the server recommends (asked
/// for each time the layer shows and each time its tab is chosen), the others hold the team search and the team
/// creation.
/// </summary>
public sealed class NoTeamView : ViewComponent
{
    public RecyclingList? scroll;
    /// <summary>
    /// Runs parallel to pages: the same index in both belongs to the same entry of TabKeys.
    /// </summary>
    public Toggle?[] toggles = [];
    public GameObject?[] pages = [];
    public HallTeamCreateView? createView;
    [NotCloned] private JArray? _teams;

    /// <summary>
    /// Build leaves the pages' active states alone, so this first choice is what hides the pages
    /// other than the first.
    /// </summary>
    protected override void Start() => OnClickChangePage(0);

    protected override void OnEnable()
    {
        // The listener is registered before the request goes out, so the reply finds it in place.
        RegisterListener(TeamRecord.Notice("team_rand_list"), SetTeams);
        HallFacade.Instance.Request("team_rand_list");
        ShowLoading(false);
    }

    /// <summary>
    /// Pairs with the registration in OnEnable; without it, showing the layer again would add a
    /// second listener.
    /// </summary>
    protected override void OnDisable() => RemoveAllLister();

    /// <summary>Chooses a tab: its page shows, its tab art turns on; the first tab asks for new recommendations.</summary>
    public void OnClickChangePage(int index)
    {
        // An index outside the toggles skips the tab's bounce, but the loop below still runs and
        // hides the pages, as none matches.
        if (index >= 0 && index < toggles.Length && toggles[index] is { } pressed) TeamUi.PressTab(toggles, pressed);
        // A page already in the right state is left alone. Turning a page on matters beyond its
        // look: the search view empties itself in OnEnable.
        for (var j = 0; j < pages.Length; j++)
            if (pages[j].Alive() && pages[j]!.ActiveSelf != (j == index)) pages[j]!.SetActive(j == index);
        if (index == 0)
        {
            ShowLoading(false);
            HallFacade.Instance.Request("team_rand_list");
        }
    }

    /// <summary>The recommended teams; a reply without a list leaves the list as it was.</summary>
    public void SetTeams(object? payload)
    {
        // Comes before the check of the reply, so that an unusable reply also ends the loading
        // display.
        HideLoading();
        if (JsonEx.Get(payload as JToken, "team_list") is not JArray teams) return;
        _teams = teams;
        TeamJoinCell.Fill(scroll, _teams);
    }

    // ----- template -----

    public static readonly string[] TabKeys = ["Team_tab_join", "Team_tab_search", "Team_tab_create"];

    /// <summary>
    /// Adds the view, its toggle group and one tab with one page per key to the layer. The search
    /// view is also handed out, so the caller can reach it directly.
    /// </summary>
    internal static NoTeamView Build(RectTransform layer, out HallTeamSearchView search)
    {
        var view = layer.GameObject.AddComponent<NoTeamView>();
        var group = layer.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[TabKeys.Length];
        var pages = new GameObject[TabKeys.Length];
        const float tabWidth = 220;
        for (var i = 0; i < TabKeys.Length; i++)
        {
            var index = i;
            // The middle tab is centred and the others stand 226 units to its sides: i = 0, 1, 2
            // gives x = -226, 0, 226. The first one starts on.
            var toggle = TeamUi.Tab(layer, "teamTab" + i, group, new Vector2((i - 1) * (tabWidth + 6), -45), new Vector2(tabWidth, 90), TabKeys[i], i == 0);
            var tab = toggle.Transform;
            var tabOf = tab.GameObject.AddComponent<TeamTab>();
            tabOf.view = view;
            tabOf.index = index;
            // Added after TeamUi.Tab has set the initial state, so building the first tab as on
            // does not call OnClickChangePage while the view has no pages yet.
            toggle.OnValueChanged.AddListener(tabOf.OnValueChanged);
            toggles[i] = toggle;
            var page = UiBuild.Stretch(layer, "page" + i);
            // Keeps the page 100 units below the layer's top, clear of the tabs, which are 90
            // high.
            page.OffsetMax = new Vector2(0, -100);
            pages[i] = page.GameObject;
        }
        view.toggles = toggles;
        view.pages = pages;
        view.scroll = TeamJoinCell.BuildList(pages[0].Transform, "scroll", new Vector2(0, -6), new Vector2(660, 800));
        var listRect = (RectTransform)view.scroll.Transform;
        // Anchoring the lower edge to the page's bottom makes the list grow with the page instead
        // of keeping the height of 800. The offsets then restore half of the width of 660 to the
        // left and leave 10 units below.
        listRect.AnchorMin = new Vector2(0.5f, 0);
        listRect.OffsetMin = new Vector2(-330, 10);
        search = HallTeamSearchView.Build((RectTransform)pages[1].Transform);
        BuildCreationPage((RectTransform)pages[2].Transform, view);
        return view;
    }

    /// <summary>The creation page.</summary>
    private static void BuildCreationPage(RectTransform page, NoTeamView view) => view.createView = HallTeamCreateView.Build(page);
}

/// <summary>A tab of the no-team or the own-team layer: turning on chooses its page.</summary>
public sealed class TeamTab : Component
{
    /// <summary>
    /// The owner of the tab fills either this or myTeam; the one left null is skipped when the tab
    /// turns on.
    /// </summary>
    public NoTeamView? view;
    public HallTeamMyTeamView? myTeam;
    public int index;

    public void OnValueChanged(bool isOn)
    {
        // Choosing a tab also turns another one off, and that change must not choose a page.
        if (!isOn) return;
        view?.OnClickChangePage(index);
        myTeam?.OnClickChangePage(index);
    }
}

/// <summary>
/// The team search: a name of 3 characters or more without sensitive words is sent as typed; the button waits for
/// the reply; a search that finds nothing fades in its "no team found" line. The view starts empty each time it
/// shows, and searches again when the join window reports that the player is already in a team.
/// </summary>
public sealed class HallTeamSearchView : ViewComponent
{
    /// <summary>
    /// Compared with string.Length, which counts UTF-16 units: spaces count, and a character
    /// outside the basic plane, such as most emoji, counts as two.
    /// </summary>
    public const int MinLength = 3;
    public const float NoResultFade = 0.5f;

    public Text? noResult;
    public InputField? edit;
    public InputRegex? inputRegex;
    public RecyclingList? scroll;
    public Button? btnSearch;
    /// <summary>
    /// Kept so that Reset can stop a fade still running before it hides the line.
    /// </summary>
    [NotCloned] private Tween? _fade;

    protected override void OnEnable()
    {
        // The repeated search takes the text that stands in the input at that moment; the notice's
        // payload is ignored.
        RegisterListener(VmConst.Event.NOTICE_SEARCH_TEAM_AGAIN, _ => OnClickSearchBtn());
        Reset(true);
    }

    protected override void OnDisable() => RemoveAllLister();

    /// <summary>Hides the no-result line; for everything also empties the input and the list.</summary>
    public void Reset(bool all)
    {
        _fade?.Kill();
        if (noResult.Alive()) noResult!.GameObject.SetActive(false);
        if (!all) return;
        // Set without notification, so emptying the input does not run OnEditChanged and the input
        // check behind it.
        edit?.SetTextWithoutNotify("");
        TeamJoinCell.Fill(scroll, null);
    }

    public void EditChangeCallBack() => inputRegex?.OnInputChange();

    /// <summary>Bound to the input's change event.</summary>
    public void OnEditChanged(string text)
    {
        _ = text;
        EditChangeCallBack();
    }

    public void OnClickDelBtn() => Reset(true);

    public void OnClickSearchBtn()
    {
        var word = edit?.text ?? "";
        // Tested before the length, so a two-character sensitive word gets this tip and not the
        // one about length. The results on screen stay untouched here.
        if (FilterSensitiveWords.IsContainSensitiveWords(word))
        {
            HallTipWindow.ShowWord("Enter_name_invild");
            return;
        }
        if (word.Length < MinLength)
        {
            // A word too short takes away the no-result line but keeps the typed text and the rows
            // of the last search.
            Reset(false);
            HallTipWindow.ShowWord("Tips_search_3limit");
            return;
        }
        // Blocks a second tap while the reply is awaited; OnSearchReply turns the button on again
        // whatever code the reply carries.
        if (btnSearch is not null) btnSearch.Interactable = false;
        ShowLoading(false);
        HallFacade.Instance.Request("team_search", new JObject { ["word"] = word }, OnSearchReply, this);
    }

    private void OnSearchReply(object? payload)
    {
        // The reply can outlive the view, and after release its components must not be touched.
        if (isReleased) return;
        HideLoading();
        // With any other code the earlier results stay, and the player just gets the button back.
        if (JsonEx.GetInt(payload as JToken, "code") == 0)
        {
            var teams = JsonEx.Get(payload as JToken, "team_list") as JArray;
            // Ends the fade and hides the line of an earlier empty search, so two empty searches
            // in a row each fade in from the start.
            Reset(false);
            TeamJoinCell.Fill(scroll, teams);
            // Holds for a missing array as well as for an empty one.
            if (teams is not { Count: > 0 } && noResult is not null)
            {
                var c = noResult.Color;
                // Alpha goes to 0 before the object is switched on, so the line does not flash at
                // full strength ahead of its fade.
                noResult.Color = new Color(c.R, c.G, c.B, 0);
                noResult.GameObject.SetActive(true);
                _fade = noResult.FadeTo(1f, NoResultFade).SetTarget(noResult);
            }
        }
        if (btnSearch is not null) btnSearch.Interactable = true;
    }

    // ----- template -----

    internal static HallTeamSearchView Build(RectTransform page)
    {
        var view = page.GameObject.AddComponent<HallTeamSearchView>();
        var box = UiBuild.Image(page, "searchBox", "card", UiBuild.Top, new Vector2(-95, -60), new Vector2(470, 100), ImageType.Sliced);
        box.RaycastTarget = true;
        var field = box.GameObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        field.ContentType = InputContentType.Standard;
        var text = UiBuild.Label(box.Transform, "text", "", 32, UiBuild.Ink, UiBuild.Middle, new Vector2(-30, 0), new Vector2(380, 70), TextAnchor.MiddleLeft, bold: false);
        // Markup typed into the search stays visible as characters instead of formatting the text.
        text.SupportRichText = false;
        field.TextComponent = text;
        var hint = UiBuild.Label(box.Transform, "placeholder", "", 30, Color.FromBytes(150, 140, 180), UiBuild.Middle, new Vector2(-30, 0), new Vector2(380, 70),
            TextAnchor.MiddleLeft, bold: false);
        WordLabel.Bind(hint, "Team_search_hint");
        field.Placeholder = hint;
        field.OnValueChanged.AddListener(view.OnEditChanged);
        view.edit = field;
        var regex = box.GameObject.AddComponent<InputRegex>();
        regex.txtContent = field;
        view.inputRegex = regex;
        var clear = UiBuild.Button(box.Transform, "btnDel", "btn_round_red", "", UiBuild.Right, new Vector2(-40, 0), new Vector2(56, 56), view.OnClickDelBtn);
        UiBuild.Image(clear.Transform, "icon", "icon_close", UiBuild.Middle, new Vector2(0, 2), new Vector2(34, 34));
        view.btnSearch = UiBuild.Button(page, "btnSearch", "btn_blue", "", UiBuild.Top, new Vector2(245, -60), new Vector2(180, 96), view.OnClickSearchBtn);
        WordLabel.Bind(UiBuild.Title(view.btnSearch.Transform, "label", "", 32, UiBuild.Middle, new Vector2(0, 4), new Vector2(160, 80), UiBuild.ButtonInk("btn_blue")), "Team_search");
        view.scroll = TeamJoinCell.BuildList(page, "scroll", new Vector2(0, -125), new Vector2(660, 700));
        var listRect = (RectTransform)view.scroll.Transform;
        // As in the recommended list, the lower edge follows the page's bottom, so the height of
        // 700 is a starting value.
        listRect.AnchorMin = new Vector2(0.5f, 0);
        listRect.OffsetMin = new Vector2(-330, 10);
        view.noResult = UiBuild.Title(page, "noResult", "", 36, UiBuild.Top, new Vector2(0, -300), new Vector2(600, 120), Color.FromBytes(26, 92, 120));
        WordLabel.Bind(view.noResult, "Team_search_none");
        view.noResult.GameObject.SetActive(false);
        return view;
    }
}
