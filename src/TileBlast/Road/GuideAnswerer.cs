using TileBlast.LevelScene;

namespace TileBlast.Road;

/// <summary>
/// Plays a level's tutorial as a player would, for any robot: while a tutorial step holds the board's taps, it
/// answers the step once it has been on screen for <see cref="RoadRobot.SettleFrames"/> frames.
/// </summary>
public sealed class GuideAnswerer
{
    private int _ready;

    /// <summary>True while the level on screen has a tutorial step that takes the taps.</summary>
    public bool Blocks => RoadRobot.Level is { Result: null, GuideBlocksTaps: true };

    /// <summary>Called once a frame while <see cref="Blocks"/>: true when it answered the step this frame.</summary>
    public bool Tick()
    {
        if (RoadRobot.Level is not { Result: null, GuideBlocksTaps: true, guidewindow: { BlocksTaps: true } guide } screen)
        {
            _ready = 0;
            return false;
        }
        if (++_ready < RoadRobot.SettleFrames) return false;
        _ready = 0;
        AnswerGuide(screen, guide);
        return true;
    }

    /// <summary>
    /// Answers the tutorial's step as a player: a booster step's button, a forced step's cell under the hand (or its
    /// first cell), and a tap anywhere for a normal tip.
    /// </summary>
    private static void AnswerGuide(GameLevelScene screen, NewHandGuidewindow guide)
    {
        var step = guide.nowConfig!;
        if (step.guideType == GuideType.Props && step.highLightSlots.Count == 0)
        {
            var i = step.propType switch { GuidePropType.Glove => 1, GuidePropType.Anvil => 2, GuidePropType.Shuffle => 3, _ => 0 };
            screen.bottomView?.OnClickQuanTouBtn(TileBlast.LevelScene.Boosters.GameBottomView.PropIds[i]);
            return;
        }
        var at = default(System.Numerics.Vector2);
        if (step.tipType == TipType.ForceType)
        {
            var slot = step.highLightSlots.Contains(step.handSlotPos) ? step.handSlotPos : step.highLightSlots.FirstOrDefault(-1);
            if (slot >= 0 && slot < screen.slots.Count)
                at = Engine.UI.RectTransformUtility.WorldToScreenPoint(Framework.Views.Adaptation.CameraHelper.CurrentCamera ?? Engine.Rendering.Camera.Main, screen.slots[slot].Transform.Position);
        }
        guide.OnTouchEnd(false, at);
    }
}
