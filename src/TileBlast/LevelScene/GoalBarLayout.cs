using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.UI;

namespace TileBlast.LevelScene;

/// <summary>
/// How a row of goal cells fits the goals of a level: up to four in one row, as the bar is drawn; more goals get
/// cells of their own (made like the first four) in two rows of smaller cells, so that every goal a player must
/// reach shows and counts.
/// </summary>
public static class GoalBarLayout
{
    /// <summary>The goals one row shows.</summary>
    public const int RowCells = 4;

    /// <summary>The scale of the cells of a level with more goals than one row shows.</summary>
    public const float TwoRowScale = 0.5f;

    /// <summary>The scale of a level's goal cells in the goal bar.</summary>
    public static float Scale(int goals) => goals < 4 ? 0.9f : goals == RowCells ? 0.7f : TwoRowScale;

    /// <summary>
    /// Gives the row a cell for every goal and, with more than four, lays them out in two rows; returns the row's
    /// cells in order.
    /// </summary>
    public static List<GoalItem> Fit(RectTransform row, int goals)
    {
        var cells = Cells(row);
        for (var i = cells.Count; i < goals; i++) cells.Add(GameInfoView.GoalCell(row, i));
        if (goals <= RowCells) return cells;
        if (row.GameObject.GetComponent<HorizontalLayoutGroup>() is { } line) line.Enabled = false;
        var grid = row.GameObject.GetComponent<GridLayoutGroup>() ?? row.GameObject.AddComponent<GridLayoutGroup>();
        var columns = (goals + 1) / 2;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        grid.CellSize = new Vector2(MathF.Min(70, row.SizeDelta.X / columns), MathF.Min(64, row.SizeDelta.Y / 2));
        foreach (var cell in cells) cell.Transform.LocalScale = new Vector3(TwoRowScale, TwoRowScale, 1);
        return cells;
    }

    private static List<GoalItem> Cells(Transform row)
    {
        var list = new List<GoalItem>();
        foreach (var child in row.Children)
            if (child.GameObject.GetComponent<GoalItem>() is { } cell) list.Add(cell);
        return list;
    }
}
