using TileBlast.Player;

namespace TileBlast.Board;

/// <summary>
/// What the specials ask of the rule configuration and the analytics: the area and merge plans by rule name, and
/// the records of a combination and of the mascot's blast. The defaults read the rule configuration and record
/// nothing; the level session replaces the records when it starts.
/// </summary>
public static class SpecialLinks
{
    public const string PlanBomb = "NewItemPlanBomb";
    public const string PlanBigBomb = "NewItemPlanBb";
    public const string PlanRocketBomb = "NewItemPlanRb";
    public const string PlanMix = "NewItemPlanMix";

    /// <summary>The text of a plan rule ("" when unset).</summary>
    public static Func<string, string> Plan { get; set; } = DefaultPlan;

    /// <summary>A combination was triggered: the tapped cell's x and y and the combination code (0 to 5).</summary>
    public static Action<int, int, int> TriggerBooster { get; set; } = static (_, _, _) => { };

    /// <summary>The mascot's blast at a cell: before the hits (true) and after them (false).</summary>
    public static Action<bool, int, int> MascotBlast { get; set; } = static (_, _, _) => { };

    public static void Reset()
    {
        Plan = DefaultPlan;
        TriggerBooster = static (_, _, _) => { };
        MascotBlast = static (_, _, _) => { };
    }

    private static string DefaultPlan(string rule)
    {
        var m = LayerConfigModel.Instance;
        if (m is null) return "";
        return rule switch
        {
            PlanBomb => m.NewItemPlanBomb,
            PlanBigBomb => m.NewItemPlanBb,
            PlanRocketBomb => m.NewItemPlanRb,
            PlanMix => m.NewItemPlanMix,
            _ => "",
        } ?? "";
    }

    internal static void Trigger(Slot? tapped, int code)
    {
        if (tapped is null) return;
        TriggerBooster((int)tapped.pos.X, (int)tapped.pos.Y, code);
    }

    /// <summary>Counts one daily-collect piece at the cell when the challenge counts that kind today.</summary>
    internal static void Daily(int kind, Slot? at)
    {
        if (at is null || !at.IsAlive || BoardLinks.DailyCollectType() != kind) return;
        BoardLinks.DailyCollect(kind, at.Transform.Position, 1);
    }
}
