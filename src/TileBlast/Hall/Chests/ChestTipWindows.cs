/*
 * Defines the popups that explain the star chest and the level chest: for each, a tip shown before
 * the chest can be opened and a help popup reached from that tip. Build lays out the tree they
 * share, and each class calls it from its own template method with its title, picture and kind.
 * When a popup shows, OnShow puts the class's TextValue into the word found under its TextKey.
 * Closing a tip also moves the hall's task queue on, whereas the help popups leave the queue
 * alone.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Startup;

namespace TileBlast.Hall.Chests;

/// <summary>The not-yet tips and help popups of the two chests: a picture, one line of text and their buttons.</summary>
public abstract class ChestPopup : BaseWindow
{
    public Text? labelTip;
    /// <summary>
    /// Belongs to the window instance, so a newly made tip sets its text again. It is set even when
    /// there is no label to write to.
    /// </summary>
    [NotCloned] private bool _texted;

    protected abstract string TextKey { get; }
    protected abstract int TextValue { get; }

    /// <summary>
    /// Gives 0 while no config model is loaded, and the text then shows 0 as the goal.
    /// </summary>
    protected static int Local(string key) => LayerConfigModel.Instance?.GetInt("local_chest_config", key) ?? 0;

    /// <summary>The text, set when the window first shows in this hall visit.</summary>
    public override void OnShow(params object?[] param)
    {
        // A tip keeps its first text: if it first showed 10 and the value is 20 when the same
        // instance shows again, it still reads 10. Help popups pass this check and are formatted
        // at every show.
        if (_texted && this is not ChestHelpPopup) return;
        _texted = true;
        // The word is a format string in which {0} takes the value. A word without a placeholder
        // is shown as it is, but a stray brace in it makes string.Format throw.
        if (labelTip is not null) labelTip.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord(TextKey), TextValue);
    }

    /// <summary>
    /// Does nothing by default; the tips override it, and Build gives help popups no button that
    /// would call it.
    /// </summary>
    public virtual void OnClickHelp() { }

    /// <summary>
    /// The help flag decides three things: modal or normal window, blue or plain banner, and
    /// whether there is a question button. The handlers are bound to the new window, and as Close
    /// and OnClickHelp are virtual, a tap reaches the override of T.
    /// </summary>
    internal static GameObject Build<T>(string name, string titleKey, string picture, bool help) where T : ChestPopup, new()
    {
        var window = UiBuild.WindowRoot<T>(name);
        window.windowType = help ? WindowType.Modal : WindowType.Normal;
        var panel = UiBuild.WordFrame(window, new Vector2(600, 620), titleKey, help ? "title_banner_blue" : "title_banner", 0, 0.65f);
        var p = panel.Transform;
        var glow = UiBuild.Image(p, "glow", "glow", UiBuild.Middle, new Vector2(0, 110), new Vector2(300, 300));
        glow.Color = new Color(1, 0.9f, 0.5f, 0.6f);
        UiBuild.Image(p, "picture", picture, UiBuild.Middle, new Vector2(0, 110), new Vector2(200, 200));
        window.labelTip = UiBuild.Label(p, "labelTip", "", 32, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -70), new Vector2(520, 120), bold: false);
        // This button and the close button below both call window.Close, so both ways out run the
        // same override and neither skips the queue step of the level tip.
        var ok = UiBuild.Button(p, "btnOk", "btn_green", "", UiBuild.Bottom, new Vector2(0, 80), new Vector2(240, 96), window.Close, 36);
        WordLabel.Bind(UiBuild.Title(ok.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(216, 82), UiBuild.ButtonInk("btn_green")), "Btn_Confirm");
        if (!help)
        {
            // Anchored to the panel's top left corner, (0, 1), and moved 44 inwards on both axes.
            var info = UiBuild.Node(p, "btnHelp", new Vector2(0, 1), new Vector2(44, -44), new Vector2(76, 76));
            var image = info.GameObject.AddComponent<Image>();
            image.Sprite = UiBuild.Sprite("btn_round_blue");
            var button = info.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            button.PressedScale = 0.9f;
            UiBuild.Image(info, "icon", "icon_question", UiBuild.Middle, new Vector2(0, 2), new Vector2(50, 50));
            button.OnClick.AddListener(window.OnClickHelp);
        }
        UiBuild.CloseButton(p, window.Close);
        return window.GameObject;
    }
}

/// <summary>A help popup: only its text; closing is the plain close.</summary>
public abstract class ChestHelpPopup : ChestPopup;

/// <summary>The star chest before its goal: how many stars open it, and a way to its help.</summary>
public sealed class HallStarChestWindow : ChestPopup
{
    public const string resourceFile = "prefabs/hall_prefabs/OpenChest/pupop_starchest";
    /// <summary>
    /// Hides the inherited constant. Constants are not virtual, so which value is read depends on
    /// the type named in the code.
    /// </summary>
    public new const string resourceSkin = "ViewSkin";
    public const string TitleKey = "ST_title";
    protected override string TextKey => "ST_stn";
    /// <summary>
    /// StarchestHelpWindow reads the same key, so the tip and its help name the same goal.
    /// </summary>
    protected override int TextValue => Local("starchest_goal");

    /// <summary>
    /// Opens the help without closing this tip, so the queue does not move on yet.
    /// </summary>
    public override void OnClickHelp() => ViewFactory.Instance.PopupWindow<StarchestHelpWindow>();

    /// <summary>
    /// Hooks into OnClose, whereas the level tip moves the queue on from Close itself.
    /// </summary>
    public override void OnClose() => HallFacade.Instance.DoNextTask(true);

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => Build<HallStarChestWindow>("pupop_starchest", TitleKey, "icon_chest1", false);
}

/// <summary>The level chest before its level: the level that opens it, and a way to its help.</summary>
public sealed class HallLevelChestWindow : ChestPopup
{
    public const string resourceFile = "prefabs/hall_prefabs/OpenChest/pupop_levelchest";
    public new const string resourceSkin = "ViewSkin";
    public const string TitleKey = "TC_title";
    protected override string TextKey => "TC_stn";
    /// <summary>
    /// Read from the player's data and not from the local config as for the star chest; 0 when
    /// there is no current player.
    /// </summary>
    protected override int TextValue => UserInfoModel.Current?.GetInt("server", "hallBoxData", "level") ?? 0;

    public override void OnClickHelp() => ViewFactory.Instance.PopupWindow<LevelchestHelpWindow>();

    /// <summary>The level tip continues the queue before its base close.</summary>
    public override void Close()
    {
        // The next task starts while this window is not yet closed. Every call of Close moves the
        // queue on by one step, so one closing must call it only once.
        HallFacade.Instance.DoNextTask(true);
        base.Close();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => Build<HallLevelChestWindow>("pupop_levelchest", TitleKey, "icon_chest2", false);
}

/// <summary>How the star chest works.</summary>
public sealed class StarchestHelpWindow : ChestHelpPopup
{
    public const string resourceFile = "prefabs/hall_prefabs/starchest_help";
    public new const string resourceSkin = "ViewSkin";
    protected override string TextKey => "Infor_SCB1";
    protected override int TextValue => Local("starchest_goal");

    /// <summary>
    /// Takes the title key from the tip, so both windows keep the same heading.
    /// </summary>
    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => Build<StarchestHelpWindow>("starchest_help", HallStarChestWindow.TitleKey, "icon_star", true);
}

/// <summary>How the level chest works.</summary>
public sealed class LevelchestHelpWindow : ChestHelpPopup
{
    public const string resourceFile = "prefabs/hall_prefabs/levelchest_help";
    public new const string resourceSkin = "ViewSkin";
    protected override string TextKey => "Infor_PCB1";
    /// <summary>
    /// The configured goal, not the level from the player's data that the tip shows, so the two
    /// numbers can differ.
    /// </summary>
    protected override int TextValue => Local("levelchest_goal");

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => Build<LevelchestHelpWindow>("levelchest_help", HallLevelChestWindow.TitleKey, "icon_chest2", true);
}
