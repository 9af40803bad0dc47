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
        var cells = Cells<GoalItem>(row);
        for (var i = cells.Count; i < goals; i++) cells.Add(GameInfoView.GoalCell(row, i));
        if (goals > RowCells) TwoRows(row, cells, goals, new Vector2(70, 64), TwoRowScale);
        return cells;
    }

    /// <summary>
    /// Lays the row's cells out in two rows of at most the given cell size, each cell scaled (the row's own line
    /// layout is switched off).
    /// </summary>
    public static void TwoRows<T>(RectTransform row, IEnumerable<T> cells, int goals, Vector2 cell, float scale) where T : Component
    {
        if (row.GameObject.GetComponent<HorizontalLayoutGroup>() is { } line) line.Enabled = false;
        var grid = row.GameObject.GetComponent<GridLayoutGroup>() ?? row.GameObject.AddComponent<GridLayoutGroup>();
        var columns = (goals + 1) / 2;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        grid.CellSize = new Vector2(MathF.Min(cell.X, row.SizeDelta.X / columns), MathF.Min(cell.Y, row.SizeDelta.Y / 2));
        foreach (var c in cells) c.Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>The gap between two goal cells as drawn, where the row has room for it.</summary>
    public const float Gap = 10;

    /// <summary>
    /// The spacing of a one-line row of goal cells of the given layout width, drawn at the given scale: side by side
    /// with <see cref="Gap"/> between them, closer (down to touching) where the row is too narrow, never over each other.
    /// </summary>
    public static float Spacing(RectTransform row, int goals, float cellWidth, float scale)
    {
        if (goals < 2) return 0;
        var step = MathF.Min(cellWidth * scale + Gap, MathF.Max(cellWidth * scale, row.Size.X / goals));
        return step - cellWidth;
    }

    /// <summary>The goal cells of a kind among the row's children, in order.</summary>
    public static List<T> Cells<T>(Transform row) where T : Component
    {
        var list = new List<T>();
        foreach (var child in row.Children)
            if (child.GameObject.GetComponent<T>() is { } cell) list.Add(cell);
        return list;
    }
}
