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
        var writes = PlayerPrefs.WriteCount;
        // The same values written back (as start-up does for many keys) leave the file alone.
        PlayerPrefs.SetInt("level", 12);
        PlayerPrefs.SetString("KEY_USER_INFO", "{\"a\":1}");
        Assert.False(PlayerPrefs.IsDirty);
        PlayerPrefs.Save();
        Assert.Equal(writes, PlayerPrefs.WriteCount);
        // A kind change is a change: 12 as text is not 12 as a number.
        PlayerPrefs.SetString("level", "12");
        PlayerPrefs.Save();
        Assert.Equal(writes + 1, PlayerPrefs.WriteCount);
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
        AtomicFile.BeforeReplace = _ => throw new IOException("power cut");
        var sink = Log.Sink;
        Log.Sink = (_, _) => { };
        try { PlayerPrefs.Save(); } // a failed write is reported, never thrown: the game plays on
        finally { Log.Sink = sink; }
        AtomicFile.BeforeReplace = null;
        Assert.Equal("power cut", PlayerPrefs.SaveError);
        Assert.True(PlayerPrefs.IsDirty);
        PlayerPrefs.Open(_dir);
        Assert.Equal(2, PlayerPrefs.GetInt("coins"));

        var file = Path.Combine(_dir, PlayerPrefs.FileName);
        File.WriteAllText(file, "{\"coins\": 2, trunc");
        var log = Log.Sink;
        Log.Sink = (_, _) => { };
        try { PlayerPrefs.Open(_dir); }
        finally { Log.Sink = log; }
        Assert.Equal(1, PlayerPrefs.GetInt("coins"));
        Assert.True(File.Exists(file + ".damaged"));
    }

    [Fact]
    public void The_file_is_readable_by_its_user_only()
    {
        if (OperatingSystem.IsWindows()) return;
        PlayerPrefs.Open(_dir);
        PlayerPrefs.SetString("KEY_TOKEN", "secret");
        PlayerPrefs.Save();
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
        File.WriteAllText(Path.Combine(root, "Configs", "Protocols.json"), "\uFEFF{\"a\":1}");
        File.WriteAllText(Path.Combine(root, "Skin1", "LevelJiaMi", "0001.txt"), "abc");
        Resources.AddRoot(root);

        Assert.Equal("{\"a\":1}", Resources.Load<TextAsset>("configs/PROTOCOLS")!.Text);
        Assert.Equal("abc", Resources.Load<TextAsset>("SKin1/LevelJiaMi/0001")!.Text);
        Assert.Equal("abc", Resources.Load<TextAsset>("skin1\\leveljiami\\0001.txt")!.Text);
        Assert.Null(Resources.Load<TextAsset>("Configs/Nothing"));
        Assert.Null(Resources.Load<TextAsset>(""));
        Assert.Null(Resources.Load<GameObject>("Configs/Protocols"));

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
        Assert.Equal(ok, ResourcePath.SafeJoin(_dir, path) is not null);
    }

    [Fact]
    public void Png_round_trips_pixels()
    {
        var px = new byte[3 * 2 * 4];
        for (var i = 0; i < px.Length; i++) px[i] = (byte)(i * 11);
        var (w, h, back) = Png.Decode(Png.Encode(3, 2, px));
        Assert.Equal((3, 2), (w, h));
        Assert.Equal(px, back);

        // A downloaded picture that claims a huge size is refused before anything is allocated for it.
        var huge = Png.Encode(3, 2, px);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 100_000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 100_000);
        Assert.Throws<InvalidDataException>(() => Png.Decode(huge));
    }

    [Fact]
    public void Only_web_addresses_are_opened()
    {
        Assert.True(Application.OpenURL("https://example.org/privacy"));
        Assert.False(Application.OpenURL("file:///etc/passwd"));
        Assert.False(Application.OpenURL("javascript:alert(1)"));
        Assert.False(Application.OpenURL("not a url; rm -rf /"));
        Assert.Equal(new[] { "https://example.org/privacy" }, Application.OpenedUrls);
    }
}
