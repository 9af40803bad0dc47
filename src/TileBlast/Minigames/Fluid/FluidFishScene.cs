using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Timers;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.LevelScene;

namespace TileBlast.Minigames.Fluid;

/// <summary>
/// The scene of the fluid mini-game: it loads the terrain of the small level being played, binds the goal fish and
/// opens the result window a second after the fish has reported. It is entered and left through the loading screen.
/// </summary>
public sealed class FluidFishScene : Component
{
    public const string SceneName = "FluidFish";
    public const int SceneIndex = 5;
    public const string ViewPath = "Skin1/prefabs/marivel/marivel_view/FluidFishScene";
    public const string TerrainFormat = "Level{0:D2}Terrain";
    public const float ResultDelay = 1;

    /// <summary>The small level id being played.</summary>
    public static int levelId;

    public Transform? debugTran;
    public Text? debugText;
    public FishCollect? fishCollect;
    public GameObject? closeBtn;
    [NotCloned] public GameObject? terrain;

    /// <summary>The drawing benchmark's scenes: the mini-game's camera over a terrain frame, with and without its drops.</summary>
    public const string BenchScene = "fluid_bench", BenchEmptyScene = "fluid_bench_empty";
    public const int BenchDrops = 300;

    public static void Register()
    {
        SceneManager.Register(SceneName, SceneIndex, Build);
        SceneManager.Register(BenchScene, 150, s => Bench(s, BenchDrops));
        SceneManager.Register(BenchEmptyScene, 151, s => Bench(s, 0));
    }

    /// <summary>A frame of rock with a funnel, and a pool pouring its drops into it (three a frame), all on screen.</summary>
    private static void Bench(Scene scene, int drops)
    {
        Build(scene);
        var k = new TerrainKit("BenchTerrain");
        k.Frame();
        k.Wall(new Vector2(-1.9f, 1.5f), new Vector2(0.3f, 3.4f), -35);
        k.Wall(new Vector2(1.9f, 1.5f), new Vector2(0.3f, 3.4f), 35);
        k.Wall(new Vector2(-1.6f, -2.4f), new Vector2(0.3f, 2.6f), 30);
        k.Wall(new Vector2(1.6f, -2.4f), new Vector2(0.3f, 2.6f), -30);
        if (drops > 0) k.Pool("BenchPool", new Vector2(0, 4.5f), magma: false, drops);
    }

    /// <summary>The path of a small level's terrain: id 7 gives Level07Terrain, id 112 gives Level112Terrain.</summary>
    public static string TerrainPath(int level) => string.Format(CultureInfo.InvariantCulture, TerrainFormat, level);

    /// <summary>Enters the game for the current small level through the empty scene.</summary>
    public static void StartLoading(Action? finish) =>
        ViewFactory.Instance.RunToEmptyScene(() => LoadScene(GameFishModel02.Instance.GetCurSmallLevelId(), finish));

    public static void LoadScene(int level, Action? finish)
    {
        levelId = level;
        var op = SceneManager.LoadSceneAsync(SceneName);
        op.Completed += _ =>
        {
            if (Resources.Load<GameObject>(ViewPath) is { } view) GameObject.Instantiate(view);
            else Log.Error("the fluid mini-game's view is missing: " + ViewPath);
            ViewFactory.Instance.UICanvas = GameObject.Find("Canvas")?.Transform;
            CameraHelper.CurrentCamera = Camera.Main;
            finish?.Invoke();
        };
    }

    /// <summary>The scene itself: the camera rig fitted to the screen and the pointer on the terrain.</summary>
    private static void Build(Scene scene)
    {
        _ = scene;
        var rig = new GameObject("Cameras");
        var camObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.SetParent(rig.Transform, false);
        camObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromBytes(18, 52, 96);
        camObject.AddComponent<DropCameraEffect>();
        rig.AddComponent<AdaptationCamera2D>();
        new GameObject("WorldPointer").AddComponent<WorldPointer>().worldCamera = cam;
    }

    protected override void Awake()
    {
        ViewFactory.Instance.UICanvas = GetComponent<Canvas>() is not null ? Transform : GameObject.Find("Canvas")?.Transform;
        var path = TerrainPath(levelId);
        if (Resources.Load<GameObject>(path) is { } template) terrain = GameObject.Instantiate(template);
        else
        {
            // A small level without its terrain cannot be played: back to the hall, saying so.
            Log.Refused("fluid terrain", "the fluid mini-game has no terrain " + path + " for small level " + levelId.ToString(CultureInfo.InvariantCulture) + "; back to the hall");
            Timer.RegisterOnComplete(0.5f, () =>
            {
                GameLoadingScene.Instance?.ReturnFromSmallGame();
                Startup.HallFacade.Instance.PopupWindow<Hall.Frame.HallTipWindow>(Word.GetWord("Fish_missing"));
            });
        }
        fishCollect = terrain?.GetComponentInChildren<FishCollect>(true);
        if (fishCollect is not null) fishCollect._cbFun = OnFishResult;
        debugTran?.GameObject.SetActive(false);
        closeBtn?.SetActive(true);
    }

    private void OnFishResult(bool result) => Timer.RegisterOnComplete(ResultDelay, () => OnGameResult(result), this);

    protected override void Update()
    {
        if (debugText is not null && fishCollect is not null && debugTran is { GameObject.ActiveSelf: true }) debugText.text = fishCollect.GetDebugInfo();
    }

    public void OnGameResult(bool result)
    {
        closeBtn?.SetActive(false);
        if (result) ViewFactory.Instance.PopupWindow<MariVel.FishGameSuccessWindow>();
        else ViewFactory.Instance.PopupWindow<MariVel.FishGameFailWindow>();
    }

    public void OnClickGoHall() => GameLoadingScene.Instance?.ReturnFromSmallGame();

    [Template(ViewPath)]
    internal static GameObject BuildView()
    {
        // The view is the interface canvas itself, holding the scene's controller.
        var ui = GameObject.CreateUI("Canvas");
        var canvas = ui.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        var scene = ui.AddComponent<FluidFishScene>();
        var close = UiBuild.Button(ui.Transform, "closeBtn", "btn_round_red", "", UiBuild.TopRight, new Vector2(-70, -80), new Vector2(96, 96), scene.OnClickGoHall);
        UiBuild.Image(close.Transform, "x", "icon_close", UiBuild.Middle, Vector2.Zero, new Vector2(56, 56));
        scene.closeBtn = close.GameObject;
        var title = UiBuild.Title(ui.Transform, "title", "", 44, UiBuild.Top, new Vector2(0, -80), new Vector2(520, 80), Color.FromBytes(20, 60, 120));
        WordLabel.Bind(title, "Fish_game_title");
        var debug = UiBuild.Node(ui.Transform, "debug", UiBuild.Top, new Vector2(0, -150), new Vector2(300, 50));
        scene.debugText = UiBuild.Label(debug, "progress", "", 28, Color.White, UiBuild.Middle, Vector2.Zero, new Vector2(300, 50));
        scene.debugTran = debug;
        return ui;
    }
}
