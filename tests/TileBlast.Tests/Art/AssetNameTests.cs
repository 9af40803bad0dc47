using System.Text.RegularExpressions;
using TileBlast.Art;
using TileBlast.Engine.Core;

namespace TileBlast.Tests.Art;

/// <summary>
/// The sprite, effect and template names the game asks for by a literal, in its code and its configuration files: each
/// is one the art kit paints by a rule that knows it, or a template the game registers. A name that falls through to
/// the plain stand-in fails here, naming the file that asks for it.
/// </summary>
[Collection("World")]
public sealed class AssetNameTests
{
    private static readonly string Src = Path.Combine(TileBlast.Tests.Levels.ShippedLevelTests.RepoRoot, "src", "TileBlast");

    // A whole image path in a literal: not a prefix that code completes ("images/ui/" + name), not a format.
    private static readonly Regex ImageLiteral = new(@"""(?<path>(?:Skin\d/)?images/[^""{}\\…]*[^""{}\\/…])""(?!\s*\+)", RegexOptions.CultureInvariant);
    // An effect spawned by name, or preloaded by its template path.
    private static readonly Regex EffectLiteral = new(
        @"(?:\b(?:ObstacleKit\.Effect|SpecialFx\.SpawnAt|SpecialFx\.Spawn|PileFx\.Effect|TurnEndLooks\.Effect|ItemFx\.Spawn|ResourceManager\.CreateEffect)\(\s*""|""prefabs/effects/)(?<name>[A-Za-z0-9_&]+)""(?!\s*\+)",
        RegexOptions.CultureInvariant);

    private static IEnumerable<(string File, string Text)> Sources() =>
        Directory.EnumerateFiles(Src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Concat(Directory.EnumerateFiles(Path.Combine(Src, "Resources", "Configs"), "*.json"))
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetRelativePath(Src, f), File.ReadAllText(f)));

    /// <summary>How a path is painted, or "not an image".</summary>
    private static string How(string path) =>
        ArtKit.HowPainted(path.StartsWith("Skin", StringComparison.Ordinal) ? path : "Skin1/" + path) ?? "not an image";

    [Fact]
    public void Every_image_the_game_names_is_painted_by_a_rule_that_knows_it()
    {
        var unknown = new SortedSet<string>(StringComparer.Ordinal);
        var walked = 0;
        // The preload tables are walked by kind below; a named folder ("folder = ...") is no image.
        foreach (var (file, text) in Sources().Where(s => !s.File.EndsWith("LevelPreloadTables.cs", StringComparison.Ordinal)))
            foreach (Match m in ImageLiteral.Matches(text))
            {
                if (text.AsSpan(Math.Max(0, m.Index - 9), Math.Min(9, m.Index)).EndsWith("folder = ", StringComparison.Ordinal)) continue;
                walked++;
                var how = How(m.Groups["path"].Value);
                if (how is "not an image" or ArtKit.UnknownRule) unknown.Add($"{m.Groups["path"].Value} ({file}: {how})");
            }
        Assert.True(walked > 200, $"only {walked} image names found: the walk no longer reads the code");
        Assert.True(unknown.Count == 0, "images no rule paints:\n" + string.Join("\n", unknown));
    }

    [Fact]
    public void A_level_preloads_only_images_and_templates_that_exist_for_every_kind_the_game_builds()
    {
        var templates = TemplatePaths();
        var unknown = new SortedSet<string>(StringComparer.Ordinal);
        var rows = TileBlast.Board.LevelPreloadTables.LevelResConfig.Values
            .Append(TileBlast.Board.LevelPreloadTables.PreloadResources.ToArray());
        foreach (var row in rows)
        {
            // A kind is built when the template of its item is: the rows of kinds no level can hold are not asked for.
            var item = row.FirstOrDefault(p => p.StartsWith("prefabs/Items/", StringComparison.Ordinal));
            if (item is not null && !templates.Contains("Skin1/" + item)) continue;
            foreach (var path in row)
            {
                var preload = TileBlast.Board.PreloadItem.Of("Skin1/", path);
                if (preload.IsTemplate)
                {
                    if (path.StartsWith("prefabs/Items/", StringComparison.Ordinal) && !templates.Contains("Skin1/" + path) && !Effects().Contains(preload.Name))
                        unknown.Add(path + ": no template");
                }
                else if (How(path) is var how && how is "not an image" or ArtKit.UnknownRule) unknown.Add($"{path}: {how}");
            }
        }
        Assert.True(unknown.Count == 0, "preloaded names nothing makes:\n" + string.Join("\n", unknown));
    }

    [Fact]
    public void Every_effect_the_game_names_is_a_registered_template()
    {
        var effects = Effects();
        var unknown = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (file, text) in Sources())
            foreach (Match m in EffectLiteral.Matches(text))
                if (!m.Groups["name"].Value.EndsWith('_') && !effects.Contains(m.Groups["name"].Value) && !file.EndsWith("LevelPreloadTables.cs", StringComparison.Ordinal))
                    unknown.Add($"{m.Groups["name"].Value} ({file})");
        Assert.True(unknown.Count == 0, "effects no template makes:\n" + string.Join("\n", unknown));
    }

    /// <summary>The paths of the game's template builders, read off the assembly without registering them.</summary>
    private static HashSet<string> TemplatePaths() =>
        typeof(GameBoot).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            .SelectMany(m => m.GetCustomAttributes(typeof(TemplateAttribute), false).Cast<TemplateAttribute>())
            .Select(a => a.Path)
            .ToHashSet(StringComparer.OrdinalIgnoreCase);

    /// <summary>The effects the templates of the game make, and those its effect tables make on first use.</summary>
    private static HashSet<string> Effects()
    {
        // An effect a window shows is that window's skin template.
        var windows = typeof(GameBoot).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            .SelectMany(m => m.GetCustomAttributes(typeof(TileBlast.Framework.Views.SkinTemplateAttribute), false).Cast<TileBlast.Framework.Views.SkinTemplateAttribute>())
            .Select(a => a.Path);
        return TemplatePaths().Concat(windows).Where(p => p.Contains("effects/", StringComparison.Ordinal))
            .Select(p => p[(p.LastIndexOf('/') + 1)..])
            .Concat(TileBlast.Items.Obstacles.ObstacleKit.EffectNames)
            .Concat(TileBlast.Items.Obstacles.PileFx.EffectNames)
            .Concat(TileBlast.Items.Obstacles.ItemFx.Names)
            .Concat(TileBlast.Items.Obstacles.TurnEndLooks.Effects.Keys)
            .Concat(TileBlast.Items.Specials.SpecialFx.Builders.Keys)
            .ToHashSet(StringComparer.OrdinalIgnoreCase);
    }
}
