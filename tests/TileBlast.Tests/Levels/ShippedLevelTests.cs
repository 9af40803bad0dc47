using System.Runtime.CompilerServices;
using TileBlast.Board;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.LevelTool;
using EngineResources = TileBlast.Engine.Content.Resources;

namespace TileBlast.Tests.Levels;

[Collection("World")]
public sealed class ShippedLevelTests
{
    public static string RepoRoot { get; } = FindRoot();

    private static string FindRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    private static string Sources => Path.Combine(RepoRoot, "levels");
    private static string Packaged => Path.Combine(RepoRoot, "src", "TileBlast", "Resources", "Skin1", "LevelJiaMi");

    [Fact]
    public void Every_encrypted_file_matches_its_source_and_every_source_ships()
    {
        var settings = BuildSettings.FromFile(Path.Combine(RepoRoot, "src/TileBlast/Resources/Configs/BuildSettings.json"));
        var sources = Directory.GetFiles(Sources, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        var shipped = Directory.GetFiles(Packaged, "*.txt").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(sources, shipped);
        Assert.True(sources.Count(n => !n!.StartsWith('b')) >= 40, "at least 40 main levels");
        Assert.Contains(sources, n => n!.StartsWith('b'));
        foreach (var name in sources)
        {
            var plain = AES.AESDecrypt(File.ReadAllText(Path.Combine(Packaged, name + ".txt")), settings.LevelCipherKey, settings.LevelCipherIV);
            Assert.True(plain == File.ReadAllText(Path.Combine(Sources, name + ".json")), $"{name}.txt is not the encryption of levels/{name}.json");
        }
    }

    /// <summary>
    /// The obstacle families of a main level are its goals other than cube colours and specials. Each family first
    /// comes on a level of its own, and joins another family no sooner than two levels later.
    /// </summary>
    [Fact]
    public void Every_obstacle_family_is_introduced_alone_and_played_before_it_is_combined()
    {
        static bool Obstacle(string goal) => !goal.EndsWith("cubegoal", StringComparison.Ordinal) && goal is not ("rocketgoal" or "bombgoal" or "discogoal");
        var first = new Dictionary<string, int>();
        for (var n = 1; File.Exists(Path.Combine(Sources, $"{n:0000}.json")); n++)
        {
            var doc = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(Sources, $"{n:0000}.json")));
            var families = doc["GoalList"]!.Select(g => (string)g["Name"]!).Where(Obstacle).Distinct().ToList();
            foreach (var f in families.Where(f => !first.ContainsKey(f)).ToList())
            {
                Assert.True(families.Count == 1, $"level {n} introduces {f} beside {string.Join(", ", families.Where(o => o != f))}");
                first[f] = n;
            }
            if (families.Count > 1)
                foreach (var f in families)
                    Assert.True(n - first[f] >= 2, $"level {n} combines {f} one level after it came (level {first[f]})");
        }
        Assert.True(first.Count >= 15, $"{first.Count} obstacle families");
    }

    [Fact]
    public void Every_shipped_level_loads_through_the_game_loader()
    {
        using var world = new HeadlessWorld();
        using var log = new TileBlast.Tests.Board.LevelFixture.LogCapture();
        EngineResources.AddRoot(Path.Combine(RepoRoot, "src", "TileBlast", "Resources"));
        BuildSettings.Reset();
        ResourceManager.LevelContext.Reset();
        ResourceManager.ResetLevel();
        try
        {
            foreach (var file in Directory.GetFiles(Packaged, "*.txt").Order(StringComparer.Ordinal))
            {
                Assert.True(LevelLinter.TryParseName(file, out var side, out var number));
                TileBlast.Player.MonthActivityHelper.SetInSideLevel(side, number);
                Assert.True(ResourceManager.LoadLevel(number), Path.GetFileName(file));
                var level = ResourceManager.level;
                Assert.Equal(number, level.GetLevelIndex());
                level.Reload();
                Assert.NotEmpty(level.GetGoalList());
                Assert.True(level.GetMoveCount() > 0);
                Assert.All(level.GetGoalList(), g => Assert.NotEqual(0, g.itemType));
                // A tutorial the level carries reads whole (a malformed one would not run).
                var (steps, problem) = TileBlast.LevelScene.NewHandGuideConfig.ParseAll(level.data!["Guide"]);
                Assert.True(problem is null, $"{Path.GetFileName(file)}: {problem}");
                if (!side && number is 1 or 10 or 13 or 17 or 20) Assert.NotEmpty(steps!);
            }
            Assert.DoesNotContain(log.Lines, l => l.Contains("not catched") || l.Contains("GoalStr not found"));
        }
        finally
        {
            TileBlast.Player.MonthActivityHelper.SetInSideLevel(false, 0);
            ResourceManager.LevelContext.Reset();
            ResourceManager.ResetLevel();
            BuildSettings.Reset();
        }
    }

    [Fact]
    public void The_level_tool_lints_the_shipped_set_clean()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var settings = Path.Combine(RepoRoot, "src/TileBlast/Resources/Configs/BuildSettings.json");
        Assert.True(0 == TileBlast.LevelTool.Program.Run(["lint", Packaged, Sources, "--settings", settings], output, errors), errors.ToString());
    }

    [Fact]
    public void The_first_levels_introduce_the_specials_in_order()
    {
        string[] Goals(string name) => Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(Sources, name + ".json")))["GoalList"]!
            .Select(g => (string)g["Name"]!).ToArray();
        Assert.DoesNotContain(Goals("0001"), g => g is "rocketgoal" or "bombgoal" or "discogoal");
        Assert.Contains("rocketgoal", Goals("0002"));
        Assert.Contains("bombgoal", Goals("0003"));
        Assert.Contains("discogoal", Goals("0004"));
    }
}
