using TileBlast.Engine;

namespace TileBlast.Board;

/// <summary>
/// The look of a board object: its sprite, tint, sorting layer and order. The board reads and writes these values;
/// drawing them is the renderer's job, so a headless board runs with the same state and no drawing.
/// </summary>
public sealed class ShapeSprite : Component, IHasColor
{
    public Sprite? Sprite { get; set; }
    public Sprite? sprite { get => Sprite; set => Sprite = value; }
    public Color Color { get; set; } = Color.White;
    public Color color { get => Color; set => Color = value; }
    public string SortingLayerName { get; set; } = SortingLayers.Default;
    public int SortingOrder { get; set; }
    public int sortingOrder { get => SortingOrder; set => SortingOrder = value; }
}
