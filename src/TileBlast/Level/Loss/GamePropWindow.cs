using TileBlast.Framework;

namespace TileBlast.LevelScene;

/// <summary>Introduces a booster in the hall when it becomes usable; closing it lets the return sequence go on.</summary>
public class GamePropWindow : BaseWindow
{
    public static readonly string resourceFile = "prefabs/hall_prefabs/pupop_prop";
    public static new readonly string resourceSkin = "ViewSkin";
}
