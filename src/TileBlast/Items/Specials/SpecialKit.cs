using System.Globalization;
using TileBlast.Board;
using TileBlast.Framework;
using TileBlast.Player;
using TileBlast.Player.Analytics;

namespace TileBlast.Items.Specials;

/// <summary>
/// What the specials read of the rule configuration and what they record: the area and merge plans by rule name,
/// the analytics records of a combination and of the mascot's blast, and the daily-collect pieces.
/// </summary>
public static class SpecialKit
{
    public const string PlanBomb = "NewItemPlanBomb";
    public const string PlanBigBomb = "NewItemPlanBb";
    public const string PlanRocketBomb = "NewItemPlanRb";
    public const string PlanMix = "NewItemPlanMix";

    /// <summary>The text of a plan rule of the rule configuration ("" when unset).</summary>
    public static string Plan(string rule)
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

    /// <summary>The record of a combination: the tapped cell, the combination code (0 to 5) and the level's state.</summary>
    internal static void Trigger(Slot? tapped, int code)
    {
        if (tapped is null) return;
        var session = LevelManager.Session;
        var crown = UserInfoModel.Current?.GetInt("game", "crownData", "level") ?? 0;
        BIClientLog.HALL_LEVEL_TRIGGER_BOOSTER(crown.ToString(CultureInfo.InvariantCulture), GlobalFunc.BiClientCrownLevel(),
            (int)tapped.pos.X, (int)tapped.pos.Y, code, MovesLeft, session.RemainGoals(), session.ScoreOffset, "use");
    }

    /// <summary>The records of the mascot's blast at a cell: before the hits and after them.</summary>
    internal static void MascotBlast(bool before, Slot at)
    {
        var (x, y) = ((int)at.pos.X, (int)at.pos.Y);
        var goals = LevelManager.Session.RemainGoals();
        if (before) BIClientLog.QUILLO_SKILL_BLAST_BEFORE(x, y, MovesLeft, goals);
        else BIClientLog.QUILLO_SKILL_BLAST_LATER(x, y, MovesLeft, goals);
    }

    private static int MovesLeft => LevelManager.currentLevel?.currentMoves ?? 0;

    /// <summary>Counts one daily-collect piece at the cell when the challenge counts that kind today.</summary>
    internal static void Daily(int kind, Slot? at)
    {
        if (at is null || !at.IsAlive || LevelScene.DailyCollectManager.collectType != kind) return;
        LevelScene.DailyCollectManager.Instance?.Collect(kind, at.Transform.Position, true);
    }
}
