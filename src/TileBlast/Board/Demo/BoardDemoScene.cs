using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.LevelScene;

namespace TileBlast.Board.Demo;

/// <summary>
/// A scene that shows the board on its own: a packaged level hosted on the level scene as a demo level (the level's
/// own board, turns, cascades and goals, without its records and windows). Mouse taps play it and a finished game
/// starts again; with the robot on, the robot tester plays level after level by itself at normal speed.
/// </summary>
public static class BoardDemoScene
{
    public const string Name = "board_demo";
    public const int BuildIndex = 110;
    public const int DemoLevel = 2;

    /// <summary>Registers the scene; <paramref name="robot"/> makes the robot play it.</summary>
    public static void Register(bool robot) => SceneManager.Register(Name, BuildIndex, s => Build(s, robot));

    /// <summary>Builds the scene's objects in the scene being built and returns its driver (none while the robot is switched on).</summary>
    public static BoardDemo? Build(Scene scene, bool robot)
    {
        if (robot && !RobotHelper.IsInRobotState)
        {
            // The robot enters its first game as it enters every game: the scene is made again on the next frame.
            RegularRobotTester.ChangeRobotStatus(BoardDemo.Course);
            // The robot tester normally races; here it plays at the speed a player sees.
            Time.TimeScale = 1;
            return null;
        }
        var number = robot ? BoardDemo.Course.CurrentLevel : DemoLevel;
        if (!ResourceManager.LoadLevel(number))
        {
            Log.Warning("board demo: no level " + number);
            if (RobotHelper.IsInRobotState) RegularRobotTester.ChangeRobotStatus();
            return null;
        }
        var level = LevelSceneBuilder.Host(scene, ResourceManager.level, number);
        var demo = new GameObject("BoardDemo").AddComponent<BoardDemo>();
        demo.Scene = level;
        demo.Robot = robot;
        return demo;
    }
}

/// <summary>Starts a finished game of the demo again, after a moment on screen (player mode).</summary>
public sealed class BoardDemo : Component
{
    /// <summary>The robot's course on the demo: its level, and every game on a fresh scene.</summary>
    public static readonly DemoCourse Course = new();

    public GameLevelScene? Scene;
    public bool Robot;
    /// <summary>Seconds a finished game stays on screen before it starts again (player mode).</summary>
    public float ReplayDelay = 1.5f;

    [NotCloned] private float _finishedFor;

    protected override void LateUpdate()
    {
        if (Robot || Scene is not { IsAlive: true } s || s.Result is null) { _finishedFor = 0; return; }
        _finishedFor += Time.DeltaTime;
        if (_finishedFor < ReplayDelay) return;
        _finishedFor = float.NegativeInfinity;
        SceneManager.LoadSceneAsync(BoardDemoScene.Name);
    }

    /// <summary>The levels the robot plays on the demo, from the demo level on.</summary>
    public sealed class DemoCourse : IRobotCourse
    {
        public int CurrentLevel { get; private set; } = BoardDemoScene.DemoLevel;
        public void SetCurrentLevel(int level) => CurrentLevel = level;
        public void EnterGame() => SceneManager.LoadSceneAsync(BoardDemoScene.Name);
    }
}
