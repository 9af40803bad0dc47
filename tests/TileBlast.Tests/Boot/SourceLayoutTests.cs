using System.Text.RegularExpressions;
using TileBlast.Tests.Levels;

namespace TileBlast.Tests.Boot;

/// <summary>The source tree read from the repository: where a type lives tells its namespace.</summary>
public sealed partial class SourceLayoutTests
{
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();

    [GeneratedRegex(@"<RootNamespace>(.*?)</RootNamespace>")]
    private static partial Regex RootNamespace();

    /// <summary>
    /// Every file's namespace is its project's root namespace and its folder path. The protocol records' partial
    /// classes keep the namespace their schemas give the generated classes.
    /// </summary>
    [Fact]
    public void Every_namespace_follows_its_folder()
    {
        var root = ShippedLevelTests.RepoRoot;
        var wrong = new List<string>();
        var checkedFiles = 0;
        foreach (var project in new[] { "src", "tests", "tools" }.SelectMany(d => Directory.GetFiles(Path.Combine(root, d), "*.csproj", SearchOption.AllDirectories)))
        {
            var dir = Path.GetDirectoryName(project)!;
            var rootNamespace = RootNamespace().Match(File.ReadAllText(project)).Groups[1].Value;
            foreach (var file in Directory.GetFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(dir, file).Replace('\\', '/');
                if (rel.Split('/')[0] is "bin" or "obj") continue;
                var m = FileNamespace().Match(File.ReadAllText(file));
                if (!m.Success) continue; // top-level programs and assembly attributes
                checkedFiles++;
                var folder = Path.GetDirectoryName(rel)!.Replace('\\', '/');
                var expected = folder.Length == 0 ? rootNamespace : rootNamespace + "." + folder.Replace('/', '.');
                var actual = m.Groups[1].Value;
                if (actual == "PbProtocols" && folder == "Protocol/Records") continue;
                if (actual != expected) wrong.Add($"{Path.GetRelativePath(root, file)}: {actual}, expected {expected}");
            }
        }
        Assert.True(checkedFiles > 500, $"only {checkedFiles} files read");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
