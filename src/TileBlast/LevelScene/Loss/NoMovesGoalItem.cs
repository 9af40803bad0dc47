/*
 * Shows the goals of a level as cells with progress and a done or not-done mark. Fill is the entry
 * point: it builds missing cells, resets each one, then hands the goal data to SetCount and, on
 * request, SetItemType. SetCount reads what is left from CollectionManager and takes jelly and
 * bubble progress from the counters in NoMovesGoalCounters. Build makes the hidden cell whose
 * parts the other methods fill.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Loss;

/// <summary>One goal of the out-of-moves windows: its icon, "done/total" in colour, and a tick or a cross.</summary>
public sealed class NoMovesGoalItem : Component
{
    /// <summary>
    /// Fills a goal row of the out-of-moves and sale windows: one cell per goal of the level, also beyond the four
    /// cells (two rows of smaller cells then); the cells past the goals stay cleared.
    /// </summary>
    public static void Fill(Transform goal, List<LevelGoal> goalData, bool withIcons)
    {
        var cells = GoalBarLayout.Cells<NoMovesGoalItem>(goal);
        // Only the shortfall is built: with 4 cells and 6 goals, k runs over 4 and 5, giving
        // "goal4" and "goal5".
        for (var k = cells.Count; k < goalData.Count; k++) cells.Add(Build(goal, k));
        if (goalData.Count > GoalBarLayout.RowCells && goal is RectTransform row) GoalBarLayout.TwoRows(row, cells, goalData.Count, new Vector2(110, 80), 0.55f);
        var i = 0;
        foreach (var child in goal.Children.ToArray())
        {
            // Children without this component are skipped without advancing i, so decorations in
            // the row do not shift goals to the wrong cell.
            if (child.GameObject.GetComponent<NoMovesGoalItem>() is not { } cell) continue;
            // Reset comes first because it hides the cell and empties its text; a cell past the
            // last goal then simply stays that way.
            cell.Reset();
            if (i < goalData.Count)
            {
                cell.GameObject.SetActive(true);
                cell.SetCount(goalData[i].count, goalData[i].itemName);
                if (withIcons) cell.SetItemType(goalData[i].itemName);
            }
            i++;
        }
    }

    public int count = 100;
    public int itemType;
    public Text? numLabel;
    public Image? goalSpr;
    public GameObject? ok_image, no_image;

    private const string Red = "<color=#C92509>", Ink = "<color=#033948>", End = "</color>";

    public void SetCount(int count, string remainName)
    {
        this.count = count;
        // An unknown name leaves the marks and the text untouched; only count has changed by then.
        if (!Const.GOAL_TYPE.TryGetValue(remainName, out var type)) return;
        itemType = type;
        // A type missing from the remaining goals, or no manager at all, reads as 0 left and
        // therefore as done.
        var remaining = CollectionManager.Instance?.GetRemainGoal().GetValueOrDefault(type) ?? 0;
        var done = remaining == 0;
        no_image?.SetActive(!done);
        ok_image?.SetActive(done);
        var jelly = remainName == "Jelly";
        // A bubble goal with count 0 has no fixed total, so its total is worked out from the
        // counter; with a nonzero count it is treated like an ordinary goal.
        var bubble = remainName == "Bubble" && count == 0;
        var bubbles = NoMovesGoalCounters.eliminateBubbleCount;
        var jellies = NoMovesGoalCounters.eliminateJellyCount;
        string text;
        if (!done)
        {
            // An ordinary goal of 20 with 5 left gives 15/20. Bubbles with 8 counted and 4 left
            // give 8/12. Jelly shows 0 against what is left, so 6 left gives 0/6.
            var (d, total) = jelly ? (0, remaining) : bubble ? (bubbles, remaining + bubbles) : (count - remaining, count);
            text = Red + N(d) + End + Ink + "/" + N(total) + End;
        }
        else
        {
            // With nothing left both numbers are equal: an ordinary goal of 20 gives 20/20, 12
            // counted bubbles give 12/12, and jelly adds its counter to count on both sides.
            var (d, total) = jelly ? (count + jellies, count + jellies) : bubble ? (bubbles, bubbles) : (count - remaining, count);
            text = Ink + N(d) + "/" + N(total) + End;
        }
        if (numLabel is not null) numLabel.text = text;
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void SetItemType(string itemName)
    {
        if (!Const.GOAL_TYPE.TryGetValue(itemName, out var type))
        {
            Log.Error(" =============error==========GoalItem GOAL_TYPE can not find key : " + itemName);
            return;
        }
        // Set before the sprite lookup, so the type is kept even when no icon path is found and
        // the error is logged.
        itemType = type;
        if (Const.GOAL_RES.TryGetValue(itemName, out var path) && path.Length > 0)
        {
            if (goalSpr is null) return;
            goalSpr.Sprite = Resources.Load<Sprite>(ShellFacade.GetSkinLocation("") + path);
            ((RectTransform)goalSpr.Transform).SizeDelta = new Vector2(GoalItem.IconSize, GoalItem.IconSize);
        }
        else Log.Error(" =============error==========GoalItem itemtype : " + type.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Hides the cell but leaves the tick and cross alone, since SetCount sets both for a known
    /// goal. The label object is switched back on so that it shows once the cell does.
    /// </summary>
    public void Reset()
    {
        GameObject.SetActive(false);
        if (numLabel is null) return;
        numLabel.text = "";
        numLabel.GameObject.SetActive(true);
    }

    /// <summary>A goal cell: the icon on a soft card, the count below, a tick or a cross at the corner.</summary>
    /// <summary>The layout width of a cell.</summary>
    public const float CellWidth = 120;

    public static NoMovesGoalItem Build(Transform parent, int index)
    {
        var cell = UiBuild.Node(parent, "goal" + index.ToString(CultureInfo.InvariantCulture), UiBuild.Middle, Vector2.Zero, new Vector2(CellWidth, 150));
        var item = cell.GameObject.AddComponent<NoMovesGoalItem>();
        UiBuild.Image(cell, "card", "card", UiBuild.Middle, new Vector2(0, 16), new Vector2(112, 112), ImageType.Sliced);
        item.goalSpr = UiBuild.Image(cell, "goalSpr", "rounded_white", UiBuild.Middle, new Vector2(0, 16), new Vector2(GoalItem.IconSize, GoalItem.IconSize));
        var label = UiBuild.Label(cell, "numLabel", "", 30, Color.White, UiBuild.Bottom, new Vector2(0, 10), new Vector2(118, 40));
        // Needed because SetCount writes colour tags into the text; without it they would not be
        // read as markup.
        label.SupportRichText = true;
        item.numLabel = label;
        // The tick and the cross share one position, which works because SetCount turns on exactly
        // one of them.
        item.ok_image = UiBuild.Image(cell, "ok_image", "icon_check", UiBuild.Middle, new Vector2(38, -16), new Vector2(48, 48)).GameObject;
        item.no_image = UiBuild.Image(cell, "no_image", "icon_close", UiBuild.Middle, new Vector2(38, -16), new Vector2(42, 42)).GameObject;
        // Starts hidden; Fill activates the cell when it has a goal for it.
        cell.GameObject.SetActive(false);
        return item;
    }
}
