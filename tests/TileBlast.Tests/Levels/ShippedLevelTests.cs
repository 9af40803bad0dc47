/*
 * Checks the packaged, encrypted levels against what they are made from: JSON sources written by
 * hand and a manifest whose rows the road generator can rebuild. Some tests compare files and
 * boards, some check the order in which kinds, obstacle families and specials come in, and others
 * run the game's loader and the lint tool over the packaged folder. Paths hang off the repository
 * root, which is found from this source file's compile-time path, so the tests need the checkout
 * to stay where it was compiled. The loader test changes static game state and resets it at its
 * end.
 */
using System.Runtime.CompilerServices;
using TileBlast.Board;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.LevelTool;
using EngineResources = TileBlast.Engine.Content.Resources;

namespace TileBlast.Tests.Levels;

/// <summary>
/// xUnit runs the tests of one collection one after another; the loader test needs this because it
/// works on static state.
/// </summary>
[Collection("World")]
public sealed class ShippedLevelTests
{
    public static string RepoRoot { get; } = FindRoot();

    /// <summary>
    /// The compiler fills in the path of the calling source file. From tests/TileBlast.Tests/Levels
    /// the three ".." lead through TileBlast.Tests and tests to the root, so moving this file to
    /// another depth means changing their number.
    /// </summary>
    private static string FindRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    private static string Sources => Path.Combine(RepoRoot, "levels");
    private static string Packaged => Path.Combine(RepoRoot, "src", "TileBlast", "Resources", "Skin1", "LevelJiaMi");

    /// <summary>
    /// Reads the file again at each access, so the tests take it once into a local before their
    /// loops.
    /// </summary>
    private static BuildSettings Settings => BuildSettings.FromFile(Path.Combine(RepoRoot, "src/TileBlast/Resources/Configs/BuildSettings.json"));

    /// <summary>The generated road's manifest: level, attempt, shape, kinds, moves, target and measured win rate.</summary>
    private static List<string[]> Manifest() =>
        File.ReadAllLines(Path.Combine(Sources, "road.tsv")).Skip(1).Where(l => l.Length > 0).Select(l => l.Split('\t')).ToList();

    [Fact]
    public void Every_hand_made_file_matches_its_source_and_every_generated_one_is_rebuilt_from_the_seed()
    {
        var settings = Settings;
        var sources = Directory.GetFiles(Sources, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        var generated = Manifest();
        var shipped = Directory.GetFiles(Packaged, "*.txt").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        // A manifest level such as 57 becomes the file name 0057. Both sides are sorted the same
        // way, so a missing file, an extra file or a level present both as a source and in the
        // manifest breaks the equality.
        Assert.Equal(sources.Concat(generated.Select(r => $"{int.Parse(r[0]):0000}")).Order(StringComparer.Ordinal), shipped);
        // The road: the hand-made levels, then every level up to the master match's, with no gap.
        var main = shipped.Where(n => !n!.StartsWith('b')).Select(n => int.Parse(n!)).ToList();
        // Range takes a start and a count, so this expects 1, 2, 3 and so on up to ReachLevel. The
        // names were sorted as text, which matches number order because they are padded to four
        // digits.
        Assert.Equal(Enumerable.Range(1, TileBlast.Player.Events.MasterMatchHelper.ReachLevel), main);
        // Names that start with b stand outside the main road, and there must be as many of them
        // as the month activity has days.
        Assert.Equal(TileBlast.Hall.Month.MonthActivity.Days, shipped.Count(n => n!.StartsWith('b')));
        // The master match's stages play levels of the road's last episodes.
        var stages = Newtonsoft.Json.Linq.JArray.Parse(File.ReadAllText(Path.Combine(RepoRoot, "src/TileBlast/Resources/Configs/MasterLevels.json"))).Select(t => (int)t).ToList();
        // InRange includes both ends, so the stages must fall within the road's last 100 levels.
        Assert.All(stages, s => Assert.InRange(s, TileBlast.Player.Events.MasterMatchHelper.ReachLevel - 99, TileBlast.Player.Events.MasterMatchHelper.ReachLevel));
        foreach (var name in sources)
        {
            // Hand-made levels are compared as plain text after decryption. The match is exact, so
            // even a whitespace change in the JSON source calls for packaging the level again.
            var plain = AES.AESDecrypt(File.ReadAllText(Path.Combine(Packaged, name + ".txt")), settings.LevelCipherKey, settings.LevelCipherIV);
            Assert.True(plain == File.ReadAllText(Path.Combine(Sources, name + ".json")), $"{name}.txt is not the encryption of levels/{name}.json");
        }
        // The generator builds the same candidate from the road's seed, its level and its attempt.
        foreach (var row in generated)
        {
            // Columns 0, 1 and 4 of the row. The remaining columns are not needed to rebuild the
            // level.
            var (level, attempt, moves) = (int.Parse(row[0]), int.Parse(row[1]), int.Parse(row[4]));
            var candidate = TileBlast.LevelTool.Road.RoadBuilder.Build(level, TileBlast.LevelTool.Road.RoadPlan.Seed, attempt);
            // The move count comes from the manifest and not from Build, so it has to be written
            // into the document before the text is made.
            TileBlast.LevelTool.Road.RoadBuilder.SetMoves(candidate.Document, moves);
            // Here the comparison runs the other way, on the encrypted text. It holds only while
            // the generator, the unindented JSON and the encryption give the same output for the
            // same input.
            var text = TileBlast.LevelTool.Program.EncryptedFileText(candidate.Document.ToString(Newtonsoft.Json.Formatting.None), settings.LevelCipherKey, settings.LevelCipherIV);
            Assert.True(text == File.ReadAllText(Path.Combine(Packaged, $"{level:0000}.txt")), $"level {level} is not what the generator builds from attempt {attempt}");
        }
    }

    [Fact]
    public void No_two_main_levels_are_the_same_and_every_board_kind_is_met_early_and_often()
    {
        var settings = Settings;
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var n = 1; n <= TileBlast.Player.Events.MasterMatchHelper.ReachLevel; n++)
        {
            var doc = (Newtonsoft.Json.Linq.JObject)TileBlast.Board.LevelDocument.Decode(File.ReadAllText(Path.Combine(Packaged, $"{n:0000}.txt")), settings.LevelCipherKey, settings.LevelCipherIV);
            // TryAdd leaves the earlier entry in place when the key is already there, so the
            // message names the first level with that board.
            Assert.True(seen.TryAdd(TileBlast.LevelTool.Road.RoadGenerator.BoardKey(doc), n), $"level {n} repeats level {seen.GetValueOrDefault(TileBlast.LevelTool.Road.RoadGenerator.BoardKey(doc))}");
        }
        var table = TileBlast.LevelTool.Road.KindTable.Read(Packaged, settings.LevelCipherKey, settings.LevelCipherIV);
        // The order counts as well as the content: the table must list the kinds in the sequence
        // of FactoryKinds.
        Assert.Equal(TileBlast.LevelTool.Road.KindTable.FactoryKinds, table.Select(r => r.Kind));
        // Early means first met on level 400 or before, and often means on three levels or more.
        Assert.All(table, r => Assert.True(r.Levels >= 3 && r.First is > 0 and <= 400, $"{r.Kind}: first on level {r.First}, in {r.Levels} levels"));
        // The table next to the levels is the one the files give.
        Assert.Equal(TileBlast.LevelTool.Road.KindTable.Markdown(table), TileBlast.LevelTool.Road.KindTable.Section(File.ReadAllText(Path.Combine(Sources, "KINDS.md"))));
    }

    /// <summary>
    /// A kind the road brings in comes first on a level of its own, with a tip that lights its pieces up, and is
    /// met mixed with other kinds later.
    /// </summary>
    [Fact]
    public void Each_new_kind_comes_alone_with_its_tip_then_mixed()
    {
        var settings = Settings;
        // Maps a level number to its kinds, split from column 3 at the commas. ToDictionary throws
        // if the manifest lists a level twice.
        var rows = Manifest().ToDictionary(r => int.Parse(r[0]), r => r[3].Split(','));
        // A hand-made level further up the road counts with the road's kinds its board holds.
        foreach (var file in Directory.GetFiles(Sources, "*.json"))
        {
            // Skips sources whose name is not a number, and the opening hand-made levels up to
            // HandMadeLevels.
            if (!int.TryParse(Path.GetFileNameWithoutExtension(file), out var number) || number <= TileBlast.LevelTool.Road.RoadPlan.HandMadeLevels) continue;
            // A cell without a TiledObject, or whose object has no Id, counts as 0.
            var ids = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(file))["CellList"]!.Select(c => (int?)c["TiledObject"]?["Id"] ?? 0).ToHashSet();
            // Tries 24 tile ids for a kind, 1 to 6 for the second argument of Tile and 0 to 3 for
            // the third. One of them on the board is enough for the level to count as holding the
            // kind.
            rows[number] = TileBlast.LevelTool.Road.RoadKinds.All
                .Where(k => !k.HandMade && Enumerable.Range(1, 6).Any(c => Enumerable.Range(0, 4).Any(v => ids.Contains(TileBlast.LevelTool.Road.RoadKinds.Tile(k.Key, c, v)))))
                .Select(k => k.Key).ToArray();
        }
        foreach (var kind in TileBlast.LevelTool.Road.RoadKinds.All.Where(k => !k.HandMade))
        {
            // The intro level must hold this kind and nothing else. An intro level without a row
            // throws here.
            Assert.Equal([kind.Key], rows[kind.Intro]);
            Assert.DoesNotContain(rows.Where(r => r.Key < kind.Intro), r => r.Value.Contains(kind.Key));
            // Mixed means more than one kind in the row, and one such later level is enough.
            Assert.Contains(rows, r => r.Key > kind.Intro && r.Value.Length > 1 && r.Value.Contains(kind.Key));
            var doc = TileBlast.Board.LevelDocument.Decode(File.ReadAllText(Path.Combine(Packaged, $"{kind.Intro:0000}.txt")), settings.LevelCipherKey, settings.LevelCipherIV);
            var (steps, problem) = TileBlast.LevelScene.NewHandGuideConfig.ParseAll(doc["Guide"]);
            // The pattern asks for exactly one guide step, of type Hinders, with at least one slot
            // lit up. A null list fails it too.
            Assert.True(problem is null && steps is [{ guideType: TileBlast.LevelScene.GuideType.Hinders, highLightSlots.Count: > 0 }], $"level {kind.Intro} has no tip for {kind.Key}");
        }
    }

    /// <summary>
    /// Every level at which the built-in configuration or a default opens a feature (tasks, jigsaw, the fish game's
    /// levels, events, ads, the crown streak, teams) is a main level the road has, and so is the fish game's next
    /// stage from the last level before it: the unlock texts count down to levels that come.
    /// </summary>
    [Fact]
    public void Every_unlock_level_of_the_built_in_configuration_is_on_the_road()
    {
        var configs = Path.Combine(RepoRoot, "src", "TileBlast", "Resources", "Configs");
        // These two levels are defaults held in code, so the scan of the configuration files below
        // would not find them.
        var unlocks = new List<(string Where, int Level)>
        {
            ("crown streak", TileBlast.Player.Events.ActivityInfoModel.DefaultCrownStartLevel),
            ("teams", TileBlast.Hall.Team.TeamRecord.DefaultTeamLevel),
        };
        // Walks the properties at every depth of each file. The "or" belongs to the name pattern,
        // so the integer check applies to both names, and a level written as a string is passed
        // over.
        foreach (var file in Directory.GetFiles(configs, "*.json"))
            foreach (var token in ((Newtonsoft.Json.Linq.JContainer)Newtonsoft.Json.Linq.JToken.Parse(File.ReadAllText(file))).Descendants().OfType<Newtonsoft.Json.Linq.JProperty>())
                if (token.Name is "start_level" or "unlock_level" && token.Value.Type == Newtonsoft.Json.Linq.JTokenType.Integer)
                    unlocks.Add(($"{Path.GetFileName(file)} {token.Path}", (int)token.Value));
        // Shows that the scan did find levels in the files; without it the check below could pass
        // on the two defaults alone.
        Assert.Contains(unlocks, u => u.Where.StartsWith("MarivelConfig", StringComparison.Ordinal));
        // A level of 0 or less is looked up as level 1, file 0001.
        Assert.All(unlocks, u => Assert.True(u.Level <= TileBlast.Player.Events.MasterMatchHelper.ReachLevel && File.Exists(Path.Combine(Packaged, $"{Math.Max(1, u.Level):0000}.txt")),
            $"{u.Where} opens at level {u.Level}, which the road does not have"));
        // The fish game's stages come every few levels: the stage after the last hand-made level is a generated one.
        var interval = (int)Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(configs, "GameFishModel02.json")))["master_level_interval"]!;
        // Integer division gives the next multiple above 45: an interval of 10 gives (4 + 1) * 10
        // = 50, and one of 5 gives (9 + 1) * 5 = 50, not 45 itself.
        Assert.True(File.Exists(Path.Combine(Packaged, $"{(45 / interval + 1) * interval:0000}.txt")));
    }

    /// <summary>
    /// The obstacle families of a main level are its goals other than cube colours and specials. Each family first
    /// comes on a level of its own, and joins another family no sooner than two levels later.
    /// </summary>
    [Fact]
    public void Every_obstacle_family_is_introduced_alone_and_played_before_it_is_combined()
    {
        static bool Obstacle(string goal) => !goal.EndsWith("cubegoal", StringComparison.Ordinal) && goal is not ("rocketgoal" or "bombgoal" or "discogoal");
        // Family name to the level it first came on.
        var first = new Dictionary<string, int>();
        // Stops at the first number without a source, so hand-made levels that stand beyond a gap
        // are not looked at.
        for (var n = 1; File.Exists(Path.Combine(Sources, $"{n:0000}.json")); n++)
        {
            var doc = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(Sources, $"{n:0000}.json")));
            var families = doc["GoalList"]!.Select(g => (string)g["Name"]!).Where(Obstacle).Distinct().ToList();
            foreach (var f in families.Where(f => !first.ContainsKey(f)).ToList())
            {
                // Counts known families too: a new one may not share its level even with a family
                // the player has already met.
                Assert.True(families.Count == 1, $"level {n} introduces {f} beside {string.Join(", ", families.Where(o => o != f))}");
                first[f] = n;
            }
            // A family that came on level 12 may be combined from level 14 on; on level 13 the
            // difference is 1 and the test fails.
            if (families.Count > 1)
                foreach (var f in families)
                    Assert.True(n - first[f] >= 2, $"level {n} combines {f} one level after it came (level {first[f]})");
        }
        // Keeps the test from passing emptily, for instance when the loop finds no sources.
        Assert.True(first.Count >= 15, $"{first.Count} obstacle families");
    }

    [Fact]
    public void Every_shipped_level_loads_through_the_game_loader()
    {
        using var world = new HeadlessWorld();
        using var log = new TileBlast.Tests.Board.LevelFixture.LogCapture();
        // The packaged resources have to be registered before the loop asks the loader for levels.
        EngineResources.AddRoot(Path.Combine(RepoRoot, "src", "TileBlast", "Resources"));
        BuildSettings.Reset();
        ResourceManager.LevelContext.Reset();
        ResourceManager.ResetLevel();
        try
        {
            foreach (var file in Directory.GetFiles(Packaged, "*.txt").Order(StringComparer.Ordinal))
            {
                Assert.True(LevelLinter.TryParseName(file, out var side, out var number));
                // The number alone does not tell a main level from a side one, so the flag is set
                // before the load.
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
                // The "or" stays inside the number pattern, so "not a side level" applies to all
                // five numbers. These main levels must carry a tutorial.
                if (!side && number is 1 or 10 or 13 or 17 or 20) Assert.NotEmpty(steps!);
            }
            // A load can return true and still have logged a problem, so the captured lines are
            // searched after the last level.
            Assert.DoesNotContain(log.Lines, l => l.Contains("not catched") || l.Contains("GoalStr not found"));
        }
        finally
        {
            // Runs after a failed assertion too, so a later test does not start with the side flag
            // or the last level still set.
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
        // An exit code of 0 is the pass mark. What the tool wrote to its error writer becomes the
        // failure message.
        Assert.True(0 == TileBlast.LevelTool.Program.Run(["lint", Packaged, Sources, "--settings", settings], output, errors), errors.ToString());
    }

    [Fact]
    public void The_first_levels_introduce_the_specials_in_order()
    {
        // Reads the goal names from the hand-made source, not from the packaged file.
        string[] Goals(string name) => Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(Sources, name + ".json")))["GoalList"]!
            .Select(g => (string)g["Name"]!).ToArray();
        // Level 1 has none of the three specials as a goal; levels 2, 3 and 4 must have rocket,
        // bomb and disco in turn, and other goals may stand beside them.
        Assert.DoesNotContain(Goals("0001"), g => g is "rocketgoal" or "bombgoal" or "discogoal");
        Assert.Contains("rocketgoal", Goals("0002"));
        Assert.Contains("bombgoal", Goals("0003"));
        Assert.Contains("discogoal", Goals("0004"));
    }
}
