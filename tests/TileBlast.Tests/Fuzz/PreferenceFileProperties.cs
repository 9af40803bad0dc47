using CsCheck;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Tests.Player;

namespace TileBlast.Tests.Fuzz;

/// <summary>
/// Preference files (and their backups) generated from the stored format and broken at random, in the outer file and
/// in the player record it carries, read as the game reads them at start: the store opens, the player record comes
/// back whole or repaired from the backup or new, the next save works, and nothing is written outside the data folder.
/// </summary>
[Collection("World")]
public sealed class PreferenceFileProperties
{
    private static JObject Record(int level, string name) =>
        new() { ["name"] = name, ["game"] = new JObject(), ["server"] = new JObject { ["currentLevel"] = level, ["items"] = new JObject { ["1"] = 450 } } };

    private static JObject File(JObject record) => new()
    {
        [VmConst.KEY_GUEST_INFO] = record.ToString(Newtonsoft.Json.Formatting.None),
        ["LevelDataSn"] = "7",
        ["music"] = 1,
        ["volume"] = 0.5,
    };

    public readonly record struct Case(Edit[] Outer, Edit[] Inner, Mutator.TextEdit Text, int Backup)
    {
        public byte[] MainBytes()
        {
            var record = Record(41, "Newer");
            var outer = File(record);
            outer[VmConst.KEY_GUEST_INFO] = Mutator.Apply(record, Inner).ToString(Newtonsoft.Json.Formatting.None);
            return Mutator.Bytes(Mutator.Apply(outer, Outer).ToString(), Text);
        }

        /// <summary>0: no backup, 1: a good one, 2: a damaged one.</summary>
        public string? BackupText() => Backup switch
        {
            1 => File(Record(37, "Backup")).ToString(),
            2 => "{\"" + VmConst.KEY_GUEST_INFO + "\": [",
            _ => null,
        };

        public override string ToString() => $"outer [{string.Join(", ", Outer)}], record [{string.Join(", ", Inner)}], text {Text}, backup {Backup}";
    }

    private static readonly Gen<Case> Cases = Gen.Select(Mutator.GenEdits, Mutator.GenEdits, Mutator.GenTextEdit, Gen.Int[0, 2],
        (o, i, t, b) => new Case(o, i, t, b));

    /// <summary>The stored form: one JSON object (comments and trailing commas are not JSON).</summary>
    private static bool IsObject(string text)
    {
        try { return System.Text.Json.Nodes.JsonNode.Parse(text) is System.Text.Json.Nodes.JsonObject; }
        catch (System.Text.Json.JsonException) { return false; }
    }

    [Fact]
    public void A_broken_preference_file_opens_and_the_player_record_survives_or_starts_over()
    {
        var root = Directory.CreateTempSubdirectory("tb-prefs-fuzz-").FullName;
        var dir = Path.Combine(root, "data");
        try
        {
            using var w = new PlayerWorld();
            Property.Check(Cases, c =>
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
                Directory.CreateDirectory(dir);
                var main = Path.Combine(dir, PlayerPrefs.FileName);
                System.IO.File.WriteAllBytes(main, c.MainBytes());
                if (c.BackupText() is { } bak) System.IO.File.WriteAllText(main + ".bak", bak);
                var logged = w.World.LogLines.Count;

                PlayerPrefs.Open(dir);
                Singletons.ForgetAll();
                var record = w.Record();
                Assert.True(record.currentLevel >= 1, "no level to play");
                var mainIsObject = IsObject(System.IO.File.ReadAllText(main));
                if (!mainIsObject)
                    Assert.Contains(w.World.LogLines.Skip(logged), l => l.Level == LogLevel.Warning && l.Text.StartsWith("prefs.json is damaged", StringComparison.Ordinal));
                if (!mainIsObject && c.Backup == 1) Assert.Equal(37, record.currentLevel);

                // The store keeps working: a change is saved and read back on the next start.
                PlayerPrefs.SetInt("fuzz_probe", 5);
                PlayerPrefs.Save();
                Assert.Null(PlayerPrefs.SaveError);
                PlayerPrefs.Open(dir);
                Assert.Equal(5, PlayerPrefs.GetInt("fuzz_probe"));
                Assert.Equal([dir], Directory.EnumerateFileSystemEntries(root));
                Assert.All(Directory.EnumerateFileSystemEntries(dir), f => Assert.StartsWith(PlayerPrefs.FileName, Path.GetFileName(f), StringComparison.Ordinal));
            }, 300, c => c + "\nthe file: " + Mutator.Show(System.Text.Encoding.UTF8.GetString(c.MainBytes())));
        }
        finally
        {
            PlayerPrefs.Open(null);
            Directory.Delete(root, true);
        }
    }
}
