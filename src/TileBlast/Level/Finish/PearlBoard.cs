using TileBlast.Framework;

namespace TileBlast.LevelScene;

/// <summary>The small board that shows how many pearls the current level is worth.</summary>
public class PearlBoard : ViewComponent
{
    public enum BoardType { Top = 0, Bottom = 1, Fail = 2 }

    /// <summary>The variant, set on the view template.</summary>
    public BoardType _boardType;

    /// <summary>Shows the board.</summary>
    public virtual void Show() { }
}
