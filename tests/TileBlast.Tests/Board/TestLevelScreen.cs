using TileBlast.Board;
using TileBlast.Board.Demo;

namespace TileBlast.Tests.Board;

/// <summary>
/// The demo level screen with what tests read of it: every piece it counted, the screen alive now, and a robot
/// course of one level that restarts on this screen.
/// </summary>
internal sealed class TestLevelScreen : DemoLevelScreen, IBoardSession, IRobotCourse
{
    public static TestLevelScreen? Current { get; private set; }

    /// <summary>Every piece the board counted since the record was cleared, in order: the shape, its item bit then, and whether it flew.</summary>
    public readonly List<(Shape Shape, int Bit, bool Fly)> collected = new();

    /// <summary>The level the robot plays on this screen, when the robot runs with the screen as its course.</summary>
    public int robotLevel = 1;

    public static TestLevelScreen New() => Create<TestLevelScreen>();

    void IBoardSession.Collect(Shape shape, bool fly)
    {
        collected.Add((shape, shape.bit, fly));
        Collect(shape, fly);
    }

    int IRobotCourse.CurrentLevel => robotLevel;
    void IRobotCourse.SetCurrentLevel(int level) => robotLevel = level;
    void IRobotCourse.EnterGame() => Restart();

    protected override void Awake()
    {
        base.Awake();
        Current = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Current == this) Current = null;
    }
}
