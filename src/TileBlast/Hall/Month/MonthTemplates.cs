/*
 * Builds the node trees for the 30-day activity in code: the home page's button, the calendar
 * window and the help window. Each builder creates nodes through UiBuild, adds the component that
 * runs them, and stores the nodes that component needs in its fields, so a field left unassigned
 * here reaches the component empty. AddButton hangs its result under the column it is given, while
 * BuildWindow and BuildHelp return the root object to the caller. BuildWindow calls Cell once per
 * day. No state is kept between calls, so each call yields a new tree.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;

namespace TileBlast.Hall.Month;

/// <summary>The layouts of the 30-day activity's button, calendar and help.</summary>
internal static class MonthTemplates
{
    private static readonly Color Gold = Color.FromBytes(255, 214, 70);
    private static readonly Color Deep = Color.FromBytes(60, 40, 120);

    // ----- the home page's button -----

    internal static void AddButton(Transform column)
    {
        // The round face spans y -38 to 82 and the timer pill -85 to -39, so they meet without
        // overlapping and the pill ends at the root's lower edge (170 / 2 = 85).
        var root = UiBuild.Node(column, "MonthActivityBtn", UiBuild.Middle, Vector2.Zero, new Vector2(150, 170));
        var btn = root.GameObject.AddComponent<MonthActivityBtn>();
        var face = UiBuild.Image(root, "ani", "btn_round_purple", UiBuild.Middle, new Vector2(0, 22), new Vector2(120, 120));
        face.RaycastTarget = true;
        var tap = face.GameObject.AddComponent<Button>();
        tap.TargetGraphic = face;
        tap.PressedScale = 0.92f;
        tap.OnClick.AddListener(btn.OnClickBtn);
        // The icon and the red dot are children of the face, so they follow whatever is done to
        // this transform; the timer pill hangs on the root and stays still.
        btn.ani = face.Transform;
        UiBuild.Image(face.Transform, "icon", "icon_key", UiBuild.Middle, new Vector2(0, 4), new Vector2(80, 80));
        btn.redPoint = UiBuild.Image(face.Transform, "redPoint", "btn_round_red", UiBuild.TopRight, new Vector2(-12, -12), new Vector2(36, 36)).GameObject;
        var pill = UiBuild.Image(root, "timeBg", "bar", UiBuild.Middle, new Vector2(0, -62), new Vector2(148, 46), ImageType.Sliced);
        var label = UiBuild.Title(pill.Transform, "countDown", "", 24, UiBuild.Middle, new Vector2(0, 2), new Vector2(130, 40));
        btn.countDown = label.GameObject.AddComponent<CountDownTimer>();
        btn.countDown.showFormat = CountDownTimer.ShowFormat.dh_m;
        btn.countDown.targetLabel = label;
        // Hidden once everything is wired; nothing here shows it again, so other code has to
        // activate the root.
        root.GameObject.SetActive(false);
    }

    // ----- the calendar -----

    internal static GameObject BuildWindow()
    {
        var w = UiBuild.WindowRoot<MonthActivityWindow>("MonthActivity");
        w.mask = 0.75f;
        w.maskAniTime = 0.2f;
        var panel = UiBuild.Frame(w.Transform, new Vector2(700, 1180), "").Transform;
        // Depends on the child path that UiBuild.Frame creates. If "ribbon/title" is renamed
        // there, Find has nothing to return and building the window fails here.
        w.title = panel.Find("ribbon/title")!.GetComponent<Text>();
        var grid = UiBuild.Node(panel, "grid", UiBuild.Middle, new Vector2(0, 90), new Vector2(660, 840));
        w.cells = new MonthActivityCell[MonthActivity.Days];
        // Index i holds day i + 1, so cells[0] is day 1; code that looks up a day must subtract
        // one.
        for (var i = 0; i < MonthActivity.Days; i++) w.cells[i] = Cell(grid, i + 1);

        var bar = UiBuild.Node(panel, "bar", UiBuild.Bottom, new Vector2(0, 212), new Vector2(600, 60));
        UiBuild.Image(bar, "barBg", "bar", UiBuild.Middle, Vector2.Zero, new Vector2(560, 44), ImageType.Sliced);
        // Six units smaller than the background on each side: (560 - 548) / 2 across and (44 - 32)
        // / 2 down.
        var fill = UiBuild.Image(bar, "slider", "bar_fill_yellow", UiBuild.Middle, Vector2.Zero, new Vector2(548, 32), ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        // Lets the sprite stretch over the full 548 x 32 instead of keeping its own proportions.
        fill.PreserveAspect = false;
        w.slider = fill;
        // Anchored to the left of the 600-wide bar, as both keys below are, so one x value means
        // the same place for all three. The fill itself begins 26 units further in, (600 - 548) /
        // 2.
        var end = UiBuild.Node(bar, "endTrans", UiBuild.Left, new Vector2(0, 0), new Vector2(10, 10));
        w.endTrans = end;
        w.keyBottomImage = UiBuild.Image(bar, "keyBottomImage", "icon_key", UiBuild.Left, new Vector2(0, 0), new Vector2(70, 70)).GameObject;
        var bottom = UiBuild.Image(bar, "keyAniBottom", "icon_key", UiBuild.Left, new Vector2(0, 0), new Vector2(70, 70));
        w.keyAniBottom = bottom.Transform;
        // This second key has the same place and size as keyBottomImage and starts hidden, so only
        // one of the two is seen at first.
        bottom.GameObject.SetActive(false);
        w.keyCountText = UiBuild.Title(bar, "keyCountText", "0/30", 28, UiBuild.Middle, new Vector2(0, 2), new Vector2(200, 40), Deep);

        // These five arrays run in parallel: index i means the same chest in each, so a change in
        // the number of chests must reach all of them and the loop.
        w.chests = new Transform[3];
        w.chestsOpen = new GameObject[3];
        w.parts = new GameObject[3];
        w.chestBtns = new Button[3];
        w.targetText = new Text[3];
        for (var i = 0; i < 3; i++)
        {
            // Centres fall at x -200, 0 and 200; with slots 160 wide that leaves 40 units between
            // neighbours. Node and sprite names count from 1, the arrays from 0.
            var slot = UiBuild.Node(panel, "chest" + (i + 1), UiBuild.Bottom, new Vector2((i - 1) * 200, 100), new Vector2(160, 150));
            var glow = UiBuild.Image(slot, "part", "glow", UiBuild.Middle, new Vector2(0, 10), new Vector2(220, 220));
            glow.Color = new Color(1, 0.88f, 0.35f, 0.85f);
            w.parts[i] = glow.GameObject;
            var chest = UiBuild.Image(slot, "chest", "images/ui/month/chest_" + (i + 1), UiBuild.Middle, new Vector2(0, 14), new Vector2(120, 120));
            w.chests[i] = chest.Transform;
            w.chestsOpen[i] = UiBuild.Image(slot, "chestOpen", "images/ui/month/chest_open_" + (i + 1), UiBuild.Middle, new Vector2(0, 14), new Vector2(120, 120)).GameObject;
            // The open picture lies exactly over the closed one, so the chest's state can be
            // changed by switching the two objects.
            w.chestsOpen[i].SetActive(false);
            // The tap area is a node of its own covering the whole 160 x 150 slot, so it stays the
            // same whichever chest picture is shown. No listener is added here; the window
            // receives the buttons through chestBtns.
            var hit = UiBuild.Node(slot, "btn", UiBuild.Middle, Vector2.Zero, new Vector2(160, 150));
            var face = hit.GameObject.AddComponent<Empty4Raycast>();
            face.RaycastTarget = true;
            w.chestBtns[i] = hit.GameObject.AddComponent<Button>();
            var tag = UiBuild.Image(slot, "target", "card_purple", UiBuild.Bottom, new Vector2(0, -6), new Vector2(96, 40), ImageType.Sliced);
            UiBuild.Image(tag.Transform, "key", "icon_key", UiBuild.Left, new Vector2(20, 0), new Vector2(32, 32));
            w.targetText[i] = UiBuild.Title(tag.Transform, "targetText", "", 24, UiBuild.Middle, new Vector2(14, 0), new Vector2(60, 34));
        }

        // A bare parent for the glow and the key, so moving this one node carries both, while
        // tailEfx lets the glow be switched separately.
        var fly = UiBuild.Node(panel, "keyAni", UiBuild.Middle, Vector2.Zero, new Vector2(80, 80));
        var tail = UiBuild.Image(fly, "tailEfx", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(140, 140));
        tail.Color = new Color(1, 0.9f, 0.4f, 0.8f);
        w.tailEfx = tail.GameObject;
        UiBuild.Image(fly, "key", "icon_key", UiBuild.Middle, Vector2.Zero, new Vector2(80, 80));
        w.keyAni = fly;
        fly.GameObject.SetActive(false);

        // The panel is 700 wide, so x -300 puts the centre 50 units inside its left edge and
        // leaves 12 beside the 76-wide button.
        var help = UiBuild.Button(panel, "btnHelp", "btn_round_blue", "", UiBuild.Top, new Vector2(-300, -40), new Vector2(76, 76), w.OnClickHelpBtn);
        UiBuild.Image(help.Transform, "icon", "icon_question", UiBuild.Middle, new Vector2(0, 2), new Vector2(48, 48));
        UiBuild.CloseButton(panel, w.OnClickCloseBtn);
        return w.GameObject;
    }

    /// <summary>
    /// Makes the locked, past and today faces at the same place and size and hides none of them, so
    /// the cell must choose one before it is seen. The day number goes only into the node name and
    /// the locked label; the other two number labels start blank. Cells are created at the grid's
    /// centre, and their positions are not set here.
    /// </summary>
    private static MonthActivityCell Cell(Transform grid, int day)
    {
        var root = UiBuild.Node(grid, "day" + day, UiBuild.Middle, Vector2.Zero, new Vector2(120, 130));
        var cell = root.GameObject.AddComponent<MonthActivityCell>();
        // The root has no image of its own, so this supplies the tap target, and a tap works the
        // same for all three faces.
        var face = root.GameObject.AddComponent<Empty4Raycast>();
        face.RaycastTarget = true;
        root.GameObject.AddComponent<Button>().OnClick.AddListener(cell.OnClick);

        var locked = UiBuild.Image(root, "lockObj", "card", UiBuild.Middle, Vector2.Zero, new Vector2(118, 128), ImageType.Sliced);
        locked.Color = Color.FromBytes(200, 196, 220);
        UiBuild.Image(locked.Transform, "lock", "icon_lock", UiBuild.Middle, new Vector2(0, 10), new Vector2(52, 52));
        UiBuild.Label(locked.Transform, "day", day.ToString(System.Globalization.CultureInfo.InvariantCulture), 24, Color.FromBytes(120, 114, 150), UiBuild.Bottom, new Vector2(0, 18), new Vector2(100, 30));
        cell.lockObj = locked.GameObject;

        var past = UiBuild.Image(root, "unlockObj", "card", UiBuild.Middle, Vector2.Zero, new Vector2(118, 128), ImageType.Sliced);
        cell.unlockText = UiBuild.Title(past.Transform, "unlockText", "", 40, UiBuild.Middle, new Vector2(0, 8), new Vector2(100, 60), Deep);
        cell.unlockObj = past.GameObject;

        var now = UiBuild.Image(root, "todayObj", "card_purple", UiBuild.Middle, Vector2.Zero, new Vector2(118, 128), ImageType.Sliced);
        var glow = UiBuild.Image(now.Transform, "glow", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(150, 150));
        glow.Color = new Color(1, 0.9f, 0.4f, 0.6f);
        cell.todayText = UiBuild.Title(now.Transform, "todayText", "", 44, UiBuild.Middle, new Vector2(0, 8), new Vector2(100, 60), Deep);
        // Set after Title returns, so the label ends up Gold whatever Title did with Deep.
        cell.todayText.Color = Gold;
        WordLabel.Bind(UiBuild.Label(now.Transform, "play", "", 20, Color.White, UiBuild.Bottom, new Vector2(0, 16), new Vector2(104, 28)), "SQ30day_today");
        cell.todayObj = now.GameObject;

        // A child of the root rather than of a face, so it can be shown with any of them. At 150 x
        // 150 it is larger than the cell and reaches past its edges.
        cell.keyObj = UiBuild.Image(root, "keyObj", "icon_key", UiBuild.Middle, new Vector2(30, -34), new Vector2(150, 150)).GameObject;
        cell.keyObj.SetActive(false);
        return cell;
    }

    /// <summary>
    /// Pairs three icons with three localised lines, then adds two ways out, the confirm button and
    /// the close button, which both call the same handler.
    /// </summary>
    internal static GameObject BuildHelp()
    {
        var w = UiBuild.WindowRoot<MonthActivityHelpWindow>("monthactivity_help");
        var panel = UiBuild.WordFrame(w, new Vector2(620, 700), "SQ30day_title").Transform;
        // The order must match the word keys: icons[0] stands beside "SQ30day_help1", icons[2]
        // beside "SQ30day_help3".
        string[] icons = ["icon_play", "icon_key", "icon_chest"];
        for (var i = 0; i < 3; i++)
        {
            // Rows fall at y 170, 40 and -90; the texts are 110 tall, so 20 units stay free
            // between them.
            var y = 170 - i * 130f;
            UiBuild.Image(panel, "icon" + i, icons[i], UiBuild.Middle, new Vector2(-210, y), new Vector2(90, 90));
            WordLabel.Bind(UiBuild.Label(panel, "line" + i, "", 26, UiBuild.Ink, UiBuild.Middle, new Vector2(50, y), new Vector2(420, 110), TextAnchor.MiddleLeft, bold: false),
                "SQ30day_help" + (i + 1));
        }
        var ok = UiBuild.Button(panel, "btnOk", "btn_green", "", UiBuild.Bottom, new Vector2(0, 70), new Vector2(260, 96), w.OnClickCloseBtn);
        // ButtonInk is asked with the same sprite name the button uses, so a change of the
        // button's sprite has to be made in both places.
        WordLabel.Bind(UiBuild.Title(ok.Transform, "label", "", 38, UiBuild.Middle, new Vector2(0, 4), new Vector2(236, 82), UiBuild.ButtonInk("btn_green")), "Btn_Confirm");
        UiBuild.CloseButton(panel, w.OnClickCloseBtn);
        return w.GameObject;
    }
}
