using System.Numerics;
using TileBlast.Engine;
using TileBlast.Framework;

namespace TileBlast.Hall;

/// <summary>
/// The offer to leave the game, until the quit confirmation window exists: a question, "Quit" (leaves the game) and
/// "Stay" (closes the offer). The back key closes it like any other window.
/// </summary>
public sealed class HallQuitOfferWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/quit_offer_standin";

    public Text? question;

    public override void OnShow(params object?[] param)
    {
        if (question is not null && Word.GetWord("quit_game_tip") is { Length: > 0 } text) question.text = text;
        GameSetting.PlayEffect("UI_pupop_appear_02");
    }

    public void OnClickQuitBtn() => Application.Quit();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallQuitOfferWindow>("quit_offer_standin");
        window.mask = 0.6f;
        window.maskAniTime = 0.2f;
        var panel = UiBuild.Frame(window.Transform, new Vector2(580, 460), "Quit");
        var p = panel.Transform;
        window.question = UiBuild.Label(p, "question", "Leave the game?", 40, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 20), new Vector2(500, 120));
        UiBuild.Button(p, "btnQuit", "btn_red", "Quit", UiBuild.Bottom, new Vector2(-130, 84), new Vector2(220, 96), window.OnClickQuitBtn, 38);
        UiBuild.Button(p, "btnStay", "btn_green", "Stay", UiBuild.Bottom, new Vector2(130, 84), new Vector2(220, 96), window.Close, 38);
        return window.GameObject;
    }
}
