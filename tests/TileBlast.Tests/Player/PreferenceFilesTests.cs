/*
 * Boots the whole game on a data folder on disk and checks what the preference store, the
 * analytics file and the log leave behind. A test can prepare the folder through the dataFolder
 * callback, then drives the game with a script given to Play and with frames from World.Step, and
 * reads the files or LogLines back. Files may be written after the call that caused them, so tests
 * step frames or wait for the writes before they read. Some state is shared by the process, such
 * as PlayerPrefs and AtomicFile.MaxAppendedBytes, so a test that changes a bound must put it back.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Player;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Player;

/// <summary>The preference store as the booted game lays it out, starting from the saves of an older build.</summary>
[Collection("World")]
public sealed class PreferenceFilesTests
{
    /// <summary>An older build's store: the record, a setting and configuration texts all in prefs.json.</summary>
    private static readonly JObject OldStore = new()
    {
        ["KEY_IS_FIRST_TIME"] = 0,
        ["KEY_GUEST_INFO"] = new JObject { ["server"] = new JObject { ["currentLevel"] = 7, ["coin"] = 345 } }.ToString(Newtonsoft.Json.Formatting.None),
        ["ABStrategy"] = new JObject { ["sn"] = "fixture-sn-42", ["strategy"] = new JObject() }.ToString(Newtonsoft.Json.Formatting.None),
        ["KEY_MOVES_CONFIG_AD"] = "{\"levels_config\": {\"1\": {\"moves\": 5}}, \"marker\": \"fixture-spin\"}",
        ["fixture_setting"] = 3,
    };

    [Fact]
    public void An_old_store_loads_whole_and_its_configuration_moves_to_files_of_its_own()
    {
        // The callback gets the folder's path and writes prefs.json there before the game reads
        // its store, so the boot finds it as an existing player's save.
        using (var game = new BootedGame(dataFolder: d => File.WriteAllText(Path.Combine(d, PlayerPrefs.FileName), OldStore.ToString())))
        {
            game.Play("wait-scene hall_main_scene1 20");
            Assert.Equal(7, UserInfoModel.Current!.currentLevel);
            Assert.Equal(3, PlayerPrefs.GetInt("fixture_setting"));
            Assert.Contains("fixture-spin", PlayerPrefs.GetString("KEY_MOVES_CONFIG_AD"));
            // The file is named after the key with .txt added, inside the prefs folder. It must
            // exist by the time the hall scene is up.
            Assert.Contains("fixture-spin", File.ReadAllText(Path.Combine(game.DataDir, "prefs", "KEY_MOVES_CONFIG_AD.txt")));

            // A few frames let the save that is still pending reach prefs.json before it is
            // parsed.
            game.World.Step(5);
            var main = JObject.Parse(File.ReadAllText(Path.Combine(game.DataDir, PlayerPrefs.FileName)));
            // Whatever configuration the start wrote (downloaded or built in) is in its own file, not in prefs.json.
            Assert.Empty(main.Properties().Select(p => p.Name).Intersect(PreferenceFiles.ConfigurationKeys));
            // The player record is not a configuration text, so it has to stay in prefs.json when
            // the others leave.
            Assert.True(main.ContainsKey("KEY_GUEST_INFO"));
            Assert.Contains(Directory.GetFiles(Path.Combine(game.DataDir, "prefs")), f => Path.GetFileName(f) == "ABStrategy.txt");

            // A change of a setting rewrites prefs.json alone.
            var before = File.GetLastWriteTimeUtc(Path.Combine(game.DataDir, "prefs", "KEY_MOVES_CONFIG_AD.txt"));
            PlayerPrefs.SetInt("fixture_setting", 4);
            PlayerPrefs.Save();
            Assert.Equal(before, File.GetLastWriteTimeUtc(Path.Combine(game.DataDir, "prefs", "KEY_MOVES_CONFIG_AD.txt")));
            // The file is read with no frame stepped after Save, so the new value must be on disk
            // when Save returns.
            Assert.Equal(4, JObject.Parse(File.ReadAllText(Path.Combine(game.DataDir, PlayerPrefs.FileName)))["fixture_setting"]!.Value<int>());
        }
    }

    [Fact]
    public void After_a_game_every_folder_and_file_of_the_data_folder_is_its_users_only()
    {
        // Unix file modes do not exist on Windows, where File.GetUnixFileMode throws.
        if (OperatingSystem.IsWindows()) return;
        // The game makes the data folder.
        using var game = new BootedGame();
        // Winning a level makes the game write its record and analytics, so there are real files
        // whose modes can be checked.
        game.Play(BootedGame.IntoFirstLevel + """
            robot win
            wait-for continueBtn 30
            wait 2
            """);
        game.World.Step(5);
        // The enumeration leaves out the data folder itself, hence the Append. An entry is listed
        // if group or others hold a permission bit, or if its mode is not exactly 700 for a folder
        // or AtomicFile.UserOnly for a file. The mode is printed in octal, so a folder with 755
        // shows as its relative path and "755".
        var open = Directory.EnumerateFileSystemEntries(game.DataDir, "*", SearchOption.AllDirectories).Append(game.DataDir)
            .Select(p => (Path: Path.GetRelativePath(game.DataDir, p), Mode: File.GetUnixFileMode(p), Folder: Directory.Exists(p)))
            .Where(e => (e.Mode & (UnixFileMode)0b000_111_111) != 0 || e.Mode != (e.Folder ? (UnixFileMode)0b111_000_000 : AtomicFile.UserOnly))
            .Select(e => $"{e.Path} {Convert.ToString((int)e.Mode, 8)}")
            .ToList();
        Assert.True(open.Count == 0, string.Join(", ", open));
        Assert.True(File.Exists(Path.Combine(game.DataDir, PlayerPrefs.FileName)));
    }

    /// <summary>
    /// The first mode is 755, where group and others can read and enter. The second is 500, where
    /// even the owner cannot write. The game must leave both as they are and log one line that
    /// tells which case it met.
    /// </summary>
    [Theory]
    [InlineData(0b111_101_101, "open to others")]
    [InlineData(0b101_000_000, "is not writable")]
    public void A_data_folder_its_owner_made_keeps_its_mode_and_the_log_says_it(int mode, string said)
    {
        if (OperatingSystem.IsWindows()) return;
        // Kept outside the try because the finally block needs the path after the game has been
        // disposed.
        string? dir = null;
        try
        {
            using var game = new BootedGame(dataFolder: d => { dir = d; File.SetUnixFileMode(d, (UnixFileMode)mode); });
            game.World.Step(120);
            Assert.Equal((UnixFileMode)mode, File.GetUnixFileMode(game.DataDir));
            Assert.Single(game.LogLines, l => l.Text.StartsWith("the data folder", StringComparison.Ordinal) && l.Text.Contains(said, StringComparison.Ordinal));
        }
        finally
        {
            // Given back, so that the folder can be removed.
            if (dir is not null && Directory.Exists(dir))
            {
                // A folder with mode 500 does not let its owner remove entries, so write
                // permission has to come back before the recursive delete.
                File.SetUnixFileMode(dir, (UnixFileMode)0b111_000_000);
                Directory.Delete(dir, true);
            }
        }
    }

    [Fact]
    public void The_analytics_file_is_moved_aside_at_its_bound_and_three_old_copies_are_kept()
    {
        // With a bound of 2 KiB, the records of one level fill the file several times over. The
        // field is static and would shrink the bound for later tests, so the finally block sets it
        // to 1 MiB again.
        AtomicFile.MaxAppendedBytes = 2048;
        try
        {
            using var game = new BootedGame();
            game.Play(BootedGame.IntoFirstLevel + "robot win\nwait-for continueBtn 30\n");
            game.World.Step(5);
            // Writes can still be under way on another thread after the last frame, and the folder
            // must be settled before it is listed.
            PlayerPrefs.WaitForWrites();
            var files = Directory.GetFiles(game.DataDir, "analytics.jsonl*").Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray();
            // The exact list also proves that no fourth copy exists: the oldest one is dropped
            // when the file moves aside again.
            Assert.Equal(["analytics.jsonl", "analytics.jsonl.1", "analytics.jsonl.2", "analytics.jsonl.3"], files);
            // Each copy holds whole lines, and none is far past the bound (one batch of records may cross it).
            foreach (var f in files)
            {
                var text = File.ReadAllText(Path.Combine(game.DataDir, f));
                // A closing newline shows that the move happened between records and did not cut
                // one in two.
                Assert.EndsWith("\n", text, StringComparison.Ordinal);
                Assert.True(text.Length < 64 * 1024, $"{f}: {text.Length} bytes");
            }
        }
        finally { AtomicFile.MaxAppendedBytes = 1024 * 1024; }
    }

    [Fact]
    public void An_analytics_file_that_cannot_be_written_is_said_once_and_the_game_plays_on()
    {
        // A folder that already has the analytics file's name makes every attempt to open that
        // file for writing fail.
        using var game = new BootedGame(dataFolder: d => Directory.CreateDirectory(Path.Combine(d, "analytics.jsonl")));
        game.Play(BootedGame.IntoFirstLevel);
        // These extra frames give the game time to fail again, so a message repeated per attempt
        // would raise the count above one.
        game.World.Step(30);
        // Only this game's folder: an earlier game's last lines may still reach a folder that was removed.
        var said = game.LogLines.Where(l => l.Text.Contains("not writable", StringComparison.Ordinal) && l.Text.Contains(game.DataDir, StringComparison.Ordinal)).Select(l => l.Text).ToList();
        Assert.True(said.Count == 1, string.Join("\n", said));
    }

    [Fact]
    public void A_level_played_offline_writes_no_warning()
    {
        using var game = new BootedGame();
        game.Play(BootedGame.IntoFirstLevel + """
            robot win
            wait-for continueBtn 30
            wait 2
            """);
        // The comparison takes in warnings and the levels above them, so an error line fails the
        // test too.
        var warnings = game.LogLines.Where(l => l.Level >= TileBlast.Engine.Core.LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.True(warnings.Count == 0, string.Join("\n", warnings));
    }

    [Fact]
    public void A_game_that_ended_leaves_no_write_behind_for_the_next_start()
    {
        string ended;
        using (var first = new BootedGame())
        {
            first.Play(BootedGame.IntoFirstLevel);
            // The path is noted while the first game is alive, because the checks run after it has
            // been disposed.
            ended = first.DataDir;
        }
        // The next start forgets the first game while that game's native side is still installed.
        using var next = new BootedGame();
        next.Play("wait-for consent/box/accept");
        next.World.Step(5);
        // A write that arrived late could create the folder again, so its absence shows that none
        // did. The log check below catches a late write that failed instead.
        Assert.False(Directory.Exists(ended));
        var late = next.LogLines.Where(l => l.Text.Contains(ended, StringComparison.Ordinal)).Select(l => l.Text).ToList();
        Assert.True(late.Count == 0, string.Join("\n", late));
    }
}
