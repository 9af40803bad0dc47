/*
 * Builds the UI object trees for prop icons in code and makes them available under template paths,
 * so that views can load an icon by path and clone it. A full icon comes in two layers: the
 * general layout carries a PropControl with its labels and badge, and PropControl.SetProp later
 * clones the picture of one prop into its propNode. Strip icons stand alone, with picture and
 * amount label on one root. Methods with a SkinTemplate attribute are tied to a fixed path, while
 * coin strips get theirs in a loop when RegisterCoinStrips is called.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Views;

namespace TileBlast.Player;

/// <summary>
/// The layouts of the prop icons: the general icon (<see cref="PropControl"/> with its amount, countdown badge and
/// task layout) and one picture template per prop, named as the prop table names them.
/// </summary>
internal static class PropIconTemplates
{
    /// <summary>
    /// Side of the square root shared by general icons, pictures and strips. PropSlots divides the
    /// slot size by it: a 150 by 120 slot gives scale 1.2. Many offsets, heights and font sizes
    /// below are plain numbers chosen for 100 and do not follow a change here.
    /// </summary>
    public const float Size = 100;

    /// <summary>
    /// Wires up the fields that PropControl.SetProp fills. SetProp skips a missing label silently,
    /// and without propNode it places no picture, so an assignment dropped here shows up only as a
    /// blank part of the icon.
    /// </summary>
    [SkinTemplate(PropIcons.GeneralTemplate)]
    internal static GameObject BuildGeneral()
    {
        var o = GameObject.CreateUI("prop");
        var rt = o.RectTransform!.Place(UiBuild.Middle, Vector2.Zero, new Vector2(Size, Size));
        var control = o.AddComponent<PropControl>();
        control.propNode = UiBuild.Node(rt, "propNode", UiBuild.Middle, Vector2.Zero, new Vector2(Size, Size));
        var count = UiBuild.Title(rt, "labelCount", "", 30, UiBuild.Middle, new Vector2(8, -36), new Vector2(Size + 20, 40));
        // Stays in force unless SetProp receives an alignment or shows prop 2, which Describe
        // centres.
        count.Alignment = TextAnchor.LowerRight;
        control.labelCount = count;

        // Hidden until SetProp shows a prop from 10 to 16. timeText is a child of the badge, so
        // both appear and vanish together.
        var badge = UiBuild.Image(rt, "timeNode", "card_purple", UiBuild.Bottom, new Vector2(0, 2), new Vector2(Size * 0.9f, 30), ImageType.Sliced);
        control.timeNode = badge.GameObject;
        control.timeText = UiBuild.Title(badge.Transform, "timeText", "", 20, UiBuild.Middle, Vector2.Zero, new Vector2(Size * 0.86f, 28));
        badge.GameObject.SetActive(false);
        // Sits on the root, not on the badge, so hiding the badge does not hide it. It disappears
        // for other props because Describe gives them an empty FreeCountText.
        control.freeLabelCount = UiBuild.Title(rt, "freeLabelCount", "", 26, UiBuild.Middle, new Vector2(30, 30), new Vector2(50, 36));

        // SetProp neither shows this node nor fills its two labels; a view that wants the task
        // layout has to do both itself.
        var task = UiBuild.Node(rt, "taskNode", UiBuild.Middle, Vector2.Zero, new Vector2(Size, Size));
        control.labelCountTextMesh = UiBuild.Title(task, "labelCountTextMesh", "", 26, UiBuild.Bottom, new Vector2(0, 14), new Vector2(Size, 30));
        control.timeTextMesh = UiBuild.Title(task, "timeTextMesh", "", 20, UiBuild.Bottom, new Vector2(0, -10), new Vector2(Size, 26));
        control.taskNode = task.GameObject;
        task.GameObject.SetActive(false);
        return o;
    }

    // Each prop's picture template (props 9 and 20 have none).
    [SkinTemplate("prefabs/hall_prefabs/prop/propCoin")]
    internal static GameObject Coin() => Picture(VmConst.PROP_ID.COIN);
    [SkinTemplate("prefabs/hall_prefabs/prop/propHeart")]
    internal static GameObject Heart() => Picture(VmConst.PROP_ID.HEART);
    [SkinTemplate("prefabs/hall_prefabs/prop/propHammer")]
    internal static GameObject Hammer() => Picture(VmConst.PROP_ID.HAMMER);
    [SkinTemplate("prefabs/hall_prefabs/prop/propGlove")]
    internal static GameObject Glove() => Picture(VmConst.PROP_ID.GLOVE);
    [SkinTemplate("prefabs/hall_prefabs/prop/propAnvil")]
    internal static GameObject Anvil() => Picture(VmConst.PROP_ID.ANVIL);
    [SkinTemplate("prefabs/hall_prefabs/prop/propShuffle")]
    internal static GameObject Shuffle() => Picture(VmConst.PROP_ID.SHUFFLE);
    [SkinTemplate("prefabs/hall_prefabs/prop/propHeartTime")]
    internal static GameObject HeartTime() => Picture(VmConst.PROP_ID.HEART_TIME);
    [SkinTemplate("prefabs/hall_prefabs/prop/propMoves")]
    internal static GameObject Moves() => Picture(VmConst.PROP_ID.MOVES);
    /// <summary>
    /// Timed boosters differ here only by picture. Their countdown and number come from timeText
    /// and freeLabelCount of the surrounding general icon.
    /// </summary>
    [SkinTemplate("prefabs/hall_prefabs/prop/propHammerFree")]
    internal static GameObject HammerFree() => Picture(VmConst.PROP_ID.HAMMER_FREE);
    [SkinTemplate("prefabs/hall_prefabs/prop/propGloveFree")]
    internal static GameObject GloveFree() => Picture(VmConst.PROP_ID.GLOVE_FREE);
    [SkinTemplate("prefabs/hall_prefabs/prop/propAnvilFree")]
    internal static GameObject AnvilFree() => Picture(VmConst.PROP_ID.ANVIL_FREE);
    [SkinTemplate("prefabs/hall_prefabs/prop/propShuffleFree")]
    internal static GameObject ShuffleFree() => Picture(VmConst.PROP_ID.SHUFFLE_FREE);
    [SkinTemplate("prefabs/hall_prefabs/prop/propRocketFree")]
    internal static GameObject RocketFree() => Picture(VmConst.PROP_ID.ROCKET_FREE);
    [SkinTemplate("prefabs/hall_prefabs/prop/propBombFree")]
    internal static GameObject BombFree() => Picture(VmConst.PROP_ID.BOMB_FREE);
    [SkinTemplate("prefabs/hall_prefabs/prop/propDiscoFree")]
    internal static GameObject DiscoFree() => Picture(VmConst.PROP_ID.DISCO_FREE);
    [SkinTemplate("prefabs/hall_prefabs/prop/propRedbag")]
    internal static GameObject Redbag() => Picture(VmConst.PROP_ID.PROP_REDBAG);
    [SkinTemplate("prefabs/hall_prefabs/prop/propProfilePhoto")]
    internal static GameObject ProfilePhoto() => Picture(VmConst.PROP_ID.PROP_PROFILE_PHOTO);
    [SkinTemplate("prefabs/hall_prefabs/prop/propPhotoFrame")]
    internal static GameObject PhotoFrame() => Picture(VmConst.PROP_ID.PROP_PHOTO_FRAME);
    [SkinTemplate("prefabs/hall_prefabs/prop/propPearl")]
    internal static GameObject Pearl() => Picture(VmConst.PROP_ID.PEARL);
    [SkinTemplate("prefabs/hall_prefabs/prop/propFireworks")]
    internal static GameObject Fireworks() => Picture(VmConst.PROP_ID.GE_FIREWORKS);
    [SkinTemplate("prefabs/hall_prefabs/prop/propQuilloBomb")]
    internal static GameObject QuilloBomb() => Picture(VmConst.PROP_ID.GE_QUILLO_SKILL);
    /// <summary>
    /// PropIcons.TemplatePath looks up the skin folder of rocket and bomb by BombBoosterKey, so it
    /// can differ from the folder of the other pictures.
    /// </summary>
    [SkinTemplate("prefabs/hall_prefabs/prop/propRocket")]
    internal static GameObject Rocket() => Picture(VmConst.PROP_ID.ROCKET);
    [SkinTemplate("prefabs/hall_prefabs/prop/propBomb")]
    internal static GameObject Bomb() => Picture(VmConst.PROP_ID.BOMB);
    [SkinTemplate("prefabs/hall_prefabs/prop/propDisco")]
    internal static GameObject Disco() => Picture(VmConst.PROP_ID.DISCO);

    // ----- strip icons: the small prize icons of the standings windows -----

    /// <summary>
    /// The coin amounts that have a strip template of their own ("stripPropCoin" + amount): the amounts the prize
    /// tables of the competitions pay.
    /// </summary>
    public static readonly IReadOnlyList<int> StripCoinAmounts =
        [10, 20, 25, 30, 40, 50, 60, 75, 80, 100, 120, 150, 200, 250, 300, 350, 400, 450, 500, 600, 700, 750, 800, 900,
         1000, 1200, 1500, 1600, 2000, 2500, 3000, 4000, 5000, 6000, 8000, 10000];

    /// <summary>
    /// The label starts empty. PropIcons.HammerStripText supplies the "x" form, which must go
    /// through SetProp(string), since SetProp(int) writes the bare number.
    /// </summary>
    [SkinTemplate(PropIcons.StripHammerTemplate)]
    internal static GameObject StripHammer()
    {
        var (o, rt) = StripRoot("stripPropHammer");
        UiBuild.Image(rt, "img", "images/ui/prop/propHammer", UiBuild.Middle, new Vector2(-4, 8), new Vector2(84, 84));
        o.GetComponent<StripPropBase>()!.textCount = StripLabel(rt, "");
        return o;
    }

    /// <summary>Registers the coin strip of every amount of <see cref="StripCoinAmounts"/> under each skin folder.</summary>
    internal static void RegisterCoinStrips()
    {
        // CoinStripTemplate builds a path for any number, but only listed amounts are registered
        // here: 25 has a strip, 35 does not.
        foreach (var amount in StripCoinAmounts)
        {
            var path = PropIcons.CoinStripTemplate(amount);
            // The lambda runs later; the foreach variable is new in each pass, so every
            // registration keeps its own amount.
            foreach (var folder in VmConst.Skin) Templates.Register(folder + path, () => StripCoin(amount));
        }
    }

    /// <summary>A coin strip: a pile that grows with the amount (one, two or three coins) and the amount below it.</summary>
    internal static GameObject StripCoin(int amount)
    {
        var (o, rt) = StripRoot("stripPropCoin" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture), coin: true);
        // Both limits are inclusive: 199 gives one coin, 200 and 999 give two, 1000 gives three.
        var coins = amount >= 1000 ? 3 : amount >= 200 ? 2 : 1;
        // Drawn back to front: the coins behind sit higher and to the sides.
        Vector2[] at = coins switch
        {
            3 => [new(-18, 20), new(18, 20), new(0, 4)],
            2 => [new(14, 18), new(-8, 4)],
            _ => [new(0, 10)],
        };
        // Several coins are drawn smaller to stay near the icon's width: three span 18 + 18 + 66 =
        // 102, where 80 would make it 116.
        var size = coins == 1 ? 80f : 66f;
        for (var i = 0; i < at.Length; i++)
            UiBuild.Image(rt, "coin" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "images/ui/prop/propCoin", UiBuild.Middle, at[i], new Vector2(size, size));
        var strip = o.GetComponent<StripPropCoin>()!;
        strip.textCount = StripLabel(rt, "");
        // Must follow the textCount assignment, because SetProp does nothing while the label is
        // null.
        strip.SetProp(amount);
        // The button's face is clear and takes no taps until a view turns it on.
        var face = o.AddComponent<Image>();
        face.Sprite = UiBuild.Sprite("white");
        face.Color = new Color(1, 1, 1, 0);
        face.RaycastTarget = false;
        strip.button = o.AddComponent<Button>();
        // MakeTappable reaches the face through TargetGraphic; without this link it would leave
        // the strip deaf to taps.
        strip.button.TargetGraphic = face;
        strip.button.OnClick.AddListener(strip.OnClickCoins);
        return o;
    }

    /// <summary>
    /// Puts exactly one strip component on the root. Callers fetch it with GetComponent and assume
    /// it is there, so a coin strip must pass coin: true.
    /// </summary>
    private static (GameObject, RectTransform) StripRoot(string name, bool coin = false)
    {
        var o = GameObject.CreateUI(name);
        var rt = o.RectTransform!.Place(UiBuild.Middle, Vector2.Zero, new Vector2(Size, Size));
        if (coin) o.AddComponent<StripPropCoin>();
        else o.AddComponent<StripPropBase>();
        return (o, rt);
    }

    private static Text StripLabel(RectTransform rt, string text)
    {
        var label = UiBuild.Title(rt, "textCount", text, 30, UiBuild.Bottom, new Vector2(10, 18), new Vector2(Size, 38), Color.FromBytes(120, 60, 10, 235));
        // Keeps the last digit at the right edge, so longer amounts such as 10000 grow to the
        // left.
        label.Alignment = TextAnchor.LowerRight;
        return label;
    }

    /// <summary>A prop's painted picture filling the icon ("images/ui/prop/…", named as its template).</summary>
    private static GameObject Picture(int propId)
    {
        // An id without an entry throws here, whereas PropIcons.TemplatePath returns null for it.
        var res = VmConst.PROP_RES[propId];
        // Takes what follows the last slash, so a path ending in "prop/propCoin" gives "propCoin".
        // That name serves both the object and its sprite, so renaming a template also changes
        // which image is loaded.
        var name = res[(res.LastIndexOf('/') + 1)..];
        var o = GameObject.CreateUI(name);
        o.RectTransform!.Place(UiBuild.Middle, Vector2.Zero, new Vector2(Size, Size));
        var img = o.AddComponent<Image>();
        img.Sprite = UiBuild.Sprite("images/ui/prop/" + name);
        img.PreserveAspect = true;
        // Lets taps pass through the picture to whatever lies beneath it.
        img.RaycastTarget = false;
        return o;
    }
}
