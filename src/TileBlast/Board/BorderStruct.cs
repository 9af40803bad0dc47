namespace TileBlast.Board;

/// <summary>The border decoration of one cell: a border sprite index (0 to 15) or -1 for each of the nine slots.</summary>
public sealed class BorderStruct
{
    public List<int> borders = [-1, -1, -1, -1, -1, -1, -1, -1, -1];

    /// <summary>Stores the sprite index in a slot; the slot -1 (<see cref="Const.BorderFlag.None"/>) is ignored.</summary>
    public void SetBorderSprite(int borderFlag, int spriteIndex)
    {
        if (borderFlag < 0 || borderFlag >= borders.Count) return;
        borders[borderFlag] = spriteIndex;
    }
}
