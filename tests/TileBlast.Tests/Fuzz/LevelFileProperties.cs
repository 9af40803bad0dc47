using CsCheck;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Tests.LevelScene;
using static TileBlast.Tests.Board.LevelFixture;

namespace TileBlast.Tests.Fuzz;

/// <summary>
/// Downloaded level files generated from the real format and broken at random, read by the game's level loader: each
/// either loads into a level that can be played or is moved aside with its logged reason, and nothing throws.
/// </summary>
[Collection("World")]
public sealed class LevelFileProperties
{
    private const int Number = 9401;

    private static readonly JObject[] Bases =
    [
        LevelWorld.Doc(["YBP", "BPY", "RRO"], 20, [("redcubegoal", 3)], null, [100, 200, 300]),
        Doc(Grid(9, 10), [("redcubegoal", 3), ("bluecubegoal", 2)]),
        Shipped(),
    ];

    /// <summary>A shipped level as the game reads it.</summary>
    private static JObject Shipped()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Resources", "Skin1", "LevelJiaMi");
        var file = Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal).First();
        return (JObject)TileBlast.Board.LevelDocument.Decode(File.ReadAllText(file));
    }

    public readonly record struct Case(int Base, Edit[] Edits, Mutator.TextEdit Text, int FileKind, int At)
    {
        public string Plain() => Mutator.Apply(Bases[Base], Edits).ToString(Newtonsoft.Json.Formatting.None);

        public string FileText()
        {
            var line = Mutator.Encrypt(Mutator.Bytes(Plain(), Text), AES.Key, AES.IV);
            var limit = TileBlast.Board.LevelDocument.MaxFileBytes;
            return FileKind switch
            {
                1 => line[..(At % (line.Length + 1))] + "\n",
                2 => line.Length > 0 ? line.Remove(At % line.Length, 1).Insert(At % line.Length, "*") + "\n" : "\n",
                3 => "an older line\r\n" + line + "\r\n",
                4 => "",
                5 => line + new string('\n', Math.Max(0, limit - line.Length)),        // at the limit
                6 => line + new string('\n', Math.Max(1, limit + 1 - line.Length)),    // one past it
                _ => line + "\n",
            };
        }

        public override string ToString() => $"base {Base}, edits [{string.Join(", ", Edits)}], text {Text}, file {FileKind}@{At}";
    }

    private static readonly Gen<Case> Cases = Gen.Select(Gen.Int[0, Bases.Length - 1], Mutator.GenEdits, Mutator.GenTextEdit,
        Gen.Frequency((10, Gen.Const(0)), (6, Gen.Int[1, 6])), Gen.Int[0, 100000], (b, e, t, f, a) => new Case(b, e, t, f, a));

    [Fact]
    public void A_broken_downloaded_level_loads_playable_or_is_moved_aside_with_its_reason()
    {
        using var w = new LevelWorld();
        var accepted = 0;
        var refused = 0;
        Property.Check(Cases, c =>
        {
            var text = c.FileText();
            var file = w.StoreDownloaded(Number, text);
            var logged = w.World.LogLines.Count;
            var loaded = ResourceManager.LoadLevel(Number);
            if (loaded)
            {
                // Read from the download: a board that fits the screen and has moves.
                var level = ResourceManager.level;
                Assert.True(File.Exists(file), "a level was played from a file moved aside");
                Assert.Equal(Number, level.GetLevelIndex());
                Assert.InRange(level.GetWidth(), 1, TileBlast.Board.LevelDocument.MaxWidth);
                Assert.InRange(level.GetHeight(), 1, TileBlast.Board.LevelDocument.MaxPlayableHeight);
                Assert.True(level.GetMoveCount() > 0, "a level without moves");
                accepted++;
            }
            else if (TileBlast.Board.LevelDocument.CipherLine(text).Length == 0)
            {
                // A file without a level line counts as no download; the packaged copy is looked for.
                Assert.Contains(w.World.LogLines.Skip(logged), l => l.Text.StartsWith("Resources Load Error::", StringComparison.Ordinal));
                refused++;
            }
            else
            {
                // No packaged copy of this number: the download was refused, moved aside, and the reason logged.
                Assert.False(File.Exists(file), "a refused file stays in place");
                Assert.True(File.Exists(file + ".corrupt"));
                Assert.Contains(w.World.LogLines.Skip(logged), l => l.Level == LogLevel.Warning
                    && l.Text.StartsWith($"downloaded level {Number} cannot be played (", StringComparison.Ordinal));
                File.Delete(file + ".corrupt");
                refused++;
            }
        }, 400, c => c + "\nthe document: " + Mutator.Show(c.Plain()));
        Assert.True(accepted > 20 && refused > 100, $"accepted {accepted}, refused {refused}: the generator lost its spread");
    }
}
