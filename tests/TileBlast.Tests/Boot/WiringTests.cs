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
    public void Every_link_and_boot_seam_of_the_game_and_engine_is_bound_by_the_booted_game_or_waits_in_the_table_of_features_not_built_yet()
    {
        var links = BootedGame.Links();
        var seams = BootedGame.BootSeams();
        Assert.Equal(BootedGame.BoundAtBoot.Order(StringComparer.Ordinal), seams.Select(s => s.Name).Order(StringComparer.Ordinal));
        var names = links.Select(l => l.Name).ToHashSet(StringComparer.Ordinal);
        // The table names only links that exist (or windows opened by a name no class answers yet): an entry whose
        // link went away must go too.
        var windows = ByNameWindows.Names().Select(n => n.Name).ToHashSet(StringComparer.Ordinal);
        var stale = NotBuiltYet.Features.SelectMany(f => f.Links).Where(l => !names.Contains(l) && !windows.Contains(l)).ToArray();
        Assert.True(stale.Length == 0, "the table names links that do not exist: " + string.Join(", ", stale));

        // Every link outside the table and every boot seam is emptied first: the game's start must bind each of them
        // itself (a default that does the work is a call that should be made directly), and the road from the first
        // scene through two levels to the hall then runs on what the start bound, with no hook failing.
        var emptied = links.Where(l => !NotBuiltYet.Names(l.Name)).Concat(seams).ToArray();
        var saved = emptied.Select(l => (l, Value: l.Get())).ToArray();
        try
        {
            foreach (var l in emptied) l.Set(null);
            using var game = new BootedGame();
            var unbound = emptied.Where(l => l.Get() is null).Select(l => l.Name).ToArray();
            Assert.True(unbound.Length == 0, $"{unbound.Length} seams are neither bound at the game's start nor in the table of features not built yet:\n" + string.Join("\n", unbound));
            game.Play(FirstRoad);
        }
        finally
        {
            foreach (var (l, value) in saved) l.Set(value);
        }
    }

    [Fact]
    public void Every_window_opened_by_name_is_a_window_class_or_waits_in_the_table_of_features_not_built_yet()
    {
        // Every open is by class now; the scan stays to catch a name that comes back.
        var names = ByNameWindows.Names();
        var dangling = names.Where(n => TileBlast.Hall.Home.HomeWindows.Find(n.Name) is null && !NotBuiltYet.Names(n.Name))
            .Select(n => n.Name + " (" + n.Where + ")").ToArray();
        Assert.True(dangling.Length == 0, "windows opened by a name that neither a window class nor the table answers:\n" + string.Join("\n", dangling));
    }
}

/// <summary>The window names the game's code gives to its by-name opens, read from the sources.</summary>
internal static class ByNameWindows
{
    // The opens that take a window's class name as text.
    private static readonly System.Text.RegularExpressions.Regex Open = new(
        @"\b(?:HomeWindows\.Open|MasterMatchHelper\.OpenWindow|(?<![.\w])OpenWindow|AppFacadeWindow)\(\s*(?<arg>[^;]*?)\)\s*(?:;|is\b|=>|\))",
        System.Text.RegularExpressions.RegexOptions.CultureInvariant);
    private static readonly System.Text.RegularExpressions.Regex Literal = new("\"(?<name>[A-Z][A-Za-z0-9]*Window)\"", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    public static IReadOnlyList<(string Name, string Where)> Names()
    {
        var src = Path.Combine(TileBlast.Tests.Levels.ShippedLevelTests.RepoRoot, "src");
        var found = new List<(string, string)>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            foreach (System.Text.RegularExpressions.Match m in Open.Matches(text))
            {
                // The name, or the names a choice picks from.
                foreach (System.Text.RegularExpressions.Match n in Literal.Matches(m.Groups["arg"].Value))
                    found.Add((n.Groups["name"].Value, Path.GetRelativePath(src, file)));
            }
        }
        return found;
    }
}
