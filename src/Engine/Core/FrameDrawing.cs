namespace TileBlast.Engine.Core;

/// <summary>
/// Whether the frames of this run are drawn. A run without a window that skips drawing (tests, the robot) sets
/// <see cref="Skipped"/>; work that only feeds the picture (where particles fly, the squash and bounce of a landing)
/// may then be left out, as long as what the game decides and the state it ends in are the same.
/// </summary>
public static class FrameDrawing
{
    /// <summary>True while no frame is drawn.</summary>
    public static bool Skipped { get; set; }
}
