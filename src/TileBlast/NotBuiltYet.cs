namespace TileBlast;

/// <summary>
/// The one table of the features the game does not have yet. Every settable static delegate of the game (a link
/// from a part that exists to one that does not) is either bound when the game boots or named here, with what
/// stands in for it meanwhile. A feature that gets built removes its entry; the table only shrinks.
/// </summary>
public static class NotBuiltYet
{
    /// <summary>
    /// A missing feature, what the game does instead, and the links that wait for it ("Class.Member") or the windows
    /// the game opens by a class name that no class answers yet.
    /// </summary>
    public sealed record Feature(string Name, string StandIn, params string[] Links);

    public static IReadOnlyList<Feature> Features { get; } = [];

    /// <summary>True when the link ("Class.Member") or window name waits for a feature of the table.</summary>
    public static bool Names(string link) => Features.Any(f => f.Links.Contains(link, StringComparer.Ordinal));
}
