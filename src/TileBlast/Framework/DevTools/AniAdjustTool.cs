using System.Globalization;
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;

namespace TileBlast.Framework.DevTools;

/// <summary>
/// A list of named options that shows the chosen one in its caption; a click moves to the next option. The two
/// selection lists of the tuning panel.
/// </summary>
public class OptionList : Component, IPointerClickHandler
{
    public List<string> options = new();
    public int value;
    public Text? captionText;
    public UIEvent<int> onValueChanged = new();

    /// <summary>Replaces the options; the first is chosen and captioned, without raising the change.</summary>
    public void SetOptions(IEnumerable<string> names)
    {
        options = names.ToList();
        value = 0;
        RefreshCaption();
    }

    /// <summary>Chooses an option by index and raises the change.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= options.Count) return;
        value = index;
        RefreshCaption();
        onValueChanged.Invoke(index);
    }

    public string? Selected => value >= 0 && value < options.Count ? options[value] : null;

    private void RefreshCaption()
    {
        if (captionText is not null) captionText.text = Selected ?? "";
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (options.Count > 0) Select((value + 1) % options.Count);
    }
}

/// <summary>
/// The developer panel that tunes the collect, fall and skill animations at run time: the first list picks a group,
/// the second an animation of it, and one row per parameter of that animation's tuning table shows its value and
/// takes a new one. No shipped screen opens it.
/// </summary>
public class AniAdjustTool : Component
{
    /// <summary>Rows are placed from this y downward.</summary>
    public const float FirstRowY = 320;
    public const float RowStep = 40;

    public OptionList? aniTypeSelect_1;
    public OptionList? aniTypeSelect_2;
    /// <summary>The row template.</summary>
    public GameObject? cellPre;
    /// <summary>The rows' container.</summary>
    public Transform? content;
    /// <summary>The panel that the set and close buttons hide and show (this object when not set).</summary>
    public GameObject? panel;
    /// <summary>Rows made and not in use.</summary>
    [NotCloned] public List<AniAdjuseCell> cellListPool = new();
    /// <summary>Group name to its animations, in menu order.</summary>
    [NotCloned] public Dictionary<string, List<string>> typeSelectDic = new();

    /// <summary>The groups and their animations.</summary>
    public static readonly IReadOnlyList<(string Group, string[] Animations)> Groups =
    [
        ("collectAni", ["collectSolid", "collectDuck", "collectCarrot", "collectPenguin", "collectBird", "collectBee", "collectRingBox"]),
        ("fallAni", ["fallSolid"]),
        ("quilloSkillAni", ["quilloSkillAni"]),
        ("awareCurve", ["randomCurve"]),
    ];

    /// <summary>The tuning table of an animation; null for one that has none.</summary>
    public static IReadOnlyDictionary<string, float>? TableOf(string animation) => animation switch
    {
        "collectSolid" => Const.CollectAniConfig.SolidConfig,
        "collectDuck" => Const.CollectAniConfig.DuckConfig,
        "collectCarrot" => Const.CollectAniConfig.CarrotConfig,
        "collectBird" => Const.CollectAniConfig.BirdConfig,
        "collectBee" => Const.CollectAniConfig.BeeConfig,
        "collectRingBox" => Const.CollectAniConfig.RingBoxConfig,
        "fallSolid" => Const.CollectAniConfig.FALL_DOWN_CONFIG,
        "quilloSkillAni" => Const.CollectAniConfig.QUILLO_SKILL_BOMB,
        "randomCurve" => Const.CollectAniConfig.AWARE_CURVE,
        _ => null,
    };

    private GameObject Panel => panel ?? GameObject;

    /// <summary>The animation whose rows are shown.</summary>
    public string? CurrentAnimation => aniTypeSelect_2?.Selected;

    protected override void Awake()
    {
        typeSelectDic = Groups.ToDictionary(g => g.Group, g => g.Animations.ToList());
        aniTypeSelect_1?.SetOptions(typeSelectDic.Keys);
        aniTypeSelect_1?.onValueChanged.AddListener(OnGroupChanged);
        aniTypeSelect_2?.onValueChanged.AddListener(_ => ShowRows());
        OnGroupChanged(0);
    }

    private void OnGroupChanged(int index)
    {
        var group = index >= 0 && index < Groups.Count ? Groups[index].Group : null;
        if (group is null || aniTypeSelect_2 is null) return;
        aniTypeSelect_2.SetOptions(typeSelectDic[group]);
        ShowRows();
    }

    /// <summary>One row per parameter of the chosen animation (none for an animation without a table).</summary>
    public void ShowRows()
    {
        ClearRows();
        if (CurrentAnimation is not { } animation || TableOf(animation) is not { } table) return;
        var i = 0;
        foreach (var (key, value) in table)
        {
            var cell = TakeRow();
            if (cell is null) return;
            cell.Transform.LocalPosition = new Vector3(0, FirstRowY - RowStep * i++, 0);
            cell.SetData(key, value);
        }
    }

    /// <summary>Deactivates every row under the container and keeps it for reuse.</summary>
    public void ClearRows()
    {
        if (content is null) return;
        foreach (var cell in content.GameObject.GetComponentsInChildren<AniAdjuseCell>(true))
        {
            cell.GameObject.SetActive(false);
            if (!cellListPool.Contains(cell)) cellListPool.Add(cell);
        }
    }

    private AniAdjuseCell? TakeRow()
    {
        AniAdjuseCell? cell = null;
        while (cellListPool.Count > 0 && cell is null)
        {
            var kept = cellListPool[^1];
            cellListPool.RemoveAt(cellListPool.Count - 1);
            if (kept.IsAlive) cell = kept;
        }
        if (cell is null)
        {
            if (cellPre is null || content is null) return null;
            cell = GameObject.Instantiate(cellPre, content).GetComponent<AniAdjuseCell>();
            if (cell is null) return null;
        }
        cell.GameObject.SetActive(true);
        cell.Transform.SetParent(content, false);
        cell.Transform.LocalScale = Vector3.One;
        return cell;
    }

    /// <summary>The set button: every non-empty input that reads as a number goes into the table under its row's key; then the panel hides.</summary>
    public void OnClickSet()
    {
        if (CurrentAnimation is { } animation && TableOf(animation) is IDictionary<string, float> table && content is not null)
        {
            foreach (var cell in content.GameObject.GetComponentsInChildren<AniAdjuseCell>())
            {
                var input = cell.inputText?.text ?? "";
                if (input.Length == 0) continue;
                if (!float.TryParse(input, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                {
                    Log.Warning($"AniAdjustTool: \"{input}\" for {cell.dataKey} is not a number");
                    continue;
                }
                table[cell.dataKey] = v;
                cell.newValue = v;
            }
        }
        Panel.SetActive(false);
    }

    /// <summary>The close button: shows or hides the panel.</summary>
    public void OnClickClose() => Panel.SetActive(!Panel.ActiveSelf);
}

/// <summary>A row of the tuning panel: a parameter, its current value and the input of a new one.</summary>
public class AniAdjuseCell : Component
{
    public string dataKey = "";
    public float dataValue;
    public float newValue;
    public Text? keyText;
    public Text? defaultText;
    public InputField? inputText;

    public void SetData(string key, float value)
    {
        dataKey = key;
        dataValue = value;
        newValue = value;
        if (keyText is not null) keyText.text = key;
        if (defaultText is not null) defaultText.text = value.ToString(CultureInfo.InvariantCulture);
        if (inputText is not null) inputText.text = "";
    }
}
