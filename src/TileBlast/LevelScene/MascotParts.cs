using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;
using TileBlast.LevelScene.Loss;

namespace TileBlast.LevelScene;

/// <summary>
/// The mascot on the goal panel's left edge and, hanging below the panel, its skill meter: the goal icon with the
/// pieces still missing, the fill bar, the help button and the ad button. The meter shows only when the skill takes part.
/// </summary>
internal static class MascotParts
{
    /// <summary>The mascot's clips: names and lengths (seconds), each moving the body in its own way.</summary>
    public static SkeletonData Clips()
    {
        static PartMotion Body(PartMotionKind k, float a, float cycles = 1) => new("body", k, a, cycles);
        return new SkeletonData(
            new SkeletonClip("idle", 1.6f, Body(PartMotionKind.Squash, 0.04f), Body(PartMotionKind.Bob, 3f)),
            new SkeletonClip("idle2", 2f, Body(PartMotionKind.Sway, 6f), Body(PartMotionKind.Bob, 2f, 2)),
            new SkeletonClip("cheer_up_tian", 1.4f, Body(PartMotionKind.Bob, 12f, 2), Body(PartMotionKind.Squash, 0.08f, 2)),
            new SkeletonClip("jing", 0.8f, Body(PartMotionKind.Pulse, 0.18f, 2), Body(PartMotionKind.Sway, 10f, 3)),
            new SkeletonClip("worried_start", 0.5f, Body(PartMotionKind.Squash, -0.1f, 0.5f)),
            new SkeletonClip("worried_idle", 1.2f, Body(PartMotionKind.Sway, 4f, 3), Body(PartMotionKind.Squash, -0.05f)),
            new SkeletonClip("worried_finish", 0.4f, Body(PartMotionKind.Pulse, 0.08f)),
            new SkeletonClip("chui_start", 0.6f, Body(PartMotionKind.Bob, 16f), Body(PartMotionKind.Pulse, 0.15f)),
            new SkeletonClip("chui_idle", 0.9f, Body(PartMotionKind.Bob, 10f, 2), Body(PartMotionKind.Sway, 8f)),
            new SkeletonClip("fail_start", 0.6f, Body(PartMotionKind.Squash, 0.14f, 0.5f)),
            new SkeletonClip("fail_idle1", 0.8f, Body(PartMotionKind.Sway, -6f, 0.5f), Body(PartMotionKind.Squash, 0.1f)),
            new SkeletonClip("fail_idle2", 1.8f, Body(PartMotionKind.Squash, 0.08f), Body(PartMotionKind.Bob, -2f)),
            new SkeletonClip("skill_prepare", 0.6f, Body(PartMotionKind.Pulse, 0.2f), Body(PartMotionKind.Sway, -12f, 0.5f)),
            new SkeletonClip("skill_idle", 0.8f, Body(PartMotionKind.Bob, 5f, 2), Body(PartMotionKind.Sway, 5f)),
            new SkeletonClip("skill_idle2", 1f, Body(PartMotionKind.Squash, 0.08f, 2), Body(PartMotionKind.Sway, -6f)),
            new SkeletonClip("skill_throw", 0.5f, Body(PartMotionKind.Sway, 28f), Body(PartMotionKind.Pulse, 0.22f)));
    }

    public static void Build(RectTransform panel, GameInfoView view)
    {
        // The mascot stands on the panel's left edge, over the goal board's free corner.
        var mascot = UiBuild.Node(panel, "quillo", UiBuild.Left, new Vector2(52, -30), new Vector2(96, 104));
        var body = UiBuild.Image(mascot, "body", "images/ui/game_ui/success_mascot", UiBuild.Middle, Vector2.Zero, new Vector2(96, 104));
        body.RaycastTarget = false;
        var ske = mascot.GameObject.AddComponent<SkeletonPlayer>();
        ske.Data = Clips();
        ske.ReuseEntries = true;
        view.quillo = mascot.GameObject.AddComponent<GameQuilloView>();
        view.quillo.ske = ske;

        // The meter below the panel's right part, under the moves (the left corner holds the event meters).
        var meter = UiBuild.Node(panel, "quilloSkill", UiBuild.Bottom, new Vector2(230, -44), new Vector2(200, 64));
        var bg = meter.GameObject.AddComponent<Panel>();
        bg.RaycastTarget = false;
        bg.Color = Color.FromBytes(52, 30, 120);
        bg.CornerRadius = 30;
        var bar = UiBuild.Image(meter, "progress", "rounded_white", UiBuild.Middle, new Vector2(20, 0), new Vector2(140, 26), ImageType.Filled);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        bar.PreserveAspect = false;
        bar.Color = Color.FromBytes(255, 196, 60);
        bar.RaycastTarget = false;
        view.quilloProgress = bar;
        var icon = UiBuild.Image(meter, "goal", "images/ui/game_ui/ad_quillo_cube", UiBuild.Left, new Vector2(28, 0), new Vector2(56, 56));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        view.quilloGoal = icon;
        view.quilloGoalCount = UiBuild.Title(meter, "goalCount", "0", 26, UiBuild.Middle, new Vector2(20, 0), new Vector2(100, 32));
        var help = UiBuild.Button(meter, "helpBtn", "btn_round_yellow", "?", UiBuild.Right, new Vector2(-4, 0), new Vector2(44, 44),
            () => QuilloSkillCollect.Instance.OnClickHelpBtn(), 28);
        view.quilloHelpBtn = help.GameObject;
        // The full meter turns into the offer: the ad button covers it (there is no room below the panel).
        var ad = UiBuild.Button(meter, "adBtn", "btn_green", LossUi.Word("QuilloSkill_ad_btn", "Throw"), UiBuild.Middle, Vector2.Zero,
            new Vector2(232, 70), () => QuilloSkillCollect.Instance.OnClickAdBtn(), 28);
        UiBuild.Image(ad.Transform, "video", "icon_video", UiBuild.Left, new Vector2(30, 2), new Vector2(40, 40));
        UiBuild.Image(ad.Transform, "bomb", "images/ui/prop/propQuilloBomb", UiBuild.Right, new Vector2(-30, 4), new Vector2(46, 46));
        ad.GameObject.SetActive(false);
        view.quilloAdBtn = ad.Transform;
        meter.GameObject.SetActive(false);
        view.quilloSkill = meter.GameObject;
    }
}
