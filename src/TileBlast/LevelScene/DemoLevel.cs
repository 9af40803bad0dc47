using TileBlast.Board;

namespace TileBlast.LevelScene;

/// <summary>A level the level scene plays outside the player's course, under the number it is shown with.</summary>
public sealed record DemoLevel(Level Level, int Number);
