/*
 * Checks the disk store of painted sprites by comparing pixels across simulated launches. Clearing
 * ArtKit's memory stands for a new launch: the next GetAtlas or GetSprite has to read the files in
 * a temporary folder or paint again. Writes run in the background, so the tests wait for them
 * before they look at the folder. The folder, the painter version, the shipped folder and the log
 * sink are static state, put back by Dispose or by a test's own finally. Warnings are collected in
 * a list, which tells a quiet read from a fallback.
 */
using TileBlast.Art;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;

namespace TileBlast.Tests.Art;

/// <summary>A family's painted pixels kept on disk between launches.</summary>
[Collection("World")]
public sealed class PaintedCacheTests : IDisposable
{
    private const string Family = ArtCatalogue.TeamLeader;
    private readonly string _dir = Directory.CreateTempSubdirectory("tb-painted").FullName;
    private readonly string _version = PaintedCache.PainterVersion;
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the sink that was there
    /// before the tests replaced it.
    /// </summary>
    private readonly Action<LogLevel, string> _sink = Log.Sink;
    private readonly List<string> _warnings = new();

    public PaintedCacheTests()
    {
        // A family left in memory by an earlier test would be served from there, and neither the
        // disk nor the painter would be reached.
        ArtKit.ClearCaches();
        PaintedCache.Directory = _dir;
        // The list is locked because warnings can come from threads other than the test's own.
        Log.Sink = (level, text) => { if (level >= LogLevel.Warning) lock (_warnings) _warnings.Add(text); };
    }

    public void Dispose()
    {
        // Waiting comes first: a write still under way would otherwise meet a folder that is
        // deleted below.
        PaintedCache.WaitForWrites();
        Log.Sink = _sink;
        PaintedCache.Directory = null;
        PaintedCache.PainterVersion = _version;
        ArtKit.ClearCaches();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Plays one launch: memory is emptied, the atlas is fetched and its pages are copied. On
    /// return any file the launch writes is complete, so callers may open, move or damage it.
    /// </summary>
    private static byte[][] Pages()
    {
        ArtKit.ClearCaches();
        var pages = ArtKit.GetAtlas(Family)!.Pages.Select(p => p.Pixels.ToArray()).ToArray();
        PaintedCache.WaitForWrites();
        return pages;
    }

    /// <summary>
    /// This property hides System.IO.File inside the class, which is why the tests spell that type
    /// out in full.
    /// </summary>
    private string File => Path.Combine(_dir, Family + ".paint");

    [Fact]
    public void A_later_launch_unpacks_what_the_first_painted_and_a_changed_painter_paints_again()
    {
        var painted = Pages();
        Assert.True(System.IO.File.Exists(File));
        // Equal pixels alone do not prove that the disk was read, since painting again gives the
        // same; the red file below settles it.
        Assert.Equal(painted, Pages());

        // What is on disk is what a launch uses: a file of other pixels shows them.
        var entries = ArtKit.EntriesOf(Family);
        // One RGBA array for each entry, in the order of the entries: a sprite of 10 by 20 takes
        // 10 * 20 * 4 = 800 bytes.
        var red = entries.Select(e => Enumerable.Repeat(new byte[] { 255, 0, 0, 255 }, e.Width * e.Height).SelectMany(b => b).ToArray()).ToArray();
        PaintedCache.Save(Family, entries, red);
        var fromDisk = Pages();
        Assert.NotEqual(painted, fromDisk);
        // All sprites are the same red, so it does not matter which of them is packed at the
        // page's corner.
        Assert.Equal(red[0][..4], fromDisk[0][..4]);

        // Another painter ignores that file, paints, and keeps its own.
        PaintedCache.PainterVersion = "a changed painter";
        Assert.Equal(painted, Pages());
        // The second call finds the file that the first one wrote under the new version. A version
        // mismatch is no damage, so no warning is expected.
        Assert.Equal(painted, Pages());
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_painting_that_finishes_after_its_game_ended_writes_nothing_until_a_folder_is_named_again()
    {
        var entries = ArtKit.EntriesOf(Family);
        // Blank pixels are enough, because only the presence of a file is checked.
        var pixels = entries.Select(e => new byte[e.Width * e.Height * 4]).ToArray();
        PaintedCache.EndWrites();
        PaintedCache.SaveLater(Family, entries, pixels);
        // Without this wait an empty folder could just mean that the write had not happened yet.
        PaintedCache.WaitForWrites();
        Assert.Empty(Directory.GetFiles(_dir, "*", SearchOption.AllDirectories));

        // The next game names its folder: its paintings are kept again.
        PaintedCache.Directory = _dir;
        // Setting Directory takes back EndWrites, even though the folder is the same one as
        // before.
        PaintedCache.SaveLater(Family, entries, pixels);
        PaintedCache.WaitForWrites();
        Assert.True(System.IO.File.Exists(File));
    }

    [Fact]
    public void A_sprite_painted_by_the_words_of_its_name_is_kept_on_disk_and_a_later_launch_unpacks_it()
    {
        const string path = "Skin1/images/ui/hall/btn_play_green";
        // Plays one launch and returns the RGBA bytes of the sprite's middle pixel. The sprite is
        // a rectangle within its texture: at (10, 20), sized 160 by 80 in a texture 512 wide, the
        // pixel is at row 60, column 90, so byte (60 * 512 + 90) * 4 = 123240.
        byte[] Middle()
        {
            ArtKit.ClearCaches();
            var s = ArtKit.GetSprite(path)!;
            PaintedCache.WaitForWrites();
            var t = s.Texture;
            var at = (((int)s.Rect.Y + (int)s.Rect.Height / 2) * t.Width + (int)s.Rect.X + (int)s.Rect.Width / 2) * 4;
            return t.Pixels.AsSpan(at, 4).ToArray();
        }
        var painted = Middle();
        // Exactly one file is expected, and its name is taken from the folder so that the test
        // need not know how it is formed.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "by-name")));
        Assert.Equal(painted, Middle());

        // The launch takes what the file holds: a file of other pixels shows them.
        Assert.Equal("button", ArtKit.HowPainted(path));
        // The paint action is empty because Save is handed the pixels: 160 * 80 * 4 = 51200 bytes.
        var made = new ArtEntry(ArtKit.StripSkin(ResourcePath.Normalize(path), out _), "dynamic", 160, 80, _ => { });
        var blue = Enumerable.Repeat(new byte[] { 0, 0, 255, 255 }, made.Width * made.Height).SelectMany(b => b).ToArray();
        PaintedCache.Save("by-name/" + Path.GetFileNameWithoutExtension(file), [made], [blue]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Middle());
    }

    [Fact]
    public void A_first_launch_unpacks_the_families_painted_beside_the_program_and_keeps_its_own_first()
    {
        var shipped = Directory.CreateTempSubdirectory("tb-shipped").FullName;
        try
        {
            var painted = Pages();
            // Moved, not copied, so that the data folder has nothing and only the shipped file can
            // serve the next launch.
            System.IO.File.Move(File, Path.Combine(shipped, Family + ".paint"));
            PaintedCache.Shipped = shipped;

            // The program's file serves a launch whose data folder has none, and nothing is painted into the folder.
            var entries = ArtKit.EntriesOf(Family);
            Assert.True(PaintedCache.Holds(Family, entries));
            Assert.Equal(painted, Pages());
            Assert.False(System.IO.File.Exists(File));

            // The data folder's own file is read before the program's.
            var red = entries.Select(e => Enumerable.Repeat(new byte[] { 255, 0, 0, 255 }, e.Width * e.Height).SelectMany(b => b).ToArray()).ToArray();
            PaintedCache.Save(Family, entries, red);
            Assert.Equal(red[0][..4], Pages()[0][..4]);

            // A damaged file of the data folder, read part way, gives way to the program's whole copy.
            var bytes = System.IO.File.ReadAllBytes(File);
            // XOR with a nonzero value changes each of the 16 bytes. The damaged file is the red
            // one, so getting the painted pixels back below shows that no red row read before the
            // damage was kept.
            for (var i = bytes.Length * 2 / 3; i < bytes.Length * 2 / 3 + 16; i++) bytes[i] ^= 0x5A;
            System.IO.File.WriteAllBytes(File, bytes);
            Assert.Equal(painted, Pages());
            Assert.Contains(_warnings, w => w.Contains("the program's copy is read instead", StringComparison.Ordinal));
            _warnings.Clear();

            // A program's file of another painter is not used: the family is painted into the data folder.
            System.IO.File.Delete(File);
            PaintedCache.PainterVersion = "a changed painter";
            Assert.False(PaintedCache.Holds(Family, entries));
            Assert.Equal(painted, Pages());
            Assert.True(System.IO.File.Exists(File));
            Assert.Empty(_warnings);
        }
        finally
        {
            // Dispose does not reset Shipped, so it is done here, before the folder it names is
            // deleted.
            PaintedCache.Shipped = null;
            Directory.Delete(shipped, true);
        }
    }

    [Fact]
    public async Task In_the_window_a_family_no_screen_asked_for_is_only_on_disk_and_unpacks_as_painted()
    {
        ArtKit.DeliverLater = true;
        try
        {
            await ArtKit.Prewarm();
            string[] later = [ArtCatalogue.Game, ArtCatalogue.GameUi, ArtCatalogue.Goal];
            // Files may still be written after Prewarm has ended. The deadline only stops the
            // waiting; the assertions below then name the family that is missing.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!later.All(f => PaintedCache.Holds(f, ArtKit.EntriesOf(f))) && DateTime.UtcNow < until) await Task.Delay(50);
            Assert.All(later, f => Assert.True(PaintedCache.Holds(f, ArtKit.EntriesOf(f)), f + " is not on disk"));
            // Resident only looks in memory and loads nothing, so asking here does not spoil the
            // checks that follow.
            Assert.All(later, f => Assert.Null(ArtKit.Resident(f)));
            // The first screens' families and the hall's are in memory.
            Assert.NotNull(ArtKit.Resident(ArtCatalogue.Common));
            Assert.NotNull(ArtKit.Resident(Family));

            var unpacked = ArtKit.GetAtlas(ArtCatalogue.Goal)!;
            Assert.Same(unpacked, ArtKit.Resident(ArtCatalogue.Goal));
            // Its pages are made from the file as far as they are drawn or read: nothing is held before.
            Assert.All(unpacked.Pages, p => Assert.False(p.HoldsPixels, p.Name + " holds its pixels before any draw"));
            var pages = unpacked.Pages.Select(p => p.Pixels.ToArray()).ToArray();
            // With no folder and empty memory the atlas has to be painted, which gives the pixels
            // to hold the unpacked ones against.
            PaintedCache.Directory = null;
            ArtKit.ClearCaches();
            Assert.Equal(ArtKit.GetAtlas(ArtCatalogue.Goal)!.Pages.Select(p => p.Pixels.ToArray()).ToArray(), pages);
        }
        finally { ArtKit.DeliverLater = false; }
    }

    [Theory, InlineData(true), InlineData(false)]
    public void A_page_makes_its_rows_again_as_they_were_packed_from_disk_or_painted(bool onDisk)
    {
        // The board's pages are the ones kept on the device only as far down as drawn.
        var page = ArtKit.GetAtlas(ArtCatalogue.Game)!.Pages[^1];
        var packed = page.Pixels.ToArray();
        PaintedCache.WaitForWrites();
        // The folder is taken away only after the page is packed, so Restore has to paint the rows
        // instead of reading them.
        if (!onDisk) PaintedCache.Directory = null;
        // Rebuilds the page from the given row down into a blank buffer. Restore hands over blocks
        // of tightly packed RGBA; each block row is copied to its place at the page's own width,
        // and whatever is not handed over stays zero.
        byte[] Restored(int from)
        {
            var px = new byte[packed.Length];
            page.Restore!(from, page.Height, (x, y, w, h, rgba) =>
            {
                for (var row = 0; row < h; row++) rgba.Slice(row * w * 4, w * 4).CopyTo(px.AsSpan(((y + row) * page.Width + x) * 4));
            });
            return px;
        }
        Assert.Equal(packed, Restored(0));
        // From a row down: every row below it is made (the sprites above it are not asked for).
        var half = page.UsedRows / 2;
        // Only the bytes from the middle row down are compared, half * Width * 4 being where that
        // row starts.
        Assert.Equal(packed.AsSpan(half * page.Width * 4).ToArray(), Restored(half).AsSpan(half * page.Width * 4).ToArray());
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Each name must have a case in the switch below: an unmatched one would leave the file whole,
    /// and the expected warning would not come.
    /// </summary>
    public static TheoryData<string> Damages => new() { "cut short", "bytes flipped", "empty", "not compressed" };

    [Theory, MemberData(nameof(Damages))]
    public void A_damaged_file_is_ignored_painted_again_and_written_anew(string damage)
    {
        var painted = Pages();
        var bytes = System.IO.File.ReadAllBytes(File);
        switch (damage)
        {
            case "cut short": bytes = bytes[..(bytes.Length / 2)]; break;
            case "bytes flipped": for (var i = bytes.Length / 3; i < bytes.Length / 3 + 16; i++) bytes[i] ^= 0x5A; break;
            case "empty": bytes = []; break;
            case "not compressed": bytes = System.Text.Encoding.UTF8.GetBytes("{ \"not\": \"a painted family\" }"); break;
        }
        System.IO.File.WriteAllBytes(File, bytes);

        Assert.Equal(painted, Pages());
        Assert.Contains(_warnings, w => w.Contains("painted again", StringComparison.Ordinal));
        // The file on disk must differ from the damaged bytes, which shows that painting again
        // also replaced it.
        Assert.NotEqual(bytes, System.IO.File.ReadAllBytes(File));
        _warnings.Clear();
        // The next launch reads the new file, and the cleared list shows that it does so without a
        // warning.
        Assert.Equal(painted, Pages());
        Assert.Empty(_warnings);
    }
}
