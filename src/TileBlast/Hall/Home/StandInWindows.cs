using System.Globalization;
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Player;
using TileBlast.Startup;

namespace TileBlast.Hall.Home;

/// <summary>
/// Opens a window of the game by its class name, for windows that other features provide. The names come from this
/// code only. A window that does not exist (yet) opens nothing and gives none, so the caller can carry on.
/// </summary>
public static class HomeWindows
{
    private static Dictionary<string, Type>? _byName;

    public static Type? Find(string className)
    {
        _byName ??= typeof(HomeWindows).Assembly.GetTypes()
            .Where(t => typeof(BaseWindow).IsAssignableFrom(t) && !t.IsAbstract)
            .GroupBy(t => t.Name, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        return _byName.TryGetValue(className, out var t) ? t : null;
    }

    public static BaseWindow? Open(string className, params object?[] args)
    {
        if (Find(className) is not { } type)
        {
            Log.Info("window not available: " + className);
            return null;
        }
        return ViewFactory.Instance.PopupWindow(type, args);
    }
}

/// <summary>The small window every stand-in of this file shares: a title, one line and one or two buttons.</summary>
public abstract class HomeStandInWindow : BaseWindow
{
    public Text? title;
    public Text? line;
    public Button? okButton;

    protected static GameObject Build<T>(string name, string titleText, string ok) where T : HomeStandInWindow, new()
    {
        var window = UiBuild.WindowRoot<T>(name);
        window.mask = 0.6f;
        window.maskAniTime = 0.2f;
        var panel = UiBuild.Frame(window.Transform, new Vector2(560, 440), titleText);
        var p = panel.Transform;
        window.title = p.Find("ribbon/title")?.GetComponent<Text>();
        window.line = UiBuild.Label(p, "line", "", 34, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 20), new Vector2(480, 140));
        window.okButton = UiBuild.Button(p, "btnOk", "btn_green", ok, UiBuild.Bottom, new Vector2(0, 80), new Vector2(260, 96), window.OnClickOk, 36);
        UiBuild.CloseButton(p, window.Close);
        return window.GameObject;
    }

    public abstract void OnClickOk();
}

/// <summary>
/// The pointer at the booster row of the level start popup, until the hall guide feature provides it. It closes on
/// any tap, on the back key and when the popup reports "NOTIC_GUIDE_FINISH", so it can never hold the hall.
/// </summary>
public sealed class HallGuideWindow : HomeStandInWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/standin_hall_guide";

    public string guideKey = "";
    /// <summary>What the pointer points at; for the steps that end by tapping it, a tap anywhere taps it.</summary>
    [NotCloned] public Transform? target;

    private static readonly string[] EndsOnTarget = [VmConst.ActivityKey.jigsawActivity];

    public override void OnShow(params object?[] param)
    {
        guideKey = param.Length > 0 ? param[0] as string ?? "" : "";
        target = param.Length > 1 ? param[1] as Transform : null;
        if (line is not null) line.text = Word.GetWord(guideKey switch
        {
            VmConst.ActivityKey.jigsawActivity => "Jigsaw_guide1",
            VmConst.ActivityKey.jigsawWindowActivity => "jigsaw_guide2",
            _ => "Guide_select_booster",
        });
        RegisterListener(Const.Event.NOTICE_GUIDE_FINISH, _ => Close());
    }

    public override void OnClickOk() => OnTap();

    /// <summary>Closes the pointer; a step that ends by tapping its target passes the tap on to it.</summary>
    public void OnTap()
    {
        var button = EndsOnTarget.Contains(guideKey, StringComparer.Ordinal) && target.Alive() ? target!.GameObject.GetComponentInChildren<Button>() : null;
        Close();
        button?.OnClick.Invoke();
    }

    public override void OnClose() => EventManager.Instance.RemoveListener(Const.Event.NOTICE_GUIDE_FINISH, null, this);

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var root = Build<HallGuideWindow>("standin_hall_guide", "", "OK");
        var window = root.GetComponent<HallGuideWindow>()!;
        window.windowType = WindowType.Modal;
        window.mask = 0;
        // The guide sits low on the screen, under the booster row, and a tap anywhere closes it.
        if (root.Transform.Find("Background") is RectTransform panel)
        {
            panel.AnchoredPosition = new Vector2(0, -420);
            panel.SizeDelta = new Vector2(560, 300);
        }
        window.touchMode = TouchMode.None;
        var catcher = UiBuild.Stretch(root.Transform, "tapToClose");
        catcher.SetAsFirstSibling();
        var face = catcher.GameObject.AddComponent<Empty4Raycast>();
        face.RaycastTarget = true;
        catcher.GameObject.AddComponent<Button>().OnClick.AddListener(window.OnTap);
        return root;
    }
}
