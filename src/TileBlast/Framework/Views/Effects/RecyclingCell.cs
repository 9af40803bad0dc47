
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;

namespace TileBlast.Framework.Views.Effects;

/// <summary>
/// The base of a row of the recycling scroll list: the list calls <see cref="ScrollCell"/> each time it fills the
/// row with the data of an index, and <see cref="RecycleSlef"/> when it takes the row back into its pool.
/// </summary>
public abstract class RecyclingCell : Component, IRecyclingCell
{
    public RectTransform? _selfRectTrans;
    public GameObject? _selfOBj;
    public Transform? _selfTrans;

    protected override void Awake() => Init();

    /// <summary>Caches the cell's rectangle, object and transform.</summary>
    public virtual void Init()
    {
        _selfOBj = GameObject;
        _selfTrans = Transform;
        _selfRectTrans = Transform as RectTransform;
    }

    /// <summary>Fills the cell with the data of a row.</summary>
    public abstract void ScrollCell(int index);

    /// <summary>Cleans up when the list gives the row back to its pool.</summary>
    public abstract void RecycleSlef();

    void IRecyclingCell.OnCellRefill(int index) => ScrollCell(index);

    void IRecyclingCell.OnCellRecycled() => RecycleSlef();
}
