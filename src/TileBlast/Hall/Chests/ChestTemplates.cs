/*
 * Builds in code the node trees of the chest opening window and of the two chest buttons on the
 * home page. BuildOpenChest creates the window root, hangs the parts below it and stores in the
 * window's fields the nodes and texts the window works with; Card and ClaimLabel make the pieces
 * that would otherwise repeat. AddButtons does the same for the star and level buttons, and Face
 * builds the part both share. Click handlers are methods of the component instance itself, so a
 * component has to exist before its buttons are wired. The builders keep no state between calls,
 * so each call yields a new tree.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;

namespace TileBlast.Hall.Chests;

/// <summary>The layouts of the chest opening window and of the two chest buttons of the home page.</summary>
internal static class ChestTemplates
{
    private static readonly Color Gold = Color.FromBytes(255, 222, 90);

    /// <summary>
    /// The window is filled by assignment and not by looking nodes up by name, so a part that is
    /// renamed still reaches its field, while a part built without its assignment leaves that field
    /// as it was. The result is the root's GameObject with the window component already on it.
    /// </summary>
    internal static GameObject BuildOpenChest()
    {
        var w = UiBuild.WindowRoot<OpenChestWindow>("open_chest_window");
        w.windowType = WindowType.Modal;
        w.windowAnimation = WindowAnimation.Fade;
        w.mask = 0.8f;
        w.maskAniTime = 0.2f;
        var root = w.Transform;

        // The two ray images use the same sprite and the same centre, (0, -120), and differ in
        // size (720 and 640) and tint. The window gets this one as an image, so it can also change
        // its colour, but the second only as a transform.
        var rays = UiBuild.Image(root, "openChestBg", "images/ui/daily/daily_rays", UiBuild.Middle, new Vector2(0, -120), new Vector2(720, 720));
        rays.Color = new Color(1, 0.95f, 0.7f, 1f);
        w.openChestBg = rays;

        var light = UiBuild.Image(root, "rewardLight", "images/ui/daily/daily_rays", UiBuild.Middle, new Vector2(0, -120), new Vector2(640, 640));
        light.Color = new Color(1, 0.85f, 0.4f, 0.85f);
        w.rewardLight = light.Transform;

        // The chest parts are placed relative to this node: aniBox sits at its centre and carries
        // the sparkle and the six pictures, so moving or scaling aniBox takes them all along. The
        // centre (0, -120) is repeated for the rays, the light and ske; change them together or
        // they drift apart.
        var chest = UiBuild.Node(root, "chestNode", UiBuild.Middle, new Vector2(0, -120), new Vector2(360, 360));
        w.chestNode = chest.GameObject;
        var box = UiBuild.Node(chest, "aniBox", UiBuild.Middle, Vector2.Zero, new Vector2(360, 360));
        w.aniBox = box;
        var sparkle = UiBuild.Image(box, "starParticle", "glow", UiBuild.Middle, new Vector2(0, 60), new Vector2(420, 420));
        sparkle.Color = new Color(1, 0.95f, 0.55f, 0.75f);
        w.starParticle = sparkle.Transform;
        // shadow, closure, base, cover 2, cover 1, base mask
        (string Name, Vector2 At, Vector2 Size)[] slots =
        [
            ("shadow", new(0, -130), new(300, 70)), ("closure", new(0, 20), new(300, 300)), ("base", new(0, -20), new(300, 240)),
            ("cover2", new(0, 70), new(300, 150)), ("cover1", new(0, 90), new(310, 160)), ("baseMask", new(0, -20), new(300, 240)),
        ];
        // Select keeps the order of the list above, so the array index is the slot's place in it:
        // 0 is the shadow and 5 the base mask. The two tints below rely on those indexes, and
        // reordering the list would darken or fade another part.
        w.images = slots.Select(s => UiBuild.Image(box, s.Name, "icon_chest3", UiBuild.Middle, s.At, s.Size)).ToArray();
        w.images[0].Color = new Color(0, 0, 0, 0.35f);
        w.images[5].Color = new Color(1, 1, 1, 0.25f);

        // A child of the root and not of chestNode, though it has the same centre, so moving
        // chestNode does not carry it along.
        w.ske = UiBuild.Image(root, "ske", "icon_chest1", UiBuild.Middle, new Vector2(0, -120), new Vector2(320, 320));
        var starPos = UiBuild.Node(root, "LevelStarPos", UiBuild.Middle, Vector2.Zero, Vector2.Zero);
        // Two points of zero size that serve only as positions. Index 0 is the level side at x 200
        // and index 1 the star side at x -200, the same sides on which AddButtons places the two
        // chest buttons.
        w.LevelStarPos =
        [
            UiBuild.Node(starPos, "level", UiBuild.Middle, new Vector2(200, -330), Vector2.Zero),
            UiBuild.Node(starPos, "star", UiBuild.Middle, new Vector2(-200, -330), Vector2.Zero),
        ];
        var path = UiBuild.Node(root, "path_pos", UiBuild.Middle, Vector2.Zero, Vector2.Zero);
        Vector2[] points = [new(60, -60), new(-40, 40), new(-10, -60), new(0, -120)];
        // The array keeps the order of the points, and the node names count from 1: index 0 is
        // "p1" at (60, -60) and index 3 is "p4" at (0, -120), which is the centre of the chest.
        // Moving the chest means moving this last point too.
        w.path_pos = points.Select((p, i) => (Transform)UiBuild.Node(path, "p" + (i + 1), UiBuild.Middle, p, Vector2.Zero)).ToArray();

        var title = UiBuild.Image(root, "titleImg", "title_banner", UiBuild.Top, new Vector2(0, -120), new Vector2(520, 120), ImageType.Sliced);
        WordLabel.Bind(UiBuild.Title(title.Transform, "title", "", 46, UiBuild.Middle, new Vector2(0, 8), new Vector2(460, 90)), OpenChestWindow.TeamTitleKey);
        w.titleImg = title.Transform;

        var cards = UiBuild.Node(root, "cards", UiBuild.Middle, Vector2.Zero, Vector2.Zero);
        // One card is built here and handed to the window as propTip; its parent "cards" has no
        // size and only gives the centre from which cards are placed.
        w.propTip = Card(cards);

        var open = UiBuild.Button(root, "btnOpen", "btn_green", "", UiBuild.Middle, new Vector2(0, -400), new Vector2(300, 110), w.OpenChestAni, 44);
        WordLabel.Bind(UiBuild.Title(open.Transform, "label", "", 44, UiBuild.Middle, new Vector2(0, 4), new Vector2(270, 96), UiBuild.ButtonInk("btn_green")), OpenChestWindow.OpenKey);
        w.btnOpen = open.Transform;

        var speed = UiBuild.Button(root, "btnSpeedUp", "btn_round_blue", "", UiBuild.Middle, new Vector2(220, -400), new Vector2(100, 100), w.ChangeSpeedUp);
        UiBuild.Image(speed.Transform, "icon", "icon_arrow_right", UiBuild.Middle, new Vector2(0, 2), new Vector2(56, 56));
        w.btnSpeedUp = speed.GameObject;

        // The three claim buttons share this node, so they move as one. The common button is 300
        // wide at the centre and covers x -150 to 150; the word button covers -280 to -10 and the
        // ad button 10 to 280. The common button thus overlaps both others and is meant to be
        // shown instead of the pair, not beside it.
        var claim = UiBuild.Node(root, "btnClaimNode", UiBuild.Middle, new Vector2(0, -400), new Vector2(600, 120));
        w.btnClaimNode = claim;
        var common = UiBuild.Button(claim, "claimCommonBtn", "btn_green", "", UiBuild.Middle, Vector2.Zero, new Vector2(300, 110), w.OnClickClaimWordBtn);
        ClaimLabel(common, "btn_green");
        w.claimCommonBtn = common.GameObject;
        var word = UiBuild.Button(claim, "claimWordBtn", "btn_green", "", UiBuild.Middle, new Vector2(-145, 0), new Vector2(270, 110), w.OnClickClaimWordBtn);
        ClaimLabel(word, "btn_green");
        w.claimWordBtn = word.GameObject;
        // Its text goes to the window as claimText and is not bound to the claim key as on the
        // other two buttons. The text is moved 28 to the right to leave room for the video icon.
        var ad = UiBuild.Button(claim, "claimAdBtn", "btn_orange", "", UiBuild.Middle, new Vector2(145, 0), new Vector2(270, 110), w.OnClickContinue);
        UiBuild.Image(ad.Transform, "video", "icon_video", UiBuild.Left, new Vector2(44, 2), new Vector2(60, 60));
        w.claimText = UiBuild.Title(ad.Transform, "claimText", "", 36, UiBuild.Middle, new Vector2(28, 4), new Vector2(180, 90), UiBuild.ButtonInk("btn_orange"));
        w.claimAdBtn = ad.GameObject;
        // A new window starts with the common button alone; the word and ad buttons wait inactive
        // until they are switched on.
        word.GameObject.SetActive(false);
        ad.GameObject.SetActive(false);

        var close = UiBuild.CloseButton(root, w.OnClickCloseBtn);
        if (close.Transform is RectTransform rt) rt.Place(UiBuild.TopRight, new Vector2(-48, -120), new Vector2(86, 86)); // beside the title ribbon's tail, clear of it
        w.closeObj = close.Transform;

        // Stretched over the whole root and added after all the other parts, with its raycast
        // target on so that it can take touches. It is left active here, so a new window starts
        // with it on.
        var mask = UiBuild.Stretch(root, "nodeMask");
        mask.GameObject.AddComponent<Empty4Raycast>().RaycastTarget = true;
        w.nodeMask = mask.GameObject;
        return w.GameObject;
    }

    /// <summary>
    /// The sprite name only selects the ink of the text, so it must be the sprite the button was
    /// built with; another name would give the ink of a different button face.
    /// </summary>
    private static void ClaimLabel(Button button, string sprite) =>
        WordLabel.Bind(UiBuild.Title(button.Transform, "label", "", 40, UiBuild.Middle, new Vector2(0, 4), new Vector2(240, 96), UiBuild.ButtonInk(sprite)), OpenChestWindow.ClaimKey);

    /// <summary>
    /// Builds a reward card that starts covered: the purple image has the face's full size of 190
    /// by 220, is added last and stays active, while the glow starts switched off. The local called
    /// back is the one stored in nodeFront. The prop's node is left empty here, and the name has no
    /// text yet.
    /// </summary>
    private static ChestPropTipCell Card(Transform parent)
    {
        var face = UiBuild.Image(parent, "propTip", "card", UiBuild.Middle, Vector2.Zero, new Vector2(190, 220), ImageType.Sliced);
        var cell = face.GameObject.AddComponent<ChestPropTipCell>();
        var particle = UiBuild.Image(face.Transform, "particle", "glow", UiBuild.Middle, new Vector2(0, 10), new Vector2(260, 260));
        particle.Color = new Color(1, 0.95f, 0.6f, 0.55f);
        particle.GameObject.SetActive(false);
        cell.particle = particle.Transform;
        cell.nodeProp = UiBuild.Node(face.Transform, "nodeProp", UiBuild.Middle, new Vector2(0, 18), new Vector2(130, 130));
        cell.labelName = UiBuild.Label(face.Transform, "labelName", "", 24, UiBuild.Ink, UiBuild.Bottom, new Vector2(0, 26), new Vector2(176, 36));
        var back = UiBuild.Image(face.Transform, "nodeFront", "card_purple", UiBuild.Middle, Vector2.Zero, new Vector2(190, 220), ImageType.Sliced);
        UiBuild.Image(back.Transform, "star", "icon_star", UiBuild.Middle, Vector2.Zero, new Vector2(90, 90));
        cell.nodeFront = back.GameObject;
        return cell;
    }

    // ----- the home page's chest buttons -----

    /// <summary>The star chest and the level chest at the home page's side columns.</summary>
    internal static void AddButtons(HallHomeView view, Transform page)
    {
        var star = UiBuild.Node(page, "StarChestBtn", UiBuild.Middle, new Vector2(-215, -330), new Vector2(150, 170));
        var starBtn = star.GameObject.AddComponent<StarChestBtn>();
        // Face fills fields of the component and wires its OnClick, so the component has to be
        // added first.
        Face(starBtn, star, "icon_chest1", starBtn.OnClick);
        var progress = UiBuild.Image(star, "nodeData", "bar", UiBuild.Bottom, new Vector2(0, 16), new Vector2(140, 40), ImageType.Sliced);
        UiBuild.Image(progress.Transform, "star", "icon_star", UiBuild.Left, new Vector2(4, 2), new Vector2(46, 46));
        starBtn.labelStarCount = UiBuild.Title(progress.Transform, "labelStarCount", "0/20", 26, UiBuild.Middle, new Vector2(14, 2), new Vector2(100, 36));
        starBtn.nodeData = progress.GameObject;
        // Copies the reference the view holds at this moment, so view.startBtnTrans must be set
        // before AddButtons is called; a later change in the view does not reach the button.
        starBtn.levelBtnTrans = view.startBtnTrans;
        view.StarChestBtn = starBtn;

        // Mirrors the star button: the same height and size, with x 215 instead of -215.
        var level = UiBuild.Node(page, "LevelChestBtn", UiBuild.Middle, new Vector2(215, -330), new Vector2(150, 170));
        var levelBtn = level.GameObject.AddComponent<LevelChestBtn>();
        Face(levelBtn, level, "icon_chest2", levelBtn.OnClick);
        var label = UiBuild.Image(level, "nodeData", "bar", UiBuild.Bottom, new Vector2(0, 16), new Vector2(140, 40), ImageType.Sliced);
        levelBtn.labelLevel = UiBuild.Title(label.Transform, "labelLevel", "", 24, UiBuild.Middle, new Vector2(0, 2), new Vector2(134, 36));
        levelBtn.nodeData = label.GameObject;
        view.LevelChestBtn = levelBtn;
    }

    /// <summary>
    /// Builds what both buttons have in common and fills the base fields canvasObj, nodeAnim and
    /// ske. The Canvas goes on the button's root, so the parts made here and the bar the caller
    /// adds afterwards all lie below it.
    /// </summary>
    private static void Face(ChestButtonBase button, RectTransform root, string chest, Action onClick)
    {
        button.canvasObj = root.GameObject.AddComponent<Canvas>();
        var glow = UiBuild.Image(root, "glow", "glow", UiBuild.Middle, new Vector2(0, 14), new Vector2(190, 190));
        glow.Color = new Color(1, 0.92f, 0.5f, 0.7f);
        // The rays and the "!" hang below this node, so one switch of nodeAnim shows or hides
        // both. The glow above is a child of the root and is not affected. The node is switched
        // off at the end, so a new button does not look ready.
        var ready = UiBuild.Node(root, "nodeAnim", UiBuild.Middle, Vector2.Zero, new Vector2(150, 170));
        var burst = UiBuild.Image(ready, "rays", "images/ui/daily/daily_rays", UiBuild.Middle, new Vector2(0, 14), new Vector2(200, 200));
        burst.Color = new Color(1, 0.95f, 0.6f, 0.9f);
        var skeleton = UiBuild.Node(root, "ske", UiBuild.Middle, new Vector2(0, 18), new Vector2(130, 130));
        var image = UiBuild.Image(skeleton, "chest", chest, UiBuild.Middle, Vector2.Zero, new Vector2(130, 130));
        image.RaycastTarget = true;
        // The tap is taken by the 130 by 130 chest node and not by the 150 by 170 root. The chest
        // picture is the raycast target as well as the target graphic, so it must stay a child of
        // this node.
        var tap = skeleton.GameObject.AddComponent<Button>();
        tap.TargetGraphic = image;
        tap.PressedScale = 0.92f;
        tap.OnClick.AddListener(onClick);
        var ribbon = UiBuild.Title(ready, "ready", "!", 40, UiBuild.TopRight, new Vector2(-20, -16), new Vector2(44, 44));
        ribbon.Color = Gold;
        ready.GameObject.SetActive(false);
        button.nodeAnim = ready.GameObject;
        button.ske = skeleton;
    }
}
