/*
 * Exercises the preference store on real files, along with resource lookup, path handling, PNG
 * coding and the opening of web pages. The store tests open PlayerPrefs on a temporary folder,
 * save, and then look at the files, the write counter or a reopened store.
 * AtomicFile.BeforeReplace serves them as a probe: it records which files are about to be
 * replaced, or throws to simulate a failed write. That hook, the log sink and the page opener are
 * process-wide, so tests that change them must put them back. Saves made inside a frame are
 * written at its end by another thread, and HeadlessWorld.Step waits for them.
 */
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;

namespace TileBlast.Engine.Tests.Content;

public sealed class PrefsAndResourcesTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("tb-prefs").FullName;

    public void Dispose()
    {
        // The hook is cleared first so that a probe left by a failed test cannot disturb the
        // shutdown, and the folder goes last because the store was opened on it.
        AtomicFile.BeforeReplace = null;
        _world.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_round_trip_through_the_file_with_their_kinds()
    {
        PlayerPrefs.Open(_dir);
        PlayerPrefs.SetInt("level", 12);
        PlayerPrefs.SetString("KEY_USER_INFO", "{\"a\":1}");
        PlayerPrefs.SetFloat("vol", 0.25f);
        PlayerPrefs.Save();
        // Opening the same folder again makes the reads below come from the file and not from the
        // values just set.
        PlayerPrefs.Open(_dir);
        Assert.Equal(12, PlayerPrefs.GetInt("level"));
        Assert.Equal("{\"a\":1}", PlayerPrefs.GetString("KEY_USER_INFO"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("vol"));
        Assert.Equal(5, PlayerPrefs.GetInt("missing", 5));
        Assert.Equal(3, PlayerPrefs.GetInt("KEY_USER_INFO", 3)); // a text value read as a number gives the default
        PlayerPrefs.DeleteKey("level");
        Assert.False(PlayerPrefs.HasKey("level"));
    }

    [Fact]
    public void A_save_writes_the_file_only_when_a_value_really_changed()
    {
        PlayerPrefs.Open(_dir);
        PlayerPrefs.SetInt("level", 12);
        PlayerPrefs.SetString("KEY_USER_INFO", "{\"a\":1}");
        PlayerPrefs.Save();
        // The baseline is taken after the first save; the assertions compare against it because
        // the counter need not start at zero.
        var writes = PlayerPrefs.WriteCount;
        // The same values written back (as start-up does for many keys) leave the file alone.
        PlayerPrefs.SetInt("level", 12);
        PlayerPrefs.SetString("KEY_USER_INFO", "{\"a\":1}");
        // Setting a value compares it with the stored one, so writing back equal values does not
        // even mark the store as changed.
        Assert.False(PlayerPrefs.IsDirty);
        PlayerPrefs.Save();
        Assert.Equal(writes, PlayerPrefs.WriteCount);
        // A kind change is a change: 12 as text is not 12 as a number.
        PlayerPrefs.SetString("level", "12");
        PlayerPrefs.Save();
        Assert.Equal(writes + 1, PlayerPrefs.WriteCount);
    }

    [Fact]
    public void A_shorter_file_after_a_longer_one_holds_its_own_text_alone()
    {
        // The writer thread serialises into the buffer it kept from the longer text.
        PlayerPrefs.Open(_dir);
        // The accented letter takes two bytes in UTF-8, so the longer text also differs in byte
        // and character count.
        PlayerPrefs.SetString("note", new string('x', 5000) + "\u00e9");
        PlayerPrefs.SetInt("level", 3);
        PlayerPrefs.Save();
        PlayerPrefs.SetString("note", "short");
        PlayerPrefs.Save();
        // The whole text is compared, since bytes left over from the longer file would follow the
        // closing brace. The keys stay in the order they were first set, although note was changed
        // last.
        Assert.Equal("{\"note\":\"short\",\"level\":3}", File.ReadAllText(Path.Combine(_dir, PlayerPrefs.FileName)));
    }

    [Fact]
    public void An_interrupted_write_leaves_the_old_value_and_a_damaged_file_falls_back_to_the_backup()
    {
        PlayerPrefs.Open(_dir);
        PlayerPrefs.SetInt("coins", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("coins", 2);
        PlayerPrefs.Save(); // the copy holding 1 is now the backup

        PlayerPrefs.SetInt("coins", 3);
        // Throws just before the new file would take the old one's place, which leaves the main
        // file holding 2 and the backup holding 1.
        AtomicFile.BeforeReplace = _ => throw new IOException("power cut");
        var sink = Log.Sink;
        Log.Sink = (_, _) => { };
        try { PlayerPrefs.Save(); } // a failed write is reported, never thrown: the game plays on
        finally { Log.Sink = sink; }
        AtomicFile.BeforeReplace = null;
        Assert.Equal("power cut", PlayerPrefs.SaveError);
        // The value 3 stays pending in memory after the failure, so a later save could still write
        // it.
        Assert.True(PlayerPrefs.IsDirty);
        // Reopening drops the pending 3 and reads what the disk holds, which is 2.
        PlayerPrefs.Open(_dir);
        Assert.Equal(2, PlayerPrefs.GetInt("coins"));

        var file = Path.Combine(_dir, PlayerPrefs.FileName);
        // Cut off in the middle of the object, so it cannot be parsed and the store has to turn to
        // the backup with 1.
        File.WriteAllText(file, "{\"coins\": 2, trunc");
        var log = Log.Sink;
        Log.Sink = (_, _) => { };
        try { PlayerPrefs.Open(_dir); }
        finally { Log.Sink = log; }
        Assert.Equal(1, PlayerPrefs.GetInt("coins"));
        Assert.True(File.Exists(file + ".damaged"));
    }

    /// <summary>The main file's text and the backup's (null: absent), the value read, and the one line logged.</summary>
    public static TheoryData<string?, string?, int, string?> Restores => new()
    {
        { "{\"coins\": 3}", "{\"coins\": 1}", 3, null },
        { null, "{\"coins\": 1}", 1, "prefs.json is missing; the backup is used" },
        { "{\"coins\": 3, trunc", "{\"coins\": 1}", 1, "prefs.json is damaged (18 chars); it is kept as prefs.json.damaged and the backup is used" },
        { "{\"coins\": 3, trunc", "[broken", 0, "prefs.json is damaged (18 chars) and so is its backup; it is kept as prefs.json.damaged and nothing of it is used" },
        { "{\"coins\": 3, trunc", null, 0, "prefs.json is damaged (18 chars) and there is no backup; it is kept as prefs.json.damaged and nothing of it is used" },
        { null, null, 0, null },
    };

    /// <summary>
    /// Covers the combinations of main file and backup. A readable main file wins over the backup
    /// without a log line, and a folder with neither is a fresh store, equally silent. The other
    /// rows must log one warning, whether or not something could be restored.
    /// </summary>
    [Theory]
    [MemberData(nameof(Restores))]
    public void Every_restore_of_the_store_and_every_one_that_cannot_be_made_writes_one_line(string? main, string? backup, int coins, string? line)
    {
        // The files are laid down before the store is opened, because the restore happens during
        // Open; null means the file is not created.
        if (main is not null) File.WriteAllText(MainFile, main);
        if (backup is not null) File.WriteAllText(MainFile + ".bak", backup);
        var logged = new List<string>();
        var sink = Log.Sink;
        Log.Sink = (level, text) => { if (level >= LogLevel.Warning) logged.Add(text); };
        try { PlayerPrefs.Open(_dir); }
        finally { Log.Sink = sink; }
        Assert.Equal(coins, PlayerPrefs.GetInt("coins"));
        // Comparing complete lists also fails on a second warning, not only on a missing or
        // different one.
        Assert.Equal(line is null ? [] : [line], logged);
    }

    /// <summary>
    /// With this layout, text values under config and config_BACKUP live in their own files in the
    /// prefs folder, and a change to record counts as progress, which makes the save flush to disk.
    /// </summary>
    private static readonly PreferenceLayout Layout = new() { OwnFileKeys = ["config", "config_BACKUP"], ProgressKeys = ["record"], OwnFolder = "prefs" };

    private string MainFile => Path.Combine(_dir, PlayerPrefs.FileName);

    private string OwnFile(string key) => Path.Combine(_dir, "prefs", key + ".txt");

    [Fact]
    public void Own_file_keys_leave_the_main_file_once_and_a_save_rewrites_only_what_changed()
    {
        // A store of the older layout: everything in the one file.
        File.WriteAllText(MainFile, "{\"record\": \"{\\\"level\\\": 7}\", \"config\": \"{\\\"table\\\": [1, 2]}\", \"volume\": 1}");
        // Opening with the layout does the move itself: config goes to its own file and the main
        // file is rewritten without it. Nothing is left to save afterwards.
        PlayerPrefs.Open(_dir, Layout);
        Assert.Equal("{\"table\": [1, 2]}", File.ReadAllText(OwnFile("config")).TrimEnd('\n'));
        Assert.DoesNotContain("table", File.ReadAllText(MainFile));
        Assert.False(PlayerPrefs.IsDirty);

        var written = new List<string>();
        // Collects the path of each file about to be replaced, so the lists below show exactly
        // which files a save touched.
        AtomicFile.BeforeReplace = written.Add;
        PlayerPrefs.SetInt("volume", 0);
        PlayerPrefs.Save();
        Assert.Equal([MainFile], written);
        written.Clear();
        PlayerPrefs.SetString("config", "{\"table\": [3]}");
        PlayerPrefs.Save();
        // The main file is absent from the list because nothing stored in it changed.
        Assert.Equal([OwnFile("config")], written);
        // A value that is no longer a text moves back into the main file and its own file goes.
        PlayerPrefs.SetInt("config", 5);
        PlayerPrefs.Save();
        Assert.False(File.Exists(OwnFile("config")));

        PlayerPrefs.SetString("config", "{\"table\": [4]}");
        PlayerPrefs.Save();
        PlayerPrefs.Open(_dir, Layout);
        Assert.Equal("{\"table\": [4]}", PlayerPrefs.GetString("config"));
        Assert.Equal("{\"level\": 7}", PlayerPrefs.GetString("record"));
        // The default 9 differs from the stored 0, so a lost value would show.
        Assert.Equal(0, PlayerPrefs.GetInt("volume", 9));
        // Opened again with the older layout (a downgrade), the values are where that layout looks.
        PlayerPrefs.Open(_dir);
        // The text of config now lies in its own file, which a store opened without the layout
        // does not consult.
        Assert.False(PlayerPrefs.HasKey("config"));
    }

    [Fact]
    public void A_cut_own_file_reads_its_previous_copy()
    {
        PlayerPrefs.Open(_dir, Layout);
        PlayerPrefs.SetString("config", "first");
        PlayerPrefs.Save();
        PlayerPrefs.SetString("config", "second");
        PlayerPrefs.Save();
        // A plain text has no syntax that would betray a cut, so "sec" could pass for a complete
        // value; the end mark is what tells them apart.
        File.WriteAllText(OwnFile("config"), "sec"); // cut short: the end mark is missing
        var sink = Log.Sink;
        Log.Sink = (_, _) => { };
        try { PlayerPrefs.Open(_dir, Layout); }
        finally { Log.Sink = sink; }
        Assert.Equal("first", PlayerPrefs.GetString("config"));
    }

    [Fact]
    public void The_backup_stays_a_copy_written_with_the_latest_progress()
    {
        PlayerPrefs.Open(_dir, Layout);
        PlayerPrefs.SetString("record", "level 3");
        PlayerPrefs.Save(); // progress: flushed
        PlayerPrefs.SetInt("volume", 1);
        PlayerPrefs.Save(); // not flushed; the flushed copy becomes the backup
        PlayerPrefs.SetInt("volume", 2);
        PlayerPrefs.Save(); // not flushed, and it replaces a copy that was not flushed either: the backup stays
        // After the third save the main file holds volume 2. Had that save refreshed the backup,
        // it would contain volume 1, so the missing key shows that the flushed copy was left in
        // place.
        var backup = File.ReadAllText(MainFile + ".bak");
        Assert.Contains("level 3", backup);
        Assert.DoesNotContain("volume", backup);
        Assert.Contains("\"volume\":2", File.ReadAllText(MainFile));
    }

    [Fact]
    public void The_saves_of_a_batch_write_once_at_its_end()
    {
        PlayerPrefs.Open(_dir, Layout);
        var writes = PlayerPrefs.WriteCount;
        PlayerPrefs.BeginBatch();
        // Batches nest: the first EndBatch only closes the inner one, and the write waits for the
        // outer one.
        PlayerPrefs.BeginBatch();
        for (var i = 0; i < 5; i++)
        {
            PlayerPrefs.SetInt("volume", i);
            PlayerPrefs.SetString("config", "v" + i);
            PlayerPrefs.Save();
        }
        PlayerPrefs.EndBatch();
        Assert.Equal(writes, PlayerPrefs.WriteCount);
        PlayerPrefs.EndBatch();
        // Two files changed, the main one and config's, yet the counter rises by one: it counts
        // saves carried out, not files.
        Assert.Equal(writes + 1, PlayerPrefs.WriteCount);
        PlayerPrefs.Open(_dir, Layout);
        Assert.Equal("v4", PlayerPrefs.GetString("config"));
        // A frame is a batch: its saves are made at its end.
        var duringFrame = -1;
        MainThread.Post(() =>
        {
            PlayerPrefs.SetInt("volume", 7);
            PlayerPrefs.Save();
            PlayerPrefs.SetInt("volume", 8);
            PlayerPrefs.Save();
            duringFrame = PlayerPrefs.WriteCount;
        });
        var before = PlayerPrefs.WriteCount;
        // The step runs the posted action, ends the frame's batch and waits for the writer, so the
        // counter can be compared right away.
        _world.Step();
        Assert.Equal(before, duringFrame);
        Assert.Equal(before + 1, PlayerPrefs.WriteCount);
    }

    [Fact]
    public void A_frame_write_that_fails_is_merged_into_the_next_one_and_own_files_still_land_before_the_main_file()
    {
        PlayerPrefs.Open(_dir, Layout);
        var order = new List<string>();
        var failing = true;
        AtomicFile.BeforeReplace = path =>
        {
            // The hook runs on the writer thread while the test reads the list on its own, hence
            // the lock.
            lock (order) order.Add(path);
            if (failing) throw new IOException("disk gone");
        };
        var sink = Log.Sink;
        Log.Sink = (_, _) => { };
        try
        {
            MainThread.Post(() =>
            {
                PlayerPrefs.SetString("config", "c1");
                PlayerPrefs.SetString("record", "r1");
                PlayerPrefs.Save();
            });
            _world.Step(); // the frame's write goes to the writer thread and fails there
            // Step returns only after the writer is done, so the error is already visible here.
            Assert.Equal("disk gone", PlayerPrefs.SaveError);
            Assert.True(PlayerPrefs.IsDirty);

            failing = false;
            lock (order) order.Clear();
            MainThread.Post(() =>
            {
                PlayerPrefs.SetInt("volume", 3);
                PlayerPrefs.Save();
            });
            _world.Step(); // the next frame's write carries what the failed one held
        }
        finally { Log.Sink = sink; }
        Assert.Null(PlayerPrefs.SaveError);
        Assert.False(PlayerPrefs.IsDirty);
        // Only volume was set in this frame; config's file appears because the failed write is
        // carried along. Its place before the main file matters when a key moves out: its own file
        // is there before the main one drops it.
        lock (order) Assert.Equal([OwnFile("config"), MainFile], order);
        PlayerPrefs.Open(_dir, Layout);
        Assert.Equal(("c1", "r1", 3), (PlayerPrefs.GetString("config"), PlayerPrefs.GetString("record"), PlayerPrefs.GetInt("volume")));
    }

    [Fact]
    public void The_file_is_readable_by_its_user_only()
    {
        // Unix file modes do not exist on Windows, where reading them throws.
        if (OperatingSystem.IsWindows()) return;
        PlayerPrefs.Open(_dir);
        PlayerPrefs.SetString("KEY_TOKEN", "secret");
        PlayerPrefs.Save();
        // The second save is needed to create the backup, whose mode is checked as well.
        PlayerPrefs.SetString("KEY_TOKEN", "secret2");
        PlayerPrefs.Save();
        var file = Path.Combine(_dir, PlayerPrefs.FileName);
        Assert.Equal(AtomicFile.UserOnly, File.GetUnixFileMode(file));
        Assert.Equal(AtomicFile.UserOnly, File.GetUnixFileMode(file + ".bak"));
    }

    [Fact]
    public void Resource_paths_match_without_case_and_missing_ones_are_null()
    {
        var root = Path.Combine(_dir, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Configs"));
        Directory.CreateDirectory(Path.Combine(root, "Skin1", "LevelJiaMi"));
        // Begins with a byte order mark, which must not show up in the loaded text.
        File.WriteAllText(Path.Combine(root, "Configs", "Protocols.json"), "\uFEFF{\"a\":1}");
        File.WriteAllText(Path.Combine(root, "Skin1", "LevelJiaMi", "0001.txt"), "abc");
        Resources.AddRoot(root);

        Assert.Equal("{\"a\":1}", Resources.Load<TextAsset>("configs/PROTOCOLS")!.Text);
        Assert.Equal("abc", Resources.Load<TextAsset>("SKin1/LevelJiaMi/0001")!.Text);
        // Backslashes count as separators, and the extension may be given or left out.
        Assert.Equal("abc", Resources.Load<TextAsset>("skin1\\leveljiami\\0001.txt")!.Text);
        Assert.Null(Resources.Load<TextAsset>("Configs/Nothing"));
        Assert.Null(Resources.Load<TextAsset>(""));
        // The file exists but is not a GameObject, so asking for the wrong type gives null instead
        // of an exception.
        Assert.Null(Resources.Load<GameObject>("Configs/Protocols"));

        // The request completes during a frame, so it is still open until the world is stepped,
        // even for a small file.
        var request = Resources.LoadAsync<TextAsset>("configs/protocols");
        Assert.False(request.IsDone);
        _world.Step();
        Assert.True(request.IsDone);
        Assert.IsType<TextAsset>(request.Asset);
    }

    [Theory]
    [InlineData("LevelData/0001.txt", true)]
    [InlineData("a/b/c", true)]
    [InlineData("../etc/passwd", false)]
    [InlineData("a/../../b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/x", false)]
    [InlineData("", false)]
    public void Relative_paths_must_stay_inside_their_folder(string path, bool ok)
    {
        // A refused path gives null. "a/../../b" is refused because it climbs one level more than
        // it descends, and the empty path because it names nothing inside the folder.
        Assert.Equal(ok, ResourcePath.SafeJoin(_dir, path) is not null);
    }

    // Paths already in their normal form come back as they are; every other one is put into it.
    [Theory]
    [InlineData("skin1/prefabs/items/slot", "skin1/prefabs/items/slot")]
    [InlineData("Skin1/Prefabs/Slot", "skin1/prefabs/slot")]
    [InlineData("a\\b", "a/b")]
    [InlineData("/a//b/", "a/b")]
    [InlineData(" a/b\t", "a/b")]
    [InlineData("a/ /b", "a/ /b")]
    [InlineData("a/\u00c4b", "a/\u00e4b")]
    [InlineData("", "")]
    public void Paths_are_normalised_once_and_normal_ones_kept(string path, string normal)
    {
        // Case, separators and outer blanks are normalised, but a blank segment in the middle, as
        // in "a/ /b", is kept.
        Assert.Equal(normal, ResourcePath.Normalize(path));
        // A second pass must change nothing, so normalised paths can be used as keys and passed in
        // again.
        Assert.Equal(normal, ResourcePath.Normalize(normal));
    }

    [Fact]
    public void Png_round_trips_pixels()
    {
        var px = new byte[3 * 2 * 4];
        // 24 bytes, the last being 23 * 11 = 253, so no value wraps and they all differ; a swapped
        // channel or row would show.
        for (var i = 0; i < px.Length; i++) px[i] = (byte)(i * 11);
        var (w, h, back) = Png.Decode(Png.Encode(3, 2, px));
        Assert.Equal((3, 2), (w, h));
        Assert.Equal(px, back);

        // A downloaded picture that claims a huge size is refused before anything is allocated for it.
        var huge = Png.Encode(3, 2, px);
        // Width and height sit at bytes 16 and 20, after the 8-byte signature and the length and
        // type of the first chunk. At four bytes a pixel the claimed size would need 40 GB.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 100_000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 100_000);
        Assert.Throws<InvalidDataException>(() => Png.Decode(huge));
    }

    [Fact]
    public void Only_web_addresses_are_opened_each_as_the_one_argument_of_the_opener()
    {
        var dir = Directory.CreateTempSubdirectory("opener-").FullName;
        var opener = Path.Combine(dir, "open-page");
        var record = Path.Combine(dir, "args");
        // The opener writes how many arguments it got and each on its own line.
        File.WriteAllText(opener, "#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" >> '" + record + "'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var lines = new List<(LogLevel Level, string Text)>();
        var sink = Log.Sink;
        Log.Sink = (level, text) => { lock (lines) lines.Add((level, text)); };
        try
        {
            Application.PageOpener = opener;
            Assert.True(Application.OpenURL("https://example.org/a b?q=1;rm -rf ~&x=$(id)"));
            Assert.False(Application.OpenURL("file:///etc/passwd"));
            Assert.False(Application.OpenURL("javascript:alert(1)"));
            Assert.False(Application.OpenURL("not a url; rm -rf /"));
            // The opener is a separate process, so the test polls for up to 5 s. The file can
            // exist before its lines are written, hence the short wait after it.
            for (var i = 0; i < 100 && !File.Exists(record); i++) Thread.Sleep(50);
            Thread.Sleep(100);
            // The count of 1 shows that the address was not split at its blank or semicolon. It
            // arrives in its escaped form, with the blank as %20.
            Assert.Equal(["1", new Uri("https://example.org/a b?q=1;rm -rf ~&x=$(id)").AbsoluteUri], File.ReadAllLines(record));

            // With no opener to start the page is only logged, and the caller hears that it did not open.
            Application.PageOpener = Path.Combine(dir, "no-such-opener");
            Assert.False(Application.OpenURL("https://example.org/privacy"));
            Application.PageOpener = "";
            Assert.False(Application.OpenURL("https://example.org/privacy"));
        }
        finally
        {
            Log.Sink = sink;
            Application.PageOpener = "";
            Directory.Delete(dir, true);
        }
        Assert.Equal(3, lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("OpenURL refused", StringComparison.Ordinal)));
        // Only the opener that cannot be started causes this warning; an empty PageOpener does
        // not.
        Assert.Single(lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("OpenURL: the page opener", StringComparison.Ordinal));
        // One page that opened and two that did not: the address is logged in either case.
        Assert.Equal(3, lines.Count(l => l.Level == LogLevel.Info && l.Text.StartsWith("OpenURL https://example.org/", StringComparison.Ordinal)));
    }
}
