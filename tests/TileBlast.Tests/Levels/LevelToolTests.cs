/*
 * Runs the level tool's encrypt, decrypt and lint through Program.Run with the arguments a command
 * line would give, and calls the two linters directly where no files are needed. The tests read
 * the exit code (0 for success, 1 for refused input, 2 for a call without a command) and the text
 * sent to the writers they pass in. Fault tables drive the theories: a case starts from a valid
 * level or word table, breaks one thing and expects a certain message. Files live in a temporary
 * folder that Dispose deletes.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.LevelTool;
using TileBlast.Tests.Assets;
using static TileBlast.Tests.Board.LevelFixture;

namespace TileBlast.Tests.Levels;

[Collection("World")]
public sealed class LevelToolTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tb-tool-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A 5 x 5 board of start tiles with three crates and a red goal, fit to ship.</summary>
    private static JObject Valid()
    {
        // Tile 21 fills the board. The last row then gets three crates, tile 65, exactly as many
        // as the crate goal asks for, so any higher goal cannot be reached.
        var rows = Grid(5, 5, 21);
        rows[4] = [65, 65, 65, 21, 21];
        return Doc(rows, [("crategoal", 3), ("redcubegoal", 10)], moves: 20);
    }

    /// <summary>
    /// Pairs the name of a fault with a part of the expected message. The name must have a case in
    /// the switch of Lint_rejects; without one the level stays valid and the test fails.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "bubble and cage", "a bubble and a cage" },
        { "unknown tile", "unknown tile 777" },
        { "unknown goal", "not a known goal" },
        { "unreachable goal", "the board holds 3" },
        { "colour never drops", "never drops" },
        { "any-colour goal", "never counted by the board" },
        { "too few moves", "fewer than the estimated" },
        { "column without drops", "refilled by no drop group" },
        { "rocket before its level", "rockets are not made before level 2" },
        { "missing member", "does not load" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Lint_rejects(string fault, string message)
    {
        var doc = Valid();
        var cells = (JArray)doc["CellList"]!;
        switch (fault)
        {
            case "bubble and cage": cells[0] = Cell(21, 1, ("Frame", "1")); break;
            case "unknown tile": cells[1] = Cell(777); break;
            case "unknown goal": ((JArray)doc["GoalList"]!).Add(new JObject { ["Name"] = "nosuchgoal", ["Count"] = 1 }); break;
            // The board has three crates, so a goal of 5 brings the message that it holds 3.
            case "unreachable goal": doc["GoalList"]![0]!["Count"] = 5; break;
            case "colour never drops": doc["GoalList"]![1]!["Name"] = "orangecubegoal"; break;
            case "any-colour goal": doc["GoalList"]![1]!["Name"] = "coloredcubegoal"; break;
            // Two moves are to clear three crates and ten red cubes, far below what the linter
            // estimates.
            case "too few moves": doc["MoveCount"] = 2; break;
            // The board has columns 0 to 4, and leaving out 4 means that nothing refills the last
            // one.
            case "column without drops": doc["GroupList"]![0]!["DropPosList"] = new JArray(0, 1, 2, 3); break;
            // Depends on the level number 1 given to Lint below; the message names level 2 as the
            // first with rockets.
            case "rocket before its level": ((JArray)doc["GoalList"]!).Add(new JObject { ["Name"] = "rocketgoal", ["Count"] = 1 }); break;
            case "missing member": doc.Remove("PotionColorData"); break;
        }
        var errors = LevelLinter.Lint(doc, 1, side: false).Errors;
        // Looks for the message among all errors, because one change may break more than one rule.
        Assert.Contains(errors, e => e.Contains(message));
        // The untouched level must pass the same call, which ties the error above to the change
        // and not to the starting level.
        Assert.Empty(LevelLinter.Lint(Valid(), 1, side: false).Errors);
    }

    [Theory]
    [InlineData("not JSON", "{\"Width\": 3,")]
    [InlineData("JSON that is no level", "{\"name\": \"notes\"}")]
    [InlineData("a list", "[1, 2, 3]")]
    public void Encrypt_refuses_what_is_not_a_level_and_writes_nothing(string what, string text)
    {
        var src = Path.Combine(_dir, "0005.json");
        File.WriteAllText(src, text);
        var target = Path.Combine(_dir, "0005.txt");
        var e = new StringWriter();
        // The refusal must come before the target is opened, or an empty or partial level file
        // would be left behind.
        Assert.True(Program.Run(["encrypt", src, target], new StringWriter(), e) == 1, what);
        Assert.Contains("is not a level", e.ToString());
        Assert.False(File.Exists(target), what);
        // A file over the size a level may have is refused unread.
        File.WriteAllText(src, "{\"Width\": 3, \"pad\": \"" + new string('x', 300 * 1024) + "\"}");
        Assert.Equal(1, Program.Run(["encrypt", src, target], new StringWriter(), new StringWriter()));
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void Encrypt_decrypt_and_lint_through_the_command_line()
    {
        // The same settings file goes to each command, since decrypt and lint can read the level
        // only with the key and IV that encrypt used.
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, "{\"levelCipherKey\": \"ToolTestKey00001\", \"levelCipherIV\": \"ToolTestIV000001\"}");
        var src = Directory.CreateDirectory(Path.Combine(_dir, "src")).FullName;
        var text = Valid().ToString();
        File.WriteAllText(Path.Combine(src, "0003.json"), text);
        File.WriteAllText(Path.Combine(src, "notes.json"), "{}"); // not a level name: not encrypted
        var outDir = Path.Combine(_dir, "out");
        var o = new StringWriter();
        var e = new StringWriter();
        Assert.Equal(0, Program.Run(["encrypt", src, outDir, "--settings", settings], o, e));
        // The test does not create the output folder, so encrypt has to. The file keeps its number
        // and changes its ending.
        Assert.Equal(["0003.txt"], Directory.GetFiles(outDir).Select(Path.GetFileName));
        var plain = Path.Combine(_dir, "plain.json");
        Assert.Equal(0, Program.Run(["decrypt", Path.Combine(outDir, "0003.txt"), plain, "--settings", settings], o, e));
        // Compares the text itself, so line breaks and indentation must survive the round trip,
        // not just the JSON values.
        Assert.Equal(text, File.ReadAllText(plain));
        Assert.Equal(0, Program.Run(["lint", outDir, "--settings", settings], o, e));

        File.WriteAllText(Path.Combine(outDir, "0004.txt"), "garbage");
        // The good 0003.txt is still in the folder; one bad file is enough to fail the whole run.
        Assert.Equal(1, Program.Run(["lint", outDir, "--settings", settings], o, e));
        Assert.Contains("0004.txt: cannot be read", e.ToString());
        // Without a command the exit code is 2, which a script can tell from the 1 of a bad file.
        Assert.Equal(2, Program.Run([], o, e));
    }

    /// <summary>Bad inputs of each command: the file's text (null: no file), the arguments after the command.</summary>
    public static TheoryData<string, string?, string> BadInputs => new()
    {
        { "decrypt", "abc\ndef\n", "" },
        { "decrypt", "\u0001\u00ff binary junk \u0000", "" },
        { "decrypt", "AAAA\n", "" },
        { "decrypt", "", "" },
        { "decrypt", null, "" },
        { "decrypt", "{}", "/no/such/folder/out.json" },
        { "encrypt", "{\"Width\": 3", "/no/such/folder/out.txt" },
        { "encrypt", null, "out" },
        { "lint", null, "" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Every_bad_input_is_a_message_and_exit_code_1(string command, string? text, string more)
    {
        var file = Path.Combine(_dir, "0005.txt");
        // A null text leaves the file missing, while an empty text creates an empty file; both
        // must be refused.
        if (text is not null) File.WriteAllText(file, text);
        var e = new StringWriter();
        // An empty third value is left out, because passing it on would hand the tool an empty
        // path.
        string[] args = more.Length == 0 ? [command, file] : [command, file, more];
        Assert.Equal(1, Program.Run(args, new StringWriter(), e));
        // The exit code alone is not enough: the user must get a message, and an exception
        // escaping from Run would fail the test as well.
        Assert.NotEmpty(e.ToString().Trim());
    }

    /// <summary>
    /// Each text replaces the word table of one language, and the expected problem names that
    /// table. The duplicate key and the list fail when the file is read, so their messages name
    /// Word.json instead of a word.
    /// </summary>
    public static TheoryData<string, string, string> WordTableFaults => new()
    {
        // language, table text, the problem named
        { "German", """{"Hello": "Hallo", "Goal": "Ziel {0}"}""", "German/Word: \"Bye\" is missing" },
        { "Japanese", """{"Hello": "こんにちは", "Bye": "さようなら", "Goal": "目標", "Extra": "余分"}""", "Japanese/Word: \"Extra\" is not in the English table" },
        { "Japanese", """{"Hello": "こんにちは", "Bye": "さようなら", "Goal": "目標"}""", "Japanese/Word: \"Goal\" has the placeholders [], English has [{0}]" },
        { "German", """{"Hello": " ", "Bye": "Tschüss", "Goal": "Ziel {0}"}""", "German/Word: \"Hello\" has no text" },
        { "German", """{"Hello": "Hallo", "Hello": "Servus", "Bye": "Tschüss", "Goal": "Ziel {0}"}""", "German/Word.json: cannot be read" },
        { "German", "[]", "German/Word.json: not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(WordTableFaults))]
    public void Lint_checks_that_the_word_tables_of_a_fonts_folder_match_the_english_one(string language, string text, string problem)
    {
        var fonts = Path.Combine(_dir, "Fonts");
        // These tables have the same keys and placeholders in all languages, and English is the
        // one the others are measured by.
        var good = new Dictionary<string, string>
        {
            ["English"] = """{"Hello": "Hello", "Bye": "Bye", "Goal": "Goal {0}"}""",
            ["Japanese"] = """{"Hello": "こんにちは", "Bye": "さようなら", "Goal": "目標{0}"}""",
            ["German"] = """{"Hello": "Hallo", "Bye": "Tschüss", "Goal": "Ziel {0}"}""",
        };
        foreach (var (l, t) in good)
        {
            Directory.CreateDirectory(Path.Combine(fonts, l));
            File.WriteAllText(Path.Combine(fonts, l, "Word.json"), t);
            // The guide tables are equal everywhere, so any problem reported comes from Word.json.
            File.WriteAllText(Path.Combine(fonts, l, "Guide.json"), """{"tip": "..."}""");
        }
        var o = new StringWriter();
        var e = new StringWriter();
        // The run over the good tables comes first and proves that the failure below is caused by
        // the one table replaced.
        Assert.Equal(0, Program.Run(["lint", fonts], o, e));
        Assert.Contains("lint: word tables, 0 problems", o.ToString());

        File.WriteAllText(Path.Combine(fonts, language, "Word.json"), text);
        Assert.Equal(1, Program.Run(["lint", fonts], o, e));
        // Messages about a file hold a path with the platform's separator, such as
        // German\Word.json on Windows, while those about a word keep the slash, as in German/Word.
        // The pattern with var p is always true and just names the replaced text; the test for
        // .json makes the choice.
        Assert.Contains(problem.Replace('/', Path.DirectorySeparatorChar) is var p && problem.Contains(".json") ? p : problem, e.ToString());
    }

    [Fact]
    public void The_shipped_word_tables_pass_the_lint() =>
        Assert.Empty(WordTableLinter.CheckFolder(Path.Combine(ServiceWorld.GameResources, "Fonts")));
}
