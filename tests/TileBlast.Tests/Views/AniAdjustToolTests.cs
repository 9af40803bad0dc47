/*
 * Builds the animation tuning tool by hand in a headless world and drives it through its two
 * option lists and its buttons. The constructor wires a fresh tool for each test; the tests then
 * select options and read the rows under the content object. The tool reads and writes the static
 * tables in Const.CollectAniConfig, so a test that sets values has to put the old ones back. The
 * World collection keeps these tests from running beside others that touch the same state.
 */
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Engine.UI;
using TileBlast.Framework.DevTools;

namespace TileBlast.Tests.Views;

[Collection("World")]
public sealed class AniAdjustToolTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    private readonly AniAdjustTool _tool;
    private readonly Text _caption1, _caption2;
    private readonly Transform _content;
    private readonly GameObject _panel;

    /// <summary>
    /// The root stays inactive until each field is assigned, because the tool fills its lists and
    /// first rows when it becomes active; activating it earlier would run that with null
    /// references. The cell template is inactive too, so it does not show as a row itself.
    /// </summary>
    public AniAdjustToolTests()
    {
        var root = GameObject.CreateUI("tool");
        root.SetActive(false);
        _panel = Child(root.Transform, "panel");
        _content = Child(_panel.Transform, "content").Transform;
        var select1 = Child(_panel.Transform, "select1").AddComponent<OptionList>();
        select1.captionText = _caption1 = select1.AddComponent<Text>();
        var select2 = Child(_panel.Transform, "select2").AddComponent<OptionList>();
        select2.captionText = _caption2 = select2.AddComponent<Text>();
        var cellPre = GameObject.CreateUI("cell");
        cellPre.SetActive(false);
        var cell = cellPre.AddComponent<AniAdjuseCell>();
        cell.keyText = Child(cellPre.Transform, "key").AddComponent<Text>();
        cell.defaultText = Child(cellPre.Transform, "default").AddComponent<Text>();
        cell.inputText = Child(cellPre.Transform, "input").AddComponent<InputField>();
        _tool = root.AddComponent<AniAdjustTool>();
        _tool.aniTypeSelect_1 = select1;
        _tool.aniTypeSelect_2 = select2;
        _tool.cellPre = cellPre;
        _tool.content = _content;
        _tool.panel = _panel;
        root.SetActive(true);
    }

    public void Dispose() => _world.Dispose();

    private static GameObject Child(Transform parent, string name)
    {
        var o = GameObject.CreateUI(name);
        o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>
    /// Reads the rows on show under the content; after a choice without a table this is empty
    /// although the pool holds eight cells.
    /// </summary>
    private List<AniAdjuseCell> ActiveRows() => _content.GameObject.GetComponentsInChildren<AniAdjuseCell>().ToList();

    [Fact]
    public void It_opens_on_the_first_group_and_shows_one_row_per_parameter_from_y_320_down()
    {
        Assert.Equal(["collectAni", "fallAni", "quilloSkillAni", "awareCurve"], _tool.aniTypeSelect_1!.options);
        Assert.Equal("collectAni", _caption1.text);
        Assert.Equal(7, _tool.aniTypeSelect_2!.options.Count);
        Assert.Equal("collectSolid", _caption2.text);

        var rows = ActiveRows();
        Assert.Equal(Const.CollectAniConfig.SolidConfig.Keys, rows.Select(r => r.dataKey));
        // Rows are 40 units apart, so the first three sit at 320, 280 and 240.
        Assert.Equal([320f, 280f, 240f], rows.Take(3).Select(r => r.Transform.LocalPosition.Y));
        Assert.Equal("_Solid_YOffset", rows[1].keyText!.text);
        Assert.Equal("1.8", rows[1].defaultText!.text);
    }

    [Fact]
    public void Changing_the_choice_reuses_the_rows_and_an_animation_without_a_table_shows_none()
    {
        // Index 3 of the second list is collectPenguin, which has no parameter table, so the rows
        // go back to the pool.
        _tool.aniTypeSelect_2!.Select(3);
        Assert.Equal("collectPenguin", _caption2.text);
        Assert.Empty(ActiveRows());
        Assert.Equal(8, _tool.cellListPool.Count);

        _tool.aniTypeSelect_1!.Select(1);
        Assert.Equal("fallSolid", _caption2.text);
        Assert.Equal(Const.CollectAniConfig.FALL_DOWN_CONFIG.Count, ActiveRows().Count);
        // The child count equals the count of rows on show, so no spare row is left under the
        // content.
        Assert.Equal(Const.CollectAniConfig.FALL_DOWN_CONFIG.Count, _content.ChildCount);
    }

    [Fact]
    public void Set_writes_the_inputs_that_read_as_numbers_into_the_table_then_hides_the_panel()
    {
        var table = (IDictionary<string, float>)Const.CollectAniConfig.AWARE_CURVE;
        // A copy of the values, since the table is shared by the whole process and the tool writes
        // straight into it.
        var before = table.ToDictionary();
        try
        {
            _tool.aniTypeSelect_1!.Select(3);
            var rows = ActiveRows();
            rows.Single(r => r.dataKey == "randomCurveMax").inputText!.text = "4.5";
            // Text that does not parse as a number leaves its entry alone, while 4.5 in the other
            // row is still written.
            rows.Single(r => r.dataKey == "randomCurveMin").inputText!.text = "a lot";

            _tool.OnClickSet();

            Assert.Equal(4.5f, table["randomCurveMax"]);
            Assert.Equal(before["randomCurveMin"], table["randomCurveMin"]);
            Assert.False(_panel.ActiveSelf);
            // OnClickClose toggles the panel: after Set has hidden it, the first click shows it
            // and the second hides it.
            _tool.OnClickClose();
            Assert.True(_panel.ActiveSelf);
            _tool.OnClickClose();
            Assert.False(_panel.ActiveSelf);
        }
        finally
        {
            foreach (var (k, v) in before) table[k] = v;
        }
    }
}
