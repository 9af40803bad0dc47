/*
 * Builds the node trees of the crown views in code. The windows' BuildTemplate methods call
 * BuildWindow, BuildLock and BuildHelp, which each return the root object of a new window; AddIcon
 * instead hangs its nodes on a given panel and hands the finished button component to that popup.
 * The builders tie taps to the view's handlers and store the nodes that change at run time in the
 * view's fields. Texts that depend on the player's progress start empty and are written later by
 * the view, so a field left unset here would leave nothing to update.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;

namespace TileBlast.Hall.Crown;

/// <summary>The layouts of the crown icon of the level start popup and of the crown windows.</summary>
internal static class CrownTemplates
{
    private static readonly Color Gold = Color.FromBytes(255, 214, 70);
    private static readonly Color Deep = Color.FromBytes(90, 40, 120);

    /// <summary>
    /// Comes back without children. For the crown window, Init later passes this transform to
    /// CrownRewards.Fill with the rewards of one level, and the group centres what is placed in it.
    /// </summary>
    private static HorizontalLayoutGroup Row(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var rt = UiBuild.Node(parent, name, UiBuild.Middle, at, size);
        var group = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildAlignment = TextAnchor.MiddleCenter;
        return group;
    }

    /// <summary>A row of <paramref name="count"/> crowns, centred.</summary>
    private static RectTransform Crowns(Transform parent, string name, int count, Vector2 at, float size, Color? tint = null)
    {
        // The box is three crowns wide whatever the count, so its centre stays put. Three crowns
        // of size 64 span 166.4 of the 192 units.
        var rt = UiBuild.Node(parent, name, UiBuild.Middle, at, new Vector2(size * 3, size));
        for (var c = 0; c < count; c++)
        {
            // Neighbours stand 0.8 of a crown apart, so they overlap. With 3 crowns of size 64, x
            // is -51.2, 0 and 51.2, and the middle one is raised by 6. With 2, x is -25.6 and 25.6
            // and neither is raised, as no index equals 0.5. A single crown is its own middle and
            // is raised too.
            var img = UiBuild.Image(rt, "crown" + c, "icon_crown", UiBuild.Middle, new Vector2((c - (count - 1) / 2f) * size * 0.8f, c == (count - 1) / 2f ? 6 : 0),
                new Vector2(size, size));
            if (tint is { } t) img.Color = t;
        }
        return rt;
    }

    // ----- the icon of the level start popup -----

    internal static void AddIcon(HallGameTipWindow window, Transform panel)
    {
        // Below the play button, where the popup has room for it.
        var root = UiBuild.Image(panel, "CrownIcon", "card_purple", UiBuild.Middle, new Vector2(0, -290), new Vector2(260, 110), ImageType.Sliced);
        // The background picture is what receives the tap and what the button below uses as its
        // target graphic.
        root.RaycastTarget = true;
        var tap = root.GameObject.AddComponent<Button>();
        tap.TargetGraphic = root;
        tap.PressedScale = 0.94f;
        // Added before the child nodes, because the lines below write those nodes straight into
        // its fields.
        var btn = root.GameObject.AddComponent<HallCrownActivityBtn>();
        tap.OnClick.AddListener(btn.OnClickBtn);
        // The locked and the open nodes cover the same area and both are left active here, so one
        // of them has to be hidden through lockNode or unLockNode.
        var locked = UiBuild.Node(root.Transform, "lockNode", UiBuild.Middle, Vector2.Zero, new Vector2(260, 110));
        Crowns(locked, "crown", 1, new Vector2(-40, 10), 64, new Color(0.6f, 0.6f, 0.68f, 1));
        UiBuild.Image(locked, "lock", "icon_lock", UiBuild.Middle, new Vector2(-18, -8), new Vector2(40, 40));
        btn.lockText = UiBuild.Title(locked, "lockText", "", 28, UiBuild.Middle, new Vector2(50, 0), new Vector2(140, 60));
        btn.lockNode = locked.GameObject;
        var open = UiBuild.Node(root.Transform, "unLockNode", UiBuild.Middle, Vector2.Zero, new Vector2(260, 110));
        btn.unLockNode = open.GameObject;
        // The index is the crown level. Entry 0 is a single pale crown in the centre; entries 1 to
        // 3 hold that many crowns, moved left to x -60 to leave the right side for the boosters.
        // Three crowns of 52 then reach from about -128 to 8, just inside the 260 wide card.
        var levels = new GameObject[4];
        levels[0] = Crowns(open, "level0", 1, Vector2.Zero, 70, new Color(0.85f, 0.8f, 0.95f, 1)).GameObject;
        for (var i = 1; i <= 3; i++) levels[i] = Crowns(open, "level" + i, i, new Vector2(-60, 0), 52).GameObject;
        btn.levelNodes = levels;
        var props = UiBuild.Node(open, "propObj", UiBuild.Right, new Vector2(-70, 0), new Vector2(130, 80));
        btn.propObj = props.GameObject;
        btn.propLayoutGroup = Row(props, "props", new Vector2(-14, -8), new Vector2(110, 60)).Transform;
        btn.propPar2 = UiBuild.Node(props, "propPar2", UiBuild.Middle, new Vector2(-14, 18), new Vector2(60, 60));
        btn.propCount = UiBuild.Title(props, "propCount", "", 28, UiBuild.Right, new Vector2(-4, -20), new Vector2(50, 40));
        btn.propCount.Color = Gold;
        // Shrinks whatever is put into these holders later, not just the holders: the 110 by 60
        // row takes up 77 by 42.
        foreach (var rt in new[] { btn.propLayoutGroup, btn.propPar2 }) rt.LocalScale = new Vector3(0.7f, 0.7f, 1);
        window.CrownIcon = btn;
    }

    // ----- the crown window -----

    internal static GameObject BuildWindow()
    {
        var w = UiBuild.WindowRoot<HallCrownActivityWindow>("activity_Crown");
        var panel = UiBuild.WordFrame(w, new Vector2(660, 820), "Crown_title").Transform;
        WordLabel.Bind(UiBuild.Label(panel, "intro", "", 28, UiBuild.Ink, UiBuild.Top, new Vector2(0, -130), new Vector2(580, 80), bold: false), "Crown_intro");
        float[] xs = HallCrownActivityWindow.progressBigArrowPos;
        // One cell for each x in the big arrow's table. The arrays below take their length from
        // it, and the window reaches them with crown level minus 1.
        var n = xs.Length;
        w.nodelight = new GameObject[n];
        w.nodeListCrown = new GameObject[n];
        w.nodeBg = new GameObject[n];
        w.propNumber = new Text[n];
        w.propLayoutGroup = new Transform[n];
        w.propPar2 = new Transform[n];
        for (var i = 0; i < n; i++)
        {
            // Cell i belongs to crown level i + 1: cell 0 at x -190 shows one crown, cell 2 at x
            // 185 shows three. Sharing the arrow's own table keeps the big arrow lined up with the
            // cell it points at.
            var cell = UiBuild.Image(panel, "level" + (i + 1), "card", UiBuild.Middle, new Vector2(xs[i], 110), new Vector2(180, 250), ImageType.Sliced);
            // Same size as the card, so it recolours the whole cell when shown. It and the glow
            // stay active here; OnShow switches them off for all cells before Draw lights the one
            // that was reached.
            var bg = UiBuild.Image(cell.Transform, "nodeBg", "card_purple", UiBuild.Middle, Vector2.Zero, new Vector2(180, 250), ImageType.Sliced);
            bg.Color = Color.FromBytes(255, 236, 160);
            w.nodeBg[i] = bg.GameObject;
            var light = UiBuild.Image(cell.Transform, "nodelight", "glow", UiBuild.Middle, new Vector2(0, 50), new Vector2(220, 220));
            light.Color = new Color(1, 0.9f, 0.4f, 0.85f);
            w.nodelight[i] = light.GameObject;
            var crowns = Crowns(cell.Transform, "nodeListCrown", i + 1, new Vector2(0, 56), 64);
            // The crowns themselves open the help window, like the question mark button.
            crowns.GameObject.AddComponent<Button>().OnClick.AddListener(w.OnCrownClick);
            w.nodeListCrown[i] = crowns.GameObject;
            w.propLayoutGroup[i] = Row(cell.Transform, "props", new Vector2(0, -40), new Vector2(170, 80)).Transform;
            w.propPar2[i] = UiBuild.Node(cell.Transform, "propPar2", UiBuild.Middle, new Vector2(0, 6), new Vector2(80, 80));
            w.propNumber[i] = UiBuild.Title(cell.Transform, "propNumber", "", 32, UiBuild.Bottom, new Vector2(0, 24), new Vector2(160, 44), Deep);
            w.propNumber[i].Color = Gold;
        }
        // The height is decided here alone: SetArrow changes only x and keeps the y it finds. The
        // same holds for progressArrow below.
        var big = UiBuild.Image(panel, "bigArrow", "icon_arrow_up", UiBuild.Middle, new Vector2(xs[0], -40), new Vector2(70, 70));
        w.bigArrow = big.Transform;
        UiBuild.Image(panel, "barBg", "bar", UiBuild.Middle, new Vector2(0, -130), new Vector2(500, 44), ImageType.Sliced);
        // Lies 6 units inside the bar's background on each side (488 in 500, 32 in 44). The window
        // shows progress through FillAmount, which needs the Filled type and the horizontal
        // method.
        var fill = UiBuild.Image(panel, "barGreen", "bar_fill", UiBuild.Middle, new Vector2(0, -130), new Vector2(488, 32), ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        // Lets the picture stretch over the full 488 by 32 instead of keeping its own proportions.
        fill.PreserveAspect = false;
        w.barGreen = fill;
        w.progressArrow = UiBuild.Image(panel, "progressArrow", "icon_arrow_down", UiBuild.Middle, new Vector2(HallCrownActivityWindow.progressArrowPos[0], -90), new Vector2(48, 48)).Transform;
        // A holder for the flying crown and its burst, so that moving or scaling it carries both.
        // It starts hidden; Rise places it over the row of the new level.
        var ani = UiBuild.Node(panel, "aniCrown", UiBuild.Middle, new Vector2(0, 110), new Vector2(200, 200));
        var burst = UiBuild.Image(ani, "particles", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(280, 280));
        burst.Color = new Color(1, 0.85f, 0.3f, 0.9f);
        // Kept apart from its holder because the burst is switched on only when the crown has
        // finished rising.
        w.crownParticles = burst.GameObject;
        UiBuild.Image(ani, "crown", "icon_crown", UiBuild.Middle, Vector2.Zero, new Vector2(150, 150));
        w.aniCrown = ani;
        ani.GameObject.SetActive(false);
        var help = UiBuild.Button(panel, "btnHelp", "btn_round_blue", "", UiBuild.Top, new Vector2(-270, -40), new Vector2(76, 76), w.OnCrownClick);
        UiBuild.Image(help.Transform, "icon", "icon_question", UiBuild.Middle, new Vector2(0, 2), new Vector2(48, 48));
        UiBuild.WordButton(panel, "btnContinue", "btn_green", "Crown_continue", UiBuild.Bottom, new Vector2(0, 80), new Vector2(300, 104), w.OnClickContinueBtn, 38);
        // Stored because Rise disables this button while the crown is moving.
        w.btnClose = UiBuild.CloseButton(panel, w.OnClickCloseBtn);
        return w.GameObject;
    }

    /// <summary>
    /// The window for a player below the start level: three greyed crowns under a lock. Its
    /// sentence stays empty until OnShow writes the level into it.
    /// </summary>
    internal static GameObject BuildLock()
    {
        var w = UiBuild.WindowRoot<HallCrownActivityLockWindow>("activity_Crown_Lock");
        var panel = UiBuild.WordFrame(w, new Vector2(600, 620), "Crown_title").Transform;
        Crowns(panel, "crowns", 3, new Vector2(0, 120), 110, new Color(0.62f, 0.62f, 0.7f, 1));
        UiBuild.Image(panel, "lock", "icon_lock", UiBuild.Middle, new Vector2(0, 80), new Vector2(80, 80));
        w.lockText = UiBuild.Label(panel, "lockText", "", 32, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -50), new Vector2(520, 110));
        var help = UiBuild.Button(panel, "btnHelp", "btn_round_blue", "", UiBuild.Top, new Vector2(-240, -40), new Vector2(76, 76), w.OnCrownLockHelpClick);
        UiBuild.Image(help.Transform, "icon", "icon_question", UiBuild.Middle, new Vector2(0, 2), new Vector2(48, 48));
        // The confirm button and the corner button share one handler, so either way of leaving
        // behaves the same.
        UiBuild.WordButton(panel, "btnOk", "btn_green", "Btn_Confirm", UiBuild.Bottom, new Vector2(0, 70), new Vector2(260, 96), w.OnClickCloseBtn, 38);
        UiBuild.CloseButton(panel, w.OnClickCloseBtn);
        return w.GameObject;
    }

    /// <summary>
    /// Explains the three crown levels, one line each. Nothing here depends on the player, so the
    /// window keeps no references to its labels.
    /// </summary>
    internal static GameObject BuildHelp()
    {
        var w = UiBuild.WindowRoot<CrownHelpWindow>("crown_help");
        var panel = UiBuild.WordFrame(w, new Vector2(620, 700), "Crown_title").Transform;
        for (var i = 1; i <= 3; i++)
        {
            // Rows go down by 130 from 190: y is 190, 60 and -70 for levels 1, 2 and 3. The crowns
            // and the text of a level share this height.
            var y = 190 - (i - 1) * 130f;
            Crowns(panel, "crowns" + i, i, new Vector2(-200, y), 54);
            // The text comes from a word key with the level at its end, Crown_help1 to
            // Crown_help3, so another row also needs another key.
            WordLabel.Bind(UiBuild.Label(panel, "line" + i, "", 26, UiBuild.Ink, UiBuild.Middle, new Vector2(60, y), new Vector2(400, 110), TextAnchor.MiddleLeft, bold: false),
                "Crown_help" + i);
        }
        UiBuild.WordButton(panel, "btnOk", "btn_green", "Btn_Confirm", UiBuild.Bottom, new Vector2(0, 70), new Vector2(260, 96), w.OnClickCloseBtn, 38);
        UiBuild.CloseButton(panel, w.OnClickCloseBtn);
        return w.GameObject;
    }
}
