/*
 * Dresses the hall: it sets the backdrop pictures, arranges the decorations and builds a small
 * result popup. The three classes share no state. The backdrop component loads its sprites in
 * Start and again on each level-model notice. The decoration component must find its nodes in
 * Awake before Start picks an arrangement and places them. The popup's template fixes the icon
 * order that Init later relies on to choose between success and failure.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Player.Events;

namespace TileBlast.Hall.Frame;

/// <summary>
/// Puts the master-match backgrounds or the normal skinned backgrounds on a hall image and a level-scene backdrop,
/// and switches them whenever the level model changes.
/// </summary>
public sealed class BgSpriteCtrl : ViewComponent
{
    /// <summary>The level backdrop's own picture (the hall's picture is "images/map/hallImage").</summary>
    public const string LevelPicture = "images/bg/level_bg";

    public Image? hallBg;

    /// <summary>The level scene's backdrop: an image of its backdrop canvas.</summary>
    public Image? gameBg;

    protected override void Awake()
    {
        base.Awake();
        RegisterListener(VmConst.Event.NOTICE_CHANGE_LEVEL_MODEL, ChangeSprite);
    }

    protected override void Start() => ChangeSprite(null);

    /// <summary>
    /// Serves both as the notice listener and as the first draw from Start; the payload is ignored
    /// because the choice is read afresh from the two helpers.
    /// </summary>
    public void ChangeSprite(object? _)
    {
        // Being in a side level overrides master play: with both flags true the normal pictures
        // are used.
        if (MasterMatchHelper.isPlayMaster && !MonthActivityHelper.IsInSideLevel)
        {
            // The two images are tested separately, so a missing or destroyed one does not keep
            // the other from being switched.
            if (gameBg.Alive()) gameBg!.Sprite = LoadSprite("", "images/master/masterGameBg");
            if (hallBg.Alive()) hallBg!.Sprite = LoadSprite("", "images/master/masterHallBg");
        }
        else
        {
            if (gameBg.Alive()) gameBg!.Sprite = LoadSprite("LevelBackgroundImage", LevelPicture);
            if (hallBg.Alive()) hallBg!.Sprite = LoadSprite("HallBackgroundImage", "images/map/hallImage");
        }
    }
}

/// <summary>Shows one of ten fixed arrangements of the decoration pictures under its node "decoration".</summary>
public sealed class DecorationRandom : Component
{
    /// <summary>
    /// Awake looks these up as children of "decoration". A name used in Groups but absent here
    /// never enters the node table, and Start then skips it.
    /// </summary>
    public static readonly string[] Names =
        ["character1", "character2", "character3", "film1", "film2", "sticker1", "sticker2", "sticker3"];

    /// <summary>The ten arrangements: node names and their local positions.</summary>
    public static readonly (string Node, Vector2 Pos)[][] Groups =
    [
        [("character1", new(-260, 0)), ("film1", new(220, 40))],
        [("character1", new(-260, 80)), ("sticker1", new(250, -180))],
        [("character2", new(260, -160)), ("sticker2", new(-230, 0))],
        [("character2", new(260, -160)), ("sticker3", new(-250, 50))],
        [("character3", new(260, 150)), ("sticker1", new(-260, -180))],
        [("character3", new(260, 150)), ("film1", new(-230, -110))],
        [("film1", new(-230, -110)), ("sticker3", new(230, 50))],
        [("film2", new(250, -130)), ("sticker2", new(-230, 0))],
        [("character3", new(-260, 80)), ("film1", new(190, 35)), ("sticker3", new(230, -60))],
        [("character2", new(260, -160)), ("film2", new(-230, -40)), ("sticker2", new(-230, 60))],
    ];

    /// <summary>
    /// Index into Groups; it stays -1 until Start has run.
    /// </summary>
    public int chosen = -1;
    /// <summary>
    /// Filled in Awake with the nodes that were found; a name without a node has no entry.
    /// </summary>
    [NotCloned] public readonly Dictionary<string, Transform> nodes = new();

    protected override void Awake()
    {
        foreach (var name in Names)
            if (Transform.Find("decoration/" + name) is { } n) nodes[name] = n;
    }

    protected override void Start()
    {
        chosen = GameRandom.Range(0, Groups.Length);
        // Just the nodes of the chosen group are touched; the others keep the active state they
        // already had, so they need to start hidden for the arrangement to appear alone.
        foreach (var (node, pos) in Groups[chosen])
        {
            if (!nodes.TryGetValue(node, out var t)) continue;
            t.GameObject.SetActive(true);
            t.LocalPosition = new Vector3(pos, 0);
        }
    }
}

/// <summary>A small popup that reports whether an action succeeded (kind 1) or failed (any other kind).</summary>
public sealed class HallActionResultWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_action_result";

    public Text? labelTitle, labelContent;
    public GameObject?[] iconType = [];

    public override void Init(params object?[] objects)
    {
        base.Init();
        // A missing or non-integer first argument becomes 0, which is reported as a failure.
        var kind = objects.Length > 0 && objects[0] is int k ? k : 0;
        if (kind == 1)
        {
            if (labelContent is not null) labelContent.text = Word.GetWord("ActRst_stn");
            if (labelTitle is not null) labelTitle.text = Word.GetWord("Success_com");
        }
        else if (labelTitle is not null) labelTitle.text = Word.GetWord("Fail_com");
        // The kind doubles as the icon index: 0 shows the first, 1 the second. A kind of 2 matches
        // neither, so both icons are hidden while the title still says failed.
        for (var i = 0; i < iconType.Length; i++) iconType[i]?.SetActive(i == kind);
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallActionResultWindow>("pupop_action_result");
        window.mask = 0.7f;
        var panel = UiBuild.Frame(window.Transform, new Vector2(560, 520), "");
        // The title label is made by the frame itself, so it is fetched by path; renaming "ribbon"
        // or "title" there would make this line throw.
        window.labelTitle = panel.Transform.Find("ribbon/title")!.GetComponent<Text>();
        window.labelContent = UiBuild.Label(panel.Transform, "content", "", 34, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -90), new Vector2(480, 90));
        var fail = UiBuild.Image(panel.Transform, "fail", "btn_round_red", UiBuild.Middle, new Vector2(0, 40), new Vector2(150, 150));
        UiBuild.Image(fail.Transform, "x", "icon_close", UiBuild.Middle, Vector2.Zero, new Vector2(90, 90));
        var ok = UiBuild.Image(panel.Transform, "success", "btn_round_green", UiBuild.Middle, new Vector2(0, 40), new Vector2(150, 150));
        UiBuild.Image(ok.Transform, "v", "icon_check", UiBuild.Middle, Vector2.Zero, new Vector2(90, 90));
        // The order is a contract with Init, which compares the index with the kind: failure at 0,
        // success at 1.
        window.iconType = [fail.GameObject, ok.GameObject];
        var ok2 = UiBuild.Button(panel.Transform, "ok", "btn_green", "", UiBuild.Bottom, new Vector2(0, 80), new Vector2(260, 96), window.Close);
        WordLabel.Bind(UiBuild.Title(ok2.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(230, 80), UiBuild.ButtonInk("btn_green")), "Btn_Confirm");
        UiBuild.CloseButton(panel.Transform, window.Close);
        return window.GameObject;
    }
}
