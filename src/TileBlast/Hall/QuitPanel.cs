using System.Numerics;
using TileBlast.Engine;
using TileBlast.Framework;

namespace TileBlast.Hall;

/// <summary>
/// The hall's offer to leave the game, drawn over the scene's canvas until the quit confirmation window exists:
/// a dimmed screen, a question, "Quit" (leaves the game) and "Stay" (closes the offer).
/// </summary>
public static class QuitPanel
{
    private static GameObject? _panel;

    public static bool IsShowing => _panel.Alive() && _panel!.ActiveSelf;

    public static void Show()
    {
        if (IsShowing) return;
        var canvas = GameObject.Find("Canvas");
        if (canvas is null) return;
        var dim = HallUi.Stretch(canvas.Transform, "quit_offer");
        HallUi.Panel(dim, Color.FromBytes(10, 10, 40, 170), Color.FromBytes(10, 10, 40, 200), raycast: true);
        var box = HallUi.Node(dim, "box", HallUi.Center, new Vector2(0, 40), new Vector2(560, 380));
        HallUi.Panel(box, Color.FromBytes(255, 250, 236), Color.FromBytes(236, 222, 196), 36);
        HallUi.Label(box, "question", Word.GetWord("quit_game_tip") is { Length: > 0 } w ? w : "Leave the game?", 44, HallUi.Ink, HallUi.Top,
            new Vector2(0, -110), new Vector2(500, 120));
        HallUi.Button(box, "quit", "Quit", Color.FromBytes(255, 120, 96), Color.FromBytes(214, 60, 52), HallUi.Bottom, new Vector2(-130, 90),
            new Vector2(220, 96), Application.Quit);
        HallUi.Button(box, "stay", "Stay", Color.FromBytes(120, 220, 90), Color.FromBytes(46, 160, 40), HallUi.Bottom, new Vector2(130, 90),
            new Vector2(220, 96), Hide);
        _panel = dim.GameObject;
        GameSetting.PlayEffect("UI_pupop_appear_02");
    }

    public static void Hide()
    {
        if (_panel.Alive()) GameObject.Destroy(_panel!);
        _panel = null;
    }
}
