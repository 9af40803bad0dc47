namespace TileBlast.Board;

/// <summary>
/// What the board asks of the level session that owns it: the goal registry's counting, the level's number, the
/// tapped cell and the state the analytics records read. The session hands itself to the board when it builds the
/// board (<see cref="LevelManager.Init"/>); outside a level the board answers as <see cref="BoardSession.None"/>.
/// </summary>
public interface IBoardSession
{
    /// <summary>The number of the level being played.</summary>
    int LevelNumber { get; }

    /// <summary>The cell of the last accepted tap.</summary>
    Slot? TouchSlot { get; }

    /// <summary>True once the attempt has been won.</summary>
    bool LevelWon { get; }

    /// <summary>The level score's offset from the expected score (read by the combination record).</summary>
    float ScoreOffset { get; }

    /// <summary>Counts a removed piece for its goal (with or without the flight to the goal bar).</summary>
    void Collect(Shape shape, bool fly);

    /// <summary>True when every goal of the level has been reached.</summary>
    bool GoalsComplete();

    /// <summary>Gives a goal one piece back (items that add work, such as bubbles blown onto the board).</summary>
    void IncreaseGoal(int goalType);

    /// <summary>The goal types of the level with the pieces each still needs, in goal-list order.</summary>
    IReadOnlyDictionary<int, int> RemainGoals();

    /// <summary>True when the level's tutorial step just answered waits for the board to settle.</summary>
    bool TutorialWaitsForFall => false;
}

/// <summary>The board's answers outside a level: level 0, no goals, nothing counted.</summary>
public sealed class BoardSession : IBoardSession
{
    public static readonly IBoardSession None = new BoardSession();

    private static readonly IReadOnlyDictionary<int, int> NoGoals = new Dictionary<int, int>();

    private BoardSession() { }

    public int LevelNumber => 0;
    public Slot? TouchSlot => null;
    public bool LevelWon => false;
    public float ScoreOffset => 0;
    public void Collect(Shape shape, bool fly) { }
    public bool GoalsComplete() => false;
    public void IncreaseGoal(int goalType) => Engine.Core.Log.Error("IncreaseGoal: no goal of type " + goalType);
    public IReadOnlyDictionary<int, int> RemainGoals() => NoGoals;

    /// <summary>The pieces a goal type still needs (0 when the level has no such goal).</summary>
    public static int GoalCount(int type) => LevelManager.Session.RemainGoals().TryGetValue(type, out var n) ? n : 0;
}
