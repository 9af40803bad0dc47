using System.Numerics;
using TileBlast.Board.Testing;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework.Views.Adaptation;

namespace TileBlast.Board.Demo;

/// <summary>
/// A scene that shows the board on its own: a packaged level on the stand-in level screen, seen through a camera
/// that fits the board to the window over the level background. Mouse taps play it; with the robot on, the robot
/// tester plays by itself at normal speed.
/// </summary>
public static class BoardDemoScene
{
    public const string Name = "board_demo";
    public const int BuildIndex = 110;
    public const int DemoLevel = 2;
    public const string BackgroundSprite = "Skin1/images/bg/level_bg";

    /// <summary>Registers the scene; <paramref name="robot"/> makes the robot play it.</summary>
    public static void Register(bool robot) => SceneManager.Register(Name, BuildIndex, _ => Build(robot));

    /// <summary>Builds the scene's objects in the loaded scene and returns its driver.</summary>
    public static BoardDemo Build(bool robot)
    {
        BoardLook.Install();
        var camObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromBytes(46, 34, 92);

        var bg = new GameObject("background");
        var bgSprite = bg.AddComponent<SpriteRenderer>();
        bgSprite.Sprite = Resources.Load<Sprite>(BackgroundSprite);
        bgSprite.SortingLayerName = SortingLayers.Default;
        bgSprite.SortingOrder = -1000;

        // The game's camera fit: the board's width and its panels fill the view.
        var sizerObject = new GameObject("CameraSizer");
        sizerObject.SetActive(false);
        sizerObject.AddComponent<CameraSizer>().CurrentMainCamera = cam;
        sizerObject.SetActive(true);

        var screen = StandInLevelScreen.Create();
        var demo = screen.GameObject.AddComponent<BoardDemo>();
        demo.Camera = cam;
        demo.Background = bg.Transform;
        demo.Screen = screen;
        demo.Robot = robot;
        demo.Level = DemoLevel;
        var listener = screen.GameObject.AddComponent<BoardTapListener>();
        listener.Demo = demo;
        listener.TouchCamera = p =>
        {
            var w = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0));
            return new Vector2(w.X, w.Y);
        };
        if (robot)
        {
            if (!RobotHelper.IsInRobotState) RegularRobotTester.ChangeRobotStatus(demo);
            // The robot tester normally races; here it plays at the speed a player sees.
            Time.TimeScale = 1;
        }
        BoardDemoHud.Build(demo);
        demo.StartDemoLevel();
        return demo;
    }
}

/// <summary>Drives the demo: starts the level, fits the camera and background, adds the cell borders, replays finished games.</summary>
[UpdateOrder(2000)]
public sealed class BoardDemo : Component, IRobotCourse
{
    public Camera? Camera;
    public Transform? Background;
    public StandInLevelScreen? Screen;
    public bool Robot;
    public int Level = BoardDemoScene.DemoLevel;
    /// <summary>Seconds a finished game stays on screen before it starts again (player mode).</summary>
    public float ReplayDelay = 1.5f;

    [NotCloned] private GameObject? _bordered;
    [NotCloned] private float _finishedFor;
    [NotCloned] private readonly HashSet<Shape> _faded = new();

    int IRobotCourse.CurrentLevel => Level;
    void IRobotCourse.SetCurrentLevel(int level) => Level = level;
    void IRobotCourse.EnterGame() => Screen?.Restart();

    /// <summary>Starts the demo level (or, for the robot, lets it enter its game).</summary>
    public void StartDemoLevel()
    {
        if (Screen is null) return;
        if (Robot) { Screen.Restart(); return; }
        var lv = Screen.LevelSource(Level);
        if (lv is null) { Log.Error("board demo: no level " + Level); return; }
        Screen.StartLevel(lv, Level);
        Decorate();
    }

    protected override void LateUpdate()
    {
        var s = Screen;
        if (s is null || !s.IsAlive) return;
        if (s.boardRoot.Alive() && s.boardRoot != _bordered) Decorate();
        Fit();
        FadeEntering(s);
        if (Robot || !s.finished) { _finishedFor = 0; return; }
        _finishedFor += Time.DeltaTime;
        if (_finishedFor >= ReplayDelay)
        {
            _finishedFor = 0;
            s.Restart();
        }
    }

    /// <summary>
    /// Pieces dropping in from above the board fade in as they cross its top edge, so the refill seems to come out
    /// of the board rather than out of the sky.
    /// </summary>
    private void FadeEntering(StandInLevelScreen s)
    {
        var h = s.level?.GetHeight() ?? 0;
        if (h <= 0 || s.cells.Count < h) return;
        var top = s.cells[h - 1].Transform.Position.Y + 0.5f;
        foreach (var cell in s.cells)
        {
            if (cell.shape is not { } shape || !shape.IsAlive || shape.sprite is null) continue;
            var y = shape.Transform.Position.Y;
            var alpha = Math.Clamp(top + 0.5f - y, 0f, 1f);
            if (alpha < 1)
            {
                shape.SetOpacity(alpha);
                _faded.Add(shape);
            }
            else if (_faded.Remove(shape)) shape.SetOpacity(1);
        }
        if (_faded.Count > 0) _faded.RemoveWhere(static x => !x.IsAlive || x.slot is null);
    }

    /// <summary>One border per cell of the new board, under the board root so it goes with the board.</summary>
    private void Decorate()
    {
        var s = Screen!;
        if (!s.boardRoot.Alive() || s.level is null) return;
        _bordered = s.boardRoot;
        BoardLook.AddBorders(s.boardRoot!.Transform, s.cells, s.level.borderFlags);
        Fit();
    }

    /// <summary>
    /// The camera (sized by the game's camera fit) looks at the board, a little above its middle to leave room for
    /// the top bar; the background covers the whole view.
    /// </summary>
    private void Fit()
    {
        var cam = Camera;
        if (cam is null || Screen?.level is null) return;
        var size = cam.OrthographicSize;
        var aspect = Math.Max(0.1f, cam.Aspect);
        var centre = new Vector3(0, -1 + size * 0.08f, -10);
        cam.Transform.Position = centre;
        if (Background is { } bg && bg.GameObject.GetComponent<SpriteRenderer>()?.Sprite is { } sprite)
        {
            var world = sprite.WorldSize;
            var k = MathF.Max(2 * size * aspect / Math.Max(0.01f, world.X), 2 * size / Math.Max(0.01f, world.Y));
            bg.Position = new Vector3(centre.X, centre.Y, 0);
            bg.LocalScale = new Vector3(k, k, 1);
        }
    }
}

/// <summary>Taps on the demo board: the cell under a released touch gets the level screen's tap.</summary>
public sealed class BoardTapListener : AbstractTapListener
{
    public BoardDemo? Demo;

    public override void TouchStarted(Vector2 position) { }
    public override void TouchMoved(Vector2 position) { }

    public override void TouchEnded(Vector2 position)
    {
        if (Demo is null || Demo.Robot || _blockRequests > 0 || Demo.Screen is not { } screen) return;
        if (GetTouchedCell(position) is { } cell) screen.OnTouchEnd(cell);
    }
}
