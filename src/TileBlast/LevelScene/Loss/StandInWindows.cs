using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Loss;

// Stand-ins for the windows the loss path opens before their own features exist: each does the least its opener
// relies on and hands back the way the real window would.

/// <summary>Base of the stand-ins that show nothing: they hand back on the next frame and close.</summary>
public abstract class HandBackStandIn : BaseWindow
{
    public override void OnShow(params object?[] param)
    {
        var args = param;
        Timer.RegisterOnComplete(0, () =>
        {
            Close();
            HandBack(args);
        }, null, false);
    }

    protected abstract void HandBack(object?[] param);

    protected static GameObject Empty<T>(string name) where T : BaseWindow, new()
    {
        var w = UiBuild.WindowRoot<T>(name);
        w.windowAnimation = WindowAnimation.None;
        w.touchMode = TouchMode.Screen;
        // A small busy mark for the frame the stand-in is on screen.
        var mark = UiBuild.Image(w.Transform, "content", "btn_round_purple", UiBuild.Middle, Vector2.Zero, new Vector2(120, 120));
        UiBuild.Image(mark.Transform, "icon", "icon_play", UiBuild.Middle, new Vector2(4, 2), new Vector2(64, 64));
        return w.GameObject;
    }
}

/// <summary>The out-of-moves lucky spin, until it exists: hands back to the continue window with the continues taken.</summary>
public sealed class OpenLuckySpinMovesWindow : HandBackStandIn
{
    public const string resourceFile = "prefabs/game_prefabs/pupop_lucky_spin_standin";

    protected override void HandBack(object?[] param) =>
        GameFacade.Instance.PopupWindow<GameNoMovesWindow>(GameFacade.InstanceScene?.resurgentCount ?? 0);

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => Empty<OpenLuckySpinMovesWindow>("pupop_lucky_spin_standin");
}

/// <summary>The last-moves ad offer, until it exists: it offers nothing and closes.</summary>
public sealed class GameLastFiveADMoves : HandBackStandIn
{
    public const string resourceFile = "prefabs/game_prefabs/pupop_last_moves_standin";

    protected override void HandBack(object?[] param) => Log.Debug("last-moves offer: not offered on this build");

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => Empty<GameLastFiveADMoves>("pupop_last_moves_standin");
}
