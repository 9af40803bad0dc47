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
