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

    public static IReadOnlyList<Feature> Features { get; } =
    [
        new("in-level tutorial steps", "none: no tutorial step waits for a settled fall",
            "BoardLinks.TutorialWaitsForFall"),
        new("mascot view of the level", "none: the mascot plays no idle animation when an attempt starts"),
        new("in-level ad plane", "its rate is drawn after the sixth move, but no plane flies",
            "GameLevelScene.StartAdPlane"),
        new("flying prizes and the mascot skill", "none; the hall return sequence passes over their steps at once"),
        new("lucky spin", "a stand-in window in place of the spin"),
        new("surprise box at the end of a level", "logged, then the hall"),
        new("side levels of the 30-day days 7 to 30", "a day cell without its level file answers the tap with a toast and starts nothing"),
        new("hall guide pointers of the treasure hunt and the daily collect", "their guide steps mark the guide as shown and go on without pointing"),
        new("events and competitions", "none"),
    ];

    /// <summary>True when the link ("Class.Member") or window name waits for a feature of the table.</summary>
    public static bool Names(string link) => Features.Any(f => f.Links.Contains(link, StringComparer.Ordinal));
}
