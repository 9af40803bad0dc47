using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Framework;

namespace TileBlast.Board;

/// <summary>
/// The difficulty plan entry of a level. Both the step counts and the weight tables come from the entry keyed by the
/// level number as text, so a level never reads the plan of its neighbour, and the last listed level has its own.
/// </summary>
public static class LevelDifficultyPlan
{
    /// <summary>The "level_config" entry of a level, or null when the level has none.</summary>
    public static JObject? EntryFor(JToken? levelConfig, int level) =>
        JsonEx.Get(levelConfig, level.ToString(CultureInfo.InvariantCulture)) as JObject;

    /// <summary>The plan name of a level ("plan" of its keyed entry), or null when the level has no entry.</summary>
    public static string? PlanName(JToken? levelConfig, int level)
    {
        var entry = EntryFor(levelConfig, level);
        return entry is null || JsonEx.IsAbsent(entry["plan"]) ? null : JsonEx.GetString(entry["plan"]);
    }
}
