/*
 * Tests where a level is read from, when it is read again, and what a preload asks its loader for.
 * LevelFilesWorld sets the scene: a packaged and a download folder under one temporary root, test
 * keys, and a player record whose current level decides which file ResourceManager looks for. A
 * test sets Number, Side or Version, writes files with Package or Download, loads, and reads the
 * move count, which tells the copies apart. The level in memory is static state, so the world
 * resets it when it is made and when it is disposed. PreloadTableTests checks the fixed preload
 * tables and needs no world.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Player;
using TileBlast.Tests.Board;
using EngineResources = TileBlast.Engine.Content.Resources;

namespace TileBlast.Tests.Levels;

/// <summary>
/// A world with a packaged level folder, a download folder, a player record and the notices of the bus recorded.
/// The level asked for is the game's own state: the side-level flag and day, the record's current level, the
/// installed package version.
/// </summary>
internal sealed class LevelFilesWorld : IDisposable
{
    public readonly HeadlessWorld World = new();
    public readonly string Root = Directory.CreateTempSubdirectory("tb-levels-").FullName;
    /// <summary>
    /// Lies below the res folder that the constructor registers as a resource root, so resource
    /// paths start at Skin1.
    /// </summary>
    public string Packaged => Path.Combine(Root, "res", "Skin1", "LevelJiaMi");
    public string Downloaded => Path.Combine(Root, "data", "LevelData");
    public readonly List<string> Notices = new();
    /// <summary>
    /// Starts at level 1 with nothing else in the server part. Number writes straight into this
    /// JSON.
    /// </summary>
    private readonly UserInfoModel _record = new() { data = JObject.Parse("""{"server": {"currentLevel": 1}}""") };

    /// <summary>A side level of the 30-day activity is played (its day is <see cref="Number"/>).</summary>
    public bool Side
    {
        get => MonthActivityHelper.IsInSideLevel;
        // Passes the current Number as the day, so a test should set Number as well; either order
        // works, because the Number setter passes the day on again.
        set => MonthActivityHelper.SetInSideLevel(value, Number);
    }

    /// <summary>The player's current level, and the side level's day.</summary>
    public int Number
    {
        get => _record.currentLevel;
        set
        {
            ((JObject)_record.data!)["server"]!["currentLevel"] = value;
            // The side level's day is kept apart from the record, so it must follow each change of
            // the number. With Side true and Number set to 9012, both the record and the day read
            // 9012.
            MonthActivityHelper.SetInSideLevel(Side, value);
        }
    }

    /// <summary>The version of the installed level package.</summary>
    public string Version
    {
        get => PlayerPrefs.GetString(TileBlast.Framework.Downloads.Util_DownloadZip.LevelDataSn);
        // A main level already in memory is read again when this value differs from the one it was
        // loaded under. Tests raise it to force a second read of the same number.
        set => PlayerPrefs.SetString(TileBlast.Framework.Downloads.Util_DownloadZip.LevelDataSn, value);
    }

    /// <summary>
    /// The order matters: the framework reset comes before the record and the listener are
    /// registered, and the folders exist before the resource root and the download path point at
    /// them. The test keys must be in place before Package encrypts anything.
    /// </summary>
    public LevelFilesWorld()
    {
        FrameworkState.Reset();
        BuildSettings.Current = BuildSettings.Of("LevelTestKey0001", "LevelTestIV00001");
        Directory.CreateDirectory(Packaged);
        Directory.CreateDirectory(Downloaded);
        EngineResources.AddRoot(Path.Combine(Root, "res"));
        ResourceManager.ResetLevel();
        ResourceManager.LevelContext.Reset();
        ModelManager.Instance._RegisterModel(_record);
        VmConst.ServerLevelDataDir = Downloaded;
        Version = "1";
        // The world itself is the owner of the listener, which lets Dispose remove it with one
        // call.
        EventManager.Instance.RegisterListener(ResourceManager.NOTICE_LOAD_LEVEL_DATA_SUCCESS, _ => Notices.Add(ResourceManager.NOTICE_LOAD_LEVEL_DATA_SUCCESS), this);
        // Static as well, so a value left by an earlier test is cleared.
        Level.Difficulty = null;
    }

    /// <summary>
    /// The texts differ in their move count alone, which is enough to tell which file was loaded.
    /// </summary>
    public static string LevelText(int moves) => LevelFixture.Doc(LevelFixture.Grid(3, 3), moves: moves).ToString();

    /// <summary>
    /// Takes the file name rather than a number, because side levels have a b in front. Without the
    /// rescan the new file would not be found as a resource.
    /// </summary>
    public void Package(string name, int moves) { File.WriteAllText(Path.Combine(Packaged, name + ".txt"), AES.AESEncrypt(LevelText(moves)) + "\n"); EngineResources.Rescan(); }

    /// <summary>
    /// Writes the content as it is: the caller encrypts it, adds older lines or leaves it broken.
    /// Downloads are plain files in a folder, so no rescan follows.
    /// </summary>
    public void Download(string name, string content) => File.WriteAllText(Path.Combine(Downloaded, name + ".txt"), content);

    /// <summary>
    /// The listener and the static state go first and the folders last, when nothing is set up to
    /// read them any more.
    /// </summary>
    public void Dispose()
    {
        EventManager.Instance.RemoveListener(this);
        ResourceManager.LevelContext.Reset();
        ResourceManager.ResetLevel();
        FrameworkState.Reset();
        BuildSettings.Reset();
        World.Dispose();
        Directory.Delete(Root, true);
    }
}

[Collection("World")]
public sealed class LevelStorageTests : IDisposable
{
    // Level numbers from 9000 up: the resource roots of other tests (the shipped levels) stay registered.
    private readonly LevelFilesWorld _w = new();

    /// <summary>
    /// xUnit creates the class anew for each test, so this ends a world that one test has used.
    /// </summary>
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Reads the level in memory, so after a failed load it still gives the moves of the level
    /// before.
    /// </summary>
    private static int Moves => ResourceManager.level.GetMoveCount();

    [Fact]
    public void Number_texts_are_padded_to_four_digits_and_never_cut()
    {
        Assert.Equal("0007", ResourceManager.LevelNumberText(7));
        Assert.Equal("1234", ResourceManager.LevelNumberText(1234));
        // Four digits are a minimum: 7 gains three zeros, while 12345 keeps all five digits.
        Assert.Equal("12345", ResourceManager.LevelNumberText(12345));
    }

    [Fact]
    public void The_downloaded_copy_wins_and_only_its_last_line_counts()
    {
        _w.Number = 9007;
        _w.Package("9007", 11);
        Assert.True(ResourceManager.LoadLevel());
        Assert.Equal((9007, 11), (ResourceManager.level.GetLevelIndex(), Moves));

        // Three lines, of which the first two are not encrypted at all. Reading any but the last
        // would fail and fall back to the packaged 11 moves.
        _w.Download("9007", "old line\nanother\n" + AES.AESEncrypt(LevelFilesWorld.LevelText(33)) + "\n");
        // Number 9007 is already in memory, so without a new version the download would not be
        // looked at.
        _w.Version = "2";
        Assert.True(ResourceManager.LoadLevel());
        Assert.Equal(33, Moves);

        // The first newline ends the level's line and the second leaves an empty one after it, so
        // the 44 moves are not found.
        _w.Download("9007", AES.AESEncrypt(LevelFilesWorld.LevelText(44)) + "\n\n");
        _w.Version = "3";
        Assert.True(ResourceManager.LoadLevel());
        Assert.Equal(11, Moves); // an empty last line: the packaged copy
    }

    [Fact]
    public void Side_levels_read_their_b_files_and_are_always_read_again()
    {
        _w.Side = true;
        _w.Number = 9012;
        // Both files carry the number 9012 and differ in the prefix; 21 or 12 moves show which one
        // was read.
        _w.Package("b9012", 21);
        _w.Package("9012", 12);
        Assert.True(ResourceManager.LoadLevel());
        Assert.Equal(21, Moves);
        File.Delete(Path.Combine(_w.Packaged, "b9012.txt"));
        EngineResources.Rescan();
        Assert.False(ResourceManager.LoadLevel()); // read again, and now missing
        Assert.Equal(21, Moves);                   // the level in memory stays

        // After the side level 12, main level 12 is its own file.
        _w.Side = false;
        // The number is still 9012, so the level in memory must be told apart by its kind too, or
        // the 21 moves would stay.
        Assert.True(ResourceManager.LoadLevel());
        Assert.Equal(12, Moves);
    }

    [Fact]
    public void The_same_main_level_is_read_once_and_announced_each_time()
    {
        _w.Number = 9003;
        _w.Package("9003", 9);
        Assert.True(ResourceManager.LoadLevel());
        // With the file gone, the next load can succeed only from memory.
        File.Delete(Path.Combine(_w.Packaged, "9003.txt"));
        EngineResources.Rescan();
        Assert.True(ResourceManager.LoadLevel());
        Assert.Equal(9, Moves);
        // The second load reads no file but still raises the notice, so listeners may rely on it
        // after every successful load.
        Assert.Equal(2, _w.Notices.Count(n => n == ResourceManager.NOTICE_LOAD_LEVEL_DATA_SUCCESS));

        // A new level package makes the same number a different file.
        _w.Version = "2";
        Assert.False(ResourceManager.LoadLevel());
    }

    [Fact]
    public void A_master_match_stage_plays_the_level_file_of_its_stage_and_the_main_level_comes_back_after()
    {
        _w.Number = 9004;
        _w.Package("9004", 4);
        _w.Package("9031", 31);
        _w.Package("9032", 32);
        // The match model is a shared instance, so its stage list and entry flag act on LoadLevel
        // without any change to Number.
        var match = TileBlast.Player.Events.MasterMatchModel.Instance;
        match.stageLevels = [9031, 9032];
        (match.data.isEnter, match.data.stage) = (true, 4); // stages wrap round the list: stage 4 plays its second file
        Assert.True(ResourceManager.LoadLevel());
        // With two files, stage 4 gives index (4 - 1) % 2 = 1, which is 9032. The level index is
        // that of the stage's file, not the player's 9004.
        Assert.Equal((9032, 32), (ResourceManager.level.GetLevelIndex(), Moves));

        // Leaving the match is enough to return to the record's level; 9004 is read because 9032
        // is in memory.
        match.data.isEnter = false;
        Assert.True(ResourceManager.LoadLevel());
        Assert.Equal((9004, 4), (ResourceManager.level.GetLevelIndex(), Moves));
    }

    [Fact]
    public void No_file_gives_false_without_a_notice()
    {
        _w.Number = 9099;
        using var log = new LevelFixture.LogCapture();
        Assert.False(ResourceManager.LoadLevel());
        Assert.Empty(_w.Notices);
        // Index 0 stands for no level loaded, the state the world's reset leaves.
        Assert.Equal(0, ResourceManager.level.GetLevelIndex());
        // The log names the resource path without the .txt ending.
        Assert.Contains("Resources Load Error::Skin1/LevelJiaMi/9099", log.Lines);
    }

    [Fact]
    public void The_halls_load_past_the_last_level_reads_nothing_and_reports_no_missing_file_but_loads_a_level_that_exists()
    {
        _w.Package("0004", 4);
        _w.Number = 9099;
        using var log = new LevelFixture.LogCapture();
        // Unlike LoadLevel in the test above, this call must leave no load error in the log for
        // the same missing number.
        Assert.False(ResourceManager.LoadNextLevel());
        Assert.Empty(_w.Notices);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Resources Load Error::Skin1/LevelJiaMi", StringComparison.Ordinal));
        // The record holds 4, and the file is looked up under its padded name 0004.
        _w.Number = 4;
        Assert.True(ResourceManager.LoadNextLevel());
        Assert.Equal(4, ResourceManager.level.GetLevelIndex());
    }

    [Fact]
    public void A_corrupt_download_is_moved_aside_and_the_packaged_copy_used()
    {
        _w.Number = 9005;
        _w.Package("9005", 15);
        // The text is not Base64, so it fails in decryption, before any JSON is read.
        _w.Download("9005", "@@@ not a level @@@\n");
        using var log = new LevelFixture.LogCapture();
        Assert.True(ResourceManager.LoadLevel());
        Assert.Equal(15, Moves);
        Assert.False(File.Exists(Path.Combine(_w.Downloaded, "9005.txt")));
        Assert.True(File.Exists(Path.Combine(_w.Downloaded, "9005.txt.corrupt")));

        // A download that decrypts to something that is not JSON is treated the same way.
        _w.Download("9005", AES.AESEncrypt("{ not json") + "\n");
        // The packaged level of this number is in memory now; the new version makes the loader
        // look at the second download.
        _w.Version = "2";
        Assert.True(ResourceManager.LoadLevel());
        Assert.Equal(15, Moves);
    }

    [Fact]
    public void A_broken_packaged_copy_is_no_level_and_keeps_the_level_in_memory()
    {
        _w.Number = 9004;
        // Decrypts to valid JSON that lacks the other members of a level, so it fails when the
        // document is checked.
        File.WriteAllText(Path.Combine(_w.Packaged, "9004.txt"), AES.AESEncrypt("{\"Width\": 3}"));
        EngineResources.Rescan();
        Assert.False(ResourceManager.LoadLevel());
        Assert.Equal(0, ResourceManager.level.GetLevelIndex());
        // This copy fails one step earlier, since the text cannot be decrypted.
        File.WriteAllText(Path.Combine(_w.Packaged, "9004.txt"), "garbage");
        EngineResources.Rescan();
        Assert.False(ResourceManager.LoadLevel());
        Assert.Empty(_w.Notices);
    }

    /// <summary>
    /// Stands in for the real asset loader and notes what a preload asks for, without loading
    /// anything.
    /// </summary>
    private sealed class RecordingLoader : ILevelAssetLoader
    {
        public readonly List<PreloadItem> Loads = new();
        public readonly List<string> Sounds = new();
        public int BorderLoads;
        /// <summary>
        /// Gives the bomb list a folder of its own, so a test can see from the folder which list an
        /// item came from.
        /// </summary>
        public string SkinFolder(string abKey) => abKey == LevelPreloadTables.BombFolderKey ? "Skin3/" : "Skin1/";
        public void Load(PreloadItem item) => Loads.Add(item);
        public void LoadSound(string name) => Sounds.Add(name);
        /// <summary>
        /// Turns true after the first border load, which is how the second preload knows to skip
        /// the pieces.
        /// </summary>
        public bool HasBorderSprites => BorderLoads > 0;
        public void LoadBorderSprites(IReadOnlyList<PreloadItem> pieces) { Assert.Equal(16, pieces.Count); BorderLoads++; }
    }

    [Fact]
    public void Preload_reports_success_and_loads_the_level_and_fixed_lists()
    {
        _w.Number = 9002;
        _w.Package("9002", 20);
        var loader = new RecordingLoader();
        ResourceManager.LevelContext.Assets = loader;
        // Null means that the callback has not run, so a preload that forgets it does not pass for
        // one that reports false.
        bool? heard = null;
        Assert.True(ResourceManager.Preload("game", ok => heard = ok));
        Assert.True(heard);
        Assert.True(ResourceManager.Preload("game"));
        Assert.Equal(1, loader.BorderLoads); // once per scene
        Assert.Contains(loader.Loads, l => l.Path == "images/ui/goal/Goal_solidColor1" && l.Folder == "Skin1/");
        Assert.Contains(loader.Loads, l => l.Path == "prefabs/Items/Rocket" && l.Folder == "Skin3/" && l.Clones == 20);
        // SkinFolder above returns Skin1/ or Skin3/, so a Skin2/ folder shows that this item does
        // not take its folder from the loader.
        Assert.Contains(loader.Loads, l => l.Path == "images/ui/common/popup_titlebackground_hard" && l.Folder == "Skin2/");
    }

    [Fact]
    public void Preload_of_another_level_loads_that_levels_item_kinds()
    {
        var loader = new RecordingLoader();
        ResourceManager.LevelContext.Assets = loader;
        var bubbles = LevelFixture.Doc(LevelFixture.Grid(3, 3), cells: new() { [(0, 0)] = LevelFixture.Cell(1, bubbles: 1) });
        File.WriteAllText(Path.Combine(_w.Packaged, "9011.txt"), AES.AESEncrypt(bubbles.ToString()) + "\n");
        _w.Package("9010", 20);
        // Clears the record first, so that the answer covers this one preload and not those before
        // it.
        bool LoadsBubbles(int level)
        {
            _w.Number = level;
            loader.Loads.Clear();
            Assert.True(ResourceManager.Preload("game"));
            return loader.Loads.Any(l => l.Path == "prefabs/Items/Bubble");
        }
        Assert.False(LoadsBubbles(9010));
        Assert.True(LoadsBubbles(9011));
        // The level is served from memory this time, and its item kinds must be asked for all the
        // same.
        Assert.True(LoadsBubbles(9011));
        Assert.False(LoadsBubbles(9010));
    }

    [Fact]
    public void Preload_reports_a_missing_or_broken_level_to_its_caller()
    {
        using var log = new LevelFixture.LogCapture();
        _w.Number = 9008;
        bool? heard = null;
        Assert.False(ResourceManager.Preload("game", ok => heard = ok));
        Assert.False(heard);
        // Now the file exists but cannot be decoded; the caller gets the same false as for a
        // missing file.
        File.WriteAllText(Path.Combine(_w.Packaged, "9008.txt"), "garbage");
        EngineResources.Rescan();
        Assert.False(ResourceManager.Preload("game", ok => heard = ok));
        Assert.False(heard);
        Assert.Contains(log.Lines, l => l.StartsWith("===Error====> Preload : ", StringComparison.Ordinal));
    }
}

public class PreloadTableTests
{
    [Fact]
    public void Table_sizes()
    {
        // A row lost or added by accident changes a count. Whoever changes a table on purpose must
        // change the number here.
        Assert.Equal(40, LevelPreloadTables.PreLoadConfig.Count);
        Assert.Equal(53, LevelPreloadTables.PreloadResources.Count);
        Assert.Equal(25, LevelPreloadTables.PreLoadSolidResources.Count);
        Assert.Equal(14, LevelPreloadTables.PreLoadBombResources.Count);
        Assert.Equal(45, LevelPreloadTables.LevelAudioResConfig.Count);
        Assert.Equal((2, 18, 47), (LevelPreloadTables._commonSound.Count, LevelPreloadTables._hallCommonSound.Count, LevelPreloadTables._gameCommonSound.Count));
        Assert.Equal(16, LevelPreloadTables.BorderSprites.Count);
    }

    [Fact]
    public void Every_item_kind_row_has_its_number_of_paths()
    {
        // Maps the key of an item kind to the number of paths in its row.
        var counts = new Dictionary<int, int>
        {
            [0x10] = 2, [0x20] = 2, [0x30] = 15, [0x100] = 1, [0x200] = 1, [0x300] = 1, [0x400] = 1, [0x500] = 1, [0x600] = 1,
            [0x700] = 3, [0x800] = 10, [0x900] = 4, [0xa00] = 3, [0xb00] = 3, [0xc00] = 2, [0x4000] = 12, [0x5000] = 9, [0x6000] = 20,
            [0x7000] = 7, [0x8000] = 2, [0x9000] = 7, [0xa000] = 6, [0xb000] = 3, [0x10000] = 5, [0x20000] = 4, [0x30000] = 2,
            [0x40000] = 8, [0xc000] = 3, [0xd000] = 5, [0xe000] = 14, [0x50000] = 2, [0x60000] = 3, [0x70000] = 4, [0xf000] = 5,
            [0x80000] = 8, [0x90000] = 7, [0xb0000] = 13, [0xc0000] = 3, [0xd0000] = 2, [0xe0000] = 5, [0xf0000] = 3, [0x100000] = 2,
            [0x200000] = 8, [0x300000] = 4, [0x400000] = 33, [0x1004000] = 12, [0x1008000] = 2, [0x1005000] = 9, [0x1000800] = 9,
            [0x1010000] = 4, [0x100d000] = 5,
        };
        // Both sides are sorted by key, so the order of the rows is free, while a missing kind, an
        // extra one or a wrong count fails.
        Assert.Equal(counts.OrderBy(k => k.Key), LevelPreloadTables.LevelResConfig.Select(r => KeyValuePair.Create(r.Key, r.Value.Length)).OrderBy(k => k.Key));
        // ItemKindKey turns an item id into the key of its row, as 0x4100 into 0x4000. A key must
        // map to itself, or its row would not be reached.
        Assert.All(LevelPreloadTables.LevelResConfig.Keys.Concat(LevelPreloadTables.LevelAudioResConfig.Keys),
            k => Assert.Equal(k, LevelPreloadTables.ItemKindKey(k)));
    }

    [Fact]
    public void Crates_of_three_colours_list_the_row_thrice_but_pool_and_keep_once()
    {
        // Three crate ids share the 12 paths of row 0x4000, and 0x10 adds 2, which gives 38. Pool
        // names and kept sprites are free of repeats, while paths and sounds are listed once per
        // id.
        var set = LevelPreloadSet.For([0x4100, 0x4300, 0x4601, 0x10], _ => "Skin1/");
        Assert.Equal(3 * 12 + 2, set.LevelResources.Count);
        Assert.Equal(1, set.PoolNames().Count(n => n == "Crate"));
        Assert.Equal(1, set.SpritesKept().Count(s => s.Name == "crate_blue_1"));
        Assert.Contains(set.LevelResources, r => r.Path == "prefabs/Items/Bubble");
        Assert.Equal(["item_crate1", "item_crate23", "item_crate1", "item_crate23", "item_crate1", "item_crate23", "item_bubble"], set.LevelSounds);

        // The ids -1 and 0 add nothing, so the one path of 0x300 is all that remains.
        var plain = LevelPreloadSet.For([0x300, -1, 0], _ => "Skin1/");
        Assert.Equal(["images/ui/goal/Goal_solidColor3"], plain.LevelResources.Select(r => r.Path));
        Assert.Empty(plain.LevelSounds);
    }

    [Fact]
    public void Kinds_names_and_clone_counts_of_a_load()
    {
        // A prefabs folder makes the item a template even below images; the name is the last part
        // of the path.
        var fishBubble = PreloadItem.Of("Skin1/", "images/prefabs/Items/Bubble");
        Assert.True(fishBubble.IsTemplate);
        Assert.Equal("Bubble", fishBubble.Name);
        Assert.Equal(81, PreloadItem.Of("Skin1/", "prefabs/Items/Cube").Clones);
        // A template without a clone count of its own gets 0, not a default such as 1.
        Assert.Equal(0, PreloadItem.Of("Skin1/", "prefabs/Items/Crate").Clones);
        Assert.False(PreloadItem.Of("Skin1/", "images/game_show/bomb").IsTemplate);
        // The capital P matters: the folder name is compared with its case, so this path is an
        // image.
        Assert.False(PreloadItem.Of("Skin1/", "images/Prefabs/x").IsTemplate);
    }
}
