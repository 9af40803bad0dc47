using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.LevelScene.Loss;

namespace TileBlast.LevelScene;

/// <summary>
/// The level scene "game_level_scene": the camera over the board, the backdrop, the interface canvas with the
/// touch shield and the start banner, the tutorial canvas, and the controller's object (inactive until the level
/// facade has initialised it) with the goal registry and the board's gravity, sound and difficulty components.
/// </summary>
public static class LevelSceneBuilder
{
    public const int BuildIndex = 4;

    public static void Register()
    {
        if (!SceneManager.IsRegistered(GameLevelScene.resourceFile))
            SceneManager.Register(GameLevelScene.resourceFile, BuildIndex, s => Build(s));
    }

    /// <summary>
    /// Builds the level scene into the scene being built and opens a demo level on it as the level facade opens the
    /// player's level: the same board build, turns, cascade end and goal registry. The demo scenes and galleries host
    /// their boards so; the attempt starts on the next frame.
    /// </summary>
    public static GameLevelScene Host(Scene scene, Level level, int number, bool shuffle = true)
    {
        var controller = Build(scene);
        controller.demo = new DemoLevel(level, number);
        controller.level = level;
        controller.shuffleEnabled = shuffle;
        Startup.GameFacade.Open(controller, new Player.SwitchSceneData(true, Player.LoadingType.defaultType));
        return controller;
    }

    public static GameLevelScene Build(Scene scene)
    {
        _ = scene;
        var camObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObject.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromBytes(40, 30, 110);
        // The game's camera fit: the board's width and its panels fill the view; the board sits a little below the
        // middle, under the info panel.
        var sizerObject = new GameObject("CameraSizer");
        sizerObject.SetActive(false);
        var sizer = sizerObject.AddComponent<CameraSizer>();
        sizer.CurrentMainCamera = cam;
        sizer.Fitted += c => c.Transform.LocalPosition = new Vector3(0, -1 + c.OrthographicSize * 0.08f, -10);
        sizerObject.SetActive(true);

        // The backdrop, behind the board.
        var back = GameObject.CreateUI("Background");
        var backCanvas = back.AddComponent<Canvas>();
        backCanvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        backCanvas.WorldCamera = cam;
        backCanvas.SortingOrder = -1000;
        var sky = UiBuild.Stretch(back.Transform, "bg").GameObject.AddComponent<Image>();
        sky.Sprite = UiBuild.Sprite(Hall.Frame.BgSpriteCtrl.LevelPicture);
        sky.RaycastTarget = false;
        // A master-match stage is played on its own backdrop.
        sky.GameObject.AddComponent<Hall.Frame.BgSpriteCtrl>().gameBg = sky;
        var frame = UiBuild.Node(back.Transform, "board_frame", UiBuild.Middle, new Vector2(0, -50), new Vector2(700, 700)).GameObject.AddComponent<Panel>();
        frame.RaycastTarget = false;
        frame.Color = Color.FromBytes(30, 24, 90, 150);
        frame.BottomColor = Color.FromBytes(20, 16, 70, 170);
        frame.CornerRadius = 34;
        frame.GameObject.AddComponent<BoardPanel>();

        // The interface: info panel, banner, touch shield.
        var ui = GameObject.CreateUI("Canvas");
        var canvas = ui.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.SortingLayerName = DrawOrder.LevelBarLayer;
        var guanqia = UiBuild.Stretch(ui.Transform, "guanqia");
        var banner = GameStartAnimationWindow.Build(ui.Transform);
        var bar = Boosters.GameBottomView.Build(ui.Transform);
        var tools = Boosters.GamePropView.Build(ui.Transform, bar);
        bar.prop = tools;
        var meters = BuildMeters(ui.Transform);
        ADPlaneBtn.Build(ui.Transform);
        var shield = UiBuild.Stretch(ui.Transform, "swallowTouch");
        var shieldImage = shield.GameObject.AddComponent<Image>();
        shieldImage.Sprite = UiBuild.Sprite("white");
        shieldImage.Color = new Color(0, 0, 0, 0);
        shieldImage.RaycastTarget = true;
        shield.GameObject.AddComponent<Button>();
        // The start banner lies over the touch shield: its ad offer takes taps while the board is still closed.
        banner.Transform.SetAsLastSibling();
        banner.GameObject.SetActive(true);
        banner.isStartAniWindow = false;

        // The level's windows draw over the board, its effects and the level bar.
        DrawOrder.RootCanvas(DrawOrder.PopupCanvasName, DrawOrder.Popups, cam);

        var guide = GameObject.CreateUI("Guide");
        guide.AddComponent<Canvas>().SortingOrder = 100;

        var controllerObject = new GameObject("GameLevelScene");
        controllerObject.SetActive(false);
        controllerObject.AddComponent<CollectionManager>();
        controllerObject.AddComponent<FallManager>();
        controllerObject.AddComponent<ShapeMusicManager>();
        var diff = controllerObject.AddComponent<DiffManager>();
        controllerObject.AddComponent<FallDiffBoosterScoreManager>();
        controllerObject.AddComponent<DailyCollectManager>();
        controllerObject.AddComponent<GameEventManager>().managers = meters;
        var controller = controllerObject.AddComponent<GameLevelScene>();
        controller.diffManager = diff;
        controller.swallowTouch = shield.GameObject;
        controller.guanqiaRoot = guanqia;
        controller.propView = tools;
        controller.bottomView = bar;
        bar._game = controller;
        LevelDebugTemplate.Build(ui.Transform, controller);
        return controller;
    }

    /// <summary>The energy meters of the in-level events, in type order, in the band between the top panel and the board.</summary>
    private static GECollectManager?[] BuildMeters(Transform canvas)
    {
        GECollectManager?[] meters =
        [
            GECollectManager.Build<GESoliderCollectManager>(canvas, "gameEventCube", new Vector2(-290, MeterY), Color.FromBytes(255, 170, 60)),
            GECollectManager.Build<GEboosterCollectManager>(canvas, "gameEventBooster", new Vector2(-165, MeterY), Color.FromBytes(90, 200, 255)),
            GECollectManager.Build<GECountdownCollectManager>(canvas, "gameEventCountdown", new Vector2(290, MeterY), Color.FromBytes(120, 230, 120)),
        ];
        foreach (var m in meters) m!.Transform.LocalScale = new Vector3(MeterScale, MeterScale, 1);
        return meters;
    }

    /// <summary>The meters' size and height: under the top panel's bottom edge and above the board's panel.</summary>
    private const float MeterScale = 0.7f, MeterY = -296;
}
