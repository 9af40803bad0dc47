using System.Numerics;

namespace TileBlast.Board;

/// <summary>
/// What the board asks of features the game does not have yet: the in-level tutorial. It stands in with its feature
/// off (see the table of features not built yet); the feature binds its link when it is built.
/// </summary>
public static class BoardLinks
{
    /// <summary>True when a level screen with a tutorial step waiting for a settled fall is running.</summary>
    public static Func<bool> TutorialWaitsForFall { get; set; } = static () => false;

    /// <summary>Puts every link back to its default.</summary>
    public static void Reset()
    {
        TutorialWaitsForFall = static () => false;
    }
}

/// <summary>The payload of a collected cube or a used combination: where it happened and what it was.</summary>
public readonly record struct FireworksData(Vector2 ItemPos, Const.PropType Type);
