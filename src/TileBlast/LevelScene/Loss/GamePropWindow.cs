/*
 * Presents one booster to the player with its picture, name and description, and a button that
 * closes the window. BuildTemplate makes the object tree and puts its parts in the fields; Init
 * then fills them from the booster name it gets as first argument, looked up in Boosters. The
 * close button and the OK button both lead to Close, and OnClose starts the hall's next task.
 * OnChangeProp stands apart from this path and grants boosters through PropIds, which has the same
 * four names as keys.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Loss;

/// <summary>Introduces a booster in the hall when it becomes usable; closing it lets the return sequence go on.</summary>
public class GamePropWindow : BaseWindow
{
    /// <summary>
    /// Being static readonly and not const, this cannot be named in the SkinTemplate attribute
    /// below, so the path stands there a second time as a literal; the two have to change together.
    /// </summary>
    public static readonly string resourceFile = "prefabs/hall_prefabs/pupop_prop";
    public static new readonly string resourceSkin = "ViewSkin";

    public Image? hammerSpr;
    /// <summary>Pictures of hammer, glove, anvil and shuffle, in this order.</summary>
    public Sprite?[] propSprite = new Sprite?[4];
    public Text? propName, content, propNum;

    /// <summary>Argument → (name key, description key, picture index, picture scale).</summary>
    public static readonly IReadOnlyDictionary<string, (string Name, string Description, int Picture, float Scale)> Boosters =
        new Dictionary<string, (string, string, int, float)>(StringComparer.Ordinal)
        {
            // The key is the argument and the first text is a word key, and they can differ:
            // "Glove" shows the word for "Shovel" with propSprite[1]. The picture index must
            // follow the order in which BuildTemplate fills propSprite.
            ["Hammer"] = ("Hammer", "NewProp_Hammer_stn", 0, 1.3f),
            ["Glove"] = ("Shovel", "NewProp_Glove_stn", 1, 1.2f),
            ["Anvil"] = ("Weight", "NewProp_Anvil_stn", 2, 1.2f),
            ["Shuffle"] = ("Shuffle", "NewProp_Dice_stn", 3, 1.3f),
        };

    /// <summary>Prop ids of the four boosters, for <see cref="OnChangeProp"/>.</summary>
    private static readonly IReadOnlyDictionary<string, int> PropIds = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["Hammer"] = 3, ["Glove"] = 4, ["Anvil"] = 5, ["Shuffle"] = 6,
    };

    /// <summary>
    /// Without a string argument, or with a name that Boosters lacks (the lookup is
    /// case-sensitive), the texts and the picture stay as they were and only scale and size are
    /// set.
    /// </summary>
    public override void Init(params object?[] param)
    {
        base.Init();
        if (hammerSpr is null) return;
        hammerSpr.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
        if (param.Length > 0 && param[0] is string name && Boosters.TryGetValue(name, out var b))
        {
            if (propName is not null) propName.text = Word.GetWord(b.Name);
            if (content is not null) content.text = Word.GetWord(b.Description);
            hammerSpr.Sprite = propSprite[b.Picture];
            // The 1.3 set above holds for Hammer and Shuffle; setting it first also undoes a 1.2
            // left by an earlier Init.
            if (name is "Glove" or "Anvil") hammerSpr.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
        }
        // Comes after the sprite is chosen, since the native size is that of the picture set at
        // this moment.
        hammerSpr.SetNativeSize();
    }

    /// <summary>Closing always lets the hall's task queue go on.</summary>
    public override void OnClose() => HallFacade.Instance.DoNextTask(true);

    /// <summary>Grants four of the named booster; any other text does nothing.</summary>
    public void OnChangeProp(string? data)
    {
        // "Anvil", for example, adds 4 of prop id 5. Null is tested first because TryGetValue
        // throws on a null key.
        if (data is not null && PropIds.TryGetValue(data, out var id)) PropHelper.CheckAndChangePropCount(id, 4, VmConst.PROP_FROM.NULL);
    }

    [SkinTemplate("prefabs/hall_prefabs/pupop_prop")]
    internal static GameObject BuildTemplate()
    {
        var w = UiBuild.WindowRoot<GamePropWindow>("pupop_prop");
        w.mask = 0.65f;
        w.maskAniTime = 0.2f;
        var panel = UiBuild.Frame(w.Transform, new Vector2(600, 700), LossUi.Word("NewProp_title", "New booster!"), "title_banner_blue");
        var p = panel.Transform;
        UiBuild.CloseButton(p, w.Close);
        var glow = UiBuild.Image(p, "glow", "glow", UiBuild.Middle, new Vector2(0, 110), new Vector2(320, 320));
        glow.Color = new Color(1, 0.92f, 0.5f, 0.7f);
        w.propSprite = new[] { "icon_hammer", "icon_glove", "icon_anvil", "icon_shuffle" }.Select(n => UiBuild.Sprite(n)).ToArray();
        w.hammerSpr = UiBuild.Image(p, "hammerSpr", "icon_hammer", UiBuild.Middle, new Vector2(0, 110), new Vector2(128, 128));
        w.propName = UiBuild.Title(p, "propName", "", 44, UiBuild.Middle, new Vector2(0, -40), new Vector2(520, 60), Color.FromBytes(20, 60, 150));
        w.content = UiBuild.Label(p, "content", "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -130), new Vector2(520, 110), bold: false);
        w.propNum = UiBuild.Title(p, "propNum", "x4", 30, UiBuild.Middle, new Vector2(80, 60), new Vector2(100, 40));
        w.propNum.GameObject.SetActive(false);
        UiBuild.Button(p, "btnOk", "btn_green", LossUi.Word("Btn_Confirm", "OK"), UiBuild.Bottom, new Vector2(0, 80), new Vector2(300, 100), w.Close, 40);
        return w.GameObject;
    }
}
