/*
 * Guards the layering of the repository by reading its source and project files as text instead of
 * inspecting built assemblies. Both tests locate the root through RepoRoot, gather offending paths
 * into a list and assert that it is empty, so a failure names the culprits. The source tree must
 * therefore exist where it was compiled.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace TileBlast.Engine.Tests;

public sealed class ArchitectureTests
{
    /// <summary>
    /// The compiler fills in the path of this file; two levels above its folder is the root, so
    /// moving the file deeper means changing the count.
    /// </summary>
    private static string RepoRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));

    [Fact]
    public void Only_the_platform_backends_touch_the_native_graphics_library()
    {
        var root = RepoRoot();
        // The closing separator keeps a sibling folder whose name merely begins with Platform from
        // being exempt.
        var platform = Path.Combine(root, "src", "Engine", "Platform") + Path.DirectorySeparatorChar;
        var offenders = new List<string>();
        foreach (var dir in new[] { "src", "tools", "tests" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, dir), "*.cs", SearchOption.AllDirectories))
            {
                if (file.StartsWith(platform, StringComparison.Ordinal) || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
                if (file.EndsWith("ArchitectureTests.cs", StringComparison.Ordinal)) continue;
                // Whole words only, so RaylibBackend does not match, but a mention in a comment
                // does.
                if (Regex.IsMatch(File.ReadAllText(file), @"\bRaylib(_cs)?\b(?!Backend)")) offenders.Add(Path.GetRelativePath(root, file));
            }
        Assert.Empty(offenders);
        Assert.True(File.Exists(Path.Combine(platform, "RaylibBackend.cs")));
    }

    [Fact]
    public void Shipped_projects_carry_no_test_scaffolding()
    {
        var root = RepoRoot();
        var src = Path.Combine(root, "src");
        var offenders = new List<string>();
        foreach (var project in Directory.EnumerateFiles(src, "*.csproj", SearchOption.AllDirectories))
            foreach (Match m in Regex.Matches(File.ReadAllText(project), @"ProjectReference\s+Include=""([^""]+)"""))
            {
                // References are relative to their project's folder, so they are resolved before
                // the test for lying under src.
                var target = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(project)!, m.Groups[1].Value));
                if (!target.StartsWith(src + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    offenders.Add(Path.GetRelativePath(root, project) + " -> " + Path.GetRelativePath(root, target));
            }
        foreach (var dir in Directory.EnumerateDirectories(src, "*", SearchOption.AllDirectories))
            if (Path.GetFileName(dir) is "Testing" or "StandIn") offenders.Add(Path.GetRelativePath(root, dir));
        Assert.Empty(offenders);
    }
}
