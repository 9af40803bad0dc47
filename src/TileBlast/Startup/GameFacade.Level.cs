using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Pools;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.LevelScene;
using TileBlast.Player;

namespace TileBlast.Startup;

public partial class GameFacade
{
    /// <summary>The running level scene controller; set when the level scene has loaded, cleared by <see cref="BackHall"/>.</summary>
    public static GameLevelScene? InstanceScene { get; internal set; }

    /// <summary>The hall's own entry: empty scene, hall scene, bars and pages, then the call.</summary>
    public static void EnterHall(Action close) => HallFacade.Instance.Start(close);

    /// <summary>Enters the level scene: empty scene, game atlases, the scene, the level, then the controller's start.</summary>
    public void Start(SwitchSceneData enterData, Action? finishCal)
    {
        TileBlast.Art.ArtKit.LetHallPagesGo();
        RunToEmptyScene(() => ResourceManager.PreloadAtlasResByType("game", () =>
        {
            RunScene(typeof(GameLevelScene), enterData, found =>
            {
                var controller = found as GameLevelScene ?? FindController();
                var ready = false;
                // The pools the last level scene kept are refilled by this entry; those it does not ask for go.
                PathPool.Instance.BeginLevelPools();
                try
                {
                    ResourceManager.PreloadCommonSounds(Board.LevelPreloadTables._gameCommonSound);
                    ready = ResourceManager.Preload("game");
                }
                catch (Exception e) { Log.Error("===Error====> Preload : " + e.Message); }
                if (!ready)
                {
                    // No playable copy of this level: never a board of another level or an empty one.
                    ReturnUnplayable(finishCal);
                    return;
                }
                HeartHelper.KeepSpentLife();
                Open(controller, enterData);
                PathPool.Instance.DropUnclaimed();
                Timer.RegisterOnComplete(0.2f, () => finishCal?.Invoke());
                // The loading screen now waits: a start straight into a level has its garbage collected meanwhile.
                AssetMemory.EndBurst();
            });
        }));
    }

    /// <summary>
    /// Opens the level scene's controller on the loaded scene: the interface and tutorial canvases, the running level
    /// scene, the camera, then the controller's start (the board is built on its first frame).
    /// </summary>
    public static void Open(GameLevelScene? controller, SwitchSceneData enterData)
    {
        try
        {
            ViewHelper.Instance.UICanvas = (GameObject.Find(DrawOrder.PopupCanvasName) ?? GameObject.Find("Canvas"))?.Transform;
            ViewHelper.Instance.GuideCanvas = GameObject.Find("Guide")?.Transform;
            InstanceScene = controller;
            CameraHelper.CurrentCamera = Camera.Main;
        }
        catch (Exception e) { Log.Error("====Error====>GameFaced : " + e.Message); }
        try
        {
            if (controller is not null)
            {
                controller.Init(enterData);
                controller.GameObject.SetActive(true);
            }
        }
        catch (Exception e) { Log.Error("====Error====>GameFaced : " + e.Message); }
    }

    /// <summary>The text key of the message shown in the hall when a level cannot be opened.</summary>
    public const string LevelUnavailableWord = "Tips_level_unavailable";

    /// <summary>Back to the hall under the loading screen, then the message; the level is not started.</summary>
    private void ReturnUnplayable(Action? finishCal)
    {
        // A level that cannot be opened never costs a life.
        var givenBack = HeartHelper.GiveBackSpentLife();
        Log.Warning("the level cannot be opened; back to the hall" + (givenBack ? " and the life spent on it is given back" : ""));
        // The robot plays level after level: one it cannot open (past the last level there is) ends its run, rather
        // than leaving it switched on in the hall with nothing to play.
        if (Board.RobotHelper.IsInRobotState)
        {
            Log.Warning("robot: level " + Board.RobotHelper.CurrentLevel() + " cannot be opened; the robot stops");
            Board.RegularRobotTester.ChangeRobotStatus();
        }
        InstanceScene = null;
        _instance = null;
        var running = ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey);
        if (running is not null) running.isGaming = false;
        EnterHall(() =>
        {
            finishCal?.Invoke();
            HallFacade.Instance.PopupWindow<Hall.Frame.HallTipWindow>(Word.GetWord(LevelUnavailableWord));
        });
    }

    private static GameLevelScene? FindController()
    {
        foreach (var root in SceneManager.AllRoots())
            if (root.GetComponentInChildren<GameLevelScene>(true) is { } c) return c;
        return null;
    }

    /// <summary>Leaves the level towards the hall.</summary>
    public void BackHall()
    {
        InstanceScene = null;
        _instance = null;
        var screen = GameLoadingScene.Ensure();
        screen.Show(screen.GoToHall, new SwitchSceneData(false, LoadingType.defaultType));
        GameSetting.fadeOutClip();
    }

    /// <summary>Restarts the attempt of the running level scene.</summary>
    public void Restart(SwitchSceneData data) => InstanceScene?.GameStart(data);
}
