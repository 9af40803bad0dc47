/*
 * Cuts sections out of the repository's README by their headings and compares them with the
 * NotBuiltYet table and with the folders on disk. A feature or folder added, renamed or removed
 * therefore needs its README line changed as well.
 */
using TileBlast.Tests.Levels;

namespace TileBlast.Tests.Boot;

/// <summary>The README read from the repository: its lists must agree with the code they describe.</summary>
public sealed class ReadmeTests
{
    private static readonly string[] Readme = File.ReadAllLines(Path.Combine(ShippedLevelTests.RepoRoot, "README.md"));

    /// <summary>
    /// The heading must match exactly, and a missing one gives an empty section. Deeper headings
    /// such as "### " stay inside.
    /// </summary>
    private static IEnumerable<string> Section(string title) =>
        Readme.SkipWhile(l => l != "## " + title).Skip(1).TakeWhile(l => !l.StartsWith("## ", StringComparison.Ordinal));

    [Fact]
    public void The_not_built_list_names_every_feature_of_the_table_and_nothing_else()
    {
        // "  - Name — text" yields "Name". Nothing ends the list at the next top-level bullet, so
        // later indented bullets of the section would count too.
        var listed = Section("What it does not do")
            .SkipWhile(l => !l.StartsWith("- Not built yet", StringComparison.Ordinal)).Skip(1)
            .Where(l => l.StartsWith("  - ", StringComparison.Ordinal))
            .Select(l => l[4..].Split(" — ")[0])
            .ToList();
        // Order matters as well: the README must follow the table's order.
        Assert.Equal(NotBuiltYet.Features.Select(f => f.Name), listed);
    }

    [Fact]
    public void The_layout_names_every_folder_of_src_tools_and_tests()
    {
        var layout = string.Join("\n", Section("Layout"));
        var root = ShippedLevelTests.RepoRoot;
        var folders = new[] { "src", "src/Engine", "src/TileBlast", "tools", "tests" }
            .SelectMany(d => Directory.GetDirectories(Path.Combine(root, d)))
            .Select(d => Path.GetRelativePath(root, d).Replace('\\', '/'))
            .Where(d => Path.GetFileName(d) is not ("bin" or "obj"))
            .ToList();
        // Assert.All passes on an empty list, so this keeps the check from succeeding on nothing.
        Assert.NotEmpty(folders);
        Assert.All(folders, d => Assert.Contains("`" + d + "` — ", layout));
    }
}
