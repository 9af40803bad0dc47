namespace TileBlast.Tests.Boot;

[Collection("World")]
public sealed class WiringTests
{
    /// <summary>A new player's road: the consent, level 1 won, level 2 lost and given up, the hall.</summary>
    internal const string FirstRoad = BootedGame.IntoFirstLevel + """
        robot win
        wait-for continueBtn 30
        click-on continueBtn
        wait-scene game_level_scene
        wait 3
        robot lose
        wait-for PlayOnBtn 20
        click-on btnClose
        wait-for pupop_fail 10
        click-on btnClose
        wait-scene hall_main_scene1 20
        wait-for play 20
        """;

    [Fact]
    public void Every_link_of_the_game_is_bound_by_the_booted_game_or_waits_in_the_table_of_features_not_built_yet()
    {
        var links = BootedGame.Links();
        var names = links.Select(l => l.Name).ToHashSet(StringComparer.Ordinal);
        // The table names only links that exist: an entry whose link went away must go too.
        var stale = NotBuiltYet.Features.SelectMany(f => f.Links).Where(l => !names.Contains(l)).ToArray();
        Assert.True(stale.Length == 0, "the table names links that do not exist: " + string.Join(", ", stale));

        // Every link outside the table is emptied first: the game's start must bind each of them itself (a default
        // that does the work is a call that should be made directly), and the road from the first scene through
        // two levels to the hall then runs on what the start bound, with no hook failing.
        var saved = links.Select(l => (l.Property, Value: l.Property.GetValue(null))).ToArray();
        try
        {
            foreach (var (name, p) in links)
                if (!NotBuiltYet.Names(name)) p.SetValue(null, null);
            using var game = new BootedGame();
            var unbound = links.Where(l => !NotBuiltYet.Names(l.Name) && l.Property.GetValue(null) is null).Select(l => l.Name).ToArray();
            Assert.True(unbound.Length == 0, $"{unbound.Length} links are neither bound at the game's start nor in the table of features not built yet:\n" + string.Join("\n", unbound));
            game.Play(FirstRoad);
        }
        finally
        {
            foreach (var (p, value) in saved) p.SetValue(null, value);
        }
    }
}
