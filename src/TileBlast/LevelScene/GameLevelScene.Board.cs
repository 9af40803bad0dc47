using TileBlast.Board;

namespace TileBlast.LevelScene;

// What the board asks of the level: the goal registry's counting, the level number, the tapped cell.
public sealed partial class GameLevelScene : IBoardSession
{
    private static readonly IReadOnlyDictionary<int, int> NoGoals = new Dictionary<int, int>();

    int IBoardSession.LevelNumber => currentLevel;
    Slot? IBoardSession.TouchSlot => currentTouchSlot;
    bool IBoardSession.LevelWon => IsAlive && isWin;
    float IBoardSession.ScoreOffset => offsetLevelScore;

    void IBoardSession.Collect(Shape shape, bool fly) => Goals?.Collect(shape, fly);
    bool IBoardSession.GoalsComplete() => Goals?.CheckSuccess() ?? false;

    void IBoardSession.IncreaseGoal(int goalType)
    {
        if (Goals is { } goals) goals.IncreaseGoal(goalType);
        else BoardSession.None.IncreaseGoal(goalType);
    }

    IReadOnlyDictionary<int, int> IBoardSession.RemainGoals() => Goals?.GetRemainGoal() ?? NoGoals;

    /// <summary>The level's goal registry, while it is alive.</summary>
    private static CollectionManager? Goals => CollectionManager.Instance is { IsAlive: true } c ? c : null;
}
