/*
 * Replays fixed inputs against two readers, the level loader and PlayerPrefs. The level cases edit
 * the JSON text of a good document, encrypt it, store it as a download and expect a refusal. The
 * preference cases write a main file and its backup into a temporary folder, open them, read both
 * copies and then save.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Tests.LevelScene;

namespace TileBlast.Tests.Fuzz;

/// <summary>Inputs the generated and the coverage-guided runs found to crash a reader, kept as plain cases.</summary>
[Collection("World")]
public sealed class FoundCrashTests
{
    private static JObject Good() => LevelWorld.Doc(["YBP", "BPY", "RRO"], 20, [("redcubegoal", 3)], null, null);

    /// <summary>Level documents, as plain JSON, that once raised from the loader instead of being refused.</summary>
    public static TheoryData<string, string> Levels => new()
    {
        { "a width past the range of long", Good().ToString().Replace("\"Width\": 3", "\"Width\": 1000000000000000000000000000000", StringComparison.Ordinal) },
        { "moves past the range of long", Good().ToString().Replace("\"MoveCount\": 20", "\"MoveCount\": -99999999999999999999", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_document_is_refused_with_its_reason(string why, string json)
    {
        // Guards the string replacement: if the serialized text no longer held the searched
        // fragment, the case would carry an unbroken level and test nothing.
        Assert.NotEqual(Good().ToString(), json);
        using var w = new LevelWorld();
        var file = w.StoreDownloaded(9402, AES.AESEncrypt(json) + "\n");
        Assert.False(ResourceManager.LoadLevel(9402), why);
        Assert.True(File.Exists(file + ".corrupt"), why);
        Assert.Contains(w.World.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("is out of range", StringComparison.Ordinal));
    }
}

/// <summary>Preference files that once stopped the game at start.</summary>
[Collection("World")]
public sealed class FoundPreferenceCrashTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tb-prefs-found-").FullName;

    public void Dispose()
    {
        // Comes before the delete, so PlayerPrefs is not still opened on the folder being removed.
        PlayerPrefs.Open(null);
        Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("{\"twice\": 1, \"twice\": 2, \"KEY_GUEST_INFO\": \"x\"}", "main")]
    [InlineData("{\"n\": {\"twice\": 1, \"twice\": 2}, \"KEY_GUEST_INFO\": \"x\"}", "main")]
    [InlineData("{\"twice\": 1, \"twice\": 2, \"KEY_GUEST_INFO\": \"x\"}", "backup")]
    public void A_key_written_twice_keeps_its_last_value(string text, string where)
    {
        var main = Path.Combine(_dir, PlayerPrefs.FileName);
        // For "main" both files hold the repeated key; for "backup" the main file is well formed
        // with "y", so "x" can only come from the backup.
        File.WriteAllText(main, where == "main" ? text : "{\"KEY_GUEST_INFO\": \"y\"}");
        File.WriteAllText(main + ".bak", text);
        PlayerPrefs.Open(_dir);
        Assert.Equal(where == "main" ? "x" : "y", PlayerPrefs.GetString("KEY_GUEST_INFO"));
        Assert.Equal("x", PlayerPrefs.GetBackupString("KEY_GUEST_INFO"));
        // The nested case starts with "n" and has no top-level "twice" to read, so it is left out.
        if (text.StartsWith("{\"twice", StringComparison.Ordinal) && where == "main") Assert.Equal(2, PlayerPrefs.GetInt("twice"));
        // A save must still succeed after the repeated keys were read.
        PlayerPrefs.SetInt("after", 1);
        PlayerPrefs.Save();
        Assert.Null(PlayerPrefs.SaveError);
    }
}
