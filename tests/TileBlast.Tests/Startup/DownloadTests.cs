/*
 * Checks Util_DownloadZip against a local HTTP server, with level packages, level configurations,
 * plain texts, pictures and files. A package test builds an encrypted zip in memory, serves it,
 * passes its version and address to CheckServerLevelData and steps the world until the outcome
 * shows. Success is read from the version in PlayerPrefs, which is stored last, and refusal from
 * log lines that start with "nuPackFail". Results arrive while the world is stepped, so assertions
 * follow a wait. Where nothing should happen, a test steps for a fixed time and then looks.
 */
using System.Text;
using ICSharpCode.SharpZipLib.Zip;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Framework.Downloads;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Startup;

[Collection("World")]
public sealed class DownloadTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world and the server are up when
    /// the download component is created.
    /// </summary>
    private readonly StartupWorld _w = new();
    private readonly LoopbackServer _server = LoopbackServer.Start();
    private readonly Util_DownloadZip _zip;
    /// <summary>
    /// Collects the error callbacks of picture and file downloads; package failures have no
    /// callback here and are read from the log.
    /// </summary>
    private readonly List<string> _failures = new();

    public DownloadTests()
    {
        _zip = Util_DownloadZip.Create();
        // Retries follow at once, so a test of failing downloads does not sit through the normal
        // delay.
        _zip.RetryDelaySeconds = 0;
    }

    public void Dispose()
    {
        _server.Dispose();
        _w.Dispose();
    }

    /// <summary>
    /// The folder of installed levels. A package being unpacked uses a sibling named with ".new",
    /// which must be gone after a refusal.
    /// </summary>
    private string Folder => Path.Combine(_w.DataDir, "LevelData");

    /// <summary>
    /// Builds a package in memory from name and text pairs. Names go in as given, so tests can pass
    /// ones that the unpacker has to skip.
    /// </summary>
    private static byte[] Zip(string password, params (string Name, string Text)[] entries)
    {
        using var ms = new MemoryStream();
        // Closing the zip stream writes the archive's directory, so the bytes are taken only after
        // this block. IsStreamOwner is false to keep the memory stream open past that point.
        using (var zip = new ZipOutputStream(ms) { IsStreamOwner = false })
        {
            // Has to be set before the first entry is opened, since encryption starts with the
            // entry.
            zip.Password = password;
            foreach (var (name, text) in entries)
            {
                // A key size of 256 selects AES for the entry in place of the older zip
                // encryption.
                zip.PutNextEntry(new ZipEntry(name) { AESKeySize = 256 });
                var bytes = Encoding.UTF8.GetBytes(text);
                zip.Write(bytes, 0, bytes.Length);
                zip.CloseEntry();
            }
        }
        return ms.ToArray();
    }

    /// <summary>
    /// The version is an object so that a test can send it as a JSON number or as text: 7 and "7"
    /// make different tokens.
    /// </summary>
    private static JObject Item(object version, string url) => new() { ["version"] = JToken.FromObject(version), ["url"] = url };

    private bool Step(Func<bool> until) => _w.Net.StepUntil(until);

    /// <summary>
    /// The failure count when the latest package was asked for. Comparing against it keeps an
    /// earlier refusal in the same test from ending the wait.
    /// </summary>
    private int _failuresBefore;

    private int PackageFailures() => _w.LogLines.Count(l => l.Text.StartsWith("nuPackFail: ", StringComparison.Ordinal));

    /// <summary>
    /// Waits for the last package asked for to be installed (its version stored) or refused; a refusal or a timeout
    /// names the version and shows the log.
    /// </summary>
    private void AssertInstalled(string version)
    {
        // The result of the wait is ignored on purpose: the next assertion tells installed from
        // refused or timed out, and adds the log to its message.
        Step(() => PlayerPrefs.GetString(Util_DownloadZip.LevelDataSn) == version || PackageFailures() > _failuresBefore);
        Assert.True(PlayerPrefs.GetString(Util_DownloadZip.LevelDataSn) == version,
            $"package {version} was not installed (stored: \"{PlayerPrefs.GetString(Util_DownloadZip.LevelDataSn)}\"); the log:\n"
            + string.Join("\n", _w.LogLines.TakeLast(30).Select(l => $"{l.Level}: {l.Text}")));
    }

    private void InstallPackage(string version, byte[] zip)
    {
        // Counted before the request goes out, so a refusal of this package is sure to raise the
        // number. The method only asks for the package; AssertInstalled does the waiting.
        _failuresBefore = PackageFailures();
        _server.Serve("pkg" + version, zip);
        _zip.CheckServerLevelData(Item(version, _server.FileUrl("pkg" + version)), Util_DownloadZip.LevelDataSn);
    }

    [Fact]
    public void A_package_is_checked_whole_then_swapped_in_and_its_version_stored_last()
    {
        var guide = "{\"guide_1\": \"Tap two cubes\"}";
        // Three kinds of entry are accepted: a numbered level, a level with a "b" prefix and the
        // guide. The first level also has an extra line ahead of its level line.
        InstallPackage("7", Zip(StartupWorld.Password, ("0001.txt", "head\n" + StartupWorld.LevelLine()), ("b0002.txt", StartupWorld.LevelLine()), ("Guide.json", guide)));
        AssertInstalled("7");
        // Leveldata.zip is the downloaded archive itself, kept beside the unpacked files. Ordinal
        // order puts digits before capitals and capitals before small letters.
        Assert.Equal(new[] { "0001.txt", "Guide.json", "Leveldata.zip", "b0002.txt" }, Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("Tap two cubes", Guide.GetWord("guide_1"));
        Assert.Equal(1, _w.Bi((int)TileBlast.Player.Catalogue.BiEventHall.BI_HALL_DOWN_LEVEL_SUCCESS));
        Assert.NotNull(ResourceManager.GetServerLevelData(1));

        // The same version again starts nothing, even from another address.
        _zip.CheckServerLevelData(Item(7, _server.FileUrl("other")), Util_DownloadZip.LevelDataSn);
        // A request that should not happen cannot be waited for, so the world runs for a while and
        // the server's list is read afterwards.
        _w.Net.StepFor(TimeSpan.FromMilliseconds(150));
        Assert.DoesNotContain("other", _server.FileRequests);

        // A newer package replaces the folder: a level it does not carry is gone.
        InstallPackage("8", Zip(StartupWorld.Password, ("0003.txt", StartupWorld.LevelLine())));
        AssertInstalled("8");
        Assert.Equal(new[] { "0003.txt", "Leveldata.zip" }, Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void New_build_settings_open_the_packages_made_with_their_own_password()
    {
        InstallPackage("1", Zip(StartupWorld.Password, ("0001.txt", StartupWorld.LevelLine())));
        AssertInstalled("1");
        // Another build's settings (a later start in this process): its password, not the first one's, opens a package.
        BuildSettings.Current = BuildSettings.Of(StartupWorld.Key, StartupWorld.Iv, "otherpassw");
        // Comes after the new settings are in place, so that the next package is opened with their
        // password and not with one kept from the first.
        Util_Zip.Reset();
        InstallPackage("2", Zip("otherpassw", ("0001.txt", StartupWorld.LevelLine(12))));
        AssertInstalled("2");
    }

    /// <summary>
    /// The first column is a label shown when a case fails. The rows fail at different stages:
    /// opening the archive, decrypting a level, reading it, checking its size and linting it. The
    /// colour goal row puts a good level ahead of the bad one, so it also shows that a single bad
    /// level refuses the whole package.
    /// </summary>
    public static TheoryData<string, byte[]> BadPackages => new()
    {
        { "wrong password", Zip("otherpassw", ("0001.txt", StartupWorld.LevelLine(33))) },
        { "not a zip", Encoding.UTF8.GetBytes("<html>oops</html>") },
        { "a level that does not decrypt", Zip(StartupWorld.Password, ("0001.txt", "bm78MVQlyIG1QMd=")) },
        { "an empty level file", Zip(StartupWorld.Password, ("0001.txt", "\n\n")) },
        { "a level that parses but cannot be played", Zip(StartupWorld.Password, ("0001.txt", AES.AESEncrypt("{\"Width\":2,\"Height\":2,\"MoveCount\":0}", StartupWorld.Key, StartupWorld.Iv))) },
        { "a level file over the size limit", Zip(StartupWorld.Password, ("0001.txt", new string('A', 300 * 1024))) },
        // Levels the level tool's lint refuses: a purple goal where purple never drops, a negative goal count.
        { "a colour goal that never drops", Zip(StartupWorld.Password, ("0001.txt", StartupWorld.LevelLine()), ("0002.txt", Linted([("purplecubegoal", 5)]))) },
        { "a negative goal count", Zip(StartupWorld.Password, ("0001.txt", Linted([("redcubegoal", -3)]))) },
    };

    /// <summary>
    /// Encrypts a small level with the test key, so the file decrypts and parses like a good one
    /// and only its goals can get it refused.
    /// </summary>
    private static string Linted((string, int)[] goals) =>
        AES.AESEncrypt(TileBlast.Tests.Board.LevelFixture.Doc(TileBlast.Tests.Board.LevelFixture.Grid(3, 3), goals).ToString(Newtonsoft.Json.Formatting.None), StartupWorld.Key, StartupWorld.Iv);

    [Theory]
    [MemberData(nameof(BadPackages))]
    public void A_bad_package_fails_and_leaves_the_last_good_levels_and_version(string why, byte[] zip)
    {
        // A good package goes in first, so that there are levels and a version for the bad one to
        // damage.
        InstallPackage("1", Zip(StartupWorld.Password, ("0001.txt", StartupWorld.LevelLine(11))));
        AssertInstalled("1");
        var good = File.ReadAllText(Path.Combine(Folder, "0001.txt"));

        InstallPackage("2", zip);
        // The prefix places the failure in the unpacking. Even the text that is not a zip
        // downloads without error.
        Assert.True(Step(() => _w.LogLines.Any(l => l.Text.StartsWith("nuPackFail: Util_Zip.ExtractZip error:", StringComparison.Ordinal))), why);
        Assert.Equal("1", PlayerPrefs.GetString(Util_DownloadZip.LevelDataSn));
        // Compares content and not just presence, since both packages may carry a file of this
        // name.
        Assert.Equal(good, File.ReadAllText(Path.Combine(Folder, "0001.txt")));
        Assert.False(Directory.Exists(Folder + ".new"));
    }

    [Fact]
    public void Download_failures_are_warnings_with_their_reason_and_without_the_query()
    {
        // The body is not empty, so the refusal has to come from the status code, which the log
        // line must name.
        _server.Serve("missing", Encoding.UTF8.GetBytes("gone"), status: 404);
        _zip.CheckServerLevelData(Item("5", _server.FileUrl("missing") + "?sign=secret-token"), Util_DownloadZip.LevelDataSn);
        Assert.True(Step(() => _w.LogLines.Any(l => l.Level == LogLevel.Warning && l.Text.StartsWith("nuPackFail: ", StringComparison.Ordinal) && l.Text.Contains("404"))));
        // Nothing is expected to listen on port 1, so the connection itself fails. The expected
        // line has a comma right after "config", where the query would otherwise follow.
        _zip.DownConfigData("http://127.0.0.1:1/config?sign=secret-token", _ => { });
        Assert.True(Step(() => _w.LogLines.Any(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Download config Json error: url = http://127.0.0.1:1/config,", StringComparison.Ordinal))));
        Assert.DoesNotContain(_w.LogLines, l => l.Text.Contains("secret-token", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_level_files_and_the_guide_at_the_top_are_unpacked_and_sizes_are_capped()
    {
        // Where "../0009.txt" would land if its path were followed, since LevelData sits directly
        // in the data folder.
        var outside = Path.Combine(_w.DataDir, "0009.txt");
        // Of the seven entries only 0005.txt is kept. The others climb out, name a subfolder, are
        // no level file, start at the root, end in a line break or use digits outside ASCII. The
        // last two matter because in a .NET pattern "$" also matches before a final line break and
        // "\d" matches digits of other scripts.
        InstallPackage("3", Zip(StartupWorld.Password,
            ("../0009.txt", StartupWorld.LevelLine()), ("sub/0002.txt", StartupWorld.LevelLine()), ("run.sh", "echo hi"),
            ("/etc/0004.txt", StartupWorld.LevelLine()), ("0005.txt", StartupWorld.LevelLine()), ("0007.txt\n", StartupWorld.LevelLine()),
            ("\u0661\u0662\u0663\u0664.txt", StartupWorld.LevelLine())));
        AssertInstalled("3");
        Assert.False(File.Exists(outside));
        Assert.Equal(new[] { "0005.txt", "Leveldata.zip" }, Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // A skipped entry must not leave its folder behind either, as "sub/0002.txt" might.
        Assert.Empty(Directory.GetDirectories(Folder));
        // One line for the whole archive, whatever it skipped.
        Assert.Single(_w.LogLines, l => l.Text.StartsWith("zip entries skipped: 6, such as ", StringComparison.Ordinal));

        // The level ends in 200 spaces, so it passes the 100 byte limit however long the level
        // line is.
        Util_Zip.MaxUnpackedBytes = 100;
        InstallPackage("4", Zip(StartupWorld.Password, ("0006.txt", StartupWorld.LevelLine() + new string(' ', 200))));
        Assert.True(Step(() => _w.LogLines.Any(l => l.Text.Contains("size limit", StringComparison.Ordinal))));
        Assert.Equal("3", PlayerPrefs.GetString(Util_DownloadZip.LevelDataSn));
    }

    [Fact]
    public void Package_downloads_run_one_at_a_time_and_the_same_one_is_fetched_once()
    {
        _server.Serve("pkg6", Zip(StartupWorld.Password, ("0001.txt", StartupWorld.LevelLine(16))));
        _server.Serve("pkg7", Zip(StartupWorld.Password, ("0001.txt", StartupWorld.LevelLine(17))));
        // All three requests are made before the world is stepped. Version 6 is not stored yet at
        // the second one, so it is the download already under way or waiting that stops the
        // repeat, not the version check.
        _zip.CheckServerLevelData(Item("6", _server.FileUrl("pkg6")), Util_DownloadZip.LevelDataSn);
        _zip.CheckServerLevelData(Item("6", _server.FileUrl("pkg6")), Util_DownloadZip.LevelDataSn);
        _zip.CheckServerLevelData(Item("7", _server.FileUrl("pkg7")), Util_DownloadZip.LevelDataSn);
        AssertInstalled("7");
        // Leaves time for a needless second fetch to reach the server before its requests are
        // compared.
        _w.Net.StepFor(TimeSpan.FromMilliseconds(150));
        // The list is in order of arrival, so it shows both that 6 was fetched once and that 7
        // came after it.
        Assert.Equal(["pkg6", "pkg7"], _server.FileRequests.Where(f => f.StartsWith("pkg", StringComparison.Ordinal)));
        // The argument of LevelLine ends up as the move count, so 17 proves that the level on disk
        // comes from the later package.
        Assert.Contains("\"MoveCount\":17", TileBlast.Board.LevelDocument.Decode(File.ReadAllText(Path.Combine(Folder, "0001.txt")), StartupWorld.Key, StartupWorld.Iv).ToString(Newtonsoft.Json.Formatting.None));
        Assert.DoesNotContain(_w.LogLines, l => l.Text.StartsWith("nuPackFail", StringComparison.Ordinal));
    }

    [Fact]
    public void A_package_of_thousands_of_bad_entries_logs_one_line()
    {
        // Makes 3999 entries to skip and one good level. Each bad name has a line break followed
        // by text that looks like a log line of its own.
        var entries = Enumerable.Range(0, 3999).Select(i => ($"junk/{i}\n[Error] forged.txt", "x"))
            .Append(("0001.txt", StartupWorld.LevelLine())).ToArray();
        InstallPackage("5", Zip(StartupWorld.Password, entries));
        AssertInstalled("5");
        var line = Assert.Single(_w.LogLines, l => l.Text.Contains("skipped", StringComparison.Ordinal));
        Assert.StartsWith("zip entries skipped: 3999, such as ", line.Text, StringComparison.Ordinal);
        // The default output writes it as one line, the entry's line end escaped.
        Assert.DoesNotContain('\n', LogOutput.EscapeControls(line.Text));
    }

    [Fact]
    public void A_broken_guide_is_skipped_and_the_package_still_counts()
    {
        // A known guide is put in place first; finding its word afterwards shows that the broken
        // file did not replace it.
        Guide.Data = new JObject { ["guide_1"] = "packaged" };
        InstallPackage("5", Zip(StartupWorld.Password, ("0001.txt", StartupWorld.LevelLine()), ("Guide.json", "{not json")));
        AssertInstalled("5");
        Assert.Equal("packaged", Guide.GetWord("guide_1"));
        // The broken guide does not stay in the folder among the accepted files.
        Assert.False(File.Exists(Path.Combine(Folder, "Guide.json")));
        Assert.Contains(_w.LogLines, l => l.Text.StartsWith(" guide json is error:: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_version_check_compares_texts_and_refuses_empty_and_plain_http_addresses()
    {
        PlayerPrefs.SetString(Util_DownloadZip.LevelDataSn, "3");
        // The stored text "3" and the number 3 count as the same version, so this starts nothing.
        _zip.CheckServerLevelData(Item(3, _server.FileUrl("a")), Util_DownloadZip.LevelDataSn);
        // The next four items each lack something: no version, an empty version, no address, an
        // empty address. None of them may reach the server.
        _zip.CheckServerLevelData(new JObject { ["url"] = _server.FileUrl("b") }, Util_DownloadZip.LevelDataSn);
        _zip.CheckServerLevelData(Item("", _server.FileUrl("c")), Util_DownloadZip.LevelDataSn);
        _zip.CheckServerLevelData(new JObject { ["version"] = "9" }, Util_DownloadZip.LevelDataSn);
        _zip.CheckServerLevelData(Item("9", ""), Util_DownloadZip.LevelDataSn);
        Assert.Contains(_w.LogLines, l => l is { Level: LogLevel.Error, Text: "server url is null" });
        // Plain HTTP to an outside host and a file address are both refused, which gives the two
        // log lines counted below. HTTP to the local machine is let through, or the other tests
        // could not download.
        _zip.CheckServerLevelData(Item("9", "http://example.com/pkg.zip"), Util_DownloadZip.LevelDataSn);
        _zip.CheckServerLevelData(Item("9", "file:///etc/passwd"), Util_DownloadZip.LevelDataSn);
        _w.Net.StepFor(TimeSpan.FromMilliseconds(200));
        Assert.Empty(_server.FileRequests);
        Assert.Equal("3", PlayerPrefs.GetString(Util_DownloadZip.LevelDataSn));
        Assert.Equal(2, _w.LogLines.Count(l => l.Text.StartsWith("download refused", StringComparison.Ordinal)));
        // Only the rule is asked here, so the HTTPS case needs no connection.
        Assert.True(Util_DownloadZip.IsAllowedAddress("https://cdn.example.com/x"));
    }

    [Fact]
    public void The_two_level_configurations_store_their_own_versions_and_only_the_event_one_skips_a_byte_order_mark()
    {
        // These three bytes are the UTF-8 byte order mark. Both configurations are served the same
        // body with it in front, so any difference comes from how each is read.
        var bom = new byte[] { 0xEF, 0xBB, 0xBF };
        var body = bom.Concat(Encoding.UTF8.GetBytes("{\"level\": 3}")).ToArray();
        _server.Serve("event", body);
        _server.Serve("redbag", body);
        _server.Serve("redbag2", Encoding.UTF8.GetBytes("{\"1\": {\"levelOnceTimes\": 2}}"));
        // The in-level event model and the cash-out model take their trees; the cash-out one sets the counters of the
        // player's current level (1 without a record).
        var cashOut = new TileBlast.Player.CashOut.RedPaperConfigModel();
        // Registered before the download, so that the arriving configuration finds the model that
        // takes it.
        ModelManager.Instance._RegisterModel(cashOut);
        var events = TileBlast.Player.LevelEvents.GameEventLevelModel.Instance;

        _zip.CheckServerLevelData(Item("e1", _server.FileUrl("event")), Util_DownloadZip.GameEventLevelConfigKey);
        _zip.CheckServerLevelData(Item("r1", _server.FileUrl("redbag")), Util_DownloadZip.RedBagLevelConfigVersion);
        // Waits for one success and one failure together, so the order in which the two downloads
        // end does not matter.
        Assert.True(Step(() => PlayerPrefs.GetString(Util_DownloadZip.GameEventLevelConfigKey) == "e1" && _w.LogLines.Any(l => l.Text.StartsWith("nuPackFail: loadADRewardJson error:", StringComparison.Ordinal))));
        Assert.Equal(3, JsonEx.GetInt(events.data, "level"));
        Assert.Equal("e1", PlayerPrefs.GetString(Util_DownloadZip.GameEventLevelConfigKey));
        // A configuration that could not be read leaves its version unstored, so a later check is
        // free to fetch again, as the next request does.
        Assert.Equal("", PlayerPrefs.GetString(Util_DownloadZip.RedBagLevelConfigVersion));

        _zip.CheckServerLevelData(Item("r2", _server.FileUrl("redbag2")), Util_DownloadZip.RedBagLevelConfigVersion);
        Assert.True(Step(() => PlayerPrefs.GetString(Util_DownloadZip.RedBagLevelConfigVersion) == "r2"));
        Assert.Equal(2, JsonEx.GetInt(cashOut.LevelConfig, "1", "levelOnceTimes"));
        // The 2 under level "1" in the tree has been copied to the player's counters.
        Assert.Equal(2, cashOut.GetInt("times", "levelOnceTimes"));
        Assert.Equal("e1", PlayerPrefs.GetString(Util_DownloadZip.GameEventLevelConfigKey));
    }

    [Fact]
    public void A_configuration_text_arrives_whole_an_empty_one_calls_nothing_and_a_failure_is_only_logged()
    {
        _server.Serve("cfg", Encoding.UTF8.GetBytes("{\"a\": 1}"));
        _server.Serve("empty", []);
        var texts = new List<string>();
        _zip.DownConfigData(_server.FileUrl("cfg"), texts.Add);
        _zip.DownConfigData(_server.FileUrl("empty"), texts.Add);
        // Nothing is served under this name, so the request fails; it is the only one of the three
        // that may log an error.
        _zip.DownConfigData(_server.FileUrl("missing"), texts.Add);
        Assert.True(Step(() => _server.FileRequests.Count == 3 && texts.Count == 1 && _w.LogLines.Any(l => l.Text.Contains("Download config Json error", StringComparison.Ordinal))));
        // The wait above can end while the empty answer is still being handled, so a wrong
        // callback gets time to show up.
        _w.Net.StepFor(TimeSpan.FromMilliseconds(100));
        Assert.Equal(["{\"a\": 1}"], texts);
        Assert.Single(_w.LogLines, l => l.Text.Contains("Download config Json error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_picture_is_saved_as_png_under_a_cleaned_name_in_the_data_folder()
    {
        // Four pixels of four bytes each make the 16 bytes.
        var png = Png.Encode(2, 2, new byte[16]);
        _server.Serve("photo", png);
        Sprite? sprite = null;
        // The folders in the name are dropped, and so are the space and the semicolon, which
        // leaves "1234rm.png" directly in the data folder.
        _zip.DownLoadImage(_server.FileUrl("photo"), 100, 100, s => sprite = s, _failures.Add, "../../avatars/12 34;rm.png");
        Assert.True(Step(() => sprite is not null));
        // The sprite takes the picture's own 2 by 2 size and not the 100 by 100 passed in.
        Assert.Equal((2f, 2f), (sprite!.Rect.Width, sprite.Rect.Height));
        Assert.True(File.Exists(Path.Combine(_w.DataDir, "1234rm.png")));
        // Nothing usable is left of this name after cleaning, so it throws and no path is made up.
        Assert.Throws<ArgumentException>(() => Util_DownloadZip.SafeDataPath("../..", ".png"));
    }

    [Fact]
    public void Network_errors_are_retried_per_download_and_do_not_spend_later_downloads()
    {
        _zip.MaxTryCount = 2;
        int deadPort;
        // Port 0 lets the system pick a free port. The listener is closed at the end of the block,
        // which leaves a port number where a connection should be refused.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            deadPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        _zip.DownLoadFileTo($"http://127.0.0.1:{deadPort}/x", "x", _failures.Add, null);
        Assert.True(Step(() => _failures.Count == 1));
        // The error callback runs once, after the tries are used up, and not once for each try.
        Assert.Equal("tryCount Out of range", _failures[0]);

        _server.Serve("file", Encoding.UTF8.GetBytes("hello"));
        var done = false;
        // Uses the same component after a download that spent all its tries; it succeeds because
        // the tries are counted afresh.
        _zip.DownLoadFileTo(_server.FileUrl("file"), "saved", _failures.Add, () => done = true);
        Assert.True(Step(() => done));
        Assert.Equal("hello", File.ReadAllText(Path.Combine(_w.DataDir, "saved")));

        // A 500 is an answer from the server and not a broken connection, so it is reported with a
        // message of its own.
        _server.Serve("gone", [], 500);
        _zip.DownLoadFileTo(_server.FileUrl("gone"), "gone", _failures.Add, null);
        Assert.True(Step(() => _failures.Count == 2));
        Assert.StartsWith("file down error:", _failures[1]);
    }

    [Fact]
    public void Emptying_the_folder_keeps_the_archive_and_the_subfolders()
    {
        // Creates the level folder along with its subfolder, so the files below have a place to
        // go.
        Directory.CreateDirectory(Path.Combine(Folder, "sub"));
        File.WriteAllText(Path.Combine(Folder, "Leveldata.zip"), "z");
        File.WriteAllText(Path.Combine(Folder, "0001.txt"), "x");
        File.WriteAllText(Path.Combine(Folder, "sub", "0002.txt"), "y");
        // Files are removed at both levels, but the subfolder itself and Leveldata.zip stay.
        Util_DownloadZip.DeleteDir(Folder);
        Assert.Equal(["Leveldata.zip"], Directory.GetFiles(Folder).Select(Path.GetFileName));
        Assert.True(Directory.Exists(Path.Combine(Folder, "sub")));
        Assert.Empty(Directory.GetFiles(Path.Combine(Folder, "sub")));
    }

    [Fact]
    public void A_second_download_component_gives_way_to_the_first()
    {
        var again = Util_DownloadZip.Create();
        Assert.Same(_zip, again);
        // Adding the component directly goes round Create, which would have returned the first
        // one. The extra object removes itself by the end of the next step.
        var extra = new GameObject("copy").AddComponent<Util_DownloadZip>();
        _w.Net.Step();
        Assert.False(extra.GameObject.IsAlive);
        Assert.Same(_zip, Util_DownloadZip.GetInstance());
    }
}
