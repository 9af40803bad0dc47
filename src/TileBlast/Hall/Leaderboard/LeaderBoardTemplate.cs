/*
 * Builds the object tree of the leaderboard page in code and stores its parts in the fields of
 * HallLeaderBoardView, which later fills them with data. Build creates the root and the view
 * first, then the header, the tabs, the board page with its four lists and the friend page. The
 * lists, the friend page and the friend panel start hidden, and the view switches them on when a
 * tab or area is chosen. A second, separate template makes the connect button, which the view
 * loads by its path and places in the friend panel during Init.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Effects;
using TileBlast.Hall.Team;
using TileBlast.Startup;

namespace TileBlast.Hall.Leaderboard;

/// <summary>The layout of the leaderboard page: header, tabs, area buttons, the five board lists and the friend panel.</summary>
internal static class LeaderBoardTemplate
{
    /// <summary>
    /// Width of a row card and of the scroll area that holds it.
    /// </summary>
    public const float RowWidth = 660;
    /// <summary>
    /// Distance from one row to the next, used as the list's RowSize. The cells derive their card
    /// height from it, so a change here resizes them too.
    /// </summary>
    public const float RowHeight = 130;
    /// <summary>
    /// Word keys of the tab captions, in the order of LeaderType: the index becomes the tab's type,
    /// and the view finds toggles by that number.
    /// </summary>
    public static readonly string[] TabKeys = ["Board_tab_player", "Board_tab_team", "Board_tab_friend"];
    private static readonly Color Deep = Color.FromBytes(26, 70, 130);

    public static GameObject Build()
    {
        var root = GameObject.CreateUI("page_leaderboard");
        var rt = root.RectTransform!.Place(UiBuild.Middle, Vector2.Zero, new Vector2(HallMainScene.PageWidth, 1280));
        HallUi.Panel(rt, Color.FromBytes(118, 186, 255), Color.FromBytes(70, 92, 210));
        // Added before the parts are built, since buttons and tabs below bind their handlers to
        // this instance.
        var view = root.AddComponent<HallLeaderBoardView>();
        var body = UiBuild.Stretch(rt, "body");
        // Keeps 160 units free at top and bottom, leaving 1280 - 320 = 960 for the content.
        body.OffsetMin = new Vector2(0, 160);
        body.OffsetMax = new Vector2(0, -160);
        // The page hides the top bar: on a squarer screen its header moves up into the bar's band.
        body.GameObject.AddComponent<Hall.Home.TopMarginOnShortScreens>();

        BuildHeader(view, body);

        var group = body.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[TabKeys.Length];
        const float tabWidth = 220;
        for (var i = 0; i < TabKeys.Length; i++)
        {
            // Tab centres step by 220 + 6, giving -226, 0 and 226. The "i - 1" centres exactly
            // three tabs; a fourth would need another offset.
            var toggle = TeamUi.Tab(body, "boardTab" + i, group, new Vector2((i - 1) * (tabWidth + 6), -200), new Vector2(tabWidth, 86), TabKeys[i], i == 0);
            var tab = toggle.Transform;
            var tabOf = tab.GameObject.AddComponent<LeaderBoardTab>();
            tabOf.view = view;
            tabOf.type = (LeaderType)i;
            // The view also sets IsOn itself when it selects a tab, which can come back through
            // this listener. It does not loop, because the view stores the new type first and
            // ignores a toggle of the current type.
            toggle.OnValueChanged.AddListener(tabOf.OnValueChanged);
            toggles[i] = toggle;
        }
        view.toggles = toggles;

        var boards = UiBuild.Stretch(body, "boards");
        // Starts below header and tabs: the tabs are centred at 200 and 86 high, so they end at
        // 243. The friend page uses the same offset.
        boards.OffsetMax = new Vector2(0, -250);
        var areaBar = UiBuild.Image(boards, "areaBar", "card_purple", UiBuild.Top, new Vector2(0, -50), new Vector2(680, 90), ImageType.Sliced);
        // Both area buttons start blue. The view's MarkArea gives the chosen one the orange sprite
        // each time an area is shown.
        view.btnWorld = UiBuild.Button(areaBar.Transform, "btnWorld", "btn_blue", "", UiBuild.Left, new Vector2(110, 0), new Vector2(190, 70), view.OnClickWorld);
        WordLabel.Bind(UiBuild.Title(view.btnWorld.Transform, "label", "", 28, UiBuild.Middle, new Vector2(0, 3), new Vector2(170, 56), UiBuild.ButtonInk("btn_blue")), "Board_world");
        view.btnLocal = UiBuild.Button(areaBar.Transform, "btnLocal", "btn_blue", "", UiBuild.Left, new Vector2(310, 0), new Vector2(190, 70), view.OnClickLocal);
        WordLabel.Bind(UiBuild.Title(view.btnLocal.Transform, "label", "", 28, UiBuild.Middle, new Vector2(0, 3), new Vector2(170, 56), UiBuild.ButtonInk("btn_blue")), "Board_local");
        view.ownArea = UiBuild.Title(areaBar.Transform, "ownArea", "", 28, UiBuild.Right, new Vector2(-170, 0), new Vector2(120, 56));
        var cups = UiBuild.Node(areaBar.Transform, "cupNode", UiBuild.Right, new Vector2(-55, 0), new Vector2(100, 60));
        UiBuild.Image(cups, "icon", "icon_trophy", UiBuild.Left, new Vector2(24, 0), new Vector2(46, 46));
        view.selfCups = UiBuild.Title(cups, "selfCups", "", 28, UiBuild.Left, new Vector2(72, 0), new Vector2(50, 50));
        // The view shows this node only from match stage 2 on, with the stage less one as its
        // number: stage 4 reads 3, stage 1 hides it.
        view.cupNode = cups.GameObject;
        // Every board has its own list object, so world and local keep separate rows and scroll
        // positions; the view hides all of them before it shows one.
        view.scrollPlayerWorld = BuildList(boards, "scrollPlayerWorld", HallLeaderBoardPlayerCell.Build);
        view.scrollPlayerLocal = BuildList(boards, "scrollPlayerLocal", HallLeaderBoardPlayerCell.Build);
        view.scrollTeamWorld = BuildList(boards, "scrollTeamWorld", HallLeaderBoardTeamCell.Build);
        view.scrollTeamLocal = BuildList(boards, "scrollTeamLocal", HallLeaderBoardTeamCell.Build);

        var friends = UiBuild.Stretch(body, "friends");
        friends.OffsetMax = new Vector2(0, -250);
        view.friendsScroll = BuildList(friends, "friendsScroll", HallLeaderBoardFriendCell.Build);
        BuildFriendPanel(view, friends);
        // The order is fixed by the view, which opens index 0 for the player and team tabs and
        // index 1 for the friend tab.
        view.pages = [boards.GameObject, friends.GameObject];
        friends.GameObject.SetActive(false);
        return root;
    }

    private static void BuildHeader(HallLeaderBoardView view, RectTransform body)
    {
        var top = UiBuild.Image(body, "topObj", "card", UiBuild.Top, new Vector2(0, -78), new Vector2(680, 140), ImageType.Sliced);
        view.topObj = top.GameObject;
        // The button node has no picture of its own; head, frame and level lie inside it, and a
        // tap on it opens the settings.
        var headBtn = UiBuild.Node(top.Transform, "top_head_btn", UiBuild.Left, new Vector2(85, 0), new Vector2(116, 116));
        headBtn.GameObject.AddComponent<Empty4Raycast>();
        headBtn.GameObject.AddComponent<Button>().OnClick.AddListener(view.OnClickHeadBtn);
        view.top_head = UiBuild.Image(headBtn, "top_head", "rounded_white", UiBuild.Middle, Vector2.Zero, new Vector2(98, 98));
        view.top_frame = UiBuild.Image(headBtn, "top_frame", "frame", UiBuild.Middle, Vector2.Zero, new Vector2(116, 116));
        var lv = UiBuild.Image(headBtn, "levelBg", "btn_round_blue", UiBuild.Middle, new Vector2(42, -40), new Vector2(58, 58));
        view.top_level = UiBuild.Title(lv.Transform, "top_level", "", 24, UiBuild.Middle, Vector2.Zero, new Vector2(54, 44));
        view.top_name = UiBuild.Label(top.Transform, "top_name", "", 36, UiBuild.Ink, UiBuild.Left, new Vector2(310, 22), new Vector2(280, 54), TextAnchor.MiddleLeft);
        // Groups badge and team name so that the view can hide both at once for a player without a
        // team.
        var team = UiBuild.Node(top.Transform, "top_team", UiBuild.Left, new Vector2(310, -30), new Vector2(280, 50));
        view.top_team_image = UiBuild.Image(team, "top_team_image", "images/ui/team_leader/social", UiBuild.Left, new Vector2(22, 0), new Vector2(46, 46));
        view.top_team_name = UiBuild.Label(team, "top_team_name", "", 28, Color.FromBytes(110, 96, 150), UiBuild.Left, new Vector2(160, 0), new Vector2(220, 44),
            TextAnchor.MiddleLeft, bold: false);
        view.top_team = team.GameObject;
        UiBuild.Image(top.Transform, "crown", "icon_crown", UiBuild.Right, new Vector2(-70, 0), new Vector2(80, 80));
    }

    private static TableShowSelfView BuildList(RectTransform parent, string name, Func<Transform, GameObject> row)
    {
        // The list sits on a holder around the clipped viewport: the pinned row is placed on the holder and the
        // viewport is shortened under it.
        var holder = UiBuild.Stretch(parent, name);
        // Leaves room for the area bar above. At full size the holder is 960 - 250 - 105 - 10 =
        // 595 high, about four and a half rows.
        holder.OffsetMax = new Vector2(0, -105);
        holder.OffsetMin = new Vector2(0, 10);
        var viewport = UiBuild.Stretch(holder, "viewport");
        var rect = TeamUi.VerticalScroll(viewport, RowWidth, routeDrags: true);
        var list = holder.GameObject.AddComponent<TableShowSelfView>();
        list.Scroll = rect;
        list.RowSize = RowHeight;
        list.PaddingStart = 6;
        list.PaddingEnd = 6;
        list.selfBottomSpace = 4;
        // The row kind is chosen by the builder passed in. Its template hangs inactive under the
        // viewport, where the list takes it as the pattern for its cells.
        list.RowTemplate = row(viewport);
        // Stays hidden until the view picks this board, so that the lists on one page do not lie
        // over each other.
        holder.GameObject.SetActive(false);
        return list;
    }

    private static void BuildFriendPanel(HallLeaderBoardView view, RectTransform page)
    {
        var panel = UiBuild.Image(page, "friendFKScroll", "card_purple", UiBuild.Top, new Vector2(0, -330), new Vector2(620, 600), ImageType.Sliced);
        view.friendFKScroll = panel.GameObject;
        view.friend_fb_head = UiBuild.Image(panel.Transform, "friend_fb_head", "rounded_white", UiBuild.Top, new Vector2(0, -130), new Vector2(150, 150));
        view.friend_fb_frame = UiBuild.Image(panel.Transform, "friend_fb_frame", "frame", UiBuild.Top, new Vector2(0, -130), new Vector2(176, 176));
        var lv = UiBuild.Image(panel.Transform, "levelBg", "btn_round_blue", UiBuild.Top, new Vector2(66, -196), new Vector2(72, 72));
        view.personLevel = UiBuild.Title(lv.Transform, "personLevel", "", 30, UiBuild.Middle, Vector2.Zero, new Vector2(66, 52));
        view.tip_label = UiBuild.Title(panel.Transform, "tip_label", "", 34, UiBuild.Middle, new Vector2(0, -40), new Vector2(560, 130), Deep);
        // An empty place for the connect button: the view's Init instantiates that template here
        // and resets its position and scale. The button's 340 by 96 fits the node's 360 by 100.
        view.btn_login = UiBuild.Node(panel.Transform, "btn_login", UiBuild.Bottom, new Vector2(0, 110), new Vector2(360, 100));
        var logout = UiBuild.Node(panel.Transform, "frendLogOutStatus", UiBuild.Bottom, new Vector2(0, 30), new Vector2(560, 50));
        WordLabel.Bind(UiBuild.Label(logout, "label", "", 26, Color.FromBytes(255, 240, 200), UiBuild.Middle, Vector2.Zero, new Vector2(560, 50), bold: false), "Board_logged_out");
        // Shown by the view only while the running data says logged out and
        // ShellFacade.CheckCanShowWTBtn agrees; it is checked again on each login status notice.
        view.frendLogOutStatus = logout.GameObject;
        panel.GameObject.SetActive(false);
    }

    /// <summary>The account-connect button the friend tab places under its button node.</summary>
    [SkinTemplate("prefabs/hall_prefabs/LoginBtnFK/btn_fk_connect")]
    internal static GameObject BuildConnectButton()
    {
        var root = GameObject.CreateUI("btn_fk_connect");
        var rt = root.RectTransform!.Place(UiBuild.Middle, Vector2.Zero, new Vector2(340, 96));
        var img = root.AddComponent<Image>();
        img.Sprite = UiBuild.Sprite("btn_blue");
        img.Type = ImageType.Sliced;
        img.RaycastTarget = true;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = img;
        button.PressedScale = 0.93f;
        var connect = root.AddComponent<AccountConnectButton>();
        button.OnClick.AddListener(connect.OnClick);
        WordLabel.Bind(UiBuild.Title(rt, "label", "", 34, UiBuild.Middle, new Vector2(0, 4), new Vector2(310, 80), UiBuild.ButtonInk("btn_blue")), "Board_connect");
        // The template stays inactive; the view activates the copy it makes.
        root.SetActive(false);
        return root;
    }
}

/// <summary>A button that binds the player to the platform account.</summary>
public sealed class AccountConnectButton : Component
{
    /// <summary>
    /// The platform handed to LoginConnectBtn on a click.
    /// </summary>
    public string type = VmConst.PlatformType.FACEBOOK;

    /// <summary>
    /// Reuses the LoginConnectBtn on this object and adds one on the first click if there is none,
    /// so repeated clicks do not pile up components.
    /// </summary>
    public void OnClick() => (GetComponent<LoginConnectBtn>() ?? GameObject.AddComponent<LoginConnectBtn>()).OnCLickConnectBtn(type);
}
