namespace TileBlast.LevelTool.Road;

/// <summary>
/// Where each level of the road sits on the difficulty curve: the win rate the fair robot should reach on it. The
/// road is cut into episodes of fifty levels; the base rate falls from one episode to the next through level 300
/// and then holds. Inside an episode every seventh level or so is a harder one, the level after it recovers most of
/// the way, and the level before it eases in.
/// </summary>
public static class RoadPlan
{
    public const int HandMadeLevels = 45;
    public const int LastLevel = 1200;
    public const int EpisodeLength = 50;

    /// <summary>The seed the shipped road was generated from.</summary>
    public const int Seed = 1;

    /// <summary>
    /// The base win rate of the ordinary levels of each episode (the last one holds for the rest). The first
    /// episode's generated levels (46-50) follow on from the hand-made ones before them.
    /// </summary>
    private static readonly double[] EpisodeBase = [62, 72, 69, 67, 65, 63];

    /// <summary>The gaps between harder levels, repeated along the road (from the hand-made road's last, level 40).</summary>
    private static readonly int[] HarderGaps = [7, 6, 8, 7, 6, 7, 8];

    public enum Role { Ordinary, Before, Harder, After }

    private static readonly HashSet<int> Harder = BuildHarder();

    private static HashSet<int> BuildHarder()
    {
        var set = new HashSet<int>();
        var at = 40;
        for (var i = 0; at <= LastLevel; i++)
        {
            at += HarderGaps[i % HarderGaps.Length];
            set.Add(at);
        }
        return set;
    }

    public static bool IsHarder(int level) => Harder.Contains(level);

    public static Role RoleOf(int level) =>
        Harder.Contains(level) ? Role.Harder : Harder.Contains(level - 1) ? Role.After : Harder.Contains(level + 1) ? Role.Before : Role.Ordinary;

    public static double Base(int level) => EpisodeBase[Math.Min((level - 1) / EpisodeLength, EpisodeBase.Length - 1)];

    /// <summary>The win rate in percent the level is made for.</summary>
    public static double Target(int level)
    {
        var b = Base(level);
        return RoleOf(level) switch
        {
            Role.Harder => b - 20,
            Role.After => b - 4,
            Role.Before => b - 3,
            _ => b + 3 + (level * 7 % 5 - 2),
        };
    }

    /// <summary>How far the measured rate may be from the target for the level to be kept.</summary>
    public static double Tolerance(int level) => RoleOf(level) == Role.Harder ? 7 : 8;
}
