using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Timers;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

/// <summary>The level's side of its tutorial: the view under the guide root, its start and the taps it takes.</summary>
public sealed partial class GameLevelScene
{
    /// <summary>Seconds from the end of the start banner to the first tutorial step.</summary>
    public const float GuideStartDelay = 0.3f;

    /// <summary>The tutorial view's object (inactive until the tutorial starts).</summary>
    public GameObject? newGuide;

    private bool _guidePending;

    /// <summary>True when the tutorial's step just answered waits for the board to settle.</summary>
    public bool TutorialWaitsForFall => guidewindow.Alive() && guidewindow!.WaitsForFall;

    /// <summary>A tutorial step shows or is about to: the board takes only the taps the tutorial passes on.</summary>
    public bool GuideBlocksTaps => _guidePending || (guidewindow.Alive() && guidewindow!.BlocksTaps);

    /// <summary>
    /// Forgets the tutorial view; the next tutorial start makes a fresh one. A scene's set-up makes none: most plays
    /// (the robot's, every level without "Guide") never show it, and a view is a copy of its whole template.
    /// </summary>
    private void DropGuideView()
    {
        if (newGuide.Alive()) GameObject.Destroy(newGuide!);
        newGuide = null;
        guidewindow = null;
    }

    /// <summary>A fresh tutorial view, inactive, as the first child of the guide root.</summary>
    private void MakeGuideView()
    {
        DropGuideView();
        if (!guide.Alive()) return;
        if (Resources.Load<GameObject>(ShellFacade.GetSkinLocation("ViewSkin") + NewHandGuidewindow.TemplatePath) is not { } template) return;
        var o = GameObject.Instantiate(template, guide!.Transform);
        o.SetActive(false);
        o.Transform.SetSiblingIndex(0);
        newGuide = o;
        guidewindow = o.GetComponent<NewHandGuidewindow>();
        if (guidewindow is not null) guidewindow.scene = this;
    }

    /// <summary>
    /// After the start banner: a level file with "Guide" plays its tutorial 0.3 s later, unless the robot plays or a
    /// master-match stage runs (the touch blocker stays up meanwhile). False when no tutorial starts.
    /// </summary>
    private bool StartGuide()
    {
        if (IsDemo || JsonEx.IsAbsent(level?.data?["Guide"]) || RobotHelper.IsInRobotState || IsMasterMatch) return false;
        // Every play of the level runs its tutorial from the start.
        if (guidewindow is null || guidewindow.Started) MakeGuideView();
        if (guidewindow is null) return false;
        _guidePending = true;
        Timer.RegisterOnComplete(GuideStartDelay, () =>
        {
            _guidePending = false;
            SetSwallow(false);
            if (newGuide.Alive()) newGuide!.SetActive(true);
        }, this);
        return true;
    }

    /// <summary>A tap that ended on the tutorial's mask goes to the tutorial.</summary>
    private bool RoutedToGuide(GameObject? top, System.Numerics.Vector2 pointer)
    {
        if (top is null || !guidewindow.Alive()) return false;
        for (var t = top.Transform; t is not null; t = t.Parent)
            if (t.GameObject.CompareTag(NewHandGuidewindow.GuideTag))
            {
                guidewindow!.OnTouchEnd(false, pointer);
                return true;
            }
        return false;
    }
}
