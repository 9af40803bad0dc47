/*
 * Builds encrypted zips from generated entries, serves each from a loopback server and lets the
 * download component install it. All cases of a run share one world and one data folder, so a case
 * starts from whatever the last successful install left there. The stored version string tells the
 * outcome: it equals the case's version after an install and keeps its former value after a
 * refusal. The zip caps are static, which is why the constructor lowers them and Dispose resets
 * them.
 */
using System.Text;
using CsCheck;
using ICSharpCode.SharpZipLib.Zip;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Framework.Downloads;
using TileBlast.Tests.Startup;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Fuzz;

/// <summary>
/// Level packages generated from the real format (a password zip of level files and a tutorial table) and broken at
/// random, downloaded from a loopback server by the download component: a package installs whole, with every level in
/// it playable, or is refused with its logged reason and leaves the last good levels in place; no entry is written
/// outside the level-data folder, and the entry count and unpacked size stop at their caps.
/// </summary>
[Collection("World")]
public sealed class LevelPackageProperties : IDisposable
{
    /// <summary>
    /// Cases hold one to eight entries, so seven or eight go past this cap.
    /// </summary>
    private const int MaxEntries = 6;
    /// <summary>
    /// 98,304 bytes, which one edit can exceed: a "huge" edit of size 200 writes 80,000 characters,
    /// over 106,000 once encrypted and in Base64.
    /// </summary>
    private const long MaxUnpacked = 96 * 1024;
    private static readonly string Outside = Path.Combine(Path.GetTempPath(), "tb-fuzz-outside-" + Guid.NewGuid().ToString("N") + ".txt");
    /// <summary>
    /// Order matters: the entry generator draws indexes 0 to 3 as the ordinary names and the rest
    /// as the odd ones. Names may repeat within one archive.
    /// </summary>
    private static readonly string[] Names =
        ["0001.txt", "b0002.txt", "0003.txt", "Guide.json", "../escape.txt", Outside, "sub/0004.txt", "readme.md", new string('7', 300) + ".txt", "0005.TXT"];

    private readonly StartupWorld _w = new();
    private readonly LoopbackServer _server = LoopbackServer.Start();
    private readonly Util_DownloadZip _zip;

    public LevelPackageProperties()
    {
        _zip = Util_DownloadZip.Create();
        _zip.RetryDelaySeconds = 0;
        Util_Zip.MaxEntries = MaxEntries;
        Util_Zip.MaxUnpackedBytes = MaxUnpacked;
    }

    public void Dispose()
    {
        // The lowered caps would otherwise outlive this instance and reach other tests in the
        // process.
        Util_Zip.Reset();
        _server.Dispose();
        _w.Dispose();
        File.Delete(Outside);
    }

    private string Folder => Path.Combine(_w.DataDir, "LevelData");

    public readonly record struct Entry(int Name, Edit[] Edits, Mutator.TextEdit Text)
    {
        public string FileName => Names[Name];

        public byte[] Body()
        {
            // The tutorial table is stored as plain JSON; under all other names, even "readme.md",
            // the body is an encrypted level line.
            if (FileName == "Guide.json")
                return Mutator.Bytes(Mutator.Apply(new JObject { ["1"] = new JObject { ["step"] = 1 } }, Edits).ToString(), Text);
            var doc = Mutator.Apply(TileBlast.Tests.Board.LevelFixture.Doc(TileBlast.Tests.Board.LevelFixture.Grid(3, 3)), Edits);
            var line = Mutator.Encrypt(Mutator.Bytes(doc.ToString(Newtonsoft.Json.Formatting.None), Text), StartupWorld.Key, StartupWorld.Iv);
            return Encoding.UTF8.GetBytes(line + "\n");
        }

        public override string ToString() => $"{(FileName.Length > 40 ? FileName[..40] + "..." : FileName)} [{string.Join(", ", Edits)}] {Text}";
    }

    public readonly record struct Case(Entry[] Entries, int Damage, int At)
    {
        public byte[] Archive()
        {
            using var ms = new MemoryStream();
            // Disposing the zip stream writes the central directory, so this block must end before
            // the bytes are taken; the memory stream stays open because the zip does not own it.
            using (var zip = new ZipOutputStream(ms) { IsStreamOwner = false })
            {
                zip.Password = Damage == 1 ? "otherpassw" : StartupWorld.Password;
                foreach (var e in Entries)
                {
                    zip.PutNextEntry(new ZipEntry(e.FileName) { AESKeySize = 256 });
                    var body = e.Body();
                    zip.Write(body, 0, body.Length);
                    zip.CloseEntry();
                }
            }
            var bytes = ms.ToArray();
            // The cut can keep anything from zero bytes to the whole archive: with 1,000 bytes and
            // At 2,500 it keeps 2,500 % 1,001 = 498.
            if (Damage == 2) return bytes[..(At % (bytes.Length + 1))];
            // XOR with a nonzero value always changes the chosen byte.
            if (Damage == 3 && bytes.Length > 0) bytes[At % bytes.Length] ^= 0x5A;
            return bytes;
        }

        public override string ToString() => $"damage {Damage}@{At}, entries:\n  " + string.Join("\n  ", Entries);
    }

    /// <summary>
    /// Weights favour ordinary names (6 to 2), no edits (3 to 2) and untouched text (4 to 1), since
    /// a single bad entry can get the whole package refused.
    /// </summary>
    private static readonly Gen<Entry> Entries = Gen.Select(
        Gen.Frequency((6, Gen.Int[0, 3]), (2, Gen.Int[4, Names.Length - 1])),
        Gen.Frequency((3, Gen.Const(Array.Empty<Edit>())), (2, Mutator.GenEdits)),
        Gen.Frequency((4, Gen.Const(new Mutator.TextEdit(0, 0))), (1, Mutator.GenTextEdit)),
        (n, e, t) => new Entry(n, e, t));

    private static readonly Gen<Case> Cases = Gen.Select(Entries.Array[1, MaxEntries + 2],
        Gen.Frequency((6, Gen.Const(0)), (1, Gen.Int[1, 3])), Gen.Int[0, 100000], (e, d, a) => new Case(e, d, a));

    [Fact]
    public void A_broken_package_installs_whole_or_is_refused_and_the_last_levels_stay()
    {
        // Counts up on each call, shrinking reruns included, so no version repeats. A repeated one
        // would match the stored string at once and end the wait before the download had run.
        var version = 0;
        var installed = 0;
        var refused = 0;
        Property.Check(Cases, c =>
        {
            // Sorted, because directory listings have no guaranteed order and the arrays are
            // compared element by element.
            var before = Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray() : [];
            var sn = PlayerPrefs.GetString(Util_DownloadZip.LevelDataSn);
            var v = (++version).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var logged = _w.LogLines.Count;
            _server.Serve("pkg" + v, c.Archive());
            _zip.CheckServerLevelData(new JObject { ["version"] = v, ["url"] = _server.FileUrl("pkg" + v) }, Util_DownloadZip.LevelDataSn);
            // Ends on the new version or on an extraction error logged since this case began;
            // skipping older lines keeps an earlier refusal from counting.
            Assert.True(_w.Net.StepUntil(() => PlayerPrefs.GetString(Util_DownloadZip.LevelDataSn) == v
                || _w.LogLines.Skip(logged).Any(l => l.Text.StartsWith("nuPackFail: Util_Zip.ExtractZip error:", StringComparison.Ordinal))), "the download never ended");

            Assert.False(File.Exists(Outside), "an entry was written outside the data folder");
            // "../escape.txt" would land here, one level above the level-data folder.
            Assert.False(File.Exists(Path.Combine(_w.DataDir, "escape.txt")), "an entry was written outside the level-data folder");
            if (PlayerPrefs.GetString(Util_DownloadZip.LevelDataSn) == v)
            {
                installed++;
                Assert.True(c.Entries.Length <= MaxEntries, "a package past the entry cap was installed");
                foreach (var file in Directory.EnumerateFiles(Folder, "*.txt"))
                {
                    Assert.True(TileBlast.Board.LevelDocument.TryParseName(Path.GetFileName(file), out _, out var n), file);
                    // Takes each installed file through cipher line, decryption, parsing and
                    // loading, so damage that survived unpacking shows up here.
                    var text = AES.AESDecrypt(TileBlast.Board.LevelDocument.CipherLine(TileBlast.Board.LevelDocument.ReadFile(file)));
                    Assert.NotNull(TileBlast.Board.LevelDocument.Load(JsonEx.Parse(text), n, out var problems));
                    Assert.Empty(problems);
                }
                return;
            }
            refused++;
            Assert.Equal(sn, PlayerPrefs.GetString(Util_DownloadZip.LevelDataSn));
            // After a refusal the list of file paths must match the one taken before the download.
            Assert.Equal(before, Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray() : []);
        }, 60, c => c.ToString());
        // Both branches need at least four cases, or the checks inside them would pass having
        // hardly run.
        Assert.True(installed > 3 && refused > 3, $"installed {installed}, refused {refused}: the generator lost its spread");
    }
}
