/*
 * Builds in code the node trees that the daily task views run on, and writes the parts straight
 * into each view's fields. BuildPage, BuildGiftWindow and BuildHelpWindow are tied to their views'
 * resource paths by the SkinTemplate attribute. BuildPage has Header, Bar and List fill its open
 * layer; List takes its row pattern from BuildRow, which makes two sides with Face. Chest serves
 * both the page and the reveal, and HitArea makes the invisible buttons. Later siblings draw over
 * earlier ones, so the order of calls matters, and some node names are looked up by string.
 */
using System.Numerics;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Effects;

namespace TileBlast.Hall.Tasks;

/// <summary>The layouts of the daily tasks page, its rows, the chest reveal and the help popup.</summary>
internal static class HallTaskTemplates
{
    private static readonly Color Deep = Color.FromBytes(60, 40, 140);
    private static readonly Color Green = Color.FromBytes(40, 150, 40);
    private static readonly string[] ChestSprites = ["icon_chest1", "icon_chest2", "icon_chest3"];
    /// <summary>
    /// Shared by the list's layout, the row node and both of its faces; changing the height in one
    /// place alone would make rows overlap or gap.
    /// </summary>
    public const float RowHeight = 136;

    /// <summary>
    /// Captions are created with empty text and get their words through this binding, so the key
    /// and not the text is what to change.
    /// </summary>
    private static Text Word(Text label, string key) => WordLabel.Bind(label, key);

    // ----- the page -----

    [SkinTemplate(HallTaskView.resourceFile)]
    internal static GameObject BuildPage()
    {
        var o = GameObject.CreateUI("page_tasks");
        var rt = o.RectTransform!.Place(UiBuild.Middle, Vector2.Zero, new Vector2(HallMainScene.PageWidth, 1280));
        var bg = HallUi.Panel(rt, Color.FromBytes(124, 150, 255), Color.FromBytes(72, 64, 190));
        bg.RaycastTarget = false;
        var view = o.AddComponent<HallTaskView>();
        var glow = UiBuild.Image(rt, "glow", "glow", UiBuild.Top, new Vector2(0, -260), new Vector2(900, 520));
        glow.Color = new Color(1, 1, 1, 0.18f);
        glow.PreserveAspect = false;

        var locked = UiBuild.Stretch(rt, "lockLayer");
        var lockCard = UiBuild.Image(locked, "card", "card", UiBuild.Middle, new Vector2(0, 40), new Vector2(560, 460), ImageType.Sliced);
        UiBuild.Image(lockCard.Transform, "lock", "icon_lock", UiBuild.Middle, new Vector2(0, 90), new Vector2(150, 150));
        Word(UiBuild.Title(lockCard.Transform, "title", "", 52, UiBuild.Top, new Vector2(0, -10), new Vector2(480, 80), Deep), "Task_title");
        // Stays empty until HallTaskView.Init finds the page locked and formats the start level
        // into it.
        view.lockText = UiBuild.Label(lockCard.Transform, "lockText", "", 34, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -90), new Vector2(480, 130));
        // Slot 0 is the locked layer and slot 1 the open one; HallTaskView.Init switches them by
        // these positions.
        view.stateLayers[0] = locked.GameObject;

        var open = UiBuild.Stretch(rt, "openLayer");
        view.stateLayers[1] = open.GameObject;
        Header(view, open);
        Bar(view, open);
        List(view, open);
        // The bar's card draws after the rows, so that the reward bubble under it lies over them, not under.
        open.Find("activeCard")?.SetAsLastSibling();

        // Above the rest: the input mask, the reward bubble and the lightning copies that fly to the bar.
        var mask = UiBuild.Stretch(rt, "mask");
        // A pressed scale of 1 keeps the page-wide area from shrinking under a finger. The view
        // also raises this mask while a lightning flies; a tap then does nothing, because
        // HideGiftDetail returns early when no bubble is shown.
        HitArea(mask, 1, view.HideGiftDetail);
        mask.GameObject.SetActive(false);
        view.mask = mask.GameObject;
        open.GameObject.SetActive(false);
        return o;
    }

    private static void Header(HallTaskView view, RectTransform open)
    {
        var ribbon = UiBuild.Image(open, "ribbon", "title_banner_blue", UiBuild.Top, new Vector2(0, -212), new Vector2(470, 104), ImageType.Sliced);
        Word(UiBuild.Title(ribbon.Transform, "title", "", 46, UiBuild.Middle, new Vector2(0, 6), new Vector2(400, 76), Color.FromBytes(20, 60, 150)), "Task_title");
        var help = UiBuild.Button(open, "btnHelp", "btn_round_blue", "", UiBuild.Top, new Vector2(300, -212), new Vector2(84, 84), view.OnClickHelpBtn);
        UiBuild.Image(help.Transform, "icon", "icon_question", UiBuild.Middle, new Vector2(0, 2), new Vector2(52, 52));

        var pill = UiBuild.Image(open, "timePill", "card_purple", UiBuild.Top, new Vector2(0, -296), new Vector2(400, 54), ImageType.Sliced);
        // The word is aligned right and the time left, so the two stay together at the gap between
        // them however long either text is.
        var clock = UiBuild.Label(pill.Transform, "resetIn", "", 24, Color.White, UiBuild.Left, new Vector2(112, 0), new Vector2(200, 44), TextAnchor.MiddleRight);
        Word(clock, "Task_reset");
        var time = UiBuild.Title(pill.Transform, "time", "", 28, UiBuild.Left, new Vector2(305, 0), new Vector2(170, 46), Deep);
        time.Alignment = TextAnchor.MiddleLeft;
        // Only the label and format are set here. The view supplies the end time in SetCountDown
        // and hooks its day change to the finish in Init.
        var countDown = time.GameObject.AddComponent<CountDownTimer>();
        countDown.targetLabel = time;
        countDown.showFormat = CountDownTimer.ShowFormat.hms;
        view.countDown = countDown;
    }

    private static void Bar(HallTaskView view, RectTransform open)
    {
        // BuildPage finds this card by its name to move it above the rows; under another name the
        // lookup gives null and the move is silently skipped.
        var card = UiBuild.Image(open, "activeCard", "card", UiBuild.Top, new Vector2(0, -450), new Vector2(704, 230), ImageType.Sliced);
        var c = card.Transform;
        UiBuild.Image(c, "barBg", "bar_bg", UiBuild.Middle, new Vector2(-9, -42), new Vector2(HallTaskView.MarkerSpan + 16, 48), ImageType.Sliced);
        // The fill's centre and width fix where the thresholds stand: its left edge is -9 - 568 /
        // 2 = -293, which is HallTaskView.MarkerStart. Move or resize the bar and that constant
        // must follow, or the markers no longer match the fill.
        var fill = UiBuild.Image(c, "slider", "bar_fill_green", UiBuild.Middle, new Vector2(-9, -42), new Vector2(HallTaskView.MarkerSpan, 34), ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        view.slider = fill;
        // A child of the fill, so its X counts from the bar's middle: -284 is the left end, the
        // same spot the view reckons for an empty bar as 0 * 568 - 568 / 2.
        var flash = UiBuild.Image(fill.Transform, "flash", "glow", UiBuild.Middle, new Vector2(-HallTaskView.MarkerSpan / 2, 0), new Vector2(70, 70));
        flash.Color = new Color(1, 1, 0.8f, 0.9f);
        var flashAnim = flash.GameObject.AddComponent<SkeletonPlayer>();
        // HallTaskView.AddActive plays this clip by the same literal name, so the two strings must
        // stay equal.
        flashAnim.Data = new SkeletonData(new SkeletonClip("UIeffect_PiggyBank_ProgressBar", 0.6f));
        flash.GameObject.SetActive(false);
        view.flash = flash.Transform;
        view.flashAnimation = flashAnim;

        // One index ties together a threshold's marker, label, button and chest. The X of 0 is
        // provisional: PlaceMarkers later sets it from the model's thresholds and keeps the
        // heights given here.
        for (var i = 0; i < 3; i++)
        {
            var marker = UiBuild.Image(c, "marker" + Num(i), "white", UiBuild.Middle, new Vector2(0, -42), new Vector2(6, 40));
            marker.Color = Color.FromBytes(255, 255, 255, 170);
            view.markers[i] = marker.Transform;
            var label = UiBuild.Title(c, "markerLabel" + Num(i), "", 26, UiBuild.Middle, new Vector2(0, -88), new Vector2(90, 36), Deep);
            view.markerLabels[i] = label;
            var chest = UiBuild.Node(c, "gift" + Num(i), UiBuild.Middle, new Vector2(0, 38), new Vector2(112, 112));
            // No click handler yet, since HallTaskView.Init adds one that carries the chest's
            // index.
            view.giftButtons[i] = HitArea(chest, 0.92f, null);
            // Hung under the button's node, so the chest moves along when PlaceMarkers shifts the
            // button.
            view.giftPackages[i] = Chest(chest, i, 112);
        }

        var badge = UiBuild.Node(c, "lightningBadge", UiBuild.Middle, new Vector2(-300, -42), new Vector2(96, 96));
        UiBuild.Image(badge, "ring", "btn_round_blue", UiBuild.Middle, Vector2.Zero, new Vector2(96, 96));
        // The view gets the inner icon and not the badge: flights end at it, the pool is built
        // from it, and the pulse scales it while the ring stands still.
        view.lightning = UiBuild.Image(badge, "lightning", "icon_lightning", UiBuild.Middle, new Vector2(0, 2), new Vector2(70, 70)).Transform;
        view.activeText = UiBuild.Title(c, "activeText", "0/0", 28, UiBuild.Middle, new Vector2(-9, -42), new Vector2(200, 40), Color.FromBytes(30, 90, 20));

        // The rewards of a chest not reached yet, shown under the bar: above the chests lies the reset countdown.
        var detail = UiBuild.Image(c, "giftDetail", "rounded_white", UiBuild.Middle, new Vector2(0, -162), new Vector2(100, 100), ImageType.Sliced);
        // With the pivot on the right edge the bubble grows leftwards as rewards are added. For a
        // chest at X 275, ShowGiftDetail puts the edge at 275 + 89 = 364, and three rewards make
        // it 300 wide, reaching left to 64.
        detail.RectTransform!.Pivot = new Vector2(1, 0.5f);
        detail.Color = Color.FromBytes(255, 250, 235);
        detail.RaycastTarget = true;
        view.giftDetail = detail.RectTransform!;
        // Stretched over the bubble, so icons placed around its middle stay centred when the width
        // changes.
        view.giftDetailContent = UiBuild.Stretch(detail.Transform, "content");
        detail.GameObject.SetActive(false);
    }

    private static void List(HallTaskView view, RectTransform open)
    {
        var viewport = UiBuild.Stretch(open, "scroll");
        viewport.Stretch(20, 160, 20, 580);
        var list = UiBuild.VerticalList(viewport, 680, RowHeight, 10, 6);
        // A sideways drag over the rows turns the hall's pages; an upright one scrolls the rows.
        viewport.GameObject.AddComponent<MultScrollControllToOneDirection>();
        list.PaddingEnd = 20;
        // The pattern is only a layout; the view's Refill puts a task into each row through its
        // HallTaskCell.
        list.RowTemplate = BuildRow(viewport);
        view.scroll = list;
    }

    /// <summary>A chest of the page or the reveal: the closed and the open picture under one skeletal player.</summary>
    internal static SkeletonPlayer Chest(Transform parent, int index, float size)
    {
        // The glow comes first so that it lies behind the pictures. The child names are a
        // contract: PlayChest looks up "closed" and "open", and the clips below name their moving
        // parts the same way.
        var holder = UiBuild.Node(parent, "chest", UiBuild.Middle, Vector2.Zero, new Vector2(size, size));
        var glow = UiBuild.Image(holder, "glow", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(size * 1.5f, size * 1.5f));
        glow.Color = new Color(1, 0.92f, 0.5f, 0.55f);
        UiBuild.Image(holder, "closed", ChestSprites[index], UiBuild.Middle, Vector2.Zero, new Vector2(size, size));
        UiBuild.Image(holder, "open", ChestSprites[index] + "_open", UiBuild.Middle, Vector2.Zero, new Vector2(size, size)).GameObject.SetActive(false);
        var player = holder.GameObject.AddComponent<SkeletonPlayer>();
        // Clips 0 and 2 move the closed picture, 1 and 3 the open one, matching what PlayChest
        // makes visible for each. The two rest clips pulse by 0, so the chest holds still while
        // still having a clip to play.
        player.Data = new SkeletonData(
            new SkeletonClip(HallTaskView.names[0], 1.2f,
                new PartMotion("closed", PartMotionKind.Sway, 7, 2), new PartMotion("closed", PartMotionKind.Pulse, 0.06f, 2), new PartMotion("glow", PartMotionKind.Pulse, 0.25f)),
            new SkeletonClip(HallTaskView.names[1], 0.6f, new PartMotion("open", PartMotionKind.Squash, 0.12f), new PartMotion("glow", PartMotionKind.Pulse, 0.4f)),
            new SkeletonClip(HallTaskView.names[2], 0.1f, new PartMotion("closed", PartMotionKind.Pulse, 0f)),
            new SkeletonClip(HallTaskView.names[3], 0.1f, new PartMotion("open", PartMotionKind.Pulse, 0f)));
        return player;
    }

    // ----- a task row -----

    private static GameObject BuildRow(Transform parent)
    {
        var row = UiBuild.Node(parent, "HallTaskCell", UiBuild.Top, Vector2.Zero, new Vector2(660, RowHeight));
        var cell = row.GameObject.AddComponent<HallTaskCell>();
        Face(row, "face0");
        // Both sides come from one method and so have the same children. The second waits
        // inactive, offset by FaceIn, and both lie below the button area and check mark created
        // after them.
        var pre = Face(row, "face1");
        pre.LocalPosition = new Vector3(HallTaskCell.FaceIn, 0, 0);
        pre.GameObject.SetActive(false);
        cell.nowObj = HallTaskCell.Face(row.Find("face0"));
        cell.preObj = HallTaskCell.Face(pre);

        // Same anchor, offset and size as btnBg in Face: the picture belongs to each side, the
        // touch area to the row. Move both together, or taps miss what is drawn.
        var btn = UiBuild.Node(row, "btnObj", UiBuild.Right, new Vector2(-100, 0), new Vector2(170, 86));
        cell.btnObj = HitArea(btn, 0.93f, cell.OnClickBtn);
        // Sits at the same offset as the lightning icon on the button's picture, so the point and
        // the icon coincide.
        cell.lightningTran = UiBuild.Node(btn, "lightningPoint", UiBuild.Left, new Vector2(42, 2), new Vector2(10, 10));
        var done = UiBuild.Image(row, "completed", "icon_check", UiBuild.Right, new Vector2(-100, 0), new Vector2(84, 84));
        done.GameObject.SetActive(false);
        cell.completedObj = done.GameObject;
        row.GameObject.SetActive(false);
        return row.GameObject;
    }

    private static RectTransform Face(Transform row, string name)
    {
        var face = UiBuild.Image(row, name, HallTaskCell.PlainBackground, UiBuild.Middle, Vector2.Zero, new Vector2(660, RowHeight), ImageType.Sliced);
        var f = face.Transform;
        var iconBg = UiBuild.Image(f, "iconBg", "rounded_white", UiBuild.Left, new Vector2(74, 0), new Vector2(104, 104), ImageType.Sliced);
        iconBg.Color = Color.FromBytes(236, 232, 255);
        UiBuild.Image(iconBg.Transform, "icon", "icon_star", UiBuild.Middle, Vector2.Zero, new Vector2(80, 80));
        UiBuild.Label(f, "explain", "", 28, UiBuild.Ink, UiBuild.Left, new Vector2(287, 20), new Vector2(300, 60), TextAnchor.MiddleLeft);
        UiBuild.Label(f, "count", "", 26, Color.FromBytes(100, 90, 150), UiBuild.Left, new Vector2(287, -30), new Vector2(300, 40), TextAnchor.MiddleLeft);
        var btnBg = UiBuild.Image(f, "btnBg", "btn_yellow", UiBuild.Right, new Vector2(-100, 0), new Vector2(170, 86), ImageType.Sliced);
        UiBuild.Image(btnBg.Transform, "icon", "icon_lightning", UiBuild.Left, new Vector2(42, 2), new Vector2(56, 56));
        // The grey and green points share one spot, so showing both would print them over each
        // other. The grey label's Color is set again afterwards, and a change to the argument
        // alone would not reach it.
        var grey = UiBuild.Title(btnBg.Transform, "pointsGrey", "", 34, UiBuild.Middle, new Vector2(26, 3), new Vector2(96, 60), Color.FromBytes(90, 90, 100));
        grey.Color = Color.FromBytes(226, 226, 232);
        UiBuild.Title(btnBg.Transform, "pointsGreen", "", 34, UiBuild.Middle, new Vector2(26, 3), new Vector2(96, 60), Green);
        return face.RectTransform!;
    }

    // ----- the chest reveal -----

    [SkinTemplate(HallTaskGiftWindow.resourceFile)]
    internal static GameObject BuildGiftWindow()
    {
        var window = UiBuild.WindowRoot<HallTaskGiftWindow>("pupop_task_gift");
        window.mask = 0;
        var root = window.Transform;
        // Starts with alpha 0 and is faded to 0.8 by the window during the chest's flight. The
        // zero position and unit size are only placeholders, replaced by the stretch on the next
        // line.
        var bg = UiBuild.Image(root, "bgMask", "dim", UiBuild.Middle, Vector2.Zero, Vector2.One, ImageType.Sliced);
        bg.RectTransform!.Stretch();
        bg.Color = new Color(0.05f, 0.03f, 0.18f, 0);
        bg.RaycastTarget = true;
        window.bgMask = bg;
        var rays = UiBuild.Image(root, "rays", "glow", UiBuild.Middle, new Vector2(0, 60), new Vector2(700, 700));
        rays.Color = new Color(1, 0.9f, 0.5f, 0.25f);
        for (var i = 0; i < 3; i++)
        {
            var slot = UiBuild.Node(root, "gift" + Num(i), UiBuild.Middle, Vector2.Zero, new Vector2(260, 260));
            window.giftPackages[i] = Chest(slot, i, 260);
            slot.GameObject.SetActive(false);
        }
        // An empty holder for the icons that SetReward creates; being made after the chests, it
        // draws its rewards over them.
        window.giftObj = UiBuild.Node(root, "giftObj", UiBuild.Middle, Vector2.Zero, new Vector2(500, 100));
        var claim = UiBuild.Button(root, "btnClaim", "btn_green", "", UiBuild.Middle, new Vector2(0, -420), new Vector2(320, 110), window.OnClickClaimBtn, 40);
        // The ink is looked up by the button's sprite name, so a new sprite means changing both
        // strings.
        Word(UiBuild.Title(claim.Transform, "label", "", 40, UiBuild.Middle, new Vector2(0, 4), new Vector2(290, 90), UiBuild.ButtonInk("btn_green")), "Task_claim");
        window.claimObj = claim.GameObject;
        return window.GameObject;
    }

    // ----- help -----

    [SkinTemplate(HallTaskHelpWindow.resourceFile)]
    internal static GameObject BuildHelpWindow()
    {
        var window = UiBuild.WindowRoot<HallTaskHelpWindow>("pupop_task_help");
        var panel = UiBuild.WordFrame(window, new Vector2(620, 760), "Task_help_title", "title_banner_blue");
        var p = panel.Transform;
        UiBuild.CloseButton(p, window.OnClickReturnBtn);
        string[] icons = ["icon_star", "icon_lightning", "icon_chest2"];
        for (var i = 0; i < 3; i++)
        {
            // Centres step down by 170: with the 20 taken off below they are 150, -20 and -190,
            // which leaves 20 between cards 150 high.
            var y = 170 - i * 170f;
            var line = UiBuild.Image(p, "step" + Num(i), "card", UiBuild.Middle, new Vector2(0, y - 20), new Vector2(540, 150), ImageType.Sliced);
            UiBuild.Image(line.Transform, "icon", icons[i], UiBuild.Left, new Vector2(70, 0), new Vector2(90, 90));
            Word(UiBuild.Label(line.Transform, "text", "", 28, UiBuild.Ink, UiBuild.Left, new Vector2(310, 0), new Vector2(380, 130), TextAnchor.MiddleLeft, bold: false),
                "Task_help" + Num(i + 1));
        }
        // Confirming and the close button share one handler, which only closes the window.
        var ok = UiBuild.Button(p, "btnOk", "btn_green", "", UiBuild.Bottom, new Vector2(0, 70), new Vector2(280, 100), window.OnClickReturnBtn, 38);
        Word(UiBuild.Title(ok.Transform, "label", "", 38, UiBuild.Middle, new Vector2(0, 4), new Vector2(250, 80), UiBuild.ButtonInk("btn_green")), "Btn_Confirm");
        return window.GameObject;
    }

    /// <summary>An invisible button over a rect: it catches taps for what is drawn below it.</summary>
    private static Button HitArea(RectTransform rt, float pressedScale, Action? onClick)
    {
        // Alpha 0 hides the image, yet it remains the raycast target the button needs, since a
        // bare node has no graphic to hit.
        var catcher = rt.GameObject.AddComponent<Image>();
        catcher.Color = new Color(0, 0, 0, 0);
        catcher.RaycastTarget = true;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = catcher;
        button.PressedScale = pressedScale;
        // Null means the caller adds its listener later, as happens with the chest buttons.
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    private static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
